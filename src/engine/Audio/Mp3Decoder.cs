/*
 * Decodes a whole MP3 held in memory to interleaved float samples at the file's own rate and
 * channel count, through NLayer, and throws InvalidDataException when no audio comes out.
 */
namespace Sorvell.Engine.Audio;

static class Mp3Decoder
{
    public static (float[] Samples, int Rate, int Channels) Decode(ReadOnlySpan<byte> file)
    {
        using var stream = new MemoryStream(file.ToArray(), writable: false);
        NLayer.MpegFile mpeg;
        try
        {
            mpeg = new NLayer.MpegFile(stream);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("Not a readable MP3 file.", e);
        }
        using (mpeg)
        {
            var channels = mpeg.Channels;
            var rate = mpeg.SampleRate;
            if (channels <= 0 || rate <= 0)
                throw new InvalidDataException("MP3 file names no channels or no rate.");
            // Length counts bytes of decoded floats, hence the division; it only sizes the list,
            // which still grows if more samples arrive.
            var all = new List<float>(checked((int)Math.Min(mpeg.Length / sizeof(float) + 1, int.MaxValue / 2)));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
                all.AddRange(buffer.AsSpan(0, read));
            if (all.Count == 0)
                throw new InvalidDataException("MP3 file holds no audio frames.");
            // Drops a trailing partial frame so the length divides by channels: 7 values in stereo
            // keep 6.
            var whole = all.Count - all.Count % channels;
            return (all.GetRange(0, whole).ToArray(), rate, channels);
        }
    }
}
