using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryIndex;

using Story = Sorvell.Data.Records.Story;

/// <summary>
/// The index's search window: chapters or stories by keyword, one page of results at a time; pulling the results past
/// their end loads the next page, appended without moving the reader, and a page that fails can be pulled for again.
/// Every opening starts from an empty search. It shows a list screen on the screen base: a panel with its close button,
/// tabs, a pooled list and requests whose failure rolls back.
/// </summary>
public sealed class SearchView : Node
{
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
    readonly ScrollView _scrollRect = new();
    readonly Label _emptyMessage = Ui.Label(TextStyle.Body, "", TextTone.Secondary, TextAlign.Center);
    readonly Window _window;
    readonly PagedResults<ViewChapter, ChapterRow> _chapters;
    readonly PagedResults<ViewStory, StoryRow> _stories;
    SearchType _searchType = SearchType.Chapter;
    bool _switching;
    Action<Chapter>? _onClickedChapter;
    StoryChoice? _onClickedStoryDetail;
    StoryChoice? _onClickedStory;

    public SearchView(AppSceneController screen) : base("SearchView")
    {
        _screen = screen;
        var bar = KitScrollbar.Create(ListHeight);
        var results = new Node("Results").Sized(ListWidth, ListHeight);
        results.Add(_scrollRect.Fill(0, 0, 18, 0), bar.At(1, 0.5f, -3, 0), _emptyMessage.Place(0, 110, ListWidth, 40));
        _scrollRect.VerticalScrollbar = bar;
        _chapters = new(Pooled(() => new ChapterRow(ListWidth - 30)), ShowChapter, (page, arrived, failed) =>
            _screen.CommunicateServer<SearchChaptersResponse>(new SearchChaptersRequest(Input.Text, page), r => arrived(r.Chapters, r.TotalPageCount), failed));
        _stories = new(Pooled(() => new StoryRow(ListWidth - 30)), ShowStory, (page, arrived, failed) =>
            _screen.CommunicateServer<SearchStoriesResponse>(new SearchStoriesRequest(Input.Text, page),
                r => arrived(r.Stories.Where(s => s.Story != null), r.TotalPageCount), failed));
        _window = Ui.Window("ストーリー検索", WindowSize.XL, Ui.Column(Space.M, Ui.Row(Space.L, _kinds, _inputField), results, _close));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        Fill();
        _kinds.OnChanged.Add(i =>
        {
            if (!_switching) SwitchTab(i == 0 ? SearchType.Chapter : SearchType.Story);
        });
        _inputField.Action!.OnClick.Add(OnClickedSubmitButton);
        _close.Sound = ButtonSounds.Back;
        _scrollRect.OnValueChanged.Add(_ =>
        {
            if (_searchType == SearchType.Chapter) _chapters.PullNext();
            else _stories.PullNext();
        });
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _close, Closed = ClearResults };
        Active = false;
    }

    /// <summary>The window as a panel over the index; its close button and the back key close it.</summary>
    public Panel Panel { get; }

    public SearchType Kind => _searchType;

    public int ResponsedMaxPage => _searchType == SearchType.Chapter ? _chapters.LoadedPages : _stories.LoadedPages;

    public int TotalPageCount => _searchType == SearchType.Chapter ? _chapters.TotalPages : _stories.TotalPages;

    public int ResultCount => _searchType == SearchType.Chapter ? _chapters.Items.Count : _stories.Items.Count;

    public string EmptyText => _emptyMessage.Active ? _emptyMessage.Text : "";

    public ScrollView ScrollRect => _scrollRect;

    public InputField Input => _inputField.Field;

    public void Show(Action<Chapter> onClickedChapter, StoryChoice onClickedStoryDetail, StoryChoice onClickedStory)
    {
        (_onClickedChapter, _onClickedStoryDetail, _onClickedStory) = (onClickedChapter, onClickedStoryDetail, onClickedStory);
        SwitchButtonState(SearchType.Chapter);
        _inputField.Field.Text = "";
        ClearResults();
        ShowEmpty("キーワードを入力して検索してください", true);
        _screen.Panels.Open(Panel);
        _window.Open();
    }

    /// <summary>Moves the tabs to a kind chosen from code, without counting as the player's tap.</summary>
    public void SwitchButtonState(SearchType searchType)
    {
        _searchType = searchType;
        var tab = searchType == SearchType.Chapter ? 0 : 1;
        _switching = true;
        if (_kinds.Selected != tab) _kinds.Selected = tab;
        _switching = false;
    }

    public void OnClickedChapterButton() => SwitchTab(SearchType.Chapter);

    public void OnClickedStoryButton() => SwitchTab(SearchType.Story);

    void SwitchTab(SearchType searchType)
    {
        CommonAudioPlayer.PlaySE("tap");
        SwitchButtonState(searchType);
    }

    public void OnClickedSubmitButton()
    {
        // The first page of the kind's results for the keyword, in place of whatever the list shows.
        if (_searchType == SearchType.Story) _stories.Load(n => ShowEmpty("該当するストーリーがありません", n == 0), _chapters.Clear);
        else _chapters.Load(n => ShowEmpty("該当するチャプターがありません", n == 0), _stories.Clear);
    }

    ScrollRectPooling Pooled(Func<Node> row) => _scrollRect.Attach(new ScrollRectPooling(_scrollRect, row)
    {
        Spacing = new Vector2(0, Space.S),
        Padding = new Padding(4, 4, 4, Space.L),
        PoolingItemCount = 10,
    });

    void ClearResults()
    {
        _chapters.Clear();
        _stories.Clear();
    }

    void ShowEmpty(string text, bool shown)
    {
        _emptyMessage.Text = text;
        _emptyMessage.Active = shown;
    }

    void ShowChapter(ViewChapter view, ChapterRow row)
    {
        if (view.Chapter is { } chapter) row.Show(chapter, view.StatusCountMap, () => _onClickedChapter?.Invoke(chapter), null);
    }

    void ShowStory(ViewStory view, StoryRow row)
    {
        var story = view.Story!;
        var map = new OrderedDictionary<Story, StoryIndices.Status> { [story] = view.Status };
        row.Set(story, view.Status, () => _onClickedStoryDetail?.Invoke(story, map, ViewType.TopView),
            () => _onClickedStory?.Invoke(story, map, ViewType.TopView), story.OrderNum);
    }
}
