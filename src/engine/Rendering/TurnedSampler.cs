using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SkiaSharp;
using Sorvell.Engine.Core;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// Draws a picture turned, slanted or scaled into a buffer of its own size, each pixel filtered between the four nearest
/// of the picture's. In software the drawing library filters a turned picture at three to four times the cost per pixel
/// of this loop (it keeps its fast path for upright pictures), and a turning card is most of what a frame draws.
/// The picture must have a border of <see cref="Margin"/> clear pixels all round: sampling runs out into it, which gives
/// the drawn edges their soft fall-off, and the loop never reads outside the picture.
/// </summary>
internal static unsafe class TurnedSampler
{
    /// <summary>Clear pixels a picture keeps round its edge to be drawn through here.</summary>
    public const int Margin = 2;

    /// <summary>
    /// Fills every pixel of <paramref name="dest"/>: with the picture where <paramref name="destToSource"/> lands on it,
    /// clear elsewhere. The matrix maps points of the destination to the picture's, both measured in pixels from the top-left
    /// corner (a pixel's centre at +0.5). Both are 32-bit premultiplied, of one layout.
    /// </summary>
    /// <param name="wide">Whether the widest vectors the processor has are used; the pixels are the same either way.</param>
    public static void Draw(SKPixmap source, SKPixmap dest, Matrix3x2 destToSource, bool wide = true)
    {
        var whole = new SKRectI(0, 0, dest.Width, dest.Height);
        Run(source, dest, whole, whole, destToSource, Written, wide);
    }

    /// <summary>
    /// Blends the picture over the pixels of <paramref name="dest"/> at <paramref name="alpha"/> (of 255), inside
    /// <paramref name="clip"/>: the same pixels as the drawing library sets when <see cref="Draw"/> samples it into a
    /// buffer the size of <paramref name="region"/> (<paramref name="regionToSource"/> mapping that buffer's pixels to
    /// the picture's) and the buffer is then blended over them at that opacity, set at the region's corner. Where the
    /// picture does not land nothing is touched, so a card's clear border and surroundings cost nothing.
    /// </summary>
    /// <param name="add">Whether the samples are added to the pixels under them, each channel held at 255 (a glow or a
    /// flash of light), rather than laid over them.</param>
    /// <param name="shared">Whether a large area is shared out among helper threads; not for a caller that is itself one of them.</param>
    /// <param name="tiles">Where the picture is clear, when known: eight pixels whose samples all fall there are passed over unread.</param>
    public static void DrawOver(SKPixmap source, SKPixmap dest, SKRectI region, SKRectI clip, Matrix3x2 regionToSource, byte alpha, bool wide = true, bool add = false, bool shared = true,
        ClearTiles? tiles = null)
    {
        clip.Intersect(region);
        clip.Intersect(new SKRectI(0, 0, dest.Width, dest.Height));
        if (clip.IsEmpty || alpha == 0) return;
        Run(source, dest, region, clip, regionToSource, add ? alpha | Added : alpha, wide, shared, tiles);
    }

    /// <summary>The <c>alpha</c> of <see cref="Run"/> that writes the samples rather than blends them.</summary>
    const int Written = -1;

    /// <summary>Set in an <c>alpha</c> of 0 to 255 of <see cref="Run"/>, the samples at that opacity are added to the pixels rather than laid over them.</summary>
    internal const int Added = 0x100;

