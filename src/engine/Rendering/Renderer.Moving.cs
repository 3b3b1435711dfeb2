using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

// Subtrees drawn from a picture of their own that travels with them (Node.CacheMovingDrawing).
public sealed partial class Renderer
{
    /// <summary>Renders after which a moving copy that was not shown is let go (a screen under a story, a card put away).</summary>
    const int MovingCopyRenders = 120;

    /// <summary>The largest copy kept, in bytes; a larger subtree is drawn as usual.</summary>
    const long MovingCopyMaxBytes = 16L * 1024 * 1024;

    /// <summary>How many nodes the walk for a subtree's extent visits before it gives up and the subtree is drawn as usual.</summary>
    const int MovingCopyNodes = 256;

    readonly List<Node> _movingCopies = [];
    long _movingRender;
    bool _inMovingCopy;
    SKBitmap? _turned;

    /// <summary>Nodes that hold a moving copy now, and the bytes the copies hold together.</summary>
    public (int Count, long Bytes) MovingCopies
    {
        get
        {
            long bytes = 0;
            foreach (var node in _movingCopies) bytes += node.MovingCopy?.Bytes ?? 0;
            return (_movingCopies.Count, bytes);
        }
    }

    /// <summary>
    /// Shows a <see cref="Node.CacheMovingDrawing"/> subtree from its copy, making the copy first when there is none, it is
    /// stale, or the node is drawn larger than the copy's density; false when it is to be drawn as usual: upright at the
    /// screen's own scale (a card at rest, whose copy would only soften it), on graphics hardware, or too large to keep.
    /// </summary>
    bool DrawMoving(DrawContext context, Node node, Matrix3x2 worldToDevice, float alpha, float pixelsPerUnit)
    {
        var canvas = context.Canvas;
        if (canvas.Context is GRContext || _pixelWidth <= 0 || _pixelHeight <= 0) return false;
        var nodeToDevice = node.WorldMatrix * worldToDevice;
        var density = MathF.Sqrt(MathF.Abs(nodeToDevice.GetDeterminant()));
        if (density < 1e-4f || pixelsPerUnit <= 0) return false;
        if (!ShownFromMovingCopy(nodeToDevice, pixelsPerUnit)) return false;
        var copy = node.MovingCopy;
        var needed = MathF.Max(density, pixelsPerUnit);
        if (copy == null || copy.Stale || copy.Density < needed * 0.999f)
        {
            var made = MakeMovingCopy(node, needed, pixelsPerUnit * needed / density);
            if (made == null) return false;
            if (copy == null) _movingCopies.Add(node);
            copy?.Dispose();
            node.MovingCopy = copy = made;
        }
        copy.LastShown = _movingRender;
        // Shown from its copy, the subtree's drawing is the node's own.
        var timed = DrawTimed;
        var started = timed != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        ShowMovingCopy(context, copy, nodeToDevice, alpha);
        timed?.Invoke(node, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        RememberDrawn(node, worldToDevice);
        return true;
    }

    /// <summary>
    /// Whether a <see cref="Node.CacheMovingDrawing"/> subtree standing so is shown from its copy: not when upright at the
    /// screen's scale to within float rounding (as ToSkia takes it), where it draws fast as it is.
    /// </summary>
    static bool ShownFromMovingCopy(Matrix3x2 nodeToDevice, float pixelsPerUnit)
    {
        var density = MathF.Sqrt(MathF.Abs(nodeToDevice.GetDeterminant()));
        var upright = MathF.Abs(nodeToDevice.M12) <= 1e-6f * density && MathF.Abs(nodeToDevice.M21) <= 1e-6f * density
            && nodeToDevice.M11 > 0 && nodeToDevice.M22 < 0;
        return !upright || MathF.Abs(density - pixelsPerUnit) > 1e-5f * pixelsPerUnit;
    }

    MovingCopy? MakeMovingCopy(Node node, float density, float pixelsPerUnit)
    {
        Matrix3x2.Invert(node.WorldMatrix, out var worldToLocal);
        var budget = MovingCopyNodes;
        var bounds = Rect.FromMinMax(new Vector2(float.MaxValue), new Vector2(float.MinValue));
        if (!Extent(node, worldToLocal, ref bounds, ref budget) || bounds.Width <= 0 || bounds.Height <= 0) return null;
        const int m = TurnedSampler.Margin;
        var width = (int)MathF.Ceiling(bounds.Width * density) + 2 * m;
        var height = (int)MathF.Ceiling(bounds.Height * density) + 2 * m;
        if ((long)width * height * 4 > MovingCopyMaxBytes) return null;
        // The node's space (Y up) to the copy's pixels (Y down), the extent's top-left corner inside the clear border.
        var localToCopy = new Matrix3x2(density, 0, 0, -density, m - bounds.X * density, m + bounds.YMax * density);
        var pixels = new SKBitmap(new SKImageInfo(width, height, Texture.PixelLayout, SKAlphaType.Premul));
        using (var surface = new SKCanvas(pixels))
        using (var drawing = new DrawContext(surface))
        {
            surface.Clear(SKColors.Transparent);
            _inMovingCopy = true;
            try { DrawNodeAndChildren(drawing, node, worldToLocal * localToCopy, 1f, pixelsPerUnit, SKRect.Create(0, 0, width, height), false, false); }
            finally { _inMovingCopy = false; }
        }
        return new MovingCopy(pixels, localToCopy, density);
    }

    /// <summary>Widens <paramref name="bounds"/> by what the subtree draws, in the root's space; false where it cannot be told.</summary>
    static bool Extent(Node node, Matrix3x2 worldToRoot, ref Rect bounds, ref int budget)
    {
        if (--budget < 0 || !node.RepaintsWithinRect) return false;
        if (node.Enabled)
        {
            var m = node.WorldMatrix * worldToRoot;
            var r = node.DrawnRect.Inflate(node.Overhang);
            foreach (var corner in (ReadOnlySpan<Vector2>)[r.Min, r.Max, new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.Y)])
            {
                var p = Vector2.Transform(corner, m);
                bounds = Rect.FromMinMax(Vector2.Min(bounds.Min, p), Vector2.Max(bounds.Max, p));
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Active || !child.IsAlive || child is Canvas) continue;
            if (!Extent(child, worldToRoot, ref bounds, ref budget)) return false;
        }
        return true;
    }

