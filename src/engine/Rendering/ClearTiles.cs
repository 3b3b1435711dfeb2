using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// Where a picture drawn through <see cref="TurnedSampler"/> is clear, by squares of <see cref="Size"/> pixels: a square
/// is marked when it or one of the eight around it holds a pixel that is not wholly zero. Light that turns (rays, a glow)
/// is clear over most of its picture, and the sampler then leaves eight pixels whose samples start in an unmarked square
/// without reading the picture or the pixels under them, as it would after reading them: the samples of eight pixels a
/// step of at most <see cref="MostStep"/> apart all fall within the squares around the first one's.
/// </summary>
internal sealed class ClearTiles
{
    public const int Shift = 4;
    public const int Size = 1 << Shift;

    /// <summary>The largest step along a row, either way in the picture's pixels, for which a skip holds.</summary>
    public const int MostStep = 2 << 16;

    static readonly ConditionalWeakTable<SKImage, ClearTiles> s_known = [];

    readonly byte[] _marked;

    ClearTiles(byte[] marked, int wide)
    {
        _marked = marked;
        Wide = wide;
    }

    /// <summary>Squares a row holds.</summary>
    public int Wide { get; }

    /// <summary>Whether the square at (<paramref name="x"/>, <paramref name="y"/>) or one around it holds anything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Marked(int x, int y) => _marked[y * Wide + x] != 0;

    /// <summary>The squares of a picture whose pixels are its own (a copy made to be sampled), worked out once for it.</summary>
    public static ClearTiles? Of(SKImage image)
    {
        if (s_known.TryGetValue(image, out var known)) return known;
        using var pixels = image.PeekPixels();
        if (pixels == null || pixels.BytesPerPixel != 4) return null;
        var tiles = Find(pixels);
        s_known.AddOrUpdate(image, tiles);
        return tiles;
    }

    static unsafe ClearTiles Find(SKPixmap pixels)
    {
        var (width, height, stride) = (pixels.Width, pixels.Height, pixels.RowBytes / 4);
        var wide = (width + Size - 1) >> Shift;
        var high = (height + Size - 1) >> Shift;
        var held = new bool[wide * high];
        var p = (uint*)pixels.GetPixels();
        for (var y = 0; y < height; y++)
        {
            var row = p + (long)y * stride;
            var line = (y >> Shift) * wide;
            for (var tx = 0; tx < wide; tx++)
            {
                if (held[line + tx]) continue;
                var end = Math.Min(width, (tx + 1) << Shift);
                for (var x = tx << Shift; x < end; x++)
                    if (row[x] != 0)
                    {
                        held[line + tx] = true;
                        break;
                    }
            }
        }
        var marked = new byte[wide * high];
        for (var ty = 0; ty < high; ty++)
            for (var tx = 0; tx < wide; tx++)
            {
                if (!held[ty * wide + tx]) continue;
                for (var y = Math.Max(0, ty - 1); y <= Math.Min(high - 1, ty + 1); y++)
                    for (var x = Math.Max(0, tx - 1); x <= Math.Min(wide - 1, tx + 1); x++)
                        marked[y * wide + x] = 1;
            }
        return new ClearTiles(marked, wide);
    }
}
