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
}
