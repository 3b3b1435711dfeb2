/*
 * Drives a sandbox server over HTTP and checks the JSON answers of its quest endpoints. xUnit
 * builds a new instance for each test, so InitializeAsync gives each one its own temporary
 * directory, key, server and database, and DisposeAsync removes them. Ok and Refused check the
 * status code of a request. Longer runs go through Play, which validates an answer with
 * AssertSound, asks ChoiceFor to answer its closing step and posts that with Update until the
 * session stops. To pin down chance, tests edit the database through Sql or fix the seed.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>Quest sessions over the wire: the index, departure, the server-driven steps, missions, retries and resuming.</summary>
public sealed class QuestApiTests : IAsyncLifetime
{
    /// <summary>
    /// KindOf cuts this prefix off by its length alone, so the step types it reads have to start
    /// with it.
    /// </summary>
    const string Kind = "Sorvell.Structures.Quests.";
    const string Param = "quest_parameters";

    /// <summary>The kinds after which the server waits for the player's choice.</summary>
    static readonly string[] s_waiting = ["BeforeSelectLocation", "BeforeSelectAction", "BeforeMission", "BeforeConfirmRiskyEvent", "CharacterEvent", "AfterLastMission"];

    /// <summary>
    /// The random suffix keeps tests that run side by side from sharing a database, key file or
    /// log.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "sorvell-quests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The same key and IV go into the server's key file and into the client, so both sides must be
    /// given these exact bytes.
    /// </summary>
    readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    readonly byte[] _iv = RandomNumberGenerator.GetBytes(16);
    readonly HttpClient _http = new();
    SandboxServer _server = null!;
    TestClient _client = null!;

    string Pack => Path.Combine(_root, "pack");

    public async Task InitializeAsync()
    {
        // The pack has to be written first: no other step before the key file can create the root
        // directory, and File.WriteAllText fails when its directory is missing.
        TestPack.Write(Pack);
        File.WriteAllText(Path.Combine(_root, "deploy.key"), Convert.ToBase64String(_key) + "\n" + Convert.ToBase64String(_iv) + "\n");
        await Start();
        _client = new TestClient(_http, _server.BaseUrl, _key, _iv);
        await _client.Start();
    }

    /// <summary>
    /// Can be called again after the server is disposed: the data directory and key file stay the
    /// same, so a second server finds the accounts and sessions of the first. The log lines
    /// collected here are what Ok shows when a request fails.
    /// </summary>
    async Task Start() => _server = await SandboxServer.StartAsync(new SandboxOptions
    {
        PackDir = Pack,
        DataDir = Path.Combine(_root, "data"),
        KeyFile = Path.Combine(_root, "deploy.key"),
        Online = true,
        Log = line => File.AppendAllText(Path.Combine(_root, "log.txt"), line + "\n"),
    });

    /// <summary>
    /// Changes the server's own database while the server is running, to set up a state that play
    /// would reach slowly or only by chance. Statements without a WHERE clause touch all rows,
    /// which is fine only because each test has a database to itself.
    /// </summary>
    void Sql(string sql)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(_root, "data", "accounts.db"));
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public async Task DisposeAsync()
    {
        // The order matters. The server stops first so that it no longer uses the files, then the
        // SQLite pools are emptied because a pooled connection keeps the database file open, and
        // only then can the directory be deleted on systems that lock open files.
        await _server.DisposeAsync();
        _http.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The tests meet three values: 0 for success, 1 for a refusal with a message, and 2000 when
    /// the client is sent to another controller.
    /// </summary>
    static int Status(JsonObject answer) => answer["app_status_code"]!.GetValue<int>();

    internal static string KindOf(JsonNode? step) => step!["type"]!.GetValue<string>()[Kind.Length..];

    static JsonArray Steps(JsonObject answer) => answer["structures"]!.AsArray();

    /// <summary>
    /// Awaits the request and hands the answer on only when its status is 0. A failure prints the
    /// server's message followed by the whole log, if one has been written.
    /// </summary>
    async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(Status(answer) == 0, answer["app_message"] + (File.Exists(Path.Combine(_root, "log.txt")) ? File.ReadAllText(Path.Combine(_root, "log.txt")) : ""));
        return answer;
    }

    /// <summary>
    /// Demands status 1 exactly, so neither a success nor the 2000 redirect passes. The message
    /// needs only to contain the given fragment, which tells one reason for refusal from another.
    /// </summary>
    async Task Refused(Task<JsonObject> request, string message)
    {
        var answer = await request;
        Assert.Equal(1, Status(answer));
        Assert.Contains(message, answer["app_message"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Wraps each key in the parameter name, so location_id is posted as
    /// quest_parameters[location_id]. Called with no pairs it is a plain advance without a choice.
    /// A null value is how the tests say no: a null retry gives up, a null execute tries to decline
    /// a mission.
    /// </summary>
    Task<JsonObject> Update(params (string Key, object? Value)[] choice) =>
        _client.Post("quests/update_session", [.. choice.Select(p => (Param + "[" + p.Key + "]", p.Value))]);

    /// <summary>
    /// Reads the cards deck 1 holds now. Posting them back changes nothing in the deck, so a
    /// refusal of that update can be put down to the deck being locked.
    /// </summary>
    async Task<string[]> DeckCards() =>
        [.. (await Ok(_client.Get("decks/1")))["view_deck"]!["user_deck"]!["card_ids"]!.AsArray().Select(i => i!.ToString())];

    async Task<JsonObject> Depart(int stageId = 1001, int deckId = 1) =>
        await Ok(_client.Post("quests/create_session", ("stage_id", stageId), ("deck_id", deckId)));

    /// <summary>The choice a player makes at the step the server waits on (the first offer of each).</summary>
    internal static (string Key, object? Value)[] ChoiceFor(JsonNode step, int bpCost)
    {
        // Each kind expects its own parameter name, and the value comes from what the step offers.
        // AfterLastMission also waits but has no case here: Play returns on it, and tests answer
        // it themselves with a retry or a null one.
        switch (KindOf(step))
        {
            case "BeforeSelectLocation": return [("location_id", step["location_ids"]![0]!.GetValue<int>())];
            // The selections are an object keyed by id, so the key is the answer and not the entry
            // under it.
            case "BeforeSelectAction": return [("action_id", step["selections"]!.AsObject().First().Key)];
            case "BeforeConfirmRiskyEvent": return [("selection_id", "1")];
            // The only choice that uses bpCost; the caller has to keep it within the BP the player
            // has.
            case "BeforeMission": return [("execute", "1"), ("cost", bpCost)];
            case "CharacterEvent":
                // The question stands in the last statement of the event. A touch command offers
                // body parts and is answered with touched_part; any other command is taken to
                // offer selections.
                var last = step["statements"]!.AsArray()[^1]!;
                return last["command"]!.GetValue<string>() == "touch"
                    ? [("touched_part", last["parts"]!.AsObject().First().Key)]
                    : [("selection", last["selections"]!.AsObject().First().Key)];
            default: throw new InvalidOperationException("no choice for " + KindOf(step));
        }
    }

    /// <summary>What every session answer must hold, whatever its steps.</summary>
    static void AssertSound(JsonObject answer)
    {
        var steps = Steps(answer);
        var finished = answer["finished"]!.GetValue<bool>();
        Assert.NotEmpty(steps);
        // The ids of the places in this answer; steps that name a place are checked against them.
        var locations = answer["locations"]!.AsArray().Select(l => l!["id"]!.GetValue<int>()).ToHashSet();
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i]!;
            var kind = KindOf(step);
            Assert.NotNull(step["view_session_status"]);
            var status = step["view_session_status"]!;
            Assert.InRange(status["tension"]!.GetValue<int>(), 0, 100);
            Assert.InRange(status["stamina"]!.GetValue<int>(), 0, 100);
            Assert.InRange(status["luck"]!.GetValue<int>(), 0, 5);
            Assert.InRange(status["item_ids"]!.AsArray().Count, 0, 5);
            // A step that waits for the player ends its list; the list of an unfinished answer ends on one.
            if (i < steps.Count - 1)
                Assert.False(s_waiting.Contains(kind), $"{kind} waits but is followed by {KindOf(steps[i + 1])}");
            switch (kind)
            {
                case "BeforeSelectLocation":
                    // A turn offers exactly six places, a number the test for choices outside the
                    // offer also relies on.
                    Assert.Equal(6, step["location_ids"]!.AsArray().Count);
                    Assert.All(step["location_ids"]!.AsArray(), l => Assert.Contains(l!.GetValue<int>(), locations));
                    break;
                case "AfterSelectLocation":
                    Assert.Contains(step["location_id"]!.GetValue<int>(), locations);
                    break;
                case "BeforeMission":
                    // Compares keys in order, so the map must list BP costs 0 to 3 ascending.
                    Assert.Equal(["0", "1", "2", "3"], step["bp_boost_map"]!.AsObject().Select(p => p.Key));
                    Assert.Equal(5, step["view_deck"]!["view_cards"]!.AsArray().Count);
                    break;
                case "MissionAnimation":
                    var result = step["mission_result"]!;
                    Assert.Equal(5, result["cards"]!.AsArray().Count);
                    Assert.Equal(5, result["card_powers"]!.AsArray().Count);
                    Assert.Equal(5, result["skills_executed"]!.AsArray().Count);
                    Assert.Equal(5, result["skill_descriptions"]!.AsArray().Count);
                    Assert.Equal(5, result["card_id_ability_ids_map"]!.AsObject().Count);
                    // The cards' powers must account for the lost HP exactly: going from 440 to
                    // 300 HP, the five powers have to add up to 140.
                    var drop = result["before_hp"]!.GetValue<int>() - result["after_hp"]!.GetValue<int>();
                    Assert.Equal(drop, result["card_powers"]!.AsArray().Sum(p => p!.GetValue<int>()));
                    // The dress map is keyed by character id as text, hence the
                    // culture-independent formatting; each card in the battle needs an entry.
                    foreach (var card in result["cards"]!.AsArray())
                        Assert.NotNull(result["character_dress_map"]![card!["card"]!["character_id"]!.GetValue<int>().ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                    // A key frame may move only the target or one of the puppets numbered 1 to 5.
                    Assert.All(result["key_frames"]!.AsArray(), k => Assert.Contains(k!["puppet"]!.GetValue<string>(), new[] { "target", "1", "2", "3", "4", "5" }));
                    break;
                case "AfterLastMission":
                    Assert.NotNull(step["mission"]);
                    // The list holds the experience at which each level starts. It begins at 0,
                    // and pairing it with itself shifted by one compares neighbours: 0, 10, 30
                    // gives (0, 10) and (10, 30), each of which must rise.
                    var levels = step["card_level_exp_map"]!.AsObject().Select(p => p.Value!.GetValue<int>()).ToList();
                    Assert.Equal(0, levels[0]);
                    Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First < p.Second), "the card levels' experience rises");
                    // A lost mission waits for a retry and has no result yet; every other end carries one.
                    Assert.Equal(finished, step["quest_result"] is not null);
                    break;
            }
        }
        if (!finished)
            Assert.Contains(KindOf(steps[^1]), s_waiting);
    }

    /// <summary>Plays until the session finishes or its last mission is lost; returns the last answer and every kind seen.</summary>
    /// <summary>
    /// Plays until the session finishes or its last mission is lost, spending up to <paramref name="bpCost"/> BP a
    /// mission; before the last mission the session's gauges are set to <paramref name="gaugesAtLast"/> (tension, guts)
    /// when given, so that the deck of the test pack surely wins (100, 100 and 3 BP) or loses (0, 0 and no BP).
    /// </summary>
    async Task<(JsonObject Answer, List<string> Kinds)> Play(JsonObject answer, int bpCost = 0, (int Tension, int Guts)? gaugesAtLast = null, int limit = 200)
    {
        // Collects kinds from all answers examined, including the one passed in and the last, so
        // callers can count steps over the whole session.
        var kinds = new List<string>();
        for (var i = 0; i < limit; i++)
        {
            AssertSound(answer);
            kinds.AddRange(Steps(answer).Select(KindOf));
            var last = Steps(answer)[^1]!;
            // An unfinished answer ending on AfterLastMission is a lost last mission. Play stops
            // there and leaves the session open, so the caller decides between retrying, giving up
            // and retiring.
            if (answer["finished"]!.GetValue<bool>() || KindOf(last) == "AfterLastMission")
                return (answer, kinds);
            // Type 1 marks the last mission. The gauges have to be written before the choice is
            // posted, because that request fights the battle.
            if (gaugesAtLast is { } g && KindOf(last) == "BeforeMission" && last["battle_mission"]!["mission"]!["type_id"]!.GetValue<int>() == 1)
                Sql($"UPDATE user_quest_sessions SET state = json_set(state, '$.Tension', {g.Tension}, '$.Guts', {g.Guts})");
            // The cost is capped by the BP left: asked for 3 with 2 remaining, it sends 2. Without
            // the cap, a long session could ask for more than the player has.
            answer = await Ok(Update(ChoiceFor(last, Math.Min(bpCost, answer["user"]!["bp"]!.GetValue<int>()))));
        }
        // Reached after limit answers without an end, so that a session stuck on one step fails
        // the test instead of looping forever.
        throw new InvalidOperationException("the session did not end");
    }

    [Fact]
    public async Task A_session_spends_AP_locks_the_deck_walks_every_turn_and_ends_on_the_last_mission()
    {
        var before = (await Ok(_client.Get("items")))["user"]!["st"]!.GetValue<int>();
        var answer = await Depart();
        Assert.Equal(before - 10, answer["user"]!["st"]!.GetValue<int>());
        // Departure already counts the first turn: four turns remain after it, which makes five in
        // all.
        Assert.Equal(5, answer["remaining_turn_count"]!.GetValue<int>() + 1);
        Assert.Equal("BeforeSelectLocation", KindOf(Steps(answer)[0]));
        // The cards sent are the ones already in the deck, so only the lock of the open session
        // can cause the refusal.
        await Refused(_client.Post("decks/update_deck_cards", ("deck_id", 1), ("card_ids", await DeckCards())), "クエスト中");
        // Uses deck 2, which the session does not hold, to show that an open session alone blocks
        // a second departure.
        await Refused(_client.Post("quests/create_session", ("stage_id", 1001), ("deck_id", 2)), "進行中");

        var (end, kinds) = await Play(answer, bpCost: 3, gaugesAtLast: (100, 100));
        // One location choice for each of the five turns; a skipped or repeated turn would change
        // the count.
        Assert.Equal(5, kinds.Count(k => k == "BeforeSelectLocation"));
        Assert.Contains("MissionEncounterAnimation", kinds);
        Assert.Contains("MissionAnimation", kinds);
        Assert.True(end["finished"]!.GetValue<bool>());
        Assert.NotNull(Steps(end)[^1]!["quest_result"]);
        // The deck is free again and the index shows the quests instead of sending the player back.
        await Ok(_client.Post("decks/update_deck_cards", ("deck_id", 1), ("card_ids", await DeckCards())));
        var index = await Ok(_client.Get("quests", ("want_cleared_achievement", "1")));
        Assert.Equal(2, index["main_quests"]!.AsArray().Count);
        await Refused(_client.Get("quests/resume_session"), "進行中のクエストはありません");
    }

    [Fact]
    public async Task A_clear_grants_its_rewards_in_one_change_report_and_opens_the_next_stage()
    {
        // Checked before the clear, since otherwise the success at the end would not prove that
        // the clear opened stage 1002.
        await Refused(_client.Get("quests/get_select_deck", ("stage_id", 1002)), "まだ選べません");
        var (end, _) = await Play(await Depart(), bpCost: 3, gaugesAtLast: (100, 100));
        var step = Steps(end)[^1]!;
        Assert.True(step["succeeded"]!.GetValue<bool>());
        var result = step["quest_result"]!;
        Assert.True(result["first_clear"]!.GetValue<bool>());
        // Task ids are built from the stage id: 1001 * 10 + 1 gives 10011, the first task of stage
        // 1001.
        Assert.Contains(1001 * 10 + 1, result["cleared_now_task_ids"]!.AsArray().Select(t => t!.GetValue<int>()));
        var report = result["user_modification"]!;
        Assert.True(report["current_user_total_exp"]!.GetValue<int>() > report["previous_user_total_exp"]!.GetValue<int>());
        Assert.Single(result["tension_reward_contents"]!.AsArray());
        var stages = await Ok(_client.Get("quests/get_select_stage", ("quest_id", 1)));
        // Clear 2, or Complete 3 when all three tasks were done at once.
        Assert.Equal(result["cleared_now_task_ids"]!.AsArray().Count == 3 ? "3" : "2", stages["stage_id_cleared_status_map"]!["1001"]!.GetValue<string>());
        // Stage 1002 has not been played here, so 1 is the status of a stage that may be chosen
        // but is not cleared.
        Assert.Equal("1", stages["stage_id_cleared_status_map"]!["1002"]!.GetValue<string>());
        await Ok(_client.Get("quests/get_select_deck", ("stage_id", 1002)));
    }

    [Fact]
    public async Task A_lost_last_mission_retries_once_charged_and_keeps_its_damage()
    {
        var (end, _) = await Play(await Depart(), bpCost: 0, gaugesAtLast: (0, 0));
        var lost = Steps(end)[^1]!;
        Assert.False(end["finished"]!.GetValue<bool>());
        Assert.False(lost["succeeded"]!.GetValue<bool>());
        var damage = lost["damage"]!.GetValue<int>();
        Assert.True(damage > 0);

        // Emptying the stock of item 301 first makes the two refusals distinct: one names the item
        // but has none of it, the other names no payment at all.
        Sql("UPDATE user_items SET amount = 0 WHERE item_id = 301");
        await Refused(Update(("retry", "1"), ("item_id", 301), ("item_amount", 1)), "アイテムが足りません");
        await Refused(Update(("retry", "1")), "必要です");
        await Ok(_client.Post("debug/lists/add_data", ("item_id", 301)));
        var retried = await Ok(Update(("retry", "1"), ("item_id", 301), ("item_amount", 1)));
        // A retry goes back to the encounter of the same mission and not to a new turn, and then
        // waits for the mission choice again.
        Assert.Equal(["MissionEncounterAnimation", "BeforeMission"], Steps(retried).Select(KindOf));
        Assert.Equal(damage, Steps(retried)[^1]!["battle_mission"]!["previous_damage"]!.GetValue<int>());
        var items = await Ok(_client.Get("items"));
        // Spent means either no row for item 301 or a row with amount 0; both pass.
        Assert.DoesNotContain(items["user_items"]!.AsArray(), i => i!["item_id"]!.GetValue<int>() == 301 && i["amount"]!.GetValue<int>() > 0);
        // The retried mission cannot be refused.
        await Refused(Update(("execute", null), ("cost", 0)), "見送れません");

        var again = await Ok(Update(("execute", "1"), ("cost", 0)));
        AssertSound(again);
        // The mission has 440 HP in full. After a first battle that dealt 120, the retry must
        // begin at 320.
        Assert.Equal(440 - damage, Steps(again)[0]!["mission_result"]!["before_hp"]!.GetValue<int>());
        // A second loss leaves the session open and has to be given up before the next departure.
        // A win has closed it already, and this request would then be refused.
        if (!again["finished"]!.GetValue<bool>())
            await Ok(Update(("retry", null)));
        // Giving up closes the session and frees the deck: the next departure may take it.
        await Ok(_client.Post("quests/create_session", ("stage_id", 1001), ("deck_id", 1)));
    }

    [Fact]
    public async Task An_open_session_survives_a_restart_the_index_sends_the_player_back_and_giving_up_ends_it()
    {
        var answer = await Depart();
        // One choice moves the session past its first step, so the restart has to restore progress
        // and not just a fresh departure.
        answer = await Ok(Update(ChoiceFor(Steps(answer)[^1]!, 0)));
        var waiting = Steps(answer).ToJsonString();

        await _server.DisposeAsync();
        await Start();
        // The new client takes the new server's address but keeps the old id and secret, so it
        // continues as the same player and does not call Start again.
        _client = new TestClient(_http, _server.BaseUrl, _key, _iv) { ClientId = _client.ClientId, Secret = _client.Secret };

        // Sent without Ok because the expected status is 2000, which Ok would reject.
        var index = await _client.Get("quests", ("want_cleared_achievement", "1"));
        Assert.Equal(2000, Status(index));
        Assert.Equal("Sorvell.QuestController", index["app_controller_name"]!.GetValue<string>());
        var resumed = await Ok(_client.Get("quests/resume_session"));
        // Compares the full JSON, so the same steps must come back with the same values and in the
        // same order.
        Assert.Equal(waiting, Steps(resumed).ToJsonString());

        // A plain advance with a choice pending repeats it rather than skipping it.
        var plain = await Ok(Update());
        Assert.Equal(KindOf(Steps(resumed)[^1]), KindOf(Steps(plain)[^1]));
        // The earlier resumed answer can still be played from, because the plain advance left the
        // pending choice as it was.
        var (end, _) = await Play(resumed, gaugesAtLast: (0, 0));
        Assert.False(end["finished"]!.GetValue<bool>());

        // Giving up ends the session with a result, and a clear of nothing.
        var gaveUp = await Ok(Update(("retry", null)));
        AssertSound(gaveUp);
        Assert.True(gaveUp["finished"]!.GetValue<bool>());
        Assert.False(Steps(gaveUp)[^1]!["succeeded"]!.GetValue<bool>());
        Assert.False(Steps(gaveUp)[^1]!["quest_result"]!["first_clear"]!.GetValue<bool>());
        await Refused(_client.Post("quests/retire_session"), "進行中のクエストはありません");

        // Retiring closes a session too: the index answers again and the deck is free.
        await Depart();
        await Ok(_client.Post("quests/retire_session"));
        Assert.Equal(0, Status(await _client.Get("quests", ("want_cleared_achievement", "1"))));
        await Ok(_client.Post("decks/update_deck_cards", ("deck_id", 1), ("card_ids", await DeckCards())));
    }

    [Fact]
    public async Task Choices_outside_the_offer_and_departures_the_rules_forbid_are_refused()
    {
        await Refused(_client.Post("quests/create_session", ("stage_id", 9999), ("deck_id", 1)), "まだ選べません");
        await Refused(_client.Post("quests/create_session", ("stage_id", 1001), ("deck_id", 9)), "デッキが見つかりません");
        await Refused(Update(("location_id", 1)), "進行中のクエストはありません");
        var answer = await Depart();
        var offered = Steps(answer)[^1]!["location_ids"]!.AsArray().Select(l => l!.GetValue<int>()).ToList();
        // Six of the places are offered and eight ids are tried, so at least two remain and First
        // cannot come up empty. With 1 to 6 offered it picks 7.
        var outside = Enumerable.Range(1, 8).First(l => !offered.Contains(l));
        await Refused(Update(("location_id", outside)), "行けません");
        // The parameter belongs to a character event while the session waits for a place, so the
        // kind of answer is wrong here and not just its value.
        await Refused(Update(("selection", "1")), "選択が正しくありません");
        await Ok(_client.Post("quests/retire_session"));

        // AP: a stage costing more than is left is refused and spends nothing.
        var player = (await Ok(_client.Get("items")))["user"]!["st"]!.GetValue<int>();
        // Each departure costs 10 AP and retiring does not return it. Starting with 25, the loop
        // runs twice and leaves 5, too little for the stage.
        for (var spent = 0; player - spent >= 10; spent += 10)
        {
            await Depart();
            await Ok(_client.Post("quests/retire_session"));
        }
        await Refused(_client.Post("quests/create_session", ("stage_id", 1001), ("deck_id", 1)), "APが足りません");
    }

    [Fact]
    public async Task The_event_sample_plays_one_event_alone_and_keeps_no_session()
    {
        foreach (var (kind, list, key, answerKey, answer) in new[]
        {
            ("character", "quest_character_events", "character_event_id", "selection_key", "1"),
            ("touch", "quest_touch_events", "touch_event_id", "touched_part", "head"),
        })
        {
            // Both kinds of event follow the same path and differ only in endpoint, parameter
            // names and answer, which the tuples supply.
            var events = (await Ok(_client.Get("debug/quests/" + kind + "_events")))[list]!.AsObject();
            Assert.Contains("1", events.Select(e => e.Key));
            var shown = await Ok(_client.Get("debug/quests/start_" + kind + "_event", (key, 1)));
            Assert.False(shown["finished"]!.GetValue<bool>());
            var last = Steps(shown)[^1]!["statements"]!.AsArray()[^1]!;
            Assert.Equal(kind == "touch" ? "touch" : "select", last["command"]!.GetValue<string>());
            var ended = await Ok(_client.Get("debug/quests/update_" + kind + "_event", (key, 1), (answerKey, answer)));
            Assert.True(ended["finished"]!.GetValue<bool>());
            Assert.Equal(["RunScript"], Steps(ended).Select(KindOf));
            await Refused(_client.Get("debug/quests/start_" + kind + "_event", (key, 99)), "見つかりません");
        }
        // Starting and answering sample events must leave nothing to resume.
        await Refused(_client.Get("quests/resume_session"), "進行中のクエストはありません");
    }

    [Fact]
    public async Task The_fifth_reputation_opens_three_turns_of_chance_time_with_its_animation()
    {
        var answer = await Depart(stageId: 1001);
        // Sets the count one short of five, so a single liked answer reaches the threshold.
        Sql("UPDATE user_quest_sessions SET state = json_set(state, '$.Reputation', 4)");
        // Takes a place where a character stands, so that going there leads to a character event.
        var place = Steps(answer)[^1]!["character_location_map"]!.AsObject().First().Value!.GetValue<int>();
        var met = Steps(await Ok(Update(("location_id", place))))[^1]!;
        // ChoiceFor serves only to tell a touch from a selection. The value is then fixed to the
        // answer that raises the reputation, not to the first one offered.
        var liked = await Ok(Update(ChoiceFor(met, 0)[0].Key == "touched_part" ? ("touched_part", "head") : ("selection", "1")));
        AssertSound(liked);
        Assert.Equal(["RunScript", "SimpleAnimation", "BeforeSelectLocation"], Steps(liked).Select(KindOf));
        Assert.Equal("quest_chance_time_animation", Steps(liked)[1]!["asset"]!.GetValue<string>());
        Assert.StartsWith("チャンスタイム", Steps(liked)[^1]!["message"]!.GetValue<string>(), StringComparison.Ordinal);
        // The status shows the reputation as luck, so the fifth point appears as 5.
        Assert.Equal(5, Steps(liked)[^1]!["view_session_status"]!["luck"]!.GetValue<int>());

        // Three turns of chance time, then the reputation begins again.
        var next = liked;
        // The meeting used turn one, so chance time covers turns two, three and four. After three
        // rounds the session stands at the choice of turn five, where the message must be gone.
        for (var turn = 0; turn < 3; turn++)
        {
            Assert.StartsWith("チャンスタイム", Steps(next)[^1]!["message"]!.GetValue<string>(), StringComparison.Ordinal);
            next = await Play1Turn(next);
        }
        // The step may carry no message; an empty string then stands in for it.
        Assert.DoesNotContain("チャンスタイム", Steps(next)[^1]!["message"]?.GetValue<string>() ?? "", StringComparison.Ordinal);
        Assert.Equal(0, Steps(next)[^1]!["view_session_status"]!["luck"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_random_missions_battle_carries_the_status_after_its_outcome()
    {
        // On this seed the first place of the first turn holds a random mission.
        await Ok(_client.Post("debug/quests/seed", ("seed", 270)));
        var confirm = Steps(await Ok(Update(ChoiceFor(Steps(await Depart())[^1]!, 0))))[^1]!;
        // Guards the premise: if the seed led elsewhere, the comparisons below would say nothing
        // about missions.
        Assert.Equal("BeforeMission", KindOf(confirm));
        var steps = Steps(await Ok(Update(ChoiceFor(confirm, 0))));
        var battle = steps.Single(s => KindOf(s) == "MissionAnimation")!;
        // The battle step must already carry the status that holds at the end of the answer, and
        // that status must differ from the one shown before the battle.
        Assert.Equal(steps[^1]!["view_session_status"]!.ToJsonString(), battle["view_session_status"]!.ToJsonString());
        Assert.NotEqual(confirm["view_session_status"]!.ToJsonString(), battle["view_session_status"]!.ToJsonString());
    }

    [Fact]
    public async Task A_fixed_seed_draws_the_same_course_for_every_session_until_it_is_let_go()
    {
        // A course: the kinds of its steps and the gauges at its end.
        async Task<string> Course(int? seed)
        {
            // The test plays six sessions at 10 AP each, so AP and BP are refilled every time.
            // This also gives each course the same starting point.
            Sql("UPDATE users SET st = 999, bp = 9");
            // Null sends no seed request and leaves the server's current setting in force, which
            // is how the test shows that a seed outlasts one session.
            if (seed is { } s)
                await Ok(_client.Post("debug/quests/seed", ("seed", s)));
            var (end, kinds) = await Play(await Depart());
            // A lost last mission leaves the session open, and the next departure would be
            // refused.
            if (!end["finished"]!.GetValue<bool>())
                await Ok(_client.Post("quests/retire_session"));
            return string.Join(",", kinds) + " " + Steps(end)[^1]!["view_session_status"]!.ToJsonString();
        }
        var first = await Course(89);
        Assert.Equal(first, await Course(null));
        Assert.NotEqual(first, await Course(270));
        // A seed of -1 returns the server to drawing a new course for each session.
        await Ok(_client.Post("debug/quests/seed", ("seed", -1)));
        var drawn = new HashSet<string>();
        // Two courses may coincide by chance, so three are drawn and only one has to differ.
        for (var i = 0; i < 3; i++)
            drawn.Add(await Course(null));
        Assert.True(drawn.Count > 1, "sessions draw their own courses again");
    }

    /// <summary>Answers steps until the next location choice (or the last mission).</summary>
    async Task<JsonObject> Play1Turn(JsonObject answer)
    {
        // The choice is posted before the test of the loop because the given answer usually ends
        // on a location choice itself, and checking first would stop at once.
        do
            answer = await Ok(Update(ChoiceFor(Steps(answer)[^1]!, 0)));
        while (KindOf(Steps(answer)[^1]) is not ("BeforeSelectLocation" or "AfterLastMission") && !IsLastMission(Steps(answer)[^1]!));
        return answer;
    }

    /// <summary>
    /// The kind is checked first because only a mission step is expected to have a battle_mission
    /// to read.
    /// </summary>
    static bool IsLastMission(JsonNode step) => KindOf(step) == "BeforeMission" && step["battle_mission"]!["mission"]!["type_id"]!.GetValue<int>() == 1;
}
