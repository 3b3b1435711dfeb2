using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Stories;

public sealed class GetUnlockSubStoryItemRequest : ServerRequest
{
    public GetUnlockSubStoryItemRequest()
        : base(MethodType.GET, "stories/get_unlock_sub_story_item")
    {
    }
}

public sealed class GetUnlockSubStoryItemResponse : ServerResponse
{
    public Item? UnlockSubStoryItem { get; private set; }

    public UserItem? UnlockSubStoryUserItem { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.UnlockItems(map);
}
