/*
 * Answers the quest requests by writing into the request's answer, or by throwing a refusal. A
 * player goes from the index to a stage, then a deck, and then creates a session. Create, Resume
 * and Update each wrap a QuestSession in a SessionEngine and hand it to Respond, which stores or
 * deletes the session and writes the full answer. The stored session decides what may be called:
 * Create refuses while one exists, while Resume, Update and Retire refuse without one. OpenStage
 * guards the requests that name a stage, and the debug routes steer or sample the same engine.
 */
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Quests;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The quest index, the stage and deck choice, and the session requests. AP is spent when a session is created and
/// the deck is locked until the session ends; while one is open the index sends the player back to it.
/// </summary>
public sealed class QuestPlay : IApiFeature
{
    public const string QuestScreen = ClientScreens.Quest;

    /// <summary>The status that names a screen to open instead of the one asked for.</summary>
    public const int RedirectStatus = 2000;

    public void Register(ApiRoutes routes)
    {
        routes.Add("quests", Index);
        routes.Add("quests/get_select_stage", SelectStage);
        routes.Add("quests/get_select_deck", SelectDeck);
        routes.Add("quests/get_tension_rewards", TensionRewards);
        routes.Add("quests/create_session", Create);
        routes.Add("quests/resume_session", Resume);
        routes.Add("quests/update_session", Update);
        routes.Add("quests/retire_session", Retire);
        // The developers' switch for the failure screen: the player's next last mission is lost at its first attempt.
        routes.Add("debug/quests/fail_next_last_mission", c =>
            SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_quest_failures (user_id) VALUES ($u) ON CONFLICT DO NOTHING", ("$u", c.Account.Id)));
        // The developers' course switch: every later session of the player is drawn from this seed, so that the same
        // choices meet the same events; a negative seed goes back to a new draw for each session.
        routes.Add("debug/quests/seed", c =>
        {
            // Zero is a valid fixed seed, as only negative values remove the row. The row is read
            // when a session is created, so changing it does not reseed a session already open.
            var seed = c.Int("seed");
            if (seed < 0)
                SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM user_quest_seeds WHERE user_id = $u", ("$u", c.Account.Id));
            else
                SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_quest_seeds (user_id, seed) VALUES ($u, $s) ON CONFLICT DO UPDATE SET seed = $s",
                    ("$u", c.Account.Id), ("$s", seed));
        });
        // The developers' event sample: every student's choice event and touch event, played alone.
        routes.Add("debug/quests/character_events", c => c.Answer["quest_character_events"] = DebugEvents(c, "の相談"));
        routes.Add("debug/quests/touch_events", c => c.Answer["quest_touch_events"] = DebugEvents(c, "とふれあい"));
        routes.Add("debug/quests/start_character_event", c => DebugEvent(c, c.Int("character_event_id"), touch: false, null));
        // The start routes pass a null answer and the update routes the player's choice, so
        // DebugEvent serves both halves. Nothing is kept between the two calls, so the update has
        // to send the event id again.
        routes.Add("debug/quests/update_character_event", c => DebugEvent(c, c.Int("character_event_id"), touch: false, c.Text("selection_key")));
        routes.Add("debug/quests/start_touch_event", c => DebugEvent(c, c.Int("touch_event_id"), touch: true, null));
        routes.Add("debug/quests/update_touch_event", c => DebugEvent(c, c.Int("touch_event_id"), touch: true, c.Text("touched_part")));
    }

    /// <summary>One event per student of the quests, by the student's id.</summary>
    static OrderedDictionary<string, object?> DebugEvents(ApiContext c, string suffix)
    {
        var events = new OrderedDictionary<string, object?>();
        // A student may belong to several stages, so the ids are made distinct before they are
        // sorted. A name that is null or empty is replaced by "生徒" and the id, so that no label
        // consists of the suffix alone.
        foreach (var id in QuestCatalog.Stages.SelectMany(s => s.CharacterIds).Distinct().Order())
            events[QuestCatalog.Id(id)] = (QuestWire.CharacterName(c, id) is { Length: > 0 } name ? name : "生徒" + QuestCatalog.Id(id)) + suffix;
        return events;
    }

