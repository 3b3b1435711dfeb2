/*
 * Plays the rank-up animation over the current screen and tells the caller when it has gone. On
 * entry it reads the two phases, queues one scene with both crests and holds the transition open
 * in a coroutine until the sprite template has loaded. onAppear then builds the animation, fills
 * its texture slots, ties the ribbon text to the moving ribbon and starts the player. The end of
 * playback and the back button both lead to Remove, and OnDisappear then calls the finish action.
 */
using System.Collections;
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Controllers;
using Vantor.Utilities;

namespace Sorvell.Screens.Events;

/// <summary>
/// The promotion between two ranking phases: the crest of the phase before turns into the crest of the phase after,
/// with "level_up_card" as the motion starts. A tap ends it at once; however the overlay goes, its finish action
/// runs once. Phases below 1 play nothing and the overlay goes at once.
/// </summary>
public sealed class EventRankUpAnimationController : AppSceneSubController
{
    public const string Folder = "rankup_animation";
    public const string Template = "rankup";
    const int MarkSize = 260;

    readonly SpriteAnimLayer _spriteAnimLayer = new("RankUpLayer");
    readonly AnimationPlayer _animationPlayer = new();
    readonly Label _ribbonText = Ui.Text(TextStyle.Title, "ランクアップ！", TextTone.OnDark, TextAlign.Center, name: "RibbonText").Middle();
    readonly Node _ribbonRoot = new("Ribbon");
    /// <summary>
    /// Filled by the callback in Load; while it is null, onAppear has nothing to play and returns.
    /// </summary>
    SpriteAnimTemplate? _template;
    SpriteAnimController? _animation;
    int _beforePhaseId;
    int _afterPhaseId;
    Action? _onFinished;
    /// <summary>
    /// Set by the first Remove. onAppear reads it as well, because the early exit for a phase below
    /// 1 removes the overlay without loading anything.
    /// </summary>
    bool _removed;

    public EventRankUpAnimationController() : base("EventRankUpAnimationController")
    {
        var tap = new Button("ScreenTap");
        tap.Fill();
        tap.OnClick.Add(OnClickedScreen);
        _ribbonRoot.At(0.5f, 0.5f).Sized(520, 96);
        _ribbonRoot.Add(_ribbonText.Fill(0, 0, 0, 6));
        tap.Add(_spriteAnimLayer, _ribbonRoot);
        Add(new Canvas("EventRankUpAnimation") { Depth = 25 }.Add(
            new Decoration("Night") { Gradient = new Gradient(90, Palette.VioletDeep.WithAlpha(0.9f), Palette.Night.WithAlpha(0.95f)) }.Fill(), tap));
    }

    public static new string SceneName => "EventRankUpAnimation";

    public int BeforePhaseId => _beforePhaseId;

    public int AfterPhaseId => _afterPhaseId;

    /// <summary>The motion now playing; null before it starts and once it has ended.</summary>
    public string? CurrentMotion => _animationPlayer.Current?.MotionName;

    /// <summary>
    /// The finish action may be null. It is read back with "as Action", so a value of another type
    /// counts as none.
    /// </summary>
    public static ControllerParameter GenerateParameter(int beforePhaseId, int afterPhaseId, Action? onFinished) => new()
    {
        ["before_phase_id"] = beforePhaseId,
        ["after_phase_id"] = afterPhaseId,
        ["on_finished"] = onFinished,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        if (parameter.Count == 0)
            parameter = GenerateParameter(1, 2, null);
        _beforePhaseId = parameter.GetValue<int>("before_phase_id");
        _afterPhaseId = parameter.GetValue<int>("after_phase_id");
        _onFinished = parameter.GetValueOrDefault("on_finished") as Action;
        // Completion is reported before the removal, so the transition in is closed first. Only
        // the lower bound is tested here: a phase above 5 goes on, and its crest is null.
        if (_beforePhaseId < 1 || _afterPhaseId < 1)
        {
            completion(ControllerTransitionStatus.Completed);
            Remove();
            return;
        }
        // Queuing starts nothing yet; the scene waits until onAppear calls Play.
        _animationPlayer.EnqueueScene(new Scene1(EventMarks.Crest(_beforePhaseId, MarkSize), EventMarks.Crest(_afterPhaseId, MarkSize)));
        StartRoutine(Load(completion));
    }

    IEnumerator Load(Action<IControllerTransitionStatus> completion)
    {
        // The callback clears this flag and the routine checks it once a frame. If the callback
        // runs at once, the loop is never entered. Completing only afterwards means that the
        // template is set before the transition is reported as done.
        var pending = true;
        SpriteAnimUtil.LoadTemplate(Folder, Template, t =>
        {
            _template = t;
            pending = false;
        });
        while (pending) yield return null;
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        if (_removed || _template == null)
            return;
        _animation = _spriteAnimLayer.Create(_template, "RankUp");
        // Slots 1 and 2 are left out here, because the scene sets them just before it plays.
        var root = _animation.Root;
        root.SetTexture(0, EffectPictures.Glow(512));
        root.SetTexture(3, EventMarks.Ring(384));
        root.SetTexture(4, EventMarks.Flash(384));
        root.SetTexture(5, EffectPictures.Ribbon(520, 96));
        root.SetTexture(6, EffectPictures.Sparkle(64));
        // Only the position is followed, so the label moves with the "ribbon" part but keeps its
        // own size.
        FollowSpriteAnimPart.Attach(_animation, "ribbon", _ribbonRoot, FollowSpriteAnimPart.FollowParameters.Position);
        // Remove is the player's end callback, so the overlay goes by itself after the scene.
        StartRoutine(_animationPlayer.Play(_animation, Remove));
    }

    /// <summary>A tap ends the animation at once.</summary>
    public void OnClickedScreen() => _animationPlayer.Click();

    public override void OnClickedBackButton() => Remove();

    /// <summary>
    /// Reached from the early exit, the back button and the end of playback. The flag lets only the
    /// first call through, so a back press followed by the end callback asks for one removal.
    /// </summary>
    void Remove()
    {
        if (_removed) return;
        _removed = true;
        AppApplication.RemoveController(this);
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        // The field is cleared before the call, so a further OnDisappear, even one caused by the
        // action itself, finds null and does nothing.
        var once = _onFinished;
        _onFinished = null;
        once?.Invoke();
    }

    /// <summary>The one scene: slot 2 carries the crest before, slot 1 the crest after; the sound as the motion starts.</summary>
    public sealed class Scene1(SkiaSharp.SKImage? before, SkiaSharp.SKImage? after) : SpriteAnimScene
    {
        public override WaitType WaitType => WaitType.Time;

        public override string MotionName => "anime_1";

        public override void OnWillPlay(SpriteAnimController controller)
        {
            controller.Root.SetTexture(2, before);
            controller.Root.SetTexture(1, after);
            // The event is tied to frame 0 of this motion, so the sound follows the motion and not
            // the moment the scene is prepared.
            FrameEvent.Create(controller, MotionName, 0, () => CommonAudioPlayer.PlaySE("level_up_card"));
        }
    }
}
