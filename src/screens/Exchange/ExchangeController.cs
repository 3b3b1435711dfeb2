/*
 * Fetches the offers and the medals held in one answer and draws both from it; after an exchange
 * the answer is fetched again instead of being adjusted on the client. `ExchangeController` hands
 * it to `ExchangeItemListView`, which fills the tabs, filters by medal and binds the offers to
 * pooled `ExchangeItem` rows. A row asks, sends the exchange, lets the card and story overlays
 * finish and then calls the list's `Reload`. `BonusCardListView` has a request of its own, and a
 * change made in a card's detail reloads both it and the offers behind it.
 */
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Header;
using Sorvell.Screens.Story;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using ItemApi = Sorvell.Protocol.Items;

namespace Sorvell.Screens.Exchange;

/// <summary>
/// The medal exchange: a tab per medal, the offers paid with the chosen one and how many of it the player holds, an
/// exchange at a time after a question, and the cards the exchanges can bring. The chosen medal and the list's place
/// survive the reload after an exchange. Back leads to the screen that opened it, else home.
/// </summary>
public sealed class ExchangeController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly Node _top = new("Root");
    readonly ExchangeItemListView _exchangeItemListView;
    readonly BonusCardListView _bonusCardListView;
    readonly GlassChip _bonusButton = Ui.Chip("ボーナスカード", 200, 44, "card");
    /// <summary>
    /// Null when the opener named no screen or one that the table does not know; going back then
    /// leads home.
    /// </summary>
    Type? _backControllerType;
    ControllerParameter? _backControllerParam;

    public ExchangeController() : base("Exchange")
    {
        _exchangeItemListView = new ExchangeItemListView(this);
        // Needs the screen for its requests and panels. It starts inactive and comes up only when
        // its own request has been answered.
        _bonusCardListView = new BonusCardListView(this) { Active = false };
        _top.Fill();
        // Listed from back to front, with the bonus popup last so that it covers the header and
        // the offers.
        _top.Add(Ui.Night(), _background.Fill(),
            Ui.Dusk(0.3f), _exchangeItemListView.Fill(),
            _bonusButton.Place(Space.Margin, 640 - Space.Margin - 44, 200, 44), _header, _bonusCardListView);
        // The handler plays the tap sound itself, so a sound set on the chip would come on top of
        // it.
        _bonusButton.Sounding(null);
        _bonusButton.OnClick.Add(OnClickedBonusCardListButton);
        Add(new Canvas("Exchange").Add(_top));
    }

    public static new string SceneName => "Exchange";

    public override BgmType BGM => BgmType.None;

    public ExchangeItemListView ListView => _exchangeItemListView;

    public BonusCardListView BonusCards => _bonusCardListView;

    public Node Top => _top;

    /// <summary>
    /// The screen travels as its full type name, which `onWillAppear` looks up in the screen table.
    /// The opener's own parameter goes along, so that screen can be opened again with it.
    /// </summary>
    public static ControllerParameter GenerateParameter(Type backControllerType, ControllerParameter? backControllerParam) => new()
    {
        ["back_controller_type"] = backControllerType.FullName,
        ["back_controller_param"] = backControllerParam,
    };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Only a screen of the table can be named to go back to; any other name leads home.
        _backControllerType = parameter?.GetValueOrDefault("back_controller_type") is string name ? ScreenTable.SharedInstance.Find(name)?.Type : null;
        _backControllerParam = parameter?.GetValueOrDefault("back_controller_param") as ControllerParameter;
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("exchange_index"));
        CommunicateServerOnWillAppear<ItemApi.GetInterchangeContentsResponse>(new ItemApi.GetInterchangeContentsRequest(), response =>
        {
            // The list is filled before completion is reported, so the screen appears with its
            // offers in place.
            _exchangeItemListView.Show(response);
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    /// <summary>The back key closes the bonus cards first (their panel takes the key), then leaves for the screen the exchange came from.</summary>
    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(_backControllerType ?? ScreenCatalog.Home, _backControllerParam ?? new ControllerParameter(), null, null,
            Shell.Loading.Loading.LoadingViewType.FullScreen);

    public void OnClickedBonusCardListButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        // The callback reloads the offers behind the popup, which a change in a card's detail view
        // can make out of date.
        _bonusCardListView.Show(ReloadExchangeItemListView);
    }

    /// <summary>
    /// Unlike the list's own `Reload`, this shows no message and does not read the current scroll
    /// place; the list returns to the place it last stored. A failed request leaves the offers as
    /// they are.
    /// </summary>
    public void ReloadExchangeItemListView() =>
        CommunicateServer<ItemApi.GetInterchangeContentsResponse>(new ItemApi.GetInterchangeContentsRequest(), _exchangeItemListView.Show, () => { });
}

