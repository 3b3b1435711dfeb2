using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;

namespace Sorvell.Shell.Skin;

/// <summary>
/// How a screen sets a label's look: by the kit's roles, never by a size or a format of its own. A label starts from
/// <see cref="Ui.Text(TextStyle, string, TextTone, TextAlign, string?)"/> (placed by the screen) or
/// <see cref="Ui.Label(TextStyle, string, TextTone, TextAlign)"/> (sized to its text), and these turn it:
/// <c>Ui.Text(TextStyle.Row, name: "StoryName").OneLine(ellipsis: true).Middle()</c>.
/// </summary>
public static class TextLooks
{
    /// <summary>Keeps the text on one line; with <paramref name="ellipsis"/> a text too long ends in "…".</summary>
    public static Label OneLine(this Label label, bool ellipsis = false)
    {
        label.Format = ellipsis ? label.Format.With(wrap: false, overflow: TextOverflow.Ellipsis) : label.Format.With(wrap: false);
        return label;
    }

    /// <summary>A text too long for the label ends in "…" (on its last line, when it wraps).</summary>
    public static Label Ellipsis(this Label label)
    {
        label.Format = label.Format.With(overflow: TextOverflow.Ellipsis);
        return label;
    }

    /// <summary>Breaks the text into lines at the label's width.</summary>
    public static Label Wrapping(this Label label)
    {
        label.Format = label.Format.With(wrap: true);
        return label;
    }

    /// <summary>Centres the text between the label's top and bottom.</summary>
    public static Label Middle(this Label label)
    {
        label.Format = label.Format.With(valign: TextVAlign.Middle);
        return label;
    }

    public static Label Aligned(this Label label, TextAlign align)
    {
        label.Format = label.Format.With(align: align);
        return label;
    }

    /// <summary>Sets the text in a palette colour (the format's own; <see cref="Graphic.Color"/> stays a tint over it).</summary>
    public static Label Colored(this Label label, Color color)
    {
        label.Format = label.Format.With(color: color);
        return label;
    }

    /// <summary>Rims the glyphs in night (a count that must stand out on any ground), or takes the rim off.</summary>
    public static Label Outlined(this Label label, bool on = true)
    {
        label.Format = label.Format.With(outlineColor: on ? Palette.Night.WithAlpha(0.85f) : Color.Clear, outlineWidth: on ? 2 : 0);
        return label;
    }

    public static Label Toned(this Label label, TextTone tone) => label.Colored(TextStyles.Tone(tone));

    /// <summary>A text too wide for the label shrinks, down to the size of <paramref name="smallest"/>.</summary>
    public static Label ShrinksTo(this Label label, TextStyle smallest)
    {
        label.Format = label.Format.With(minSize: TextStyles.SizeOf(smallest));
        return label;
    }

    /// <summary>
    /// Sets the label at <paramref name="style"/>'s size for <paramref name="text"/> (in the label's colour, alignment and
    /// breaking), or smaller when the text would not fit the label's rectangle, down to the size of
    /// <paramref name="smallest"/>; its lines shrink in proportion. The text itself is not set.
    /// </summary>
    public static Label FitFor(this Label label, string text, TextStyle style, TextStyle smallest)
    {
        var current = label.Format;
        var format = TextStyles.Format(style, current.Color, current.Align).With(valign: current.VAlign, wrap: current.Wrap, overflow: current.Overflow);
        if (text.Length > 0)
        {
            var fitted = TextLayout.Fit(text, format.With(minSize: TextStyles.SizeOf(smallest)), label.Size.X, label.Size.Y).Size;
            if (fitted < format.Size) format = format.With(size: fitted, lineHeight: format.EffectiveLineHeight(fitted));
        }
        label.Format = format;
        return label;
    }

    /// <summary>Takes the size, weight and line of another style; colour, alignment and breaking stay.</summary>
    public static Label Restyled(this Label label, TextStyle style)
    {
        var f = TextStyles.Format(style);
        label.Format = label.Format.With(size: f.Size, weight: f.Weight, lineHeight: f.LineHeight);
        return label;
    }

    /// <summary>How wide <paramref name="text"/> runs on one line at the label's style and full size.</summary>
    public static float OneLineWidth(this Label label, string text) =>
        TextLayout.Build(text, label.Format.With(wrap: false, minSize: 0), float.PositiveInfinity, false).Width;

    /// <summary>
    /// <paramref name="text"/> whole when it fits the label's first line; otherwise as many characters as fit, less one,
    /// and "…". A cut never splits a surrogate pair.
    /// </summary>
    public static string ClipToFit(this Label label, string text)
    {
        var layout = TextLayout.Build(text, label.Format.With(wrap: true), label.Width, false);
        var fit = layout.Lines.Count <= 1 ? text.Length : layout.CharactersFitting(layout.Lines[0].Height);
        if (fit >= text.Length) return text;
        var keep = Math.Max(0, fit - 1);
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
        return text[..keep] + "…";
    }
}
