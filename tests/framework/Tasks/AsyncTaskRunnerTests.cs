/*
 * Checks when coroutine runs start, finish, stop and fail, on the main thread and on workers.
 * Bodies and completions append to a list, frames are stepped by hand, and the resulting order is
 * compared. RunnersOnHost then shows whether ended runs have left their behaviour on the host
 * node. The handle's Disposed flag is read both inside and after completions, because the two
 * kinds of run differ there.
 */
using System.Collections;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Vantor.Tasks;

namespace Vantor.Tests.Tasks;

public sealed class AsyncTaskRunnerTests : IDisposable
{
    readonly Frames _frames = new();
    readonly List<string> _log = [];

    public void Dispose() => _frames.Dispose();

    /// <summary>
    /// Logs "step 0" before the first yield and one more step after each yield. Steps(0) therefore
    /// ends without needing a frame, while Steps(2) needs two.
    /// </summary>
    IEnumerator Steps(int frames)
    {
        _log.Add("step 0");
        for (var i = 1; i <= frames; i++)
        {
            yield return null;
            _log.Add("step " + i);
        }
    }

    [Fact]
    public void A_main_thread_run_starts_inside_the_call_and_reads_disposed_in_its_completion()
    {
        // Declared before the call because the completion captures the variable. In the first run
        // the completion fires before the assignment, so handle is still null and the text ends
        // after "disposed ".
        AsyncTask? handle = null;
        handle = AsyncTaskRunner.RunMainThreadCoroutine(Steps(0), () => _log.Add("done, disposed " + handle?.Disposed));
        _log.Add("returned");
        // Completed inside the call: the handle had not even been returned yet.
        Assert.Equal(["step 0", "done, disposed ", "returned"], _log);
        Assert.True(handle.Disposed);

        _log.Clear();
        // This completion fires in the second frame, when the handle is assigned and already reads
        // as disposed.
        handle = AsyncTaskRunner.RunMainThreadCoroutine(Steps(2), () => _log.Add("done, disposed " + handle!.Disposed));
        _log.Add("returned");
        _frames.Step();
        _log.Add("frame 1");
        _frames.Step();
        Assert.Equal(["step 0", "returned", "step 1", "frame 1", "step 2", "done, disposed True"], _log);
    }

    /// <summary>
    /// Both runs log "step 0" inside the starting call. Stop ends its run there, whereas the
    /// disposed run goes on through steps 1 and 2 and still completes.
    /// </summary>
    [Fact]
    public void Stopping_drops_the_completion_and_disposing_keeps_it()
    {
        var stopped = AsyncTaskRunner.RunMainThreadCoroutine(Steps(2), () => _log.Add("stopped run completed"));
        var disposed = AsyncTaskRunner.RunMainThreadCoroutine(Steps(2), () => _log.Add("disposed run completed"));
        stopped.Stop();
        disposed.Dispose();
        // Stop after Dispose has no effect on the run, which still reaches its completion.
        disposed.Stop();
        _frames.Step(3);
        stopped.Stop();
        Assert.Equal(["step 0", "step 0", "step 1", "step 2", "disposed run completed"], _log);
        Assert.True(stopped.Disposed);
        Assert.Empty(RunnersOnHost());
    }

