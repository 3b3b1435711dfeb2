using System.Collections;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;

namespace Sorvell.Engine.Scheduling;

/// <summary>Steps the world's routines; owned by the frame loop.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _waiting = [];
    readonly List<Routine> _endOfFrame = [];
    Routine[] _buffer = new Routine[64];
    readonly FrameTime _time;

    internal RoutineScheduler(FrameTime time) => _time = time;

    public int Count => _waiting.Count + _endOfFrame.Count;

    internal Routine Start(IRoutineOwner? owner, IEnumerator body, Routine? parent = null)
    {
        var routine = new Routine(owner, body) { ParentRoutine = parent };
        if (owner != null && !owner.CanRunRoutines)
        {
            World.CurrentOrNull?.Log.Warning("engine", $"A routine was started on {owner.OwnerName}, which is not active.");
            routine.Finish();
            return routine;
        }
        owner?.Routines.Add(routine);
        routine.Step(this);
        return routine;
    }

    /// <summary>Files the routine under what it yielded. False when it can go on at once.</summary>
    internal bool Suspend(Routine routine, object? yielded)
    {
        switch (yielded)
        {
            case null:
                routine.Waiting = null;
                Add(_waiting, routine, RoutinePhase.Frame);
                return true;
            case Wait.TimedWait timed:
                routine.Waiting = timed;
                routine.ResumeAt = (timed.Scaled ? _time.Time : _time.UnscaledTime) + timed.Duration;
                Add(_waiting, routine, RoutinePhase.Frame);
                return true;
            case Wait.EndOfFrameWait:
                routine.Waiting = null;
                Add(_endOfFrame, routine, RoutinePhase.EndOfFrame);
                return true;
            case Routine other:
                if (other.IsDone) return false;
                routine.Waiting = other;
                Add(_waiting, routine, RoutinePhase.Frame);
                return true;
            case IEnumerator nested:
                return Nest(routine, nested);
            case IYieldOperation op:
                if (op.IsDone) return false;
                routine.Waiting = op;
                Add(_waiting, routine, RoutinePhase.Frame);
                return true;
            default:
                // Anything else waits one frame, as null does.
                routine.Waiting = null;
                Add(_waiting, routine, RoutinePhase.Frame);
                return true;
        }
    }

    // Apart from Suspend: a lambda capturing the routine there would be made at each of its calls, a frame's wait too.
    bool Nest(Routine routine, IEnumerator nested)
    {
        var child = Start(null, nested, routine);
        if (child.IsDone) return false;
        routine.Child = child;
        routine.Waiting = child;
        child.Ended += _ => { routine.Child = null; };
        Add(_waiting, routine, RoutinePhase.Frame);
        return true;
    }

    void Add(List<Routine> list, Routine r, RoutinePhase phase)
    {
        r.Phase = phase;
        r.SuspendedFrame = _time.FrameCount;
        list.Add(r);
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the pass wait for the next frame.</summary>
    internal void StepFrame() => StepList(_waiting, endOfFrame: false);

    internal void StepEndOfFrame() => StepList(_endOfFrame, endOfFrame: true);

    void StepList(List<Routine> list, bool endOfFrame)
    {
        var count = list.Count;
        if (count == 0) return;
        if (_buffer.Length < count) _buffer = new Routine[Math.Max(count, _buffer.Length * 2)];
        list.CopyTo(_buffer);
        list.Clear();
        var keep = 0;
        for (var i = 0; i < count; i++)
        {
            var r = _buffer[i];
            _buffer[i] = null!;
            if (r.IsDone) continue;
            if (r.Owner != null && !r.Owner.CanRunRoutines) { r.Finish(); continue; }
            if (!endOfFrame && (r.SuspendedFrame >= _time.FrameCount || !Ready(r)))
            {
                list.Insert(keep++, r);
                continue;
            }
            r.Step(this);
        }
    }

    bool Ready(Routine r) => r.Waiting switch
    {
        null => true,
        Wait.TimedWait t => (t.Scaled ? _time.Time : _time.UnscaledTime) + FrameTime.WaitEpsilon >= r.ResumeAt,
        Routine child => child.IsDone,
        IYieldOperation op => SafeIsDone(op),
        _ => true,
    };

    /// <summary>
    /// Real seconds until a routine must next be resumed, as of the end of a frame: 0 when one waits for the next frame
    /// or polls (a condition, a task, a load: only a frame can tell when it ends), infinity when none waits on time;
    /// <paramref name="keeper"/> is the routine that asks for the soonest frame. A routine waiting on another is due when
    /// that one is, which has an entry of its own.
    /// </summary>
    internal double DueIn(out Routine? keeper)
    {
        keeper = null;
        if (_endOfFrame.Count > 0)
        {
            keeper = _endOfFrame[0];
            return 0;
        }
        var due = double.PositiveInfinity;
        foreach (var r in _waiting)
        {
            if (r.IsDone) continue;
            double wait;
            switch (r.Waiting)
            {
                case Wait.TimedWait t:
                    var left = r.ResumeAt - (t.Scaled ? _time.Time : _time.UnscaledTime);
                    // Scaled time that stands still (a time scale of 0) brings no wait to its end.
                    wait = !t.Scaled ? left : _time.TimeScale > 0 ? left / _time.TimeScale : double.PositiveInfinity;
                    break;
                case Routine child:
                    if (!child.IsDone) continue;
                    wait = 0;
                    break;
                default:
                    wait = 0;
                    break;
            }
            if (wait >= due) continue;
            due = Math.Max(0, wait);
            keeper = r;
            if (due == 0) break;
        }
        return due;
    }

    static bool SafeIsDone(IYieldOperation op)
    {
        try { return op.IsDone; }
        catch (Exception e)
        {
            World.CurrentOrNull?.Log.Error("engine", e);
            return true;
        }
    }

    internal void StopAll(IRoutineOwner owner)
    {
        if (owner.Routines.Count == 0) return;
        foreach (var r in owner.Routines.ToArray()) r.Finish();
        owner.Routines.Clear();
    }
}

/// <summary>Routine helpers for code that is not itself a node.</summary>
public static class Routines
{
    public static Routine Start(IRoutineOwner owner, IEnumerator body) =>
        FrameLoop.Require(World.Current).Scheduler.Start(owner, body);

    public static void StopAll(IRoutineOwner owner)
    {
        if (owner.Routines.Count == 0) return;
        foreach (var r in owner.Routines.ToArray()) r.Finish();
        owner.Routines.Clear();
    }
}
