namespace Sorvell.Engine.Puppets;

/// <summary>Who may interrupt whom. A motion can only be reserved or started above what plays or is reserved.</summary>
public enum MotionPriority
{
    None = 0,
    Idle = 1,
    Normal = 2,
    Force = 3,
}

/// <summary>
/// Plays motions (or expressions) on a puppet: a new one fades in while the ones before fade out. Priorities
/// keep an idle motion from cutting into a gesture: <see cref="Reserve"/> claims the next start, typically
/// while the motion's file still loads, and <see cref="Start"/> clears the claim.
/// </summary>
public sealed class MotionManager
{
    sealed class Entry(PuppetAnimation animation, double start)
    {
        public readonly PuppetAnimation Animation = animation;
        public readonly double Start = start;
        public double FadeOutEnd = double.NaN;
        public double FadeOutLength;
    }

    readonly List<Entry> _entries = [];
    double _time;

    public MotionPriority CurrentPriority { get; private set; }

    public MotionPriority ReservePriority { get; set; }

    /// <summary>True when nothing plays.</summary>
    public bool IsFinished => _entries.Count == 0;

    /// <summary>The animation started last, while it plays.</summary>
    public PuppetAnimation? Current => _entries.Count == 0 ? null : _entries[^1].Animation;

    /// <summary>
    /// Claims the next start for <paramref name="priority"/>. Refused when a motion of equal or higher priority
    /// plays or is already reserved.
    /// </summary>
    public bool Reserve(MotionPriority priority)
    {
        if (priority <= ReservePriority || priority <= CurrentPriority)
            return false;
        ReservePriority = priority;
        return true;
    }

    /// <summary>Starts <paramref name="animation"/>; those playing fade out over their own fade-out time.</summary>
    public void Start(PuppetAnimation animation, MotionPriority priority = MotionPriority.None)
    {
        if (priority == ReservePriority)
            ReservePriority = MotionPriority.None;
        CurrentPriority = priority;
        foreach (var e in _entries)
            if (double.IsNaN(e.FadeOutEnd))
                BeginFadeOut(e);
        _entries.Add(new Entry(animation, _time));
    }

    /// <summary>Fades out everything that plays.</summary>
    public void StopAll()
    {
        foreach (var e in _entries)
            if (double.IsNaN(e.FadeOutEnd))
                BeginFadeOut(e);
        _entries.RemoveAll(e => e.FadeOutLength <= 0);
        if (_entries.Count == 0)
            CurrentPriority = MotionPriority.None;
    }

    void BeginFadeOut(Entry e)
    {
        e.FadeOutLength = e.Animation.FadeOut;
        e.FadeOutEnd = _time + e.Animation.FadeOut;
    }

    /// <summary>Advances by <paramref name="seconds"/> and applies what plays. Answers whether anything was applied.</summary>
    public bool Update(PuppetInstance puppet, double seconds)
    {
        _time += Math.Max(seconds, 0);
        var applied = false;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var a = e.Animation;
            var t = _time - e.Start;
            var ended = false;
            double pass;
            if (a.Loop)
                pass = a.Duration > 0 && double.IsFinite(a.Duration) ? t % a.Duration : t;
            else
            {
                pass = Math.Min(t, a.Duration);
                if (t >= a.Duration)
                    ended = true;
                else if (double.IsNaN(e.FadeOutEnd) && a.FadeOut > 0 && t >= a.Duration - a.FadeOut)
                {
                    e.FadeOutLength = a.FadeOut;
                    e.FadeOutEnd = e.Start + a.Duration;
                }
            }
            var weight = a.FadeIn > 0 ? Smooth(t / a.FadeIn) : 1.0;
            if (!double.IsNaN(e.FadeOutEnd))
            {
                if (_time >= e.FadeOutEnd)
                    ended = true;
                weight *= e.FadeOutLength > 0 ? Smooth((e.FadeOutEnd - _time) / e.FadeOutLength) : 0;
            }
            // A motion that ends without fading out applies its last pose once, so its final values are never skipped.
            if (weight > 0)
            {
                a.Apply(puppet, (float)pass, (float)weight);
                applied = true;
            }
            if (ended)
            {
                _entries.RemoveAt(i);
                i--;
            }
        }
        if (_entries.Count == 0)
            CurrentPriority = MotionPriority.None;
        return applied;
    }

    static double Smooth(double t)
    {
        t = Math.Clamp(t, 0, 1);
        return 0.5 - 0.5 * Math.Cos(t * Math.PI);
    }
}
