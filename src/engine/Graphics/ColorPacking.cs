using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Sorvell.Engine.Graphics;

/// <summary>
/// How a picture stores its transparency. A packed picture keeps its colour in the left part of the texture and its
/// alpha, as grey, in the right part, which is stretched across the colour: <see cref="Opaque"/> keeps two thirds of the
/// width for colour (the alpha at half its width), <see cref="Transparent"/> two fifths (the alpha at one and a half).
/// Either is unpacked into a plain picture when it is first drawn, and kept with the packed one.
/// </summary>
public enum ColorPacking
{
    /// <summary>A plain RGBA picture, drawn as it is.</summary>
    None,
    Opaque,
    Transparent,
}

public static class ColorPacks
{
    static readonly ConditionalWeakTable<SKImage, SKImage> s_opaque = [];
    static readonly ConditionalWeakTable<SKImage, SKImage> s_transparent = [];

    /// <summary>How many of a packed texture's pixel columns are its colour: the width it shows.</summary>
    public static int ShownWidth(this ColorPacking packing, int textureWidth) => packing switch
    {
        ColorPacking.Opaque => 2 * textureWidth / 3,
        ColorPacking.Transparent => 2 * textureWidth / 5,
        _ => textureWidth,
    };

    /// <summary>
    /// The plain picture of a packed one, made once per picture and kept while it lives; the picture itself when it is
    /// not packed or too narrow to hold both parts.
    /// </summary>
    public static SKImage Unpacked(this SKImage packed, ColorPacking packing)
    {
        if (packing == ColorPacking.None) return packed;
        var table = packing == ColorPacking.Opaque ? s_opaque : s_transparent;
        return table.GetValue(packed, image => Unpack(image, packing));
    }

    static SKImage Unpack(SKImage packed, ColorPacking packing)
    {
        var width = packing.ShownWidth(packed.Width);
        var alphaWidth = packed.Width - width;
        var height = packed.Height;
        if (width <= 0 || alphaWidth <= 0 || height <= 0) return packed;
        var source = new byte[packed.Width * height * 4];
        var read = new SKImageInfo(packed.Width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(source, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            if (!packed.ReadPixels(read, handle.AddrOfPinnedObject(), read.RowBytes, 0, 0)) return packed;
        }
        finally { handle.Free(); }
        var rgba = new byte[width * height * 4];
        // The alpha column under each colour column: the strip stretched across the colour's width.
        var under = new int[width];
        for (var x = 0; x < width; x++) under[x] = width + Math.Min(alphaWidth - 1, x * alphaWidth / width);
        // Whole pixels at a time: the colour's three channels, and the alpha strip's red as the alpha.
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(source);
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        var (colour, red, shift) = BitConverter.IsLittleEndian ? (0x00FFFFFFu, 0xFFu, 24) : (0xFFFFFF00u, 0xFF000000u, -24);
        for (var y = 0; y < height; y++)
        {
            var row = from.Slice(y * packed.Width, packed.Width);
            var into = to.Slice(y * width, width);
            for (var x = 0; x < into.Length; x++)
            {
                var a = row[under[x]] & red;
                into[x] = (row[x] & colour) | (shift > 0 ? a << shift : a >> -shift);
            }
        }
        return Texture.ImageFromRgba(rgba, width, height);
    }
}
