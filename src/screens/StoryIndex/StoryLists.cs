using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Host;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryIndex;

using Story = Sorvell.Data.Records.Story;

/// <summary>A story choice reported to the index: the story, the list's status map and the list's view type.</summary>
public delegate void StoryChoice(Story story, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, ViewType viewType);

/// <summary>
/// What the index's story lists share: rows rebuilt from the row template under the scroll content, the read-state
/// filters (locked stories hidden by default), the ticket box, the empty message and the scroll to a remembered story.
/// </summary>
public abstract class StoryRowsView : IndexSheet
{
    protected readonly ScrollView _storyList;
    protected readonly ColumnLayout _rows;
    protected readonly FilterChip _filterReadedOnButton = new("既読");
    protected readonly FilterChip _filterUnreadOnButton = new("未読");
    protected readonly FilterChip _filterLockedOnButton = new("未解放");
    protected bool _filterReaded;
    protected bool _filterUnread;
    protected bool _filterLocked = true;

    protected StoryRowsView(string name, bool filters) : base(name)
    {
        _storyList = BodyList(out _rows);
        _emptyMessage.Text = NoneMessage;
        if (!filters) return;
        _filterReadedOnButton.OnClick.Add(() => SetFilter(ref _filterReaded));
        _filterUnreadOnButton.OnClick.Add(() => SetFilter(ref _filterUnread));
        _filterLockedOnButton.OnClick.Add(() => SetFilter(ref _filterLocked));
        Side.Add(Ui.Gap(1, Space.S), Ui.Label(TextStyle.Caption, "表示するストーリー", TextTone.OnDark),
            Ui.Row(Space.S, _filterReadedOnButton, _filterUnreadOnButton, _filterLockedOnButton));
    }

    void SetFilter(ref bool hidden)
    {
        hidden = !hidden;
        RefreshItems(null);
    }

    /// <summary>Hide-all handlers, one per state, as the filter controls call them.</summary>
    public void OnClickedFilterReadedButton() { _filterReaded = true; RefreshItems(null); }
    public void OnClickedUnFilterReadedButton() { _filterReaded = false; RefreshItems(null); }
    public void OnClickedFilterUnreadButton() { _filterUnread = true; RefreshItems(null); }
    public void OnClickedUnFilterUnreadButton() { _filterUnread = false; RefreshItems(null); }
    public void OnClickedFilterLockedButton() { _filterLocked = true; RefreshItems(null); }
    public void OnClickedUnFilterLockedButton() { _filterLocked = false; RefreshItems(null); }

    /// <summary>The three hide flags as <see cref="FilterSort"/> bits (the sortable list adds its order and sort).</summary>
    public virtual uint Filter =>
        (_filterReaded ? (uint)FilterSort.Readed : 0) | (_filterUnread ? (uint)FilterSort.Unread : 0) | (_filterLocked ? (uint)FilterSort.Locked : 0);

    protected void TakeFilter(uint? filter)
    {
        _filterReaded = filter is { } f1 && (f1 & (uint)FilterSort.Readed) != 0;
        _filterUnread = filter is { } f2 && (f2 & (uint)FilterSort.Unread) != 0;
        _filterLocked = filter is not { } f3 || (f3 & (uint)FilterSort.Locked) != 0;
    }

    protected bool IsShownStatus(StoryIndices.Status status) => status switch
    {
        StoryIndices.Status.Read => !_filterReaded,
        StoryIndices.Status.UnlockedAndUnread => !_filterUnread,
        StoryIndices.Status.Locked => !_filterLocked,
        _ => false,
    };

    public abstract void RefreshItems(int? storyId);

    public const string NoneMessage = "該当するストーリーがありません";

