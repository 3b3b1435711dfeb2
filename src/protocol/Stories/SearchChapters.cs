using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class SearchChaptersRequest : ServerRequest
{
    public SearchChaptersRequest(string? keyword, int page)
        : base(MethodType.GET, "stories/search_chapters")
    {
        Parameter.Set("keyword", keyword);
        Parameter.Set("page", page);
    }
}

public sealed class SearchChaptersResponse : ServerResponse
{
    public List<ViewChapter> Chapters { get; private set; } = [];

    public int TotalPageCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Chapters = Records<ViewChapter>(map, "chapters");
        TotalPageCount = map.GetValue<int>("total_page_count");
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Chapters = map.GetValue<List<ViewChapter>?>("chapters") ?? [];
        TotalPageCount = map.GetValue<int>("total_page_count");
    }
}
