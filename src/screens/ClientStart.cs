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
        // Until the title screen exists, the window shows the kit's page.
        Sorvell.Shell.Skin.KitPage.Show(scene.Add(new Canvas("boot")), options.ContentDir);
    }

    /// <summary>True once the player confirmed quitting.</summary>
    public static bool QuitRequested(World world) => world.Find<QuitFlag>() != null;

    public static void RequestQuit(World world) => world.Set(new QuitFlag());

    sealed class QuitFlag;
}
