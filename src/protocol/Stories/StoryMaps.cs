using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

/// <summary>The top categories of the story index.</summary>
public enum TopCategory
{
    Main = 1,
    Sub = 2,
    Character = 3,
    Tag = 4,
}

/// <summary>What several story answers read alike: story statuses, count maps and the sub-story unlock item.</summary>
static class StoryMaps
{
    /// <summary>
    /// The stories of "stories" with their statuses from "status_map" (keyed by story id); a story without an entry
    /// is locked. A story listed twice cannot be read.
    /// </summary>
    public static OrderedDictionary<Story, StoryIndices.Status> StoryStatuses(IDictionary<string, object?> map)
    {
        var stories = Entity.ConvertToListSkippingNulls<Story>(map.GetValue("stories"));
        var statuses = map.GetValue("status_map") switch
        {
            null => new Dictionary<string, object?>(),
            IDictionary<string, object?> inner => inner,
            _ => throw new InvalidDataException("\"status_map\" is not a map"),
        };
        var result = new OrderedDictionary<Story, StoryIndices.Status>();
        var seen = new HashSet<int>();
        foreach (var story in stories)
        {
            if (!seen.Add(story.Id))
                throw new InvalidDataException("story " + story.Id + " is listed twice");
            var key = story.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            result.Add(story, statuses.HasValue(key) ? statuses.GetValue<StoryIndices.Status>(key) : StoryIndices.Status.Locked);
        }
        return result;
    }

    /// <summary>A map keyed by decimal numbers whose values are status-count maps, in the server's order.</summary>
    public static OrderedDictionary<TKey, StatusCountMap> StatusCounts<TKey>(IDictionary<string, object?> map, Func<int, TKey> key)
        where TKey : notnull
    {
        var result = new OrderedDictionary<TKey, StatusCountMap>();
        foreach (var (text, value) in map)
        {
            if (value is not IDictionary<string, object?> counts)
                throw new InvalidDataException("a status count is not a map");
            var id = int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new InvalidDataException("a key is not a decimal number");
            result.Add(key(id), new StatusCountMap(counts));
        }
        return result;
    }

    public static (Item?, UserItem?) UnlockItems(IDictionary<string, object?> map) =>
        (Entity.ConvertTo<Item>(map.GetValue("unlock_sub_story_item")), Entity.ConvertTo<UserItem>(map.GetValue("unlock_sub_story_user_item")));

    /// <summary>Ready records of a local answer, with placeholders where it has none.</summary>
    public static (Item, UserItem) OfflineUnlockItems(IDictionary<string, object?> map) =>
        (map.GetValue<Item?>("unlock_sub_story_item") ?? Item.CreateDummyData(), map.GetValue<UserItem?>("unlock_sub_story_user_item") ?? UserItem.CreateDummyData());
}
