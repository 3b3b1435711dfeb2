using System.Collections;
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests;

public class RestTests
{
    sealed class Poller : Node
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    sealed class Resting : Node
    {
        public bool AtRest = true;
        protected override void Update() { }
        protected override bool UpdatesAtRest => AtRest;
    }

    sealed class Hooked : Behaviour
    {
        protected override void Update() { }
    }

    sealed class Plain : Behaviour;

    /// <summary>A world one frame on, drawn: nothing to draw, start or lay out is left from the set-up.</summary>
    static TestWorld Settled()
    {
        var w = new TestWorld();
        w.Frames();
        w.Loop.MarkDrawn();
        return w;
    }

    [Fact]
    public void A_still_world_rests_until_woken_and_each_kind_of_frame_work_keeps_it_awake()
    {
        using var w = Settled();
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());
        Assert.Null(w.Loop.KeptAwakeBy);

        // Something to draw, a start, queued input, a held pointer.
        var label = w.Canvas.AddChild(new Label("a"));
        Assert.Equal(0, w.Loop.RestFor());
        w.Frames();
        w.Loop.MarkDrawn();
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());
        w.Loop.Input.PostMove(new Vector2(5, 5));
        Assert.Equal(0, w.Loop.RestFor());
        Assert.Equal("input", w.Loop.KeptAwakeBy);
        w.Frames();
        w.Loop.MarkDrawn();
        w.Loop.Input.PostDown(new Vector2(5, 5));
        w.Frames();
        w.Loop.MarkDrawn();
        Assert.Equal(0, w.Loop.RestFor());
        w.Loop.Input.PostUp(new Vector2(5, 5));
        w.Frames();
        w.Loop.MarkDrawn();
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());

        // An update that says nothing polls; one at rest does not, until it says otherwise.
        var poller = w.Canvas.AddChild(new Poller());
        w.Frames();
        w.Loop.MarkDrawn();
        Assert.Equal(0, w.Loop.RestFor());
        Assert.Same(poller, w.Loop.KeptAwakeBy);
        poller.Destroy();
        var resting = w.Canvas.AddChild(new Resting());
        w.Frames();
        w.Loop.MarkDrawn();
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());
        resting.AtRest = false;
        Assert.Equal(0, w.Loop.RestFor());
        resting.Destroy();

        // A behaviour rests once started when it has no updates; one with an update polls.
        var plain = label.Attach(new Plain());
        Assert.Equal(0, w.Loop.RestFor());
        w.Frames();
        w.Loop.MarkDrawn();
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());
        var hooked = label.Attach(new Hooked());
        w.Frames();
        Assert.Equal(0, w.Loop.RestFor());
        Assert.Same(hooked, w.Loop.KeptAwakeBy);
        hooked.Destroy();
        plain.Destroy();
        w.Frames();
        w.Loop.MarkDrawn();
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());
    }

    [Fact]
    public void Routines_waiting_for_a_frame_or_polling_keep_the_world_awake_and_one_waiting_on_time_sets_the_due_time()
    {
        using var w = Settled();
        var owner = w.Canvas.AddChild(new Node("owner"));
        w.Frames();
        w.Loop.MarkDrawn();
        IEnumerator EachFrame() { while (true) yield return null; }
        IEnumerator Until(Func<bool> c) { yield return Wait.Until(c); }
        IEnumerator After(double s) { yield return Wait.Seconds(s); }
        IEnumerator AfterReal(double s) { yield return Wait.RealSeconds(s); }
        IEnumerator Outer(double s) { yield return After(s); }

        var polling = owner.StartRoutine(EachFrame());
        Assert.Equal(0, w.Loop.RestFor());
        Assert.Same(polling, w.Loop.KeptAwakeBy);
        polling.Stop();
        var done = false;
        var until = owner.StartRoutine(Until(() => done));
        Assert.Equal(0, w.Loop.RestFor());
        done = true;
        w.Frames();
        Assert.True(until.IsDone);
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());

        // The soonest wait on time, in real seconds: scaled time at half speed takes twice as long.
        owner.StartRoutine(After(5));
        owner.StartRoutine(AfterReal(3));
        Assert.Equal(3, w.Loop.RestFor(), 6);
        w.Loop.Time.TimeScale = 0.5f;
        owner.StartRoutine(After(1));
        Assert.Equal(2, w.Loop.RestFor(), 6);
        w.Loop.Time.TimeScale = 1;
        owner.StopAllRoutines();

        // A routine waiting on a nested one is due when that one is.
        var outer = owner.StartRoutine(Outer(4));
        Assert.Equal(4, w.Loop.RestFor(), 6);
        // The host sleeps through the due time: the clocks pass over the rest and the next frame stands for one share.
        w.Loop.Step(1 / 30.0, rested: 4 - 1 / 30.0);
        w.Loop.EndFrame();
        Assert.True(outer.IsDone);
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());

        // An end-of-frame wait runs after the next frame's drawing: awake.
        IEnumerator EndOfFrames() { while (true) yield return Wait.EndOfFrame; }
        owner.StartRoutine(EndOfFrames());
        Assert.Equal(0, w.Loop.RestFor());
    }

    [Fact]
    public void A_running_animator_keeps_the_world_awake_and_the_frame_after_a_long_rest_does_not_jump_an_animation_started_in_it()
    {
        using var w = Settled();
        var node = w.Canvas.AddChild(new Node());
        w.Frames();
        w.Loop.MarkDrawn();
        var tween = Tween.Position(node, new Vector2(100, 0), 1f, Ease.Linear);
        Assert.Equal(0, w.Loop.RestFor());
        Assert.Same(tween, w.Loop.KeptAwakeBy);
        w.Frames(70);
        w.Loop.MarkDrawn();
        Assert.False(tween.IsPlaying);
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());

        // Ten seconds of rest, then input that starts an animation: its first frame is one share of the second, not the rest.
        var button = w.Canvas.AddChild(new Button("button"));
        button.Fill(0, 0, 0, 0);
        var moved = w.Canvas.AddChild(new Node("moved"));
        Tween? started = null;
        button.OnClick.Add(() => started = Tween.Position(moved, new Vector2(300, 0), 1f, Ease.Linear));
        w.Frames();
        w.Loop.MarkDrawn();
        Assert.Equal(double.PositiveInfinity, w.Loop.RestFor());
        var clockBefore = w.Loop.Time.Time;
        w.Loop.Input.PostDown(new Vector2(50, 50));
        w.Loop.Input.PostUp(new Vector2(50, 50));
        w.Loop.Step(1 / 30.0, rested: 10);
        w.Loop.EndFrame();
        Assert.NotNull(started);
        Assert.InRange(moved.AnchoredPosition.X, 0, 300 / 30f + 0.01f);
        Assert.Equal(clockBefore + 10 + 1 / 30.0, w.Loop.Time.Time, 6);
    }

    [Fact]
    public async Task Wake_reaches_the_hosts_waker_from_another_thread()
    {
        using var w = Settled();
        var woken = 0;
        w.Loop.Wake();
        w.Loop.Waker = () => Interlocked.Increment(ref woken);
        await Task.Run(w.Loop.Wake);
        Assert.Equal(1, woken);
    }
}
