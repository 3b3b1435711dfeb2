using System.Collections;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Dev;

/// <summary>
/// The game's own writes of `./dev crash`: a game online with its built-in stand-in server plays the features that
/// write on the server, one request after another through its own client: a quest from departure to its end with
/// the rewards (or its retirement after a lost last mission), ten-card draws with their presents, a card's training
/// and limit break, a deck save, the present box received, an event's points with the prizes they reach, friend
/// requests and their break-off, board posts and a chat line. It is killed without warning at moments drawn from the
/// seed. Before each request the game names it, and after each answer it reads the player's standing in the server's
/// tables; after a kill the next start finds every request whole or absent: what the request in flight changes
/// together (the draw's cost, its count and its cards; the training's points and the card's growth; a quest's end,
/// its cleared stage and its experience) changed all together or not at all, and the standing agrees across the
/// tables (friendships both ways, every deck of owned cards, a deck in a quest only while its session runs). A last
/// start of the game itself then reaches home on the same account.
/// </summary>
public static class CrashFeatures
{
    /// <summary>More requests than a run lives to send: every kill lands among them.</summary>
    const int RequestsPerRun = 400;

    /// <summary>The standing of the player, as numbers the checks compare; each read from the server's tables.</summary>
    static readonly (string Name, string Sql)[] s_measures =
    [
        ("credit", "SELECT credit FROM users WHERE id = $u"),
        ("wallet", "SELECT (SELECT credit FROM users WHERE id = $u) || ':' || COALESCE((SELECT films FROM gacha_players WHERE user_id = $u), 0)"),
        ("card_exp_pt", "SELECT card_exp_pt FROM users WHERE id = $u"),
        ("exp", "SELECT exp FROM users WHERE id = $u"),
        ("st", "SELECT st FROM users WHERE id = $u"),
        ("copies", "SELECT COALESCE(SUM(count), 0) FROM user_cards WHERE user_id = $u"),
        ("card_growth", "SELECT COALESCE(SUM(level * 100000 + exp), 0) FROM user_cards WHERE user_id = $u"),
        ("limit_breaks", "SELECT COALESCE(SUM(limit_broken_count), 0) FROM user_cards WHERE user_id = $u"),
        ("items", "SELECT COALESCE(SUM(amount), 0) FROM user_items WHERE user_id = $u"),
        ("draws", "SELECT COALESCE(SUM(executed_count), 0) FROM user_gachas WHERE user_id = $u"),
        ("presents", "SELECT COUNT(*) FROM user_presents WHERE user_id = $u"),
        ("presents_open", "SELECT COUNT(*) FROM user_presents WHERE user_id = $u AND received = 0"),
        ("presents_given", "SELECT COUNT(*) FROM user_presents p WHERE user_id = $u AND received = 1 AND NOT EXISTS (SELECT 1 FROM present_cards c WHERE c.present_id = p.id)"),
        ("decks", "SELECT COALESCE(SUM(LENGTH(card_ids) * deck_id + unicode(card_ids)), 0) || ':' || COALESCE(group_concat(replace(card_ids, ',', ' '), '|'), '') FROM (SELECT * FROM user_decks WHERE user_id = $u ORDER BY deck_id)"),
        ("in_quest", "SELECT COUNT(*) FROM user_decks WHERE user_id = $u AND in_quest != 0"),
        ("session", "SELECT COUNT(*) FROM user_quest_sessions WHERE user_id = $u"),
        ("session_step", "SELECT COALESCE(MAX(json_extract(state, '$.ElapsedTurns') * 1000 + length(state)), -1) || ':' || COALESCE(MAX(json_extract(state, '$.Finished')), -1) FROM user_quest_sessions WHERE user_id = $u"),
        ("stages", "SELECT COUNT(*) || ':' || COALESCE(SUM(length(task_ids)), 0) FROM user_quest_stages WHERE user_id = $u"),
        ("event_score", "SELECT COALESCE(SUM(score), 0) FROM event_scores WHERE user_id = $u"),
        ("event_paid", "SELECT COALESCE(SUM(score_paid), 0) FROM event_reports WHERE user_id = $u"),
        ("friends_out", "SELECT COUNT(*) || ':' || COALESCE(SUM(state), 0) FROM friendships WHERE user_id = $u"),
        ("friends_in", "SELECT COUNT(*) || ':' || COALESCE(SUM(state), 0) FROM friendships WHERE other_id = $u"),
        ("posts", "SELECT COUNT(*) FROM board_posts WHERE user_id = $u"),
        ("chat_lines", "SELECT COUNT(*) FROM chat_messages WHERE author_id = $u"),
    ];

