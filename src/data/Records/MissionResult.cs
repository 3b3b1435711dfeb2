/*
 * Reads the server's outcome of a battle from a decoded map: the mission's HP before and after,
 * the cards, their abilities and powers, the skills and the key frames of the animation.
 * Initialize fills the properties in one pass, using Required for the two maps a result can't do
 * without and KeyFrame.Create for the animation entries. Success isn't read from the map but
 * follows from AfterHp.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Views;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

/// <summary>The outcome of one battle as the server computed it.</summary>
public class MissionResult : Entity
{
    public abstract class ValueKey
    {
        public const string BeforeHp = "before_hp";
        public const string AfterHp = "after_hp";
        public const string ViewCards = "cards";
        public const string CardIdAbilityIdsMap = "card_id_ability_ids_map";
        public const string CardPowers = "card_powers";
        public const string SkillDescriptions = "skill_descriptions";
        public const string SkillsExecuted = "skills_executed";
        public const string CharacterDressMap = "character_dress_map";
        public const string AdvantageYearId = "advantage_year_id";
        public const string AdvantageYear = "advantage_year";
        public const string AdvantageAbilityIds = "advantage_ability_ids";
        public const string AdvantageAbilities = "advantage_abilities";
        public const string KeyFrames = "key_frames";
    }

    public int BeforeHp { get; set; }
    public int AfterHp { get; set; }
    /// <summary>
    /// An entry may be null, so test each card before using it.
    /// </summary>
    public List<ViewCardBattle?> ViewCards { get; set; } = [];
    /// <summary>
    /// Keyed by card id, with that card's ability ids as the value; the ordered type keeps the
    /// cards in the order they were added.
    /// </summary>
    public OrderedDictionary<int, List<int>> CardIdAbilityIdsMap { get; set; } = [];
    public List<int> CardPowers { get; set; } = [];
    public List<string> SkillDescriptions { get; set; } = [];
    public List<bool> SkillsExecuted { get; set; } = [];
    public OrderedDictionary<int, string> CharacterDressMap { get; set; } = [];
    public int AdvantageYearId { get; set; }
    public string? AdvantageYear { get; set; }
    public List<int> AdvantageAbilityIds { get; set; } = [];
    public List<string> AdvantageAbilities { get; set; } = [];
    public List<KeyFrame> KeyFrames { get; set; } = [];

    /// <summary>The mission is beaten when its HP is 0 or below.</summary>
    public bool Succeeded => AfterHp < 1;

    /// <summary>
    /// The cast with "as" turns a null or a value of another type into null, and the throw then
    /// names the key at fault.
    /// </summary>
    static IDictionary<string, object?> Required(IDictionary<string, object?> d, string key) =>
        d.GetValue(key) as IDictionary<string, object?> ?? throw new FormatException($"A mission result has no \"{key}\" map.");

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        BeforeHp = dictionary.GetValue<int>(ValueKey.BeforeHp);
        AfterHp = dictionary.GetValue<int>(ValueKey.AfterHp);
        ViewCards = ConvertToList<ViewCardBattle>(dictionary.GetValue(ValueKey.ViewCards));
        // Works in two steps: the text keys become int, then each value becomes a list of int. An
        // entry "101" holding 3 and 5 ends up as key 101 with the list 3, 5.
        CardIdAbilityIdsMap = Required(dictionary, ValueKey.CardIdAbilityIdsMap).ConvertToDictionary<int, object?>()
            .ConvertValues(DictionaryExtentions.ConvertToList<int>);
        CardPowers = dictionary.GetList<int>(ValueKey.CardPowers);
        SkillDescriptions = dictionary.GetList<string>(ValueKey.SkillDescriptions);
        SkillsExecuted = dictionary.GetList<bool>(ValueKey.SkillsExecuted);
        // If this throws, the properties assigned above already hold new values, so a result whose
        // Initialize failed should be dropped.
        CharacterDressMap = Required(dictionary, ValueKey.CharacterDressMap).ConvertToDictionary<int, string>();
        AdvantageYearId = dictionary.GetValue<int>(ValueKey.AdvantageYearId);
        AdvantageYear = dictionary.GetValue<string>(ValueKey.AdvantageYear);
        AdvantageAbilityIds = dictionary.GetList<int>(ValueKey.AdvantageAbilityIds);
        AdvantageAbilities = dictionary.GetList<string>(ValueKey.AdvantageAbilities);
        // The collection expression runs the lazy Select at once, so a malformed key frame throws
        // here and not later, when the animation reads the list.
        KeyFrames = [.. dictionary.GetList<object?>(ValueKey.KeyFrames).Select(KeyFrame.Create)];
    }
}
