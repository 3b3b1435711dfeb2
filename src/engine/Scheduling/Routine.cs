using System.Collections;
using Sorvell.Engine.Core;

namespace Sorvell.Engine.Scheduling;

/// <summary>Something that can own routines: a node or a behaviour.</summary>
public interface IRoutineOwner
{
    bool CanRunRoutines { get; }
    List<Routine> Routines { get; }
    string OwnerName { get; }
}

/// <summary>Anything a routine can wait on: it resumes in the first frame in which <see cref="IsDone"/> is true.</summary>
public interface IYieldOperation
{
    bool IsDone { get; }
}

/// <summary>
/// An iterator stepped by the frame loop on the main thread. It yields null (one frame), <see cref="Wait"/>
/// values, another iterator or routine (nested), or an <see cref="IYieldOperation"/>. It ends, without any
/// completion, the moment its owner is deactivated or destroyed.
/// </summary>
public sealed class Routine : IYieldOperation
{
    readonly IEnumerator _body;
    internal readonly IRoutineOwner? Owner;
    internal Routine? Child;     // a nested routine this one waits for
    internal Routine? ParentRoutine;
    internal object? Waiting;    // what the routine waits on
    internal double ResumeAt;    // for timed waits
    internal RoutinePhase Phase;
    internal long SuspendedFrame;
    bool _finished;

    internal Routine(IRoutineOwner? owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public bool IsDone => _finished;

    public bool IsRunning => !_finished;

    /// <summary>Raised once when the routine ends by itself or is stopped.</summary>
    public event Action<Routine>? Ended;

    public void Stop()
    {
        if (_finished) return;
        Finish();
    }

    internal void Finish()
    {
        if (_finished) return;
        _finished = true;
        Child?.Stop();
        Child = null;
        Owner?.Routines.Remove(this);
        (_body as IDisposable)?.Dispose();
        var ended = Ended;
        Ended = null;
        ended?.Invoke(this);
    }

    /// <summary>Advances the body until it waits on something that is not yet satisfied, or ends.</summary>
    internal void Step(RoutineScheduler scheduler)
    {
        while (!_finished)
        {
            bool more;
            try
            {
                more = _body.MoveNext();
            }
            catch (Exception e)
            {
                World.CurrentOrNull?.Log.Error("engine", new RoutineException(Owner?.OwnerName ?? "routine", e));
                Finish();
                return;
            }
            if (_finished) return; // stopped itself from inside
            if (!more)
            {
                Finish();
                return;
            }
            if (!scheduler.Suspend(this, _body.Current))
                continue; // the yielded value needs no waiting (e.g. a nested routine that ended at once)
            return;
        }
    }

    public override string ToString() => $"Routine of {Owner?.OwnerName}";

    /// <summary>The name of the iterator this routine steps, for messages.</summary>
    public string BodyName => _body.GetType().Name;
}

internal enum RoutinePhase
{
    Frame,
    EndOfFrame,
    Done,
}

public sealed class RoutineException(string owner, Exception inner) : Exception($"{owner}: {inner.Message}", inner);
