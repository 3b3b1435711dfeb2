using System.Collections.Concurrent;
using System.Globalization;
using SkiaSharp;
using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.Text;

/// <summary>One character cluster placed on a line (a surrogate pair or a combining sequence stays whole).</summary>
public readonly record struct PlacedGlyph(string Text, float X, float Width, SKTypeface Typeface, float Size, Color Color, bool FakeBold, int Index)
{
    /// <summary>What is drawn of the cluster when it is not its text in its typeface: pieces set one after another from
    /// <see cref="X"/> (empty for a cluster that shows nothing). Null draws <see cref="Text"/> in <see cref="Typeface"/>.</summary>
    public GlyphPiece[]? Pieces { get; init; }

    /// <summary>The text drawn, each piece with its typeface and its offset from <see cref="X"/>.</summary>
    public IEnumerable<GlyphPiece> Drawn => Pieces ?? [new GlyphPiece(Text, Typeface, 0)];
}

/// <summary>Part of a cluster drawn in a typeface of its own, <see cref="Dx"/> after the cluster's start.</summary>
public readonly struct GlyphPiece(string text, SKTypeface typeface, float dx)
{
    public string Text { get; } = text;
    public SKTypeface Typeface { get; } = typeface;
    public float Dx { get; } = dx;
}

public sealed class TextLine
{
    public List<PlacedGlyph> Glyphs { get; } = [];
    public float Width { get; internal set; }
    public float Top { get; internal set; }
    public float Height { get; internal set; }
    public float Baseline { get; internal set; }
    public float OffsetX { get; internal set; }
}

/// <summary>
/// Sets styled text into lines: wraps at a width with the Japanese rules of <see cref="LineBreaking"/>, keeps
/// alphabetic words whole, honours line feeds. All positions are in layout units from the text's top-left.
/// </summary>
public sealed class TextLayout
{
    static readonly ConcurrentDictionary<(SKTypeface, float, string), float> s_widths = new();

    public List<TextLine> Lines { get; } = [];

    /// <summary>Characters (clusters) in the text, tags excluded.</summary>
    public int CharacterCount { get; private set; }

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>The font size actually used (smaller than asked when the format shrinks to fit).</summary>
    public float Size { get; private set; }

    /// <summary>Whether a line had to wrap (a line break written in the text is no wrap).</summary>
    public bool Wraps { get; private set; }

    /// <summary>
    /// Sets the text at a width. A size tag makes its characters no taller than a line of <paramref name="maxLineHeight"/>
    /// (the box's height) allows, but never smaller than the text around them: a tag cannot push the text out of its box.
    /// </summary>
    public static TextLayout Build(string text, TextFormat format, float maxWidth, bool tags = true, float sizeOverride = 0, float maxLineHeight = float.PositiveInfinity)
    {
        var layout = new TextLayout();
        layout.Set(text ?? "", format, maxWidth, tags, sizeOverride > 0 ? sizeOverride : format.Size, maxLineHeight);
        return layout;
    }

    /// <summary>Builds, shrinking the size step by step until the text fits the box (down to the format's minimum).</summary>
    public static TextLayout Fit(string text, TextFormat format, float maxWidth, float maxHeight, bool tags = true)
    {
        var size = format.Size;
        var layout = Build(text, format, maxWidth, tags, size, maxHeight);
        if (format.MinSize <= 0) return layout;
        bool Overflows(TextLayout l) => l.Height > maxHeight + 0.5f || (!format.Wrap && l.Width > maxWidth + 0.5f);
        var first = layout;
        while (size > format.MinSize && (Overflows(layout) || (format.KeepLines && layout.Wraps)))
        {
            size = MathF.Max(format.MinSize, size - 1);
            layout = Build(text, format, maxWidth, tags, size, maxHeight);
        }
        return format.KeepLines && layout.Wraps && !Overflows(first) ? first : layout;
    }

