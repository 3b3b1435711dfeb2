using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.Text;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

public enum TextOverflow
{
    /// <summary>Lines past the rectangle still draw.</summary>
    Overflow,
    /// <summary>Lines that do not fit are not drawn.</summary>
    Truncate,
    /// <summary>The last line that fits ends with "…".</summary>
    Ellipsis,
}

/// <summary>How a label sets its text. Immutable, so that one format can be shared by many labels.</summary>
public sealed class TextFormat
{
    public float Size { get; init; } = 16;
    public int Weight { get; init; } = 500;
    public Color Color { get; init; } = Color.Black;

    /// <summary>Distance between baselines; 0 picks 1.45 × size.</summary>
    public float LineHeight { get; init; }

    public float LetterSpacing { get; init; }
    public TextAlign Align { get; init; } = TextAlign.Left;
    public TextVAlign VAlign { get; init; } = TextVAlign.Top;
    public bool Wrap { get; init; } = true;
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;

    /// <summary>When above 0, the text shrinks down to this size to fit its rectangle.</summary>
    public float MinSize { get; init; }

    /// <summary>
    /// With <see cref="MinSize"/>, the text also shrinks while a line it was written with would wrap, so that each
    /// written line stays one; a text that wraps even at the minimum keeps its size and wraps.
    /// </summary>
    public bool KeepLines { get; init; }

    public Color OutlineColor { get; init; } = Color.Clear;
    public float OutlineWidth { get; init; }

    /// <summary>Soft shadow below the glyphs (y down).</summary>
    public Shadow? Shadow { get; init; }

    public float EffectiveLineHeight(float size) => LineHeight > 0 ? LineHeight * (size / Size) : size * 1.45f;

    public TextFormat With(float? size = null, int? weight = null, Color? color = null, TextAlign? align = null,
        TextVAlign? valign = null, bool? wrap = null, TextOverflow? overflow = null, float? lineHeight = null, float? minSize = null,
        Color? outlineColor = null, float? outlineWidth = null, bool? keepLines = null) => new()
        {
            Size = size ?? Size,
            Weight = weight ?? Weight,
            Color = color ?? Color,
            LineHeight = lineHeight ?? LineHeight,
            LetterSpacing = LetterSpacing,
            Align = align ?? Align,
            VAlign = valign ?? VAlign,
            Wrap = wrap ?? Wrap,
            Overflow = overflow ?? Overflow,
            MinSize = minSize ?? MinSize,
            KeepLines = keepLines ?? KeepLines,
            OutlineColor = outlineColor ?? OutlineColor,
            OutlineWidth = outlineWidth ?? OutlineWidth,
            Shadow = Shadow,
        };
}
