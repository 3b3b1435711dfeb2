/*
 * Turns a battle's outcome into timed scenes and plays them on stacked animation layers.
 * Parameter.Create flattens the mission and the result into lists indexed by deck position;
 * Builder.Build then makes the scene queue for one layer index, and scene constructors append the
 * picture loads they need to a list shared with the caller. MissionAnimationPlayer.Play takes the
 * scenes in order: OnWillPlay registers frame events and pictures, the motion runs, then OnStopped
 * and OnFinished tidy up. Labels and puppets are shared between scenes, so each scene must set
 * them when it plays and not when it is built.
 */
using System.Collections;
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Vantor.Tasks;

namespace Sorvell.Screens.Quest;

public sealed partial class MissionAnimationSubController
{
    /// <summary>What a battle plays, read once from the mission and the server's result.</summary>
    public sealed class Parameter
    {
        public QuestMissionType MissionType { get; init; }
        public bool Succeeded { get; init; }
        public string AdvantageYear { get; init; } = "";
        /// <summary>
        /// Zero-based deck positions, matching the card lists below, of the cards that get the year
        /// bonus.
        /// </summary>
        public List<int> AdvantageYearLinkCardsIndex { get; init; } = [];
        public List<string> AdvantageAbilities { get; init; } = [];
        /// <summary>
        /// One inner list of deck positions per advantage ability id; the outer index is matched
        /// with AdvantageAbilities when the bonus scenes are built.
        /// </summary>
        public List<List<int>> AdvantageAbilitiesLinkCardsIndex { get; init; } = [];
        public List<PuppetAsset> DeckPuppetAssets { get; init; } = [];
        public PuppetAsset TargetPuppetAsset { get; init; } = Character.CreateMiniPuppetAsset("1", "mini", null);
        public List<string?> CardSquareImages { get; init; } = [];
        public List<string?> CardTransparentImages { get; init; } = [];
        /// <summary>
        /// One flag per attacking card. Its length, not that of the card lists, decides how many
        /// attack scenes are built; when it is empty the battle goes from scene3 straight to the
        /// result.
        /// </summary>
        public List<bool> SkillExecuteds { get; init; } = [];
        public List<string> Skills { get; init; } = [];
        public List<string> SkillDescriptions { get; init; } = [];
        public List<string> SkillMessages { get; init; } = [];
        public List<int> CardPowers { get; init; } = [];
        public string? BackgroundImage { get; init; }
        public string? Bgm { get; init; }
        public List<KeyFrame> KeyFrames { get; init; } = [];
        public string CharacterName { get; init; } = "";
        public int MissionMaxHP { get; init; }
        public int MissionPreviousHP { get; init; }
        public Action? OnAppearedCallback { get; init; }
        public Action? Completion { get; init; }

