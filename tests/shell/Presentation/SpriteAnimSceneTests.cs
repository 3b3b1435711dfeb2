using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Shell.Presentation;

namespace Sorvell.Shell.Tests.Presentation;

/// <summary>The queued scenes of a spawned sprite animation, its frame hooks and the tap sparkle's pool.</summary>
public sealed class SpriteAnimSceneTests
{
    // "six" lasts 6 frames: 0.2 s, 12 frames of the 60 a second these tests run. Its end is seen in the frame after: the
    // scenes step before the animations advance. "other" lasts 4.
    const string Json = """
        { "format": "sorvell-sprite-anim", "version": 1, "parts": [ { "name": "root" } ],
          "motions": [ { "name": "six", "frames": 6, "tracks": {} }, { "name": "other", "frames": 4, "tracks": {} },
                       { "name": "tapeffect", "frames": 6, "tracks": {} } ] }
        """;

    static SpriteAnimLayer Layer(ShellWorld w)
    {
        var canvas = w.Loop.Scenes.CreateNow("anim").Add(new Canvas("Anim"));
        return canvas.AddChild(new SpriteAnimLayer());
    }

    sealed class Logged(WaitType wait, List<string> log, string motion = "six") : SpriteAnimScene
    {
        public override WaitType WaitType => wait;
        public override string MotionName => motion;
        public override void OnWillPlay(SpriteAnimController controller) => log.Add("will " + motion);
        public override void OnStopped(SpriteAnimController controller) => log.Add("stopped " + motion);
        public override void OnFinished(SpriteAnimController controller) => log.Add("finished " + motion);
    }

    /// <summary>Runs one scene for up to 2 s, tapping at a frame (-1: never); the frame at which each event came.</summary>
    static Dictionary<string, int> Run(WaitType wait, int tapAt, int secondTapAt = -1)
    {
        using var w = new ShellWorld();
        var controller = Layer(w).Create(SpriteAnimTemplate.Parse(Json));
        var log = new List<string>();
        var player = new AnimationPlayer();
        player.EnqueueScene(new Logged(wait, log));
        var at = new Dictionary<string, int>();
        var frame = 0;
        void Note()
        {
            foreach (var e in log) at.TryAdd(e, frame);
        }
        controller.StartRoutine(player.Play(controller, () => log.Add("done")));
        Note();
        for (frame = 1; frame <= 120 && !at.ContainsKey("done"); frame++)
        {
            if (frame == tapAt || frame == secondTapAt) player.Click();
            w.Frame();
            Note();
        }
        return at;
    }

    [Theory]
    // Time: the motion's end, or a tap at once.
    [InlineData(WaitType.Time, -1, -1, 13, 13)]
    [InlineData(WaitType.Time, 4, -1, 4, 4)]
    // Tap: loops until a tap.
    [InlineData(WaitType.Tap, -1, -1, -1, -1)]
    [InlineData(WaitType.Tap, 30, -1, 30, 30)]
    // TapWithStopping: stops at the end and holds; only a tap finishes it.
    [InlineData(WaitType.TapWithStopping, -1, -1, 13, -1)]
    [InlineData(WaitType.TapWithStopping, 40, -1, 13, 40)]
    [InlineData(WaitType.TapWithStopping, 4, -1, 4, 4)]
    // UnskippableTime: taps are dropped.
    [InlineData(WaitType.UnskippableTime, 4, 8, 13, 13)]
    // TapWithWaitForLoopEnd: a tap in the second pass lets that pass end (at 24, seen at 26: the pass is played again from
    // its whole frame); a second tap before then ends it at once.
    [InlineData(WaitType.TapWithWaitForLoopEnd, -1, -1, -1, -1)]
    [InlineData(WaitType.TapWithWaitForLoopEnd, 16, -1, 26, 26)]
    [InlineData(WaitType.TapWithWaitForLoopEnd, 16, 18, 18, 18)]
    public void Each_wait_kind_ends_its_scene_as_its_taps_and_motion_say(WaitType wait, int tapAt, int secondTapAt, int stoppedAt, int finishedAt)
    {
        var at = Run(wait, tapAt, secondTapAt);
        Assert.Equal(0, at["will six"]);
        Assert.Equal(stoppedAt, at.GetValueOrDefault("stopped six", -1));
        Assert.Equal(finishedAt, at.GetValueOrDefault("finished six", -1));
        // The completion comes in the step that finished the last scene.
        Assert.Equal(finishedAt, at.GetValueOrDefault("done", -1));
    }

