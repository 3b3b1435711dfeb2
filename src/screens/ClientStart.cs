using Sorvell.Engine;
using Sorvell.Shell;

namespace Sorvell.Screens;

/// <summary>Starts the client in a world: the one entry that the desktop and the pilot share.</summary>
public static class ClientStart
{
    public static void Start(World world, ClientOptions options)
    {
        var loop = world.Loop;
        var scene = loop.Scenes.CreateNow("boot");
        scene.Add(new Canvas("boot")).Add(
            new Box { Gradient = Gradient.Vertical(Color.Hex("#343A73"), Color.Hex("#1C1D4A")) }.Fill(),
            new Label("Sorvell", new TextFormat { Size = 72, Weight = 800, Color = Color.Hex("#FDF9F3"), Align = TextAlign.Center, VAlign = TextVAlign.Middle }).Fill());
    }

    /// <summary>True once the player confirmed quitting.</summary>
    public static bool QuitRequested(World world) => world.Find<QuitFlag>() != null;

    public static void RequestQuit(World world) => world.Set(new QuitFlag());

    sealed class QuitFlag;
}
