using System.Runtime.InteropServices;
using Sorvell.Engine.Core;

namespace Sorvell.Engine.Audio;

/// <summary>
/// Decoded sound ready for the mixer: interleaved stereo 16-bit samples at <see cref="SampleRate"/>, which is what the
/// sources hold (half what floats would keep, for a piece of music that stays loaded for a whole screen).
/// A clip is immutable once made, so the device thread may read it while the main thread holds it. The samples live
/// outside the collector's heap (see <see cref="ClipSamples"/>).
/// </summary>
public sealed class AudioClip
{
    /// <summary>Every clip plays at this rate; decoders resample to it.</summary>
    public const int SampleRate = 48000;

    /// <summary>Every clip is stereo; mono sources are copied to both channels.</summary>
    public const int Channels = 2;

    /// <summary>A stored sample times this is its value in −1..1.</summary>
    public const float SampleScale = 1f / 32768;

    readonly ClipSamples _samples;
    int _instanceId;

    /// <param name="interleavedStereo">Left, right, left, right... in −1..1; stored at 16 bits (values beyond are clipped).</param>
    public AudioClip(string name, float[] interleavedStereo) : this(name, Quantise(Paired(interleavedStereo.Length, nameof(interleavedStereo)), interleavedStereo))
    {
    }

    /// <param name="interleavedStereo">Left, right, left, right... The clip keeps a copy.</param>
    public AudioClip(string name, short[] interleavedStereo) : this(name, Copy(Paired(interleavedStereo.Length, nameof(interleavedStereo)), interleavedStereo))
    {
    }

    /// <summary>A clip of samples a decoder has just written; it takes them over.</summary>
    internal AudioClip(string name, ClipSamples samples)
    {
        Paired(samples.Length, nameof(samples));
        Name = name;
        _samples = samples;
    }

    public string Name { get; }

    /// <summary>Number of sample frames (one left and one right sample each).</summary>
    public int Frames => _samples.Length / Channels;

    public double Length => (double)Frames / SampleRate;

    /// <summary>Number of samples, both channels counted.</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Sample <paramref name="index"/> (left and right interleaved) in −1..1.</summary>
    public float Sample(int index)
    {
        var value = _samples.Span[index];
        GC.KeepAlive(_samples);
        return value * SampleScale;
    }

    /// <summary>
    /// The samples. A caller that reads them after its last use of the clip keeps the clip alive until it is done
    /// (<see cref="GC.KeepAlive"/>), for the memory goes with the clip.
    /// </summary>
    internal ReadOnlySpan<short> Data => _samples.Span;

    /// <summary>Sample bytes of the clips of the process not yet collected, in every world.</summary>
    public static long LiveBytes => ClipSamples.LiveBytes;

    /// <summary>Sample bytes of the streamed clips of the process not yet collected (in files, only a little of each resident).</summary>
    public static long StreamedBytes => ClipSamples.MappedBytes;

    /// <summary>Clips at least this long are worth streaming (see <see cref="Streamed"/>): a piece of music, not an effect or a voice's line.</summary>
    public const double StreamedFrom = 10;

    /// <summary>Whether the samples are read from a file as they play (see <see cref="Streamed"/>).</summary>
    public bool IsStreamed => _samples.IsMapped;

    /// <summary>
    /// This clip streamed from a file of its samples in <paramref name="folder"/>, when it is <see cref="StreamedFrom"/>
    /// seconds long or more, else itself: a piece of music plays for as long as its screen lasts, and held whole it keeps
    /// some 10 MB for it. Streamed, only the second or so around the play cursor stays in memory; the mixer hands the
    /// pages it has played back to the system (see <see cref="Played"/>) and they are read again from the file, which
    /// the system keeps cached, when the music loops. The file goes with the clip. Where it cannot be written, or the disk
    /// is close to full, the clip stays as it is.
    /// </summary>
    public AudioClip Streamed(string? folder)
    {
        if (folder == null || IsStreamed || Length < StreamedFrom) return this;
        var mapped = ClipSamples.Mapped(_samples.Span, folder);
        GC.KeepAlive(_samples);
        return mapped == null ? this : new AudioClip(Name, mapped);
    }

