using System.Collections;
using System.Numerics;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>
/// A love level reached: the level-up burst, then (0.2 s in) the window of what the level gave and (0.4 s in) its
/// sound. Closing it ends what is still to come, so no sound plays after it is gone, and calls back once. One view
/// serves one level-up. An animation that does not load leaves the window alone, and the room goes on.
/// </summary>
public sealed class LoveLevelRewardView : Node
{
    public const string AnimationName = "characterroomlovelevelup";

    /// <summary>How far below the middle the window stands without the burst: its title and heart take the room above it.</summary>
    public const float WindowOffset = -88;

    // Shown only when the level gave nothing to list: a tap anywhere closes the view.
    readonly Button _modal = new("Modal");
    readonly Node _stage = new("Stage");
    readonly List<Routine> _asyncTasks = [];
    LoveLevelRewardWindow? _window;
    Node? _animation;
    Action? _onFinishedCallback;

    public LoveLevelRewardView() : base("LoveLevelRewardView")
    {
        Fill();
        _modal.Add(new Box("Hit") { Color = Palette.Night.WithAlpha(0) }.Fill());
        Add(Ui.Scrim(0.5f), _modal.Fill(), _stage.Fill());
        _modal.Active = false;
    }

    public LoveLevelRewardWindow? Window => _window;

    /// <summary>The burst, once it has come in (null while it loads, before 0.2 s, or when it did not load).</summary>
    public Node? Animation => _animation is { IsAlive: true, Active: true } a ? a : null;

    public bool IsClosed { get; private set; }

    /// <summary>The burst has played to its end and holds its last frame.</summary>
    public bool BurstAtRest => Animation is SpriteAnimNode animation && !animation.Player.IsPlaying;

