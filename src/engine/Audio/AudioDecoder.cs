namespace Sorvell.Engine.Audio;

/// <summary>
/// Turns WAV and MP3 files into clips. Decoding costs milliseconds to seconds, so callers on the main
/// thread use <see cref="DecodeAsync(byte[], string, AudioFileKind, CancellationToken)"/>, which works on the pool.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Decodes on the calling thread. Throws <see cref="InvalidDataException"/> for a file it cannot read.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> file, string name, AudioFileKind kind = AudioFileKind.Detect)
    {
        if (kind == AudioFileKind.Detect)
            kind = Detect(file);
        if (kind == AudioFileKind.Wav && WavDecoder.TryClipFormat(file) is { } ready)
            return new AudioClip(name, ready);
        var (samples, rate, channels) = kind switch
        {
            AudioFileKind.Wav => WavDecoder.Decode(file),
            AudioFileKind.Mp3 => Mp3Decoder.Decode(file),
            _ => throw new InvalidDataException("Not a sound file."),
        };
        return new AudioClip(name, Resampler.ToClipFormat(samples, rate, channels));
    }

    /// <summary>Decodes on a pool thread; the task completes with the clip or the decoding error.</summary>
    public static Task<AudioClip> DecodeAsync(byte[] file, string name, AudioFileKind kind = AudioFileKind.Detect,
        CancellationToken cancellation = default) =>
        Task.Run(() => Decode(file, name, kind), cancellation);

    /// <summary>Reads the whole file and decodes it on a pool thread.</summary>
    public static Task<AudioClip> DecodeFileAsync(string path, CancellationToken cancellation = default) =>
        Task.Run(async () =>
        {
            var bytes = await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false);
            var kind = Path.GetExtension(path).Equals(".mp3", StringComparison.OrdinalIgnoreCase)
                ? AudioFileKind.Mp3
                : AudioFileKind.Detect;
            return Decode(bytes, Path.GetFileNameWithoutExtension(path), kind);
        }, cancellation);

    /// <summary>RIFF/WAVE by its header; anything else that starts like MPEG audio (an ID3 tag or a frame sync) as MP3.</summary>
    public static AudioFileKind Detect(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 12 && file[..4].SequenceEqual("RIFF"u8) && file.Slice(8, 4).SequenceEqual("WAVE"u8))
            return AudioFileKind.Wav;
        if (file.Length >= 3 && file[..3].SequenceEqual("ID3"u8))
            return AudioFileKind.Mp3;
        if (file.Length >= 2 && file[0] == 0xFF && (file[1] & 0xE0) == 0xE0)
            return AudioFileKind.Mp3;
        throw new InvalidDataException("Not a WAV or MP3 file.");
    }
}
