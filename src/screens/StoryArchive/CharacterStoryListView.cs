/*
 * Builds a scrolling list of a student's stories, rebuilt from the story cache on each change of
 * student, type, sort or order. Show stores the student's id and fills the list before the panel
 * opens, a frame later. The button and tab handlers change one field each and then call
 * SortAndShow, which filters, sorts, works out the row heights and restarts the pooled list. The
 * pool calls ShowItem back by index, so the story list and the height list must come from the same
 * pass and stay in step. Rows lead on to the reader, the detail view or the whole chapter's story
 * list.
 */
using System.Collections;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

using Story = Sorvell.Data.Records.Story;

/// <summary>
/// The stories one student takes part in, of one story type, by period or by publication, with the period's name above
/// the first story of each period. Its type, sort and order carry over from one student to the next. Reading from here
/// never offers a next story.
/// </summary>
public sealed class CharacterStoryListView : ArchivePanel
{
    readonly ChapterListPooling _pooling;
    readonly AsyncTextureLoader _characterImage = new(TextureFit.Bottom, "WholeBody");
    readonly StoryDetailView _detailView;
    readonly StoryListView _storyListView;
    readonly Node[] _sortButtons = new Node[2];
    readonly Node[] _orderButtons = new Node[2];
    readonly TabBar _types = Ui.Tabs(300, "メイン", "サブ", "その他");
    readonly Node _empty;
    StoryType _currentType = StoryType.Main;
    StorySortType _currentSort = StorySortType.MONTH;
    OrderType _currentOrder = OrderType.Asc;
    int _characterId;
    List<Story> _storyList = [];
    /// <summary>
    /// Runs parallel to _storyList, one height per story. Besides placing the rows it records which
    /// of them carry a caption, since ShowItem reads that back from the height.
    /// </summary>
    List<float> _heightList = [];

    public CharacterStoryListView(StoryListController controller, StoryDetailView detailView, StoryListView storyListView)
        : base(controller, "CharacterStoryListView", "story")
    {
        _detailView = detailView;
        _storyListView = storyListView;
        var list = BodyList(top: 64);
        // The band is measured with the captioned row, the taller of the two kinds, though most
        // calls to GetHeight may give the shorter one.
        _pooling = list.Attach(new ChapterListPooling(list, ActivationBand(list, CaptionAndStoryListItem.GetHeight(true)), () => new CaptionAndStoryListItem())
        {
            Padding = new Padding(28, 8, 12, 18),
            Spacing = Vector2.Zero,
            PoolingItemCount = 12,
        });
        _empty = EmptyState("この種類のストーリーはまだありません");
        _sortButtons[0] = Ui.SecondaryButton("月順", Sizes.ButtonSmall);
        _sortButtons[1] = Ui.SecondaryButton("公開順", Sizes.ButtonSmall);
        _orderButtons[0] = Ui.SecondaryButton("昇順", Sizes.ButtonSmall);
        _orderButtons[1] = Ui.SecondaryButton("降順", Sizes.ButtonSmall);
        (_sortButtons[0].Name, _sortButtons[1].Name, _orderButtons[0].Name, _orderButtons[1].Name) = ("ByMonth", "ByPublish", "Ascending", "Descending");
        // Both buttons of a pair share one handler that flips the setting. SortAndShow leaves only
        // the button naming the current setting active, so pressing 月順 switches to publication
        // order and brings up 公開順 in its place.
        foreach (var b in _sortButtons) ((KitButton)b).OnClick.Add(OnClickedSortButton);
        foreach (var b in _orderButtons) ((KitButton)b).OnClick.Add(OnCLickedOrderButton);
        _types.Tabs[0].OnValueChanged.Add(OnClickedMainTypeButton);
        _types.Tabs[1].OnValueChanged.Add(OnClickedSubTypeButton);
        _types.Tabs[2].OnValueChanged.Add(OnClickedOthreTypeButton);
        Body.Add(_types.Place(28, 14, 300, 40),
            new RowLayout(Space.S) { Justify = Align.End, CrossAlign = Align.Center }.Add(_sortButtons[0], _sortButtons[1], _orderButtons[0], _orderButtons[1])
                .Place(340, 12, 272, 44));
        Hero.Add(
            new Decoration("Glow") { Radius = 200, Color = Palette.Paper.WithAlpha(0.12f) }.Place(44, 120, 400, 400),
            _characterImage.Place(24, 60, 440, 580));
    }

    public IReadOnlyList<Story> Stories => _storyList;

    public IReadOnlyList<float> HeightList => _heightList;

    public StorySortType CurrentSort => _currentSort;

    public OrderType CurrentOrder => _currentOrder;

    public bool EmptyShown => _empty.Active;

    /// <summary>
    /// The id has to be set before SortAndShow, which looks the stories up by it. Type, sort and
    /// order are left alone here, which is how they carry over.
    /// </summary>
    public void Show(Character character)
    {
        Title = character.Name ?? "";
        _characterImage.Load(character.GetWholeBodyAsset());
        _characterId = character.Id;
        SortAndShow();
        // A panel that was closed is made transparent first, so it is not seen at rest during the
        // frame before Open runs. One already showing keeps its alpha and does not blink.
        if (!Active) GroupAlpha = 0;
        Active = true;
        StartRoutine(PlayInNextFrame());
    }

