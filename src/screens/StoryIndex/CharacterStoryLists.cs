using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Host;
using Sorvell.Engine.Text;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryIndex;

using Story = Sorvell.Data.Records.Story;

/// <summary>The character's figure in the caption column, standing below the column's controls.</summary>
static class CharacterFigure
{
    public static IndexPicture Add(IndexSheet sheet)
    {
        var figure = new IndexPicture(0, placeholder: false) { Fit = true };
        sheet.AddChild(figure).Place(60, 40, 330, 540);
        sheet.Children[^1].SiblingIndex = 0;
        return figure;
    }

    /// <summary>Shows the character's figure from just below the last control of the column down to the screen's foot.</summary>
    public static void Show(IndexSheet sheet, IndexPicture figure, int characterId)
    {
        FrameLoop.Of(sheet.World)?.SettleLayout();
        var top = 40f;
        if (sheet.Side.Children.LastOrDefault(c => c.Active && !c.IgnoreLayout) is { } last)
            top = MathF.Max(top, -sheet.Side.AnchoredPosition.Y - last.AnchoredPosition.Y + last.Pivot.Y * last.Height + Space.L);
        var bottom = sheet.Height;
        figure.Place(60, top, 330, bottom - top);
        figure.Requested = Character.GetDefaultTalkBodyAsset(characterId.ToString(CultureInfo.InvariantCulture));
        figure.Refit();
    }
}

/// <summary>
/// A character's main or sub stories, by month or by publication, ascending or descending, with a ribbon at the head
/// of each month and the read-state filters.
/// </summary>
public sealed class CharacterStorySortListView : StoryRowsView
{
    readonly IndexPicture _characterImage;
    readonly KitButton _sortButton = Ui.SecondaryButton("月順", Sizes.ButtonSmall);
    readonly KitButton _orderButton = Ui.SecondaryButton("昇順", Sizes.ButtonSmall);
    List<ViewStory> _stories = [];
    OrderedDictionary<Story, StoryIndices.Status> _storyStatusMap = [];
    StoryChoice? _onClickedDetailCallback;
    StoryChoice? _onClickedCallback;

    public CharacterStorySortListView() : base("CharacterStorySortListView", filters: true)
    {
        _characterImage = CharacterFigure.Add(this);
        _sortButton.MinWidth = _orderButton.MinWidth = 96;
        BandRight.Add(_sortButton, _orderButton);
        _sortButton.OnClick.Add(OnClickedToggleSortTypeButton);
        _orderButton.OnClick.Add(OnClickedToggleOrderTypeButton);
        Side.Add(_unlockSubStoryItemFrame);
    }

    public OrderType OrderType { get; private set; } = OrderType.Asc;

    public SortType SortType { get; private set; } = SortType.Period;

    /// <summary>The ribbons' texts and the rows' titles in list order.</summary>
    public IEnumerable<string> Lines => _rows.Children.Select(c => c switch
    {
        StorySortRibbon r => "[" + r.FindNode<Label>()!.Text + "]",
        StoryRow row => row.StoryId.ToString(CultureInfo.InvariantCulture),
        _ => "",
    });

    public void Show(List<ViewStory> stories, OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, int characterId, string? characterName, int? storyId,
        StoryType storyType, UserItem? unlockSubStoryUserItem, StoryChoice onDetail, StoryChoice onRead, uint? filter)
    {
        _stories = stories;
        _storyStatusMap = storyStatusMap;
        _onClickedDetailCallback = onDetail;
        _onClickedCallback = onRead;
        TakeFilter(filter);
        OrderType = filter is not { } f || (f & (uint)FilterSort.Asc) != 0 ? OrderType.Asc : OrderType.Desc;
        SortType = filter is not { } g || (g & (uint)FilterSort.Period) != 0 ? SortType.Period : SortType.Published;
        Active = true;
        ShowTickets(storyType != StoryType.Main, unlockSubStoryUserItem);
        RefreshItems(storyId);
        _title.Text = characterName ?? "";
        _subTitleText.Text = storyType.ToName();
        SheetTitle = storyType.ToName();
        CharacterFigure.Show(this, _characterImage, characterId);
    }

    public override uint Filter => base.Filter
        | (OrderType == OrderType.Asc ? (uint)FilterSort.Asc : (uint)FilterSort.Desc)
        | (SortType == SortType.Period ? (uint)FilterSort.Period : (uint)FilterSort.Published);

    public void OnClickedToggleSortTypeButton()
    {
        SortType = SortType.Next();
        RefreshItems(null);
    }

