namespace Sorvell.Protocol.Campaigns;

public sealed class DetailRequest : ServerRequest
{
    public DetailRequest()
        : base(MethodType.GET, "campaigns/detail")
    {
    }

    public DetailRequest(int campaignId)
        : this() =>
        Parameter.Set("campaign_id", campaignId);
}
