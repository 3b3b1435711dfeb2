using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Screens.Achievements;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The cards in hand, sorted and filtered by the remembered state of the list: a tap selects a card for the album
/// (not one in a deck), a long press opens its detail, and the save button stores the selection.
/// </summary>
public sealed class CardListView : Node
{
    static readonly SheetLook Look = new()
    {
        Size = new(1088, 556),
        BandHeight = 56,
        Icon = "card",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 8, 72),
    };

    readonly AppSceneController _controller;
    readonly SheetPanel _sheet;
    readonly KitButton _saveButton = Ui.Button("アルバムへ保存", ButtonKind.Primary, 220, Sizes.Button);
    readonly Label _selectedText = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Selected").OneLine();
    readonly KitButton _sortType = Ui.Button("レア度順", ButtonKind.Dark, 150, 36);
    readonly KitButton _orderType = Ui.Button("降順", ButtonKind.Dark, 96, 36);
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "表示できるカードがありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly ScrollView _scrollRect = new();
    readonly ScrollRectPooling _scrollRectPooling;
    CardListItem? _topItem;
    readonly HashSet<int> _selectedCardIds = [];
    List<ISortableCard> _sortedCards = [];
    ViewCards.Collection _viewCardsCollection = new([]);
    int _maxSaveCardCount;
    int _maxPartyCardCount;
    int[] _deckCardIds = [];
    List<int> _adbantageAbilityIds = [];

    public CardListView(AppSceneController controller) : base("CardListView")
    {
        _controller = controller;
        _sheet = AddChild(new SheetPanel("Sheet", Look));
        _sheet.Place(24, 76, Look.Size.X, Look.Size.Y);
        _sheet.Title = "カード一覧";
        _sheet.BandEnd.Add(_sortType.At(1, 0.5f, -20 - 96 - Space.S, 0), _orderType.At(1, 0.5f, -20, 0));
        _sheet.Body.Add(_scrollRect.Fill(), _emptyText.Fill());
        _scrollRectPooling = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new CardListItem())
        {
            ConstraintCount = 8,
            Spacing = new Vector2(8, 10),
            Padding = new Padding(4, 14, 4, 12),
            PoolingItemCount = 40,
        });
        var bottom = _sheet.AddChild(new Node("Bottom")).Place(0, Look.Size.Y - 68, Look.Size.X, 68);
        bottom.Add(_selectedText.Place(500, 20, 330, 28), _saveButton.Place(Look.Size.X - 24 - 220, 10, 220, Sizes.Button));
        _sortType.OnClick.Add(OnClickedSortTypeButton);
        _orderType.OnClick.Add(OnClickedOrderTypeButton);
        _saveButton.Sound = ButtonSounds.Ok;
        _saveButton.OnClick.Add(OnClickedSaveButton);
    }

    public IReadOnlyList<ISortableCard> SortedCards => _sortedCards;
    public IReadOnlyCollection<int> SelectedCardIds => _selectedCardIds;
    public ViewCards.Collection Collection => _viewCardsCollection;
    public string CountText { get; private set; } = "";
    public string SelectedText => _selectedText.Text;
    public KitButton SaveButton => _saveButton;
    public ScrollView ScrollView => _scrollRect;

    public bool InDeck(int cardId) => _deckCardIds.Contains(cardId);

    /// <summary>Called when the detail opens over the list and when it closes.</summary>
    public Action<bool>? DetailShown { get; set; }

    public void Show(List<ViewCard> cards, int[] deckCardIds, List<int> adbantageAbilityIds, int maxSaveCardCount, int maxPartyCardCount)
    {
        _viewCardsCollection = new ViewCards.Collection([.. cards]) { SortStatus = DefaultSortStatus.SharedInstance.CardListSortStatus };
        _deckCardIds = deckCardIds;
        _adbantageAbilityIds = adbantageAbilityIds;
        _maxSaveCardCount = maxSaveCardCount;
        _maxPartyCardCount = maxPartyCardCount;
        Refresh();
    }

    public void Refresh()
    {
        _sortType.Text = _viewCardsCollection.SortType.ToString();
        _orderType.Text = _viewCardsCollection.OrderType.ToLabel();
        DefaultSortStatus.SharedInstance.CardListSortStatus = _viewCardsCollection.SortStatus;
        _sortedCards = _viewCardsCollection.GenerateSortedList(new HashSet<int>(_adbantageAbilityIds));
        _topItem = null;
        _scrollRectPooling.Initialize<CardListItem>(_sortedCards.Count, ShowItem);
        _scrollRectPooling.Reload(_sortedCards.Count);
        _selectedCardIds.IntersectWith(_sortedCards.Select(c => c.UserCard?.CardId ?? 0));
        _emptyText.Active = _sortedCards.Count == 0;
        UpdateTexts();
    }

    void UpdateTexts()
    {
        _selectedText.Text = Dec(_selectedCardIds.Count) + "/" + Dec(_maxSaveCardCount) + "枚選択中";
        _saveButton.Interactable = _selectedCardIds.Count > 0;
        var count = Dec(_sortedCards.Count);
        CountText = count + "/" + Dec(_maxPartyCardCount);
        _sheet.Count = (_sortedCards.Count == _maxPartyCardCount ? "<color=#fe4359>" + count + "</color>" : count) + "/" + Dec(_maxPartyCardCount);
    }

    void ShowItem(int index, CardListItem cell)
    {
        if (index == 0) _topItem = cell;
        var card = (ViewCard)_sortedCards[index];
        var id = card.UserCard?.CardId ?? 0;
        cell.Set(card, _viewCardsCollection.SortType, _deckCardIds.Contains(id), () => OnClickedItem(id, cell), () => OnLongPressedItem(id, cell), true);
        cell.SetSelect(_selectedCardIds.Contains(id));
    }

    public Button? GetTopItemButton() => _topItem;

    public void OnClickedItem(int cardId, CardListItem cell)
    {
        if (_selectedCardIds.Remove(cardId))
        {
            CommonAudioPlayer.PlaySE("back");
            cell.SetSelect(false);
        }
        else if (_selectedCardIds.Count < _maxSaveCardCount)
        {
            CommonAudioPlayer.PlaySE("tap");
            _selectedCardIds.Add(cardId);
            cell.SetSelect(true);
        }
        else ModalDialog.ShowOK("確認", Dec(_maxSaveCardCount + 1) + "枚以上選択できません");
        UpdateTexts();
    }

    public void OnLongPressedItem(int cardId, CardListItem cell)
    {
        // The press that opened the detail ends here: no click selects the card when the finger lifts.
        Engine.Host.FrameLoop.Current.Input.CancelPress();
        CommonAudioPlayer.PlaySE("tap");
        var inDeck = _deckCardIds.Contains(cardId);
        AppApplication.AddSubController<CardViewSceneController>(
            CardViewSceneController.GenerateParameter(cardId, !inDeck, album => OnModified(cardId, album), () => DetailShown?.Invoke(false), false),
            _ => DetailShown?.Invoke(true));
    }

    /// <summary>
    /// A card changed in the detail: a stored card leaves the list; any other change replaces the card in the
    /// collection and in the shown list, so that scrolling back does not bring the old one, and redraws its cell.
    /// </summary>
    void OnModified(int cardId, ViewAlbum album)
    {
        if (album.Stored || album.ViewCard is not { } changed)
        {
            _viewCardsCollection.Remove(new HashSet<int> { cardId });
            _selectedCardIds.Remove(cardId);
            Refresh();
            return;
        }
        _viewCardsCollection.Replace(changed);
        var index = _sortedCards.FindIndex(c => c.UserCard?.CardId == cardId);
        if (index >= 0) _sortedCards[index] = changed;
        _scrollRectPooling.Reload(_sortedCards.Count);
    }

    public void OnClickedSortTypeButton() =>
        AppApplication.AddSubController<CardSortSubController>(CardSortSubController.GenerateParameter(_viewCardsCollection, false, _adbantageAbilityIds, Refresh), null,
            Shell.Loading.Loading.LoadingViewType.Invisible);

    public void OnClickedOrderTypeButton()
    {
        _viewCardsCollection.OrderType = _viewCardsCollection.OrderType == OrderType.Desc ? OrderType.Asc : OrderType.Desc;
        Refresh();
    }

    public void OnClickedSaveButton()
    {
        var ids = _selectedCardIds.ToArray();
        _controller.CommunicateServer<UnjoinPartyResponse>(new UnjoinPartyRequest(ids), response =>
            ModalDialog.ShowOK("アルバム保存完了", "選択した" + Dec(ids.Length) + "枚のカードを\nアルバムに保存しました", () =>
            {
                _viewCardsCollection.Remove(new HashSet<int>(ids));
                _selectedCardIds.Clear();
                Refresh();
                ClearAchievementsAnimationController.TryAddController(response.UserModification, null);
            }), () => { });
    }

    static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
