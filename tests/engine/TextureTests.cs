/*
 * Checks that pictures are resampled to the screen's density while keeping their size in units,
 * which is pixels divided by density. HalvedFor and GrownFor return the same texture when there is
 * nothing to do, and otherwise a new one, with the old one disposed. A caller must therefore go on
 * with what was returned and drop the texture it asked. The pictures are made from bytes, some by
 * way of a PNG encoded in memory, so no image file is needed.
 */
using SkiaSharp;
using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.Tests;

public class TextureTests
{
    /// <summary>A 4×2 picture at density 2 whose two 2×2 blocks each hold four different pixels.</summary>
    static Texture Blocks()
    {
        // Four bytes a pixel, one source line to each row of the picture. The left block is red,
        // blue, green and white. The right one is two clear pixels beside two orange ones.
        byte[] rgba =
        [
            255, 0, 0, 255, /**/ 0, 0, 255, 255, /**/ 0, 0, 0, 0, /**/ 200, 100, 0, 255,
            0, 255, 0, 255, /**/ 255, 255, 255, 255, /**/ 0, 0, 0, 0, /**/ 200, 100, 0, 255,
        ];
        var info = new SKImageInfo(4, 2, SKColorType.Rgba8888, SKAlphaType.Premul);
        return new Texture(SKImage.FromPixelCopy(info, rgba), density: 2, name: "blocks");
    }

