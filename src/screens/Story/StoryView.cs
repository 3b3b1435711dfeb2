using System.Collections;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Story;

/// <summary>
/// The stage of the story players and the context their scripts drive: background with its place name, still,
/// talk pictures, talk window, emotion marks, screen shake, the tap that finishes a line, auto play and the
/// talk log. Choices, touches, models and status changes have nothing to show here and complete at once.
/// </summary>
public sealed class StoryView : Node, IContext
{
    public enum AutoPlay
    {
        none = 0,
        speed1 = 1,
        speed2 = 2,
        speed3 = 3,
    }

    public sealed class TalkLog(string? spearker, string message)
    {
        public string? spearker { get; } = spearker;
        public string message { get; } = message;
    }

    readonly Node _shakeTarget;
    readonly Box _defaultBackground;
    readonly Picture _background;
    readonly Picture _stillImage;
    readonly Node _backgroundNameWindow;
    readonly Label _backgroundName;
    readonly ClickCatcher _screenClickTarget;
    readonly Node _autoStatusButton;
    readonly Label _autoStatusLabel;
    readonly Node _waitingClickEffectRoot;
    readonly Button _prevButton;
    readonly List<string> _usedBackgroundNames = [];
    readonly List<TalkLog> _talkLogs = [];
    AutoPlay _autoplay;
    Action? _clickScreenAction;
    Node? _waitingClickEffect;
    Routine? _backgroundNameAnimation;
    bool _reservationBackgroundNameAnimation;
    bool _playingAuto;
    double? _willProcessAutoTime;
    Vector2? _plateHome;
    /// <summary>The player's overlay while the first background loads; the first background given back, come or failed, ends it.</summary>
    public LoadingView.LoadingHold? FirstBackgroundLoading { get; set; }
    bool _failureShown;

    public StoryView() : base("StoryView")
    {
        Fill();
        _shakeTarget = new Node("Stage") { BlocksInput = false };
        _shakeTarget.Fill(-24, -24, -24, -24);
        _defaultBackground = new Decoration("DefaultBackground") { Gradient = Gradient.Vertical(Palette.Indigo, Palette.Night) };
        _background = new DecorationPicture(null, "Background") { Active = false };
        _stillImage = new DecorationPicture(null, "Still") { Active = false };
        _stillImage.At(0.5f, 0.5f);
        CharacterView = new CharacterView();
        // The default ground stays under the background, reaching past the screen as the stage does: a shake shows it at
        // the edges rather than the screen behind the story, which the renderer can then leave out while the stage moves.
        _shakeTarget.Add(_defaultBackground.Fill(), _background.Fill(24, 24, 24, 24), CharacterView, _stillImage);
        SpriteAnimLayer = new SpriteAnimLayer("EmotionLayer");
        // The catcher stays shown and only stops taking taps between lines: it covers the whole screen, so showing and
        // hiding it at every line would repaint all of it.
        _screenClickTarget = new ClickCatcher("ScreenClickTarget") { BlocksInput = false, OnClick = () => _clickScreenAction?.Invoke() };
        TalkWindow = new TalkWindow { Active = false };
        _waitingClickEffectRoot = new Node("WaitingClickRoot") { BlocksInput = false };
        // Clear of the balloon's rounded corner, so that the mark's bob repaints only itself: an area reaching into the
        // corner would take the corner whole, and from it the balloon's outline and all the window.
        _waitingClickEffectRoot.Place(1000 - 92, 118, 28, 28);
        TalkWindow.Add(_waitingClickEffectRoot);

        _backgroundNameWindow = new Node("BackgroundNameWindow") { Active = false, BlocksInput = false };
        _backgroundNameWindow.Place(0, 24, 360, 44);
        var plate = new Decoration("Plate") { Gradient = Gradient.Horizontal(Palette.Night.WithAlpha(0.82f), Palette.Night.WithAlpha(0)) };
        var pin = Ui.Icon("place", 20, Palette.Gold);
        pin.Place(24, 12, 20, 20);
        _backgroundName = Ui.Text(TextStyle.Plate, "", TextTone.Paper, name: "BackgroundName").Middle().OneLine();
        _backgroundName.Place(54, 0, 300, 44);
        _backgroundName.RichText = false;
        _backgroundNameWindow.Add(plate.Fill(), pin, _backgroundName);

        _prevButton = StoryLook.RoundButton("PrevButton", "rewind");
        _prevButton.Place(22, 524, 44, 44);
        _prevButton.Active = false;
        _prevButton.OnClick.Add(() => OnClickedPrevButton?.Invoke());

        _autoStatusButton = new SoundingButton("AutoStatus") { Active = false };
        // Left of the menu button, centred on it: at its right edge the button covered half the word.
        _autoStatusButton.Place(1136 - 24 - 44 - 12 - 132, 28, 132, 36);
        var autoFace = new Box("Face") { Radius = Box.Pill, Color = StoryLook.Glass, BorderWidth = 1.5f, BorderColor = Palette.Sea };
        _autoStatusLabel = Ui.Text(TextStyle.Label, "", TextTone.Paper, TextAlign.Center, name: "AutoLabel").Middle();
        _autoStatusButton.Add(autoFace.Fill(), _autoStatusLabel.Fill());
        ((Button)_autoStatusButton).OnClick.Add(() =>
        {
            StopAuto();
        });

        Add(_shakeTarget, SpriteAnimLayer, _screenClickTarget.Fill(), _backgroundNameWindow, TalkWindow, _prevButton, _autoStatusButton);
    }

