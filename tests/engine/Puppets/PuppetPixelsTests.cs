using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Puppets;

namespace Sorvell.Engine.Tests.Puppets;

/// <summary>A puppet blended straight into a frame's pixels by the engine's own sampler.</summary>
public class PuppetPixelsTests
{
    const int Width = 480, Height = 400;
    static readonly SKColor s_ground = new(20, 30, 90);

    // Canvas -1..1 (y up) onto the frame, the model's 200 pixels 1.75 device pixels each.
    static readonly SKMatrix s_canvasToDevice = new(175, 0, 240, 0, -175, 200, 0, 0, 1);

    static SKBitmap Frame()
    {
        var frame = new SKBitmap(new SKImageInfo(Width, Height, Texture.PixelLayout, SKAlphaType.Premul));
        frame.Erase(s_ground);
        return frame;
    }

    static SKImage Solid(int width, int height, Func<int, int, SKColor> color)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, Texture.PixelLayout, SKAlphaType.Premul));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, color(x, y));
        return SKImage.FromBitmap(bitmap);
    }

    static void Draw(PuppetInstance puppet, SKBitmap frame, float opacity, params SKRectI[] areas)
    {
        using var pixels = frame.PeekPixels();
        Assert.True(puppet.PrepareInto(s_canvasToDevice, opacity, pixels.ColorType));
        foreach (var area in areas)
            puppet.DrawInto(pixels, area);
    }

    [Fact]
    public void A_bent_mesh_and_a_turned_piece_blend_each_pixel_once_and_come_out_the_same_drawn_by_any_areas()
    {
        var puppet = new PuppetInstance(PuppetRig.Parse(PuppetTests.RigJson));
        using var red = Solid(4, 4, (_, _) => new SKColor(220, 40, 40));
        puppet.SetTexture(0, red);
        puppet.SetParameter("PARAM_ANGLE_Z", 4);
        puppet.SetParameter("PARAM_HAIR", 0.7f);
        puppet.Evaluate();

        using var whole = Frame();
        Draw(puppet, whole, 0.5f, new SKRectI(0, 0, Width, Height));
        // Half of one solid colour over the ground: a pixel two triangles both blended would come out darker or redder,
        // and a pixel neither took would leave a hole in its row.
        var once = SKColor.Empty;
        var drawn = 0;
        for (var y = 0; y < Height; y++)
        {
            var (first, last, count) = (-1, -1, 0);
            for (var x = 0; x < Width; x++)
            {
                var c = whole.GetPixel(x, y);
                if (c == s_ground)
                    continue;
                if (once == SKColor.Empty)
                    once = c;
                Assert.True(c == once, $"pixel ({x}, {y}) is {c}, not {once}");
                (first, last, count) = (first < 0 ? x : first, x, count + 1);
            }
            // The eyes and the hair lie on rows of their own: each row's drawing is one run.
            Assert.True(count == 0 || count == last - first + 1, $"row {y} has a gap");
            drawn += count;
        }
        Assert.True(drawn > 10_000, $"only {drawn} pixels drawn");

        // Every texel its own colour, so that a sample taken a step off shows. By uneven areas in any order, or by runs
        // of rows: the very same bytes as the whole.
        using var texels = Solid(4, 4, (x, y) => new SKColor((byte)(x * 80), (byte)(y * 80), (byte)(255 - x * 40)));
        puppet.SetTexture(0, texels);
        whole.Erase(s_ground);
        Draw(puppet, whole, 0.5f, new SKRectI(0, 0, Width, Height));
        using var byAreas = Frame();
        Draw(puppet, byAreas, 0.5f, new(0, 173, 301, 400), new(301, 0, 480, 400), new(0, 0, 301, 61), new(0, 61, 97, 173), new(97, 61, 301, 173));
        using var byRows = Frame();
        Draw(puppet, byRows, 0.5f, [.. Enumerable.Range(0, (Height + 23) / 24).Select(r => new SKRectI(0, r * 24, Width, Math.Min(Height, r * 24 + 24)))]);
        Assert.Equal(whole.Bytes, byAreas.Bytes);
        Assert.Equal(whole.Bytes, byRows.Bytes);
    }

    [Fact]
    public void A_piece_shows_only_its_own_texels_however_close_its_neighbour_lies_in_the_texture()
    {
        // Two pieces side by side with no clear gap: the red one on the left, the green one on the right.
        var rig = PuppetRig.Parse("""
            {
              "canvas": [0, 0, 200, 200],
              "parameters": [ { "id": "TURN", "min": -30, "max": 30 } ],
              "deformers": [ { "id": "turn", "pivot": [100, 100], "rotate": [ { "param": "TURN", "keys": [[-30, -30], [30, 30]] } ] } ],
              "drawables": [ { "id": "red", "deformer": "turn", "texture": 0, "uv": [0, 0, 4, 4], "rect": [40, 40, 120, 120] } ]
            }
            """);
        var puppet = new PuppetInstance(rig);
        using var pair = Solid(8, 4, (x, _) => x < 4 ? new SKColor(230, 0, 0) : new SKColor(0, 230, 0));
        puppet.SetTexture(0, pair);
        foreach (var turn in new[] { 0f, 11f, -23f })
        {
            puppet.SetParameter("TURN", turn);
            puppet.Evaluate();
            using var frame = Frame();
            Draw(puppet, frame, 1f, new SKRectI(0, 0, Width, Height));
            var red = 0;
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var c = frame.GetPixel(x, y);
                    Assert.True(c == s_ground || c.Green == 0, $"turned {turn}: pixel ({x}, {y}) takes green from the neighbouring piece: {c}");
                    if (c == new SKColor(230, 0, 0)) red++;
                }
            // 120 model pixels at 1.75 device pixels each: about 210 by 210, all of it the piece's own red.
            Assert.True(red > 40_000, $"turned {turn}: only {red} pixels of the piece");
        }
    }

    [Fact]
    public void Drawn_small_each_texture_given_shows_through_a_half_size_copy_of_its_own()
    {
        // One piece of a 256-texel texture at a fifth of a device pixel a model pixel: drawn from the half-size copy.
        var rig = PuppetRig.Parse("""
            {
              "canvas": [0, 0, 200, 200],
              "drawables": [ { "id": "board", "texture": 0, "uv": [0, 0, 256, 256], "rect": [0, 0, 200, 200] } ]
            }
            """);
        var puppet = new PuppetInstance(rig);
        var small = new SKMatrix(20, 0, 240, 0, -20, 200, 0, 0, 1);
        var textures = new List<SKImage>();
        try
        {
            for (var i = 0; i < 12; i++)
            {
                var colour = new SKColor((byte)(20 * i), 200, (byte)(255 - 20 * i));
                var texture = Solid(256, 256, (_, _) => colour);
                textures.Add(texture);
                puppet.SetTexture(0, texture);
                puppet.SetTexture(0, texture);
                // Every other texture goes before a frame draws it: the copy begun for it is let go, made or not.
                if (i % 2 == 0)
                    continue;
                puppet.Evaluate();
                using var frame = Frame();
                using var pixels = frame.PeekPixels();
                Assert.True(puppet.PrepareInto(small, 1f, pixels.ColorType));
                puppet.DrawInto(pixels, new SKRectI(0, 0, Width, Height));
                Assert.Equal(colour, frame.GetPixel(240, 200));
            }
        }
        finally
        {
            foreach (var texture in textures)
                texture.Dispose();
        }
    }
}
