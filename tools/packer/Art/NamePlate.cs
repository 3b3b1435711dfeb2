using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>A student's name as a picture: the reading in gold above the name in white, with a violet shadow.</summary>
public static class NamePlate
{
    public static (int Width, int Height) Size => (400, 96);

    public static SKImage Draw(Fonts fonts, CastInfo info, int density)
    {
        var (w, h) = Size;
        using var surface = Raster.Surface(w * density, h * density);
        var canvas = surface.Canvas;
        canvas.Scale(density);
        using var shadow = SKImageFilter.CreateDropShadow(0, 3, 3, 3, new SKColor(0x1C, 0x1D, 0x4A, 0xB0));
        using (var reading = new SKFont(fonts.Face(700), 16) { Subpixel = true, Edging = SKFontEdging.Antialias })
        using (var paint = new SKPaint { Color = new SKColor(0xF3, 0xC6, 0x6B), IsAntialias = true, ImageFilter = shadow })
            DrawTracked(canvas, info.Reading, 6, 24, 3, reading, paint);
        using (var name = new SKFont(fonts.Face(800), 44) { Subpixel = true, Edging = SKFontEdging.Antialias })
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, ImageFilter = shadow })
            canvas.DrawText(info.Name, 4, 78, SKTextAlign.Left, name, paint);
        return surface.Snapshot();
    }

    /// <summary>Readings are set with extra space between characters, as on the profile card.</summary>
    static void DrawTracked(SKCanvas canvas, string text, float x, float y, float tracking, SKFont font, SKPaint paint)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var s = rune.ToString();
            canvas.DrawText(s, x, y, SKTextAlign.Left, font, paint);
            x += font.MeasureText(s) + tracking;
        }
    }
}
