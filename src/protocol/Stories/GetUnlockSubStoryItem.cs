namespace Sorvell.Protocol.Stories;

public sealed class GetUnlockSubStoryItemRequest : ServerRequest
{
    public GetUnlockSubStoryItemRequest()
        : base(MethodType.GET, "stories/get_unlock_sub_story_item")
    {
    }
}
