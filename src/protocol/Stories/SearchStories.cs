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
