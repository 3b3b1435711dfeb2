/*
 * Runs keyword searches for chapters or stories and shows the answers in two pooled lists that
 * share one scroll view. Show resets the state and opens the panel. A submit then asks for page 1
 * of the selected kind, and its answer refills that kind's list and sets the page counters through
 * FirstPage. From then on OnScroll compares those counters to decide whether a pull past the end
 * asks for another page, which NextPage counts once it is appended. Row taps go back to the caller
 * through the callbacks handed to Show, so Show must come before any row can do something.
 */
using System.Numerics;
using Sorvell.Data;
using Sorvell.Engine;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryIndex;

using Story = Sorvell.Data.Story;

/// <summary>
/// The index's search window: chapters or stories by keyword, one page of results at a time; pulling the results past
/// their end loads the next page, appended without moving the reader. Every opening starts from an empty search.
/// </summary>
public sealed class SearchView : Node
{
    /// <summary>
    /// These numbers are not the tab positions: the chapter tab is index 0 while Chapter is 1.
    /// SwitchButtonState and the tab handler each translate between the two, so a change in tab
    /// order has to be made in both.
    /// </summary>
    public enum SearchType
    {
        Story = 0,
        Chapter = 1,
    }

    const float ListWidth = 700;
    const float ListHeight = 300;

    readonly AppSceneController _screen;
    readonly TabBar _kinds = Ui.Tabs(300, "チャプター", "ストーリー");
    readonly TextBox _inputField = Ui.SearchField(380, "キーワード");
    readonly KitButton _close = Ui.SecondaryButton("閉じる", Sizes.ButtonSmall);
    readonly ScrollView _scrollRect;
    readonly ScrollRectPooling _chapterList;
    readonly ScrollRectPooling _storyList;
    readonly Label _emptyMessage = Ui.Label(TextStyle.Body, "", TextTone.Secondary, TextAlign.Center);
    readonly Window _window;
    readonly List<ViewChapter> _chapters = [];
    readonly List<ViewStory> _stories = [];
    SearchType _searchType = SearchType.Chapter;
    /// <summary>
    /// Holds back OnScroll while a further page is on its way, since one long pull raises many
    /// scroll events. The answer, a failure, a new first page and Show all clear it.
    /// </summary>
    bool _additionalLoading;
    bool _switching;
    int _totalPageCount;
    /// <summary>
    /// Number of the last page taken into the list, so the next request is for this plus one. Show
    /// sets it to 1 with a total of 0, and as 1 &gt;= 0 a pull on an empty window asks for nothing.
    /// </summary>
    int _responsedMaxPage;
    Action<Chapter>? _onClickedChapter;
    StoryChoice? _onClickedStoryDetail;
    StoryChoice? _onClickedStory;