/// <summary>The medal tabs, the medals held and the offers of the chosen medal.</summary>
public sealed class ExchangeItemListView : Node
{
    static readonly SheetLook s_look = new()
    {
        Size = new(820, 556),
        BandHeight = 56,
        Icon = "gift",
        TitleStyle = TextStyle.Row,
        BodyInset = new Padding(20, 10, 12, 16),
    };

    /// <summary>
    /// The number of tabs built, whatever the server sends. A fourth medal would get no tab, and
    /// with two medals the third tab stays blank and disabled.
    /// </summary>
    const int FilterCount = 3;

    readonly AppSceneController _screen;
    readonly SheetPanel _sheet;
    readonly ScrollView _scrollRect;
    /// <summary>
    /// Reuses its rows for other offers, so `ExchangeItem.Show` has to set everything a row
    /// displays.
    /// </summary>
    readonly PooledList _pooling;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "交換できるアイテムはありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly AsyncTextureLoader _medalImage = new(TextureFit.Contain, "MedalImage");
    readonly Label _ownedMedals = Ui.Text(TextStyle.Number, "0", TextTone.OnDark, TextAlign.Right, "OwnedMedals").Middle().OneLine();
    readonly List<MedalFilterButton> _filterButtons = [];
    /// <summary>
    /// The map's keys in the map's order; a tab's position is an index into this array.
    /// </summary>
    Item[] _interchangeItems = [];
    List<ViewInterchangeContent> _interchangeContents = [];
    List<ViewInterchangeContent> _filteredContents = [];
    /// <summary>
    /// The medals held, by medal. Its keys also decide which tabs exist, so a medal held zero times
    /// needs an entry to be seen.
    /// </summary>
    OrderedDictionary<Item, int> _interchangeItemAmountMap = [];
    /// <summary>
    /// Null when the chosen tab has no medal; the list is then empty and the held count reads 0.
    /// </summary>
    Item? _filterItem;
    /// <summary>
    /// Remembered as a position, not as a medal. After a reload the same medal is chosen only if
    /// the server still sends it in the same place.
    /// </summary>
    int _selectedTab;
    /// <summary>
    /// The place to return to after the next answer, where 1 is the top. `Reload` stores the
    /// current one, and a change of tab sets it back to 1.
    /// </summary>
    float _scrollPosition = 1;

    public ExchangeItemListView(AppSceneController screen) : base("ExchangeItemListView")
    {
        _screen = screen;
        _sheet = new SheetPanel("Sheet", s_look) { Title = "メダル交換" };
        // Places the sheet by its right edge, one margin short of 1136, so a change of the sheet's
        // width moves its left edge.
        _sheet.Place(1136 - Space.Margin - s_look.Size.X, 76, s_look.Size.X, s_look.Size.Y);
        var body = _sheet.Body;
        body.AddChild(Ui.ScrollArea(780, 476, out _scrollRect)).Place(0, 0, 780, 476);
        body.Add(_emptyText.Place(0, 0, 780, 476));
        _pooling = _scrollRect.Attach(new PooledList(_scrollRect, () => new ExchangeItem(), HeightSource.Fixed())
        {
            Spacing = new System.Numerics.Vector2(0, Space.S),
            Padding = new Padding(4, 4, 4, Space.L),
        });
        var tabs = new Node("MedalTabs").Place(Space.Margin, 76, 250, 400);
        // The tabs step by 76 with a height of 68, so the third ends at 76 + 152 + 68 = 296, above
        // the held count at 316. A fourth would end at 372 and run into it.
        for (var i = 0; i < FilterCount; i++)
        {
            var button = tabs.AddChild(new MedalFilterButton());
            button.Place(0, i * 76, 250, 68);
            _filterButtons.Add(button);
        }
        var owned = new Node("Owned").Place(Space.Margin, 316, 250, 52);
        owned.Add(Glass.Pill().Fill(), Ui.Text(TextStyle.Label, "所持数", TextTone.Mist).Middle().Place(18, 0, 70, 52),
            _medalImage.Place(84, 6, 40, 40), _ownedMedals.Place(126, 0, 104, 52));
        Add(tabs, owned, _sheet);
    }

