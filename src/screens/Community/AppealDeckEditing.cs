/*
 * Lets the player choose a card and its form for one appeal deck slot. The picker keeps the
 * caller's callbacks, asks the server for the owned cards when it has none yet, and fills a pooled
 * grid from a sorted list. A tap on a card opens the variation chooser, whose submit reports the
 * card id with the evolved and special flags and then runs the completion that brings the profile
 * back. A null entry stands for random all the way through: in the list, in the grid item and in
 * the select callback. Sorting lives in the card collection, so the buttons change that and
 * rebuild the grid through Refresh.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Cards;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Community;

/// <summary>Receives a choice of the card picker: the card (none for random) and its variation.</summary>
public delegate void ProfileCardSelectDelegate(int? cardId, bool evolved, bool special);

/// <summary>
/// The appeal deck's card picker: every owned card on a sheet, sorted and filtered as the card list is, with a random
/// entry first for any slot but the leader's. A card opens the variation chooser; the owned cards are loaded once.
/// </summary>
public sealed class CardSelectWindow : Node
{
    static readonly SheetLook s_look = new()
    {
        Size = new(1088, 572),
        BandHeight = 56,
        Icon = "card",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 8, 16),
    };

    readonly AppSceneController _controller;
    readonly SelectVariationView _selectVariationView = new();
    readonly KitButton _sortType = Ui.Button("レア度順", ButtonKind.Dark, 150, 36).Sounding(ButtonSounds.Alert);
    readonly KitButton _orderType = Ui.Button("降順", ButtonKind.Dark, 96, 36);
    readonly ScrollView _scrollRect = new();
    readonly ScrollRectPooling _pooling;
    readonly SheetPanel _sheet;
    readonly BackButton _backButton = new();
    /// <summary>
    /// Null until the first successful answer, then reused by later Show calls. Refresh and both
    /// sort buttons return early while it is null.
    /// </summary>
    ViewCards.Collection? _viewCardsCollection;
    /// <summary>
    /// The grid's view index is an index into this list, so the list and the count given to the
    /// pool must change together, as they do in Refresh.
    /// </summary>
    List<ISortableCard?> _cards = [];
    ProfileCardSelectDelegate? _onSelect;
    Action? _completion;
    bool _useRandom;

    public CardSelectWindow(AppSceneController controller) : base("CardSelectWindow")
    {
        _controller = controller;
        Add(new Box("Curtain") { Color = Palette.Night.WithAlpha(0.7f) }.Fill());
        _sheet = AddChild(new SheetPanel("Sheet", s_look));
        _sheet.Place(24, 56, s_look.Size.X, s_look.Size.Y);
        _sheet.Title = "アピールするカードを選択";
        // Both buttons are offset from the right end of the band: the order button is 96 wide with
        // a margin of 20, so the sort button adds both numbers and one gap to clear it.
        _sheet.BandEnd.Add(_sortType.At(1, 0.5f, -20 - 96 - Space.S, 0), _orderType.At(1, 0.5f, -20, 0));
        _sheet.Body.Add(_scrollRect.Fill());
        _pooling = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new CardOrDefaultItem())
        {
            ConstraintCount = 8,
            Spacing = new Vector2(8, 10),
            Padding = new Padding(4, 14, 4, 12),
            PoolingItemCount = 40,
        });
        Add(_backButton.Place(Space.Margin, 6, 44, 44), _selectVariationView.Fill());
        _selectVariationView.Active = false;
        _backButton.OnClick.Add(OnClickedBackButton);
        _sortType.OnClick.Add(OnClickedSortTypeButton);
        _orderType.OnClick.Add(OnClickedOrderTypeButton);
    }

    public SelectVariationView SelectVariationView => _selectVariationView;
    public IReadOnlyList<ISortableCard?> Cards => _cards;
    public ViewCards.Collection? Collection => _viewCardsCollection;
    public string SortCaption => _sortType.Text + " " + _orderType.Text;

    /// <param name="failed">Runs when the owned cards did not come: the picker is not shown.</param>
    public void Show(bool useRandom, ProfileCardSelectDelegate onSelect, Action completion, Action failed)
    {
        // These are stored before Initialize because, with the cards already loaded, its
        // completion runs within this same call and Refresh reads _useRandom at once.
        _useRandom = useRandom;
        _onSelect = onSelect;
        _completion = completion;
        Initialize(() =>
        {
            // Shown only here, so the picker stays hidden while the request runs and when it
            // fails.
            Active = true;
            Refresh();
        }, failed);
    }

    void Initialize(Action completion, Action failed)
    {
        if (_viewCardsCollection != null)
        {
            completion();
            return;
        }
        // The picker always opens by rarity, highest first; what the player sorts by then lasts for the overlay.
        _controller.CommunicateServer<GetPossessionCardsResponse>(new GetPossessionCardsRequest(), LoadingView.LoadingViewType.FullScreen, response =>
        {
            // The window may be gone by the time the answer arrives; then neither callback runs.
            if (!IsAlive) return;
            _viewCardsCollection = new ViewCards.Collection([.. response.Cards])
            {
                SortStatus = new ViewCards.SortStatus { SortType = ViewCard.CardSortType.レア度順, OrderType = OrderType.Desc },
            };
            // Counts the owned cards as they arrived. The random entry is not part of it, and
            // Refresh leaves it alone when the sorting or the filter changes.
            _sheet.Count = response.Cards.Count.ToString(CultureInfo.InvariantCulture) + "枚";
            completion();
        }, _ =>
        {
            if (IsAlive) failed();
        });
    }

    /// <summary>
    /// Rebuilds captions, list and grid from the collection. It runs on every Show, after the order
    /// button, and as the callback handed to the sort controller, so a change to the collection
    /// needs no other update.
    /// </summary>
    public void Refresh()
    {
        if (_viewCardsCollection == null) return;
        _sortType.Text = _viewCardsCollection.SortType.ToString();
        _orderType.Text = _viewCardsCollection.OrderType.ToLabel();
        DefaultSortStatus.SharedInstance.DeckCardListSortStatus = _viewCardsCollection.SortStatus;
        _cards = [.. _viewCardsCollection.GenerateSortedList([])];
        // Inserted after the sorting, so the random entry stays first in either order. With 30
        // sorted cards the grid then gets 31 items and the first card sits at index 1.
        if (_useRandom) _cards.Insert(0, null);
        _pooling.Initialize<CardOrDefaultItem>(_cards.Count, ShowItem);
        _pooling.Reload(_cards.Count);
    }

    void ShowItem(int viewIndex, CardOrDefaultItem item)
    {
        // The click handler captures this local instead of the index, so it still means the card
        // on display even after _cards has been replaced by another list.
        var entry = _cards[viewIndex];
        // The cast turns the random entry into null, which Set draws as random. The collection
        // can't be null here, since the pool gets this method only after the check in Refresh.
        item.Set(entry as ViewCard, _viewCardsCollection!.SortType, false, () => OnClickedItem(entry), null, true);
    }

    public void OnClickedSortTypeButton()
    {
        if (_viewCardsCollection == null) return;
        AppApplication.AddSubController<CardSortSubController>(CardSortSubController.GenerateParameter(_viewCardsCollection, false, null, Refresh), null,
            LoadingView.LoadingViewType.Invisible);
    }

    public void OnClickedOrderTypeButton()
    {
        if (_viewCardsCollection == null) return;
        _viewCardsCollection.OrderType = _viewCardsCollection.OrderType == OrderType.Desc ? OrderType.Asc : OrderType.Desc;
        Refresh();
    }

    /// <summary>
    /// Anything that is not a ViewCard counts as the random choice and is final at once; a real
    /// card needs a second step in the variation chooser.
    /// </summary>
    public void OnClickedItem(ISortableCard? sortableCard)
    {
        if (sortableCard is not ViewCard card)
        {
            CommonAudioPlayer.PlaySE("tap");
            _onSelect?.Invoke(null, false, false);
            _completion?.Invoke();
            return;
        }
        CommonAudioPlayer.PlaySE("alert");
        _selectVariationView.Show(card, (evolved, special) =>
        {
            // The slot takes its new card before the completion swaps the picker for the profile,
            // so the profile comes back with the choice already in place.
            _onSelect?.Invoke(card.UserCard?.CardId, evolved, special);
            _completion?.Invoke();
        });
    }

    /// <summary>Back to the profile with nothing chosen; over the variation chooser, back to the cards.</summary>
    public void OnClickedBackButton()
    {
        if (_selectVariationView.Active)
        {
            _selectVariationView.OnCloseButton();
            return;
        }
        // Only the completion runs, not the select callback, so the slot keeps the card it had.
        _completion?.Invoke();
    }
}

/// <summary>A row of the picker: an owned card as the card list shows it, or the random entry.</summary>
public sealed class CardOrDefaultItem : AbstractSortedCardItem
{
    readonly Node _defaultImage = new("Random");
    /// <summary>
    /// The constructor subscribes to OnClick once and Set only swaps this delegate. Subscribing in
    /// Set would add one more handler each time the pool reuses the item.
    /// </summary>
    Action? _onClicked;

    public CardOrDefaultItem() : base("CardOrDefaultItem")
    {
        _defaultImage.Add(new Decoration("RandomFill") { Radius = Sizes.CardRadius, Gradient = Gradient.Vertical(Palette.IndigoLight, Palette.Violet), BorderWidth = 2, BorderColor = Palette.Paper }.Fill(),
            Ui.Icon("card", 36, Palette.Paper).At(0.5f, 0.5f, 0, -10),
            Ui.Text(TextStyle.Label, "ランダム", TextTone.OnDark, TextAlign.Center, "RandomCaption").Middle().Place(0, 76, ImageSize, 24));
        Add(_defaultImage.Place((CellWidth - ImageSize) / 2, 0, ImageSize, ImageSize));
        OnClick.Add(() => _onClicked?.Invoke());
    }

    public bool IsRandom => _defaultImage.Active;

    public void Set(ViewCard? card, ViewCard.CardSortType sortType, bool isUsedDeck, Action? onCickedCallback, Action? onLongPressedItem, bool reloadImage)
    {
        if (card == null)
        {
            SetSortImageTexture(null);
            SetDefault(onCickedCallback);
            return;
        }
        Set(card, reloadImage);
        SetSortParam(card, sortType);
        // A pooled item may have shown the random entry before, so what SetDefault hid has to be
        // turned on again here.
        Find("Value")!.Active = true;
        _asyncTextureLoader.Active = true;
        _defaultImage.Active = false;
        _onClicked = onCickedCallback;
    }

    void SetDefault(Action? onCickedCallback)
    {
        Find("Value")!.Active = false;
        _asyncTextureLoader.Active = false;
        _skillIcon.Active = false;
        _onClicked = onCickedCallback;
        _defaultImage.Active = true;
    }
}

/// <summary>
/// Which form of a card the slot shows: normal, evolved, special, or both, each offered only when the card has reached
/// it; the richest form the card has is chosen first.
/// </summary>
public sealed class SelectVariationView : Node
{
    /// <summary>
    /// Two buttons share one cell and one of them is active at a time. There is no separate flag
    /// for the choice: IsOn reads the visibility of the on button.
    /// </summary>
    public sealed class ButtonOnOff
    {
        public required KitButton onButton { get; init; }
        public required KitButton offButton { get; init; }
        bool _evolved, _special;

        public bool Evolved => _evolved;
        public bool Special => _special;
        public bool IsOn => onButton.Active;

        public void Initialize(bool evolved, bool special, bool enable, bool on)
        {
            _evolved = evolved;
            _special = special;
            // An option the card has not reached shows its off button, without interaction, even
            // if the caller passes on as true.
            onButton.Active = enable && on;
            offButton.Active = !onButton.Active;
            offButton.Interactable = enable;
        }

        public void SetOn(bool on)
        {
            onButton.Active = on;
            offButton.Active = !on;
        }
    }

    /// <summary>
    /// The index works like two bits: 1 adds evolved and 2 adds special, so 3 is both. The tests "1
    /// or 3" and "2 or 3" in Show depend on this order.
    /// </summary>
    static readonly string[] s_captions = ["通常", "覚醒", "特別", "覚醒・特別"];

    readonly AsyncTextureLoader _image = new(TextureFit.Contain, "Image");
    readonly ButtonOnOff[] _selectButtons = new ButtonOnOff[4];
    readonly KitButton _submit = Ui.PrimaryButton("決定");
    readonly KitButton _close = Ui.SecondaryButton("もどる").Sounding(ButtonSounds.Back);
    Action<bool, bool>? _onSelect;
    int _cardId;

    public SelectVariationView() : base("SelectVariationView")
    {
        var body = new Node("Body");
        body.Add(_image.Place(36, 16, 220, 300));
        var column = body.AddChild(new ColumnLayout(Space.S) { CrossAlign = Align.Center }).Place(300, 24, 320, 220);
        for (var i = 0; i < 4; i++)
        {
            // The closure needs its own copy, because a for loop has one variable for all turns
            // and each handler would otherwise see 4.
            var index = i;
            var on = Ui.Button(s_captions[i], ButtonKind.Primary, 240, 44);
            var off = Ui.Button(s_captions[i], ButtonKind.Secondary, 240, 44);
            on.Name = "On:" + s_captions[i];
            off.Name = "Off:" + s_captions[i];
            // Only the off button gets a handler; pressing the option already chosen changes
            // nothing.
            off.OnClick.Add(() => OnSelectButton(index));
            var cell = new Node("Variation" + i.ToString(CultureInfo.InvariantCulture)).Sized(240, 44);
            cell.Add(on.Fill(), off.Fill());
            column.Add(cell);
            _selectButtons[i] = new ButtonOnOff { onButton = on, offButton = off };
        }
        body.Add(Ui.Row(Space.L, _close, _submit).Place(300, 272, 320, Sizes.Button));
        body.FindNode<RowLayout>()!.Justify = Align.Center;
        Add(new Box("Curtain") { Color = Palette.Night.WithAlpha(0.45f) }.Fill(), Ui.Window("表示する姿を選択", WindowSize.M, body).At(0.5f, 0.5f));
        _submit.OnClick.Add(OnSubmitButton);
        _close.OnClick.Add(() => Active = false);
    }

    public IReadOnlyList<ButtonOnOff> SelectButtons => _selectButtons;

    /// <summary>
    /// Walks from the richest form down and turns on the first one enabled. For an evolved card
    /// that is not special, 3 and 2 are disabled, 1 is turned on and its picture loaded, and 0
    /// stays selectable but off. Index 0 is enabled for every card, so one option is on when the
    /// loop ends.
    /// </summary>
    public void Show(ViewCard card, Action<bool, bool> onSelect)
    {
        _onSelect = onSelect;
        // Must be set before the loop, since SetCardImage builds the asset from it.
        _cardId = card.UserCard?.CardId ?? 0;
        bool[] enabled = [true, card.Evolved, card.UserCard?.Special ?? false, card.Evolved && (card.UserCard?.Special ?? false)];
        var chosen = false;
        for (var i = 3; i >= 0; i--)
        {
            var on = !chosen && enabled[i];
            _selectButtons[i].Initialize(i is 1 or 3, i is 2 or 3, enabled[i], on);
            if (on)
            {
                chosen = true;
                SetCardImage(i is 1 or 3, i is 2 or 3);
            }
        }
        Active = true;
    }

    public void SetCardImage(bool evolved, bool special) => _image.Load(Card.GetHalfsizeFrameImageAsset(_cardId, evolved, special));

    public void OnSelectButton(int selectIndex)
    {
        for (var i = 0; i < _selectButtons.Length; i++) _selectButtons[i].SetOn(i == selectIndex);
        SetCardImage(_selectButtons[selectIndex].Evolved, _selectButtons[selectIndex].Special);
    }

    public void OnSubmitButton()
    {
        var on = _selectButtons.FirstOrDefault(b => b.IsOn);
        if (on == null) return;
        // Hidden before the callback, so the next opening of the picker starts at the cards and
        // its back button does not mistake the chooser for open.
        Active = false;
        _onSelect?.Invoke(on.Evolved, on.Special);
    }

    public void OnCloseButton()
    {
        Active = false;
    }
}
