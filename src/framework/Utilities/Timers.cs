namespace Vantor.Utilities;

/// <summary>A countdown that can only be extended: <see cref="Enable"/> never shortens a running timer.</summary>
public abstract class CountdownTimer
{
    float _willSleepTime;
    float _enabledTime;

    protected abstract float Now { get; }

    public void Enable(float duration)
    {
        var now = Now;
        _willSleepTime = MathF.Max(_willSleepTime, now + duration);
        _enabledTime = now;
    }

    public bool IsActive() => Now < _willSleepTime;

    public float Duration => _willSleepTime - _enabledTime;

    public float RemainingTime => Math.Clamp(_willSleepTime - Now, 0, MathF.Max(0, Duration));

    public float NormalizedRemainingTime => Duration == 0 ? 0 : Math.Clamp(RemainingTime / Duration, 0f, 1f);

    public float PassedTime => Now - _enabledTime;

    public float NormalizedPassedTime => Duration == 0 ? 1 : Math.Clamp((Now - _enabledTime) / Duration, 0f, 1f);
}

/// <summary>A countdown on real seconds since start.</summary>
public sealed class RealTimer : CountdownTimer
{
    protected override float Now => Clocks.RealTime;
}

/// <summary>A countdown on the fixed-step clock.</summary>
public sealed class FixedTimer : CountdownTimer
{
    protected override float Now => Clocks.FixedTime;
}