        /// <summary>
        /// Accepts a null battle or result and falls back to empty lists, zeros and the default
        /// puppet. With no result there are no cards either, so the lambdas that use result! never
        /// run on null.
        /// </summary>
        public static Parameter Create(IBattleMission? battle, MissionResult? result, Action? onAppeared, Action? completion)
        {
            var cards = result?.ViewCards ?? [];
            var abilities = new List<List<int>>();
            foreach (var abilityId in result?.AdvantageAbilityIds ?? [])
            {
                // Collects the deck positions of the cards whose id maps to this ability: if the
                // first and fourth cards have it, the list is [0, 3].
                var positions = new List<int>();
                for (var i = 0; i < cards.Count; i++)
                    if (cards[i]?.Card is { } card && result!.CardIdAbilityIdsMap.TryGetValue(card.Id, out var ids) && ids.Contains(abilityId))
                        positions.Add(i);
                // Added even when no card matched, so that entry k keeps belonging to the k-th
                // ability id.
                abilities.Add(positions);
            }
            // Picks the character's dress from the result, or "mini" when the card is missing or
            // its dress is absent or empty. It is called only for entries of the result's own card
            // list, which is why result is not null here.
            string Dress(Card? card) => card != null && result!.CharacterDressMap.TryGetValue(card.CharacterId, out var d) && !string.IsNullOrEmpty(d) ? d : "mini";
            return new Parameter
            {
                MissionType = battle?.Mission?.Type ?? 0,
                Succeeded = result?.Succeeded ?? false,
                AdvantageYear = result?.AdvantageYear ?? "",
                AdvantageYearLinkCardsIndex = [.. cards.Select((c, i) => (c, i)).Where(p => p.c?.Card?.YearTypeId == result!.AdvantageYearId && result.AdvantageYearId != 0).Select(p => p.i)],
                AdvantageAbilities = result?.AdvantageAbilities ?? [],
                AdvantageAbilitiesLinkCardsIndex = abilities,
                DeckPuppetAssets = [.. cards.Select(c => Character.CreateMiniPuppetAsset(c?.Card?.CharacterId.ToString(CultureInfo.InvariantCulture) ?? "1", Dress(c?.Card), null))],
                TargetPuppetAsset = battle?.Mission?.TargetCharacterPuppetAsset ?? Character.CreateMiniPuppetAsset("1", "mini", null),
                CardSquareImages = [.. cards.Select(c => c?.SquareFrameImageAsset)],
                CardTransparentImages = [.. cards.Select(c => c?.Card is { } card ? Card.GetTransparentImageAsset(card.Id, c.Evolved) : null)],
                SkillExecuteds = result?.SkillsExecuted ?? [],
                Skills = [.. cards.Select(c => c?.QuestSkillName ?? "")],
                SkillDescriptions = result?.SkillDescriptions ?? [],
                SkillMessages = [.. cards.Select(c => c?.Card?.SkillComment ?? "")],
                CardPowers = result?.CardPowers ?? [],
                BackgroundImage = battle?.BackgroundImage,
                Bgm = battle?.BgmAsset,
                KeyFrames = result?.KeyFrames ?? [],
                CharacterName = battle?.CharacterName ?? battle?.Mission?.Name ?? "",
                MissionMaxHP = battle?.MaxHP ?? 0,
                MissionPreviousHP = result?.BeforeHp ?? 0,
                OnAppearedCallback = onAppeared,
                Completion = completion,
            };
        }
    }
}

/// <summary>
/// The battle's scene queues, one per layer: the same scenes on each, each doing only its layer's share. A tap ends
/// the current scene on every layer; the skip flag ends scene after scene up to the result loop, which waits for a tap.
/// </summary>
public static class MissionAnimations
{
    /// <summary>
    /// The layer index decides a scene's share: this one takes sounds, labels, puppets and the
    /// background, the next one the card pictures and bonus cards, and the top one the skill
    /// picture.
    /// </summary>
    public const int ControllerLayerLower = 0;
    public const int ControllerLayerUpperBottom = 1;
    public const int ControllerLayerUpperTop = 2;

    /// <summary>The motion names the battle plays, in the sprite data's order; every layer has them all, of equal length.</summary>
    public static IReadOnlyList<string> MotionNames { get; } = BuildMotionNames();

    static List<string> BuildMotionNames()
    {
        // Six fixed names, five plain attacks, five skill attacks and twelve results (three kinds
        // by four endings) make 28. Names built by the methods below must match these strings
        // exactly, because the player looks a motion up by name.
        var names = new List<string> { "scene1-start_last", "scene1-start_random", "scene1-start_everyone", "scene2-bonus_class", "scene2-bonus_attr", "scene3" };
        for (var i = 1; i <= 5; i++)
            names.Add("scene4-attack_card0" + i);
        for (var i = 1; i <= 5; i++)
            names.Add("scene4-attack+skill_card0" + i);
        foreach (var kind in new[] { "last", "random", "event" })
            foreach (var end in new[] { "_success", "_success_loop", "_failed", "_failed_loop" })
                names.Add("scene5-result_" + kind + end);
        return names;
    }

    /// <summary>
    /// Types other than Last and Event, including the 0 that Create uses for a missing mission,
    /// open with the random motion.
    /// </summary>
    public static string StartMotionName(QuestMissionType type) => type switch
    {
        QuestMissionType.Last => "scene1-start_last",
        QuestMissionType.Event => "scene1-start_everyone",
        _ => "scene1-start_random",
    };