    public CharacterView CharacterView { get; }
    public TalkWindow TalkWindow { get; }
    public SpriteAnimLayer SpriteAnimLayer { get; }

    /// <summary>The previous-line button's action (the player's rewind).</summary>
    public Action? OnClickedPrevButton { get; set; }

    public int Count { get; set; }
    public IReadOnlyList<TalkLog> TalkLogs => _talkLogs;
    public AutoPlay CurrentAutoPlay => _autoplay;
    public bool WaitingForTap => _clickScreenAction != null;
    public bool PrevButtonShown => _prevButton.Active;
    public Texture? Background => _background.Sprite?.Texture;
    public Texture? Still => _stillImage.Active ? _stillImage.Sprite?.Texture : null;
    public string? ShowingPlaceName => _backgroundNameWindow.Active ? _backgroundName.Text : null;
    public Node PlaceNamePlate => _backgroundNameWindow;
    public Node WaitingClickEffect => _waitingClickEffectRoot;

    /// <summary>What the menu's hide button hides.</summary>
    public IEnumerable<Node> HideTargets => [TalkWindow, _prevButton, _backgroundNameWindow];

    public void Show(AutoPlay autoplay)
    {
        Active = true;
        ChangePlaySpeed(autoplay);
    }

    public void ChangePlaySpeed(AutoPlay mode)
    {
        _autoplay = mode;
        _willProcessAutoTime = null;
        _playingAuto = mode != AutoPlay.none;
        _autoStatusButton.Active = _playingAuto;
        _autoStatusLabel.Text = mode switch { AutoPlay.speed1 => "▶ オート", AutoPlay.speed2 => "▶▶ オート", AutoPlay.speed3 => "▶▶▶ オート", _ => "" };
        TalkWindow.SetSpeakWaitTimeRate(mode switch { AutoPlay.speed2 => 2, AutoPlay.speed3 => 3, _ => 1 });
    }

    public void OnClickedAutoButton() => ChangePlaySpeed(_autoplay switch
    {
        AutoPlay.none => AutoPlay.speed1,
        AutoPlay.speed1 => AutoPlay.speed2,
        AutoPlay.speed2 => AutoPlay.speed3,
        _ => AutoPlay.none,
    });

    public void StopAuto() => ChangePlaySpeed(AutoPlay.none);

    public void HidePrevButton() => _prevButton.Active = false;

    public void SkipTalk() => TalkWindow.Finish();

    // ---- the context ---------------------------------------------------------------------------------------

    public void UpdateCharacter(string? id, string? texture, string? expressionTexture, float? position, bool active, Vector2? expressionPosition) =>
        CharacterView.UpdateCharacter(id, texture, expressionTexture, position, active, expressionPosition ?? Vector2.Zero);

    public void UpdatePuppet(string? id, PuppetAsset? asset, string? motion, string? expression, float? position, float positionY, Action complete) => complete();

    public void DeletePuppet(string? id) { }

    public void Select(IDictionary<string, object?>? selection, Action callback) => callback();

    public void Touch(IDictionary<string, object?>? touchableParts, Action callback) => callback();

    public void PlayModifyStatusEffect(IDictionary<string, object?>? statusDiffMap, Action callback) => callback();

    public void LipSync(string? puppetId) { }

    public void PlayShotEffect(string? effectName, IDictionary<string, object?> statement) { }

    public void PlayOneShotEffect(string? effectName, IDictionary<string, object?> statement)
    {
        if (effectName == "quake") Quake();
    }

