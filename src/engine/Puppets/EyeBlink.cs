namespace Sorvell.Engine.Puppets;

/// <summary>
/// Blinks now and then: a 120 ms blink (close, hold, open) every 3 to 5 seconds, at random intervals drawn
/// from the world's random source.
/// </summary>
public sealed class EyeBlink
{
    const double Closing = 0.04, Closed = 0.02, Opening = 0.06;

    readonly Random _random;
    double _time;
    double _next;

    public EyeBlink(Random random, double minInterval = 3, double maxInterval = 5)
    {
        _random = random;
        MinInterval = minInterval;
        MaxInterval = maxInterval;
        _next = Interval();
    }

    public double MinInterval { get; }
    public double MaxInterval { get; }

    public string[] Parameters { get; set; } = ["PARAM_EYE_L_OPEN", "PARAM_EYE_R_OPEN"];

    /// <summary>How open the eyes are now: 1 open, 0 shut.</summary>
    public float Openness { get; private set; } = 1f;

    double Interval() => MinInterval + _random.NextDouble() * (MaxInterval - MinInterval);

    public void Update(PuppetInstance puppet, double seconds)
    {
        _time += Math.Max(seconds, 0);
        var t = _time - _next;
        if (t >= Closing + Closed + Opening)
        {
            _time = t - (Closing + Closed + Opening);
            _next = Interval();
            t = _time - _next;
        }
        Openness = t < 0 ? 1f
            : t < Closing ? (float)(1 - t / Closing)
            : t < Closing + Closed ? 0f
            : (float)((t - Closing - Closed) / Opening);
        foreach (var id in Parameters)
            puppet.SetParameter(id, Openness);
    }
}
