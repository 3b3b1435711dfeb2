using System.Globalization;
using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>One rule page: its title, lines of text and a drawing of what it tells, in the area it is given.</summary>
public sealed class RulePage(string title, string[] lines, Action<SKCanvas, Fonts, SKRect> drawing)
{
    public string Title => title;
    public string[] Lines => lines;
    public Action<SKCanvas, Fonts, SKRect> Drawing => drawing;
}

/// <summary>The rule pages' common look (880×500): paper with the school's waves, a night title band, text and a drawing.</summary>
public static class RulePageArt
{
    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_indigo = new(0x34, 0x3A, 0x73);
    static readonly SKColor s_ink = new(0x2E, 0x2C, 0x54);
    static readonly SKColor s_paper = new(0xFD, 0xF9, 0xF3);
    static readonly SKColor s_coral = new(0xDE, 0x4F, 0x78);
    static readonly SKColor s_violet = new(0x6A, 0x5C, 0xAE);

    public const int PageWidth = 880;
    public const int PageHeight = 500;

    /// <summary>A page: its title in a night band with its number, its lines (key words between &lt; and &gt; in coral) and its drawing at the right.</summary>
    public static SKImage Draw(Fonts fonts, RulePage page, int number, int count)
    {
        using var surface = Raster.Surface(PageWidth, PageHeight);
        var canvas = surface.Canvas;
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, PageHeight), [s_paper, new SKColor(0xF1, 0xEC, 0xF6)], SKShaderTileMode.Clamp))
        using (var paper = new SKPaint { Shader = shader })
            canvas.DrawRect(0, 0, PageWidth, PageHeight, paper);
        // Faint waves along the bottom, the school's motif.
        using (var wave = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = s_violet.WithAlpha(0x28) })
            for (var row = 0; row < 3; row++)
                for (var x = -40; x < PageWidth; x += 80)
                    canvas.DrawArc(SKRect.Create(x, PageHeight - 60 + row * 16, 80, 30), 200, 140, false, wave);
        using (var band = new SKPaint { Color = s_indigo })
            canvas.DrawRect(0, 0, PageWidth, 72, band);
        using (var line = new SKPaint { Color = s_gold, StrokeWidth = 3 })
            canvas.DrawLine(0, 72, PageWidth, 72, line);
        using (var star = new SKPaint { IsAntialias = true, Color = s_gold })
            CardEffects.Star(canvas, 40, 36, 14, star);
        using (var titleFont = new SKFont(fonts.Face(800), 32))
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawText(page.Title, 66, 48, SKTextAlign.Left, titleFont, white);
        using (var pageFont = new SKFont(fonts.Face(700), 20))
        using (var gold = new SKPaint { IsAntialias = true, Color = s_gold })
            canvas.DrawText(number.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture), PageWidth - 32, 46, SKTextAlign.Right, pageFont, gold);
        // Text at the left: key words between < and > in coral.
        using var body = new SKFont(fonts.Face(700), 24);
        var y = 150f;
        foreach (var text in page.Lines)
        {
            var x = 44f;
            var keyword = false;
            foreach (var piece in text.Split('<', '>'))
            {
                using var ink = new SKPaint { IsAntialias = true, Color = keyword ? s_coral : s_ink };
                canvas.DrawText(piece, x, y, SKTextAlign.Left, body, ink);
                x += body.MeasureText(piece);
                keyword = !keyword;
            }
            y += 50;
        }
        page.Drawing(canvas, fonts, SKRect.Create(510, 112, 340, 330));
        return surface.Snapshot();
    }

}
