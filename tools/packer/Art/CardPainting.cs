using System.Text.Json.Nodes;
using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>
/// One card's painting in one form: a student standing in a place at an hour, posed (head tilt, arms), framed by
/// where the painting is cut from the place and how close the student stands, with lights and effects of its own.
/// Written in content/art/cards.json as {"place": "slope", "time": "1", "face": "smile", "x": 0.5, "top": 90,
/// "scale": 1.0, "pan": 0.4, "tilt": -3, "arms": [0, 4], "light": "#FFD8A8", "effects": ["sparkles"]}.
/// </summary>
public sealed class CardPainting
{
    public const int Width = 640;
    public const int Height = 900;

    public required string Place { get; init; }
    public string Time { get; init; } = "2";
    public string Face { get; init; } = "smile";

    /// <summary>The student's centre across the card, 0 left .. 1 right.</summary>
    public float X { get; init; } = 0.5f;

    /// <summary>Where the top of the head stands, in card pixels.</summary>
    public float Top { get; init; } = 90;

    /// <summary>The student's width as a share of the card's (1: the art's 800 pixels over the card's 640).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Where the card is cut from the wide place, 0 its left edge .. 1 its right.</summary>
    public float Pan { get; init; } = 0.5f;

    /// <summary>How much larger than the card's height the place is drawn (1: its full height).</summary>
    public float Zoom { get; init; } = 1f;
    public float Tilt { get; init; }
    public float ArmLeft { get; init; }
    public float ArmRight { get; init; }

    /// <summary>The rim light around the student; none when absent.</summary>
    public SKColor? Light { get; init; }
    public IReadOnlyList<string> Effects { get; init; } = [];

    public static CardPainting Read(JsonNode node, string where)
    {
        var arms = node["arms"]?.AsArray();
        return new CardPainting
        {
            Place = (string?)node["place"] ?? throw new InvalidDataException($"{where}: no \"place\""),
            Time = (string?)node["time"] ?? "2",
            Face = (string?)node["face"] ?? "smile",
            X = (float?)node["x"] ?? 0.5f,
            Top = (float?)node["top"] ?? 90,
            Scale = (float?)node["scale"] ?? 1f,
            Pan = (float?)node["pan"] ?? 0.5f,
            Zoom = (float?)node["zoom"] ?? 1f,
            Tilt = (float?)node["tilt"] ?? 0,
            ArmLeft = arms is null ? 0 : (float)arms[0]!,
            ArmRight = arms is null ? 0 : (float)arms[1]!,
            Light = (string?)node["light"] is { } light ? SKColor.Parse(light) : null,
            Effects = (node["effects"]?.AsArray() ?? []).Select(e => (string)e!).ToList(),
        };
    }

    public LayerSelection Layers => CastArt.Posed(Face, Tilt, ArmLeft, ArmRight);

    /// <summary>Where the student's art (800×1200) lands on the card.</summary>
    public SKRect FigureRect
    {
        get
        {
            var w = Width * Scale;
            var h = w * CastArt.SourceHeight / CastArt.SourceWidth;
            // The art's head begins about 70 pixels below its top.
            return SKRect.Create(X * Width - w / 2, Top - 70 * w / CastArt.SourceWidth, w, h);
        }
    }

    /// <summary>The square around the student's face, in card pixels (the cast's icon crop, carried onto the card).</summary>
    public SKRect FaceSquare
    {
        get
        {
            var f = FigureRect;
            var k = f.Width / CastArt.SourceWidth;
            var icon = CastArt.IconSource;
            return SKRect.Create(f.Left + icon.Left * k, f.Top + icon.Top * k, icon.Width * k, icon.Height * k);
        }
    }

    /// <summary>The painting at its full size (with <paramref name="special"/>, the special form's halo and confetti).</summary>
    public SKImage Draw(Pipeline.ItemContext context, SKPicture student, SKImage place, bool special)
    {
        using var surface = Raster.Surface(Width, Height);
        var canvas = surface.Canvas;
        DrawPlace(canvas, place);
        foreach (var effect in Effects.Where(BehindStudent))
            CardEffects.Draw(canvas, effect, Width, Height, FigureRect);
        if (special)
            CardEffects.Draw(canvas, "halo", Width, Height, FigureRect);
        DrawStudent(canvas, student);
        foreach (var effect in Effects.Where(e => !BehindStudent(e)))
            CardEffects.Draw(canvas, effect, Width, Height, FigureRect);
        if (special)
            CardEffects.Draw(canvas, "confetti", Width, Height, FigureRect);
        return surface.Snapshot();
    }

    static bool BehindStudent(string effect) => effect is "rays" or "bokeh" or "meteor" or "stars" or "moon" or "rain";

    void DrawPlace(SKCanvas canvas, SKImage place)
    {
        // The place is drawn to the card's height (times the zoom) and cut where the pan says; a slight blur keeps it behind the student.
        var scale = Height * Zoom / place.Height;
        var w = place.Width * scale;
        var h = place.Height * scale;
        var left = -(w - Width) * Math.Clamp(Pan, 0, 1);
        var top = -(h - Height) / 2;
        using var blur = SKImageFilter.CreateBlur(1.2f, 1.2f, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { ImageFilter = blur };
        canvas.DrawImage(place, SKRect.Create(left, top, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        // A soft fall of light toward the bottom, where the name plate sits.
        using var shade = SKShader.CreateLinearGradient(new SKPoint(0, Height * 0.55f), new SKPoint(0, Height),
            [SKColors.Transparent, new SKColor(0x1C, 0x1D, 0x4A, 0x70)], SKShaderTileMode.Clamp);
        using var fall = new SKPaint { Shader = shade };
        canvas.DrawRect(0, 0, Width, Height, fall);
    }

    void DrawStudent(SKCanvas canvas, SKPicture student, bool withLight = true)
    {
        var target = FigureRect;
        var source = new SKRect(0, 0, CastArt.SourceWidth, CastArt.SourceHeight);
        if (withLight && Light is { } light)
        {
            // The rim light: the student's silhouette, blurred and coloured, behind the student.
            using var glow = new SKPaint
            {
                ImageFilter = SKImageFilter.CreateBlur(10, 10),
                ColorFilter = SKColorFilter.CreateBlendMode(light.WithAlpha(0xD0), SKBlendMode.SrcIn),
            };
            Raster.Draw(canvas, student, source, target, glow);
        }
        using var tone = new SKPaint { ColorFilter = TimeShade(Time) };
        Raster.Draw(canvas, student, source, target, tone);
    }

    /// <summary>The hour's light on the student: multiplied, so the painting keeps its contrast.</summary>
    static SKColorFilter? TimeShade(string time) => time switch
    {
        "3" => SKColorFilter.CreateBlendMode(new SKColor(0xFF, 0xE6, 0xD8), SKBlendMode.Modulate),
        "4" => SKColorFilter.CreateBlendMode(new SKColor(0xDA, 0xDC, 0xF6), SKBlendMode.Modulate),
        _ => null,
    };
}
