using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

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

public sealed class UnlockSubStoryByItemResponse : ServerResponse
{
    /// <summary>The change report, the unlocked story among it.</summary>
    public UserModification? UserModification { get; private set; }

    /// <summary>The stock left of the unlocking item.</summary>
    public UserItem? UnlockSubStoryUserItem { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        UserModification = Modification(map);
        UnlockSubStoryUserItem = Record<UserItem>(map, "unlock_sub_story_user_item");
    }
}
