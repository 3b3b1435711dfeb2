using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Sorvell.Engine.Core;
using Sorvell.Pilot;

namespace Sorvell.Dev;

/// <summary>
/// `./dev damage [--cases N] [--first S]` (hidden): the damage cases of the flow tests (one file of the pack, the
/// profile or its caches cut short or scrambled, chosen by the seed) played on the published game itself, in its
/// real window on a virtual X screen, by real clicks from the title into the archive and a story. A profile that has
/// read a story is made first by an unspoilt run. A case is good when the game reaches the story, or stands at a
/// dialog with a message (answered up to four times), or refuses the start with a message that names the profile;
/// it fails when the game ends otherwise, logs an exception, or stands with neither the next screen nor a dialog.
/// </summary>
public static class DamageVerb
{
    static readonly (int X, int Y) s_startButton = (410, 512);
    static readonly (int X, int Y) s_chapterRead = (737, 444);
    static readonly (int X, int Y) s_storyRow = (1031, 143);
    static readonly (int X, int Y) s_readOn = (708, 434);
    const int MostDialogs = 4;

    internal enum Outcome { RanOn, StoppedAtMessage, RefusedWithMessage }

    public static Command Create()
    {
        var cases = new Option<int>("--cases") { DefaultValueFactory = _ => 40 };
        var first = new Option<int>("--first") { Description = "The first case's seed.", DefaultValueFactory = _ => 1 };
        var fullDisk = new Option<bool>("--full-disk") { Description = "Put the profile on a small file system that is full instead (see FullDiskPublished)." };
        var online = new Option<bool>("--online") { Description = "Play online against the stand-in server run apart (./dev serve), whose state is spoilt too." };
        var features = new Option<bool>("--features") { Description = "Spoil the files the online features keep and walk their screens headless (see DamageFeatures)." };
        var command = new Command("damage", "Spoil one file and play the published game in its window; it must run on or say what is wrong.") { cases, first, fullDisk, online, features };
        command.Hidden = true;
        command.SetAction(parsed =>
        {
            var (n, s) = (Math.Max(1, parsed.GetValue(cases)), parsed.GetValue(first));
            if (parsed.GetValue(features))
                return DamageFeatures.Run(n, s);
            return parsed.GetValue(fullDisk)
                ? FullDiskPublished.Run(n, s, ["damage", "--full-disk", "--cases", n.ToString(CultureInfo.InvariantCulture), "--first", s.ToString(CultureInfo.InvariantCulture)])
                : Run(n, s, parsed.GetValue(online));
        });
        return command;
    }

