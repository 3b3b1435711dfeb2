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
internal sealed unsafe class ClipSamples
{
    static long s_liveBytes;
    readonly short* _start;

    public ClipSamples(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        if (length == 0) return;
        _start = (short*)NativeMemory.AllocZeroed((nuint)length, sizeof(short));
        GC.AddMemoryPressure(Bytes);
        Interlocked.Add(ref s_liveBytes, Bytes);
    }

    ~ClipSamples()
    {
        if (_start == null) return;
        NativeMemory.Free(_start);
        GC.RemoveMemoryPressure(Bytes);
        Interlocked.Add(ref s_liveBytes, -Bytes);
    }

    /// <summary>Sample bytes of the clips of the process not yet collected, in every world.</summary>
    public static long LiveBytes => Interlocked.Read(ref s_liveBytes);

    public int Length { get; }

    long Bytes => (long)Length * sizeof(short);

    /// <summary>The samples, to write while a decoder fills them and to read after; valid while this lives.</summary>
    public Span<short> Span => new(_start, Length);
}