    /// <summary>A request of the game through its own client, answered as the raw map the server sent.</summary>
    sealed class Call : ServerRequest
    {
        public Call(MethodType method, string path, params (string Key, object? Value)[] parameters)
            : base(method, path)
        {
            foreach (var (key, value) in parameters)
                RequestParameter.Set(key, value);
        }
    }

    sealed class Answer : ServerResponse
    {
        public IDictionary<string, object?> Values { get; private set; } = new Dictionary<string, object?>();

        protected override void AfterInitialize(IDictionary<string, object?> map) => Values = map;
    }

    /// <summary>What a request changes all together or not at all, by its path; a quest's step has rules of its own.</summary>
    static readonly Dictionary<string, string[]> s_together = new(StringComparer.Ordinal)
    {
        ["gachas/execute"] = ["draws", "wallet"],
        ["cards/consume_card_exp_pt"] = ["card_exp_pt", "card_growth"],
        ["cards/limit_break_by_item"] = ["items", "limit_breaks"],
        ["quests/create_session"] = ["st", "session", "in_quest"],
        ["quests/retire_session"] = ["session", "in_quest"],
        ["event/tops"] = ["event_paid", "presents"],
    };

    /// <summary>The requests that write, which the aimed kills wait for.</summary>
    static readonly HashSet<string> s_writes = new(StringComparer.Ordinal)
    {
        "gachas/execute", "cards/consume_card_exp_pt", "cards/limit_break_by_item", "decks/update_deck_cards", "quests/create_session",
        "quests/update_session", "quests/retire_session", "presents/receive", "debug/events/add_score", "event/tops",
        "friendships/post_request", "friendships/break_off", "communities/post", "chats/post_all_friends", "debug/lists/add_data",
    };

    public static int Drive(int kills, int seed)
    {
        using var run = new WriterRun("features", seed);
        var (dir, random) = (run.Dir, run.Random);
        var journal = new Journal();
        var interrupted = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var round = 1; round <= kills; round++)
        {
            using var gate = new ManualResetEventSlim();
            using var aimedAt = new ManualResetEventSlim();
            // Every other round is aimed: killed a few milliseconds after the game names its Nth write, while the
            // server's transaction or the answer is under way; the others at any moment of the run.
            var aim = round % 2 == 0 ? random.Next(1, 40) : 0;
            var writes = 0;
            using (var child = run.Start("--feature-child", seed * 1000 + round, gate, line =>
                   {
                       journal.Take(line);
                       if (aim > 0 && gate.IsSet && line.StartsWith("op ", StringComparison.Ordinal) && s_writes.Contains(line.Split(' ', 3)[2])
                           && Interlocked.Increment(ref writes) == aim)
                           aimedAt.Set();
                   }))
            {
                // The start after a kill must go on to the writes: it is the next start this check is about.
                if (!WriterRun.UntilReady(child, gate, TimeSpan.FromMinutes(3)))
                    return Failed(seed, round, "the start after the last kill did not go on:\n" + child.Output);
                if (aim > 0)
                {
                    aimedAt.Wait(TimeSpan.FromMinutes(2));
                    WriterRun.Pause(random.Next(0, 12));
                }
                else
                    WriterRun.Pause(random.Next(0, 4000));
                if (child.HasExited)
                    return Failed(seed, round, $"the game ended by itself ({child.ExitCode}):\n{child.Output}");
                child.Kill();
            }
            var inFlight = journal.InFlight;
            interrupted[inFlight ?? "(between requests)"] = interrupted.GetValueOrDefault(inFlight ?? "(between requests)") + 1;
            var problem = Check(dir, journal);
            if (problem != null)
                return Failed(seed, round, problem + (inFlight == null ? "" : " (killed in " + inFlight + ")"));
        }
        // The last start is the game's own, as a player's: title, home, on the same account.
        using (var last = run.Start("--feature-child", seed, onLine: journal.Take, more: "--home"))
        {
            if (!last.WaitForExit(TimeSpan.FromMinutes(5)) || last.ExitCode != 0)
                return Failed(seed, kills + 1, "the game's start after the kills did not reach home:\n" + last.Output);
            if (!last.Output.Contains("home " + journal.Player.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
                return Failed(seed, kills + 1, "the game's start after the kills came home on another account:\n" + last.Output);
            journal.LastStart = last.Output;
        }
        var running = journal.State?.GetValueOrDefault("session") == "1" ? "a quest left under way" : "no quest under way";
        var lastQuest = running + (journal.LastStart.Contains("quest taken up again", StringComparison.Ordinal) ? ", taken up again from the quests' entry" : ", the quest index opened");
        Console.WriteLine($"crash: {kills} kills of the game writing its features ({journal.Confirmed} requests answered; killed in "
            + string.Join(", ", interrupted.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))
            + $"); of the writes in flight {journal.KeptWhole} were kept whole and {journal.LeftOut} left out, none in part; {journal.Told} starts told of a failed set-up and went on; home reached after, {lastQuest} (seed {seed})");
        return 0;
    }

