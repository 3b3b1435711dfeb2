using System.Text.Json.Nodes;
using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>
/// A composed picture: a place at a time of day with students standing in it, drawn at 1136×640 layout units.
/// Written as {"place": "rooftop", "time": "3", "zoom": [x, y, w, h], "cast": [{"character_id": 1,
/// "face": "smile", "x": 0.35, "top": 60, "scale": 0.7}], "effects": ["meteor"]}; everything but the place is
/// optional. "x" is the figure's centre (0 left .. 1 right), "top" where its head begins.
/// </summary>
public sealed class Scene
{
    public required string Place { get; init; }
    public string Time { get; init; } = "2";
    public SKRect? Zoom { get; init; }
    public IReadOnlyList<Figure> Cast { get; init; } = [];
    public IReadOnlyList<string> Effects { get; init; } = [];

    public sealed class Figure
    {
        public required int CharacterId { get; init; }
        public string Face { get; init; } = "smile";
        public float X { get; init; } = 0.5f;
        public float Top { get; init; } = 60;
        public float Scale { get; init; } = 0.7f;
    }

    public static Scene Read(JsonNode node, string file)
    {
        var zoom = node["zoom"]?.AsArray();
        return new Scene
        {
            Place = (string?)node["place"] ?? throw new InvalidDataException($"{file}: no \"place\""),
            Time = (string?)node["time"] ?? "2",
            Zoom = zoom is null ? null : SKRect.Create((float)zoom[0]!, (float)zoom[1]!, (float)zoom[2]!, (float)zoom[3]!),
            Cast = (node["cast"]?.AsArray() ?? []).Select(f => new Figure
            {
                CharacterId = (int)f!["character_id"]!,
                Face = (string?)f["face"] ?? "smile",
                X = (float?)f["x"] ?? 0.5f,
                Top = (float?)f["top"] ?? 60,
                Scale = (float?)f["scale"] ?? 0.7f,
            }).ToList(),
            Effects = (node["effects"]?.AsArray() ?? []).Select(e => (string)e!).ToList(),
        };
    }

    /// <summary>Students spread evenly across the frame, smiling: the default for a chapter photo.</summary>
    public static IReadOnlyList<Figure> Spread(IEnumerable<int> ids, float scale, float top)
    {
        var list = ids.ToList();
        return list.Select((id, i) => new Figure
        {
            CharacterId = id,
            X = list.Count == 1 ? 0.5f : 0.2f + 0.6f * i / (list.Count - 1),
            Top = top,
            Scale = scale,
        }).ToList();
    }

    /// <summary>The content files this scene reads, given where places and students live.</summary>
    public IEnumerable<string> Inputs(Pipeline.PlanContext context, CastDirectory cast)
    {
        yield return PlaceFile(Place);
        var place = Art.Place.Read(context.ReadJson(PlaceFile(Place)), PlaceFile(Place));
        yield return place.Source;
        foreach (var overlay in place.Overlays)
            yield return overlay;
        foreach (var f in Cast)
            yield return cast.Svg(f.CharacterId);
    }

    public static string PlaceFile(string place) => $"art/places/{place}.json";

