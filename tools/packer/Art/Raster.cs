using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>Drawing helpers over Skia: every picture of the pack is made through these, so pixels are repeatable.</summary>
public static class Raster
{
    /// <summary>A transparent RGBA surface of the given pixel size.</summary>
    public static SKSurface Surface(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot make a {width}x{height} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    /// <summary>Draws <paramref name="picture"/> so that the source rectangle fills the target pixel rectangle.</summary>
    public static void Draw(SKCanvas canvas, SKPicture picture, SKRect source, SKRect target, SKPaint? paint = null)
    {
        canvas.Save();
        canvas.Translate(target.Left, target.Top);
        canvas.Scale(target.Width / source.Width, target.Height / source.Height);
        canvas.Translate(-source.Left, -source.Top);
        canvas.ClipRect(source);
        canvas.DrawPicture(picture, paint);
        canvas.Restore();
    }

    public static byte[] Png(SKSurface surface)
    {
        using var image = surface.Snapshot();
        return Png(image);
    }

    /// <summary>PNG with a moderate zlib level: most of the pack's time was spent squeezing the last percent.</summary>
    public static byte[] Png(SKImage image)
    {
        using var bitmap = SKBitmap.FromImage(image);
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 4))
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public static byte[] Jpeg(SKImage image, int quality = 90)
    {
        // JPEG has no alpha: flatten on the night colour so a stray transparent pixel never turns black.
        using var flat = Surface(image.Width, image.Height);
        flat.Canvas.Clear(new SKColor(0x1C, 0x1D, 0x4A));
        flat.Canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
        using var snapshot = flat.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }
}
