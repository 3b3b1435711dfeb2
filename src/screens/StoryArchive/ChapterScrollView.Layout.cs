using System.Numerics;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryArchive;

public sealed partial class ChapterScrollView
{
    /// <summary>The middle card's rectangle on the screen (top-down numbers).</summary>
    const float CardX = 300, CardY = 96;

    /// <summary>The months of the jump row, as period ids, in the school year's order.</summary>
    static readonly int[] s_monthRow = [4, 5, 6, 7, 8, 9, 10, 11, 12, 1, 2, 3, 13, 14, 15];

    void Compose()
    {
        var carouselArea = new Node("CarouselArea").Place(0, CardY, Canvas.LayoutWidth, ChapterScrollCell.CardHeight);
        carouselArea.Add(_carousel.Fill());

        _sortButtons[0] = Chip("calendar", "月順", OnClickedSortButton);
        _sortButtons[1] = Chip("calendar", "公開順", OnClickedSortButton);
        _orderButtons[0] = Chip("sort", "昇順", OnCLickedOrderButton);
        _orderButtons[1] = Chip("sort", "降順", OnCLickedOrderButton);

        _previous.OnClick.Add(() => ScrollTo(_currentIndex - 1));
        _next.OnClick.Add(() => ScrollTo(_currentIndex + 1));

        // What only the resting chapter shows: its photo, the story count and the read button.
        _readButton.Name = "Read";
        _readButton.OnClick.Add(OnCLickedReadButton);
        var photo = _restPhoto = new Node("PhotoClip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Add(_chapterTexture.Fill());
        var count = new SizeFitter(new Padding(14, 4), "StoryCount");
        count.Add(new Decoration("Fill") { Radius = Box.Pill, Color = Palette.Mist, IgnoreLayout = true }.Fill(), _storyNum);
        _restGroup.Fill().Add(
            photo.Place(CardX + 12, CardY + 12, ChapterScrollCell.CardWidth - 24, 288),
            count.Place(CardX + 252, CardY + 340, 80, 28),
            _readButton.Place(CardX + 356, CardY + 322, 164, 52));
        // The caption moves aside for the book: the two read as one centred group.
        _readButton.Caption.Fill(44, 0, 12, 0);
        _readButton.Caption.Parent!.Add(new IconView("story", Palette.OnDark, 22).At(0.5f, 0.5f, -20, 0));

        _month.Add(
            new Decoration("Disc") { Radius = Box.Pill, Gradient = Palette.SelectedIndigo, BorderWidth = 2.5f, BorderColor = Palette.Gold, Shadows = Shadows.Button }.Fill(),
            _monthText.At(0.5f, 0.5f, 0, 1));
        _month.Place(CardX - 22, CardY - 18, 78, 78);

        var row = new RowLayout(0) { CrossAlign = Align.Center, Justify = Align.Center, Name = "Months" };
        foreach (var id in s_monthRow)
        {
            var button = new MonthButton(ChapterPeriodType.FindById(id).Name ?? "", id < 13 ? 64 : 70);
            var month = id;
            button.OnClick.Add(() => ShowMonthChapter(month));
            _monthButtons[id] = button;
            row.Add(button);
        }
        _monthRoot.Add(Glass.Pill("Glass").Fill(), row.Fill(12, 0, 12, 0));
        _monthRoot.Place(40, 556, Canvas.LayoutWidth - 80, 56);

        _empty.Place(300, 220, 536, 140);
        _empty.Add(new Sparkle(Palette.Gold, 24) { Glow = 2 },
            Ui.Label(TextStyle.Row, "この種類のチャプターはまだありません", TextTone.OnDark, TextAlign.Center));

        // The painting, its dusk and the waves stand still while the cards turn over them: drawn once, shown as one copy.
        // The dusk and waves never change, so a new painting is drawn under a copy of them rather than under both afresh.
        // Both are painted ahead, while the archive is still hidden behind the loading overlay, so that its first frame
        // only copies them in: the full-screen dusk and waves cost more than the rest of that frame together.
        var veil = _veil = new Node("Veil") { CacheDrawing = true }.Fill().Add(
            new Decoration("Dusk") { Gradient = new Gradient(90, Palette.Night.WithAlpha(0.35f), Palette.Night.WithAlpha(0.15f), Palette.Night.WithAlpha(0.75f)) }.Fill(),
            new Decoration("Waves") { Color = Color.Clear, Decorate = Waves.Pattern(18, 0.05f) }.Fill());
        var ground = _ground = new Node("Ground") { CacheDrawing = true }.Fill().Add(_bgTexture.Fill(), veil);
        Add(
            ground,
            carouselArea,
            _restGroup,
            _month,
            _pager.Place(CardX, CardY + ChapterScrollCell.CardHeight + 14, ChapterScrollCell.CardWidth, 20),
            _empty,
            _previous.Place(154, 418, 44, 44),
            _next.Place(938, 418, 44, 44),
            new RowLayout(Space.S) { Justify = Align.End, CrossAlign = Align.Center, Name = "Sorts" }
                .Add(_sortButtons[0], _sortButtons[1], _orderButtons[0], _orderButtons[1]).Place(600, 20, 300, 44),
            _monthRoot);
        veil.PaintAhead();
        ground.PaintAhead();
    }

    static Node Chip(string icon, string text, Action onClick)
    {
        var button = new SoundingButton("Chip:" + text);
        var label = Ui.Text(TextStyle.Label, text, TextTone.OnDark).OneLine().Middle();
        Ui.FitLabel(label);
        var width = label.Width + 62;
        button.Size = new Vector2(width, 42);
        var face = Glass.Pill("Face");
        face.BorderColor = Palette.Paper.WithAlpha(0.45f);
        face.BorderWidth = 1.5f;
        button.Add(face.Fill(), new IconView(icon, Palette.Paper, 18).Place(20, 12, 18, 18), label.Place(44, 0, label.Width, 42));
        button.LookChanged += _ => face.Color = button.State switch
        {
            SelectionState.Hovered => Palette.Lighter(Palette.Glass, 0.12f),
            SelectionState.Pressed => Palette.Darker(Palette.Glass, 0.2f),
            _ => Palette.Glass,
        };
        button.OnClick.Add(onClick);
        return button;
    }
}

/// <summary>The carousel's place: one dot a chapter, a gold star for the middle card; past a dozen, a dozen around it.</summary>
public sealed class CarouselPager : RowLayout
{
    public const int MaxDots = 12;

