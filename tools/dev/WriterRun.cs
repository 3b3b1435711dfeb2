using System.Globalization;
using Microsoft.Data.Sqlite;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Shell.App;

namespace Sorvell.Dev;

/// <summary>
/// One run of kills: a scratch profile folder, the random moments drawn from the run's seed, and the writing game
/// started in that folder again and again as a process of its own (`crash --ROLE-child DIR`), to be killed without
/// warning. Disposing lets go of the folder's databases and deletes it.
/// </summary>
internal sealed class WriterRun : IDisposable
{
    readonly World _seeder;

    public WriterRun(string name, int seed)
    {
        Dir = Path.Combine(Path.GetTempPath(), "sorvell-crash-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        _seeder = new World(new WorldOptions { Seed = seed });
    }

    /// <summary>The profile folder every start of the run shares.</summary>
    public string Dir { get; }

    /// <summary>The run's moments: the same seed kills at the same moments.</summary>
    public Random Random => _seeder.Random;

    static string Dll => Path.Combine(AppContext.BaseDirectory, "sorvell-dev.dll");

    /// <summary>
    /// Starts the writer in the run's folder: `crash ROLE DIR --seed SEED` and <paramref name="more"/>. Each line it
    /// prints goes to <paramref name="onLine"/>; <paramref name="ready"/>, when given, is set once it prints "ready".
    /// </summary>
    public ChildProcess Start(string role, int seed, ManualResetEventSlim? ready = null, Action<string>? onLine = null, params string[] more) =>
        ChildProcess.Start("dotnet", [Dll, "crash", role, Dir, "--seed", seed.ToString(CultureInfo.InvariantCulture), .. more], onLine: line =>
        {
            onLine?.Invoke(line);
            if (line == "ready") ready?.Set();
        });

    /// <summary>Waits up to <paramref name="limit"/> for the writer to say it is ready; false when it did not, or ended first.</summary>
    public static bool UntilReady(ChildProcess child, ManualResetEventSlim ready, TimeSpan limit)
    {
        for (var waited = TimeSpan.Zero; !ready.IsSet && !child.HasExited && waited < limit; waited += TimeSpan.FromMilliseconds(100))
            ready.Wait(100);
        return ready.IsSet;
    }

    /// <summary>Waits <paramref name="milliseconds"/> before the kill.</summary>
    public static void Pause(int milliseconds)
    {
        using var pause = new ManualResetEventSlim();
        pause.Wait(milliseconds);
    }

    /// <summary>The game online in a profile folder, its built-in stand-in server kept there too: the writers' game, and the damage run's.</summary>
    public static Pilot.Pilot Game(string dir, int seed = 1) => Pilot.Pilot.Start(new PilotOptions
    {
        Paths = WorldPaths.Under(dir),
        Seed = seed,
        Client = new ClientOptions { ContentDir = Repo.DefaultPack, Online = true },
    });

    public void Dispose()
    {
        _seeder.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
