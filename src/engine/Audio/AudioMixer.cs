using Sorvell.Engine.Core;

namespace Sorvell.Engine.Audio;

/// <summary>
/// Sums every source into one interleaved stereo stream at <see cref="AudioClip.SampleRate"/>.
/// The device thread pulls with <see cref="Mix"/>; with no device the host calls <see cref="Advance"/> on the
/// clock, which moves every cursor as if the samples had been heard. Main-thread changes (sources, volumes, plays)
/// are published without locks; <see cref="Mix"/> and <see cref="Advance"/> must not run at the same time as each other.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Gain changes glide over this many frames (about 5 ms), short enough for fades, long enough not to click.</summary>
    public const int RampFrames = 256;

    AudioSource[] _sources = [];
    float _masterVolume = 1f;
    float _masterGain = 1f;
    double _fractionalFrames;
    long _framesMixed;
    bool _paused;

    /// <summary>The mixer of the current world, made on first use.</summary>
    public static AudioMixer Current => World.Current.Service(() => new AudioMixer());

    /// <summary>0 to 1 over everything; glides like a source volume.</summary>
    public float MasterVolume
    {
        get => Volatile.Read(ref _masterVolume);
        set
        {
            var volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Volatile.Write(ref _masterVolume, volume);
            // Before the first mix there is nothing to glide from.
            if (FramesMixed == 0)
                _masterGain = volume;
        }
    }

    /// <summary>While paused (the window is minimised) the output is silent and no cursor moves.</summary>
    public bool Paused
    {
        get => Volatile.Read(ref _paused);
        set => Volatile.Write(ref _paused, value);
    }

    /// <summary>Sample frames mixed or advanced so far: the mixer's own clock.</summary>
    public long FramesMixed => Interlocked.Read(ref _framesMixed);

    public IReadOnlyList<AudioSource> Sources => Volatile.Read(ref _sources);

    public AudioSource CreateSource()
    {
        var source = new AudioSource(this);
        AudioSource[] before, after;
        do
        {
            before = Volatile.Read(ref _sources);
            after = [.. before, source];
        } while (Interlocked.CompareExchange(ref _sources, after, before) != before);
        return source;
    }

    internal void Remove(AudioSource source)
    {
        AudioSource[] before, after;
        do
        {
            before = Volatile.Read(ref _sources);
            var at = Array.IndexOf(before, source);
            if (at < 0)
                return;
            after = [.. before.AsSpan(0, at), .. before.AsSpan(at + 1)];
        } while (Interlocked.CompareExchange(ref _sources, after, before) != before);
    }

    /// <summary>Fills <paramref name="interleavedStereo"/> (left, right, ...) with the next frames of every source, clamped to ±1. No allocation.</summary>
    public void Mix(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        if (Paused)
            return;
        var frames = interleavedStereo.Length / 2;
        foreach (var source in Volatile.Read(ref _sources))
            Render(source, interleavedStereo, frames);

        var target = MasterVolume;
        var gain = _masterGain;
        var step = (target - gain) / RampFrames;
        for (var f = 0; f < frames; f++)
        {
            if (gain != target)
                gain = Math.Abs(target - gain) <= Math.Abs(step) ? target : gain + step;
            var i = f * 2;
            interleavedStereo[i] = Math.Clamp(interleavedStereo[i] * gain, -1f, 1f);
            interleavedStereo[i + 1] = Math.Clamp(interleavedStereo[i + 1] * gain, -1f, 1f);
        }
        _masterGain = gain;
        Interlocked.Add(ref _framesMixed, frames);
    }

    /// <summary>Silent mode: consumes <paramref name="seconds"/> of every source without output, to the sample.</summary>
    public void Advance(double seconds)
    {
        if (Paused || !(seconds > 0))
            return;
        var exact = _fractionalFrames + seconds * AudioClip.SampleRate;
        var frames = (long)Math.Floor(exact);
        _fractionalFrames = exact - frames;
        if (frames == 0)
            return;
        foreach (var source in Volatile.Read(ref _sources))
            Skip(source, frames);
        _masterGain = MasterVolume;
        Interlocked.Add(ref _framesMixed, frames);
    }

    static void Render(AudioSource source, Span<float> output, int frames)
    {
        var playback = source.CurrentPlayback;
        if (playback is null || playback.Ended)
            return;
        ApplySeek(playback);

        var at = 0;
        var delay = Volatile.Read(ref playback.DelayFrames);
        if (delay > 0)
        {
            var wait = (int)Math.Min(delay, frames);
            Volatile.Write(ref playback.DelayFrames, delay - wait);
            at = wait;
            if (at == frames)
                return;
        }

        var target = source.Volume;
        if (!playback.Started)
        {
            playback.Started = true;
            source.Gain = source.GainTarget = target;
            source.GainRampLeft = 0;
        }
        else if (target != source.GainTarget)
        {
            source.GainTarget = target;
            source.GainRampLeft = RampFrames;
            source.GainStep = (target - source.Gain) / RampFrames;
        }

        var data = playback.Clip.Data;
        var clipFrames = playback.Clip.Frames;
        var cursor = Interlocked.Read(ref playback.Cursor);
        var gain = source.Gain;
        var rampLeft = source.GainRampLeft;
        var step = source.GainStep;
        while (at < frames)
        {
            if (cursor >= clipFrames)
            {
                if (!playback.Loop || clipFrames == 0)
                {
                    playback.Ended = true;
                    break;
                }
                cursor = 0;
                playback.Wrapped = true;
            }
            var run = (int)Math.Min(frames - at, clipFrames - cursor);
            var read = (int)(cursor * 2);
            var write = at * 2;
            for (var k = 0; k < run; k++)
            {
                if (rampLeft > 0)
                {
                    gain = --rampLeft == 0 ? source.GainTarget : gain + step;
                }
                output[write++] += data[read++] * AudioClip.SampleScale * gain;
                output[write++] += data[read++] * AudioClip.SampleScale * gain;
            }
            at += run;
            cursor += run;
        }
        if (!playback.Loop && cursor >= clipFrames)
            playback.Ended = true;
        source.Gain = gain;
        source.GainRampLeft = rampLeft;
        Interlocked.Exchange(ref playback.Cursor, cursor);
        playback.Clip.Played(cursor);
        // The samples go with the clip: it is held until they have been read.
        GC.KeepAlive(playback.Clip);
    }

    static void Skip(AudioSource source, long frames)
    {
        var playback = source.CurrentPlayback;
        if (playback is null || playback.Ended)
            return;
        playback.Started = true;
        source.Gain = source.GainTarget = source.Volume;
        source.GainRampLeft = 0;
        ApplySeek(playback);

        var delay = Volatile.Read(ref playback.DelayFrames);
        var wait = Math.Min(delay, frames);
        Volatile.Write(ref playback.DelayFrames, delay - wait);
        frames -= wait;
        if (frames == 0)
            return;

        var clipFrames = playback.Clip.Frames;
        var cursor = Interlocked.Read(ref playback.Cursor) + frames;
        if (cursor >= clipFrames)
        {
            if (playback.Loop && clipFrames > 0)
            {
                cursor %= clipFrames;
                playback.Wrapped = true;
            }
            else
            {
                cursor = clipFrames;
                playback.Ended = true;
            }
        }
        Interlocked.Exchange(ref playback.Cursor, cursor);
        playback.Clip.Played(cursor);
    }

    static void ApplySeek(Playback playback)
    {
        var seek = Interlocked.Exchange(ref playback.SeekFrame, -1);
        if (seek >= 0)
            Interlocked.Exchange(ref playback.Cursor, seek);
    }
}
