using SkiaSharp;

namespace Sorvell.Engine.Tests;

public class PaintAheadTests
{
    sealed class Counted(string name) : Node(name)
    {
        public int Draws;
        protected internal override void Draw(DrawContext context) => Draws++;
    }

    /// <summary>
    /// A screen hidden while it loads, under a title that shows meanwhile: its ground (a gradient, a see-through box and a
    /// counted mark) is cached.
    /// </summary>
    sealed class Screens : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Node Screen;
        public readonly Node Ground;
        public readonly Box Spot;
        public readonly Counted Mark = new("mark");
        public readonly Renderer Renderer;
        readonly SKBitmap _picture = new(new SKImageInfo(1136, 640, Texture.PixelLayout, SKAlphaType.Premul));

        public Screens()
        {
            Renderer = new Renderer(World.Loop);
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

        public SKBitmap Draw()
        {
            using (var canvas = new SKCanvas(_picture)) Renderer.Render(canvas, Viewport.For(1136, 640));
            World.Loop.MarkDrawn();
            return _picture;
        }

        public void Dispose()
        {
            _picture.Dispose();
            Renderer.Dispose();
            World.Dispose();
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
}