    static int Run(int cases, int first, bool online)
    {
        using var session = WindowSession.Open(out var problem);
        if (session == null)
        {
            Console.Error.WriteLine("damage: " + problem);
            return 2;
        }
        var watch = Stopwatch.StartNew();
        var scratch = Path.GetDirectoryName(session.Profile)!;
        var pack = Path.Combine(PublishVerb.Folder("linux-x64"), "pack");
        var reference = Path.Combine(scratch, "reference");
        var referenceServer = Path.Combine(scratch, "reference-server");
        var messages = new List<string>();
        Outcome made;
        using (var server = online ? StandIn.Start(referenceServer, pack) : null)
        {
            if (server is { Url: null })
            {
                Console.Error.WriteLine("damage: the stand-in server did not start: " + server.Said);
                return 1;
            }
            made = Journey(session, reference, null, messages, out _, server?.Options);
        }
        var troubles = BenchWindow.LogTexts(session.Logs).SelectMany(t => t.Split('\n'))
            .Where(l => l.Contains(" [WRN] ", StringComparison.Ordinal) || l.Contains(" [ERR] ", StringComparison.Ordinal) || l.Contains(" [FTL] ", StringComparison.Ordinal)).ToList();
        if (made != Outcome.RanOn || messages.Count > 0 || troubles.Count > 0)
        {
            Console.Error.WriteLine("damage: the unspoilt journey did not run clean: " + string.Join(" | ", messages.Concat(troubles)));
            return 1;
        }
        var candidates = new Dictionary<DamageArea, List<string>>
        {
            [DamageArea.Builtin] = Damage.Files(pack, "builtin").Select(f => f["builtin/".Length..]).ToList(),
            [DamageArea.Www] = Damage.Files(pack, "www").Select(f => f["www/".Length..]).ToList(),
            [DamageArea.Profile] = Damage.Files(Path.Combine(reference, "data")).Where(f => f != ".lock").ToList(),
            [DamageArea.Caches] = Damage.Files(Path.Combine(reference, "cache")).Where(f => !f.StartsWith("logs/", StringComparison.Ordinal)).ToList(),
            [DamageArea.Server] = online ? Damage.Files(referenceServer) : [],
        };
        var tally = new Dictionary<Outcome, int>();
        for (var seed = first; seed < first + cases; seed++)
        {
            using var seeder = new World(new WorldOptions { Seed = seed });
            var damage = Damage.Draw(seed, seeder.Random, candidates);
            var root = Path.Combine(scratch, "case-" + seed.ToString(CultureInfo.InvariantCulture));
            var casePack = Path.Combine(root, "pack");
            var profile = Path.Combine(root, "profile");
            var serverData = Path.Combine(root, "server");
            StandIn? server = null;
            try
            {
                Damage.LinkTree(pack, casePack);
                Damage.CopyTree(reference, profile);
                if (online) Damage.CopyTree(referenceServer, serverData);
                damage.Apply(damage.Area switch
                {
                    DamageArea.Builtin => Path.Combine(casePack, "builtin"),
                    DamageArea.Www => Path.Combine(casePack, "www"),
                    DamageArea.Profile => Path.Combine(profile, "data"),
                    DamageArea.Server => serverData,
                    _ => Path.Combine(profile, "cache"),
                }, seeder.Random);
                messages.Clear();
                // A server that will not start on its spoilt state is met by the game as one that does not answer.
                server = online ? StandIn.Start(serverData, casePack) : null;
                if (server is { Url: null })
                    messages.Add("(the stand-in server did not start: " + server.Said.Split('\n')[0] + ")");
                string failure;
                try
                {
                    var outcome = Journey(session, profile, casePack, messages, out var refused, server?.Options);
                    var exceptions = LogExceptions(session.Logs);
                    if (outcome == Outcome.RefusedWithMessage && refused?.Contains(Path.Combine(profile, "data"), StringComparison.Ordinal) != true)
                        failure = "the start was stopped without naming the profile: " + refused;
                    else if (outcome != Outcome.RefusedWithMessage && exceptions.Length > 0)
                        failure = "the log holds an exception: " + exceptions;
                    else
                    {
                        tally[outcome] = tally.GetValueOrDefault(outcome) + 1;
                        var said = outcome == Outcome.RefusedWithMessage ? [refused!.Split('\n')[0]] : messages;
                        Console.WriteLine($"damage: {damage}: {outcome}{(said.Count > 0 ? " (" + string.Join(" | ", said) + ")" : "")}");
                        continue;
                    }
                }
                catch (InvalidOperationException stood)
                {
                    failure = stood.Message;
                }
                Console.Error.WriteLine($"damage: {damage}: {failure}");
                Console.Error.WriteLine($"damage: repeat with ./dev damage{(online ? " --online" : "")} --first {seed} --cases 1");
                return 1;
            }
            finally
            {
                session.StopGame();
                server?.Dispose();
                try { Directory.Delete(root, recursive: true); }
                catch (IOException) { }
            }
        }
        int N(Outcome o) => tally.GetValueOrDefault(o);
        Console.WriteLine($"damage: {cases} cases on the published game{(online ? " online against the stand-in server" : "")} (seeds {first} to {first + cases - 1}) in "
            + $"{watch.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s, {cases} good ({N(Outcome.RanOn)} ran on, "
            + $"{N(Outcome.StoppedAtMessage)} stopped at a message, {N(Outcome.RefusedWithMessage)} refused the start naming the profile), 0 failed");
        return 0;
    }

