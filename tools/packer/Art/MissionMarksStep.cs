using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The size marks of the event missions: a ribbon for each raid size above the plain one (large, super large,
/// special), as the bundles "image/event/raid_mission/size/&lt;type&gt;.png", and for the stab missions' classes that
/// the raids lack (normal, medium, emergency; their large one wears the raids'), as "image/event/stab_mission/size/&lt;type&gt;.png"
/// (96×28, the name in white on its colour, its end cut like a ribbon's; the highest ones wear a star).
/// </summary>
public sealed class MissionMarksStep : IPackStep
{
    const int Version = 1;
    public const int Width = 96;
    public const int Height = 28;

    static readonly SKColor s_paper = new(0xFF, 0xFB, 0xF4);
    static readonly SKColor s_night = new(0x1C, 0x1D, 0x4A);

    static readonly (string Kind, int Type, string Text, SKColor Top, SKColor Bottom, bool Star)[] s_marks =
    [
        ("raid_mission", 2, "大型", new(0x5C, 0xCB, 0xD0), new(0x2F, 0x93, 0xA8), false),
        ("raid_mission", 3, "超大型", new(0xF2, 0x7A, 0x93), new(0xD0, 0x3F, 0x6A), false),
        ("raid_mission", 4, "特別", new(0xF7, 0xD7, 0x8A), new(0xD8, 0x9C, 0x38), true),
        ("stab_mission", 1, "通常", new(0x8E, 0x84, 0xD0), new(0x5A, 0x4F, 0xA6), false),
        ("stab_mission", 2, "中型", new(0x5C, 0xCB, 0xD0), new(0x2F, 0x93, 0xA8), false),
        ("stab_mission", 4, "緊急", new(0xF7, 0xD7, 0x8A), new(0xD8, 0x9C, 0x38), true),
    ];

    public string Name => "mission marks";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        yield return new PackItem { Id = "events/mission_marks", Version = Version, Build = Build };
    }

    static void Build(ItemContext c)
    {
        var fonts = c.Shared<Fonts>();
        foreach (var mark in s_marks)
        {
            byte[] Draw(int density)
            {
                using var surface = Raster.Surface(Width * density, Height * density);
                Ribbon(surface.Canvas, density, fonts, mark.Text, mark.Top, mark.Bottom, mark.Star);
                return Raster.Png(surface);
            }
            c.WritePictureBundle($"image/event/{mark.Kind}/size/{mark.Type}.png{Bundle.Suffix}", Draw(1), Draw(2), Width, Height);
        }
    }

    /// <summary>A ribbon lit from the top, edged in paper, its right end notched; the text centred in white over a dark line.</summary>
    static void Ribbon(SKCanvas canvas, float k, Fonts fonts, string text, SKColor top, SKColor bottom, bool star)
    {
        canvas.Scale(k);
        using var builder = new SKPathBuilder();
        builder.MoveTo(3, 2);
        builder.LineTo(Width - 2, 2);
        builder.LineTo(Width - 10, Height / 2f);
        builder.LineTo(Width - 2, Height - 2);
        builder.LineTo(3, Height - 2);
        builder.Close();
        using var path = builder.Detach();
        using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x48), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f) })
        {
            canvas.Save();
            canvas.Translate(0, 1.2f);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, Height - 2), [top, bottom], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
            canvas.DrawPath(path, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, StrokeJoin = SKStrokeJoin.Round, Color = s_paper })
            canvas.DrawPath(path, edge);
        var left = 8f;
        if (star)
        {
            using var paper = new SKPaint { IsAntialias = true, Color = s_paper };
            CardEffects.Star(canvas, 14, Height / 2f, 6, paper);
            left = 20;
        }
        using var font = new SKFont(fonts.Face(800), 15) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var centre = (left + Width - 12) / 2f;
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeJoin = SKStrokeJoin.Round, Color = bottom.WithAlpha(0xC0) })
            canvas.DrawText(text, centre, Height / 2f + 5.5f, SKTextAlign.Center, font, outline);
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawText(text, centre, Height / 2f + 5.5f, SKTextAlign.Center, font, white);
    }
}
