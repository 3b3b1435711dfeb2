using System.Collections;
using Sorvell.Engine.Core;
using Sorvell.Engine.Scheduling;

namespace Vantor.Tasks;

public enum WorkerRoutineState
{
    Running,
    Done,
    Failed,
    Canceled,
}

/// <summary>
/// Runs a routine on the thread pool, with switches to and from the main thread. Its steps run on a worker until
/// it yields <see cref="ToMainThread"/>; the following steps then run on the main thread, stepped by the engine as
/// a routine of the owner, until it yields <see cref="ToWorkerThread"/>. Any other yielded value (a frame, seconds,
/// an operation) is waited on by the engine, and the routine then resumes on the thread it came from.
/// A failure in any step is logged and ends the routine as <see cref="WorkerRoutineState.Failed"/>.
/// </summary>
public static class WorkerRoutine
{
    /// <summary>Yielded by a worker routine: the following steps run on the main thread.</summary>
    public static readonly object ToMainThread = new Marker("to main thread");

    /// <summary>Yielded by a worker routine: the following steps run on a worker thread.</summary>
    public static readonly object ToWorkerThread = new Marker("to worker thread");

    /// <summary>
    /// Starts <paramref name="body"/>: its first step begins on a worker at once; the main-thread part is driven by a
    /// routine of <paramref name="owner"/>, so the run ends (as canceled) when the owner leaves the live tree.
    /// </summary>
    public static WorkerRoutineTask Start(IRoutineOwner owner, IEnumerator body)
    {
        var task = new WorkerRoutineTask(World.Current, body);
        task.StartSegment();
        var driver = Routines.Start(owner, task.Drive());
        if (driver.IsDone) task.OnDriverEnded();
        else driver.Ended += _ => task.OnDriverEnded();
        return task;
    }

    /// <summary>Worker steps and pool work under way in <paramref name="world"/>; the pilot's virtual clock waits while this is above 0.</summary>
    public static int ActiveCount(World world) => world.Service(() => new Counter()).Value;

    /// <summary>Worker steps and pool work begun so far in <paramref name="world"/>.</summary>
    public static long StartedCount(World world) => world.Service(() => new Counter()).Started;

    /// <summary>
    /// Runs <paramref name="work"/> on the pool in the current world, counted in <see cref="ActiveCount"/> until it
    /// has ended (decoding, file writes). The main thread polls the task.
    /// </summary>
    public static Task<T> RunOnPool<T>(Func<T> work)
    {
        var world = World.Current;
        var counter = CounterOf(world);
        counter.Increment();
        return Counted(Task.Run(() =>
        {
            using var _ = World.Enter(world);
            return work();
        }), counter);
    }