    /// <summary>An event played on the first stage without a session: nothing of it is kept, and its answer ends it.</summary>
    static void DebugEvent(ApiContext c, int characterId, bool touch, string? answer)
    {
        // Accepts the same ids that DebugEvents lists: students in the cast of at least one stage.
        if (!QuestCatalog.Stages.Any(s => s.CharacterIds.Contains(characterId)))
            throw ApiContext.Refuse("イベントが見つかりません");
        var stage = QuestCatalog.Stages[0];
        // This session lives in memory only, with no deck or seed set. Because Respond is called
        // with keep false, it neither saves this one nor deletes a real session the player may
        // have open.
        var engine = new SessionEngine(c, new QuestSession { StageId = stage.Id, CreatedAt = c.Now });
        engine.SingleEvent(characterId, touch, answer);
        Respond(c, engine, keep: false);
    }

    /// <summary>Whether the switch above is set for the player; it is used up by the answer.</summary>
    public static bool TakeLastMissionFailure(ApiContext c) =>
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM user_quest_failures WHERE user_id = $u", ("$u", c.Account.Id)) > 0;

    /// <summary>The seed the developers fixed for the player's sessions, if any.</summary>
    static int? FixedSeed(ApiContext c) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT seed FROM user_quest_seeds WHERE user_id = $u", ("$u", c.Account.Id)) is long seed
            ? (int)seed : null;

    /// <summary>
    /// Finds a stage the player may enter: it must be in the catalogue, have a status above 0 and
    /// belong to a quest offered now. All three failures give the same refusal. Create calls this
    /// again instead of relying on the earlier screens, since an event may have ended in between.
    /// The quest lookup assumes that each stage's QuestId exists in the catalogue.
    /// </summary>
    static QuestStageDef OpenStage(ApiContext c, int stageId) =>
        QuestCatalog.Stage(stageId) is { } stage && ClearedStages.Status(c, stage) > 0 && Offered(c, QuestCatalog.Quest(stage.QuestId)!)
            ? stage : throw ApiContext.Refuse("このステージはまだ選べません");

    /// <summary>Every main and challenge quest; an event's quest while its event runs as the player's current one and the player may join events.</summary>
    static bool Offered(ApiContext c, QuestDef quest) =>
        quest.EventId == 0 || (EventQuests.Running(c) is { } e && e.Id == quest.EventId);

    static void Index(ApiContext c)
    {
        if (QuestSession.Load(c) is not null)
        {
            // The redirect is a normal answer, not a refusal, and it returns before any of the
            // lists below are built.
            c.Answer["app_status_code"] = RedirectStatus;
            c.Answer["app_message"] = "進行中のクエストがあります";
            c.Answer["app_controller_name"] = QuestScreen;
            c.Answer["app_controller_params"] = new OrderedDictionary<string, object?>();
            return;
        }
        var statuses = new OrderedDictionary<string, object?>();
        foreach (var quest in QuestCatalog.Quests)
        {
            var stages = QuestCatalog.StagesOf(quest.Id).Select(s => ClearedStages.Status(c, s)).ToList();
            // The tests run from strictest to loosest, so their order matters: stages at 3 and 3
            // give 3, stages at 3 and 2 give 2, and stages at 2 and 1 give 1. A quest without
            // stages gets 3, because All holds for an empty list. The map covers every quest in
            // the catalogue, also those left out of the lists below.
            statuses[QuestCatalog.Id(quest.Id)] = stages.All(s => s == 3) ? 3 : stages.All(s => s >= 2) ? 2 : stages.Any(s => s == 1) ? 1 : 0;
        }
        // In the first-run tutorial the guide points at the first row: only the first quest is offered then.
        var offered = TutorialRoad.InTutorial(c) ? QuestCatalog.Quests.Take(1) : QuestCatalog.Quests;
        c.Answer["main_quests"] = offered.Where(q => !q.Challenging && q.EventId == 0).Select(q => (object?)QuestWire.Quest(c, q)).ToList();
        c.Answer["challenge_quests"] = offered.Where(q => q.Challenging && q.EventId == 0).Select(q => (object?)QuestWire.Quest(c, q)).ToList();
        // A quest with an event id appears only in this list, even when it is marked as
        // challenging, because the two lists above require an event id of 0.
        c.Answer["event_quests"] = offered.Where(q => q.EventId > 0 && Offered(c, q)).Select(q => (object?)QuestWire.Quest(c, q)).ToList();
        // The tutorial's cut to the first quest is not applied here: stages are filtered by status
        // and by the running event alone.
        c.Answer["stages"] = QuestCatalog.Stages.Where(s => ClearedStages.Status(c, s) > 0 && Offered(c, QuestCatalog.Quest(s.QuestId)!))
            .Select(s => (object?)QuestWire.Stage(s)).ToList();
        c.Answer["quest_id_cleared_status_map"] = statuses;
        c.Answer["last_started_quest_stage_id"] = LastStarted(c);
        // The running event, once the player may join events.
        c.Answer["current_event"] = EventTop.Joinable(c) ? EventTop.EventWire(EventTop.Current(c), c.Now) : null;
        c.Answer["cleared_social_achievements"] = new List<object?>();
        c.Answer["next_unpublished_stage_id"] = 0;
    }

