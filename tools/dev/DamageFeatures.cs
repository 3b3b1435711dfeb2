using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Screens.Events;
using Sorvell.Screens.Gacha;
using Sorvell.Screens.Home;
using Sorvell.Screens.QuestIndex;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Dev;

/// <summary>
/// `./dev damage --features [--cases N] [--first S]`: the files the online game's features keep, spoilt one at a time,
/// played headless by the pilot. A reference profile is made first: the game online with its built-in stand-in
/// server plays its features (as the crash run's writer does) and then walks from the title home and through the
/// gacha, the cards, the event, the present box and the quests, so that their art is in the caches. Each case copies
/// it, cuts short or scrambles one file of its data (the stand-in server's database and its log, the preferences, the
/// key, the store's receipts), of the games service's folder (the saved game, the achievements) or of its caches (the
/// new screens' art among them), and walks the same road. A case is good when the game reaches every screen, or
/// stands at a dialog with a message, or refuses the start with a message naming the profile; it fails when an
/// exception reaches the game, or it stands with neither the next screen nor a dialog, or, with the server's database
/// unspoilt, the player comes home to another account or without the cards, decks, draws and quests they had.
/// </summary>
public static class DamageFeatures
{
    /// <summary>What the player has made and keeps: a start on an unspoilt database finds these as they were.</summary>
    static readonly string[] s_kept = ["copies", "card_growth", "limit_breaks", "draws", "decks", "stages", "event_score", "posts"];

    const string ServerDb = "data/sandbox/accounts.db";

    /// <summary>
    /// Spoilings a draw seldom makes: the stand-in server's files with their headers whole, so that the database still
    /// opens, and the store's receipts holding a purchase not yet settled, whose loss the player must be told.
    /// </summary>
    static readonly (string What, string File, Action<string, Random> Spoil, string? MustTell)[] s_targeted =
    [
        ("two pages inside the stand-in server's database overwritten", ServerDb, (file, random) =>
        {
            var bytes = File.ReadAllBytes(file);
            var pages = bytes.Length / 4096;
            foreach (var page in new[] { pages / 2, pages / 3 })
                random.NextBytes(bytes.AsSpan(page * 4096, 4096));
            File.WriteAllBytes(file, bytes);
        }, null),
        ("the stand-in server's log cut in its middle", ServerDb + "-wal", (file, random) =>
        {
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, bytes[..Math.Min(bytes.Length, bytes.Length / 2 + random.Next(4096))]);
        }, null),
        ("bytes in the middle of the stand-in server's log scrambled", ServerDb + "-wal", (file, random) =>
        {
            var bytes = File.ReadAllBytes(file);
            random.NextBytes(bytes.AsSpan(bytes.Length / 2, Math.Min(64, bytes.Length - bytes.Length / 2)));
            File.WriteAllBytes(file, bytes);
        }, null),
        ("the store's receipts, holding a purchase paid and not settled, scrambled in their middle", "data/store/receipts.bin", (file, random) =>
        {
            Damage.LeaveUnsettledPurchase(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..")), "sorvell.credit.300");
            var bytes = File.ReadAllBytes(file);
            random.NextBytes(bytes.AsSpan(bytes.Length / 3, Math.Min(48, bytes.Length / 2)));
            File.WriteAllBytes(file, bytes);
        }, Shell.Purchases.LocalPurchaseStore.DamagedMessage),
    ];

