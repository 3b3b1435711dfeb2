using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Sorvell.Desktop;
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Sorvell.Sandbox.Api.Store;
using Vantor.Assets;
using Vantor.Transport;

namespace Sorvell.Dev;

/// <summary>
/// `./dev crash [--kills N] [--seed S] [--published]` (hidden): a writer that keeps saving preferences, the account, both caches,
/// the sandbox's kept port and an account of the sandbox's own database in one profile is started and killed without
/// warning N times, at moments drawn from the seed; after each kill the profile is opened as the next start would, and
/// nothing saved may be lost or spoilt: the account and the key read back, every setting holds at least its last
/// confirmed save, the sandbox's database is whole and holds its last confirmed write, each cached file is whole or
/// absent, no scratch file outlives the start, and the profile is not left locked. Then a game buying in the shop is
/// killed in the same way (see <see cref="CrashPurchases"/>), and a game writing its features on the server (see
/// <see cref="CrashFeatures"/>).
/// </summary>
public static class CrashVerb
{
    const string AccountText = "{\"user_id\":4711,\"secret\":\"kept-through-every-kill\"}";
    internal const string CounterKey = "CrashCounter";
    internal const string PlainKey = "CrashPlain";
    const string SandboxName = "crash";
    const int Addresses = 4;

    public static Command Create()
    {
        var kills = new Option<int>("--kills") { DefaultValueFactory = _ => 200 };
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var child = new Option<string?>("--child") { Description = "Be the writer, in this profile folder." };
        var published = new Option<bool>("--published") { Description = "Kill the published game itself in its window (see CrashPublished)." };
        var onlineKills = new Option<int>("--online-kills") { DefaultValueFactory = _ => 6, Description = "With --published: kills of the game online while it draws, saves a deck or plays a quest." };
        var shopKills = new Option<int>("--shop-kills") { DefaultValueFactory = _ => 10, Description = "Kills of a game buying in the shop (see CrashPurchases)." };
        var shopOnly = new Option<bool>("--shop-only") { Description = "Only the shop's kills." };
        var purchaseChild = new Option<string?>("--purchase-child") { Description = "Be the buying game, in this profile folder." };
        var settle = new Option<bool>("--settle") { Description = "As the buying game: settle what the store holds, buy nothing, and end." };
        var featureKills = new Option<int>("--feature-kills") { DefaultValueFactory = _ => 10, Description = "Kills of a game writing its features on the server (see CrashFeatures)." };
        var featuresOnly = new Option<bool>("--features-only") { Description = "Only the features' kills." };
        var featureChild = new Option<string?>("--feature-child") { Description = "Be the game writing its features, in this profile folder." };
        var requests = new Option<int>("--requests") { DefaultValueFactory = _ => 400, Description = "As the writing game: end after this many requests." };
        var home = new Option<bool>("--home") { Description = "As the writing game: only start and go home, as the next start after the kills." };
        var command = new Command("crash", "Kill a writing game process again and again; check nothing saved is lost.")
            { kills, seed, child, published, onlineKills, shopKills, shopOnly, purchaseChild, settle, featureKills, featuresOnly, featureChild, home, requests };
        command.Hidden = true;
        command.SetAction(parsed =>
        {
            var s = parsed.GetValue(seed);
            if (parsed.GetValue(child) is { } dir) return Write(dir, s);
            if (parsed.GetValue(purchaseChild) is { } shopDir) return CrashPurchases.Child(shopDir, s, parsed.GetValue(settle));
            if (parsed.GetValue(featureChild) is { } featureDir) return CrashFeatures.Child(featureDir, s, parsed.GetValue(home), parsed.GetValue(requests));
            if (parsed.GetValue(featuresOnly)) return CrashFeatures.Drive(parsed.GetValue(featureKills), s);
            if (parsed.GetValue(published)) return CrashPublished.Drive(Math.Max(1, parsed.GetValue(kills)), s, parsed.GetValue(onlineKills));
            var written = parsed.GetValue(shopOnly) ? 0 : Drive(Math.Max(1, parsed.GetValue(kills)), s);
            if (written == 0 && parsed.GetValue(shopKills) > 0)
                written = CrashPurchases.Drive(parsed.GetValue(shopKills), s);
            return written != 0 || parsed.GetValue(shopOnly) || parsed.GetValue(featureKills) <= 0 ? written : CrashFeatures.Drive(parsed.GetValue(featureKills), s);
        });
        return command;
    }

