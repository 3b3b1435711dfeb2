/*
 * Shows a chapter's photo, number, name and period beside a pooled list of its stories. Show is
 * the entry point: it stores the chapter and list, fills the texts, and starts the pooling, which
 * binds rows through ShowItem by index into the stored list. A row can start reading directly or
 * open the detail view, and both routes use the same read action. The slide-in starts one frame
 * after Show.
 */
using System.Collections;
using System.Globalization;
using Sorvell.Data;
using Sorvell.Engine;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Assets;

namespace Sorvell.Screens.StoryLists;

using Story = Sorvell.Data.Story;

/// <summary>
/// The stories of one chapter, with the chapter's photo at the left. Reading a story marks every story of the list read,
/// so the player offers the chapter's next story when one ends. A chapter without stories shows an empty state.
/// </summary>
public sealed class StoryListView : ArchivePanel
{
    readonly ScrollRectPooling _pooling;
    readonly StoryDetailView _detailView;
    readonly Node _empty;
    readonly AsyncTextureLoader _photo = new(TextureFit.Cover, "ChapterPhoto");
    readonly Label _heroNumber = new("", TextStyles.Format(TextStyle.Heading, TextTone.Gold), "HeroNumber");
    readonly Label _heroName = new("", TextStyles.Format(TextStyle.Title, TextTone.OnDark).With(wrap: true), "HeroName");
    readonly Label _heroMonth = new("", TextStyles.Format(TextStyle.Label, TextTone.OnDark, TextAlign.Center).With(valign: TextVAlign.Middle, wrap: false), "HeroMonth");
    /// <summary>
    /// Row indexes refer to this list. It is the caller's own list, not a copy, so changes made to
    /// it elsewhere show up here.
    /// </summary>
    List<Story> _storyList = [];
    Chapter? _chapter;

    public StoryListView(StoryListController controller, StoryDetailView detailView) : base(controller, "StoryListView", "crest")
    {
        _detailView = detailView;
        var list = BodyList();
        _pooling = list.Attach(new ScrollRectPooling(list, () => new StoryListViewItem())
        {
            Padding = new Padding(28, 18, 12, 18),
            Spacing = new System.Numerics.Vector2(0, Space.S),
            PoolingItemCount = 12,
        });
        _empty = EmptyState("このチャプターのストーリーはまだありません");
        var card = new Node("Card").Place(48, 110, 392, 300);
        card.Rotation = -3;
        card.Add(
            new Box("Paper") { Radius = Sizes.CellRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel, RaycastTarget = false }.Fill(),
            new Node("PhotoClip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Add(new Box("Mist") { Gradient = Palette.SelectedIndigo }.Fill(), _photo.Fill())
                .Place(12, 12, 368, 228),
            new Label("宵凪学院", TextStyles.Format(TextStyle.Caption, TextTone.Secondary, TextAlign.Right)).Place(200, 258, 176, 20));
        var month = new Node("Month").Add(
            new Box("Disc") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 2, BorderColor = Palette.Gold, Shadows = Shadows.Button, RaycastTarget = false }.Fill(),
            _heroMonth.Fill(2, 2, 2, 2));
        // The month disc is added after the card, so it is drawn over the card's corner.
        Hero.Add(card, month.Place(26, 92, 64, 64), _heroNumber.Place(52, 430, 380, 18), _heroName.Place(52, 452, 400, 80));
    }

    public IReadOnlyList<Story> Stories => _storyList;

    public Chapter? Chapter => _chapter;

    public bool EmptyShown => _empty.Active;

    public void Show(Chapter chapter, List<Story> storyList)
    {
        Title = chapter.Name ?? "";
        _chapter = chapter;
        // Chapter and list must be stored before the pooling is initialized, because ShowItem
        // reads both fields.
        _storyList = storyList;
        Count = "全" + storyList.Count.ToString(CultureInfo.InvariantCulture) + "話";
        _empty.Active = storyList.Count == 0;
        // The file name uses the plain id, while the heading pads it to two digits: chapter 3
        // loads "3.jpg" and reads "CHAPTER 03".
        _photo.Load(AssetCodes.WebResource("images/story/chapter-photo/" + chapter.Id.ToString(CultureInfo.InvariantCulture) + ".jpg"));
        _heroNumber.Text = "CHAPTER " + chapter.Id.ToString("00", CultureInfo.InvariantCulture);
        _heroName.Text = chapter.Name ?? "";
        var period = ChapterPeriodType.FindByOrderNum(chapter.PeriodTypeOrderNum);
        _heroMonth.Text = period.Name ?? "";
        // The label's parent is the whole disc, so a period with id 0 hides the disc as well as
        // its text.
        _heroMonth.Parent!.Active = period.Id != 0;
        _pooling.Initialize<StoryListViewItem>(storyList.Count, ShowItem);
        // A closed panel starts transparent, so it does not flash in its final place during the
        // frame before the animation. A panel already open keeps its opacity.
        if (!Active) GroupAlpha = 0;
        Active = true;
        StartRoutine(PlayInNextFrame());
    }

    IEnumerator PlayInNextFrame()
    {
        // Waits one frame, so PlayIn runs after the content set by Show is in place.
        yield return null;
        Animation.PlayIn();
    }

    void ShowItem(int index, StoryListViewItem item)
    {
        // An index outside the current list leaves the item untouched.
        if (index < 0 || index >= _storyList.Count) return;
        var story = _storyList[index];
        var chapter = _chapter;
        // Chapter and story are fixed when the row is bound, but the status map is built from
        // _storyList at the moment of the press. It covers the whole list, not just this story, so
        // that the player can find the next one.
        Action read = () => Controller.ReadStory(chapter, story, StoryStatusMaps.AllRead(_storyList));
        item.Show(story, read, () => _detailView.Show(chapter, story, null, read));
    }
}