    static void Run(SKPixmap source, SKPixmap dest, SKRectI region, SKRectI clip, Matrix3x2 regionToSource, int alpha, bool wide, bool shared = true, ClearTiles? tiles = null)
    {
        wide &= Avx512BW.IsSupported;
        if (source.BytesPerPixel != 4 || dest.BytesPerPixel != 4 || source.ColorType != dest.ColorType)
            throw new ArgumentException("Both pictures must be of one 32-bit layout.");
        var (s, sw, sh, sstride) = (source.GetPixels(), source.Width, source.Height, source.RowBytes / 4);
        var dstride = dest.RowBytes / 4;
        // The region's corner, and the rows and columns of it to draw, counted from that corner.
        var d = (uint*)dest.GetPixels() + (long)region.Top * dstride + region.Left;
        var (dw, left, right, top, bottom) = (region.Width, clip.Left - region.Left, clip.Right - region.Left, clip.Top - region.Top, clip.Bottom - region.Top);
        if (!shared || (long)clip.Width * clip.Height < ParallelPixels || Environment.ProcessorCount < 4)
        {
            Draw((uint*)s, sw, sh, sstride, d, dw, dstride, left, right, regionToSource, top, bottom, alpha, wide, tiles);
            return;
        }
        // Shared out by small runs of rows, so that a helper started late does not hold the frame.
        RowRuns.Paint(top, bottom, RunRows, Helpers, (first, end) => Draw((uint*)s, sw, sh, sstride, d, dw, dstride, left, right, regionToSource, first, end, alpha, wide, tiles));
    }

    /// <summary>Pixels from which an area is shared with helper threads, how many help at most, and the rows a run holds.</summary>
    const long ParallelPixels = 20_000;
    const int Helpers = 2;
    const int RunRows = 16;

    /// <summary>How many rows ahead the pixels a row will read are fetched.</summary>
    internal const int PrefetchRows = 3;

    /// <summary>
    /// Rows [firstRow, endRow) of a region <paramref name="dw"/> pixels wide at <paramref name="d"/>, columns [left, right) of
    /// them. Each row is sampled as the whole row would be, from its first pixel on the picture, so that a column is the
    /// same however much of the row is drawn.
    /// </summary>
    static void Draw(uint* s, int sw, int sh, int sstride, uint* d, int dw, int dstride, int left, int right, Matrix3x2 m, int firstRow, int endRow, int alpha, bool wide, ClearTiles? tiles)
    {
        var written = alpha == Written;
        if (sw < 2 || sh < 2)
        {
            if (written)
                for (var y = firstRow; y < endRow; y++) new Span<uint>(d + (long)y * dstride + left, right - left).Clear();
            return;
        }
        var maxU = sw - 2;
        var maxV = sh - 2;
        // Along a row the source point moves by (du, dv) a pixel; a filtered sample sits half a pixel off the point.
        double du = m.M11, dv = m.M12;
        // What a pixel's sample reads a few rows further down, fetched ahead: along a turned row the source is read
        // across its rows, where the processor's own fetching ahead does not follow.
        var sourceAhead = SourceAhead(m, sstride);
        var destAhead = (long)PrefetchRows * dstride;
        for (var y = firstRow; y < endRow; y++)
        {
            var row = d + (long)y * dstride;
            var cy = y + 0.5;
            var u0 = 0.5 * m.M11 + cy * m.M21 + m.M31 - 0.5;
            var v0 = 0.5 * m.M12 + cy * m.M22 + m.M32 - 0.5;
            // The pixels whose sample has all four neighbours inside the picture; outside them it is clear.
            double lo = 0, hi = dw;
            Narrow(u0, du, maxU + 1, ref lo, ref hi);
            Narrow(v0, dv, maxV + 1, ref lo, ref hi);
            var x0 = Math.Clamp((int)Math.Ceiling(lo), 0, dw);
            var x1 = Math.Clamp((int)Math.Ceiling(hi), x0, dw);
            // 16.16 fixed point; the clamps below keep a sample that rounding carried past the edge in the clear border.
            var u = (int)Math.Round((u0 + du * x0) * 65536);
            var v = (int)Math.Round((v0 + dv * x0) * 65536);
            var stepU = (int)Math.Round(du * 65536);
            var stepV = (int)Math.Round(dv * 65536);
            var clear = tiles != null && Math.Abs(stepU) <= ClearTiles.MostStep && Math.Abs(stepV) <= ClearTiles.MostStep ? tiles : null;
            if (x0 < left)
            {
                u += stepU * (left - x0);
                v += stepV * (left - x0);
                x0 = left;
            }
            x1 = Math.Min(x1, right);
            if (written)
            {
                new Span<uint>(row + left, Math.Max(0, Math.Min(x0, right) - left)).Clear();
                new Span<uint>(row + Math.Max(x1, x0), right - Math.Max(x1, x0)).Clear();
            }
            if (x1 <= x0) continue;
            Span(s, sstride, maxU, maxV, row, x0, x1, u, v, stepU, stepV, alpha, wide, sourceAhead, destAhead, clear);
        }
    }

