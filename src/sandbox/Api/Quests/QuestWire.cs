/*
 * Turns quest catalog records and the live session into ordered key/value trees for the client.
 * Most methods are pure mappings from a record to named fields; those that take the context also
 * look up names and descriptions in the master data, or the player's own cards. The larger trees
 * are built from the smaller ones: BattleMission wraps Mission, ViewTask wraps Task, and item
 * pictures go through ItemPicture and Asset. SessionEngine puts these trees into the steps it
 * sends. Fields the session keeps no value for go out as empty maps, zeros or nulls, so the shape
 * stays the same.
 */
using Sorvell.Sandbox.Api.Cards;

namespace Sorvell.Sandbox.Api.Quests;

/// <summary>The quest records as the client reads them.</summary>
public static class QuestWire
{
    /// <summary>
    /// SessionEngine.Step puts this before a step's kind to form its "type", so "RunScript" goes
    /// out as "Sorvell.Structures.Quests.RunScript".
    /// </summary>
    public const string StepNamespace = "Sorvell.Structures.Quests.";
    /// <summary>
    /// The ceiling SessionEngine.AnswerEvent clamps a student's score to: 90 plus 20 is stored as
    /// 100.
    /// </summary>
    public const int MaxCharacterScore = 100;

    /// <summary>
    /// One fixed moment at UTC+9 for the timestamps of catalog records, which have no dates of
    /// their own, so repeated requests report the same values.
    /// </summary>
    static readonly DateTimeOffset s_since = new(2026, 4, 1, 0, 0, 0, TimeSpan.FromHours(9));

    public static OrderedDictionary<string, object?> Asset(string code) => new() { ["code"] = code };

    /// <summary>
    /// The null "ended_at" leaves the quest without an end date. An event quest's EventId is not
    /// sent from here, so whether it is offered has to be decided before this call.
    /// </summary>
    public static OrderedDictionary<string, object?> Quest(ApiContext c, QuestDef quest) => new()
    {
        ["id"] = quest.Id,
        ["name"] = quest.Name,
        ["order_num"] = quest.OrderNum,
        ["began_at"] = s_since,
        ["ended_at"] = null,
        ["challenging"] = quest.Challenging,
        ["related_character_group_id"] = quest.RelatedCharacterGroupId,
        ["created_at"] = s_since,
        ["updated_at"] = s_since,
    };

    /// <summary>
    /// Id arrays become lists of boxed values, the form lists take throughout these trees. The
    /// amount 1 in "first_clear_content_map" has to match the single item SessionEngine.Result
    /// grants on a first clear, or the stage would announce another reward than it pays.
    /// </summary>
    public static OrderedDictionary<string, object?> Stage(QuestStageDef stage) => new()
    {
        ["id"] = stage.Id,
        ["quest_id"] = stage.QuestId,
        ["name"] = stage.Name,
        ["cost"] = stage.Cost,
        ["published_at"] = s_since,
        ["previous_stage_id"] = stage.PreviousStageId,
        ["turn_count"] = stage.TurnCount,
        ["character_ids"] = stage.CharacterIds.Select(i => (object?)i).ToList(),
        ["opening_character_rate_map"] = new OrderedDictionary<string, object?>(),
        ["character_id_dress_map"] = new OrderedDictionary<string, object?>(),
        ["location_ids"] = stage.LocationIds.Select(i => (object?)i).ToList(),
        ["bp_increment_probability"] = 0.1,
        ["impression_pt"] = 0,
        ["user_exp"] = stage.UserExp,
        ["card_exp"] = stage.CardExp,
        ["love_pt"] = stage.LovePt,
        ["event_chapter_id"] = stage.EventChapterId,
        ["tension_up_rate"] = 1.0,
        ["guts_up_rate"] = 1.0,
        ["mission_encounter_rate"] = 0.3,
        ["fixed_mission_encounter_interval_turn_count"] = 0,
        ["continuable"] = true,
        ["first_clear_content_map"] = new OrderedDictionary<string, object?> { ["item_id"] = stage.FirstClearItemId, ["amount"] = 1 },
        ["before_story_id"] = 0,
        ["related_chapter_id"] = 0,
        ["short_description"] = stage.ShortDescription,
        ["description"] = stage.Description,
        ["image_asset_code"] = stage.Id,
        ["created_at"] = s_since,
        ["updated_at"] = s_since,
    };

    public static OrderedDictionary<string, object?> Location(QuestPlace place) => new()
    {
        ["id"] = place.Id,
        ["name"] = place.Name,
        ["background_id"] = place.BackgroundId,
        ["time_range"] = place.TimeRange,
        ["created_at"] = s_since,
        ["updated_at"] = s_since,
    };

