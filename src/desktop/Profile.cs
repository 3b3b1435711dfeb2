using Sorvell.Engine.Core;

namespace Sorvell.Desktop;

/// <summary>
/// The profile: one folder readable by its owner only, with caches in the platform's cache folder, used by one
/// running game at a time.
/// </summary>
public sealed class Profile : IDisposable
{
    FileStream? _lock;

    Profile(WorldPaths paths) => Paths = paths;

    public WorldPaths Paths { get; }

    /// <summary>Done once the scratch files that earlier runs left are gone (the sweep runs on the pool).</summary>
    public Task Swept { get; private set; } = Task.CompletedTask;

    public string LogPath => Path.Combine(Paths.Cache, "logs", "sorvell.log");

    /// <summary>Claims the profile, or says why it cannot.</summary>
    public static Profile? Open(string? dataDir, out string? problem)
    {
        problem = null;
        var paths = (dataDir != null
            ? WorldPaths.Under(dataDir)
            : DefaultPaths()).WithGamesService(GamesServiceFolder());
        try
        {
            foreach (var dir in new[] { paths.Data, paths.Cache, paths.Temp, Path.Combine(paths.Cache, "logs") })
            {
                Directory.CreateDirectory(dir);
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            var probe = Path.Combine(paths.Data, ".write-check");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The profile folder {paths.Data} cannot be written ({e.Message}).";
            return null;
        }
        var profile = new Profile(paths);
        try
        {
            profile._lock = new FileStream(Path.Combine(paths.Data, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            problem = "Sorvell is already running with this profile.";
            return null;
        }
        // A cache of years holds tens of thousands of files: they are looked through on the pool, not before the window.
        var claimed = profile.StampClaim();
        profile.Swept = Task.Run(() => profile.SweepScratch(claimed));
        return profile;
    }

    /// <summary>
    /// The moment of the claim by the file system's own clock: a write to the lock file, now held, read back. The file
    /// system stamps writes with a coarse clock of its own, which may lag the wall clock by milliseconds; measured by
    /// the wall clock, a scratch file this run writes at once could look older than the claim and be swept from under
    /// its writer.
    /// </summary>
    DateTime StampClaim()
    {
        try
        {
            // Straight to the file, past the stream's buffer: a write the disk refuses is not tried again at the close.
            RandomAccess.Write(_lock!.SafeFileHandle, [1], 0);
            return File.GetLastWriteTimeUtc(Path.Combine(Paths.Data, ".lock"));
        }
        catch (IOException)
        {
            // Sweeping by the wall clock less a margin errs towards leaving a scratch file for a later start.
            return SystemWallClock.UtcNow.UtcDateTime - TimeSpan.FromSeconds(5);
        }
    }

    /// <summary>
    /// Removes what a run that was cut short left half-written: the caches' "*.part" files and the profile's
    /// "*.new" files written before <paramref name="claimed"/>. Every writer renames its scratch file into place when
    /// it is done, so once this process holds the profile's lock, no older scratch file belongs to anyone (and this
    /// run's own are newer).
    /// </summary>
    void SweepScratch(DateTime claimed)
    {
        try
        {
            var scratch = Directory.EnumerateFiles(Paths.Cache, "*.part", SearchOption.AllDirectories)
                .Concat(Directory.EnumerateFiles(Paths.Data, "*.new"));
            foreach (var file in scratch.ToList())
                if (File.GetLastWriteTimeUtc(file) < claimed)
                    File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start: a scratch file is never read.
        }
    }

    static WorldPaths DefaultPaths()
    {
        string data, cache;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Sorvell");
            cache = OperatingSystem.IsMacOS()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches", "Sorvell")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Sorvell", "Cache");
        }
        else
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            data = Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".local", "share"), "sorvell");
            cache = Path.Combine(Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".cache"), "sorvell");
        }
        return new WorldPaths(data, cache, Path.Combine(cache, "temp"));
    }

    /// <summary>
    /// The stand-in games service's folder, one for the machine's user whatever the profile, as a platform's service
    /// belongs to the device's account: a second profile sees the first one's saved game and can take its account over.
    /// </summary>
    static string GamesServiceFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Sorvell Games Service");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var share = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".local", "share");
        return Path.Combine(share, "sorvell-games-service");
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
