using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class SearchStoriesRequest : ServerRequest
{
    public SearchStoriesRequest(string? keyword, int page)
        : base(MethodType.GET, "stories/search_stories")
    {
        Parameter.Set("keyword", keyword);
        Parameter.Set("page", page);
    }
}

public sealed class SearchStoriesResponse : ServerResponse
{
    public List<ViewStory> Stories { get; private set; } = [];

    public int TotalPageCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Stories = Records<ViewStory>(map, "stories");
        TotalPageCount = map.GetValue<int>("total_page_count");
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Stories = map.GetValue<List<ViewStory>?>("stories") ?? [];
        TotalPageCount = map.GetValue<int>("total_page_count");
    }
}
