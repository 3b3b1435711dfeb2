/*
 * Holds one card record of a player, filled from a string-keyed dictionary. UserCardBase maps each
 * key in ValueKey to a property in Initialize, which ends by calling the AfterInitialize hook.
 * UserCard adds typed views over the raw numbers: enum casts worked out on each read, and an
 * integer list of ability ids built on first use and then kept. The record must be initialized
 * before those views are read, since they take their values from the base properties.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserCardBase : Entity
{
    /// <summary>
    /// Keys that Initialize looks up. The constants can be renamed freely, but a changed string
    /// makes Initialize look for a different entry in the data.
    /// </summary>
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string CardId = "card_id";
        public const string Exp = "exp";
        public const string Level = "level";
        public const string CurrentMaxLevel = "current_max_level";
        public const string UsagePt = "usage_pt";
        public const string Special = "special";
        public const string Count = "count";
        public const string StoredAt = "stored_at";
        public const string CharacterId = "character_id";
        public const string YearTypeId = "year_type_id";
        public const string RareTypeId = "rare_type_id";
        public const string AtInitLevel = "at_init_level";
        public const string AtMax1Level = "at_max1_level";
        public const string AtMax2Level = "at_max2_level";
        public const string DfInitLevel = "df_init_level";
        public const string DfMax1Level = "df_max1_level";
        public const string DfMax2Level = "df_max2_level";
        public const string Locked = "locked";
        public const string AbilityIdsBase = "ability_ids";
        public const string QuestSkillTypeId = "quest_skill_type_id";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int CardId { get; set; }
    public int Exp { get; set; }
    public int Level { get; set; }
    public int CurrentMaxLevel { get; set; }
    public int UsagePt { get; set; }
    public bool Special { get; set; }
    public int Count { get; set; }
    public DateTimeOffset StoredAt { get; set; }
    public int CharacterId { get; set; }
    public int YearTypeId { get; set; }
    public int RareTypeId { get; set; }
    public int AtInitLevel { get; set; }
    public int AtMax1Level { get; set; }
    public int AtMax2Level { get; set; }
    public int DfInitLevel { get; set; }
    public int DfMax1Level { get; set; }
    public int DfMax2Level { get; set; }
    public bool Locked { get; set; }
    /// <summary>
    /// Raw ability entries as they came, which may include nulls; UserCard.AbilityIds turns them
    /// into integers. It starts as an empty list, so it can be enumerated even before Initialize
    /// has run.
    /// </summary>
    public List<object?> AbilityIdsBase { get; set; } = [];
    public int QuestSkillTypeId { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    /// <summary>
    /// Overwrites the mapped properties from the dictionary and runs the hook last, so that an
    /// override finds them filled.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        CardId = dictionary.GetValue<int>(ValueKey.CardId);
        Exp = dictionary.GetValue<int>(ValueKey.Exp);
        Level = dictionary.GetValue<int>(ValueKey.Level);
        CurrentMaxLevel = dictionary.GetValue<int>(ValueKey.CurrentMaxLevel);
        UsagePt = dictionary.GetValue<int>(ValueKey.UsagePt);
        Special = dictionary.GetValue<bool>(ValueKey.Special);
        Count = dictionary.GetValue<int>(ValueKey.Count);
        StoredAt = dictionary.GetValue<DateTimeOffset>(ValueKey.StoredAt);
        CharacterId = dictionary.GetValue<int>(ValueKey.CharacterId);
        YearTypeId = dictionary.GetValue<int>(ValueKey.YearTypeId);
        RareTypeId = dictionary.GetValue<int>(ValueKey.RareTypeId);
        AtInitLevel = dictionary.GetValue<int>(ValueKey.AtInitLevel);
        AtMax1Level = dictionary.GetValue<int>(ValueKey.AtMax1Level);
        AtMax2Level = dictionary.GetValue<int>(ValueKey.AtMax2Level);
        DfInitLevel = dictionary.GetValue<int>(ValueKey.DfInitLevel);
        DfMax1Level = dictionary.GetValue<int>(ValueKey.DfMax1Level);
        DfMax2Level = dictionary.GetValue<int>(ValueKey.DfMax2Level);
        Locked = dictionary.GetValue<bool>(ValueKey.Locked);
        AbilityIdsBase = dictionary.GetList<object?>(ValueKey.AbilityIdsBase);
        QuestSkillTypeId = dictionary.GetValue<int>(ValueKey.QuestSkillTypeId);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Empty hook for subclasses. It receives the same dictionary, so an override can also inspect
    /// keys directly instead of relying on the converted properties.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>A card the player owns.</summary>
public class UserCard : UserCardBase
{
    /// <summary>
    /// Null until AbilityIds is first read, then the converted list, which later reads return as
    /// the same instance. A raw list of 3, null, 8 gives 3, 8, because nulls are dropped before the
    /// cast to int.
    /// </summary>
    List<int>? _abilityIds;

    /// <summary>
    /// These enum casts do not check the number, so an id with no matching member passes through as
    /// an unnamed value.
    /// </summary>
    public YearType YearType => (YearType)YearTypeId;
    public RareType RareType => (RareType)RareTypeId;
    public PassiveSkillType QuestSkillType => (PassiveSkillType)QuestSkillTypeId;

    /// <summary>The ability ids as integers, read once from the raw list (null entries left out).</summary>
    public List<int> AbilityIds => _abilityIds ??= [.. AbilityIdsBase.Where(v => v is not null).Select(DictionaryExtentions.Cast<int>)];
}
