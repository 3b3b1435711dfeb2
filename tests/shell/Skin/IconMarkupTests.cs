/*
 * Compares the pixels that Icons produces with a reference drawn from the embedded SVG sheet by a
 * separate SVG renderer. The reference helper cuts one symbol out of the sheet, puts the tint into
 * it and rasterises it at the requested size; the first test then counts differing pixels for each
 * icon. The second test needs no reference and reads only the alpha of three icons in a
 * translucent tint.
 */
using System.Text.RegularExpressions;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Tests.Skin;

public class IconMarkupTests
{
    /// <summary>The icon as an SVG renderer draws the sheet's symbol, in the same tint, at <paramref name="pixels"/>².</summary>
    static SKBitmap ByTheSvgRenderer(string name, SKColor tint, int pixels)
    {
        using var stream = typeof(Icons).Assembly.GetManifestResourceStream("Sorvell.Shell.Skin.icons.svg")!;
        var sheet = new StreamReader(stream).ReadToEnd();
        // Singleline lets the dot cross line breaks, and the lazy group stops at the first closing
        // tag, so the body holds one symbol only.
        var body = Regex.Match(sheet, "<symbol id=\"icon_" + name + "\"[^>]*>(.*?)</symbol>", RegexOptions.Singleline).Groups[1].Value;
        var hex = $"#{tint.Red:x2}{tint.Green:x2}{tint.Blue:x2}";
        var opacity = (tint.Alpha / 255f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        // Opacity sits on the group, so the shapes are flattened first and faded once; on each
        // shape, overlaps would come out denser.
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"24\" height=\"24\" viewBox=\"0 0 24 24\"><g opacity=\"{opacity}\">{body.Replace("currentColor", hex, StringComparison.Ordinal)}</g></svg>";
        using var doc = new Svg.Skia.SKSvg();
        var picture = doc.FromSvg(svg)!;
        var bitmap = new SKBitmap(new SKImageInfo(pixels, pixels, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(pixels / Icons.Size);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    [Theory]
    [InlineData("#FF0000", 48)]
    [InlineData("#343A73", 96)]
    public void Every_icon_draws_as_an_svg_renderer_draws_the_sheet(string tint, int pixels)
    {
        var colour = Color.Hex(tint);
        foreach (var name in Icons.Names)
        {
            using var expected = ByTheSvgRenderer(name, colour.ToSkia(), pixels);
            using var image = Icons.Image(name, colour, pixels)!;
            // Sharing the reference's size and pixel format makes equal byte offsets mean the same
            // pixel and channel.
            using var actual = new SKBitmap(expected.Info);
            Assert.True(image.ReadPixels(actual.Info, actual.GetPixels(), actual.RowBytes, 0, 0));
            // Premultiplied bytes: a faint edge pixel's colour means little once divided by its alpha.
            var a = expected.GetPixelSpan();
            var b = actual.GetPixelSpan();
            var worst = 0;
            var off = 0;
            for (var i = 0; i < a.Length; i += 4)
            {
                var d = 0;
                for (var c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
                worst = Math.Max(worst, d);
                // A pixel counts once, by its worst channel. The limit below uses integer
                // division: 11 of 2304 pixels at 48, 46 of 9216 at 96.
                if (d > 24) off++;
            }
            // Antialiased edges may round apart by a little; a shape, colour or stroke gone wrong shows over many pixels.
            Assert.True(off <= pixels * pixels / 200, $"{name} in {tint}: {off} pixels differ (worst by {worst})");
        }
    }

    [Fact]
    public void A_translucent_tint_fades_the_icon_as_a_whole_where_its_fill_and_stroke_overlap()
    {
        var tint = Color.Hex("#2E9C8A80");
        foreach (var name in new[] { "home", "skip", "story" })
        {
            using var image = Icons.Image(name, tint, 48)!;
            using var bitmap = new SKBitmap(new SKImageInfo(48, 48, SKColorType.Rgba8888, SKAlphaType.Premul));
            Assert.True(image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0));
            var alphas = bitmap.GetPixelSpan().ToArray().Where((_, i) => i % 4 == 3).ToList();
            // The tint's alpha is 0x80, or 128. Fill and stroke blended separately would reach
            // about 191 where they overlap, well above this range.
            Assert.InRange(alphas.Max(), 0x78, 0x81);
        }
    }
}
