using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Host;
using Sorvell.Engine.Puppets;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Tests.Puppets;

namespace Sorvell.Engine.Tests.SpriteAnim;

public class AnimationNodeTests
{
    static SKImage Solid(SKColor colour)
    {
        using var bitmap = new SKBitmap(4, 4);
        bitmap.Erase(colour);
        return SKImage.FromBitmap(bitmap);
    }

    [Fact]
    public void A_sprite_animation_node_steps_on_the_frame_clock_and_draws_y_up_around_its_pivot()
    {
        using var t = new TestWorld();
        // A 40x40 square that climbs from y 0 to y 290 over 30 frames, above the screen's centre.
        var template = SpriteAnimTemplate.Parse("""
            { "parts": [ { "name": "sq", "slot": 0, "size": [40, 40] } ],
              "motions": [ { "name": "up", "frames": 30, "tracks": { "sq": { "y": [[0, 0], [29, 290]] } } } ] }
            """);
        var node = new SpriteAnimNode(template);
        node.Fill();
        t.Canvas.Add(node);
        using var red = Solid(SKColors.Red);
        node.SetTexture(0, red);
        var finished = 0;
        node.Finished += _ => finished++;
        Assert.True(node.Play("up"));
        Assert.Equal(0, node.Player.CurrentFrame);

        t.Frames(20, 1 / 60.0);
        Assert.Equal(10, node.Player.CurrentFrame);
        Assert.Equal(new Vector2(0, 100), node.PartPosition("sq"));

        using var target = new HeadlessTarget(t.Loop);
        var bitmap = target.Draw();
        // 100 units above the centre of a 640-high screen is pixel row 220 from the top.
        Assert.Equal(SKColors.Red, bitmap.GetPixel(568, 220));
        Assert.NotEqual(SKColors.Red, bitmap.GetPixel(568, 420));

        t.Frames(60, 1 / 60.0);
        Assert.Equal(1, finished);
        Assert.Equal(29, node.Player.CurrentFrame);
        Assert.False(node.Player.IsPlaying);
    }

    [Fact]
    public void An_animation_of_its_own_frame_rate_changes_only_that_often_keeps_its_timing_and_lets_the_loop_rest_between()
    {
        using var t = new TestWorld();
        var template = SpriteAnimTemplate.Parse("""
            { "parts": [ { "name": "sq", "slot": 0, "size": [4, 4] } ],
              "motions": [ { "name": "up", "frames": 30, "tracks": { "sq": { "y": [[0, 0], [29, 29]] } } } ] }
            """);
        var node = new SpriteAnimNode(template) { FrameRate = 15 };
        t.Canvas.Add(node.Fill());
        node.Play("up", loops: 0);
        t.Frames(1, 1 / 30.0);
        t.Loop.MarkDrawn();

        // At 30 frames a second the loop steps twice for each of the animation's frames: the one between draws nothing.
        var frames = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var rest = t.Loop.RestFor();
            if (t.Loop.NeedsDraw) t.Loop.MarkDrawn();
            else Assert.InRange(rest, 0, 1 / 15.0);
            t.Frames(1, 1 / 30.0);
            frames.Add(node.Player.CurrentFrame);
        }
        Assert.Equal([1, 3, 3, 5, 5, 7], frames);

        // A loop that rests until the animation's next frame, each frame standing for one share, still keeps its time.
        t.Loop.MarkDrawn();
        var before = node.Player.CurrentFrame;
        var wait = t.Loop.RestFor();
        Assert.Same(node, t.Loop.KeptAwakeBy);
        Assert.InRange(wait, 0.01, 1 / 15.0);
        t.Loop.Step(1 / 30.0, rested: 1 / 15.0);
        Assert.Equal(before + 3, node.Player.CurrentFrame);
        Assert.True(t.Loop.NeedsDraw);

