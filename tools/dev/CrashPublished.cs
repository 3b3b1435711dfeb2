using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Sorvell.Sandbox.Api.Store;
using Vantor.Transport;

namespace Sorvell.Dev;

/// <summary>
/// `./dev crash --published [--kills N] [--seed S]`: the published game itself, in its real window on a virtual X
/// screen, killed without warning N times in one profile, offline and online, at moments drawn from the seed: while it
/// starts, while the title sets up, on the way into the archive, and while a story loads; in some rounds its caches
/// are emptied first, so that the set-up downloads again and is cut. After each kill the profile is opened as the
/// next start opens it, and then the next round's start must reach the title cleanly: the profile opens (not left
/// locked), its key reads, the device id and the account never change once made, nothing is set aside as damaged, no
/// scratch file outlives the start, each cached file is byte for byte a file of the pack, and the sandbox's database
/// is whole and keeps every account it had. Between two rounds the player's settings are changed as the settings
/// screen changes them, and every start after finds them as last saved, with every preference the profile held.
/// Then the online rounds of <see cref="CrashPublishedFeatures"/>: killed while it draws, saves a deck or plays a quest.
/// </summary>
public static class CrashPublished
{
    // Points of the 1136×640 window, from its top left (as the reading bench clicks them).
    static readonly (int X, int Y) s_startButton = (410, 512);
    static readonly (int X, int Y) s_chapterRead = (737, 444);
    static readonly (int X, int Y) s_storyRow = (1031, 143);

    enum Moment { Starting, SettingUp, EnteringArchive, OpeningStory }

    /// <summary>What earlier rounds found in the profile, which no later kill may take away.</summary>
    internal sealed class Seen
    {
        public string? DeviceId;
        public string? Account;
        public bool Key;
        public long Accounts;
        public SavedSettings Settings { get; } = new();
    }

    public static int Drive(int kills, int seed, int onlineKills = 0)
    {
        using var session = WindowSession.Open(out var problem);
        if (session == null)
        {
            Console.Error.WriteLine("crash: " + problem);
            return 2;
        }
        var pack = Path.Combine(PublishVerb.Folder("linux-x64"), "pack");
        var packFiles = PackHashes(pack);
        using var seeder = new World(new WorldOptions { Seed = seed });
        var random = seeder.Random;
        var seen = new Seen();
        var moments = new Dictionary<Moment, int>();
        var online = 0;
        var emptied = 0;
        var watch = Stopwatch.StartNew();
        for (var round = 1; round <= kills; round++)
        {
            var goOnline = random.Next(2) == 0;
            var moment = (Moment)random.Next(4);
            var delayMs = random.Next(0, moment == Moment.Starting ? 1500 : moment == Moment.OpeningStory ? 4000 : 2500);
            if (random.Next(4) == 0)
            {
                var cache = Path.Combine(session.Profile, "cache");
                if (Directory.Exists(cache))
                    foreach (var folder in Directory.EnumerateDirectories(cache).Where(f => Path.GetFileName(f) != "logs"))
                        Directory.Delete(folder, recursive: true);
                emptied++;
            }
            var game = session.Start(frameLog: true, goOnline ? ["--online"] : []);
            var failure = Play(session, game, moment, delayMs);
            var exited = game.HasExited;
            session.StopGame();
            if (failure == null && exited)
                failure = "the game ended by itself before it was killed";
            if (failure == null)
                failure = LogProblems(session.Logs);
            if (failure != null)
                return Failed(seed, round, $"{moment} {(goOnline ? "online" : "offline")}: {failure}");
            failure = Check(session.Profile, seen, packFiles) ?? ChangeSettings(session.Profile, seen, random);
            if (failure != null)
                return Failed(seed, round, $"after a kill {moment} {(goOnline ? "online" : "offline")} at {delayMs} ms: {failure}");
            moments[moment] = moments.GetValueOrDefault(moment) + 1;
            if (goOnline) online++;
        }
        Console.WriteLine($"crash: {kills} kills of the published game ({online} online, {emptied} with the caches emptied first; "
            + string.Join(", ", moments.OrderBy(m => m.Key).Select(m => $"{m.Value} {Describe(m.Key)}"))
            + $") in {watch.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s, nothing lost (seed {seed}, "
            + $"{seen.Accounts} sandbox accounts and {seen.Settings.Count} saved settings kept)");
        if (onlineKills > 0)
        {
            if (CrashPublishedFeatures.Drive(session, onlineKills, random, out var done) is { } lost)
            {
                Console.Error.WriteLine($"crash: the published game (seed {seed}): {lost}");
                Console.Error.WriteLine($"crash: repeat with ./dev crash --published --seed {seed} --kills {kills} --online-kills {onlineKills}");
                return 1;
            }
            Console.WriteLine("crash: " + done);
        }
        return 0;
    }

