/*
 * Checks AudioMixer and the sources it creates by mixing clips with known samples and comparing
 * the output. Most tests create a mixer and a source, call Play, then pull interleaved stereo
 * floats with Mix, or move time on without output through Advance. Both move the same cursors,
 * which TimeSamples reports in frames, while Sample(i) and the output buffers count single
 * samples, two to a frame. Clips are made at 48 kHz, so 0.01 seconds is 480 frames. The last test
 * changes sources on one thread while another mixes.
 */
using Sorvell.Engine.Audio;

namespace Sorvell.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>A clip of one level throughout (levels here are exact in the clips' 16 bits).</summary>
    static AudioClip Constant(float value, int frames) =>
        new("constant", Enumerable.Repeat(value, frames * 2).ToArray());

    /// <summary>A clip whose every frame differs, so a skipped or doubled sample shows.</summary>
    static AudioClip Ramp(int frames) =>
        new("ramp", Enumerable.Range(0, frames * 2).Select(i => (i / 2 + 1) / (float)(frames + 1) * (i % 2 == 0 ? 1 : -1)).ToArray());

    /// <summary>
    /// Mixes in successive calls, as a device would ask for sound, with a shorter last block: 350
    /// frames by 100 are 100, 100, 100 and 50. The block size must not change the result.
    /// </summary>
    static float[] MixInBlocks(AudioMixer mixer, int frames, int block)
    {
        var output = new float[frames * 2];
        for (var at = 0; at < frames; at += block)
            mixer.Mix(output.AsSpan(at * 2, Math.Min(block, frames - at) * 2));
        return output;
    }

    [Fact]
    public void A_long_clip_streamed_from_its_file_loops_as_the_clip_held_whole_and_short_ones_or_an_unwritable_folder_keep_it_whole()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sorvell-streamed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Just over the length from which clips are streamed, so Streamed does write this one
            // to a file.
            var frames = (int)(AudioClip.StreamedFrom * AudioClip.SampleRate) + 4321;
            var whole = Ramp(frames);
            var streamed = whole.Streamed(folder);
            Assert.True(streamed.IsStreamed);
            // The file has no name while it plays: a game killed now leaves nothing to hold the disk's room until its
            // next start (a full disk with such files on it would take them back then and seem to have room).
            Assert.Equal(OperatingSystem.IsWindows() ? 1 : 0, Directory.GetFiles(folder, "*.pcm").Length);
            // Played past its end twice over, the pages behind the cursor handed back and read again at each loop.
            var (a, b) = (new AudioMixer(), new AudioMixer());
            // Each clip gets its own mixer, so the two outputs can be compared sample by sample.
            a.CreateSource().Play(whole, loop: true);
            b.CreateSource().Play(streamed, loop: true);
            // Crosses the loop's seam twice and ends 999 frames into the third pass.
            Assert.Equal(MixInBlocks(a, frames * 2 + 999, 4800), MixInBlocks(b, frames * 2 + 999, 4800));

            var effect = AudioClip.Silence("effect", 1);
            // A clip too short to stream comes back as the same instance, not as a copy.
            Assert.Same(effect, effect.Streamed(folder));
            // A file stands where the folder should be, so the folder can't be created and the
            // clip must stay in memory.
            File.WriteAllText(Path.Combine(folder, "taken"), "");
            Assert.Same(whole, whole.Streamed(Path.Combine(folder, "taken")));

            // What a game that was killed left behind is cleared at the next start.
            File.WriteAllText(Path.Combine(folder, "left.pcm"), "");
            AudioClip.ClearStreamFolder(folder);
            Assert.DoesNotContain(Path.Combine(folder, "left.pcm"), Directory.GetFiles(folder));
            // Keeps the streamed clip reachable until here, so that a collection can't release its
            // file in the middle of the checks.
            GC.KeepAlive(streamed);
        }
        finally
        {
            // A file still held open can block the deletion; that must not hide the test's own
            // result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The last row fixes the order: 0.75 + 0.625 = 1.375, times 0.5 is 0.6875. Clamping before the
    /// master volume would give 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 1f, 0.75f)]
    [InlineData(0.75f, 0.625f, 1f, 1f)]
    [InlineData(-0.75f, -0.625f, 1f, -1f)]
    [InlineData(0.75f, 0.625f, 0.5f, 0.6875f)]
    public void Sources_sum_and_the_sum_is_clamped_after_the_master_volume(float a, float b, float master, float expected)
    {
        var mixer = new AudioMixer { MasterVolume = master };
        mixer.CreateSource().Play(Constant(a, 1000));
        mixer.CreateSource().Play(Constant(b, 1000));
        // 200 frames, well inside the 1000 of each clip, so neither source ends during the mix.
        var output = new float[400];
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(expected, s, 5));
    }

    /// <summary>
    /// With a clip of 100 frames, blocks of 37 put seams inside a block, blocks of 100 put them on
    /// block edges, and 1024 mixes everything in one call that crosses three seams.
    /// </summary>
    [Theory]
    [InlineData(37)]
    [InlineData(100)]
    [InlineData(1024)]
    public void A_loop_repeats_the_clip_sample_for_sample_across_the_seam(int block)
    {
        var clip = Ramp(100);
        var mixer = new AudioMixer();
        var source = mixer.CreateSource();
        source.Play(clip, loop: true);
        var output = MixInBlocks(mixer, 350, block);
        for (var i = 0; i < output.Length; i++)
            Assert.Equal(clip.Sample(i % clip.SampleCount), output[i]);
        Assert.True(source.IsPlaying);
        // 350 frames are three passes and 50 frames more.
        Assert.Equal(50, source.TimeSamples);
    }

    [Fact]
    public void A_sound_that_does_not_loop_ends_at_its_last_sample()
    {
        var mixer = new AudioMixer();
        var source = mixer.CreateSource();
        source.Play(Constant(0.5f, 150));
        // The clip's 150 frames run out 22 frames into the third block of 64; the rest of that
        // block must be silent.
        var output = MixInBlocks(mixer, 300, 64);
        Assert.All(output.AsSpan(0, 300).ToArray(), s => Assert.Equal(0.5f, s));
        Assert.All(output.AsSpan(300).ToArray(), s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_delayed_start_plays_at_once_and_sounds_after_the_delay_to_the_sample()
    {
        var clip = Ramp(200);
        var mixer = new AudioMixer();
        var source = mixer.CreateSource();
        source.Play(clip, delaySeconds: 0.01); // 480 frames

        // A source that waits for its delay already counts as playing, so IsPlaying alone doesn't
        // tell whether it can be heard.
        Assert.True(source.IsPlaying);
        Assert.True(source.IsWaiting);
        // The sound starts at frame 480, which is 80 frames into the fifth block, so the delay
        // must not be rounded to a block.
        var output = MixInBlocks(mixer, 600, 100);
        Assert.All(output.AsSpan(0, 960).ToArray(), s => Assert.Equal(0f, s));
        for (var i = 960; i < output.Length; i++)
            Assert.Equal(clip.Sample(i - 960), output[i]);
        Assert.False(source.IsWaiting);
        // The cursor leaves the delay out: 600 - 480 = 120.
        Assert.Equal(120, source.TimeSamples);
    }

    [Fact]
    public void Silent_mode_moves_cursors_like_mixing_does()
    {
        var clip = Ramp(1000);
        var mixer = new AudioMixer();
        var delayed = mixer.CreateSource();
        var looping = mixer.CreateSource();
        var once = mixer.CreateSource();
        delayed.Play(Ramp(2000), delaySeconds: 0.005); // 240 frames
        looping.Play(clip, loop: true);
        once.Play(clip);

        for (var i = 0; i < 30; i++)
            mixer.Advance(1 / 960.0); // 50 frames each, kept exact across calls

        // 30 steps of 50 frames make 1500. The delayed source has played 1500 - 240 = 1260 of
        // them, the loop stands at 1500 - 1000 = 500, and the single play ended at 1000.
        Assert.Equal(1500, mixer.FramesMixed);
        Assert.Equal(1260, delayed.TimeSamples);
        Assert.Equal(500, looping.TimeSamples);
        Assert.False(once.IsPlaying);

        // Mixing carries on from exactly there.
        var output = new float[2];
        // With the delayed source stopped and the single play over, only the loop is heard, at
        // frame 500, whose left sample is 1000.
        delayed.Stop();
        mixer.Mix(output);
        Assert.Equal(clip.Sample(1000), output[0]);
    }

    [Fact]
    public void A_volume_change_glides_to_the_new_value_within_the_ramp_without_a_jump()
    {
        var mixer = new AudioMixer();
        var source = mixer.CreateSource();
        source.Play(Constant(0.75f, 10_000), loop: true);
        var before = new float[200];
        mixer.Mix(before);
        Assert.All(before, s => Assert.Equal(0.75f, s));

        source.Volume = 0.25f;
        var output = MixInBlocks(mixer, 1000, 128);
        var left = Enumerable.Range(0, 1000).Select(f => output[f * 2]).ToArray();
        // 0.75 * 0.25 = 0.1875, reached no later than RampFrames frames after the change.
        Assert.Equal(0.1875f, left[AudioMixer.RampFrames], 5);
        Assert.All(left.Skip(AudioMixer.RampFrames), s => Assert.Equal(0.1875f, s, 5));
        // The step from the last level before the change, 0.75, is included, so a jump at the
        // start of the new mix is caught too. A fall of 0.5625 in steps under 0.01 needs at least
        // 57 of them.
        var largestStep = left.Zip(left.Skip(1), (a, b) => Math.Abs(a - b)).Prepend(Math.Abs(0.75f - left[0])).Max();
        Assert.True(largestStep < 0.01f, $"volume stepped by {largestStep}");
    }

    [Fact]
    public void A_sound_starts_at_its_volume_and_stopping_is_immediate()
    {
        var mixer = new AudioMixer();
        var source = mixer.CreateSource();
        source.Volume = 0.5f;
        source.Play(Constant(0.75f, 1000));
        var output = new float[20];
        mixer.Mix(output);
        // The first sample is already 0.75 * 0.5: a volume set before Play applies at once, with
        // no glide from full volume.
        Assert.Equal(0.375f, output[0], 5);

        source.Stop();
        Assert.False(source.IsPlaying);
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void The_level_is_read_from_the_clip_just_before_the_cursor_and_follows_the_volume()
    {
        // 0.1 s of silence, then 0.1 s of a square wave of amplitude 0.6.
        var samples = new float[9600 * 2];
        // The sign flips every 24 frames, which makes a 1000 Hz wave. A square wave's peak and its
        // RMS are both its amplitude, so 0.6 is expected by either measure.
        for (var f = 4800; f < 9600; f++)
            samples[f * 2] = samples[f * 2 + 1] = (f / 24) % 2 == 0 ? 0.6f : -0.6f;
        var mixer = new AudioMixer();
        var source = mixer.CreateSource();
        source.Play(new AudioClip("square", samples), delaySeconds: 0.01);
        Assert.Equal(0f, source.GetLevel(0.05));

        // The delay uses up 0.01 s, leaving the cursor at 0.09 s; the 0.05 s before it are all
        // silence.
        mixer.Advance(0.01 + 0.09);
        Assert.Equal(0f, source.GetLevel(0.05));
        // The cursor is now at 0.15 s, so the window from 0.10 s to 0.15 s holds only the square
        // wave.
        mixer.Advance(0.06);
        Assert.Equal(0.6f, source.GetLevel(0.05), 4);
        // No mixing happens in between: the level follows the volume that is set, without waiting
        // for a glide.
        source.Volume = 0.5f;
        Assert.Equal(0.3f, source.GetLevel(0.05), 4);
        mixer.Advance(0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.GetLevel(0.05));
    }

    [Fact]
    public void Setting_the_time_seeks_and_a_time_set_before_play_is_where_it_starts()
    {
        var clip = Ramp(1000);
        var mixer = new AudioMixer();
        var source = mixer.CreateSource();
        // Play must keep this position instead of starting from zero.
        source.TimeSamples = 600;
        source.Play(clip);
        var output = new float[2];
        mixer.Mix(output);
        Assert.Equal(clip.Sample(1200), output[0]);

        source.Time = 100 / 48000.0;
        Assert.Equal(100, source.TimeSamples);
        mixer.Mix(output);
        Assert.Equal(clip.Sample(200), output[0]);
    }

    [Fact]
    public async Task Main_thread_changes_while_the_device_thread_mixes_stay_in_range()
    {
        var mixer = new AudioMixer();
        // None of these lengths divides the 128 frames mixed at a time, except the single frame,
        // which loops 128 times within a block.
        var clips = new[] { Ramp(97), Constant(0.9f, 301), Ramp(1) };
        var sources = Enumerable.Range(0, 6).Select(_ => mixer.CreateSource()).ToArray();
        using var stop = new CancellationTokenSource();
        var device = Task.Run(() =>
        {
            var buffer = new float[256];
            var mixes = 0;
            // At least 100 mixes run even if the other thread finishes first.
            while (!stop.IsCancellationRequested || mixes < 100)
            {
                mixer.Mix(buffer);
                // Written as a negation so that NaN, for which both comparisons are false, fails
                // as well.
                foreach (var s in buffer)
                    if (!(s >= -1f && s <= 1f))
                        throw new InvalidOperationException($"sample {s}");
                mixes++;
            }
        });
        for (var i = 0; i < 20_000; i++)
        {
            var source = sources[i % sources.Length];
            // Since 6 and 5 share no factor, each source meets each case. Its index also fixes its
            // clip and whether it loops: source 0 loops the 97-frame ramp, source 3 plays it once.
            // Stop reaches only sources 0 and 3, because it needs i divisible by 3.
            switch (i % 5)
            {
                case 0: source.Play(clips[i % 3], loop: i % 2 == 0, delaySeconds: (i % 7) / 10_000.0); break;
                case 1: source.Volume = (i % 11) / 10f; break;
                // Positions go up to 399, beyond the end of all three clips, so seeking past the
                // end is exercised too.
                case 2: source.TimeSamples = i % 400; break;
                case 3: _ = source.GetLevel(0.01); break;
                default: if (i % 3 == 0) source.Stop(); break;
            }
        }
        var extra = mixer.CreateSource();
        extra.Dispose();
        stop.Cancel();
        // Awaiting the task brings an exception from the mixing thread into the test.
        await device;
        // Disposing a source takes it off the mixer's list, so only the six remain.
        Assert.Equal(sources.Length, mixer.Sources.Count);
    }
}
