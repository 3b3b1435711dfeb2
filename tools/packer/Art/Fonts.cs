using System.Collections.Concurrent;
using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>The game's fonts as the packer draws and measures with them: M PLUS 1, else Noto Sans CJK JP.</summary>
public sealed class Fonts
{
    public static readonly string[] Families = ["M PLUS 1", "Noto Sans CJK JP"];

    readonly ConcurrentDictionary<int, SKTypeface> _faces = new();

    public SKTypeface Face(int weight) => _faces.GetOrAdd(weight, w =>
    {
        foreach (var family in Families)
        {
            var face = SKTypeface.FromFamilyName(family, new SKFontStyle(w, (int)SKFontStyleWidth.Normal, SKFontStyleSlant.Upright));
            if (face is not null && face.FamilyName == family)
                return face;
        }
        throw new InvalidOperationException("neither M PLUS 1 nor Noto Sans CJK JP is installed (fonts-mplus, fonts-noto-cjk)");
    });

    /// <summary>The fallback face for a character the main face lacks (♪, ☆), or the main face itself.</summary>
    public SKTypeface FaceFor(int weight, int codepoint)
    {
        var main = Face(weight);
        using (var font = new SKFont(main))
            if (font.ContainsGlyph(codepoint))
                return main;
        return SKFontManager.Default.MatchCharacter(Families[1], new SKFontStyle(weight, 5, SKFontStyleSlant.Upright), ["ja"], codepoint) ?? main;
    }
}
