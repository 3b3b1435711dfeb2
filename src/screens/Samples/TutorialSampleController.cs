using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Presentation;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Assets;
using Vantor.Controllers;

namespace Sorvell.Screens.Samples;

/// <summary>
/// A short tutorial over a few controls, as a screen writes one: the guide greets, points at the story button and lets
/// only it be pressed, lights up the gacha button, asks for a long press on the gift stepper, and says goodbye. The
/// overlay rehearses whatever the player's status. Afterwards the buttons below start it again, open the rule pages
/// and play the player's level-up.
/// </summary>
public sealed class TutorialSampleController : SampleScreen
{
    /// <summary>Presents the long press asks for.</summary>
    public const int GiftsWanted = 5;

    readonly Canvas _canvas;
    readonly TutorialRoot _tutorial;
    readonly Picture _background = new DecorationPicture(null, "Background");
    readonly GlassChip _story = Ui.Chip("ストーリー", 220, 56, "story");
    readonly GlassChip _gacha = Ui.Chip("ガチャ", 220, 56, "gacha");
    readonly GlassChip _card = Ui.Chip("カード", 220, 56, "card");
    readonly GlassChip _quest = Ui.Chip("クエスト", 220, 56, "quest");
    readonly RoundIconButton _gift = Ui.IconButton("gift", 0);
    readonly LongPressContinuation _giftStepper;
    readonly Label _giftCount = Ui.Label(TextStyle.Plate, "プレゼント 0こ", TextTone.OnDark);
    readonly KitButton _again = Ui.SecondaryButton("もう一度", Sizes.ButtonSmall);
    readonly KitButton _rules = Ui.SecondaryButton("遊び方", Sizes.ButtonSmall);
    readonly KitButton _levelUp = Ui.SecondaryButton("レベルアップ", Sizes.ButtonSmall);
    readonly RuleView _ruleView = new();
    readonly SpriteAnimLayer _effects = new("Effects");
    readonly Node _menu;
    readonly Node _chart;
    readonly List<Node> _chartHides = [];
    readonly List<(Button Button, TutorialFingerType Type)> _chartButtons = [];
    TutorialHookButton? _giftHook;
    int _gifts;
    int _step;

