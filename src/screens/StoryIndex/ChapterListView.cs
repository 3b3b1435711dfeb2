using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryIndex;

/// <summary>
/// The chapters of one story type as a long pooled list, under month headers when sorted by month. The server hands
/// the chapters out in ascending pages; the list asks for the next page when the player nears the end, keeps every
/// page per sort key, makes the descending order by reading pages from the last one, and re-sorts locally once every
/// page is present. An appended page keeps the reader's place; a failed request rolls back, so it can be tried again.
/// </summary>
public sealed class ChapterListView : IndexSheet
{
    public const float AdditionalLoadingInterval = 0.2f;
    public const int AdditionalRangeItemCount = 10;

    readonly AppSceneController _screen;
    readonly ScrollView _scrollRect;
    readonly ChapterListPooling _chapterListPooling;
    readonly KitButton _sortButton = Ui.SecondaryButton("月順", Sizes.ButtonSmall);
    readonly KitButton _orderButton = Ui.SecondaryButton("昇順", Sizes.ButtonSmall);
    readonly OrderedDictionary<int, List<ViewChapter>> _periodListByPage = [];
    readonly OrderedDictionary<int, List<ViewChapter>> _publishedListByPage = [];
    readonly List<ViewChapter> _viewChapters = [];
    int _responsedMaxPage;
    int? _totalPageCount;
    StoryType _storyType;
    Action<Chapter>? _onClickedCallback;
    bool _additionalLoading;
    double _lastCheck = double.NegativeInfinity;

    public ChapterListView(AppSceneController screen) : base("ChapterListView")
    {
        _screen = screen;
        _scrollRect = Body.AddChild(new ScrollView());
        _scrollRect.Place(0, 0, BodyWidth, Body.Height);
        var band = _scrollRect.AddChild(new Node("Band"));
        band.Fill(0, -ChapterRow.GetHeight(true), 0, -ChapterRow.GetHeight(true));
        var bar = Body.AddChild(KitScrollbar.Create(Body.Height));
        bar.At(1, 0.5f, 14, 0);
        _scrollRect.VerticalScrollbar = bar;
        _chapterListPooling = _scrollRect.Attach(new ChapterListPooling(_scrollRect, band, () => new ChapterRow(BodyWidth - 16))
        {
            Spacing = new Vector2(0, Space.S),
            Padding = new Padding(4, 4, 4, Space.L),
            PoolingItemCount = 12,
        });
        _sortButton.MinWidth = _orderButton.MinWidth = 96;
        BandRight.Add(_sortButton, _orderButton);
        _sortButton.OnClick.Add(OnClickedToggleSortTypeButton);
        _orderButton.OnClick.Add(OnClickedToggleOrderTypeButton);
        Side.Add(Ui.Label(TextStyle.Body, "チャプターを選んでください", TextTone.OnDark), _unlockSubStoryItemFrame);
        _title.Text = "チャプター一覧";
        _scrollRect.OnValueChanged.Add(OnScroll);
    }

    public bool Loaded { get; set; }

    public SortType SortType { get; private set; } = SortType.Period;

    public OrderType OrderType { get; private set; } = OrderType.Asc;

    public int ResponsedMaxPage => _responsedMaxPage;

    public IReadOnlyList<ViewChapter> ViewChapters => _viewChapters;

    public ScrollView ScrollRect => _scrollRect;

    public string SortText => _sortButton.Text;

    public string OrderText => _orderButton.Text;

    public void Show(StoryType storyType, UserItem? unlockSubStoryUserItem, Action<Chapter> onClickedCallback, Action? completion)
    {
        _storyType = storyType;
        _onClickedCallback = onClickedCallback;
        SetLabels(SortType.Period, OrderType.Asc);
        _subTitleText.Text = storyType.ToName();
        SheetTitle = storyType.ToName();
        ShowTickets(storyType != StoryType.Main, unlockSubStoryUserItem);
        _totalPageCount = null;
        _periodListByPage.Clear();
        _publishedListByPage.Clear();
        _viewChapters.Clear();
        _additionalLoading = false;
        InitializeChapterList(SortType.Period, OrderType.Asc, () =>
        {
            completion?.Invoke();
            Loaded = true;
            Active = true;
        });
    }

    public void UpdateView(UserItem? unlockSubStoryUserItem) => ShowTickets(_unlockSubStoryItemFrame.Active, unlockSubStoryUserItem);

    void SetLabels(SortType sortType, OrderType orderType)
    {
        SortType = sortType;
        OrderType = orderType;
        _sortButton.Text = sortType.ToLabel();
        _orderButton.Text = orderType.ToLabel();
    }

    bool AllPagesShown => _totalPageCount is { } total && _responsedMaxPage >= total;

    void InitializeChapterList(SortType sortType, OrderType orderType, Action? completion)
    {
        var (oldSort, oldOrder) = (SortType, OrderType);
        SetLabels(sortType, orderType);
        if (AllPagesShown)
        {
            var pages = _periodListByPage.Count == _totalPageCount ? _periodListByPage : _publishedListByPage;
            Rebuild(GetSortedChapterList(pages.Values.SelectMany(p => p)), keepPlace: false);
            completion?.Invoke();
            return;
        }
        GetChapters(1, sortType, orderType, chapters =>
        {
            Rebuild(chapters, keepPlace: false);
            _responsedMaxPage = 1;
            completion?.Invoke();
        }, () => SetLabels(oldSort, oldOrder));
    }

