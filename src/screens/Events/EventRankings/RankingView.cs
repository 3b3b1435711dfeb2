using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Tasks;
using Vantor.Utilities;
using RankingsApi = Sorvell.Protocol.Event.Rankings;

namespace Sorvell.Screens.Events.EventRankings;

/// <summary>
/// The ranking itself: tabs for the ranks around the player, the friends, the heroes of the top phase and one per block
/// of ranks, and the list of the chosen one. Around the player and among friends the list is one page; among the
/// heroes and in a block, pulling the list past its top or bottom (a drag or the wheel) loads the page before or after,
/// and the list keeps at most <see cref="RankingItemMax"/> rows, dropping those at the far end. The window of rows held
/// is always the ranks from <see cref="StartRank"/> to one before <see cref="EndRank"/>.
/// </summary>
public sealed class RankingView : Node
{
    public const int MyRankPage = 0;
    public const int RankingItemMax = 300;
    public const float ItemHeight = 140f;
    public const float RowWidth = 736f;
    public const float Spacing = 6f;
    public const float PageSlack = 10f;
    public const float CoolDown = 2f;

    readonly ScrollView _rankTabScrollRect;
    readonly ColumnLayout _rankTabs;
    readonly ScrollView _rankingScrollRect;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "", TextTone.Mist, TextAlign.Center, "EmptyText").Middle().Wrapping();
    readonly PooledList _scrollRectPooling;
    readonly List<ViewUserEventScoreRanking> _viewUserEventScoreRankings = [];
    readonly OrderedDictionary<int, RankTabItem> _rankTabItems = [];
    AppSceneController? _screen;
    RankTabItem? _myRankTabItem;
    RankTabItem? _friendRankTabItem;
    RankTabItem? _heroRankTabItem;
    int _currentRankingStartRank;
    int _currentRankingEndRank;
    int _userCountPerTab;
    int _userCountPerPage;
    bool _additionalLoading;
    bool _pagesHero;
    bool _pages;
    int _eventId;

    /// <summary>One row held: the ranking entry and the player it names.</summary>
    public sealed class ViewUserEventScoreRanking(UserEventScoreRanking entry, ViewUser user)
    {
        public UserEventScoreRanking UserEventScoreRanking { get; } = entry;
        public ViewUser ViewUser { get; } = user;
    }

    public RankingView() : base("RankingView")
    {
        Fill();
        var tabs = Ui.List(318, 364, out _rankTabs);
        _rankTabScrollRect = tabs.Children.OfType<ScrollView>().First();
        var list = Ui.ScrollArea(752, 476, out _rankingScrollRect);
        _scrollRectPooling = _rankingScrollRect.Attach(new PooledList(_rankingScrollRect, () => new RankingItem(), HeightSource.Fixed(ItemHeight))
        {
            Spacing = new Vector2(0, Spacing),
            Padding = new Padding(0, 0, 0, 0),
        });
        _rankingScrollRect.OnValueChanged.Add(OnRankingViewChangedScroll);
        Add(tabs.Place(Space.L, 196, 318, 364), list.Place(360, 140, 752, 476), _emptyText.Place(360, 300, 752, 80));
        Active = false;
    }

    public int StartRank => _currentRankingStartRank;

    public int EndRank => _currentRankingEndRank;

    public int UserCountPerTab => _userCountPerTab;

    public int UserCountPerPage => _userCountPerPage;

    public bool AdditionalLoading => _additionalLoading;

    public IReadOnlyList<ViewUserEventScoreRanking> Rows => _viewUserEventScoreRankings;

    public ScrollView List => _rankingScrollRect;

    public string EmptyText => _emptyText.Active ? _emptyText.Text : "";

    /// <summary>The tabs in their order: around me, friends, heroes, then the blocks.</summary>
    public IReadOnlyList<RankTabItem> Tabs => [.. _rankTabs.Children.OfType<RankTabItem>()];

    public RankTabItem? SelectedTab => Tabs.FirstOrDefault(t => t.Selected);

    /// <summary>Opens the panel on the ranks around the player; <paramref name="complete"/> runs once that page is shown.</summary>
    public void Show(AppSceneController screen, int eventId, Action? complete, Action? failed = null)
    {
        _screen = screen;
        _eventId = eventId;
        _rankTabScrollRect.VerticalNormalizedPosition = 1;
        _myRankTabItem ??= Tab().ShowMyRank(OnClickedMyRankTab);
        _friendRankTabItem ??= Tab().ShowFriendRank(OnClickedFriendRankTab);
        _heroRankTabItem ??= Tab().ShowHeroRank(OnClickedHeroRankTab);
        OnChangedMyRank(complete, failed);
    }

    public void Hide() => Active = false;

    RankTabItem Tab() => _rankTabs.AddChild(new RankTabItem());

    public void OnClickedMyRankTab() => OnChangedMyRank(null);

    public void OnClickedFriendRankTab() => OnChangedFriendRank();

    public void OnClickedHeroRankTab() => OnChangedHeroRank();

    public void OnClickedRankTab(int index) => OnChangedRank(index);

    public void OnChangedMyRank(Action? complete, Action? failed = null) =>
        Send<RankingsApi.GetRankingAroundSelfResponse>(new RankingsApi.GetRankingAroundSelfRequest(_eventId), response =>
        {
            Rebuild(response.ScoreRankings, response.ViewUsersMap);
            TakeCounts(response.UserCountPerTab, response.UserCountPerPage);
            AddRankTabs(response.RankingUserCount);
            (_currentRankingStartRank, _currentRankingEndRank) = (0, 0);
            ActivateTab(_myRankTabItem);
            ShowList(initialize: true, "該当するユーザーが存在しません", vertical: false, pages: false, hero: false);
            Active = true;
            complete?.Invoke();
        }, failed);

    public void OnChangedFriendRank() =>
        Send<RankingsApi.GetFriendRankingResponse>(new RankingsApi.GetFriendRankingRequest(_eventId), response =>
        {
            Rebuild(response.ScoreRankings, response.ViewUsersMap);
            TakeCounts(response.UserCountPerTab, response.UserCountPerPage);
            ActivateTab(_friendRankTabItem);
            ShowList(initialize: false, "該当するユーザーが存在しません", vertical: true, pages: false, hero: false);
        });

    public void OnChangedHeroRank() =>
        Send<RankingsApi.GetRankingResponse>(new RankingsApi.GetRankingRequest(1, _eventId, true), response =>
        {
            Rebuild(response.ScoreRankings, response.ViewUsersMap);
            _currentRankingStartRank = 1;
            _currentRankingEndRank = _viewUserEventScoreRankings.Count + 1;
            ActivateTab(_heroRankTabItem);
            ShowList(initialize: false, "Sランクになって学院のヒーローになろう！", vertical: true, pages: true, hero: true);
        });

    /// <summary>A block of ranks; none exist while the server's counts are below 1.</summary>
    public void OnChangedRank(int index)
    {
        if (_userCountPerTab < 1 || _userCountPerPage < 1)
            return;
        Send<RankingsApi.GetRankingResponse>(new RankingsApi.GetRankingRequest(index * _userCountPerTab / _userCountPerPage + 1, _eventId, false), response =>
        {
            Rebuild(response.ScoreRankings, response.ViewUsersMap);
            AddRankTabs(response.RankingUserCount);
            _currentRankingStartRank = index * _userCountPerTab + 1;
            _currentRankingEndRank = _currentRankingStartRank + _viewUserEventScoreRankings.Count;
            ActivateTab(_rankTabItems.GetValueOrDefault(index));
            ShowList(initialize: false, "該当するユーザーが存在しません", vertical: true, pages: true, hero: false);
        });
    }

    void Send<T>(Protocol.Core.ServerRequest request, Action<T> success, Action? failed = null) where T : Protocol.Core.ServerResponse, new() =>
        _screen?.CommunicateServer<T>(request, success, failed ?? (() => { }));

    void TakeCounts(int perTab, int perPage) => (_userCountPerTab, _userCountPerPage) = (perTab, perPage);

    /// <summary>The rows of an answer: each entry whose player the answer names, in the answer's order.</summary>
    void Rebuild(List<UserEventScoreRanking> entries, OrderedDictionary<string, ViewUser> users)
    {
        _viewUserEventScoreRankings.Clear();
        foreach (var entry in entries)
            if (entry.UserId is { } id && users.TryGetValue(id, out var user))
                _viewUserEventScoreRankings.Add(new ViewUserEventScoreRanking(entry, user));
    }

    void ShowList(bool initialize, string empty, bool vertical, bool pages, bool hero)
    {
        _emptyText.Text = empty;
        _emptyText.Active = _viewUserEventScoreRankings.Count == 0;
        _rankingScrollRect.Vertical = vertical;
        _pages = pages;
        _pagesHero = hero;
        if (initialize)
            _scrollRectPooling.Show<RankingItem>(_viewUserEventScoreRankings.Count, ShowItem);
        else
            _scrollRectPooling.Reload(_viewUserEventScoreRankings.Count);
        _rankingScrollRect.StopMovement();
        _rankingScrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>Creates the block tabs up to the blocks the ranked players fill; none are removed, none made without counts.</summary>
    public void AddRankTabs(int rankingUserCount)
    {
        if (_userCountPerTab < 1)
            return;
        var blocks = (rankingUserCount + _userCountPerTab - 1) / _userCountPerTab;
        for (var i = _rankTabItems.Count; i < blocks; i++)
            InstantiateRankTab(i);
    }

    void InstantiateRankTab(int index)
    {
        if (_rankTabItems.ContainsKey(index))
            return;
        var tab = Tab();
        tab.Show(index * _userCountPerTab + 1, index * _userCountPerTab + _userCountPerTab, () => OnClickedRankTab(index));
        _rankTabItems[index] = tab;
    }

    void ActivateTab(RankTabItem? activate)
    {
        foreach (var tab in Tabs)
            tab.SetSelect(tab == activate);
    }

    void ShowItem(int viewIndex, RankingItem item)
    {
        var row = _viewUserEventScoreRankings[viewIndex];
        item.Show(row.ViewUser, row.UserEventScoreRanking.Rank, row.UserEventScoreRanking.Point, row.UserEventScoreRanking.PhaseId);
    }

    /// <summary>Pulling the list past an end loads the page beyond it (heroes and blocks only), one page at a time.</summary>
    void OnRankingViewChangedScroll(Vector2 position)
    {
        if (!_pages || _additionalLoading || _viewUserEventScoreRankings.Count == 0 || _userCountPerPage < 1)
            return;
        var over = UIExtensions.GetOverScrollRanges(_rankingScrollRect).Y;
        if (over < -PageSlack)
        {
            var page = (_currentRankingStartRank + _userCountPerPage - 2) / _userCountPerPage;
            if (page < 1)
                return;
            LoadPage(page, PrependRankings);
        }
        else if (over > PageSlack)
            LoadPage((_currentRankingEndRank - 1) / _userCountPerPage + 1, AppendRankings);
    }

    void LoadPage(int page, Action<RankingsApi.GetRankingResponse> add)
    {
        _additionalLoading = true;
        _screen?.CommunicateServer<RankingsApi.GetRankingResponse>(new RankingsApi.GetRankingRequest(page, _eventId, _pagesHero),
            Shell.Loading.Loading.LoadingViewType.Invisible, response =>
            {
                add(response);
                CoolOff();
            }, _ => CoolOff());
    }

    /// <summary>The next page may be asked for two seconds after the last answer (or failure).</summary>
    void CoolOff() => ActionChainManager.Create().Wait(CoolDown).Add(() => _additionalLoading = false).Execute();

    static List<ViewUserEventScoreRanking> RowsOf(RankingsApi.GetRankingResponse response) =>
        [.. response.ScoreRankings.Where(e => e.UserId is { } id && response.ViewUsersMap.ContainsKey(id)).Select(e => new ViewUserEventScoreRanking(e, response.ViewUsersMap[e.UserId!]))];

    /// <summary>A page before the rows held: inserted best first, the far end cut to the cap, the rows in view kept in view.</summary>
    public void PrependRankings(RankingsApi.GetRankingResponse response)
    {
        var rows = RowsOf(response);
        var n = response.ScoreRankings.Count;
        // Inserted one by one before the first row from the lowest point up: equal points come out reversed.
        foreach (var row in rows.OrderBy(r => r.UserEventScoreRanking.Point))
            _viewUserEventScoreRankings.Insert(0, row);
        if (_viewUserEventScoreRankings.Count > RankingItemMax)
            _viewUserEventScoreRankings.RemoveRange(RankingItemMax, _viewUserEventScoreRankings.Count - RankingItemMax);
        _currentRankingStartRank -= n;
        _currentRankingEndRank = _currentRankingStartRank + _viewUserEventScoreRankings.Count;
        var content = _rankingScrollRect.Content;
        content.AnchoredPosition += new Vector2(0, n * (ItemHeight + Spacing));
        _scrollRectPooling.Reload(_viewUserEventScoreRankings.Count);
        _rankingScrollRect.CancelDrag();
        _rankingScrollRect.StopMovement();
    }

    /// <summary>A page after the rows held: an incomplete last page is taken again from its first rank; the best rows go past the cap.</summary>
    public void AppendRankings(RankingsApi.GetRankingResponse response)
    {
        var rows = RowsOf(response).OrderByDescending(r => r.UserEventScoreRanking.Point).ToList();
        var n = response.ScoreRankings.Count;
        var r = _userCountPerPage < 1 ? 0 : (_currentRankingEndRank - _currentRankingStartRank) % _userCountPerPage;
        if (r >= 1)
            _currentRankingEndRank -= r;
        var at = _currentRankingEndRank - _currentRankingStartRank;
        for (var k = 0; k < rows.Count; k++)
        {
            if (k < r && at + k < _viewUserEventScoreRankings.Count)
                _viewUserEventScoreRankings[at + k] = rows[k];
            else
                _viewUserEventScoreRankings.Add(rows[k]);
        }
        _currentRankingEndRank += n;
        if (_viewUserEventScoreRankings.Count > RankingItemMax)
        {
            _viewUserEventScoreRankings.RemoveRange(0, _viewUserEventScoreRankings.Count - RankingItemMax);
            _rankingScrollRect.Content.AnchoredPosition -= new Vector2(0, n * (ItemHeight + Spacing));
        }
        _currentRankingStartRank = _currentRankingEndRank - _viewUserEventScoreRankings.Count;
        _scrollRectPooling.Reload(_viewUserEventScoreRankings.Count);
        _rankingScrollRect.CancelDrag();
        _rankingScrollRect.StopMovement();
    }
}

