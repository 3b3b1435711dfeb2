namespace Sorvell.Protocol.Stories;

public sealed class GetChapterTagsRequest : ServerRequest
{
    public GetChapterTagsRequest(int chapterId)
        : base(MethodType.GET, "stories/get_chapter_tags") =>
        Parameter.Set("chapter_id", chapterId);
}