    IEnumerator PlayInNextFrame()
    {
        yield return null;
        Open();
    }

    public void SortAndShow()
    {
        // With no story list in the cache the student simply has no stories, and the empty notice
        // shows.
        var all = DataCacheService.SharedInstance.StoryList?.FindAllByCharacterId(_characterId) ?? [];
        _storyList = Sorted(StoryListController.KnownStories(all).Where(s => s.Type == _currentType), _currentSort, _currentOrder);
        ((KitButton)_sortButtons[0]).Active = _currentSort == StorySortType.MONTH;
        ((KitButton)_sortButtons[1]).Active = _currentSort == StorySortType.PUBLISH;
        ((KitButton)_orderButtons[0]).Active = _currentOrder == OrderType.Asc;
        ((KitButton)_orderButtons[1]).Active = _currentOrder == OrderType.Desc;
        // Heights compares neighbouring rows, so it needs the list already sorted, and with the
        // same sort. Both lists must be in place before the pool is initialized, as ShowItem reads
        // them.
        _heightList = Heights(_storyList, _currentSort);
        Count = _storyList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "話";
        _empty.Active = _storyList.Count == 0;
        _pooling.Initialize<CaptionAndStoryListItem>(_heightList, ShowItem);
    }

    public static List<Story> Sorted(IEnumerable<Story> stories, StorySortType sort, OrderType order)
    {
        // Month order goes by the period's OrderNum, not by its id; publication order goes by the
        // story's id.
        Func<Story, int> key = sort == StorySortType.MONTH ? s => ChapterPeriodType.FindById(s.PeriodTypeId).OrderNum : s => s.Id;
        // LINQ's sorts are stable, so the later sort leads and the earlier one only settles ties.
        // Descending, stories 10 and 11 of one period and 12 of a later one come out as 12, 11,
        // 10. Ascending, stories of one period keep the order they came in.
        return order == OrderType.Desc
            ? [.. stories.OrderByDescending(s => s.Id).OrderByDescending(key)]
            : [.. stories.OrderBy(key)];
    }

    /// <summary>In month order the first story of each period carries a caption (145); every other row is 93.</summary>
    public static List<float> Heights(IReadOnlyList<Story> sorted, StorySortType sort)
    {
        var heights = new List<float>();
        // Starting from -1, an id no period is expected to match, gives the first row its caption.
        // Period ids 4, 4, 5 in month order give 145, 93, 145; in publication order the same rows
        // are all 93.
        var previous = -1;
        foreach (var s in sorted)
        {
            heights.Add(sort == StorySortType.MONTH && s.PeriodTypeId != previous ? CaptionAndStoryListItem.GetHeight(true) : CaptionAndStoryListItem.GetHeight(false));
            previous = s.PeriodTypeId;
        }
        return heights;
    }

    void ShowItem(int index, CaptionAndStoryListItem item)
    {
        if (index < 0 || index >= _storyList.Count) return;
        var story = _storyList[index];
        var chapter = DataCacheService.SharedInstance.ChapterList?.FindById(story.ChapterId);
        Action read = () => Controller.ReadStory(chapter, story, []);
        // Without a chapter there is no way to it, and the detail view gets null. Otherwise the
        // chapter's stories are looked up only when the action runs, and they are the whole
        // chapter's, not just this student's.
        Action? toChapter = chapter == null ? null : () => _storyListView.Show(chapter,
            StoryListController.KnownStories(DataCacheService.SharedInstance.StoryList?.FindAllByChapterId(chapter.Id) ?? []));
        Action detail = () => _detailView.Show(chapter, story, toChapter, read);
        // The height decides the look. The exact float comparison holds because Heights stored the
        // result of the same GetHeight call.
        if (_currentSort == StorySortType.PUBLISH || _heightList[index] != CaptionAndStoryListItem.GetHeight(true)) item.Show(story, read, detail);
        else item.ShowWithCaption(story, read, detail, ChapterPeriodType.FindById(story.PeriodTypeId).Name);
    }

    public void OnClickedSortButton()
    {
        _currentSort = _currentSort == StorySortType.MONTH ? StorySortType.PUBLISH : StorySortType.MONTH;
        SortAndShow();
    }

    public void OnCLickedOrderButton()
    {
        _currentOrder = _currentOrder == OrderType.Asc ? OrderType.Desc : OrderType.Asc;
        SortAndShow();
    }

    public void OnClickedMainTypeButton(bool enable) => ChangeType(enable, StoryType.Main);

    public void OnClickedSubTypeButton(bool enable) => ChangeType(enable, StoryType.Sub);

    public void OnClickedOthreTypeButton(bool enable) => ChangeType(enable, StoryType.Other);

    void ChangeType(bool enable, StoryType type)
    {
        // A tab reporting that it was turned off is ignored; only the one turned on plays the
        // sound and rebuilds the list.
        if (!enable) return;
        CommonAudioPlayer.PlaySE("tap");
        _currentType = type;
        SortAndShow();
    }
}