    /// <summary>
    /// Gives 0 when the player has never created a session. Create writes the row and Retire leaves
    /// it, so the value outlives the session.
    /// </summary>
    static int LastStarted(ApiContext c) =>
        Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT stage_id FROM user_quest_last WHERE user_id = $u", ("$u", c.Account.Id)) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Refuses only an unknown quest. A stage that is not open yet is shown with its status of 0,
    /// and OpenStage does the refusing once the player picks it.
    /// </summary>
    static void SelectStage(ApiContext c)
    {
        var quest = QuestCatalog.Quest(c.Int("quest_id")) ?? throw ApiContext.Refuse("クエストが見つかりません");
        var stages = QuestCatalog.StagesOf(quest.Id).ToList();
        var statuses = new OrderedDictionary<string, object?>();
        var chapters = new OrderedDictionary<string, object?>();
        foreach (var stage in stages)
        {
            statuses[QuestCatalog.Id(stage.Id)] = QuestCatalog.Id(ClearedStages.Status(c, stage));
            chapters[QuestCatalog.Id(stage.Id)] = "";
        }
        var cleared = stages.Where(s => ClearedStages.Has(c, s.Id)).ToList();
        var tasks = stages.SelectMany(QuestCatalog.Tasks).ToList();
        // Completed tasks are summed over all the quest's stages, not just those in the cleared
        // list, to match the total in tasks.
        var done = stages.Sum(s => ClearedStages.Tasks(c, s.Id).Count);
        // The rows carry the account's PublicId, whereas the tables used here are keyed by
        // Account.Id.
        c.Answer["cleared_quest_stages"] = cleared.Select(s => (object?)new OrderedDictionary<string, object?>
        {
            ["user_id"] = c.Account.PublicId,
            ["quest_stage_id"] = s.Id,
            ["completed_task_ids"] = ClearedStages.Tasks(c, s.Id).Select(i => (object?)i).ToList(),
            ["defeated_mission_ids"] = new List<object?>(),
            ["updated_at"] = c.Now,
            ["created_at"] = c.Now,
        }).ToList();
        c.Answer["stage_id_cleared_status_map"] = statuses;
        c.Answer["stage_id_related_chapter_text_map"] = chapters;
        // A student shared by several stages is sent once, and ids for which no character is found
        // are dropped, so the list can be shorter than the cast.
        c.Answer["characters"] = stages.SelectMany(s => s.CharacterIds).Distinct().Select(id => (object?)QuestWire.Character(c, id)).Where(ch => ch is not null).ToList();
        c.Answer["tasks"] = tasks.Select(t => (object?)QuestWire.Task(t)).ToList();
        // Progress is a fraction from 0 to 1: two cleared stages out of five give 0.4. The zero
        // check is needed because 0 divided by 0 as doubles yields NaN, not an exception.
        c.Answer["stages_progress"] = stages.Count == 0 ? 0.0 : (double)cleared.Count / stages.Count;
        c.Answer["tasks_progress"] = tasks.Count == 0 ? 0.0 : (double)done / tasks.Count;
        // An event's quest shows the player's standing in its event.
        var standing = quest.EventId > 0 ? EventQuests.Standing(c, quest.EventId) : default;
        // The standing keys are written for every quest. For one without an event they hold the
        // default values, so the client finds the same keys in both cases.
        c.Answer["event_ranking"] = standing.Rank;
        c.Answer["event_pt"] = standing.Score;
        c.Answer["event_joinable"] = EventTop.Joinable(c);
        c.Answer["event_ranking_phase_id"] = standing.Phase;
    }

