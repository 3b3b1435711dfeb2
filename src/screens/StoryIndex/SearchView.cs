using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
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
/// their end loads the next page, and a page that fails can be pulled for again. Every opening starts from an empty
/// search. A list screen on the screen base: a panel with its close button, tabs, paged results and their requests.
/// </summary>
public sealed class SearchView : Node
{
    public enum SearchType
    {
        Story = 0,
        Chapter = 1,
    }

    readonly AppSceneController _screen;
    readonly TabBar _kinds = Ui.Tabs(300, "チャプター", "ストーリー");
    readonly TextBox _keyword = Ui.SearchField(380, "キーワード");
    readonly KitButton _close = Ui.SecondaryButton("閉じる", Sizes.ButtonSmall);
    readonly ResultList _results = new(700, 300);
    readonly PagedResults<ViewChapter, ChapterRow> _chapters;
    readonly PagedResults<ViewStory, StoryRow> _stories;
    readonly Window _window;
    Action<Chapter>? _onChapter;
    StoryChoice? _onDetail, _onRead;

    public SearchView(AppSceneController screen) : base("SearchView")
    {
        _screen = screen;
        _chapters = _results.Paged<ViewChapter, ChapterRow>("該当するチャプターがありません", width => new(width), ShowChapter,
            (page, arrived, failed) => screen.CommunicateServer<SearchChaptersResponse>(new SearchChaptersRequest(Input.Text, page),
                r => arrived(r.Chapters, r.TotalPageCount), failed));
        _stories = _results.Paged<ViewStory, StoryRow>("該当するストーリーがありません", width => new(width), ShowStory,
            (page, arrived, failed) => screen.CommunicateServer<SearchStoriesResponse>(new SearchStoriesRequest(Input.Text, page),
                r => arrived(r.Stories.Where(s => s.Story != null), r.TotalPageCount), failed));
        _window = Ui.Window("ストーリー検索", WindowSize.XL, Ui.Column(Space.M, Ui.Row(Space.L, _kinds, _keyword), _results, _close));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        Fill();
        _kinds.OnChanged.Add(_ => CommonAudioPlayer.PlaySE("tap"));
        _keyword.Action!.OnClick.Add(OnClickedSubmitButton);
        _close.Sound = ButtonSounds.Back;
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _close, Closed = _results.Clear };
        Active = false;
    }

    /// <summary>The window as a panel over the index; its close button and the back key close it.</summary>
    public Panel Panel { get; }

    public SearchType Kind => _kinds.Selected == 1 ? SearchType.Story : SearchType.Chapter;

    IPagedResults Current => Kind == SearchType.Chapter ? _chapters : _stories;

    public int ResponsedMaxPage => Current.LoadedPages;

    public int TotalPageCount => Current.TotalPages;

    public int ResultCount => Current.Count;

    public string EmptyText => _results.Message;

    public ScrollView ScrollRect => _results.ScrollRect;

    public InputField Input => _keyword.Field;

    public void Show(Action<Chapter> onChapter, StoryChoice onDetail, StoryChoice onRead)
    {
        (_onChapter, _onDetail, _onRead) = (onChapter, onDetail, onRead);
        _kinds.SelectWithoutNotify(0);
        Input.Text = "";
        _results.Clear("キーワードを入力して検索してください");
        _screen.Panels.Open(Panel);
        _window.Open();
    }

    public void OnClickedStoryButton() => _kinds.Selected = 1;

    /// <summary>The first page of the chosen kind's results for the keyword, in place of whatever the list shows.</summary>
    public void OnClickedSubmitButton()
    {
        if (Kind == SearchType.Story) _stories.Load();
        else _chapters.Load();
    }

    void ShowChapter(ViewChapter view, ChapterRow row)
    {
        if (view.Chapter is { } chapter) row.Show(chapter, view.StatusCountMap, () => _onChapter?.Invoke(chapter), null);
    }

    void ShowStory(ViewStory view, StoryRow row)
    {
        var story = view.Story!;
        var map = new OrderedDictionary<Story, StoryIndices.Status> { [story] = view.Status };
        row.Set(story, view.Status, () => _onDetail?.Invoke(story, map, ViewType.TopView), () => _onRead?.Invoke(story, map, ViewType.TopView), story.OrderNum);
    }
}