    /// <summary>
    /// Title, archive, a chapter, its first story and a line of it, by clicks; dialogs on the way, and one that stands
    /// at the end (a notice may open over the screen just reached), are noted and answered by their first button. Throws when the game stands still or ends with no message.
    /// </summary>
    internal static Outcome Journey(WindowSession session, string profile, string? pack, List<string> messages, out string? refused, IReadOnlyList<string>? options = null, Action? prepare = null)
    {
        refused = null;
        var game = session.Start(frameLog: true, [.. pack == null ? [] : new[] { "--content", pack }, .. options ?? []], profile, prepare);
        string Dialog() => session.Lines().LastOrDefault(l => l.StartsWith("dialogs ", StringComparison.Ordinal)) is { } line
            && line.Split(' ', 4) is [_, _, var count, var rest] && count != "0" ? rest : "";
        string? refusal = null;
        bool Refused()
        {
            if (refusal != null) return true;
            // A start that cannot go on logs why before it shows its box, which waits for a click nobody gives.
            // Its message runs over several lines (the key's and the profile's folders).
            refusal = BenchWindow.LogTexts(session.Logs).Select(t => t.IndexOf(" [ERR] desktop: ", StringComparison.Ordinal) is var at and >= 0 ? t[at..] : null)
                .FirstOrDefault(t => t != null);
            return refusal != null;
        }

        // Waits for the goal; a dialog that stands is noted and answered. False when dialogs keep coming.
        bool Reach(Func<bool> goal, string what, Action? again = null)
        {
            var since = Stopwatch.StartNew();
            var total = Stopwatch.StartNew();
            var first = true;
            while (true)
            {
                if (goal()) return true;
                if (Refused()) return false;
                if (game.HasExited)
                    throw new InvalidOperationException($"the game ended ({game.ExitCode}) on the way to {what}: {game.Output.Trim()}");
                if (Dialog() is { Length: > 0 } dialog)
                {
                    var parts = dialog.Split(' ', 2);
                    var text = parts.Length > 1 ? parts[1] : "";
                    var cut = text.IndexOf(": ", StringComparison.Ordinal);
                    if ((cut < 0 ? "" : text[(cut + 2)..]).Trim().Length <= 1)
                        throw new InvalidOperationException("a dialog without a message on the way to " + what + ": " + text);
                    messages.Add(text);
                    if (messages.Count >= MostDialogs) return false;
                    var at = parts[0].Split(',');
                    session.Click(int.Parse(at[0], CultureInfo.InvariantCulture), int.Parse(at[1], CultureInfo.InvariantCulture));
                    WindowSession.Until(() => Dialog() != dialog, 5);
                    since.Restart();
                    continue;
                }
                if (again != null && (first || since.Elapsed.TotalSeconds > 5))
                {
                    first = false;
                    again();
                    since.Restart();
                }
                if (total.Elapsed.TotalSeconds > 90)
                    throw new InvalidOperationException($"{what} neither came nor gave way to a message in 90 s (screens {session.Screens()})");
                WindowSession.Pause(0.05);
            }
        }

        bool Shows(string screen) => session.Screens().Contains(screen, StringComparison.Ordinal);
        var outcome = Outcome.StoppedAtMessage;
        if (options?.Contains("--online") == true)
        {
            // Online the start leads home, where the day's login bonus and the notices open over it.
            if (Reach(() => BenchWindow.Mark(session.Logs, "start usable") != null || Shows("MypageController"), "the title",
                    () => session.Click(s_startButton.X, s_startButton.Y))
                && Reach(() => Shows("MypageController"), "home", () => session.Click(s_startButton.X, s_startButton.Y))
                && Pause(3)
                && Reach(() => Dialog().Length == 0, "the end"))
                outcome = Outcome.RanOn;
        }
        // A set-up that failed (its dialog answered) begins again at a click on the start button, as it does for a player.
        else if (Reach(() => BenchWindow.Mark(session.Logs, "start usable") != null || Shows("StoryListController"), "the title",
                () => session.Click(s_startButton.X, s_startButton.Y))
            && Reach(() => Shows("StoryListController"), "the archive", () => session.Click(s_startButton.X, s_startButton.Y))
            && Pause(2.5)
            && Reach(() => Shows("StoryOpeningAnimationController") || Shows("SubSceneStoryController"), "the story",
                () =>
                {
                    session.Click(s_chapterRead.X, s_chapterRead.Y);
                    WindowSession.Pause(2);
                    session.Click(s_storyRow.X, s_storyRow.Y);
                })
            && Pause(2)
            && Reach(() => Shows("SubSceneStoryController"), "the story's first line", () => session.Click(s_readOn.X, s_readOn.Y))
            && Pause(2)
            && Reach(() => Dialog().Length == 0, "the end"))
            outcome = Outcome.RanOn;
        if (Refused())
        {
            refused = refusal;
            outcome = Outcome.RefusedWithMessage;
        }
        session.StopGame();
        return outcome;
    }

    static bool Pause(double seconds)
    {
        WindowSession.Pause(seconds);
        return true;
    }

    /// <summary>The exceptions that reached the run's log (an error logged with its stack, or a fatal one), with the lines before them.</summary>
    internal static string LogExceptions(string logs)
    {
        var lines = BenchWindow.LogTexts(logs).SelectMany(t => t.Split('\n')).ToList();
        var found = lines.Index()
            .Where(l => l.Item.Contains(" [FTL] ", StringComparison.Ordinal) || l.Item.TrimStart().StartsWith("at ", StringComparison.Ordinal))
            .Select(l => l.Index).FirstOrDefault(-1);
        return found < 0 ? "" : string.Join(" | ", lines.Skip(Math.Max(0, found - 3)).Take(4).Select(l => l.Trim()));
    }
}
