using System.Diagnostics;
using System.Globalization;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Dev;

/// <summary>
/// `./dev damage --full-disk [--cases N] [--first S]`: the published game in its window with its profile and caches on
/// a small file system of their own that is full, or all but full. A first start there must say that the key cannot be
/// written, naming the profile, and end when its box is answered, writing nothing. Then in each case a profile that has
/// read a story (made with room) loses some of its caches (drawn from the seed), the disk is filled up to a few bytes or
/// none, and the game goes from the title into a story: it must reach it or stand at a dialog with a message, telling
/// the player that what it downloaded could not be kept ("保存できませんでした") where it had to keep something and
/// could not, with no exception in its log. Once there is room again the next start reads a story with no message and
/// no warning, and finds every setting saved before the disk filled, no scratch file and no cached file that is not
/// whole. The log folder is a link to the real disk, so that the run's log can be read.
/// </summary>
public static class FullDiskPublished
{
    const long DiskBytes = 192L << 20;
    static readonly long[] s_roomLeft = [0, 4096, 96 * 1024];

    enum Emptied { Nothing, Everything, Bundles, Pictures }

    public static int Run(int cases, int first, string[] again)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "sorvell-fulldisk-" + Guid.NewGuid().ToString("N")[..8]);
        using var disk = SmallDisk.Mount(Path.Combine(scratch, "disk"), DiskBytes, out var refused);
        if (disk == null)
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
            // Without the right to mount, a namespace of the run's own may give it, where the system lets users make one.
            if (refused == Errno.NotPermitted && Environment.GetEnvironmentVariable(InNamespace) == null && File.Exists("/usr/bin/unshare"))
                return InOwnNamespace(again);
            Console.Error.WriteLine($"damage: a small file system could not be mounted (errno {refused}); the full disk was not checked");
            return 2;
        }
        using var session = WindowSession.Open(out var problem);
        if (session == null)
        {
            Console.Error.WriteLine("damage: " + problem);
            return 2;
        }
        var watch = Stopwatch.StartNew();
        var packFiles = CrashPublished.PackHashes(Path.Combine(PublishVerb.Folder("linux-x64"), "pack"));
        try
        {
            var failure = FirstStart(session, disk, out var drawer);
            if (failure != null)
                return Failed("a first start on a full disk: " + failure, null);
            Console.WriteLine("damage: a first start on a full disk said the key cannot be written, named the profile and ended once its box ("
                + (drawer.Length > 0 ? "drawn by " + drawer : "the window library's own") + ") was answered");

            // The profile that has read a story, made with room, off the small disk.
            var reference = Path.Combine(scratch, "reference");
            var logs = Path.Combine(scratch, "logs");
            Directory.CreateDirectory(logs);
            void LinkLogs(string profile)
            {
                var link = Path.Combine(profile, "cache", "logs");
                Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                if (!Directory.Exists(link)) Directory.CreateSymbolicLink(link, logs);
            }
            var messages = new List<string>();
            if (DamageVerb.Journey(session, reference, null, messages, out _, prepare: () => LinkLogs(reference)) != DamageVerb.Outcome.RanOn
                || messages.Count > 0 || LogTrouble(session.Logs) is { Length: > 0 })
                return Failed("the journey with room did not run clean: " + string.Join(" | ", messages) + LogTrouble(session.Logs), null);
            Directory.Delete(Path.Combine(reference, "cache", "logs"));

            var tally = new Dictionary<DamageVerb.Outcome, int>();
            for (var seed = first; seed < first + cases; seed++)
            {
                using var seeder = new World(new WorldOptions { Seed = seed });
                var random = seeder.Random;
                var emptied = (Emptied)(seed % 4);
                var room = s_roomLeft[seed / 4 % s_roomLeft.Length];
                var what = $"seed {seed.ToString(CultureInfo.InvariantCulture)}: {Describe(emptied)} emptied, {room.ToString(CultureInfo.InvariantCulture)} bytes left";
                var profile = Path.Combine(disk.Root, "case");
                try
                {
                    Damage.CopyTree(reference, profile);
                    Empty(Path.Combine(profile, "cache"), emptied);
                    var seen = new CrashPublished.Seen();
                    failure = CrashPublished.Check(profile, seen, packFiles) ?? CrashPublished.ChangeSettings(profile, seen, random);
                    if (failure != null)
                        return Failed(what + ": the profile before the disk filled: " + failure, seed);
                    disk.Fill(room);

                    messages.Clear();
                    DamageVerb.Outcome outcome;
                    try
                    {
                        outcome = DamageVerb.Journey(session, profile, null, messages, out var refusal, prepare: () => LinkLogs(profile));
                        if (outcome == DamageVerb.Outcome.RefusedWithMessage && refusal?.Contains(Path.Combine(profile, "data"), StringComparison.Ordinal) != true)
                            return Failed(what + ": the start was stopped without naming the profile: " + refusal, seed);
                        if (outcome == DamageVerb.Outcome.RefusedWithMessage)
                            messages.Add(refusal!.Split('\n')[0]);
                    }
                    catch (InvalidOperationException stood)
                    {
                        return Failed(what + ": " + stood.Message, seed);
                    }
                    if (DamageVerb.LogExceptions(session.Logs) is { Length: > 0 } thrown)
                        return Failed(what + ": the log holds an exception: " + thrown, seed);
                    // What had to be downloaded again found no room: the player hears of it.
                    if (outcome == DamageVerb.Outcome.RanOn && emptied != Emptied.Nothing && room == 0
                        && !messages.Any(m => m.Contains(SaveFailedDialog.CaptionText, StringComparison.Ordinal)))
                        return Failed(what + ": nothing could be kept, and the player was not told"
                            + (messages.Count > 0 ? " (" + string.Join(" | ", messages) + ")" : "")
                            + (LogTrouble(session.Logs) is { Length: > 0 } trouble ? "; its log: " + trouble : "; its log has no warning"), seed);
                    tally[outcome] = tally.GetValueOrDefault(outcome) + 1;
                    var told = messages.Count > 0 ? " (" + string.Join(" | ", messages.Select(m => m.Replace('\n', ' '))) + ")" : "";

                    // With room again: a clean run, and the profile as it was.
                    disk.Free();
                    messages.Clear();
                    try
                    {
                        if (DamageVerb.Journey(session, profile, null, messages, out var refusal, prepare: () => LinkLogs(profile)) != DamageVerb.Outcome.RanOn
                            || messages.Count > 0 || LogTrouble(session.Logs) is { Length: > 0 })
                            return Failed(what + ": with room again the game did not run clean: " + string.Join(" | ", messages) + refusal + LogTrouble(session.Logs), seed);
                    }
                    catch (InvalidOperationException stood)
                    {
                        return Failed(what + ": with room again " + stood.Message, seed);
                    }
                    Directory.Delete(Path.Combine(profile, "cache", "logs"));
                    failure = CrashPublished.Check(profile, seen, packFiles);
                    if (failure != null)
                        return Failed(what + ": with room again: " + failure, seed);
                    Console.WriteLine($"damage: {what}: {outcome}{told}, then clean with room again");
                }
                finally
                {
                    session.StopGame();
                    disk.Free();
                    try { Directory.Delete(profile, recursive: true); }
                    catch (IOException) { }
                }
            }
            int N(DamageVerb.Outcome o) => tally.GetValueOrDefault(o);
            Console.WriteLine($"damage: full disk, a first start and {cases} cases on the published game (seeds {first} to {first + cases - 1}) in "
                + $"{watch.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s: {N(DamageVerb.Outcome.RanOn)} ran on, "
                + $"{N(DamageVerb.Outcome.StoppedAtMessage)} stopped at a message, {N(DamageVerb.Outcome.RefusedWithMessage)} refused the start naming the profile; "
                + "each ran clean with room again, nothing lost");
            return 0;
        }
        finally
        {
            session.StopGame();
            disk.Dispose();
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    static string Describe(Emptied emptied) => emptied switch
    {
        Emptied.Nothing => "no cache",
        Emptied.Everything => "every cache",
        Emptied.Bundles => "the bundle cache",
        _ => "the picture cache",
    };

    /// <summary>Takes away the caches the case's seed names, so that the run must download them again.</summary>
    static void Empty(string cache, Emptied emptied)
    {
        foreach (var folder in Directory.EnumerateDirectories(cache))
        {
            var name = Path.GetFileName(folder);
            if (name == "logs") continue;
            if (emptied == Emptied.Everything || (emptied == Emptied.Bundles && name == "bundles") || (emptied == Emptied.Pictures && name != "bundles"))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A fresh profile on the full disk: the game shows why it cannot start in a box, and once that is answered ends
    /// with the same words, having written nothing but its lock; it must not end otherwise, nor stand for ever.
    /// <paramref name="drawer"/> is the class of the program that drew the box ("" for the window library's own).
    /// </summary>
    static string? FirstStart(WindowSession session, SmallDisk disk, out string drawer)
    {
        drawer = "";
        GameBox.Standing? answered = null;
        var profile = Path.Combine(disk.Root, "first");
        Directory.CreateDirectory(profile);
        disk.Fill(0);
        try
        {
            var game = session.Start(frameLog: false, [], profile);
            var data = Path.Combine(profile, "data");
            // The box stands above the window, drawn by the window library or by zenity; Return answers it, as its OK does.
            WindowSession.Until(() =>
            {
                if (game.HasExited) return true;
                foreach (var box in GameBox.AnswerAll(session.Display)) answered ??= box;
                WindowSession.Pause(1);
                return game.HasExited;
            }, 60);
            if (!game.HasExited)
                return "it neither ended nor answered its box within a minute";
            if (answered is not { } shown)
                return $"it ended ({game.ExitCode}) without a box: {game.Output.Trim()}";
            drawer = shown.Drawer;
            var said = game.Output.Trim();
            if (said.Contains("Unhandled exception", StringComparison.Ordinal) || said.Contains("   at ", StringComparison.Ordinal))
                return $"it ended with an unhandled error ({game.ExitCode}): {said}";
            if (game.ExitCode != 1 || !said.Contains("cannot be written", StringComparison.Ordinal) || !said.Contains(data, StringComparison.Ordinal))
                return $"it ended ({game.ExitCode}) without saying why by the profile's folder: {said}";
            var left = Directory.Exists(data) ? Directory.EnumerateFiles(data).Select(Path.GetFileName).Where(f => f != ".lock").ToList() : [];
            if (left.Count > 0)
                return "files were left in the profile: " + string.Join(", ", left);
            return null;
        }
        finally
        {
            session.StopGame();
            disk.Free();
            Directory.Delete(profile, recursive: true);
        }
    }

    static string LogTrouble(string logs) => string.Join(" | ", BenchWindow.LogTexts(logs)
        .SelectMany(text => text.Split('\n'))
        .Where(line => line.Contains(" [WRN] ", StringComparison.Ordinal) || line.Contains(" [ERR] ", StringComparison.Ordinal) || line.Contains(" [FTL] ", StringComparison.Ordinal))
        .Take(5));

    static int Failed(string why, int? seed)
    {
        Console.Error.WriteLine("damage: full disk, " + why);
        if (seed != null)
            Console.Error.WriteLine($"damage: repeat with ./dev damage --full-disk --first {seed} --cases 1");
        return 1;
    }

    const string InNamespace = "SORVELL_FULL_DISK_NAMESPACE";

    /// <summary>
    /// The same run again in a user and mount namespace of its own, where it may mount the small file system without
    /// root; the X screen, the game and the checks all run inside it, so all see the one mount.
    /// </summary>
    static int InOwnNamespace(string[] args)
    {
        Console.WriteLine("damage: no right to mount here; trying in a namespace of this run's own");
        var dll = Path.Combine(AppContext.BaseDirectory, "sorvell-dev.dll");
        using var child = ChildProcess.Start("/usr/bin/unshare", ["--user", "--map-root-user", "--mount", "dotnet", dll, .. args],
            new Dictionary<string, string> { [InNamespace] = "1" }, onLine: Console.WriteLine);
        child.WaitForExit(TimeSpan.FromHours(4));
        if (!child.HasExited)
        {
            child.Kill();
            return 1;
        }
        var output = child.Output;
        if (child.ExitCode != 0)
            Console.Error.WriteLine(string.Join('\n', output.Split('\n').Where(l => !l.StartsWith("damage: ", StringComparison.Ordinal) || l.Contains("repeat", StringComparison.Ordinal) || l.Contains("full disk,", StringComparison.Ordinal) || l.Contains("errno", StringComparison.Ordinal))));
        return child.ExitCode;
    }

    static class Errno
    {
        public const int NotPermitted = 1;
    }
}
