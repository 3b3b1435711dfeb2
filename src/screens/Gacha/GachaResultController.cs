/*
 * Shows the cards of a finished draw and runs what follows it. GenerateParameter packs the draw
 * into named values, onWillAppear unpacks them into the panel, the buttons and the header, and
 * onAppear starts FollowUp, which waits for the card pictures before it opens the card-change
 * sequence and the guide. Later steps are chained by callbacks: the card-change sequence is handed
 * ShowUnlockedStories, which leads on to ShowBonusResultView. The fields _gacha, _report and
 * _bonusContents carry the draw from onWillAppear to these steps and to the buttons.
 */
using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Story;
using Sorvell.Shell.Audio;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// The draw's result: every drawn card with its new, album and limit-break marks, then the draw's follow-up (the
/// card-change sequence, the unlocked stories, the bonus contents). A card opens its detail; the draw buttons draw
/// the same gacha again; the top button returns to the gacha screen on that gacha.
/// </summary>
public sealed class GachaResultController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly GachaCommonHeader _header = new();
    readonly Node _screenRoot = new("Root");
    readonly CardResultPanel _cardResultPanel = new();
    readonly ExecuteGachaButton _singleExecuteButton = new(ButtonKind.Secondary, "SingleExecute");
    readonly ExecuteGachaButton _multiExecuteButton = new(ButtonKind.Primary, "MultiExecute");
    readonly KitButton _topButton = Ui.Button("ガチャトップへ", ButtonKind.Secondary, 220, 56);
    readonly Node _ticketAmountFrame = new("TicketAmount");
    readonly Label _ticketAmountText = Ui.Text(TextStyle.Number, "", TextTone.OnDark, TextAlign.Right, "TicketAmountText").Middle().OneLine();
    readonly GachaBonusResultView _bonusResultView = new();
    readonly Blocker _inputBlocker = new("InputBlocker");
    readonly TutorialRoot _tutorialRoot;
    ViewGacha? _gacha;
    UserModification? _report;
    List<ViewContent> _bonusContents = [];
    bool _openedExecuteModalDialog;

    public GachaResultController() : base("GachaResult")
    {
        _screenRoot.Fill();
        // The back key closes the bonus with its close button, and its sound.
        _bonusResultView.CloseButton.OnBackKey();
        var title = new Node("Title").Place(Space.Margin, Space.HeaderHeight + Space.L, 400, 40);
        title.Add(Ui.Star(16).Place(0, 12, 16, 16), Ui.Text(TextStyle.Title, "ガチャ結果", TextTone.OnDark).Place(26, 0, 360, 40));
        _ticketAmountFrame.Add(Glass.Pill().Fill(), Ui.Icon("tag", 24, Palette.Gold).Place(12, 8, 24, 24), _ticketAmountText.Place(40, 0, 100, 40));
        // Places are worked out from the right and bottom edges of an area 1136 by 640. The multi
        // button ends Space.Margin from the right; the single one starts a further ButtonWidth +
        // Space.L to the left, which leaves a gap of Space.L between them.
        _screenRoot.Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.45f), title,
            _ticketAmountFrame.Place(1136 - Space.Margin - 160, Space.HeaderHeight + Space.L, 160, 40),
            _cardResultPanel.Place(0, 136, 1136, 330),
            _topButton.Place(Space.Margin, 640 - Space.Margin - 56, 220, 56),
            _singleExecuteButton.Place(1136 - Space.Margin - 2 * ExecuteGachaButton.ButtonWidth - Space.L, 640 - Space.Margin - ExecuteGachaButton.ButtonHeight, ExecuteGachaButton.ButtonWidth, ExecuteGachaButton.ButtonHeight),
            _multiExecuteButton.Place(1136 - Space.Margin - ExecuteGachaButton.ButtonWidth, 640 - Space.Margin - ExecuteGachaButton.ButtonHeight, ExecuteGachaButton.ButtonWidth, ExecuteGachaButton.ButtonHeight),
            _header);
        _topButton.OnClick.Add(OnClickedSwitchGachaTop);
        _inputBlocker.Fill();
        _inputBlocker.Active = false;
        _bonusResultView.Active = false;
        var root = new Node("Screen").Fill();
        // The bonus view and the blocker are siblings of _screenRoot, not its children, so hiding
        // _screenRoot behind a card's detail does not hide them with it.
        root.Add(_screenRoot, _bonusResultView, _inputBlocker);
        var canvas = new Canvas("GachaResult");
        // Arguments are evaluated from left to right, so the root is already in the canvas when
        // the tutorial overlay is built on that same canvas.
        Add(canvas.Add(root), _tutorialRoot = new TutorialRoot(canvas));
    }

    public static new string SceneName => "GachaResult";

    public override BgmType BGM => BgmType.MyPage2;

    public CardResultPanel CardResultPanel => _cardResultPanel;

    public TutorialRoot TutorialRoot => _tutorialRoot;

    public GachaCommonHeader Header => _header;

    public GachaBonusResultView BonusResultView => _bonusResultView;

    public ExecuteGachaButton SingleExecuteButton => _singleExecuteButton;

    public ExecuteGachaButton MultiExecuteButton => _multiExecuteButton;

    public bool TicketAmountShown => _ticketAmountFrame.Active;

    public string TicketAmountText => _ticketAmountText.Text;

    /// <summary>True once the pictures have arrived and the follow-up has begun.</summary>
    public bool Ready { get; private set; }

    public bool ScreenShown => _screenRoot.Active;

    /// <summary>
    /// The keys must match those read in onWillAppear. A value that is missing or of another type
    /// raises no error there: it turns into an empty array or list, null or 0.
    /// </summary>
    public static ControllerParameter GenerateParameter(int[] cardIds, int[] newCardIds, int[] albumCardIds, bool[] specialCards, int[] limitBrokenCounts,
        ViewGacha? gacha, List<ViewContent> additionalContents, UserModification? report, int paidCreditAmount, int filmAmount) => new()
        {
            ["card_ids"] = cardIds,
            ["new_card_ids"] = newCardIds,
            ["album_card_ids"] = albumCardIds,
            ["special_cards"] = specialCards,
            ["limit_broken_counts"] = limitBrokenCounts,
            ["gacha"] = gacha,
            ["additional_contents"] = additionalContents,
            ["user_modification"] = report,
            ["paid_credit_amount"] = paidCreditAmount,
            ["film_amount"] = filmAmount,
        };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("gacha_result_index"));
        var cardIds = parameter.GetValueOrDefault("card_ids") as int[] ?? [];
        var newCardIds = parameter.GetValueOrDefault("new_card_ids") as int[] ?? [];
        var albumCardIds = parameter.GetValueOrDefault("album_card_ids") as int[] ?? [];
        var specials = parameter.GetValueOrDefault("special_cards") as bool[] ?? [];
        var limitBroken = parameter.GetValueOrDefault("limit_broken_counts") as int[] ?? [];
        _gacha = parameter.GetValueOrDefault("gacha") as ViewGacha;
        _bonusContents = parameter.GetValueOrDefault("additional_contents") as List<ViewContent> ?? [];
        _report = parameter.GetValueOrDefault("user_modification") as UserModification;
        var paid = parameter.GetValueOrDefault("paid_credit_amount") as int? ?? 0;
        var films = parameter.GetValueOrDefault("film_amount") as int? ?? 0;

        // Comparing with true makes a null _gacha count as "not by ticket", which hides the frame
        // and leaves its text alone. With 12 tickets left the text reads "12枚".
        var byTicket = _gacha?.ByTicket == true;
        _ticketAmountFrame.Active = byTicket;
        if (byTicket) _ticketAmountText.Text = _gacha!.TicketAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "枚";
        // The draw buttons hand the gacha back to OnClickedExecuteButton, so without one they are
        // hidden. The top button stays usable and then opens the gacha screen with no parameter.
        if (_gacha != null)
        {
            ExecuteGachaButtonSetter.ShowSingle(_singleExecuteButton, _gacha, OnClickedExecuteButton);
            ExecuteGachaButtonSetter.ShowMulti(_multiExecuteButton, _gacha, OnClickedExecuteButton);
        }
        else
        {
            _singleExecuteButton.Hide();
            _multiExecuteButton.Hide();
        }
        _cardResultPanel.Show(cardIds, newCardIds, albumCardIds, specials, limitBroken, ShowCardView);
        _header.SetPurchaseCredit(paid);
        _header.SetFilmAmount(films);
        // Completes without waiting for the card pictures; FollowUp waits for those under a
        // loading view of its own.
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear() => StartRoutine(FollowUp());

    IEnumerator FollowUp()
    {
        // The loading view is held while the panel is polled, one check per resumption of the
        // routine. Releasing it in the finally block covers an exception, and also an iterator
        // disposed before the pictures arrive; without that the hold would remain.
        var loading = LoadingView.Hold(LoadingView.LoadingViewType.FullScreen);
        try
        {
            while (!_cardResultPanel.LoadedImageAssets) yield return null;
        }
        finally
        {
            loading.Dispose();
        }
        Ready = true;
        // The pattern needs a report with at least one changed card, so it also covers a null
        // _report. The stories are not started here: they are passed as the sequence's callback,
        // which keeps them from opening on top of it.
        if (_report is { CardDiffs.Count: > 0 } report)
            AppApplication.AddSubController(typeof(CardModificationAnimationSubController),
                CardModificationAnimationSubController.GenerateParameter(report, false, () => ShowUnlockedStories(report)), null, LoadingView.LoadingViewType.FullScreen);
        // The guide speaks as the follow-up starts, not after it: its messages stand above the overlays.
        ShowTutorial();
    }

    /// <summary>
    /// The guide explains the merging of copies, then leads through the header's menu to the card menu, where the card
    /// just drawn is trained (the overlay shows all of this only in the tutorial).
    /// </summary>
    void ShowTutorial()
    {
        var key = TutorialRoot.Key;
        // The order is fixed by nesting: the second message is opened from the first one's
        // callback, and PointAtMenu is the callback of the second. A new step has to go inside
        // this chain, since a call written after it would run while the first message is still up.
        _tutorialRoot.DisplayTutorialMessage(_cardResultPanel,
            TutorialRoot.Lines("同じカードが出たら" + key("自動合成") + "が行われるよ", key("自動合成") + "されたカードは" + key("最大レベル") + "が上がるんだ"),
            TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.DEFAULT, () =>
                _tutorialRoot.DisplayTutorialMessage(_cardResultPanel,
                    TutorialRoot.Lines("それじゃあ次は" + key("育成pt") + "の使いかたを説明するね", "まず" + key("メニュー") + "を開いて、" + key("カード") + "を押してみて"),
                    TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.JOY, PointAtMenu));
    }

    void PointAtMenu()
    {
        var menu = _header.MenuButton;
        _tutorialRoot.DisplayTutorialFinger(menu, TutorialFingerType.UP, new System.Numerics.Vector3(0, -50, 0), 1);
        // Listens for one click only, as OnTutorialMenuOpened takes itself off the button. Later
        // openings of the menu therefore do not bring the finger back.
        menu.OnClick.Add(OnTutorialMenuOpened);
        _tutorialRoot.CreateTutorialButton(menu);
    }

    /// <summary>
    /// Second half of the pointing: the marks on the menu button are cleared before new ones are
    /// put on the card entry, because DestroyAll run afterwards would take those away too. If the
    /// header has no entry labelled カード, the guide ends here with its marks already cleared.
    /// </summary>
    void OnTutorialMenuOpened()
    {
        _header.MenuButton.OnClick.Remove(OnTutorialMenuOpened);
        _tutorialRoot.DestroyAll();
        if (_header.MenuEntry("カード") is not { } card) return;
        _tutorialRoot.DisplayTutorialFinger(card, TutorialFingerType.DOWN, new System.Numerics.Vector3(0, 43, 0), 1);
        _tutorialRoot.CreateTutorialButton(card);
    }

    void ShowUnlockedStories(UserModification report)
    {
        // Null stories are dropped before counting. A list of [null, A] opens the popup with A
        // alone, while [null] counts as empty and goes straight to the bonus contents.
        var stories = report.UnlockedStories.Where(s => s != null).Select(s => s!).ToList();
        if (stories.Count == 0)
        {
            ShowBonusResultView(_bonusContents);
            return;
        }
        // Raised before the popup is requested and lowered in the callback given to
        // AddSubController, so the blocker covers the time between the two. The bonus contents
        // wait for the popup's own callback.
        _inputBlocker.Active = true;
        AppApplication.AddSubController<UnlockedStoryController>(UnlockedStoryController.GenerateParameter(stories, null, () => ShowBonusResultView(_bonusContents)),
            _ => _inputBlocker.Active = false);
    }

    /// <summary>
    /// An empty list opens nothing, so callers need not check it first. The callback handed to the
    /// view is empty because the follow-up ends here.
    /// </summary>
    public void ShowBonusResultView(List<ViewContent> contents)
    {
        if (contents.Count > 0) _bonusResultView.Show(contents, () => { });
    }

    /// <summary>A card's detail over the result, which hides meanwhile; none during the tutorial.</summary>
    public void ShowCardView(int cardId)
    {
        CommonAudioPlayer.PlaySE("tap");
        // A missing user counts as status 0 and is turned away like statuses 0 and 1. The tap has
        // already sounded by then.
        if ((int)(UserService.SharedInstance.User?.GameStatus ?? 0) <= 1) return;
        // Two callbacks work as a pair: the one given to AddSubController hides the result, and
        // the one inside the parameter shows it again. Losing the second would leave _screenRoot
        // hidden.
        AppApplication.AddSubController<CardViewSceneController>(CardViewSceneController.GenerateParameter(cardId, true, null, () => _screenRoot.Active = true, false),
            _ => _screenRoot.Active = false);
    }

    /// <summary>
    /// GachaDraw.Confirm can read and set _openedExecuteModalDialog through the two delegates. The
    /// flag itself belongs to this screen, so the single and the multi button share it.
    /// </summary>
    public void OnClickedExecuteButton(ViewGacha gacha, ViewGachaButton button) =>
        GachaDraw.Confirm(this, gacha, button, () => _openedExecuteModalDialog, open => _openedExecuteModalDialog = open);

    public void OnClickedSwitchGachaTop()
    {
        // The id comes from the record inside the view. When either _gacha or its Gacha is null,
        // null is passed in place of a parameter.
        AppApplication.SwitchController(typeof(GachaController), _gacha?.Gacha is { } g ? GachaController.GenerateParameter(g.Id) : null, null, null,
            LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>
    /// The order of the checks matters: an open bonus window takes the key first, and the return
    /// keeps the same press from leaving the screen as well. Otherwise the key leaves only with a
    /// status above 1, so it does nothing at status 0 or 1 or without a user.
    /// </summary>
    public override void OnClickedBackButton()
    {
        if (_bonusResultView.Active)
        {
            _bonusResultView.OnClickedCloseButton();
            return;
        }
        if ((int)(UserService.SharedInstance.User?.GameStatus ?? 0) > 1) OnClickedSwitchGachaTop();
    }
}