    /// <summary>
    /// The threshold goes out for each task type, also for type 1, where the catalog sets 0 because
    /// clearing the stage is enough. The one reward is wrapped in a list because the field holds
    /// several contents.
    /// </summary>
    public static OrderedDictionary<string, object?> Task(QuestTaskDef task) => new()
    {
        ["id"] = task.Id,
        ["stage_id"] = task.StageId,
        ["type_id"] = task.TypeId,
        ["condition_map"] = new OrderedDictionary<string, object?> { ["value"] = task.Threshold },
        ["content_maps"] = new List<object?> { new OrderedDictionary<string, object?> { ["item_id"] = task.RewardItemId, ["amount"] = task.RewardAmount } },
        ["created_at"] = s_since,
        ["updated_at"] = s_since,
    };

    /// <summary>
    /// The reward text joins name and amount, so two of an item read as its name followed by "×2".
    /// The caller decides "cleared", since the task definition knows nothing of the player.
    /// </summary>
    public static OrderedDictionary<string, object?> ViewTask(ApiContext c, QuestTaskDef task, bool cleared) => new()
    {
        ["task"] = Task(task),
        ["description"] = task.Description,
        ["content_description"] = ItemName(c, task.RewardItemId) + "×" + QuestCatalog.Id(task.RewardAmount),
        ["image_asset"] = ItemPicture(task.RewardItemId),
        ["cleared"] = cleared,
    };

    /// <summary>
    /// A mission stores a place id, while the client gets that place's background and time of day.
    /// Mission 10011 of stage 1001 is at place 1, which gives background 1 and time range 2; the
    /// same two values stand in when the place is not in the catalog.
    /// </summary>
    public static OrderedDictionary<string, object?> Mission(QuestMissionDef mission)
    {
        var place = QuestCatalog.Place(mission.LocationId);
        return new()
        {
            ["id"] = mission.Id,
            ["name"] = mission.Name,
            ["character_id"] = mission.CharacterId,
            ["dress"] = "default",
            ["background_id"] = place?.BackgroundId ?? 1,
            ["time_range"] = place?.TimeRange ?? 2,
            ["display_card_id"] = 0,
            ["display_card_evolved"] = false,
            ["display_message"] = mission.Message,
            ["hp"] = mission.Hp,
            ["type_id"] = mission.TypeId,
            ["deck_type_id"] = mission.DeckTypeId,
            ["stage_id"] = mission.StageId,
            ["raid_mission_id"] = 0,
            ["created_at"] = s_since,
            ["updated_at"] = s_since,
        };
    }

    /// <summary>
    /// The mission keeps its full HP and the damage of earlier attempts travels beside it, so 440
    /// HP with 300 done leaves 140. Background and time range are text at this level but numbers
    /// inside the nested mission.
    /// </summary>
    public static OrderedDictionary<string, object?> BattleMission(ApiContext c, QuestMissionDef mission, int previousDamage)
    {
        var place = QuestCatalog.Place(mission.LocationId);
        return new()
        {
            ["mission"] = Mission(mission),
            ["previous_damage"] = previousDamage,
            ["background_id"] = QuestCatalog.Id(place?.BackgroundId ?? 1),
            ["time_range"] = QuestCatalog.Id(place?.TimeRange ?? 2),
            // The battle's music: the last mission's own, the random missions' for the others.
            ["bgm_asset"] = new OrderedDictionary<string, object?> { ["code"] = "sound/bgm/" + (mission.TypeId == 1 ? "mission_last" : "mission_random") + ".wav.respack" },
            ["character_name"] = CharacterName(c, mission.CharacterId),
        };
    }

    /// <summary>
    /// Gives null for an id the master data does not hold, so callers have to handle a missing
    /// student.
    /// </summary>
    public static OrderedDictionary<string, object?>? Character(ApiContext c, int id) => c.Master.Characters.GetValueOrDefault(id)?.Copy();

    /// <summary>
    /// Takes "first_name" when it is filled, otherwise the last space-separated word of "name"; a
    /// name without a space is used whole. An unknown id gives an empty string.
    /// </summary>
    public static string CharacterName(ApiContext c, int id) =>
        c.Master.Characters.GetValueOrDefault(id) is { } ch ? (ch.Text("first_name") is { Length: > 0 } first ? first : (ch.Text("name") ?? "").Split(' ')[^1]) : "";