/// <summary>One tab of the rank tabs; the chosen one is lit and cannot be pressed again.</summary>
public sealed class RankTabItem : Node
{
    readonly KitButton _tabButton = Ui.Button("", ButtonKind.Secondary, 300, 56);
    readonly Decoration _onImage = new("OnImage") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 2, BorderColor = Palette.Gold };
    readonly Label _rank = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, "Rank").Middle();

    public RankTabItem() : base("RankTabItem")
    {
        this.Sized(300, 56);
        _tabButton.Text = "";
        _onImage.Active = false;
        _tabButton.Add(_onImage.Fill(), _rank.Fill(12, 0, 12, 0));
        Add(_tabButton.Fill());
    }

    public string Text => _rank.Text;

    public bool Selected => _onImage.Active;

    public KitButton Button => _tabButton;

    public RankTabItem ShowMyRank(Action callback) => Show("自分の順位", callback);

    public RankTabItem ShowFriendRank(Action callback) => Show("フレンド\nの順位", callback);

    public RankTabItem ShowHeroRank(Action callback) => Show("学院の\nヒーロー", callback);

    public RankTabItem Show(int headerRanking, int footerRanking, Action callback) =>
        Show(headerRanking.ToString(System.Globalization.CultureInfo.InvariantCulture) + "位〜\n " + footerRanking.ToString(System.Globalization.CultureInfo.InvariantCulture) + "位", callback);

    public RankTabItem Show(string text, Action callback)
    {
        _rank.Text = text;
        _tabButton.OnClick.Set(callback);
        return this;
    }

    public void SetSelect(bool selected)
    {
        _onImage.Active = selected;
        _rank.Toned(selected ? TextTone.OnDark : TextTone.Ink);
        _tabButton.Interactable = !selected;
    }
}
