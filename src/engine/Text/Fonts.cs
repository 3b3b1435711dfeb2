using System.Collections.Concurrent;
using SkiaSharp;

namespace Sorvell.Engine;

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

    /// <summary>Whether the font for a character the primary family lacks has been looked up at this weight.</summary>
    internal static bool FallbackKnown(int codepoint, int weight, bool italic = false) => s_fallback.ContainsKey((codepoint, weight, italic));

    static bool Has(SKTypeface typeface, int codepoint) =>
        s_has.GetOrAdd((typeface, codepoint), k =>
        {
            using var font = new SKFont(k.Item1);
            return font.GetGlyph(k.Item2) != 0;
        });
}
