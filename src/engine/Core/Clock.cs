namespace Sorvell.Engine.Core;

/// <summary>The wall clock: the date and time of day. Tests and the pilot substitute their own.</summary>
public interface IWallClock
{
    DateTimeOffset Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTimeOffset Now => UtcNow.ToLocalTime();

    /// <summary>
    /// The machine's time, the one read of it: the world's clock for game time, this for what is set against file and
    /// process times, which the machine keeps.
    /// </summary>
#pragma warning disable RS0030 // the clock itself
    public static DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
}

/// <summary>
/// A wall clock that moves only when told to; the pilot advances it with game time. Other threads may read it (a
/// server in the same process keeps the same time): the instant is one word, so a read never mixes two.
/// </summary>
public sealed class ManualWallClock(DateTimeOffset start) : IWallClock
{
    long _utcTicks = start.UtcTicks;
    TimeSpan _offset = start.Offset;

    public DateTimeOffset Now => new DateTimeOffset(Interlocked.Read(ref _utcTicks), TimeSpan.Zero).ToOffset(_offset);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _utcTicks, by.Ticks);

    public void Set(DateTimeOffset now)
    {
        _offset = now.Offset;
        Interlocked.Exchange(ref _utcTicks, now.UtcTicks);
    }

    /// <summary>The same instants as a time provider, for code that takes one.</summary>
    public TimeProvider AsTimeProvider() => new Provider(this);

    sealed class Provider(ManualWallClock clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => clock.Now.ToUniversalTime();
    }
}

/// <summary>
/// The frame clocks. Scaled time is constant within a frame; real time is measured;
/// the fixed step is what physics-like motion integrates with.
/// </summary>
public sealed class FrameTime
{
    /// <summary>Seconds of scaled game time since start, as of the current frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Scaled seconds the current frame stands for.</summary>
    public float DeltaTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds since start by the host's monotonic clock (virtual under the pilot).</summary>
    public double RealTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = 1f / 60f;

    int _targetFrameRate = 60;

    /// <summary>The frame rate the host aims for: 15, 30 or 60.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? 60 : Math.Clamp(value, 1, 240);
    }

    /// <summary>Small tolerance so that a wait of 1/30 s is exactly one frame at 30.</summary>
    public const double WaitEpsilon = 1e-4;

    /// <summary>Moves the clocks over <paramref name="seconds"/> in which the world rested, with no frame of their own.</summary>
    internal void Skip(double seconds)
    {
        if (!(seconds > 0)) return;
        UnscaledTime += seconds;
        Time += seconds * TimeScale;
        RealTime += seconds;
    }

    internal void Advance(double realDelta)
    {
        var unscaled = (float)Math.Min(realDelta, 0.25);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        UnscaledTime += unscaled;
        Time += DeltaTime;
        RealTime += realDelta;
        FrameCount++;
    }
}