    void Rebuild(IEnumerable<ViewChapter> chapters, bool keepPlace)
    {
        var rows = chapters.ToList();
        _viewChapters.Clear();
        _viewChapters.AddRange(rows);
        var place = _scrollRect.Content.AnchoredPosition;
        _chapterListPooling.Initialize<ChapterRow>(GetHeightList(_viewChapters, SortType), ShowItem);
        // The pooled list returns to its top on every initialisation; an appended page keeps the reader's place.
        if (keepPlace) _scrollRect.Content.AnchoredPosition = place;
        else _scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Page <paramref name="page"/> in the current order (page 1 is the first shown). A descending page needs the count,
    /// which the ascending first page tells. <paramref name="failed"/> runs when no page arrives.
    /// </summary>
    void GetChapters(int page, SortType sortType, OrderType orderType, Action<List<ViewChapter>> completion, Action failed)
    {
        if (orderType == OrderType.Desc && _totalPageCount == null)
        {
            GetChapters(1, sortType, OrderType.Asc, _ => GetChapters(page, sortType, orderType, completion, failed), failed);
            return;
        }
        if (IsLoadedPage(page, sortType, orderType))
        {
            completion(GetChapterList(page, sortType, orderType));
            return;
        }
        var requestPage = orderType == OrderType.Asc ? page : ConvertAscPage(page);
        if (requestPage < 1 || (_totalPageCount is { } total && requestPage > total))
        {
            failed();
            return;
        }
        _screen.CommunicateServer<GetChaptersResponse>(new GetChaptersRequest((int)_storyType, sortType == SortType.Period, true, requestPage), response =>
        {
            PagesOf(sortType)[requestPage] = response.Chapters;
            _totalPageCount = response.TotalPageCount;
            var chapters = response.Chapters.ToList();
            if (orderType == OrderType.Desc)
                chapters = [.. chapters.OrderByDescending(c => Key(c, sortType))];
            completion(chapters);
        }, failed);
    }

    OrderedDictionary<int, List<ViewChapter>> PagesOf(SortType sortType) => sortType == SortType.Period ? _periodListByPage : _publishedListByPage;

    static int Key(ViewChapter c, SortType sortType) =>
        sortType == SortType.Period ? c.Chapter?.PeriodTypeOrderNum ?? 0 : c.Chapter?.PublishedOrderNum ?? 0;

    int ConvertAscPage(int page) => _totalPageCount is { } total ? total - page + 1 : 0;

    bool IsLoadedPage(int page, SortType sortType, OrderType orderType)
    {
        if (_totalPageCount == null) return false;
        return PagesOf(sortType).ContainsKey(orderType == OrderType.Desc ? ConvertAscPage(page) : page);
    }

    List<ViewChapter> GetChapterList(int page, SortType sortType, OrderType orderType) =>
        GetSortedChapterList(PagesOf(sortType)[orderType == OrderType.Asc ? page : ConvertAscPage(page)], sortType, orderType);

    List<ViewChapter> GetSortedChapterList(IEnumerable<ViewChapter> chapters) => GetSortedChapterList(chapters, SortType, OrderType);

    static List<ViewChapter> GetSortedChapterList(IEnumerable<ViewChapter> chapters, SortType sortType, OrderType orderType)
    {
        var byId = chapters.OrderBy(c => c.Chapter?.Id ?? 0);
        return orderType == OrderType.Asc
            ? [.. byId.OrderBy(c => Key(c, sortType))]
            : [.. byId.OrderByDescending(c => Key(c, sortType))];
    }

    public static List<float> GetHeightList(IReadOnlyList<ViewChapter> chapters, SortType sortType)
    {
        var heights = new List<float>(chapters.Count);
        for (var i = 0; i < chapters.Count; i++)
            heights.Add(ChapterRow.GetHeight(HasHeader(chapters, i, sortType)));
        return heights;
    }

    static bool HasHeader(IReadOnlyList<ViewChapter> chapters, int i, SortType sortType) =>
        sortType == SortType.Period && (i == 0 || chapters[i].Chapter?.PeriodTypeOrderNum != chapters[i - 1].Chapter?.PeriodTypeOrderNum);

    void ShowItem(int index, ChapterRow item)
    {
        if (index >= _viewChapters.Count) return;
        var view = _viewChapters[index];
        if (view.Chapter is not { } chapter) return;
        item.Show(chapter, view.StatusCountMap, () => _onClickedCallback?.Invoke(chapter),
            HasHeader(_viewChapters, index, SortType) ? view.PeriodTypeName : "");
    }

    void OnScroll(Vector2 position)
    {
        if (_additionalLoading || !Active) return;
        // Checked at most once per interval of scrolling: a wheel's single notches count as well as a drag.
        var now = World.Time.Time;
        if (now - _lastCheck < AdditionalLoadingInterval) return;
        _lastCheck = now;
        if (_totalPageCount == null || AllPagesShown) return;
        if (UIExtensions.GetOverScrollRanges(_scrollRect).Y < -10) return;
        if (_chapterListPooling.CenterIndex() + AdditionalRangeItemCount < _viewChapters.Count) return;
        _additionalLoading = true;
        GetChapters(_responsedMaxPage + 1, SortType, OrderType, chapters =>
        {
            // A new page is not merged into the sort of the rows before it.
            var rows = _viewChapters.Concat(chapters).ToList();
            Rebuild(rows, keepPlace: true);
            _responsedMaxPage++;
            _additionalLoading = false;
        }, () => _additionalLoading = false);
    }

    public void OnClickedToggleSortTypeButton()
    {
        InitializeChapterList(SortType.Next(), OrderType, null);
    }

    public void OnClickedToggleOrderTypeButton()
    {
        InitializeChapterList(SortType, OrderType == OrderType.Asc ? OrderType.Desc : OrderType.Asc, null);
    }
}
