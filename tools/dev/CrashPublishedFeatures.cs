using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sorvell.Dev;

/// <summary>
/// The online rounds of `./dev crash --published`: the published game online with its built-in stand-in server, in its
/// real window, killed without warning while it writes on the server by a player's clicks: a ten-card draw from the
/// gacha, a recommended deck saved, or a quest departed and played on (or, while one runs, taken up again and played
/// on). The profile is first given an account past the tutorial with enough to play on, by the headless features'
/// writer. After each kill the profile is opened as the next start opens it (as the other published rounds check it),
/// and the stand-in server's tables must hold every write whole or not at all (a draw's count and its price, a
/// departure's AP, session and deck lock, a quest's end), agree across tables (a deck is held exactly while its
/// session lives, every deck holds owned cards), and keep all they held before and all the tool saw committed while
/// the game ran: no kill loses a draw, a card, a cleared stage or the event's points. A last start goes home on the
/// same account.
/// </summary>
static class CrashPublishedFeatures
{
    // Points of the 1136×640 window, from its top left.
    static readonly (int X, int Y) s_tenDraws = (1004, 602);
    static readonly (int X, int Y) s_yes = (683, 428);
    static readonly (int X, int Y) s_recommend = (769, 526);
    static readonly (int X, int Y) s_saveDeck = (937, 526);
    static readonly (int X, int Y)[] s_deckKinds = [(388, 367), (568, 367), (748, 367)];
    static readonly (int X, int Y) s_deckRulesClose = (960, 59);
    static readonly (int X, int Y) s_lastStage = (376, 352);
    static readonly (int X, int Y) s_depart = (971, 540);
    // The quest's own: the place's "ここへ行く", the middle of the screen (lines, taps of an event), a dialog's OK or yes.
    static readonly (int X, int Y)[] s_questTaps = [(567, 588), (568, 320), (568, 176), (683, 428)];
    static readonly (int X, int Y) s_nextDeck = (1086, 296);

    /// <summary>What a player has made and keeps: a kill may take back no more than the write in flight, and never these.</summary>
    static readonly string[] s_kept = ["copies", "draws", "stages", "event_score", "posts", "limit_breaks"];

    internal enum Feature { Draw, DeckSave, Quest }

