using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>How the band's lower edge meets the paper.</summary>
public enum BandCut
{
    /// <summary>The band is cut by the paper's rounded top (a sheet whose far corners run off the screen).</summary>
    Clip,
    /// <summary>The band is a rounded box whose lower corners the paper covers again.</summary>
    Cover,
}

/// <summary>The measures of a <see cref="SheetPanel"/>: what differs between one screen's sheets and another's.</summary>
public sealed class SheetLook
{
    /// <summary>The size of the sheet's own rectangle (its body and band are laid out in it).</summary>
    public required Vector2 Size { get; init; }

    public float Radius { get; init; } = Sizes.PanelRadius;

    /// <summary>How far the paper runs past the sheet's right and bottom edges (off the screen), hiding its corners there.</summary>
    public float Overhang { get; init; }

    /// <summary>Whether the paper takes the presses on it, so they never reach what lies under the sheet.</summary>
    public bool CatchesPresses { get; init; }

    public float BandHeight { get; init; } = 56;

    /// <summary>The opacity of the band's waves.</summary>
    public float Waves { get; init; } = 0.07f;

    public BandCut Cut { get; init; } = BandCut.Cover;

    public string Icon { get; init; } = "story";

    public float IconSize { get; init; } = 26;

    public float IconLeft { get; init; } = 24;

    public TextStyle TitleStyle { get; init; } = TextStyle.Row;

    public float TitleLeft { get; init; } = 60;

    public float TitleWidth { get; init; } = 400;

    /// <summary>The widest the title grows before it ends in "…"; 0 lets it run.</summary>
    public float TitleMaxWidth { get; init; }

    /// <summary>The body's distance from the sheet's sides, its top measured from the band's lower edge.</summary>
    public Padding BodyInset { get; init; }
}

/// <summary>
/// A paper sheet with a night band across its top that names what it lists: an icon, a title and a count in the band,
/// <see cref="BandEnd"/> for the band's buttons (close, sort), and <see cref="Body"/> under it for the list.
/// <code>
/// var sheet = AddChild(new SheetPanel("Sheet", look)).Place(392, 10, look.Size.X, look.Size.Y);
/// sheet.Title = "ストーリー";
/// sheet.BandEnd.AddChild(closeButton).At(1, 1, -24, -4);
/// </code>
/// </summary>
public sealed class SheetPanel : Node
{
    readonly SheetLook _look;
    readonly Label _title;
    readonly Label _count;
    readonly Node _countBadge;
    readonly IconView _icon;

    public SheetPanel(string name, SheetLook look) : base(name)
    {
        _look = look;
        Size = look.Size;
        var (w, h) = (look.Size.X, look.Size.Y);
        var band = look.BandHeight;
        var paper = look.CatchesPresses
            ? new Box("Paper") { Radius = look.Radius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }
            : new Decoration("Paper") { Radius = look.Radius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel };
        AddChild(paper);
        if (look.Overhang > 0) paper.Place(0, 0, w + look.Overhang, h + look.Overhang);
        else paper.Fill();
        if (look.Cut == BandCut.Clip)
        {
            var clip = AddChild(new Node("HeaderClip") { Clip = ClipMode.Rounded, ClipRadius = look.Radius });
            clip.Place(0, 0, w + look.Overhang, band + MathF.Max(look.Overhang, look.Radius));
            clip.AddChild(new Decoration("Band") { Gradient = Palette.Bar, Decorate = Skin.Waves.Pattern(14, look.Waves) }).Place(0, 0, w + look.Overhang, band);
        }
        else
        {
            AddChild(new Decoration("Band") { Radius = look.Radius, Gradient = Palette.Bar, Decorate = Skin.Waves.Pattern(14, look.Waves) })
                .Place(0, 0, w + look.Overhang, band + look.Radius);
            AddChild(new Decoration("PaperTop") { Gradient = Palette.PaperPanel }).Place(0, band, w + look.Overhang, look.Radius);
        }
        AddChild(new Decoration("Rule") { Gradient = Gradient.Horizontal(Palette.GoldDeep, Palette.Gold) }).Place(0, band - 2, w, 2);
        _icon = AddChild(new IconView(look.Icon, Palette.Gold, look.IconSize));
        _icon.Place(look.IconLeft, (band - look.IconSize) / 2, look.IconSize, look.IconSize);
        var titleRow = AddChild(new RowLayout(Space.M) { CrossAlign = Align.Center, Justify = Align.Start });
        titleRow.Place(look.TitleLeft, 0, look.TitleWidth, band);
        _title = titleRow.AddChild(Ui.Text(look.TitleStyle, "", TextTone.OnDark, name: "Title").OneLine(ellipsis: look.TitleMaxWidth > 0));
        _countBadge = titleRow.AddChild(new SizeFitter(new Padding(12, 3), "Count"));
        _countBadge.Add(new Decoration("Fill") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge, IgnoreLayout = true }.Fill());
        _count = _countBadge.AddChild(Ui.Text(TextStyle.Label, "", TextTone.OnDark).OneLine());
        _countBadge.Active = false;
        BandEnd = AddChild(new Node("BandEnd"));
        BandEnd.Place(0, 0, w, band);
        Body = AddChild(new Node("Body"));
        var inset = look.BodyInset;
        Body.Place(inset.Left, band + inset.Top, w - inset.Left - inset.Right, h - band - inset.Top - inset.Bottom);
    }

    public SheetLook Look => _look;

    /// <summary>The band's rectangle, for its buttons at the right end.</summary>
    public Node BandEnd { get; }

    /// <summary>The sheet under its band.</summary>
    public Node Body { get; }

    public string Title
    {
        get => _title.Text;
        set
        {
            _title.Text = value;
            Ui.FitLabel(_title);
            if (_look.TitleMaxWidth > 0) _title.Width = MathF.Min(_title.Width, _look.TitleMaxWidth);
        }
    }

    public string Icon { set => _icon.Icon = value; }

    /// <summary>The count beside the title; null or empty hides it.</summary>
    public string? Count
    {
        set
        {
            _countBadge.Active = !string.IsNullOrEmpty(value);
            _count.Text = value ?? "";
            Ui.FitLabel(_count);
        }
    }

    /// <summary>A list of rows in the body with the kit's thin scrollbar; rows go under <paramref name="rows"/>.</summary>
    public ScrollView BodyList(out ColumnLayout rows, float spacing = Space.S)
    {
        var list = Body.AddChild(Ui.List(Body.Width, Body.Height, out rows, spacing));
        list.Place(0, 0, Body.Width, Body.Height);
        return list.FindNode<ScrollView>()!;
    }
}
