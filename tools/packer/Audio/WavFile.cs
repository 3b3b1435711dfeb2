using System.Buffers.Binary;

namespace Sorvell.Packer.Audio;

/// <summary>Writes 16-bit PCM WAV at the synthesiser's rate, the form the game decodes.</summary>
static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels)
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
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], Synth.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], Synth.Rate * channels * 2);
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
