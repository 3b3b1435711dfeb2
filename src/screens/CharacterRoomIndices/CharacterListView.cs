/*
 * Lays out characters in cells under one ribbon per relation type, with buttons that filter by
 * year. The ribbons and cells are built once in fixed numbers; Show assigns them to the data and
 * ends in ApplyFilter, while a filter button runs ApplyFilter alone and so only shows, hides and
 * moves what Show assigned. The two share _ribbons and _items, whose order is the order on screen.
 * A click on a cell goes to the callback last given to Show.
 */
using System.Globalization;
using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit.CharacterList;
using Vantor.Utilities;

namespace Sorvell.Screens.CharacterRoomIndices;

/// <summary>
/// The index's list: a ribbon for each relation type in the answer's order, its students below it two to a row,
/// highest love level first (equal levels keep the server's order). A year filter only shows, hides and moves the
/// ribbons and cells made once per entry; a type with nobody of that year keeps its ribbon, counting 0.
/// </summary>
public sealed class CharacterListView : Node
{
    /// <summary>
    /// Relation types past the third are not listed.
    /// </summary>
    public const int RibbonCount = 3;
    /// <summary>
    /// Shared by all ribbons together, not a limit for each; once 12 cells are used, later entries
    /// get none.
    /// </summary>
    public const int CellCount = 12;
    public const float ContentWidth = 700;

    static readonly string[] s_ribbonIcons = ["crest", "student", "heart"];

    readonly Ribbon[] _ribbonObjects = [.. Enumerable.Range(0, RibbonCount).Select(_ => new Ribbon())];
    readonly CharacterListItem[] _itemObjects = [.. Enumerable.Range(0, CellCount).Select(_ => new CharacterListItem())];
    readonly Node _itemRoot = new("Content");
    readonly ScrollView _scrollRect;
    readonly YearFilterButton _allButton = new("すべて", 112);
    readonly YearFilterButton _firstButton = new("1年生", 112);
    readonly YearFilterButton _secondButton = new("2年生", 112);
    readonly YearFilterButton _thirdButton = new("3年生", 112);
    readonly OrderedDictionary<YearType, YearFilterButton> _characterListFilterButtons = [];
    /// <summary>
    /// Keyed by relation type id and kept in insertion order, which ApplyFilter follows from top to
    /// bottom.
    /// </summary>
    readonly OrderedDictionary<int, Ribbon> _ribbons = [];
    /// <summary>
    /// Filled ribbon by ribbon, highest love level first; filtering keeps this order, so no second
    /// sort is needed.
    /// </summary>
    readonly List<CharacterListItem> _items = [];
    Action<Character>? _onClickedCharacter;
    YearType _filter;

    public CharacterListView() : base("CharacterListView")
    {
        var look = new SheetLook
        {
            Size = new(760, 560),
            BandHeight = 56,
            Icon = "place",
            TitleStyle = TextStyle.Row,
            BodyInset = new Padding(20, 10, 20, 14),
        };
        var sheet = new SheetPanel("Sheet", look) { Title = "ルーム一覧" };
        // Centred across a width of 1136: (1136 - 760) / 2 puts the left edge at 188.
        sheet.Place((1136 - look.Size.X) / 2, 72, look.Size.X, look.Size.Y);
        var area = Ui.ScrollArea(ContentWidth + 20, 430, out _scrollRect);
        _scrollRect.Content!.Add([.. _ribbonObjects, .. _itemObjects]);
        sheet.Body.Add(
            Ui.Row(Space.S, _allButton, _firstButton, _secondButton, _thirdButton).Place(0, 4, ContentWidth + 20, 40),
            area.Place(0, 56, ContentWidth + 20, 430));
        Fill();
        Add(sheet);
        // Nothing shows until Show has assigned the ribbons and cells.
        foreach (var r in _ribbonObjects) r.Active = false;
        foreach (var c in _itemObjects) c.Active = false;
    }

    public IReadOnlyDictionary<int, Ribbon> Ribbons => _ribbons;

    public IReadOnlyList<CharacterListItem> Items => _items;