    /// <summary>
    /// Puts the kind between header and footer; the three difficulties share one kind, so Hard with
    /// "scene5-result_" and "_failed_loop" gives "scene5-result_random_failed_loop".
    /// </summary>
    public static string CreateResultMotionName(string header, string footer, QuestMissionType type) => type switch
    {
        QuestMissionType.Last => header + "last" + footer,
        QuestMissionType.Easy or QuestMissionType.Normal or QuestMissionType.Hard => header + "random" + footer,
        QuestMissionType.Event => header + "event" + footer,
        _ => header + footer,
    };

    /// <summary>
    /// The index counts from zero and the motion names from one: index 2 with a skill gives
    /// "scene4-attack+skill_card03". Names exist for indexes 0 to 4.
    /// </summary>
    public static string AttackMotionName(int index, bool skill) => (skill ? "scene4-attack+skill_card0" : "scene4-attack_card0") + (index + 1).ToString(CultureInfo.InvariantCulture);

    public static class Builder
    {
        /// <summary>
        /// Call it once per layer with the same parameter, so that the queues hold the same motions
        /// in the same order and the layers stay in step. The tasks added to loads should be done
        /// before playing starts: a scene reads its pictures once, in OnWillPlay, and a later
        /// arrival is not put on screen.
        /// </summary>
        public static MissionAnimationPlayer Build(List<AsyncTask?> loads, int layerIndex, IReadOnlyList<SpriteAnimController> cardControllers,
            MissionAnimationSubController.Parameter p, PuppetController? targetPuppet, PuppetController[] deckPuppets,
            Label yearLabel, Label attributeLabel, Label damageLabel, Label skillLabel, Label skillMessageLabel, Action<int> onAttackedCallback)
        {
            var player = new MissionAnimationPlayer();
            player.Enqueue(new StartMission(layerIndex, p.MissionType, targetPuppet, p.CardSquareImages, p.BackgroundImage, p.Bgm, loads));
            player.Enqueue(new Bonus(layerIndex, "scene2-bonus_class", cardControllers, p.AdvantageYear, yearLabel, p.AdvantageYearLinkCardsIndex, activateLabel: false));
            // One scene per ability, all using the same motion and label. An ability without a
            // list of positions still gets its scene, with no card marked.
            for (var k = 0; k < p.AdvantageAbilities.Count; k++)
                player.Enqueue(new Bonus(layerIndex, "scene2-bonus_attr", cardControllers, p.AdvantageAbilities[k], attributeLabel,
                    k < p.AdvantageAbilitiesLinkCardsIndex.Count ? p.AdvantageAbilitiesLinkCardsIndex[k] : [], activateLabel: true));
            player.Enqueue(new Plain(layerIndex, "scene3", WaitType.Time));
            // The other lists may be shorter than the flags; At then supplies a default. With five
            // flags and three powers, the fourth card attacks with power 0 and without failing.
            for (var i = 0; i < p.SkillExecuteds.Count; i++)
                player.Enqueue(new Attack(layerIndex, i, p.SkillExecuteds[i], At(p.CardPowers, i), At(p.Skills, i) ?? "", At(p.SkillDescriptions, i) ?? "",
                    At(p.SkillMessages, i) ?? "", At(p.CardTransparentImages, i), i < deckPuppets.Length ? deckPuppets[i] : null,
                    damageLabel, skillLabel, skillMessageLabel, onAttackedCallback, loads));
            // The first puppet of the deck stands for the team in the result scene.
            var leader = deckPuppets.Length > 0 ? deckPuppets[0] : null;
            var end = p.Succeeded ? "_success" : "_failed";
            player.Enqueue(new Result(layerIndex, CreateResultMotionName("scene5-result_", end, p.MissionType), p.Succeeded ? "mission_success" : "mission_failure", leader));
            // Has to stay the last scene queued: Play clears the skip flag when it takes the last
            // one, and that is what makes a skipped battle halt here until a tap.
            player.Enqueue(new Plain(layerIndex, CreateResultMotionName("scene5-result_", end + "_loop", p.MissionType), WaitType.Tap));
            return player;
        }

        /// <summary>
        /// Gives the type's default past the end of the list, which is null for strings and 0 for
        /// powers.
        /// </summary>
        static T? At<T>(List<T> list, int i) => i < list.Count ? list[i] : default;
    }