    /// <summary>
    /// Removes the sample files a game that was killed or crashed left in <paramref name="folder"/> (while it wrote one,
    /// or, on Windows, while it played one); a folder that cannot be cleared is left as it is. Gives the folder.
    /// </summary>
    public static string ClearStreamFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                foreach (var file in Directory.EnumerateFiles(folder, "*" + ClipSamples.FileExtension))
                    File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return folder;
    }

    /// <summary>The mixer has played up to sample frame <paramref name="frame"/>: what lies well behind it may leave memory.</summary>
    internal void Played(long frame) => _samples.Played(frame * Channels);

    /// <summary>A value in −1..1 as a stored sample, rounded, and clipped beyond.</summary>
    public static short Quantise(float value) => (short)Math.Clamp(MathF.Round(value * 32768f), -32768f, 32767f);

    static int Paired(int length, string name) =>
        length % Channels == 0 ? length : throw new ArgumentException("Stereo samples come in pairs.", name);

    static ClipSamples Quantise(int length, float[] values)
    {
        var samples = new ClipSamples(length);
        var span = samples.Span;
        for (var i = 0; i < span.Length; i++) span[i] = Quantise(values[i]);
        return samples;
    }

    static ClipSamples Copy(int length, short[] values)
    {
        var samples = new ClipSamples(length);
        values.AsSpan().CopyTo(samples.Span);
        return samples;
    }

    /// <summary>
    /// A number that tells this clip from every other of the world it was first asked in; callers use it
    /// to stop every source that plays one particular clip.
    /// </summary>
    public int InstanceId
    {
        get
        {
            if (_instanceId != 0)
                return _instanceId;
            var world = World.CurrentOrNull;
            var id = world is null
                ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this) | 1
                : world.Service(() => new AudioClipIds()).Next();
            Interlocked.CompareExchange(ref _instanceId, id, 0);
            return _instanceId;
        }
    }

    /// <summary>A clip of silence, for tests and for a sound that must exist but say nothing.</summary>
    public static AudioClip Silence(string name, double seconds) =>
        new(name, new ClipSamples((int)Math.Round(seconds * SampleRate) * Channels));

    public override string ToString() => Invariant.Text($"{Name} ({Length:0.###} s)");

    sealed class AudioClipIds
    {
        int _last;
        public int Next() => Interlocked.Increment(ref _last);
    }
}

/// <summary>
/// A clip's samples in memory of the C allocator, zeroed when made and freed when the clip is collected. A piece of
/// music lives as long as its screen while the loading around it leaves large arrays that die at once; as one large
/// array among those it kept their space committed in the collector's heap (which is compacted only now and then)
/// for as long as the story was read. Here a large one is mapped on its own and handed back as soon as it goes. The
/// size is reported to the collector as memory pressure, as pictures' pixels are.
/// </summary>
internal sealed unsafe partial class ClipSamples
{
    static long s_liveBytes;
    static long s_mappedBytes;
    readonly short* _start;
    readonly System.IO.MemoryMappedFiles.MemoryMappedFile? _map;
    readonly System.IO.MemoryMappedFiles.MemoryMappedViewAccessor? _view;
    // Bytes from the start that the mixer has handed back to the system; the mixer's thread alone moves it.
    long _releasedUpTo;

    public ClipSamples(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        if (length == 0) return;
        _start = (short*)NativeMemory.AllocZeroed((nuint)length, sizeof(short));
        GC.AddMemoryPressure(Bytes);
        Interlocked.Add(ref s_liveBytes, Bytes);
    }

    ClipSamples(int length, System.IO.MemoryMappedFiles.MemoryMappedFile map, System.IO.MemoryMappedFiles.MemoryMappedViewAccessor view, short* start)
    {
        Length = length;
        _map = map;
        _view = view;
        _start = start;
        Interlocked.Add(ref s_mappedBytes, Bytes);
    }