    /// <summary>The writer: confirms each save on standard output once it has returned, and ends by itself if never killed.</summary>
    static int Write(string dir, int seed)
    {
        using var profile = Profile.Open(dir, out var problem);
        if (profile == null)
        {
            Console.WriteLine("problem " + problem);
            return 3;
        }
        using var world = new World(new WorldOptions { Paths = profile.Paths, Seed = seed });
        using var entered = World.Enter(world);
        KeyResource.Load(world, keyFile: null);
        if (PrefUtil.GetString(PrefUtil.PrefKey.AccountPrefKey) == null)
            PrefUtil.SetValue(PrefUtil.PrefKey.AccountPrefKey, AccountText);
        Console.WriteLine("account");
        if (seed % 3 == 0)
            MoveSandboxPort(profile.Paths.Data);
        Console.WriteLine("ready");
        var counter = PrefUtil.GetInt(CounterKey, 0);
        var preferences = Preferences.Of(world);
        var cache = DownloadCache.Of(world);
        var sandbox = new SandboxDb(Path.Combine(profile.Paths.Data, "sandbox"));
        using var db = sandbox.Open();
        var player = SandboxPlayer(db, create: true)!.Value;
        Console.WriteLine("sandbox account");
        for (var i = 0; i < 5000; i++)
        {
            counter++;
            PrefUtil.SetInt(CounterKey, counter);
            Console.WriteLine("saved " + counter.ToString(CultureInfo.InvariantCulture));
            preferences.SetInt(PlainKey, counter);
            preferences.Save();
            Console.WriteLine("plain " + counter.ToString(CultureInfo.InvariantCulture));
            using (var tx = db.BeginTransaction())
            {
                // As a request of the game API writes: one transaction, committed before the answer.
                SandboxDb.Exec(db, tx, "UPDATE users SET credit = $c WHERE id = $id", ("$c", counter), ("$id", player.Id));
                tx.Commit();
            }
            Console.WriteLine("credit " + counter.ToString(CultureInfo.InvariantCulture));
            var address = BundleUrl(counter % Addresses);
            cache.Store(address, "v" + counter.ToString(CultureInfo.InvariantCulture), Body(address, counter));
            var raw = RawUrl(counter % Addresses);
            var done = false;
            FileWriter.WriteAsync(Body(raw, 0), RawAssetDownloadClient.GetCacheFilePath(raw), () => done = true);
            for (var frames = 0; !done && frames < 10_000; frames++)
            {
                world.Loop.Step(1 / 60.0);
                world.Loop.EndFrame();
            }
        }
        return 0;
    }

    /// <summary>The sandbox's one account of the run, made in a transaction of its own when asked; its id and credit.</summary>
    static (long Id, int Credit)? SandboxPlayer(SqliteConnection db, bool create)
    {
        var found = SandboxDb.Scalar(db, null, "SELECT id FROM users WHERE name = $n", ("$n", SandboxName));
        if (found is long id)
            return (id, Convert.ToInt32(SandboxDb.Scalar(db, null, "SELECT credit FROM users WHERE id = $id", ("$id", id)), CultureInfo.InvariantCulture));
        if (!create) return null;
        using var tx = db.BeginTransaction();
        var account = Account.Create(db, tx, DateTimeOffset.UnixEpoch);
        account.Name = SandboxName;
        account.Save(db, tx, DateTimeOffset.UnixEpoch);
        tx.Commit();
        return (account.Id, 0);
    }

    /// <summary>Makes the sandbox find its kept port taken, so that it takes another and writes it down.</summary>
    static void MoveSandboxPort(string data)
    {
        var portFile = Path.Combine(data, "sandbox.port");
        TcpListener? blocker = null;
        if (File.Exists(portFile) && int.TryParse(File.ReadAllText(portFile), NumberStyles.None, CultureInfo.InvariantCulture, out var kept))
        {
            try
            {
                blocker = new TcpListener(IPAddress.Loopback, kept);
                blocker.Start();
            }
            catch (SocketException)
            {
                blocker = null;
            }
        }
        var pack = Path.Combine(Path.GetTempPath(), "sorvell-crash-pack");
        Directory.CreateDirectory(Path.Combine(pack, "builtin"));
        Directory.CreateDirectory(Path.Combine(pack, "www"));
        var server = Sorvell.Sandbox.LocalSandbox.StartAsync(pack, data, keyFile: null).WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's start");
        server.StopAsync().WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's stop");
        blocker?.Stop();
    }

