/*
 * Builds the tag pages of the story index: a window of tags, a sheet with the chapters of one tag,
 * and a sheet with one chapter's tags and the chapters under them. The first two send their own
 * request, fill their rows when the response arrives and keep those rows for later showings; the
 * third is handed a finished response and rebuilds on each Show. Rows are nodes in a column layout
 * that get their text and click action from their own Show. Where a click leads is up to the
 * caller's callbacks.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Stories;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryIndex;

/// <summary>Every chapter tag with its chapter count, in a window over the index; requested once per visit.</summary>
public sealed class TagListView : Node
{
    readonly AppSceneController _screen;
    readonly Window _window;
    readonly ColumnLayout _rows;
    readonly ScrollView _scrollRect;
    readonly KitButton _close = Ui.SecondaryButton("閉じる", Sizes.ButtonSmall);
    /// <summary>
    /// Set once a response has filled the rows. From then on both ways of showing skip the request,
    /// and the rows keep the click callback they were built with.
    /// </summary>
    bool _loaded;

    public TagListView(AppSceneController screen) : base("TagListView")
    {
        _screen = screen;
        Fill();
        var list = Ui.List(560, 300, out _rows);
        _window = Ui.Window("タグ一覧", WindowSize.M, Ui.Column(Space.M, list, _close));
        Add(Ui.Curtain(), _window.At(0.5f, 0.5f));
        _scrollRect = list.FindNode<ScrollView>()!;
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _close };
        Active = false;
    }

    /// <summary>The window as a panel over the index; its close button and the back key close it.</summary>
    public Panel Panel { get; }

    /// <summary>Whether the last opening popped the window up (a return shows it without).</summary>
    public bool PoppedUp { get; private set; }

    public IEnumerable<string> Names => _rows.Children.OfType<TagListItem>().Select(r => r.NameText);

    /// <summary>
    /// Opens the list at its top. PoppedUp is set before the request goes out because Open reads it
    /// later, inside the response callback.
    /// </summary>
    public void ShowForward(Action<int> onClickedTag)
    {
        _scrollRect.VerticalNormalizedPosition = 1;
        PoppedUp = true;
        if (_loaded)
        {
            Open();
            return;
        }
        _screen.CommunicateServer<GetTagsResponse>(new GetTagsRequest(), response =>
        {
            // Clearing first means a second response, from a request sent before _loaded was set,
            // does not list the tags twice.
            _rows.DestroyChildren();
            foreach (var (tag, count) in response.TagChapterCountMap)
                _rows.AddChild(new TagListItem(542)).Show(tag.Name ?? "", count, () => onClickedTag(tag.Id));
            // Set inside the callback, so a request whose response never gets here leaves the next
            // call free to ask again.
            _loaded = true;
            Open();
        });
    }

    /// <summary>
    /// Returns to the list with its scroll position untouched and without the window's own Open.
    /// With no rows yet it hands over to ShowForward, so PoppedUp is then true.
    /// </summary>
    public void ShowBackward(Action<int> onClickedTag)
    {
        if (!_loaded)
        {
            ShowForward(onClickedTag);
            return;
        }
        PoppedUp = false;
        _screen.Panels.Open(Panel);
    }

    void Open()
    {
        _screen.Panels.Open(Panel);
        if (PoppedUp) _window.Open();
    }
}

/// <summary>A tag of the tag list: its name and "全Nチャプター".</summary>
public sealed class TagListItem : SoundingButton
{
    readonly Label _tagNameText = Ui.Label(TextStyle.Row);
    readonly Label _chapterCountText = Ui.Label(TextStyle.Label, "", TextTone.Secondary, TextAlign.Right);

    public TagListItem(float width) : base("TagListItem")
    {
        Size = new Vector2(width, 56);
        // At width 542 the count box runs from 352 to 492, which leaves the last 50 for the arrow.
        Add(Ui.ItemFrame().Fill(),
            Ui.Icon("tag", 22, Palette.Violet).Place(16, 17, 22, 22),
            _tagNameText.Place(50, 0, width - 230, 56),
            _chapterCountText.Place(width - 190, 0, 140, 56),
            Ui.Icon("next", 20, Palette.InkSecondary).At(1, 0.5f, -16, 0));
        _tagNameText.OneLine().Middle();
        _chapterCountText.OneLine().Middle();
    }

    public string NameText => _tagNameText.Text;

    public string CountText => _chapterCountText.Text;

    /// <summary>
    /// Can be called again on the same row: the old click action is cleared first, so actions do
    /// not pile up. A null action adds none. A count of 12 reads 全12チャプター.
    /// </summary>
    public void Show(string tagName, int chapterCount, Action? onClick)
    {
        _tagNameText.Text = tagName;
        _chapterCountText.Text = "全" + chapterCount.ToString(CultureInfo.InvariantCulture) + "チャプター";
        OnClick.Clear();
        if (onClick != null) OnClick.Add(onClick);
        Active = true;
    }
}

/// <summary>The chapters of one tag, as plain chapter rows; the rows stay built until another tag is asked for.</summary>
public sealed class TagChapterListView : IndexSheet
{
    readonly AppSceneController _screen;
    readonly ScrollView _chapterList;
    readonly ColumnLayout _rows;
    /// <summary>
    /// The tag whose chapters the rows hold; 0 means none yet, which is why Show tests for 0 before
    /// comparing ids.
    /// </summary>
    int _loadedTagId;

    public TagChapterListView(AppSceneController screen) : base("TagChapterListView")
    {
        _screen = screen;
        _chapterList = BodyList(out _rows);
        _title.Text = "タグ";
        Side.Add(Ui.Label(TextStyle.Body, "このタグのついたチャプター", TextTone.OnDark), _unlockSubStoryItemFrame);
    }

    public IEnumerable<ChapterRow> Rows => _rows.Children.OfType<ChapterRow>();

    /// <summary>
    /// Asking for the loaded tag again just activates the sheet and runs completion at once; rows,
    /// their callbacks, tickets and scroll position stay as they are. With 7 loaded, 7 sends
    /// nothing, while 9 sends a request and rebuilds. In that case completion waits until the new
    /// rows are in place.
    /// </summary>
    public void Show(int tagId, UserItem? unlockSubStoryUserItem, Action<Chapter> onClickedCallback, Action? completion)
    {
        if (_loadedTagId != 0 && tagId == _loadedTagId)
        {
            Active = true;
            completion?.Invoke();
            return;
        }
        _screen.CommunicateServer<GetTagChaptersResponse>(new GetTagChaptersRequest(tagId), response =>
        {
            // The tag is recorded only once its chapters arrived: a failed request leaves the old rows and can be asked again.
            _loadedTagId = tagId;
            _chapterList.VerticalNormalizedPosition = 1;
            DestoryListItems();
            ShowTickets(true, unlockSubStoryUserItem);
            Active = true;
            _subTitleText.Text = "TAG";
            _title.Text = response.Tag?.Name ?? "";
            SheetTitle = response.Tag?.Name ?? "";
            foreach (var chapter in response.Chapters)
            {
                var row = _rows.AddChild(new ChapterRow(RowWidth));
                // A chapter missing from the status map gets the default value, so its row is
                // still built.
                row.Show(chapter, response.ChaptersStatusCountMap.GetValueOrDefault(chapter.Id), () => onClickedCallback(chapter), null);
            }
            _emptyMessage.Text = "チャプターがありません";
            // Set in both directions because the sheet is reused: a tag with chapters has to hide
            // the message an empty one left showing.
            _emptyMessage.Active = response.Chapters.Count == 0;
            completion?.Invoke();
        });
    }

    public void ResetListPosition() => _chapterList.VerticalNormalizedPosition = 1;

    public void DestoryListItems() => _rows.DestroyChildren();

    public void UpdateView(UserItem? unlockSubStoryUserItem) => ShowTickets(true, unlockSubStoryUserItem);
}

/// <summary>The tags of one chapter, each followed by the chapters that carry it.</summary>
public sealed class ChapterTagListView : IndexSheet
{
    readonly ScrollView _scrollRect;
    readonly ColumnLayout _rows;

    public ChapterTagListView() : base("ChapterTagListView")
    {
        _scrollRect = BodyList(out _rows);
        _title.Text = "チャプターのタグ";
        _subTitleText.Text = "TAG";
        SheetTitle = "タグと同じタグのチャプター";
        Side.Add(_unlockSubStoryItemFrame);
    }

    /// <summary>
    /// Flattens the rows to text in their order, with brackets marking tags: a tag A carrying
    /// chapters B and C gives [A], B, C.
    /// </summary>
    public IEnumerable<string> Lines => _rows.Children.Select(c => c is ChapterTagListViewTagItem h ? "[" + h.Text + "]" : c is ChapterTagListViewItem r ? r.Text : "");

    /// <summary>
    /// Sends no request and reuses no rows: the old ones go first, then the response is laid out
    /// tag by tag. A chapter listed under two tags gets a row under each.
    /// </summary>
    public void Show(GetChapterTagsResponse response, UserItem? unlockSubStoryUserItem, Action<Chapter> onClickedChapterListViewItem)
    {
        Active = true;
        DestoryListItems();
        ShowTickets(true, unlockSubStoryUserItem);
        _emptyMessage.Text = "タグがありません";
        _emptyMessage.Active = response.TagAndChaptersMap.Count == 0;
        foreach (var (tag, chapters) in response.TagAndChaptersMap)
        {
            _rows.AddChild(new ChapterTagListViewTagItem(RowWidth)).Show(tag.Name ?? "");
            foreach (var chapter in chapters)
                _rows.AddChild(new ChapterTagListViewItem(RowWidth)).Show(chapter.Name ?? "", () => onClickedChapterListViewItem(chapter));
        }
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public void DestoryListItems() => _rows.DestroyChildren();

    public void OnclickedBackButton() => DestoryListItems();
}

/// <summary>
/// Header row of a tag. The ribbon is 220 wide whatever the row's width, and the name box, 170 wide
/// from 38, ends at 208, inside it.
/// </summary>
public sealed class ChapterTagListViewTagItem : Node
{
    readonly Label _tagName = Ui.Label(TextStyle.Label, "", TextTone.OnDark);

    public ChapterTagListViewTagItem(float width) : base("ChapterTagListViewTagItem")
    {
        Size = new Vector2(width, 40);
        var band = AddChild(new Ribbon(Palette.Violet)).Place(0, 6, 220, 30);
        band.Add(Ui.Icon("tag", 18, Palette.Gold).Place(12, 6, 18, 18), _tagName.Place(38, 0, 170, 30));
        _tagName.OneLine().Middle();
    }

    public string Text => _tagName.Text;

    public void Show(string tagName)
    {
        _tagName.Text = tagName;
        Active = true;
    }
}

public sealed class ChapterTagListViewItem : SoundingButton
{
    /// <summary>
    /// Holds the chapter's name, which Show receives as storyName; the tag's name stands in the
    /// header row above.
    /// </summary>
    readonly Label _tagName = Ui.Label(TextStyle.Row);

    public ChapterTagListViewItem(float width) : base("ChapterTagListViewItem")
    {
        Size = new Vector2(width, 56);
        Add(Ui.ItemFrame().Fill(),
            _tagName.Place(20, 0, width - 70, 56), Ui.Icon("next", 20, Palette.InkSecondary).At(1, 0.5f, -16, 0));
        _tagName.OneLine().Middle();
    }

    public string Text => _tagName.Text;

    public void Show(string storyName, Action? onClick)
    {
        _tagName.Text = storyName;
        OnClick.Clear();
        if (onClick != null) OnClick.Add(onClick);
        Active = true;
    }
}
