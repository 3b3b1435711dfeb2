using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests;

public class PaintAheadTests
{
    sealed class Counted(string name) : Node(name)
    {
        public int Draws;
        protected internal override void Draw(DrawContext context) => Draws++;
    }

    /// <summary>A world drawn whole by a renderer of its own into one picture of the small size.</summary>
    abstract class Stage : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Counted Mark = new("mark");
        public readonly Renderer Renderer;
        readonly SKBitmap _picture = new(new SKImageInfo(1136, 640, Texture.PixelLayout, SKAlphaType.Premul));

        protected Stage() => Renderer = new Renderer(World.Loop);

        public SKBitmap Draw()
        {
            using (var canvas = new SKCanvas(_picture)) Renderer.Render(canvas, Viewport.For(1136, 640));
            World.Loop.MarkDrawn();
            return _picture;
        }

        /// <summary>A frame, then its drawing.</summary>
        public SKBitmap Frame()
        {
            World.Frames();
            return Draw();
        }

        public virtual void Dispose()
        {
            _picture.Dispose();
            Renderer.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// A screen hidden while it loads, under a title that shows meanwhile: its ground (a gradient, a see-through box and a
    /// counted mark) is cached.
    /// </summary>
    sealed class Screens : Stage
    {
        public readonly Node Screen;
        public readonly Node Ground;
        public readonly Box Spot;

        public Screens()
        {
            World.Canvas.AddChild(new Box("title") { Color = Color.Hex("#20204a") }).Fill();
            Screen = World.Canvas.AddChild(new Node("screen")).Fill();
            Ground = Screen.AddChild(new Node("ground") { CacheDrawing = true }).Fill();
            Ground.AddChild(new Box("dusk") { Gradient = new Gradient(90, Color.Hex("#343a73").WithAlpha(0.4f), Color.Hex("#f3c66b"), Color.Hex("#1c1d4a").WithAlpha(0.7f)) }).Fill();
            Spot = Ground.AddChild(new Box("spot") { Color = Color.Hex("#de4f78").WithAlpha(0.6f), Radius = 30 });
            Spot.Place(200, 200, 300, 160);
            Ground.AddChild(Mark).Place(0, 0, 10, 10);
            // Built and laid out, then hidden until it has loaded, as a screen is.
            World.Frames(2);
            Screen.Active = false;
            World.Frames();
            Draw();
        }
    }

    [Theory]
    [InlineData("nothing", 1)]
    [InlineData("recoloured", 2)]
    [InlineData("moved", 2)]
    public void A_ground_painted_ahead_while_hidden_is_shown_from_its_copy_unless_it_changed_meanwhile(string meanwhile, int draws)
    {
        using var ahead = new Screens();
        using var plain = new Screens();
        foreach (var s in new[] { ahead, plain })
        {
            // Each world's changes reach its own frame loop.
            using var _ = World.Enter(s.World.World);
            if (s == ahead) s.Ground.PaintAhead();
            s.World.Frames();
            if (meanwhile == "recoloured") s.Spot.Color = Color.Hex("#3fb8c0");
            if (meanwhile == "moved") s.Spot.AnchoredPosition += new System.Numerics.Vector2(0, 12);
            s.World.Frames();
            // Recorded at the frame's end, not drawn: the title still shows.
            Assert.Equal(s == ahead ? 1 : 0, s.Mark.Draws);
            s.Screen.Active = true;
            s.World.Frames();
        }
        // The worker's painting is done, as it is after the frames a screen takes to load.
        Assert.True(SpinWait.SpinUntil(() => BackgroundWork.Of(ahead.World.World).Count == 0, TimeSpan.FromSeconds(10)));
        var shown = ahead.Draw();
        // The same pixels as the copy made in that frame.
        Assert.Equal(plain.Draw().Bytes, shown.Bytes);
        Assert.Equal(draws, ahead.Mark.Draws);
        // From then on it is the kept copy, as for any cached ground.
        using (World.Enter(ahead.World.World))
        {
            ahead.World.Frames();
            ahead.Draw();
        }
        Assert.Equal(draws, ahead.Mark.Draws);
    }

    /// <summary>
    /// A screen of its own canvas (a ground, a see-through box, a picture shown smaller than its pixels, turned cards, a counted mark)
    /// under a cover in front: an overlay, opaque, on a canvas of greater depth.
    /// </summary>
    sealed class Covered : Stage
    {
        public readonly Canvas Cover;
        public readonly Box Spot;
        readonly Texture _texture;

        public Covered()
        {
            var screen = World.Canvas;
            screen.AddChild(new Box("dusk") { Gradient = new Gradient(90, Color.Hex("#343a73"), Color.Hex("#f3c66b"), Color.Hex("#1c1d4a")) }).Fill();
            Spot = screen.AddChild(new Box("spot") { Color = Color.Hex("#de4f78").WithAlpha(0.6f), Radius = 30 });
            Spot.Place(200, 200, 300, 160);
            using (var pixels = new SKBitmap(new SKImageInfo(400, 300, SKColorType.Rgba8888, SKAlphaType.Premul)))
            {
                using (var c = new SKCanvas(pixels))
                {
                    c.Clear(SKColors.White);
                    using var ink = new SKPaint { Color = SKColors.SeaGreen, IsAntialias = true };
                    for (var x = 0; x < 400; x += 24) c.DrawCircle(x, 150, 11, ink);
                }
                _texture = Texture.FromRgba(pixels.GetPixelSpan(), 400, 300, name: "dots");
            }
            screen.AddChild(new Picture(new Sprite(_texture), "dots")).Place(640.4f, 120.3f, 211, 157);
            // Two turned cards, each drawn from a copy of its own that turns with it.
            foreach (var (colour, turn, x) in new[] { ("#3fb8c0", 8f, 120f), ("#f3c66b", -12f, 860f) })
            {
                var card = screen.AddChild(new Node("card") { CacheMovingDrawing = true, Rotation = turn });
                card.Place(x, 380, 180, 120);
                card.AddChild(new Box("face") { Color = Color.Hex(colour), Radius = 14, BorderWidth = 3, BorderColor = Color.Hex("#1c1d4a") }).Fill();
            }
            screen.AddChild(Mark).Place(0, 0, 10, 10);
            Cover = World.Scene.Add(new Canvas("cover") { Depth = 10 });
            Cover.AddChild(new Box("night") { Color = Color.Hex("#1c1d4a") }).Fill();
            World.Frames(2);
            Frame();
        }

        public override void Dispose()
        {
            base.Dispose();
            _texture.Dispose();
        }
    }

    [Fact]
    public void A_screen_painted_ahead_under_a_cover_comes_back_as_one_copy_until_its_first_change_then_draws_as_usual()
    {
        using var ahead = new Covered();
        using var plain = new Covered();
        foreach (var s in new[] { ahead, plain })
        {
            using var _ = World.Enter(s.World.World);
            if (s == ahead) s.World.Canvas.PaintAheadOnce();
            s.Frame();
            Assert.True(SpinWait.SpinUntil(() => BackgroundWork.Of(s.World.World).Count == 0, TimeSpan.FromSeconds(10)));
            s.Cover.Active = false;
        }
        var made = ahead.Renderer.Copies.Made;
        SKBitmap shown, drawn;
        using (World.Enter(ahead.World.World)) shown = ahead.Frame();
        using (World.Enter(plain.World.World)) drawn = plain.Frame();
        // One copy shown: not a node drawn, not a scaled copy made, and the pixels of drawing them, to a level or two.
        Assert.Equal(1, ahead.Mark.Draws);
        Assert.Equal(made, ahead.Renderer.Copies.Made);
        var (a, b) = (shown.Bytes, drawn.Bytes);
        var worst = Enumerable.Range(0, a.Length).Max(i => Math.Abs(a[i] - b[i]));
        var off = Enumerable.Range(0, a.Length).Where(i => Math.Abs(a[i] - b[i]) > 2).ToList();
        Assert.True(worst <= 2, $"the copy differs by {worst} in {off.Count}: {string.Join(" ", off.Take(8).Select(i => $"{i / 4 % 1136},{i / 4 / 1136}:{a[i]}/{b[i]}"))}");

        using (World.Enter(ahead.World.World))
        {
            // Still, it stays the copy.
            ahead.World.Loop.InvalidateAll();
            ahead.Frame();
            Assert.Equal(1, ahead.Mark.Draws);
            // Changed, it is let go for good and the screen draws as any other.
            ahead.Spot.Color = Color.Hex("#3fb8c0");
            ahead.Frame();
            ahead.World.Loop.InvalidateAll();
            ahead.Frame();
            Assert.Equal(3, ahead.Mark.Draws);
        }
    }

    /// <summary>
    /// A carousel's ground: a cached painting that hides all behind it, with a see-through veil and a counted mark over it,
    /// under a card that moves at every frame; three paintings of the screen's size to show in turn.
    /// </summary>
    sealed class Grounds : Stage
    {
        public readonly Node Ground;
        public readonly Picture Painting;
        public readonly Box Veil;
        public readonly Box Card;
        public readonly Texture[] Paintings;

        public Grounds()
        {
            Paintings = [.. new[] { "#343a73", "#f3c66b", "#3fb8c0" }.Select(Painted)];
            Ground = World.Canvas.AddChild(new Node("ground") { CacheDrawing = true }).Fill();
            Painting = Ground.AddChild(new Picture(new Sprite(Paintings[0]), "painting"));
            Painting.Fill();
            Veil = Ground.AddChild(new Box("veil") { Gradient = new Gradient(90, Color.Hex("#1c1d4a").WithAlpha(0.35f), Color.Hex("#1c1d4a").WithAlpha(0.75f)) });
            Veil.Fill();
            Ground.AddChild(Mark).Place(0, 0, 10, 10);
            Card = World.Canvas.AddChild(new Box("card") { Color = Color.Hex("#de4f78").WithAlpha(0.8f), Radius = 14 });
            Card.Place(400, 200, 300, 200);
            World.Frames(2);
            Draw();
        }

        static Texture Painted(string colour, int index)
        {
            using var pixels = new SKBitmap(new SKImageInfo(1136, 640, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(pixels))
            {
                c.Clear(SKColor.Parse(colour));
                using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
                for (var x = 0; x < 1136; x += 40 + index * 8) c.DrawCircle(x, 320, 15, ink);
            }
            return Texture.FromRgba(pixels.GetPixelSpan(), 1136, 640, name: "painting" + index);
        }

        /// <summary>A turn: the card moves and, in the same frame, the painting becomes another.</summary>
        public SKBitmap Turn(Texture to)
        {
            Card.AnchoredPosition += new System.Numerics.Vector2(24, 0);
            Painting.Sprite = to;
            return Frame();
        }

        public override void Dispose()
        {
            base.Dispose();
            foreach (var t in Paintings) t.Dispose();
        }
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("another painting", false)]
    [InlineData("veil recoloured", false)]
    [InlineData("ground moved", false)]
    [InlineData("let go", false)]
    public void A_ground_painted_ahead_with_a_neighbouring_painting_is_copied_in_when_it_shows_it_unless_anything_else_changed(string meanwhile, bool taken)
    {
        using var ahead = new Grounds();
        using var plain = new Grounds();
        SKBitmap? shown = null, drawn = null;
        foreach (var s in new[] { ahead, plain })
        {
            using var _ = World.Enter(s.World.World);
            if (s == ahead) s.Renderer.PaintAheadWith(s.Ground, s.Painting, [s.Paintings[1]]);
            Assert.True(SpinWait.SpinUntil(() => BackgroundWork.Of(s.World.World).Count == 0, TimeSpan.FromSeconds(10)));
            s.Frame();
            if (meanwhile == "veil recoloured") s.Veil.Color = Color.Hex("#1c1d4a").WithAlpha(0.5f);
            if (meanwhile == "ground moved") s.Ground.AnchoredPosition += new System.Numerics.Vector2(0, 2);
            if (meanwhile == "let go" && s == ahead) s.Renderer.PaintAheadWith(s.Ground, s.Painting, []);
            if (meanwhile is "veil recoloured" or "ground moved") s.Frame();
            var before = s.Mark.Draws;
            var bitmap = s.Turn(s.Paintings[meanwhile == "another painting" ? 2 : 1]);
            if (s == ahead)
            {
                shown = bitmap.Copy();
                // Copied in: not a node of the ground drawn in the frame of the turn (drawn as usual, it is drawn and recorded).
                Assert.Equal(taken, s.Mark.Draws == before);
            }
            else drawn = bitmap.Copy();
        }
        // The same pixels as the ground drawn afresh in that frame.
        Assert.Equal(drawn!.Bytes, shown!.Bytes);
        shown.Dispose();
        drawn.Dispose();
    }
}
