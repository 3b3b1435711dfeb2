/*
 * Reads a quest stage from a decoded map and answers questions about its characters, its text and
 * whether it belongs to an event. QuestStageBase.Initialize copies the columns, leaving lists and
 * maps in decoded form, and then calls AfterInitialize. QuestStage interprets that raw data when
 * asked: it converts the character ids once and keeps them, and looks up dress and pose on each
 * call. CreateOfflineData builds a fixed stage through the same Initialize, so it takes the same
 * path as one from the server.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class QuestStageBase : Entity
{
    /// <summary>
    /// Constants ending in "Base" match the raw properties, but their key text has no such ending:
    /// CharacterIdsBase reads "character_ids".
    /// </summary>
    public abstract class ValueKey
    {
        public const string Id = "id";
        public const string Name = "name";
        public const string Cost = "cost";
        public const string PublishedAt = "published_at";
        public const string QuestId = "quest_id";
        public const string PreviousStageId = "previous_stage_id";
        public const string TurnCount = "turn_count";
        public const string CharacterIdsBase = "character_ids";
        public const string OpeningCharacterRateMapBase = "opening_character_rate_map";
        public const string CharacterIdDressMapBase = "character_id_dress_map";
        public const string LocationIdsBase = "location_ids";
        public const string BpIncrementProbability = "bp_increment_probability";
        public const string ImpressionPt = "impression_pt";
        public const string UserExp = "user_exp";
        public const string CardExp = "card_exp";
        public const string LovePt = "love_pt";
        public const string EventChapterId = "event_chapter_id";
        public const string CreatedAt = "created_at";
        public const string UpdatedAt = "updated_at";
        public const string TensionUpRate = "tension_up_rate";
        public const string FirstClearContentMapBase = "first_clear_content_map";
        public const string BeforeStoryId = "before_story_id";
        public const string GutsUpRate = "guts_up_rate";
        public const string MissionEncounterRate = "mission_encounter_rate";
        public const string FixedMissionEncounterIntervalTurnCount = "fixed_mission_encounter_interval_turn_count";
        public const string Continuable = "continuable";
        public const string Description = "description";
        public const string ShortDescription = "short_description";
        public const string RelatedChapterId = "related_chapter_id";
        public const string ImageAssetCode = "image_asset_code";
    }

    public int Id { get; set; }
    public string? Name { get; set; }
    public int Cost { get; set; }
    public DateTimeOffset PublishedAt { get; set; }
    public int QuestId { get; set; }
    public int PreviousStageId { get; set; }
    public int TurnCount { get; set; }
    /// <summary>
    /// Elements are still untyped here; use CharacterIds for the int values.
    /// </summary>
    public List<object?> CharacterIdsBase { get; set; } = [];
    public IDictionary<string, object?>? OpeningCharacterRateMapBase { get; set; }
    /// <summary>
    /// Maps a character id, written as text, to a nested map that may hold "dress" and "pose";
    /// GetCharacterTalkImage reads it. Null means no character has a special look.
    /// </summary>
    public IDictionary<string, object?>? CharacterIdDressMapBase { get; set; }
    /// <summary>
    /// Untyped like CharacterIdsBase, but QuestStage has no converted form of it, so a reader must
    /// convert the elements itself.
    /// </summary>
    public List<object?> LocationIdsBase { get; set; } = [];
    public float BpIncrementProbability { get; set; }
    public int ImpressionPt { get; set; }
    public int UserExp { get; set; }
    public int CardExp { get; set; }
    public int LovePt { get; set; }
    /// <summary>
    /// A value above 0 ties the stage to an event chapter; IsEventStage rests on this.
    /// </summary>
    public int EventChapterId { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
    public float TensionUpRate { get; set; }
    /// <summary>
    /// Raw and possibly null; it is passed through without a look at its contents.
    /// </summary>
    public IDictionary<string, object?>? FirstClearContentMapBase { get; set; }
    public int BeforeStoryId { get; set; }
    public float GutsUpRate { get; set; }
    public float MissionEncounterRate { get; set; }
    public int FixedMissionEncounterIntervalTurnCount { get; set; }
    public bool Continuable { get; set; }
    public string? Description { get; set; }
    public string? ShortDescription { get; set; }
    public int RelatedChapterId { get; set; }
    public int ImageAssetCode { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Id = dictionary.GetValue<int>(ValueKey.Id);
        Name = dictionary.GetValue<string>(ValueKey.Name);
        Cost = dictionary.GetValue<int>(ValueKey.Cost);
        PublishedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.PublishedAt);
        QuestId = dictionary.GetValue<int>(ValueKey.QuestId);
        PreviousStageId = dictionary.GetValue<int>(ValueKey.PreviousStageId);
        TurnCount = dictionary.GetValue<int>(ValueKey.TurnCount);
        // Elements are taken as object, so an id is turned into an int when CharacterIds is first
        // read and not during loading.
        CharacterIdsBase = dictionary.GetList<object?>(ValueKey.CharacterIdsBase);
        OpeningCharacterRateMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.OpeningCharacterRateMapBase);
        CharacterIdDressMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.CharacterIdDressMapBase);
        LocationIdsBase = dictionary.GetList<object?>(ValueKey.LocationIdsBase);
        BpIncrementProbability = dictionary.GetValue<float>(ValueKey.BpIncrementProbability);
        ImpressionPt = dictionary.GetValue<int>(ValueKey.ImpressionPt);
        UserExp = dictionary.GetValue<int>(ValueKey.UserExp);
        CardExp = dictionary.GetValue<int>(ValueKey.CardExp);
        LovePt = dictionary.GetValue<int>(ValueKey.LovePt);
        EventChapterId = dictionary.GetValue<int>(ValueKey.EventChapterId);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        TensionUpRate = dictionary.GetValue<float>(ValueKey.TensionUpRate);
        FirstClearContentMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.FirstClearContentMapBase);
        BeforeStoryId = dictionary.GetValue<int>(ValueKey.BeforeStoryId);
        GutsUpRate = dictionary.GetValue<float>(ValueKey.GutsUpRate);
        MissionEncounterRate = dictionary.GetValue<float>(ValueKey.MissionEncounterRate);
        FixedMissionEncounterIntervalTurnCount = dictionary.GetValue<int>(ValueKey.FixedMissionEncounterIntervalTurnCount);
        Continuable = dictionary.GetValue<bool>(ValueKey.Continuable);
        Description = dictionary.GetValue<string>(ValueKey.Description);
        ShortDescription = dictionary.GetValue<string>(ValueKey.ShortDescription);
        RelatedChapterId = dictionary.GetValue<int>(ValueKey.RelatedChapterId);
        ImageAssetCode = dictionary.GetValue<int>(ValueKey.ImageAssetCode);
        // Must follow the copies above, since an override may read them. CharacterIds read from
        // such an override is already correct, because CharacterIdsBase is set by then.
        AfterInitialize(dictionary);
    }

    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>One stage of a quest.</summary>
public class QuestStage : QuestStageBase
{
    /// <summary>
    /// Cache for CharacterIds; null means not converted yet.
    /// </summary>
    int[]? _characterIds;

    /// <summary>
    /// Converts on first read and then returns the same array, so read it after Initialize and
    /// don't write to its elements: a change would show to later readers. A stage without
    /// characters gives an empty array, which is kept as well.
    /// </summary>
    public int[] CharacterIds => _characterIds ??= [.. CharacterIdsBase.Select(DictionaryExtentions.Cast<int>)];

    /// <summary>The description with "/" as line breaks.</summary>
    public new string Description => base.Description.SlashToNewLine();

    /// <summary>
    /// Both 0 and negative ids count as "no event".
    /// </summary>
    public bool IsEventStage => EventChapterId > 0;

    /// <summary>The talk picture of a stage character in the dress and pose the stage names (default dress, pose 1).</summary>
    public string GetCharacterTalkImage(int characterId)
    {
        // The dress map has text keys, so the number is written in the invariant culture to match
        // them and is then reused in the asset call.
        var id = characterId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Covers a null dress map and an entry that is null or not a map; either way the character
        // appears in its default look.
        if (CharacterIdDressMapBase?.GetValue(id) is not IDictionary<string, object?> entry)
            return Character.GetDefaultTalkBodyAsset(id);
        // Dress and pose fall back separately: an entry with dress "summer" and no pose gives
        // "summer" with pose "1". The fallback is for null, so an empty string is passed on as it
        // is.
        return Character.GetTalkBodyAsset(id, entry.GetValue<string>("dress") ?? "default", entry.GetValue<string>("pose") ?? "1");
    }

    /// <summary>The stages by id, highest first; equal ids keep their order.</summary>
    public static List<QuestStage> GenerateSortedList(IEnumerable<QuestStage> stages) => stages.StableSorted(s => s.Id, descending: true);

    /// <summary>
    /// Makes a stage without a server, with characters 1, 2 and 3 and the given location at the
    /// head of the list. Each call builds a new object, so a caller may change it freely.
    /// </summary>
    public static QuestStage CreateOfflineData(int topLocation)
    {
        // Read once, so that created_at and updated_at are exactly equal; the time comes from the
        // engine's wall clock and not from DateTimeOffset.Now.
        var now = Sorvell.Engine.Core.World.Current.Wall.Now;
        var stage = new QuestStage();
        // Goes through Initialize so that values are converted as for server data and
        // AfterInitialize runs. Keys left out, such as "quest_id" and "published_at", are still
        // asked for there and get what GetValue returns for an absent key. The location isn't
        // checked against the fixed ones: topLocation 2 gives 2, 1, 2, 3 with the duplicate kept.
        stage.Initialize(new OrderedDictionary<string, object?>
        {
            ["id"] = 246,
            ["name"] = "",
            ["cost"] = 0,
            ["turn_count"] = 0,
            ["character_ids"] = new List<object?> { 1, 2, 3 },
            ["character_id_dress_map"] = new OrderedDictionary<string, object?>(),
            ["location_ids"] = new List<object?> { topLocation, 1, 2, 3 },
            ["bp_increment_probability"] = 0.0f,
            ["impression_pt"] = 0,
            ["user_exp"] = 0,
            ["card_exp"] = 0,
            ["love_pt"] = 0,
            ["created_at"] = now,
            ["updated_at"] = now,
            ["tension_up_rate"] = 1.0f,
            ["guts_up_rate"] = 1.0f,
            ["mission_encounter_rate"] = 1.0f,
            ["fixed_mission_encounter_interval_turn_count"] = 4,
            ["continuable"] = true,
            ["image_asset_code"] = 246,
        });
        return stage;
    }
}
