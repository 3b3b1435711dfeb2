using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests;

public class MovingCopyTests
{
    sealed class Counted(string name) : Node(name)
    {
        public int Draws;
        protected internal override void Draw(DrawContext context) => Draws++;
    }

    /// <summary>How far two pictures of one size differ: the mean over all channels, and the share of pixels off by more than 24 in any.</summary>
    static (double Mean, double Off) Difference(SKBitmap a, SKBitmap b)
    {
        var x = a.Bytes;
        var y = b.Bytes;
        long sum = 0, off = 0;
        for (var i = 0; i < x.Length; i += 4)
        {
            var worst = 0;
            for (var c = 0; c < 4; c++)
            {
                var d = Math.Abs(x[i + c] - y[i + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            if (worst > 24) off++;
        }
        return (sum / (double)x.Length, off / (x.Length / 4.0));
    }

    [Theory]
    [InlineData(3.5f, 1f, 10.25f, 20.5f)]
    [InlineData(-7f, 0.42f, 300.7f, 5.1f)]
    [InlineData(0f, 0.75f, 3.3f, 2.6f)]
    [InlineData(30f, 1.6f, 200f, -40f)]
    [InlineData(180f, 1f, 700f, 500f)]
    public void A_turned_picture_is_filtered_as_the_drawing_library_filters_it(float degrees, float scale, float x, float y)
    {
        const int m = TurnedSampler.Margin;
        using var source = new SKBitmap(new SKImageInfo(320 + 2 * m, 200 + 2 * m, Texture.PixelLayout, SKAlphaType.Premul));
        using (var c = new SKCanvas(source))
        using (var paint = new SKPaint { IsAntialias = true })
        {
            c.Clear(SKColors.Transparent);
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(m, m), new SKPoint(320, 200), [new SKColor(0x34, 0x3a, 0x73), new SKColor(0xf3, 0xc6, 0x6b, 0xc0)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(SKRect.Create(m, m, 320, 200), 24, 24, paint);
            paint.Shader = null;
            paint.Color = new SKColor(0xde, 0x4f, 0x78);
            for (var i = 0; i < 12; i++) c.DrawRect(SKRect.Create(m + 10 + i * 25, m + 30, 3, 140), paint);
        }
        var turn = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(x, y);
        using var ours = new SKBitmap(new SKImageInfo(720, 520, Texture.PixelLayout, SKAlphaType.Premul));
        using var theirs = new SKBitmap(ours.Info);
        Matrix3x2.Invert(turn, out var back);
        using (var sourcePixels = source.PeekPixels())
        using (var into = ours.PeekPixels())
            TurnedSampler.Draw(sourcePixels, into, back);
        using (var c = new SKCanvas(theirs))
        using (var image = SKImage.FromBitmap(source))
        {
            c.Clear(SKColors.Transparent);
            c.SetMatrix(new SKMatrix(turn.M11, turn.M21, turn.M31, turn.M12, turn.M22, turn.M32, 0, 0, 1));
            c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
        }

        var (mean, off) = Difference(ours, theirs);
        Assert.True(mean < 0.3, $"the pictures differ by {mean:0.000} on average");
        Assert.True(off < 0.0005, $"{off:P3} of the pixels differ by more than 24");
    }

    [Fact]
    public void The_whole_destination_is_written_clear_where_the_picture_does_not_reach()
    {
        using var source = new SKBitmap(new SKImageInfo(40, 40, Texture.PixelLayout, SKAlphaType.Premul));
        source.Erase(SKColors.White);
        using var into = new SKBitmap(new SKImageInfo(100, 60, Texture.PixelLayout, SKAlphaType.Premul));
        into.Erase(SKColors.Red);
        using (var s = source.PeekPixels())
        using (var d = into.PeekPixels())
            TurnedSampler.Draw(s, d, Matrix3x2.CreateTranslation(-50, 0));
        Assert.Equal(0, into.GetPixel(10, 10).Alpha);
        Assert.Equal(SKColors.White, into.GetPixel(70, 20));
    }

    [Theory]
    [InlineData(255, false)]
    [InlineData(217, false)]
    [InlineData(128, false)]
    [InlineData(3, false)]
    [InlineData(255, true)]
    [InlineData(254, true)]
    [InlineData(217, true)]
    // Added, as a glow or a flash of light is: each channel of the sum held at full.
    [InlineData(255, true, true)]
    [InlineData(128, false, true)]
    [InlineData(3, false, true)]
    public void Blending_the_turned_picture_straight_over_the_target_sets_the_pixels_the_library_sets_from_the_drawn_buffer(int alpha, bool patches, bool add = false)
    {
        // Every premultiplied value, from clear to opaque, in the picture and under it, and the picture turned past
        // the area's edges. In patches, as a card is (wide clear and opaque stretches, which are not blended pixel by
        // pixel), beside nearly opaque and speckled ones.
        var random = new Random(alpha);
        static SKBitmap Noise(Random random, int w, int h, bool patches = false)
        {
            var bitmap = new SKBitmap(new SKImageInfo(w, h, Texture.PixelLayout, SKAlphaType.Premul));
            var pixels = new uint[w * h];
            for (var i = 0; i < pixels.Length; i++)
            {
                var a = (uint)random.Next(256);
                if (i % 7 == 0) a = 255;
                if (i % 11 == 0) a = 0;
                var patch = (i % w / 20 + i / w / 20 * 5) % 4;
                if (patches && patch < 3) a = patch switch { 0 => 0u, 1 => 255u, _ => 254u + (uint)random.Next(2) };
                pixels[i] = a << 24 | (uint)random.Next((int)a + 1) << 16 | (uint)random.Next((int)a + 1) << 8 | (uint)random.Next((int)a + 1);
            }
            System.Runtime.InteropServices.Marshal.Copy((int[])(object)pixels, 0, bitmap.GetPixels(), pixels.Length);
            return bitmap;
        }
        using var source = Noise(random, 140, 90, patches);
        using var under = Noise(random, 200, 150);
        using var theirs = under.Copy();
        var area = new SKRectI(20, 10, 190, 140);
        // Only part of it is drawn into, as a frame repaints only the area that changed.
        var clip = new SKRectI(25, 0, 170, 120);
        Matrix3x2.Invert(Matrix3x2.CreateRotation(0.12f) * Matrix3x2.CreateTranslation(-10, 35), out var back);
        SKBitmap Sampled(bool wide)
        {
            var buffer = new SKBitmap(new SKImageInfo(area.Width, area.Height, Texture.PixelLayout, SKAlphaType.Premul));
            // Every pixel of it is written, the clear ones too.
            buffer.Erase(SKColors.Red);
            using var s = source.PeekPixels();
            using var d = buffer.PeekPixels();
            TurnedSampler.Draw(s, d, Matrix3x2.CreateTranslation(area.Left, area.Top) * back, wide);
            return buffer;
        }
        using (var buffer = Sampled(wide: false))
        {
            // The widest vectors the processor has, and the narrower ones, sample alike.
            using (var wider = Sampled(wide: true)) Assert.Equal(buffer.Bytes, wider.Bytes);
            using var c = new SKCanvas(theirs);
            c.ClipRect(clip);
            using var image = SKImage.FromBitmap(buffer);
            using var paint = new SKPaint { Color = new SKColor(255, 255, 255, (byte)alpha), BlendMode = add ? SKBlendMode.Plus : SKBlendMode.SrcOver };
            c.DrawImage(image, area.Left, area.Top, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        }
        foreach (var wide in (bool[])[false, true])
        {
            using var ours = under.Copy();
            using (var s = source.PeekPixels())
            using (var d = ours.PeekPixels())
                TurnedSampler.DrawOver(s, d, area, clip, Matrix3x2.CreateTranslation(area.Left, area.Top) * back, (byte)alpha, wide, add);
            Assert.Equal(theirs.Bytes, ours.Bytes);
        }
    }

    [Theory]
    // Turned and enlarged as rays are, shrunk, at the largest step the squares are used for, and beyond it.
    [InlineData(0.4f, 1.7f, 200, false)]
    [InlineData(2.1f, 1f, 255, true)]
    [InlineData(-0.9f, 0.5f, 128, false)]
    [InlineData(0.05f, 0.5f, 3, true)]
    [InlineData(1.3f, 0.4f, 255, false)]
    public void Light_clear_over_most_of_its_picture_passes_over_the_clear_squares_to_the_same_pixels(float turn, float scale, int alpha, bool add)
    {
        // Specks alone in the clear, one a square's width from the next, and a thin spoke: every sample that reads one
        // must still be drawn, so a square passed over that a sample reaches into shows.
        var random = new Random(alpha);
        using var source = new SKBitmap(new SKImageInfo(180, 150, Texture.PixelLayout, SKAlphaType.Premul));
        source.Erase(SKColors.Transparent);
        for (var i = 0; i < 60; i++)
            source.SetPixel(random.Next(2, 178), random.Next(2, 148), new SKColor((byte)random.Next(256), (byte)random.Next(256), 90, (byte)random.Next(1, 256)));
        for (var x = 2; x < 178; x++) source.SetPixel(x, 75 + x / 9, new SKColor(255, 230, 160, 200));
        source.SetImmutable();
        using var image = SKImage.FromBitmap(source);
        var tiles = ClearTiles.Of(image);
        Assert.NotNull(tiles);
        using var under = new SKBitmap(new SKImageInfo(260, 220, Texture.PixelLayout, SKAlphaType.Premul));
        under.Erase(new SKColor(40, 60, 120, 230));
        var area = new SKRectI(5, 8, 255, 215);
        Matrix3x2.Invert(Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(120, 60), out var back);
        var map = Matrix3x2.CreateTranslation(area.Left, area.Top) * back;
        using var pixels = image.PeekPixels();
        foreach (var wide in (bool[])[false, true])
        {
            using var plain = under.Copy();
            using var passed = under.Copy();
            using (var d = plain.PeekPixels()) TurnedSampler.DrawOver(pixels, d, area, area, map, (byte)alpha, wide, add, shared: false);
            using (var d = passed.PeekPixels()) TurnedSampler.DrawOver(pixels, d, area, area, map, (byte)alpha, wide, add, shared: false, tiles: tiles);
            Assert.Equal(plain.Bytes, passed.Bytes);
        }
    }

    /// <summary>A card of a carousel: paper with a shadow, a clipped photo and a marker that counts its drawings.</summary>
    static (TestWorld World, Node Pose, Box Photo, Counted Marker) Carousel(bool kept)
    {
        var w = new TestWorld();
        w.Canvas.AddChild(new Box("ground") { Gradient = Gradient.Vertical(Color.Hex("#343a73"), Color.Hex("#f3c66b")) }).Fill();
        var pose = w.Canvas.AddChild(new Node("pose"));
        pose.Place(300, 120, 536, 392);
        var face = pose.AddChild(new Node("face") { CacheMovingDrawing = kept });
        face.Fill();
        face.AddChild(new Box("paper") { Radius = 18, Gradient = Gradient.Vertical(Color.Hex("#fbf8f4"), Color.Hex("#e9e6f2")), BorderWidth = 3, BorderColor = Color.Hex("#d0cbe0"), Shadows = [new(0, 8, 12, Color.Hex("#1c1d4a").WithAlpha(0.5f))] }).Fill();
        var clip = face.AddChild(new Node("clip") { Clip = ClipMode.Rounded, ClipRadius = 12 });
        clip.Place(12, 12, 512, 288);
        var photo = clip.AddChild(new Box("photo") { Gradient = new Gradient(0, Color.Hex("#6a5cae"), Color.Hex("#de4f78"), Color.Hex("#3fb8c0")) });
        photo.Fill();
        var marker = face.AddChild(new Counted("marker"));
        marker.Place(0, 0, 10, 10);
        // A title over the card, outside the copy, as the carousel draws its changing parts.
        pose.AddChild(new Box("title") { Color = Color.Hex("#343a73"), Radius = 6 }).Place(28, 320, 200, 30);
        w.Frames(2);
        return (w, pose, photo, marker);
    }

    /// <summary>A carousel card in a world of its own, with a renderer and the picture it draws the whole frame into.</summary>
    sealed class Drawn : IDisposable
    {
        public Drawn(bool kept, int width = 1920, int height = 1080)
        {
            (World, Pose, Photo, Marker) = Carousel(kept);
            Renderer = new Renderer(World.Loop);
            Viewport = Viewport.For(width, height);
            Picture = new SKBitmap(new SKImageInfo(width, height, Texture.PixelLayout, SKAlphaType.Premul));
        }

        public TestWorld World { get; }
        public Node Pose { get; }
        public Box Photo { get; }
        public Counted Marker { get; }
        public Renderer Renderer { get; }
        public Viewport Viewport { get; }
        public SKBitmap Picture { get; }

        /// <summary>Runs a frame and draws it whole.</summary>
        public void Render()
        {
            World.Frames();
            using var c = new SKCanvas(Picture);
            Renderer.Render(c, Viewport);
        }

        public void Dispose()
        {
            Picture.Dispose();
            Renderer.Dispose();
            World.Dispose();
        }
    }

    [Fact]
    public void A_kept_card_turns_scales_and_fades_from_one_drawing_looking_as_drawn_plainly_and_is_drawn_again_when_it_changes()
    {
        using var kept = new Drawn(kept: true);
        using var plain = new Drawn(kept: false);
        var (marker, keptRenderer) = (kept.Marker, kept.Renderer);

        void Both(Action<Node, Box> change, double mean = 1.5, double off = 0.002)
        {
            change(kept.Pose, kept.Photo);
            change(plain.Pose, plain.Photo);
            kept.Render();
            plain.Render();
            var (m, o) = Difference(kept.Picture, plain.Picture);
            Assert.True(m <= mean && o <= off, $"the kept card differs by {m:0.000} on average, {o:P2} of its pixels by more than 24");
        }

        // At rest, upright at the screen's scale, the card is drawn as usual: the same picture, nothing kept.
        Both((_, _) => { }, mean: 0, off: 0);
        Assert.Equal(1, marker.Draws);
        Assert.Equal(0, keptRenderer.MovingCopies.Count);

        // Turning, shrinking and fading, it is shown from one drawing; what differs is a step of a gradient here and
        // there and the softness of an edge.
        for (var frame = 1; frame <= 8; frame++)
        {
            var t = frame / 8f;
            Both((p, _) =>
            {
                p.Rotation = -3.5f * t;
                p.Scale = new Vector2(1 - 0.5f * t);
                p.AnchoredPosition += new Vector2(23.7f, 1.3f);
                p.GroupAlpha = 1 - 0.15f * t;
            });
        }
        Assert.Equal(2, marker.Draws);
        Assert.Equal(1, keptRenderer.MovingCopies.Count);

        // Something in it changes: it is drawn once more, and shown from that.
        Both((_, ph) => ph.Gradient = Gradient.Vertical(Color.Hex("#3fb8c0"), Color.Hex("#f3c66b")));
        Both((p, _) => p.Rotation += 1);
        Assert.Equal(3, marker.Draws);

        // Upright but smaller, it is still shown from its drawing, filtered by the library.
        Both((p, _) => p.Rotation = 0);
        Assert.Equal(3, marker.Draws);
    }

    [Fact]
    public void A_kept_drawing_not_shown_for_a_while_is_let_go()
    {
        using var card = new Drawn(kept: true, 1136, 640);
        card.Pose.Rotation = 5;
        card.Render();
        Assert.Equal(1, card.Renderer.MovingCopies.Count);
        Assert.True(card.Renderer.MovingCopies.Bytes > 536 * 392 * 4);
        card.Pose.Active = false;
        for (var i = 0; i < 125; i++) card.Render();
        Assert.Equal((0, 0L), card.Renderer.MovingCopies);
    }

    [Fact]
    public void A_kept_card_at_rest_or_faded_out_has_its_copy_made_in_a_frame_that_draws_nothing_and_turns_from_it_as_it_would_have()
    {
        using var ahead = new Drawn(kept: true);
        using var later = new Drawn(kept: true);
        var (pose, photo, marker, aheadRenderer) = (ahead.Pose, ahead.Photo, ahead.Marker, ahead.Renderer);

        // Nothing to make before anything was drawn; at rest the card is drawn as usual and then copied once, ahead.
        Assert.False(aheadRenderer.PrepareIdle());
        ahead.Render();
        later.Render();
        Assert.Equal((0, 0L), aheadRenderer.MovingCopies with { Bytes = 0 });
        Assert.True(aheadRenderer.PrepareIdle());
        Assert.Equal(2, marker.Draws);
        Assert.False(aheadRenderer.PrepareIdle());

        // It turns: shown from the copy made ahead, the picture that the copy made in that frame gives (to float rounding:
        // the two are drawn through the card's matrix at rest and turned).
        pose.Rotation = later.Pose.Rotation = -3.5f;
        pose.Scale = later.Pose.Scale = new Vector2(0.8f);
        ahead.Render();
        later.Render();
        Assert.Equal(2, marker.Draws);
        Assert.Equal(2, later.Marker.Draws);
        var (mean, off) = Difference(ahead.Picture, later.Picture);
        Assert.True(mean < 0.01 && off == 0, $"the pictures differ by {mean:0.0000} on average, {off:P3} of the pixels by more than 24");

        // Faded out and changed, it is copied again ahead, and shown from that when it comes back.
        pose.GroupAlpha = 0;
        ahead.Render();
        photo.Gradient = Gradient.Vertical(Color.Hex("#3fb8c0"), Color.Hex("#f3c66b"));
        ahead.Render();
        Assert.True(aheadRenderer.PrepareIdle());
        Assert.Equal(3, marker.Draws);
        pose.GroupAlpha = 1;
        ahead.Render();
        Assert.Equal(3, marker.Draws);
    }
}
