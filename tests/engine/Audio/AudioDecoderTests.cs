/*
 * Checks that AudioDecoder turns sound files into 48 kHz stereo clips of 16-bit samples. Wav
 * builds WAV files in memory from known values, so a test can decode the bytes and compare
 * Sample(i) with what went in. Samples are interleaved, so frame f holds its left value at f * 2
 * and its right at f * 2 + 1. The MP3 test instead has ffmpeg write a tone to a temporary folder,
 * and passes without checking anything where ffmpeg is not found.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Sorvell.Engine.Audio;

namespace Sorvell.Engine.Tests.Audio;

public class AudioDecoderTests
{
    /// <summary>
    /// Three stereo frames. -1 is the lowest value integer samples can hold; +1 is left out because
    /// 16 bits end at 32767 / 32768.
    /// </summary>
    static readonly double[] s_values = [0, 0.5, -0.5, 0.25, -1, 0.99];

    /// <summary>A WAV file of <paramref name="values"/>, one per sample, in the given encoding.</summary>
    static byte[] Wav(double[] values, int channels, int rate, ushort format, int bits, bool extensible = false)
    {
        var bytesPerSample = bits / 8;
        var data = new byte[values.Length * bytesPerSample];
        for (var i = 0; i < values.Length; i++)
        {
            var span = data.AsSpan(i * bytesPerSample, bytesPerSample);
            var v = values[i];
            // Format 1 is integer PCM and 3 is floating point. A pair not listed here would leave
            // its samples zero.
            switch (format, bits)
            {
                // 8-bit WAV samples are unsigned around 128: -1 becomes 0, 0 becomes 128 and 0.5
                // becomes 192.
                case (1, 8): span[0] = (byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(span, (short)Math.Clamp(Math.Round(v * 32768), -32768, 32767)); break;
                case (1, 24):
                    // There is no 24-bit writer, so the low three bytes go out by hand, lowest
                    // first: 0.5 is 0x400000, written 00 00 40.
                    var i24 = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                    span[0] = (byte)i24; span[1] = (byte)(i24 >> 8); span[2] = (byte)(i24 >> 16);
                    break;
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(span, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(span, (float)v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(span, v); break;
            }
        }
        // The extensible form adds 24 bytes to the plain 16: a 2-byte length, then the 22 bytes it
        // announces (2 + 4 + 2 + 14).
        var fmtSize = extensible ? 40 : 16;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The RIFF size is written as 0 here and filled in at the end, once the whole length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // An unknown chunk before the format, of odd size, to check padding.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8); w.Write(fmtSize);
        // An extensible header carries 0xFFFE here and the real format further on, so a decoder
        // that reads only this field can't tell integers from floats.
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bytesPerSample); w.Write((ushort)(channels * bytesPerSample)); w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(0);
            w.Write(format); w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and of the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Theory]
    [InlineData(1, 8, false, 1 / 128.0)]
    [InlineData(1, 16, false, 1 / 32768.0)]
    // Clips keep 16 bits: finer encodings come within half a step of it.
    [InlineData(1, 24, true, 0.5 / 32768)]
    [InlineData(1, 32, false, 0.5 / 32768)]
    [InlineData(3, 32, true, 0.5 / 32768)]
    [InlineData(3, 64, false, 0.5 / 32768)]
    public void Wav_samples_of_every_encoding_decode_to_their_values(ushort format, int bits, bool extensible, double tolerance)
    {
        // Two channels at 48000 are already the clip's layout, so sample i of the input is sample
        // i of the clip and only the encoding is tested.
        var clip = AudioDecoder.Decode(Wav(s_values, 2, 48000, format, bits, extensible), "x");
        Assert.Equal(s_values.Length / 2, clip.Frames);
        for (var i = 0; i < s_values.Length; i++)
            Assert.InRange(clip.Sample(i), s_values[i] - tolerance - 1e-6, s_values[i] + tolerance + 1e-6);
    }

    [Fact]
    public void Mono_is_copied_to_both_channels_and_other_rates_are_brought_to_48k()
    {
        const int rate = 24000;
        // A tenth of a second of a 300 Hz tone: 2400 mono samples, which become 4800 frames at 48
        // kHz.
        var sine = Enumerable.Range(0, rate / 10).Select(i => 0.5 * Math.Sin(2 * Math.PI * 300 * i / rate)).ToArray();
        var clip = AudioDecoder.Decode(Wav(sine, 1, rate, 1, 16), "sine");

        Assert.Equal(4800, clip.Frames);
        // The last frame, 4799, falls at source position 2399.5, past the final sample 2399, so
        // the end is left out of the comparison.
        for (var f = 0; f < clip.Frames - 2; f++)
        {
            Assert.Equal(clip.Sample(f * 2), clip.Sample(f * 2 + 1));
            Assert.Equal(0.5 * Math.Sin(2 * Math.PI * 300 * f / 48000.0), clip.Sample(f * 2), 2);
        }
    }

    [Fact]
    public void A_long_clip_keeps_its_samples_out_of_the_collectors_heap_and_reads_them_back_after_collections()
    {
        // Three seconds of music in the clip's own format: 576 KB of samples, which as an array would sit among
        // the loading's large garbage for as long as the music plays.
        var values = Enumerable.Range(0, 3 * 48000 * 2).Select(i => Math.Round(Math.Sin(i * 0.001) * 32767) / 32768).ToArray();
        var file = Wav(values, 2, 48000, 1, 16);
        // The count covers this thread only and starts after the file's bytes are made, so it sees
        // just what Decode allocates. A managed copy of the 576,000 bytes would far exceed the 16
        // KB allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clip = AudioDecoder.Decode(file, "music");
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 * 1024);

        // Memory released too early by a finalizer would show in the reads that follow.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(3 * 48000, clip.Frames);
        foreach (var i in new[] { 0, 1, 12345, values.Length - 1 })
            Assert.Equal(values[i], clip.Sample(i), 4);
        // Sample counts single samples, not frames: 287999 is the last valid index.
        Assert.Throws<IndexOutOfRangeException>(() => clip.Sample(values.Length));
        Assert.Throws<IndexOutOfRangeException>(() => clip.Sample(-1));
    }

    /// <summary>
    /// The first input is too short for a header; the second is a well-formed RIFF header with no
    /// chunk after it, so it has neither format nor data.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void A_file_that_is_not_sound_fails_as_invalid_data(byte[] file) =>
        Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(file, "bad"));

    [Fact]
    public async Task Mp3_decodes_to_the_tone_it_holds()
    {
        var ffmpeg = FindOnPath("ffmpeg");
        if (ffmpeg is null)
            return; // no encoder on this machine: the MP3 path is exercised wherever one exists
        var folder = Directory.CreateTempSubdirectory("sorvell-mp3-");
        try
        {
            var path = Path.Combine(folder.FullName, "tone.mp3");
            // The source is mono at 44100 Hz, so this also passes through the rate change and the
            // copy to both channels.
            var info = new ProcessStartInfo(ffmpeg, ["-v", "error", "-f", "lavfi", "-i", "aevalsrc=0.5*sin(2*PI*441*t):s=44100:d=0.5",
                "-ac", "1", "-b:a", "128k", path])
            { RedirectStandardError = true };
            using (var process = new Process { StartInfo = info })
            {
                process.Start();
                await process.WaitForExitAsync();
                Assert.Equal(0, process.ExitCode);
            }

            var clip = await AudioDecoder.DecodeFileAsync(path);
            // The upper bound leaves room for the padding MP3 encoders add around the sound.
            Assert.InRange(clip.Length, 0.5, 0.6);
            // Takes the left channel from 20% to 70% of the clip, away from the padding and the
            // edges of the tone.
            var left = Enumerable.Range(clip.Frames / 5, clip.Frames / 2).Select(f => clip.Sample(f * 2)).ToArray();
            // Counts sign changes. A sine has two per period, so a quarter of a second at 441 Hz
            // gives about 220, which the next check turns back into about 440 Hz.
            var crossings = left.Zip(left.Skip(1), (a, b) => a < 0 != b < 0).Count(c => c);
            var seconds = left.Length / 48000.0;
            Assert.InRange(crossings / 2 / seconds, 420, 460);
            Assert.InRange(left.Max(), 0.45f, 0.55f);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Returns the first existing file of exactly this name along PATH, or null when there is none.
    /// </summary>
    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
