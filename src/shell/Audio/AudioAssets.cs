using Sorvell.Engine;
using Sorvell.Engine.Audio;
using Sorvell.Shell.Loading;
using Vantor;

namespace Sorvell.Shell.Audio;

/// <summary>Music types; the music of each comes from <see cref="AudioAssets.Bgm"/>.</summary>
public enum BgmType
{
    None = 0,
    CharacterRoomEvening, CharacterRoomMorning, CharacterRoomNight, MyPage1, MyPage2, QuestMain1, QuestMain2,
    StoryComical, StoryNormal, StorySerious, Title, MainTheme, MissionAfterWin, MissionAfterOngoing, MissionAfterLose,
    MissionBefore, MissionRandom, MissionLast, GachaTheme, MakingTime,
}

/// <summary>
/// A sound the shell can play: an asset of the asset manager, a built-in resource, or a test's clip. Loading hands
/// over the decoded clip (none when it cannot be had); stopping the returned handle drops the completion.
/// </summary>
public interface IAudioAsset
{
    string Code { get; }

    /// <summary>True when playing it needs no download (built in, or already in the download cache).</summary>
    bool IsLocallyAvailable { get; }

    AsyncTask LoadClip(Action<AudioClip?> done);
}

/// <summary>
/// Where the shell finds its sounds: music by type and effects by short name. The asset dictionary fills these once
/// the asset set-up has run; until then the built-in title music and nothing else is known.
/// </summary>
public sealed class AudioAssets
{
    readonly Dictionary<string, IAudioAsset> _effects = new(StringComparer.Ordinal);
    readonly Dictionary<BgmType, IAudioAsset> _bgms = [];

    public static AudioAssets SharedInstance => World.Current.Service(() => new AudioAssets());

    /// <summary>Looks up a sound effect by its short name ("tap", "ok", "back", "alert"...).</summary>
    public Func<string, IAudioAsset?>? SoundEffectSource { get; set; }

    /// <summary>Looks up the music of a type; consulted before the built-in table.</summary>
    public Func<BgmType, IAudioAsset?>? BgmSource { get; set; }

    public static IAudioAsset? GetSoundEffect(string name)
    {
        var assets = SharedInstance;
        if (assets.SoundEffectSource?.Invoke(name) is { } found) return found;
        if (!assets._effects.TryGetValue(name, out var asset))
            assets._effects[name] = asset = new NamedAudioAsset("sound/se/" + name + ".wav.respack", null);
        return asset;
    }

    public static IAudioAsset? Bgm(BgmType type)
    {
        if (type == BgmType.None) return null;
        var assets = SharedInstance;
        if (assets.BgmSource?.Invoke(type) is { } found) return found;
        if (type != BgmType.Title) return null;
        // The title music ships with the program, so the title plays it before any download.
        if (!assets._bgms.TryGetValue(type, out var asset))
            assets._bgms[type] = asset = new NamedAudioAsset("sound/bgm/title", "sound/bgm/title.wav");
        return asset;
    }
}

/// <summary>A sound known by its code; built-in ones load from the pack's builtin folder, others are not loadable here.</summary>
public sealed class NamedAudioAsset(string code, string? builtinPath) : IAudioAsset
{
    public string Code { get; } = code;

    public bool IsLocallyAvailable => builtinPath != null;

    public AsyncTask LoadClip(Action<AudioClip?> done)
    {
        if (builtinPath == null)
        {
            done(null);
            return new AsyncTask(null);
        }
        return LocalResourceAsyncLoader.Load<AudioClip>(builtinPath, done);
    }
}

/// <summary>A clip at hand (tests, generated sounds).</summary>
public sealed class ClipAsset(string code, AudioClip? clip) : IAudioAsset
{
    public string Code { get; } = code;
    public AudioClip? Clip { get; } = clip;
    public bool IsLocallyAvailable { get; init; } = true;

    public AsyncTask LoadClip(Action<AudioClip?> done)
    {
        done(Clip);
        return new AsyncTask(null);
    }
}
