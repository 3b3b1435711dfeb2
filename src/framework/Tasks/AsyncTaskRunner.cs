using System.Collections;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;

namespace Vantor.Tasks;

/// <summary>
/// Runs one routine, on the main thread or on a worker, and calls its completion on the main thread. Each run has
/// a runner of its own, attached to the one host node "AsyncTaskRunner" in the persistent scene and destroyed when
/// the run ends, is stopped, or <see cref="DestroyAll"/> is called.
/// </summary>
public sealed class AsyncTaskRunner : Behaviour
{
    public const string HostName = "AsyncTaskRunner";

    /// <summary>Makes a runner on the host node, making the host first when it does not exist.</summary>
    public static AsyncTaskRunner Create()
    {
        var host = Host.Of(World.Current);
        if (host.Node is not { IsAlive: true })
        {
            host.Node = new Node(HostName);
            FrameLoop.Current.Scenes.Persistent.Add(host.Node);
        }
        return host.Node.Attach(new AsyncTaskRunner());
    }

    public static AsyncTask RunCoroutine(IEnumerator routine, Action? completion = null) => Create().Run(routine, completion);

    public static AsyncTask RunMainThreadCoroutine(IEnumerator routine, Action? completion = null) =>
        Create().RunMainThread(routine, completion);

    /// <summary>
    /// Stops and destroys every runner. Their handles stay as they were, their completions never run, and a later
    /// stop is harmless. Work that kept state outside the runners (the load scheduler's transfers) is told, so that
    /// nothing waits on a run that has gone.
    /// </summary>
    public static void DestroyAll()
    {
        var host = Host.Of(World.Current);
        if (host.Node is { IsAlive: true } node)
            foreach (var behaviour in node.Behaviours.ToArray())
                if (behaviour is AsyncTaskRunner runner)
                {
                    if (runner.IsAlive) runner.StopAllRoutines();
                    runner.Destroy();
                }
        host.RaiseDestroyedAll();
    }

    /// <summary>Called after every <see cref="DestroyAll"/> in the current world.</summary>
    public static void OnDestroyAll(Action listener) => Host.Of(World.Current).DestroyedAll += listener;

    public static void RemoveOnDestroyAll(Action listener) => Host.Of(World.Current).DestroyedAll -= listener;

    /// <summary>
    /// A worker run: the routine's steps run on the pool (see <see cref="WorkerRoutine"/>). The completion runs when
    /// the routine has ended, also when it failed; the handle reads disposed only after the completion has returned.
    /// </summary>
    public AsyncTask Run(IEnumerator routine, Action? completion)
    {
        var run = new RunRecord(completion);
        run.Task = new AsyncTask(() => StopRun(run, worker: true));
        run.Worker = WorkerRoutine.Start(this, routine);
        StartRoutine(WaitForWorker(run));
        return run.Task;
    }

    /// <summary>
    /// A main-thread run: the routine's first step runs inside this call. The handle reads disposed already inside
    /// the completion. A routine that fails is logged and ends the run without its completion.
    /// </summary>
    public AsyncTask RunMainThread(IEnumerator routine, Action? completion)
    {
        var run = new RunRecord(completion);
        run.Task = new AsyncTask(() => StopRun(run, worker: false));
        StartRoutine(MainThreadWrapper(routine, run));
        return run.Task;
    }

    void StopRun(RunRecord run, bool worker)
    {
        if (IsAlive) StopAllRoutines();
        Destroy();
        run.Completion = null;
        if (worker) run.Worker?.Cancel();
    }

    IEnumerator WaitForWorker(RunRecord run)
    {
        while (run.Worker is { IsRunning: true })
            yield return null;
        Destroy();
        run.Worker = null;
        var completion = run.Completion;
        run.Completion = null;
        try { completion?.Invoke(); }
        finally { run.Task?.Release(); }
    }

    IEnumerator MainThreadWrapper(IEnumerator body, RunRecord run)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!body.MoveNext())
                    break;
                current = body.Current;
            }
            catch (Exception e)
            {
                World.Current.Log.Error("tasks", new RoutineException("main-thread run", e));
                Destroy();
                run.Completion = null;
                run.Task?.Release();
                yield break;
            }
            yield return current;
        }
        Destroy();
        run.Task?.Release();
        var completion = run.Completion;
        run.Completion = null;
        completion?.Invoke();
    }

    sealed class RunRecord(Action? completion)
    {
        public Action? Completion = completion;
        public AsyncTask? Task;
        public WorkerRoutineTask? Worker;
    }

    sealed class Host
    {
        public Node? Node;
        public event Action? DestroyedAll;

        public static Host Of(World world) => world.Service(() => new Host());

        public void RaiseDestroyedAll()
        {
            var listeners = DestroyedAll;
            if (listeners == null) return;
            foreach (var listener in listeners.GetInvocationList())
            {
                try { ((Action)listener)(); }
                catch (Exception e) { World.Current.Log.Error("tasks", e); }
            }
        }
    }
}