    void ShowMovingCopy(DrawContext context, MovingCopy copy, Matrix3x2 nodeToDevice, float alpha)
    {
        var canvas = context.Canvas;
        var full = copy[0];
        Matrix3x2.Invert(full.LocalToLevel, out var copyToLocal);
        var copyToDevice = copyToLocal * nodeToDevice;
        _cachePaint.Color = new SKColor(255, 255, 255, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        canvas.Save();
        canvas.ResetMatrix();
        if (MathF.Abs(copyToDevice.M12) < 1e-5f && MathF.Abs(copyToDevice.M21) < 1e-5f && copyToDevice.M11 > 0 && copyToDevice.M22 > 0)
        {
            // Upright: the library's own filtering is fast, and at the copy's size on whole pixels it is a plain copy.
            var whole = MathF.Abs(copyToDevice.M11 - 1) < 1e-4f && MathF.Abs(copyToDevice.M22 - 1) < 1e-4f
                && MathF.Abs(copyToDevice.M31 - MathF.Round(copyToDevice.M31)) < 1e-3f && MathF.Abs(copyToDevice.M32 - MathF.Round(copyToDevice.M32)) < 1e-3f;
            if (whole) canvas.DrawImage(full.Image, MathF.Round(copyToDevice.M31), MathF.Round(copyToDevice.M32), new SKSamplingOptions(SKFilterMode.Nearest), _cachePaint);
            else
            {
                canvas.SetMatrix(ToSkia(copyToDevice));
                canvas.DrawImage(full.Image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Nearest), _cachePaint);
            }
            canvas.Restore();
            return;
        }
        // Turned: from the halving nearest the size it shows at, filtered into a buffer as large as the area it covers,
        // which is then set on the device upright.
        var scale = MathF.Sqrt(MathF.Abs(copyToDevice.GetDeterminant()));
        var halvings = scale >= 1 ? 0 : Math.Clamp((int)MathF.Round(MathF.Log2(1 / scale)), 0, 8);
        var level = copy[halvings];
        Matrix3x2.Invert(level.LocalToLevel, out var levelToLocal);
        var levelToDevice = levelToLocal * nodeToDevice;
        // The region the samples are counted from is the card's, whatever part of it the area being repainted holds: the
        // sampler's fixed-point steps start at the region's corner, and a region cut to the clip set a few edge pixels a
        // level off the ones the whole frame sets.
        var area = DeviceBounds(new Rect(0, 0, level.Pixels.Width, level.Pixels.Height), levelToDevice, 0);
        area.Intersect(SKRect.Create(0, 0, _pixelWidth, _pixelHeight));
        var region = SKRectI.Round(area);
        if (!region.IntersectsWith(canvas.DeviceClipBounds)) region = SKRectI.Empty;
        // Into the target's own pixels where the drawing is clipped by rectangles only (the areas repainted): blended there
        // straight, the card's clear border and surroundings cost nothing, and no buffer is written and read again.
        if (region.Width > 0 && region.Height > 0 && context.Target is { } target && canvas.IsClipRect)
        {
            Matrix3x2.Invert(levelToDevice, out var deviceToLevel);
            using var source = level.Pixels.PeekPixels();
            TurnedSampler.DrawOver(source, target, region, canvas.DeviceClipBounds, Matrix3x2.CreateTranslation(region.Left, region.Top) * deviceToLevel, _cachePaint.Color.Alpha);
        }
        else if (region.Width > 0 && region.Height > 0)
        {
            if (_turned == null || _turned.Width < region.Width || _turned.Height < region.Height)
            {
                var (w, h) = (Math.Max(region.Width, _turned?.Width ?? 0), Math.Max(region.Height, _turned?.Height ?? 0));
                _turned?.Dispose();
                _turned = new SKBitmap(new SKImageInfo(w, h, Texture.PixelLayout, SKAlphaType.Premul));
            }
            Matrix3x2.Invert(levelToDevice, out var deviceToLevel);
            using var buffer = new SKPixmap(new SKImageInfo(region.Width, region.Height, Texture.PixelLayout, SKAlphaType.Premul), _turned.GetPixels(), _turned.RowBytes);
            using var source = level.Pixels.PeekPixels();
            TurnedSampler.Draw(source, buffer, Matrix3x2.CreateTranslation(region.Left, region.Top) * deviceToLevel);
            // A recording is played later, on a worker: it must hold pixels of its own, as the buffer is the next turned card's.
            using var image = _recordingAhead ? SKImage.FromPixelCopy(buffer) : SKImage.FromPixels(buffer);
            canvas.DrawImage(image, region.Left, region.Top, new SKSamplingOptions(SKFilterMode.Nearest), _cachePaint);
        }
        canvas.Restore();
    }

