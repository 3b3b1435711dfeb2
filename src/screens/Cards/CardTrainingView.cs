/*
 * Drives the training panel of the card detail. Show stores the card's level, points and per-level
 * maps and aims at the next level; plus and minus, clicked or held, move the target through
 * IncreaseLevel and DecreaseLevel, and Refresh redraws figures and buttons from it. The level-up
 * button spends the points, asks for the card's fresh properties, puts the panel away and plays
 * the result before calling back. The limit break goes through the item popup and shares the
 * modified callback. Show has to come before the other actions, since it fills the state they
 * read.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;

namespace Sorvell.Screens.Cards;

/// <summary>
/// Training inside the card detail: the player picks a target level (plus and minus, held to repeat, faster after ten
/// repeats) and spends training points on it; the change plays through the card-change result sequence with its
/// level-up. It also breaks the card's level limit by item through the item-use popup.
/// </summary>
public sealed class CardTrainingView : Node
{
    /// <summary>
    /// From the tenth repeat of one hold, a step can be as large as five levels instead of one;
    /// GetChangeValue applies it.
    /// </summary>
    public const int EVENT_EXCUTION_TIMES_TO_BOOST = 10;

    readonly CardViewSceneController _controller;
    readonly Window _window = new("育成", WindowSize.L);
    readonly Label _cardName = Ui.Text(TextStyle.Subtitle, name: "CardName").OneLine(ellipsis: true);
    readonly Label _currentLv = Ui.Text(TextStyle.Strong, "", TextTone.Secondary, TextAlign.Right, "CurrentLv").OneLine();
    readonly Label _expectedLv = Ui.Text(TextStyle.Title, "", TextTone.Coral, TextAlign.Center, "ExpectedLv").OneLine();
    readonly Label _currentAtText = Value("CurrentAt"), _currentDfText = Value("CurrentDf"), _currentTotalText = Value("CurrentTotal");
    readonly Label _expectedAtText = Value("ExpectedAt", TextTone.Coral), _expectedDfText = Value("ExpectedDf", TextTone.Coral), _expectedTotalText = Value("ExpectedTotal", TextTone.Coral);
    readonly Label _consumedCardExpPoint = Ui.Text(TextStyle.Number, "", TextTone.Coral, TextAlign.Right, "Consumed").OneLine();
    readonly Label _totalCardExpPoint = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Right, "Total").OneLine();
    readonly AsyncTextureLoader _cardImage = new(TextureFit.Contain, "CardImage");
    readonly RoundIconButton _plusButton = new("plus", 44);
    readonly RoundIconButton _minusButton = new("minus", 44);
    readonly KitButton _executeButton = Ui.Button("育成する", ButtonKind.Primary, 180, Sizes.Button);
    readonly KitButton _limitBreakButton = Ui.Button("限界突破", ButtonKind.Secondary, 150, Sizes.Button);
    readonly LongPressContinuation _plusLongPress;
    readonly LongPressContinuation _minusLongPress;
    /// <summary>
    /// The card's level when the panel was shown. The target stays above it, except at the cap,
    /// where the two can be equal.
    /// </summary>
    int _currentBeforeLv;
    int _currentTotalCardExpPoint;
    int _cardId;
    /// <summary>
    /// All four are keyed by target level. A requirement is used as the whole price of reaching
    /// that level and is not summed over the levels between; the other three hold the powers at
    /// that level.
    /// </summary>
    IReadOnlyDictionary<int, int>? _levelRequiredExpMap, _levelAtMap, _levelDfMap, _levelTotalMap;
    Action<GetCardPropertiesResponse>? _onModifiedCallback;
    Action? _onSpentWithoutRefresh;
    /// <summary>
    /// A class around the counter, so that the world hands out one shared object rather than a
    /// copied number.
    /// </summary>
    sealed class HeldRepeats
    {
        public int Count;
    }

    /// <summary>Repeats of the button held now, shared by every panel and held by the world; only a press starts it again.</summary>
    static HeldRepeats Held => World.Current.Service(() => new HeldRepeats());
    /// <summary>
    /// The highest level the points can pay for, or 0 when the search finds none. It limits the
    /// boosted plus step.
    /// </summary>
    int _traningableMaxLevel;
    int _currentExpectedLv;
    /// <summary>
    /// Set by a repeat and cleared by the next click, which is how Step knows that the click merely
    /// ends a hold.
    /// </summary>
    bool _repeatedThisPress;

    public CardTrainingView(CardViewSceneController controller) : base("CardTrainingView")
    {
        _controller = controller;
        this.Fill();
        var close = new RoundIconButton("close", 44) { Sound = ButtonSounds.Back };
        CloseButton = close;
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        _window.Add(close.At(1, 1, -14, -10));
        var body = _window.Body;
        body.Add(new Decoration("IconFrame") { Radius = Sizes.CardRadius, Color = Palette.Cell, Shadows = Shadows.Cell }.Place(0, 0, 108, 108), _cardImage.Place(4, 4, 100, 100));
        body.Add(_cardName.Place(128, 0, 560, 30));
        body.Add(Ui.Text(TextStyle.Caption, "レベル", TextTone.Secondary).Place(128, 44, 60, 18), _currentLv.Place(170, 40, 70, 26),
            Ui.Text(TextStyle.Strong, "→", TextTone.Accent, TextAlign.Center).Place(244, 40, 30, 26),
            _minusButton.Place(282, 32, 44, 44), _expectedLv.Place(330, 34, 110, 40), _plusButton.Place(444, 32, 44, 44));
        // The three arrays go together by index, so a row's name, present value and expected value
        // must keep the same place in each. Rows are 44 apart, with tops at 126, 170 and 214.
        string[] names = ["体力", "知力", "創造力"];
        Label[] current = [_currentAtText, _currentDfText, _currentTotalText];
        Label[] expected = [_expectedAtText, _expectedDfText, _expectedTotalText];
        for (var i = 0; i < 3; i++)
        {
            var top = 126 + i * 44;
            body.Add(Ui.ItemFrame("Row", shadow: false).Place(0, top, 330, 38), Ui.Text(TextStyle.Label, names[i], TextTone.Secondary).Place(16, top + 9, 70, 20),
                current[i].Place(84, top + 6, 100, 26), Ui.Text(TextStyle.Label, "→", TextTone.Accent, TextAlign.Center).Place(188, top + 8, 30, 22), expected[i].Place(214, top + 6, 104, 26));
        }
        body.Add(new Decoration("Points") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Place(354, 126, 334, 126),
            Ui.Text(TextStyle.Label, "必要な育成pt", TextTone.Secondary).Place(372, 142, 130, 22), _consumedCardExpPoint.Place(500, 138, 170, 28),
            Ui.Text(TextStyle.Label, "所持している育成pt", TextTone.Secondary).Place(372, 196, 140, 22), _totalCardExpPoint.Place(500, 192, 170, 28));
        body.Add(_limitBreakButton.Place(150, 300, 150, Sizes.Button), _executeButton.Place(340, 300, 180, Sizes.Button));
        _plusLongPress = _plusButton.Attach(new LongPressContinuation());
        _minusLongPress = _minusButton.Attach(new LongPressContinuation());
        _plusButton.OnClick.Add(OnClickedPlusButton);
        _minusButton.OnClick.Add(OnClickedMinusButton);
        _plusLongPress.OnLongPress.Add(OnLongPressedPlusButton);
        _minusLongPress.OnLongPress.Add(OnLongPressedMinusButton);
        // The level-up sounds "ok" only when it goes ahead; short of points a dialog answers.
        _executeButton.Silent();
        _executeButton.OnClick.Add(OnClickedLevelUpButton);
        _limitBreakButton.OnClick.Add(OnClickedLimitBreakButton);
        Active = false;
    }

    public Button CloseButton { get; }

    public int CurrentExpectedLevel => _currentExpectedLv;
    public int TraningableMaxLevel => _traningableMaxLevel;
    public KitButton ExecuteButton => _executeButton;
    public RoundIconButton PlusButton => _plusButton;
    public RoundIconButton MinusButton => _minusButton;
    public string ConsumedText => _consumedCardExpPoint.Text;

    static Label Value(string name, TextTone tone = TextTone.Ink) => Ui.Text(TextStyle.Number, "", tone, TextAlign.Right, name).OneLine();

    /// <summary>
    /// The highest level the card can be trained to: the largest key of the requirement map, or the present level
    /// when the answer has no map (a card at its cap has nothing to train).
    /// </summary>
    public int CardMaxLevel => _levelRequiredExpMap is { Count: > 0 } map ? map.Keys.Max() : _currentBeforeLv;

    int CurrentExpectedLv
    {
        get => _currentExpectedLv;
        // The cap is applied last, so it wins over the floor. From level 10 with a cap of 20, a
        // value of 9 becomes 11 and 25 becomes 20. For a card already at 20 the floor would be 21,
        // and the result is still 20.
        set => _currentExpectedLv = Math.Min(Math.Max(value, _currentBeforeLv + 1), CardMaxLevel);
    }

    /// <summary>
    /// No map or no entry gives 0, which passes any test of points. UpdateTrainableMax's downward
    /// search and the plus button therefore look for the key as well.
    /// </summary>
    int Required(int level) => _levelRequiredExpMap?.GetValueOrDefault(level) ?? 0;

    public int CurrentConsumedCardExpPoint => Required(_currentExpectedLv);

    /// <summary>
    /// Without a map CardMaxLevel is the present level, so this is true and the level-up is off.
    /// </summary>
    bool AtCap => _currentBeforeLv >= CardMaxLevel;

    /// <summary>
    /// Opens the panel for the card. <paramref name="onSpentWithoutRefresh"/> runs when the points were spent but the
    /// card's fresh properties did not come: the detail then closes rather than show stale points.
    /// </summary>
    public void Show(ViewAlbum viewAlbum, int cardExpPoint, IReadOnlyDictionary<int, int>? levelRequiredExpMap, IReadOnlyDictionary<int, int>? levelAtMap,
        IReadOnlyDictionary<int, int>? levelDfMap, IReadOnlyDictionary<int, int>? levelTotalMap, Action<GetCardPropertiesResponse> onModifiedCallback, Action onSpentWithoutRefresh)
    {
        Active = true;
        _cardName.Text = CardPanel.NameOf(viewAlbum);
        _levelRequiredExpMap = levelRequiredExpMap;
        _levelAtMap = levelAtMap;
        _levelDfMap = levelDfMap;
        _levelTotalMap = levelTotalMap;
        var card = viewAlbum.ViewCard;
        _currentBeforeLv = card?.UserCard?.Level ?? 0;
        // The maps and the present level must be in place by now, because the setter clamps
        // against both.
        CurrentExpectedLv = _currentBeforeLv + 1;
        _currentTotalCardExpPoint = cardExpPoint;
        // Where there is no UserCard the master's id is used, and 0 if that is missing too.
        _cardId = card?.UserCard?.CardId ?? viewAlbum.ViewCardMaster?.Card?.Id ?? 0;
        _currentLv.Text = "Lv " + Dec(_currentBeforeLv);
        _currentAtText.Text = N0(card?.BaseOffensePower ?? 0);
        _currentDfText.Text = N0(card?.BaseDefensePower ?? 0);
        _currentTotalText.Text = N0(card?.BaseTotalPower ?? 0);
        _limitBreakButton.Active = card != null;
        Refresh();
        // Cleared first, because UpdateTrainableMax leaves the field untouched when it finds no
        // level the points can pay for.
        _traningableMaxLevel = 0;
        UpdateTrainableMax();
        _cardImage.Load(viewAlbum.SquareFrameImageAsset);
        _onModifiedCallback = onModifiedCallback;
        _onSpentWithoutRefresh = onSpentWithoutRefresh;
        _window.Open();
        ShowTutorial();
    }

    /// <summary>
    /// Tries the cap first, then walks down towards the present level and stops at the first level
    /// the points cover. At level 10 with a cap of 20 and 500 points, if level 14 costs 400 and
    /// levels 15 to 20 cost 550 or more, the result is 14.
    /// </summary>
    void UpdateTrainableMax()
    {
        var max = CardMaxLevel;
        if (_currentTotalCardExpPoint >= Required(max))
        {
            _traningableMaxLevel = max;
            return;
        }
        for (var level = max - 1; level > _currentBeforeLv; level--)
            if (_levelRequiredExpMap?.ContainsKey(level) == true && _currentTotalCardExpPoint >= Required(level))
            {
                _traningableMaxLevel = level;
                return;
            }
    }

    public void Refresh()
    {
        _expectedLv.Text = "Lv " + Dec(_currentExpectedLv);
        _expectedAtText.Text = N0(_levelAtMap?.GetValueOrDefault(_currentExpectedLv) ?? 0);
        _expectedDfText.Text = N0(_levelDfMap?.GetValueOrDefault(_currentExpectedLv) ?? 0);
        _expectedTotalText.Text = N0(_levelTotalMap?.GetValueOrDefault(_currentExpectedLv) ?? 0);
        _consumedCardExpPoint.Text = N0(CurrentConsumedCardExpPoint);
        _totalCardExpPoint.Text = N0(_currentTotalCardExpPoint);
        // Plus looks one level past the target and goes off where there is no entry or too few
        // points. The first target is set without a price check, so it may itself be too dear; the
        // level-up button tests that below.
        _plusButton.Interactable = _levelRequiredExpMap?.TryGetValue(_currentExpectedLv + 1, out var next) == true && _currentTotalCardExpPoint >= next;
        _minusButton.Interactable = _currentBeforeLv + 1 < _currentExpectedLv;
        // At the cap there is no level to buy: the button is off rather than spending nothing.
        _executeButton.Interactable = !AtCap && _currentTotalCardExpPoint >= CurrentConsumedCardExpPoint;
    }

    /// <summary>
    /// A boosted plus stops at the highest payable level: with 23 payable, a target of 21 gives 2
    /// and a target of 18 gives 5. The floor of 1 keeps the step from being zero or negative. A
    /// boosted minus is a flat 5 and relies on the setter's clamp: from a present level of 10, a
    /// target of 13 goes to 11 and not to 8.
    /// </summary>
    public int GetChangeValue(bool isPlusButton)
    {
        if (Held.Count < EVENT_EXCUTION_TIMES_TO_BOOST) return 1;
        return isPlusButton ? Math.Max(1, Math.Min(5, _traningableMaxLevel - _currentExpectedLv)) : 5;
    }

    public void IncreaseLevel()
    {
        // The method checks the cap and the next level's price for itself and does not rely on the
        // button's state, since it can be called directly.
        if (_currentExpectedLv >= CardMaxLevel || _currentTotalCardExpPoint < Required(_currentExpectedLv + 1)) return;
        CurrentExpectedLv = _currentExpectedLv + GetChangeValue(true);
        Refresh();
    }

    public void DecreaseLevel()
    {
        // The lowest target is one above the present level, so there is nothing to take off at
        // that point.
        if (_currentBeforeLv + 1 >= _currentExpectedLv) return;
        CurrentExpectedLv = _currentExpectedLv - GetChangeValue(false);
        Refresh();
    }

    // The release that ends a held press clicks too; the repeats already stepped for it.
    public void OnClickedPlusButton() => Step(IncreaseLevel);

    public void OnClickedMinusButton() => Step(DecreaseLevel);

    /// <summary>
    /// The flag is read before it is cleared, and the counter goes back to 0 before the step, so a
    /// plain click moves one level even after an earlier long hold. A click that ends a hold resets
    /// both and moves nothing.
    /// </summary>
    void Step(Action step)
    {
        var held = _repeatedThisPress;
        _repeatedThisPress = false;
        Held.Count = 0;
        if (!held) step();
    }

    public void OnLongPressedPlusButton() => Repeat(IncreaseLevel);

    public void OnLongPressedMinusButton() => Repeat(DecreaseLevel);

    /// <summary>
    /// Counts before stepping, so repeats one to nine move one level each and the tenth is the
    /// first boosted one. The count stops at the threshold, however long the button is held.
    /// </summary>
    void Repeat(Action step)
    {
        _repeatedThisPress = true;
        Held.Count = Math.Min(Held.Count + 1, EVENT_EXCUTION_TIMES_TO_BOOST);
        step();
    }

    public void OnClickedLevelUpButton()
    {
        // Cap and points are checked again here, so a direct call sends no request that the
        // panel's own figures rule out.
        if (AtCap) return;
        if (_currentTotalCardExpPoint < CurrentConsumedCardExpPoint)
        {
            ModalDialog.ShowOK("確認", "育成ptが足りません");
            return;
        }
        CommonAudioPlayer.PlaySE("ok");
        Tutorial?.DestroyAll();
        // Two requests follow one another, and the local copy keeps both on the same card even if
        // _cardId changes in between.
        var cardId = _cardId;
        // Fresh properties are asked for once the points are spent. If the spending fails, the
        // panel stays open as it was; if just the second request fails, the result still plays,
        // but the other callback follows it.
        _controller.CommunicateServer<ConsumeCardExpPtResponse>(new ConsumeCardExpPtRequest(cardId, CurrentConsumedCardExpPoint), consumed =>
            _controller.CommunicateServer<GetCardPropertiesResponse>(new GetCardPropertiesRequest(cardId), properties =>
            {
                Hide();
                // The callback is handed over as the animation's completion, so the detail
                // receives the new properties through the result sequence and not at once.
                PlayResult(consumed.UserModification, () => _onModifiedCallback?.Invoke(properties));
            }, () =>
            {
                // The points are spent; the panel's figures are not the server's any more.
                Hide();
                PlayResult(consumed.UserModification, _onSpentWithoutRefresh);
            }), () => { });
    }

    static void PlayResult(UserModification? modification, Action? completion) =>
        AppApplication.AddSubController<CardModificationAnimationSubController>(
            CardModificationAnimationSubController.GenerateParameter(modification, true, completion), null);

    public void OnClickedLimitBreakButton() =>
        AppApplication.AddSubController<ItemUseController>(ItemUseController.GenerateParameter(_cardId, OnSelectedLimitBreakItem, null), null);

    /// <summary>
    /// The item popup calls this with the chosen item and amount. The popup is removed after a
    /// successful answer, so a failed request leaves it open for another try.
    /// </summary>
    public void OnSelectedLimitBreakItem(ItemUseController controller, Item item, int amount)
    {
        CommonAudioPlayer.PlaySE("ok");
        _controller.CommunicateServer<LimitBreakByItemResponse>(new LimitBreakByItemRequest(amount, _cardId, item.Id), response =>
        {
            AppApplication.RemoveController(controller);
            // The limit-break answer itself serves as the card's properties, so no second request
            // is needed as it is after a level-up. Hide is left to the dialog's callback.
            _onModifiedCallback?.Invoke(response);
            ModalDialog.ShowOK("完了", "アイテムを使用しました", Hide);
        }, () => { });
    }

    /// <summary>Puts the panel away (its close button and back reach this through the overlay's stack).</summary>
    public void Hide()
    {
        // A panel that is open on a stack is closed through that stack, so the stack's own record
        // stays right. Otherwise the node is just switched off.
        if (Panel?.IsOpen == true) Panel.Stack?.Close(Panel);
        else Active = false;
    }

    public Panel? Panel { get; set; }

    /// <summary>The detail's tutorial overlay, for the guide's step over this panel.</summary>
    public TutorialRoot? Tutorial { get; set; }

    // In the first-run tutorial the guide asks for the level cap with the points the draw gave and points at the button.
    void ShowTutorial()
    {
        // Without a tutorial overlay the panel opens plainly. With one, earlier guide parts are
        // cleared first, and each step starts from the callback of the one before, so the finger
        // and the button highlight come after both messages. Levels 39 and 40 are fixed text and
        // not read from the card, so the tutorial's card has to match them.
        if (Tutorial is not { } tutorial) return;
        tutorial.DestroyAll();
        tutorial.DisplayTutorialMessage(null,
            TutorialRoot.Lines("今回は特別に、", TutorialRoot.Key("カード") + "をレベル39にしておいたよ♪", "これを最高レベルの40にしてみよう！"),
            TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.JOY, () =>
                tutorial.DisplayTutorialMessage(null,
                    TutorialRoot.Lines("さっき" + TutorialRoot.Key("ガチャ") + "を引いたときに、",
                        TutorialRoot.Key("育成pt") + "がもらえたよね？", "今回はそれを使ってレベルを上げてみよう♪"),
                    TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.VERY_JOY, () =>
                    {
                        tutorial.DisplayTutorialFinger(_executeButton, TutorialFingerType.RIGHT, new System.Numerics.Vector3(-80, 0, 0), 1);
                        tutorial.CreateTutorialButton(_executeButton);
                    }));
    }

    static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Groups thousands the same way under any device culture: 12345 reads 12,345.
    /// </summary>
    static string N0(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
