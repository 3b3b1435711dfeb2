/*
 * Checks the small tools for ordering work: next-frame delivery, action chains, the process
 * counter, sequences and waiting for a set of handles. Each test records its steps in a list and
 * compares it before and after stepping frames, which separates what happens inside a call from
 * what needs a frame.
 */
using Vantor.Tasks;

namespace Vantor.Tests.Tasks;

public sealed class ChainTests : IDisposable
{
    readonly Frames _frames = new();
    readonly List<string> _log = [];

    public void Dispose() => _frames.Dispose();

    /// <summary>
    /// The log is still empty right after both calls, so delivery is never immediate and a stop
    /// before the next frame prevents it.
    /// </summary>
    [Fact]
    public void A_result_handed_to_the_next_frame_arrives_there_unless_stopped()
    {
        var kept = ActionChainManager.NextFrame(() => _log.Add("kept"));
        var stopped = ActionChainManager.NextFrame(() => _log.Add("stopped"));
        Assert.Empty(_log);
        stopped.Stop();
        _frames.Step();
        Assert.Equal(["kept"], _log);
        Assert.True(kept.Disposed);
    }

    [Fact]
    public void Steps_run_in_order_and_wait_only_where_they_must()
    {
        Action? finishLater = null;
        // A step that takes done holds the chain until done is called, and calling it inside the
        // step costs no frame. Wait(0) still costs one: "c" and "d" arrive in successive frames.
        var chain = ActionChainManager.Create()
            .Add(() => _log.Add("a"))
            .Add(done => { _log.Add("sync async"); done(); })
            .Add(() => _log.Add("b"))
            .Add(done => { _log.Add("later async"); finishLater = done; })
            .Add(() => _log.Add("c"))
            .Wait(0)
            .Add(() => _log.Add("d"));
        chain.Execute();
        Assert.Equal(["a", "sync async", "b", "later async"], _log);

        // Frames alone do not move the chain past a step whose done has not been called.
        _frames.Step(2);
        Assert.Equal(4, _log.Count);
        finishLater!();
        _frames.Step();
        Assert.Equal("c", _log[^1]);
        _frames.Step();
        Assert.Equal("d", _log[^1]);

        // A second execution repeats only the wait.
        _log.Clear();
        chain.Execute();
        _frames.Step(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void The_observer_fires_once_after_the_last_operation()
    {
        var fired = new List<string>();
        var observer = new MultiProcessObserver();
        observer.AddListener(() => fired.Add("first"));
        observer.AddListener(() => fired.Add("second"));
        // Holds the count at 1 while the loop runs, so each pass goes from 1 to 2 and back and
        // never reaches zero early.
        observer.IncreaseProcessCount();
        for (var i = 0; i < 3; i++)
        {
            observer.IncreaseProcessCount();
            observer.DecreaseProcessCount(); // an operation that ends while it is being started
        }
        Assert.Empty(fired);
        observer.DecreaseProcessCount();
        // One decrease too many, followed by another full round, must not fire the listeners
        // again.
        observer.DecreaseProcessCount();
        observer.IncreaseProcessCount();
        observer.DecreaseProcessCount();
        Assert.Equal(["first", "second"], fired);
        // A listener added after the firing is called at once.
        observer.AddListener(() => fired.Add("late"));
        Assert.Equal(["first", "second", "late"], fired);
    }

    [Fact]
    public void A_sequence_accepts_steps_while_its_last_step_runs()
    {
        var sequence = new Sequences();
        var flags = new List<bool>();
        Sequences.Next? next = null;
        sequence.Add(n =>
        {
            // Reads false although this step is running, because no other step is queued behind
            // it.
            flags.Add(sequence.IsRunning);
            _log.Add("one");
            sequence.Add(m => { _log.Add("added while running"); next = m; });
            n();
        });
        sequence.Execute();
        Assert.Equal([false], flags);
        Assert.Equal(["one", "added while running"], _log);

        sequence.Add(_ => _log.Add("queued behind"));
        sequence.Add(_ => _log.Add("and another"));
        // Lets exactly one queued step run. That step ignores its own callback, so "and another"
        // stays waiting.
        next!();
        Assert.Equal(["one", "added while running", "queued behind"], _log);
    }

    [Fact]
    public void WaitAllDisposed_waits_for_every_handle()
    {
        // Bare handles with no run behind them, so only the test decides when they end.
        var a = new AsyncTask(() => { });
        var b = new AsyncTask(() => { });
        var ended = false;
        AsyncTaskRunner.RunMainThreadCoroutine(new[] { a, b }.WaitAllDisposed(), () => ended = true);
        // Stop counts as disposed just as Dispose does, but the wait goes on while b is open.
        a.Stop();
        _frames.Step(2);
        Assert.False(ended);
        b.Dispose();
        _frames.Step();
        Assert.True(ended);

        var empty = false;
        // With nothing to wait for, the coroutine ends inside the call, without a frame.
        AsyncTaskRunner.RunMainThreadCoroutine(Array.Empty<AsyncTask>().WaitAllDisposed(), () => empty = true);
        Assert.True(empty);
    }
}
