using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Cards;

/// <summary>
/// What the owned-card list and the album storage share: a sheet of pooled card cells sorted and filtered by the
/// list's collection (the sort popup and the order button), cards selected by tap up to a maximum, a long press that
/// opens the card's detail, and one action for the selection at the bottom.
/// </summary>
public abstract class SortedCardListView : Node
{
    static readonly SheetLook s_look = new()
    {
        Size = new(1088, 556),
        BandHeight = 56,
        Icon = "card",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 8, 72),
    };

    protected readonly AppSceneController _controller;
    protected readonly SheetPanel _sheet;
    protected readonly KitButton _actionButton;
    protected readonly Label _selectedText = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Selected").OneLine();
    readonly KitButton _sortType = Ui.Button("レア度順", ButtonKind.Dark, 150, 36);
    readonly KitButton _orderType = Ui.Button("降順", ButtonKind.Dark, 96, 36);
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "表示できるカードがありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly ScrollView _scrollRect = new();
    protected readonly ScrollRectPooling _scrollRectPooling;
    protected readonly HashSet<int> _selectedCardIds = [];
    protected List<ISortableCard> _sortedCards = [];
    protected ViewCards.Collection _viewCardsCollection = new([]);
    protected List<int> _adbantageAbilityIds = [];
    protected int _maxSelectCount;

    protected SortedCardListView(string name, AppSceneController controller, string title, string action) : base(name)
    {
        _controller = controller;
        _sheet = AddChild(new SheetPanel("Sheet", s_look));
        _sheet.Place(24, 76, s_look.Size.X, s_look.Size.Y);
        _sheet.Title = title;
        _sheet.BandEnd.Add(_sortType.At(1, 0.5f, -20 - 96 - Space.S, 0), _orderType.At(1, 0.5f, -20, 0));
        _sheet.Body.Add(_scrollRect.Fill(), _emptyText.Fill());
        // Scrolling moves hundreds of cell nodes at once: they are repainted within the list, not as a whole frame.
        _scrollRect.Viewport.RepaintsWithinClip = true;
        _scrollRectPooling = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new CardListItem())
        {
            ConstraintCount = 8,
            Spacing = new Vector2(8, 10),
            Padding = new Padding(4, 14, 4, 12),
            PoolingItemCount = 40,
        });
        _actionButton = Ui.Button(action, ButtonKind.Primary, 220, Sizes.Button);
        Bottom = _sheet.AddChild(new Node("Bottom")).Place(0, s_look.Size.Y - 68, s_look.Size.X, 68);
        Bottom.Add(_selectedText.Place(500, 20, 330, 28), _actionButton.Place(s_look.Size.X - 24 - 220, 10, 220, Sizes.Button));
        _sortType.OnClick.Add(OnClickedSortTypeButton);
        _orderType.OnClick.Add(OnClickedOrderTypeButton);
        _actionButton.Sound = ButtonSounds.Ok;
        _actionButton.OnClick.Add(OnClickedActionButton);
    }

    /// <summary>The strip under the cells, where the selection's texts and action stand.</summary>
    protected Node Bottom { get; }

    public IReadOnlyList<ISortableCard> SortedCards => _sortedCards;
    public IReadOnlyCollection<int> SelectedCardIds => _selectedCardIds;
    public ViewCards.Collection Collection => _viewCardsCollection;
    public string SelectedText => _selectedText.Text;
    public KitButton ActionButton => _actionButton;
    public ScrollView ScrollView => _scrollRect;

    /// <summary>The cell of the list's first card, while it is shown.</summary>
    public CardListItem? TopCell => _scrollRectPooling.ShownCells.Where(c => c.Key == 0).Select(c => c.Value).OfType<CardListItem>().FirstOrDefault();

    /// <summary>Called when the detail opens over the list and when it closes.</summary>
    public Action<bool>? DetailShown { get; set; }

    /// <summary>Whether the popup offers the stored order.</summary>
    protected abstract bool UseStoredAt { get; }

    /// <summary>Whether a card can be selected at all (a card in a deck cannot).</summary>
    protected virtual bool Selectable(int cardId) => true;

    /// <summary>Whether the detail offers the hand-over for the card.</summary>
    protected virtual bool HandOver(int cardId) => true;

    /// <summary>A refresh's own part: the committed state written back, the selection pruned, the texts set.</summary>
    protected virtual void Refreshing() { }

    /// <summary>The sorted cards as the list shows them.</summary>
    protected virtual List<ISortableCard> Arrange(List<ISortableCard> sorted) => sorted;

    protected abstract void OnClickedActionButton();

    /// <summary>A card changed in the detail (<see cref="ViewAlbum"/> is its latest album entry).</summary>
    protected abstract void OnModified(int cardId, ViewAlbum album);

    protected void Open(List<ViewCard> cards, ViewCards.SortStatus status, List<int> adbantageAbilityIds, int maxSelectCount)
    {
        _viewCardsCollection = new ViewCards.Collection([.. cards]) { SortStatus = status };
        _adbantageAbilityIds = adbantageAbilityIds;
        _maxSelectCount = maxSelectCount;
        Refresh();
    }

    public void Refresh()
    {
        _sortType.Text = _viewCardsCollection.SortType.ToString();
        _orderType.Text = _viewCardsCollection.OrderType.ToLabel();
        _sortedCards = Arrange(_viewCardsCollection.GenerateSortedList(new HashSet<int>(_adbantageAbilityIds)));
        // From the top again, each cell filled once (a card changed in the detail only refills the cells, in place).
        _scrollRectPooling.Initialize<CardListItem>(_sortedCards.Count, ShowItem);
        _emptyText.Active = _sortedCards.Count == 0;
        Refreshing();
        UpdateTexts();
    }

    protected virtual void UpdateTexts()
    {
        _selectedText.Text = Dec(_selectedCardIds.Count) + "/" + Dec(_maxSelectCount) + "枚選択中";
        _actionButton.Interactable = _selectedCardIds.Count > 0;
    }

    protected virtual void ShowItem(int index, CardListItem cell)
    {
        var card = (ViewCard)_sortedCards[index];
        var id = card.UserCard?.CardId ?? 0;
        cell.Set(card, _viewCardsCollection.SortType, !Selectable(id), () => OnClickedItem(id, cell), () => OnLongPressedItem(id), true);
        cell.SetSelect(_selectedCardIds.Contains(id));
    }

    public void OnClickedItem(int cardId, CardListItem cell)
    {
        if (_selectedCardIds.Remove(cardId))
        {
            CommonAudioPlayer.PlaySE("back");
            cell.SetSelect(false);
        }
        else if (_selectedCardIds.Count < _maxSelectCount)
        {
            CommonAudioPlayer.PlaySE("tap");
            _selectedCardIds.Add(cardId);
            cell.SetSelect(true);
        }
        else ModalDialog.ShowOK("確認", Dec(_maxSelectCount + 1) + "枚以上選択できません");
        UpdateTexts();
    }

    public void OnLongPressedItem(int cardId)
    {
        // The press that opened the detail ends here: no click selects the card when the finger lifts.
        Engine.Host.FrameLoop.Current.Input.CancelPress();
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.AddSubController<CardViewSceneController>(
            CardViewSceneController.GenerateParameter(cardId, HandOver(cardId), album => OnModified(cardId, album), () => DetailShown?.Invoke(false), false),
            _ => DetailShown?.Invoke(true));
    }

    /// <summary>Puts a changed card in place of the old one in the collection and in the shown list, and redraws the cells.</summary>
    protected void ReplaceShown(int cardId, ViewCard changed)
    {
        _viewCardsCollection.Replace(changed);
        var index = _sortedCards.FindIndex(c => c.UserCard?.CardId == cardId);
        if (index >= 0) _sortedCards[index] = changed;
        _scrollRectPooling.Reload(_sortedCards.Count);
    }

    /// <summary>Takes cards out of the list altogether (stored, taken out, handed over).</summary>
    protected void RemoveCards(IEnumerable<int> cardIds)
    {
        var ids = new HashSet<int>(cardIds);
        _viewCardsCollection.Remove(ids);
        _selectedCardIds.ExceptWith(ids);
        Refresh();
    }

    public void OnClickedSortTypeButton() =>
        AppApplication.AddSubController<CardSortSubController>(CardSortSubController.GenerateParameter(_viewCardsCollection, UseStoredAt, _adbantageAbilityIds, Refresh), null,
            Shell.Loading.Loading.LoadingViewType.Invisible);

    public void OnClickedOrderTypeButton()
    {
        _viewCardsCollection.OrderType = _viewCardsCollection.OrderType == OrderType.Desc ? OrderType.Asc : OrderType.Desc;
        Refresh();
    }

    protected static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
