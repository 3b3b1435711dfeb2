using SkiaSharp;
using Sorvell.Engine.Graphics;
using Svg.Skia;

namespace Sorvell.Packer.Art;

/// <summary>
/// Source art drawn straight from its SVG, for tools that show it before it has been packed (the gallery's kit page).
/// The game itself shows only packed pictures, so the SVG library stays with the tools.
/// </summary>
public static class SourceArt
{
    /// <summary>The face crop of a cast drawing (800×1200): centred at (400, 285), 330 across.</summary>
    public static readonly SKRect FaceCrop = SKRect.Create(400 - 165, 285 - 165, 330, 330);

    /// <summary>The face of the cast drawing <paramref name="who"/> in <paramref name="contentDir"/> at 192² pixels and density 2, or null.</summary>
    public static Texture? CastFace(string contentDir, string who) =>
        Render(Path.Combine(contentDir, "art", "cast", who + ".svg"), FaceCrop, 192);

    /// <summary>The square <paramref name="crop"/> of the SVG file at <paramref name="pixels"/>² and <paramref name="density"/>, or null when it cannot be read.</summary>
    public static Texture? Render(string path, SKRect crop, int pixels, float density = 2)
    {
        if (!File.Exists(path)) return null;
        using var svg = new SKSvg();
        var picture = svg.Load(path);
        if (picture == null) return null;
        var info = new SKImageInfo(pixels, pixels, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(pixels / crop.Width, pixels / crop.Height);
        canvas.Translate(-crop.Left, -crop.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return new Texture(surface.Snapshot(), density, Path.GetFileNameWithoutExtension(path));
    }
}