    public IReadOnlyDictionary<YearType, YearFilterButton> FilterButtons => _characterListFilterButtons;

    public YearType Filter => _filter;

    public float ContentHeight => _scrollRect.Content!.Height;

    /// <summary>The cells shown now, top to bottom and left to right.</summary>
    public IReadOnlyList<CharacterListItem> ShownItems => [.. _items.Where(i => i.Active)];

    public void Show(OrderedDictionary<int, List<ViewCharacter>> relationTypeIdCharactersMap, OrderedDictionary<int, string> relationTypeIdNameMap,
        Action<Character> onClickedCharacter, YearType yearType)
    {
        _onClickedCharacter = onClickedCharacter;
        _characterListFilterButtons.Clear();
        foreach (var (year, button) in new[] { (YearType.All, _allButton), (YearType.First, _firstButton), (YearType.Second, _secondButton), (YearType.Third, _thirdButton) })
        {
            _characterListFilterButtons[year] = button;
            button.Show(() => OnClickedFilterButton(year));
        }
        _ribbons.Clear();
        _items.Clear();
        var ribbon = 0;
        var cell = 0;
        foreach (var (typeId, characters) in relationTypeIdCharactersMap)
        {
            if (ribbon >= _ribbonObjects.Length) break;
            var r = _ribbonObjects[ribbon++];
            // Type ids count from 1, so 1, 2 and 3 take the three icons in order and 4 starts over
            // at the first. Adding the length before the remainder keeps id 0 from giving a
            // negative index; it takes the last icon. A type without a name gets an empty one.
            r.Set(s_ribbonIcons[(typeId - 1 + s_ribbonIcons.Length) % s_ribbonIcons.Length], relationTypeIdNameMap.GetValueOrDefault(typeId) ?? "");
            _ribbons[typeId] = r;
            foreach (var viewCharacter in characters.OrderByDescending(c => c.LoveLevel))
            {
                // Ends only this type's entries; the next types still get their ribbons, counting
                // 0.
                if (cell >= _itemObjects.Length) break;
                var item = _itemObjects[cell++];
                if (viewCharacter.Character is not { } character) continue;
                // The field is read at the click, so the cell calls the callback of the latest
                // Show.
                item.Show(typeId, viewCharacter, () => _onClickedCharacter?.Invoke(character));
                _items.Add(item);
            }
        }
        ApplyFilter(yearType);
    }

    public void OnClickedFilterButton(YearType filterType)
    {
        CommonAudioPlayer.PlaySE("tap");
        ApplyFilter(filterType);
    }

    /// <summary>
    /// Places everything from the top down with a running y that grows more negative. A ribbon
    /// takes 44 + 10 and a row of cells 120 + 10. For one type with three cells, the ribbon stands
    /// at -5, the first two cells at -59, the third at -189, and y ends at -319, which makes the
    /// content 319 high.
    /// </summary>
    void ApplyFilter(YearType filter)
    {
        _filter = filter;
        foreach (var item in _items) item.ApplyActive(filter);
        // The same test by year as in the cells' ApplyActive; the two have to agree, or the counts
        // and gaps would not match the visible cells.
        var counted = _items.Where(i => filter == YearType.All || i.Character?.YearTypeId == (int)filter).ToList();
        float y = -5;
        var cellSize = CharacterListItem.CellSize;
        foreach (var (typeId, ribbon) in _ribbons)
        {
            // Active even with no matching cell, so an empty type still takes up its band and
            // shows 0.
            ribbon.Active = true;
            ribbon.AnchoredPosition = new Vector2(13, y);
            y -= Ribbon.BandHeight + 10;
            var cells = counted.Where(c => c.RelationTypeId == typeId).ToList();
            ribbon.SetCount(cells.Count);
            for (var i = 0; i < cells.Count; i++)
            {
                // Even positions go to the left column at 13, odd ones to the right at 334 + 5 +
                // 13 = 352.
                var x = i % 2 == 0 ? 13 : cellSize.X + 5 + 13;
                cells[i].AnchoredPosition = new Vector2(x, y);
                // Moves down after a right-hand cell or after the last one, so a row with a single
                // cell still takes its full height.
                if (i % 2 == 1 || i == cells.Count - 1) y -= cellSize.Y + 10;
            }
        }
        // y has run below zero, so its absolute value is the height used.
        _scrollRect.Content!.Size = new Vector2(_scrollRect.Content.Width, Math.Abs(y));
        _scrollRect.VerticalNormalizedPosition = 1;
        foreach (var (year, button) in _characterListFilterButtons) button.SelectButton(year == filter);
    }
}

