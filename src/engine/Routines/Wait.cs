namespace Sorvell.Engine;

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