    public void OnClickedToggleOrderTypeButton()
    {
        OrderType = OrderType == OrderType.Asc ? OrderType.Desc : OrderType.Asc;
        RefreshItems(null);
    }

    public override void RefreshItems(int? storyId)
    {
        DestoryListItems();
        _sortButton.Text = SortType.ToLabel();
        _orderButton.Text = OrderType == OrderType.Asc ? "昇順" : "降順";
        ShowFilterButtons();
        var shown = _stories.Where(v => v.Story != null && IsShownStatus(v.Status));
        Func<ViewStory, int> key = SortType == SortType.Period ? v => v.PeriodTypeOrderNum : v => v.PublishedOrderNum;
        var ordered = (OrderType == OrderType.Asc ? shown.OrderBy(key) : shown.OrderByDescending(key))
            .ThenBy(v => v.Story!.ChapterId).ThenBy(v => v.Story!.OrderNum).ToList();
        var month = int.MinValue;
        foreach (var entry in ordered)
        {
            if (SortType == SortType.Period && entry.PeriodTypeOrderNum != 0 && entry.PeriodTypeOrderNum != month)
            {
                month = entry.PeriodTypeOrderNum;
                _rows.AddChild(new StorySortRibbon(RowWidth)).Set(entry.PeriodTypeName ?? "");
            }
            var story = entry.Story!;
            AddRow(story, entry.Status, () => _onClickedDetailCallback?.Invoke(story, _storyStatusMap, ViewType.CharacterStoryList),
                () => _onClickedCallback?.Invoke(story, _storyStatusMap, ViewType.CharacterStoryList));
        }
        ShowEmptyMessage(ordered.Count, _stories.Where(v => v.Story != null).Select(v => v.Status));
        ScrollToRow(storyId is { } id ? Math.Max(0, ordered.FindIndex(v => v.Story!.Id == id)) : 0);
    }

    public void OnclickedBackButton() => DestoryListItems();
}

/// <summary>A character's love or other stories, by chapter and display order, without filters.</summary>
public sealed class CharacterStoryListView : StoryRowsView
{
    readonly IndexPicture _characterImage;

    public CharacterStoryListView() : base("CharacterStoryListView", filters: false)
    {
        _characterImage = CharacterFigure.Add(this);
        Side.Add(_unlockSubStoryItemFrame);
    }

    public void Show(OrderedDictionary<Story, StoryIndices.Status> storyStatusMap, int characterId, string? characterName, int? storyId, StoryType storyType,
        UserItem? unlockSubStoryUserItem, StoryChoice onDetail, StoryChoice onRead)
    {
        Active = true;
        DestoryListItems();
        _emptyMessage.Active = storyStatusMap.Count == 0;
        // Love stories never use a ticket; here the box follows the story type, unlike the other lists.
        ShowTickets(storyType != StoryType.Love, unlockSubStoryUserItem);
        var ordered = storyStatusMap.Keys.OrderBy(s => s.ChapterId).ThenBy(s => s.OrderNum).ToList();
        foreach (var story in ordered)
            AddRow(story, storyStatusMap[story], () => onDetail(story, storyStatusMap, ViewType.CharacterStoryList),
                () => onRead(story, storyStatusMap, ViewType.CharacterStoryList));
        ScrollToRow(storyId is { } id ? Math.Max(0, ordered.FindIndex(s => s.Id == id)) : 0);
        _title.Text = characterName ?? "";
        _subTitleText.Text = storyType.ToName();
        SheetTitle = storyType.ToName();
        CharacterFigure.Show(this, _characterImage, characterId);
    }

    public override void RefreshItems(int? storyId) { }

    /// <summary>The love and other stories' list leaves its ticket box as <see cref="Show"/> set it.</summary>
    protected override bool UpdateViewTakesTickets => false;

    public void OnclickedBackButton() => DestoryListItems();
}

/// <summary>The two sort keys of the index's sortable lists.</summary>
public enum SortType
{
    Period = 1,
    Published = 2,
}

public static class SortTypeExtentions
{
    public static string ToLabel(this SortType sortType) => sortType switch
    {
        SortType.Period => "月順",
        SortType.Published => "公開順",
        _ => sortType.ToString(),
    };

    public static SortType Next(this SortType sortType) => sortType switch
    {
        SortType.Period => SortType.Published,
        SortType.Published => SortType.Period,
        _ => sortType,
    };
}

public static class OrderTypeExtentions
{
    public static string ToLabel(this OrderType orderType) => orderType == OrderType.Asc ? "昇順" : "降順";
}