    static int Failed(int seed, int round, string why)
    {
        Console.Error.WriteLine($"crash: features round {round} (seed {seed}): {why}");
        Console.Error.WriteLine($"crash: repeat with ./dev crash --features-only --seed {seed} --feature-kills {round}");
        return 1;
    }

    /// <summary>What the writing game printed: the player, the last standing it measured, and the request in flight since.</summary>
    sealed class Journal
    {
        public long Player;
        public int Confirmed;
        public Dictionary<string, string>? State;
        public string? InFlight;
        public int KeptWhole;
        public int Told;
        public string LastStart = "";
        public int LeftOut;

        public void Take(string line)
        {
            lock (this)
            {
                if (line.StartsWith("told ", StringComparison.Ordinal))
                    Told++;
                else if (line.StartsWith("player ", StringComparison.Ordinal))
                    Player = long.Parse(line[7..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("op ", StringComparison.Ordinal))
                    InFlight = line.Split(' ', 3)[2];
                else if (line.StartsWith("state ", StringComparison.Ordinal))
                {
                    State = Parse(line[6..].Split(" after ")[0]);
                    if (InFlight != null) Confirmed++;
                    InFlight = null;
                }
            }
        }
    }

    internal static Dictionary<string, string> Parse(string measured) =>
        measured.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);

    /// <summary>The profile as the next start opens it, and the server's tables against what the game last measured and the request it had in flight.</summary>
    static string? Check(string dir, Journal journal)
    {
        using (var next = NextStart.Open(dir, out var problem))
        {
            if (next == null)
                return problem;
            if (next.Warnings.Count > 0)
                return "the next start was not clean: " + string.Join("; ", next.Warnings);
        }
        lock (journal)
        {
            if (journal.Player == 0)
                return null;
            return CrashVerb.CheckSandboxDb(Path.Combine(dir, "data"), expected: true, db =>
            {
                var now = Parse(MeasureWith(db, journal.Player));
                var problem = Agrees(db, journal.Player) ?? (journal.State == null ? null : Whole(journal.State, now, journal.InFlight));
                if (journal.InFlight != null && s_writes.Contains(journal.InFlight) && journal.State != null)
                {
                    if (journal.State.Any(m => now.GetValueOrDefault(m.Key) != m.Value)) journal.KeptWhole++;
                    else journal.LeftOut++;
                }
                journal.State = now;
                journal.InFlight = null;
                return problem;
            });
        }
    }