    public SKImage Draw(Pipeline.ItemContext context, CastDirectory cast, int density)
    {
        var svgs = context.Shared<SvgSource>();
        var place = Art.Place.Read(context.ReadJson(PlaceFile(Place)), PlaceFile(Place));
        var grade = place.Times.FirstOrDefault(t => t.Time == Time).Grade ?? new Grade();
        var (w, h) = (PlaceStep.Width * density, PlaceStep.Height * density);
        using var surface = Raster.Surface(w, h);
        var canvas = surface.Canvas;
        canvas.Save();
        if (Zoom is { } zoom)
        {
            canvas.Scale(PlaceStep.Width / zoom.Width, PlaceStep.Height / zoom.Height);
            canvas.Translate(-zoom.Left * density, -zoom.Top * density);
        }
        var background = context.Shared<PlaceImages>().Get(context, place, density);
        using (var graded = grade.Apply(background))
            canvas.DrawImage(graded, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        DrawCast(canvas, svgs, context, cast, w, density);
        canvas.Restore();
        foreach (var effect in Effects)
            Effect(canvas, effect, w, h, density);
        return surface.Snapshot();
    }

    /// <summary>The students alone, drawn at one pixel a layout unit, to find where their ink stands.</summary>
    public CastInk DrawCastInk(Pipeline.ItemContext context, CastDirectory cast)
    {
        var (w, h) = (PlaceStep.Width, PlaceStep.Height);
        using var surface = Raster.Surface(w, h);
        var canvas = surface.Canvas;
        if (Zoom is { } zoom)
        {
            canvas.Scale(PlaceStep.Width / zoom.Width, PlaceStep.Height / zoom.Height);
            canvas.Translate(-zoom.Left, -zoom.Top);
        }
        DrawCast(canvas, context.Shared<SvgSource>(), context, cast, w, 1);
        using var image = surface.Snapshot();
        return new CastInk(SKBitmap.FromImage(image));
    }

    void DrawCast(SKCanvas canvas, SvgSource svgs, Pipeline.ItemContext context, CastDirectory cast, int w, int density)
    {
        foreach (var f in Cast)
        {
            var picture = svgs.Picture(context.ContentPath(cast.Svg(f.CharacterId)), CastArt.WithFace(f.Face));
            var fw = CastArt.SourceWidth * f.Scale * density;
            var fh = CastArt.SourceHeight * f.Scale * density;
            var left = f.X * w - fw / 2;
            var top = f.Top * density - 70 * f.Scale * density;
            using var shade = new SKPaint { ColorFilter = TimeShade(Time) };
            Raster.Draw(canvas, picture, new SKRect(0, 0, CastArt.SourceWidth, CastArt.SourceHeight), SKRect.Create(left, top, fw, fh), shade);
        }
    }

    /// <summary>Students take on a little of the light of the hour, so they stand in the place rather than on it.</summary>
    static SKColorFilter? TimeShade(string time) => time switch
    {
        "3" => SKColorFilter.CreateBlendMode(new SKColor(0xFF, 0xB0, 0x8A, 0x1C), SKBlendMode.SrcATop),
        "4" => SKColorFilter.CreateBlendMode(new SKColor(0x34, 0x3A, 0x73, 0x2C), SKBlendMode.SrcATop),
        _ => null,
    };

    static void Effect(SKCanvas canvas, string name, int w, int h, int density)
    {
        switch (name)
        {
            case "meteor":
                // A gold streak across the upper sky, thinning toward its tail.
                using (var shader = SKShader.CreateLinearGradient(new SKPoint(w * 0.78f, h * 0.08f), new SKPoint(w * 0.42f, h * 0.3f),
                           [new SKColor(0xFF, 0xF6, 0xD8, 0xFF), new SKColor(0xF3, 0xC6, 0x6B, 0)], SKShaderTileMode.Clamp))
                using (var paint = new SKPaint { Shader = shader, StrokeWidth = 4 * density, IsAntialias = true, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke })
                    canvas.DrawLine(w * 0.78f, h * 0.08f, w * 0.42f, h * 0.3f, paint);
                using (var glow = new SKPaint { Color = new SKColor(0xFF, 0xF6, 0xD8), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6 * density) })
                    canvas.DrawCircle(w * 0.78f, h * 0.08f, 5 * density, glow);
                break;
            case "vignette":
                using (var shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w * 0.7f,
                           [SKColors.Transparent, new SKColor(0x1C, 0x1D, 0x4A, 0x90)], SKShaderTileMode.Clamp))
                using (var paint = new SKPaint { Shader = shader })
                    canvas.DrawRect(0, 0, w, h, paint);
                break;
            default:
                throw new InvalidDataException($"unknown effect '{name}' (meteor, vignette)");
        }
    }

    /// <summary>A picture blurred with the given sigma in layout units, edges clamped so they do not darken.</summary>
    public static SKImage Blur(SKImage image, float sigma)
    {
        using var surface = Raster.Surface(image.Width, image.Height);
        using var filter = SKImageFilter.CreateBlur(sigma, sigma, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { ImageFilter = filter };
        surface.Canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
        return surface.Snapshot();
    }

    public static SKImage Resize(SKImage image, int width, int height)
    {
        using var surface = Raster.Surface(width, height);
        surface.Canvas.DrawImage(image, SKRect.Create(width, height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return surface.Snapshot();
    }
}

/// <summary>Which art a character id draws with, from content/cast.json.</summary>
public sealed class CastDirectory
{
    readonly Dictionary<int, string> _art;

    public CastDirectory(JsonNode? cast) =>
        _art = (cast?["cast"]?.AsArray() ?? []).ToDictionary(m => (int)m!["character_id"]!, m => (string)m!["art"]!);

    public string Svg(int characterId) =>
        _art.TryGetValue(characterId, out var slug) ? $"art/cast/{slug}.svg" : throw new InvalidDataException($"no art for character {characterId} in cast.json");

    public IEnumerable<int> Ids => _art.Keys;
}

/// <summary>The students of a scene as a mask: words laid over the scene keep left of <see cref="Left"/>.</summary>
public sealed class CastInk(SKBitmap mask) : IDisposable
{
    /// <summary>The first column, in layout units of the scene, where a student's ink shows within the rows from
    /// <paramref name="top"/> to <paramref name="bottom"/>; the scene's width when none does.</summary>
    public int Left(float top, float bottom)
    {
        var (w, h) = (mask.Width, mask.Height);
        var (from, to) = (Math.Clamp((int)MathF.Floor(top), 0, h), Math.Clamp((int)MathF.Ceiling(bottom), 0, h));
        var pixels = mask.GetPixelSpan();
        var left = w;
        for (var y = from; y < to; y++)
        {
            var row = y * mask.RowBytes;
            for (var x = 0; x < left; x++)
                if (pixels[row + x * 4 + 3] > 24)
                {
                    left = x;
                    break;
                }
        }
        return left;
    }

    public void Dispose() => mask.Dispose();
}