    static string Describe(Moment moment) => moment switch
    {
        Moment.Starting => "while starting",
        Moment.SettingUp => "while the title sets up",
        Moment.EnteringArchive => "on the way into the archive",
        _ => "while a story opens",
    };

    /// <summary>Takes the game to the round's moment and waits the delay; a reason when it did not get there.</summary>
    static string? Play(WindowSession session, ChildProcess game, Moment moment, int delayMs)
    {
        if (moment == Moment.Starting)
        {
            WindowSession.Pause(delayMs / 1000.0);
            return null;
        }
        // The round before was cut, so this start is the one that must cope with what it left.
        if (!PublishVerb.Eventually(() => game.HasExited || BenchWindow.Mark(session.Logs, "start usable") != null, TimeSpan.FromSeconds(90)) || game.HasExited)
            return "the title did not become usable" + (game.HasExited ? $" (the game ended with {game.ExitCode}: {game.Output.Trim()})" : "");
        if (moment == Moment.SettingUp)
        {
            WindowSession.Pause(delayMs / 1000.0);
            return null;
        }
        session.Click(s_startButton.X, s_startButton.Y);
        if (moment == Moment.EnteringArchive)
        {
            WindowSession.Pause(delayMs / 1000.0);
            return null;
        }
        // The start leads to the archive offline; online to home, or for a new player to the first-run tutorial's
        // quest. A click lost to a dialog or a set-up not yet done is given again.
        bool Entered() => session.Screens() is var screens
            && (screens.Contains("StoryListController", StringComparison.Ordinal) || screens.Contains("MypageController", StringComparison.Ordinal)
                || screens.Contains("QuestController", StringComparison.Ordinal));
        var entered = WindowSession.Until(() =>
        {
            if (game.HasExited || Entered()) return true;
            WindowSession.Pause(3);
            if (!Entered()) session.Click(s_startButton.X, s_startButton.Y);
            return false;
        }, 60);
        if (game.HasExited) return $"the game ended with {game.ExitCode}: {game.Output.Trim()}";
        if (!entered) return "the start led nowhere (screens " + session.Screens() + ")";
        if (!session.Screens().Contains("StoryListController", StringComparison.Ordinal))
        {
            // Home or the tutorial's quest: killed while it loads and runs its opening chain.
            WindowSession.Pause(delayMs / 1000.0);
            return null;
        }
        WindowSession.Pause(2.5);
        session.Click(s_chapterRead.X, s_chapterRead.Y);
        WindowSession.Pause(2);
        session.Click(s_storyRow.X, s_storyRow.Y);
        WindowSession.Pause(delayMs / 1000.0);
        return null;
    }

    /// <summary>Warnings and errors of the round's own log: a start after a kill must be as quiet as any other.</summary>
    static string? LogProblems(string logs)
    {
        var bad = BenchWindow.LogTexts(logs)
            .SelectMany(text => text.Split('\n'))
            .Where(line => line.Contains(" [WRN] ", StringComparison.Ordinal) || line.Contains(" [ERR] ", StringComparison.Ordinal) || line.Contains(" [FTL] ", StringComparison.Ordinal))
            .ToList();
        return bad.Count == 0 ? null : "the log tells of trouble: " + string.Join(" | ", bad.Take(5));
    }

