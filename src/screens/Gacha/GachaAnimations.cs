using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Graphics;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// The scenes of a draw's animation. The template's texture table is shared by all scenes, so each card's scene puts
/// its pictures into slots 2 to 6 just before it plays (card, blur, student, name plate, message); a slot keeps an
/// earlier picture until a later scene replaces it.
/// </summary>
public static class GachaAnimations
{
    public const float CharacterNameScale = 0.74f;
    public const float CharacterScale = 1.1f;

    static readonly string[] s_rarityNames = ["N", "R", "HR", "SR", "UR", "MR"];

    public static string RarityName(RareType rarity) => rarity is >= RareType.N and <= RareType.MR ? s_rarityNames[(int)rarity - 1] : ((int)rarity).ToString(CultureInfo.InvariantCulture);

    public static string GetCharacterNameImageAsset(int characterId) =>
        AssetCodes.Bundle("image/gacha/character_name/" + characterId.ToString(CultureInfo.InvariantCulture) + ".png");

    public static string GetCharacterMessageImageAsset(int characterId) =>
        AssetCodes.WebResourceJoined("images/gacha/character_message/" + characterId.ToString(CultureInfo.InvariantCulture) + ".jpg");

    /// <summary>The sound effects of the appearances, in the order the scenes name them.</summary>
    public static readonly string[] SoundNames = ["gacha_turn_over", "gacha_card_hr", "gacha_card_sr", "gacha_card_ur", "gacha_card_mr", "ok", "gacha_touch", "gacha_petal", "petal"];

    /// <summary>
    /// The whole queue: the opening of <paramref name="timeRange"/> and its hold, then each card's appearance and hold
    /// (2 + 2n scenes). Every load it starts joins <paramref name="tasks"/>. A voice code that does not name an asset
    /// of the pack is no voice.
    /// </summary>
    public static (AnimationPlayer Player, IReadOnlyList<Scene> Scenes) GenerateQueue(string timeRange, int[] cardIds, int[] characterIds,
        RareType[] rareTypes, string?[] voiceAssetCodes, bool[] specialCards, List<AsyncTask?> tasks)
    {
        var player = new AnimationPlayer();
        var scenes = new List<Scene>();
        var sounds = new Dictionary<string, IAudioAsset?>(StringComparer.Ordinal);
        foreach (var name in SoundNames)
        {
            var asset = AudioAssets.GetSoundEffect(name);
            sounds[name] = asset;
            if (asset != null) tasks.Add(asset.LoadClip(_ => { }));
        }
        scenes.Add(new Scene("scene1_" + timeRange, WaitType.Time));
        scenes.Add(new Scene("scene1_" + timeRange + "_roop", WaitType.Tap));
        for (var i = 0; i < cardIds.Length; i++)
        {
            var code = i < voiceAssetCodes.Length ? AssetCodes.FromServer(voiceAssetCodes[i]) : null;
            IAudioAsset? voice = code is { Length: > 0 } ? AudioAssets.SharedInstance.Of(code) : null;
            var rarity = i < rareTypes.Length ? rareTypes[i] : RareType.N;
            var character = i < characterIds.Length ? characterIds[i] : 0;
            var special = i < specialCards.Length && specialCards[i];
            scenes.Add(GenerateAppearScene(rarity, cardIds[i], character, special, voice, sounds, tasks));
            scenes.Add(GenerateLoopScene(rarity, cardIds[i], character, special, tasks));
        }
        foreach (var scene in scenes)
            player.EnqueueScene(scene);
        return (player, scenes);
    }

    public static AppearScene GenerateAppearScene(RareType rarity, int cardId, int characterId, bool special, IAudioAsset? voice,
        IReadOnlyDictionary<string, IAudioAsset?> sounds, List<AsyncTask?> tasks)
    {
        var scene = new AppearScene("scene_cardAppear_" + RarityName(rarity) + (voice != null ? "_voice" : ""),
            rarity < RareType.SR ? WaitType.Time : WaitType.UnskippableTime, rarity, sounds);
        scene.LoadTexture(cardId, special, characterId, voice, tasks);
        return scene;
    }

    public static Scene GenerateLoopScene(RareType rarity, int cardId, int characterId, bool special, List<AsyncTask?> tasks)
    {
        var scene = new Scene("scene_cardAppear_" + RarityName(rarity) + "_roop", WaitType.Tap);
        scene.LoadTexture(cardId, special, characterId, null, tasks);
        return scene;
    }

    /// <summary>One scene: a motion, how it waits, and the pictures (and voice) it puts in before it plays.</summary>
    public class Scene(string motionName, WaitType waitType) : SpriteAnimScene
    {
        Texture? _card, _transparent, _blur, _name, _message;
        string? _transparentCode, _nameCode;

        public override WaitType WaitType { get; } = waitType;

        public override string MotionName { get; } = motionName;

        public IAudioAsset? VoiceAsset { get; private set; }

        /// <summary>Whether the scene has a message picture to show (a voiced appearance whose picture arrived).</summary>
        public bool HasMessage => _message != null;

