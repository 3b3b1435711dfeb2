using SkiaSharp;
using Sorvell.Engine;

namespace Sorvell.Shell.Skin;

/// <summary>
/// Draws a region of a source SVG into a picture of a given pixel size. The packer makes the game's pictures; this
/// is for the kit's own page and tools that show source art before it has been packed.
/// </summary>
public static class SvgArt
{
    /// <summary>The square <paramref name="crop"/> of the SVG file at <paramref name="pixels"/>² and density 2, or null when it cannot be read.</summary>
    public static Texture? Render(string path, SKRect crop, int pixels, float density = 2)
    {
        if (!File.Exists(path)) return null;
        using var svg = new Svg.Skia.SKSvg();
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

    /// <summary>The face crop of a cast drawing (800×1200): centred at (400, 285), 330 across.</summary>
    public static readonly SKRect FaceCrop = SKRect.Create(400 - 165, 285 - 165, 330, 330);

    /// <summary>Looks for the source art folder (content/art) above <paramref name="from"/>.</summary>
    public static string? FindArt(string? from)
    {
        for (var dir = string.IsNullOrEmpty(from) ? null : new DirectoryInfo(Path.GetFullPath(from)); dir != null; dir = dir.Parent)
        {
            var art = Path.Combine(dir.FullName, "content", "art");
            if (Directory.Exists(art)) return art;
        }
        return null;
    }
}
