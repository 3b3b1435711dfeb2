/*
 * Puts a finished painting into a rarity frame, either as a full card or as a small cut for icons
 * and decks. Full and Small work in the same layers: clip to the rounded outline, fill it with the
 * rarity's edge, draw the painting through a narrower clip, then lay lines, foil, rarity mark and
 * crest on top. Later layers cover earlier ones, so the order matters. EdgeShader supplies the
 * rarity's colouring to the edge, the chip and the name plate's line, which keeps them matched.
 * Both methods return a new image that the caller must dispose, and leave the painting to its
 * owner.
 */
using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>
/// The frames of the cards, by rarity (N #8C8CA8, R #B0704C, HR #5C90D0, SR #D89C38, UR #9C60E0, MR prism): the full
/// card with its rarity mark, name plate and year; the square icon and the deck's rectangle with a thinner edge. The
/// evolved form carries the star of its blossoming beside the rarity; the special form a gold edge and crest.
/// </summary>
public static class CardFrame
{
    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_night = new(0x1C, 0x1D, 0x4A);
    static readonly SKColor s_paper = new(0xFD, 0xF9, 0xF3);

    /// <summary>
    /// Indexed by rarity from 1 to 6; the empty entry at 0 only makes the numbers line up.
    /// </summary>
    public static readonly string[] RarityNames = ["", "N", "R", "HR", "SR", "UR", "MR"];

    /// <summary>
    /// Indexed by rarity like the names, with entry 0 repeating the colour of N. Colour clamps to 0
    /// to 6, so the table must keep seven entries.
    /// </summary>
    static readonly SKColor[] s_rarityColours =
    [
        new(0x8C, 0x8C, 0xA8), new(0x8C, 0x8C, 0xA8), new(0xB0, 0x70, 0x4C), new(0x5C, 0x90, 0xD0),
        new(0xD8, 0x9C, 0x38), new(0x9C, 0x60, 0xE0), new(0xE0, 0x80, 0xC0),
    ];

    static readonly SKColor[] s_prism =
    [
        new(0xFF, 0x9C, 0x7C), new(0xF3, 0xC6, 0x6B), new(0x9F, 0xE0, 0x9A), new(0x3F, 0xB8, 0xC0), new(0x6A, 0x5C, 0xAE), new(0xDE, 0x4F, 0x78),
    ];

    static SKColor Colour(int rarity) => s_rarityColours[Math.Clamp(rarity, 0, 6)];

    /// <summary>The paint of a rarity's edge across a rectangle: the rarity's colour lit from the top, the prism for MR.</summary>
    static SKShader EdgeShader(int rarity, SKRect r)
    {
        // Any rarity of 6 or more takes the prism. The first colour is repeated at the end because
        // a sweep closes on itself, and without it a hard seam would show where the last colour
        // meets the first.
        if (rarity >= 6)
            return SKShader.CreateSweepGradient(new SKPoint(r.MidX, r.MidY), [.. s_prism, s_prism[0]]);
        var c = Colour(rarity);
        // The light runs from the top left corner to the bottom right, with the plain rarity
        // colour at 45 percent. It is fitted to the rectangle given, so a small chip shows the
        // whole range just as a full card does.
        return SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
            [Lighten(c, 0.45f), c, Darken(c, 0.35f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
    }

    /// <summary>
    /// Moves each channel the fraction k of its way to 255: 92 with k = 0.45 becomes 165. k must
    /// stay within 0 to 1 for the result to fit a byte, and the result is opaque whatever alpha
    /// came in.
    /// </summary>
    static SKColor Lighten(SKColor c, float k) => new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k));

    /// <summary>
    /// Scales each channel by 1 - k: 92 with k = 0.35 becomes 59, the fraction being cut off.
    /// </summary>
    static SKColor Darken(SKColor c, float k) => new((byte)(c.Red * (1 - k)), (byte)(c.Green * (1 - k)), (byte)(c.Blue * (1 - k)));

