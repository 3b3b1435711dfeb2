/*
 * Fetches, for one character, the count of stories by status under each story type, along with the
 * item that unlocks sub-stories and the user's holding of it.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

public sealed class GetCharacterStoryTypesRequest : ServerRequest
{
    public GetCharacterStoryTypesRequest(int characterId)
        : base(MethodType.GET, "stories/get_character_story_types") =>
        Parameter.Set("character_id", characterId);
}

public sealed class GetCharacterStoryTypesResponse : ServerResponse
{
    public OrderedDictionary<StoryType, StatusCountMap> StoryTypesStatusCountMap { get; private set; } = [];

    public Item? UnlockSubStoryItem { get; private set; }

    public UserItem? UnlockSubStoryUserItem { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // The lambda turns an id into its key by a plain cast, with no check here that the story
        // type is a known one.
        StoryTypesStatusCountMap = StoryMaps.StatusCounts(RequiredMap(map, "status_count_map"), id => (StoryType)id);
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.UnlockItems(map);
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        // The offline key differs from "status_count_map" because its value is the finished
        // dictionary, already keyed by StoryType; null gives an empty one.
        StoryTypesStatusCountMap = map.GetValue<OrderedDictionary<StoryType, StatusCountMap>?>("story_types_status_count_map") ?? [];
        (UnlockSubStoryItem, UnlockSubStoryUserItem) = StoryMaps.OfflineUnlockItems(map);
    }
}
