using System.Numerics;
using SkiaSharp;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// The pixels of a 32-bit premultiplied picture that <see cref="MeshSampler"/> reads: its first pixel, its size, and the
/// pixels from one row to the next. The picture must outlive every drawing made from it.
/// </summary>
internal readonly unsafe struct Texels(uint* pixels, int width, int height, int stride)
{
    public uint* Pixels { get; } = pixels;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Stride { get; } = stride;

    /// <summary>The pixels of <paramref name="pixmap"/> when they are 32-bit premultiplied (or opaque) of <paramref name="layout"/>, at least 2 by 2; else null.</summary>
    public static Texels? Of(SKPixmap? pixmap, SKColorType layout) =>
        pixmap is { BytesPerPixel: 4, Width: >= 2, Height: >= 2 } p && p.ColorType == layout && p.AlphaType is SKAlphaType.Premul or SKAlphaType.Opaque
            ? new Texels((uint*)p.GetPixels(), p.Width, p.Height, p.RowBytes / 4)
            : null;
}

/// <summary>
/// Textured triangles and parallelograms blended straight into 32-bit premultiplied pixels, for the models: each pixel
/// whose centre lies inside is filtered between the four texels nearest the point it maps onto (held within the picture)
/// and blended over at one opacity. A pixel on an edge two shapes share belongs to exactly one of them (an edge's left and
/// upper side take it), so the triangles of a mesh blend each pixel once. Nothing depends on the clip but which pixels are
/// written: a frame drawn by areas, or by runs of rows on several threads, sets the pixels the whole frame sets.
/// Where eight samples in a row have only clear texels round them nothing is read or written, so the clear margins of a
/// model's pieces cost little.
/// </summary>
internal static unsafe class MeshSampler
{
    /// <summary>
    /// Blends the convex shape with <paramref name="corners"/> (device pixels, in order round it, either way) inside
    /// <paramref name="clip"/>; <paramref name="deviceToTexel"/> maps a device point onto the picture's pixels (a pixel's
    /// centre at +0.5 both ways). Samples are held within <paramref name="texels"/> (the piece of the picture the shape
    /// shows, in the same measure), so that nothing of a neighbouring piece bleeds in at the shape's edges.
    /// </summary>
    public static void Fill(Texels source, SKPixmap dest, ReadOnlySpan<Vector2> corners, Matrix3x2 deviceToTexel, SKRect texels, int alpha, SKRectI clip)
    {
        if (alpha <= 0 || corners.Length < 3)
            return;
        clip.Intersect(new SKRectI(0, 0, dest.Width, dest.Height));
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var c in corners)
        {
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y))
                return;
            top = MathF.Min(top, c.Y);
            bottom = MathF.Max(bottom, c.Y);
        }
        var firstRow = Math.Max(clip.Top, Pixel(top));
        var endRow = Math.Min(clip.Bottom, Pixel(bottom));
        if (firstRow >= endRow || clip.Left >= clip.Right)
            return;
        var m = deviceToTexel;
        var held = Held(source, texels);
        var s = source.Pixels;
        var sstride = source.Stride;
        var (maxU, maxV) = (source.Width - 2, source.Height - 2);
        var dstride = dest.RowBytes / 4;
        var d = (uint*)dest.GetPixels();
        var stepU = Fixed(m.M11);
        var stepV = Fixed(m.M12);
        var sourceAhead = TurnedSampler.SourceAhead(m, sstride);
        var destAhead = (long)TurnedSampler.PrefetchRows * dstride;
        var wide = System.Runtime.Intrinsics.X86.Avx512BW.IsSupported;
        Span<Edge> edges = stackalloc Edge[corners.Length];
        var count = 0;
        for (var i = 0; i < corners.Length; i++)
            if (Edge.Between(corners[i], corners[(i + 1) % corners.Length]) is { } edge)
                edges[count++] = edge;
        edges = edges[..count];
        for (var y = firstRow; y < endRow; y++)
        {
            var cy = y + 0.5;
            double left = double.MaxValue, right = double.MinValue;
            foreach (ref readonly var edge in edges)
            {
                if (edge.Top <= cy && cy < edge.Bottom)
                {
                    var x = edge.At(cy);
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
            if (!(left < right))
                continue;
            var start = Pixel(left);
            var end = Pixel(right);
            var x0 = Math.Max(start, clip.Left);
            var x1 = Math.Min(end, clip.Right);
            if (x0 >= x1)
                continue;
            // The sample of the row's first pixel, and from there whole steps: a pixel comes out the same however much
            // of its row the clip leaves.
            long u0 = Fixed(m.M11 * (start + 0.5) + m.M21 * cy + m.M31 - 0.5);
            long v0 = Fixed(m.M12 * (start + 0.5) + m.M22 * cy + m.M32 - 0.5);
            // The pixels whose samples lie inside the piece are filtered eight at a time; those at its edges, whose
            // samples are held at the piece's border, one at a time.
            var (inside, beyond) = (start, end);
            Within(u0, stepU, held.Left, held.Right, start, ref inside, ref beyond);
            Within(v0, stepV, held.Top, held.Bottom, start, ref inside, ref beyond);
            var row = d + (long)y * dstride;
            var a = Math.Clamp(inside, x0, x1);
            var b = Math.Clamp(beyond, a, x1);
            for (var x = x0; x < a; x++)
                row[x] = Blend(source, held, u0 + (long)stepU * (x - start), v0 + (long)stepV * (x - start), row[x], alpha);
            if (a < b)
                Blocks(s, sstride, maxU, maxV, row, a, b, (int)(u0 + (long)stepU * (a - start)), (int)(v0 + (long)stepV * (a - start)),
                    stepU, stepV, alpha, wide, sourceAhead, destAhead);
            for (var x = b; x < x1; x++)
                row[x] = Blend(source, held, u0 + (long)stepU * (x - start), v0 + (long)stepV * (x - start), row[x], alpha);
        }
    }

    /// <summary>
    /// Pixels [a, b) of a row eight at a time, the last few too: a mesh's triangles leave short runs, whose remainder
    /// one at a time would cost more than the rest. The remainder is filtered in a block of eight copied aside, of which
    /// only its own pixels are put back; each pixel comes out as it would one at a time.
    /// </summary>
    static void Blocks(uint* s, int sstride, int maxU, int maxV, uint* row, int a, int b, int u, int v, int stepU, int stepV, int alpha, bool wide, long sourceAhead, long destAhead)
    {
        var whole = a + (b - a) / 8 * 8;
        if (whole > a)
            TurnedSampler.Span(s, sstride, maxU, maxV, row, a, whole, u, v, stepU, stepV, alpha, wide, sourceAhead, destAhead);
        var rest = b - whole;
        if (rest == 0)
            return;
        u += stepU * (whole - a);
        v += stepV * (whole - a);
        if (!System.Runtime.Intrinsics.X86.Avx2.IsSupported)
        {
            TurnedSampler.Span(s, sstride, maxU, maxV, row, whole, b, u, v, stepU, stepV, alpha, wide, sourceAhead, destAhead);
            return;
        }
        var block = stackalloc uint[8];
        new ReadOnlySpan<uint>(row + whole, rest).CopyTo(new Span<uint>(block, 8));
        TurnedSampler.Span(s, sstride, maxU, maxV, block, 0, 8, u, v, stepU, stepV, alpha, wide, sourceAhead, 0);
        new ReadOnlySpan<uint>(block, rest).CopyTo(new Span<uint>(row + whole, rest));
    }

    /// <summary>The samples a piece keeps to (16.16, both ends held): its texels' centres, within the picture.</summary>
    static SKRectI Held(Texels source, SKRect texels)
    {
        var left = Math.Max(0.0, texels.Left);
        var top = Math.Max(0.0, texels.Top);
        // The last sample sits a hair before the last texel's centre, so that its right-hand neighbour is still the piece's.
        var right = Math.Min(source.Width, (double)texels.Right) - 1;
        var bottom = Math.Min(source.Height, (double)texels.Bottom) - 1;
        var (l, t) = (Fixed(left), Fixed(top));
        return new SKRectI(l, t, Math.Max(l, Fixed(right) - 1), Math.Max(t, Fixed(bottom) - 1));
    }

    /// <summary>
    /// Narrows [inside, beyond) to the pixels x at which <paramref name="a0"/> + <paramref name="step"/>·(x −
    /// <paramref name="start"/>) lies within [lo, hi], counted exactly as the filtering steps along.
    /// </summary>
    static void Within(long a0, long step, long lo, long hi, int start, ref int inside, ref int beyond)
    {
        // Most rows lie inside the piece from end to end: the ends tell, as the samples move in a line.
        var last = a0 + step * (beyond - 1 - start);
        if (inside == start && a0 >= lo && a0 <= hi && last >= lo && last <= hi)
            return;
        if (step == 0)
        {
            if (a0 < lo || a0 > hi)
                beyond = inside;
            return;
        }
        // First and last k with lo <= a0 + step·k <= hi.
        long first;
        if (step > 0)
        {
            first = CeilDiv(lo - a0, step);
            last = FloorDiv(hi - a0, step);
        }
        else
        {
            first = CeilDiv(hi - a0, step);
            last = FloorDiv(lo - a0, step);
        }
        inside = (int)Math.Max(inside, Math.Clamp(start + first, int.MinValue / 2, int.MaxValue / 2));
        beyond = (int)Math.Min(beyond, Math.Clamp(start + last + 1, int.MinValue / 2, int.MaxValue / 2));
        if (beyond < inside)
            beyond = inside;
    }

    static long FloorDiv(long a, long b) => a / b - ((a % b != 0) && ((a < 0) != (b < 0)) ? 1 : 0);

    static long CeilDiv(long a, long b) => a / b + ((a % b != 0) && ((a < 0) == (b < 0)) ? 1 : 0);

    /// <summary>One pixel at an edge of a piece: the sample held within it, filtered and blended over <paramref name="under"/>.</summary>
    static uint Blend(Texels source, SKRectI held, long u, long v, uint under, int alpha)
    {
        var hu = (int)Math.Clamp(u, held.Left, held.Right);
        var hv = (int)Math.Clamp(v, held.Top, held.Bottom);
        var iu = Math.Clamp(hu >> 16, 0, source.Width - 2);
        var iv = Math.Clamp(hv >> 16, 0, source.Height - 2);
        var p = source.Pixels + (long)iv * source.Stride + iu;
        var c = TurnedSampler.Lerp(TurnedSampler.Lerp(p[0], p[1], (uint)(hu >> 8) & 0xFF), TurnedSampler.Lerp(p[source.Stride], p[source.Stride + 1], (uint)(hu >> 8) & 0xFF), (uint)(hv >> 8) & 0xFF);
        return c == 0 ? under : TurnedSampler.Over(c, under, (uint)alpha);
    }

    /// <summary>
    /// Blends the triangles of a mesh: <paramref name="indices"/> names three of <paramref name="points"/> (device pixels) a
    /// triangle, and <paramref name="deviceToTexel"/> holds each triangle's map onto the picture, as <see cref="Fill"/> takes it.
    /// </summary>
    public static void FillTriangles(Texels source, SKPixmap dest, ReadOnlySpan<Vector2> points, ReadOnlySpan<ushort> indices, ReadOnlySpan<Matrix3x2> deviceToTexel, SKRect texels, int alpha, SKRectI clip)
    {
        Span<Vector2> corners = stackalloc Vector2[3];
        // The centre lines of the rows the clip holds: a triangle wholly above or below them has no pixel there. (A
        // corner that is not a number fails both tests, and the triangle is left to the fill, which passes it over.)
        float top = clip.Top + 0.5f, bottom = clip.Bottom - 0.5f;
        for (var t = 0; t + 2 < indices.Length && t / 3 < deviceToTexel.Length; t += 3)
        {
            corners[0] = points[indices[t]];
            corners[1] = points[indices[t + 1]];
            corners[2] = points[indices[t + 2]];
            // A triangle with no area has no map, and draws nothing.
            if (deviceToTexel[t / 3] == default)
                continue;
            if (MathF.Max(corners[0].Y, MathF.Max(corners[1].Y, corners[2].Y)) < top || MathF.Min(corners[0].Y, MathF.Min(corners[1].Y, corners[2].Y)) > bottom)
                continue;
            Fill(source, dest, corners, deviceToTexel[t / 3], texels, alpha, clip);
        }
    }

    /// <summary>
    /// The map from device pixels onto texels that takes the triangle <paramref name="a"/>, <paramref name="b"/>,
    /// <paramref name="c"/> onto <paramref name="ta"/>, <paramref name="tb"/>, <paramref name="tc"/>; null for a triangle with no area.
    /// </summary>
    public static Matrix3x2? TriangleMap(Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc)
    {
        double e1x = b.X - a.X, e1y = b.Y - a.Y, e2x = c.X - a.X, e2y = c.Y - a.Y;
        var det = e1x * e2y - e2x * e1y;
        if (Math.Abs(det) < 1e-6)
            return null;
        // Device offsets from a, solved for their weights along the two edges, then taken onto the texels.
        double i11 = e2y / det, i12 = -e1y / det, i21 = -e2x / det, i22 = e1x / det;
        double f1x = tb.X - ta.X, f1y = tb.Y - ta.Y, f2x = tc.X - ta.X, f2y = tc.Y - ta.Y;
        var m11 = i11 * f1x + i12 * f2x;
        var m12 = i11 * f1y + i12 * f2y;
        var m21 = i21 * f1x + i22 * f2x;
        var m22 = i21 * f1y + i22 * f2y;
        return new Matrix3x2((float)m11, (float)m12, (float)m21, (float)m22,
            (float)(ta.X - a.X * m11 - a.Y * m21), (float)(ta.Y - a.X * m12 - a.Y * m22));
    }

    /// <summary>
    /// An edge of a shape, from its upper end (the left one when level) to its lower one. It holds its upper end's row
    /// and not its lower end's, and its crossings are measured from its upper end, so the two shapes that share it find
    /// the same crossing on every row.
    /// </summary>
    readonly struct Edge
    {
        public readonly double Top, Bottom, X, Slope;

        Edge(double top, double bottom, double x, double slope) => (Top, Bottom, X, Slope) = (top, bottom, x, slope);

        /// <summary>The edge between two corners; null when level, as it then crosses no row's centre line.</summary>
        public static Edge? Between(Vector2 a, Vector2 b)
        {
            if (b.Y < a.Y || b.Y == a.Y && b.X < a.X)
                (a, b) = (b, a);
            return a.Y == b.Y ? null : new Edge(a.Y, b.Y, a.X, ((double)b.X - a.X) / ((double)b.Y - a.Y));
        }

        /// <summary>Where it crosses the line at <paramref name="cy"/>, which must lie within [Top, Bottom).</summary>
        public double At(double cy) => X + (cy - Top) * Slope;
    }

    /// <summary>The first pixel whose centre lies at or past <paramref name="edge"/>, held far within the integers.</summary>
    static int Pixel(double edge) => (int)Math.Ceiling(Math.Clamp(edge - 0.5, -1e7, 1e7));

    static int Fixed(double value) => (int)Math.Round(Math.Clamp(value * 65536, int.MinValue / 2, int.MaxValue / 2));

}
