using System.Diagnostics;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using static SDL.SDL3;

namespace Sorvell.Desktop.Tests;

/// <summary>The audio device on the drawing library's silent driver, which takes samples at the pace a real one plays them.</summary>
public sealed class AudioDeviceTests
{
    /// <summary>Threads of this process whose name begins with <paramref name="prefix"/> (Linux names them in /proc).</summary>
    static int Threads(string prefix) =>
        Directory.EnumerateDirectories("/proc/self/task").Count(t =>
        {
            try { return File.ReadAllText(Path.Combine(t, "comm")).StartsWith(prefix, StringComparison.Ordinal); }
            catch (IOException) { return false; }
        });

    static bool Within(double seconds, Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Plays a fixed set of sounds on <paramref name="mixer"/>: a looped music clip with no two frames alike over the
    /// run, at a lowered volume, and two effects started later on the mixer's clock, one over the other.
    /// </summary>
    static void PlayFixedSet(AudioMixer mixer)
    {
        static AudioClip Clip(string name, int frames, Func<int, float> left, Func<int, float> right)
        {
            var samples = new float[frames * 2];
            for (var f = 0; f < frames; f++)
            {
                samples[f * 2] = left(f);
                samples[f * 2 + 1] = right(f);
            }
            return new AudioClip(name, samples);
        }
        var music = mixer.CreateSource();
        music.Volume = 0.6f;
        music.Play(Clip("music", AudioClip.SampleRate * 3, f => MathF.Sin(f * 0.0123f) * 0.5f, f => (f % 9001) / 9001f - 0.5f), loop: true);
        var click = mixer.CreateSource();
        click.Play(Clip("click", 2400, f => 0.4f - f / 6000f, f => -0.3f), delaySeconds: 0.1);
        var chime = mixer.CreateSource();
        chime.Volume = 0.8f;
        chime.Play(Clip("chime", 9000, f => MathF.Cos(f * 0.05f) * 0.7f, f => MathF.Sin(f * 0.031f) * 0.7f), delaySeconds: 0.25);
    }

    /// <summary>Floats in the raw file the disk driver wrote; the device was opened in the mixer's own format.</summary>
    static float[] Written(string file)
    {
        var bytes = File.ReadAllBytes(file);
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 4 * 4)).ToArray();
    }

    /// <summary>
    /// What a device opened once played of its stream. The device opens paused and is resumed at once, but a slow
    /// machine may run its thread in between, which then plays a buffer of silence: whole buffers of exact silence before
    /// the first frame are the device's, not the stream's (the fixed set's stream never begins with a silent buffer).
    /// </summary>
    static float[] Played(string file, int bufferFrames)
    {
        var written = Written(file);
        var buffer = bufferFrames * 2;
        var from = 0;
        while (from + buffer <= written.Length && written.AsSpan(from, buffer).IndexOfAnyExcept(0f) < 0) from += buffer;
        return written[from..];
    }

    /// <summary>
    /// What the device played, pulled on its own thread through the stream's callback, is to the sample the stream the
    /// mixer gives when asked directly; a minimise and restore between loses and repeats nothing, so the music goes on
    /// from where it was. (The disk driver writes each buffer it plays to a file.)
    /// </summary>
    [Fact]
    public void The_device_plays_the_mixers_own_stream_and_a_pause_keeps_its_place()
    {
        var paths = WorldPaths.Temporary();
        var dir = Directory.CreateTempSubdirectory("sorvell-audio-test-");
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "disk");
        SDL_SetHint(SDL_HINT_AUDIO_DISK_TIMESCALE, "0.5");
        try
        {
            using var world = new World(new WorldOptions { Paths = paths });
            using var entered = World.Enter(world);
            var mixer = world.Service(() => new AudioMixer());
            PlayFixedSet(mixer);
            var first = Path.Combine(dir.FullName, "first.raw");
            var second = Path.Combine(dir.FullName, "second.raw");
            SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, first);
            long heard;
            int buffer;
            using (var audio = AudioDevice.Open(world))
            {
                Assert.NotNull(audio);
                Assert.Equal("disk", AudioDevice.Driver);
                buffer = audio.DeviceBufferFrames;
                Assert.True(buffer > 0, "the device told no buffer size");
                Assert.True(Within(5, () => mixer.FramesMixed > AudioClip.SampleRate / 5), "the device took nothing");
                audio.Paused = true;
                var paused = mixer.FramesMixed;
                SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, second);
                audio.Paused = false;
                Assert.False(audio.Silent);
                Assert.True(Within(5, () => mixer.FramesMixed > paused + AudioClip.SampleRate / 5), "the device took nothing after the pause");
                audio.Paused = true;
                heard = mixer.FramesMixed;
            }
            Assert.True(Within(2, () => Threads("SDLAudio") == 0), "the device's thread still runs");

            var played = Played(first, buffer).Concat(Played(second, buffer)).ToArray();
            Assert.Equal(heard * 2, played.Length);
            var reference = new AudioMixer();
            PlayFixedSet(reference);
            var expected = new float[played.Length];
            // Asked in pieces of another size than the device's, which the stream must not change.
            for (var at = 0; at < expected.Length; at += 1400)
                reference.Mix(expected.AsSpan(at, Math.Min(1400, expected.Length - at)));
            var differ = Enumerable.Range(0, played.Length).FirstOrDefault(i => played[i] != expected[i], -1);
            Assert.True(differ < 0, $"the played stream differs from the mixer's at frame {differ / 2}");
        }
        finally
        {
            SDL_ResetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
            SDL_ResetHint(SDL_HINT_AUDIO_DISK_TIMESCALE);
            dir.Delete(recursive: true);
            paths.DeleteTemporary();
        }
    }

    [Fact]
    public void Paused_the_device_is_closed_and_the_mix_stands_still_and_resumed_it_plays_on()
    {
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        var paths = WorldPaths.Temporary();
        using var world = new World(new WorldOptions { Paths = paths });
        using var entered = World.Enter(world);
        var mixer = world.Service(() => new AudioMixer());
        using var audio = AudioDevice.Open(world);
        Assert.NotNull(audio);
        try
        {
            var mixed = mixer.FramesMixed;
            Assert.True(Within(2, () => mixer.FramesMixed > mixed + AudioClip.SampleRate / 10), "the device took nothing");

            audio.Paused = true;
            var at = mixer.FramesMixed;
            var watch = Stopwatch.StartNew();
            Assert.True(Within(2, () => watch.Elapsed.TotalSeconds > 0.3));
            Assert.Equal(at, mixer.FramesMixed);
            // No device thread is left to wake for the silence of a paused device.
            if (OperatingSystem.IsLinux()) Assert.True(Within(2, () => Threads("SDLAudio") == 0), "the device's thread still runs");
            Assert.False(audio.Silent);

            audio.Paused = false;
            Assert.False(audio.Silent);
            Assert.True(Within(2, () => mixer.FramesMixed > at + AudioClip.SampleRate / 10), "the device took nothing after the pause");
        }
        finally
        {
            paths.DeleteTemporary();
        }
    }
}