        // Paused or ended, it asks for no frames at all.
        node.Player.Stop();
        t.Frames(1, 1 / 30.0);
        t.Loop.MarkDrawn();
        Assert.Equal(double.PositiveInfinity, t.Loop.RestFor());
    }

    [Fact]
    public void A_puppet_node_fills_its_plane_and_finds_hit_areas_under_world_points()
    {
        using var t = new TestWorld();
        t.Canvas.HalfHeight = 5.4f;
        var puppet = new Puppet(PuppetRig.Parse(PuppetTests.RigJson), t.World.Random)
        {
            HitAreas = [("D_REF.HEAD", "head")],
        };
        using var blue = Solid(SKColors.Blue);
        puppet.Instance.SetTexture(0, blue);
        var node = new PuppetNode(puppet);
        t.Canvas.Add(node);
        t.Frames(2);

        // The head reference is canvas x -0.5..0.5, y 0.5..1: plane units x -2.5..2.5, y 2.5..5.
        Assert.Equal("head", node.HitAreaAt(node.LocalToWorld(new Vector2(2, 4))));
        Assert.Null(node.HitAreaAt(node.LocalToWorld(new Vector2(2, 0))));
        var bounds = node.DrawableWorldBounds("D_REF.HEAD")!.Value;
        Assert.Equal(5f, bounds.Width, 3);

        // The eyes (model 80..120 x 20..30 of 200) are drawn in the upper half of the screen's middle.
        using var target = new HeadlessTarget(t.Loop);
        var bitmap = target.Draw();
        var unit = 320f / 5.4f;
        var eyes = new Vector2(568, 320 - 3.75f * unit);
        Assert.Equal(SKColors.Blue, bitmap.GetPixel((int)eyes.X, (int)eyes.Y));
        Assert.NotEqual(SKColors.Blue, bitmap.GetPixel((int)eyes.X, (int)(320 + 3.75f * unit)));
    }

    [Fact]
    public void Turned_models_and_sprites_drawn_in_rows_shared_by_helpers_set_the_pixels_one_canvas_sets()
    {
        using var t = new TestWorld();
        t.Canvas.HalfHeight = 5.4f;
        // Every texel its own colour, so that a run sampling the texture at a wrong place shows.
        using var texels = new SKBitmap(4, 4);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                texels.SetPixel(x, y, new SKColor((byte)(x * 80), (byte)(y * 80), (byte)(255 - x * 40), 255));
        using var image = SKImage.FromBitmap(texels);
        var puppet = new Puppet(PuppetRig.Parse(PuppetTests.RigJson), t.World.Random);
        puppet.Instance.SetTexture(0, image);
        var model = new PuppetNode(puppet) { Scale = new Vector2(1.6f, 1.6f) };
        t.Canvas.Add(model);
        var template = SpriteAnimTemplate.Parse("""
            { "parts": [ { "name": "card", "slot": 0, "size": [420, 260], "rot": 17, "x": -150, "y": -120 } ],
              "motions": [ { "name": "still", "frames": 2, "tracks": {} } ] }
            """);
        var sprite = new SpriteAnimNode(template);
        sprite.Fill();
        t.Canvas.Add(sprite);
        sprite.SetTexture(0, image);
        sprite.Play("still");
        t.Frames(2);
        // The head turned and the hair bent: a rigid drawable on a turned matrix and a warped mesh.
        puppet.Instance.SetParameter("PARAM_ANGLE_Z", 7);
        puppet.Instance.SetParameter("PARAM_HAIR", 0.6f);
        puppet.Instance.Evaluate();

        using var target = new HeadlessTarget(t.Loop);
        var rows = target.Draw().Bytes;
        // The same frame on a canvas whose pixels the renderer is not given: every node draws on the canvas alone.
        using var single = new SKBitmap(target.Bitmap.Info);
        using (var canvas = new SKCanvas(single))
            t.World.Service(() => new Renderer(t.Loop)).Render(canvas, target.Viewport);
        var one = single.Bytes;
        int drawn = 0, off = 0, worst = 0;
        var background = target.Bitmap.GetPixel(0, 0);
        for (var i = 0; i < one.Length; i += 4)
        {
            if (new SKColor(one[i + 2], one[i + 1], one[i], one[i + 3]) != background) drawn++;
            var most = 0;
            for (var c = 0; c < 4; c++) most = Math.Max(most, Math.Abs(one[i + c] - rows[i + c]));
            if (most > 0) off++;
            worst = Math.Max(worst, most);
        }
        Assert.True(drawn > 100_000, $"only {drawn} pixels drawn: too few to be shared out");
        // Where a run's edge cuts an antialiased edge the library may round its coverage a level the other way.
        Assert.True(worst <= 1, $"a pixel is off by {worst}");
        Assert.True(off < drawn / 500, $"{off} of {drawn} pixels differ");
    }

    /// <summary>A picture whose colour and opacity change across it, so that a copy set at a wrong place or scale shows.</summary>
    static SKImage Shaded(int width, int height, bool opaque)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, Graphics.Texture.PixelLayout, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var a = opaque ? 255 : 60 + 195 * x / width;
                bitmap.SetPixel(x, y, new SKColor((byte)(255 * x / width), (byte)(255 * y / height), (byte)(200 - 150 * y / height), (byte)a));
            }
        return SKImage.FromBitmap(bitmap);
    }

    [Fact]
    public void Sprite_parts_drawn_from_scaled_copies_set_the_pixels_their_pictures_drawn_straight_set()
    {
        using var t = new TestWorld();
        // Under the opaque ground a part that must not show; over it a still veil, a tinted glow and an added spark
        // (copied), a part that grows, added rays that turn and a tinted halo that stands turned (through the sampler)
        // and an opaque panel that covers only half the screen, so that what lies under it on the other half still shows.
        var template = SpriteAnimTemplate.Parse("""
            { "parts": [
                { "name": "under", "slot": 3, "size": [300, 300] },
                { "name": "ground", "slot": 0, "size": [1136, 640] },
                { "name": "veil", "slot": 1, "size": [1136, 640], "alpha": 0.4 },
                { "name": "glow", "slot": 1, "size": [480, 480], "x": -200, "color": "#F3C66B", "alpha": 0.8 },
                { "name": "spark", "slot": 1, "size": [120, 120], "x": 250, "y": 150, "blend": "add" },
                { "name": "zoom", "slot": 1, "size": [200, 200], "y": -150 },
                { "name": "rays", "slot": 1, "size": [700, 500], "x": 60, "blend": "add", "alpha": 0.6 },
                { "name": "halo", "slot": 1, "size": [260, 180], "x": -330, "y": 160, "rot": 12, "color": "#9FD4F0" },
                { "name": "panel", "slot": 2, "size": [300, 640], "x": 418 } ],
              "motions": [ { "name": "hold", "frames": 30, "tracks": { "zoom": { "sx": [[0, 1], [29, 1.5]], "sy": [[0, 1], [29, 1.5]] },
                "rays": { "rot": [[0, 0], [29, 40]] } } } ] }
            """);
        var node = new SpriteAnimNode(template);
        node.Fill();
        t.Canvas.Add(node);
        using var ground = Shaded(64, 36, opaque: true);
        using var glow = Shaded(48, 48, opaque: false);
        using var other = Shaded(30, 20, opaque: false);
        using var panel = Shaded(20, 40, opaque: true);
        using var red = Solid(SKColors.Red);
        node.SetTexture(0, ground);
        node.SetTexture(1, glow);
        node.SetTexture(2, panel);
        node.SetTexture(3, red);
        node.Play("hold", loops: 0);
        t.Frames(5, 1 / 30.0);
        // At one and a half times the layout's size every picture is scaled.
        using var target = new HeadlessTarget(t.Loop, 1704, 960);
        var renderer = t.World.Service(() => new Renderer(t.Loop));

        void Compare()
        {
            var drawn = target.Draw().Bytes;
            using var straight = new SKBitmap(target.Bitmap.Info);
            using (var canvas = new SKCanvas(straight))
            {
                canvas.Clear(SKColors.Black);
                node.Player.Draw(canvas, new SKMatrix(1.5f, 0, 852, 0, -1.5f, 480, 0, 0, 1));
            }
            var expected = straight.Bytes;
            long sum = 0;
            var worst = 0;
            var far = 0;
            for (var i = 0; i < expected.Length; i++)
            {
                var d = Math.Abs(expected[i] - drawn[i]);
                sum += d;
                worst = Math.Max(worst, d);
                if (d > 4) far++;
            }
            // Each picture rounded on its way (tinted, scaled, then blended) may leave a channel a level or so apart;
            // along a turned edge the sampler fades into the copy's clear border where the library weighs its coverage.
            Assert.True(far < expected.Length / 10_000, $"{far} channels are off by more than 4");
            Assert.True(worst <= 12, $"a channel is off by {worst}");
            Assert.True(sum / (double)expected.Length < 0.5, $"the pictures differ by {sum / (double)expected.Length:0.000} on average");
        }

        Compare();
        Assert.True(renderer.Copies.Count >= 6, $"only {renderer.Copies.Count} copies made");
        // Nothing left to the library's filtering: the turning and growing parts are sampled from copies too.
        Assert.Equal(0, node.Player.FilteredPixels);
        // Another picture in the tinted part's slot is tinted afresh.
        using var swapped = Shaded(40, 40, opaque: false);
        node.SetTexture(1, swapped);
        t.Frames(3, 1 / 30.0);
        Compare();
        // The growing part drawn by areas, frame after frame, leaves what the frame drawn whole shows.
        t.Frames(2, 1 / 30.0);
        target.DrawChanged();
        Assert.Equal(target.DrawWhole().Bytes, target.Bitmap.Bytes);
    }

    [Fact]
    public void A_motion_begun_after_a_drawing_has_the_copies_of_its_first_frame_made_on_workers()
    {
        using var t = new TestWorld();
        // A still card, then a motion whose first frame shows it larger and turned, beside a still backdrop at a new size.
        var template = SpriteAnimTemplate.Parse("""
            { "parts": [
                { "name": "backdrop", "slot": 0, "size": [900, 500] },
                { "name": "card", "slot": 0, "size": [300, 420] } ],
              "motions": [ { "name": "rest", "frames": 10, "tracks": {} },
                { "name": "turn", "frames": 10, "tracks": { "card": { "rot": [[0, 20], [9, 60]], "sx": [[0, 1.3]], "sy": [[0, 1.3]] },
                  "backdrop": { "sx": [[0, 1.2]], "sy": [[0, 1.2]] } } } ] }
            """);
        var node = new SpriteAnimNode(template);
        node.Fill();
        t.Canvas.Add(node);
        using var picture = Shaded(60, 80, opaque: false);
        node.SetTexture(0, picture);
        node.Play("rest", loops: 0);
        t.Frames(1, 1 / 30.0);
        using var target = new HeadlessTarget(t.Loop, 1704, 960);
        var copies = t.World.Service(() => new Renderer(t.Loop)).Copies;
        target.Draw();
        Assert.Equal(0, copies.AheadCount);
        var made = copies.Made;
        node.Play("turn", loops: 0);
        t.Frames(1, 1 / 30.0);
        // Asked for by the frame's update, before its drawing; the drawing then takes them (or paints one no worker began).
        Assert.Equal(2, copies.AheadCount);
        target.Draw();
        Assert.Equal(0, copies.AheadCount);
        Assert.Equal(made + 2, copies.Made);
        Assert.Equal(0, node.Player.FilteredPixels);
    }
}
