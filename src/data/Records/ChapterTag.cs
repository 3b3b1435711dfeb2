/*
 * Holds two small lookup records, a chapter tag and a story period type, each filled from a
 * dictionary by its own Initialize. The tag is split into a base with the columns and an empty
 * subclass that adds the cachable interface, while the period type does both jobs in one sealed
 * class.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class ChapterTagBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Runs after the four columns are set; ChapterTag does not override it, so nothing more
        // happens for a tag.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class ChapterTag : ChapterTagBase, ICachableEntity
{
}

/// <summary>A period of the story table: an id and its name.</summary>
public sealed class StoryPeriodType : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
    }

    public int Id { get; set; }
    public string? Name { get; set; }

    /// <summary>
    /// Reads its two columns and stops: unlike the tag, this sealed class offers no AfterInitialize
    /// step to extend.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
    }
}
