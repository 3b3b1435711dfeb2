using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;

namespace Sorvell.Engine.Tests;

public sealed class BoxTests
{
    static readonly Color[] s_stops = [Color.Hex("#e03050"), Color.Hex("#30c060"), Color.Hex("#2040d0")];

    /// <summary>The colour of the stops at <paramref name="t"/> (0 the first stop, 1 the last), evenly spaced.</summary>
    static SKColor At(float t, float alpha)
    {
        var scaled = Math.Clamp(t, 0, 1) * (s_stops.Length - 1);
        var i = Math.Min((int)scaled, s_stops.Length - 2);
        var k = scaled - i;
        var a = s_stops[i];
        var b = s_stops[i + 1];
        return new Color(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, alpha).ToSkia();
    }

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(270f, 1f)]
    [InlineData(0f, 0.6f)]
    [InlineData(180f, 1f)]
    [InlineData(45f, 1f)]
    public void A_gradient_box_runs_from_its_first_stop_to_its_last_along_its_angle(float angle, float alpha)
    {
        using var t = new TestWorld();
        t.Canvas.AddChild(new Box("Back") { Color = Color.Hex("#101010") }).Fill();
        const float left = 100, top = 80, Width = 480, Height = 300;
        t.Canvas.AddChild(new Box("Grad") { Gradient = new Gradient(angle, s_stops), Color = Color.White.WithAlpha(alpha) }).Place(left, top, Width, Height);
        t.Frames();
        using var target = new HeadlessTarget(t.Loop);
        var bitmap = target.Draw();

        var rad = angle * MathF.PI / 180;
        var (dx, dy) = (MathF.Cos(rad), MathF.Sin(rad));
        var half = (MathF.Abs(dx) * Width + MathF.Abs(dy) * Height) / 2;
        foreach (var (fx, fy) in new[] { (0.02f, 0.5f), (0.5f, 0.02f), (0.5f, 0.5f), (0.3f, 0.7f), (0.98f, 0.5f), (0.5f, 0.98f), (0.9f, 0.1f) })
        {
            var x = (int)(left + fx * Width);
            var y = (int)(top + fy * Height);
            // Screen rows run downwards, as the gradient's 90 degrees do.
            var along = ((x + 0.5f - (left + Width / 2)) * dx + (y + 0.5f - (top + Height / 2)) * dy + half) / (2 * half);
            var want = At(along, alpha);
            var back = new SKColor(0x10, 0x10, 0x10);
            var blended = new SKColor(
                (byte)(want.Red * alpha + back.Red * (1 - alpha)), (byte)(want.Green * alpha + back.Green * (1 - alpha)),
                (byte)(want.Blue * alpha + back.Blue * (1 - alpha)));
            var got = bitmap.GetPixel(x, y);
            var worst = Math.Max(Math.Abs(got.Red - blended.Red), Math.Max(Math.Abs(got.Green - blended.Green), Math.Abs(got.Blue - blended.Blue)));
            Assert.True(worst <= 4, $"at ({x}, {y}), {along:0.00} along: {got} where {blended} was due");
        }
    }

    [Fact]
    public void Plain_see_through_fills_laid_over_the_frame_straight_set_the_pixels_the_library_sets()
    {
        using var t = new TestWorld();
        // Over a ground of many colours, a veil over the whole screen, a dusk across and a glow down boxes that stand
        // within pixels at this size, a small chip (left to the library) and an opaque band.
        t.Canvas.AddChild(new Box("Ground") { Gradient = new Gradient(45, s_stops) }).Fill();
        t.Canvas.AddChild(new Box("Veil") { Color = Color.Hex("#1C1D4A").WithAlpha(0.35f) }).Fill();
        t.Canvas.AddChild(new Box("Dusk") { Gradient = Gradient.Horizontal(Color.Hex("#1C1D4A").WithAlpha(0.7f), Color.Hex("#1C1D4A").WithAlpha(0.25f)) })
            .Place(10.3f, 20.7f, 600.5f, 300.2f);
        var glow = t.Canvas.AddChild(new Box("Glow") { Gradient = new Gradient(270, Color.Hex("#F3C66B").WithAlpha(0.8f), Color.Hex("#FFFFFF").WithAlpha(0)), Color = Color.White.WithAlpha(0.9f) });
        glow.Place(400.4f, 90, 500, 420.6f);
        t.Canvas.AddChild(new Box("Chip") { Color = Color.Hex("#E03050").WithAlpha(0.5f) }).Place(30, 500, 40, 20);
        t.Canvas.AddChild(new Box("Band") { Color = Color.Hex("#30C060") }).Place(0, 560, 1136, 33.3f);
        var mark = t.Canvas.AddChild(new Box("Mark") { Color = Color.Hex("#F7F2EA") });
        mark.Place(150, 120, 20, 20);
        t.Frames();
        using var target = new HeadlessTarget(t.Loop, 1704, 960);
        AssertLaidAsTheLibraryDraws(t, target);
        // A box that moves repaints by areas, which cut the fills under it: they set what the whole frame sets.
        glow.Place(380.2f, 70, 500, 420.6f);
        t.Frames();
        target.DrawChanged();
        Assert.Equal(target.DrawWhole().Bytes, target.Bitmap.Bytes);
        // A mark bobbing over the dusk repaints a few pixels of it: the dusk is still laid as the whole frame lays it,
        // not left to the library because the area shows little of it.
        for (var f = 0; f < 4; f++)
        {
            mark.AnchoredPosition += new System.Numerics.Vector2(0, f % 2 == 0 ? 3.3f : -3.3f);
            t.Frames();
            Assert.True(target.DrawChanged());
            var (bobOff, bobWorst) = Difference(target.DrawWhole().Bytes, target.Bitmap.Bytes);
            Assert.True(bobOff == 0, $"frame {f}: {bobOff} channels, up to {bobWorst} off the frame drawn whole");
        }
    }

    [Fact]
    public void A_sliding_shaded_box_is_set_from_a_few_pictures_of_itself_and_once_still_is_drawn_where_it_stands()
    {
        static (TestWorld World, Box Ring) Stage()
        {
            var t = new TestWorld();
            t.Canvas.AddChild(new Box("Ground") { Gradient = new Gradient(45, s_stops) }).Fill();
            var ring = t.Canvas.AddChild(new Box("Ring")
            {
                Gradient = Gradient.Vertical(Color.Hex("#343a73"), Color.Hex("#1b1d3a")),
                Radius = Box.Pill,
                BorderWidth = 2,
                BorderColor = Color.Hex("#f3c66b"),
                Shadows = [new(0, 4, 6, Color.Black.WithAlpha(0.45f))],
            });
            ring.Place(100.3f, 200.6f, 80, 80);
            t.Frames();
            return (t, ring);
        }

        var (t, ring) = Stage();
        using var _t = t;
        using var target = new HeadlessTarget(t.Loop);
        target.Draw();
        var copies = t.World.Service(() => new Rendering.Renderer(t.Loop)).Copies;
        var made = copies.Made;
        for (var f = 0; f < 40; f++)
        {
            ring.AnchoredPosition += new System.Numerics.Vector2(4.37f, 0.1f);
            t.Frames();
            Assert.True(target.DrawChanged());
            // Drawn by its areas, the frame is the same frame drawn whole: both set the ring from the same picture.
            Assert.Equal(target.DrawWhole().Bytes, target.Bitmap.Bytes);
        }
        // A picture for each quarter pixel it passes, across and down, not one a frame nor a drawing a frame.
        Assert.InRange(copies.Made - made, 1, 16);
        // Come to rest, it is drawn where it stands, as a ring that never moved is.
        t.Frames();
        target.DrawChanged();
        var (still, stillRing) = Stage();
        using var _still = still;
        stillRing.AnchoredPosition = ring.AnchoredPosition;
        still.Frames();
        using var stillTarget = new HeadlessTarget(still.Loop);
        Assert.Equal(stillTarget.Draw().Bytes, target.Bitmap.Bytes);
    }

    [Fact]
    public void Rounded_panels_with_borders_and_shadows_laid_in_the_middle_straight_look_as_the_library_draws_them()
    {
        using var t = new TestWorld();
        // A window's panel with its shadow, a bordered paper, a see-through rounded sheet, and a see-through one with a
        // shadow (left to the library whole), over a ground of many colours.
        t.Canvas.AddChild(new Box("Ground") { Gradient = new Gradient(45, s_stops) }).Fill();
        t.Canvas.AddChild(new Box("Panel") { Radius = 20, Gradient = Gradient.Vertical(Color.Hex("#FBF8F4"), Color.Hex("#EDE8F2")), Shadows = [new(0, 6, 14, Color.Black.WithAlpha(0.3f))] })
            .Place(60.3f, 40.6f, 520.4f, 380.2f);
        t.Canvas.AddChild(new Box("Paper") { Radius = 14, Color = Color.Hex("#F7F2EA"), BorderWidth = 3, BorderColor = Color.Hex("#C9A45A") })
            .Place(620.5f, 60.2f, 440, 260.7f);
        var sheet = t.Canvas.AddChild(new Box("Sheet") { Radius = 28, Gradient = Gradient.Horizontal(Color.Hex("#343A73").WithAlpha(0.6f), Color.Hex("#343A73").WithAlpha(0.2f)) });
        sheet.Place(600.2f, 350.4f, 500, 250);
        t.Canvas.AddChild(new Box("Glass") { Radius = 12, Color = Color.White.WithAlpha(0.4f), Shadows = [new(0, 2, 6, Color.Black.WithAlpha(0.25f))] })
            .Place(80, 450, 400, 150);
        t.Frames();
        using var target = new HeadlessTarget(t.Loop, 1704, 960);
        AssertLaidAsTheLibraryDraws(t, target);
        sheet.Place(590.7f, 340.1f, 500, 250);
        t.Frames();
        target.DrawChanged();
        Assert.Equal(target.DrawWhole().Bytes, target.Bitmap.Bytes);
    }

    [Fact]
    public void Small_still_buttons_with_shadows_or_rounded_borders_are_copied_in_from_one_picture_each_that_looks_as_the_library_draws_them()
    {
        static (TestWorld World, HeadlessTarget Target, List<Box> Buttons) Stage(bool pictures)
        {
            var t = new TestWorld();
            t.Canvas.AddChild(new Box("Ground") { Gradient = new Gradient(45, s_stops) }).Fill();
            var buttons = new List<Box>();
            for (var i = 0; i < 12; i++)
            {
                // A shaded pill, a bordered ring with a see-through face, and an opaque shaded card, each a few times over.
                var box = (i % 3) switch
                {
                    0 => new Box("Fill") { Radius = Box.Pill, Gradient = Gradient.Vertical(Color.Hex("#f3c66b"), Color.Hex("#de4f78")), Shadows = [new(0, 3, 6, Color.Black.WithAlpha(0.35f))] },
                    1 => new Box("Ring") { Radius = Box.Pill, Color = Color.White.WithAlpha(0.3f), BorderWidth = 2.5f, BorderColor = Color.Hex("#f3c66b") },
                    _ => new Box("Card") { Radius = 10, Color = Color.Hex("#f7f2ea"), Shadows = [new(0, 2, 4, Color.Black.WithAlpha(0.3f))] },
                };
                t.Canvas.AddChild(box).Place(40.3f + i % 4 * 260, 60.6f + i / 4 * 180, 200, 56 + i % 3 * 20);
                buttons.Add(box);
            }
            t.Frames();
            var target = new HeadlessTarget(t.Loop, 1704, 960);
            if (!pictures) t.World.Service(() => new Rendering.Renderer(t.Loop)).Copies.MaxBytes = 0;
            return (t, target, buttons);
        }

        // The library's drawing, with no room for pictures, in a world of its own.
        byte[] reference;
        var (plain, plainTarget, _) = Stage(pictures: false);
        using (plain)
        using (plainTarget)
            reference = plainTarget.Draw().Bytes;
        var (t, target, buttons) = Stage(pictures: true);
        using var _t = t;
        using var _target = target;
        var copies = t.World.Service(() => new Rendering.Renderer(t.Loop)).Copies;
        var kept = target.Draw().Bytes;
        var (off, worst) = Difference(reference, kept);
        // Blended as one picture, a few pixels where a curved edge meets its shadow round a few levels the other way.
        var far = reference.Where((b, i) => Math.Abs(b - kept[i]) > 2).Count();
        Assert.True(worst <= 8, $"a channel is off by {worst}");
        Assert.True(far < kept.Length / 10_000, $"{far} channels are more than 2 off");
        Assert.True(off < kept.Length / 25, $"{off} channels differ");
        // Drawn again and again, still, they make no picture more; one whose look changes makes one, and the frame drawn
        // by its area equals the frame drawn whole.
        var made = copies.Made;
        for (var i = 0; i < 3; i++)
        {
            t.Loop.InvalidateAll();
            t.Frames();
            Assert.Equal(kept, target.Draw().Bytes);
        }
        Assert.Equal(made, copies.Made);
        buttons[4].BorderColor = Color.Hex("#3fb8c0");
        t.Frames();
        Assert.True(target.DrawChanged());
        Assert.Equal(made + 1, copies.Made);
        Assert.Equal(target.DrawWhole().Bytes, target.Bitmap.Bytes);
    }

    /// <summary>
    /// The frame drawn with the renderer given the target's pixels (boxes laid straight where they can be) against the
    /// same frame on a canvas whose pixels it is not given, where every box is the library's to draw. The library shades
    /// a gradient a level or two apart from one pixel of a row to the next, where the fill lays the one colour it shaded
    /// for the row; a plain colour, and the blend, are the library's to the level.
    /// </summary>
    static void AssertLaidAsTheLibraryDraws(TestWorld t, HeadlessTarget target)
    {
        var straight = target.Draw().Bytes;
        using var library = new SKBitmap(target.Bitmap.Info);
        using (var canvas = new SKCanvas(library))
            t.World.Service(() => new Rendering.Renderer(t.Loop)).Render(canvas, target.Viewport);
        var (off, worst) = Difference(library.Bytes, straight);
        Assert.True(worst <= 2, $"a channel is off by {worst}");
        Assert.True(off < straight.Length / 25, $"{off} channels differ");
    }

    static (int Off, int Worst) Difference(byte[] expected, byte[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        int off = 0, worst = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            var d = Math.Abs(expected[i] - actual[i]);
            if (d > 0) off++;
            worst = Math.Max(worst, d);
        }
        return (off, worst);
    }
}
