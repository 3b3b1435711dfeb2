/*
 * Fetches a campaign's collection contents, with or without naming the campaign; the response
 * keeps the list nullable so that no collection differs from an empty one.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Campaigns;

public sealed class DetailRequest : ServerRequest
{
    public DetailRequest()
        : base(MethodType.GET, "campaigns/detail")
    {
    }

    /// <summary>
    /// Chains to the parameterless constructor, which sets method and path, then adds the id.
    /// </summary>
    public DetailRequest(int campaignId)
        : this() =>
        Parameter.Set("campaign_id", campaignId);
}

public sealed class DetailResponse : ServerResponse
{
    /// <summary>Null when the answer has no collection.</summary>
    public List<ViewContent>? ViewCampaignCollectionItems { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        ViewCampaignCollectionItems = OptionalRecords<ViewContent>(map, "view_campaign_collection_contents");
}
