using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// What a node's <c>Draw</c> gets. The Skia canvas is already set so that (0, 0) is the node rectangle's
/// top-left corner, x runs right and y runs down, in layout units; <see cref="Size"/> is the rectangle's size.
/// </summary>
public sealed class DrawContext : IDisposable
{
    internal DrawContext(SKCanvas canvas) => Canvas = canvas;

    public SKCanvas Canvas { get; internal set; }

    /// <summary>Accumulated group alpha of the ancestors and the node.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Device pixels per layout unit at this node (for choosing sd or hd pictures, stroke snapping).</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    public Vector2 Size { get; internal set; }

    public SKRect Bounds => new(0, 0, Size.X, Size.Y);

    /// <summary>
    /// True while the node drawn is the one that hides all before it (a full-screen backdrop): nothing was drawn
    /// under it, so an opaque picture may be copied in without blending.
    /// </summary>
    public bool HidesAllBehind { get; internal set; }

    /// <summary>
    /// The pixels <see cref="Canvas"/> draws into, when the host gave them (a window's or a bitmap's in software): a
    /// turned copy is blended into them straight rather than through a buffer of its own.
    /// </summary>
    internal SKPixmap? Target { get; set; }

    /// <summary>The target's pixels, from its top-left corner: what of a picture can show at all. Empty where not known.</summary>
    internal SKRectI Screen { get; set; }

    /// <summary>The renderer's scaled copies of pictures, or null when drawing without them.</summary>
    public ScaledCopies? Copies { get; internal set; }

    /// <summary>
    /// Without copies, whether pictures are still set where their copies would be (to a quarter pixel), as in a recording
    /// painted elsewhere that must match what the frame would draw.
    /// </summary>
    internal bool PlacesAsCopies { get; set; }

    /// <summary>In a recording of a subtree as it would stand with another picture, the picture drawn with <see cref="SwappedSprite"/> in place of its own.</summary>
    internal Picture? Swapped { get; set; }

    internal Sprite? SwappedSprite { get; set; }

    /// <summary>
    /// Whether a drawing inside <paramref name="deviceArea"/> is worth sharing out by rows (<see cref="DrawInRows"/>):
    /// where the frame's own pixels are at hand, the drawing is clipped by rectangles only (the areas repainted), and
    /// enough of them are covered. <paramref name="rows"/> is then the area within the clip, in device pixels.
    /// </summary>
    public bool SharesRows(SKRect deviceArea, out SKRectI rows)
    {
        rows = SKRectI.Empty;
        if (Target is not { } target || Environment.ProcessorCount < 4 || !Canvas.IsClipRect || Canvas.Context is GRContext)
            return false;
        rows = Canvas.DeviceClipBounds;
        rows.Intersect(SKRectI.Ceiling(deviceArea, true));
        rows.Intersect(new SKRectI(0, 0, target.Width, target.Height));
        return (long)rows.Width * rows.Height >= RowsParallelPixels;
    }

    /// <summary>
    /// Draws <paramref name="draw"/> straight into the frame's pixels within <paramref name="rows"/> (as
    /// <see cref="SharesRows"/> gave it), in runs of rows that helper threads share, each run on a canvas of its own
    /// clipped to its rows: the same pixels as drawing it on <see cref="Canvas"/>, each written once and in the drawing's
    /// own order (an antialiased edge that a run's border cuts may round its coverage a level the other way). The
    /// drawing must stay inside the area, change nothing that another run reads, and set the canvas's matrix itself
    /// (each run's starts as identity, in device pixels).
    /// </summary>
    public void DrawInRows(SKRectI rows, Action<SKCanvas> draw)
    {
        var target = Target ?? throw new InvalidOperationException("The frame's pixels are not at hand.");
        var (info, pixels, rowBytes) = (target.Info, target.GetPixels(), target.RowBytes);
        void Run(int first, int end)
        {
            using var bitmap = new SKBitmap();
            if (!bitmap.InstallPixels(info, pixels, rowBytes))
                throw new InvalidOperationException("The frame's pixels could not be drawn into.");
            using var canvas = new SKCanvas(bitmap);
            canvas.ClipRect(new SKRect(rows.Left, first, rows.Right, end));
            draw(canvas);
        }
        Core.RowRuns.Paint(rows.Top, rows.Bottom, Math.Max(MinRunRows, (rows.Height + Runs - 1) / Runs), Helpers, Run);
    }

    /// <summary>Pixels from which <see cref="SharesRows"/> shares the drawing with helpers, how many help at most, and the runs it is cut into.</summary>
    const long RowsParallelPixels = 40_000;
    const int Helpers = 3;
    const int Runs = 8;
    const int MinRunRows = 16;

    /// <summary>A paint with the context's alpha applied to <paramref name="color"/>.</summary>
    public SKPaint Paint(Color color)
    {
        _paint.Reset();
        _paint.IsAntialias = true;
        _paint.Color = color.WithAlpha(color.A * Alpha).ToSkia();
        return _paint;
    }

    readonly SKPaint _paint = new();
    readonly SKPaint _scratch = new();

    /// <summary>
    /// A paint reset to antialiased defaults for the engine's own graphics, which draw one at a time: a label or a
    /// picture keeps no native paint of its own, so making and dropping them costs no finaliser.
    /// </summary>
    internal SKPaint Scratch()
    {
        _scratch.Reset();
        _scratch.IsAntialias = true;
        return _scratch;
    }

    public void Dispose()
    {
        _paint.Dispose();
        _scratch.Dispose();
    }
}
