/*
 * Adds slow sine movement to puppet parameters, with one running clock shared by the cycles so
 * that they keep their phase relative to each other.
 */
namespace Sorvell.Engine.Puppets;

/// <summary>Slow sines added to parameters: by default a breath every 4 seconds.</summary>
public sealed class Breath
{
    public sealed class Cycle(string parameter, float offset, float peak, float period, float weight = 1f)
    {
        public string Parameter { get; } = parameter;
        public float Offset { get; } = offset;
        public float Peak { get; } = peak;
        public float Period { get; } = period;
        public float Weight { get; } = weight;
    }

    double _time;

    /// <summary>
    /// With these numbers the value starts at 0.5, peaks at 1 after one second and bottoms at 0
    /// after three.
    /// </summary>
    public List<Cycle> Cycles { get; } = [new("PARAM_BREATH", 0.5f, 0.5f, 4f)];

    public void Update(PuppetInstance puppet, double seconds)
    {
        // A negative step counts as zero, so the clock never runs backwards.
        _time += Math.Max(seconds, 0);
        foreach (var c in Cycles)
            puppet.SetParameter(c.Parameter, c.Offset + c.Peak * (float)Math.Sin(2 * Math.PI * _time / c.Period), c.Weight);
    }
}
