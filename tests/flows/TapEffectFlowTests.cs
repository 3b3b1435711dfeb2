using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Screens.Title;
using Sorvell.Shell.Presentation;

namespace Sorvell.Flows.Tests;

/// <summary>The tap sparkle of the running client: where the player taps, on every screen.</summary>
public sealed class TapEffectFlowTests
{
    [Fact]
    public void A_tap_sparkles_where_it_lands_and_once_the_set_up_has_made_the_bundle_known_its_sparkle_takes_over()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        var canvas = game.World.Loop.Scenes.Persistent.Roots.OfType<TapEffectCanvas>().Single();
        game.UntilTrue(() => canvas.Effector != null, "a sparkle", 1);
        game.TapAt(300, 200);
        var first = Assert.Single(canvas.Effector!.Instances);
        Assert.True(first.IsPlaying);
        // 300 from the left and 200 from the top of the layout, which is Y up.
        var at = InputSystem.LocalToScreen(first.Root, Vector2.Zero);
        Assert.True(Vector2.Distance(at, new Vector2(300, 640 - 200)) < 1, $"the sparkle stands at {at}");

        game.UntilTrue(() => game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView.AssetBundleIsReady, "the asset set-up");
        // The program's own sparkle brings no pictures of its own; the bundle's does.
        game.UntilTrue(() => canvas.Effector!.Template.GetTexture(0) != null, "the bundle's sparkle", 5);
        game.Wait(1).TapAt(500, 300);
        var bundled = Assert.Single(canvas.Effector!.Instances, c => c.IsPlaying);
        Assert.Same(canvas.Effector.Template, bundled.Root.Player.Template);
        Assert.All(canvas.Effector.Instances, c => Assert.Same(canvas.Effector.Template, c.Root.Player.Template));
        game.AssertNoUnexpectedErrors();
    }
}
