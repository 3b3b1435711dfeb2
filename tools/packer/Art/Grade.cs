using System.Globalization;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>
/// A colour grade that turns a painted place into another time of day: brightness, saturation and a tint
/// multiplied over the picture, then a glow added from the top (a sky that lights the scene).
/// Written in a place file as {"brightness": 0.6, "saturation": 0.8, "tint": "#6A5CAE", "tint_amount": 0.4,
/// "glow": "#F3C66B", "glow_amount": 0.2}; every key is optional.
/// </summary>
public sealed class Grade
{
    public float Brightness { get; init; } = 1;
    public float Saturation { get; init; } = 1;
    public SKColor Tint { get; init; } = SKColors.White;
    public float TintAmount { get; init; }
    public SKColor Glow { get; init; } = SKColors.Black;
    public float GlowAmount { get; init; }

    public bool IsIdentity => Brightness == 1 && Saturation == 1 && TintAmount == 0 && GlowAmount == 0;

    public static Grade Read(JsonNode? node)
    {
        if (node is null)
            return new Grade();
        return new Grade
        {
            Brightness = (float?)node["brightness"] ?? 1,
            Saturation = (float?)node["saturation"] ?? 1,
            Tint = Colour((string?)node["tint"], SKColors.White),
            TintAmount = (float?)node["tint_amount"] ?? 0,
            Glow = Colour((string?)node["glow"], SKColors.Black),
            GlowAmount = (float?)node["glow_amount"] ?? 0,
        };
    }

    static SKColor Colour(string? hex, SKColor fallback) =>
        hex is null ? fallback : SKColor.TryParse(hex, out var c) ? c : throw new FormatException($"not a colour: {hex}");

    public SKImage Apply(SKImage image)
    {
        using var surface = Raster.Surface(image.Width, image.Height);
        var canvas = surface.Canvas;
        using (var paint = new SKPaint { ColorFilter = IsIdentity ? null : SKColorFilter.CreateColorMatrix(Matrix()) })
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        if (GlowAmount > 0)
        {
            var top = Glow.WithAlpha((byte)Math.Clamp(GlowAmount * 255, 0, 255));
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, image.Height),
                [top, Glow.WithAlpha(0)], [0, 0.8f], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader, BlendMode = SKBlendMode.Screen };
            canvas.DrawRect(0, 0, image.Width, image.Height, paint);
        }
        return surface.Snapshot();
    }

    /// <summary>Saturation about luma, then brightness and tint per channel.</summary>
    float[] Matrix()
    {
        const float lr = 0.2126f, lg = 0.7152f, Lb = 0.0722f;
        var s = Saturation;
        float[,] sat =
        {
            { lr * (1 - s) + s, lg * (1 - s), Lb * (1 - s) },
            { lr * (1 - s), lg * (1 - s) + s, Lb * (1 - s) },
            { lr * (1 - s), lg * (1 - s), Lb * (1 - s) + s },
        };
        var tint = new[] { Tint.Red / 255f, Tint.Green / 255f, Tint.Blue / 255f };
        var m = new float[20];
        for (var row = 0; row < 3; row++)
        {
            var k = Brightness * (1 - TintAmount + TintAmount * tint[row]);
            for (var col = 0; col < 3; col++)
                m[row * 5 + col] = sat[row, col] * k;
        }
        m[18] = 1;
        return m;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Brightness}/{Saturation}/{Tint}/{TintAmount}/{Glow}/{GlowAmount}");
}
