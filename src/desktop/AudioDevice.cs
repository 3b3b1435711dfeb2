using SDL;
using Sorvell.Engine;
using Sorvell.Engine.Audio;
using static SDL.SDL3;

namespace Sorvell.Desktop;

/// <summary>
/// Feeds the world's mixer into the default playback device from a thread of its own, keeping about 40 ms queued.
/// When there is no device the game goes on in silence: the host then advances the mixer on the frame clock.
/// </summary>
public sealed unsafe class AudioDevice : IDisposable
{
    const int ChunkFrames = 512;
    const int QueueBytes = AudioClip.SampleRate / 25 * AudioClip.Channels * sizeof(float);
    const ulong ChunkNanoseconds = ChunkFrames * 1_000_000_000UL / AudioClip.SampleRate;

    readonly AudioMixer _mixer;
    readonly World _world;
    // The stream, and the device under it, exist only while the game is shown: a paused device's own thread still wakes
    // some fifty times a second to play silence. Null while paused, or when the device did not open again.
    SDL_AudioStream* _stream;
    readonly Lock _streamLock = new();
    readonly Thread? _feeder;
    volatile bool _running;
    readonly ManualResetEventSlim _playing = new(true);
    bool _paused;
    volatile bool _silent;

    AudioDevice(World world, AudioMixer mixer, SDL_AudioStream* stream)
    {
        _world = world;
        _mixer = mixer;
        _stream = stream;
        _running = true;
        _feeder = new Thread(Feed) { IsBackground = true, Name = "audio", Priority = ThreadPriority.AboveNormal };
        _feeder.Start();
    }

    /// <summary>Opens the device, or returns null (and logs why) so that the game runs silently.</summary>
    public static AudioDevice? Open(World world)
    {
        var mixer = world.Service(() => new AudioMixer());
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            world.Log.Warning("audio", "no audio device; playing silently (" + SDL_GetError() + ")");
            return null;
        }
        var stream = OpenStream(world);
        return stream == null ? null : new AudioDevice(world, mixer, stream);
    }

    static SDL_AudioStream* OpenStream(World world)
    {
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = AudioClip.Channels, freq = AudioClip.SampleRate };
        var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
        if (stream == null)
        {
            world.Log.Warning("audio", "the audio device did not open; playing silently (" + SDL_GetError() + ")");
            return null;
        }
        SDL_ResumeAudioStreamDevice(stream);
        return stream;
    }

    /// <summary>
    /// True when no device takes the mix (it did not open again after a pause): the host then advances the mixer on
    /// the frame clock, as when there was none from the start.
    /// </summary>
    public bool Silent => _silent;

    void Feed()
    {
        var buffer = new float[ChunkFrames * AudioClip.Channels];
        while (_running)
        {
            _playing.Wait();
            lock (_streamLock)
            {
                if (_stream != null && SDL_GetAudioStreamQueued(_stream) < QueueBytes)
                {
                    Array.Clear(buffer);
                    _mixer.Mix(buffer);
                    fixed (float* p = buffer)
                        SDL_PutAudioStreamData(_stream, (IntPtr)p, buffer.Length * sizeof(float));
                    continue;
                }
            }
            // Full: come back when about a chunk has been played, with three left queued. Polling every few
            // milliseconds instead costs a few percent of a core for nothing.
            SDL_DelayNS(ChunkNanoseconds);
        }
    }

    /// <summary>
    /// While paused (the window minimised) the device is closed and the feeder sleeps instead of polling, so a hidden
    /// game costs no processor time for its sound; it opens again on resuming, and what was queued (some 40 ms) is dropped.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            if (value)
            {
                _playing.Reset();
                lock (_streamLock)
                {
                    if (_stream != null) SDL_DestroyAudioStream(_stream);
                    _stream = null;
                }
            }
            else
            {
                var stream = OpenStream(_world);
                lock (_streamLock) _stream = stream;
                _silent = stream == null;
                _playing.Set();
            }
        }
    }

    public void Dispose()
    {
        _running = false;
        _playing.Set();
        _feeder?.Join(500);
        lock (_streamLock)
        {
            if (_stream != null) SDL_DestroyAudioStream(_stream);
            _stream = null;
        }
        _playing.Dispose();
    }
}
