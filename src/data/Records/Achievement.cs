/*
 * Fills an achievement record from one decoded map. Initialize reads each property under its key
 * from ValueKey and then calls AfterInitialize, where a subclass can derive further values.
 * Achievement adds nothing to the base and serves as the concrete type to convert to.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>
/// Has an id and an update time but does not implement ICachableEntity, so Entity.ConvertTo builds
/// a new object for each map and never shares one through EntityCache.
/// </summary>
public class AchievementBase : Entity
{
    /// <summary>
    /// Holds only the map's key texts; being abstract, it cannot be instantiated. The texts must
    /// match the data exactly.
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Type = "type";
        public const string Name = "name";
        public const string Description = "description";
        public const string Group = "group";
        public const string Level = "level";
        /// <summary>
        /// The key text lacks the "Base" that the constant and its property carry; the same holds
        /// for the content map.
        /// </summary>
        public const string ConditionMapBase = "condition_map";
        public const string ContentMapBase = "content_map";
        public const string LinkSceneControllerName = "link_scene_controller_name";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
        public const string Category = "category";
        public const string EventId = "event_id";
        public const string Kind = "kind";
        public const string TrophyId = "trophy_id";
        public const string ConditionHash = "condition_hash";
    }

    public int Id { get; set; }
    public string? Type { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public int Group { get; set; }
    public int Level { get; set; }
    /// <summary>
    /// Kept as a decoded map rather than a typed record, and null when there is none, so readers
    /// check for null and convert the entries themselves.
    /// </summary>
    public IDictionary<string, object?>? ConditionMapBase { get; set; }
    public IDictionary<string, object?>? ContentMapBase { get; set; }
    public string? LinkSceneControllerName { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public int Category { get; set; }
    public int EventId { get; set; }
    public int Kind { get; set; }
    public int TrophyId { get; set; }
    public string? ConditionHash { get; set; }

    /// <summary>
    /// A value that cannot be converted raises, which leaves the properties read before it set and
    /// skips AfterInitialize.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Type = dictionary.GetValue<string>(ValueKey.Type);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        Group = dictionary.GetValue<int>(ValueKey.Group);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        ConditionMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.ConditionMapBase);
        ContentMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.ContentMapBase);
        LinkSceneControllerName = dictionary.GetValue<string>(ValueKey.LinkSceneControllerName);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        Category = dictionary.GetValue<int>(ValueKey.Category);
        EventId = dictionary.GetValue<int>(ValueKey.EventId);
        Kind = dictionary.GetValue<int>(ValueKey.Kind);
        TrophyId = dictionary.GetValue<int>(ValueKey.TrophyId);
        ConditionHash = dictionary.GetValue<string>(ValueKey.ConditionHash);
        // Called last so that an override sees every property above filled; it also gets the map,
        // for keys not read here.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Does nothing here, so an override need not call the base method.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class Achievement : AchievementBase
{
}
