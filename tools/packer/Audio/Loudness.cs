using Sorvell.Packer.Audio.Dsp;

namespace Sorvell.Packer.Audio;

/// <summary>
/// Integrated loudness in LUFS: K-weighting (a high shelf and a low cut, coefficients for 48 kHz), mean square
/// over 400 ms blocks stepped by 100 ms, an absolute gate at -70 and a relative gate 10 LU under the ungated level.
/// A sound shorter than one block is measured as one block of its own length.
/// </summary>
static class Loudness
{
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static double Integrated(ReadOnlySpan<float> samples, int channels)
    {
        var frames = samples.Length / channels;
        if (frames == 0)
            return double.NegativeInfinity;
        var weighted = new double[frames];
        for (var c = 0; c < channels; c++)
        {
            var shelf = Biquad.Raw(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
            var lowCut = Biquad.Raw(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
            for (var f = 0; f < frames; f++)
            {
                var y = lowCut.Process(shelf.Process(samples[f * channels + c]));
                weighted[f] += y * y;
            }
        }

        var block = Math.Min(Synth.Frames(0.4), frames);
        var hop = Math.Max(1, Math.Min(Synth.Frames(0.1), block));
        var prefix = new double[frames + 1];
        for (var f = 0; f < frames; f++)
            prefix[f + 1] = prefix[f] + weighted[f];
        var powers = new List<double>();
        for (var start = 0; start + block <= frames; start += hop)
            powers.Add((prefix[start + block] - prefix[start]) / block);

        static double Lufs(double power) => -0.691 + 10 * Math.Log10(power);
        var absolute = powers.Where(p => Lufs(p) > -70).ToList();
        if (absolute.Count == 0)
            return double.NegativeInfinity;
        var relativeGate = Lufs(absolute.Average()) - 10;
        var gated = absolute.Where(p => Lufs(p) > relativeGate).ToList();
        return Lufs(gated.Average());
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0)
            return 0;
        double sum = 0;
        foreach (var s in samples)
            sum += s * (double)s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales to <paramref name="target"/> LUFS, or less if the peak would pass <paramref name="ceiling"/>.</summary>
    public static void Normalise(float[] samples, int channels, double target, double ceiling)
    {
        var loudness = Integrated(samples, channels);
        var peak = Peak(samples);
        if (double.IsNegativeInfinity(loudness) || peak == 0)
            return;
        var gain = Math.Min(Synth.DbToGain(target - loudness), ceiling / peak);
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (float)(samples[i] * gain);
    }
}
