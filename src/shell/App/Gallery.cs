using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;

namespace Sorvell.Shell.App;

/// <summary>
/// One picture in the gallery: a screen or panel composed in a world of its own, with the pack at hand.
/// <see cref="Build"/> sets it up; the gallery then runs <see cref="Seconds"/> of frames and takes the shot. An
/// <see cref="Online"/> entry's client starts with the offline flag cleared, against the local server's game API.
/// </summary>
public sealed class GalleryEntry(string name, Action<GalleryContext> build, double seconds = 1.0, bool online = false)
{
    public string Name { get; } = name;
    public Action<GalleryContext> Build { get; } = build;
    public double Seconds { get; } = seconds;
    public bool Online { get; } = online;

    /// <summary>The client options this entry runs with, on the pack in <paramref name="contentDir"/>.</summary>
    public ClientOptions Options(string contentDir) => new() { ContentDir = contentDir, Online = Online };
}

/// <summary>
/// What the gallery's host does for entries that picture the running client: it owns the clock and the local server.
/// </summary>
public interface IGalleryHost
{
    /// <summary>Starts the client as the game does, with its local server, and runs frames until the title takes a start.</summary>
    void StartClient();

    /// <summary>Runs frames until <paramref name="condition"/> holds; throws, naming <paramref name="what"/>, after a minute of game time.</summary>
    void Until(Func<bool> condition, string what);

    /// <summary>The face of a cast member drawn from the source art (by the drawing's name), where the host has it.</summary>
    Texture? CastFace(string who) => null;
}

/// <summary>What an entry gets: its world, the client options (pack folder) it runs with, and its host.</summary>
public sealed class GalleryContext(World world, ClientOptions options, IGalleryHost? host = null)
{
    public World World { get; } = world;
    public ClientOptions Options { get; } = options;

    /// <summary>A fresh loaded scene with one layout canvas, for panels shown on their own.</summary>
    public Canvas Stage(string name = "gallery")
    {
        var scene = World.Loop.Scenes.CreateNow(name);
        return scene.Add(new Canvas(name));
    }

    /// <summary>Starts the whole client (title first) for entries that need its tables and screens.</summary>
    public void StartClient() => Host.StartClient();

    /// <summary>Runs frames until <paramref name="condition"/> holds, for entries that drive a screen in steps.</summary>
    public void Until(Func<bool> condition, string what) => Host.Until(condition, what);

    /// <summary>A cast member's face from the source art, for pages that show art before it is packed; null without it.</summary>
    public Texture? CastFace(string who) => host?.CastFace(who);

    IGalleryHost Host => host ?? throw new InvalidOperationException("this gallery runs no client: its host gave none");
}