    static void SelectDeck(ApiContext c)
    {
        var stage = OpenStage(c, c.Int("stage_id"));
        var done = ClearedStages.Tasks(c, stage.Id);
        var missions = QuestCatalog.Missions(stage);
        c.Answer["view_tasks"] = QuestCatalog.Tasks(stage).Select(t => (object?)QuestWire.ViewTask(c, t, done.Contains(t.Id))).ToList();
        c.Answer["view_decks"] = Decks.All(c).Select(d => (object?)QuestWire.ViewDeck(c, d)).ToList();
        // The order of the mission list carries meaning: its final entry is the last mission and
        // the rest are the random ones. With five missions, the first four go here and the fifth
        // becomes last_mission. An empty list would make the index below throw.
        c.Answer["random_missions"] = missions.Take(missions.Count - 1).Select(m => (object?)QuestWire.Mission(m)).ToList();
        c.Answer["last_mission"] = QuestWire.Mission(missions[^1]);
        c.Answer["event_active_mission_exists"] = false;
    }

    static void TensionRewards(ApiContext c)
    {
        var stage = OpenStage(c, c.Int("stage_id"));
        // The bands are the same for each stage; only the item differs, being the stage's
        // first-clear item in the band's amount.
        c.Answer["view_quest_tension_rewards"] = QuestCatalog.TensionBands.Select(b => (object?)new OrderedDictionary<string, object?>
        {
            ["range_id"] = b.Id,
            ["range_min"] = b.Min,
            ["range_max"] = b.Max,
            ["view_contents"] = new List<object?> { QuestWire.Content(c, stage.FirstClearItemId, b.Amount) },
        }).ToList();
        c.Answer["drop_items"] = new List<object?> { QuestWire.Content(c, 101, 1), QuestWire.Content(c, 111, 1) };
        c.Answer["tension_reward_info_text"] = "クリア時のテンションが高いほど、もらえる報酬が増えます";
        c.Answer["drop_item_info_text"] = "クエスト中に見つけたアイテムは、クリアすると持ち帰れます";
    }

