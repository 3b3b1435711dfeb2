using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.CharacterRooms;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Vantor.Assets;
using Vantor.Controllers;
using Vantor.Tasks;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The login bonus over the home screen: the student with her line, the roulette of the day's eight prizes, the spin
/// (a tap lets it stop at the end of a turn, else it stops by itself after five), the stop on the prize the server chose
/// and the prize held up with her second line. The tap after that closes it; so does the back key, and either way the
/// home screen's next step runs and the music from before comes back. A result that is not eight prizes, two lines and a
/// slot among them is not shown: the overlay closes at once and the home screen goes on.
/// </summary>
public sealed class LoginBonusAnimationController : AppSceneSubController
{
    public const int SlotCount = 8;

    readonly SpriteAnimLayer[] _spriteAnimLayer = [new("RouletteLayer"), new("ResultLayer")];
    readonly Balloon[] _talkText = [new("OpeningBalloon"), new("ResultBalloon")];
    readonly Label[] _itemNames = new Label[SlotCount];
    readonly Node[] _itemNameRoots = new Node[SlotCount];
    readonly Label _receivedItemName = Ui.Text(TextStyle.Subtitle, "", TextTone.OnDark, TextAlign.Center, name: "ReceivedItemName").Middle();
    readonly Node _receivedItemRoot = new("ReceivedItem");
    readonly Label _ribbonText = Ui.Text(TextStyle.Title, "ログインボーナス", TextTone.OnDark, TextAlign.Center, name: "Ribbon").Middle();
    readonly Node _ribbonRoot = new("RibbonText");
    readonly AnimationPlayer _mainAnimationPlayer = new();
    readonly AnimationPlayer _resultAnimationPlayer = new();
    AnimationPlayer? _currentAnimationPlayer;
    SpriteAnimTemplate? _rouletteTemplate;
    SpriteAnimTemplate? _endTemplate;
    SpriteAnimController? _roulette;
    SpriteAnimController? _end;
    LoginBonuses.Result? _result;
    Action? _onComplete;
    IAudioAsset? _currentBGM;
    Action? _endClick;
    bool _closed;
    readonly Texture?[] _itemTextures = new Texture?[SlotCount];
    Texture? _characterTexture;