    public Item? FilterItem => _filterItem;

    public int SelectedTab => _selectedTab;

    public string OwnedText => _ownedMedals.Text;

    public IReadOnlyList<ViewInterchangeContent> FilteredContents => _filteredContents;

    public IReadOnlyList<MedalFilterButton> FilterButtons => _filterButtons;

    /// <summary>
    /// The pool may keep rows that are not in use, so only the active ones count as shown.
    /// </summary>
    public IEnumerable<ExchangeItem> Rows => _scrollRect.Content.Children.OfType<ExchangeItem>().Where(r => r.Active);

    public float ScrollPosition => _scrollRect.VerticalNormalizedPosition;

    /// <summary>
    /// Takes over a whole answer: data first, then tabs, filter and scroll place. It runs on entry
    /// and after each reload, so it must not assume an empty view.
    /// </summary>
    public void Show(ItemApi.GetInterchangeContentsResponse response)
    {
        _interchangeContents = response.InterchangeContents;
        _interchangeItemAmountMap = response.InterchangeItemAmountMap;
        _interchangeItems = [.. _interchangeItemAmountMap.Keys];
        for (var i = 0; i < _filterButtons.Count; i++)
        {
            // Each handler needs its own copy. A lambda over `i` would share the loop's variable,
            // and every tab would then report 3, the value left when the loop ends.
            var position = i;
            _filterButtons[i].Show(i < _interchangeItems.Length ? _interchangeItems[i] : null, () => OnClickedFilterButton(position));
        }
        SetSelectButton(_selectedTab);
        ApplyFilter(_selectedTab);
        // Has to come after `ApplyFilter`, which moves the list to the top and would otherwise
        // wipe out the stored place.
        _scrollRect.VerticalNormalizedPosition = _scrollPosition;
    }

    public void OnClickedFilterButton(int position)
    {
        CommonAudioPlayer.PlaySE("tap");
        ApplyFilter(position);
        SetSelectButton(position);
        // The old place belonged to another medal's list; kept, it would be used again on the next
        // reload.
        _scrollPosition = 1;
    }

    void SetSelectButton(int position)
    {
        // Goes over every tab, not just the old and the new one, so exactly one is marked whatever
        // was marked before.
        for (var i = 0; i < _filterButtons.Count; i++)
            _filterButtons[i].SelectButton(i == position);
        _selectedTab = position;
    }