    [Fact]
    public void Scenes_follow_in_one_step_a_tap_belongs_to_the_step_that_reads_it_and_a_missing_motion_ends_the_queue()
    {
        using var w = new ShellWorld();
        var controller = Layer(w).Create(SpriteAnimTemplate.Parse(Json));
        var log = new List<string>();
        var player = new AnimationPlayer();
        player.EnqueueScene(new Logged(WaitType.Time, log));
        player.EnqueueScene(new Logged(WaitType.Tap, log, "other"));
        player.EnqueueScene(new Logged(WaitType.Time, log, "none"));
        player.EnqueueScene(new Logged(WaitType.Time, log));
        var done = 0;
        controller.StartRoutine(player.Play(controller, () => done++));
        // Two taps before one step count as one: they end the Time scene only.
        w.Frames(2);
        player.Click();
        player.Click();
        w.Frame();
        Assert.Equal(["will six", "stopped six", "finished six", "will other"], log);
        w.Frames(30);
        Assert.Equal(4, log.Count);
        player.Click();
        w.Frame();
        // The scene without a motion ends the queue: it gets no stop or finish, and the scene after it never plays.
        Assert.Equal(["will six", "stopped six", "finished six", "will other", "stopped other", "finished other", "will none"], log);
        w.Frames(20);
        Assert.Equal(1, done);

        var empty = new AnimationPlayer();
        var emptyDone = false;
        controller.StartRoutine(empty.Play(controller, () => emptyDone = true));
        Assert.True(emptyDone);
    }

    [Fact]
    public void A_frame_hook_fires_once_per_stretch_of_its_motion_and_only_on_its_own_animation()
    {
        using var w = new ShellWorld();
        var layer = Layer(w);
        var template = SpriteAnimTemplate.Parse(Json);
        var a = layer.Create(template);
        var b = layer.Create(template);
        var fired = new List<string>();
        FrameEvent.Create(a, "six", 3, () => fired.Add("a3"));
        FrameEvent.Create(a, "six", 0, () => fired.Add("a0"));
        FrameEvent.Create(a, "six", 6, () => fired.Add("beyond"));
        FrameEvent.Create(b, "other", 1, () => fired.Add("b1"));
        Assert.Null(FrameEvent.Create(a, "none", 0, () => fired.Add("none")));

        a.Root.Play(template.MotionIndex("six"), loops: 0);
        Assert.Equal(["a0"], fired);
        // Three passes of the loop: frame 3 fires once, frame 6 lies past the last frame and never does.
        w.Frames(36);
        Assert.Equal(["a0", "a3"], fired);
        // Played again with no other motion between, it is the same stretch.
        a.Root.Play(template.MotionIndex("six"), loops: 0);
        w.Frames(12);
        Assert.Equal(["a0", "a3"], fired);
        // Another motion in between starts a new stretch.
        a.Root.Play(template.MotionIndex("other"));
        w.Frame();
        a.Root.Play(template.MotionIndex("six"));
        w.Frames(12);
        Assert.Equal(["a0", "a3", "a0", "a3"], fired);
        // The other animation's hook is its own.
        b.Root.Play(template.MotionIndex("other"));
        w.Frames(6);
        Assert.Equal(["a0", "a3", "a0", "a3", "b1"], fired);
    }

    [Fact]
    public void A_spawned_animation_is_named_like_its_template_and_stands_with_its_parts_on_the_cameras_lowest_layer()
    {
        using var w = new ShellWorld();
        var layer = Layer(w);
        layer.FindAncestor<Canvas>()!.CullingMask = (1 << 12) | (1 << 9);
        SpriteAnimUtil.RegisterBuiltin("tests", "sparkle", () => SpriteAnimTemplate.Parse(Json));
        SpriteAnimTemplate? template = null;
        SpriteAnimUtil.LoadTemplate("tests", "sparkle", t => template = t);
        w.Until(() => template != null, "the template");
        var spawned = layer.Create(template!);
        Assert.Equal("sparkle", spawned.Name);
        Assert.Equal([9, 9], new[] { spawned.Layer, spawned.Root.Layer });
    }

    [Fact]
    public void Taps_in_quick_succession_play_two_sparkles_and_a_later_tap_reuses_the_first()
    {
        using var w = new ShellWorld();
        var layer = Layer(w);
        var effector = layer.Attach(new TapEffector(layer, SpriteAnimTemplate.Parse(Json)));
        void Tap(Vector2 at)
        {
            w.Loop.Input.PostDown(at);
            w.Frame();
            w.Loop.Input.PostUp(at);
            w.Frame();
        }
        Tap(new Vector2(100, 100));
        Tap(new Vector2(900, 500));
        Assert.Equal(2, effector.Instances.Count);
        Assert.All(effector.Instances, e => Assert.True(e.IsPlaying));
        Assert.Equal(new Vector2(900, 500), InputSystem.LocalToScreen(effector.Instances[1].Root, Vector2.Zero));
        w.Frames(20);
        var first = effector.Instances[0];
        Tap(new Vector2(300, 200));
        Assert.Equal(2, effector.Instances.Count);
        Assert.Same(first, effector.Instances[0]);
        Assert.True(first.IsPlaying && !effector.Instances[1].IsPlaying);
        Assert.Equal(new Vector2(300, 200), InputSystem.LocalToScreen(first.Root, Vector2.Zero));

        effector.Destroy();
        w.Frame();
        Assert.Empty(effector.Instances);
        Assert.False(first.IsAlive);
    }
}
