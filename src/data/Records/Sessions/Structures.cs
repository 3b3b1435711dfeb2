/*
 * Builds the steps of a quest session from the maps of a server's answer. CreateAll walks the list
 * and hands each map to Create, which looks its "type" up in s_kinds, makes an empty object of
 * that kind and calls Initialize on it. Initialize reads the status common to the kinds, then
 * calls the kind's own DoInitialize. A FormatException raised on the way is not caught here, so it
 * reaches the caller of CreateAll. AfterSelectLocation also reads the shared EntityCache, so its
 * result depends on what the cache holds at that moment.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Scripts;
using Sorvell.Data.Views;
using Vantor.Utilities;

namespace Sorvell.Data.Records.Sessions;

/// <summary>
/// One step of a quest session, as the update-session answer lists them in the order of play. The
/// "type" text names the kind; only the thirteen kinds below are ever made.
/// </summary>
public abstract class Structure : Entity
{
    public abstract class ValueKey
    {
        public const string ViiewSessionStatus = "view_session_status";
        public const string Type = "type";
    }

    /// <summary>The status the quest header shows once this step has been played.</summary>
    public ViewSessionStatus? ViewSessionStatus { get; set; }

    /// <summary>
    /// Sealed so that a kind cannot skip the status: it is read first, and a kind adds its own
    /// reading only through DoInitialize, which may therefore rely on ViewSessionStatus being set
    /// from the entry.
    /// </summary>
    public sealed override void Initialize(IDictionary<string, object?> dictionary)
    {
        ViewSessionStatus = ConvertTo<ViewSessionStatus>(dictionary.GetValue(ValueKey.ViiewSessionStatus));
        DoInitialize(dictionary);
    }

    protected abstract void DoInitialize(IDictionary<string, object?> dictionary);

    /// <summary>
    /// Fills in the status without a data map. DoInitialize does not run, so the kind's own
    /// properties keep their present values. On the right-hand side the name means the type, whose
    /// method is static, so the call works while the property is still null.
    /// </summary>
    public void InitializeOfflineData() => ViewSessionStatus = ViewSessionStatus.CreateOfflineData();

    /// <summary>
    /// Part of the text the data sends, not the C# namespace of these classes. With nameof it
    /// gives, for example, "Sorvell.Structures.Quests.RunScript", so renaming a class also changes
    /// the "type" text accepted for it.
    /// </summary>
    const string Namespace = "Sorvell.Structures.Quests.";

    /// <summary>
    /// Maps the full "type" text to a maker, compared exactly and with regard to case. Each maker
    /// returns a new object, so two entries of one kind do not share state. A new subclass of
    /// Structure cannot be read from data until it has an entry here.
    /// </summary>
    static readonly Dictionary<string, Func<Structure>> s_kinds = new(StringComparer.Ordinal)
    {
        [Namespace + nameof(BeforeSelectLocation)] = () => new BeforeSelectLocation(),
        [Namespace + nameof(AfterSelectLocation)] = () => new AfterSelectLocation(),
        [Namespace + nameof(BeforeSelectAction)] = () => new BeforeSelectAction(),
        [Namespace + nameof(CharacterEvent)] = () => new CharacterEvent(),
        [Namespace + nameof(RunScript)] = () => new RunScript(),
        [Namespace + nameof(BeforeConfirmRiskyEvent)] = () => new BeforeConfirmRiskyEvent(),
        [Namespace + nameof(RiskyEventAnimation)] = () => new RiskyEventAnimation(),
        [Namespace + nameof(GetItemAnimation)] = () => new GetItemAnimation(),
        [Namespace + nameof(SimpleAnimation)] = () => new SimpleAnimation(),
        [Namespace + nameof(MissionEncounterAnimation)] = () => new MissionEncounterAnimation(),
        [Namespace + nameof(BeforeMission)] = () => new BeforeMission(),
        [Namespace + nameof(MissionAnimation)] = () => new MissionAnimation(),
        [Namespace + nameof(AfterLastMission)] = () => new AfterLastMission(),
    };

    /// <summary>The step an entry describes. A "type" outside the thirteen kinds raises <see cref="FormatException"/>.</summary>
    public static Structure Create(IDictionary<string, object?> entry)
    {
        var type = entry.GetValue<string>(ValueKey.Type);
        // The null test comes first because a dictionary look-up with a null key throws
        // ArgumentNullException; this way a missing type ends in the same FormatException as an
        // unknown one.
        if (type is null || !s_kinds.TryGetValue(type, out var make))
            throw new FormatException($"A session step of kind \"{type}\" is not known.");
        var structure = make();
        // If reading the entry throws, the half-filled object is not returned.
        structure.Initialize(entry);
        return structure;
    }

    /// <summary>
    /// The steps of an answer's "structures" list, in order; null entries are passed over. Anything else that
    /// cannot be read fails the whole list, so no step of a broken answer is played.
    /// </summary>
    public static List<Structure> CreateAll(object? structures)
    {
        var list = new List<Structure>();
        foreach (var entry in DictionaryExtentions.ConvertToList<object?>(structures))
        {
            // Must precede the map test, which null would also fail, turning a skipped entry into
            // an error for the whole list.
            if (entry is null)
                continue;
            // With the entries map, null, 5 the first is built, the second is skipped and the
            // third throws, so the caller gets no list at all, not even the first step.
            if (entry is not IDictionary<string, object?> map)
                throw new FormatException("A session step is not a map.");
            list.Add(Create(map));
        }
        return list;
    }

    /// <summary>A map the step cannot do without; absent or not a map raises <see cref="FormatException"/>.</summary>
    protected static IDictionary<string, object?> Required(IDictionary<string, object?> d, string key) =>
        d.GetValue(key) as IDictionary<string, object?> ?? throw new FormatException($"The session step has no \"{key}\" map.");

    /// <summary>
    /// Reads a script that the step must have. A key that is absent, null or holds something other
    /// than a list raises FormatException before any conversion is tried; otherwise the entries go
    /// to Command.CreateAll.
    /// </summary>
    protected static List<Command> RequiredCommands(IDictionary<string, object?> d, string key) =>
        d.GetValue(key) is { } list && ValueConversion.IsList(list)
            ? Command.CreateAll(DictionaryExtentions.ConvertToList<object?>(list))
            : throw new FormatException($"The session step has no \"{key}\" list.");

    /// <summary>Key to label; every value as text, null as empty.</summary>
    protected static OrderedDictionary<string, string> Labels(IDictionary<string, object?> map)
    {
        // The count only reserves room. Labels keep the order in which the source map yields its
        // entries: "go" to "Go on" and "stay" to null become "go" to "Go on" and "stay" to "".
        var labels = new OrderedDictionary<string, string>(map.Count);
        foreach (var (key, value) in map)
            labels.Add(key, DictionaryExtentions.Cast<string>(value) ?? "");
        return labels;
    }
}

/// <summary>
/// The step before a location is chosen: the ids on offer, and two tables keyed by int.
/// </summary>
public sealed class BeforeSelectLocation : Structure
{
    /// <summary>
    /// Hides the base's ValueKey instead of extending it. Inside this class the name reaches only
    /// the keys below; those of the base need Structure.ValueKey. The other kinds that declare
    /// their own keys follow the same pattern.
    /// </summary>
    public new abstract class ValueKey
    {
        public const string LocationIds = "location_ids";
        public const string Message = "message";
        public const string CharacterLocationMap = "character_location_map";
        public const string CharacterScoreMap = "character_score_map";
    }

    public List<int> LocationIds { get; set; } = [];
    public string? Message { get; set; }
    public OrderedDictionary<int, int> CharacterLocationMap { get; set; } = [];
    public OrderedDictionary<int, int> CharacterScoreMap { get; set; } = [];

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        LocationIds = d.GetList<int>(ValueKey.LocationIds);
        Message = d.GetValue<string>(ValueKey.Message);
        // This map and the next must be present even when they have no entries, or the step is
        // refused. Their text keys are converted to numbers, so "3" with the value 12 becomes 3 to
        // 12.
        CharacterLocationMap = Required(d, ValueKey.CharacterLocationMap).ConvertToDictionary<int, int>();
        CharacterScoreMap = Required(d, ValueKey.CharacterScoreMap).ConvertToDictionary<int, int>();
    }
}

public sealed class AfterSelectLocation : Structure
{
    public new abstract class ValueKey
    {
        public const string Message = "message";
        /// <summary>
        /// The data carries only an id under this key, while the property of the same name holds
        /// the entity found for it.
        /// </summary>
        public const string Location = "location_id";
    }

    public string? Message { get; set; }

    /// <summary>The chosen location from the entity cache; none for an id the cache does not hold.</summary>
    public QuestLocation? Location { get; set; }

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        Message = d.GetValue<string>(ValueKey.Message);
        // Looked up once, while the step is being read. A location that enters the cache later
        // does not fill this property, so the locations have to be cached before the answer is
        // turned into steps.
        Location = EntityCache.SharedInstance.Get<QuestLocation>(d.GetValue<int>(ValueKey.Location));
    }
}

/// <summary>
/// The step before an action is chosen. The selections must be present as a map, and their order is
/// kept.
/// </summary>
public sealed class BeforeSelectAction : Structure
{
    public new abstract class ValueKey
    {
        public const string Selections = "selections";
        public const string Message = "message";
    }

    public OrderedDictionary<string, string> Selections { get; set; } = [];
    public string? Message { get; set; }

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        Selections = Labels(Required(d, ValueKey.Selections));
        Message = d.GetValue<string>(ValueKey.Message);
    }
}

/// <summary>A character event played as script commands; a choice or touch in it goes back to the session.</summary>
public class CharacterEvent : Structure
{
    public new abstract class ValueKey
    {
        /// <summary>
        /// The data calls the script "statements"; the same key serves RunScript, which inherits
        /// this reading unchanged.
        /// </summary>
        public const string Commands = "statements";
    }

    public List<Command> Commands { get; set; } = [];

    protected override void DoInitialize(IDictionary<string, object?> d) => Commands = RequiredCommands(d, ValueKey.Commands);

    /// <summary>
    /// Bypasses Initialize, so neither the "type" nor the required list is checked. The step keeps
    /// the caller's list itself, not a copy, and later changes to that list show up in the step.
    /// </summary>
    public static CharacterEvent CreateOfflineData(List<Command> commands) =>
        new() { Commands = commands, ViewSessionStatus = ViewSessionStatus.CreateOfflineData() };
}

/// <summary>Script commands to play; an empty list is passed over.</summary>
public sealed class RunScript : CharacterEvent
{
}

/// <summary>
/// The step that asks before a risky event: labelled choices and a script. Both entries are
/// required, and the lack of either raises FormatException, which also ends CreateAll.
/// </summary>
public sealed class BeforeConfirmRiskyEvent : Structure
{
    public new abstract class ValueKey
    {
        public const string Selections = "selections";
        public const string Commands = "statements";
    }

    public OrderedDictionary<string, string> Selections { get; set; } = [];
    public List<Command> Commands { get; set; } = [];

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        Selections = Labels(Required(d, ValueKey.Selections));
        Commands = RequiredCommands(d, ValueKey.Commands);
    }
}

/// <summary>
/// The outcome of a risky event, with a character id and a dress for each of three positions. The
/// ids are kept as text, unlike the int ids elsewhere in these steps, and no entry here goes
/// through Required.
/// </summary>
public sealed class RiskyEventAnimation : Structure
{
    public new abstract class ValueKey
    {
        public const string Succeeded = "succeeded";
        public const string CenterCharacterId = "center_character_id";
        public const string LeftCharacterId = "left_character_id";
        public const string RightCharacterId = "right_character_id";
        public const string CenterCharacterDress = "center_character_dress";
        public const string LeftCharacterDress = "left_character_dress";
        public const string RightCharacterDress = "right_character_dress";
    }

    public bool Succeeded { get; set; }
    public string? CenterCharacterId { get; set; }
    public string? LeftCharacterId { get; set; }
    public string? RightCharacterId { get; set; }
    public string? CenterCharacterDress { get; set; }
    public string? LeftCharacterDress { get; set; }
    public string? RightCharacterDress { get; set; }

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        Succeeded = d.GetValue<bool>(ValueKey.Succeeded);
        CenterCharacterId = d.GetValue<string>(ValueKey.CenterCharacterId);
        LeftCharacterId = d.GetValue<string>(ValueKey.LeftCharacterId);
        RightCharacterId = d.GetValue<string>(ValueKey.RightCharacterId);
        CenterCharacterDress = d.GetValue<string>(ValueKey.CenterCharacterDress);
        LeftCharacterDress = d.GetValue<string>(ValueKey.LeftCharacterDress);
        RightCharacterDress = d.GetValue<string>(ValueKey.RightCharacterDress);
    }
}

public sealed class GetItemAnimation : Structure
{
    public new abstract class ValueKey
    {
        public const string ItemId = "item_id";
        public const string ItemImageAsset = "item_image_asset";
    }

    public int ItemId { get; set; }
    public string? ItemImageAsset { get; set; }

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        ItemId = d.GetValue<int>(ValueKey.ItemId);
        // ReadCode receives the whole map and the key, not a value already taken out, so this
        // entry does not follow the GetValue path of the id above.
        ItemImageAsset = EngineAsset.ReadCode(d, ValueKey.ItemImageAsset);
    }
}

/// <summary>A simple animation screen configured by the whole entry, "type" included.</summary>
public sealed class SimpleAnimation : Structure
{
    /// <summary>
    /// The empty map stands only until DoInitialize runs. That replaces it with the entry itself,
    /// not a copy, so a change made through this property also changes the entry that was passed
    /// in.
    /// </summary>
    public IDictionary<string, object?> Dictionary { get; set; } = new OrderedDictionary<string, object?>();

    protected override void DoInitialize(IDictionary<string, object?> d) => Dictionary = d;
}

/// <summary>
/// The step that shows a mission being met. The raid id is kept as text, and both properties can be
/// null, so test them before use.
/// </summary>
public sealed class MissionEncounterAnimation : Structure
{
    public new abstract class ValueKey
    {
        public const string Mission = "battle_mission";
        public const string UserRaidMissionId = "user_raid_mission_id";
    }

    public BattleQuestMission? Mission { get; set; }
    public string? UserRaidMissionId { get; set; }

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        Mission = ConvertTo<BattleQuestMission>(d.GetValue(ValueKey.Mission));
        UserRaidMissionId = d.GetValue<string>(ValueKey.UserRaidMissionId);
    }
}

/// <summary>
/// The step before a mission is played, with the mission, the deck and the figures for stamina and
/// BP. Of these only the BP table is required; the mission and the deck are nullable.
/// </summary>
public sealed class BeforeMission : Structure
{
    public new abstract class ValueKey
    {
        public const string Mission = "battle_mission";
        public const string Refusable = "refusable";
        public const string ViewDeck = "view_deck";
        public const string StaminaBoost = "stamina_boost";
        public const string Stamina = "stamina";
        public const string MaxStamina = "max_stamina";
        public const string BpBoostMap = "bp_boost_map";
    }

    public BattleQuestMission? Mission { get; set; }
    public bool Refusable { get; set; }
    public ViewDeck? ViewDeck { get; set; }
    public float StaminaBoost { get; set; }
    public int Stamina { get; set; }
    public int MaxStamina { get; set; }

    /// <summary>BP spent to the power factor it gives.</summary>
    public OrderedDictionary<int, float> BpBoostMap { get; set; } = [];

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        Mission = ConvertTo<BattleQuestMission>(d.GetValue(ValueKey.Mission));
        Refusable = d.GetValue<bool>(ValueKey.Refusable);
        ViewDeck = ConvertTo<ViewDeck>(d.GetValue(ValueKey.ViewDeck));
        StaminaBoost = d.GetValue<float>(ValueKey.StaminaBoost);
        Stamina = d.GetValue<int>(ValueKey.Stamina);
        MaxStamina = d.GetValue<int>(ValueKey.MaxStamina);
        // Raises FormatException when the table is absent, even if every other entry was read.
        // Text keys become whole numbers and the values become floats: "2" with 1.5 becomes 2 to
        // 1.5.
        BpBoostMap = Required(d, ValueKey.BpBoostMap).ConvertToDictionary<int, float>();
    }
}

/// <summary>
/// Pairs a mission with its result for playback. The mission comes from the same "battle_mission"
/// key that the two mission steps above read into a property called Mission.
/// </summary>
public sealed class MissionAnimation : Structure
{
    public new abstract class ValueKey
    {
        public const string BattleMission = "battle_mission";
        public const string MissionResult = "mission_result";
    }

    public BattleQuestMission? BattleMission { get; set; }
    public MissionResult? MissionResult { get; set; }

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        BattleMission = ConvertTo<BattleQuestMission>(d.GetValue(ValueKey.BattleMission));
        MissionResult = ConvertTo<MissionResult>(d.GetValue(ValueKey.MissionResult));
    }
}

/// <summary>The end of a session: success or failure, the result and the deck's cards after it.</summary>
public sealed class AfterLastMission : Structure
{
    public new abstract class ValueKey
    {
        public const string Succeeded = "succeeded";
        /// <summary>
        /// Differs from the "battle_mission" key of the steps above, and the entry is converted to
        /// QuestMission, not BattleQuestMission.
        /// </summary>
        public const string Mission = "mission";
        public const string Damage = "damage";
        public const string QuestResult = "quest_result";
        public const string ViewCards = "cards";
        public const string CardLevelExpMap = "card_level_exp_map";
        public const string PuppetCharacterId = "puppet_character_id";
        public const string PuppetDress = "puppet_dress";
        public const string PuppetMotion = "puppet_motion";
        public const string TensionBonus = "tension_bonus";
        public const string LastTensionMessage = "last_tension_message";
        public const string RetryConfirmMessage = "retry_confirm_message";
    }

    public bool Succeeded { get; set; }
    public QuestMission? Mission { get; set; }

    /// <summary>The last mission's HP after the damage; 0 without a mission or a damage.</summary>
    public int CurrentHp { get; set; }
    public QuestResult? QuestResult { get; set; }
    public List<ViewCardBattle?> ViewCards { get; set; } = [];
    public OrderedDictionary<int, int> CardLevelExpMap { get; set; } = [];
    public PuppetAsset? PuppetAsset { get; set; }
    public int TensionBonus { get; set; }
    public string? LastTensionMessage { get; set; }
    public string? RetryConfirmMessage { get; set; }

    protected override void DoInitialize(IDictionary<string, object?> d)
    {
        Succeeded = d.GetValue<bool>(ValueKey.Succeeded);
        // The HP is worked out only when both the mission and a damage entry are there. A mission
        // with Hp 500 and a damage of 120 gives 380; if either is missing, CurrentHp is not
        // assigned and keeps its default.
        if (d.HasValue(ValueKey.Mission))
        {
            Mission = ConvertTo<QuestMission>(d.GetValue(ValueKey.Mission));
            if (Mission is not null && d.ContainsKey(ValueKey.Damage))
                CurrentHp = Mission.Hp - d.GetValue<int>(ValueKey.Damage);
        }
        // Without the key QuestResult stays null and no conversion is tried, so readers have to
        // allow for a session end that has no result.
        if (d.ContainsKey(ValueKey.QuestResult))
            QuestResult = ConvertTo<QuestResult>(d.GetValue(ValueKey.QuestResult));
        // The element type is nullable, so code that goes through the cards must expect null
        // places in the list.
        ViewCards = ConvertToList<ViewCardBattle>(d.GetValue(ValueKey.ViewCards));
        // Required whatever Succeeded says: a failed session must also send this map, though it
        // may be empty.
        CardLevelExpMap = Required(d, ValueKey.CardLevelExpMap).ConvertToDictionary<int, int>();
        // The three puppet entries are not kept separately; they only serve to build this one
        // asset, which can be null.
        PuppetAsset = Character.CreateMiniPuppetAsset(d.GetValue<string>(ValueKey.PuppetCharacterId),
            d.GetValue<string>(ValueKey.PuppetDress), d.GetValue<string>(ValueKey.PuppetMotion));
        TensionBonus = d.GetValue<int>(ValueKey.TensionBonus);
        LastTensionMessage = d.GetValue<string>(ValueKey.LastTensionMessage);
        RetryConfirmMessage = d.GetValue<string>(ValueKey.RetryConfirmMessage);
    }
}