    void ApplyFilter(int position)
    {
        // A position past the medals gives null instead of throwing. With two medals, position 2
        // leads to no picture, no offers, a count of 0 and the general title.
        _filterItem = position < _interchangeItems.Length ? _interchangeItems[position] : null;
        _medalImage.Load(_filterItem is { } medal ? Item.GetNoFrameImageAsset(medal.Id) : null);
        // An offer belongs to the tab whose medal id it carries; offers paid with a medal that has
        // no tab are not shown.
        _filteredContents = _filterItem is { } item ? [.. _interchangeContents.Where(c => c.MedalItemId == item.Id)] : [];
        _ownedMedals.Text = (_filterItem is { } owned ? _interchangeItemAmountMap.GetValueOrDefault(owned) : 0).ToString(CultureInfo.InvariantCulture);
        _sheet.Title = _filterItem?.Name ?? "メダル交換";
        // The filtered list must be set before this, because `ShowItem` reads it by index while
        // the pool binds its rows.
        _pooling.Show<ExchangeItem>(_filteredContents.Count, ShowItem);
        _emptyText.Active = _filteredContents.Count == 0;
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Each row gets the held amount as a number, so its check against the price uses the amount
    /// from the same answer as the offer.
    /// </summary>
    void ShowItem(int index, ExchangeItem row) =>
        row.Show(_screen, _filteredContents[index], _filterItem is { } item ? _interchangeItemAmountMap.GetValueOrDefault(item) : 0, _filterItem, Reload);

    /// <summary>After an exchange: the offers again, on the same medal and at the same place, then the message.</summary>
    public void Reload()
    {
        // Taken before the request, since `Show` may put another medal, or none, into
        // `_filterItem` before the message is built.
        var name = _filterItem?.Name ?? "";
        // Also read before the request: `Show` writes the stored value back, so the player returns
        // to the offer just used.
        _scrollPosition = _scrollRect.VerticalNormalizedPosition;
        _screen.CommunicateServer<ItemApi.GetInterchangeContentsResponse>(new ItemApi.GetInterchangeContentsRequest(), response =>
        {
            Show(response);
            ModalDialog.ShowOK("確認", name + "とアイテムを交換しました");
        }, () => { });
    }
}

/// <summary>One medal tab: the medal's picture and name, indigo when chosen.</summary>
public sealed class MedalFilterButton : Button
{
    readonly Decoration _selectedTab = new("Selected") { Radius = Sizes.CellRadius, Gradient = Palette.SelectedIndigo, BorderWidth = 2, BorderColor = Palette.Gold, Shadows = Shadows.Button };
    readonly Decoration _unselectedTab = new("Unselected") { Radius = Sizes.CellRadius, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge };
    readonly AsyncTextureLoader _picture = new(TextureFit.Contain, "Medal");
    readonly Label _name = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, name: "MedalName").Middle().OneLine();

    public MedalFilterButton() : base("MedalFilterButton")
    {
        this.Sized(250, 68);
        Add(new Box("Hit") { Color = Palette.Glass.WithAlpha(0) }.Fill(), _unselectedTab.Fill(), _selectedTab.Fill(), _picture.Place(12, 6, 56, 56), _name.Place(78, 0, 160, 68));
    }

    public bool Selected => _selectedTab.Active;

    public string MedalName => _name.Text;

    public void Show(Item? medal, Action onClick)
    {
        // The node's name carries the medal's, so a tab can be found in the tree by medal; a blank
        // tab keeps the bare prefix.
        Name = "MedalFilter:" + (medal?.Name ?? "");
        _name.Text = medal?.Name ?? "";
        _picture.Load(medal is null ? null : Item.GetNoFrameImageAsset(medal.Id));
        // A tab without a medal cannot be pressed, though it still gets a handler below.
        Interactable = medal != null;
        // `Set` and not `Add`: this runs for every answer, and added handlers would pile up and
        // answer one press several times.
        OnClick.Set(onClick);
    }

    public void SelectButton(bool selected)
    {
        // The two plates are switched as a pair, and `Selected` reads the indigo one, so both have
        // to change here.
        _selectedTab.Active = selected;
        _unselectedTab.Active = !selected;
    }
}