    public static string? Drive(WindowSession session, int kills, Random random, out string summary)
    {
        summary = "";
        var profile = Path.Combine(Path.GetDirectoryName(session.Profile)!, "online-profile");
        // The account: past the tutorial, with credit and card points to play on, a few features already written.
        var (code, output) = ChildProcess.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "sorvell-dev.dll"), "crash", "--feature-child", profile,
            "--seed", "1", "--requests", "40"], limit: TimeSpan.FromMinutes(5));
        SqliteConnection.ClearAllPools();
        if (code != 0)
            return "the account for the online rounds could not be made:\n" + output;
        var player = CrashFeatures.PlayerId(profile);
        var standing = CrashFeatures.Parse(CrashFeatures.Measure(profile));
        var seen = new CrashPublished.Seen();
        var packFiles = CrashPublished.PackHashes(Path.Combine(PublishVerb.Folder("linux-x64"), "pack"));
        var byFeature = new Dictionary<Feature, int>();
        var (whole, none) = (0, 0);
        var watch = Stopwatch.StartNew();
        var first = random.Next(3);
        for (var round = 1; round <= kills; round++)
        {
            // The features in turn from one drawn from the seed, so that a short run meets all three.
            var feature = (Feature)((first + round) % 3);
            var delayMs = random.Next(0, feature == Feature.Quest ? 15000 : 1500);
            var before = standing;
            var game = session.Start(frameLog: true, feature switch
            {
                Feature.Draw => ["--online", "--screen", "GachaController"],
                Feature.DeckSave => ["--online", "--screen", "DeckController"],
                _ => ["--online", "--screen", "QuestIndexController"],
            }, profile);
            var failure = Play(session, game, feature, before, delayMs, random, out var committed);
            var shown = session.Screens();
            if (Environment.GetEnvironmentVariable("SORVELL_CRASH_SHOTS") is { Length: > 0 } shots)
            {
                // What the window showed at the kill, for a developer looking into a round.
                Directory.CreateDirectory(shots);
                ChildProcess.Run("import", ["-display", session.Display, "-window", "root", Path.Combine(shots, $"online-{round.ToString(CultureInfo.InvariantCulture)}.png")]);
            }
            var exited = game.HasExited;
            session.StopGame();
            if (failure == null && exited)
                failure = "the game ended by itself before it was killed: " + game.Output.Trim();
            if (failure != null)
                return Failed(round, feature, failure);
            failure = CrashPublished.Check(profile, seen, packFiles);
            if (failure != null)
                return Failed(round, feature, "after the kill: " + failure);
            standing = CrashFeatures.Parse(CrashFeatures.Measure(profile));
            failure = Whole(feature, before, committed, standing) ?? CrashVerb.CheckSandboxDb(Path.Combine(profile, "data"), expected: true, db => CrashFeatures.Agrees(db, player));
            SqliteConnection.ClearAllPools();
            if (CrashFeatures.PlayerId(profile) != player)
                failure ??= "the profile is bound to another account after the kill";
            if (failure != null)
                return Failed(round, feature, $"after a kill at {delayMs} ms: {failure}");
            byFeature[feature] = byFeature.GetValueOrDefault(feature) + 1;
            var changed = before.Where(m => m.Key != "st" && standing.GetValueOrDefault(m.Key) != m.Value).Select(m => m.Key).ToList();
            if (changed.Count > 0) whole++;
            else none++;
            Console.WriteLine($"crash: online round {round} {Describe(feature)}, killed at {delayMs} ms on {shown}: "
                + (changed.Count > 0 ? "kept " + string.Join(", ", changed) : "nothing written"));
        }
        // The last start is a player's: the title, then home on the same account.
        var last = session.Start(frameLog: true, ["--online"], profile);
        var home = WindowSession.Until(() =>
        {
            if (last.HasExited || session.Screens().Contains("MypageController", StringComparison.Ordinal)) return true;
            if (BenchWindow.Mark(session.Logs, "start usable") != null) session.Click(410, 512);
            WindowSession.Pause(2);
            return false;
        }, 120);
        session.StopGame();
        if (!home)
            return Failed(kills + 1, Feature.Quest, "the start after the kills did not reach home (screens " + session.Screens() + ")");
        summary = $"{kills} kills of the published game online while it wrote ("
            + string.Join(", ", byFeature.OrderBy(f => f.Key).Select(f => $"{f.Value} {Describe(f.Key)}"))
            + $"; {whole} rounds' writes kept whole, {none} left nothing) in {watch.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s, none in part, nothing kept lost, home reached after on the same account";
        return null;
    }

    static string Describe(Feature feature) => feature switch
    {
        Feature.Draw => "in a draw",
        Feature.DeckSave => "in a deck's save",
        _ => "in a quest",
    };

    static string Failed(int round, Feature feature, string why) => $"online round {round} ({Describe(feature)}): {why}";

    /// <summary>
    /// Takes the game to the feature's screen, clicks as a player does and waits the delay; the standing the tool read
    /// last before the kill (what was committed by then) comes back, and a reason when the game did not get there.
    /// </summary>
    static string? Play(WindowSession session, ChildProcess game, Feature feature, Dictionary<string, string> before, int delayMs, Random random,
        out Dictionary<string, string> committed)
    {
        committed = before;
        var screen = feature switch { Feature.Draw => "GachaController", Feature.DeckSave => "DeckController", _ => "QuestIndexController" };
        // A quest under way takes the index's place: the index's request names the quest screen.
        bool There() => session.Screens() is var s && (s.Contains(screen, StringComparison.Ordinal) || feature == Feature.Quest && s.Contains("QuestController", StringComparison.Ordinal));
        if (!WindowSession.Until(() => game.HasExited || There(), 90) || game.HasExited)
            return "the screen did not open (screens " + session.Screens() + ")" + (game.HasExited ? $"; the game ended with {game.ExitCode}: {game.Output.Trim()}" : "");
        // Shown once it has been entered, after the title's set-up.
        WindowSession.Pause(3);
        switch (feature)
        {
            case Feature.Draw:
                // A click lost to a screen not yet shown is given again, until the draw's question is asked.
                for (var i = 0; i < 6 && !Dialog(session).Text.Contains("ガチャを10回引き", StringComparison.Ordinal); i++)
                {
                    session.Click(s_tenDraws.X, s_tenDraws.Y);
                    WindowSession.Until(() => Dialog(session).Count > 0, 3);
                }
                if (Dialog(session).Count == 0)
                    return "the draw's question never came";
                session.Click(s_yes.X, s_yes.Y);
                WindowSession.Pause(delayMs / 1000.0);
                break;
            case Feature.DeckSave:
                // The deck's rules open by themselves on the first visit; elsewhere the point falls on the header's ground.
                session.Click(s_deckRulesClose.X, s_deckRulesClose.Y);
                WindowSession.Pause(1);
                // Another deck than the first, which a quest under way holds.
                for (var next = random.Next(1, 5); next > 0; next--)
                {
                    session.Click(s_nextDeck.X, s_nextDeck.Y);
                    WindowSession.Pause(0.5);
                }
                session.Click(s_recommend.X, s_recommend.Y);
                WindowSession.Pause(1.2);
                var kind = s_deckKinds[random.Next(s_deckKinds.Length)];
                session.Click(kind.X, kind.Y);
                WindowSession.Pause(1);
                session.Click(s_saveDeck.X, s_saveDeck.Y);
                WindowSession.Pause(delayMs / 1000.0);
                break;
            default:
                if (!session.Screens().Contains("QuestController", StringComparison.Ordinal))
                {
                    session.Click(s_lastStage.X, s_lastStage.Y);
                    WindowSession.Pause(2);
                    session.Click(s_depart.X, s_depart.Y);
                    WindowSession.Pause(3);
                }
                // On into the quest: a place, its events' lines and choices, a dialog's first button, each a second or so apart.
                var watch = Stopwatch.StartNew();
                for (var tap = 0; watch.ElapsedMilliseconds < delayMs && !game.HasExited; tap++)
                {
                    var dialog = Dialog(session);
                    var (x, y) = dialog.Count > 0 ? (dialog.X, dialog.Y) : s_questTaps[tap % s_questTaps.Length];
                    session.Click(x, y);
                    WindowSession.Pause(0.4 + 0.6 * random.NextDouble());
                    if (tap % 3 == 2) committed = Read(session, committed);
                }
                break;
        }
        committed = Read(session, committed);
        return null;
    }

    /// <summary>The dialogs open by the frame log: how many, the middle of the top one's first button, and its text.</summary>
    static (int Count, int X, int Y, string Text) Dialog(WindowSession session)
    {
        if (session.Lines().LastOrDefault(l => l.StartsWith("dialogs ", StringComparison.Ordinal)) is not { } line)
            return (0, 0, 0, "");
        var parts = line.Split(' ', 5);
        if (parts.Length < 3 || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count == 0 || parts.Length < 4)
            return (0, 0, 0, "");
        var at = parts[3].Split(',');
        return int.TryParse(at[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) && at.Length > 1
            && int.TryParse(at[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
            ? (count, x, y, parts.Length > 4 ? parts[4] : "")
            : (count, 0, 0, "");
    }

    /// <summary>The standing in the stand-in server's tables as the game has committed it so far (read beside the running game).</summary>
    static Dictionary<string, string> Read(WindowSession session, Dictionary<string, string> fallback)
    {
        try
        {
            var measured = CrashFeatures.Measure(Path.Combine(Path.GetDirectoryName(session.Profile)!, "online-profile"));
            return measured.Length == 0 ? fallback : CrashFeatures.Parse(measured);
        }
        catch (SqliteException)
        {
            return fallback;
        }
    }

    /// <summary>What the kill took in part, or took back of what was kept; null when the tables are whole.</summary>
    internal static string? Whole(Feature feature, Dictionary<string, string> before, Dictionary<string, string> committed, Dictionary<string, string> after)
    {
        static long N(Dictionary<string, string> m, string name) =>
            long.TryParse(m.GetValueOrDefault(name)?.Split(':')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        foreach (var name in s_kept)
        {
            if (N(after, name) < N(before, name))
                return $"the player's {name} fell from {before.GetValueOrDefault(name)} to {after.GetValueOrDefault(name)}";
            if (N(after, name) < N(committed, name))
                return $"the player's {name} was seen committed at {committed.GetValueOrDefault(name)} before the kill and is {after.GetValueOrDefault(name)} after it";
        }
        // What the round's write changes all together or not at all. AP comes back by the clock between any two
        // readings, so it is no sign of a departure here.
        string[] together = feature switch
        {
            Feature.Draw => ["draws", "wallet"],
            Feature.DeckSave => [],
            // A quest round departs when none runs (the session and the deck's lock), and plays on one that does (its end:
            // the session closed, the deck let go, the experience given); one that did both is checked across tables only.
            _ when N(before, "session") == 0 => N(after, "exp") == N(before, "exp") ? ["session", "in_quest"] : [],
            _ => ["session", "in_quest", "exp"],
        };
        bool Changed(string name) => before.GetValueOrDefault(name) != after.GetValueOrDefault(name);
        if (together.Any(Changed) && !together.All(Changed))
            return "the round's write was kept in part: " + string.Join(", ", together.Select(n => $"{n} {before.GetValueOrDefault(n)} -> {after.GetValueOrDefault(n)}"));
        return null;
    }
}
