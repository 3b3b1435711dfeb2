namespace Sorvell.Engine.Puppets;

/// <summary>
/// Opens the mouth from a voice's recent output level (0..1): quick to open, a little slower to close, and
/// shut below a floor so that breath noise does not flutter it.
/// </summary>
public sealed class MouthFromLevel
{
    public float Floor { get; set; } = 0.01f;
    public float Gain { get; set; } = 6f;
    public float Attack { get; set; } = 0.04f;
    public float Release { get; set; } = 0.09f;

    public float Openness { get; private set; }

    public string Parameter { get; set; } = "PARAM_MOUTH_OPEN_Y";

    public void Update(PuppetInstance puppet, float level, double seconds, float weight = 1f)
    {
        var target = float.IsFinite(level) ? Math.Clamp((level - Floor) * Gain, 0f, 1f) : 0f;
        var tau = target > Openness ? Attack : Release;
        var k = seconds <= 0 ? 0f : 1f - (float)Math.Exp(-seconds / tau);
        Openness += (target - Openness) * k;
        puppet.SetParameter(Parameter, Openness, weight);
    }
}
