using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using static SDL.SDL3;

namespace Sorvell.Desktop;

/// <summary>
/// Plays the world's mixer on the default playback device. The device pulls: its own thread asks the stream for each
/// buffer it plays, and the stream asks <see cref="AudioMixer.Mix"/> for just the frames it lacks, so nothing is queued
/// ahead and no thread of ours wakes for the sound. When there is no device the game goes on in silence: the host then
/// advances the mixer on the frame clock.
/// </summary>
public sealed unsafe class AudioDevice : IDisposable
{
    /// <summary>
    /// Frames in one device buffer (32 ms) unless the player's environment names its own. The device thread wakes once
    /// a buffer, and a sound started now is heard after at most two of them (one to be mixed into, one being played):
    /// 31 wakes a second and some 64 ms at most, where the library's own 1024 frames wake 47 times, and the 40 ms that
    /// used to be kept queued ahead of the mix made up to 76 ms. The mix runs in managed code on the device's thread,
    /// so a collection that stops the game's threads holds the next pull too: the buffer being played covers it.
    /// </summary>
    public const int BufferFrames = 1536;

    /// <summary>Mixed at most this many frames at a time; a larger request is filled in several passes.</summary>
    const int MixFrames = 4096;

    readonly AudioMixer _mixer;
    readonly World _world;
    // The stream, and the device under it, exist only while the game is shown: a paused device's own thread still wakes
    // some fifty times a second to play silence. Null while paused, or when the device did not open again. Changed on
    // the main thread only; destroying it waits for a pull under way to end, so after that none runs.
    SDL_AudioStream* _stream;
    GCHandle _self;
    // Touched by the device thread only, inside a pull.
    readonly float[] _buffer = new float[MixFrames * AudioClip.Channels];
    bool _paused;
    bool _silent;
    int _faultLogged;

    AudioDevice(World world, AudioMixer mixer)
    {
        _world = world;
        _mixer = mixer;
        _self = GCHandle.Alloc(this);
    }

    /// <summary>Opens the device, or returns null (and logs why) so that the game runs silently.</summary>
    public static AudioDevice? Open(World world)
    {
        var mixer = world.Service(() => new AudioMixer());
        // Read when the device opens; a value the player set in the environment wins.
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, BufferFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), SDL_HintPriority.SDL_HINT_DEFAULT);
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            world.Log.Warning("audio", "no audio device; playing silently (" + SDL_GetError() + ")");
            return null;
        }
        var device = new AudioDevice(world, mixer);
        if (!device.OpenStream())
        {
            device.Dispose();
            return null;
        }
        return device;
    }

    /// <summary>The driver SDL chose (for the log and the tests), or null before the audio subsystem started.</summary>
    public static string? Driver => SDL_GetCurrentAudioDriver();

    bool OpenStream()
    {
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = AudioClip.Channels, freq = AudioClip.SampleRate };
        var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Pull, GCHandle.ToIntPtr(_self));
        if (stream == null)
        {
            _world.Log.Warning("audio", "the audio device did not open; playing silently (" + SDL_GetError() + ")");
            return false;
        }
        SDL_AudioSpec format;
        int frames;
        if (SDL_GetAudioDeviceFormat(SDL_GetAudioStreamDevice(stream), &format, &frames))
        {
            DeviceBufferFrames = frames;
            _world.Log.Info("audio", $"playing on {Driver} at {format.freq} Hz, {frames} frames a buffer");
        }
        _stream = stream;
        SDL_ResumeAudioStreamDevice(stream);
        return true;
    }

    void CloseStream()
    {
        if (_stream == null) return;
        SDL_DestroyAudioStream(_stream);
        _stream = null;
    }

    /// <summary>
    /// True when no device takes the mix (it did not open again after a pause): the host then advances the mixer on
    /// the frame clock, as when there was none from the start.
    /// </summary>
    public bool Silent => _silent;

    /// <summary>Frames in one buffer of the open device (as it reported them when opened).</summary>
    public int DeviceBufferFrames { get; private set; }

    /// <summary>Frames mixed and waiting in the stream for the device, ahead of what is mixed next: none between pulls.</summary>
    public int QueuedFrames => _stream == null ? 0 : SDL_GetAudioStreamQueued(_stream) / (AudioClip.Channels * sizeof(float));

    /// <summary>
    /// The device thread asks for <paramref name="additional"/> more bytes of the stream's own format (float stereo
    /// at the mixer's rate). The stream's lock is held meanwhile, so this never runs twice at once.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Pull(IntPtr self, SDL_AudioStream* stream, int additional, int total)
    {
        if (additional <= 0 || GCHandle.FromIntPtr(self).Target is not AudioDevice device)
            return;
        device.Fill(stream, additional);
    }

    void Fill(SDL_AudioStream* stream, int bytes)
    {
        const int frameBytes = AudioClip.Channels * sizeof(float);
        var frames = (bytes + frameBytes - 1) / frameBytes;
        while (frames > 0)
        {
            var now = Math.Min(frames, MixFrames);
            var span = _buffer.AsSpan(0, now * AudioClip.Channels);
            try
            {
                _mixer.Mix(span);
            }
            catch (Exception e)
            {
                // An exception must not reach the native thread: this pull plays silence, and the fault is logged once.
                span.Clear();
                if (Interlocked.Exchange(ref _faultLogged, 1) == 0)
                    _world.Log.Error("audio", e);
            }
            fixed (float* p = _buffer)
                SDL_PutAudioStreamData(stream, (IntPtr)p, now * frameBytes);
            frames -= now;
        }
    }

    /// <summary>
    /// While paused (the window minimised) the device is closed, so a hidden game has no thread waking for its sound;
    /// it opens again on resuming. Nothing was mixed ahead, so the music goes on from the frame the pause met.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            if (value)
                CloseStream();
            else
                _silent = !OpenStream();
        }
    }

    /// <summary>Closes the device (its thread ends within) and the audio subsystem this opened.</summary>
    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        CloseStream();
        _self.Free();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
