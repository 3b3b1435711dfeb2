/*
 * Turns decoded JSON tables about cards, character rooms, small-model motions and quest events
 * into typed records. The static loaders build a path and pass it with a completion to
 * JsonDataLoader, and Initialize then fills the record from the decoded map. The completions take
 * a nullable record, so a caller has to handle null. Tables that are a plain list of records share
 * RecordList, and their id lookups scan that list from the start. Text and motion tables replace
 * their contents as a whole in Initialize, so a lookup made before it finds an empty table.
 */
using System.Globalization;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Data.Assets;

/// <summary>A card's full property sheet.</summary>
public sealed class CardProperty : Entity
{
    public Card? card { get; private set; }
    public ViewCard? viewCard { get; private set; }
    /// <summary>
    /// Null items in the source stay as null entries, so an ability keeps its position in the list
    /// and readers must check each entry. RecordList drops them instead.
    /// </summary>
    public List<CardAbility?> abilities { get; private set; } = [];
    public Skill? skill { get; private set; }
    public QuestSkill? questSkill { get; private set; }
    public List<string> abilityTexts { get; private set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // ConvertTo gives null for a null value and raises for one that is not a map. For a
        // cachable record class it may return the instance already in EntityCache, so the object
        // can be shared with other holders.
        card = ConvertTo<Card>(dictionary.GetValue("card"));
        viewCard = ConvertTo<ViewCard>(dictionary.GetValue("view_card"));
        abilities = ConvertToList<CardAbility>(dictionary.GetValue("card_abilities"));
        skill = ConvertTo<Skill>(dictionary.GetValue("skill"));
        questSkill = ConvertTo<QuestSkill>(dictionary.GetValue("quest_skill"));
        abilityTexts = dictionary.GetList<string>("ability_texts");
    }

    /// <summary>
    /// Card 12 is read from "cards/card_property_12"; the invariant culture keeps the path the same
    /// on every device.
    /// </summary>
    public static AsyncTask Load(int cardId, Action<CardProperty?> completion) =>
        JsonDataLoader.Load("cards/card_property_" + cardId.ToString(CultureInfo.InvariantCulture), completion);
}

/// <summary>A table whose "list" holds records of one kind.</summary>
public abstract class RecordList<T> : Entity where T : Entity, new()
{
    public List<T> list { get; private set; } = [];

    /// <summary>
    /// Null items are left out here, which lets the lookups in derived classes read a record's Id
    /// without a null check. A null value gives an empty list, and a value that is not a list
    /// raises.
    /// </summary>
    public override void Initialize(IDictionary<string, object?> dictionary) =>
        list = Entity.ConvertToListSkippingNulls<T>(dictionary.GetValue("list"));
}

public sealed class ViewCardList : RecordList<ViewCard>
{
    public static AsyncTask Load(Action<ViewCardList?> completion) => JsonDataLoader.Load("cards/view_card_all", completion);
}

public sealed class CharacterRoomBackgroundList : RecordList<CharacterRoomBackground>
{
    /// <summary>
    /// The first record in table order wins when an id occurs twice; an id not in the table gives
    /// null.
    /// </summary>
    public CharacterRoomBackground? GetBackground(int id) => list.FirstOrDefault(b => b.Id == id);

    /// <summary>
    /// One table serves all characters, so the path takes no character id, unlike the dress,
    /// message and voice tables.
    /// </summary>
    public static AsyncTask Load(Action<CharacterRoomBackgroundList?> completion) => JsonDataLoader.Load("characters/background_list", completion);
}

public sealed class CharacterRoomDressList : RecordList<CharacterRoomDress>
{
    public CharacterRoomDress? GetDress(int id) => list.FirstOrDefault(d => d.Id == id);

    public static AsyncTask Load(int characterId, Action<CharacterRoomDressList?> completion) =>
        JsonDataLoader.Load("characters/dress_" + characterId.ToString(CultureInfo.InvariantCulture), completion);
}

/// <summary>A character's room lines: on entering (type 1), head touches (5), other touches (7), every tenth touch (9).</summary>
public sealed class CharacterRoomMessageList : RecordList<CharacterRoomMessage>
{
    /// <summary>
    /// The placeholder takes the character id: character 7 reads "characters/message_7".
    /// </summary>
    public const string AssetPath = "characters/message_{0}";

    public CharacterRoomMessage? GetMessage(int id) => list.FirstOrDefault(m => m.Id == id);

    public CharacterRoomMessage? GetRandomByTypeId(int typeId) => list.Where(m => m.TypeId == typeId).Random();

    public CharacterRoomMessage? GetEnterCharacterRoomMessage() => GetRandomByTypeId(1);

    /// <summary>
    /// The multiple-of-ten test comes first, so it overrides the touched part: ("head", 20) draws
    /// from type 9, ("head", 3) from type 5, and (null, 3) from type 7. A count of 0 also passes
    /// that test. The part is compared exactly, including case.
    /// </summary>
    public CharacterRoomMessage? GetTouchMessage(string? part, int touchCount) =>
        touchCount % 10 == 0 ? GetRandomByTypeId(9) : part == "head" ? GetRandomByTypeId(5) : GetRandomByTypeId(7);

    public static AsyncTask Load(int characterId, Action<CharacterRoomMessageList?> completion) =>
        JsonDataLoader.Load(string.Format(CultureInfo.InvariantCulture, AssetPath, characterId), completion);
}

public sealed class CharacterRoomPlayableVoiceList : RecordList<CharacterRoomPlayableVoice>
{
    public const string AssetPath = "characters/playable_voice_{0}";