    public LoginBonusAnimationController() : base("LoginBonusAnimationController")
    {
        var tap = new Button("ScreenTap");
        tap.Fill();
        tap.OnClick.Add(OnClickedScreen);
        var texts = new Node("Texts");
        texts.Fill();
        for (var i = 0; i < SlotCount; i++)
        {
            _itemNames[i] = Ui.Text(TextStyle.Fine, "", TextTone.Ink, TextAlign.Center, name: "ItemName" + i).Middle().Wrapping();
            _itemNameRoots[i] = new Node("ItemNameRoot" + i).Add(
                new Decoration("Plate") { Radius = 10, Color = Palette.Paper.WithAlpha(0.92f), Shadows = Shadows.Cell }.Fill(),
                _itemNames[i].Fill(NamePadding, 1, NamePadding, 1));
            _itemNameRoots[i].At(0.5f, 0.5f).Sized(NameWidth + 2 * NamePadding, 20);
            texts.Add(_itemNameRoots[i]);
        }
        _receivedItemRoot.At(0.5f, 0.5f).Sized(360, 44);
        _receivedItemRoot.Add(
            new Decoration("Plate") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 1.5f, BorderColor = Palette.Gold, Shadows = Shadows.Panel }.Fill(),
            _receivedItemName.Fill(12, 0, 12, 0));
        _ribbonRoot.At(0.5f, 0.5f).Sized(460, 70);
        _ribbonRoot.Add(_ribbonText.Fill(0, 0, 0, 6));
        foreach (var balloon in _talkText) balloon.At(0.5f, 0.5f);
        texts.Add(_talkText[0], _talkText[1], _receivedItemRoot, _ribbonRoot);
        var root = new Node("Root");
        root.Fill();
        // Everything stands inside the one tap area, so a tap on a picture or a word is a tap on the overlay.
        tap.Add(_spriteAnimLayer[0], _spriteAnimLayer[1], texts);
        root.Add(new Decoration("Night") { Gradient = new Gradient(90, Palette.VioletDeep.WithAlpha(0.92f), Palette.Night.WithAlpha(0.96f)) }.Fill(), tap);
        Add(new Canvas("LoginBonusAnimation") { Depth = 25 }.Add(root));
    }

    public static new string SceneName => "LoginBonusAnimation";

    public const string Folder = "login_bonus_animation";

    /// <summary>The scene now playing on the queue the taps go to; null once both have ended.</summary>
    public string? CurrentMotion => _currentAnimationPlayer?.Current?.MotionName;

    public bool WaitsForClosingTap => _endClick != null;

    public string OpeningLine => _talkText[0].Line;
    public string ResultLine => _talkText[1].Line;
    public string ReceivedItemName => _receivedItemName.Text;
    public IEnumerable<string> SlotNames => _itemNames.Select(l => l.Text);

    /// <summary>
    /// Each prize as the wheel shows it now, in layout screen units: its name plate's bounds, its picture's centre, and
    /// whether the name is shown whole.
    /// </summary>
    public IEnumerable<(Rect Plate, Vector2 Picture, bool NameWhole)> Prizes
    {
        get
        {
            if (_roulette is not { IsAlive: true } roulette) yield break;
            Span<Vector2> corners = stackalloc Vector2[4];
            for (var i = 0; i < SlotCount; i++)
            {
                var plate = _itemNameRoots[i];
                var r = plate.Rect;
                var (min, max) = (InputSystem.LocalToScreen(plate, new Vector2(r.X, r.Y)), InputSystem.LocalToScreen(plate, new Vector2(r.XMax, r.YMax)));
                var world = roulette.Root.PartWorldPosition("replace_item-" + (i + 1).ToString(CultureInfo.InvariantCulture)) ?? Vector2.Zero;
                var picture = InputSystem.LocalToScreen(roulette.Root, roulette.Root.WorldToLocal(world));
                var name = _itemNames[i];
                yield return (Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max)), picture, name.CharactersFitting >= name.CharacterCount);
            }
        }
    }

    public static ControllerParameter GenerateParameter(LoginBonuses.Result result, Action? onComplete) =>
        new() { ["result"] = result, ["on_complete"] = onComplete };

    /// <summary>Whether a result can be shown: eight prizes, at least two lines, and a slot among the eight.</summary>
    public static bool IsShowable(LoginBonuses.Result? result) =>
        result is { ViewContents.Count: SlotCount, Messages.Count: >= 2, ReceivedContentIndex: >= 0 and < SlotCount };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _result = parameter.GetValueOrDefault("result") as LoginBonuses.Result;
        _onComplete = parameter.GetValueOrDefault("on_complete") as Action;
        if (!IsShowable(_result))
        {
            World.Log.Warning("login bonus", "a login bonus that is not eight prizes, two lines and a slot among them is skipped");
            completion(ControllerTransitionStatus.Canceled);
            Finish();
            return;
        }
        var result = _result!;
        _currentBGM = CommonAudioPlayer.CurrentBGM;
        if (result.BgmAsset is { Length: > 0 } bgm) CommonAudioPlayer.PlayBGMAsync(AudioAssets.SharedInstance.Of(bgm), 1f);
        for (var i = 0; i < SlotCount; i++) SetItemName(i, result.ViewContents[i]?.DisplayName ?? "");
        _talkText[0].SetLine(result.Messages[0]);
        _talkText[1].SetLine(result.Messages[1]);
        _receivedItemName.Text = result.ViewContents[result.ReceivedContentIndex]?.DisplayName ?? "";
        StartRoutine(Load(result, completion));
    }

    IEnumerator Load(LoginBonuses.Result result, Action<IControllerTransitionStatus> completion)
    {
        var pending = 3 + SlotCount;
        SpriteAnimUtil.LoadTemplate(Folder, "roulette", t => { _rouletteTemplate = t; pending--; });
        SpriteAnimUtil.LoadTemplate(Folder, "end", t => { _endTemplate = t; pending--; });
        LoadTexture(result.CharacterImageAsset, t => { _characterTexture = t; pending--; });
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = i;
            LoadTexture(result.ViewContents[i]?.ImageAsset, t => { _itemTextures[slot] = t; pending--; });
        }
        while (pending > 0) yield return null;
        _mainAnimationPlayer.EnqueueScene(new LoginBonusScenes.Scene1(_characterTexture, _itemTextures, _talkText[0]));
        _mainAnimationPlayer.EnqueueScene(new LoginBonusScenes.Scene2());
        _mainAnimationPlayer.EnqueueScene(new LoginBonusScenes.Scene3(_talkText[0], _itemNameRoots));
        _mainAnimationPlayer.EnqueueScene(new LoginBonusScenes.Scene4());
        _mainAnimationPlayer.EnqueueScene(new LoginBonusScenes.Scene5(result.ReceivedContentIndex));
        _resultAnimationPlayer.EnqueueScene(new LoginBonusScenes.Scene6(_characterTexture, _itemTextures[result.ReceivedContentIndex],
            _talkText[1], _receivedItemRoot));
        completion(ControllerTransitionStatus.Completed);
    }

    // The names stand upright between the hub and their prizes: a plate no wider than the room beside the hub at three
    // and nine o'clock, and a longer name on two even lines, so that no name is cut and none reaches a picture at any
    // resting turn of the wheel.
    const float NameWidth = 100;
    const float NamePadding = 5;

    void SetItemName(int slot, string name)
    {
        var label = _itemNames[slot];
        label.Text = name;
        var single = label.SingleLineSize;
        var width = single.X <= NameWidth ? single.X : MathF.Min(NameWidth, MathF.Ceiling(single.X / 2) + single.Y);
        _itemNameRoots[slot].Sized(width + 2 * NamePadding, MathF.Ceiling(label.HeightFor(width)) + 4);
    }

    static void LoadTexture(string? code, Action<Texture?> done)
    {
        if (string.IsNullOrEmpty(code))
        {
            done(null);
            return;
        }
        Vantor.Assets.AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<Texture>(done);
    }

    protected override void onAppear()
    {
        if (_rouletteTemplate == null || _endTemplate == null)
        {
            // Without its animation the overlay has nothing to play: the player still gets the bonus, and home goes on.
            _endClick = Close;
            Close();
            return;
        }
        _roulette = _spriteAnimLayer[0].Create(_rouletteTemplate, "Roulette");
        _end = _spriteAnimLayer[1].Create(_endTemplate, "End");
        LoginBonusScenes.Dress(_roulette);
        LoginBonusScenes.Dress(_end);
        _end.Active = false;
        const FollowSpriteAnimPart.FollowParameters both = FollowSpriteAnimPart.FollowParameters.Position | FollowSpriteAnimPart.FollowParameters.Scale;
        FollowSpriteAnimPart.Attach(_roulette, "hukidasi", _talkText[0], both);
        for (var i = 0; i < SlotCount; i++)
            FollowSpriteAnimPart.Attach(_roulette, i == 0 ? "dammy_text_item" : "dammy_text_item_" + i, _itemNameRoots[i], FollowSpriteAnimPart.FollowParameters.Position);
        FollowSpriteAnimPart.Attach(_end, "dammy_text", _talkText[1], both);
        FollowSpriteAnimPart.Attach(_end, "dammy_text_item_9", _receivedItemRoot, FollowSpriteAnimPart.FollowParameters.Position);
        FollowSpriteAnimPart.Attach(_end, "ribbon", _ribbonRoot, both);
        _ribbonRoot.Active = false;
        _receivedItemRoot.Active = false;
        _currentAnimationPlayer = _mainAnimationPlayer;
        StartRoutine(_mainAnimationPlayer.Play(_roulette, () =>
        {
            if (_end is not { IsAlive: true } end) return;
            // The result stands alone: the wheel goes, and the ribbon's words come with the ribbon.
            if (_roulette is { IsAlive: true } roulette) roulette.Active = false;
            end.Active = true;
            FrameEvent.Create(end, "end", 30, () => _ribbonRoot.Active = true);
            foreach (var name in _itemNameRoots) name.Active = false;
            _currentAnimationPlayer = _resultAnimationPlayer;
            StartRoutine(_resultAnimationPlayer.Play(end, () =>
            {
                _currentAnimationPlayer = null;
                _endClick = Close;
            }));
        }));
        LoadingView.Show(LoadingView.LoadingViewType.FullScreen);
        ActionChainManager.NextFrame(() => LoadingView.Hide());
    }

    public void OnClickedScreen()
    {
        if (_endClick is { } end)
        {
            end();
            return;
        }
        _currentAnimationPlayer?.Click();
    }

    /// <summary>The back key closes the overlay as the last tap does: the home screen's next step and the music come back.</summary>
    public override void OnClickedBackButton() => Close();

    void Close()
    {
        if (_closed) return;
        _closed = true;
        AppApplication.RemoveController(this);
        Finish();
        if (_currentBGM != null) CommonAudioPlayer.PlayBGMAsync(_currentBGM, 1f);
    }

    void Finish()
    {
        var once = _onComplete;
        _onComplete = null;
        once?.Invoke();
    }

    /// <summary>A balloon whose line the scenes take and give back; its paper shows only while it holds a line.</summary>
    public sealed class Balloon : Node
    {
        readonly Label _text = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "Line").Wrapping();
        readonly Decoration _paper = new("Paper") { Radius = 24, Gradient = Palette.PaperPanel, BorderWidth = 1.5f, BorderColor = Palette.Gold.WithAlpha(0.6f), Shadows = Shadows.Panel };

        public Balloon(string name) : base(name)
        {
            Size = new Vector2(340, 112);
            Add(
                new Decoration("Tail") { Color = Palette.Paper, Size = new Vector2(24, 24), Rotation = 45 }.At(0.3f, 0, 0, 4),
                _paper.Fill(),
                _text.Fill(22, 14, 22, 14));
            Show(false);
        }

        public string Line { get; private set; } = "";

        public string Shown => _text.Text;

        /// <summary>The line the balloon holds for its scene (not shown yet).</summary>
        public void SetLine(string line) => Line = line;

        public void Show(bool visible)
        {
            _text.Text = visible ? Line : "";
            Active = visible && Line.Length > 0;
        }
    }
}