    static int Drive(int kills, int seed)
    {
        using var run = new WriterRun("plain", seed);
        var (dir, random) = (run.Dir, run.Random);
        var confirmed = new Confirmed();
        var whileWriting = 0;
        for (var round = 1; round <= kills; round++)
        {
            var childSeed = seed * 1000 + round;
            var delayMs = random.Next(0, 120);
            using var gate = new ManualResetEventSlim();
            using (var child = run.Start("--child", childSeed, gate, confirmed.Take))
            {
                // Killed at a moment after the writer is under way: some rounds during its start, most in its loop.
                if (random.Next(4) == 0) gate.Wait(random.Next(0, 150));
                else
                {
                    WriterRun.UntilReady(child, gate, TimeSpan.FromMinutes(1));
                    WriterRun.Pause(delayMs);
                }
                var ended = child.HasExited;
                if (gate.IsSet) whileWriting++;
                child.Kill();
                if (ended && (child.ExitCode != 0 || !confirmed.Account))
                    return Failed(seed, round, $"the writer ended by itself ({child.ExitCode}):\n{child.Output}");
            }
            var problem = Check(dir, confirmed);
            if (problem != null)
                return Failed(seed, round, problem);
        }
        Console.WriteLine($"crash: {kills} kills ({kills - whileWriting} during the start, {whileWriting} while writing), nothing lost "
            + $"(last confirmed save {confirmed.Counter}, sandbox credit {confirmed.Credit}, seed {seed})");
        return 0;
    }

    static int Failed(int seed, int round, string why)
    {
        Console.Error.WriteLine($"crash: kill {round} (seed {seed}): {why}");
        Console.Error.WriteLine($"crash: repeat with ./dev crash --seed {seed} --kills {round}");
        return 1;
    }

