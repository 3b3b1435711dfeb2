using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;
using Sorvell.Packer.Art;

namespace Sorvell.Packer.Check;

/// <summary>
/// Measures a line as the talk window sets it: dialogue 24 px in M PLUS 1 (Noto Sans CJK JP where a glyph is
/// missing), 40 px a row, inside the 960×156 window less its padding; tags are not drawn, and the player's name
/// is taken at its longest.
/// </summary>
public sealed partial class TalkWindow
{
    public const float TextWidth = 960 - 2 * 64;
    public const int MaxRows = 3;
    public const float FontSize = 24;
    public const string PlayerNameToken = "story_user_name";
    public const string LongestPlayerName = "ＷＷＷＷＷＷＷＷ";

    // Characters that may not begin a row; the break moves one character back, as the text engine does.
    const string NoRowStart = "、。，．・：；？！ー…‥っゃゅょァィゥェォッャュョぁぃぅぇぉ）」』】〉》〕］｝,.!?)]}";

    readonly SKFont _font;
    readonly SKFont? _fallback;

    public TalkWindow(Fonts fonts)
    {
        _font = new SKFont(fonts.Face(500), FontSize);
        var noto = SKFontManager.Default.MatchFamily(Fonts.Families[1], new SKFontStyle(500, 5, SKFontStyleSlant.Upright));
        _fallback = noto is null ? null : new SKFont(noto, FontSize);
    }

    [GeneratedRegex(@"</?(b|i|size(=[^>]*)?|color(=[^>]*)?)>")]
    private static partial Regex Tags();

    public static string Visible(string text) =>
        Tags().Replace(text.Replace(PlayerNameToken, LongestPlayerName, StringComparison.Ordinal), "");

    /// <summary>The number of rows the text takes in the window.</summary>
    public int Rows(string text)
    {
        var rows = 0;
        foreach (var paragraph in Visible(text).Replace("\r", "", StringComparison.Ordinal).Split('\n'))
            rows += RowsOf(paragraph);
        return rows;
    }

    int RowsOf(string paragraph)
    {
        var runes = paragraph.EnumerateRunes().ToList();
        if (runes.Count == 0)
            return 1;
        var rows = 1;
        float x = 0;
        for (var i = 0; i < runes.Count; i++)
        {
            var w = Width(runes[i]);
            if (x + w > TextWidth && x > 0)
            {
                rows++;
                x = NoRowStart.Contains(runes[i].ToString(), StringComparison.Ordinal) && i > 0 ? Width(runes[i - 1]) : 0;
            }
            x += w;
        }
        return rows;
    }

    float Width(Rune rune)
    {
        var s = rune.ToString();
        if (_font.ContainsGlyph(rune.Value) || _fallback is null)
            return _font.MeasureText(s);
        return _fallback.MeasureText(s);
    }
}
