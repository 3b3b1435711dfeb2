namespace Sorvell.Engine.Audio;

/// <summary>
/// Decoded sound ready for the mixer: interleaved stereo 16-bit samples at <see cref="SampleRate"/>, which is what the
/// sources hold (half what floats would keep, for a piece of music that stays loaded for a whole screen).
/// A clip is immutable once made, so the device thread may read it while the main thread holds it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Every clip plays at this rate; decoders resample to it.</summary>
    public const int SampleRate = 48000;

    /// <summary>Every clip is stereo; mono sources are copied to both channels.</summary>
    public const int Channels = 2;

    /// <summary>A stored sample times this is its value in −1..1.</summary>
    public const float SampleScale = 1f / 32768;

    readonly short[] _samples;
    int _instanceId;

    /// <param name="interleavedStereo">Left, right, left, right... in −1..1; stored at 16 bits (values beyond are clipped).</param>
    public AudioClip(string name, float[] interleavedStereo) : this(name, Quantise(interleavedStereo))
    {
    }

    /// <param name="interleavedStereo">Left, right, left, right... The clip keeps the array; do not change it afterwards.</param>
    public AudioClip(string name, short[] interleavedStereo)
    {
        if (interleavedStereo.Length % Channels != 0)
            throw new ArgumentException("Stereo samples come in pairs.", nameof(interleavedStereo));
        Name = name;
        _samples = interleavedStereo;
    }

    public string Name { get; }

    /// <summary>Number of sample frames (one left and one right sample each).</summary>
    public int Frames => _samples.Length / Channels;

    public double Length => (double)Frames / SampleRate;

    /// <summary>Number of samples, both channels counted.</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Sample <paramref name="index"/> (left and right interleaved) in −1..1.</summary>
    public float Sample(int index) => _samples[index] * SampleScale;

    internal short[] Data => _samples;

    /// <summary>A value in −1..1 as a stored sample, rounded, and clipped beyond.</summary>
    public static short Quantise(float value) => (short)Math.Clamp(MathF.Round(value * 32768f), -32768f, 32767f);

    static short[] Quantise(float[] values)
    {
        var samples = new short[values.Length];
        for (var i = 0; i < values.Length; i++) samples[i] = Quantise(values[i]);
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
        new(name, new short[(int)Math.Round(seconds * SampleRate) * Channels]);

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    sealed class AudioClipIds
    {
        int _last;
        public int Next() => Interlocked.Increment(ref _last);
    }
}