    /// <summary>The next start, as the game makes it: what it finds wrong, or null.</summary>
    static string? Check(string dir, Confirmed confirmed)
    {
        using var next = NextStart.Open(dir, out var problem);
        if (next == null)
            return problem;
        if (!next.HasKey)
            return confirmed.Account ? "the profile's key is gone" : null;
        var (profile, world, warnings) = (next.Profile, next.World, next.Warnings);
        var account = PrefUtil.GetString(PrefUtil.PrefKey.AccountPrefKey);
        if (confirmed.Account && account != AccountText)
            return "the account was lost: " + (account ?? "(none)");
        var counter = PrefUtil.GetInt(CounterKey, 0);
        if (counter < confirmed.Counter)
            return $"a confirmed setting was lost: {counter} < {confirmed.Counter}";
        confirmed.Counter = Math.Max(confirmed.Counter, counter);
        var plain = Preferences.Of(world).GetInt(PlainKey, 0);
        if (plain < confirmed.Plain)
            return $"a confirmed plain setting was lost: {plain} < {confirmed.Plain}";
        confirmed.Plain = Math.Max(confirmed.Plain, plain);
        if (warnings.Count > 0)
            return "the next start was not clean: " + string.Join("; ", warnings);

        profile.Swept.WaitWithin(TimeSpan.FromMinutes(5), "the sweep of the profile's scratch files");
        var leftovers = Directory.EnumerateFiles(profile.Paths.Cache, "*.part", SearchOption.AllDirectories).ToList();
        if (leftovers.Count > 0)
            return "scratch files outlived the start: " + string.Join(", ", leftovers.Select(Path.GetFileName));
        foreach (var aside in Directory.EnumerateFiles(profile.Paths.Data, "*.damaged-*"))
            return "a file was set aside as damaged: " + Path.GetFileName(aside);

        var bundles = DownloadCache.Of(world);
        if (Directory.Exists(bundles.Folder))
            foreach (var file in Directory.EnumerateFiles(bundles.Folder))
            {
                var (address, version) = Enumerable.Range(0, Addresses).Select(BundleUrl)
                    .Select(a => (a, v: Path.GetFileName(file).StartsWith(Path.GetFileName(bundles.PathOf(a, "v")), StringComparison.Ordinal)
                        ? Path.GetFileName(file)[Path.GetFileName(bundles.PathOf(a, "v")).Length..] : null))
                    .FirstOrDefault(x => x.v != null);
                if (address == null || !int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    return "a stranger in the bundle cache: " + Path.GetFileName(file);
                if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(Body(address, n)))
                    return "a cached bundle is not whole: " + Path.GetFileName(file);
            }
        for (var i = 0; i < Addresses; i++)
        {
            var raw = RawAssetDownloadClient.GetCacheFilePath(RawUrl(i));
            if (File.Exists(raw) && !File.ReadAllBytes(raw).AsSpan().SequenceEqual(Body(RawUrl(i), 0)))
                return "a cached raw file is not whole: " + Path.GetFileName(raw);
        }
        var sandboxProblem = CheckSandbox(profile.Paths.Data, confirmed);
        if (sandboxProblem != null)
            return sandboxProblem;
        var port = Path.Combine(profile.Paths.Data, "sandbox.port");
        if (File.Exists(port) && !int.TryParse(File.ReadAllText(port), NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return "the sandbox's kept port is spoilt: " + File.ReadAllText(port);
        return null;
    }

    /// <summary>The sandbox's database as its next start opens it: whole, with the account and at least the last confirmed credit.</summary>
    static string? CheckSandbox(string data, Confirmed confirmed) => CheckSandboxDb(data, confirmed.SandboxAccount, db =>
    {
        var player = SandboxPlayer(db, create: false);
        if (player == null)
            return confirmed.SandboxAccount ? "the sandbox's account was lost" : null;
        if (player.Value.Credit < confirmed.Credit)
            return $"a confirmed write of the sandbox was lost: {player.Value.Credit} < {confirmed.Credit}";
        confirmed.Credit = Math.Max(confirmed.Credit, player.Value.Credit);
        return null;
    });

    /// <summary>
    /// Opens the sandbox's database of the profile's data folder as the sandbox's next start would: it must be there when
    /// <paramref name="expected"/>, open, and pass its integrity check; then what <paramref name="holds"/> finds wrong, or null.
    /// </summary>
    internal static string? CheckSandboxDb(string data, bool expected, Func<SqliteConnection, string?> holds)
    {
        if (!File.Exists(Path.Combine(data, "sandbox", "accounts.db")))
            return expected ? "the sandbox's database is gone" : null;
        try
        {
            using var db = new SandboxDb(Path.Combine(data, "sandbox")).Open();
            var check = SandboxDb.Scalar(db, null, "PRAGMA integrity_check") as string;
            if (check != "ok")
                return "the sandbox's database is damaged: " + check;
            return holds(db);
        }
        catch (Exception e) when (e is SqliteException or Sorvell.Sandbox.SandboxStateException)
        {
            return "the sandbox's database does not open: " + e.Message;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    static string BundleUrl(int i) => "http://127.0.0.1:1/bundles/crash-" + i.ToString(CultureInfo.InvariantCulture);

    static string RawUrl(int i) => "http://127.0.0.1:1/res/crash-" + i.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>A body of some tens of kilobytes that only this address and version give.</summary>
    static byte[] Body(string address, int version)
    {
        var seed = SHA256.HashData(Encoding.UTF8.GetBytes(address + "#" + version.ToString(CultureInfo.InvariantCulture)));
        var body = new byte[16_384 + seed[0] * 256];
        for (var i = 0; i < body.Length; i += seed.Length)
            seed.AsSpan(0, Math.Min(seed.Length, body.Length - i)).CopyTo(body.AsSpan(i));
        body[^1] ^= (byte)version;
        return body;
    }

    /// <summary>What the writer confirmed: a value it printed was saved before it said so.</summary>
    sealed class Confirmed
    {
        public bool Account;
        public bool SandboxAccount;
        public int Counter;
        public int Plain;
        public int Credit;

        public void Take(string line)
        {
            lock (this)
            {
                if (line == "account") Account = true;
                else if (line == "sandbox account") SandboxAccount = true;
                else if (line.StartsWith("credit ", StringComparison.Ordinal)) Credit = Math.Max(Credit, int.Parse(line[7..], CultureInfo.InvariantCulture));
                else if (line.StartsWith("saved ", StringComparison.Ordinal)) Counter = Math.Max(Counter, int.Parse(line[6..], CultureInfo.InvariantCulture));
                else if (line.StartsWith("plain ", StringComparison.Ordinal)) Plain = Math.Max(Plain, int.Parse(line[6..], CultureInfo.InvariantCulture));
            }
        }
    }
}

/// <summary>
/// A killed game's profile opened as its next start opens it: claimed, in a world of its own that collects the
/// warnings logged, with the profile's key read when it has one. Disposing lets the profile go.
/// </summary>
internal sealed class NextStart : IDisposable
{
    readonly IDisposable _entered;

    NextStart(Profile profile, World world)
    {
        Profile = profile;
        World = world;
        _entered = World.Enter(world);
        world.Log.AddSink(entry =>
        {
            if (entry.Level >= LogLevel.Warning) Warnings.Add(entry.Area + ": " + entry.Message);
        });
    }

    public Profile Profile { get; }
    public World World { get; }
    public List<string> Warnings { get; } = [];

    /// <summary>False when the profile has no key yet (a start killed before it made one).</summary>
    public bool HasKey { get; private set; }

    /// <summary>The opened profile, or null with what the next start would say: the profile locked, or its key unreadable.</summary>
    public static NextStart? Open(string dir, out string? problem)
    {
        var profile = Profile.Open(dir, out problem);
        if (profile == null)
        {
            problem = "the next start could not open the profile: " + problem;
            return null;
        }
        var next = new NextStart(profile, new World(new WorldOptions { Paths = profile.Paths, Seed = 1 }));
        if (!File.Exists(Path.Combine(profile.Paths.Data, KeyResource.ProfileFileName)))
            return next;
        try
        {
            KeyResource.Load(next.World, keyFile: null);
            next.HasKey = true;
            return next;
        }
        catch (InvalidDataException e)
        {
            next.Dispose();
            problem = "the profile's key does not read: " + e.Message;
            return null;
        }
    }

    public void Dispose()
    {
        _entered.Dispose();
        World.Dispose();
        Profile.Dispose();
    }
}