    /// <summary>A battle scene on one layer.</summary>
    public abstract class Scene(int layerIndex) : SpriteAnimScene
    {
        public int LayerIndex { get; } = layerIndex;

        protected bool Lower => LayerIndex == ControllerLayerLower;

        /// <summary>
        /// Ties the action to a frame of this scene's own motion. A scene ended early does not
        /// reach its later frames, so whatever must happen in every case is repeated in OnFinished.
        /// </summary>
        protected void At(SpriteAnimController controller, int frame, Action act) => FrameEvent.Create(controller, MotionName, frame, act);
    }

    sealed class Plain(int layer, string motion, WaitType wait) : Scene(layer)
    {
        public override WaitType WaitType => wait;
        public override string MotionName => motion;
    }

    sealed class StartMission : Scene
    {
        readonly PuppetController? _puppet;
        readonly string? _bgm;
        readonly QuestMissionType _type;
        Texture? _background;
        string? _backgroundCode;
        readonly Texture?[] _cards;
        /// <summary>
        /// Kept beside the textures, index for index, because Put takes both the asset code and the
        /// loaded texture.
        /// </summary>
        readonly List<string?> _cardCodes;

        public StartMission(int layer, QuestMissionType type, PuppetController? puppet, List<string?> cardImages, string? background, string? bgm, List<AsyncTask?> loads) : base(layer)
        {
            _type = type;
            _puppet = puppet;
            _bgm = bgm;
            _cardCodes = cardImages;
            _cards = new Texture?[cardImages.Count];
            // Only the layer that draws a picture loads it; otherwise each layer's queue would
            // request the same assets again.
            if (Lower && !string.IsNullOrEmpty(background))
            {
                _backgroundCode = background;
                loads.Add(Vantor.Assets.AssetManager.SharedInstance.GetAsset(background).GetMainAssetAsync<Texture>(t => _background = t));
            }
            if (layer == ControllerLayerUpperBottom)
                for (var i = 0; i < cardImages.Count; i++)
                {
                    // A for loop has one variable shared by its lambdas. Without this copy, a load
                    // finishing after the loop would see i equal to cardImages.Count and write
                    // outside the array.
                    var slot = i;
                    // A card without an image starts no load and its texture stays null.
                    if (!string.IsNullOrEmpty(cardImages[i]))
                        loads.Add(Vantor.Assets.AssetManager.SharedInstance.GetAsset(cardImages[i]).GetMainAssetAsync<Texture>(t => _cards[slot] = t));
                }
        }

        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => StartMotionName(_type);

        public override void OnWillPlay(SpriteAnimController controller)
        {
            if (Lower)
            {
                // Hidden first so that the puppet comes into view at frame 10, just before its
                // landing sound at 12.
                Show(_puppet, false);
                At(controller, 10, () => Show(_puppet, true));
                At(controller, 12, () => CommonAudioPlayer.PlaySE("mission_chara_landing"));
                At(controller, 152, () => CommonAudioPlayer.PlaySE("mission_start"));
                if (!string.IsNullOrEmpty(_bgm))
                    CommonAudioPlayer.PlayBGMAsync(AudioAssets.SharedInstance.Of(_bgm), 1f);
                // The background goes to slot 8 and the card pictures, on their own layer, to the
                // slots from 9 on, so five cards fill 9 to 13.
                QuestTextures.Put(controller, 8, _backgroundCode, _background);
            }
            else if (LayerIndex == ControllerLayerUpperBottom)
                for (var i = 0; i < _cards.Length; i++)
                    QuestTextures.Put(controller, 9 + i, _cardCodes[i], _cards[i]);
        }

        /// <summary>
        /// If the scene is ended before frame 10 the event that shows the puppet has not run, so it
        /// is shown here as well.
        /// </summary>
        public override void OnFinished(SpriteAnimController controller)
        {
            if (Lower)
                Show(_puppet, true);
        }
    }

    /// <summary>
    /// Ignores a missing puppet and one that is no longer alive, since frame events and OnFinished
    /// can run after it is gone.
    /// </summary>
    static void Show(PuppetController? puppet, bool shown)
    {
        if (puppet is { IsAlive: true })
            puppet.Active = shown;
    }

