using Sorvell.Data;
using Vantor;

namespace Sorvell.Screens.StoryLists;

using Story = Sorvell.Data.Story;

/// <summary>
/// The story player's parameter, with the player's own keys. The player reads the status map's keys to offer the next
/// story: the one with the smallest order number above "story_order".
/// </summary>
public static class StoryPlayerParameter
{
    public static ControllerParameter Generate(string chapterName, Story story, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap,
        string nextControllerType, IDictionary<string, object?>? nextControllerParameter, bool forceReadable, int autoPlay) => new()
        {
            ["chapter_name"] = chapterName,
            ["story_id"] = story.Id,
            ["story_type_id"] = story.TypeId,
            ["story_title"] = story.Title,
            ["story_sub_title"] = story.SubTitle,
            ["story_order"] = story.OrderNum,
            ["story_status_map"] = storyStatusMap,
            ["force_readable"] = forceReadable,
            ["auto_play"] = autoPlay,
            ["next_controller_type"] = nextControllerType,
            ["next_controller_parameter"] = nextControllerParameter,
        };

    /// <summary>Every story of the list marked read: the player then offers the list's following story.</summary>
    public static OrderedDictionary<Story, StoryIndices.Status> AllRead(IEnumerable<Story> stories)
    {
        var map = new OrderedDictionary<Story, StoryIndices.Status>();
        foreach (var story in stories) map.TryAdd(story, StoryIndices.Status.Read);
        return map;
    }
}

/// <summary>A stacked screen that reports when it closes (the story player, the profiles).</summary>
public interface IClosableSubScreen
{
    Action? OnClosed { get; set; }
}
