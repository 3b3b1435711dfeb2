using System.Diagnostics;
using Sorvell.Desktop;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using static SDL.SDL3;

namespace Sorvell.Dev;

/// <summary>
/// `--part sound`: how long after a play call a sound effect is heard, on this machine's silent driver (which takes
/// buffers at the pace a real device plays them). Each trial starts a click at an unaligned moment and watches for its
/// first frames leaving the mixer; to that is added what was queued ahead of them and the one device buffer a driver
/// holds while it plays. Also the wakes of the device thread, from the buffer size.
/// </summary>
public static class BenchSound
{
    public static void Run(BenchFigures figures)
    {
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
        var paths = WorldPaths.Temporary();
        try
        {
            using var world = new World(new WorldOptions { Paths = paths });
            using var entered = World.Enter(world);
            var mixer = world.Service(() => new AudioMixer());
            using var audio = AudioDevice.Open(world);
            if (audio == null)
            {
                BenchFigures.NotMeasured("sound", "no audio device opened");
                return;
            }
            var samples = new float[480 * AudioClip.Channels];
            Array.Fill(samples, 0.5f);
            var click = new AudioClip("click", samples);
            var source = mixer.CreateSource();
            using var gate = new ManualResetEventSlim();
            var toMix = new List<double>();
            var ahead = new List<double>();
            gate.Wait(300);
            for (var trial = 0; trial < 60; trial++)
            {
                // Spread over the device's period without a pattern: golden-ratio steps through 15-55 ms.
                gate.Wait(15 + (int)(trial * 0.618034 % 1 * 40));
                var watch = Stopwatch.StartNew();
                source.Play(click);
                while (source.TimeSamples == 0 && watch.Elapsed.TotalSeconds < 1) Thread.SpinWait(20);
                var mixed = watch.Elapsed.TotalMilliseconds;
                // The click's own frames mixed so far are in the queue too, behind the rest.
                var before = Math.Max(0, audio.QueuedFrames - source.TimeSamples);
                toMix.Add(mixed);
                ahead.Add(before * 1000.0 / AudioClip.SampleRate);
                source.Stop();
            }
            var buffer = audio.DeviceBufferFrames * 1000.0 / AudioClip.SampleRate;
            var total = toMix.Zip(ahead, (m, q) => m + q + buffer).ToList();
            figures.PrintRepeated("sound.play_to_mixed_ms", toMix, null, " ms");
            figures.PrintRepeated("sound.queued_ahead_ms", ahead, null, " ms");
            figures.Print("sound.device_buffer_ms", buffer, null, " ms", Invariant.Text($"{audio.DeviceBufferFrames} frames on the {AudioDevice.Driver} driver, {AudioClip.SampleRate / (double)Math.Max(1, audio.DeviceBufferFrames):0} device wakes/s"));
            figures.PrintRepeated("sound.play_to_heard_ms", total, null, " ms");
            figures.Print("sound.play_to_heard_worst_ms", total.Max(), null, " ms");
        }
        finally
        {
            paths.DeleteTemporary();
        }
    }
}