    /// <summary>
    /// Pixels [x0, x1) of one row at <paramref name="row"/>, each filtered between the four pixels of the picture at
    /// <paramref name="s"/> nearest its source point (16.16, starting at (<paramref name="u"/>, <paramref name="v"/>) and
    /// moving by the steps a pixel; the pixel read is held within [0, max] both ways, its neighbours one further), then
    /// written (<c>alpha</c> of -1) or blended over at <paramref name="alpha"/> of 255. The ahead offsets name what is
    /// fetched ahead: the source a few rows on, and the destination as far. With <paramref name="tiles"/> (only for steps
    /// of at most <see cref="ClearTiles.MostStep"/>), eight pixels whose samples begin in a clear square are passed over.
    /// </summary>
    internal static void Span(uint* s, int sstride, int maxU, int maxV, uint* row, int x0, int x1, int u, int v, int stepU, int stepV, int alpha, bool wide, long sourceAhead, long destAhead,
        ClearTiles? tiles = null)
    {
        var written = alpha == Written;
        var added = !written && (alpha & Added) != 0;
        var x = x0;
        if (wide && x1 - x0 >= 8) x = Row8Wide(s, sstride, maxU, maxV, row, x, x1, ref u, ref v, stepU, stepV, alpha, sourceAhead, destAhead, tiles);
        else if (Avx2.IsSupported && x1 - x0 >= 8) x = Row8(s, sstride, maxU, maxV, row, x, x1, ref u, ref v, stepU, stepV, alpha, sourceAhead, destAhead, tiles);
        var opacity = (uint)(alpha & 0xFF);
        for (; x < x1; x++)
        {
            var iu = Math.Clamp(u >> 16, 0, maxU);
            var iv = Math.Clamp(v >> 16, 0, maxV);
            var fu = (uint)(u >> 8) & 0xFF;
            var fv = (uint)(v >> 8) & 0xFF;
            var p = s + (long)iv * sstride + iu;
            var c = Lerp(Lerp(p[0], p[1], fu), Lerp(p[sstride], p[sstride + 1], fu), fv);
            row[x] = written ? c : added ? Add(c, row[x], opacity) : Over(c, row[x], opacity);
            u += stepU;
            v += stepV;
        }
    }

    /// <summary>How far ahead <see cref="Span"/>'s fetching reads a source that <paramref name="m"/> maps a destination pixel onto.</summary>
    internal static long SourceAhead(Matrix3x2 m, int sstride) =>
        (long)Math.Round(PrefetchRows * m.M22) * sstride + (long)Math.Round(PrefetchRows * m.M21);

    /// <summary>Narrows [lo, hi) to the x at which a0 + da·x lies in [0, max).</summary>
    static void Narrow(double a0, double da, double max, ref double lo, ref double hi)
    {
        if (Math.Abs(da) < 1e-12)
        {
            if (a0 < 0 || a0 >= max) (lo, hi) = (0, 0);
            return;
        }
        var t0 = -a0 / da;
        var t1 = (max - a0) / da;
        if (t0 > t1) (t0, t1) = (t1, t0);
        lo = Math.Max(lo, t0);
        hi = Math.Min(hi, t1);
    }

