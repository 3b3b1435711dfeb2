using Sorvell.Data.Assets;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Audio;

/// <summary>
/// A sound the shell can play: an asset of the asset manager (bundle, built-in resource or web file) or a test's clip.
/// Loading hands over the decoded clip (none when it cannot be had); stopping the returned handle drops the completion.
/// </summary>
public interface IAudioAsset
{
    string Code { get; }

    /// <summary>True when playing it needs no download (built in, or already in a download cache).</summary>
    bool IsLocallyAvailable { get; }

    AsyncTask LoadClip(Action<AudioClip?> done);
}

/// <summary>
/// Where the shell finds its sounds: music by type and effects by short name, by the asset dictionary's codes. One
/// asset object is kept per code until the next asset set-up, so that asking again for the music asked for last is
/// recognised and does not restart it.
/// </summary>
public sealed class AudioAssets
{
    readonly Dictionary<string, IAudioAsset> _byCode = new(StringComparer.Ordinal);

    public static AudioAssets SharedInstance => World.Current.Service(() => new AudioAssets());

    /// <summary>Makes the asset of a code; unset, the asset manager's.</summary>
    public Func<string, IAudioAsset>? Source { get; set; }

    public static IAudioAsset? GetSoundEffect(string name) => SharedInstance.Of(AssetDictionary.GetSoundEffect(name));

    public static IAudioAsset? Bgm(BgmType type) =>
        AssetDictionary.SharedInstance.Bgms.TryGetValue(type, out var code) && code != null ? SharedInstance.Of(code) : null;

    public IAudioAsset Of(string code)
    {
        if (!_byCode.TryGetValue(code, out var asset))
            _byCode[code] = asset = Source?.Invoke(code) ?? new ManagedAudioAsset(code);
        return asset;
    }

    /// <summary>A new asset set-up begins: codes may now name other bundles.</summary>
    public void Forget() => _byCode.Clear();
}

/// <summary>A sound of the asset manager, looked up by its code when it is loaded.</summary>
public sealed class ManagedAudioAsset(string code) : IAudioAsset
{
    public string Code { get; } = code;

    public bool IsLocallyAvailable
    {
        get
        {
            switch (AssetManager.SharedInstance.GetAsset(Code).CurrentVariantAsset)
            {
                case RawAssetVariantAsset raw:
                    return AudioDownloadClient.IsCached(raw.Url);
                case AssetBundleVariantAsset bundle:
                    return bundle.AssetBundleHash is { } hash && DownloadCache.Of(World.Current).IsCached(bundle.URL, hash);
                default:
                    return true;
            }
        }
    }

    public AsyncTask LoadClip(Action<AudioClip?> done) => AssetManager.SharedInstance.GetAsset(Code).GetMainAssetAsync<AudioClip>(done);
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
