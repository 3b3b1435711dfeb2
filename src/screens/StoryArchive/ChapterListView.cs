/*
 * Turns a list of chapter ids into rows that each lead on to the chapter's stories. Show resolves
 * the ids into the shared chapter list, ShowPooling sizes the pool from it and opens the panel,
 * and ShowItem fills a pooled row by index into that same list. Each row carries an action that
 * hands its chapter and stories to the story list view. The hero at the left is a separate node
 * that other panels can reuse with their own icon and text.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

/// <summary>The chapters of a tag; a chapter opens its story list. Ids the chapter table does not know are skipped.</summary>
public sealed class ChapterListView : ArchivePanel
{
    readonly ScrollRectPooling _pooling;
    readonly StoryListView _storyListView;
    readonly Node _empty;
    /// <summary>
    /// Replaced whole by Show, never edited in place; it must be set before the pool is
    /// initialized, since rows look their chapter up here by index.
    /// </summary>
    List<Chapter> _chapterList = [];

    public ChapterListView(StoryListController controller, StoryListView storyListView) : base(controller, "ChapterListView", "tag")
    {
        _storyListView = storyListView;
        var list = BodyList();
        _pooling = list.Attach(new ScrollRectPooling(list, () => new ChapterListViewItem())
        {
            Padding = new Padding(28, 18, 12, 18),
            Spacing = new Vector2(0, Space.S),
            PoolingItemCount = 10,
        });
        _empty = EmptyState("このタグのチャプターはまだありません");
        Hero.Add(new TagHero().Fill());
    }

    public IReadOnlyList<Chapter> Chapters => _chapterList;

    public void Show(IEnumerable<int> chapterIds, string caption)
    {
        Title = caption;
        var chapters = DataCacheService.SharedInstance.ChapterList;
        // An unknown id gives null, which OfType drops, while order and repeats are kept: with 99
        // unknown, 3, 99, 5 gives two rows. A missing chapter table gives an empty list, and so
        // the empty state.
        _chapterList = [.. chapterIds.Select(id => chapters?.FindById(id)).OfType<Chapter>()];
        ShowPooling();
    }

    /// <summary>
    /// Shows whatever list is current, so it can reopen the panel without new ids. The heading
    /// count, the empty line and the rows come from the same list and stay in step.
    /// </summary>
    public void ShowPooling()
    {
        Count = "全" + _chapterList.Count.ToString(CultureInfo.InvariantCulture) + "チャプター";
        _empty.Active = _chapterList.Count == 0;
        _pooling.Initialize<ChapterListViewItem>(_chapterList.Count, ShowItem);
        Open();
    }

    void ShowItem(int index, ChapterListViewItem item)
    {
        // An index outside the list leaves the row as it was.
        if (index < 0 || index >= _chapterList.Count) return;
        var chapter = _chapterList[index];
        var stories = DataCacheService.SharedInstance.StoryList;
        // The count is read when the row is filled, but the stories are looked up at the press.
        // Without a story table the row shows 0 and opens an empty list.
        item.Show(chapter, stories?.CountByChapterId(chapter.Id) ?? 0,
            () => _storyListView.Show(chapter, StoryListController.KnownStories(stories?.FindAllByChapterId(chapter.Id) ?? [])));
    }
}

/// <summary>A chapter's row: its picture, name and story count; the whole row opens the chapter.</summary>
public sealed class ChapterListViewItem : SoundingButton
{
    readonly Label _chapterName = Ui.Text(TextStyle.Row, "", name: "ChapterName").OneLine(ellipsis: true);
    readonly Label _storyAmount = Ui.Text(TextStyle.Label, "", TextTone.Secondary, name: "StoryAmount").OneLine();
    readonly Label _number = Ui.Text(TextStyle.Heading, "", TextTone.Ink, name: "Number").Colored(Palette.Coral);
    readonly AsyncTextureLoader _chapterIcon = new(TextureFit.Cover, "ChapterIcon");
    /// <summary>
    /// Swapped each time the pooled row is given another chapter; null until the first Show, when a
    /// press does nothing.
    /// </summary>
    Action? _onClickedButton;

    public ChapterListViewItem() : base("ChapterListViewItem")
    {
        // The picture is 80 high with 12 above and below it, which makes the row's 104.
        Size = new Vector2(StoryListViewItem.RowWidth, 104);
        var cell = new Box("Cell") { Radius = Sizes.CellRadius, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell };
        Add(cell.Fill(),
            new Node("IconClip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Add(new Box("Mist") { Gradient = Palette.SelectedIndigo }.Fill(), _chapterIcon.Fill())
                .Place(12, 12, 128, 80),
            _number.Place(160, 20, 200, 16),
            _chapterName.Place(160, 40, 340, 30),
            _storyAmount.Place(160, 70, 200, 20),
            new IconView("next", Palette.InkSecondary, 24).Place(StoryListViewItem.RowWidth - 44, 40, 24, 24));
        LookChanged += _ => cell.Color = State == SelectionState.Hovered ? Palette.Paper : State == SelectionState.Pressed ? Palette.Mist : Palette.Cell;
        // Hooked once here and routed through the stored action, so reusing a row does not pile up
        // handlers.
        OnClick.Add(OnClickedButton);
    }

    public string ChapterName => _chapterName.Text;

    public void Show(Chapter chapter, int storyAmount, Action onClickedButton)
    {
        _chapterName.Text = chapter.Name ?? "";
        // Pads to two digits without cutting longer ids: 3 gives "CHAPTER 03", 120 gives "CHAPTER
        // 120".
        _number.Text = "CHAPTER " + chapter.Id.ToString("00", CultureInfo.InvariantCulture);
        _storyAmount.Text = "全" + storyAmount.ToString(CultureInfo.InvariantCulture) + "話";
        _onClickedButton = onClickedButton;
        _chapterIcon.Load(chapter.DefaultImageAsset);
        Active = true;
    }

    public void OnClickedButton() => _onClickedButton?.Invoke();
}

/// <summary>The left side of the tag and search panels: the crest on the night sky with a line of text.</summary>
public sealed class TagHero : Node
{
    /// <summary>
    /// The defaults are what the chapter list shows; the column centres the star, icon and line in
    /// whatever area the caller fills.
    /// </summary>
    public TagHero(string icon = "tag", string text = "タグから、もうひとつの物語へ。") : base("TagHero")
    {
        Add(new ColumnLayout(Space.L) { CrossAlign = Align.Center, Justify = Align.Center }.Add(
            new Sparkle(Palette.Gold, 40) { Glow = 3 },
            new IconView(icon, Palette.Gold, 64),
            Ui.Label(TextStyle.Row, text, TextTone.OnDark, TextAlign.Center)).Fill());
    }
}
