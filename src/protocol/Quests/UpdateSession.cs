/*
 * Sends the player's choice in a quest session and receives the steps to play next. Each factory
 * packs its choice into one ordered map, and the private constructor sets that map as a single
 * parameter; a request made with the public constructor carries no choice. The response has two
 * readers: AfterInitialize builds records from the answer's map, while AfterInitializeOffline
 * takes objects that are already built. AfterInitialize also writes quest limits into the shared
 * ServerConsts, so reading an answer changes state outside the response.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Records.Sessions;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Quests;

/// <summary>
/// Asks for the session's next steps; the factories report a choice as the one parameter "quest_parameters",
/// whose entries are sent as "quest_parameters[name]".
/// </summary>
public sealed class UpdateSessionRequest : TutorialAwareRequest
{
    /// <summary>
    /// Sets no "quest_parameters", and hands the base a normal and a tutorial path for the same
    /// call.
    /// </summary>
    public UpdateSessionRequest()
        : base(MethodType.POST, "quests/update_session", "tutorials/update_session")
    {
    }

    /// <summary>
    /// Chains to the public constructor so that the method and both paths are defined once for all
    /// requests.
    /// </summary>
    UpdateSessionRequest(OrderedDictionary<string, object?> questParameters)
        : this() =>
        Parameter.Set("quest_parameters", questParameters);

    /// <summary>
    /// Builds the map in the order the entries are given. A null value stays in the map under its
    /// name, but a repeated name makes Add throw ArgumentException.
    /// </summary>
    static UpdateSessionRequest With(params (string Name, object? Value)[] entries)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (name, value) in entries)
            map.Add(name, value);
        return new UpdateSessionRequest(map);
    }

    public static UpdateSessionRequest CreateForSelectLocation(int locationId) => With(("location_id", locationId));

    public static UpdateSessionRequest CreateForSelectAction(string? actionId) => With(("action_id", actionId));

    /// <summary>
    /// The cost is sent whatever the decision: (false, 3) gives execute = false and cost = 3.
    /// </summary>
    public static UpdateSessionRequest CreateForBeforeMission(bool execute, int bpCost) => With(("execute", execute), ("cost", bpCost));

    public static UpdateSessionRequest CreateForRiskyEvent(string? selectionId) => With(("selection_id", selectionId));

    public static UpdateSessionRequest CreateForCharacterEvent(string? selectionKey) => With(("selection", selectionKey));

    public static UpdateSessionRequest CreateForTouchEvent(string? touchedPart) => With(("touched_part", touchedPart));

    /// <summary>Retry by item (true, id, amount, 0), by credit (true, 0, 0, credit) or give up (false, 0, 0, 0).</summary>
    public static UpdateSessionRequest CreateForLastMissionLost(bool retry, int itemId, int itemAmount, int creditAmount)
    {
        // The "retry" entry is always present, so giving up with (false, 0, 0, 0) sends retry =
        // false and nothing else.
        var map = new OrderedDictionary<string, object?> { ["retry"] = retry };
        // The amount decides whether the item is sent, not its id: (true, 5, 2, 0) adds item_id =
        // 5 and item_amount = 2, while (true, 5, 0, 0) drops the id as well.
        if (itemAmount > 0)
        {
            map.Add("item_id", itemId);
            map.Add("item_amount", itemAmount);
        }
        // Tested apart from the item, so two positive amounts would send both means of payment;
        // the caller has to pass 0 for the one not used.
        if (creditAmount > 0)
            map.Add("credit_amount", creditAmount);
        return new UpdateSessionRequest(map);
    }
}

/// <summary>
/// The steps of a quest session in the order of play, with the session's state. Also the answer of the tutorial
/// session and of the developer's event requests.
/// </summary>
public sealed class UpdateSessionResponse : ServerResponse
{
    /// <summary>
    /// Keys shared by both readers. The same key holds raw answer data for AfterInitialize and a
    /// finished object for AfterInitializeOffline.
    /// </summary>
    public static new class ValueKey
    {
        public const string Quest = "quest";
        public const string Stage = "stage";
        public const string Tasks = "tasks";
        public const string Structures = "structures";
        public const string Finished = "finished";
        public const string Session = "session";
        public const string Locations = "locations";
        public const string Characters = "characters";
        public const string RemainingTurnCount = "remaining_turn_count";
        public const string MaxTension = "max_tension";
        public const string MaxStamina = "max_stamina";
        public const string MaxCharacterScore = "max_character_score";
    }

    public QuestStage? QuestStage { get; private set; }

    /// <summary>Null when the answer has no tasks.</summary>
    public List<ViewQuestTask>? Tasks { get; private set; }

    public Quest? Quest { get; private set; }

    /// <summary>The steps to play; a step of a kind outside the known thirteen fails the whole answer.</summary>
    public List<Structure> Structures { get; private set; } = [];

    public bool Finished { get; private set; }

    public UserQuestSession? UserQuestSession { get; private set; }

    public List<Character>? Characters { get; private set; }

    public List<QuestLocation>? Locations { get; private set; }

    /// <summary>
    /// The count as received; DisplayRemainigTurnCount adds one, so 0 is shown as 1.
    /// </summary>
    public int RemainigTurnCount { get; private set; }

    /// <summary>The turn count shown to the player.</summary>
    public int DisplayRemainigTurnCount => RemainigTurnCount + 1;

    /// <summary>
    /// Assigns the properties one after another, so an exception while reading a later key leaves
    /// the earlier ones already replaced.
    /// </summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Quest = Record<Quest>(map, ValueKey.Quest);
        QuestStage = Record<QuestStage>(map, ValueKey.Stage);
        Tasks = OptionalRecords<ViewQuestTask>(map, ValueKey.Tasks);
        Characters = OptionalRecords<Character>(map, ValueKey.Characters);
        Locations = OptionalRecords<QuestLocation>(map, ValueKey.Locations);
        Structures = Structure.CreateAll(map.GetValue(ValueKey.Structures));
        Finished = map.GetValue<bool>(ValueKey.Finished);
        UserQuestSession = Record<UserQuestSession>(map, ValueKey.Session);
        RemainigTurnCount = map.GetValue<int>(ValueKey.RemainingTurnCount);
        // The three limits are global and outlive this response; when HasValue finds none in the
        // answer, the limit set earlier stays in force.
        if (map.HasValue(ValueKey.MaxStamina))
            ServerConsts.QuestStaminaMax = map.GetValue<int>(ValueKey.MaxStamina);
        if (map.HasValue(ValueKey.MaxTension))
            ServerConsts.QuestTensionMax = map.GetValue<int>(ValueKey.MaxTension);
        if (map.HasValue(ValueKey.MaxCharacterScore))
            ServerConsts.QuestCharacterScoreMax = map.GetValue<int>(ValueKey.MaxCharacterScore);
    }

    /// <summary>
    /// Expects values that already have the property types, and leaves the quest limits in
    /// ServerConsts untouched.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        // From here to the structures, an absent key keeps the property's present value, whereas a
        // key that is present replaces it.
        if (map.ContainsKey(ValueKey.Quest))
            Quest = map.GetValue<Quest?>(ValueKey.Quest);
        if (map.ContainsKey(ValueKey.Stage))
            QuestStage = map.GetValue<QuestStage?>(ValueKey.Stage);
        if (map.ContainsKey(ValueKey.Tasks))
            Tasks = map.GetValue<List<ViewQuestTask>?>(ValueKey.Tasks);
        if (map.ContainsKey(ValueKey.Characters))
            Characters = map.GetValue<List<Character>?>(ValueKey.Characters);
        if (map.ContainsKey(ValueKey.Locations))
            Locations = map.GetValue<List<QuestLocation>?>(ValueKey.Locations);
        // A null list becomes an empty one, because Structures is not nullable and its readers may
        // loop over it without a check.
        if (map.ContainsKey(ValueKey.Structures))
            Structures = map.GetValue<List<Structure>?>(ValueKey.Structures) ?? [];
        // These last three are read without a ContainsKey test, unlike the ones above.
        Finished = map.GetValue<bool>(ValueKey.Finished);
        UserQuestSession = map.GetValue<UserQuestSession?>(ValueKey.Session);
        RemainigTurnCount = map.GetValue<int>(ValueKey.RemainingTurnCount);
    }
}
