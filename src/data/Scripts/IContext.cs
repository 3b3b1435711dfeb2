using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;

namespace Sorvell.Data.Scripts;

/// <summary>
/// What script commands drive: the story view and the quest character-event view implement it. Asset
/// arguments are asset codes, handed over unloaded. Operations with a callback call it exactly once, on the
/// main thread, when the script may go on (or never, when the choice ends the script).
/// </summary>
public interface IContext
{
    void UpdateCharacter(string? id, string? texture, string? expressionTexture, float? position, bool active, Vector2? expressionPosition);
    void UpdatePuppet(string? id, PuppetAsset? asset, string? motion, string? expression, float? position, float positionY, Action complete);
    void DeletePuppet(string? id);
    void Talk(string? speaker, string? text, Talk.BalloonType balloon, Talk.SlideAnimationType slide, Action callback);
    void Select(IDictionary<string, object?>? selection, Action callback);
    void Touch(IDictionary<string, object?>? touchableParts, Action callback);
    void PlayModifyStatusEffect(IDictionary<string, object?>? statusDiffMap, Action callback);
    void LipSync(string? puppetId);
    void SetStillImage(Texture? texture);
    void SetBackground(Texture? texture, string? displayName);
    void Quake();
    void PlayEmotionEffect(string? id, string? emotionName, Vector2 position);
    void PlayOneShotEffect(string? effectName, IDictionary<string, object?> statement);
    void PlayShotEffect(string? effectName, IDictionary<string, object?> statement);
}

/// <summary>
/// How commands reach sound, pictures and effect bundles without knowing the audio player or the asset
/// manager. The shell sets <see cref="ScriptMedia.Current"/>; until then nothing loads or plays and picture
/// loads answer none.
/// </summary>
public interface IScriptMedia
{
    void PreloadClip(string? assetCode);
    void PreloadTexture(string? assetCode);
    void PreloadSprite(string? assetCode);
    void PreloadEmotionEffects();
    void LoadTexture(string? assetCode, Action<Texture?> completion);
    void PlayVoice(string? assetCode, Action started);
    void PlaySound(string? assetCode);
    void PlayMusic(string? assetCode);
}

public static class ScriptMedia
{
    sealed class Holder
    {
        public IScriptMedia Media = new Silent();
    }

    public static IScriptMedia Current
    {
        get => World.Current.Service(() => new Holder()).Media;
        set => World.Current.Service(() => new Holder()).Media = value;
    }

    sealed class Silent : IScriptMedia
    {
        public void PreloadClip(string? assetCode) { }
        public void PreloadTexture(string? assetCode) { }
        public void PreloadSprite(string? assetCode) { }
        public void PreloadEmotionEffects() { }
        public void LoadTexture(string? assetCode, Action<Texture?> completion) => completion(null);
        public void PlayVoice(string? assetCode, Action started) => started();
        public void PlaySound(string? assetCode) { }
        public void PlayMusic(string? assetCode) { }
    }
}
