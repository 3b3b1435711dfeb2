/*
 * Drives the shared audio service and judges it mostly by ear: a test builds a ShellWorld, sets
 * layer volumes, plays constant-level clips through AudioPlayService or CommonAudioPlayer, and
 * measures the mix with Level. Two clocks run side by side: clips advance as the mixer is pulled,
 * fades and ducking as the world's frames pass, so a test has to move whichever one it waits for.
 * Where a level cannot tell which clip sounds, the service's Pool is searched instead.
 */
using Sorvell.Engine.Audio;
using Sorvell.Engine.Tests;
using Sorvell.Shell.Audio;
using Layer = Sorvell.Shell.Audio.AudioPlayService.AudioLayerType;

namespace Sorvell.Shell.Tests;

/// <summary>Volumes, fades and ducking read off the mixer's output: every clip here is a constant level of 0.5.</summary>
public sealed class AudioTests
{
    /// <summary>The level the mixer puts out now (the last frame of a short pull, once gain ramps have settled).</summary>
    static float Level(ShellWorld w)
    {
        // Holds 2048 frames of two samples each, so index ^2 is the first sample of the last
        // frame. Each call also uses up that much of the playing clips.
        var buffer = new float[2 * 2048];
        w.Mixer.Mix(buffer);
        return buffer[^2];
    }

    /// <summary>The test pulls the mixer itself, as a sound device would.</summary>
    static ShellWorld World() => new();

    [Fact]
    public void Effects_and_voices_play_at_their_layer_volume_times_the_asked_volume_and_volumes_are_clamped()
    {
        using var w = World();
        var audio = AudioPlayService.SharedInstance;
        audio.ChangeVolume(Layer.SE, 0.5f);
        audio.ChangeVolume(Layer.BGM, 0f);
        // Out-of-range volumes read back as the nearest bound: 1.5 as 1, and -0.2 as 0.
        audio.ChangeVolume(Layer.Voice, 1.5f);
        Assert.Equal(1f, audio.GetCurrentVolume(Layer.Voice));
        audio.ChangeVolume(Layer.Voice, -0.2f);
        Assert.Equal(0f, audio.GetCurrentVolume(Layer.Voice));
        audio.PlaySE(Clips.Constant("se", 1), 0.8f, 0, loop: false);
        Assert.Equal(0.5f * 0.5f * 0.8f, Level(w), 3);
        audio.ChangeVolume(Layer.Voice, 0.25f);
        CommonAudioPlayer.PlayVoice(Clips.Constant("voice", 1), 1f);
        // The effect is still sounding, so the two layers add up: 0.5 × 0.5 × 0.8 = 0.2, plus 0.5
        // × 0.25 = 0.125, gives 0.325.
        Assert.Equal(0.5f * 0.4f + 0.5f * 0.25f, Level(w), 3);
    }

    [Fact]
    public void New_music_starts_after_the_old_one_faded_out_over_a_second_and_asking_again_does_not_restart_it()
    {
        using var w = World();
        var audio = AudioPlayService.SharedInstance;
        audio.ChangeVolume(Layer.BGM, 0.8f);
        var a = new ClipAsset("a", Clips.Constant("a", 10));
        // Its clip stays away until Arrive is called. At layer volume 0.8 clip a sounds at 0.4 and
        // clip c at 0.1, so the level tells them apart.
        var b = new HeldAsset("b", Clips.Constant("b", 10, 0.25f));
        var c = new ClipAsset("c", Clips.Constant("c", 10, 0.125f));
        audio.PlayBGM(a);
        w.Frame();
        Assert.Equal(0.4f, Level(w), 3);
        audio.PlayBGM(a);
        w.Frame();
        Assert.Equal(0.4f, Level(w), 3);
        audio.PlayBGM(b);
        b.Arrive();
        w.Seconds(0.5);
        // Halfway through the fade 0.4 has dropped to about 0.2; one decimal place leaves room for
        // where the frames fall.
        Assert.Equal(0.4f * 0.5f, Level(w), 1);
        // C asked for before B started: B is dropped and C follows the same fade.
        audio.PlayBGM(c);
        // Brings the time since b was asked for to 1.02 seconds. A fade begun afresh for c would
        // still have about half a second to go.
        w.Seconds(0.52);
        Assert.Equal(0.125f * 0.8f, Level(w), 3);
        Assert.Same(c, audio.CurrentBGM);
        // Null asks for no music: the current clip fades out and nothing follows it.
        audio.PlayBGM(null);
        w.Seconds(1.02);
        Assert.Equal(0f, Level(w), 3);
        Assert.False(audio.IsPlaying(Layer.BGM));
    }

    [Fact]
    public void Music_ducks_to_a_fifth_under_a_voice_within_a_quarter_second_and_comes_back_over_a_second()
    {
        using var w = World();
        var audio = AudioPlayService.SharedInstance;
        audio.ChangeVolume(Layer.BGM, 1f);
        // A silent voice adds nothing to the level but still counts as playing, so what is
        // measured is the ducked music alone.
        audio.ChangeVolume(Layer.Voice, 0f);
        audio.PlayBGM(new ClipAsset("m", Clips.Constant("m", 30)));
        w.Frame();
        Assert.Equal(0.5f, Level(w), 3);
        CommonAudioPlayer.PlayVoice(Clips.Constant("v", 0.5), 1f);
        w.Seconds(0.27);
        Assert.Equal(0.5f * 0.2f, Level(w), 3);
        // The voice ends at half a second of mixed time; the music comes back only after a full second.
        var buffer = new float[2 * (int)(AudioClip.SampleRate * 0.5)];
        // Only pulling the mixer brings the voice to its end; frames alone would leave it playing
        // and the music ducked.
        w.Mixer.Mix(buffer);
        w.Seconds(0.5);
        // A straight climb from 0.1 to 0.5 would stand near 0.3 here. The wide range proves only
        // that the return is under way.
        Assert.InRange(Level(w), 0.15f, 0.4f);
        w.Seconds(0.55);
        Assert.Equal(0.5f, Level(w), 3);
    }

