/*
 * Turns the asset codes of script commands into loads and playback, once Install has put an
 * instance in ScriptMedia.Current. Clips and textures go through AssetManager, while voice, sound
 * effects and music go through AudioAssets to CommonAudioPlayer. A null or empty code is accepted
 * throughout: preloads and sounds do nothing, but LoadTexture and PlayVoice still call back, so a
 * waiting caller can go on.
 */
using Sorvell.Data.Scripts;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Graphics;
using Sorvell.Shell.Audio;
using Vantor.Assets;

namespace Sorvell.Shell.Presentation;

/// <summary>How script commands reach the asset manager and the common audio player.</summary>
public sealed class ShellScriptMedia : IScriptMedia
{
    /// <summary>Makes script commands load and play through the shell in the current world (idempotent).</summary>
    public static void Install()
    {
        // Tests the type, not just null, so another implementation is replaced but a standing
        // ShellScriptMedia is kept.
        if (ScriptMedia.Current is not ShellScriptMedia) ScriptMedia.Current = new ShellScriptMedia();
    }

    static Asset? AssetOf(string? code) => string.IsNullOrEmpty(code) ? null : AssetManager.SharedInstance.GetAsset(code);

    public void PreloadClip(string? assetCode) => AssetOf(assetCode)?.GetMainAssetAsync<AudioClip>(null);

    public void PreloadTexture(string? assetCode) => AssetOf(assetCode)?.GetMainAssetAsync<Texture>(null);

    public void PreloadSprite(string? assetCode) => AssetOf(assetCode)?.GetMainAssetAsync<Texture>(null);

    /// <summary>
    /// The callback discards the template; only the loading itself matters here.
    /// </summary>
    public void PreloadEmotionEffects() => SpriteAnimUtil.LoadTemplate(StoryEffectFolders.Emotion, StoryEffectFolders.EmotionTemplate, static _ => { });

    public void LoadTexture(string? assetCode, Action<Texture?> completion)
    {
        var asset = AssetOf(assetCode);
        // With no code, completion runs with null during this call, before LoadTexture returns.
        if (asset == null) completion(null);
        else asset.GetMainAssetAsync(completion);
    }

    public void PlayVoice(string? assetCode, Action started)
    {
        if (string.IsNullOrEmpty(assetCode))
        {
            // Nothing will play, so the start is reported at once.
            started();
            return;
        }
        CommonAudioPlayer.PlayVoiceAsync(AudioAssets.SharedInstance.Of(assetCode), 1f, started);
    }

    public void PlaySound(string? assetCode)
    {
        if (!string.IsNullOrEmpty(assetCode)) CommonAudioPlayer.PlaySEAsync(AudioAssets.SharedInstance.Of(assetCode), 1f, false);
    }

    public void PlayMusic(string? assetCode)
    {
        if (!string.IsNullOrEmpty(assetCode)) CommonAudioPlayer.PlayBGMAsync(AudioAssets.SharedInstance.Of(assetCode), 1f);
    }
}

/// <summary>The folders and names of the story's own sprite animations.</summary>
public static class StoryEffectFolders
{
    public const string Opening = "story_opening_animation";
    public const string OpeningTemplate = "scene";
    /// <summary>
    /// SpriteAnimUtil builds the bundle code from this, "sprite_anim/story_emotion_animation" plus
    /// the bundle suffix, so it must match the bundle's name.
    /// </summary>
    public const string Emotion = "story_emotion_animation";
    public const string EmotionTemplate = "coordinate";
    public const string Common = "common";
    public const string WaitingClick = "storywaitingclick";
    /// <summary>
    /// Common and this repeat the values of TapEffectCanvas.Folder and TemplateName; changing one
    /// side does not change the other.
    /// </summary>
    public const string TapEffect = "tapeffect";
}