    public SearchView(AppSceneController screen) : base("SearchView")
    {
        _screen = screen;
        Fill();
        var results = new Node("Results").Sized(ListWidth, ListHeight);
        _scrollRect = results.AddChild(new ScrollView());
        _scrollRect.Fill(0, 0, 18, 0);
        var bar = results.AddChild(KitScrollbar.Create(ListHeight));
        bar.At(1, 0.5f, -3, 0);
        _scrollRect.VerticalScrollbar = bar;
        // Both poolings fill the same scroll view, so each search finalizes the other kind's list
        // before it initializes its own.
        _chapterList = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new ChapterRow(ListWidth - 30)) { Spacing = new Vector2(0, Space.S), Padding = new Padding(4, 4, 4, Space.L), PoolingItemCount = 10 });
        _storyList = _scrollRect.Attach(new ScrollRectPooling(_scrollRect, () => new StoryRow(ListWidth - 30)) { Spacing = new Vector2(0, Space.S), Padding = new Padding(4, 4, 4, Space.L), PoolingItemCount = 10 });
        results.AddChild(_emptyMessage).Place(0, 110, ListWidth, 40);
        _window = Ui.Window("ストーリー検索", WindowSize.XL, Ui.Column(Space.M, Ui.Row(Space.L, _kinds, _inputField), results, _close));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        _kinds.OnChanged.Add(i =>
        {
            if (_switching) return;
            if (i == 0) OnClickedChapterButton();
            else OnClickedStoryButton();
        });
        _inputField.Action!.OnClick.Add(OnClickedSubmitButton);
        _close.OnClick.Add(() => CommonAudioPlayer.PlaySE("back"));
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _close, Closed = FinalizeLists };
        _scrollRect.OnValueChanged.Add(OnScroll);
        Active = false;
    }

    public SearchType Kind => _searchType;

    public int ResponsedMaxPage => _responsedMaxPage;

    public int TotalPageCount => _totalPageCount;

    /// <summary>
    /// Counts the entries held for the selected kind, not the server's total over all pages.
    /// </summary>
    public int ResultCount => _searchType == SearchType.Chapter ? _chapters.Count : _stories.Count;

    public string EmptyText => _emptyMessage.Active ? _emptyMessage.Text : "";

    public ScrollView ScrollRect => _scrollRect;

    public InputField Input => _inputField.Field;

    public void Show(Action<Chapter> onClickedChapter, StoryChoice onClickedStoryDetail, StoryChoice onClickedStory)
    {
        _onClickedChapter = onClickedChapter;
        _onClickedStoryDetail = onClickedStoryDetail;
        _onClickedStory = onClickedStory;
        SwitchButtonState(SearchType.Chapter);
        _inputField.Field.Text = "";
        // A reopened search starts empty: the last visit's results and page count are gone.
        _chapters.Clear();
        _stories.Clear();
        _chapterList.FinalizeList();
        _storyList.FinalizeList();
        _totalPageCount = 0;
        _responsedMaxPage = 1;
        _additionalLoading = false;
        _emptyMessage.Text = "キーワードを入力して検索してください";
        _emptyMessage.Active = true;
        _screen.Panels.Open(Panel);
        _window.Open();
    }

    /// <summary>The window as a panel over the index; its close button and the back key close it.</summary>
    public Panel Panel { get; }

    void FinalizeLists()
    {
        _chapterList.FinalizeList();
        _storyList.FinalizeList();
    }

    /// <summary>
    /// Changes the kind and the tab only: no request is sent and the results held stay as they are.
    /// </summary>
    public void SwitchButtonState(SearchType searchType)
    {
        _searchType = searchType;
        var tab = searchType == SearchType.Chapter ? 0 : 1;
        // A kind chosen from code moves the tabs without counting as the player's tap.
        _switching = true;
        if (_kinds.Selected != tab) _kinds.Selected = tab;
        _switching = false;
    }

    public void OnClickedChapterButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        SwitchButtonState(SearchType.Chapter);
    }

    public void OnClickedStoryButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        SwitchButtonState(SearchType.Story);
    }

    public void OnClickedSubmitButton()
    {
        CommonAudioPlayer.PlaySE("tap");
        SearchKeyword(_searchType, _inputField.Field.Text);
    }

    public void SearchKeyword(SearchType searchType, string keyword)
    {
        if (searchType == SearchType.Story) SearchStory(keyword);
        else SearchChapter(keyword);
    }

    /// <summary>
    /// Nothing is cleared until the answer arrives, so earlier results stay on view while the
    /// request runs.
    /// </summary>
    public void SearchChapter(string keyword) => _screen.CommunicateServer<SearchChaptersResponse>(new SearchChaptersRequest(keyword, 1), response =>
    {
        _storyList.FinalizeList();
        _chapters.Clear();
        _chapters.AddRange(response.Chapters);
        _chapterList.Initialize<ChapterRow>(_chapters.Count, ShowChapter);
        FirstPage(response.TotalPageCount, _chapters.Count, "該当するチャプターがありません");
    });

    public void SearchStory(string keyword) => _screen.CommunicateServer<SearchStoriesResponse>(new SearchStoriesRequest(keyword, 1), response =>
    {
        _chapterList.FinalizeList();
        _stories.Clear();
        // Entries without a story are dropped before they are counted, so row indices match the
        // list and ShowStory can rely on Story being set. The next-page branch in OnScroll must
        // apply the same filter.
        _stories.AddRange(response.Stories.Where(s => s.Story != null));
        _storyList.Initialize<StoryRow>(_stories.Count, ShowStory);
        FirstPage(response.TotalPageCount, _stories.Count, "該当するストーリーがありません");
    });

    /// <summary>
    /// Takes the number of entries kept from page 1, not the server's total, to decide on the empty
    /// message: 0 shows it, 1 or more hides it.
    /// </summary>
    void FirstPage(int total, int count, string empty)
    {
        _scrollRect.VerticalNormalizedPosition = 1;
        _totalPageCount = total;
        _responsedMaxPage = 1;
        _additionalLoading = false;
        _emptyMessage.Text = empty;
        _emptyMessage.Active = count == 0;
    }

    void ShowChapter(int index, ChapterRow row)
    {
        if (index >= _chapters.Count || _chapters[index].Chapter is not { } chapter) return;
        // The tap reads the callback field when it happens, so a row calls whatever the latest
        // Show was given.
        row.Show(chapter, _chapters[index].StatusCountMap, () => _onClickedChapter?.Invoke(chapter), null);
    }

    void ShowStory(int index, StoryRow row)
    {
        if (index >= _stories.Count) return;
        var view = _stories[index];
        var story = view.Story!;
        // The callbacks take a story together with a status map, so a result is passed as a map of
        // one entry: itself.
        var map = new OrderedDictionary<Story, StoryIndices.Status> { [story] = view.Status };
        row.Set(story, view.Status, () => _onClickedStoryDetail?.Invoke(story, map, ViewType.TopView),
            () => _onClickedStory?.Invoke(story, map, ViewType.TopView), story.OrderNum);
    }

    void OnScroll(Vector2 position)
    {
        if (_additionalLoading || !Active) return;
        // The pull must exceed 10: with page 1 of 3 held, 10 asks for nothing and 11 asks for page
        // 2. Once page 3 is in, 3 >= 3 ends the loading.
        if (UIExtensions.GetOverScrollRanges(_scrollRect).Y <= 10 || _responsedMaxPage >= _totalPageCount) return;
        _additionalLoading = true;
        // Remembered for the answer: if the tab has moved to the other kind by then, the page is
        // dropped and the counters stay, but the loading flag is still cleared so that later pulls
        // work.
        var kind = _searchType;
        var page = _responsedMaxPage + 1;
        var keyword = _inputField.Field.Text;
        // A failed page clears the flag, so pulling again asks for it again.
        if (kind == SearchType.Chapter)
            _screen.CommunicateServer<SearchChaptersResponse>(new SearchChaptersRequest(keyword, page), response =>
            {
                if (_searchType == kind)
                {
                    _chapters.AddRange(response.Chapters);
                    // Reload takes the new overall count, not the size of the page, and unlike
                    // FirstPage nothing here resets the scroll position.
                    _chapterList.Reload(_chapters.Count);
                    NextPage(response.TotalPageCount);
                }
                _additionalLoading = false;
            }, () => _additionalLoading = false);
        else
            _screen.CommunicateServer<SearchStoriesResponse>(new SearchStoriesRequest(keyword, page), response =>
            {
                if (_searchType == kind)
                {
                    _stories.AddRange(response.Stories.Where(s => s.Story != null));
                    _storyList.Reload(_stories.Count);
                    NextPage(response.TotalPageCount);
                }
                _additionalLoading = false;
            }, () => _additionalLoading = false);
    }

    /// <summary>
    /// Runs only after a page was appended, so a failed or dropped page leaves the number alone and
    /// the next pull asks for the same page. The total is taken anew from each answer, as it may
    /// differ from the one before.
    /// </summary>
    void NextPage(int total)
    {
        _totalPageCount = total;
        _responsedMaxPage++;
    }

    /// <summary>
    /// Goes through the button itself, so closing from code takes the same path as a tap.
    /// </summary>
    public void OnClickedCloseButton() => _close.Click();
}
