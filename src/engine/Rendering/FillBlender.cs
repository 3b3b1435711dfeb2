using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SkiaSharp;
using Sorvell.Engine.Core;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// Lays premultiplied colours over the pixels of a frame with the drawing library's own arithmetic for a plain or
/// shaded fill (the colour plus each pixel under it weighed by 256 less the colour's alpha, divided by 256), eight
/// pixels at a time: a see-through veil or an evening sky over the whole of a large window costs the library several
/// times as much a pixel, most of it in setting up its general path for every run of pixels.
/// </summary>
internal static unsafe class FillBlender
{
    /// <summary>Pixels from which an area is shared with helper threads, how many help at most, and the rows a run holds.</summary>
    const long ParallelPixels = 40_000;
    const int Helpers = 2;
    const int RunRows = 32;

    /// <summary>
    /// Lays colours over <paramref name="area"/> of <paramref name="dest"/> (32-bit premultiplied). <paramref name="colors"/>
    /// holds one colour for each row (<paramref name="byRow"/>, a vertical gradient) or each column (a horizontal one),
    /// the first for row or column <paramref name="origin"/>; one colour alone is every pixel's.
    /// <paramref name="under"/> is <see cref="Under"/> of the colours, for a gradient by columns.
    /// </summary>
    public static void Blend(SKPixmap dest, SKRectI area, uint[] colors, bool byRow, int origin, uint[]? under = null)
    {
        area.Intersect(new SKRectI(0, 0, dest.Width, dest.Height));
        if (area.IsEmpty || dest.BytesPerPixel != 4 || colors.Length == 0) return;
        var one = colors.Length == 1;
        var (from, to) = byRow ? (area.Top, area.Bottom) : (area.Left, area.Right);
        if (!one && (from < origin || to > origin + colors.Length))
            throw new ArgumentException("The colours do not reach over the area.", nameof(colors));
        if (!one && !byRow && under == null) throw new ArgumentNullException(nameof(under));
        var pixels = (uint*)dest.GetPixels();
        var stride = dest.RowBytes / 4;
        var rows = area;
        void Rows(int first, int end)
        {
            for (var y = first; y < end; y++)
            {
                var row = pixels + (long)y * stride + rows.Left;
                if (one || byRow) Row(row, rows.Width, colors[one ? 0 : y - origin]);
                else Row(row, colors, under!, rows.Left - origin, rows.Width);
            }
        }
        if ((long)area.Width * area.Height < ParallelPixels || Environment.ProcessorCount < 4) Rows(area.Top, area.Bottom);
        else RowRuns.Paint(area.Top, area.Bottom, RunRows, Helpers, Rows);
    }

    /// <summary>Each colour's weight of the pixel under it, set in both 16-bit halves, as <see cref="Blend"/> reads it for a gradient by columns.</summary>
    public static uint[] Under(uint[] colors)
    {
        var under = new uint[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            var scale = 256 - (colors[i] >> 24);
            under[i] = scale | scale << 16;
        }
        return under;
    }

    /// <summary>One colour over <paramref name="count"/> pixels.</summary>
    static void Row(uint* row, int count, uint color)
    {
        var alpha = color >> 24;
        if (color == 0) return;
        if (alpha == 255)
        {
            new Span<uint>(row, count).Fill(color);
            return;
        }
        var x = 0;
        if (Avx2.IsSupported)
        {
            var c = Vector256.Create(color);
            var scale = Vector256.Create((ushort)(256 - alpha));
            var pairs = Vector256.Create(0x00FF00FFu);
            for (; x + 8 <= count; x += 8)
                Avx.Store(row + x, Over(Avx.LoadVector256(row + x), c, scale, pairs));
        }
        for (; x < count; x++) row[x] = Over(row[x], color, 256 - alpha);
    }

    /// <summary>A colour for each of <paramref name="count"/> pixels (from the colour <paramref name="skip"/> on), with each one's weight of the pixel under it.</summary>
    static void Row(uint* row, uint[] colors, uint[] under, int skip, int count)
    {
        var x = 0;
        fixed (uint* c0 = colors, u0 = under)
        {
            var c = c0 + skip;
            var u = u0 + skip;
            if (Avx2.IsSupported)
            {
                var pairs = Vector256.Create(0x00FF00FFu);
                for (; x + 8 <= count; x += 8)
                    Avx.Store(row + x, Over(Avx.LoadVector256(row + x), Avx.LoadVector256(c + x), Avx.LoadVector256(u + x).AsUInt16(), pairs));
            }
            for (; x < count; x++) row[x] = Over(row[x], c[x], 256 - (c[x] >> 24));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<uint> Over(Vector256<uint> d, Vector256<uint> c, Vector256<ushort> scale, Vector256<uint> pairs)
    {
        // Channels 0 and 2, then 1 and 3, each in a 16-bit half: weighed, divided by 256, and put back in place.
        var rb = Avx2.ShiftRightLogical(Avx2.MultiplyLow((d & pairs).AsUInt16(), scale), 8).AsUInt32();
        var ag = Avx2.MultiplyLow(Avx2.ShiftRightLogical(d, 8).AsUInt16() & pairs.AsUInt16(), scale).AsUInt32() & ~pairs;
        return (rb | ag) + c;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Over(uint d, uint c, uint scale)
    {
        const uint Mask = 0x00FF00FF;
        var rb = (d & Mask) * scale >> 8 & Mask;
        var ag = (d >> 8 & Mask) * scale & ~Mask;
        return (rb | ag) + c;
    }
}
