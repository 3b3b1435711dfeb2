/*
 * Checks the end of an animation run and the waiting on load tasks, inside a ShellWorld whose
 * frames the test steps itself.
 */
using Sorvell.Engine.Tree;
using Sorvell.Shell.Animation;
using Vantor.Tasks;

namespace Sorvell.Shell.Tests;

public sealed class AnimationTests
{
    [Fact]
    public void A_run_ends_once_and_events_after_its_end_are_dropped()
    {
        using var w = new ShellWorld();
        // Starts inactive, so the check after Play proves that Play switched it on.
        var root = w.Loop.Scenes.CreateNow("anim").Add(new Node("Animation") { Active = false });
        var starter = root.Attach(new AnimationStarter());
        var timeline = root.AddChild(new Node("Timeline"));
        var relay = timeline.Attach(new AnimationEvent());
        var finisher = timeline.Attach(new AnimationFinisher());
        var skip = timeline.Attach(new SkippableState(() => "idle", "intro", () => { }));
        var seen = new List<string>();
        starter.Play(() => seen.Add("end"), e => seen.Add(e));
        Assert.True(root.Active);
        relay.InvokeEvent("hit");
        Assert.False(starter.TrySkip());
        // Both the finisher on the child node and the starter end the run; only the first call
        // counts, so "end" is seen once.
        finisher.Finish();
        starter.Finish();
        relay.InvokeEvent("late");
        Assert.Equal(["hit", "end"], seen);
        Assert.Equal("intro", skip.SkipFrom);
    }

    [Fact]
    public void Waiting_on_loads_skips_empty_entries_and_ends_once_every_task_is_done_or_stopped()
    {
        using var w = new ShellWorld();
        // One task is over before the wait begins and the other stays open until stopped, so the
        // held task alone keeps the wait going through the first three frames.
        var done = new AsyncTask(null);
        done.Dispose();
        var held = new AsyncTask(() => { });
        var ended = false;
        AsyncTaskRunner.RunMainThreadCoroutine(AnimationUtil.WaitTasks([done, null, held]), () => ended = true);
        w.Frames(3);
        Assert.False(ended);
        held.Stop();
        w.Frames(2);
        Assert.True(ended);
    }
}
