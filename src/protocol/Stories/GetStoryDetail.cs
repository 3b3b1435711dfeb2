namespace Sorvell.Protocol.Stories;

public sealed class GetStoryDetailRequest : ServerRequest
{
    public GetStoryDetailRequest(int storyId)
        : base(MethodType.GET, "stories/get_story_detail") =>
        Parameter.Set("story_id", storyId);
}
