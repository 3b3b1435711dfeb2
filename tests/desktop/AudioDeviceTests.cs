using System.Diagnostics;
using Sorvell.Engine;
using Sorvell.Engine.Audio;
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
