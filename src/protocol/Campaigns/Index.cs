
/*
 * Fetches campaign data, optionally for one campaign id, and exposes a story chapter's id and name
 * and an amount as text. AfterInitialize copies the three values as they come.
 */
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Campaigns;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "campaigns")
    {
    }

    /// <summary>
    /// Without this overload "campaign_id" is not set at all, rather than set to 0.
    /// </summary>
    public IndexRequest(int campaignId)
        : this() =>
        Parameter.Set("campaign_id", campaignId);
}

public sealed class IndexResponse : ServerResponse
{
    public int StoryChapterId { get; private set; }

    public string? StoryChapterName { get; private set; }

    public string? AmountWithSuffix { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        StoryChapterId = map.GetValue<int>("story_chapter_id");
        StoryChapterName = map.GetValue<string?>("story_chapter_name");
        AmountWithSuffix = map.GetValue<string?>("amount_with_suffix");
    }
}
