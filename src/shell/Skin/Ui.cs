using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>
/// Short names for composing screens out of the kit, so that a view reads like its layout:
/// <c>Ui.Window("次のストーリー", WindowSize.M, Ui.Column(Space.M, title, Ui.Row(Space.L, cancel, read)))</c>.
/// </summary>
public static class Ui
{
    /// <summary>A label in one of the kit's styles, sized to its text.</summary>
    public static Label Label(TextStyle style, string text = "", TextTone tone = TextTone.Ink, TextAlign align = TextAlign.Left)
    {
        var label = new Label(text, TextStyles.Format(style, tone, align));
        FitLabel(label);
        return label;
    }

    /// <summary>A label in one of the kit's styles that the screen places and sizes itself.</summary>
    public static Label Text(TextStyle style, string text = "", TextTone tone = TextTone.Ink, TextAlign align = TextAlign.Left, string? name = null) =>
        new(text, TextStyles.Format(style, tone, align), name);

    /// <summary>A label in one of the kit's styles and a palette colour, placed by the screen.</summary>
    public static Label Text(TextStyle style, Color color, string text = "", TextAlign align = TextAlign.Left, string? name = null) =>
        new(text, TextStyles.Format(style, color, align), name);

    /// <summary>Sizes a label to its one-line text (layouts size it again as they place it).</summary>
    public static Label FitLabel(Label label)
    {
        // Measured on one line, free of the current width (which caps a preferred width). The size is set once: shrunk to
        // nothing on the way, the label would for that moment draw outside its rectangle, and that repaints the whole frame.
        var s = label.SingleLineSize;
        label.Size = new Vector2(MathF.Max(s.X, 1), MathF.Max(s.Y, 1));
        return label;
    }

    public static KitButton PrimaryButton(string text, float height = Sizes.Button) => new(text, ButtonKind.Primary, height);

    public static KitButton SecondaryButton(string text, float height = Sizes.Button) => new(text, ButtonKind.Secondary, height);

    /// <summary>A pill button of a fixed size, whatever its caption (the caption is not measured to widen it).</summary>
    public static KitButton Button(string text, ButtonKind kind, float width, float height)
    {
        var button = new KitButton(text, kind, height) { MinWidth = width };
        button.Size = new Vector2(width, height);
        return button;
    }

    /// <summary>A glass link for painted backgrounds, with an icon when the kit has one of that name.</summary>
    public static GlassChip Chip(string text, float width, float height, string? icon = null) => new(text, icon, width, height);

    public static KitButton DarkButton(string text, float height = Sizes.ButtonSmall) => new(text, ButtonKind.Dark, height, 72);

    /// <summary>Children top to bottom, centred across.</summary>
    public static ColumnLayout Column(float spacing, params Node?[] children)
    {
        var column = new ColumnLayout(spacing) { CrossAlign = Align.Center, Justify = Align.Center };
        column.Add(children);
        return column;
    }

    /// <summary>Children left to right, centred across.</summary>
    public static RowLayout Row(float spacing, params Node?[] children)
    {
        var row = new RowLayout(spacing) { CrossAlign = Align.Center, Justify = Align.Center };
        row.Add(children);
        return row;
    }

    /// <summary>An empty node that takes space in a row or column.</summary>
    public static Node Gap(float width, float height = 1) => new Node("Gap").Sized(width, height);

    public static Window Window(string title, WindowSize size, Node? content = null) => new(title, size, content);

    public static Curtain Curtain() => new();

    /// <summary>Night glass over everything behind a panel; it takes the presses that would reach what it covers.</summary>
    public static Box Scrim(float alpha = 0.55f) => (Box)new Box("Scrim") { Color = Palette.Night.WithAlpha(alpha) }.Fill();

    /// <summary>The night ground of a full screen, under its painting; it takes no input.</summary>
    public static Node Night() => new Decoration("Night") { Color = Palette.Night }.Fill();

    /// <summary>A night veil over a screen's painting, so that what stands on it reads; it takes no input.</summary>
    public static Node Dusk(float alpha, string name = "Dusk") => new Decoration(name) { Color = Palette.Night.WithAlpha(alpha) }.Fill();

    /// <summary>The four-point star of the motifs, in gold.</summary>
    public static Sparkle Star(float size = 14) => new(Palette.Gold, size) { Glow = 1.2f };

    /// <summary>A paper panel with a gold edge, for the shell's own windows and overlays.</summary>
    public static Box GoldPanel(string name = "Panel")
    {
        var panel = Panel();
        panel.Name = name;
        panel.BorderWidth = 2;
        panel.BorderColor = Palette.Gold;
        return panel;
    }

