using System.Collections.Concurrent;
using Sorvell.Engine.Host;

namespace Sorvell.Engine.Core;

/// <summary>
/// Holds every piece of process-wide mutable state: clocks, random source, folders, log and the
/// lazily made services and singletons. Static accessors everywhere forward to <see cref="Current"/>,
/// which flows with the execution context, so tests can run several worlds side by side.
/// </summary>
public sealed class World : IDisposable
{
    static readonly AsyncLocal<World?> s_current = new();
    static World? s_fallback;

    readonly ConcurrentDictionary<Type, object> _services = new();
    readonly List<IDisposable> _owned = [];
    readonly bool _ownsPaths;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Wall = options.Wall ?? new SystemWallClock();
#pragma warning disable RS0030 // the one place the random source is made
        Random = new Random(options.Seed ?? System.Environment.TickCount);
#pragma warning restore RS0030
        Seed = options.Seed;
        Paths = options.Paths ?? WorldPaths.Temporary();
        _ownsPaths = options.Paths == null;
        Log = new Log(options.EchoLogToConsole);
        Time = new FrameTime();
    }

    /// <summary>The world of the calling code. Throws if none was entered, which is always a wiring mistake.</summary>
    public static World Current => s_current.Value ?? s_fallback
        ?? throw new InvalidOperationException("No world has been entered on this thread.");

    public static World? CurrentOrNull => s_current.Value ?? s_fallback;

    /// <summary>Makes <paramref name="world"/> current for this execution context until the result is disposed.</summary>
    public static IDisposable Enter(World world)
    {
        var previous = s_current.Value;
        s_current.Value = world;
        return new Restore(() => s_current.Value = previous);
    }

    /// <summary>The one world of a real process, also seen by threads the platform starts (audio callbacks).</summary>
    public static void SetProcessWorld(World? world) => s_fallback = world;

    public IWallClock Wall { get; }
    public Random Random { get; }
    public int? Seed { get; }
    public WorldPaths Paths { get; }
    public Log Log { get; }
    public FrameTime Time { get; }

    internal FrameLoop? LoopSlot;

    /// <summary>The world's frame loop, made on first use.</summary>
    public FrameLoop Loop
    {
        get
        {
            if (LoopSlot != null) return LoopSlot;
            lock (_owned) return LoopSlot ?? new FrameLoop(this);
        }
    }

    /// <summary>
    /// The service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use. Asking for one that
    /// exists allocates nothing: screens ask for theirs in every frame.
    /// </summary>
    public T Service<T>(Func<T> create) where T : class =>
        _services.TryGetValue(typeof(T), out var found) ? (T)found : (T)_services.GetOrAdd(typeof(T), static (_, make) => make(), create);

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var value) ? (T)value : null;

    public void Set<T>(T value) where T : class => _services[typeof(T)] = value;

    public void Remove<T>() => _services.TryRemove(typeof(T), out _);

    /// <summary>Disposes <paramref name="item"/> with the world.</summary>
    public T Own<T>(T item) where T : IDisposable
    {
        lock (_owned) _owned.Add(item);
        return item;
    }

    public void Dispose()
    {
        IDisposable[] owned;
        lock (_owned) { owned = [.. _owned]; _owned.Clear(); }
        for (var i = owned.Length - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception e) { Log.Error("dispose", e); }
        }
        foreach (var service in _services.Values)
            if (service is IDisposable d) { try { d.Dispose(); } catch (Exception e) { Log.Error("dispose", e); } }
        _services.Clear();
        if (_ownsPaths) Paths.DeleteTemporary();
    }

    sealed class Restore(Action undo) : IDisposable
    {
        Action? _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }
}

public sealed class WorldOptions
{
    public IWallClock? Wall { get; init; }
    public int? Seed { get; init; }
    public WorldPaths? Paths { get; init; }
    public bool EchoLogToConsole { get; init; }
}

/// <summary>The folders a world may write: the profile (data), caches and scratch space.</summary>
public sealed class WorldPaths
{
    public WorldPaths(string data, string cache, string temp)
    {
        Data = data;
        Cache = cache;
        Temp = temp;
        GamesService = Path.Combine(Path.GetDirectoryName(data) ?? data, "games-service");
    }

    public string Data { get; }
    public string Cache { get; }
    public string Temp { get; }

    /// <summary>
    /// The games service's own folder (its saved games, its achievements). It belongs to the player's account on the
    /// machine, not to a profile: two profiles given the same folder are two devices signed in to one service. Beside
    /// the data folder unless set.
    /// </summary>
    public string GamesService { get; private init; }

    /// <summary>The same folders with the games service's folder at <paramref name="folder"/>.</summary>
    public WorldPaths WithGamesService(string folder) => new(Data, Cache, Temp) { GamesService = Path.GetFullPath(folder) };

    /// <summary>
    /// The data, cache and temporary folders under one folder (a profile's `--data-dir`), made absolute: cached files are
    /// read back by file address, which a relative path does not give.
    /// </summary>
    public static WorldPaths Under(string folder)
    {
        var root = Path.GetFullPath(folder);
        return new WorldPaths(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "temp"));
    }

    /// <summary>Fresh folders under the system's temporary folder; for tests and tools.</summary>
    public static WorldPaths Temporary() => Under(Path.Combine(Path.GetTempPath(), "sorvell-" + Guid.NewGuid().ToString("N")[..12]));

    /// <summary>Removes the folders of <see cref="Temporary"/> paths; other paths are left alone.</summary>
    public void DeleteTemporary()
    {
        var root = Path.GetDirectoryName(Data);
        if (root == null || !Path.GetFileName(root).StartsWith("sorvell-", StringComparison.Ordinal)
            || !root.StartsWith(Path.GetTempPath(), StringComparison.Ordinal)) return;
        try { Directory.Delete(root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void EnsureExist()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Cache);
        Directory.CreateDirectory(Temp);
    }
}