    /// <summary>
    /// Eight pixels at a time; returns where the row stands, with the source point moved along. Each pixel's two pairs
    /// of neighbours are read as two 64-bit loads (plain loads: gathering costs more on some processors), so the lanes
    /// come in the order 0, 1, 4, 5, 2, 3, 6, 7; the source points are kept in that order, and the result put back in order.
    /// Eight samples whose neighbours are all clear leave the pixels under them as they are, and eight opaque samples
    /// drawn at full opacity replace them: what the blend would give, without its arithmetic or reading the pixels.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Row8(uint* s, int sstride, int maxU, int maxV, uint* row, int x, int x1, ref int u, ref int v, int stepU, int stepV, int alpha, long sourceAhead, long destAhead, ClearTiles? tiles)
    {
        var written = alpha == Written;
        var added = !written && (alpha & Added) != 0;
        if (!written) alpha &= 0xFF;
        var replaces = alpha == 255 && !added;
        var sourceScale = Vector256.Create((ushort)(Math.Max(alpha, 0) + 1));
        var lane = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        var vu = Vector256.Create(u) + lane * stepU;
        var vv = Vector256.Create(v) + lane * stepV;
        var step8U = Vector256.Create(stepU * 8);
        var step8V = Vector256.Create(stepV * 8);
        var limitU = Vector256.Create(maxU);
        var limitV = Vector256.Create(maxV);
        var pairs = Vector256.Create((ushort)0x00FF);
        // Alpha in channels 1 and 3 before they are put back in place.
        var opaque = Vector256.Create(0x00FF0000u);
        var whole = Vector256.Create((ushort)256);
        // The weight's byte (bits 8 to 15 of the 16.16 point) into both 16-bit halves of its lane.
        var weightBytes = Vector256.Create((byte)1, 0x80, 1, 0x80, 5, 0x80, 5, 0x80, 9, 0x80, 9, 0x80, 13, 0x80, 13, 0x80,
            1, 0x80, 1, 0x80, 5, 0x80, 5, 0x80, 9, 0x80, 9, 0x80, 13, 0x80, 13, 0x80);
        var below = s + sstride;
        var stride = Vector256.Create(sstride);
        const byte Interleaved = 0b11_01_10_00;
        // The first pixel's source point, as lane 0 holds it.
        var (firstU, firstV) = (u, v);
        for (; x + 8 <= x1; x += 8, firstU += 8 * stepU, firstV += 8 * stepV, vu += step8U, vv += step8V)
        {
            if (PassesOver(tiles, firstU, firstV, maxU, maxV, written, s, below, stride, row + x, sourceAhead, destAhead, vu, vv, limitU, limitV,
                    out var f00, out var f01, out var f10, out var f11))
                continue;
            var (p00, p01, p10, p11) = (f00.AsUInt16(), f01.AsUInt16(), f10.AsUInt16(), f11.AsUInt16());
            // Weights of 0 to 255 out of 256, in both 16-bit halves of each lane.
            var wu = Avx2.Shuffle(vu.AsByte(), weightBytes).AsUInt16();
            var wv = Avx2.Shuffle(vv.AsByte(), weightBytes).AsUInt16();
            var ru = whole - wu;
            var rv = whole - wv;
            // Two channels a lane at a time, each in a 16-bit half: 0 and 2 in one set, 1 and 3 in the other.
            var top02 = Lerp(p00 & pairs, p01 & pairs, wu, ru);
            var top13 = Lerp(Avx2.ShiftRightLogical(p00, 8), Avx2.ShiftRightLogical(p01, 8), wu, ru);
            var bottom02 = Lerp(p10 & pairs, p11 & pairs, wu, ru);
            var bottom13 = Lerp(Avx2.ShiftRightLogical(p10, 8), Avx2.ShiftRightLogical(p11, 8), wu, ru);
            var c02 = Lerp(top02, bottom02, wv, rv);
            var c13 = Lerp(top13, bottom13, wv, rv);
            Vector256<uint> c;
            if (added)
            {
                if (alpha < 255)
                {
                    // As the library scales what it adds: (c·α + 255) / 256.
                    var a = Vector256.Create((ushort)alpha);
                    var round = Vector256.Create((ushort)255);
                    c02 = Avx2.ShiftRightLogical(Avx2.MultiplyLow(c02, a) + round, 8);
                    c13 = Avx2.ShiftRightLogical(Avx2.MultiplyLow(c13, a) + round, 8);
                }
                c = (c02 | Avx2.ShiftLeftLogical(c13, 8)).AsUInt32();
                var sum = Avx2.AddSaturate(Avx2.Permute4x64(c.AsUInt64(), Interleaved).AsByte(), Avx.LoadVector256(row + x).AsByte());
                Avx.Store(row + x, sum.AsUInt32());
            }
            else
            {
                if (written || replaces && Avx.TestC(c13.AsUInt32(), opaque))
                    c = (c02 | Avx2.ShiftLeftLogical(c13, 8)).AsUInt32();
                else
                    c = Over(c02, c13, Avx.LoadVector256(row + x), sourceScale, pairs);
                Avx.Store(row + x, Avx2.Permute4x64(c.AsUInt64(), Interleaved).AsUInt32());
            }
        }
        u = vu.GetElement(0);
        v = vv.GetElement(0);
        return x;
    }

