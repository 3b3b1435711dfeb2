using System.Collections.Concurrent;
using SkiaSharp;

namespace Sorvell.Engine.Text;

/// <summary>
/// The system's fonts for Japanese text: the first family found of the preferred list, and a fallback chosen glyph
/// by glyph for characters it lacks (the first family has no ♪ or ☆). Typefaces are shared process-wide: they are
/// immutable and costly to open.
/// </summary>
public static class Fonts
{
    public static readonly string[] PreferredFamilies = ["M PLUS 1", "Noto Sans CJK JP", "Yu Gothic", "Hiragino Sans"];

    static readonly ConcurrentDictionary<(int weight, bool italic), SKTypeface> s_primary = new();
    static readonly ConcurrentDictionary<(int cp, int weight, bool italic), SKTypeface> s_fallback = new();
    static readonly ConcurrentDictionary<(SKTypeface, int), bool> s_has = new();
    static readonly ConcurrentDictionary<(string family, int weight, bool italic), SKTypeface?> s_families = new();
    static string? s_family;

    /// <summary>The family used for text, or null when none of the preferred ones is installed.</summary>
    public static string? Family => s_family ??= FindFamily();

    public static bool HasJapaneseFont => Family != null;

    static string? FindFamily()
    {
        var manager = SKFontManager.Default;
        var names = manager.GetFontFamilies();
        foreach (var wanted in PreferredFamilies)
            foreach (var name in names)
                if (string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase))
                    return name;
        return null;
    }

    public static SKTypeface Primary(int weight, bool italic = false) => s_primary.GetOrAdd((weight, italic), key =>
    {
        var style = new SKFontStyle(key.weight, (int)SKFontStyleWidth.Normal, key.italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
        return (Family != null ? SKFontManager.Default.MatchFamily(Family, style) : null)
            ?? SKFontManager.Default.MatchFamily(null, style)
            ?? SKTypeface.Default;
    });

    /// <summary>The typeface that draws <paramref name="codepoint"/> at this weight: the primary one if it has the glyph.</summary>
    public static SKTypeface For(int codepoint, int weight, bool italic = false)
    {
        var primary = Primary(weight, italic);
        if (codepoint < 0x80 || Has(primary, codepoint)) return primary;
        return s_fallback.GetOrAdd((codepoint, weight, italic), key =>
        {
            var style = new SKFontStyle(key.weight, (int)SKFontStyleWidth.Normal, key.italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
            foreach (var family in PreferredFamilies)
            {
                // Looked up once per style: each look-up asks the system's font configuration (half a millisecond
                // or more), and a line with a new character the first family lacks asked for every family in turn.
                var t = s_families.GetOrAdd((family, key.weight, key.italic), k => SKFontManager.Default.MatchFamily(k.family, style));
                if (t != null && Has(t, key.cp)) return t;
            }
            return SKFontManager.Default.MatchCharacter(null, style, ["ja-JP", "ja"], key.cp) ?? primary;
        });
    }

    static readonly ConcurrentDictionary<(string cluster, int weight, bool italic), ClusterFace> s_clusters = new();

    /// <summary>
    /// How a character cluster is drawn: by the first typeface (of <see cref="For"/>'s order, asked for the cluster's first
    /// character) that has every character of it that shows, so that a letter and its marks come from one font; where none
    /// has them all, piece by piece, each run of characters from the typeface that has it. Format characters (joiners,
    /// the soft hyphen, direction marks, variation selectors) are never drawn: glyphs are set one by one without shaping, so
    /// they could change nothing but would show as boxes in a font that lacks them.
    /// </summary>
    public static ClusterFace ForCluster(string cluster, int weight, bool italic = false)
    {
        if (cluster.Length == 1 && !IsFormat(cluster[0]))
            return new ClusterFace(For(cluster[0], weight, italic), null);
        return s_clusters.GetOrAdd((cluster, weight, italic), key => Choose(key.cluster, key.weight, key.italic));
    }

    static ClusterFace Choose(string cluster, int weight, bool italic)
    {
        var shown = new List<int>();
        var ignored = false;
        for (var i = 0; i < cluster.Length; i += char.IsSurrogatePair(cluster, i) ? 2 : 1)
        {
            var cp = char.IsSurrogatePair(cluster, i) ? char.ConvertToUtf32(cluster, i) : cluster[i];
            if (IsFormat(cp)) ignored = true;
            else shown.Add(cp);
        }
        if (shown.Count == 0)
            return new ClusterFace(Primary(weight, italic), []);
        var style = new SKFontStyle(weight, (int)SKFontStyleWidth.Normal, italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
        var candidates = new List<SKTypeface> { Primary(weight, italic) };
        foreach (var family in PreferredFamilies)
            if (s_families.GetOrAdd((family, weight, italic), k => SKFontManager.Default.MatchFamily(k.family, style)) is { } t)
                candidates.Add(t);
        candidates.Add(For(shown[0], weight, italic));
        foreach (var cp in shown.Skip(1))
            if (SKFontManager.Default.MatchCharacter(null, style, ["ja-JP", "ja"], cp) is { } t)
                candidates.Add(t);
        foreach (var typeface in candidates)
            if (shown.All(cp => cp < 0x80 && typeface == Primary(weight, italic) || Has(typeface, cp)))
                return new ClusterFace(typeface, ignored ? [(Text(shown), typeface)] : null);
        // No font has the whole cluster: each character takes its own, and neighbours from one font stay one piece. A mark
        // that no font has is left out: its letter reads better bare than beside a box.
        var pieces = new List<(string Text, SKTypeface Typeface)>();
        foreach (var cp in shown)
        {
            var typeface = For(cp, weight, italic);
            if (pieces.Count > 0 && IsMark(cp) && !Has(typeface, cp))
                continue;
            if (pieces.Count > 0 && pieces[^1].Typeface == typeface)
                pieces[^1] = (pieces[^1].Text + char.ConvertFromUtf32(cp), typeface);
            else
                pieces.Add((char.ConvertFromUtf32(cp), typeface));
        }
        return new ClusterFace(pieces[0].Typeface, [.. pieces]);
    }

    static string Text(List<int> codepoints) => string.Concat(codepoints.Select(char.ConvertFromUtf32));

    /// <summary>A combining mark, drawn on the character before it.</summary>
    public static bool IsMark(int codepoint) =>
        codepoint is >= 0 and <= 0x10FFFF && !(codepoint is >= 0xD800 and <= 0xDFFF)
        && System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark;

    /// <summary>Characters that only steer shaping or line breaking: format characters, variation selectors, the grapheme joiner.</summary>
    public static bool IsFormat(int codepoint) =>
        codepoint is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or 0x034F
        || (codepoint is >= 0 and <= 0x10FFFF && !(codepoint is >= 0xD800 and <= 0xDFFF)
            && System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) == System.Globalization.UnicodeCategory.Format);

    /// <summary>Whether the font for a character the primary family lacks has been looked up at this weight.</summary>
    internal static bool FallbackKnown(int codepoint, int weight, bool italic = false) => s_fallback.ContainsKey((codepoint, weight, italic));

    static bool Has(SKTypeface typeface, int codepoint) =>
        s_has.GetOrAdd((typeface, codepoint), k =>
        {
            using var font = new SKFont(k.Item1);
            return font.GetGlyph(k.Item2) != 0;
        });
}

/// <summary>
/// The typeface a cluster is drawn and measured with, and, when it is not drawn as it stands, the pieces that are drawn
/// one after another in their own typefaces (none for a cluster of format characters alone).
/// </summary>
public readonly struct ClusterFace(SKTypeface typeface, (string Text, SKTypeface Typeface)[]? pieces)
{
    public SKTypeface Typeface { get; } = typeface;
    public (string Text, SKTypeface Typeface)[]? Pieces { get; } = pieces;
}