    /// <summary>Where a part of the burst ("title", "heart") stands on the layout screen now (y up), at its scale; null before it came in.</summary>
    public Rect? PartOnScreen(string name)
    {
        if (Animation is not SpriteAnimNode animation || animation.FindPart(name) is not { } part || animation.PartPosition(name) is not { } at)
            return null;
        var centre = InputSystem.LocalToScreen(animation, at);
        var size = new Vector2(part.Def.Size.Width * part.Scale.X, part.Def.Size.Height * part.Scale.Y);
        return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>The window's rectangle on the layout screen (y up).</summary>
    public Rect? WindowOnScreen
    {
        get
        {
            if (_window is not { IsAlive: true } window) return null;
            var r = window.Rect;
            var (a, b) = (InputSystem.LocalToScreen(window, r.Min), InputSystem.LocalToScreen(window, r.Max));
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public void Show(List<ViewContent?> contents, Action? onFinishedCallback)
    {
        _onFinishedCallback = onFinishedCallback;
        Active = true;
        StartRoutine(Open(contents));
    }

    IEnumerator Open(List<ViewContent?> contents)
    {
        SpriteAnimTemplate? template = null;
        var animationLoaded = false;
        StartRoutine(Then(PackedAnimationView.LoadBundle(AnimationName, t => template = t), () => animationLoaded = true));
        var asset = AudioAssets.GetSoundEffect("level_up");
        if (asset != null)
        {
            var loaded = false;
            asset.LoadClip(_ => loaded = true);
            while (!loaded && !IsClosed) yield return null;
        }
        while (!animationLoaded && !IsClosed) yield return null;
        if (IsClosed) yield break;
        if (template != null)
        {
            var animation = new SpriteAnimNode(template, "LevelUpAnimation") { BlocksInput = false };
            _stage.AddChild(animation).At(0.5f, 0.5f).Sized(Canvas.LayoutWidth, Canvas.LayoutHeight);
            animation.SetAsFirstSibling();
            animation.Play(0, loops: 1);
            animation.Active = false;
            _animation = animation;
        }
        // The window stands where the burst keeps its place for it (its "popup" part), below its title and heart.
        _window = new LoveLevelRewardWindow();
        var at = _animation is SpriteAnimNode burst && burst.PartPosition("popup") is { } popup ? popup : new Vector2(0, WindowOffset);
        _stage.AddChild(_window).At(0.5f, 0.5f, at.X, at.Y);
        _modal.Active = contents.Count == 0;
        _modal.OnClick.Set(OnCanceled);
        _window.Show(contents, OnCanceled);
        _asyncTasks.Add(StartRoutine(After(0.2f, () =>
        {
            if (_animation is { IsAlive: true } a) a.Active = true;
        })));
        _asyncTasks.Add(StartRoutine(After(0.4f, () => CommonAudioPlayer.PlaySE("level_up"))));
    }

    static IEnumerator Then(IEnumerator body, Action after)
    {
        yield return body;
        after();
    }

    static IEnumerator After(float seconds, Action step)
    {
        yield return Wait.Seconds(seconds);
        step();
    }

    /// <summary>Closes the view: what was still to come stops, the view goes, and the callback runs once.</summary>
    public void OnCanceled()
    {
        if (IsClosed) return;
        IsClosed = true;
        foreach (var task in _asyncTasks) StopRoutine(task);
        _asyncTasks.Clear();
        var callback = _onFinishedCallback;
        _onFinishedCallback = null;
        Destroy();
        callback?.Invoke();
    }
}

/// <summary>The window of a love level's rewards: one row for each, in order, and its close button.</summary>
public sealed class LoveLevelRewardWindow : Node
{
    readonly KitButton _closeButton = Ui.PrimaryButton("とじる").Sounding(ButtonSounds.Back);
    readonly ColumnLayout _rows;

    public LoveLevelRewardWindow() : base("LoveLevelRewardWindow")
    {
        this.Sized(560, 400);
        var list = Ui.List(500, 220, out _rows);
        Add(
            Ui.GoldPanel().Fill(),
            Ui.Text(TextStyle.Title, "好感度レベルアップ！", TextTone.Accent, TextAlign.Center).Place(0, 22, 560, 34),
            Ui.Text(TextStyle.Label, "レベルアップ報酬を受け取りました", TextTone.Secondary, TextAlign.Center).Place(0, 60, 560, 22),
            list.Place(30, 94, 500, 220),
            _closeButton.At(0.5f, 0, 0, 24));
    }

    public Button CloseButton => _closeButton;

    public IReadOnlyList<LoveLevelRewardItem> Rows => [.. _rows.Children.OfType<LoveLevelRewardItem>()];

    public void Show(List<ViewContent?> contents, Action onClickedCloseButton)
    {
        Active = true;
        foreach (var row in _rows.Children.ToList()) row.Destroy();
        foreach (var content in contents)
            if (content != null) _rows.AddChild(new LoveLevelRewardItem()).Show(content);
        _closeButton.OnClick.Set(onClickedCloseButton);
    }
}

/// <summary>One reward: its picture, its name with the amount joined on, and what it is.</summary>
public sealed class LoveLevelRewardItem : Node
{
    readonly AsyncTextureLoader _itemImage = new(TextureFit.Contain, "ItemImage");
    readonly Label _title = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Title").OneLine(ellipsis: true);
    readonly Label _info = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Info").OneLine(ellipsis: true);

    public LoveLevelRewardItem() : base("LoveLevelRewardItem")
    {
        this.Sized(480, 70);
        Add(Ui.ItemFrame().Fill(), _itemImage.Place(10, 7, 56, 56), _title.Place(80, 10, 390, 28), _info.Place(80, 40, 390, 20));
    }

    public string Title => _title.Text;

    public string Info => _info.Text;

    public void Show(ViewContent content)
    {
        _itemImage.Load(content.ImageAsset);
        _title.Text = (content.DisplayName ?? "") + (content.AmountWithSuffix ?? "");
        _info.Text = content.Description ?? "";
    }
}
