using System.Buffers.Binary;

namespace Sorvell.Packer.Audio;

/// <summary>Writes 16-bit PCM WAV, by default at the synthesiser's rate; the game decodes any rate and resamples.</summary>
static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int rate = Synth.Rate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = bytes.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (int)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], (short)v);
        }
        return bytes;
    }

    /// <summary>
    /// Mono at half the synthesiser's rate: an eighth-order low pass at 10.5 kHz (four Butterworth sections), then every
    /// second sample. The voices have nothing of worth above it, and it halves their share of the pack.
    /// </summary>
    public static float[] HalfRate(ReadOnlySpan<float> mono)
    {
        var sections = new[] { 0.5098, 0.6013, 0.9000, 2.5629 }.Select(q => Dsp.Biquad.LowPass(10500, q)).ToArray();
        var result = new float[(mono.Length + 1) / 2];
        for (var i = 0; i < mono.Length; i++)
        {
            double x = mono[i];
            for (var s = 0; s < sections.Length; s++)
                x = sections[s].Process(x);
            if ((i & 1) == 0)
                result[i / 2] = (float)x;
        }
        return result;
    }

    /// <summary>Reads back what <see cref="Encode"/> wrote (for tests and measurements).</summary>
    public static (float[] Samples, int Channels) Decode(ReadOnlySpan<byte> file)
    {
        var channels = BinaryPrimitives.ReadInt16LittleEndian(file[22..]);
        var data = BinaryPrimitives.ReadInt32LittleEndian(file[40..]);
        var samples = new float[data / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file[(44 + i * 2)..]) / 32768f;
        return (samples, channels);
    }
}