    public TutorialSampleController() : base("TutorialSampleController", "チュートリアル")
    {
        _canvas = FindNode<Canvas>()!;
        _tutorial = new TutorialRoot(_canvas) { Rehearsal = true };
        _background.Attach(new AsyncSpriteLoader());
        _giftStepper = _gift.Attach(new LongPressContinuation());
        _giftStepper.OnLongPress.Add(OnGiftStep);
        _story.OnClick.Add(() => Step = Step == 2 ? 3 : Step);
        _gacha.OnClick.Add(() => Step = Step == 3 ? 4 : Step);
        var menu = Ui.Column(Space.M, _story, _gacha, _card, _quest);
        _menu = menu;
        menu.FitHeight = true;
        _chart = new Node("FingerChart").Fill(0, Space.HeaderHeight, 0, 0);
        _chart.Active = false;
        string[] names = ["上向き", "下向き", "右向き", "左向き", "右上向き", "左上向き", "右下向き", "左下向き"];
        var types = Enum.GetValues<TutorialFingerType>();
        for (var i = 0; i < types.Length; i++)
        {
            var chip = Ui.Chip(names[i], 160, 48);
            chip.At(0, 1, 180 + (i % 4) * 260, -190 - (i / 4) * 220);
            chip.Pivot = new Vector2(0.5f);
            _chart.Add(chip);
            _chartButtons.Add((chip, types[i]));
        }
        var gift = new Node("Gift").Add(new Decoration("Glass") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge }.Fill(),
            _gift.At(0, 0.5f, 8, 0), _giftCount.At(0, 0.5f, 68, 0));
        _again.OnClick.Add(StartChain);
        _rules.OnClick.Add(ShowRules);
        _levelUp.OnClick.Add(PlayLevelUp);
        var actions = Ui.Row(Space.M, _again, _rules, _levelUp);
        _chartHides.AddRange([menu, gift, actions]);
        Page.Add(
            _background.Fill(0, Space.HeaderHeight, 0, 0),
            menu.At(1, 0.5f, -Space.Margin - 110, -24),
            gift.At(0, 0, Space.Margin + 120, Space.Margin + 34).Sized(240, 64),
            actions.At(0, 1, Space.Margin + 200, -Space.HeaderHeight - 36),
            _chart);
        // The rule pages and the level-up stand over the whole page, its title band too, and under the guidance.
        Add(new Canvas("SampleFront") { SortingOrder = _canvas.SortingOrder + 10 }.Add(_effects, _ruleView), _tutorial);
    }

    public static new string SceneName => "TutorialSample";

    public TutorialRoot Overlay => _tutorial;

    public RuleView Rules => _ruleView;

    public GlassChip StoryButton => _story;

    public GlassChip GachaButton => _gacha;

    public RoundIconButton GiftButton => _gift;

    public bool IsBackgroundLoaded => _background.Sprite != null;

    /// <summary>The step of the tutorial under way: 1 greeting, 2 the story button, 3 the gacha, 4 the gifts, 5 goodbye, 0 none.</summary>
    public int Step
    {
        get => _step;
        private set
        {
            if (_step == value) return;
            _step = value;
            OnStep();
        }
    }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Get<AsyncSpriteLoader>()!.RequestedAsset = AssetManager.SharedInstance.GetAsset(AssetDictionary.GetFunctionBackgroundImage("story_index"));
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear() => StartChain();

    /// <summary>Starts the tutorial from its greeting, clearing what a run before left.</summary>
    public void StartChain()
    {
        _tutorial.DestroyAll();
        _giftHook?.Destroy();
        _giftHook = null;
        _gifts = 0;
        _giftCount.Text = "プレゼント 0こ";
        _gift.WithCount(0);
        _step = 0;
        Step = 1;
    }

    // Each step shows its message; the message's tap, or the control the step hooks, leads on to the next one.
    void OnStep()
    {
        switch (Step)
        {
            case 1:
                Message(TutorialRoot.Lines("ようこそ、" + TutorialRoot.Key("宵凪学院") + "へ！", "わたしが学院の歩き方を案内するね☆"),
                    TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.JOY, () => Step = 2);
                break;
            case 2:
                Message(TutorialRoot.Lines("まずは" + TutorialRoot.Key("ストーリー") + "のボタンを", "押してみて！"),
                    TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.SERIOUS, () =>
                    {
                        _tutorial.DisplayTutorialFinger(_story, TutorialFingerType.RIGHT, new Vector3(-84, 0, 0), 0.25f);
                        _tutorial.CreateTutorialButton(_story);
                    });
                break;
            case 3:
                _tutorial.DestroyAll();
                Message(TutorialRoot.Lines("よくできました！", "こっちは" + TutorialRoot.Key("ガチャ") + "。新しい仲間に出会えるよ"),
                    TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.SURPRISE, () =>
                    {
                        _tutorial.DisplayTutorialStencil(_gacha);
                        _tutorial.DisplayTutorialArrow(_gacha, TutorialArrowType.RIGHT, new Vector3(-70, 0, 0));
                        _tutorial.CreateTutorialButton(_gacha);
                    });
                break;
            case 4:
                _tutorial.DestroyAll();
                Message(TutorialRoot.Lines(TutorialRoot.Key("プレゼント") + "は" + TutorialRoot.Key("長押し") + "で", "まとめて選べるよ。" + GiftsWanted + "こ選んでみて"),
                    TutorialMessagePositionType.UP, TutorialMessageCharacterExpressionType.SHY, () =>
                    {
                        _tutorial.DisplayTutorialFingerLongPush(_gift, TutorialFingerType.DOWN, new Vector3(0, 40, 0), 0.2f);
                        _giftHook = _tutorial.CreateTutorialButtonLongPress(_giftStepper);
                    });
                break;
            case 5:
                _tutorial.DestroyAll();
                _giftHook?.Destroy();
                _giftHook = null;
                Message(TutorialRoot.Lines("これで" + TutorialRoot.Key("準備") + "はばっちり！", "いっしょに楽しい毎日にしようね☆"),
                    TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.VERY_JOY, () => Step = 0);
                break;
        }
    }

    void Message(string text, TutorialMessagePositionType position, TutorialMessageCharacterExpressionType face, Action next) =>
        _tutorial.DisplayTutorialMessage(null, text, position, face, next);

    void OnGiftStep()
    {
        if (Step != 4) return;
        _gifts++;
        _giftCount.Text = "プレゼント " + _gifts + "こ";
        _gift.WithCount(_gifts);
        if (_gifts >= GiftsWanted) Step = 5;
    }

    /// <summary>A message with a given face over the screen, for the gallery (JOY twice in a row shows its other face).</summary>
    public TutorialMessageWindow? ShowMessage(string text, TutorialMessageCharacterExpressionType face, TutorialMessagePositionType position = TutorialMessagePositionType.DOWN) =>
        _tutorial.DisplayTutorialMessage(null, text, position, face, null);

    /// <summary>Clears the overlay: every message, pointer, spotlight and hook.</summary>
    public void ClearOverlay()
    {
        _step = 0;
        _giftHook = null;
        _tutorial.DestroyAll();
        _tutorial.TutorialCanvas.DestroyChildren();
    }

    /// <summary>In place of the menu, eight buttons, each with a finger pointing at it from one of the eight directions.</summary>
    public void ShowFingerChart()
    {
        ClearOverlay();
        foreach (var node in _chartHides) node.Active = false;
        _chart.Active = true;
        foreach (var (button, type) in _chartButtons)
        {
            // The tip stands just off the button's edge on the side the finger comes from.
            var toward = Vector2.Transform(new Vector2(0, -1), Matrix3x2.CreateRotation(TutorialFinger.Angle(type) * MathF.PI / 180));
            var diagonal = MathF.Abs(toward.X) > 0.1f && MathF.Abs(toward.Y) > 0.1f;
            var from = -toward * ((diagonal ? 62 : MathF.Abs(toward.X) * 90 + MathF.Abs(toward.Y) * 32) + TutorialFinger.Reach);
            _tutorial.DisplayTutorialFinger(button, type, new Vector3(from, 0), 0.2f);
        }
    }

    public void ShowRules() => _ruleView.Show(Tutorial.Type.Main, 4, () => _ruleView.Active = false);

    public void PlayLevelUp() => UserLevelUpAnimations.Player.Play(_effects, new Vector3(0, 0, 0));
}