    /// <summary>
    /// A copy of <paramref name="samples"/> in a file of <paramref name="folder"/> mapped for reading; null when the file
    /// cannot be written, or would leave the disk with less than <see cref="RoomLeft"/> free. Where the system lets an
    /// open file lose its name (not Windows) the name goes as soon as the samples are mapped, so a game that is killed
    /// leaves nothing behind to hold the disk's room; elsewhere the file is deleted when it is closed.
    /// </summary>
    public static ClipSamples? Mapped(ReadOnlySpan<short> samples, string folder)
    {
        if (samples.Length == 0) return null;
        var bytes = (long)samples.Length * sizeof(short);
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + FileExtension);
        var named = OperatingSystem.IsWindows();
        FileStream? file = null;
        System.IO.MemoryMappedFiles.MemoryMappedFile? map = null;
        try
        {
            Directory.CreateDirectory(folder);
            // Music is worth less than the player's saves and downloads: it is held whole where room runs short.
            if (FreeBytes(folder) is { } free && free - bytes < RoomLeft) return null;
            file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 64 * 1024,
                named ? FileOptions.DeleteOnClose : FileOptions.None);
            file.Write(MemoryMarshal.AsBytes(samples));
            file.Flush();
            map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(file, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read,
                HandleInheritability.None, leaveOpen: false);
            file = null;
            var view = map.CreateViewAccessor(0, bytes, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            if (!named) File.Delete(path);
            return new ClipSamples(samples.Length, map, view, (short*)(start + view.PointerOffset));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                map?.Dispose();
                file?.Dispose();
                if (!named) File.Delete(path);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            return null;
        }
    }

    /// <summary>What the disk must keep free after a streamed clip's file is written.</summary>
    public const long RoomLeft = 64L << 20;

    /// <summary>The bytes free to this user on the disk that holds <paramref name="folder"/>, or null when the system does not say.</summary>
    static long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The extension of the files streamed clips keep their samples in.</summary>
    public const string FileExtension = ".pcm";

    ~ClipSamples()
    {
        if (_start == null) return;
        if (_view != null)
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _map!.Dispose();
            Interlocked.Add(ref s_mappedBytes, -Bytes);
            return;
        }
        NativeMemory.Free(_start);
        GC.RemoveMemoryPressure(Bytes);
        Interlocked.Add(ref s_liveBytes, -Bytes);
    }

    /// <summary>Sample bytes of the clips of the process not yet collected, in every world.</summary>
    public static long LiveBytes => Interlocked.Read(ref s_liveBytes);

    /// <summary>Sample bytes of the streamed clips of the process not yet collected.</summary>
    public static long MappedBytes => Interlocked.Read(ref s_mappedBytes);

    public int Length { get; }

    public bool IsMapped => _view != null;

    long Bytes => (long)Length * sizeof(short);

    /// <summary>The samples, to write while a decoder fills them and to read after; valid while this lives.</summary>
    public Span<short> Span => new(_start, Length);

    /// <summary>What stays resident behind the play cursor: the level of what was just heard is read from there.</summary>
    const long KeptBehind = 64 * 1024;

    /// <summary>Played pages are handed back in runs of at least this many bytes (about 1.4 s of music), not a page at a time.</summary>
    const long ReleasedInRuns = 256 * 1024;

    const int PageBytes = 4096;

    /// <summary>
    /// The mixer has played up to sample <paramref name="sample"/>: the mapped pages well behind it are handed back to
    /// the system (read again from the file if asked for), and the whole end once a loop has wrapped. On the mixer's
    /// thread only.
    /// </summary>
    public void Played(long sample)
    {
        if (_view == null || !OperatingSystem.IsLinux()) return;
        var at = sample * sizeof(short);
        if (at < _releasedUpTo)
        {
            // Wrapped: what lay past the released part has been played to the end.
            Release(_releasedUpTo, Bytes - _releasedUpTo);
            _releasedUpTo = 0;
        }
        var upTo = (at - KeptBehind) / PageBytes * PageBytes;
        if (upTo - _releasedUpTo < ReleasedInRuns) return;
        Release(_releasedUpTo, upTo - _releasedUpTo);
        _releasedUpTo = upTo;
    }

    void Release(long from, long length)
    {
        from = from / PageBytes * PageBytes;
        if (length <= 0) return;
        try
        {
            madvise((byte*)_start + from, (nuint)length, MadviseDontNeed);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    const int MadviseDontNeed = 4;

    [LibraryImport("libc.so.6", EntryPoint = "madvise")]
    private static partial int madvise(void* address, nuint length, int advice);
}
