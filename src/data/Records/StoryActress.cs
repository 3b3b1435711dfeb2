/*
 * Fills a record that links a story to a character, with a priority, from a string-keyed
 * dictionary. Initialize assigns the properties and then calls AfterInitialize, which does nothing
 * until a subclass overrides it.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class StoryActressBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string StoryId = "story_id";
        public const string CharacterId = "character_id";
        public const string Priority = "priority";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int StoryId { get; set; }
    /// <summary>
    /// Together with StoryId this forms the link; both are plain ids, and nothing here looks up or
    /// checks the records they point to.
    /// </summary>
    public int CharacterId { get; set; }
    public int Priority { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        StoryId = dictionary.GetValue<int>(ValueKey.StoryId);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        Priority = dictionary.GetValue<int>(ValueKey.Priority);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Last, so that an override finds both ids and the priority in place.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class StoryActress : StoryActressBase
{
}
