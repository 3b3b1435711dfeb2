/*
 * Filters audio one sample at a time, keeping the history each filter needs in a mutable struct.
 * The factories and setters turn a frequency and q into coefficients through Prepare and Set, and
 * Process then runs the recurrence. Both types must be kept in a variable or array element and
 * called there, since a copy carries its own separate history.
 */
namespace Sorvell.Packer.Audio.Dsp;

/// <summary>A second-order filter section (direct form I) with the usual low, high and band shapes.</summary>
struct Biquad
{
    double _b0, _b1, _b2, _a1, _a2;
    double _x1, _x2, _y1, _y2;

    public static Biquad LowPass(double frequency, double q = 0.7071) { var f = new Biquad(); f.SetLowPass(frequency, q); return f; }

    public static Biquad HighPass(double frequency, double q = 0.7071) { var f = new Biquad(); f.SetHighPass(frequency, q); return f; }

    public static Biquad BandPass(double frequency, double q) { var f = new Biquad(); f.SetBandPass(frequency, q); return f; }

    public static Biquad Raw(double b0, double b1, double b2, double a1, double a2) =>
        new() { _b0 = b0, _b1 = b1, _b2 = b2, _a1 = a1, _a2 = a2 };

    public void SetLowPass(double frequency, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(frequency, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double frequency, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(frequency, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band pass with a peak gain of 1 at the centre.</summary>
    public void SetBandPass(double frequency, double q)
    {
        var (cos, alpha) = Prepare(frequency, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    static (double Cos, double Alpha) Prepare(double frequency, double q)
    {
        // Keeps the angle between a little above 0 and 0.9π, where the sine is positive. So alpha
        // is positive, and the a0 of 1 + alpha that Set divides by cannot reach zero.
        var w = 2 * Math.PI * Math.Clamp(frequency, 10, Synth.Rate * 0.45) / Synth.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here spares Process a division per sample. The history is untouched, so a
        // running filter can be retuned without a restart.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older values move first; the other order would overwrite them.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>A one-pole low pass: cheap smoothing of tone and of control values.</summary>
struct OnePole(double coefficient)
{
    double _y;
    public double Coefficient = coefficient;

    /// <summary>
    /// A frequency of 0 gives coefficient 0, which holds the value; high ones approach 1, which
    /// follows the input at once.
    /// </summary>
    public static OnePole ForFrequency(double frequency) => new(1 - Math.Exp(-2 * Math.PI * frequency / Synth.Rate));

    public double Process(double x) => _y += Coefficient * (x - _y);

    public double Value { readonly get => _y; set => _y = value; }
}
