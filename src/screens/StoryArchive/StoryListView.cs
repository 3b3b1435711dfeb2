using System.Collections;
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

using Story = Sorvell.Data.Records.Story;

/// <summary>
/// The stories of one chapter, with the chapter's photo at the left. Reading a story marks every story of the list read,
/// so the player offers the chapter's next story when one ends. A chapter without stories shows an empty state.
/// </summary>
public sealed class StoryListView : ArchivePanel
{
    readonly ScrollRectPooling _pooling;
    readonly StoryDetailView _detailView;
    readonly Node _empty;
    readonly AsyncTextureLoader _photo = new(TextureFit.Cover, "ChapterPhoto") { LetGoWhileHidden = true };
    readonly Label _heroNumber = Ui.Text(TextStyle.Heading, "", TextTone.Ink, name: "HeroNumber").Colored(Palette.Coral);
    readonly MonthNumeral _heroMonth = new(NumeralSize.Hero, Palette.OnDark, "HeroMonth");
    readonly Label _heroText = Ui.Text(TextStyle.Body, "", TextTone.OnDark, name: "HeroText").Wrapping();
    readonly Label _place = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, TextAlign.Right, name: "Place").OneLine();
    readonly RowLayout _cast = new(Space.M) { Justify = Align.Start, CrossAlign = Align.Center, Name = "HeroCast" };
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
        // Kept as one picture and turned as one: its shadow, paper and rounded photo drawn turned piece by piece cost a frame.
        var card = new Node("Card") { CacheMovingDrawing = true }.Place(48, 112, 392, 272);
        // Tilted up to the right, as a photo laid on the desk.
        card.Rotation = 3;
        card.Add(
            new Decoration("Paper") { Radius = Sizes.CellRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }.Fill(),
            new Node("PhotoClip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Add(new Box("Mist") { Gradient = Palette.SelectedIndigo }.Fill(), _photo.Fill())
                .Place(12, 12, 368, 218),
            _heroNumber.Place(20, 240, 180, 20),
            _place.Place(200, 240, 176, 20));
        var month = new Node("Month").Add(
            new Decoration("Disc") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 2, BorderColor = Palette.Gold, Shadows = Shadows.Button }.Fill(),
            _heroMonth.At(0.5f, 0.5f, 0, 1));
        Hero.Add(card, month.Place(26, 92, 64, 64), _heroText.Place(48, 416, 400, 60),
            new Decoration("Rule") { Gradient = Gradient.Horizontal(Palette.Gold, Palette.Gold.WithAlpha(0.1f)) }.Place(48, 494, 400, 1.5f),
            new Sparkle(Palette.Gold, 12).Place(242, 488, 12, 12),
            _cast.Place(48, 518, 400, 64));
    }

    public IReadOnlyList<Story> Stories => _storyList;

    public Chapter? Chapter => _chapter;

    public bool EmptyShown => _empty.Active;

    /// <summary>The chapter's copy under its photo.</summary>
    public string Copy => _heroText.Text;

    /// <summary>The faces in the hero's cast row.</summary>
    public int CastShown => _cast.ChildCount;

    public void Show(Chapter chapter, List<Story> storyList)
    {
        Title = chapter.Name ?? "";
        _chapter = chapter;
        _storyList = storyList;
        Count = "全" + storyList.Count.ToString(CultureInfo.InvariantCulture) + "話";
        _empty.Active = storyList.Count == 0;
        _photo.Load(AssetCodes.WebResource("images/story/chapter-photo/" + chapter.Id.ToString(CultureInfo.InvariantCulture) + ".jpg"));
        _heroNumber.Text = "CHAPTER " + chapter.Id.ToString("00", CultureInfo.InvariantCulture);
        _heroText.Text = chapter.Description ?? "";
        _place.Text = string.IsNullOrEmpty(chapter.Place) ? "宵凪学院" : chapter.Place;
        ShowCast(storyList);
        var period = ChapterPeriodType.FindByOrderNum(chapter.PeriodTypeOrderNum);
        _heroMonth.Text = period.Name ?? "";
        _heroMonth.Parent!.Active = period.Id != 0;
        _pooling.Initialize<StoryListViewItem>(storyList.Count, ShowItem);
        if (!Active) GroupAlpha = 0;
        Active = true;
        StartRoutine(PlayInNextFrame());
    }

    /// <summary>The most faces the hero's row holds.</summary>
    public const int MostCast = 5;

    /// <summary>The students cast in the chapter's stories, each once, in order of their first appearance.</summary>
    public IReadOnlyList<int> CastIds => _castIds;

    readonly List<int> _castIds = [];
    int _castRequest;

    void ShowCast(IReadOnlyList<Story> stories)
    {
        var request = ++_castRequest;
        _castIds.Clear();
        foreach (var child in _cast.Children.ToList()) child.Destroy();
        var details = new StoryDetail?[stories.Count];
        var pending = stories.Count;
        for (var i = 0; i < stories.Count; i++)
        {
            var at = i;
            StoryDetail.Load(stories[i].Id, detail =>
            {
                details[at] = detail;
                if (--pending == 0 && request == _castRequest && IsAlive) ShowCast(stories, details);
            });
        }
    }

    /// <summary>Each story's cast, in story order; a story whose cast did not load counts its lead.</summary>
    void ShowCast(IReadOnlyList<Story> stories, StoryDetail?[] details)
    {
        var ids = stories.SelectMany((s, i) => details[i]?.characterIds ?? [s.CharacterId]).Where(id => id > 0).Distinct();
        foreach (var id in ids)
        {
            var character = DataCacheService.SharedInstance.CharacterList?.GetCharacter(id);
            if (character == null) continue;
            _castIds.Add(id);
            if (_castIds.Count > MostCast) continue;
            var picture = new AsyncTextureLoader(TextureFit.Cover, "Picture") { LetGoWhileHidden = true };
            _cast.Add(new Node("Cast:" + id).Sized(60, 60).Add(
                new Decoration("Rim") { Radius = Box.Pill, Color = Palette.Year(character.YearTypeId), Shadows = Shadows.Cell }.Fill(),
                new Node("Clip") { Clip = ClipMode.Rounded, ClipRadius = 27 }.Add(new Box("Mist") { Color = Palette.Mist }.Fill(), picture.Fill()).Fill(3, 3, 3, 3)));
            picture.Load(Character.GetThumbnailImageAsset(id));
        }
    }

    IEnumerator PlayInNextFrame()
    {
        yield return null;
        Open();
    }

    void ShowItem(int index, StoryListViewItem item)
    {
        if (index < 0 || index >= _storyList.Count) return;
        var story = _storyList[index];
        var chapter = _chapter;
        Action read = () => Controller.ReadStory(chapter, story, StoryStatusMaps.AllRead(_storyList));
        item.Show(story, read, () => _detailView.Show(chapter, story, null, read));
    }
}