        public void LoadTexture(int cardId, bool special, int characterId, IAudioAsset? voice, List<AsyncTask?> tasks)
        {
            Load(Card.GetFullsizeNoFrameImageAsset(cardId, false, special), t => _card = t, tasks);
            _transparentCode = Card.GetTransparentImageAsset(cardId, false);
            Load(_transparentCode, t => _transparent = t, tasks);
            Load(Card.GetBlurImageAsset(cardId, false), t => _blur = t, tasks);
            _nameCode = GetCharacterNameImageAsset(characterId);
            Load(_nameCode, t => _name = t, tasks);
            if (voice == null) return;
            Load(GetCharacterMessageImageAsset(characterId), t => _message = t, tasks);
            // Without voice downloads the voiced scene still shows its message, silently.
            if (!LocalUserSetting.SharedInstance.DownloadVoice && !voice.IsLocallyAvailable) return;
            VoiceAsset = voice;
            tasks.Add(voice.LoadClip(_ => { }));
        }

        /// <summary>The unpacking of this scene's packed pictures that have loaded (the student, the name plate), begun on the pool.</summary>
        public IEnumerable<Task> UnpackAhead()
        {
            if (_transparent is { IsDisposed: false }) yield return CardAnimationController.UnpackAhead(_transparentCode!, _transparent);
            if (_name is { IsDisposed: false }) yield return CardAnimationController.UnpackAhead(_nameCode!, _name);
        }

        static void Load(string code, Action<Texture?> into, List<AsyncTask?> tasks) =>
            tasks.Add(AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(t => into(t)));

        public override void OnWillPlay(SpriteAnimController controller)
        {
            var root = controller.Root;
            if (_card != null) root.SetTexture(2, _card.Image);
            if (_blur != null) root.SetTexture(3, _blur.Image);
            if (_transparent != null)
            {
                CardAnimationController.PutTransparent(controller, 4, _transparentCode!, _transparent);
                if (controller.FindParts("fullsize") is { } part)
                    part.CodeScale = new SkiaSharp.SKPoint(CardAnimationController.VisibleWidth(_transparentCode!, _transparent) * 1.1875f / 760f * CharacterScale,
                        _transparent.Height * 1.1875f / 760f * CharacterScale);
            }
            if (_name != null)
            {
                CardAnimationController.PutTransparent(controller, 5, _nameCode!, _name);
                if (controller.FindParts("name") is { } part)
                    part.CodeScale = new SkiaSharp.SKPoint(CardAnimationController.VisibleWidth(_nameCode!, _name) / 400f * CharacterNameScale,
                        _name.Height / 120f * CharacterNameScale);
            }
            if (_message != null) root.SetTexture(6, _message.Image);
            // The line starts a second into the appearance and is not cut by a tap, the skip or the switch.
            if (VoiceAsset is { } voice)
                ActionChainManager.Create().Wait(1.0f).Add(() => CommonAudioPlayer.PlayVoiceAsync(voice, 1f)).Execute();
        }
    }

    /// <summary>A card's appearance: besides its pictures, its rarity's sounds at fixed frames of its motion.</summary>
    public sealed class AppearScene(string motionName, WaitType waitType, RareType rarity, IReadOnlyDictionary<string, IAudioAsset?> sounds)
        : Scene(motionName, waitType)
    {
        public RareType RareType { get; } = rarity;

        /// <summary>The frames and sounds of each rarity's appearance.</summary>
        public static IReadOnlyList<(int Frame, string Sound)> FrameSounds(RareType rarity) => rarity switch
        {
            RareType.N => [(0, "gacha_turn_over"), (14, "gacha_card_hr"), (18, "ok"), (34, "gacha_touch")],
            RareType.R => [(0, "gacha_turn_over"), (14, "gacha_card_hr"), (18, "ok"), (34, "gacha_touch"), (39, "gacha_touch")],
            RareType.HR => [(0, "gacha_turn_over"), (14, "gacha_card_hr"), (18, "ok"), (34, "gacha_touch"), (39, "gacha_touch"), (44, "gacha_touch")],
            RareType.SR => Rare("gacha_card_sr", 4),
            RareType.UR => Rare("gacha_card_ur", 5),
            RareType.MR => Rare("gacha_card_mr", 6),
            _ => [],
        };

        static List<(int, string)> Rare(string card, int touches) =>
            [(0, "gacha_turn_over"), (55, "gacha_petal"), (100, "petal"), (144, card), (151, "ok"), .. Enumerable.Range(0, touches).Select(i => (167 + 5 * i, "gacha_touch"))];

        public override void OnWillPlay(SpriteAnimController controller)
        {
            base.OnWillPlay(controller);
            foreach (var hook in controller.Behaviours.OfType<FrameEvent>().ToList())
                hook.Destroy();
            foreach (var (frame, sound) in FrameSounds(RareType))
                if (sounds.GetValueOrDefault(sound) is { } asset)
                    FrameEvent.Create(controller, MotionName, frame, () => CommonAudioPlayer.PlaySEAsync(asset, 1f, false));
        }
    }
}
