using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.StoryArchive;

/// <summary>
/// The frame of every panel of the archive: a curtain over the screen, a hero area at the left that the panel fills, and
/// a paper sheet at the right with an indigo header (icon, title, count, close). It slides in from the right with the
/// shared clip as a panel of the archive's stack, which puts its sheet away while another panel stands over it; its
/// curtain and hero stay.
/// </summary>
public abstract class ArchivePanel : Node
{
    public const float SheetLeft = 488;
    public const float HeaderHeight = 82;

    /// <summary>
    /// The sheet of every panel: at the right of the screen, its right corners and foot running off it, so only its left
    /// corners show round; it takes the presses on it, so none reaches the curtain.
    /// </summary>
    static readonly SheetLook s_look = new()
    {
        Size = new Vector2(Canvas.LayoutWidth - SheetLeft, Canvas.LayoutHeight),
        Radius = Sizes.PanelRadius + 8,
        Overhang = 40,
        CatchesPresses = true,
        BandHeight = HeaderHeight,
        Waves = 0.08f,
        Cut = BandCut.Clip,
        IconSize = 30,
        IconLeft = 30,
        TitleStyle = TextStyle.Title,
        TitleLeft = 72,
        TitleWidth = Canvas.LayoutWidth - SheetLeft - 160,
        TitleMaxWidth = Canvas.LayoutWidth - SheetLeft - 280,
    };

    readonly Picture _painting = new DecorationPicture(null, "Painting");

    protected ArchivePanel(StoryListController controller, string name, string icon) : base(name)
    {
        Controller = controller;
        Fill();
        Sheet = AddChild(new Node("Sheet"));
        Sheet.Fill();
        Sheet.AddChild(new Box("Curtain") { Color = Palette.Scrim, RaycastTarget = true }).Fill();
        Hero = Sheet.AddChild(new Node("Hero"));
        Hero.Place(0, 0, SheetLeft, Canvas.LayoutHeight);
        // The left of the screen is the panel's own: the archive's painting under a deeper night, with no card of the
        // carousel showing through whatever the hero holds.
        var backdrop = Hero.AddChild(new Node("Backdrop") { Clip = ClipMode.Rect });
        backdrop.Fill();
        backdrop.Add(
            new Decoration("Base") { Color = Palette.Night }.Fill(),
            _painting.Place(0, 0, Canvas.LayoutWidth, Canvas.LayoutHeight),
            new Decoration("Night") { Gradient = Gradient.Horizontal(Palette.Night.WithAlpha(0.72f), Palette.Night.WithAlpha(0.6f)) }.Fill());
        Side = Sheet.AddChild(new SheetPanel("Side", s_look));
        Side.Place(SheetLeft, 0, s_look.Size.X, s_look.Size.Y);
        Side.Icon = icon;
        CloseButton = Side.BandEnd.AddChild(new RoundIconButton("close", 48).Sounding(ButtonSounds.Back));
        CloseButton.At(1, 1, -24, -(HeaderHeight - 48) / 2);
        Body = Side.Body;

        Animation = Attach(new InReverseOutAnimationPlayer());
        Panel = new Panel(this) { CoveredPart = Sheet, Motion = Animation, CloseButton = CloseButton };
        Active = false;
    }

    /// <summary>The panel on the archive's stack: it covers the panels under it once it has slid in.</summary>
    public Panel Panel { get; }

    /// <summary>Slides the panel in over the others, or brings it back to the top.</summary>
    protected void Open() => Controller.Panels.Open(Panel);

    public StoryListController Controller { get; }

    public InReverseOutAnimationPlayer Animation { get; }

    /// <summary>The part that is hidden while the panel is covered.</summary>
    public Node Sheet { get; }

    /// <summary>The left part of the screen, over the curtain.</summary>
    public Node Hero { get; }

    /// <summary>The sheet at the right, with its band.</summary>
    public SheetPanel Side { get; }

    /// <summary>The sheet under its header.</summary>
    public Node Body { get; }

    public RoundIconButton CloseButton { get; }

    public string Title
    {
        get => Side.Title;
        set => Side.Title = value;
    }

    public string Icon { set => Side.Icon = value; }

    /// <summary>The count beside the title; null hides it.</summary>
    public string? Count { set => Side.Count = value; }

    public bool IsOpen => Active && !Animation.IsPlaying;

    /// <summary>The painting behind the hero: the archive's background as it stands when the panel opens.</summary>
    public Sprite? Painting => _painting.Sprite;

    protected override void OnEnable() => _painting.Sprite = Controller.scrollView.Painting;

    /// <summary>A vertical scroll view that fills the body below <paramref name="top"/>, with the kit's thin bar.</summary>
    protected ScrollView BodyList(float top = 0, float bottom = 0)
    {
        Body.AddChild(Ui.ScrollArea(Body.Width, Body.Height - top - bottom, out var view)).Place(0, top, Body.Width, Body.Height - top - bottom);
        return view;
    }

    /// <summary>
    /// Where a pooled list shows its rows: the list's view reaching <paramref name="reach"/> (the tallest row) past both
    /// ends, since a row is placed by its lower edge and one whose lower edge is still below the view shows its top.
    /// </summary>
    protected static Node ActivationBand(ScrollView list, float reach)
    {
        var band = list.AddChild(new Node("Band"));
        band.Fill(0, -reach, 0, -reach);
        return band;
    }

    /// <summary>A quiet line in the middle of an empty list.</summary>
    protected Node EmptyState(string text)
    {
        var width = Canvas.LayoutWidth - SheetLeft;
        var node = Body.AddChild(new ColumnLayout(Space.M) { CrossAlign = Align.Center, Justify = Align.Center, Name = "Empty" });
        node.Place(0, 120, width, 200);
        node.Add(new Sparkle(Palette.Gold, 22) { Glow = 1.5f },
            Ui.Label(TextStyle.Body, text, TextTone.Secondary, TextAlign.Center));
        node.Active = false;
        return node;
    }
}
