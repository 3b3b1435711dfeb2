using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Tasks;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// Plays a draw: the opening of the hour, then each card's appearance with its rarity's effects, sounds and, for a
/// voiced card, its student's line, each held until a tap. Everything the animation needs is loaded before the
/// screen shows; the last tap or the skip button leads to the screen the parameter names (the result). The back
/// key does nothing here.
/// </summary>
public sealed class GachaAnimationController : AppSceneController
{
    public const string AnimationFolder = "gacha_animation";
    public const string TemplateName = "scene";

    readonly SpriteAnimLayer _spriteAnimLayer = new("SpriteAnimLayer");
    readonly GlassChip _skipButton = Ui.Chip("スキップ", 132, 44, "skip");
    readonly List<AsyncTask?> _loads = [];
    SpriteAnimTemplate? _template;
    AnimationPlayer? _animationPlayer;
    Type? _nextSceneController;
    ControllerParameter? _nextSceneControllerParameter;
    bool _leaving;

    public GachaAnimationController() : base("GachaAnimation")
    {
        var tap = new Button("ScreenTap");
        tap.Add(new Box("Hit") { Color = Palette.Night.WithAlpha(0) }.Fill());
        tap.Fill();
        tap.OnClick.Add(OnClicked);
        _skipButton.OnClick.Add(OnClickedSkipButton);
        var root = new Node("Root").Fill();
        root.Add(Ui.Night(), _spriteAnimLayer, tap,
            _skipButton.Place(1136 - Space.Margin - 132, Space.Margin, 132, 44));
        Add(new Canvas("GachaAnimation").Add(root));
    }

    public static new string SceneName => "GachaAnimation";

    public override BgmType BGM => BgmType.GachaTheme;

    /// <summary>The queue (for tests and the bench); none before the screen was entered with cards.</summary>
    public AnimationPlayer? Player => _animationPlayer;

    public SpriteAnimController? Played { get; private set; }

    public IReadOnlyList<GachaAnimations.Scene> Scenes { get; private set; } = [];

    public static ControllerParameter GenerateParameter(int[] cardIds, int[] characterIds, bool[] specialCards, RareType[] rareTypes,
        string?[] voiceAssetCodes, string? timeRange, Type nextSceneController, ControllerParameter nextSceneControllerParameter) => new()
        {
            ["card_ids"] = cardIds,
            ["character_ids"] = characterIds,
            ["special_cards"] = specialCards,
            ["rare_types"] = rareTypes,
            ["voice_asset_codes"] = voiceAssetCodes,
            ["time_range"] = timeRange,
            ["next_scene_controller"] = nextSceneController,
            ["next_scene_controller_parameter"] = nextSceneControllerParameter,
        };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        var cardIds = parameter.GetValueOrDefault("card_ids") as int[] ?? [];
        var characterIds = parameter.GetValueOrDefault("character_ids") as int[] ?? [];
        var specials = parameter.GetValueOrDefault("special_cards") as bool[] ?? [];
        var rareTypes = parameter.GetValueOrDefault("rare_types") as RareType[] ?? [];
        var voices = parameter.GetValueOrDefault("voice_asset_codes") as string?[] ?? [];
        var timeRange = parameter.GetValueOrDefault("time_range") as string ?? "";
        _nextSceneController = parameter.GetValueOrDefault("next_scene_controller") as Type;
        _nextSceneControllerParameter = parameter.GetValueOrDefault("next_scene_controller_parameter") as ControllerParameter;
        if (cardIds.Length == 0)
        {
            completion(ControllerTransitionStatus.Completed);
            return;
        }
        (_animationPlayer, Scenes) = GachaAnimations.GenerateQueue(timeRange, cardIds, characterIds, rareTypes, voices, specials, _loads);
        _loads.Add(SpriteAnimUtil.LoadTemplate(AnimationFolder, TemplateName, t => _template = t));
        StartRoutine(WaitLoads(completion));
    }

    IEnumerator WaitLoads(Action<IControllerTransitionStatus> completion)
    {
        yield return SpriteAnimUtil.WaitTasks(_loads);
        // Behind the loading cover the packed pictures are made plain, so that no card's appearance does it in its first frame.
        yield return Wait.For(Task.WhenAll(Scenes.OfType<GachaAnimations.Scene>().SelectMany(s => s.UnpackAhead()).ToList()));
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        if (_template == null || _animationPlayer == null)
        {
            SwitchNext();
            return;
        }
        Played = _spriteAnimLayer.Create(_template, TemplateName);
        StartRoutine(_animationPlayer.Play(Played, SwitchNext));
    }

    // The draw has been made: there is no way back from its animation.
    public override void OnClickedBackButton() { }

    /// <summary>A tap anywhere: ends a skippable scene, or the hold of a card.</summary>
    public void OnClicked() => _animationPlayer?.Click();

    public void OnClickedSkipButton()
    {
        StopAllRoutines();
        SwitchNext();
    }

    void SwitchNext()
    {
        if (_leaving) return;
        _leaving = true;
        if (_nextSceneController == null)
        {
            AppApplication.SwitchController(ScreenCatalog.Home, null, null, null, LoadingView.LoadingViewType.Default);
            return;
        }
        AppApplication.SwitchController(_nextSceneController, _nextSceneControllerParameter, null, null, LoadingView.LoadingViewType.Default);
    }
}
