namespace Sorvell.Protocol.Stories;

public sealed class UnlockSubStoryByItemRequest : ServerRequest
{
    public UnlockSubStoryByItemRequest(int storyId, int itemId)
        : base(MethodType.POST, "stories/unlock_sub_story_by_item")
    {
        Parameter.Set("story_id", storyId);
        Parameter.Set("item_id", itemId);
    }
}