    /// <summary>
    /// An item missing from the master data, or one without a name, gets a generic word, so reward
    /// texts can still be built.
    /// </summary>
    public static string ItemName(ApiContext c, int itemId) => c.Master.Items.GetValueOrDefault(itemId)?.Text("name") ?? "アイテム";

    public static OrderedDictionary<string, object?> ItemPicture(int itemId) => Asset("web:res/images/item/frame/content/" + QuestCatalog.Id(itemId) + ".jpg");

    public static OrderedDictionary<string, object?> Content(ApiContext c, int itemId, int amount) => new()
    {
        ["image_asset"] = ItemPicture(itemId),
        ["display_name"] = ItemName(c, itemId),
        ["amount_with_suffix"] = "×" + QuestCatalog.Id(amount),
        ["description"] = c.Master.Items.GetValueOrDefault(itemId)?.Text("description") ?? "",
    };

    /// <summary>
    /// The gauges change names on the way out: reputation is "luck" and guts is "stamina". Tension
    /// and guts are sent as floating-point numbers here, while Status sends the same two as
    /// integers, so the two methods are not interchangeable.
    /// </summary>
    public static OrderedDictionary<string, object?> Session(ApiContext c, QuestSession s) => new()
    {
        ["user_id"] = c.Account.PublicId,
        ["stage_id"] = s.StageId,
        ["deck_id"] = s.DeckId,
        ["tension"] = (double)s.Tension,
        ["luck"] = s.Reputation,
        ["stamina"] = (double)s.Guts,
        ["favorite_character_id"] = 0,
        ["current_location_id"] = s.CurrentLocationId,
        ["elapsed_turn_count"] = s.ElapsedTurns,
        ["finished"] = s.Finished,
        ["character_score_map"] = IntMap(s.CharacterScores),
        ["location_count_map"] = new OrderedDictionary<string, object?>(),
        ["character_event_count_map"] = new OrderedDictionary<string, object?>(),
        ["touch_event_count_map"] = new OrderedDictionary<string, object?>(),
        ["character_location_map"] = IntMap(s.CharacterLocations),
        ["mission_defeated_count_map"] = new OrderedDictionary<string, object?>(),
        ["extended_turn_count"] = 0,
        ["character_love_pt_map"] = IntMap(s.CharacterLovePt),
        ["random_mission_encountered_turn"] = 0,
        ["item_ids"] = s.FoundItemIds.Select(i => (object?)i).ToList(),
        ["updated_at"] = c.Now,
        ["created_at"] = s.CreatedAt,
    };

    /// <summary>The status the header shows once a step is over.</summary>
    public static OrderedDictionary<string, object?> Status(QuestSession s) => new()
    {
        ["luck"] = s.Reputation,
        ["tension"] = s.Tension,
        ["stamina"] = s.Guts,
        ["item_ids"] = s.FoundItemIds.Select(i => (object?)i).ToList(),
        ["item_image_assets"] = s.FoundItemIds.Select(i => (object?)ItemPicture(i)).ToList(),
        ["collection_amount_text"] = "",
        ["collection_asset"] = null,
    };

    /// <summary>
    /// Keys become culture-invariant text in ascending numeric order, so {3: 20, 1: 12} gives "1":
    /// 12, then "3": 20. The result is a new map, so a step built from it keeps its values when the
    /// session's dictionary is cleared or changed later.
    /// </summary>
    public static OrderedDictionary<string, object?> IntMap(Dictionary<int, int> map)
    {
        var result = new OrderedDictionary<string, object?>();
        foreach (var (k, v) in map.OrderBy(p => p.Key))
            result[QuestCatalog.Id(k)] = v;
        return result;
    }

    /// <summary>
    /// "card_ids" lists the deck's ids as stored, while "view_cards" drops ids for which no owned
    /// card is found. The second list can therefore be shorter, and positions in the two need not
    /// match.
    /// </summary>
    public static OrderedDictionary<string, object?> ViewDeck(ApiContext c, Deck deck) => new()
    {
        ["user_deck"] = new OrderedDictionary<string, object?>
        {
            ["user_id"] = c.Account.PublicId,
            ["deck_id"] = deck.DeckId,
            ["name"] = deck.Name,
            ["card_ids"] = deck.CardIds.Select(i => (object?)i).ToList(),
            ["updated_at"] = deck.UpdatedAt,
            ["created_at"] = deck.CreatedAt,
        },
        ["synchronize_skill_name"] = "",
        ["synchronize_character_ids"] = new List<object?>(),
        ["view_cards"] = deck.CardIds.Select(id => OwnedCards.Find(c, id)).OfType<OwnedCard>().Select(o => (object?)CardWire.ViewCardBattle(c, o)).ToList(),
    };
}