    /// <summary>The request in flight at the kill left the tables as before it or as after it, never between.</summary>
    static string? Whole(Dictionary<string, string> before, Dictionary<string, string> after, string? inFlight)
    {
        bool Changed(string name) => before.GetValueOrDefault(name) != after.GetValueOrDefault(name);
        string Show(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"{n} {before.GetValueOrDefault(n)} -> {after.GetValueOrDefault(n)}"));
        if (inFlight == null)
            return null;
        if (s_together.TryGetValue(inFlight, out var together) && together.Any(Changed) && !together.All(Changed))
            return $"{inFlight} was written in part: {Show(together.Where(Changed))} but not {string.Join(", ", together.Where(n => !Changed(n)))}";
        if (inFlight == "quests/update_session")
        {
            // The quest's end: the session closes, the deck is let go and the experience is given, all at once; a step before it changes the session alone.
            string[] end = ["session", "in_quest", "exp"];
            if (end.Any(Changed) && !end.All(Changed))
                return $"the quest's end was written in part: {Show(end.Where(Changed))} but not {string.Join(", ", end.Where(n => !Changed(n)))}";
        }
        // A present of credit or items gives them, or (past the most an item may be held) a present of what is left over.
        if (inFlight == "presents/receive" && Changed("presents_given") && !new[] { "credit", "items", "presents" }.Any(Changed))
            return "presents were marked received but nothing was given: " + Show(["presents_given"]);
        return null;
    }

    /// <summary>What must agree across the tables whatever was written last.</summary>
    internal static string? Agrees(SqliteConnection db, long player)
    {
        long Count(string sql) => Convert.ToInt64(Scalar(db, sql, player) ?? 0L, CultureInfo.InvariantCulture);
        if (Count("SELECT COUNT(*) FROM user_decks WHERE user_id = $u AND in_quest != 0") != Count("SELECT COUNT(*) FROM user_quest_sessions WHERE user_id = $u"))
            return "a deck is held in a quest without its session, or a session runs without its deck";
        if (Count("SELECT COUNT(*) FROM friendships f WHERE f.user_id = $u AND f.state = 1 AND NOT EXISTS (SELECT 1 FROM friendships g WHERE g.user_id = f.other_id AND g.other_id = $u AND g.state = 1)") > 0)
            return "a friendship is kept one way only";
        if (Count("SELECT COUNT(*) FROM present_cards p WHERE NOT EXISTS (SELECT 1 FROM user_presents u WHERE u.id = p.present_id)") > 0)
            return "a present's card is kept without its present";
        if (Count("SELECT COUNT(*) - COUNT(DISTINCT community_id || ':' || order_num) FROM board_posts") != 0)
            return "two board posts share one place";
        using var decks = db.CreateCommand();
        decks.CommandText = "SELECT deck_id, card_ids FROM user_decks WHERE user_id = $u";
        decks.Parameters.AddWithValue("$u", player);
        using var read = decks.ExecuteReader();
        while (read.Read())
            foreach (var id in read.GetString(1).Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (Count("SELECT COUNT(*) FROM user_cards WHERE user_id = $u AND card_id = " + long.Parse(id, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)) == 0)
                    return $"deck {read.GetInt32(0).ToString(CultureInfo.InvariantCulture)} holds card {id}, which the player does not own";
        return null;
    }

    /// <summary>The game: the features' writes one after another, each named before it is sent and measured after its answer.</summary>
    public static int Child(string dir, int seed, bool last, int requests = RequestsPerRun)
    {
        using var game = WriterRun.Game(dir, seed);
        if (last)
        {
            // The next start as a player makes it: the title, home on the same account, and a look at the quests.
            OnlineRoad.StartHome(game);
            Console.WriteLine("home " + PlayerId(dir).ToString(CultureInfo.InvariantCulture));
            // A quest the kills left under way is taken up again from the quests' entry; else the index opens.
            game.Tap("クエスト").UntilTrue(() => (AppApplication.IsLoadedController<Screens.Quest.QuestController>()
                || AppApplication.IsLoadedController<Screens.QuestIndex.QuestIndexController>()) && !LoadingView.LoadingViewExists(), "the quests");
            Console.WriteLine(AppApplication.IsLoadedController<Screens.Quest.QuestController>() ? "quest taken up again" : "quest index");
            return 0;
        }
        // A set-up that failed (a request that timed out on a busy machine) tells the player, who answers and goes on.
        for (var told = 0; ; told++)
        {
            game.UntilTrue(() => ModalDialog.TopDialog != null
                || Observations.Of(game.World).Screens().Contains("TitleController") && Observations.Of(game.World).Overlays() == 0, "the title");
            if (ModalDialog.TopDialog is not { } dialog)
                break;
            if (told == 5)
                return Writer.Fail("the title's set-up kept failing: " + dialog.Message);
            Console.WriteLine("told " + dialog.Message.ReplaceLineEndings(" "));
            dialog.OnClickedSubmitButton();
            game.Wait(1);
        }
        var writer = new Writer(game, dir, game.World.Random, requests);
        return writer.Run();
    }

    sealed class Writer(Pilot.Pilot game, string dir, Random random, int requests)
    {
        int _request;

        public int Run()
        {
            // A new account first leaves the first-run road and is given enough to play on for many runs.
            var first = Send(MethodType.GET, "items");
            if (first is null)
                return Fail("the server did not answer the first request");
            if (Convert.ToInt64(first.At("user_credit") ?? 0L, CultureInfo.InvariantCulture) < 100_000)
            {
                Send(MethodType.POST, "debug/lists/skip");
                Send(MethodType.POST, "debug/lists/add_data", ("daia_amount", "1000000"), ("card_exp_pt", "1000000"));
                Send(MethodType.POST, "debug/events/update_event_joinable");
            }
            Console.WriteLine("player " + PlayerId(dir).ToString(CultureInfo.InvariantCulture));
            Console.WriteLine("state " + Measure(dir));
            Console.WriteLine("ready");
            // A quest left running by the last kill is played on first, as the game resumes it.
            Action[] features = [Quest, Draw, Train, LimitBreak, SaveDeck, ReceivePresents, EventPoints, Friends, Post];
            Quest();
            while (_request < requests)
                features[random.Next(features.Length)]();
            return 0;
        }

        public static int Fail(string why)
        {
            Console.WriteLine("failed " + why);
            return 2;
        }

        /// <summary>Sends one request as a screen does and plays frames until its answer; the answer's map, or null when refused.</summary>
        IDictionary<string, object?>? Send(MethodType method, string path, params (string Key, object? Value)[] parameters)
        {
            var n = ++_request;
            Console.WriteLine($"op {n.ToString(CultureInfo.InvariantCulture)} {path}");
            Answer? answer = null;
            var failed = false;
            ServerRequests.Communicate<Answer>(new Call(method, path, parameters), LoadingView.LoadingViewType.Default, a => answer = a, a =>
            {
                failed = true;
                Console.WriteLine($"refused {n.ToString(CultureInfo.InvariantCulture)} {a.AppMessage}");
            });
            game.UntilTrue(() => answer != null || failed, "the answer of " + path);
            // A refusal's dialog is read and closed, as a player would.
            for (var i = 0; i < 20 && ModalDialog.TopDialog is { } dialog; i++)
            {
                dialog.OnClickedSubmitButton();
                game.Wait(0.1);
            }
            Console.WriteLine($"state {Measure(dir)} after {n.ToString(CultureInfo.InvariantCulture)}");
            return answer?.Values;
        }

        void Quest()
        {
            var answer = Send(MethodType.POST, "quests/resume_session");
            if (answer is null || !Steps(answer).Any())
                answer = Send(MethodType.POST, "quests/create_session", ("stage_id", 1001), ("deck_id", 1));
            for (var i = 0; answer != null && i < 60; i++)
            {
                var steps = Steps(answer).ToList();
                if (steps.Count == 0 || answer.At("finished") is true)
                    return;
                var last = steps[^1];
                if (Kind(last) == "AfterLastMission")
                {
                    // A lost last mission waits for a retry; the player gives up instead.
                    Send(MethodType.POST, "quests/retire_session");
                    return;
                }
                if (Choice(last) is not { } choice)
                    return;
                answer = Send(MethodType.POST, "quests/update_session", ("quest_parameters", choice));
            }
        }

        static OrderedDictionary<string, object?>? Choice(IDictionary<string, object?> step)
        {
            var choice = new OrderedDictionary<string, object?>();
            switch (Kind(step))
            {
                case "BeforeSelectLocation":
                    choice["location_id"] = Text(List(step, "location_ids").FirstOrDefault());
                    break;
                case "BeforeSelectAction":
                    choice["action_id"] = (step.At("selections") as IDictionary<string, object?>)?.Keys.FirstOrDefault();
                    break;
                case "BeforeConfirmRiskyEvent":
                    choice["selection_id"] = "1";
                    break;
                case "BeforeMission":
                    choice["execute"] = true;
                    choice["cost"] = 0;
                    break;
                case "CharacterEvent":
                    var statements = List(step, "statements");
                    if (statements.LastOrDefault() is not IDictionary<string, object?> statement)
                        return null;
                    if (Text(statement.At("command")) == "touch")
                        choice["touched_part"] = (statement.At("parts") as IDictionary<string, object?>)?.Keys.FirstOrDefault();
                    else
                        choice["selection"] = (statement.At("selections") as IDictionary<string, object?>)?.Keys.FirstOrDefault();
                    break;
                default:
                    return null;
            }
            return choice;
        }

        void Draw()
        {
            var index = Send(MethodType.GET, "gachas");
            var ids = List(index, "view_gachas").OfType<IDictionary<string, object?>>()
                .Select(v => v.At("gacha") as IDictionary<string, object?>)
                .Select(g => Convert.ToInt32(g?.At("id") ?? 0L, CultureInfo.InvariantCulture)).Where(id => id > 0).ToList();
            if (ids.Count > 0)
                Send(MethodType.POST, "gachas/execute", ("gacha_id", ids[random.Next(ids.Count)]), ("execute_count", 10), ("by_ticket", false));
        }

        int? SomeCard(Func<IDictionary<string, object?>, bool>? fits = null)
        {
            var cards = List(Send(MethodType.GET, "cards/get_possession_cards"), "cards").OfType<IDictionary<string, object?>>()
                .Where(c => fits == null || fits(c)).ToList();
            if (cards.Count == 0)
                return null;
            var card = cards[random.Next(cards.Count)];
            var id = (card.At("user_card") as IDictionary<string, object?>)?.At("card_id") ?? card.At("card_id")
                ?? (card.At("card") as IDictionary<string, object?>)?.At("id");
            return id == null ? null : Convert.ToInt32(id, CultureInfo.InvariantCulture);
        }

        void Train()
        {
            if (SomeCard() is { } card)
                Send(MethodType.POST, "cards/consume_card_exp_pt", ("card_id", card), ("exp", 1 + random.Next(400)));
        }

        void LimitBreak()
        {
            if (SomeCard() is not { } card)
                return;
            var offer = Send(MethodType.GET, "items/get_card_limit_break_items", ("target_card_id", card));
            var item = List(offer, "items").OfType<IDictionary<string, object?>>().Select(i => i.At("id")).FirstOrDefault();
            if (item == null)
                return;
            // The items come from the debug grant, as a present or a shop would give them.
            Send(MethodType.POST, "debug/lists/add_data", ("item_id", Text(item)));
            Send(MethodType.POST, "cards/limit_break_by_item", ("card_id", card), ("item_id", Convert.ToInt32(item, CultureInfo.InvariantCulture)), ("use_count", 1));
        }

        void SaveDeck()
        {
            var cards = List(Send(MethodType.GET, "cards/get_possession_cards"), "cards").OfType<IDictionary<string, object?>>()
                .Select(c => (c.At("user_card") as IDictionary<string, object?>)?.At("card_id") ?? c.At("card_id"))
                .OfType<object>().Select(Text).ToList();
            if (cards.Count < 5)
                return;
            var chosen = cards.OrderBy(_ => random.Next()).Take(5).ToArray();
            Send(MethodType.POST, "decks/update_deck_cards", ("deck_id", 2 + random.Next(3)), ("card_ids", chosen));
        }

        void ReceivePresents()
        {
            var ids = List(Send(MethodType.GET, "presents"), "all_present_ids").Select(Text).Take(20).ToArray();
            if (ids.Length > 0)
                Send(MethodType.POST, "presents/receive", ("present_ids", ids));
        }

        void EventPoints()
        {
            // The points a cleared event stage earns, then the event's top, which pays the score prizes reached into the present box.
            Send(MethodType.POST, "debug/events/add_score", ("score", 500 + random.Next(5000)));
            Send(MethodType.GET, "event/tops");
        }

        void Friends()
        {
            List<string> Users(string path, string key) => List(Send(MethodType.GET, path), key).OfType<IDictionary<string, object?>>()
                .Select(u => Text((u.At("user") as IDictionary<string, object?>).At("id"))).Where(id => id.Length > 0).ToList();
            var friends = Users("friendships/get_friend_users", "friend_users");
            if (friends.Count > 0 && random.Next(2) == 0)
            {
                Send(MethodType.POST, "friendships/break_off", ("friend_id", friends[random.Next(friends.Count)]));
                return;
            }
            var strangers = Users("friendships/get_recommend_users", "view_users");
            if (strangers.Count > 0)
                Send(MethodType.POST, "friendships/post_request", ("requestee_id", strangers[random.Next(strangers.Count)]));
        }

        void Post()
        {
            if (random.Next(2) == 0)
                Send(MethodType.POST, "communities/post", ("community_id", 1), ("message", "kill " + _request.ToString(CultureInfo.InvariantCulture)));
            else
                Send(MethodType.POST, "chats/post_all_friends", ("message", "kill " + _request.ToString(CultureInfo.InvariantCulture)));
        }
    }

    static object? At(this IDictionary<string, object?>? map, string key) => map != null && map.TryGetValue(key, out var value) ? value : null;

    static IEnumerable<IDictionary<string, object?>> Steps(IDictionary<string, object?> answer) =>
        List(answer, "structures").OfType<IDictionary<string, object?>>();

    static string Kind(IDictionary<string, object?> step) => Text(step.At("type")).Split('.')[^1];

    static List<object?> List(IDictionary<string, object?>? map, string key) =>
        map?.At(key) is IEnumerable list and not string ? list.Cast<object?>().ToList() : [];

    static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>The one player of the run: the account the installation's client is bound to.</summary>
    internal static long PlayerId(string dir)
    {
        using var db = ReadOnly(dir);
        return db == null ? 0 : Convert.ToInt64(Scalar(db, "SELECT user_id FROM clients WHERE user_id IS NOT NULL ORDER BY rowid DESC LIMIT 1", 0) ?? 0L, CultureInfo.InvariantCulture);
    }

    /// <summary>The player's standing as one line of name=value pairs.</summary>
    internal static string Measure(string dir)
    {
        using var db = ReadOnly(dir);
        if (db == null)
            return "";
        var player = Convert.ToInt64(Scalar(db, "SELECT user_id FROM clients WHERE user_id IS NOT NULL ORDER BY rowid DESC LIMIT 1", 0) ?? 0L, CultureInfo.InvariantCulture);
        return MeasureWith(db, player);
    }

    internal static string MeasureWith(SqliteConnection db, long player) =>
        string.Join(";", s_measures.Select(m => m.Name + "=" + Text(Scalar(db, m.Sql, player))));

    static object? Scalar(SqliteConnection db, string sql, long player)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$u", player);
        return command.ExecuteScalar();
    }

    static SqliteConnection? ReadOnly(string dir)
    {
        var file = Path.Combine(dir, "data", "sandbox", "accounts.db");
        if (!File.Exists(file))
            return null;
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        return db;
    }
}