    /// <summary>
    /// <see cref="Row8"/> with the four channels of the eight pixels side by side in one 512-bit register of 16-bit halves,
    /// where the narrower form splits them in two: half the filtering's multiplications, and no splitting and joining.
    /// The arithmetic is the same, step by step, so the pixels are too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Row8Wide(uint* s, int sstride, int maxU, int maxV, uint* row, int x, int x1, ref int u, ref int v, int stepU, int stepV, int alpha, long sourceAhead, long destAhead, ClearTiles? tiles)
    {
        var written = alpha == Written;
        var added = !written && (alpha & Added) != 0;
        if (!written) alpha &= 0xFF;
        var replaces = alpha == 255 && !added;
        var sourceScale = Vector512.Create((ushort)(Math.Max(alpha, 0) + 1));
        var lane = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        var vu = Vector256.Create(u) + lane * stepU;
        var vv = Vector256.Create(v) + lane * stepV;
        var step8U = Vector256.Create(stepU * 8);
        var step8V = Vector256.Create(stepV * 8);
        var limitU = Vector256.Create(maxU);
        var limitV = Vector256.Create(maxV);
        var opaque = Vector256.Create(0xFF000000u);
        var whole = Vector512.Create((ushort)256);
        var low = Vector512.Create((ushort)0xFF);
        // Each pixel's point widened to 64 bits: the weight's byte (bits 8 to 15) into its four 16-bit channels.
        var weightBytes = Vector512.Create((byte)1, 0x80, 1, 0x80, 1, 0x80, 1, 0x80, 9, 0x80, 9, 0x80, 9, 0x80, 9, 0x80,
            1, 0x80, 1, 0x80, 1, 0x80, 1, 0x80, 9, 0x80, 9, 0x80, 9, 0x80, 9, 0x80,
            1, 0x80, 1, 0x80, 1, 0x80, 1, 0x80, 9, 0x80, 9, 0x80, 9, 0x80, 9, 0x80,
            1, 0x80, 1, 0x80, 1, 0x80, 1, 0x80, 9, 0x80, 9, 0x80, 9, 0x80, 9, 0x80);
        // A pixel's alpha (its fourth 16-bit channel) into all four of its channels.
        var alphas = Vector512.Create((byte)6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15,
            6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15,
            6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15,
            6, 7, 6, 7, 6, 7, 6, 7, 14, 15, 14, 15, 14, 15, 14, 15);
        var below = s + sstride;
        var stride = Vector256.Create(sstride);
        const byte Interleaved = 0b11_01_10_00;
        // The first pixel's source point, as lane 0 holds it.
        var (firstU, firstV) = (u, v);
        for (; x + 8 <= x1; x += 8, firstU += 8 * stepU, firstV += 8 * stepV, vu += step8U, vv += step8V)
        {
            if (PassesOver(tiles, firstU, firstV, maxU, maxV, written, s, below, stride, row + x, sourceAhead, destAhead, vu, vv, limitU, limitV,
                    out var f00, out var f01, out var f10, out var f11))
                continue;
            var (p00, p01, p10, p11) = (f00.AsByte(), f01.AsByte(), f10.AsByte(), f11.AsByte());
            var wu = Avx512BW.Shuffle(Avx512F.ConvertToVector512Int64(vu).AsByte(), weightBytes).AsUInt16();
            var wv = Avx512BW.Shuffle(Avx512F.ConvertToVector512Int64(vv).AsByte(), weightBytes).AsUInt16();
            var ru = whole - wu;
            var rv = whole - wv;
            var top = Lerp(Avx512BW.ConvertToVector512UInt16(p00), Avx512BW.ConvertToVector512UInt16(p01), wu, ru);
            var bottom = Lerp(Avx512BW.ConvertToVector512UInt16(p10), Avx512BW.ConvertToVector512UInt16(p11), wu, ru);
            var c = Lerp(top, bottom, wv, rv);
            Vector256<uint> result;
            if (added)
            {
                if (alpha < 255) c = Vector512.ShiftRightLogical(c * Vector512.Create((ushort)alpha) + Vector512.Create((ushort)255), 8);
                var scaled = Avx2.Permute4x64(Avx512BW.ConvertToVector256Byte(c).AsUInt64(), Interleaved).AsByte();
                Avx.Store(row + x, Avx2.AddSaturate(scaled, Avx.LoadVector256(row + x).AsByte()).AsUInt32());
                continue;
            }
            var samples = Avx512BW.ConvertToVector256Byte(c).AsUInt32();
            if (written || replaces && Avx.TestC(samples, opaque))
                result = samples;
            else
            {
                // As the narrower form's blend: (0xFFFF − α·(α + 1) + that / 256) / 256, here without passing 16 bits.
                var product = Vector512.Create((ushort)0xFFFF) - Avx512BW.Shuffle(c.AsByte(), alphas).AsUInt16() * sourceScale;
                var high = Vector512.ShiftRightLogical(product, 8);
                var under = high + Vector512.ShiftRightLogical((product & low) + high, 8);
                var d = Avx2.Permute4x64(Avx.LoadVector256(row + x).AsUInt64(), Interleaved).AsByte();
                var blended = Vector512.ShiftRightLogical(c * sourceScale + Avx512BW.ConvertToVector512UInt16(d) * under, 8);
                result = Avx512BW.ConvertToVector256Byte(blended).AsUInt32();
            }
            Avx.Store(row + x, Avx2.Permute4x64(result.AsUInt64(), Interleaved).AsUInt32());
        }
        u = vu.GetElement(0);
        v = vv.GetElement(0);
        return x;
    }

