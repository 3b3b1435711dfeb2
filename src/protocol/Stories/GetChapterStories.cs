namespace Sorvell.Protocol.Stories;

public sealed class GetChapterStoriesRequest : ServerRequest
{
    public GetChapterStoriesRequest(int chapterId)
        : base(MethodType.GET, "stories/get_chapter_stories") =>
        Parameter.Set("chapter_id", chapterId);
}