    public void Talk(string? speaker, string? text, Talk.BalloonType balloon, Talk.SlideAnimationType slide, Action callback)
    {
        if (Count > 0) _prevButton.Active = true;
        Count++;
        var name = UserService.SharedInstance.User?.StoryName ?? User.DefaultStoryName;
        var line = (text ?? "").Replace("story_user_name", name, StringComparison.Ordinal);
        if (_talkLogs.Count < Count) _talkLogs.Add(new TalkLog(speaker, line));
        TalkWindow.Set(speaker, line, balloon, slide, null);
        _screenClickTarget.BlocksInput = true;
        if (_reservationBackgroundNameAnimation && !_stillImage.Active)
        {
            _reservationBackgroundNameAnimation = false;
            StartBackgroundNameAnimation();
        }
        _clickScreenAction = () => ClickScreen(callback);
    }

    void ClickScreen(Action callback)
    {
        _willProcessAutoTime = null;
        if (!TalkWindow.Finished)
        {
            TalkWindow.Finish();
            return;
        }
        _clickScreenAction = null;
        _screenClickTarget.BlocksInput = false;
        HidePlate();
        DestroyWaitingEffect();
        callback();
    }

    // A line that waits for a tap, its mark up and no auto play to time, has nothing to do until input.
    protected override bool UpdatesAtRest =>
        _clickScreenAction == null || (!_playingAuto && (_waitingClickEffect != null || !TalkWindow.Finished));

    protected override void Update()
    {
        if (_clickScreenAction == null) return;
        if (TalkWindow.Finished && _waitingClickEffect == null)
        {
            _waitingClickEffect = WaitingSparkle.Create();
            _waitingClickEffectRoot.Add(_waitingClickEffect.Fill());
        }
        if (!_playingAuto) return;
        var now = World.Time.Time;
        if (_willProcessAutoTime is { } at)
        {
            if (now >= at) _clickScreenAction?.Invoke();
        }
        else if (TalkWindow.Finished) _willProcessAutoTime = now + 1.0;
    }

    void DestroyWaitingEffect()
    {
        _waitingClickEffect?.Destroy();
        _waitingClickEffect = null;
    }

    void HidePlate()
    {
        if (!_backgroundNameWindow.Active) return;
        StopRoutine(_backgroundNameAnimation);
        _backgroundNameAnimation = null;
        ResetPlate();
    }

    void ResetPlate()
    {
        _backgroundNameWindow.Active = false;
        if (_plateHome is { } home) _backgroundNameWindow.AnchoredPosition = home;
    }

    public void SetStillImage(Texture? texture)
    {
        var shown = texture != null;
        _stillImage.Active = shown;
        _background.Active = !shown && _background.Sprite != null;
        CharacterView.Active = !shown;
        _stillImage.Sprite = texture == null ? null : new Sprite(texture);
        if (texture != null) _stillImage.Size = new Vector2(texture.Width, texture.Height);
    }

    public void SetBackground(Texture? texture, string? displayName)
    {
        // The player's overlay for the first background goes once, whether that background came or failed.
        FirstBackgroundLoading?.Dispose();
        FirstBackgroundLoading = null;
        // A failure that is already being told (the first background is asked for twice) is told once.
        if (texture == null && !_failureShown)
        {
            _failureShown = true;
            ModalDialog.ShowOK("確認", "ファイルダウンロード中にエラーが発生しました", () => _failureShown = false, ModalDialog.SizeType.S);
        }
        _background.Sprite = texture == null ? null : new Sprite(texture);
        _background.Active = texture != null && !_stillImage.Active;
        HidePlate();
        if (!string.IsNullOrEmpty(displayName) && !_usedBackgroundNames.Contains(displayName))
        {
            _backgroundName.Text = displayName;
            _usedBackgroundNames.Add(displayName);
            _reservationBackgroundNameAnimation = true;
        }
    }

    public void Quake()
    {
        Tween.StopAll(_shakeTarget, complete: true);
        // By whole device pixels: the background and the figures keep their place within the pixel and are copied, not
        // filtered or scaled afresh for every place they pass.
        var pixelsPerUnit = World.Service(() => new Renderer(World.Loop)).PixelsPerUnit;
        Tween.Shake(_shakeTarget, 16, 1.0f, step: 1 / MathF.Max(0.25f, pixelsPerUnit));
    }

    public void PlayEmotionEffect(string? id, string? emotionName, Vector2 position)
    {
        var point = CharacterView.GetCharacterScreenPosition(id, position);
        var handler = StoryEmotionAnimations.Scene.Play(SpriteAnimLayer, emotionName, point);
        CharacterView.SetCurrentEmotion(id, handler);
    }