    /// <summary>
    /// The four pixels each of eight samples filters between (see <see cref="Fetch"/>), unless the samples are clear: they
    /// begin in a square of the source marked clear, or all they read is clear. Then the pixels under them stay as they
    /// are (or are cleared, where the samples are written rather than blended), and it answers true.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool PassesOver(ClearTiles? tiles, int firstU, int firstV, int maxU, int maxV, bool written, uint* s, uint* below, Vector256<int> stride, uint* at8,
        long sourceAhead, long destAhead, Vector256<int> vu, Vector256<int> vv, Vector256<int> limitU, Vector256<int> limitV,
        out Vector256<uint> p00, out Vector256<uint> p01, out Vector256<uint> p10, out Vector256<uint> p11)
    {
        if (tiles != null && !tiles.Marked(Math.Clamp(firstU >> 16, 0, maxU) >> ClearTiles.Shift, Math.Clamp(firstV >> 16, 0, maxV) >> ClearTiles.Shift))
            (p00, p01, p10, p11) = (default, default, default, default);
        else
        {
            Fetch(s, below, stride, at8, sourceAhead, destAhead, vu, vv, limitU, limitV, out p00, out p01, out p10, out p11);
            var any = (p00 | p01) | (p10 | p11);
            if (!Avx.TestZ(any, any)) return false;
        }
        if (written) Avx.Store(at8, Vector256<uint>.Zero);
        return true;
    }

    /// <summary>The 512-bit <see cref="Lerp(Vector256{ushort}, Vector256{ushort}, Vector256{ushort}, Vector256{ushort})"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector512<ushort> Lerp(Vector512<ushort> a, Vector512<ushort> b, Vector512<ushort> w, Vector512<ushort> rest) =>
        Vector512.ShiftRightLogical(a * rest + b * w, 8);

    /// <summary>
    /// The four pixels each of eight samples filters between, for the source points <paramref name="vu"/>, <paramref name="vv"/>
    /// (16.16, in the lanes' order 0, 1, 4, 5, 2, 3, 6, 7): the pixel at the sample and its right-hand neighbour, and the two
    /// below them, each set as eight pixels in those lanes. Read as two 64-bit loads a sample (plain loads: gathering costs
    /// more on some processors), with what the samples a few rows down will read fetched ahead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Fetch(uint* s, uint* below, Vector256<int> stride, uint* at8, long sourceAhead, long destAhead, Vector256<int> vu, Vector256<int> vv, Vector256<int> limitU, Vector256<int> limitV,
        out Vector256<uint> p00, out Vector256<uint> p01, out Vector256<uint> p10, out Vector256<uint> p11)
    {
        var iu = Avx2.Max(Avx2.Min(Avx2.ShiftRightArithmetic(vu, 16), limitU), Vector256<int>.Zero);
        var iv = Avx2.Max(Avx2.Min(Avx2.ShiftRightArithmetic(vv, 16), limitV), Vector256<int>.Zero);
        var at = Avx2.MultiplyLow(iv, stride) + iu;
        // Lanes 0, 1, 4, 5, 2, 3, 6, 7 hold pixels 0 to 7.
        int a0 = at.GetElement(0), a1 = at.GetElement(1), a2 = at.GetElement(4), a3 = at.GetElement(5);
        int a4 = at.GetElement(2), a5 = at.GetElement(3), a6 = at.GetElement(6), a7 = at.GetElement(7);
        // A fetch ahead never faults, wherever it points.
        Sse.Prefetch0(s + a0 + sourceAhead);
        Sse.Prefetch0(below + a0 + sourceAhead);
        Sse.Prefetch0(at8 + destAhead);
        var t0 = Vector256.Create(*(ulong*)(s + a0), *(ulong*)(s + a1), *(ulong*)(s + a2), *(ulong*)(s + a3)).AsSingle();
        var t1 = Vector256.Create(*(ulong*)(s + a4), *(ulong*)(s + a5), *(ulong*)(s + a6), *(ulong*)(s + a7)).AsSingle();
        var b0 = Vector256.Create(*(ulong*)(below + a0), *(ulong*)(below + a1), *(ulong*)(below + a2), *(ulong*)(below + a3)).AsSingle();
        var b1 = Vector256.Create(*(ulong*)(below + a4), *(ulong*)(below + a5), *(ulong*)(below + a6), *(ulong*)(below + a7)).AsSingle();
        p00 = Avx.Shuffle(t0, t1, 0b10_00_10_00).AsUInt32();
        p01 = Avx.Shuffle(t0, t1, 0b11_01_11_01).AsUInt32();
        p10 = Avx.Shuffle(b0, b1, 0b10_00_10_00).AsUInt32();
        p11 = Avx.Shuffle(b0, b1, 0b11_01_11_01).AsUInt32();
    }

    /// <summary>(a·(256 − w) + b·w) / 256 for channels of 0 to 255 held each in a 16-bit half, where the sum of the two products (at most 255·256) cannot spill.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<ushort> Lerp(Vector256<ushort> a, Vector256<ushort> b, Vector256<ushort> w, Vector256<ushort> rest) =>
        Avx2.ShiftRightLogical(Avx2.MultiplyLow(a, rest) + Avx2.MultiplyLow(b, w), 8);

    /// <summary>
    /// Eight samples (channels 0 and 2 in <paramref name="c02"/>, 1 and 3 in <paramref name="c13"/>, lanes in the loads'
    /// order) at an opacity over <paramref name="d"/>, in natural order, with the drawing library's own arithmetic
    /// for a picture blended at one: the sample weighted by α + 1 of 256, the pixel under it by 256 less what the sample's
    /// alpha takes of that (rounded as the library rounds it), both summed and divided by 256. The result is in the loads' order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<uint> Over(Vector256<ushort> c02, Vector256<ushort> c13, Vector256<uint> d, Vector256<ushort> sourceScale, Vector256<ushort> pairs)
    {
        const byte Interleaved = 0b11_01_10_00;
        d = Avx2.Permute4x64(d.AsUInt64(), Interleaved).AsUInt32();
        // The sample's alpha by α + 1 fits 16 bits, in the low half of its lane.
        var taken = Avx2.MultiplyLow(Avx2.ShiftRightLogical(c13.AsUInt32(), 16).AsUInt16(), sourceScale).AsUInt32();
        var product = Vector256.Create(0xFFFFu) - taken;
        var under = Avx2.ShiftRightLogical(product + Avx2.ShiftRightLogical(product, 8), 8);
        var underScale = (under | Avx2.ShiftLeftLogical(under, 16)).AsUInt16();
        var dw = d.AsUInt16();
        var rb = Avx2.ShiftRightLogical(Avx2.MultiplyLow(c02, sourceScale) + Avx2.MultiplyLow(dw & pairs, underScale), 8);
        var ag = (Avx2.MultiplyLow(c13, sourceScale) + Avx2.MultiplyLow(Avx2.ShiftRightLogical(dw, 8), underScale)) & Vector256.Create((ushort)0xFF00);
        return (rb | ag).AsUInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Over(uint c, uint d, uint alpha)
    {
        var sourceScale = alpha + 1;
        var product = 0xFFFF - (c >> 24) * sourceScale;
        var underScale = (product + (product >> 8)) >> 8;
        const uint Mask = 0x00FF00FF;
        var rb = (c & Mask) * sourceScale + (d & Mask) * underScale;
        var ag = ((c >> 8) & Mask) * sourceScale + ((d >> 8) & Mask) * underScale;
        return ((rb >> 8) & Mask) | (ag & ~Mask);
    }

    /// <summary>
    /// A sample at <paramref name="alpha"/> of 255 added to the pixel under it, each channel held at 255, with the library's
    /// arithmetic: the sample scaled to (c·α + 255) / 256.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Add(uint c, uint d, uint alpha)
    {
        const uint Mask = 0x00FF00FF;
        var rb = (((c & Mask) * alpha + Mask) >> 8 & Mask) + (d & Mask);
        var ag = (((c >> 8 & Mask) * alpha + Mask) >> 8 & Mask) + (d >> 8 & Mask);
        // A sum past 255 in a channel sets the bit above it: that channel is held at 255.
        rb |= (rb & 0x01000100) * 0xFF >> 8;
        ag |= (ag & 0x01000100) * 0xFF >> 8;
        return (rb & Mask) | (ag & Mask) << 8;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Lerp(uint a, uint b, uint w)
    {
        var rest = 256 - w;
        var c02 = ((((a & 0x00FF00FF) * rest) + ((b & 0x00FF00FF) * w)) >> 8) & 0x00FF00FF;
        var c13 = (((((a >> 8) & 0x00FF00FF) * rest) + (((b >> 8) & 0x00FF00FF) * w)) >> 8) & 0x00FF00FF;
        return c02 | (c13 << 8);
    }
}