    /// <summary>
    /// The exception does not escape from the frame step. It becomes a single logged error, the
    /// completion is dropped, and the runner leaves the host.
    /// </summary>
    [Fact]
    public void A_failing_main_thread_run_is_logged_and_never_completes()
    {
        AsyncTaskRunner.RunMainThreadCoroutine(Failing(), () => _log.Add("completed"));
        _frames.Step(2);
        Assert.Empty(_log);
        Assert.Single(_frames.Errors);
        Assert.Empty(RunnersOnHost());

        static IEnumerator Failing()
        {
            // Moves the failure into a frame, away from the starting call.
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>
    /// The body starts on a worker without any marker. A plain yield or a timed wait resumes on the
    /// side that was current before it, so only the markers switch threads.
    /// </summary>
    [Fact]
    public void A_worker_run_switches_threads_at_the_markers_and_completes_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<string>();
        // Any thread other than the one running the test counts as "worker".
        string Where() => Environment.CurrentManagedThreadId == main ? "main" : "worker";
        IEnumerator Body()
        {
            threads.Add(Where());
            yield return WorkerRoutine.ToMainThread;
            threads.Add(Where());
            yield return null; // a frame, waited on by the engine, then still on the main thread
            threads.Add(Where());
            yield return WorkerRoutine.ToWorkerThread;
            threads.Add(Where());
            yield return Wait.Seconds(0.05); // back on the worker after the wait
            threads.Add(Where());
        }

        AsyncTask? handle = null;
        var disposedInside = (bool?)null;
        handle = AsyncTaskRunner.RunCoroutine(Body(), () =>
        {
            threads.Add("completion on " + Where());
            disposedInside = handle!.Disposed;
        });
        _frames.StepUntil(() => handle.Disposed);
        Assert.Equal(["worker", "main", "main", "worker", "worker", "completion on main"], threads);
        // Unlike a main-thread run that ends in a later frame, a worker run's handle is not yet
        // disposed inside its completion.
        Assert.False(disposedInside);
        Assert.Empty(RunnersOnHost());
    }

    [Fact]
    public void A_failing_worker_run_still_completes_and_a_stopped_one_does_not()
    {
        var completed = new List<string>();
        var result = "none";
        IEnumerator Failing()
        {
            yield return WorkerRoutine.ToWorkerThread;
            throw new FormatException("not a number");
        }
        IEnumerator Slow()
        {
            yield return WorkerRoutine.ToWorkerThread;
            yield return Wait.Seconds(1);
            result = "slow finished";
        }

        var failing = AsyncTaskRunner.RunCoroutine(Failing(), () => completed.Add("failing"));
        var slow = AsyncTaskRunner.RunCoroutine(Slow(), () => completed.Add("slow"));
        _frames.Step(2);
        slow.Stop();
        // At 1/60 second a frame this is two seconds of loop time, past the one-second wait, so a
        // run that had not really stopped would have set result.
        _frames.Step(120);

        Assert.Equal(["failing"], completed);
        Assert.Equal("none", result);
        Assert.True(failing.Disposed);
        // The logged exception wraps the one thrown on the worker, so the original is found in
        // InnerException.
        Assert.Contains(_frames.Errors, e => e.Exception?.InnerException is FormatException);
    }

    /// <summary>
    /// Covers a coroutine run and a next-frame delivery together: neither gets past what it had
    /// done before DestroyAll.
    /// </summary>
    [Fact]
    public void DestroyAll_ends_every_run_without_completions_and_tells_its_listeners()
    {
        var told = 0;
        AsyncTaskRunner.OnDestroyAll(() => told++);
        var main = AsyncTaskRunner.RunMainThreadCoroutine(Steps(3), () => _log.Add("main completed"));
        var chain = ActionChainManager.NextFrame(() => _log.Add("delivered"));
        AsyncTaskRunner.DestroyAll();
        _frames.Step(5);
        // Stopping handles whose runs are already gone must be harmless.
        main.Stop();
        chain.Stop();

        Assert.Equal(["step 0"], _log);
        Assert.Equal(1, told);
        Assert.Empty(RunnersOnHost());
        // The host survives, and later runs work.
        ActionChainManager.NextFrame(() => _log.Add("after"));
        _frames.Step();
        Assert.Equal(["step 0", "after"], _log);
    }

    /// <summary>
    /// Single also asserts that exactly one host node exists in the persistent scene, so call this
    /// only after something has been run. The result is a copy of the behaviour list.
    /// </summary>
    List<Behaviour> RunnersOnHost()
    {
        var host = _frames.Loop.Scenes.Persistent.Roots.Single(n => n.Name == AsyncTaskRunner.HostName);
        return [.. host.Behaviours];
    }
}