/// <summary>
/// One offer: its picture, name and amount, the exchanges left and the end, the price (crossed to the discount's
/// while one runs) and the exchange button. The client checks only the medals held against the price in force.
/// </summary>
public sealed class ExchangeItem : Node
{
    readonly Badge _newIcon = Ui.Badge("NEW");
    readonly AsyncTextureLoader _itemImage = new(TextureFit.Contain, "ItemImage");
    readonly Label _itemName = Ui.Text(TextStyle.Row, name: "ItemName").OneLine(ellipsis: true);
    readonly Label _itemSalesCount = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "SalesCount").OneLine();
    readonly Label _exchangeableCount = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "ExchangeableCount").OneLine();
    readonly Label _exchangeableTimeLimit = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "TimeLimit").OneLine();
    readonly Badge _saleIcon = Ui.Badge("SALE", BadgeKind.Live);
    readonly AsyncTextureLoader _medalIcon = new(TextureFit.Contain, "MedalIcon");
    readonly Label _itemCost = Ui.Text(TextStyle.Label, "", TextTone.Ink, name: "Cost").Middle().OneLine();
    readonly KitButton _exchangeButton = Ui.Button("交換", ButtonKind.Primary, 112, Sizes.ButtonSmall);
    AppSceneController? _screen;
    ViewInterchangeContent? _content;
    Action? _reload;
    Item? _item;
    /// <summary>
    /// The price in force when the row was last shown. It is not recalculated when a discount ends,
    /// only by the next `Show`.
    /// </summary>
    int _cost;
    /// <summary>
    /// The holding at the time of the last answer; `Reload` brings the new figure after an
    /// exchange.
    /// </summary>
    int _userAmount;

    public ExchangeItem() : base("ExchangeItem")
    {
        this.Sized(756, 96);
        Add(Ui.ItemFrame().Fill(), _itemImage.Place(12, 10, 76, 76), _newIcon.Place(4, 4, 56, 22), _itemName.Place(104, 10, 380, 28),
            _itemSalesCount.Place(470, 10, 80, 28), _exchangeableCount.Place(104, 44, 200, 20), _exchangeableTimeLimit.Place(104, 66, 240, 20),
            _saleIcon.Place(360, 44, 64, 22), _medalIcon.Place(430, 52, 32, 32), _itemCost.Place(466, 48, 160, 40), _exchangeButton.Place(630, 28, 112, Sizes.ButtonSmall));
        // Added once in the constructor, because the row outlives its offers; the handler reads
        // the current offer from the fields.
        _exchangeButton.OnClick.Add(OnClickedExchangeButton);
    }

    public int Id => _content?.Id ?? 0;

    public string NameText => _itemName.Text;

    public string CountText => _exchangeableCount.Text;

    public string TimeLimitText => _exchangeableTimeLimit.Text;

    public string CostText => _itemCost.Text;

    public int Cost => _cost;

    public KitButton ExchangeButton => _exchangeButton;

    /// <summary>
    /// Binds the row to an offer. Since the row may have shown another one before, missing values
    /// are written as empty texts and not skipped.
    /// </summary>
    public void Show(AppSceneController screen, ViewInterchangeContent content, int userAmount, Item? medal, Action reload)
    {
        Active = true;
        _screen = screen;
        _content = content;
        _item = medal;
        _userAmount = userAmount;
        _reload = reload;
        _newIcon.Active = content.IsNew;
        // The picture's code came from the server: only an asset of the pack is shown.
        _itemImage.Load(AssetCodes.FromServer(content.Content?.ImageAsset));
        _itemName.Text = content.Content?.DisplayName ?? "";
        _itemSalesCount.Text = content.Content?.AmountWithSuffix ?? "";
        _exchangeableCount.Text = "交換可能回数：" + CountLine(content.MaxCount, content.RemainingCount);
        // `MinValue` stands for an offer without an end. The date is in the device's time zone: an
        // end at 20:00 UTC reads as the next day in a zone nine hours ahead.
        _exchangeableTimeLimit.Text = "交換期限：" + (content.EndedAt > DateTimeOffset.MinValue ? content.EndedAt.ToLocalTime().ToString("yyyy年MM月dd日", CultureInfo.InvariantCulture) : "なし");
        _saleIcon.Active = content.Discounted;
        _medalIcon.Load(medal is null ? null : Item.GetNoFrameImageAsset(medal.Id));
        (_cost, _itemCost.Text) = CostLine(content, TimeService.SharedInstance.ServerDateTime);
    }

    /// <summary>"2/5回" with a limit, "なし" without one.</summary>
    public static string CountLine(int? max, int? remaining) =>
        max is { } m ? (remaining?.ToString(CultureInfo.InvariantCulture) ?? "") + "/" + m.ToString(CultureInfo.InvariantCulture) + "回" : "なし";

    /// <summary>The price in force and its text: the discount's, after the price, while a discount runs.</summary>
    public static (int Cost, string Text) CostLine(ViewInterchangeContent content, DateTimeOffset now)
    {
        var price = content.Price.ToString(CultureInfo.InvariantCulture);
        // Without a discount the price itself is in force, and the discount fields are not read.
        if (!content.Discounted)
            return (content.Price, "<size=19>" + price + "</size>枚");
        // A price of 10 reduced to 7 with 2 hours 5 minutes left reads "10→7枚 (残り2:05)" without
        // the tags. An end already past gives "0:00", because negative hours and minutes are held
        // at zero.
        return (content.DiscountPrice, "<size=19>" + price + "</size>→<color=#fe4359FF><size=19>" + content.DiscountPrice.ToString(CultureInfo.InvariantCulture)
            + "</size>枚</color> (残り" + LocalizedApproximateTimeSpan(content.DiscountEndedAt - now) + ")");
    }

    /// <summary>Whole days in the day format, else hours and two-digit minutes ("5:07").</summary>
    public static string LocalizedApproximateTimeSpan(TimeSpan span) =>
        span.Days > 0
            ? string.Format(CultureInfo.InvariantCulture, AppLanguageDictionary.Japanese.TimeDaysFormat, span.Days)
            : Math.Max(0, span.Hours).ToString(CultureInfo.InvariantCulture) + ":" + Math.Max(0, span.Minutes).ToString("00", CultureInfo.InvariantCulture);

    public void OnClickedExchangeButton()
    {
        // A row that has not been bound yet has no offer to exchange.
        if (_content == null || _screen == null) return;
        var medalName = _item?.Name ?? "";
        // Holding exactly the price is enough: 10 medals pay for an offer of 10, while 9 bring the
        // message and send nothing.
        if (_userAmount < _cost)
        {
            ModalDialog.ShowOK("確認", medalName + "が足りません");
            return;
        }
        // These three are copied because the answer comes later, when the pool may have bound the
        // row to another offer. The callbacks then still use the offer, screen and reload of this
        // press.
        var content = _content;
        var screen = _screen;
        var reload = _reload;
        ModalDialog.ShowYesNo("確認", medalName + _cost.ToString(CultureInfo.InvariantCulture) + "枚と" + _itemName.Text + "を交換しますか？", yes =>
        {
            if (!yes) return;
            // The cost goes along with the offer's id, so the request also states the price the
            // client worked with. On failure nothing is reloaded.
            screen.CommunicateServer<ItemApi.ExchangeInterchangeContentResponse>(new ItemApi.ExchangeInterchangeContentRequest(content.Id, _cost), response =>
            {
                // No report, or one without card changes, means there is no card to present, so
                // the list reloads at once. Past this test `report` holds at least one card
                // change.
                if (response.UserModification is not { CardDiffs.Count: > 0 } report)
                {
                    reload?.Invoke();
                    return;
                }
                AppApplication.AddSubController(typeof(CardModificationAnimationSubController), CardModificationAnimationSubController.GenerateParameter(report, false, () =>
                {
                    // Null entries are dropped first, so a list of nothing but nulls counts as no
                    // story and goes straight to the reload.
                    var stories = report.UnlockedStories.Where(s => s != null).Select(s => s!).ToList();
                    // Every way through ends in the reload, which comes last because it shows its
                    // own message; started earlier, that message would meet the overlays. With
                    // stories, their screen receives it as a callback.
                    if (stories.Count == 0) reload?.Invoke();
                    else AppApplication.AddSubController<UnlockedStoryController>(UnlockedStoryController.GenerateParameter(stories, null, reload), null);
                }), null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            }, () => { });
        });
    }
}

