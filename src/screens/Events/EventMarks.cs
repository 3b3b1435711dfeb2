/*
 * Paints event artwork with SkiaSharp on transparent surfaces and returns it as images. A crest is
 * looked up by phase and pixel size in a shared cache and painted when it is missing, while the
 * ring and the flash are painted anew on each call. CrestSprite wraps a cached crest for use in a
 * layout, and Crest gives the bare image for an animation's texture slots. Measures are fractions
 * of the requested size, so a mark keeps its proportions when the size changes.
 */
using System.Collections.Concurrent;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Events;

/// <summary>
/// The marks the event screens paint themselves: the crest of each ranking phase (D to S, the top one gold with its
/// star ring), and the rank-up animation's ring and flash (its glow, ribbon and sparkle are the kit's celebration pictures).
/// </summary>
public static class EventMarks
{
    /// <summary>
    /// Must equal the length of s_letters, which is indexed by phase - 1. It is also the phase that
    /// gets the star ring and the number of marks in a ranking row.
    /// </summary>
    public const int PhaseCount = 5;

    static readonly string[] s_letters = ["D", "C", "B", "A", "S"];
    /// <summary>
    /// Entries stay for the life of the process and the same image goes to later callers, so a
    /// caller must not dispose it. Two threads that miss the same key at once may both paint, but
    /// GetOrAdd gives both the stored image.
    /// </summary>
    static readonly ConcurrentDictionary<(int Phase, int Size), SKImage> s_crests = new();

    /// <summary>
    /// Phase 5 takes the last arm; Crest turns away numbers outside 1 to 5 before painting.
    /// </summary>
    static Color Tone(int phase) => phase switch
    {
        1 => Palette.InkSecondary,
        2 => Palette.Sea,
        3 => Palette.Violet,
        4 => Palette.Coral,
        _ => Palette.Gold,
    };

    /// <summary>The crest of a phase (1 to 5); null for a phase outside them.</summary>
    public static SKImage? Crest(int phase, int size) =>
        phase is < 1 or > PhaseCount ? null : s_crests.GetOrAdd((phase, size), key => PaintCrest(key.Phase, key.Size));

    /// <summary>The crest of a phase as a sprite, drawn at twice the layout size.</summary>
    public static Sprite? CrestSprite(int phase, int size) =>
        Crest(phase, size * 2) is { } image ? new Sprite(new Texture(image, 2f, "crest_" + phase)) : null;

    /// <summary>
    /// The caller owns the surface and disposes it. Clearing it leaves the area around a shape
    /// see-through.
    /// </summary>
    static SKSurface Surface(int w, int h)
    {
        var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    /// <summary>
    /// Paints from back to front: stars, shadow, disc, paper edge, gold line, letter. Later layers
    /// cover earlier ones, so the order decides the look.
    /// </summary>
    static SKImage PaintCrest(int phase, int size)
    {
        using var surface = Surface(size, size);
        var canvas = surface.Canvas;
        var r = size / 2f;
        var tone = Tone(phase);
        if (phase == PhaseCount)
        {
            // The heroes' crest wears a ring of eight small stars.
            using var star = new SKPaint { IsAntialias = true, Color = Palette.Gold.ToSkia() };
            for (var i = 0; i < 8; i++)
            {
                // Steps of 45 degrees. At size 200, r is 100: a star's centre lies 86 from the
                // middle and its box is 26 wide, so it reaches 99 and stays inside the image.
                var a = i * MathF.PI / 4;
                var c = new SKPoint(r + r * 0.86f * MathF.Cos(a), r + r * 0.86f * MathF.Sin(a));
                using var path = Shell.Skin.Sparkle.StarPath(SKRect.Create(c.X - r * 0.13f, c.Y - r * 0.13f, r * 0.26f, r * 0.26f));
                canvas.DrawPath(path, star);
            }
        }
        // The stars begin at 0.73 r, so a disc of 0.74 r only just meets their inner tips.
        var inner = phase == PhaseCount ? r * 0.74f : r * 0.92f;
        using (var shadow = new SKPaint { IsAntialias = true, Color = Palette.Night.WithAlpha(0.35f).ToSkia(), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.03f) })
            canvas.DrawCircle(r, r + size * 0.03f, inner, shadow);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r - inner), new SKPoint(0, r + inner),
                [Color.Lerp(tone, Color.White, 0.35f).ToSkia(), tone.ToSkia(), Color.Lerp(tone, Palette.Night, 0.3f).ToSkia()], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        })
            canvas.DrawCircle(r, r, inner, fill);
        // A stroke is centred on its radius, so moving in by half its width puts its outer side on
        // the disc's rim.
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.05f, Color = Palette.Paper.ToSkia() })
            canvas.DrawCircle(r, r, inner - size * 0.025f, edge);
        using (var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.018f, Color = Palette.Gold.ToSkia() })
            canvas.DrawCircle(r, r, inner - size * 0.07f, gold);
        using var font = new SKFont(Fonts.Primary(800), inner * 1.05f) { Subpixel = true, Edging = SKFontEdging.Antialias };
        using var ink = new SKPaint { IsAntialias = true, Color = (phase == PhaseCount ? Palette.Night : Color.White).ToSkia() };
        var letter = s_letters[phase - 1];
        // The y value is the baseline, not the middle; lowering it by 0.37 of the disc's radius
        // brings the capital roughly to the centre.
        canvas.DrawText(letter, r, r + inner * 0.37f, SKTextAlign.Center, font, ink);
        // The snapshot stays valid after the surface is disposed.
        return surface.Snapshot();
    }


    public static SKImage Ring(int size)
    {
        using var surface = Surface(size, size);
        var r = size / 2f;
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.012f, Color = Palette.Gold.ToSkia() };
        surface.Canvas.DrawCircle(r, r, r * 0.9f, paint);
        // The paint is reused, so the solid circle has to be drawn before the dash effect goes on.
        // At size 384 the dashes are 7.68 long with gaps of 11.52.
        paint.PathEffect = SKPathEffect.CreateDash([size * 0.02f, size * 0.03f], 0);
        surface.Canvas.DrawCircle(r, r, r * 0.8f, paint);
        return surface.Snapshot();
    }

    public static SKImage Flash(int size)
    {
        using var surface = Surface(size, size);
        var r = size / 2f;
        // The last stop is fully transparent at radius r, so the circle drawn with it shows no
        // hard edge.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r, [SKColors.White, Palette.Paper.WithAlpha(0.5f).ToSkia(), SKColors.Transparent], [0, 0.35f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        surface.Canvas.DrawCircle(r, r, r, paint);
        return surface.Snapshot();
    }
}