    // ---- made ahead, in frames that draw nothing ---------------------------------------------------------

    /// <summary>Nothing was left to make ahead when last looked, and nothing has been drawn since.</summary>
    bool _nothingToPrepare;

    /// <summary>How many nodes the look for copies to make ahead visits at most.</summary>
    const int PrepareNodes = 4000;

    /// <summary>
    /// For a frame that draws nothing: makes one <see cref="Node.CacheMovingDrawing"/> copy that is missing or stale, so
    /// that the frame a subtree starts moving in (a card at rest that turns, one hidden at the end of a carousel that comes
    /// in) shows it from a copy made ahead rather than drawing it. Shown subtrees, also those faded out or drawn upright
    /// at the screen's scale, at the density the screen would ask of them. The copy is the one drawing it would make then:
    /// nothing drawn differs. True when it made one; once it finds none, it looks again only after a frame was drawn.
    /// </summary>
    public bool PrepareIdle()
    {
        if (_nothingToPrepare || _lastOnGpu || _lastViewport.PixelWidth <= 0 || _lastViewport.PixelHeight <= 0) return false;
        var canvases = SortedCanvases();
        var budget = PrepareNodes;
        var made = false;
        for (var i = 0; i < canvases.Count && !made; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Visible) continue;
            Matrix3x2.Invert(canvas.WorldMatrix, out var canvasInverse);
            var worldToDevice = canvasInverse * CanvasToDevice(canvas, _lastViewport);
            made = Prepare(canvas, worldToDevice, _lastViewport.Scale * canvas.UnitScale, ref budget, isCanvas: true);
        }
        _sorted.Clear();
        _nothingToPrepare = !made;
        return made;
    }

    bool Prepare(Node node, Matrix3x2 worldToDevice, float pixelsPerUnit, ref int budget, bool isCanvas = false)
    {
        if (--budget < 0 || !node.Active || !node.IsAlive || (!isCanvas && node is Canvas)) return false;
        if (node.CacheMovingDrawing && !isCanvas)
        {
            var density = MathF.Sqrt(MathF.Abs((node.WorldMatrix * worldToDevice).GetDeterminant()));
            if (density < 1e-4f) return false;
            var needed = MathF.Max(density, pixelsPerUnit);
            var copy = node.MovingCopy;
            if (copy != null && !copy.Stale && copy.Density >= needed * 0.999f) return false;
            var fresh = MakeMovingCopy(node, needed, pixelsPerUnit * needed / density);
            if (fresh == null) return false;
            if (copy == null) _movingCopies.Add(node);
            copy?.Dispose();
            node.MovingCopy = fresh;
            fresh.LastShown = _movingRender;
            return true;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (Prepare(children[i], worldToDevice, pixelsPerUnit, ref budget)) return true;
        return false;
    }

    /// <summary>The nodes of a subtree shown from its copy remember where they stand on the device, as if drawn.</summary>
    static void RememberDrawn(Node node, Matrix3x2 worldToDevice)
    {
        if (node.Enabled) node.LastDrawn = DeviceBounds(node.DrawnRect, node.WorldMatrix * worldToDevice, node.Overhang);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is { Active: true, IsAlive: true } child and not Canvas) RememberDrawn(child, worldToDevice);
    }

    /// <summary>Lets go of the copies of nodes that are gone or have not been shown for a while.</summary>
    void EndMovingRender()
    {
        _movingRender++;
        for (var i = _movingCopies.Count - 1; i >= 0; i--)
        {
            var node = _movingCopies[i];
            if (node.MovingCopy is { } copy && node.IsAlive && node.CacheMovingDrawing && _movingRender - copy.LastShown <= MovingCopyRenders) continue;
            node.MovingCopy?.Dispose();
            node.MovingCopy = null;
            _movingCopies.RemoveAt(i);
        }
    }

    void DisposeMoving()
    {
        foreach (var node in _movingCopies)
        {
            node.MovingCopy?.Dispose();
            node.MovingCopy = null;
        }
        _movingCopies.Clear();
        _turned?.Dispose();
        _turned = null;
    }
}