    /// <summary>The full card: the painting inside the rarity's frame, its rarity, names and year.</summary>
    public static SKImage Full(SKImage painting, Fonts fonts, int rarity, string subName, string name, int year, bool evolved, bool special)
    {
        // The card takes the painting's own size, while the frame's measures here are fixed
        // pixels, so a painting of another size gets a relatively thicker or thinner frame.
        var (w, h) = (painting.Width, painting.Height);
        using var surface = Raster.Surface(w, h);
        var canvas = surface.Canvas;
        var outer = SKRect.Create(0, 0, w, h);
        var inner = SKRect.Create(18, 18, w - 36, h - 36);
        // This clip is set outside any Save, so it holds to the end and rounds the corners of
        // everything drawn after it. The inner clip below is dropped by Restore, so that the stars
        // and lines can overlap the frame.
        canvas.ClipRoundRect(new SKRoundRect(outer, 22), antialias: true);
        using (var edge = new SKPaint { Shader = EdgeShader(rarity, outer), IsAntialias = true })
            canvas.DrawRect(outer, edge);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(inner, 12), antialias: true);
        // The whole painting is shrunk into the inner rectangle, not cropped. One of 600 by 800
        // lands in 564 by 764, a scale of 0.94 across and 0.955 down.
        canvas.DrawImage(painting, SKRect.Create(0, 0, w, h), inner, new SKSamplingOptions(SKCubicResampler.Mitchell));
        canvas.Restore();
        // The stroke is centred on the inner edge, so it covers the join between painting and
        // frame.
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = special ? s_gold : s_paper.WithAlpha(0xC0) })
            canvas.DrawRoundRect(inner, 12, 12, line);
        // A stroke of 6 on a rectangle inset by 3 covers exactly the outer 6 pixels, leaving the
        // rarity's colour visible between the foil and the painting.
        if (special)
            using (var foil = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [s_gold, new SKColor(0xFF, 0xF6, 0xD8), s_gold, new SKColor(0xB8, 0x86, 0x2E)], SKShaderTileMode.Clamp) })
                canvas.DrawRoundRect(SKRect.Create(3, 3, w - 6, h - 6), 20, 20, foil);
        Corners(canvas, inner, special ? s_gold : s_paper);
        RarityMark(canvas, fonts, rarity, new SKPoint(inner.Left + 14, inner.Top + 14), 1f, evolved);
        if (special)
            Crest(canvas, new SKPoint(inner.Right - 40, inner.Top + 40), 24);
        // The plate comes after the corner stars, so its glass darkens the parts of the lower two
        // that reach into the painting.
        NamePlate(canvas, fonts, SKRect.Create(inner.Left, inner.Bottom - 132, inner.Width, 132), rarity, subName, name, year);
        return surface.Snapshot();
    }

    /// <summary>A small framed cut of the painting (the square icon, the deck's rectangle): the rarity's edge and its mark.</summary>
    public static SKImage Small(SKImage painting, SKRect cut, int width, int height, Fonts fonts, int rarity, bool evolved, bool special)
    {
        using var surface = Raster.Surface(width, height);
        var canvas = surface.Canvas;
        // Measures are in hundredths of the width, whatever the height: at 200 wide k is 2, the
        // edge is 8 pixels and the outer corner radius 20.
        var k = width / 100f;
        var outer = SKRect.Create(0, 0, width, height);
        var inner = SKRect.Create(4 * k, 4 * k, width - 8 * k, height - 8 * k);
        canvas.ClipRoundRect(new SKRoundRect(outer, 10 * k), antialias: true);
        using (var edge = new SKPaint { Shader = EdgeShader(rarity, outer), IsAntialias = true })
            canvas.DrawRect(outer, edge);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(inner, 7 * k), antialias: true);
        // The cut is in the painting's pixels and is stretched to fill the inner rectangle, so its
        // proportions should match that and not the outer size. At 300 by 150 the inner rectangle
        // is 276 by 126.
        canvas.DrawImage(painting, cut, inner, new SKSamplingOptions(SKCubicResampler.Mitchell));
        canvas.Restore();
        if (special)
            using (var foil = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f * k, Color = s_gold })
                canvas.DrawRoundRect(SKRect.Create(1.5f * k, 1.5f * k, width - 3 * k, height - 3 * k), 9 * k, 9 * k, foil);
        // At this scale the chip is 21 k high and starts 22 k above the inner bottom, so it ends 1
        // k short of it. Changing the scale means changing the offset too.
        RarityMark(canvas, fonts, rarity, new SKPoint(inner.Left + 2 * k, inner.Bottom - 22 * k), 0.5f * k, evolved);
        if (special)
            Crest(canvas, new SKPoint(inner.Right - 11 * k, inner.Top + 11 * k), 8 * k);
        return surface.Snapshot();
    }

    /// <summary>The rarity chip ("SR"), with the evolved star after it.</summary>
    static void RarityMark(SKCanvas canvas, Fonts fonts, int rarity, SKPoint at, float scale, bool evolved)
    {
        // Clamped from 1, unlike the colours, so that rarity 0 shows "N" and not an empty chip.
        var label = RarityNames[Math.Clamp(rarity, 1, 6)];
        using var font = new SKFont(fonts.Face(800), 30 * scale);
        // The chip grows with its label, leaving 13 scaled pixels on either side; its corner
        // radius of 21 is half its height, which makes the ends round.
        var width = font.MeasureText(label) + 26 * scale;
        var chip = SKRect.Create(at.X, at.Y, width, 42 * scale);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0x1C, 0x1D, 0x4A, 0x80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3 * scale) })
            canvas.DrawRoundRect(chip, 21 * scale, 21 * scale, shadow);
        using (var fill = new SKPaint { Shader = EdgeShader(rarity, chip), IsAntialias = true })
            canvas.DrawRoundRect(chip, 21 * scale, 21 * scale, fill);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * scale, Color = s_paper })
            canvas.DrawRoundRect(chip, 21 * scale, 21 * scale, ring);
        using (var text = new SKPaint { IsAntialias = true, Color = SKColors.White })
        using (var outline = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0xB0), Style = SKPaintStyle.Stroke, StrokeWidth = 4 * scale, StrokeJoin = SKStrokeJoin.Round })
        {
            // The outline is drawn first so that the white letters cover its inner half; only 2 of
            // its 4 scaled pixels remain, outside the letters.
            canvas.DrawText(label, chip.MidX, chip.Bottom - 11 * scale, SKTextAlign.Center, font, outline);
            canvas.DrawText(label, chip.MidX, chip.Bottom - 11 * scale, SKTextAlign.Center, font, text);
        }
        if (evolved)
            using (var star = new SKPaint { IsAntialias = true, Color = s_gold })
            using (var edge = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0xA0), Style = SKPaintStyle.Stroke, StrokeWidth = 2 * scale })
            {
                // The centre is 20 scaled pixels past the chip and the star's radius 18, which
                // leaves a gap of 2. The dark edge is again drawn before the fill.
                var c = new SKPoint(chip.Right + 20 * scale, chip.MidY);
                CardEffects.Star(canvas, c.X, c.Y, 18 * scale, edge);
                CardEffects.Star(canvas, c.X, c.Y, 18 * scale, star);
            }
    }

    /// <summary>The special form's crest: a gold disc with the school's star.</summary>
    static void Crest(SKCanvas canvas, SKPoint c, float r)
    {
        // The gradient's centre is shifted up and left by 0.3 r, so the disc looks lit from there.
        // Its radius of 1.4 r reaches almost to the far rim, where the dark gold falls.
        using (var disc = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(c.X - r * 0.3f, c.Y - r * 0.3f), r * 1.4f, [new SKColor(0xFF, 0xF0, 0xC0), s_gold, new SKColor(0xB8, 0x86, 0x2E)], SKShaderTileMode.Clamp) })
            canvas.DrawCircle(c, r, disc);
        // The ring is a tenth of the radius but at least 1 pixel: 2.4 for the full card's radius
        // of 24, and 1 rather than 0.8 for a radius of 8.
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, r / 10), Color = s_paper })
            canvas.DrawCircle(c, r, ring);
        using var star = new SKPaint { IsAntialias = true, Color = s_paper };
        CardEffects.Star(canvas, c.X, c.Y, r * 0.62f, star);
    }

    static void Corners(SKCanvas canvas, SKRect inner, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(0xE0) };
        // Each star is centred on a corner of the inner rectangle, so it lies partly on the frame
        // and partly over the painting.
        foreach (var (x, y) in new[] { (inner.Left, inner.Top), (inner.Right, inner.Top), (inner.Left, inner.Bottom), (inner.Right, inner.Bottom) })
            CardEffects.Star(canvas, x, y, 9, paint);
    }

    /// <summary>The name plate: night glass across the bottom, the card's title over the student's name, the year chip.</summary>
    static void NamePlate(SKCanvas canvas, Fonts fonts, SKRect plate, int rarity, string subName, string name, int year)
    {
        // The glass starts fully clear and reaches most of its darkness at 35 percent, about 46
        // pixels down a plate of 132, so the painting fades into it without a visible top edge.
        using (var glass = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, plate.Top), new SKPoint(0, plate.Bottom), [s_night.WithAlpha(0), s_night.WithAlpha(0xC8), s_night.WithAlpha(0xE0)], [0, 0.35f, 1], SKShaderTileMode.Clamp) })
            canvas.DrawRect(plate, glass);
        using (var line = new SKPaint { IsAntialias = true, Shader = EdgeShader(rarity, plate), StrokeWidth = 3 })
            canvas.DrawLine(plate.Left + 24, plate.Top + 58, plate.Right - 24, plate.Top + 58, line);
        using var titleFont = new SKFont(fonts.Face(700), 24);
        using var nameFont = new SKFont(fonts.Face(800), 40);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var gold = new SKPaint { IsAntialias = true, Color = s_gold };
        var title = "「" + subName + "」";
        // The title loses one pixel of size at a time until it fits, but never goes below 14. On a
        // plate 564 wide it has 516 pixels, measured with its brackets.
        while (titleFont.MeasureText(title) > plate.Width - 48 && titleFont.Size > 14)
            titleFont.Size -= 1;
        canvas.DrawText(title, plate.Left + 26, plate.Top + 48, SKTextAlign.Left, titleFont, gold);
        canvas.DrawText(name, plate.Left + 26, plate.Bottom - 24, SKTextAlign.Left, nameFont, text);
        // The year chip in the years' colours.
        var yearColour = year switch { 1 => new SKColor(0xF0, 0xC6, 0xD0), 2 => new SKColor(0xC9, 0xD1, 0xEB), _ => new SKColor(0xBC, 0xD8, 0xBD) };
        // The offsets leave 24 pixels on the right and below, which puts the chip's bottom level
        // with the baseline of the name.
        var chip = SKRect.Create(plate.Right - 110, plate.Bottom - 62, 86, 38);
        // Years 1 and 2 have colours of their own; any other value takes the third.
        using (var fill = new SKPaint { IsAntialias = true, Color = yearColour })
            canvas.DrawRoundRect(chip, 19, 19, fill);
        using var chipFont = new SKFont(fonts.Face(800), 22);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x2E, 0x2C, 0x54) };
        canvas.DrawText(year.ToString(System.Globalization.CultureInfo.InvariantCulture) + "年生", chip.MidX, chip.Bottom - 11, SKTextAlign.Center, chipFont, ink);
    }
}
