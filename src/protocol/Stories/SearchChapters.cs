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