    public static int Run(int cases, int first)
    {
        var watch = Stopwatch.StartNew();
        var scratch = Path.Combine(Path.GetTempPath(), "sorvell-damage-features-" + Guid.NewGuid().ToString("N")[..8]);
        var reference = Path.Combine(scratch, "reference");
        try
        {
            var made = MakeReference(reference, out var player, out var kept);
            if (made != null)
            {
                Console.Error.WriteLine("damage: the unspoilt profile could not be made: " + made);
                return 1;
            }
            var candidates = new Dictionary<DamageArea, List<string>>
            {
                [DamageArea.Profile] = Damage.Files(reference).Where(f => (f.StartsWith("data/", StringComparison.Ordinal) || f.StartsWith("games-service/", StringComparison.Ordinal))
                    && f != "data/.lock").ToList(),
                [DamageArea.Caches] = Damage.Files(Path.Combine(reference, "cache")).Where(f => !f.StartsWith("logs/", StringComparison.Ordinal)).ToList(),
            };
            var tally = new Dictionary<DamageOutcome, int>();
            for (var seed = first; seed < first + cases; seed++)
            {
                using var seeder = new World(new WorldOptions { Seed = seed });
                var root = Path.Combine(scratch, "case-" + seed.ToString(CultureInfo.InvariantCulture));
                try
                {
                    Damage.CopyTree(reference, root);
                    string damage;
                    bool serverSpoilt;
                    string? mustTell = null;
                    if (seed <= s_targeted.Length)
                    {
                        // The first seeds are the spoilings a draw seldom makes: the database's insides, its log, the receipts.
                        var (what, file, spoil, tell) = s_targeted[seed - 1];
                        damage = $"seed {seed.ToString(CultureInfo.InvariantCulture)}: {what}";
                        serverSpoilt = file.StartsWith("data/sandbox/", StringComparison.Ordinal);
                        mustTell = tell;
                        spoil(Path.Combine(root, file), seeder.Random);
                    }
                    else
                    {
                        var drawn = Damage.Draw(seed, seeder.Random, candidates);
                        drawn.Apply(drawn.Area == DamageArea.Profile ? root : Path.Combine(root, "cache"), seeder.Random);
                        damage = drawn.ToString();
                        serverSpoilt = drawn.Area == DamageArea.Profile && drawn.Relative.StartsWith("data/sandbox/", StringComparison.Ordinal);
                    }
                    var messages = new List<string>();
                    var (outcome, failure) = Case(root, messages, serverSpoilt ? null : (player, kept));
                    if (failure == null && mustTell != null && !messages.Any(m => m.Contains(mustTell.ReplaceLineEndings(" "), StringComparison.Ordinal)))
                        failure = "the damage was set aside without a word to the player";
                    var said = messages.Count > 0 ? " (" + string.Join(" | ", messages) + ")" : "";
                    if (failure != null)
                    {
                        Console.Error.WriteLine($"damage: {damage}: {failure}{said}");
                        Console.Error.WriteLine($"damage: repeat with ./dev damage --features --first {seed.ToString(CultureInfo.InvariantCulture)} --cases 1");
                        return 1;
                    }
                    tally[outcome] = tally.GetValueOrDefault(outcome) + 1;
                    Console.WriteLine($"damage: {damage}: {outcome}{said}");
                }
                finally
                {
                    SqliteConnection.ClearAllPools();
                    try { Directory.Delete(root, recursive: true); }
                    catch (IOException) { }
                }
            }
            int N(DamageOutcome o) => tally.GetValueOrDefault(o);
            Console.WriteLine($"damage: {cases} cases of the features' files (seeds {first} to {first + cases - 1}) in "
                + $"{watch.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s, {cases} good ({N(DamageOutcome.RanOn)} ran on, "
                + $"{N(DamageOutcome.StoppedAtMessage)} stopped at a message, {N(DamageOutcome.RefusedWithMessage)} refused the start naming the profile), 0 failed");
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The profile that has played the features and seen their screens; what its player keeps, or why it could not be made.</summary>
    static string? MakeReference(string dir, out long player, out Dictionary<string, string> kept)
    {
        player = 0;
        kept = [];
        var dll = Path.Combine(AppContext.BaseDirectory, "sorvell-dev.dll");
        using (var writer = ChildProcess.Start("dotnet", [dll, "crash", "--feature-child", dir, "--seed", "1", "--requests", "150"]))
            if (!writer.WaitForExit(TimeSpan.FromMinutes(5)) || writer.ExitCode != 0)
                return "the features' writer did not end well:\n" + writer.Output;
        var messages = new List<string>();
        var (outcome, failure) = Case(dir, messages, null);
        if (failure != null || outcome != DamageOutcome.RanOn || messages.Count > 0)
            return (failure ?? outcome.ToString()) + " " + string.Join(" | ", messages);
        // The walk's stand-in server leaves its connections pooled in this process: let go of them before another process writes.
        SqliteConnection.ClearAllPools();
        // The last run is killed while it writes, as a player's game may be: the server's log is left beside its database.
        var written = 0;
        using var gate = new ManualResetEventSlim();
        using (var killed = ChildProcess.Start("dotnet", [dll, "crash", "--feature-child", dir, "--seed", "2"], onLine: line =>
               {
                   if (line.StartsWith("state ", StringComparison.Ordinal) && Interlocked.Increment(ref written) == 40) gate.Set();
               }))
        {
            if (!gate.Wait(TimeSpan.FromMinutes(5)))
                return "the features' writer did not write again:\n" + killed.Output;
            killed.Kill();
        }
        (player, kept) = Standing(dir);
        return null;
    }

    /// <summary>The bound player and what they keep, read from the profile's stand-in server.</summary>
    static (long Player, Dictionary<string, string> Kept) Standing(string dir)
    {
        var player = CrashFeatures.PlayerId(dir);
        var measured = CrashFeatures.Parse(CrashFeatures.Measure(dir));
        return (player, s_kept.ToDictionary(k => k, k => measured.GetValueOrDefault(k) ?? "", StringComparer.Ordinal));
    }

    /// <summary>One start on the profile and the road through the features' screens: how it ended, or why it failed.</summary>
    static (DamageOutcome Outcome, string? Failure) Case(string dir, List<string> messages, (long Player, Dictionary<string, string> Kept)? keeps)
    {
        Pilot.Pilot game;
        try
        {
            game = WriterRun.Game(dir);
        }
        catch (Exception e) when (e is Screens.ProfileException or Sandbox.SandboxStateException)
        {
            // The one start that cannot go on: the player is told which file and why.
            messages.Add(e.Message.Split('\n')[0]);
            return e.Message.Contains(Path.GetFullPath(dir), StringComparison.Ordinal)
                ? (DamageOutcome.RefusedWithMessage, null)
                : (DamageOutcome.Failed, "the start was stopped without naming the profile: " + e.Message);
        }
        using (game)
        {
            bool finished;
            try
            {
                finished = Journey(game, messages);
            }
            catch (PilotException stood)
            {
                return (DamageOutcome.Failed, stood.Message);
            }
            if (game.Errors.FirstOrDefault(e => e.Exception != null) is { } thrown)
                return (DamageOutcome.Failed, "an exception reached the game: " + thrown.Area + ": " + thrown.Exception!.GetType().Name + ": " + thrown.Exception.Message);
            if (messages.Any(m => m.Split(": ", 2)[^1].Trim().Length <= 1))
                return (DamageOutcome.Failed, "a dialog without a message");
            if (!finished)
                return (DamageOutcome.StoppedAtMessage, null);
        }
        if (keeps is { } had)
        {
            SqliteConnection.ClearAllPools();
            var (player, kept) = Standing(dir);
            if (player != had.Player)
                return (DamageOutcome.Failed, $"the player came home to another account ({player} after {had.Player}) though the server's database was unspoilt");
            foreach (var (name, value) in had.Kept)
                if (kept.GetValueOrDefault(name) != value)
                    return (DamageOutcome.Failed, $"the player's {name} changed from {value} to {kept.GetValueOrDefault(name)} though the server's database was unspoilt");
        }
        return (DamageOutcome.RanOn, null);
    }

    /// <summary>
    /// From the title home, then to each of the features' screens and back: the gacha, the cards, the event, the present
    /// box and the quests (a quest under way, taken up again, ends the road). Dialogs on the way are noted and answered; false when they keep coming. Throws when the
    /// game stands with neither the next screen nor a dialog.
    /// </summary>
    static bool Journey(Pilot.Pilot game, List<string> messages)
    {
        var road = new AnsweringRoad(game, messages);
        bool Shows(string text) => game.FindLabel(text) != null;
        bool Screen<T>() where T : Vantor.Controllers.IController => AppApplication.IsLoadedController<T>();
        bool AtRest() => ModalDialog.Instances.Count == 0 && !LoadingView.LoadingViewExists();
        bool Home()
        {
            if (!road.Reach(() => Screen<MypageController>() && AtRest(), "home", road.Start)) return false;
            for (var i = 0; i < 60 && Screen<LoginBonusAnimationController>(); i++)
                game.TapAt(568, 400).Wait(1);
            if (!road.Reach(() => OnlineRoad.Home(game).ChainStep == "done", "home's opening")) return false;
            if (Screen<InfosController>() && Shows("閉じる"))
                game.Tap("閉じる");
            return road.Reach(() => !Screen<InfosController>() && AtRest(), "home at rest");
        }
        bool Visit(Func<bool> reached, Action open, string what)
        {
            var told = messages.Count;
            open();
            // A screen whose entry failed tells the player so and leaves them where they were.
            if (!road.Reach(() => reached() && AtRest() || messages.Count > told && Screen<MypageController>() && AtRest(), what)) return false;
            if (!reached()) return true;
            game.Wait(1.5);
            // A quest under way, taken up again, is the road's end: the player plays on there.
            if (Screen<Screens.Quest.QuestController>()) return true;
            game.Key(Engine.Input.Key.Escape);
            return road.Reach(() => Screen<MypageController>() && AtRest(), "home again after " + what, () => game.Key(Engine.Input.Key.Escape));
        }

        if (!road.TitleSetUp()) return false;
        game.Tap("はじめる");
        return Home()
            && Visit(Screen<GachaController>, () => game.Tap("ガチャ"), "the gacha")
            && Visit(Screen<Screens.Cards.StoredCardController>, () => game.Tap("カード"), "the cards")
            && Visit(Screen<EventTopController>, () => game.Tap("イベント"), "the event")
            && Visit(Screen<PresentController>, () => game.TapNamed("Menu").Wait(0.3).Tap("プレゼント"), "the present box")
            // A quest left under way is taken up again instead of the index.
            && Visit(() => Screen<QuestIndexController>() || Screen<Screens.Quest.QuestController>(), () => game.Tap("クエスト"), "the quests")
            && road.Reach(AtRest, "the end of the overlays");
    }

    enum DamageOutcome { RanOn, StoppedAtMessage, RefusedWithMessage, Failed }
}
