/*
 * Fetches the stories of one chapter with their statuses, and the item that unlocks sub-stories
 * together with the user's holding of it. StoryMaps does the conversion in both readers.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetChapterStoriesRequest : ServerRequest
{
    public GetChapterStoriesRequest(int chapterId)
        : base(MethodType.GET, "stories/get_chapter_stories") =>
        Parameter.Set("chapter_id", chapterId);
}

public sealed class GetChapterStoriesResponse : ServerResponse
{
    /// <summary>Each story with its status; a story the status map leaves out is locked.</summary>
    public OrderedDictionary<Story, StoryIndices.Status> StoryStatusMap { get; private set; } = [];

    public Item? UnlockSubStoryItem { get; private set; }

    public UserItem? UnlockSubStoryUserItem { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // The returned map is discarded: the call serves as a check on "status_map" before
        // StoryStatuses reads the same answer.
        RequiredMap(map, "status_map");
        StoryStatusMap = StoryMaps.StoryStatuses(map);
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.UnlockItems(map);
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        // Offline the dictionary arrives ready-made under its own key, and null becomes an empty
        // one.
        StoryStatusMap = map.GetValue<OrderedDictionary<Story, StoryIndices.Status>?>("story_status_map") ?? [];
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.OfflineUnlockItems(map);
    }
}
