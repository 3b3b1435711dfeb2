/*
 * Reads a card's quest skill from a decoded map and translates its type name into a
 * PassiveSkillType. QuestSkillBase.Initialize copies the columns and then calls AfterInitialize.
 * QuestSkill looks the Type text up in a static table shared by its instances, at the time of the
 * call and not while loading.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class QuestSkillBase : Entity
{
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string CardId = "card_id";
        public const string Type = "type";
        public const string Name = "name";
        public const string Description = "description";
        public const string EffectiveValue = "effective_value";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
    }

    public int Id { get; set; }
    public int CardId { get; set; }
    /// <summary>
    /// Holds the full name with its prefix, such as "QuestSkill::LovePtIncrementUp"; the table in
    /// QuestSkill expects it in that form.
    /// </summary>
    public string? Type { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public float EffectiveValue { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        CardId = dictionary.GetValue<int>(ValueKey.CardId);
        Type = dictionary.GetValue<string>(ValueKey.Type);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        EffectiveValue = dictionary.GetValue<float>(ValueKey.EffectiveValue);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        // Last, so that an override can already use Type and EffectiveValue.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

public class QuestSkill : QuestSkillBase
{
    /// <summary>
    /// The comparison is ordinal, so case and spelling must match exactly. The names can't be
    /// parsed straight into the enum, because some differ: "UserExperienceIncrementUp" maps to
    /// UserExpIncrementUp and "TensionInitialAndIncrementUp" to TentionInitialAndIncrementUp. A new
    /// skill type needs an entry here, or it reads as None.
    /// </summary>
    static readonly Dictionary<string, PassiveSkillType> s_types = new(StringComparer.Ordinal)
    {
        ["QuestSkill::TensionInitialAndIncrementUp"] = PassiveSkillType.TentionInitialAndIncrementUp,
        ["QuestSkill::StaminaInitialAndIncrementUp"] = PassiveSkillType.StaminaInitialAndIncrementUp,
        ["QuestSkill::CardExperienceIncrementUp"] = PassiveSkillType.CardExpIncrementUp,
        ["QuestSkill::UserExperienceIncrementUp"] = PassiveSkillType.UserExpIncrementUp,
        ["QuestSkill::LovePtIncrementUp"] = PassiveSkillType.LovePtIncrementUp,
        ["QuestSkill::MissionProbabilityUp"] = PassiveSkillType.MissionProbabilityUp,
        ["QuestSkill::BpIncrementProbabilityUp"] = PassiveSkillType.BpIncrementProbabilityUp,
    };

    /// <summary>
    /// The null test comes first because TryGetValue throws on a null key. A null or unknown type
    /// gives None and no exception, so callers should treat None as "no known effect".
    /// </summary>
    public PassiveSkillType GetPassiveSkillType() =>
        Type is not null && s_types.TryGetValue(Type, out var kind) ? kind : PassiveSkillType.None;
}
