namespace Sorvell.Engine.Audio;

/// <summary>
/// One voice of the mixer: a clip, a loop flag, a live volume and an optional delayed start.
/// Its members are called on the main thread; the mixer reads them on the device thread without locks:
/// each <see cref="Play(AudioClip, bool, double)"/> publishes a fresh playback that the device thread owns.
/// </summary>
public sealed class AudioSource : IDisposable
{
    readonly AudioMixer _mixer;
    Playback? _playback;
    float _volume = 1f;
    bool _loop;
    long _startFrame;

    // Owned by the mixing thread: the gain actually applied, which glides to Volume so that changes do not click.
    internal float Gain;
    internal float GainTarget;
    internal float GainStep;
    internal int GainRampLeft;

    internal AudioSource(AudioMixer mixer) => _mixer = mixer;

    /// <summary>The clip that <see cref="Play()"/> starts; changing it does not change the sound now playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the clip starts over at its end. Takes effect on the sound now playing too.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            var playback = Volatile.Read(ref _playback);
            if (playback is not null)
                playback.Loop = value;
        }
    }

    /// <summary>0 to 1; applied within a few milliseconds to the sound now playing.</summary>
    public float Volume
    {
        get => Volatile.Read(ref _volume);
        set => Volatile.Write(ref _volume, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>True from the Play call (including a delay before the start) until the end of a clip that does not loop or a stop.</summary>
    public bool IsPlaying => Volatile.Read(ref _playback) is { Ended: false };

    /// <summary>True while a delayed start is still waiting.</summary>
    public bool IsWaiting => Volatile.Read(ref _playback) is { Ended: false } playback && Volatile.Read(ref playback.DelayFrames) > 0;

    /// <summary>The play cursor in sample frames. Set before Play to start inside the clip.</summary>
    public long TimeSamples
    {
        get
        {
            var playback = Volatile.Read(ref _playback);
            if (playback is null)
                return _startFrame;
            var seek = Interlocked.Read(ref playback.SeekFrame);
            return seek >= 0 ? seek : Interlocked.Read(ref playback.Cursor);
        }
        set
        {
            var playback = Volatile.Read(ref _playback);
            var frames = Math.Max(0, value);
            if (playback is null || playback.Ended)
                _startFrame = frames;
            else
                Interlocked.Exchange(ref playback.SeekFrame, Math.Min(frames, playback.Clip.Frames));
        }
    }

    /// <summary>The play cursor in seconds of the clip.</summary>
    public double Time
    {
        get => (double)TimeSamples / AudioClip.SampleRate;
        set => TimeSamples = (long)Math.Round(value * AudioClip.SampleRate);
    }

    /// <summary>The clip of the sound now playing or last played; null when none was played or after <see cref="Stop"/>.</summary>
    public AudioClip? PlayingClip => Volatile.Read(ref _playback)?.Clip;

    public void Play() => Play(0);

    /// <summary>Plays <see cref="Clip"/> after <paramref name="delaySeconds"/> of mixed time, counted to the sample.</summary>
    public void Play(double delaySeconds)
    {
        if (Clip is null)
            return;
        Play(Clip, _loop, delaySeconds);
    }

    /// <summary>Starts <paramref name="clip"/> from the cursor set by <see cref="TimeSamples"/> (else the top), replacing any sound of this source.</summary>
    public void Play(AudioClip clip, bool loop = false, double delaySeconds = 0)
    {
        Clip = clip;
        _loop = loop;
        var delay = delaySeconds > 0 ? (long)Math.Round(delaySeconds * AudioClip.SampleRate) : 0;
        var start = Math.Min(_startFrame, clip.Frames);
        _startFrame = 0;
        Volatile.Write(ref _playback, new Playback(clip, loop, delay, start));
    }

    /// <summary>Stops at once; <see cref="IsPlaying"/> is false after the call.</summary>
    public void Stop()
    {
        var playback = Interlocked.Exchange(ref _playback, null);
        if (playback is not null)
            playback.Ended = true;
        _startFrame = 0;
    }

    /// <summary>
    /// The mean absolute value of channel 0 over the last <paramref name="seconds"/> before the play cursor,
    /// scaled by the source volume: what the source has just put out. 0 while waiting or not playing.
    /// </summary>
    public float GetLevel(double seconds)
    {
        var playback = Volatile.Read(ref _playback);
        if (playback is null || playback.Ended || Volatile.Read(ref playback.DelayFrames) > 0)
            return 0f;
        var window = (int)(AudioClip.SampleRate * seconds);
        if (window <= 0)
            return 0f;
        var clip = playback.Clip;
        var frames = clip.Frames;
        if (frames == 0)
            return 0f;
        var data = clip.Data;
        var cursor = TimeSamples;
        double sum = 0;
        // Before the cursor lies what was heard: the clip's tail for a loop that has wrapped, silence before a first start.
        var looped = playback.Loop && playback.Wrapped;
        for (long k = cursor - window; k < cursor; k++)
        {
            var f = k;
            if (f < 0)
            {
                if (!looped)
                    continue;
                f = (f % frames + frames) % frames;
            }
            else if (f >= frames)
                continue;
            sum += Math.Abs(data[(int)f * 2] * AudioClip.SampleScale);
        }
        // The samples go with the clip: it is held until they have been read.
        GC.KeepAlive(clip);
        return (float)(sum / window) * Volume;
    }

    /// <summary>Removes the source from its mixer.</summary>
    public void Dispose()
    {
        Stop();
        _mixer.Remove(this);
    }

    internal Playback? CurrentPlayback => Volatile.Read(ref _playback);
}

/// <summary>One start of a clip. The main thread makes it; afterwards the mixing thread alone moves its cursor.</summary>
sealed class Playback(AudioClip clip, bool loop, long delayFrames, long startFrame)
{
    public readonly AudioClip Clip = clip;
    public volatile bool Loop = loop;
    public volatile bool Ended;
    public volatile bool Wrapped;
    public long DelayFrames = delayFrames;
    public long Cursor = startFrame;
    public long SeekFrame = -1;
    public bool Started;
}