    public void StartBackgroundNameAnimation()
    {
        StopRoutine(_backgroundNameAnimation);
        _backgroundNameAnimation = StartRoutine(BackgroundNameAnimation());
    }

    IEnumerator BackgroundNameAnimation()
    {
        // The home is taken once, so a restart while the plate is out of place does not make it drift.
        _plateHome ??= _backgroundNameWindow.AnchoredPosition;
        var home = _plateHome.Value;
        _backgroundNameWindow.Active = true;
        _backgroundNameWindow.AnchoredPosition = home - new Vector2(500, 0);
        while (Shell.Controllers.AppApplication.IsLoadedController<StoryOpeningAnimationController>()) yield return null;
        var eased = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeOutQuart };
        eased.Ease(home.X - 500, home.X, 0.6f);
        while (!eased.Completed)
        {
            _backgroundNameWindow.AnchoredPosition = new Vector2(eased.Value, home.Y);
            yield return null;
        }
        _backgroundNameWindow.AnchoredPosition = home;
        yield return Wait.Seconds(2.5);
        eased.Ease(home.X, home.X - 500, 0.6f);
        while (!eased.Completed)
        {
            _backgroundNameWindow.AnchoredPosition = new Vector2(eased.Value, home.Y);
            yield return null;
        }
        _backgroundNameAnimation = null;
        ResetPlate();
    }

    /// <summary>Going back: no line waits, the pictures of the characters go, the last log entry goes.</summary>
    public void Clear()
    {
        _clickScreenAction = null;
        _screenClickTarget.BlocksInput = false;
        HidePlate();
        DestroyWaitingEffect();
        CharacterView.ClearCharacter();
        if (_talkLogs.Count > 0) _talkLogs.RemoveAt(_talkLogs.Count - 1);
    }
}

/// <summary>The gold sparkle that says a line is waiting for a tap: the pack's animation, or one drawn here without it.</summary>
static class WaitingSparkle
{
    /// <summary>
    /// The mark's own frames a second: its slow bob of a few pixels looks the same at half the loop's rate, and between
    /// its frames a waiting line draws nothing at all.
    /// </summary>
    public const int FrameRate = 15;

    public static Node Create() => PackedAnimationView.Bundle(StoryEffectFolders.WaitingClick, Drawn, FrameRate);

    static Node Drawn()
    {
        var root = new Node("WaitingClickEffect") { BlocksInput = false };
        // The star bobs up from the top of its place, its glow clear of the balloon's inner line below.
        var star = Ui.Star(18);
        star.At(0.5f, 1, 0, Rest).Sized(18, 18);
        var line = new Box("Line") { Color = Palette.Gold.WithAlpha(0.8f) };
        line.At(0.5f, 0, 0, -4).Sized(24, 2);
        root.Add(star, line);
        root.Attach(new Shell.Animation.AnimationStarter()).Play(null, null);
        root.Attach(new Bob(star));
        return root.Fill();
    }

    /// <summary>The star's offset from the top of its place at the foot of its bob.</summary>
    const float Rest = -2;

    /// <summary>
    /// The star's bob, at the mark's own frame rate like the pack's animation: between its frames the loop may rest, so
    /// a waiting line drawn in code is as quiet as one with the pack's mark.
    /// </summary>
    sealed class Bob(Node star) : Behaviour, IAnimated
    {
        // The game clock at the pose on show; NaN until the first.
        double _posedAt = double.NaN;

        protected override void OnEnable()
        {
            _posedAt = double.NaN;
            FrameLoop.Current.Animators.Add(this);
        }

        protected override void OnDisable() => FrameLoop.CurrentOrNull?.Animators.Remove(this);

        double IAnimated.RestsFor
        {
            get
            {
                if (double.IsNaN(_posedAt)) return 0;
                var scale = World.Current.Time.TimeScale;
                // The pose follows the game clock: while it stands, so does the star.
                if (scale <= 0) return double.PositiveInfinity;
                return Math.Max(0, 1.0 / FrameRate - (World.Current.Time.Time - _posedAt)) / scale;
            }
        }

        void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
        {
            var t = World.Current.Time.Time;
            if (!double.IsNaN(_posedAt) && t - _posedAt < 1.0 / FrameRate - 1e-4) return;
            _posedAt = t;
            var phase = (float)t * 4;
            star.AnchoredPosition = new Vector2(0, Rest + 2 + 2 * MathF.Sin(phase));
            star.GroupAlpha = 0.75f + 0.25f * MathF.Sin(phase);
        }
    }
}