    /// <summary>
    /// Switches Enabled only. A label's Active is a separate switch, which the bonus scenes handle
    /// themselves.
    /// </summary>
    static void Show(Label label, bool shown) => label.Enabled = shown;

    sealed class Bonus(int layer, string motion, IReadOnlyList<SpriteAnimController> cards, string text, Label label, List<int> bonusCards, bool activateLabel) : Scene(layer)
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => motion;

        public override void OnWillPlay(SpriteAnimController controller)
        {
            if (Lower)
            {
                // Hidden before the text changes, so the new text first appears at frame 5 with
                // the cut-in.
                Show(label, false);
                label.Text = text;
                // Without the flag the label keeps the Active state it came with, and only Enabled
                // is switched during the scene.
                if (activateLabel)
                    label.Active = true;
                At(controller, 3, () => CommonAudioPlayer.PlaySE("mission_bonus_cutin"));
                At(controller, 5, () => Show(label, true));
                At(controller, 27, () => Show(label, false));
            }
            else if (LayerIndex == ControllerLayerUpperBottom)
                for (var i = 0; i < cards.Count; i++)
                {
                    // Both copies are needed: the lambda below runs at frame 5, long after the
                    // loop has moved i on.
                    var card = cards[i];
                    var index = i;
                    // Moves the card onto the layer's part of the same number (i = 0 uses
                    // "card_01") by adding the gap between the part's place and the card's own,
                    // both in the parent's space. With the part at x 120, the card at 100 and an
                    // anchored x of 30, the anchored x becomes 50. Adding the gap keeps the
                    // anchor's offset intact; a missing part or parent leaves the card where it
                    // is.
                    if (controller.Root.PartWorldPosition("card_0" + (i + 1).ToString(CultureInfo.InvariantCulture)) is { } world && card.Parent is { } parent)
                        card.AnchoredPosition += parent.WorldToLocal(world) - card.LocalPosition;
                    At(controller, 5, () =>
                    {
                        if (!card.IsAlive)
                            return;
                        card.Active = true;
                        // Cards that earn the bonus play their motion 1, the others motion 0,
                        // once. With bonusCards [0, 3] the first and fourth cards stand out.
                        card.Root.Play(bonusCards.Contains(index) ? 1 : 0, 1);
                    });
                }
        }

