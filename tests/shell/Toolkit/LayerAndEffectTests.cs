/*
 * Covers small behaviours that nodes carry: camera layers, billboards, named clip triggers,
 * one-of-many switches, sliding views, impulses and real-time particles. Each test builds its own
 * world, attaches the behaviour under test, acts on it and reads the resulting node state. Some
 * effects are read straight after the call and others only after frames have run, so the place of
 * each frame call is part of what is checked.
 */
using System.Numerics;
using Sorvell.Data.Settings;
using Sorvell.Engine.Clips;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public sealed class LayerAndEffectTests
{
    static readonly int s_cameraLayer1 = 1 << Consts.FirstCameraLayer;

    [Fact]
    public void Camera_layers_that_share_a_render_layer_are_given_free_ones_and_a_disabled_layer_frees_its_own()
    {
        using var w = new ToolkitWorld();
        var scene = w.Loop.Scenes.CreateNow("layers");
        (Canvas Camera, Node Layer, CameraLayer Behaviour) Make(string name)
        {
            var camera = scene.Add(new Canvas(name)) as Canvas ?? throw new InvalidOperationException();
            camera.CullingMask = s_cameraLayer1;
            var layer = camera.AddChild(new Node(name + "-layer"));
            layer.AddChild(new Node("figure"));
            layer.Active = false;
            // The behaviour joins a layer that is already inactive, so it claims nothing until the
            // test turns the layer on. This leaves the order of claims to the test.
            return (camera, layer, layer.Attach(new PresentationCameraLayer()));
        }
        var first = Make("a");
        var second = Make("b");
        var third = Make("c");
        first.Layer.Active = true;
        // Both cameras ask for the same bit. The first to be enabled keeps it, and the second has
        // to move, taking its mask and the figure below its layer along: bit 0 gives mask 1 << 0 =
        // 1 and layer 0.
        second.Layer.Active = true;
        Assert.Equal(s_cameraLayer1, first.Camera.CullingMask);
        // Bit 0 ("Default") is the lowest camera layer no enabled layer draws.
        Assert.Equal(1, second.Camera.CullingMask);
        Assert.Equal(0, second.Layer.Find("figure")!.Layer);
        first.Layer.Active = false;
        third.Layer.Active = true;
        // Switching the first layer off gave its bit back, so the third gets the very mask it
        // asked for.
        Assert.Equal(s_cameraLayer1, third.Camera.CullingMask);
        // The active layers are listed in the order they were enabled, without the disabled one.
        Assert.Equal([second.Behaviour, third.Behaviour], CameraLayer.ActiveLayers);
    }

    [Fact]
    public void A_billboard_turns_once_unless_enabled_again_and_then_follows_the_camera()
    {
        using var w = new ToolkitWorld();
        w.Canvas.Rotation = 30;
        var holder = w.Canvas.AddChild(new Node("holder") { Rotation = 10 });
        var item = holder.AddChild(new Node("item"));
        var billboard = item.Attach(new Billboard());
        w.Frames();
        // Rotations add up down the tree: 30 + 10 - 10 = 30, so the item ends level with the
        // canvas, not with zero.
        Assert.Equal(-10f, item.Rotation, 3);
        Assert.False(billboard.Enabled);
        holder.Rotation = 20;
        w.Frames();
        // The billboard switched itself off after its turn, so the holder's new angle leaves the
        // item's own rotation alone until it is enabled again.
        Assert.Equal(-10f, item.Rotation, 3);
        billboard.Enabled = true;
        w.Frames();
        Assert.Equal(-20f, item.Rotation, 3);
    }

    [Fact]
    public void Triggers_play_by_name_and_the_switch_shows_one_member()
    {
        using var w = new ToolkitWorld();
        var played = new List<string>();
        ClipPlayer Player(string name)
        {
            var node = w.Canvas.AddChild(new Node(name));
            var player = node.Attach(new ClipPlayer(null, new Clip("in", 1f), new Clip("out", 1f)));
            return player;
        }
        var a = Player("a");
        var b = Player("b");
        // One name may start several players, as "open" does for a and b. The last entry has
        // neither a name nor a player and has to be passed over without throwing.
        var activator = w.Canvas.Attach(new MultiAnimationActivator(new("open", a, "in"), new("close", b, "out"), new("open", b, "in"), new(null, null, "in")));
        activator.名前を指定してアニメーションを再生("none");
        Assert.Null(a.CurrentState);
        activator.名前を指定してアニメーションを再生("open");
        Assert.Equal(("in", "in"), (a.CurrentState, b.CurrentState));
        activator.全てのアニメーションを再生();
        // Playing all reaches b twice, with "out" and then "in"; the state that remains is that of
        // the later entry.
        Assert.Equal("in", b.CurrentState);

        // The empty slot keeps its index, so 2 still means the third member.
        var members = new[] { new Node("0"), null, new Node("2") };
        foreach (var m in members) if (m != null) w.Canvas.AddChild(m);
        var toggle = w.Canvas.Attach(new ActiveGameObjectSwitch(members));
        toggle.SetActiveObject(2);
        Assert.Equal((false, true), (members[0]!.Active, members[2]!.Active));
        // An index that matches no member hides them all.
        toggle.SetActiveObject(-1);
        Assert.Equal((false, false), (members[0]!.Active, members[2]!.Active));
    }

    sealed class Page : AbstractSwitchingView { }

    [Fact]
    public void A_switching_view_hands_its_space_to_the_next_one_placed_to_its_right()
    {
        using var w = new ToolkitWorld();
        var space = w.Canvas.AddChild(new Node("space")).Attach(new SwitchingSpaceView());
        var first = space.Node.AddChild(new Node("first")).Attach(new Page());
        space.CurrentView = first;
        var called = 0;
        first.ChangeSwitchingSpace(() =>
        {
            var n = new Node("second") { LocalPosition = new Vector2(10, 20) };
            n.Attach(new Page());
            return n;
        }, space, () => called++);
        var second = space.Node.Find("second")!;
        // The new view keeps its own offset and is moved 600 to the right: 10 + 600 = 610, with Y
        // as it was.
        Assert.Equal(new Vector2(610, 20), second.LocalPosition);
        Assert.Same(second.Get<AbstractSwitchingView>(), space.CurrentView);
        // The old node stays in the tree and loses only its view behaviour.
        Assert.Null(space.Node.Find("first")!.Get<AbstractSwitchingView>());
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_pushed_body_moves_by_its_impulses_and_real_time_particles_move_while_time_stands_still()
    {
        using var w = new ToolkitWorld();
        var node = w.Canvas.AddChild(new Node("body") { Rotation = 90 });
        node.Attach(new PushedBody { Mass = 2 });
        node.Attach(new Impluse2D(new Vector2(4, 0), new Vector2(2, 0), 10));
        w.Frames();
        var body = node.Get<PushedBody>()!;
        // The mass of 2 divides every push. (4, 0) is applied unturned and gives (2, 0); (2, 0)
        // turns with the body's 90 degrees into (0, 2) and gives (0, 1); the spin is 10 / 2 = 5.
        Assert.Equal(2f, body.Velocity.X, 3);
        Assert.Equal(1f, body.Velocity.Y, 3);
        Assert.Equal(5f, body.AngularVelocity, 3);

        var sparks = w.Canvas.AddChild(new Sparks());
        sparks.Attach(new RealTimeParticleAnimator());
        w.World.Time.TimeScale = 0;
        w.Frames(31);
        // Scaled time stands still at scale 0, so whatever has been added up here came from real
        // time.
        Assert.Equal(0.5f, sparks.Advanced, 3);
    }

    sealed class Sparks() : Node("sparks"), IParticleSystem
    {
        public float Advanced;
        public void Advance(float seconds) => Advanced += seconds;
    }
}