    void Set(string text, TextFormat format, float maxWidth, bool tags, float baseSize, float maxLineHeight)
    {
        Size = baseSize;
        var scale = baseSize / format.Size;
        var glyphs = new List<PlacedGlyph>();
        var index = 0;
        // The largest size whose line still fits the box.
        var tallest = maxLineHeight > 0 && float.IsFinite(maxLineHeight)
            ? MathF.Max(baseSize, format.LineHeight > 0 ? maxLineHeight * format.Size / format.LineHeight : maxLineHeight / 1.45f)
            : float.PositiveInfinity;
        foreach (var run in RichText.Parse(text, tags))
        {
            var size = run.Size is { } tagged ? MathF.Min(tagged * scale, tallest) : format.Size * scale;
            var weight = run.Bold ? Math.Max(format.Weight + 300, 700) : format.Weight;
            var color = run.Color ?? format.Color;
            var e = StringInfo.GetTextElementEnumerator(run.Text);
            while (e.MoveNext())
            {
                var cluster = (string)e.Current;
                if (cluster == "\r") continue;
                var face = Fonts.ForCluster(cluster, Math.Min(weight, 900), run.Italic);
                var typeface = face.Typeface;
                var fakeBold = run.Bold && typeface.FontWeight < 650;
                GlyphPiece[]? pieces = null;
                float w;
                if (cluster == "\n")
                    w = 0;
                else if (face.Pieces is not null || cluster.Length > (char.IsSurrogatePair(cluster, 0) ? 2 : 1))
                {
                    pieces = Place(face.Pieces ?? [(cluster, typeface)], size, out w);
                    // A cluster that shows nothing takes no room, not even its letter spacing.
                    if (pieces.Length > 0)
                        w += format.LetterSpacing * scale;
                }
                else
                    w = Measure(typeface, size, cluster) + format.LetterSpacing * scale;
                glyphs.Add(new PlacedGlyph(cluster, 0, w, typeface, size, color, fakeBold, index++) { Pieces = pieces });
            }
        }
        CharacterCount = index;
        BreakLines(glyphs, format, format.Wrap ? maxWidth : float.PositiveInfinity, scale);
    }

    static readonly ConcurrentDictionary<(SKTypeface, float, int), (float Advance, SKRect Ink)> s_metrics = new();

