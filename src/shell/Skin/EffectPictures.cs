/*
 * Paints three still images on offscreen Skia surfaces. Each public method gets a cleared surface
 * from Surface, draws on it from back to front and returns a snapshot, which outlives the surface
 * disposed on return. Nothing is cached, so the caller owns the image and should keep it rather
 * than ask again each frame.
 */
using SkiaSharp;

namespace Sorvell.Shell.Skin;

/// <summary>
/// Pictures that celebrations paint for their sprite animations: a gold glow with soft rays, a gold sparkle, a coral
/// ribbon with notched ends (its words are a label that follows it, or painted over it). Each call paints a new picture.
/// </summary>
public static class EffectPictures
{
    /// <summary>
    /// Clearing to transparent lets the scene show wherever the drawing leaves the image uncovered.
    /// Both sides must be above zero.
    /// </summary>
    static SKSurface Surface(int w, int h)
    {
        var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    public static SKImage Glow(int size)
    {
        using var surface = Surface(size, size);
        var r = size / 2f;
        using var shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
            [Palette.Gold.WithAlpha(0.75f).ToSkia(), Palette.Violet.WithAlpha(0.35f).ToSkia(), SKColors.Transparent], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        surface.Canvas.DrawCircle(r, r, r, paint);
        // Rays: twelve soft wedges from the centre.
        using var ray = new SKPaint { IsAntialias = true, Color = Palette.Paper.WithAlpha(0.16f).ToSkia() };
        // Rays stand π/6 (30°) apart and spread 0.08 radians to either side, about 9° in all, so
        // they meet only at the centre and their faint tint does not build up.
        for (var i = 0; i < 12; i++)
        {
            using var builder = new SKPathBuilder();
            var a = i * MathF.PI / 6;
            builder.MoveTo(r, r);
            builder.LineTo(r + r * MathF.Cos(a - 0.08f), r + r * MathF.Sin(a - 0.08f));
            builder.LineTo(r + r * MathF.Cos(a + 0.08f), r + r * MathF.Sin(a + 0.08f));
            builder.Close();
            using var path = builder.Detach();
            surface.Canvas.DrawPath(path, ray);
        }
        return surface.Snapshot();
    }

    public static SKImage Sparkle(int size)
    {
        using var surface = Surface(size, size);
        // The Skin prefix is needed: inside this class a plain Sparkle means the method, not the
        // star's type.
        using var path = Skin.Sparkle.StarPath(new SKRect(0, 0, size, size));
        using var paint = new SKPaint { IsAntialias = true, Color = Palette.Gold.ToSkia() };
        surface.Canvas.DrawPath(path, paint);
        return surface.Snapshot();
    }

    public static SKImage Ribbon(int w, int h)
    {
        using var surface = Surface(w, h);
        using var builder = new SKPathBuilder();
        // Depth of the V cut into each end: 14 for a height of 40.
        var notch = h * 0.35f;
        builder.MoveTo(0, 6);
        builder.LineTo(w, 6);
        builder.LineTo(w - notch, h / 2f);
        builder.LineTo(w, h - 4);
        builder.LineTo(0, h - 4);
        builder.LineTo(notch, h / 2f);
        builder.Close();
        using var path = builder.Detach();
        // Drawn before the fill, which covers all but the part shifted out by 3. The body stops at
        // h - 4, so the shadow ends at h - 1, still inside the image.
        using (var shadow = new SKPaint { IsAntialias = true, Color = Palette.CoralShadow.WithAlpha(0.8f).ToSkia() })
        {
            surface.Canvas.Save();
            surface.Canvas.Translate(0, 3);
            surface.Canvas.DrawPath(path, shadow);
            surface.Canvas.Restore();
        }
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [Palette.CoralLight.ToSkia(), Palette.Coral.ToSkia()], SKShaderTileMode.Clamp)
        })
            surface.Canvas.DrawPath(path, fill);
        // The lines run 6 inside the top and bottom edges and stop level with the notch tips.
        using (var edge = new SKPaint { IsAntialias = true, Color = Palette.Gold.ToSkia(), Style = SKPaintStyle.Stroke, StrokeWidth = 2 })
        {
            surface.Canvas.DrawLine(notch, 12, w - notch, 12, edge);
            surface.Canvas.DrawLine(notch, h - 10, w - notch, h - 10, edge);
        }
        return surface.Snapshot();
    }
}
