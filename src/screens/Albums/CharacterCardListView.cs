/*
 * Shows one character's album cards and lets stored ones be chosen and taken out. Show copies the
 * server's answer into the fields, and Refresh rebuilds the rows from them, the filter and the
 * shared sort order. Whether a card is stored is not kept anywhere: IsPartyJoinable works it out
 * from _userCardIds and _partyCardIds, so taking out or editing a card means changing those sets
 * and then bringing the cells up to date. Taps go through OnClickedItem into _selectedCardIds,
 * which OnClickedTakeOutButton sends to the server. CardListItem only displays what it is told.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Albums;
using Sorvell.Protocol.Cards;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.CharacterList;
using Sorvell.Shell.Toolkit.Tutorial;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Albums;

/// <summary>
/// One student's cards in the album: the recorded ones with their icon, the others as a blank frame, by rarity in the
/// remembered order. Cards kept in storage (held, not in the card box) carry a mark and can be chosen, up to the
/// server's most, and taken out in one request; a long press opens the card's detail. The filter (all or stored
/// only) is not remembered; the order is.
/// </summary>
public sealed class CharacterCardListView : Node
{
    /// <summary>
    /// Album narrows the list to the cards IsPartyJoinable accepts, the stored ones, and not to all
    /// recorded ones.
    /// </summary>
    public enum Filter
    {
        All = 0,
        Album = 1,
    }

    static readonly SheetLook s_look = new()
    {
        Size = new(860, 556),
        BandHeight = 56,
        Icon = "card",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 20, 14),
    };

    readonly ScrollView _scrollRect;
    readonly ColumnLayout _rows;
    readonly SheetPanel _sheet;
    readonly Label _cardCountText = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, TextAlign.Right, "CardCount").OneLine();
    readonly Label _takeOutSelectedCount = Ui.Text(TextStyle.Lead, "", TextTone.Ink, TextAlign.Right, "TakeOutCount").OneLine();
    // Taking out sounds "ok" only with cards chosen.
    readonly KitButton _takeOutButton = Ui.Button("取り出し", ButtonKind.Primary, 220, Sizes.Button).Silent();
    readonly KitButton _orderButton = Ui.Button("", ButtonKind.Dark, 110, Sizes.ButtonSmall);
    readonly YearFilterButton _allButton = new("すべて", 112);
    readonly YearFilterButton _storedButton = new("保管中", 112);
    /// <summary>
    /// Cells by card id, filled again by each Refresh. Cards hidden by the filter have no entry, so
    /// look them up with TryGetValue.
    /// </summary>
    readonly Dictionary<int, CardListItem> _listItems = [];
    readonly HashSet<int> _selectedCardIds = [];
    /// <summary>
    /// Card id to rarity for the character's whole set, recorded or not; its size is the total in
    /// the card count.
    /// </summary>
    OrderedDictionary<int, int> _cardIdRareTypeIdMap = [];
    /// <summary>
    /// Cards that are in the card box. This is the view's own copy, changed after a take-out or an
    /// edit without asking the server again.
    /// </summary>
    HashSet<int> _partyCardIds = [];
    /// <summary>
    /// Cards the player holds, wherever they are kept. A card recorded in the album can be missing
    /// here.
    /// </summary>
    List<int> _userCardIds = [];
    List<UserAlbum> _albums = [];
    Filter _filter = Filter.All;
    int _maxTakeOutCardCount;

    public CharacterCardListView() : base("CharacterCardListView")
    {
        Fill();
        _sheet = new SheetPanel("Sheet", s_look);
        _sheet.Place((1136 - s_look.Size.X) / 2, 72, s_look.Size.X, s_look.Size.Y);
        var list = Ui.List(820, 360, out _rows, Space.M);
        _scrollRect = list.FindNode<ScrollView>()!;
        _sheet.BandEnd.Add(_cardCountText.Place(s_look.Size.X - 400, 14, 240, 28), _orderButton.At(1, 0.5f, -20, 0));
        _sheet.Body.Add(
            Ui.Row(Space.S, _allButton, _storedButton).Place(0, 2, 240, 40),
            list.Place(0, 52, 820, 360),
            _takeOutSelectedCount.Place(300, 426, 260, 36),
            _takeOutButton.Place(580, 420, 220, Sizes.Button));
        Add(_sheet);
        _allButton.Show(OnClickedRemoveFilterButton);
        _storedButton.Show(OnClickedStoredFilterButton);
        // Set directly and not through SetFilter, which would also play a sound and rebuild the
        // list before there is any data.
        _allButton.SelectButton(true);
        _storedButton.SelectButton(false);
        _orderButton.OnClick.Add(OnClickedOrderButton);
        _takeOutButton.OnClick.Add(OnClickedTakeOutButton);
    }

    public string CharacterName => _sheet.Title;
    public string CardCountText => _cardCountText.Text;
    public string TakeOutCountText => _takeOutSelectedCount.Text;
    public string TakeOutText => _takeOutButton.Text;
    public bool TakeOutEnabled => _takeOutButton.Interactable;
    public Filter CurrentFilter => _filter;
    public IReadOnlyCollection<int> SelectedCardIds => _selectedCardIds;

    /// <summary>The cells in order, by card id.</summary>
    public IReadOnlyList<int> CardIds => [.. _rows.Children.OfType<Node>().SelectMany(r => r.Children.OfType<CardListItem>()).Select(c => c.CardId)];

    public CardListItem? Cell(int cardId) => _listItems.GetValueOrDefault(cardId);

    /// <summary>
    /// The fields come first, because the counts and Refresh read them. Choices made for the
    /// previous character are dropped, while the filter stays as it was last set on this view.
    /// </summary>
    public void Show(GetAlbumsByCharacterIdResponse response)
    {
        _cardIdRareTypeIdMap = response.CardIdRareTypeIdMap;
        _partyCardIds = [.. response.PartyCardIds];
        _userCardIds = [.. response.UserCardIds];
        _albums = response.Albums;
        _maxTakeOutCardCount = response.MaxTakeOutCardCount;
        _selectedCardIds.Clear();
        _sheet.Title = (response.Character?.Name ?? "") + "  カード一覧";
        UpdateTakeOutView();
        UpdateOwnCardCountText(_albums.Count);
        Refresh();
    }

    /// <summary>
    /// Call after any change to the choice or to the limit. With two of ten chosen it shows
    /// "2/10枚選択中" and the label for taking out several; with none chosen the button is disabled.
    /// </summary>
    public void UpdateTakeOutView()
    {
        _takeOutSelectedCount.Text = _selectedCardIds.Count.ToString(CultureInfo.InvariantCulture) + "/" + _maxTakeOutCardCount.ToString(CultureInfo.InvariantCulture) + "枚選択中";
        _takeOutButton.Text = _selectedCardIds.Count < 2 ? "取り出し" : "一括取り出し";
        _takeOutButton.Interactable = _selectedCardIds.Count > 0;
    }

    /// <summary>
    /// The total comes from the rarity map, so the map has to be set before this is called.
    /// </summary>
    public void UpdateOwnCardCountText(int ownCardCount) => _cardCountText.Text = AlbumCount(ownCardCount, _cardIdRareTypeIdMap.Count);

    public static string AlbumCount(int own, int all)
    {
        // AlbumCount(8, 20) gives "8/20"; only when both numbers are equal does the first go
        // through Key.
        var count = own.ToString(CultureInfo.InvariantCulture);
        return (own == all ? TutorialRoot.Key(count) : count) + "/" + all.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// True for a card that is held but not in the card box, which is what stored means here. A
    /// card in both collections is false, and so is one that is recorded but no longer held.
    /// </summary>
    public bool IsPartyJoinable(int cardId) => !_partyCardIds.Contains(cardId) && _userCardIds.Contains(cardId);

    /// <summary>The order of the cells: rarity, then card id, ascending, or all of it reversed for the descending order.</summary>
    public static List<int> Ordered(IEnumerable<KeyValuePair<int, int>> cardIdRareTypeIdMap, OrderType order)
    {
        // For rarities 5:1, 3:2 and 9:1 ascending gives 5, 9, 3 and descending 3, 9, 5. Reversing
        // the finished list turns the ids within a rarity round as well.
        var ids = cardIdRareTypeIdMap.OrderBy(p => p.Value).ThenBy(p => p.Key).Select(p => p.Key).ToList();
        if (order == OrderType.Desc) ids.Reverse();
        return ids;
    }

    /// <summary>
    /// Builds every cell anew from the fields, so any change to them shows up after this call. It
    /// also resets the scroll position, which is why small changes are made on the cells instead.
    /// </summary>
    public void Refresh()
    {
        foreach (var old in _rows.Children.ToList()) old.Destroy();
        _listItems.Clear();
        _scrollRect.Active = true;
        var order = DefaultSortStatus.SharedInstance.AlbumCardListOrderType;
        _orderButton.Text = order == OrderType.Desc ? "降順" : "昇順";
        var ids = Ordered(_cardIdRareTypeIdMap, order);
        // Filtering after sorting keeps the order.
        if (_filter == Filter.Album) ids = [.. ids.Where(IsPartyJoinable)];
        RowLayout? row = null;
        for (var i = 0; i < ids.Count; i++)
        {
            // Starts a row at every sixth card: 14 cards open rows at 0, 6 and 12, the last
            // holding two. Index 0 always opens one, so row is set before its first use.
            if (i % 6 == 0) row = _rows.AddChild(new RowLayout(Space.M) { CrossAlign = Align.Start, FitWidth = true, FitHeight = true });
            // A fresh variable for each pass, so the two callbacks below keep the id of their own
            // card.
            var cardId = ids[i];
            var cell = row!.AddChild(new CardListItem(cardId));
            cell.SetSelect(false);
            if (_albums.FirstOrDefault(a => a.CardId == cardId) is { } album)
            {
                cell.Show(album, () => OnClickedItem(cardId), () => OnLongPressedItem(cardId));
                cell.SetPartyJoinable(IsPartyJoinable(cardId));
            }
            else
            {
                // A card that is not recorded gets the blank frame and no actions, so neither a
                // tap nor a long press leads anywhere.
                cell.Show(null, null, null);
                cell.SetPartyJoinable(false);
            }
            _listItems[cardId] = cell;
        }
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public void OnClickedOrderButton()
    {
        // The order lives in the shared sort status; Refresh reads it back for both the button's
        // text and the cells.
        DefaultSortStatus.SharedInstance.ToggleAlbumCardListOrderType();
        Refresh();
    }

    public void OnClickedRemoveFilterButton() => SetFilter(Filter.All);

    public void OnClickedStoredFilterButton() => SetFilter(Filter.Album);

    void SetFilter(Filter filter)
    {
        CommonAudioPlayer.PlaySE("tap");
        // Has to change before Refresh, which reads it to decide which cells to build.
        _filter = filter;
        _allButton.SelectButton(filter == Filter.All);
        _storedButton.SelectButton(filter == Filter.Album);
        Refresh();
    }

    public void OnClickedItem(int cardId)
    {
        // Only a stored card with a cell on show can be chosen; any other just gives the "empty"
        // sound.
        if (!_listItems.TryGetValue(cardId, out var cell) || !IsPartyJoinable(cardId))
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        // Tested before the limit, so a chosen card can still be dropped when the choice is full.
        if (_selectedCardIds.Contains(cardId))
        {
            CommonAudioPlayer.PlaySE("back");
            _selectedCardIds.Remove(cardId);
            cell.SetSelect(false);
        }
        else if (_selectedCardIds.Count >= _maxTakeOutCardCount)
        {
            // The message names the first number that is too many: with a limit of 10 it says that
            // 11 or more cannot be chosen.
            ModalDialog.ShowOK("確認", (_maxTakeOutCardCount + 1).ToString(CultureInfo.InvariantCulture) + "枚以上選択できません");
        }
        else
        {
            CommonAudioPlayer.PlaySE("tap");
            _selectedCardIds.Add(cardId);
            cell.SetSelect(true);
        }
        UpdateTakeOutView();
    }

    public void OnClickedTakeOutButton()
    {
        // The button is disabled with nothing chosen, but this method is public and can be called
        // without it.
        if (_selectedCardIds.Count == 0) return;
        CommonAudioPlayer.PlaySE("ok");
        // Counted as the request is built, so the message gives the number of cards sent.
        var count = _selectedCardIds.Count;
        ServerRequests.Communicate<JoinPartyResponse>(new JoinPartyRequest([.. _selectedCardIds]), LoadingView.LoadingViewType.Default, _ =>
        {
            if (!IsAlive) return;
            ModalDialog.ShowOK("確認", count.ToString(CultureInfo.InvariantCulture) + "枚のカードを\nアルバムから取り出しました");
            RefreshAllSelectedCard();
        }, null);
    }

    public void RefreshAllSelectedCard()
    {
        // Marks the chosen cards as being in the card box without a new request, which makes
        // IsPartyJoinable false for them. The walk must come before the set is cleared.
        foreach (var cardId in _selectedCardIds)
        {
            if (_listItems.TryGetValue(cardId, out var cell))
            {
                cell.SetSelect(false);
                cell.SetPartyJoinable(false);
            }
            // Outside the test for a cell, so a card without one is recorded as taken out too.
            _partyCardIds.Add(cardId);
        }
        _selectedCardIds.Clear();
        // Under the stored filter the cards have to leave the list, which needs a rebuild.
        // Otherwise the marks changed above are enough, and the scroll position is kept.
        if (_filter == Filter.Album) Refresh();
        UpdateTakeOutView();
    }

    public void OnLongPressedItem(int cardId)
    {
        CommonAudioPlayer.PlaySE("tap");
        // Held for both callbacks: the one given to AddSubController hides the album's canvas, and
        // the one passed in the parameter shows it again. Each checks first that the canvas is
        // still alive.
        var root = FindAncestor<Canvas>();
        AppApplication.AddSubController(typeof(CardViewSceneController), CardViewSceneController.GenerateParameter(cardId, true, OnModified, () =>
        {
            if (root is { IsAlive: true }) root.Active = true;
        }, false), _ =>
        {
            if (root is { IsAlive: true }) root.Active = false;
        }, LoadingView.LoadingViewType.Default);
    }

    void OnModified(ViewAlbum album)
    {
        var cardId = album.UserAlbum?.CardId ?? 0;
        if (album.Stored)
        {
            // Without a view card the player no longer holds it, so it stops counting as stored.
            // With one it stays held and, once off the card box list, can be taken out.
            if (album.ViewCard == null) _userCardIds.Remove(cardId);
            _partyCardIds.Remove(cardId);
            // A changed card is dropped from the choice, so the count has to be written again.
            _selectedCardIds.Remove(cardId);
            UpdateTakeOutView();
        }
        else
        {
            _partyCardIds.Add(cardId);
        }
        Refresh();
        // Comes after Refresh, which draws from _albums and replaces the cells; an image set
        // earlier would go with the old cell. Under the stored filter the card may have no cell.
        if (_listItems.TryGetValue(cardId, out var cell) && album.UserAlbum is { } entry) cell.SetImage(entry);
    }
}

/// <summary>A card of the album: its square icon (a blank frame when not recorded), the stored mark and the chosen mark.</summary>
public sealed class CardListItem : Button
{
    public const float Side = 120;

    readonly Node _selectedIcon = new("Selected");
    readonly Node _unjoinPartyCardMark = new("StoredMark");
    readonly LongPress _longPress;
    readonly AsyncTextureLoader _asyncTextureLoader = new(TextureFit.Contain, "Icon");

    public CardListItem(int cardId) : base("AlbumCard" + cardId.ToString(CultureInfo.InvariantCulture))
    {
        CardId = cardId;
        this.Sized(Side, Side);
        // The negative insets let the frame stand 3 out on each side, around the icon instead of
        // over its edge.
        _selectedIcon.Add(
            new Decoration("Frame") { Radius = Sizes.CellRadius + 2, Color = Color.Clear, BorderWidth = 4, BorderColor = Palette.Coral }.Fill(-3, -3, -3, -3),
            new Decoration("Check") { Radius = Box.Pill, Gradient = Palette.CoralAction, Shadows = Shadows.Button }.At(1, 1, -16, -16).Sized(30, 30),
            Ui.Icon("check", 18, Palette.OnDark).At(1, 1, -16, -16));
        _unjoinPartyCardMark.Add(
            new Decoration("Plate") { Radius = Box.Pill, Color = Palette.Night.WithAlpha(0.78f) }.At(0, 0, 40, 14).Sized(72, 22),
            Ui.Text(TextStyle.Fine, "保管中", TextTone.Gold, TextAlign.Center, "StoredText").Middle().At(0, 0, 40, 14).Sized(72, 22));
        // Neither mark is given a state here, so whoever makes a cell must call SetSelect and
        // SetPartyJoinable, as Refresh does.
        Add(Ui.ItemFrame().Fill(), _asyncTextureLoader.Fill(4, 4, 4, 4), _unjoinPartyCardMark.Fill(), _selectedIcon.Fill());
        _longPress = this.Attach(new LongPress());
    }

    public int CardId { get; }

    public bool IsChosen => _selectedIcon.Active;

    public bool ShowsStoredMark => _unjoinPartyCardMark.Active;

    public string? IconCode => _asyncTextureLoader.AssetCode;

    public void Show(UserAlbum? album, Action? onClickedItem, Action? onLongPressedItem)
    {
        OnClick.Set(onClickedItem);
        _longPress.OnLongPress.Set(onLongPressedItem);
        SetImage(album);
    }

    /// <summary>
    /// Without an album entry, or with one that has no asset, the frame for card id 0 is loaded as
    /// the blank.
    /// </summary>
    public void SetImage(UserAlbum? album) =>
        _asyncTextureLoader.Load(album?.SquareFrameImageAsset ?? Card.GetSquareFrameImageAsset(0, false, false));

    public void SetSelect(bool selected) => _selectedIcon.Active = selected;

    /// <summary>
    /// The mark reads as stored, so it is on exactly when the card can be taken out.
    /// </summary>
    public void SetPartyJoinable(bool joinable) => _unjoinPartyCardMark.Active = joinable;
}
