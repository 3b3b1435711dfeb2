using Sorvell.Engine.Core;

namespace Vantor.Utilities;

/// <summary>
/// One float eased from a start to a target over a duration on a chosen clock. Views read <see cref="Value"/> each
/// frame instead of running a routine of their own. A fresh value jumps to its first target.
/// </summary>
public sealed class TimeEasingValue
{
    public enum TimeType
    {
        /// <summary>The scaled game time of the current frame.</summary>
        DefaultTime = 0,
        /// <summary>The fixed-step clock.</summary>
        FixedTime = 1,
        /// <summary>Real seconds since start, whatever the time scale.</summary>
        RealTime = 2,
    }

    readonly TimeType _timeType;
    float _startedTime;
    float _duration;
    bool _initialized;

    public TimeEasingValue(TimeType timeType) => _timeType = timeType;

    public float FromValue { get; set; }

    public float ToValue { get; set; }

    public EasingUtil.Function EasingFunction { get; set; } = EasingUtil.easeInQuad;

    public float Now => _timeType switch
    {
        TimeType.DefaultTime => (float)World.Current.Time.Time,
        TimeType.FixedTime => Clocks.FixedTime,
        TimeType.RealTime => (float)World.Current.Time.RealTime,
        _ => WrongTimeType(),
    };

    static float WrongTimeType()
    {
        World.Current.Log.Error("easing", "wrong time type");
        return 0;
    }

    public void JumpTo(float value)
    {
        _initialized = true;
        FromValue = ToValue = value;
        _duration = 0;
    }

    public void Ease(float from, float to, float duration)
    {
        _initialized = true;
        FromValue = ToValue = from;
        _duration = 0;
        EaseTo(to, duration);
    }

    /// <summary>Eases from wherever the value is now; an easing under way continues from its current value.</summary>
    public void EaseTo(float to, float duration)
    {
        if (_initialized)
            FromValue = Value;
        else
        {
            _initialized = true;
            FromValue = to;
        }
        ToValue = to;
        _duration = duration;
        _startedTime = Now;
    }

    public float Progress => _duration == 0 ? 1 : Math.Clamp((Now - _startedTime) / _duration, 0f, 1f);

    public float Value
    {
        get
        {
            if (_duration == 0)
                return ToValue;
            var progress = Progress;
            if (progress >= 1) return ToValue;
            if (progress <= 0) return FromValue;
            return EasingFunction(FromValue, ToValue, progress);
        }
    }

    public bool Completed => _duration == 0 || Progress >= 1;
}

/// <summary>The clocks the eased values and timers read.</summary>
static class Clocks
{
    /// <summary>The fixed-step clock: scaled time rounded down to whole fixed steps.</summary>
    public static float FixedTime
    {
        get
        {
            var time = World.Current.Time;
            var step = time.FixedDeltaTime > 0 ? time.FixedDeltaTime : 1f / 60f;
            return (float)(Math.Floor(time.Time / step + FrameTime.WaitEpsilon) * step);
        }
    }

    public static float RealTime => (float)World.Current.Time.RealTime;
}
