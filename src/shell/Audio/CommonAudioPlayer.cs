using Sorvell.Data.Assets;
using Sorvell.Data.Settings;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;

namespace Sorvell.Shell.Audio;

/// <summary>
/// What screens call to play sound: music by type or asset, effects and voices by asset, each loaded before it is
/// handed to the audio service. A voice's continuation runs exactly once, whether it played, was skipped by the
/// download setting, failed to load, or was overtaken while loading by a newer voice or a stop.
/// </summary>
public static class CommonAudioPlayer
{
    static AudioPlayService Service => AudioPlayService.SharedInstance;

    public static void PlayBGMAsync(BgmType bgm, float volume = 1f)
    {
        var asset = AudioAssets.Bgm(bgm);
        if (asset != null) PlayBGMAsync(asset, volume);
    }

    /// <summary>Music always plays at the music layer's volume; <paramref name="volume"/> is not used.</summary>
    public static void PlayBGMAsync(IAudioAsset? asset, float volume = 1f)
    {
        if (asset == null) return;
        if (!ReferenceEquals(asset, Service.CurrentBGM)) Observations.Of(World.Current).SoundPlayed(asset.Code);
        Service.PlayBGM(asset);
    }

    public static void StopBGM() => Service.Stop(AudioPlayService.AudioLayerType.BGM);

    public static IAudioAsset? CurrentBGM => Service.CurrentBGM;

    /// <summary>Plays the sound effect of a short name ("tap", "ok", "back", "alert") at full volume.</summary>
    public static void PlaySE(string shortName) => PlaySEAsync(AudioAssets.GetSoundEffect(shortName), 1f, false);

    public static void PlaySEAsync(IAudioAsset? asset, float volume = 1f, bool loop = false)
    {
        if (asset == null) return;
        Observations.Of(World.Current).SoundPlayed(asset.Code);
        asset.LoadClip(clip => PlaySE(clip, volume, loop));
    }

    public static void PlaySE(AudioClip? clip, float volume, bool loop)
    {
        if (clip != null) Service.PlaySE(clip, volume, 0, loop);
    }

    /// <summary>Stops every effect source playing that clip; without an id nothing stops.</summary>
    public static void StopSE(int? audioClipInstanceId)
    {
        if (audioClipInstanceId != null) Service.Stop(AudioPlayService.AudioLayerType.SE, audioClipInstanceId);
    }

    public static void PlayVoiceAsync(IAudioAsset? asset, float volume = 1f, Action? onStartPlaying = null)
    {
        if (asset == null) return;
        if (!LocalUserSetting.SharedInstance.DownloadVoice && !asset.IsLocallyAvailable)
        {
            onStartPlaying?.Invoke();
            return;
        }
        var voices = VoiceRequests.Of(World.Current);
        var ticket = voices.Next();
        Observations.Of(World.Current).SoundPlayed(asset.Code);
        asset.LoadClip(clip =>
        {
            // A voice still loading when a newer one was asked for, or when voices were stopped, is dropped.
            if (clip != null && voices.IsCurrent(ticket)) PlayVoice(clip, volume);
            onStartPlaying?.Invoke();
        });
    }

    public static void PlayVoice(AudioClip clip, float volume) => Service.PlayVoice(clip, volume, 0);

    public static void StopVoice()
    {
        VoiceRequests.Of(World.Current).Next();
        Service.Stop(AudioPlayService.AudioLayerType.Voice);
    }

    public static void StopAll()
    {
        VoiceRequests.Of(World.Current).Next();
        Service.StopAll();
    }

    /// <summary>Numbers the voice requests; only the latest one may still start playing.</summary>
    sealed class VoiceRequests
    {
        long _latest;

        public static VoiceRequests Of(World world) => world.Service(() => new VoiceRequests());

        public long Next() => ++_latest;

        public bool IsCurrent(long ticket) => ticket == _latest;
    }
}
