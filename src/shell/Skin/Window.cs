using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>The dialog sizes of the kit.</summary>
public enum WindowSize
{
    /// <summary>504×341: a question with two answers.</summary>
    S,
    /// <summary>666×448.</summary>
    M,
    /// <summary>766×524.</summary>
    L,
    /// <summary>858×586.</summary>
    XL,
}

/// <summary>
/// A dialog window: a paper panel with a gold edge and a violet shadow, an indigo header band with the title between
/// gold stars, and a body that its content fills. <see cref="Open"/> fades and scales it in from 0.94 in 200 ms.
/// </summary>
public sealed class Window : Node
{
    public const float HeaderHeight = 64;

    readonly Label _title;

    public Window(string title, WindowSize size, Node? content = null) : base("Window:" + title)
    {
        Size = SizeOf(size);
        AddChild(new Box("Panel") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }).Fill();
        var clip = AddChild(new Node("Clip") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PanelRadius });
        clip.Fill();
        var band = clip.AddChild(new Decoration("Header") { Gradient = Gradient.Horizontal(Palette.IndigoDeep, Palette.Violet), Decorate = Waves.Pattern(16, 0.08f) });
        band.Place(0, 0, Size.X, HeaderHeight);
        band.AnchorMax = new Vector2(1, 1);
        band.SizeDelta = new Vector2(0, HeaderHeight);
        var rule = clip.AddChild(new Decoration("HeaderRule") { Color = Palette.Gold });
        rule.AnchorMin = new Vector2(0, 1);
        rule.AnchorMax = new Vector2(1, 1);
        rule.Pivot = new Vector2(0.5f, 1);
        rule.SizeDelta = new Vector2(0, 1.5f);
        rule.AnchoredPosition = new Vector2(0, -HeaderHeight);
        AddChild(new Decoration("Edge") { Radius = Sizes.PanelRadius, Color = Color.Clear, BorderWidth = 2, BorderColor = Palette.Gold }).Fill();

        var titleRow = AddChild(new RowLayout(Space.L) { CrossAlign = Align.Center, Justify = Align.Center });
        titleRow.AnchorMin = new Vector2(0, 1);
        titleRow.AnchorMax = new Vector2(1, 1);
        titleRow.Pivot = new Vector2(0.5f, 1);
        titleRow.SizeDelta = new Vector2(0, HeaderHeight);
        titleRow.Add(new Sparkle(Palette.Gold, 14) { Glow = 1.5f });
        _title = titleRow.AddChild(new Label(title, TextStyles.Format(TextStyle.Title, TextTone.OnDark).With(wrap: false, size: 24)) { Name = "Title" });
        titleRow.Add(new Sparkle(Palette.Gold, 14) { Glow = 1.5f });

        Body = AddChild(new Node("Body"));
        Body.Fill(Space.XL + Space.S, HeaderHeight + Space.XL, Space.XL + Space.S, 30);
        if (content != null)
        {
            Body.AddChild(content);
            content.Fill();
        }
        // The window catches presses so that they do not reach the curtain behind it.
        AddChild(new Blocker("Catch")).SetAsFirstSibling();
    }

    public static Vector2 SizeOf(WindowSize size) => size switch
    {
        WindowSize.S => new Vector2(504, 341),
        WindowSize.M => new Vector2(666, 448),
        WindowSize.L => new Vector2(766, 524),
        _ => new Vector2(858, 586),
    };

    public string Title { get => _title.Text; set => _title.Text = value; }

    /// <summary>The area under the header that the content fills.</summary>
    public Node Body { get; }

    /// <summary>Shows the window: fade and scale from 0.94.</summary>
    public Window Open()
    {
        Active = true;
        Tween.StopAll(this);
        GroupAlpha = 0;
        Scale = new Vector2(Motion.DialogStartScale);
        Tween.Alpha(this, 1, Motion.Dialog, Motion.DialogEase).SetUnscaled();
        Tween.Scale(this, 1, Motion.Dialog, Motion.DialogEase).SetUnscaled();
        return this;
    }
}

/// <summary>The night scrim behind a dialog; it takes every press so nothing behind reacts.</summary>
public sealed class Curtain : Graphic
{
    public Curtain() : base("Curtain")
    {
        Color = Palette.Scrim;
        Fill();
    }

    // A plain fill comes out the same wherever an area's edge cuts it: what moves over a dialog repaints only itself.
    protected override bool CutUnevenly => false;

    protected override void Draw(DrawContext context) =>
        context.Canvas.DrawRect(context.Bounds, context.Paint(Color));
}