    // Made once and shown or hidden: the pager changes at every turn, and adding nodes repaints the whole frame.
    readonly Node[] _dots = new Node[MaxDots];
    readonly Sparkle _current = new(Palette.Gold, 16) { Glow = 1.5f, Name = "Current" };

    public CarouselPager() : base(Space.S + 2, "Pager")
    {
        Justify = Align.Center;
        CrossAlign = Align.Center;
        for (var i = 0; i < MaxDots; i++)
            _dots[i] = AddChild(new Decoration("Dot") { Radius = Box.Pill, Color = Palette.Paper.WithAlpha(0.45f), Size = new Vector2(5, 5), Active = false });
        AddChild(_current).Active = false;
    }

    public void Show(int count, int current)
    {
        var shown = count <= 1 ? 0 : Math.Min(count, MaxDots);
        var first = shown == 0 ? 0 : Math.Clamp(current - shown / 2, 0, count - shown);
        // The star takes the place of the current chapter's dot, in the row's order.
        var star = current - first;
        _current.Active = shown > 0 && star >= 0 && star < shown;
        for (var i = 0; i < MaxDots; i++) _dots[i].Active = i < shown - (_current.Active ? 1 : 0);
        if (_current.Active) _current.SiblingIndex = star;
    }
}

/// <summary>A month of the jump row: plain text on glass, a gold pill when the resting chapter is of that month.</summary>
public sealed class MonthButton : Button
{
    readonly Box _pill;
    readonly MonthNumeral _label = new(NumeralSize.Pill, Palette.OnDark, "Text");

    public MonthButton(string text, float width) : base("Month:" + text)
    {
        Size = new Vector2(width, 44);
        _pill = AddChild(new Decoration("Pill") { Radius = Box.Pill, Gradient = Palette.GoldCoin, Shadows = Shadows.Button });
        _pill.Fill(4, 2, 4, 2);
        _label.Text = text;
        AddChild(_label).At(0.5f, 0.5f, 0, 0);
        AddChild(new Box("Hit") { Color = Color.Clear }).Fill();
        Selected = false;
    }

    public bool Selected
    {
        get => _pill.Active;
        set
        {
            _pill.Active = value;
            Paint();
        }
    }

    /// <summary>A month without chapters stays in the row, dimmed, and takes no taps.</summary>
    public bool HasChapters
    {
        get => Interactable;
        set
        {
            Interactable = value;
            Paint();
        }
    }

    void Paint() => _label.Color = _pill.Active ? Palette.GoldInk : Interactable ? Palette.OnDark : Palette.OnDark.WithAlpha(0.32f);
}