/// <summary>A relation type's ribbon: its icon, its name and how many are listed under it.</summary>
public sealed class Ribbon : Node
{
    public const float BandHeight = 44;

    readonly IconView _icon = Ui.Icon("heart", 22, Palette.Gold);
    readonly Label _text = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, name: "RelationName").OneLine();
    readonly Label _countText = Ui.Text(TextStyle.Label, "", TextTone.Mist, name: "Count").OneLine();

    public Ribbon() : base("Ribbon")
    {
        // Anchored and pivoted at one corner, so the positions set by ApplyFilter count from the
        // content's top left; the cells do the same.
        AnchorMin = AnchorMax = Pivot = new Vector2(0, 1);
        Size = new Vector2(CharacterListView.ContentWidth - 26, BandHeight);
        Add(new Decoration("Band") { Radius = 10, Gradient = Palette.Bar, Shadows = Shadows.Button }.Fill(),
            new Decoration("Tip") { Color = Palette.Gold }.Place(0, 0, 6, BandHeight),
            _icon.At(0, 0.5f, 30, 0),
            _text.Place(62, 8, 290, 28),
            _countText.Place(360, 10, 200, 24));
    }

    public string RelationName => _text.Text;

    public string CountText => _countText.Text;

    public void Set(string icon, string name)
    {
        _icon.Icon = icon;
        _text.Text = name;
    }

    public void SetCount(int count) => _countText.Text = "(" + count.ToString(CultureInfo.InvariantCulture) + "人)";
}

/// <summary>A student of the index: her cell with her love level, and the relation type she is listed under.</summary>
public sealed class CharacterListItem : AbstractCharacterListItem
{
    public static readonly Vector2 CellSize = new(334, 120);

    readonly Label _loveLevelText = Ui.Text(TextStyle.Number, "", TextTone.Coral, name: "LoveLevel").OneLine();

    public CharacterListItem() : base(CellSize.X, CellSize.Y, "RoomIndexItem")
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(0, 1);
        // The cell lies on its side: the photo at the left, the names and the level beside it.
        Find("CellButton/Photo")?.Place(10, 10, 100, 100);
        // The three year frames share one place, 4 wider than the photo on each side.
        foreach (var year in new[] { "Year1", "Year2", "Year3" }) Find("CellButton/" + year)?.Place(6, 6, 108, 108);
        Find("CellButton/Kana")?.Place(128, 18, 190, 16);
        Find("CellButton/Name")?.Place(128, 36, 190, 26);
        Button.Add(Ui.Icon("heart", 20, Palette.Coral).Place(128, 78, 22, 22), _loveLevelText.Place(156, 74, 160, 30));
    }

    /// <summary>
    /// Ties the cell to its ribbon; ApplyFilter groups cells by this value.
    /// </summary>
    public int RelationTypeId { get; private set; }

    public string LoveLevelText => _loveLevelText.Text;

    /// <summary>
    /// Without a character only the type and the level are set; the list skips such entries before
    /// calling this.
    /// </summary>
    public void Show(int relationTypeId, ViewCharacter character, Action callback)
    {
        RelationTypeId = relationTypeId;
        if (character.Character is { } c) Show(c, callback);
        _loveLevelText.Text = "Lv." + character.LoveLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// &amp;&amp; binds tighter than ||, so All shows the cell whatever its year, and one of the
    /// three years shows it only on a match. A filter outside these four values hides it.
    /// </summary>
    public void ApplyActive(YearType type) =>
        Active = type == YearType.All || type is YearType.First or YearType.Second or YearType.Third && Character?.YearTypeId == (int)type;
}
