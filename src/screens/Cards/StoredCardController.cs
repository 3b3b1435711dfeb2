/*
 * Shows the cards kept in album storage and takes the selected ones out. Each appearance asks the
 * server for the cards, the ability ids and the selection limit, and hands them to the view.
 * Sorting, selection and the cells come from the base list, which calls back into StoredCardView
 * for its texts, its action and a card changed in the detail. A card that leaves storage is
 * dropped from the list locally, without asking for the whole list again.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Screens.Header;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>The album storage: the stored cards, newest stored first, taken back into hand by selection.</summary>
public sealed class StoredCardController : AppSceneController
{
    readonly PaintedScreen _screen = new(0.3f);
    readonly StoredCardView _cardListView;

    public StoredCardController() : base("StoredCard")
    {
        // Hides this screen while a card's detail lies over it and brings it back when the detail
        // closes.
        _cardListView = new StoredCardView(this) { DetailShown = shown => _screen.Active = !shown };
        Add(new Canvas("StoredCard").Add(_screen.With(_cardListView.Fill())));
    }

    public static new string SceneName => "StoredCard";

    public override BgmType BGM => BgmType.MyPage2;

    public StoredCardView ListView => _cardListView;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _screen.Paint("card_index");
        CommunicateServerOnWillAppear<GetStoredCardsResponse>(new GetStoredCardsRequest(), response =>
        {
            // The list is filled before completion is reported, so the transition does not finish
            // on an empty view.
            _cardListView.Show(response.Cards, response.AdvantageCardAbilityIds, response.MaxTakeOutCardCount);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
}

/// <summary>The stored cards: every one can be selected, up to the take-out maximum, and taken out together.</summary>
public sealed class StoredCardView : SortedCardListView
{
    public StoredCardView(AppSceneController controller) : base("StoredCardView", controller, "アルバム保存カード", "取り出し")
    {
        var menu = Ui.Button("カードメニュー", ButtonKind.Secondary, 200, Sizes.Button);
        menu.OnClick.Add(() => AppApplication.SwitchController(typeof(CardMenuController), null, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen));
        var album = Ui.Button("アルバム", ButtonKind.Secondary, 160, Sizes.Button);
        album.OnClick.Add(OnClickedAlbumButton);
        Bottom.Add(menu.Place(24, 10, 200, Sizes.Button), album.Place(236, 10, 160, Sizes.Button));
    }

    /// <summary>The album of every student's cards, whose back leads here again.</summary>
    public void OnClickedAlbumButton() =>
        AppApplication.SwitchController(typeof(Albums.AlbumController), null, null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);

    protected override bool UseStoredAt => true;

    /// <summary>Each visit starts newest stored first; this list remembers no order.</summary>
    public void Show(List<ViewCard> cards, List<int> adbantageAbilityIds, int maxTakeOutCardCount) =>
        Open(cards, new ViewCards.SortStatus { SortType = ViewCard.CardSortType.保存順, OrderType = OrderType.Desc }, adbantageAbilityIds, maxTakeOutCardCount);

    /// <summary>
    /// Runs after each refresh and each tap on a card, so the button follows the selection: 0 or 1
    /// selected keeps the single wording, 2 or more switches to the bulk one. The sheet's count is
    /// of listed cards, not selected ones.
    /// </summary>
    protected override void UpdateTexts()
    {
        base.UpdateTexts();
        _actionButton.Text = _selectedCardIds.Count < 2 ? "取り出し" : "一括取り出し";
        _sheet.Count = Dec(_sortedCards.Count) + "枚";
    }

    /// <summary>
    /// Three outcomes: an entry without a card removes it from the list; a card still stored is
    /// replaced and the list sorted again, since the change may move it; a card no longer stored is
    /// removed, which also unselects it.
    /// </summary>
    protected override void OnModified(int cardId, ViewAlbum album)
    {
        if (album.ViewCard is not { } changed)
        {
            RemoveCards([cardId]);
            return;
        }
        ReplaceShown(cardId, changed);
        if (album.Stored) Refresh();
        else RemoveCards([cardId]);
    }

    protected override void OnClickedActionButton()
    {
        if (_selectedCardIds.Count == 0) return;
        // Copied because the selection is cleared in the response, while the message and the
        // removal still need the ids that were sent.
        var ids = _selectedCardIds.ToArray();
        _controller.CommunicateServer<JoinPartyResponse>(new JoinPartyRequest(ids), _ =>
        {
            ModalDialog.ShowOK("確認", Dec(ids.Length) + "枚のカードを\nアルバムから取り出しました");
            // Cleared before RemoveCards, whose refresh rewrites the selected count and the
            // button, so both already show an empty selection.
            _selectedCardIds.Clear();
            RemoveCards(ids);
        }, () => { });
    }
}
