/*
 * Paints one named decoration onto a card, placed by the card's size and, for some effects, by the
 * student's rectangle. Draw seeds a Pattern, then one case of its switch either draws fixed shapes
 * or takes numbers from that sequence, with Drift, AroundFigure and Star as helpers. The sequence
 * is stateful, so the order in which numbers are taken is part of the picture: adding, dropping or
 * moving a call to Next changes whatever that effect draws afterwards. Nothing is kept from one
 * call of Draw to the next, so effects can be layered in any order without altering each other's
 * pattern.
 */
using SkiaSharp;

namespace Sorvell.Packer.Art;

/// <summary>
/// The lights and small things painted into cards: rays, bokeh, stars, a moon, rain, a meteor behind the student;
/// sparkles, petals, notes, bubbles, leaves in front; the special form's halo and confetti. Each is placed by a fixed
/// pattern, so a card repaints the same every time.
/// </summary>
public static class CardEffects
{
    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_cream = new(0xFF, 0xF6, 0xD8);

    public static void Draw(SKCanvas canvas, string name, int w, int h, SKRect figure)
    {
        // The name is hashed by hand because .NET's own string hash differs from one process to
        // the next, which would move the shapes on every run. The whole-pixel left edge of the
        // figure is mixed in, so the same effect falls differently on cards whose students stand
        // elsewhere, and shifting a student by a pixel rearranges it.
        var random = new Pattern(name.Aggregate(17, (h, ch) => h * 31 + ch) ^ (int)figure.Left);
        switch (name)
        {
            case "rays":
                using (var paint = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen })
                    for (var i = 0; i < 5; i++)
                    {
                        // The five beams start at 10, 30, 50, 70 and 90 percent of the width. Each
                        // widens from 60 pixels at the top to 140 at the bottom and leans right;
                        // no random number is used.
                        var x = w * (0.1f + 0.2f * i);
                        using var builder = new SKPathBuilder();
                        // Starting 10 pixels above the card keeps the beam's softened top edge out
                        // of sight.
                        builder.MoveTo(x - 20, -10);
                        builder.LineTo(x + 40, -10);
                        builder.LineTo(x + 200, h * 0.8f);
                        builder.LineTo(x + 60, h * 0.8f);
                        builder.Close();
                        using var path = builder.Detach();
                        // The gradient reaches zero alpha at the height where the beam ends, so
                        // its lower edge does not show.
                        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.8f),
                            [s_cream.WithAlpha(0x50), s_cream.WithAlpha(0)], SKShaderTileMode.Clamp);
                        paint.Shader = shader;
                        canvas.DrawPath(path, paint);
                    }
                break;
            case "bokeh":
                for (var i = 0; i < 18; i++)
                {
                    // The radius is taken first because the blur below depends on it: a disc of 30
                    // gets a blur of 10, so large discs look further out of focus.
                    var r = random.Next(10, 36);
                    using var paint = new SKPaint
                    {
                        IsAntialias = true,
                        Color = (i % 3 == 0 ? s_gold : s_cream).WithAlpha((byte)random.Next(40, 110)),
                        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r / 3f),
                    };
                    canvas.DrawCircle(random.Next(0, w), random.Next(0, (int)(h * 0.7f)), r, paint);
                }
                break;
            case "stars":
                for (var i = 0; i < 40; i++)
                {
                    using var paint = new SKPaint { IsAntialias = true, Color = s_cream.WithAlpha((byte)random.Next(120, 255)) };
                    var x = random.Next(0, w);
                    var y = random.Next(0, (int)(h * 0.5f));
                    // Indexes 0, 6, 12 and so on to 36 give seven pointed stars; the other 33 are
                    // dots of radius 1 or 2, as the upper bound of Next is exclusive.
                    if (i % 6 == 0)
                        Star(canvas, x, y, random.Next(6, 12), paint);
                    else
                        canvas.DrawCircle(x, y, random.Next(1, 3), paint);
                }
                break;
            case "moon":
                // The glow goes down before the disc, which covers its middle and leaves only the
                // soft rim showing. The craters come last and are offset from the same centre, so
                // all four circles must move together.
                using (var glow = new SKPaint { IsAntialias = true, Color = s_cream.WithAlpha(0x60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 24) })
                    canvas.DrawCircle(w * 0.78f, h * 0.14f, 70, glow);
                using (var disc = new SKPaint { IsAntialias = true, Color = s_cream })
                    canvas.DrawCircle(w * 0.78f, h * 0.14f, 46, disc);
                using (var crater = new SKPaint { IsAntialias = true, Color = new SKColor(0xE9, 0xDD, 0xB8) })
                {
                    canvas.DrawCircle(w * 0.78f - 14, h * 0.14f - 8, 9, crater);
                    canvas.DrawCircle(w * 0.78f + 16, h * 0.14f + 12, 6, crater);
                }
                break;
            case "rain":
                using (var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0xD8, 0xE6, 0xFF, 0x70), StrokeWidth = 2, StrokeCap = SKStrokeCap.Round })
                    for (var i = 0; i < 70; i++)
                    {
                        var x = random.Next(0, w);
                        var y = random.Next(0, h);
                        // Each streak falls 34 pixels while moving 8 to the left; those starting
                        // near the bottom or left edge simply run off the card.
                        canvas.DrawLine(x, y, x - 8, y + 34, paint);
                    }
                break;
            case "meteor":
                // The gradient uses the same two points as the line, so the trail is solid cream
                // at the head, upper right, and fades to clear gold at the tail. Moving one
                // without the other would misplace the fade.
                using (var shader = SKShader.CreateLinearGradient(new SKPoint(w * 0.9f, h * 0.05f), new SKPoint(w * 0.35f, h * 0.28f),
                           [s_cream, s_gold.WithAlpha(0)], SKShaderTileMode.Clamp))
                using (var paint = new SKPaint { Shader = shader, StrokeWidth = 5, IsAntialias = true, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke })
                    canvas.DrawLine(w * 0.9f, h * 0.05f, w * 0.35f, h * 0.28f, paint);
                using (var glow = new SKPaint { Color = s_cream, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
                    canvas.DrawCircle(w * 0.9f, h * 0.05f, 7, glow);
                break;
            case "sparkles":
                for (var i = 0; i < 14; i++)
                {
                    using var paint = new SKPaint { IsAntialias = true, Color = (i % 2 == 0 ? s_gold : s_cream).WithAlpha((byte)random.Next(170, 255)) };
                    var (x, y) = AroundFigure(random, figure, w, h);
                    Star(canvas, x, y, random.Next(7, 18), paint);
                }
                break;
            case "petals":
                // The colour function draws from the same sequence as Drift, green before alpha,
                // so its calls are interleaved with those for position and turn.
                Drift(canvas, random, 22, w, h, (7, 12), (4, 7), () => new SKColor(0xF7, (byte)random.Next(0xB8, 0xD0), 0xD6, (byte)random.Next(170, 240)));
                break;
            case "leaves":
                Drift(canvas, random, 16, w, h, (9, 14), (4, 6), () => new SKColor((byte)random.Next(0xE0, 0xF6), (byte)random.Next(0x90, 0xB8), 0x50, 220));
                break;
            case "notes":
                for (var i = 0; i < 9; i++)
                {
                    using var paint = new SKPaint { IsAntialias = true, Color = (i % 2 == 0 ? s_gold : new SKColor(0xFF, 0x9C, 0x7C)).WithAlpha(230), StrokeWidth = 3 };
                    var (x, y) = AroundFigure(random, figure, w, h);
                    var s = random.Next(14, 24);
                    // With s = 20 the head is an oval of radii 11 and 8, the stem rises 32 from a
                    // point 10 right of its centre, and the flag ends 22 right and 24 up. The fill
                    // paint also serves the lines, since Skia strokes a line whatever the paint's
                    // style.
                    canvas.DrawOval(x, y, s * 0.55f, s * 0.4f, paint);
                    canvas.DrawLine(x + s * 0.5f, y, x + s * 0.5f, y - s * 1.6f, paint);
                    canvas.DrawLine(x + s * 0.5f, y - s * 1.6f, x + s * 1.1f, y - s * 1.2f, paint);
                }
                break;
            case "bubbles":
                for (var i = 0; i < 16; i++)
                {
                    using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = s_cream.WithAlpha(170) };
                    var r = random.Next(6, 20);
                    var (x, y) = AroundFigure(random, figure, w, h);
                    canvas.DrawCircle(x, y, r, ring);
                    using var shine = new SKPaint { IsAntialias = true, Color = s_cream.WithAlpha(200) };
                    // The highlight sits up and to the left by about a third of the radius: for r
                    // = 10, 3.5 each way with a radius of 2, well inside the ring.
                    canvas.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.2f, shine);
                }
                break;
            case "halo":
                // The special form's light: a gold ring of light behind the student's head and a warm wash.
                var cx = figure.MidX;
                // The centre is 24 percent down the figure's rectangle, so the halo follows the
                // student's placing rather than the card's.
                var cy = figure.Top + figure.Height * 0.24f;
                using (var wash = SKShader.CreateRadialGradient(new SKPoint(cx, cy), w * 0.75f, [s_gold.WithAlpha(0x70), s_gold.WithAlpha(0)], SKShaderTileMode.Clamp))
                using (var paint = new SKPaint { Shader = wash, BlendMode = SKBlendMode.Screen })
                    canvas.DrawRect(0, 0, w, h, paint);
                using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = s_cream.WithAlpha(0xB0), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
                    canvas.DrawCircle(cx, cy, figure.Width * 0.3f, ring);
                break;
            case "confetti":
                for (var i = 0; i < 26; i++)
                {
                    var colour = (i % 3) switch { 0 => s_gold, 1 => new SKColor(0xFF, 0x9C, 0x7C), _ => s_cream };
                    using var paint = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(235) };
                    var x = random.Next(0, w);
                    var y = random.Next(0, (int)(h * 0.75f));
                    // Every fourth piece is a star, seven of the 26; the rest are strips drawn
                    // around the origin so that each turns about its own middle.
                    if (i % 4 == 0)
                        Star(canvas, x, y, random.Next(6, 11), paint);
                    else
                    {
                        canvas.Save();
                        canvas.Translate(x, y);
                        canvas.RotateDegrees(random.Next(0, 180));
                        canvas.DrawRect(-5, -2, 10, 4, paint);
                        canvas.Restore();
                    }
                }
                break;
            default:
                // Names are matched exactly, case included, and an unknown one stops the work
                // instead of leaving a card without its effect.
                throw new InvalidDataException($"unknown card effect '{name}'");
        }
    }

    /// <summary>Small ovals drifting across the card at random turns: petals, leaves.</summary>
    static void Drift(SKCanvas canvas, Pattern random, int count, int w, int h, (int Min, int Max) length, (int Min, int Max) width, Func<SKColor> colour)
    {
        // Numbers are taken per oval in a fixed order: colour, x, y, turn, then the two radii. The
        // ranges are radii, so a length of 7 to 12 gives ovals 14 to 22 pixels long. Save and
        // Restore keep one oval's shift and turn from adding to the next.
        for (var i = 0; i < count; i++)
        {
            using var paint = new SKPaint { IsAntialias = true, Color = colour() };
            canvas.Save();
            canvas.Translate(random.Next(0, w), random.Next(0, h));
            canvas.RotateDegrees(random.Next(0, 180));
            canvas.DrawOval(0, 0, random.Next(length.Min, length.Max), random.Next(width.Min, width.Max), paint);
            canvas.Restore();
        }
    }

    static (float X, float Y) AroundFigure(Pattern random, SKRect figure, int w, int h)
    {
        // Beside the student rather than on the face: left or right band, upper two thirds.
        var left = random.Next(0, 2) == 0;
        // For a figure from 100 to 500 on a card 600 wide, x falls in 10 to 199 or in 400 to 589,
        // reaching a quarter of the way into the figure on either side. The limits of 20 and w -
        // 20 keep each band at least ten pixels wide when the figure fills the card or overhangs
        // it.
        var x = left ? random.Next(10, (int)Math.Max(20, figure.Left + figure.Width * 0.25f)) : random.Next((int)Math.Min(w - 20, figure.Right - figure.Width * 0.25f), w - 10);
        return (x, random.Next(40, (int)(h * 0.72f)));
    }

    /// <summary>The school's four-point star.</summary>
    public static void Star(SKCanvas canvas, float x, float y, float r, SKPaint paint)
    {
        using var builder = new SKPathBuilder();
        // The four tips lie at distance r, and each side bends through a control point only 0.18 r
        // from the centre on both axes, which pulls it inward. A larger factor makes a fatter
        // star; at 0.5 the sides would be straight.
        builder.MoveTo(x, y - r);
        builder.QuadTo(x + r * 0.18f, y - r * 0.18f, x + r, y);
        builder.QuadTo(x + r * 0.18f, y + r * 0.18f, x, y + r);
        builder.QuadTo(x - r * 0.18f, y + r * 0.18f, x - r, y);
        builder.QuadTo(x - r * 0.18f, y - r * 0.18f, x, y - r);
        builder.Close();
        using var path = builder.Detach();
        canvas.DrawPath(path, paint);
    }

    /// <summary>A small repeatable sequence of numbers (the class library's random source is not promised to repeat across versions).</summary>
    sealed class Pattern(int seed)
    {
        /// <summary>
        /// The added 1 gives seed 0 a state of 1; a state of 0 would stay 0 through the shifts and
        /// exclusive-ors below.
        /// </summary>
        uint _state = (uint)seed * 2654435761u + 1;

        /// <summary>
        /// Returns a number from min up to but not including max, so Next(0, 2) is 0 or 1. An empty
        /// or reversed range returns min, yet the state has already advanced, so later numbers do
        /// not depend on whether the range was empty.
        /// </summary>
        public int Next(int min, int max)
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return max <= min ? min : min + (int)(_state % (uint)(max - min));
        }
    }
}
