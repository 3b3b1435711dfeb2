namespace Sorvell.Engine.Audio;

/// <summary>Brings decoded samples to the clip format: stereo 16-bit at the clip rate, in one pass and one new array.</summary>
static class Resampler
{
    public static ClipSamples ToClipFormat(float[] samples, int rate, int channels) =>
        rate == AudioClip.SampleRate ? ToStereo(samples, channels) : Resample(samples, rate, channels);

    static ClipSamples ToStereo(float[] samples, int channels)
    {
        var frames = samples.Length / channels;
        var made = new ClipSamples(frames * 2);
        var stereo = made.Span;
        for (var f = 0; f < frames; f++)
        {
            var left = samples[f * channels];
            stereo[f * 2] = AudioClip.Quantise(left);
            stereo[f * 2 + 1] = AudioClip.Quantise(channels == 1 ? left : samples[f * channels + 1]);
        }
        return made;
    }

    /// <summary>
    /// Cubic (Catmull-Rom) interpolation: cheap, smooth, and far better than straight lines at 44.1 to 48 kHz. Reads
    /// the first two channels of the source (a mono one for both), so no stereo copy is made on the way.
    /// </summary>
    static ClipSamples Resample(float[] samples, int rate, int channels)
    {
        var inFrames = samples.Length / channels;
        if (inFrames == 0)
            return new ClipSamples(0);
        var outFrames = (int)((long)inFrames * AudioClip.SampleRate / rate);
        var made = new ClipSamples(outFrames * 2);
        var result = made.Span;
        var step = (double)rate / AudioClip.SampleRate;
        for (var f = 0; f < outFrames; f++)
        {
            var position = f * step;
            var i = (int)position;
            var t = (float)(position - i);
            for (var c = 0; c < 2; c++)
            {
                var channel = Math.Min(c, channels - 1);
                float At(int k) => samples[Math.Clamp(k, 0, inFrames - 1) * channels + channel];
                var p0 = At(i - 1);
                var p1 = At(i);
                var p2 = At(i + 1);
                var p3 = At(i + 2);
                result[f * 2 + c] = AudioClip.Quantise(p1 + 0.5f * t * (p2 - p0 + t * (2f * p0 - 5f * p1 + 4f * p2 - p3 + t * (3f * (p1 - p2) + p3 - p0))));
            }
        }
        return made;
    }
}