    /// <summary>
    /// The empty list's message: when the filters hide every story of the list, it says how many stories of which state
    /// are hidden and which chip shows them, so that a chapter of locked stories does not look empty.
    /// </summary>
    protected void ShowEmptyMessage(int shownCount, IEnumerable<StoryIndices.Status> statuses)
    {
        _emptyMessage.Active = shownCount == 0;
        if (shownCount != 0) return;
        var hidden = statuses.Where(s => !IsShownStatus(s)).GroupBy(s => s).Select(g => (g.Key, g.Count())).ToList();
        _emptyMessage.Text = HiddenMessage(hidden);
    }

    public static string HiddenMessage(IReadOnlyList<(StoryIndices.Status Status, int Count)> hidden)
    {
        if (hidden.Count == 0) return NoneMessage;
        var parts = hidden.Select(h => "「" + ChipName(h.Status) + "」の" + h.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "話");
        return string.Join("と", parts) + "を隠しています。\n上のボタンで表示を切り替えられます";
    }

    static string ChipName(StoryIndices.Status status) => status switch
    {
        StoryIndices.Status.Read => "既読",
        StoryIndices.Status.UnlockedAndUnread => "未読",
        _ => "未解放",
    };

    protected void ShowFilterButtons()
    {
        _filterReadedOnButton.SetShown(!_filterReaded);
        _filterUnreadOnButton.SetShown(!_filterUnread);
        _filterLockedOnButton.SetShown(!_filterLocked);
    }

    public void DestoryListItems()
    {
        _rows.DestroyChildren();
        Rows.Clear();
    }

    public ScrollView ScrollRect => _storyList;

    /// <summary>The story rows in list order.</summary>
    public List<StoryRow> Rows { get; } = [];

    /// <summary>Whether every story of the list reads at once, whatever its state.</summary>
    protected bool AlwaysReadable { get; init; }

    protected StoryRow AddRow(Story story, StoryIndices.Status status, Action onDetail, Action onRead)
    {
        var row = _rows.AddChild(new StoryRow(RowWidth) { AlwaysReadable = AlwaysReadable });
        row.Set(story, status, onDetail, onRead, story.OrderNum);
        Rows.Add(row);
        return row;
    }

    /// <summary>
    /// Scrolls so that the story row at <paramref name="index"/> stands at the top, as far as the list goes; the place is
    /// the row's own, so the month ribbons above it count too.
    /// </summary>
    protected void ScrollToRow(int index)
    {
        FrameLoop.Of(World)?.SettleLayout();
        var content = _storyList.Content;
        var y = 0f;
        if (index > 0 && index < Rows.Count)
        {
            var row = Rows[index];
            y = -row.AnchoredPosition.Y - (1 - row.Pivot.Y) * row.Height - _rows.Padding.Top;
        }
        var max = MathF.Max(0, content.Height - _storyList.Viewport.Height);
        content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, Math.Clamp(y, 0, max));
    }

    /// <summary>Whether <see cref="UpdateView"/> also shows the owned tickets it is given.</summary>
    protected virtual bool UpdateViewTakesTickets => true;

    /// <summary>Sets the owned tickets and the state mark of the first row that shows the story.</summary>
    public void UpdateView(int storyId, StoryIndices.Status storyStatus, UserItem? unlockSubStoryUserItem)
    {
        if (unlockSubStoryUserItem != null && UpdateViewTakesTickets) _unlockSubStoryItemFrame.Amount = unlockSubStoryUserItem.Amount;
        Rows.FirstOrDefault(r => r.StoryId == storyId)?.UpdateStatus(storyStatus);
    }

    protected static IEnumerable<Story> ByOrderNum(IEnumerable<Story> stories) => stories.OrderBy(s => s.OrderNum);
}

/// <summary>All stories of one chapter in display order, with the read-state filters.</summary>
public sealed class ChapterStoryListView : StoryRowsView
{
    readonly KitButton _tagButton = Ui.SecondaryButton("タグ", Sizes.ButtonSmall);
    OrderedDictionary<Story, StoryIndices.Status> _storyStatusMap = [];
    StoryChoice? _onClickedDetailCallback;
    StoryChoice? _onClickedCallback;

