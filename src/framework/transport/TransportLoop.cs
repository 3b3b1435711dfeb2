using System.Collections.Concurrent;
using Sorvell.Engine;

namespace Vantor.Transport;

/// <summary>
/// Where transport work meets the frame: conversions run on the thread pool and report back through a
/// queue that <see cref="Pump"/> drains on the main thread, and transfers are polled once per pump.
/// The world's frame loop pumps it once a frame through a routine of its own; tests may also pump by hand.
/// Everything a caller is told happens inside Pump, on the thread that pumps.
/// </summary>
public sealed class TransportLoop : IRoutineOwner
{
    readonly World _world;
    readonly ConcurrentQueue<Action> _completions = new();
    readonly List<Poll> _polls = [];
    int _working;
    Routine? _driver;

    TransportLoop(World world)
    {
        _world = world;
        RealTime = () => world.Time.RealTime;
    }

    public static TransportLoop Of(World world) => world.Service(() => new TransportLoop(world));

    /// <summary>Seconds of real time since start; the world's clock unless a test sets another.</summary>
    public Func<double> RealTime { get; set; }

    /// <summary>Conversions on the pool and polls not yet ended; the pilot waits while this is above 0.</summary>
    public int Busy
    {
        get { lock (_polls) return Volatile.Read(ref _working) + _polls.Count; }
    }

    /// <summary>Runs <paramref name="work"/> on the pool; <paramref name="completion"/> runs in a later pump with its result, or with the default when it threw.</summary>
    public void RunOnWorker<T>(Func<T> work, Action<T?> completion)
    {
        EnsureDriven();
        Interlocked.Increment(ref _working);
        var world = _world;
        _ = Task.Run(() =>
        {
            T? result = default;
            try
            {
                using (World.Enter(world))
                    result = work();
            }
            catch (Exception e)
            {
                world.Log.Warning("transport", "a conversion failed: " + e.GetType().Name);
            }
            _completions.Enqueue(() => completion(result));
            Interlocked.Decrement(ref _working);
        });
    }

    /// <summary>Calls <paramref name="step"/> once per pump until it answers true; the returned action stops it.</summary>
    public Action Every(Func<bool> step)
    {
        EnsureDriven();
        var poll = new Poll(step);
        lock (_polls) _polls.Add(poll);
        return () => { lock (_polls) _polls.Remove(poll); };
    }

    /// <summary>Delivers finished conversions and steps every poll once. A failing step is logged and ends only itself.</summary>
    public void Pump()
    {
        while (_completions.TryDequeue(out var completion))
            Guard(completion);
        Poll[] polls;
        lock (_polls) polls = [.. _polls];
        foreach (var poll in polls)
        {
            var done = true;
            Guard(() => done = poll.Step());
            if (done)
                lock (_polls) _polls.Remove(poll);
        }
    }

    void EnsureDriven()
    {
        // The host makes the frame loop; before it exists (tools, tests) the owner of the world pumps by hand.
        if (_driver is { IsRunning: true } || _world.Find<FrameLoop>() is null)
            return;
        using (World.Enter(_world))
            _driver = Routines.Start(this, Drive());
    }

    System.Collections.IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            Pump();
        }
    }

    bool IRoutineOwner.CanRunRoutines => true;

    List<Routine> IRoutineOwner.Routines { get; } = [];

    string IRoutineOwner.OwnerName => "transport";

    void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { _world.Log.Error("transport", e); }
    }

    sealed class Poll(Func<bool> step)
    {
        public Func<bool> Step { get; } = step;
    }
}
