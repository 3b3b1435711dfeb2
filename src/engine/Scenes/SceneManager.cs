using Sorvell.Engine.Host;
using Sorvell.Engine.Scheduling;

namespace Sorvell.Engine.Scenes;

/// <summary>
/// Loads and unloads named scenes. A load takes at least one frame: the scene's factory runs at the start of the
/// next frame. An unload is done at once (a screen may remove and re-add itself in one call).
/// </summary>
public sealed class SceneManager
{
    readonly FrameLoop _loop;
    readonly Dictionary<string, Action<Scene>> _factories = new(StringComparer.Ordinal);
    readonly List<Scene> _loaded = [];
    readonly List<SceneLoad> _pending = [];
    int _order;
    Scene? _active;

    internal SceneManager(FrameLoop loop)
    {
        _loop = loop;
        Persistent = new Scene("persistent", int.MaxValue / 2) { IsLoaded = true };
        _loaded.Add(Persistent);
    }

    /// <summary>The scene of nodes kept for ever.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene new root nodes go into when no scene is named.</summary>
    public Scene Active
    {
        get => _active ?? Persistent;
        set => _active = value;
    }

    /// <summary>Declares how a scene is built. Scene names are the one table; nothing is looked up by reflection.</summary>
    public void Register(string name, Action<Scene> factory) => _factories[name] = factory;

    public bool IsRegistered(string name) => _factories.ContainsKey(name);

    public Scene? Find(string name) => _loaded.FirstOrDefault(s => s.Name == name && s != Persistent);

    /// <summary>Starts loading <paramref name="name"/> on top of the loaded scenes; done at the start of the next frame.</summary>
    public SceneLoad LoadAdditive(string name)
    {
        var load = new SceneLoad(name);
        _pending.Add(load);
        return load;
    }

    /// <summary>Makes an empty loaded scene at once (for tests, tools and code-built screens).</summary>
    public Scene CreateNow(string name)
    {
        var scene = new Scene(name, ++_order) { IsLoaded = true };
        _loaded.Insert(_loaded.Count - 1 < 0 ? 0 : IndexBeforePersistent(), scene);
        _active ??= scene;
        _loop.InvalidateAll();
        return scene;
    }

    int IndexBeforePersistent() => _loaded.IndexOf(Persistent);

    /// <summary>Unloads at once: every root is destroyed (disable hooks, then destroy hooks).</summary>
    public void Unload(Scene scene)
    {
        if (scene == Persistent || !scene.IsLoaded) return;
        foreach (var root in scene.Roots.ToArray())
            root.Destroy();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.FirstOrDefault(s => s != Persistent);
        _loop.InvalidateAll();
    }

    internal bool LoadsPending => _pending.Count > 0;

    internal void ProcessLoads()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var load in batch)
        {
            if (!_factories.TryGetValue(load.Name, out var factory))
            {
                _loop.World.Log.Error("engine", $"No scene is registered as '{load.Name}'.");
                load.Fail();
                continue;
            }
            var scene = CreateNow(load.Name);
            try
            {
                factory(scene);
            }
            catch (Exception e)
            {
                _loop.World.Log.Error("engine", e);
                load.Error = e;
            }
            load.Complete(scene);
        }
    }
}

/// <summary>A scene load under way; a routine can yield it.</summary>
public sealed class SceneLoad(string name) : IYieldOperation
{
    Action<SceneLoad>? _completed;

    public string Name { get; } = name;

    public Scene? Scene { get; private set; }

    public bool IsDone { get; private set; }

    public bool Failed { get; private set; }

    /// <summary>What the scene's factory threw, if it did; the scene is then loaded but may be half built.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Runs when the load is done (at once if it already is).</summary>
    public void OnCompleted(Action<SceneLoad> action)
    {
        if (IsDone) action(this);
        else _completed += action;
    }

    internal void Complete(Scene scene)
    {
        Scene = scene;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
