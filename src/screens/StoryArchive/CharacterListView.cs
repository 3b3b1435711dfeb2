/*
 * Lists the students in a pooled scroll list and hands a tapped one to whichever callback the
 * latest opening supplied. The first Show reads and sorts the students, gives the pool a height
 * for each row and opens after a short delay; later calls keep those rows, reset the scroll and
 * open at once. As rows come into use the pool calls ShowItem, which fills a CharacterListViewItem
 * by index. The sorted list is shared by the height calculation and the binding, so both must see
 * the same order.
 */
using System.Numerics;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.StoryArchive;

/// <summary>
/// Every student by school year, with the year's ribbon on the first student of each year. The menu opens it for the
/// profiles and for each student's stories; a tap does what the latest opening asked for.
/// </summary>
public sealed class CharacterListView : ArchivePanel
{
    public enum IconType
    {
        CharacterProfile = 0,
        CharacterStory = 1,
    }

    /// <summary>
    /// Indexed by the numeric value of IconType, so the two must keep the same order and length.
    /// </summary>
    static readonly string[] s_iconSprites = ["student", "story"];

    readonly ChapterListPooling _pooling;
    /// <summary>
    /// Replaced on each Show. Rows look it up when tapped, so rows bound during an earlier opening
    /// still follow the current purpose.
    /// </summary>
    Action<Character>? _onClick;
    List<Character> _characters = [];

    public CharacterListView(StoryListController controller) : base(controller, "CharacterListView", "student")
    {
        var list = BodyList();
        _pooling = list.Attach(new ChapterListPooling(list, ActivationBand(list, CharacterListViewItem.GetHeight(true)), () => new CharacterListViewItem())
        {
            Padding = new Padding(28, 18, 12, 18),
            Spacing = Vector2.Zero,
            PoolingItemCount = 12,
        });
        Hero.Add(new TagHero("student", "宵凪学院の生徒たち").Fill());
    }

    public IReadOnlyList<Character> Characters => _characters;

    public void Show(string title, IconType iconType, Action<Character> onClick)
    {
        Title = title;
        Icon = s_iconSprites[(int)iconType];
        _onClick = onClick;
        if (!_pooling.IsInitialized) InitializePooling();
        else
        {
            _pooling.ResetScroll();
            Open();
        }
    }

    public void InitializePooling()
    {
        // Sorting by year puts each year in one run, which the ribbons depend on. The sort is
        // stable, so students of one year keep their order from the cache; a missing list gives no
        // rows.
        _characters = [.. (DataCacheService.SharedInstance.CharacterList?.ToList() ?? []).OrderBy(c => c.YearTypeId)];
        _pooling.Initialize<CharacterListViewItem>(RowHeights(_characters), ShowItem);
        Count = _characters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "人";
        Active = true;
        // The panel is active but transparent during the wait in PlayInLater, until Open is
        // called.
        GroupAlpha = 0;
        StartRoutine(PlayInLater());
    }

    System.Collections.IEnumerator PlayInLater()
    {
        yield return Wait.Seconds(0.1);
        Open();
    }

    /// <summary>143 for the first student of a year (a ribbon row), 90 for the others.</summary>
    public static List<float> RowHeights(IReadOnlyList<Character> sorted)
    {
        var heights = new List<float>();
        // No year seen yet, so the first student gets a ribbon. Years 1, 1, 2 give tall, short,
        // tall; an unsorted list would repeat ribbons.
        var previous = -1;
        foreach (var c in sorted)
        {
            heights.Add(c.YearTypeId != previous ? CharacterListViewItem.GetHeight(true) : CharacterListViewItem.GetHeight(false));
            previous = c.YearTypeId;
        }
        return heights;
    }

    void ShowItem(int index, CharacterListViewItem item)
    {
        if (index < 0 || index >= _characters.Count) return;
        var character = _characters[index];
        // Derived again from the same list the pool was measured with, so a row draws its ribbon
        // exactly where the tall height was reserved. The exact float comparison works because
        // both sides come from GetHeight.
        var heights = RowHeights(_characters);
        item.Show(character, c => _onClick?.Invoke(c), heights[index] == CharacterListViewItem.GetHeight(true));
    }
}

/// <summary>A student's row: the year ribbon above the first of each year, then portrait, reading and name.</summary>
public sealed class CharacterListViewItem : Node
{
    readonly StudentCell _cell = new(StoryListViewItem.RowWidth);
    readonly Node _ribonImage = new("Ribbon");
    readonly Ribbon _ribbon = new(Palette.Year(1));
    readonly Label _ribonText = Ui.Text(TextStyle.Label, "", TextTone.Ink, TextAlign.Center, name: "RibbonText").OneLine().Middle();
    readonly AsyncTextureLoader _icon = new(TextureFit.Cover, "Icon");
    Action? _onClick;

    public CharacterListViewItem() : base("CharacterListViewItem")
    {
        Size = new Vector2(StoryListViewItem.RowWidth, 143);
        _ribonImage.Add(_ribbon.Place(0, 8, 96, 36), _ribonText.Place(0, 8, 88, 30),
            new Decoration("Rule") { Gradient = Gradient.Horizontal(Palette.Gold, Palette.Gold.WithAlpha(0)) }.Place(108, 28, 400, 1.5f));
        Add(_ribonImage.Place(0, 0, StoryListViewItem.RowWidth, 53), _cell);
        // Inside the portrait's round clip, so the thumbnail fills the ring rather than a square beside it.
        _cell.Photo.Children.First(c => c.Name == "Clip").AddChild(_icon).Fill();
        // Subscribed once per row; Show only swaps the stored action, so reusing a row doesn't
        // stack handlers.
        _cell.OnClick.Add(OnClicked);
    }

    public static float GetHeight(bool caption) => caption ? 143 : Sizes.StudentRow;

    public string CharacterName { get; private set; } = "";

    public bool RibbonShown => _ribonImage.Active;

    public string RibbonText => _ribonText.Text;

    /// <summary>The frame tint of a school year; any other year takes the fourth tint.</summary>
    public static Color FrameTint(int year) => year is >= 1 and <= 3 ? Palette.Year(year) : Palette.YearOther;

    public void Show(Character character, Action<Character> onClick, bool onRibon)
    {
        CharacterName = character.Name ?? "";
        _cell.Show(character.HiraganaName ?? "", CharacterName, character.YearTypeId);
        _icon.Load(character.ThumbnailImageAsset);
        _ribonImage.Active = onRibon;
        _ribbon.Color = FrameTint(character.YearTypeId);
        if (character.YearTypeId is >= 1 and <= 3) _ribonText.Text = character.YearTypeId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "年";
        Size = new Vector2(StoryListViewItem.RowWidth, GetHeight(onRibon));
        // Below a ribbon the cell starts at 53, and 53 + 90 fills the 143 of a tall row. Its
        // height stops Space.S short of that, leaving a gap before the next row.
        _cell.Place(0, onRibon ? 53 : 0, StoryListViewItem.RowWidth, Sizes.StudentRow - Space.S);
        _onClick = () => onClick(character);
        Active = true;
    }

    public void OnClicked() => _onClick?.Invoke();
}