    public static IconView Icon(string name, float size = Icons.Size, Color? tint = null) => new(name, tint ?? Palette.Indigo, size);

    public static TabBar Tabs(float width, params string[] titles) => new(width, titles);

    public static Switch Switch(bool on = false)
    {
        var s = new Switch();
        s.SetIsOnWithoutNotify(on);
        return s;
    }

    public static Checkbox Checkbox(bool on = false)
    {
        var c = new Checkbox();
        c.SetIsOnWithoutNotify(on);
        return c;
    }

    public static Radio Radio(string text, ToggleGroup group, bool on = false)
    {
        var r = new Radio(text, group);
        if (on) r.IsOn = true;
        return r;
    }

    public static KitSlider Slider(float width = 224, float max = 100, float value = 0)
    {
        var s = new KitSlider(width) { MaxValue = max, WholeNumbers = true };
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A gauge; an <paramref name="overlay"/> one has no track of its own, to lie over another (a level now over the level a gift reaches).</summary>
    public static Gauge Gauge(float width = 224, bool coral = false, float value = 0, bool overlay = false) =>
        new(coral ? Palette.CoralGauge : Palette.SeaGauge, width, track: overlay ? Color.Clear : null) { Value = value };

    public static TextBox SearchField(float width, string placeholder = "検索") => new(width, placeholder, "search", "検索");

    public static TextBox TextField(float width, string placeholder = "") => new(width, placeholder);

    public static Choice Choice(float width, IEnumerable<string> options, int value = 0) => new(width, options, value);

    public static Badge Badge(string text, BadgeKind kind = BadgeKind.New) => new(text, kind);

    public static RoundIconButton IconButton(string icon, int? count = 0) => new RoundIconButton(icon).WithCount(count);

    public static CardFrame Card(Rarity rarity, int level, Sprite? picture = null, float size = 88) => new(rarity, level, picture, size);

    public static StudentCell StudentCell(float width) => new(width);

    public static Hairline Divider(float width)
    {
        var line = new Hairline(Palette.Gold);
        line.Size = new Vector2(width, 10);
        return line;
    }

    /// <summary>The white frame of a list item (a row, a cell, a note): radius 12, a lilac edge and, unless told, the cell's shadow.</summary>
    public static Decoration ItemFrame(string name = "Cell", bool shadow = true) =>
        new(name) { Radius = Sizes.CellRadius, Color = Palette.Cell, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = shadow ? Shadows.Cell : [] };

    /// <summary>A paper panel (radius 20, violet shadow) for content that stands on a painted background.</summary>
    public static Box Panel() => new("Panel") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel };

    /// <summary>The strip at a list's right that its bar keeps: its rows are at most this much narrower than the list.</summary>
    public const float ListGutter = 18;

    /// <summary>A vertical list of rows with a thin scrollbar at its right; add rows to <paramref name="rows"/>.</summary>
    public static Node List(float width, float height, out ColumnLayout rows, float spacing = Space.S)
    {
        var root = new Node("List").Sized(width, height);
        rows = new ColumnLayout(spacing) { FitHeight = true, CrossAlign = Align.Start, Padding = new Padding(0, 0, 0, Space.S) };
        var view = root.AddChild(new ScrollView(content: rows));
        view.Fill(0, 0, ListGutter, 0);
        var bar = root.AddChild(KitScrollbar.Create(height));
        bar.At(1, 0.5f, -3, 0);
        view.VerticalScrollbar = bar;
        return root;
    }

    /// <summary>The strip at a scroll area's right that its bar keeps: the cells of its list are this much narrower than the area.</summary>
    public const float ScrollAreaGutter = 14;

    /// <summary>
    /// A scroll view over a plain content with the kit's thin scrollbar at its right, for a pooled list that places
    /// its own cells: <c>view.Attach(new PooledList(view, template))</c>.
    /// </summary>
    public static Node ScrollArea(float width, float height, out ScrollView view)
    {
        var root = new Node("List").Sized(width, height);
        view = root.AddChild(new ScrollView(content: new Node("Content")));
        view.Fill(0, 0, ScrollAreaGutter, 0);
        var bar = root.AddChild(KitScrollbar.Create(height - 24));
        bar.At(1, 0.5f, -6, 0);
        view.VerticalScrollbar = bar;
        return root;
    }

    /// <summary>A section heading: a coral star and spaced capitals.</summary>
    public static Node Heading(string text)
    {
        var row = new RowLayout(Space.S) { CrossAlign = Align.Center, FitWidth = true, FitHeight = true };
        row.Add(new Sparkle(Palette.Badge, 10), new Label(text, TextStyles.Format(TextStyle.Heading, TextTone.Secondary)));
        return row;
    }
}
