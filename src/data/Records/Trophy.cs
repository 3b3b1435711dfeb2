/*
 * Fills a trophy record from a string-keyed dictionary: its name, group, level and effect.
 * Initialize assigns the properties of TrophyBase and then calls the AfterInitialize hook. Trophy
 * adds nothing to the base, so the effect is stored here as a type id and a number and is not
 * applied.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class TrophyBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string GroupId = "group_id";
        public const string Level = "level";
        public const string Description = "description";
        public const string EffectTypeId = "effect_type_id";
        public const string EffectValue = "effect_value";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public int GroupId { get; set; }
    public int Level { get; set; }
    public string? Description { get; set; }
    public int EffectTypeId { get; set; }
    /// <summary>
    /// A float where the other numbers are int, so a fractional effect such as 1.5 is kept. Compare
    /// it with a tolerance rather than for equality.
    /// </summary>
    public float EffectValue { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        GroupId = dictionary.GetValue<int>(ValueKey.GroupId);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        EffectTypeId = dictionary.GetValue<int>(ValueKey.EffectTypeId);
        EffectValue = dictionary.GetValue<float>(ValueKey.EffectValue);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Follows the assignments, since an override may combine fields such as Level and
        // EffectValue.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class Trophy : TrophyBase
{
}