/// <summary>The cards the exchanges can bring, whether the player has each, and a held one's detail.</summary>
public sealed class BonusCardListView : Node
{
    readonly AppSceneController _screen;
    readonly Window _window = Ui.Window("ボーナスカード", WindowSize.L);
    readonly ColumnLayout _rows;
    readonly KitButton _closeButton = Ui.SecondaryButton("閉じる").Sounding(ButtonSounds.Back);
    /// <summary>
    /// Set by each `Show` and run by `Reload`, so the popup needs to know nothing about the list
    /// behind it.
    /// </summary>
    Action? _callback;

    public BonusCardListView(AppSceneController screen) : base("BonusCardListView")
    {
        _screen = screen;
        Fill();
        var list = Ui.List(690, 330, out _rows);
        _window.Body.Add(list.Place(0, 0, 690, 330), _closeButton.Place(267, 360, 156, 48));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        // The panel is given the close button, so closing runs through it; the view has no closing
        // code of its own.
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _closeButton };
    }

    /// <summary>The bonus cards as a popup over the exchange; its close button and the back key close it.</summary>
    public Panel Panel { get; }

    public IEnumerable<BonusCardItem> Rows => _rows.Children.OfType<BonusCardItem>();

    /// <summary>
    /// The callback is stored before loading. The popup does not open yet: that happens in the
    /// answer, and a failed request leaves it closed.
    /// </summary>
    public void Show(Action callback)
    {
        _callback = callback;
        Load();
    }

    void Load() =>
        _screen.CommunicateServer<ItemApi.GetBonusInterchangeItemCardsResponse>(new ItemApi.GetBonusInterchangeItemCardsRequest(), response =>
        {
            // Read before `Open`, which changes it. The window's own opening then runs for the
            // first load only, and a reload swaps the rows in the window already open.
            var opening = !Panel.IsOpen;
            _screen.Panels.Open(Panel);
            if (opening) _window.Open();
            // Copied to a list first, because destroying a row changes the children that `Rows` is
            // walking through. The rows are then built anew from the answer.
            foreach (var row in Rows.ToList()) row.Destroy();
            foreach (var card in response.BonusInterchangeItemCards)
                _rows.AddChild(new BonusCardItem()).Show(_screen, card, Reload);
        }, () => { });

    /// <summary>
    /// Runs when a card's detail view reports back. Both requests are sent without waiting for each
    /// other, so neither may rely on the other's result.
    /// </summary>
    void Reload()
    {
        Load();
        _callback?.Invoke();
    }

    /// <summary>
    /// Presses the button in code, so closing this way takes the same path as a tap on it.
    /// </summary>
    public void OnClickedCloseButton() => _closeButton.Click();
}

