using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;

namespace Sorvell.Engine.Tests;

public class DrawingTests
{
    /// <summary>
    /// Broad diagonal colour bands under a fine checker of two pixels: filtered down, the checker turns to an even
    /// shade; picked pixel by pixel, it shows as stripes or blots of one of its colours.
    /// </summary>
    static Texture Bands(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                var band = (x + y) / 64 % 3;
                var light = (x / 2 + y / 2) % 2 == 0 ? 50 : -50;
                rgba[i] = (byte)((band == 0 ? 180 : 70) + light);
                rgba[i + 1] = (byte)((band == 1 ? 180 : 70) + light);
                rgba[i + 2] = (byte)((band == 2 ? 180 : 70) + light);
                rgba[i + 3] = 255;
            }
        return Texture.FromRgba(rgba, width, height, name: "bands");
    }

    static SKBitmap Draw(TestWorld w, Renderer renderer)
    {
        w.Frames();
        var bitmap = new SKBitmap(new SKImageInfo(1136, 640, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap)) renderer.Render(canvas, Viewport.For(1136, 640));
        w.Loop.MarkDrawn();
        return bitmap;
    }

    [Fact]
    public void A_large_picture_shown_small_is_drawn_from_one_scaled_copy_that_looks_like_the_picture()
    {
        using var w = new TestWorld();
        using var texture = Bands(800, 400);
        var picture = w.Canvas.AddChild(new Picture(texture));
        picture.Place(100.4f, 60.3f, 200, 100);
        using var renderer = new Renderer(w.Loop);

        using var first = Draw(w, renderer);
        Assert.Equal(1, renderer.Copies.Count);
        // The copy covers the pixels the picture touches: a column and a row more than its size, for its place in them.
        Assert.Equal(201 * 101 * 4, renderer.Copies.Bytes);
        for (var i = 0; i < 5; i++) Draw(w, renderer).Dispose();
        Assert.Equal(1, renderer.Copies.Count);

        // The copy against the picture filtered straight into the rectangle where it is set, to a quarter pixel.
        using var expected = new SKBitmap(first.Info);
        using (var canvas = new SKCanvas(expected))
        {
            canvas.Clear(SKColors.Black);
            canvas.DrawImage(texture.Image, SKRect.Create(800, 400), SKRect.Create(100.5f, 60.25f, 200, 100), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        double sum = 0;
        var count = 0;
        for (var y = 62; y < 158; y++)
            for (var x = 102; x < 298; x++)
            {
                var a = first.GetPixel(x, y);
                var b = expected.GetPixel(x, y);
                sum += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                count += 3;
            }
        Assert.True(sum / count < 6, $"the copy differs from the picture by {sum / count:0.0} a channel on average");
    }

    [Fact]
    public void A_picture_drawn_at_its_size_on_whole_pixels_turning_or_zooming_takes_no_copy_and_an_enlarged_one_does()
    {
        using var w = new TestWorld();
        using var texture = Bands(400, 200);
        var native = w.Canvas.AddChild(new Picture(texture));
        native.Place(0, 0, 400, 200);
        var turning = w.Canvas.AddChild(new Picture(texture));
        turning.Place(0, 300, 100, 50);
        turning.Rotation = 10;
        var mirrored = w.Canvas.AddChild(new Picture(texture));
        mirrored.Place(200, 300, 100, 50);
        mirrored.Scale = new Vector2(-1, 1);
        using var renderer = new Renderer(w.Loop);
        Draw(w, renderer).Dispose();
        Assert.Equal(0, renderer.Copies.Count);
        // A background stretched over a larger window is filtered once too.
        var larger = w.Canvas.AddChild(new Picture(texture));
        larger.Place(400, 0, 600, 300);
        Draw(w, renderer).Dispose();
        Assert.Equal(1, renderer.Copies.Count);
        larger.Destroy();
        for (var i = 0; i <= renderer.Copies.DropAfterRenders; i++) Draw(w, renderer).Dispose();
        Assert.Equal(0, renderer.Copies.Count);

        // A zoom makes at most the first drawing's copy, and one more once it holds still.
        var zooming = w.Canvas.AddChild(new Picture(texture));
        zooming.Place(600, 350, 100, 50);
        for (var i = 0; i < 10; i++)
        {
            zooming.Size = new Vector2(100 + i * 7, 50 + i * 3.5f);
            Draw(w, renderer).Dispose();
        }
        Assert.Equal(1, renderer.Copies.Count);
        Draw(w, renderer).Dispose();
        Draw(w, renderer).Dispose();
        Assert.Equal(2, renderer.Copies.Count);
    }

    [Fact]
    public void A_shaking_background_sets_the_copy_it_has_and_takes_its_own_once_it_rests()
    {
        using var w = new TestWorld();
        using var texture = Bands(1200, 700);
        var background = w.Canvas.AddChild(new Picture(texture));
        background.Place(100, 50, 900, 540);
        using var renderer = new Renderer(w.Loop);
        Draw(w, renderer).Dispose();
        Assert.Equal(1, renderer.Copies.Count);
        for (var i = 0; i < 12; i++)
        {
            background.AnchoredPosition = new Vector2(100 + MathF.Sin(i) * 9.3f, -50 + MathF.Cos(i * 1.7f) * 7.1f);
            Draw(w, renderer).Dispose();
        }
        Assert.Equal(1, renderer.Copies.Count);
        Draw(w, renderer).Dispose();
        Assert.Equal(2, renderer.Copies.Count);
    }

    [Fact]
    public void A_picture_enlarged_far_past_the_screen_is_copied_only_where_it_shows_with_the_pixels_it_has_drawn_straight()
    {
        // Whole, its copy would pass the bound a copy may take, so the picture would be filtered at every drawing.
        using var w = new TestWorld();
        using var texture = Bands(400, 300);
        var painting = w.Canvas.AddChild(new Picture(texture));
        painting.Place(-300.25f, -200.5f, 2000, 1500);
        using var straight = new Renderer(w.Loop);
        straight.Copies.MaxBytes = 0;
        using var expected = Draw(w, straight);
        using var renderer = new Renderer(w.Loop);
        renderer.Copies.MaxBytes = 2000 * 1500 * 4;
        using var first = Draw(w, renderer);
        Assert.Equal(1, renderer.Copies.Count);
        Assert.Equal(1136 * 640 * 4, renderer.Copies.Bytes);
        var worst = 0;
        for (var y = 0; y < 640; y += 3)
            for (var x = 0; x < 1136; x += 3)
            {
                var (a, b) = (first.GetPixel(x, y), expected.GetPixel(x, y));
                worst = Math.Max(worst, Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue))));
            }
        Assert.True(worst <= 1, $"the copy is {worst} levels off the picture drawn straight");
        for (var i = 0; i < 3; i++) Draw(w, renderer).Dispose();
        Assert.Equal(1, renderer.Copies.Count);

        // Moving, it takes no copy for each place it passes; once it rests it takes one where it rests.
        painting.AnchoredPosition += new Vector2(17.5f, 0);
        Draw(w, renderer).Dispose();
        Assert.Equal(1, renderer.Copies.Count);
        Draw(w, renderer).Dispose();
        Assert.Equal(2, renderer.Copies.Count);
    }

    [Fact]
    public void A_picture_left_out_of_renders_while_it_still_shows_keeps_its_copy_and_one_no_longer_shown_lets_it_go()
    {
        using var w = new TestWorld();
        using var texture = Bands(800, 400);
        using var screen = Bands(1136, 640);
        var corner = w.Canvas.AddChild(new Picture(texture));
        corner.Place(20.3f, 20.6f, 200, 100);
        var back = w.Scene.Add(new Canvas("back") { Depth = -1 });
        var behind = back.AddChild(new Picture(texture));
        behind.Place(600.3f, 300.6f, 300, 150);
        using var renderer = new Renderer(w.Loop);
        Draw(w, renderer).Dispose();
        Assert.Equal(2, renderer.Copies.Count);

        // The lower half redrawn again and again (a line typing), then a screen that hides the back canvas: the
        // corner picture lies outside what is redrawn, the other behind an opaque picture, and both still show.
        using var bitmap = new SKBitmap(new SKImageInfo(1136, 640, SKColorType.Rgba8888, SKAlphaType.Premul));
        void DrawLowerHalf()
        {
            w.Frames();
            using var canvas = new SKCanvas(bitmap);
            renderer.Render(canvas, Viewport.For(1136, 640), SKRect.Create(0, 400, 1136, 240));
            w.Loop.MarkDrawn();
        }
        for (var i = 0; i <= renderer.Copies.DropAfterRenders; i++) DrawLowerHalf();
        Assert.Equal(2, renderer.Copies.Count);
        var cover = w.Canvas.AddChild(new Picture(screen));
        cover.Fill();
        for (var i = 0; i <= renderer.Copies.DropAfterRenders; i++) Draw(w, renderer).Dispose();
        Assert.Equal(2, renderer.Copies.Count);
        var kept = renderer.Copies.Bytes;
        cover.Destroy();
        Draw(w, renderer).Dispose();
        Assert.Equal(kept, renderer.Copies.Bytes);

        // Hidden in earnest, it lets its copy go as before.
        behind.Active = false;
        for (var i = 0; i <= renderer.Copies.DropAfterRenders + 1; i++) DrawLowerHalf();
        Assert.Equal(1, renderer.Copies.Count);
    }

    [Fact]
    public void A_copy_handed_out_in_a_render_is_not_let_go_to_make_room_in_it()
    {
        // Four bordered copies that the bound holds only three of, all asked for in one render: a sprite animation
        // blends the pixels of the first while the last is being made.
        using var texture = Bands(256, 256);
        using var copies = new ScaledCopies { MaxBytes = 100 * 100 * 4 * 3 };
        var all = new SKRectI(0, 0, 256, 256);
        var made = new[] { 96, 95, 94, 93 }.Select(size => copies.GetBordered(texture.Image, all, new SKSizeI(size, size))!).ToList();
        Assert.All(made, image => Assert.NotEqual(IntPtr.Zero, image.Handle));
        // Once the render has ended the bound holds again.
        copies.EndRender();
        Assert.NotNull(copies.GetBordered(texture.Image, all, new SKSizeI(92, 92)));
        Assert.True(copies.Bytes <= copies.MaxBytes, $"{copies.Bytes} bytes held");
    }

    [Fact]
    public void Copies_stay_within_their_bound_and_go_when_no_longer_drawn()
    {
        using var texture = Bands(256, 256);
        using var copies = new ScaledCopies { MaxBytes = 100 * 100 * 4 * 4, DropAfterRenders = 50 };
        var all = new SKRectI(0, 0, 256, 256);
        SKImage? Get(int size) => copies.Get(texture, all, SKRect.Create(size, size), out _);
        for (var size = 100; size > 90; size--)
        {
            Assert.NotNull(Get(size));
            Assert.True(copies.Bytes <= copies.MaxBytes, $"{copies.Bytes} bytes held");
            copies.EndRender();
        }
        // The least recently drawn went first: the newest four are kept.
        Assert.Equal(4, copies.Count);
        Assert.Null(Get(210));

        copies.DropAfterRenders = 3;
        var kept = Get(91);
        for (var i = 0; i < 4; i++)
        {
            Assert.Same(kept, Get(91));
            copies.EndRender();
        }
        Assert.Equal(1, copies.Count);
        for (var i = 0; i < 4; i++) copies.EndRender();
        Assert.Equal(0, copies.Count);
        Assert.Equal(0, copies.Bytes);
    }

    [Fact]
    public void A_large_copy_painted_in_bands_has_every_pixel_of_one_painted_whole()
    {
        using var texture = Bands(1400, 800);
        var region = new SKRectI(3, 5, 1397, 796);
        // A scaled picture between pixels, opaque over black and with its edges blended, and a drawing that shades a
        // gradient, smooths a rounded edge and blurs a shadow across the rows where the bands meet.
        static void Drawing(SKCanvas canvas)
        {
            using var shade = SKShader.CreateLinearGradient(new SKPoint(0, 40), new SKPoint(0, 700), [SKColors.Navy, SKColors.Orange, SKColors.Teal], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = shade };
            using var blur = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9) };
            canvas.DrawRoundRect(SKRect.Create(60.3f, 70.6f, 900, 560), 24, 24, blur);
            canvas.DrawRoundRect(SKRect.Create(40.3f, 40.6f, 900, 560), 24, 24, paint);
        }
        SKImage?[] Copies(bool inBands)
        {
            var copies = new ScaledCopies { PaintsInBands = inBands };
            return
            [
                copies.Get(texture, region, SKRect.Create(10.3f, 20.6f, 1001.3f, 583.7f), overBlack: true, out _),
                copies.Get(texture, region, SKRect.Create(10.3f, 20.6f, 1001.3f, 583.7f), overBlack: false, out _),
                copies.GetDrawn(1, 0, SKRect.Create(20.5f, 30.25f, 1000, 700), Drawing, out _),
            ];
        }
        var whole = Copies(inBands: false);
        var banded = Copies(inBands: true);
        Assert.True((long)whole[0]!.Width * whole[0]!.Height >= ScaledCopies.BandedFrom, "the copies are large enough to be banded");
        for (var i = 0; i < whole.Length; i++)
        {
            using var a = whole[i]!.PeekPixels();
            using var b = banded[i]!.PeekPixels();
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            var differing = 0;
            var wholeBytes = a.GetPixelSpan();
            var bandedBytes = b.GetPixelSpan();
            for (var k = 0; k < wholeBytes.Length; k++)
                if (wholeBytes[k] != bandedBytes[k]) differing++;
            Assert.True(differing == 0, $"{differing} bytes of copy {i} differ where it was painted in bands");
        }
    }

    [Fact]
    public async Task A_copy_made_ahead_is_handed_out_as_the_one_made_in_the_frame_and_one_never_asked_for_goes()
    {
        using var texture = Bands(1400, 800);
        var region = new SKRectI(3, 5, 1397, 796);
        var device = SKRect.Create(10.3f, 20.6f, 1001.3f, 583.7f);
        using var inFrame = new ScaledCopies();
        var painting = new List<Task<SKImage?>>();
        using var ahead = new ScaledCopies { Working = painting.Add };
        foreach (var overBlack in (bool[])[true, false])
        {
            var made = inFrame.Get(texture, region, device, overBlack, out var madeAt)!;
            ahead.MakeAhead(texture, region, device, overBlack);
            // Asked again for the same place, it starts no second one.
            ahead.MakeAhead(texture, region, device, overBlack);
            Assert.Equal(1, ahead.AheadCount);
            // Painted on a worker, which the frame waits for once it has begun: here it is let finish.
            await Task.WhenAll(painting);
            var taken = ahead.TakenAhead;
            var handed = ahead.Get(texture, region, device, overBlack, out var handedAt)!;
            Assert.Equal(taken + 1, ahead.TakenAhead);
            Assert.Equal(madeAt, handedAt);
            using var a = made.PeekPixels();
            using var b = handed.PeekPixels();
            Assert.Equal((a.Width, a.Height, a.AlphaType), (b.Width, b.Height, b.AlphaType));
            Assert.True(a.GetPixelSpan().SequenceEqual(b.GetPixelSpan()), $"the copy made ahead (over black: {overBlack}) differs from one made in the frame");
            // Kept as any other copy: handed out again, not made again.
            Assert.Same(handed, ahead.Get(texture, region, device, overBlack, out _));
        }
        Assert.Equal(0, ahead.AheadCount);

        // A texture let go while its copy is being painted does no harm; a copy never asked for is let go.
        using (var gone = Bands(600, 600))
            ahead.MakeAhead(gone, new SKRectI(0, 0, 600, 600), SKRect.Create(0.25f, 0, 700, 700), false);
        Assert.Equal(1, ahead.AheadCount);
        for (var i = 0; i < 200 && ahead.AheadCount > 0; i++) ahead.EndRender();
        Assert.Equal(0, ahead.AheadCount);
    }

    [Fact]
    public void A_shadow_under_an_opaque_box_looks_as_it_would_drawn_whole()
    {
        using var w = new TestWorld();
        w.Canvas.AddChild(new Box("paper") { Color = Color.White }).Fill();
        var shadow = new Shadow(0, 6, 8, Color.Black.WithAlpha(0.5f), 2);
        // The same box twice: opaque, and a hair translucent, which draws its whole shadow under the fill.
        w.Canvas.AddChild(new Box("opaque") { Color = Color.Hex("#f4f1ea"), Radius = 16, Shadows = [shadow] }).Place(100.3f, 100.6f, 300, 120);
        w.Canvas.AddChild(new Box("whole") { Color = Color.Hex("#f4f1ea").WithAlpha(0.999f), Radius = 16, Shadows = [shadow] }).Place(600.3f, 100.6f, 300, 120);
        using var renderer = new Renderer(w.Loop);
        using var bitmap = Draw(w, renderer);
        var worst = 0;
        for (var y = 60; y < 280; y++)
            for (var x = 60; x < 440; x++)
            {
                var a = bitmap.GetPixel(x, y);
                var b = bitmap.GetPixel(x + 500, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue))));
            }
        Assert.True(worst <= 3, $"the shadows differ by {worst}");
        Assert.True(bitmap.GetPixel(250, 226).Red < 200, "a shadow shows under the box");
    }

    [Fact]
    public void A_still_box_that_blends_layers_is_copied_from_a_kept_picture_of_itself_that_follows_its_look()
    {
        using var w = new TestWorld();
        w.Canvas.AddChild(new Box("paper") { Color = Color.Hex("#f4f1ea") }).Fill();
        var balloon = w.Canvas.AddChild(new Box("balloon")
        {
            Gradient = Gradient.Vertical(Color.Hex("#343a73").WithAlpha(0.9f), Color.Hex("#1b1d3a").WithAlpha(0.9f)),
            Radius = 20,
            BorderWidth = 1.5f,
            BorderColor = Color.Hex("#f3c66b"),
            Shadows = [new Shadow(0, 8, 12, Color.Black.WithAlpha(0.5f))],
        });
        balloon.Place(100.3f, 300.6f, 700, 200);
        using var renderer = new Renderer(w.Loop);
        // Its first frame already shows the kept picture, so that the frames after it change no pixel.
        using var first = Draw(w, renderer);
        Assert.Equal(1, renderer.Copies.Count);
        using var kept = Draw(w, renderer);
        Assert.Equal(1, renderer.Copies.Count);
        Assert.Equal(0, Worst(first, kept));

        // Moved, it draws itself, also where it comes back to; the picture looks like that.
        balloon.Place(150.3f, 250.6f, 700, 200);
        Draw(w, renderer).Dispose();
        balloon.Place(100.3f, 300.6f, 700, 200);
        using var straight = Draw(w, renderer);
        Assert.Equal(1, renderer.Copies.Count);
        Assert.True(Worst(straight, kept) <= 8, $"the kept picture differs by {Worst(straight, kept)}");

        // A new look is drawn afresh, then kept again.
        balloon.BorderColor = Color.Hex("#de4f78");
        using var changed = Draw(w, renderer);
        Assert.True(Worst(kept, changed) > 100, "the new border shows");
        using var keptAgain = Draw(w, renderer);
        Assert.Equal(0, Worst(changed, keptAgain));
        Assert.Equal(2, renderer.Copies.Count);
    }

    [Fact]
    public void A_backdrop_built_anew_with_a_shared_look_copies_in_the_picture_its_forerunner_left_from_its_first_frame()
    {
        using var w = new TestWorld();
        Box Backdrop(string? shared) => new("Night")
        {
            Gradient = new Gradient(90, Color.Hex("#4b3a8f"), Color.Hex("#2b2f6e"), Color.Hex("#1c1d4a")),
            Decorate = (canvas, rr, alpha) =>
            {
                using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White.WithAlpha((byte)(90 * alpha)) };
                canvas.Save();
                canvas.ClipRoundRect(rr, antialias: true);
                for (var x = 0f; x < rr.Rect.Width; x += 37) canvas.DrawCircle(rr.Rect.Left + x, rr.Rect.MidY, 30, paint);
                canvas.Restore();
            },
            SharedLook = shared,
        };
        using var renderer = new Renderer(w.Loop);
        // The forerunner shows its own kept picture from its first frame: painted whole, as the shared one is, not in
        // bands, whose clipped edges may come out a few levels apart.
        renderer.Copies.PaintsInBands = false;
        var first = w.Canvas.AddChild(Backdrop(null));
        first.Fill();
        using var direct = Draw(w, renderer);
        first.Destroy();

        // The first of the name draws itself, as any box, while its picture is painted off the main thread; each later
        // one copies the picture in from its first frame, however long it was left unseen.
        var made = renderer.Copies.Made;
        for (var round = 0; round < 3; round++)
        {
            var box = w.Canvas.AddChild(Backdrop("night"));
            box.Fill();
            using var shown = Draw(w, renderer);
            var (d, g) = (direct.Bytes, shown.Bytes);
            var where = Enumerable.Range(0, d.Length).Where(i => Math.Abs(d[i] - g[i]) > 2).ToList();
            Assert.True(where.Count == 0, $"round {round}: {where.Count} bytes of the shared picture differ, at {string.Join(" ", where.Take(6).Select(i => $"{i / 4 % 1136},{i / 4 / 1136}:{d[i]}/{g[i]}"))}");
            Assert.Equal(round == 0 ? made : made + 1, renderer.Copies.Made);
            Assert.True(SpinWait.SpinUntil(() => BackgroundWork.Of(w.World).Count == 0, TimeSpan.FromSeconds(10)));
            box.Destroy();
            using var small = new SKBitmap(8, 8);
            using var elsewhere = new SKCanvas(small);
            for (var i = 0; i < renderer.Copies.DropAfterRenders + 5; i++) renderer.Render(elsewhere, Viewport.For(1136, 640));
        }
        // One picture for the name, of the screen's size and the edge of a pixel round it.
        Assert.Equal(1, renderer.Copies.Named.Count);
        Assert.InRange(renderer.Copies.Named.Bytes, 1136L * 640 * 4, 1140L * 644 * 4);

        // One built otherwise no longer matches the picture: it shows its own look.
        var other = w.Canvas.AddChild(Backdrop("night"));
        other.Fill();
        ((Box)other).BorderWidth = 12;
        ((Box)other).BorderColor = Color.Hex("#f3c66b");
        using var bordered = Draw(w, renderer);
        Assert.True(Worst(direct, bordered) > 100, "the border shows");
    }

    [Fact]
    public void A_shared_look_painted_ahead_in_a_hidden_canvas_is_what_the_first_box_of_its_name_shows()
    {
        using var w = new TestWorld();
        static Box Backdrop() => new("Night") { Gradient = new Gradient(90, Color.Hex("#4b3a8f"), Color.Hex("#2b2f6e"), Color.Hex("#1c1d4a")), Radius = 0, SharedLook = "ahead" };
        using var renderer = new Renderer(w.Loop);
        var plain = w.Canvas.AddChild(new Box("plain") { Gradient = new Gradient(90, Color.Hex("#4b3a8f"), Color.Hex("#2b2f6e"), Color.Hex("#1c1d4a")) });
        plain.Fill();
        using var direct = Draw(w, renderer);
        plain.Destroy();

        var hidden = w.Scene.Add(new Canvas("hidden") { Visible = false });
        var early = hidden.AddChild(Backdrop());
        early.Fill();
        ((Box)early).PaintSharedLookAhead();
        using (Draw(w, renderer)) { }
        Assert.True(SpinWait.SpinUntil(() => BackgroundWork.Of(w.World).Count == 0, TimeSpan.FromSeconds(10)));
        hidden.Destroy();

        var made = renderer.Copies.Made;
        var shown = w.Canvas.AddChild(Backdrop());
        shown.Fill();
        using var first = Draw(w, renderer);
        // Copied in: taken from the worker, nothing more painted.
        Assert.Equal(made + 1, renderer.Copies.Made);
        Assert.Equal(0, BackgroundWork.Of(w.World).Count);
        Assert.True(Worst(direct, first) <= 2, $"the picture painted ahead differs by {Worst(direct, first)}");
    }

    static int Worst(SKBitmap a, SKBitmap b)
    {
        var x = a.Bytes;
        var y = b.Bytes;
        var worst = 0;
        for (var i = 0; i < x.Length; i++) worst = Math.Max(worst, Math.Abs(x[i] - y[i]));
        return worst;
    }

    /// <summary>Columns of the bitmap, in device pixels, with ink darker than the paper.</summary>
    static bool[] InkedColumns(SKBitmap bitmap, int top, int bottom)
    {
        var inked = new bool[bitmap.Width];
        for (var x = 0; x < bitmap.Width; x++)
            for (var y = top; y < bottom && !inked[x]; y++)
                inked[x] = bitmap.GetPixel(x, y).Red < 128;
        return inked;
    }

    [Fact]
    public void A_label_draws_the_characters_it_shows_and_no_more_in_each_colour_it_names()
    {
        using var w = new TestWorld();
        var paper = w.Canvas.AddChild(new Box("paper") { Color = Color.White });
        paper.Fill();
        var format = new TextFormat { Size = 32, Wrap = false, Overflow = TextOverflow.Ellipsis, Color = Color.Black };
        var typed = w.Canvas.AddChild(new Label("あいうえお", format));
        typed.Place(0, 0, 600, 50);
        var cut = w.Canvas.AddChild(new Label("かきくけこさしすせそ", format));
        cut.Place(0, 100, 170, 50);
        var coloured = w.Canvas.AddChild(new Label("黒<color=#ff0000>赤</color>黒", format));
        coloured.Place(0, 200, 600, 50);
        using var renderer = new Renderer(w.Loop);

        typed.MaxVisibleCharacters = 2;
        using (var bitmap = Draw(w, renderer))
        {
            var inked = InkedColumns(bitmap, 0, 50);
            Assert.Contains(true, inked[..64]);
            Assert.DoesNotContain(true, inked[70..]);
        }
        typed.MaxVisibleCharacters = -1;
        using (var bitmap = Draw(w, renderer))
        {
            Assert.Contains(true, InkedColumns(bitmap, 0, 50)[130..160]);
            // An ellipsis ends the cut line inside its box; nothing is drawn past it.
            var cutInk = InkedColumns(bitmap, 100, 150);
            Assert.Contains(true, cutInk[130..170]);
            Assert.DoesNotContain(true, cutInk[172..]);
            var red = 0;
            var black = 0;
            for (var x = 0; x < 120; x++)
                for (var y = 200; y < 250; y++)
                {
                    var p = bitmap.GetPixel(x, y);
                    if (p.Red > 200 && p.Green < 60) red++;
                    if (p.Red < 60 && p.Green < 60) black++;
                }
            Assert.True(red > 30 && black > 60, $"{red} red and {black} black pixels");
        }
    }

    /// <summary>A window's line of text, in a box of the talk window's size: every ink pixel falls inside the box.</summary>
    [Theory]
    [InlineData("long", true)]
    [InlineData("W", true)]
    [InlineData("<size=300>大きな声</size>で叫んだ。", false)]
    [InlineData("小さく<size=400>W</size>", false)]
    [InlineData("<size=400>あ</size>\n<size=400>い</size>", true)]
    public void A_line_stays_inside_its_box_whatever_its_length_or_size_tags(string text, bool keepEnd)
    {
        text = text switch
        {
            "long" => string.Concat(Enumerable.Repeat("海ぞいの長い坂をのぼりきると、白い校舎が見えてきた。", 400))[..10_000],
            "W" => new string('W', 400),
            _ => text,
        };
        using var w = new TestWorld();
        var format = new TextFormat { Size = 24, LineHeight = 40, Color = Color.White };
        var label = w.Canvas.AddChild(new Label("", format) { KeepEndInView = keepEnd });
        label.Place(150, 300, 860, 120);
        using var renderer = new Renderer(w.Loop);
        using var blank = Draw(w, renderer);
        label.Text = text;
        using var bitmap = Draw(w, renderer);
        var (top, bottom, left, right, inked) = (int.MaxValue, -1, int.MaxValue, -1, 0);
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
                if (bitmap.GetPixel(x, y) != blank.GetPixel(x, y))
                {
                    (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
                    inked++;
                }
        Assert.True(inked > 500, "the line draws");
        Assert.True(top >= 298 && bottom <= 422 && left >= 148 && right <= 1012, $"ink from ({left}, {top}) to ({right}, {bottom})");
        // The glyphs of a size tag still stand out from the text around them.
        if (text.StartsWith("<size=300>", StringComparison.Ordinal))
            Assert.True(bottom - top > 60, "the large words are large");
    }
}