    [Fact]
    public void An_eleventh_sound_takes_the_source_of_the_earliest_and_stops_by_clip_stop_only_that_clip()
    {
        using var w = World();
        var audio = AudioPlayService.SharedInstance;
        var first = Clips.Constant("first", 10);
        audio.PlaySE(first, 1, 0, false);
        // Sets the first clip apart in time from the nine that follow without a frame between
        // them, so there is no doubt which is the earliest.
        w.Frame();
        for (var i = 1; i < 10; i++) audio.PlaySE(Clips.Constant("s" + i, 10), 1, 0, false);
        var loop = Clips.Constant("loop", 1);
        audio.PlaySE(loop, 1, 0, true);
        Assert.DoesNotContain(audio.Pool, s => s.Source.PlayingClip == first && s.IsPlaying);
        Assert.Equal(10, audio.Pool.Count(s => s.IsPlaying));
        var voice = Clips.Constant("voice", 10);
        CommonAudioPlayer.PlayVoice(voice, 1);
        CommonAudioPlayer.StopSE(null);
        // Still ten: the voice took over a source of the full pool, and StopSE with null stopped
        // nothing.
        Assert.Equal(10, audio.Pool.Count(s => s.IsPlaying));
        CommonAudioPlayer.StopSE(loop.InstanceId);
        Assert.DoesNotContain(audio.Pool, s => s.IsPlaying && s.Source.PlayingClip == loop);
        audio.Stop(Layer.SE);
        Assert.True(audio.IsPlaying(Layer.Voice));
        Assert.False(audio.IsPlaying(Layer.SE));
    }

    public static TheoryData<string> Overtakers => new() { "stop", "newer voice" };

    [Theory]
    [MemberData(nameof(Overtakers))]
    public void A_voice_still_loading_when_overtaken_never_plays_and_its_continuation_still_runs(string overtaker)
    {
        using var w = World();
        // With downloads off, a voice that is not available locally would be skipped instead of
        // waited for.
        Data.Settings.LocalUserSetting.SharedInstance.DownloadVoice = true;
        var audio = AudioPlayService.SharedInstance;
        var late = new HeldAsset("late", Clips.Constant("late", 5));
        var continued = 0;
        CommonAudioPlayer.PlayVoiceAsync(late, 1f, () => continued++);
        var newer = Clips.Constant("newer", 5);
        if (overtaker == "stop") CommonAudioPlayer.StopVoice();
        else CommonAudioPlayer.PlayVoiceAsync(new ClipAsset("newer", newer), 1f);
        late.Arrive();
        // Exactly one run, whether the voice was stopped or replaced, so a caller waiting on the
        // continuation is neither stuck nor advanced twice.
        Assert.Equal(1, continued);
        Assert.DoesNotContain(audio.Pool, s => s.IsPlaying && s.Source.PlayingClip?.Name == "late");
        Assert.Equal(overtaker == "stop" ? 0 : 1, audio.Pool.Count(s => s.IsPlaying));
    }

    [Fact]
    public void With_voice_downloads_off_a_voice_that_needs_a_download_is_skipped_at_once()
    {
        using var w = World();
        Data.Settings.LocalUserSetting.SharedInstance.DownloadVoice = false;
        var continued = 0;
        CommonAudioPlayer.PlayVoiceAsync(new ClipAsset("far", Clips.Constant("far", 1)) { IsLocallyAvailable = false }, 1f, () => continued++);
        // No frame has passed since the call, so the continuation ran inside it.
        Assert.Equal(1, continued);
        Assert.False(AudioPlayService.SharedInstance.IsPlaying(Layer.Voice));
        CommonAudioPlayer.PlayVoiceAsync(new ClipAsset("near", Clips.Constant("near", 1)), 1f, () => continued++);
        Assert.Equal(2, continued);
        Assert.True(AudioPlayService.SharedInstance.IsPlaying(Layer.Voice));
    }

    [Fact]
    public void Asking_every_frame_whether_a_voice_plays_allocates_nothing()
    {
        // The music asks each frame to duck under a voice, and a speaking face asks for the voice's level: on a screen
        // at rest that is most of what a frame does, and it must leave nothing for the collector.
        using var w = World();
        var audio = AudioPlayService.SharedInstance;
        // Keeps a source of another layer busy, so the questions are also measured while there is
        // something to look past.
        audio.PlaySE(Clips.Constant("se", 1), 1f, 0, loop: true);
        void Ask()
        {
            audio.IsPlaying(Layer.Voice);
            audio.TryGetCurrentVoiceOutputVolume(out _, 0.1f);
        }
        // One unmeasured call first, so that one-time costs of a first run are not counted. The
        // same is done again once a voice plays.
        Ask();
        SteadyAllocation.AssertNone(Ask, 100);
        CommonAudioPlayer.PlayVoice(Clips.Constant("voice", 1), 1f);
        Assert.True(audio.IsPlaying(Layer.Voice));
        Ask();
        SteadyAllocation.AssertNone(Ask, 100);
    }
}
