using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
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

    readonly Label _title;
    readonly Label _count;
    readonly Node _countBadge;
    readonly IconView _icon;
    readonly Picture _painting = new(null, "Painting") { RaycastTarget = false };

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
            new Box("Base") { Color = Palette.Night, RaycastTarget = false }.Fill(),
            _painting.Place(0, 0, Canvas.LayoutWidth, Canvas.LayoutHeight),
            new Box("Night") { Gradient = Gradient.Horizontal(Palette.Night.WithAlpha(0.72f), Palette.Night.WithAlpha(0.6f)), RaycastTarget = false }.Fill());
        Side = Sheet.AddChild(new Node("Side"));
        Side.Place(SheetLeft, 0, Canvas.LayoutWidth - SheetLeft, Canvas.LayoutHeight);
        var width = Canvas.LayoutWidth - SheetLeft;
        // The sheet's right corners run off the screen, so only its left corners show round.
        Side.AddChild(new Box("Paper") { Radius = Sizes.PanelRadius + 8, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel, RaycastTarget = true })
            .Place(0, 0, width + 40, Canvas.LayoutHeight + 40);
        var clip = Side.AddChild(new Node("HeaderClip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius + 8 });
        clip.Place(0, 0, width + 40, HeaderHeight + 40);
        clip.AddChild(new Box("Band") { Gradient = Palette.Bar, Decorate = Waves.Pattern(14, 0.08f), RaycastTarget = false }).Place(0, 0, width + 40, HeaderHeight);
        Side.AddChild(new Box("Rule") { Gradient = Gradient.Horizontal(Palette.GoldDeep, Palette.Gold), RaycastTarget = false }).Place(0, HeaderHeight - 2, width, 2);
        _icon = Side.AddChild(new IconView(icon, Palette.Gold, 30));
        _icon.Place(30, (HeaderHeight - 30) / 2, 30, 30);
        var titleRow = Side.AddChild(new RowLayout(Space.M) { CrossAlign = Align.Center, Justify = Align.Start });
        titleRow.Place(72, 0, width - 160, HeaderHeight);
        _title = titleRow.AddChild(new Label("", TextStyles.Format(TextStyle.Title, TextTone.OnDark).With(wrap: false, overflow: TextOverflow.Ellipsis)) { Name = "Title" });
        _countBadge = titleRow.AddChild(new SizeFitter(new Padding(12, 3), "Count"));
        _countBadge.Add(new Box("Fill") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1, BorderColor = Palette.GlassEdge, RaycastTarget = false, IgnoreLayout = true }.Fill());
        _count = _countBadge.AddChild(new Label("", TextStyles.Format(TextStyle.Label, TextTone.OnDark).With(wrap: false)));
        _countBadge.Active = false;
        CloseButton = Side.AddChild(new RoundIconButton("close", 48));
        CloseButton.At(1, 1, -24, -(HeaderHeight - 48) / 2);
        CloseButton.OnClick.Add(OnClickedCloseButton);
        Body = Side.AddChild(new Node("Body"));
        Body.Place(0, HeaderHeight, width, Canvas.LayoutHeight - HeaderHeight);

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

    public Node Side { get; }

    /// <summary>The sheet under its header.</summary>
    public Node Body { get; }

    public RoundIconButton CloseButton { get; }

    public string Title
    {
        get => _title.Text;
        set
        {
            _title.Text = value;
            Ui.FitLabel(_title);
            _title.Width = MathF.Min(_title.Width, Canvas.LayoutWidth - SheetLeft - 280);
        }
    }

    public string Icon { set => _icon.Icon = value; }

    /// <summary>The count beside the title; null hides it.</summary>
    public string? Count
    {
        set
        {
            _countBadge.Active = !string.IsNullOrEmpty(value);
            _count.Text = value ?? "";
            Ui.FitLabel(_count);
        }
    }

    public bool IsOpen => Active && !Animation.IsPlaying;

    /// <summary>The painting behind the hero: the archive's background as it stands when the panel opens.</summary>
    public Sprite? Painting => _painting.Sprite;

    protected override void OnEnable() => _painting.Sprite = Controller.scrollView.Painting;

    /// <summary>The close button's own sound; the stack takes the panel out.</summary>
    public virtual void OnClickedCloseButton() => CommonAudioPlayer.PlaySE("back");

    /// <summary>A vertical scroll view that fills the body below <paramref name="top"/>, with the kit's thin bar.</summary>
    protected ScrollView BodyList(float top = 0, float bottom = 0)
    {
        var width = Canvas.LayoutWidth - SheetLeft;
        var holder = Body.AddChild(new Node("List"));
        holder.Place(0, top, width, Body.Height - top - bottom);
        var view = holder.AddChild(new ScrollView(content: new Node("Content")));
        view.Fill(0, 0, 14, 0);
        var bar = holder.AddChild(KitScrollbar.Create(holder.Height - 24));
        bar.At(1, 0.5f, -6, 0);
        view.VerticalScrollbar = bar;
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
