/*
 * Checks pictures whose alpha is stored as a grey strip to the right of their colour. Packed
 * builds such a texture in memory, and the main test draws it along two paths, as a Picture
 * through the Renderer and as a texture in a SpriteAnimPlayer slot. Both end in the same bitmap,
 * so one set of pixel checks serves for both. The last test covers switching the packing off and
 * the reuse of the unpacked texture.
 */
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.SpriteAnim;

namespace Sorvell.Engine.Tests;

public class ColorPackTests
{
    /// <summary>
    /// A packed picture that shows 20×10 pixels: its colour red on the left half and blue on the right, its alpha
    /// strip opaque under the red and clear under the blue, so unpacked it is a red block with nothing beside it.
    /// </summary>
    static Texture Packed(ColorPacking packing)
    {
        const int shown = 20, height = 10;
        // The strip is 10 columns wide for Opaque and 30 for Transparent, so it does not match the
        // 20 colour columns in either case and has to be stretched over them.
        var width = packing == ColorPacking.Opaque ? 30 : 50;
        var alphaWidth = width - shown;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                // White fills the left half of the strip: 5 of 10 columns, or 15 of 30. Every
                // texel has alpha 255, so the coverage can come from the grey alone.
                var grey = x >= shown && x - shown < alphaWidth / 2 ? (byte)255 : (byte)0;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = x < shown
                    ? (x < shown / 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255))
                    : (grey, grey, grey, (byte)255);
            }
        return Texture.FromRgba(rgba, width, height, name: "packed");
    }

    /// <summary>
    /// One part of 20 by 10 in slot 0 and a motion of a single frame without tracks, so the slot's
    /// texture is drawn unmoved.
    /// </summary>
    const string Json = """
    { "format": "sorvell-sprite-anim", "version": 1,
      "parts": [ { "name": "card", "slot": 0, "size": [20, 10], "pivot": [0, 0] } ],
      "motions": [ { "name": "still", "frames": 1, "tracks": {} } ] }
    """;

    // Drawn at one pixel a unit from the top left: columns 0-9 red, 10-19 clear once unpacked.
    [Theory]
    [InlineData(ColorPacking.Opaque, "picture")]
    [InlineData(ColorPacking.Transparent, "picture")]
    [InlineData(ColorPacking.Opaque, "slot")]
    [InlineData(ColorPacking.Transparent, "slot")]
    public void A_packed_picture_draws_its_colour_through_its_alpha_as_a_picture_and_in_a_sprite_slot(ColorPacking packing, string drawnAs)
    {
        using var w = new TestWorld();
        using var packed = Packed(packing);
        using var bitmap = new SKBitmap(new SKImageInfo(1136, 640, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (drawnAs == "picture")
        {
            var picture = w.Canvas.AddChild(new Picture(packed) { Packing = packing });
            // The size is that of the colour part, not of the 30 or 50 columns the texture holds.
            Assert.Equal(new System.Numerics.Vector2(20, 10), picture.PreferredSize);
            picture.NativeSize().Place(0, 0, 20, 10);
            using var renderer = new Renderer(w.Loop);
            w.Frames();
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            renderer.Render(canvas, Viewport.For(1136, 640));
        }
        else
        {
            var player = new SpriteAnimPlayer(SpriteAnimTemplate.Parse(Json));
            player.SetTexture(0, packed.Image, packing);
            player.Play(0);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            // Turns y over and shifts it by the height: y becomes 10 - y, so the part's 0 to 10
            // lands on rows 10 to 0 of the bitmap.
            player.Draw(canvas, SKMatrix.CreateScale(1, -1).PostConcat(SKMatrix.CreateTranslation(0, 10)));
        }
        Assert.Equal(SKColors.Red, bitmap.GetPixel(3, 5));
        // Column 8 would be clear if the 5 white columns of the Opaque strip were laid on
        // unstretched; column 3 would not tell.
        Assert.Equal(SKColors.Red, bitmap.GetPixel(8, 5));
        var ground = bitmap.GetPixel(300, 300); // what nothing covers
        // Column 12 does the same for Transparent, whose 15 white columns would let blue through
        // if unstretched.
        Assert.Equal(ground, bitmap.GetPixel(12, 5));
        Assert.Equal(ground, bitmap.GetPixel(18, 5));
        Assert.Equal(ground, bitmap.GetPixel(25, 5)); // the alpha strip is not drawn beside it
    }

    [Fact]
    public void A_picture_set_back_to_plain_draws_its_texture_as_it_is()
    {
        using var w = new TestWorld();
        using var packed = Packed(ColorPacking.Transparent);
        var picture = w.Canvas.AddChild(new Picture(packed) { Packing = ColorPacking.Transparent });
        picture.Packing = ColorPacking.None;
        // Without a packing the strip counts as picture again, so the width is the full 50.
        Assert.Equal(new System.Numerics.Vector2(50, 10), picture.PreferredSize);
        Assert.Same(packed, packed.Unpacked(ColorPacking.None));
        Assert.Same(packed.Unpacked(ColorPacking.Transparent), packed.Unpacked(ColorPacking.Transparent)); // unpacked once
    }
}