    /// <summary>
    /// All refusals come before the first change, so a refused request spends no AP and locks no
    /// deck. Keep any new check above the AP deduction.
    /// </summary>
    static void Create(ApiContext c)
    {
        if (QuestSession.Load(c) is not null)
            throw ApiContext.Refuse("進行中のクエストがあります");
        var stage = OpenStage(c, c.Int("stage_id"));
        var deck = Decks.Get(c, c.Int("deck_id"));
        if (deck.CardIds.Count != CardRules.DeckSlots)
            throw ApiContext.Refuse($"デッキには{CardRules.DeckSlots}枚のカードを編成してください");
        if (c.Account.St < stage.Cost)
            throw ApiContext.Refuse("APが足りません");
        c.Account.St -= stage.Cost;
        c.Changed();
        // The lock is stored with the deck, apart from the session, so the two must be changed
        // together; Retire clears it before deleting the session.
        deck.InQuest = true;
        Decks.Save(c, deck);
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_quest_last (user_id, stage_id) VALUES ($u, $s) ON CONFLICT DO UPDATE SET stage_id = $s",
            ("$u", c.Account.Id), ("$s", stage.Id));
        // A drawn seed lies between 0 and int.MaxValue - 1, so it is never negative, just like a
        // fixed one.
        var session = new QuestSession
        {
            StageId = stage.Id,
            DeckId = deck.DeckId,
            Seed = FixedSeed(c) ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue),
            CreatedAt = c.Now,
        };
        Achievements.Count(c, "quest");
        var engine = new SessionEngine(c, session);
        // Begin must run before Respond, which sends the engine's steps and stores the new
        // session; Create does not save it itself.
        engine.Begin();
        Respond(c, engine);
    }

    static QuestSession Open(ApiContext c) => QuestSession.Load(c) ?? throw ApiContext.Refuse("進行中のクエストはありません");

    internal static void Resume(ApiContext c)
    {
        var engine = new SessionEngine(c, Open(c));
        // Resuming repeats the steps of the last answer without advancing the session. They are
        // copied into the new engine because Respond stores the engine's steps as LastSteps again;
        // without the copy, the saved steps would be overwritten and a second resume could not
        // show them.
        engine.Steps.AddRange(engine.Session.LastSteps);
        Respond(c, engine);
    }

    internal static void Update(ApiContext c)
    {
        var engine = new SessionEngine(c, Open(c));
        // The engine receives two lookups, one telling whether a key was sent and one giving its
        // value, so it can tell a missing parameter from an empty one. A key x is read from the
        // form field quest_parameters[x].
        engine.Answer(key => c.Params.Has("quest_parameters[" + key + "]"), key => c.Params.Value("quest_parameters[" + key + "]"));
        Respond(c, engine);
    }

    /// <summary>
    /// The session is loaded first because it names the deck to unlock. The AP spent at creation is
    /// not given back.
    /// </summary>
    static void Retire(ApiContext c)
    {
        var session = Open(c);
        var deck = Decks.Get(c, session.DeckId);
        deck.InQuest = false;
        Decks.Save(c, deck);
        QuestSession.Delete(c);
    }

    /// <summary>The session answer: the quest, its stage, tasks, places and cast first, then the steps and the session.</summary>
    internal static void Respond(ApiContext c, SessionEngine engine, bool keep = true)
    {
        var s = engine.Session;
        var stage = engine.Stage;
        var quest = QuestCatalog.Quest(stage.QuestId)!;
        // A finished session is deleted before the answer is built, which works because everything
        // below reads the copy in memory. A later Resume or Update is then refused.
        if (keep && s.Finished)
            QuestSession.Delete(c);
        else if (keep)
        {
            // The steps must be set before the save, or Resume would replay those of an earlier
            // answer.
            s.LastSteps = engine.Steps;
            s.Save(c);
        }
        var done = ClearedStages.Tasks(c, stage.Id);
        c.Answer["quest"] = QuestWire.Quest(c, quest);
        c.Answer["stage"] = QuestWire.Stage(stage);
        c.Answer["tasks"] = QuestCatalog.Tasks(stage).Select(t => (object?)QuestWire.ViewTask(c, t, done.Contains(t.Id))).ToList();
        c.Answer["characters"] = stage.CharacterIds.Select(id => (object?)QuestWire.Character(c, id)).Where(ch => ch is not null).ToList();
        // Place ids the catalogue does not know come back as null, and OfType drops them.
        c.Answer["locations"] = stage.LocationIds.Select(QuestCatalog.Place).OfType<QuestPlace>().Select(p => (object?)QuestWire.Location(p)).ToList();
        c.Answer["structures"] = engine.Steps;
        c.Answer["finished"] = s.Finished;
        c.Answer["session"] = QuestWire.Session(c, s);
        // One turn is taken off besides the elapsed ones: with 10 turns and 3 elapsed, 6 remain.
        // At 10 elapsed the sum is -1, which Max raises to 0.
        c.Answer["remaining_turn_count"] = Math.Max(0, stage.TurnCount - s.ElapsedTurns - 1);
        c.Answer["max_stamina"] = QuestSession.MaxGauge;
        c.Answer["max_tension"] = QuestSession.MaxGauge;
        c.Answer["max_character_score"] = QuestWire.MaxCharacterScore;
    }
}
