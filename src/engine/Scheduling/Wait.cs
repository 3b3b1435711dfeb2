using Sorvell.Engine.Core;

namespace Sorvell.Engine.Scheduling;

/// <summary>Values a routine may yield to wait.</summary>
public abstract class Wait
{
    /// <summary>Waits this many seconds of scaled game time; 0 resumes in the next frame.</summary>
    public static Wait Seconds(double seconds) => new TimedWait(seconds, scaled: true);

    /// <summary>Waits this many seconds of unscaled time.</summary>
    public static Wait RealSeconds(double seconds) => new TimedWait(seconds, scaled: false);

    /// <summary>Resumes after the frame has been laid out and drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes in the first frame in which <paramref name="condition"/> holds.</summary>
    public static IYieldOperation Until(Func<bool> condition) => new Condition(condition);

    /// <summary>Resumes once <paramref name="task"/> has ended, at the earliest in the next frame (see <see cref="TaskWait"/>).</summary>
    public static TaskWait For(Task task) => new(task);

    internal sealed class TimedWait(double seconds, bool scaled) : Wait
    {
        public readonly double Duration = seconds;
        public readonly bool Scaled = scaled;
    }

    internal sealed class EndOfFrameWait : Wait;

    sealed class Condition(Func<bool> condition) : IYieldOperation
    {
        public bool IsDone => condition();
    }
}

/// <summary>
/// Waits on work off the main thread. It reads as done only from the frame after the one it was made in, also when the
/// work ended at once: whether a thread was quick must never choose the frame in which its result lands, or the same
/// inputs would not give the same game.
/// </summary>
public sealed class TaskWait : IYieldOperation
{
    readonly FrameTime _time;
    readonly long _frame;

    public TaskWait(Task task)
    {
        Task = task;
        _time = World.Current.Time;
        _frame = _time.FrameCount;
    }

    public Task Task { get; }

    public bool IsDone => _time.FrameCount > _frame && Task.IsCompleted;
}