    public ChapterStoryListView() : base("StoryListView", filters: true)
    {
        _tagButton.MinWidth = 96;
        Side.Add(Ui.Gap(1, Space.S), _unlockSubStoryItemFrame, _tagButton);
    }

    public Button TagButton => _tagButton;

    public void Show(OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, string? chapterName, int? storyId, UserItem? unlockSubStoryUserItem,
        StoryChoice onDetail, StoryChoice onRead, uint? filter)
    {
        _storyStatusMap = storyStatusMap;
        _onClickedDetailCallback = onDetail;
        _onClickedCallback = onRead;
        TakeFilter(filter);
        Active = true;
        // A chapter's stories share one type; an empty chapter shows the main story look.
        var type = storyStatusMap.Keys.FirstOrDefault()?.Type ?? StoryType.Main;
        ShowTickets(type != StoryType.Main, unlockSubStoryUserItem);
        _subTitleText.Text = type.ToName();
        RefreshItems(storyId);
        ShowTitle(chapterName);
        SheetTitle = chapterName ?? "";
    }

    public override void RefreshItems(int? storyId)
    {
        DestoryListItems();
        ShowFilterButtons();
        var shown = ByOrderNum(_storyStatusMap.Where(p => IsShownStatus(p.Value)).Select(p => p.Key)).ToList();
        foreach (var story in shown)
            AddRow(story, _storyStatusMap[story], () => _onClickedDetailCallback?.Invoke(story, _storyStatusMap, ViewType.StoryList),
                () => _onClickedCallback?.Invoke(story, _storyStatusMap, ViewType.StoryList));
        ShowEmptyMessage(shown.Count, _storyStatusMap.Values);
        ScrollToRow(storyId is { } id ? Math.Max(0, shown.FindIndex(s => s.Id == id)) : 0);
    }
}

/// <summary>The stories of a recommended chapter: every state shown and readable, no filters.</summary>
public sealed class RecommendStoryListView : StoryRowsView
{
    OrderedDictionary<Story, StoryIndices.Status> _storyStatusMap = [];
    StoryChoice? _onClickedDetailCallback;
    StoryChoice? _onClickedCallback;

    public RecommendStoryListView() : base("RecommendStoryListView", filters: false)
    {
        AlwaysReadable = true;
        _subTitleText.Text = "おすすめチャプター";
        Side.Add(Ui.Label(TextStyle.Body, "期間中は未解放のストーリーも読むことができます", TextTone.OnDark), _unlockSubStoryItemFrame);
    }

    public void Show(OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, string? chapterName, int? storyId, UserItem? unlockSubStoryUserItem,
        StoryChoice onDetail, StoryChoice onRead)
    {
        _storyStatusMap = storyStatusMap;
        _onClickedDetailCallback = onDetail;
        _onClickedCallback = onRead;
        Active = true;
        ShowTickets(storyStatusMap.Keys.FirstOrDefault()?.Type is { } t && t != StoryType.Main, unlockSubStoryUserItem);
        RefreshItems(storyId);
        ShowTitle(chapterName);
        SheetTitle = chapterName ?? "";
    }

    public override void RefreshItems(int? storyId)
    {
        DestoryListItems();
        var shown = ByOrderNum(_storyStatusMap.Keys).ToList();
        foreach (var story in shown)
            AddRow(story, _storyStatusMap[story], () => _onClickedDetailCallback?.Invoke(story, _storyStatusMap, ViewType.RecommendList),
                () => _onClickedCallback?.Invoke(story, _storyStatusMap, ViewType.RecommendList));
        _emptyMessage.Active = shown.Count == 0;
        ScrollToRow(storyId is { } id ? Math.Max(0, shown.FindIndex(s => s.Id == id)) : 0);
    }

    public void OnClickedBackButton() => DestoryListItems();
}