/// <summary>
/// One bonus card's row, built for a single answer and destroyed at the next, unlike the pooled
/// offer rows.
/// </summary>
public sealed class BonusCardItem : Node
{
    readonly AsyncTextureLoader _cardImage = new(TextureFit.Contain, "CardImage");
    readonly Label _cardName = Ui.Text(TextStyle.Row, name: "CardName").OneLine(ellipsis: true);
    readonly Label _infomation = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Information").OneLine();
    readonly Label _status = Ui.Text(TextStyle.Strong, "", TextTone.Accent, TextAlign.Right, "Status").Middle().OneLine();
    readonly KitButton _cardDetailButton = Ui.Button("詳細", ButtonKind.Dark, 88, 36);

    public BonusCardItem() : base("BonusCardItem")
    {
        this.Sized(670, 84);
        Add(Ui.ItemFrame().Fill(), _cardImage.Place(10, 6, 72, 72), _cardName.Place(96, 10, 380, 28), _infomation.Place(96, 46, 380, 22),
            _status.Place(470, 0, 80, 84), _cardDetailButton.Place(566, 24, 88, 36));
    }

    public string NameText => _cardName.Text;

    public string StatusText => _status.Text;

    public bool DetailShown => _cardDetailButton.Active;

    public void Show(AppSceneController screen, ViewBonusInterchangeCard card, Action reload)
    {
        _cardImage.Load(Card.GetSquareFrameImageAsset(card.CardId, false, false));
        _cardName.Text = card.Name ?? "";
        _infomation.Text = card.InformationText ?? "";
        _status.Text = card.StatusText ?? "";
        // Only a held card offers its detail; the others show just their texts and status.
        _cardDetailButton.Active = card.HasCard;
        // The exchange's root holds this popup too, so hiding it takes away the offers and the
        // popup together. On any other screen it is null and nothing is hidden.
        var top = screen is ExchangeController exchange ? exchange.Top : null;
        // The root goes dark in the callback of `AddSubController` and comes back through the one
        // given to the detail view. Keep the two paired, or the exchange stays invisible after the
        // detail closes.
        _cardDetailButton.OnClick.Set(() => AppApplication.AddSubController<CardViewSceneController>(
            CardViewSceneController.GenerateParameter(card.CardId, true, _ => reload(), () => { if (top != null) top.Active = true; }, false),
            _ => { if (top != null) top.Active = false; }));
    }
}
