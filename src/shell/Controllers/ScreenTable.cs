using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Vantor.Controllers;

namespace Sorvell.Shell.Controllers;

/// <summary>
/// Every screen of the game, by the full class name that data uses for it ("Sorvell.EventTopController"). Names that
/// arrive from outside (a server's status 2000, a banner, a web page, the reload screen's parameter) are looked up
/// here and nowhere else; only entries marked <see cref="ScreenEntry.ServerMayName"/> may be named by a server. The
/// shell finds the boot, title and maintenance screens here too. The screens project fills it at start, attaching each
/// screen that data names to its <see cref="ScreenName"/>; code looks such screens up by that entry, never by text, and
/// a name declared ahead of its screen finds nothing until a screen is attached to it.
/// </summary>
public sealed class ScreenTable
{
    readonly OrderedDictionary<string, ScreenEntry> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, ScreenEntry> _byType = [];

    public static ScreenTable SharedInstance => World.Current.Service(() => new ScreenTable());

    public IEnumerable<ScreenEntry> Entries => _byName.Values;

    /// <summary>The first screen of every start and relaunch.</summary>
    public Type? Boot { get; set; }

    public Type? Title { get; set; }

    public Type? Maintenance { get; set; }

    /// <summary>Builds the title's parameter ("initialize": run the asset set-up).</summary>
    public Func<bool, ControllerParameter>? TitleParameter { get; set; }

    /// <summary>Builds the maintenance screen's parameter from an answer's maintenance notice (null: none).</summary>
    public Func<Sorvell.Data.Records.AdminMaintenance?, ControllerParameter>? MaintenanceParameter { get; set; }

    /// <summary>Attaches a screen to the name data uses for it and registers its scene with the engine.</summary>
    public ScreenEntry Add<T>(ScreenName name, Func<T> create, bool serverMayName = true) where T : AppSceneController => Add(name.Value, create, serverMayName);

    /// <summary>Adds a screen that no data names ("Sorvell." and its class name) and registers its scene with the engine.</summary>
    public ScreenEntry Add<T>(Func<T> create, bool serverMayName = true) where T : AppSceneController => Add("Sorvell." + typeof(T).Name, create, serverMayName);

    ScreenEntry Add<T>(string name, Func<T> create, bool serverMayName) where T : AppSceneController
    {
        var entry = new ScreenEntry(name, typeof(T), SceneController.GetSceneName(typeof(T)),
            serverMayName, typeof(AppSceneSubController).IsAssignableFrom(typeof(T)));
        _byName[entry.Name] = entry;
        _byType[typeof(T)] = entry;
        FrameLoop.Current.Scenes.Register(entry.SceneName, scene => scene.Add(create()));
        return entry;
    }

    public ScreenEntry? Find(Type type) => _byType.GetValueOrDefault(type);

    /// <summary>The screen attached to <paramref name="name"/>; null while no screen is attached to it.</summary>
    public ScreenEntry? Find(ScreenName name) => _byName.GetValueOrDefault(name.Value);

    /// <summary>Whether <paramref name="type"/> is the screen attached to <paramref name="name"/>.</summary>
    public bool Is(Type? type, ScreenName name) => type != null && Find(name)?.Type == type;

    /// <summary>
    /// A screen by its full name, by its class's own full name (a return parameter names the screen it came from so),
    /// or by its class name alone (the developer's --screen).
    /// </summary>
    public ScreenEntry? Find(string name)
    {
        if (_byName.TryGetValue(name, out var entry)) return entry;
        foreach (var e in _byName.Values)
            if (e.Type.Name == name || e.Type.FullName == name) return e;
        return null;
    }

    /// <summary>The screen a server (or other outside data) names: only full names of screens it may name.</summary>
    public ScreenEntry? FindNamedByServer(string? fullName) =>
        fullName != null && _byName.TryGetValue(fullName, out var entry) && entry.ServerMayName ? entry : null;
}

/// <summary>One screen: its name as data writes it, its class and scene, whether a server may name it, and whether it stacks.</summary>
public sealed class ScreenEntry(string name, Type type, string sceneName, bool serverMayName, bool isSub)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public string SceneName { get; } = sceneName;
    public bool ServerMayName { get; } = serverMayName;
    public bool IsSub { get; } = isSub;
}
