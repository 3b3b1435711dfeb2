using System.Collections;

namespace Vantor.Tasks;

/// <summary>
/// An ordered chain of waits of game time, actions and asynchronous actions, run as one main-thread routine.
/// Steps before the first wait or unfinished asynchronous action run inside <see cref="Execute"/>. Each action is
/// taken out of its step when it runs, so a second execution repeats only the waits.
/// <c>Create().Wait(0).Add(deliver).Execute()</c> is the way to hand out a result that is already known one frame
/// later, never inside the getter.
/// </summary>
public sealed class ActionChainManager
{
    readonly List<ActionWrapper> _wrappers = [];

    public static ActionChainManager Create() => new();

    /// <summary>Hands <paramref name="deliver"/> to the next frame; stopping the handle before then drops it.</summary>
    public static AsyncTask NextFrame(Action deliver) => Create().Wait(0).Add(deliver).Execute();

    public ActionChainManager Add(Action action)
    {
        _wrappers.Add(new ActionWrapper { Action = action });
        return this;
    }

    /// <summary>An asynchronous step: the chain goes on once <paramref name="asyncAction"/> has called its done callback.</summary>
    public ActionChainManager Add(Action<Action> asyncAction)
    {
        _wrappers.Add(new ActionWrapper { AsyncAction = asyncAction });
        return this;
    }

    /// <summary>A wait of game time; 0 resumes in the next frame.</summary>
    public ActionChainManager Wait(float duration)
    {
        _wrappers.Add(new ActionWrapper { Duration = duration });
        return this;
    }

    public AsyncTask Execute() => AsyncTaskRunner.RunMainThreadCoroutine(ChainExecuteCoroutine());

    public IEnumerator ChainExecuteCoroutine()
    {
        for (var i = 0; i < _wrappers.Count; i++)
        {
            var step = _wrappers[i];
            if (step.Duration is { } duration)
                yield return Sorvell.Engine.Scheduling.Wait.Seconds(duration);
            var action = step.Action;
            step.Action = null;
            action?.Invoke();
            var asyncAction = step.AsyncAction;
            step.AsyncAction = null;
            if (asyncAction != null)
            {
                var busy = new StrongBox<bool>(true);
                asyncAction(() => busy.Value = false);
                while (busy.Value)
                    yield return null;
            }
        }
    }

    public sealed class ActionWrapper
    {
        public Action? Action { get; set; }
        public Action<Action>? AsyncAction { get; set; }
        public float? Duration { get; set; }
    }

    sealed class StrongBox<T>(T value)
    {
        public T Value = value;
    }
}