    public static AsyncTask Load(int characterId, Action<CharacterRoomPlayableVoiceList?> completion) =>
        JsonDataLoader.Load(string.Format(CultureInfo.InvariantCulture, AssetPath, characterId), completion);
}

/// <summary>Each character's small-model motions by name.</summary>
public sealed class MiniMotionList : Entity
{
    /// <summary>
    /// Motion names by character id, in the order of the source map.
    /// </summary>
    OrderedDictionary<int, List<string>> _miniMotionMap = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        // Filled locally and assigned last, so a failure part way leaves the previous map in
        // place. A key that is not a whole number raises in Parse, and two keys for one number,
        // such as "1" and "01", raise in Add.
        var map = new OrderedDictionary<int, List<string>>();
        if (dictionary.GetValue<IDictionary<string, object?>>("map") is { } raw)
            foreach (var (key, _) in raw)
                map.Add(int.Parse(key, NumberStyles.Integer, CultureInfo.InvariantCulture), raw.GetList<string>(key));
        _miniMotionMap = map;
    }

    /// <summary>
    /// A known character gets the stored list itself, so changing the result changes the table; an
    /// unknown one gets a new empty list.
    /// </summary>
    public List<string> GetCharacterMiniMotions(int characterId) =>
        _miniMotionMap.TryGetValue(characterId, out var motions) ? motions : [];

    public static AsyncTask Load(Action<MiniMotionList?> completion) => JsonDataLoader.Load("characters/mini_motion_map", completion);
}

/// <summary>The character and touch events of quests.</summary>
public sealed class CharacterEventList : RecordList<CharacterEventList.Data>
{
    /// <summary>
    /// The element type of the enclosing list. It needs a public parameterless constructor because
    /// ConvertTo creates it with new T() before calling Initialize.
    /// </summary>
    public sealed class Data : Entity
    {
        public int eventId { get; private set; }
        public string? title { get; private set; }
        public int characterId { get; private set; }

        public override void Initialize(IDictionary<string, object?> dictionary)
        {
            eventId = dictionary.GetValue<int>("event_id");
            title = dictionary.GetValue<string>("title");
            characterId = dictionary.GetValue<int>("character_id");
        }
    }

    /// <summary>
    /// The four loaders fill the same class and differ only in path, so the result does not tell
    /// which table it came from.
    /// </summary>
    public static AsyncTask LoadCharacterEvent(Action<CharacterEventList?> c) => JsonDataLoader.Load("quests/character_event_list", c);
    public static AsyncTask LoadEventCharacterEvent(Action<CharacterEventList?> c) => JsonDataLoader.Load("quests/event_character_event_list", c);
    public static AsyncTask LoadTouchEvent(Action<CharacterEventList?> c) => JsonDataLoader.Load("quests/touch_event_list", c);
    public static AsyncTask LoadEventTouchEvent(Action<CharacterEventList?> c) => JsonDataLoader.Load("quests/event_touch_event_list", c);
}

/// <summary>One character event's statements: its opening and, per choice, the alternatives one of which plays.</summary>
public sealed class CharacterEventStatements : Entity
{
    public QuestLocation? Location { get; private set; }
    public List<Command> StartStatements { get; private set; } = [];
    /// <summary>
    /// Three levels: a choice's key, its alternatives, and the commands of each alternative in
    /// order. SampleSelectionStatement draws one whole alternative, not single commands.
    /// </summary>
    public OrderedDictionary<string, List<List<Command>>> SelectionStatementsMap { get; private set; } = [];

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Location = ConvertTo<QuestLocation>(dictionary.GetValue("location"));
        StartStatements = Convert(dictionary.GetList<object?>("start_statements"));
        var map = new OrderedDictionary<string, List<List<Command>>>();
        // Each value is a list of alternatives and each alternative a list of statements, hence
        // the two conversions. An alternative whose statements are all left out remains as an
        // empty list, so it still counts in the draw and can be picked.
        if (dictionary.GetValue<IDictionary<string, object?>>("selection_statements_map") is { } raw)
            foreach (var (key, value) in raw)
                map[key] = [.. DictionaryExtentions.ConvertToList<object?>(value).Select(a => Convert(DictionaryExtentions.ConvertToList<object?>(a)))];
        SelectionStatementsMap = map;
    }

    /// <summary>The commands of a statement list: entries that are not maps or make no command are left out.</summary>
    public static List<Command> Convert(IEnumerable<object?> list) => Command.CreateAll(list);

    /// <summary>One alternative of a choice, drawn uniformly; none for an unknown key or one without alternatives.</summary>
    public List<Command>? SampleSelectionStatement(string selectKey) =>
        SelectionStatementsMap.TryGetValue(selectKey, out var alternatives) && alternatives.Count > 0
            ? alternatives[World.Current.Random.Next(0, alternatives.Count)]
            : null;

    static string Dec(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Event 12 reads "quests/character_event_statements_12". The loaders here use separate path
    /// prefixes, so the same id can name a different event in each.
    /// </summary>
    public static AsyncTask LoadCharacterEvent(int id, Action<CharacterEventStatements?> c) => JsonDataLoader.Load("quests/character_event_statements_" + Dec(id), c);
    public static AsyncTask LoadEventCharacterEvent(int id, Action<CharacterEventStatements?> c) => JsonDataLoader.Load("quests/event_character_event_statements_" + Dec(id), c);
    public static AsyncTask LoadTouchEvent(int id, Action<CharacterEventStatements?> c) => JsonDataLoader.Load("quests/touch_event_statements_" + Dec(id), c);
    public static AsyncTask LoadEventTouchEvent(int id, Action<CharacterEventStatements?> c) => JsonDataLoader.Load("quests/event_touch_event_statements_" + Dec(id), c);
}