    /// <summary>The picture's premultiplied RGBA bytes.</summary>
    static byte[] Pixels(Texture texture)
    {
        // Read into a fixed layout, so the byte order the tests index does not depend on how the
        // texture stores its pixels.
        using var bitmap = new SKBitmap(new SKImageInfo(texture.PixelWidth, texture.PixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        Assert.True(texture.Image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0));
        // Copied out, because the span points into the bitmap, which is disposed on return.
        return bitmap.GetPixelSpan().ToArray();
    }

    [Fact]
    public void A_picture_of_twice_the_density_the_screen_shows_is_halved_to_its_blocks_means_at_the_same_size()
    {
        var texture = Blocks();
        var halved = texture.HalvedFor(1f);

        Assert.NotSame(texture, halved);
        Assert.True(texture.IsDisposed);
        // Four pixels at density 2 and two pixels at density 1 are both 2 units wide, so the
        // picture takes the same room as before.
        Assert.Equal((2, 1, 1f), (halved.PixelWidth, halved.PixelHeight, halved.Density));
        Assert.Equal((2f, 1f), (halved.Width, halved.Height));
        Assert.Equal("blocks", halved.Name);
        // Red in the left block is (255 + 0 + 0 + 255) / 4 = 127.5, and green and blue come out
        // the same. The range allows rounding either way.
        var pixels = Pixels(halved);
        // Red, blue, green and white average to a light grey; orange over half the block is orange at half cover.
        Assert.All(pixels[..3], c => Assert.InRange(c, 126, 129));
        Assert.Equal(255, pixels[3]);
        // The means are taken on premultiplied values: red (0 + 0 + 200 + 200) / 4 = 100, green
        // 50, alpha 127.5. Averaging the plain colours instead would let the clear pixels' black
        // darken the edge.
        Assert.InRange(pixels[4], 99, 101);
        Assert.InRange(pixels[5], 49, 51);
        Assert.Equal(0, pixels[6]);
        Assert.InRange(pixels[7], 127, 128);
        halved.Dispose();
    }

    [Fact]
    public void An_opaque_picture_is_opaque_in_its_layout_also_when_halved()
    {
        var info = new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Each alpha is 255 although the layout says premultiplied, so the decoded texture has to
        // be recognised as opaque.
        var pixels = Enumerable.Repeat(new byte[] { 30, 60, 90, 255 }, 16).SelectMany(p => p).ToArray();
        using var png = SKImage.FromPixelCopy(info, pixels).Encode(SKEncodedImageFormat.Png, 100);
        var texture = Texture.Decode(png.AsSpan(), 2f)!;
        Assert.True(texture.IsOpaque);
        Assert.Equal(SKAlphaType.Opaque, texture.Image.AlphaType);
        // The decoded texture has no using of its own, since the halving disposes it.
        using var halved = texture.HalvedFor(1f);
        Assert.Equal(1f, halved.Density);
        Assert.True(halved.IsOpaque);
        // Said in its layout, so that drawn at its size it is copied in rather than blended.
        Assert.Equal(SKAlphaType.Opaque, halved.Image.AlphaType);
        Assert.Equal(Texture.PixelLayout, halved.Image.ColorType);
    }

    [Fact]
    public void A_backdrop_shown_larger_than_its_pixels_is_grown_to_the_screens_density_at_the_same_size_and_opaque()
    {
        var info = new SKImageInfo(64, 36, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Red climbs by 4 a column, from 0 to 252, while green and blue stay level, so any change
        // along a row comes from the ramp.
        var pixels = Enumerable.Range(0, 64 * 36).SelectMany(i => new byte[] { (byte)(i % 64 * 4), 60, 90, 255 }).ToArray();
        using var png = SKImage.FromPixelCopy(info, pixels).Encode(SKEncodedImageFormat.Png, 100);
        var texture = Texture.Decode(png.AsSpan(), 1f, "dusk")!;
        using var grown = texture.GrownFor(1.6875f);

        Assert.True(texture.IsDisposed);
        // 64 × 1.6875 is exactly 108, while 36 × 1.6875 is 60.75 and becomes 61 whole pixels.
        Assert.Equal((108, 61, 1.6875f, "dusk"), (grown.PixelWidth, grown.PixelHeight, grown.Density, grown.Name));
        Assert.Equal(64f, grown.Width, 0.01f);
        // 61 / 1.6875 is about 36.15 units, so the height needs a wider tolerance than the width,
        // which divides evenly.
        Assert.Equal(36f, grown.Height, 0.5f);
        Assert.True(grown.IsOpaque);
        Assert.Equal((SKAlphaType.Opaque, Texture.PixelLayout), (grown.Image.AlphaType, grown.Image.ColorType));
        // Filtered, not blocky: the red ramp still climbs across the grown picture.
        using var bitmap = SKBitmap.FromImage(grown.Image);
        Assert.True(bitmap.GetPixel(10, 30).Red < bitmap.GetPixel(11, 30).Red || bitmap.GetPixel(11, 30).Red < bitmap.GetPixel(12, 30).Red);
        // Column 54 of 108 is the middle, which was column 32 of 64, where red was 32 × 4 = 128.
        Assert.InRange(bitmap.GetPixel(54, 30).Red, 120, 136);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void A_picture_with_the_pixels_the_screen_shows_is_not_grown(float pixelsPerUnit)
    {
        using var texture = Blocks();
        // At density 2 the three cases ask for 2, 1 and infinitely many pixels a unit: just what
        // the picture has, fewer, and a number no picture could be grown to.
        Assert.Same(texture, texture.GrownFor(pixelsPerUnit * texture.Density));
    }

    [Theory]
    [InlineData(1.05f)]
    [InlineData(2f)]
    [InlineData(float.PositiveInfinity)]
    public void A_picture_the_screen_needs_whole_is_kept(float pixelsPerUnit)
    {
        // Halving would leave one pixel a unit, already too few for a screen that shows 1.05.
        using var texture = Blocks();
        Assert.Same(texture, texture.HalvedFor(pixelsPerUnit));
        Assert.False(texture.IsDisposed);
    }

    [Fact]
    public void Pictures_of_one_pixel_a_unit_or_of_odd_pixel_sizes_are_kept()
    {
        // At one pixel a unit a picture is not halved, even for a screen that shows half of that.
        using var single = Texture.FromRgba(new byte[4 * 4 * 4], 4, 4, density: 1);
        Assert.Same(single, single.HalvedFor(0.5f));
        // Three pixels across cannot be split into whole blocks of two.
        using var odd = Texture.FromRgba(new byte[3 * 2 * 4], 3, 2, density: 2);
        Assert.Same(odd, odd.HalvedFor(1f));
    }
}