    /// <summary>The count falls only once the task reads as completed, so a frame that sees 0 also sees the result.</summary>
    static Task<T> Counted<T>(Task<T> task, Counter counter)
    {
        task.ContinueWith(_ => counter.Decrement(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // The world's own count of work off the main thread too, which a virtual clock (the pilot's) waits for.
        return BackgroundWork.Of(World.Current).Track(task);
    }

    public static Task<T> RunOnPool<T>(Func<Task<T>> work)
    {
        var world = World.Current;
        var counter = CounterOf(world);
        counter.Increment();
        return Counted(Task.Run(async () =>
        {
            using var _ = World.Enter(world);
            return await work().ConfigureAwait(false);
        }), counter);
    }

    internal static Counter CounterOf(World world) => world.Service(() => new Counter());

    internal sealed class Counter
    {
        int _value;
        long _started;
        public int Value => Volatile.Read(ref _value);
        public long Started => Interlocked.Read(ref _started);

        public void Increment()
        {
            Interlocked.Increment(ref _started);
            Interlocked.Increment(ref _value);
        }

        public void Decrement() => Interlocked.Decrement(ref _value);
    }

    sealed class Marker(string name)
    {
        public override string ToString() => name;
    }
}

/// <summary>The package's task: the state of one worker routine, read on the main thread.</summary>
public sealed class WorkerRoutineTask
{
    readonly World _world;
    readonly IEnumerator _body;
    readonly SegmentWait _segment;
    volatile int _state;
    volatile bool _cancelRequested;

    // Written by the worker before it raises _segment.Done, read by the main thread after it has seen it.
    bool _finished;
    bool _failed;
    bool _toMain;
    object? _pending;

    internal WorkerRoutineTask(World world, IEnumerator body)
    {
        _world = world;
        _body = body;
        _segment = new SegmentWait(this);
    }

    public WorkerRoutineState State => (WorkerRoutineState)_state;

    public bool IsRunning => State == WorkerRoutineState.Running;

    /// <summary>No further step follows; a step already running on a worker is not interrupted.</summary>
    public void Cancel()
    {
        _cancelRequested = true;
        SetState(WorkerRoutineState.Canceled);
    }

    void SetState(WorkerRoutineState state)
    {
        // Only the first end counts.
        Interlocked.CompareExchange(ref _state, (int)state, (int)WorkerRoutineState.Running);
    }

    internal void OnDriverEnded()
    {
        _cancelRequested = true;
        SetState(WorkerRoutineState.Canceled);
    }

    internal void StartSegment()
    {
        _segment.Begin();
        _finished = _failed = _toMain = false;
        _pending = null;
        var counter = WorkerRoutine.CounterOf(_world);
        counter.Increment();
        var world = _world;
        _ = Task.Run(() =>
        {
            using var _ = World.Enter(world);
            try
            {
                while (!_cancelRequested)
                {
                    if (!_body.MoveNext())
                    {
                        _finished = true;
                        break;
                    }
                    var yielded = _body.Current;
                    if (yielded == WorkerRoutine.ToWorkerThread)
                        continue;
                    if (yielded == WorkerRoutine.ToMainThread)
                        _toMain = true;
                    else
                        _pending = yielded;
                    break;
                }
            }
            catch (Exception e)
            {
                world.Log.Error("tasks", new RoutineException("worker routine", e));
                _failed = true;
            }
            finally
            {
                // Done first: whoever sees the count fall to 0 also sees the segment as ended.
                _segment.Done = true;
                counter.Decrement();
            }
        });
    }

    internal IEnumerator Drive()
    {
        var onWorker = true;
        while (true)
        {
            if (_cancelRequested)
                yield break;
            if (onWorker)
            {
                // Waited for even when it has already ended (see SegmentWait).
                yield return _segment;
                if (_cancelRequested)
                    yield break;
                if (_failed) { SetState(WorkerRoutineState.Failed); yield break; }
                if (_finished) { SetState(WorkerRoutineState.Done); yield break; }
                if (_toMain)
                {
                    onWorker = false;
                    continue;
                }
                yield return _pending;
                if (_cancelRequested)
                    yield break;
                StartSegment();
                continue;
            }

            object? current;
            var step = StepOnMain(out current);
            if (step == MainStep.Failed) { SetState(WorkerRoutineState.Failed); yield break; }
            if (step == MainStep.Finished) { SetState(WorkerRoutineState.Done); yield break; }
            if (current == WorkerRoutine.ToMainThread)
                continue;
            if (current == WorkerRoutine.ToWorkerThread)
            {
                onWorker = true;
                StartSegment();
                continue;
            }
            yield return current;
        }
    }

    enum MainStep { Yielded, Finished, Failed }

    MainStep StepOnMain(out object? current)
    {
        current = null;
        try
        {
            if (!_body.MoveNext())
                return MainStep.Finished;
            current = _body.Current;
            return MainStep.Yielded;
        }
        catch (Exception e)
        {
            _world.Log.Error("tasks", new RoutineException("worker routine", e));
            return MainStep.Failed;
        }
    }

    /// <summary>
    /// A segment on a worker, read as ended from the frame after it began at the earliest: how quick the worker was
    /// must not choose the frame in which the routine goes on.
    /// </summary>
    sealed class SegmentWait(WorkerRoutineTask task) : IYieldOperation
    {
        volatile bool _done;
        long _frame;

        public bool Done { get => _done; set => _done = value; }

        public void Begin()
        {
            _done = false;
            _frame = task._world.Time.FrameCount;
        }

        public bool IsDone => (_done && task._world.Time.FrameCount > _frame) || task._cancelRequested;
    }
}
