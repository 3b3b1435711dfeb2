/*
 * Runs the archive's search panel and draws its result rows. The kind tabs set which master list a
 * search reads, and a press of the search button copies the matches into that kind's list and
 * hands their number to ShowPooling. The row pool then calls ShowItem for an index, which uses the
 * current kind to pick the list and fills a StoryOrChapterListItem with texts and press actions.
 * The kind and its list must therefore be set before ShowPooling is called. Pressing a row leads
 * on to the story list, the story detail or the player.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

using Story = Sorvell.Data.Records.Story;

/// <summary>
/// Finds chapters by name or stories by title in the master lists: an exact, case-sensitive substring, in the lists' own
/// order. The kind and the text stay between openings; the results are emptied at every opening and change of kind.
/// </summary>
public sealed class SearchListView : ArchivePanel
{
    public enum SearchType
    {
        Chapter = 0,
        Story = 1,
    }

    /// <summary>
    /// Reuses row nodes for the results, so a row may show a chapter at one time and a story at
    /// another, and each fill has to set what its kind needs.
    /// </summary>
    readonly ScrollRectPooling _pooling;
    readonly TextBox _searchText = Ui.SearchField(400, "タイトルを入力");
    readonly TabBar _kinds = Ui.Tabs(240, "チャプター", "ストーリー");
    readonly StoryListView _storyListView;
    readonly StoryDetailView _storyDetailView;
    readonly Label _resultCount = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Right, name: "ResultCount").OneLine().Middle();
    readonly Node _none;
    /// <summary>
    /// Decides which list ResultCount and ShowItem read. A tab change and both search methods write
    /// it.
    /// </summary>
    SearchType _searchType = SearchType.Chapter;
    /// <summary>
    /// Replaced as a whole by each story search, and indexed by row number in ShowStoryItem.
    /// </summary>
    List<Story> _storyList = [];
    List<Chapter> _chapterList = [];

    public SearchListView(StoryListController controller, StoryListView storyListView, StoryDetailView storyDetailView)
        : base(controller, "SearchListView", "search")
    {
        Title = "検索";
        _storyListView = storyListView;
        _storyDetailView = storyDetailView;
        // The list starts at 112, just under the search box, which is placed at 64 with a height
        // of 44 and so ends at 108.
        var list = BodyList(top: 112);
        _pooling = list.Attach(new ScrollRectPooling(list, () => new StoryOrChapterListItem())
        {
            Padding = new Padding(28, 8, 12, 18),
            Spacing = new Vector2(0, Space.S),
            PoolingItemCount = 12,
        });
        _kinds.Tabs[0].OnValueChanged.Add(OnChapterButton);
        _kinds.Tabs[1].OnValueChanged.Add(OnStoryButton);
        _searchText.Action?.OnClick.Add(OnSearchButton);
        // The return key presses the search button, so that it sounds as a tap on it does.
        _searchText.Field.OnSubmit.Add(_ =>
        {
            // The text box may have no search button, and then the search is run directly, without
            // a click.
            if (_searchText.Action is { } search) search.Click();
            else OnSearchButton();
        });
        _searchText.Field.Name = "SearchText";
        (_kinds.Tabs[0].Name, _kinds.Tabs[1].Name) = ("ChapterKind", "StoryKind");
        // The count shares the tabs' line and ends level with the search box: 292 + 320 and 28 +
        // 584 both give 612.
        Body.Add(_kinds.Place(28, 18, 240, 40), _searchText.Place(28, 64, 584, 44), _resultCount.Place(292, 18, 320, 40));
        _none = EmptyState("みつかりませんでした\nほかのことばでさがしてみてください");
        Hero.Add(new TagHero("search", "チャプター名やタイトルでさがす").Fill());
    }

    public SearchType Kind => _searchType;

    public bool NoResultShown => _none.Active;

    public int ResultCount => _searchType == SearchType.Story ? _storyList.Count : _chapterList.Count;

    public string Text { get => _searchText.Field.Text; set => _searchText.Field.Text = value; }

    public void Show()
    {
        // The rows, the count and the "nothing found" note are cleared before the panel opens. The
        // typed text is left alone, and no search runs until the player asks for one.
        ShowPooling(0);
        Open();
    }

    public void OnSearchButton()
    {
        // Every string contains the empty string, so without this check an empty box would list
        // the whole master list. The results already on show stay as they are.
        if (Text.Length == 0) return;
        if (_searchType == SearchType.Story) SearchStory();
        else SearchChapter();
    }

    public void SearchChapter()
    {
        // Set here as well as by the tab, because ShowItem goes by this field and the method can
        // be called directly.
        _searchType = SearchType.Chapter;
        var text = Text;
        // The matches are copied into a new list, so row indexes stay fixed until the next search.
        // A chapter list that is not loaded gives no results, and a chapter without a name counts
        // as an empty name instead of failing.
        _chapterList = [.. (DataCacheService.SharedInstance.ChapterList?.GetDictionary().Values ?? []).Where(c => (c.Name ?? "").Contains(text, StringComparison.Ordinal))];
        ShowPooling(_chapterList.Count, searched: true);
    }

    public void SearchStory()
    {
        _searchType = SearchType.Story;
        var text = Text;
        // Matches against DisplayTitle, the same text the row shows, so the player can find a
        // story by what is seen on it.
        _storyList = [.. (DataCacheService.SharedInstance.StoryList?.GetDictionary().Values ?? []).Where(s => s.DisplayTitle.Contains(text, StringComparison.Ordinal))];
        ShowPooling(_storyList.Count, searched: true);
    }

    public void OnChapterButton(bool enable) => ChangeKind(enable, SearchType.Chapter);

    public void OnStoryButton(bool enable) => ChangeKind(enable, SearchType.Story);

    void ChangeKind(bool enable, SearchType kind)
    {
        // Tabs report being turned off too. Dropping that report means that one change of kind
        // gives one sound and one reset.
        if (!enable) return;
        CommonAudioPlayer.PlaySE("tap");
        _searchType = kind;
        // Rows of the old kind must go, since ShowItem would now read the other list for them. The
        // text is not searched again by itself.
        ShowPooling(0);
    }

    /// <summary>Lists the results; a search that found nothing says so, an emptied list before any search says nothing.</summary>
    public void ShowPooling(int dataCount, bool searched = false)
    {
        // Three cases: 3 results show "3件みつかりました" and no note; 0 after a search shows the note and
        // no count; 0 without a search shows neither.
        _none.Active = searched && dataCount == 0;
        _resultCount.Text = dataCount > 0 ? dataCount.ToString(CultureInfo.InvariantCulture) + "件みつかりました" : "";
        // ShowItem looks up the kind and the list at the moment the pool asks for a row, not now,
        // so both have to stay in step with dataCount for as long as these rows are in use.
        _pooling.Initialize<StoryOrChapterListItem>(dataCount, ShowItem);
        _pooling.Reload(dataCount);
    }

    void ShowItem(int index, StoryOrChapterListItem item)
    {
        if (_searchType == SearchType.Story) ShowStoryItem(index, item);
        else ShowChapterItem(index, item);
    }

    void ShowChapterItem(int index, StoryOrChapterListItem item)
    {
        // An index outside the present list leaves the row untouched. With 3 chapters, indexes 0
        // to 2 are filled and 3 is ignored.
        if (index < 0 || index >= _chapterList.Count) return;
        var chapter = _chapterList[index];
        var stories = DataCacheService.SharedInstance.StoryList;
        // The story count is taken while the row is filled, but the chapter's stories are looked
        // up only when the row is pressed. Without a story list the row shows 0 and opens an empty
        // list.
        item.ShowChapter(chapter, stories?.CountByChapterId(chapter.Id) ?? 0,
            () => _storyListView.Show(chapter, StoryListController.KnownStories(stories?.FindAllByChapterId(chapter.Id) ?? [])));
    }

    void ShowStoryItem(int index, StoryOrChapterListItem item)
    {
        if (index < 0 || index >= _storyList.Count) return;
        var story = _storyList[index];
        // Null when the story's chapter is not in the list. The story can still be read, and the
        // detail view then hides its chapter row and button.
        var chapter = DataCacheService.SharedInstance.ChapterList?.FindById(story.ChapterId);
        // The status map is empty because a search result does not stand in a run of stories, and
        // the map's keys decide the player's next-story offer.
        Action read = () => Controller.ReadStory(chapter, story, []);
        Action toChapter = () =>
        {
            if (chapter != null)
                _storyListView.Show(chapter, StoryListController.KnownStories(DataCacheService.SharedInstance.StoryList?.FindAllByChapterId(chapter.Id) ?? []));
        };
        // The row and the detail view get the same read action, so a story opens in the same way
        // from both.
        item.ShowStory(story, read, () => _storyDetailView.Show(chapter, story, toChapter, read));
    }
}

/// <summary>A search result: a chapter (picture, name, story count) or a story (title with detail and read buttons).</summary>
public sealed class StoryOrChapterListItem : Node
{
    readonly Label _chapterName = Ui.Text(TextStyle.Row, "", name: "ChapterName").OneLine(ellipsis: true);
    readonly Label _storyName = Ui.Text(TextStyle.Row, "", name: "StoryName").OneLine(ellipsis: true);
    readonly KitButton _detailButton = Ui.SecondaryButton("詳細", Sizes.ButtonSmall + 4);
    readonly KitButton _readButton = Ui.PrimaryButton("読む", Sizes.ButtonSmall + 4);
    readonly Label _storyAmount = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "StoryAmount").OneLine();
    readonly Node _storyAmountRoot = new("StoryAmountRoot");
    readonly Node _chapterIconRoot = new("ChapterIconRoot") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius };
    readonly AsyncTextureLoader _chapterIcon = new(TextureFit.Cover, "ChapterIcon");
    readonly SoundingButton _rowButton = new("RowButton");
    /// <summary>
    /// Shared by the row itself and the read button: it opens a chapter's story list or reads a
    /// story, depending on which Show method filled the row last.
    /// </summary>
    Action? _onClickedButton;
    Action? _onClickedDetailButton;

    public StoryOrChapterListItem() : base("StoryOrChapterListItem")
    {
        Size = new Vector2(StoryListViewItem.RowWidth, StoryListViewItem.RowHeight);
        _rowButton.Fill();
        var cell = new Box("Cell") { Radius = Sizes.CellRadius, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell };
        _rowButton.Add(cell.Fill());
        // The cell is a plain box inside the button, so its colour has to follow the button's
        // state by hand.
        _rowButton.LookChanged += _ => cell.Color = _rowButton.State == SelectionState.Hovered ? Palette.Paper : _rowButton.State == SelectionState.Pressed ? Palette.Mist : Palette.Cell;
        _rowButton.OnClick.Add(OnClickedButton);
        _chapterIconRoot.Add(new Box("Mist") { Gradient = Palette.SelectedIndigo }.Fill(), _chapterIcon.Fill());
        _storyAmountRoot.Add(_storyAmount.Fill());
        _detailButton.MinWidth = 78;
        _readButton.MinWidth = 104;
        _detailButton.OnClick.Add(OnClickedDetailButton);
        _readButton.OnClick.Add(OnClickedButton);
        // The row button fills the whole row and is added first, so the detail and read buttons
        // lie over it. Measured from the right edge, detail runs from 204 to 126 and read from 116
        // to 12, which leaves a gap of 10 between them.
        Add(_rowButton,
            _chapterIconRoot.Place(12, 10, 104, 65),
            _chapterName.Place(132, 14, 380, 30),
            _storyAmountRoot.Place(132, 48, 200, 20),
            _storyName.Place(24, 0, 340, StoryListViewItem.RowHeight),
            _detailButton.Place(StoryListViewItem.RowWidth - 204, (StoryListViewItem.RowHeight - 44) / 2, 78, 44),
            _readButton.Place(StoryListViewItem.RowWidth - 116, (StoryListViewItem.RowHeight - 44) / 2, 104, 44));
        _storyName.Middle();
    }

    /// <summary>
    /// The detail action of an earlier story may still be held here, but SetActive(true) hides the
    /// button that runs it.
    /// </summary>
    public void ShowChapter(Chapter chapter, int storyAmount, Action onClickedButton)
    {
        _chapterName.Text = chapter.Name ?? "";
        _storyAmount.Text = "全" + storyAmount.ToString(CultureInfo.InvariantCulture) + "話";
        _onClickedButton = onClickedButton;
        _chapterIcon.Load(chapter.DefaultImageAsset);
        SetActive(true);
    }

    /// <summary>
    /// The chapter's picture, name and count keep their old content, and SetActive(false) hides
    /// them.
    /// </summary>
    public void ShowStory(Story story, Action onReadButton, Action onDatailButton)
    {
        _storyName.Text = story.DisplayTitle;
        _onClickedButton = onReadButton;
        _onClickedDetailButton = onDatailButton;
        SetActive(false);
    }

    /// <summary>
    /// Chooses between the two looks of the row and does not hide it: false means a story, not an
    /// inactive row.
    /// </summary>
    public void SetActive(bool isChapter)
    {
        _chapterName.Active = isChapter;
        _chapterIconRoot.Active = isChapter;
        _storyAmountRoot.Active = isChapter;
        _storyName.Active = !isChapter;
        _detailButton.Active = !isChapter;
        _readButton.Active = !isChapter;
        // Shows the row itself in both cases, so a row that was switched off comes back when it is
        // filled.
        Active = true;
    }

    /// <summary>
    /// Does nothing until ShowChapter or ShowStory has given the row an action.
    /// </summary>
    public void OnClickedButton() => _onClickedButton?.Invoke();

    public void OnClickedDetailButton()
    {
        _onClickedDetailButton?.Invoke();
    }
}
