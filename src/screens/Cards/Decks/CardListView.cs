/*
 * Keeps the selectable cards in two layers: a collection that owns the sort state and all entries,
 * and _cards, the sorted list the pooled cells are drawn from by index. Show fills the collection
 * and calls Refresh, which rebuilds _cards, the cells, the labels and the count; the sort and
 * order buttons lead back to Refresh too. Cells report taps and long presses through callbacks. A
 * long press opens the card detail, and its result comes back through OnModified, which updates
 * both layers.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Cards.Decks;

/// <summary>
/// The cards a deck place may take, shown in place of the deck: the cards in hand with their powers under today's
/// advantage, sorted and filtered with the remembered state of this list, the deck's own cards marked. A tap picks a
/// card, a long press opens its detail, whose changes come back into the list (and to the deck for a deck card).
/// </summary>
public sealed class CardListView : Node
{
    static readonly SheetLook s_look = new()
    {
        Size = new(1088, 556),
        BandHeight = 56,
        Icon = "card",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 8, 62),
    };

    readonly SheetPanel _sheet;
    readonly KitButton _sortType = Ui.Button("レア度順", ButtonKind.Dark, 150, 36);
    readonly KitButton _orderType = Ui.Button("降順", ButtonKind.Dark, 96, 36);
    readonly Label _advantageName = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "AdvantageName").OneLine(ellipsis: true).Middle();
    readonly Label _advantageNextTime = Ui.Text(TextStyle.Label, "", TextTone.Coral, TextAlign.Right, "AdvantageNextTime").OneLine().Middle();
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "表示できるカードがありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly ScrollView _scrollRect = new();
    readonly ScrollRectPooling _pooling;
    int _maxPartyCardCount;
    /// <summary>
    /// Decides which cells carry the deck mark and, in OnLongPressedCard, whether the detail allows
    /// the hand-over.
    /// </summary>
    int[] _deckCardIds = [];
    List<CardAbility> _advantageCardAbilities = [];
    ViewCards.Collection _viewCardsCollection = new([]);
    Action<ViewCardAdvantage>? _selectCardCallback;
    Action<ViewAlbum>? _onModifiedCardCallback;
    /// <summary>
    /// Positions here are the pool's view indexes, so the pool must be initialized or reloaded
    /// whenever this list changes.
    /// </summary>
    List<ISortableCard> _cards = [];

    public CardListView() : base("CardListView")
    {
        _sheet = AddChild(new SheetPanel("Sheet", s_look));
        _sheet.Place(24, 76, s_look.Size.X, s_look.Size.Y);
        _sheet.Title = "編成するカードを選択";
        // The sort button's offset steps over the order button: its 20 margin, its width of 96 and
        // one gap. Changing that width means changing the 96 here as well.
        _sheet.BandEnd.Add(_sortType.At(1, 0.5f, -20 - 96 - Space.S, 0), _orderType.At(1, 0.5f, -20, 0));
        _sheet.Body.Add(_scrollRect.Fill(), _emptyText.Fill());
        _scrollRect.Viewport.RepaintsWithinClip = true;
        _pooling = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new CardListViewItem())
        {
            ConstraintCount = 8,
            Spacing = new Vector2(8, 10),
            Padding = new Padding(4, 14, 4, 12),
            PoolingItemCount = 40,
        });
        // With a sheet 556 high, the strip starts at 500 and is 44 high, leaving 12 below it; its
        // width is 1088 - 48 = 1040.
        var bottom = _sheet.AddChild(new Node("Advantage")).Place(24, s_look.Size.Y - 56, s_look.Size.X - 48, 44);
        bottom.Add(new Decoration("Pill") { Radius = Box.Pill, Color = Palette.Mist }.Fill(),
            new IconView("gacha", Palette.Violet, 20).At(0, 0.5f, 16, 0),
            Ui.Text(TextStyle.Label, "本日の有利属性", TextTone.Secondary).OneLine().Middle().Place(44, 0, 120, 44),
            _advantageName.Place(170, 0, 640, 44), _advantageNextTime.Place(800, 0, 176, 44));
        _sortType.OnClick.Add(OnClickedSortTypeButton);
        _orderType.OnClick.Add(OnClickedOrderTypeButton);
    }

    public IReadOnlyList<ISortableCard> Cards => _cards;
    public ViewCards.Collection Collection => _viewCardsCollection;
    public string CountText { get; private set; } = "";
    public string AdvantageName => _advantageName.Text;
    public string AdvantageNextTime => _advantageNextTime.Text;
    public ScrollView ScrollView => _scrollRect;
    public IEnumerable<CardListViewItem> ShownCells => _pooling.ShownCells.Select(c => c.Value).OfType<CardListViewItem>();

    /// <summary>Called when the detail opens over the list and when it closes.</summary>
    public Action<bool>? DetailShown { get; set; }

    public void Show(int[] deckCardIds, List<ViewCardAdvantage> partyCards, int maxPartyCardCount, YearType advantageYearType, List<CardAbility> advantageCardAbilities,
        DateTimeOffset advantageWillChangeTime, Action<ViewCardAdvantage> selectCardCallback, Action<ViewAlbum> onModifiedCardCallback)
    {
        _deckCardIds = deckCardIds;
        _advantageCardAbilities = advantageCardAbilities;
        _selectCardCallback = selectCardCallback;
        _onModifiedCardCallback = onModifiedCardCallback;
        // The cards are spread into a new list, so removing or replacing entries later does not
        // touch the caller's list. The sort state starts from the one Refresh last saved.
        _viewCardsCollection = new ViewCards.Collection([.. partyCards]) { SortStatus = DefaultSortStatus.SharedInstance.DeckCardListSortStatus };
        _maxPartyCardCount = maxPartyCardCount;
        // Reads _maxPartyCardCount, so the maximum must be set first. Refresh below writes the
        // count again from the list it generates.
        UpdatePartyCardCountText(partyCards.Count);
        // Measured against the server's time rather than the device clock, and only once per Show;
        // the text does not count down while the list is open.
        _advantageNextTime.Text = "あと" + ChangeTime(advantageWillChangeTime - TimeService.SharedInstance.ServerDateTime) + "で変更";
        var names = advantageCardAbilities.Select(a => a.Name ?? "").ToList();
        // The year comes first, then the ability names: year value 2 with abilities A and B gives
        // "2年生 / A / B".
        _advantageName.Text = string.Join(" / ", [((int)advantageYearType).ToString(CultureInfo.InvariantCulture) + "年生", .. names]);
        Active = true;
        Refresh();
    }

    /// <summary>Minutes below an hour (never 0), hours below a day, else days.</summary>
    public static string ChangeTime(TimeSpan span)
    {
        // Fractions are cut off: 59 min 50 s gives 59分. Thirty seconds would give 0 and is raised
        // to 1分, as is a span already past.
        if (span < TimeSpan.FromHours(1)) return Math.Max(1, (int)span.TotalMinutes).ToString(CultureInfo.InvariantCulture) + "分";
        if (span < TimeSpan.FromDays(1)) return ((int)span.TotalHours).ToString(CultureInfo.InvariantCulture) + "時間";
        // Whole days only, so 47 hours reads as 1日.
        return ((int)span.TotalDays).ToString(CultureInfo.InvariantCulture) + "日";
    }

    public void UpdatePartyCardCountText(int partyCardCount)
    {
        var count = partyCardCount.ToString(CultureInfo.InvariantCulture);
        CountText = count + "/" + _maxPartyCardCount.ToString(CultureInfo.InvariantCulture);
        // CountText stays plain, while the sheet gets colour markup around the count when it
        // equals the maximum: at 100 of 100 the first number is coloured, at 99 it is not.
        _sheet.Count = (partyCardCount == _maxPartyCardCount ? "<color=#fe4359>" + count + "</color>" : count) + "/" + _maxPartyCardCount.ToString(CultureInfo.InvariantCulture);
    }

    public void Refresh()
    {
        _sortType.Text = _viewCardsCollection.SortType.ToString();
        _orderType.Text = _viewCardsCollection.OrderType.ToLabel();
        // Saved on every refresh, so a change made by either button is remembered for the next
        // Show.
        DefaultSortStatus.SharedInstance.DeckCardListSortStatus = _viewCardsCollection.SortStatus;
        // Today's ability ids go into the sorting, as the advantage can affect a card's place in
        // the order.
        _cards = _viewCardsCollection.GenerateSortedList(new HashSet<int>(_advantageCardAbilities.Select(a => a.Id)));
        _pooling.Initialize<CardListViewItem>(_cards.Count, ShowItem);
        _emptyText.Active = _cards.Count == 0;
        // Counts the generated list rather than the cards handed to Show, so it also follows a
        // removal in OnModified.
        UpdatePartyCardCountText(_cards.Count);
    }

    /// <summary>
    /// Called by the pool for each cell it fills. The cast throws for any other card type, so every
    /// entry of _cards must be a ViewCardAdvantage.
    /// </summary>
    public void ShowItem(int viewIndex, CardListViewItem item) =>
        item.Set((ViewCardAdvantage)_cards[viewIndex], _viewCardsCollection.SortType, _deckCardIds, OnSelectCard, OnLongPressedCard, true);

    public void OnSelectCard(ViewCardAdvantage card) => _selectCardCallback?.Invoke(card);

    public void OnLongPressedCard(int cardId, CardListViewItem item)
    {
        // The press that opened the detail ends here: lifting the finger picks nothing.
        Engine.Host.FrameLoop.Current.Input.CancelPress();
        CommonAudioPlayer.PlaySE("tap");
        // The hand-over is allowed only for cards outside the deck: with deck ids 3, 7 and 9, card
        // 7 opens without it and card 5 with it. On close the detail reports a change first and
        // the closing second, so the list is already updated when DetailShown receives false.
        AppApplication.AddSubController<CardViewSceneController>(
            CardViewSceneController.GenerateParameter(cardId, !_deckCardIds.Contains(cardId), album => OnModified(cardId, album), () => DetailShown?.Invoke(false), true),
            _ => DetailShown?.Invoke(true));
    }

    /// <summary>
    /// A card changed in the detail. Stored in the album, it leaves the list (the deck hears nothing: it holds no stored
    /// card). Otherwise it takes the old one's place in the collection and in the shown list, so that scrolling back
    /// does not bring the old one, its cell is drawn again, and the deck is told.
    /// </summary>
    void OnModified(int cardId, ViewAlbum album)
    {
        // An entry without a ViewCard is treated like a stored one, as there is no card left to
        // show in its place.
        if (album.Stored || album.ViewCard is not { } changed)
        {
            _viewCardsCollection.Remove(new HashSet<int> { cardId });
            Refresh();
            return;
        }
        _viewCardsCollection.Replace(changed);
        // The index is -1 when the shown list does not hold the card; the collection is still
        // updated then. A replaced card keeps its position, even if its sort value changed, until
        // the next Refresh.
        var index = _cards.FindIndex(c => c.UserCard?.CardId == cardId);
        if (index >= 0) _cards[index] = changed;
        _pooling.Reload(_cards.Count);
        _onModifiedCardCallback?.Invoke(album);
    }

    /// <summary>
    /// The sort dialog gets the collection itself, with Refresh as its callback to redraw the list
    /// from it.
    /// </summary>
    public void OnClickedSortTypeButton() =>
        AppApplication.AddSubController<CardSortSubController>(
            CardSortSubController.GenerateParameter(_viewCardsCollection, false, [.. _advantageCardAbilities.Select(a => a.Id)], Refresh), null, LoadingView.LoadingViewType.Invisible);

    public void OnClickedOrderTypeButton()
    {
        _viewCardsCollection.OrderType = _viewCardsCollection.OrderType == OrderType.Desc ? OrderType.Asc : OrderType.Desc;
        Refresh();
    }
}

/// <summary>A card the deck place may take: tapped to pick it, pressed long for its detail; the deck's own cards are marked.</summary>
public sealed class CardListViewItem : AbstractSortedCardItem
{
    readonly Badge _deckCardMark = Ui.Badge("編成中", BadgeKind.Live);
    readonly LongPress _longPress;
    Action? _onClicked;
    Action? _onLongPressed;

    public CardListViewItem() : base("CardListViewItem")
    {
        Add(_deckCardMark.At(0.5f, 1, 0, -ImageSize + 18));
        _longPress = Attach(new LongPress());
        // Handlers are added once, here, and go through fields that Set replaces. Cells are reused
        // while scrolling, so adding handlers in Set would make one tap fire for earlier cards
        // too.
        _longPress.OnLongPress.Add(() => _onLongPressed?.Invoke());
        OnClick.Add(() =>
        {
            CommonAudioPlayer.PlaySE("tap");
            _onClicked?.Invoke();
        });
        SetDeckCard(false);
    }

    public int CardId { get; private set; }
    public bool InDeck => _deckCardMark.Active;
    public ViewCardAdvantage? Card { get; private set; }

    public void Set(ViewCardAdvantage card, ViewCard.CardSortType sortType, int[] deckCardIds, Action<ViewCardAdvantage> onClickedCallback, Action<int, CardListViewItem> onLongPress, bool reloadImage)
    {
        Card = card;
        Set(card, reloadImage);
        SetSortParam(card, sortType);
        // Must come before the deck check below, which reads CardId. A card without a UserCard
        // gets 0.
        CardId = card.UserCard?.CardId ?? 0;
        // The tap holds on to the card given here, while the long press below reads CardId when it
        // fires; both match because Set renews them together.
        _onClicked = () => onClickedCallback(card);
        SetDeckCard(deckCardIds.Contains(CardId));
        _onLongPressed = () => onLongPress(CardId, this);
    }

    public void SetDeckCard(bool inDeck) => _deckCardMark.Active = inDeck;
}
