/*
 * Pages through a gacha's cards by rarity tab and opens a card's detail on a tap. `CardsView.Show`
 * seeds the state from a first answer and builds the tabs, and must run before paging, since it
 * supplies the screen that sends requests and the gacha id. Tabs and arrows both lead to
 * `TurnPage`, whose callback stores the new tab and page and then calls `Refresh`. `Refresh`
 * rebuilds the rows from that state, a `RarityItem` heading and `LineupCardItem` cells per group.
 * `RarityTab` and `LineupCardItem` hold no paging state and report taps through the callbacks they
 * are given.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using CardApi = Sorvell.Protocol.Cards;
using GachaApi = Sorvell.Protocol.Gachas;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// A gacha's lineup over its screen: a tab per rarity band as the server names them, a page of cards at a time
/// under a heading per group (picked up, the others) with its share of the draws, and page arrows. A page or tab
/// becomes the shown one only when its cards have arrived, so a failed request leaves the view as it was.
/// </summary>
public sealed class CardsView : Node
{
    const float ListWidth = 760;

    readonly Window _window = Ui.Window("ラインナップ", WindowSize.L);
    readonly RowLayout _tabs = new(Space.S) { Name = "RarityTabs", Justify = Align.Start, CrossAlign = Align.Center };
    readonly ColumnLayout _rows;
    readonly Node _arrowsFrame = new("Arrows");
    readonly Label _pageText = Ui.Text(TextStyle.Strong, "1/1", TextTone.Ink, TextAlign.Center, "PageText").Middle();
    readonly KitButton _firstButton = Ui.DarkButton("最初");
    readonly KitButton _prevButton = Ui.DarkButton("前へ");
    readonly KitButton _nextButton = Ui.DarkButton("次へ");
    readonly KitButton _lastButton = Ui.DarkButton("最後");
    readonly RoundIconButton _closeButton = new RoundIconButton("close", 44).Sounding(null);
    readonly CardDetailView _detail = new();
    /// <summary>
    /// Null until `Show`; requests go through `?.`, so before then a page turn or a detail request
    /// sends nothing.
    /// </summary>
    AppSceneController? _screen;
    /// <summary>
    /// Both maps are keyed by tab name and set only in `Show`. Page turns look up the new tab in
    /// them instead of receiving fresh rates, so they must cover every tab.
    /// </summary>
    OrderedDictionary<string, float> _pickupProbabilityMap = [];
    OrderedDictionary<string, float> _normalProbabilityMap = [];
    /// <summary>
    /// Held for one closing only: `Hide` clears it before running it.
    /// </summary>
    Action? _complete;
    int _gachaId;

    public CardsView() : base("CardsView")
    {
        Fill();
        // The list is 720 wide, which leaves 30 beside the 690-wide headings and cells.
        var list = Ui.List(ListWidth - 40, 300, out _rows, Space.S);
        // Five slots 96 wide start 106 apart (170, 276, 382, 488, 594), leaving gaps of 10, so
        // widening one means moving those after it.
        _arrowsFrame.Add(_firstButton.Place(170, 0, 96, 36), _prevButton.Place(276, 0, 96, 36), _pageText.Place(382, 0, 96, 36),
            _nextButton.Place(488, 0, 96, 36), _lastButton.Place(594, 0, 96, 36));
        _window.Body.Add(_tabs.Place(0, 0, ListWidth - 60, 40), list.Place(0, 48, ListWidth - 40, 300), _arrowsFrame.Place(-40, 358, ListWidth, 36));
        _window.Add(_closeButton.At(1, 1, -34, -32));
        // Below the header, which stays in front.
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f, 0, -32), _detail);
        // Must start inactive, because `OnClickedCloseButton` hands the press to the detail for as
        // long as it is active.
        _detail.Active = false;
        _firstButton.OnClick.Add(OnClickedFirstPageButton);
        _prevButton.OnClick.Add(OnClickedPrevPageButton);
        _nextButton.OnClick.Add(OnClickedNextPageButton);
        _lastButton.OnClick.Add(OnClickedLastPageButton);
        _closeButton.OnClick.Add(OnClickedCloseButton);
    }

    public Button CloseButton => _closeButton;

    public string Title => _window.Title;

    public string CurrentTabName { get; private set; } = "";

    public RareType CurrentRareType { get; private set; }

    /// <summary>
    /// Counted from 1, as are the page numbers sent to the server.
    /// </summary>
    public int CurrentPageIndex { get; private set; } = 1;

    public int LastPageIndex { get; private set; } = 1;

    public string PageText => _pageText.Text;

    public bool ArrowsShown => _arrowsFrame.Active;

    public IEnumerable<RarityTab> Tabs => _tabs.Children.OfType<RarityTab>();

    public IEnumerable<Node> Rows => _rows.Children.Where(c => c.Active);

    public IEnumerable<LineupCardItem> Cells => _rows.Children.OfType<LineupCardItem>().Where(c => c.Active);

    public CardDetailView Detail => _detail;

    public (bool First, bool Prev, bool Next, bool Last) Arrows => (_firstButton.Interactable, _prevButton.Interactable, _nextButton.Interactable, _lastButton.Interactable);

    /// <summary>
    /// Takes the answer as page 1 without reading a page number from it. The tab name, rates and
    /// last page must be stored before the tabs are built and `Refresh` runs, as both read them. A
    /// null tab name becomes empty, and a null gacha name falls back to the general title.
    /// </summary>
    public void Show(AppSceneController screen, int gachaId, GachaApi.GetBallCardsIndexResponse response, Action complete)
    {
        _screen = screen;
        _gachaId = gachaId;
        CurrentPageIndex = 1;
        CurrentTabName = response.TabName ?? "";
        CurrentRareType = response.RareType;
        LastPageIndex = response.LastPageIndex;
        _window.Title = response.GachaName ?? "ラインナップ";
        _pickupProbabilityMap = response.TabNamePickupProbabilityMap;
        _normalProbabilityMap = response.TabNameNormalProbabilityMap;
        _complete = complete;
        // Walks a copy, so destroying a tab can't disturb the enumeration.
        foreach (var tab in Tabs.ToList()) tab.Destroy();
        // The normal rates decide which tabs exist and their order; a name found only in the
        // pickup rates gets no tab.
        foreach (var (name, _) in _normalProbabilityMap)
        {
            var tab = _tabs.AddChild(new RarityTab());
            tab.Show(name, OnChangedRareType);
            tab.SetSelect(name == CurrentTabName);
        }
        Active = true;
        _window.Open();
        Refresh(response.CardPickedupMap);
    }

    /// <summary>
    /// A value of true in the map puts the card in the picked-up group, which comes first. All rows
    /// are destroyed and rebuilt, so the current tab, page, last page and rarity have to be set
    /// before the call.
    /// </summary>
    void Refresh(OrderedDictionary<ViewCardMaster, bool> cards)
    {
        _arrowsFrame.Active = LastPageIndex > 1;
        _pageText.Text = CurrentPageIndex.ToString(CultureInfo.InvariantCulture) + "/" + LastPageIndex.ToString(CultureInfo.InvariantCulture);
        foreach (var row in _rows.Children.ToList()) row.Destroy();
        ShowGroup(cards.Where(p => p.Value).Select(p => p.Key), _pickupProbabilityMap, pickup: true);
        ShowGroup(cards.Where(p => !p.Value).Select(p => p.Key), _normalProbabilityMap, pickup: false);
        ButtonStateUpdate(CurrentPageIndex);
    }

    /// <summary>A group of the page: its heading when its rate is above 0, then its cards, the highest order number first.</summary>
    void ShowGroup(IEnumerable<ViewCardMaster> group, OrderedDictionary<string, float> rates, bool pickup)
    {
        // The sort is stable: cards with equal order numbers keep the order they arrived in. A
        // card without a record counts as 0.
        var cards = group.OrderByDescending(c => c.Card?.OrderNum ?? 0).ToList();
        if (cards.Count == 0) return;
        // A tab missing from the rates, or one with a rate of 0, loses only the heading; the
        // group's cells are still added below.
        if (rates.TryGetValue(CurrentTabName, out var rate) && rate > 0)
            _rows.AddChild(new RarityItem()).Show(CurrentRareType, rate, pickup);
        LineupCardItem? row = null;
        for (var i = 0; i < cards.Count; i++)
        {
            var cell = _rows.AddChild(new LineupCardItem());
            cell.Show(cards[i], pickup, ShowDetail);
            row = cell;
        }
        _ = row;
    }

    /// <summary>
    /// On page 1 of 5 only next and last can be pressed, on page 3 all four, on page 5 only first
    /// and previous.
    /// </summary>
    public void ButtonStateUpdate(int page)
    {
        _firstButton.Interactable = page != 1;
        _prevButton.Interactable = page != 1;
        _nextButton.Interactable = page != LastPageIndex;
        _lastButton.Interactable = page != LastPageIndex;
    }

    /// <summary>
    /// The four handlers are public, so each checks the page itself and doesn't rely on the button
    /// being disabled; at the edge it neither sounds nor sends.
    /// </summary>
    public void OnClickedFirstPageButton() { if (CurrentPageIndex != 1) TurnPage(CurrentTabName, 1); }

    public void OnClickedPrevPageButton() { if (CurrentPageIndex > 1) TurnPage(CurrentTabName, CurrentPageIndex - 1); }

    public void OnClickedNextPageButton() { if (CurrentPageIndex < LastPageIndex) TurnPage(CurrentTabName, CurrentPageIndex + 1); }

    public void OnClickedLastPageButton() { if (CurrentPageIndex != LastPageIndex) TurnPage(CurrentTabName, LastPageIndex); }

    /// <summary>Asks for a tab's page; the tab, the page and the marked tab change only with its answer.</summary>
    void TurnPage(string tabName, int page)
    {
        CommonAudioPlayer.PlaySE("tap");
        _screen?.CommunicateServer<GachaApi.GetBallCardsPageResponse>(new GachaApi.GetBallCardsPageRequest(_gachaId, tabName, page), response =>
        {
            // The tab and page come from the captured arguments, since the answer is read only for
            // the last page, rarity and cards. They must be stored before the tabs are marked and
            // the rows rebuilt.
            CurrentTabName = tabName;
            CurrentPageIndex = page;
            LastPageIndex = response.LastPageIndex;
            CurrentRareType = response.RareType;
            foreach (var tab in Tabs) tab.SetSelect(tab.TabName == CurrentTabName);
            Refresh(response.CardPickedupMap);
        });
    }

    public void OnChangedRareType(string name)
    {
        // Tapping the tab already shown gives only the sound: no request is sent, and a reader on
        // page 3 stays on page 3.
        if (name == CurrentTabName)
        {
            CommonAudioPlayer.PlaySE("tap");
            return;
        }
        // Starts at page 1, because the last page comes with each answer and the present page
        // number may not exist in the other tab.
        TurnPage(name, 1);
    }

    /// <summary>
    /// Every cell gets this as its tap action. An answer without a card leaves the detail
    /// untouched.
    /// </summary>
    public void ShowDetail(int cardId) =>
        _screen?.CommunicateServer<CardApi.GetCardDetailResponse>(new CardApi.GetCardDetailRequest(cardId), response =>
        {
            if (response.Card != null) _detail.ShowGachaCard(response.Card, response.CharacterName, response.SkillDesctiption, response.QuestSkill);
        });

    /// <summary>
    /// One button serves two layers. With the detail up, the press goes to the detail's own handler
    /// and the lineup stays open; otherwise it closes the lineup.
    /// </summary>
    public void OnClickedCloseButton()
    {
        if (_detail.Active)
        {
            _detail.OnClickedCloseButton();
            return;
        }
        CommonAudioPlayer.PlaySE("back");
        Hide();
    }

    public void Hide()
    {
        Active = false;
        foreach (var row in _rows.Children.ToList()) row.Destroy();
        // The field is emptied before the call, so a second `Hide` runs nothing, and a callback
        // that calls `Show` again keeps the new callback it registers.
        var once = _complete;
        _complete = null;
        once?.Invoke();
    }
}

/// <summary>One rarity tab of the lineup; the marked one is not pressable.</summary>
public sealed class RarityTab : Button
{
    readonly Decoration _on = new("On") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo };
    readonly Decoration _off = new("Off") { Radius = Box.Pill, Color = Palette.Mist };
    readonly Label _rarity = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, "Rarity").Middle().OneLine();

    public RarityTab() : base("RarityTab")
    {
        this.Sized(96, 36);
        Add(new Box("Hit") { Color = Palette.Mist.WithAlpha(0) }.Fill(), _off.Fill(), _on.Fill(), _rarity.Fill());
    }

    public string TabName { get; private set; } = "";

    public bool Selected => _on.Active;

    /// <summary>
    /// The name is both the label and the key passed back to the action, so it must match the key
    /// in the rate maps exactly.
    /// </summary>
    public void Show(string name, Action<string> action)
    {
        TabName = name;
        Name = "RarityTab:" + name;
        _rarity.Text = name;
        OnClick.Set(() => action(name));
    }

    /// <summary>
    /// Exactly one of the two backgrounds is active afterwards, and `Selected` reads the state back
    /// from there.
    /// </summary>
    public void SetSelect(bool selected)
    {
        _on.Active = selected;
        _off.Active = !selected;
        _rarity.Toned(selected ? TextTone.OnDark : TextTone.Ink);
    }
}

/// <summary>A group's heading: its rarity in stars, PICKUP for the picked-up group, and its share of the draws.</summary>
public sealed class RarityItem : Node
{
    /// <summary>
    /// Ordered by rarity value, starting at 1. The upper limit of 5 in `Show` is this array's last
    /// index, so the two must change together.
    /// </summary>
    static readonly string[] s_names = ["N", "R", "HR", "SR", "UR", "MR"];

    readonly RowLayout _starPivot = new(2) { Name = "Stars", CrossAlign = Align.Center };
    readonly Label _rarity = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "Rarity").Middle().OneLine();
    readonly Label _percent = Ui.Text(TextStyle.Label, "", TextTone.Secondary, TextAlign.Right, "Percent").Middle().OneLine();

    public RarityItem() : base("RarityItem")
    {
        this.Sized(ListWidthOf, 40);
        Add(new Decoration("Band") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill(), _starPivot.Place(14, 0, 130, 40), _rarity.Place(150, 0, 260, 40), _percent.Place(400, 0, 276, 40));
    }

    /// <summary>
    /// The same width as a `LineupCardItem`, so headings and cells line up.
    /// </summary>
    const float ListWidthOf = 690;

    public string RarityText => _rarity.Text;

    public string PercentText => _percent.Text;

    /// <summary>
    /// Counts active stars only, since hidden ones stay among the children for reuse.
    /// </summary>
    public int StarCount => _starPivot.Children.Count(c => c.Active);

    public void Show(RareType rarity, float rate, bool pickup)
    {
        // A rarity value of 4 gives index 3, so "SR" and four stars. Values outside 1 to 6 take
        // the nearest end: 0 shows as "N", 9 as "MR".
        var index = Math.Clamp((int)rarity - 1, 0, 5);
        _rarity.Text = (pickup ? "PICKUP! " : "") + s_names[index];
        // The rate is a fraction: 0.015 shows as 1.50%.
        _percent.Text = "提供割合：" + (rate * 100).ToString("F2", CultureInfo.InvariantCulture) + "%";
        while (_starPivot.Children.Count < index + 1) _starPivot.Add(Ui.Star(14));
        // Stars are only ever added, so going from four to two hides the surplus here.
        for (var i = 0; i < _starPivot.Children.Count; i++) _starPivot.Children[i].Active = i <= index;
    }
}

/// <summary>One card of the lineup: its face, name and three highest powers, and a PICKUP mark.</summary>
public sealed class LineupCardItem : Button
{
    readonly AsyncTextureLoader _cardIcon = new(TextureFit.Contain, "CardIcon");
    readonly Label _cardName = Ui.Text(TextStyle.Row, name: "CardName").OneLine(ellipsis: true);
    readonly Label _physical = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "Physical").OneLine();
    readonly Label _intellect = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "Intellect").OneLine();
    readonly Label _imagination = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "Imagination").OneLine();
    readonly Badge _pickupObject = Ui.Badge("PICKUP", BadgeKind.Live);

    public LineupCardItem() : base("LineupCardItem")
    {
        this.Sized(690, 84);
        Add(new Box("Hit") { Color = Palette.Cell.WithAlpha(0) }.Fill(), Ui.ItemFrame().Fill(), _cardIcon.Place(10, 6, 72, 72), _cardName.Place(96, 8, 480, 28),
            _physical.Place(96, 46, 170, 24), _intellect.Place(276, 46, 170, 24), _imagination.Place(456, 46, 170, 24), _pickupObject.Place(590, 10, 88, 26));
    }

    public int CardId { get; private set; }

    public string NameText => _cardName.Text;

    public bool Pickup => _pickupObject.Active;

    public void Show(ViewCardMaster card, bool pickedup, Action<int> action)
    {
        // A card without a record gets id 0 and an empty name, but its powers are still shown.
        CardId = card.Card?.Id ?? 0;
        _cardIcon.Load(Card.GetSquareFrameImageAsset(CardId, false, false));
        _cardName.Text = card.Card?.Name ?? "";
        // Groups thousands whatever the device's culture: 12345 becomes "12,345", and 0 stays "0".
        _physical.Text = "体力 " + card.MaxAtWithoutAdvantageAndUsagePt.ToString("#,0", CultureInfo.InvariantCulture);
        _intellect.Text = "知力 " + card.MaxDfWithoutAdvantageAndUsagePt.ToString("#,0", CultureInfo.InvariantCulture);
        _imagination.Text = "総合 " + card.MaxTotalWithoutAdvantageAndUsagePt.ToString("#,0", CultureInfo.InvariantCulture);
        _pickupObject.Active = pickedup;
        // The local copy ties the tap to the card of this call, where reading `CardId` inside the
        // handler would follow later changes.
        var id = CardId;
        OnClick.Set(() =>
        {
            CommonAudioPlayer.PlaySE("tap");
            action(id);
        });
    }
}