        /// <summary>
        /// Runs after a skip too, so no label or card stays over the next scene. As Active goes off
        /// here, the next ability's scene, which reuses the label, has to turn it on again.
        /// </summary>
        public override void OnFinished(SpriteAnimController controller)
        {
            if (Lower)
            {
                Show(label, false);
                label.Active = false;
            }
            else if (LayerIndex == ControllerLayerUpperBottom)
                foreach (var card in cards)
                    card.Active = false;
        }
    }

    sealed class Attack : Scene
    {
        readonly int _index;
        readonly bool _hasSkill;
        readonly int _cardPower;
        readonly string _skill;
        readonly string _skillMessage;
        readonly PuppetController? _puppet;
        readonly Label _damageLabel, _skillLabel, _skillMessageLabel;
        readonly string? _skillCode;
        Texture? _skillTexture;
        /// <summary>
        /// Set to null once called; see Attacked.
        /// </summary>
        Action<int>? _onAttackedCallback;

        public Attack(int layer, int index, bool hasSkill, int cardPower, string skillName, string skillDescription, string skillMessage, string? transparent,
            PuppetController? puppet, Label damageLabel, Label skillLabel, Label skillMessageLabel, Action<int> onAttacked, List<AsyncTask?> loads) : base(layer)
        {
            _index = index;
            _hasSkill = hasSkill;
            _cardPower = cardPower;
            // The description follows the skill's name on a second line, in smaller type through
            // the label's size markup.
            _skill = skillName + "\n<size=16>" + skillDescription + "</size>";
            _skillMessage = skillMessage;
            _puppet = puppet;
            _damageLabel = damageLabel;
            _skillLabel = skillLabel;
            _skillMessageLabel = skillMessageLabel;
            _onAttackedCallback = onAttacked;
            _skillCode = transparent;
            // Only the top layer shows the skill picture, and only a card that used its skill
            // needs it.
            if (layer == ControllerLayerUpperTop && hasSkill && !string.IsNullOrEmpty(transparent))
                loads.Add(Vantor.Assets.AssetManager.SharedInstance.GetAsset(transparent).GetMainAssetAsync<Texture>(t => _skillTexture = t));
        }

        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => AttackMotionName(_index, _hasSkill);

        public override void OnWillPlay(SpriteAnimController controller)
        {
            if (LayerIndex == ControllerLayerUpperTop && _skillTexture != null)
            {
                QuestTextures.Put(controller, 14, _skillCode, _skillTexture);
                // Scales the part by the picture's visible width over 816 and its height over 597:
                // a picture 597 high with 408 visible columns gives 0.5 by 1.
                if (controller.FindParts("fullsize") is { } full)
                    full.CodeScale = new SkiaSharp.SKPoint(QuestTextures.VisibleWidth(_skillCode, _skillTexture) / 816f, _skillTexture.Height / 597f);
            }
            if (!Lower)
                return;
            // The puppet and the three labels start from a known state, because the labels are
            // shared by all attacks and may have been used by the card before.
            Show(_puppet, true);
            Show(_skillMessageLabel, false);
            Show(_skillLabel, false);
            Show(_damageLabel, false);
            // Frames for the attack sound, the puppet's exit, and the damage number going on and
            // off. The skill motion runs the same course 19 frames later, to leave room for the
            // cut-in, so a change to one set usually calls for the same change in the other.
            var (attack, hide, damage, damageOff) = _hasSkill ? (110, 114, 137, 153) : (91, 95, 118, 134);
            At(controller, 3, () => CommonAudioPlayer.PlaySE("mission_chara_landing"));
            if (_hasSkill)
            {
                At(controller, 14, () => CommonAudioPlayer.PlaySE("mission_skill_cutin"));
                At(controller, 17, () =>
                {
                    // Written when shown, not in the constructor: every attack shares this label,
                    // and the last one built would otherwise overwrite the text of the rest.
                    _skillMessageLabel.Text = _skillMessage;
                    Show(_skillMessageLabel, true);
                });
                At(controller, 18, () =>
                {
                    _skillLabel.Text = _skill;
                    Show(_skillLabel, true);
                });
                At(controller, 50, () =>
                {
                    Show(_skillMessageLabel, false);
                    Show(_skillLabel, false);
                });
            }
            At(controller, attack, () => CommonAudioPlayer.PlaySE("mission_chara_attack"));
            At(controller, hide, () => Show(_puppet, false));
            At(controller, damage, () =>
            {
                // Groups thousands the same way in every locale: 12345 shows as "12,345" and 0 as
                // "0".
                _damageLabel.Text = _cardPower.ToString("#,0", CultureInfo.InvariantCulture);
                Show(_damageLabel, true);
                Attacked();
            });
            At(controller, damageOff, () => Show(_damageLabel, false));
        }

        /// <summary>
        /// Reports the card's power at most once. The damage frame and OnFinished both call it, and
        /// the field is cleared before the call, so a scene played in full does not count its hit
        /// twice and a skipped one still counts it.
        /// </summary>
        void Attacked()
        {
            var callback = _onAttackedCallback;
            _onAttackedCallback = null;
            callback?.Invoke(_cardPower);
        }

        /// <summary>
        /// Leaves the stage empty for the next card and reports the hit if the scene ended before
        /// its damage frame. Only the lowest layer gets this far, so several layers do not report
        /// the same hit.
        /// </summary>
        public override void OnFinished(SpriteAnimController controller)
        {
            if (!Lower)
                return;
            Show(_puppet, false);
            Show(_skillMessageLabel, false);
            Show(_skillLabel, false);
            Show(_damageLabel, false);
            Attacked();
        }
    }

    sealed class Result(int layer, string motion, string sound, PuppetController? leader) : Scene(layer)
    {
        public override WaitType WaitType => WaitType.Time;
        public override string MotionName => motion;

        public override void OnWillPlay(SpriteAnimController controller)
        {
            if (!Lower)
                return;
            At(controller, 1, () => CommonAudioPlayer.PlaySE(sound));
            // The leader's own attack scene hid this puppet when it finished, so it has to be
            // shown again.
            Show(leader, true);
        }
    }
}

