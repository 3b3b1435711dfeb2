/*
 * Fetches a character's stories of one type and derives from the views a map from story to status.
 * The unlock item and the user's holding of it come from StoryMaps.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetCharacterStoriesRequest : ServerRequest
{
    public GetCharacterStoriesRequest(int characterId, int storyTypeId)
        : base(MethodType.GET, "stories/get_character_stories")
    {
        Parameter.Set("character_id", characterId);
        Parameter.Set("story_type_id", storyTypeId);
    }
}

public sealed class GetCharacterStoriesResponse : ServerResponse
{
    public List<ViewStory> Stories { get; private set; } = [];

    /// <summary>Each listed story with the status its view carries.</summary>
    public OrderedDictionary<Story, StoryIndices.Status> StoryStatusMap { get; private set; } = [];

    public Item? UnlockSubStoryItem { get; private set; }

    public UserItem? UnlockSubStoryUserItem { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // Stories is replaced before the checks below, so a rejected answer leaves the new list
        // beside the old status map.
        Stories = Records<ViewStory>(map, "view_stories");
        var statuses = new OrderedDictionary<Story, StoryIndices.Status>();
        // Duplicates are found by story id, so two separate Story objects with the same id are
        // refused however Story defines equality. Ids 3, 5, 3 fail at the third view.
        var seen = new HashSet<int>();
        foreach (var view in Stories)
        {
            // A view without a story could not serve as a key, so it fails the whole answer.
            var story = view.Story ?? throw new InvalidDataException("a view story has no story");
            if (!seen.Add(story.Id))
                throw new InvalidDataException("story " + story.Id + " is listed twice");
            statuses.Add(story, view.Status);
        }
        StoryStatusMap = statuses;
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.UnlockItems(map);
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        // Offline the list and the map are stored separately; the map is not rebuilt from the
        // views, and neither check is run.
        Stories = map.GetValue<List<ViewStory>?>("view_stories") ?? [];
        StoryStatusMap = map.GetValue<OrderedDictionary<Story, StoryIndices.Status>?>("story_status_map") ?? [];
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.OfflineUnlockItems(map);
    }
}
