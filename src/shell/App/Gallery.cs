using Sorvell.Engine;

namespace Sorvell.Shell;

/// <summary>
/// One picture in the gallery: a screen or panel composed in a world of its own, with the pack at hand.
/// <see cref="Build"/> sets it up; the gallery then runs <see cref="Seconds"/> of frames and takes the shot.
/// </summary>
public sealed class GalleryEntry(string name, Action<GalleryContext> build, double seconds = 1.0)
{
    public string Name { get; } = name;
    public Action<GalleryContext> Build { get; } = build;
    public double Seconds { get; } = seconds;
}

/// <summary>What an entry gets: its world and the client options (pack folder) it runs with.</summary>
public sealed class GalleryContext(World world, ClientOptions options)
{
    public World World { get; } = world;
    public ClientOptions Options { get; } = options;

    /// <summary>A fresh loaded scene with one layout canvas, for panels shown on their own.</summary>
    public Canvas Stage(string name = "gallery")
    {
        var scene = World.Loop.Scenes.CreateNow(name);
        return scene.Add(new Canvas(name));
    }
}