/// <summary>A layer's scene queue with the battle's skip: the flag ends every scene but the last as soon as it starts.</summary>
public sealed class MissionAnimationPlayer
{
    readonly Queue<SpriteAnimScene> _scenes = new();
    /// <summary>
    /// Holds for one check: the next pass of Play clears it, even when the scene can't be skipped
    /// and the tap has no effect.
    /// </summary>
    bool _tapped;
    /// <summary>
    /// Unlike a tap this stays set from scene to scene, until Play takes the last one from the
    /// queue.
    /// </summary>
    bool _clickedSkipButton;

    public SpriteAnimScene? Current { get; private set; }

    /// <summary>
    /// Does not count the current scene, which has already left the queue.
    /// </summary>
    public int Remaining => _scenes.Count;

    /// <summary>
    /// A live query over the waiting scenes, not a snapshot; adding or taking a scene during the
    /// enumeration makes it throw.
    /// </summary>
    public IEnumerable<string> QueuedMotions => _scenes.Select(s => s.MotionName);

    public void Enqueue(SpriteAnimScene scene) => _scenes.Enqueue(scene);

    /// <summary>
    /// Only raises a flag. Play acts on it the next time it is resumed, so a tap made between two
    /// scenes ends the one about to start.
    /// </summary>
    public void Click() => _tapped = true;

    public void OnClickedSkipButton() => _clickedSkipButton = true;

    /// <summary>
    /// A coroutine that yields once per step while a scene runs. Completion is called when the
    /// queue is empty or a motion is missing, so a caller waiting on it is released in both cases.
    /// </summary>
    public IEnumerator Play(SpriteAnimController controller, Action? completion)
    {
        var root = controller.Root;
        while (true)
        {
            if (_scenes.Count == 0)
            {
                Current = null;
                completion?.Invoke();
                yield break;
            }
            var scene = Current = _scenes.Dequeue();
            // Must come after the dequeue, so that it applies to the last scene. With three scenes
            // and a skip in the first, the first two end at once and the third plays; a new press
            // during the third ends that one too.
            if (_scenes.Count == 0)
                _clickedSkipButton = false;
            // Comes before the motion starts, so that pictures and early frame events are in place
            // for its first frames.
            scene.OnWillPlay(controller);
            var motion = root.Player.MotionIndex(scene.MotionName);
            // An unknown motion ends the whole run: scenes still queued are not played and this
            // one gets no OnFinished, but completion is still called.
            if (motion < 0)
            {
                Current = null;
                completion?.Invoke();
                yield break;
            }
            var count = root.Player.FrameCount(motion);
            // The end is passed as an offset from the motion's length: EndFrame 40 in a motion of
            // 60 frames gives -20. int.MaxValue means no end was set and is passed on as it is,
            // without the subtraction.
            var endOffset = scene.EndFrame == int.MaxValue ? int.MaxValue : scene.EndFrame - count;
            // One pass for scenes that end by time or hold their last frame; 0 for the others,
            // such as Tap, whose motion keeps repeating until it is ended.
            var loops = scene.WaitType is WaitType.Time or WaitType.TapWithStopping or WaitType.UnskippableTime ? 1 : 0;
            root.Play(motion, loops, null, scene.StartFrame, endOffset);
            var stopped = false;
            while (true)
            {
                // Checked before the playing state, so a scene can end on the very step it starts.
                // For a scene that can't be skipped the tap is used up, while the skip flag waits
                // for the next scene.
                if (_tapped || _clickedSkipButton)
                {
                    _tapped = false;
                    if (scene.Skippable)
                        break;
                }
                if (root.Player.IsPlaying)
                {
                    yield return null;
                    continue;
                }
                if (!stopped)
                {
                    stopped = true;
                    scene.OnStopped(controller);
                }
                // The motion is over but the scene stays on its last frame, coming back to the
                // check above until a tap or a skip.
                if (scene.WaitType == WaitType.TapWithStopping)
                {
                    yield return null;
                    continue;
                }
                break;
            }
            // A scene broken off while still playing has not had OnStopped yet. Each scene that
            // reaches this point thus gets it exactly once, and before OnFinished.
            if (!stopped)
                scene.OnStopped(controller);
            scene.OnFinished(controller);
        }
    }
}