    /// <summary>The profile as the next start opens it: what it finds wrong, or null.</summary>
    internal static string? Check(string dir, Seen seen, HashSet<string> packFiles)
    {
        using var next = NextStart.Open(dir, out var problem);
        if (next == null)
            return problem;
        if (!next.HasKey)
            return seen.Key ? "the profile's key is gone" : null;
        seen.Key = true;
        var (profile, world, warnings) = (next.Profile, next.World, next.Warnings);
        var device = Preferences.Of(world).GetString("device_id");
        if (seen.DeviceId != null && device != seen.DeviceId)
            return $"the device id changed: {device ?? "(none)"} after {seen.DeviceId}";
        seen.DeviceId ??= device;
        var account = PrefUtil.GetString(PrefUtil.PrefKey.AccountPrefKey);
        if (seen.Account != null && account != seen.Account)
            return "the account was lost or replaced";
        seen.Account ??= account;
        if (warnings.Count > 0)
            return "the next start was not clean: " + string.Join("; ", warnings);
        if (seen.Settings.Verify(world) is { } lost)
            return lost;

        profile.Swept.WaitWithin(TimeSpan.FromMinutes(5), "the sweep of the profile's scratch files");
        var leftovers = Directory.EnumerateFiles(profile.Paths.Cache, "*.part", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(profile.Paths.Data, "*.new", SearchOption.AllDirectories)).ToList();
        if (leftovers.Count > 0)
            return "scratch files outlived the start: " + string.Join(", ", leftovers.Select(Path.GetFileName));
        foreach (var aside in Directory.EnumerateFiles(profile.Paths.Data, "*.damaged-*", SearchOption.AllDirectories))
            return "a file was set aside as damaged: " + Path.GetFileName(aside);
        foreach (var folder in Directory.EnumerateDirectories(profile.Paths.Cache).Where(f => Path.GetFileName(f) != "logs"))
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                if (!packFiles.Contains(Hash(file)))
                    return $"a cached file is not whole: {Path.GetRelativePath(profile.Paths.Cache, file)} ({new FileInfo(file).Length} bytes)";
        var port = Path.Combine(profile.Paths.Data, "sandbox.port");
        if (File.Exists(port) && !int.TryParse(File.ReadAllText(port), NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return "the sandbox's kept port is spoilt: " + File.ReadAllText(port);
        return CheckSandbox(profile.Paths.Data, seen);
    }

    /// <summary>Between two runs the player changes some settings, which every later start must find as saved.</summary>
    internal static string? ChangeSettings(string dir, Seen seen, Random random)
    {
        using var next = NextStart.Open(dir, out var problem);
        if (next == null)
            return problem;
        if (!next.HasKey)
            return null;
        return seen.Settings.Change(next.World, random) ? null : "a setting could not be saved between two runs";
    }

    static string? CheckSandbox(string data, Seen seen) => CrashVerb.CheckSandboxDb(data, seen.Accounts > 0, db =>
    {
        var accounts = Convert.ToInt64(SandboxDb.Scalar(db, null, "SELECT COUNT(*) FROM users"), CultureInfo.InvariantCulture);
        if (accounts < seen.Accounts)
            return $"the sandbox lost accounts: {accounts} < {seen.Accounts}";
        seen.Accounts = accounts;
        return null;
    });

    internal static HashSet<string> PackHashes(string pack) =>
        Directory.EnumerateFiles(pack, "*", SearchOption.AllDirectories).Select(Hash).ToHashSet(StringComparer.Ordinal);

    static string Hash(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexString(SHA256.HashData(stream));
    }

    static int Failed(int seed, int round, string why)
    {
        Console.Error.WriteLine($"crash: kill {round} of the published game (seed {seed}): {why}");
        Console.Error.WriteLine($"crash: repeat with ./dev crash --published --seed {seed} --kills {round}");
        return 1;
    }
}
