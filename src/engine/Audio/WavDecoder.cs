using System.Buffers.Binary;

namespace Sorvell.Engine.Audio;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or extensible headers.</summary>
static class WavDecoder
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    public static (float[] Samples, int Rate, int Channels) Decode(ReadOnlySpan<byte> file)
    {
        var (format, channels, rate, bits, blockAlign) = (0, 0, 0, 0, 0);
        var data = Layout(file, ref format, ref channels, ref rate, ref bits, ref blockAlign);
        var bytesPerSample = bits / 8;
        var frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        var sampleAt = 0;
        for (var f = 0; f < frames; f++)
        {
            var frame = data.Slice(f * blockAlign, blockAlign);
            for (var c = 0; c < channels; c++)
                samples[sampleAt++] = ReadSample(frame.Slice(c * bytesPerSample, bytesPerSample), (ushort)format, (ushort)bits);
        }
        return (samples, rate, channels);
    }

    /// <summary>
    /// The samples as they are when the file is already in the clip format (16-bit PCM, stereo, at the clip rate), as
    /// music and effects are: copied straight, with no decoding on the way; null for any other layout.
    /// </summary>
    public static ClipSamples? TryClipFormat(ReadOnlySpan<byte> file)
    {
        var (format, channels, rate, bits, blockAlign) = (0, 0, 0, 0, 0);
        var data = Layout(file, ref format, ref channels, ref rate, ref bits, ref blockAlign);
        if (format != FormatPcm || bits != 16 || channels != AudioClip.Channels || rate != AudioClip.SampleRate || blockAlign != 4)
            return null;
        var made = new ClipSamples(data.Length / blockAlign * 2);
        var samples = made.Span;
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
        return made;
    }

    /// <summary>The data chunk, with the format chunk's fields, checked to be a layout this decoder reads.</summary>
    static ReadOnlySpan<byte> Layout(ReadOnlySpan<byte> file, ref int format, ref int channels, ref int rate, ref int bits, ref int blockAlign)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF WAVE file.");

        var haveFormat = false;
        ReadOnlySpan<byte> data = default;
        var haveData = false;

        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            // A writer that stopped early leaves a size past the end; take what is there.
            var length = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16)
                    throw new InvalidDataException("WAV format chunk is too short.");
                var fmt = file.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (length < 26)
                        throw new InvalidDataException("WAV extensible format chunk is too short.");
                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, length);
                haveData = true;
            }
            // Chunks are padded to an even size.
            at = body + (int)Math.Min(size + (size & 1), (uint)(file.Length - body));
            if (haveFormat && haveData)
                break;
        }

        if (!haveFormat || !haveData)
            throw new InvalidDataException("WAV file lacks its format or data chunk.");
        if (channels == 0 || rate <= 0)
            throw new InvalidDataException("WAV file names no channels or no rate.");
        var bytesPerSample = bits / 8;
        if (bits % 8 != 0 || bytesPerSample == 0 || blockAlign < bytesPerSample * channels)
            throw new InvalidDataException($"WAV sample layout of {bits} bits is not supported.");
        return data;
    }

    static float ReadSample(ReadOnlySpan<byte> s, ushort format, ushort bits) => (format, bits) switch
    {
        (FormatPcm, 8) => (s[0] - 128) / 128f,
        (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        (FormatPcm, 24) => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
        (FormatPcm, 32) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
        (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
        (FormatFloat, 64) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
        _ => throw new InvalidDataException($"WAV format {format} with {bits} bits is not supported."),
    };
}
