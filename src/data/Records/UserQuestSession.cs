/*
 * Holds the state of a quest in progress, in a raw layer and a typed layer.
 * UserQuestSessionBase.Initialize copies the dictionary into properties, leaving maps and item ids
 * unconverted, and then calls AfterInitialize. UserQuestSession overrides that hook to build the
 * typed score map and item list from the raw ones. CreateOfflineData sends a small hand-made
 * dictionary down the same path, so an offline session gets its typed values in the same way.
 */
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public class UserQuestSessionBase : Entity
{
    public abstract class ValueKey
    {
        public const string UserId = "user_id";
        public const string StageId = "stage_id";
        public const string DeckId = "deck_id";
        public const string Tension = "tension";
        public const string Luck = "luck";
        public const string Stamina = "stamina";
        public const string FavoriteCharacterId = "favorite_character_id";
        public const string CurrentLocationId = "current_location_id";
        public const string ElapsedTurnCount = "elapsed_turn_count";
        public const string Finished = "finished";
        /// <summary>
        /// The "Base" ending marks a raw value in the property names only; the dictionary key has
        /// no such ending.
        /// </summary>
        public const string CharacterScoreMapBase = "character_score_map";
        public const string LocationCountMapBase = "location_count_map";
        public const string CharacterEventCountMapBase = "character_event_count_map";
        public const string TouchEventCountMapBase = "touch_event_count_map";
        public const string CharacterLocationMapBase = "character_location_map";
        public const string MissionDefeatedCountMapBase = "mission_defeated_count_map";
        public const string ExtendedTurnCount = "extended_turn_count";
        public const string CharacterLovePtMapBase = "character_love_pt_map";
        public const string RandomMissionEncounteredTurn = "random_mission_encountered_turn";
        public const string ItemIdsBase = "item_ids";
        public const string UpdatedAt = "updated_at";
        public const string CreatedAt = "created_at";
    }

    public string? UserId { get; set; }
    public int StageId { get; set; }
    public int DeckId { get; set; }
    public float Tension { get; set; }
    public int Luck { get; set; }
    public float Stamina { get; set; }
    public int FavoriteCharacterId { get; set; }
    public int CurrentLocationId { get; set; }
    public int ElapsedTurnCount { get; set; }
    public bool Finished { get; set; }
    /// <summary>
    /// Raw form with string keys. UserQuestSession turns it into CharacterScoreMap during
    /// initialization, and setting this property later does not update that typed map.
    /// </summary>
    public IDictionary<string, object?>? CharacterScoreMapBase { get; set; }
    public IDictionary<string, object?>? LocationCountMapBase { get; set; }
    public IDictionary<string, object?>? CharacterEventCountMapBase { get; set; }
    public IDictionary<string, object?>? TouchEventCountMapBase { get; set; }
    public IDictionary<string, object?>? CharacterLocationMapBase { get; set; }
    public IDictionary<string, object?>? MissionDefeatedCountMapBase { get; set; }
    public int ExtendedTurnCount { get; set; }
    public IDictionary<string, object?>? CharacterLovePtMapBase { get; set; }
    public int RandomMissionEncounteredTurn { get; set; }
    /// <summary>
    /// Untyped elements as read; UserQuestSession casts them to int for ItemIds.
    /// </summary>
    public List<object?> ItemIdsBase { get; set; } = [];
    public DateTimeOffset UpdatedAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserId = dictionary.GetValue<string>(ValueKey.UserId);
        StageId = dictionary.GetValue<int>(ValueKey.StageId);
        DeckId = dictionary.GetValue<int>(ValueKey.DeckId);
        Tension = dictionary.GetValue<float>(ValueKey.Tension);
        Luck = dictionary.GetValue<int>(ValueKey.Luck);
        Stamina = dictionary.GetValue<float>(ValueKey.Stamina);
        FavoriteCharacterId = dictionary.GetValue<int>(ValueKey.FavoriteCharacterId);
        CurrentLocationId = dictionary.GetValue<int>(ValueKey.CurrentLocationId);
        ElapsedTurnCount = dictionary.GetValue<int>(ValueKey.ElapsedTurnCount);
        Finished = dictionary.GetValue<bool>(ValueKey.Finished);
        CharacterScoreMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.CharacterScoreMapBase);
        LocationCountMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.LocationCountMapBase);
        CharacterEventCountMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.CharacterEventCountMapBase);
        TouchEventCountMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.TouchEventCountMapBase);
        CharacterLocationMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.CharacterLocationMapBase);
        MissionDefeatedCountMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.MissionDefeatedCountMapBase);
        ExtendedTurnCount = dictionary.GetValue<int>(ValueKey.ExtendedTurnCount);
        CharacterLovePtMapBase = dictionary.GetValue<IDictionary<string, object?>>(ValueKey.CharacterLovePtMapBase);
        RandomMissionEncounteredTurn = dictionary.GetValue<int>(ValueKey.RandomMissionEncounteredTurn);
        ItemIdsBase = dictionary.GetList<object?>(ValueKey.ItemIdsBase);
        UpdatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.UpdatedAt);
        CreatedAt = dictionary.GetValue<DateTimeOffset>(ValueKey.CreatedAt);
        // Runs after the last assignment because overrides read the raw properties, not just the
        // dictionary. Moved higher, it would convert values from before this call.
        AfterInitialize(dictionary);
    }

    /// <summary>
    /// Empty here, so an override loses nothing by not calling the base method.
    /// </summary>
    public virtual void AfterInitialize(IDictionary<string, object?> dictionary) { }
}

/// <summary>The running quest session.</summary>
public class UserQuestSession : UserQuestSessionBase
{
    /// <summary>
    /// Starts empty and is replaced as a whole on each initialization, so a reference taken earlier
    /// keeps showing the old scores.
    /// </summary>
    public OrderedDictionary<int, int> CharacterScoreMap { get; private set; } = [];
    public List<int> ItemIds { get; private set; } = [];

    /// <summary>
    /// Stamina is a float, so this is not integer division: with a maximum of 200, a stamina of 50
    /// gives 0.25. The result is not clamped, so a stamina above the maximum gives more than 1.
    /// </summary>
    public float NormalizedStamina => Stamina / Settings.ServerConsts.QuestStaminaMax;
    /// <summary>
    /// Worked out on each read from the current Tension, and likewise not clamped to the range 0 to
    /// 1.
    /// </summary>
    public float NormalizedTension => Tension / Settings.ServerConsts.QuestTensionMax;

    public override void AfterInitialize(IDictionary<string, object?> dictionary)
    {
        // A null raw map becomes an empty typed map, so readers need no null check.
        CharacterScoreMap = CharacterScoreMapBase?.ConvertToDictionary<int, int>() ?? [];
        // Casts the ids one by one into a new list, keeping their order and any duplicates.
        ItemIds = [.. ItemIdsBase.Select(DictionaryExtentions.Cast<int>)];
    }

    /// <summary>
    /// Builds a session without a server answer, placed at the given location.
    /// </summary>
    public static UserQuestSession CreateOfflineData(int locationId)
    {
        var record = new UserQuestSession();
        // Going through Initialize, rather than setting properties, is what makes AfterInitialize
        // run. The literal keys must match the ValueKey constants, or the values are not picked
        // up. Keys not listed get whatever GetValue yields for an absent key.
        record.Initialize(new OrderedDictionary<string, object?>
        {
            ["current_location_id"] = locationId,
            ["character_score_map"] = new OrderedDictionary<string, object?>(),
            ["item_ids"] = new List<object?>(),
        });
        return record;
    }
}