    /// <summary>
    /// Sets a cluster's characters one by one, as there is no shaping: a letter takes its advance, and a mark after it
    /// takes none. A mark drawn to reach back over the letter before it is set where the letter ends, as its font made it;
    /// any other (one the font places by attachment, or with a width of its own) is set over the letter's ink: centred,
    /// and the kana voicing marks at its right, where they belong.
    /// </summary>
    static GlyphPiece[] Place((string Text, SKTypeface Typeface)[] parts, float size, out float width)
    {
        var pieces = new List<GlyphPiece>();
        var x = 0f;
        var (letterMid, letterRight) = (0f, 0f);
        foreach (var (text, typeface) in parts)
            for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                var cp = char.ConvertToUtf32(text, i);
                var (advance, ink) = s_metrics.GetOrAdd((typeface, size, cp), key =>
                {
                    using var font = new SKFont(key.Item1, key.Item2) { Subpixel = true };
                    var glyph = char.ConvertFromUtf32(key.Item3);
                    var w = font.MeasureText(glyph, out var bounds);
                    return (w, bounds);
                });
                var character = char.ConvertFromUtf32(cp);
                if (pieces.Count > 0 && Fonts.IsMark(cp))
                {
                    var reachesBack = advance < size * 0.05f && ink.MidX < 0;
                    var dx = reachesBack ? x : cp is 0x3099 or 0x309A ? letterRight - ink.Right : letterMid - ink.MidX;
                    pieces.Add(new GlyphPiece(character, typeface, dx));
                    continue;
                }
                pieces.Add(new GlyphPiece(character, typeface, x));
                (letterMid, letterRight) = (x + ink.MidX, x + ink.Right);
                x += advance;
            }
        width = x;
        return [.. pieces];
    }

    public static float Measure(SKTypeface typeface, float size, string cluster) =>
        s_widths.GetOrAdd((typeface, size, cluster), key =>
        {
            using var font = new SKFont(key.Item1, key.Item2) { Subpixel = true };
            return font.MeasureText(key.Item3);
        });

    void BreakLines(List<PlacedGlyph> glyphs, TextFormat format, float maxWidth, float scale)
    {
        var start = 0;
        while (start <= glyphs.Count)
        {
            var end = start;
            var x = 0f;
            var hardBreak = false;
            while (end < glyphs.Count)
            {
                var g = glyphs[end];
                if (g.Text == "\n") { hardBreak = true; break; }
                if (x + g.Width > maxWidth + 0.01f && end > start)
                {
                    end = KeepLastLineFull(glyphs, start, BreakPoint(glyphs, start, end));
                    break;
                }
                x += g.Width;
                end++;
            }
            AddLine(glyphs, start, end, format, scale, wrapped: !hardBreak && end < glyphs.Count);
            if (end >= glyphs.Count && !hardBreak) break;
            start = hardBreak ? end + 1 : end;
            // Spaces at the start of a wrapped line are dropped.
            if (!hardBreak)
                while (start < glyphs.Count && LineBreaking.IsSpace(glyphs[start].Text)) start++;
            if (start >= glyphs.Count && !hardBreak) break;
        }
        Height = 0;
        foreach (var l in Lines)
        {
            Width = MathF.Max(Width, l.Width);
            Height = l.Top + l.Height;
        }
    }

    /// <summary>Where to end a line that would overflow at <paramref name="overflow"/>.</summary>
    static int BreakPoint(List<PlacedGlyph> g, int start, int overflow)
    {
        var b = overflow;
        // Keep alphabetic words whole: go back to the last space or script change.
        if (LineBreaking.IsWordCharacter(g[b].Text) && LineBreaking.IsWordCharacter(g[b - 1].Text))
        {
            var w = b;
            while (w > start && LineBreaking.IsWordCharacter(g[w - 1].Text)) w--;
            if (w > start) b = w;
        }
        // A closing mark may not begin the next line, nor an opening mark end this one: push characters down.
        while (b > start + 1 && (LineBreaking.MayNotStartLine(g[b].Text) || LineBreaking.MayNotEndLine(g[b - 1].Text)))
            b--;
        return b > start ? b : overflow;
    }

    /// <summary>The fewest characters a wrapped paragraph leaves on its last line ("い。" alone reads as a slip).</summary>
    public const int LastLineMinimum = 3;

    /// <summary>
    /// Moves a break earlier when the rest of the paragraph after it is shorter than <see cref="LastLineMinimum"/>
    /// characters, so that the last line carries a few with it; the line-breaking rules still hold at the new break,
    /// and words of alphabetic scripts, already broken at a space, are left as they are.
    /// </summary>
    static int KeepLastLineFull(List<PlacedGlyph> g, int start, int b)
    {
        if (b >= g.Count || LineBreaking.IsWordCharacter(g[b].Text)) return b;
        var rest = 0;
        for (var i = b; i < g.Count && g[i].Text != "\n"; i++)
            if (!LineBreaking.IsSpace(g[i].Text) && ++rest >= LastLineMinimum) return b;
        if (rest == 0) return b;
        var moved = b - (LastLineMinimum - rest);
        while (moved > start + 1 && (LineBreaking.MayNotStartLine(g[moved].Text) || LineBreaking.MayNotEndLine(g[moved - 1].Text)))
            moved--;
        // A line is not emptied to fill the next: the carry is taken only from a line that keeps more than it gives.
        return moved - start > 2 * (b - moved) ? moved : b;
    }

    const string SoftHyphen = "\u00AD";

    void AddLine(List<PlacedGlyph> glyphs, int start, int end, TextFormat format, float scale, bool wrapped)
    {
        Wraps |= wrapped;
        var line = new TextLine();
        var x = 0f;
        var maxSize = format.Size * scale;
        for (var i = start; i < end; i++)
        {
            var g = glyphs[i];
            // A soft hyphen shows nothing, except at the end of a line broken at it, where the word goes on below.
            if (wrapped && i == end - 1 && g.Text == SoftHyphen)
                g = g with { Width = Measure(g.Typeface, g.Size, "-"), Pieces = [new GlyphPiece("-", g.Typeface, 0)] };
            line.Glyphs.Add(g with { X = x });
            x += g.Width;
            maxSize = MathF.Max(maxSize, g.Size);
        }
        // Trailing spaces do not count for alignment.
        var width = x;
        for (var i = line.Glyphs.Count - 1; i >= 0 && LineBreaking.IsSpace(line.Glyphs[i].Text); i--)
            width -= line.Glyphs[i].Width;
        line.Width = MathF.Max(0, width);
        line.Height = format.EffectiveLineHeight(maxSize);
        line.Top = Lines.Count == 0 ? 0 : Lines[^1].Top + Lines[^1].Height;
        using var font = new SKFont(Fonts.Primary(format.Weight), maxSize);
        var m = font.Metrics;
        var ascent = -m.Ascent;
        var descent = m.Descent;
        line.Baseline = line.Top + (line.Height - (ascent + descent)) / 2 + ascent;
        Lines.Add(line);
    }

    /// <summary>How many characters fit in a box of this height (the rest would be cut).</summary>
    public int CharactersFitting(float maxHeight)
    {
        var count = 0;
        foreach (var line in Lines)
        {
            if (line.Top + line.Height > maxHeight + 0.5f) break;
            count = line.Glyphs.Count > 0 ? line.Glyphs[^1].Index + 1 : count;
        }
        return count;
    }

    /// <summary>Aligns the lines in a box of this width; called by the label before drawing.</summary>
    public void Align(TextAlign align, float boxWidth)
    {
        foreach (var line in Lines)
            line.OffsetX = align switch
            {
                TextAlign.Center => (boxWidth - line.Width) / 2,
                TextAlign.Right => boxWidth - line.Width,
                _ => 0,
            };
    }
}
