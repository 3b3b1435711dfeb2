using Sorvell.Data.Records;

namespace Sorvell.Screens.StoryArchive;

using Story = Sorvell.Data.Records.Story;

/// <summary>The status maps the archive hands the story player; the player offers the map's next story by order number.</summary>
public static class StoryStatusMaps
{
    /// <summary>Every story of the list marked read: the player then offers the list's following story.</summary>
    public static OrderedDictionary<Story, StoryIndices.Status> AllRead(IEnumerable<Story> stories)
    {
        var map = new OrderedDictionary<Story, StoryIndices.Status>();
        foreach (var story in stories) map.TryAdd(story, StoryIndices.Status.Read);
        return map;
    }
}
