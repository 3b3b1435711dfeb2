using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

/// <summary>Where the 1136×640 layout screen lands in a target of some pixel size: letterboxed and centred.</summary>
public readonly record struct Viewport(int PixelWidth, int PixelHeight, float Scale, float OffsetX, float OffsetY)
{
    public static Viewport For(int pixelWidth, int pixelHeight)
    {
        var s = MathF.Min(pixelWidth / Canvas.LayoutWidth, pixelHeight / Canvas.LayoutHeight);
        // The screen starts on a whole pixel: a picture that fills it at the screen's density is then copied in, not
        // filtered half a pixel over (1920×1080 leaves three pixels of border across).
        return new Viewport(pixelWidth, pixelHeight, s, MathF.Floor((pixelWidth - Canvas.LayoutWidth * s) / 2), MathF.Floor((pixelHeight - Canvas.LayoutHeight * s) / 2));
    }

    /// <summary>Layout-screen point (Y up, origin bottom-left) to device pixel (Y down).</summary>
    public Vector2 ToDevice(Vector2 screen) => new(OffsetX + screen.X * Scale, OffsetY + (Canvas.LayoutHeight - screen.Y) * Scale);

    /// <summary>Device pixel to layout-screen point.</summary>
    public Vector2 FromDevice(Vector2 device) => new((device.X - OffsetX) / Scale, Canvas.LayoutHeight - (device.Y - OffsetY) / Scale);

    public SKRect Area => SKRect.Create(OffsetX, OffsetY, Canvas.LayoutWidth * Scale, Canvas.LayoutHeight * Scale);
}

/// <summary>
/// Draws the world's canvases into a Skia canvas: every live canvas of every loaded scene, by depth, then sorting
/// order, then the later scene. It can limit drawing to the area that changed.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    readonly FrameLoop _loop;
    readonly DrawContext[] _contexts = new DrawContext[1];
    readonly List<Canvas> _sorted = [];
    Canvas[] _canvasBuffer = new Canvas[8];
    int _pixelWidth, _pixelHeight;

    public Renderer(FrameLoop loop)
    {
        _loop = loop;
        Copies.Working = painting => BackgroundWork.Of(loop.World).Track(painting);
        // The sorted list is only for the call that asked for it: kept, it would hold a closed screen's canvas, and
        // everything under it, for as long as nothing is drawn.
        loop.FrameEnded += () =>
        {
            _sorted.Clear();
            PaintRequestedAhead();
        };
    }

    public Color Background { get; set; } = Color.Black;

    /// <summary>The colour of the bars around the layout screen when the target's shape differs from it.</summary>
    public Color Bars { get; set; } = Color.Black;

    /// <summary>Device pixels a layout unit was drawn with in the last frame (one before any).</summary>
    public float PixelsPerUnit { get; private set; } = 1;

    /// <summary>Pictures scaled to the size they are drawn at; see <see cref="ScaledCopies"/>.</summary>
    public ScaledCopies Copies { get; } = new();

    /// <summary>Pixel bytes of the copies that subtrees keep of their drawing (<see cref="Node.CacheDrawing"/>), in every world.</summary>
    public static long KeptDrawingBytes => DrawingCache.LiveBytes;

    /// <summary>
    /// When set, told how long each node's own drawing took (milliseconds), a kept copy shown for a subtree counting as its
    /// node's: for finding what a slow frame spent its time on.
    /// </summary>
    public Action<Node, double>? DrawTimed { get; set; }

    /// <summary>
    /// Draws only <paramref name="areas"/> (device pixels, apart, as <see cref="ChangedAreas"/> gives them), each in turn; the
    /// whole frame when null. <paramref name="pixels"/>, when given, are the target's own, of the pictures' layout, which
    /// turned copies are blended into straight.
    /// </summary>
    public void Render(SKCanvas target, Viewport viewport, IReadOnlyList<SKRect>? areas, SKPixmap? pixels = null)
    {
        if (areas == null)
        {
            Render(target, viewport, null, endRender: true, pixels);
            return;
        }
        for (var i = 0; i < areas.Count; i++) Render(target, viewport, areas[i], endRender: false, pixels);
        EndRender();
    }

    /// <summary>Ends one frame's drawing, however many areas it was drawn in: copies unseen for long enough are let go.</summary>
    void EndRender()
    {
        Copies.EndRender();
        EndMovingRender();
        EndGroundRender();
    }

    /// <summary>Draws a whole frame, or only <paramref name="area"/> (device pixels) when given.</summary>
    public void Render(SKCanvas target, Viewport viewport, SKRect? area = null) => Render(target, viewport, area, endRender: true, null);

    void Render(SKCanvas target, Viewport viewport, SKRect? area, bool endRender, SKPixmap? pixels)
    {
        _loop.SettleLayout();
        // One context serves every target: hosts make a new Skia canvas a frame, and its paint is kept.
        var context = _contexts[0] ??= new DrawContext(target);
        context.Canvas = target;
        context.Target = pixels is { } p && p.ColorType == Texture.PixelLayout && p.BytesPerPixel == 4 && p.Width == viewport.PixelWidth && p.Height == viewport.PixelHeight ? p : null;
        context.Copies = Copies;
        context.Screen = new SKRectI(0, 0, viewport.PixelWidth, viewport.PixelHeight);
        (_pixelWidth, _pixelHeight) = (viewport.PixelWidth, viewport.PixelHeight);
        (_lastViewport, _lastOnGpu) = (viewport, target.Context is GRContext);
        PixelsPerUnit = viewport.Scale;
        _nothingToPrepare = false;
        var canvases = SortedCanvases();
        var cover = viewport.Area;
        if (area is { } part) cover.Intersect(part);
        var first = FindOccluder(canvases, viewport, cover);
        target.Save();
        if (area is { } a) target.ClipRect(a);
        if (_occluderCovers)
        {
            // What the front node hides need not be cleared first, only the border around the screen.
            target.Save();
            target.ClipRect(cover, SKClipOperation.Difference);
            target.Clear(Background.ToSkia());
            target.Restore();
        }
        else target.Clear(Background.ToSkia());
        if (Bars != Background)
        {
            target.Save();
            target.ClipRect(viewport.Area, SKClipOperation.Difference);
            target.Clear(Bars.ToSkia());
            target.Restore();
        }
        target.ClipRect(viewport.Area);
        UseGround(target, context.Target, viewport, area, canvases, ref first);
        var clip = (SKRect)target.DeviceClipBounds;
        _keepBudget = KeepBudget;
        for (var i = 0; i < first; i++)
            if (canvases[i].Visible) KeepHidden(canvases[i]);
        for (var i = first; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Visible) continue;
            var toDevice = CanvasToDevice(canvas, viewport);
            Matrix3x2.Invert(canvas.WorldMatrix, out var canvasInverse);
            DrawNode(context, canvas, canvasInverse * toDevice, canvas.GroupAlpha, viewport.Scale * canvas.UnitScale, clip, isCanvas: true);
        }
        _occluder = null;
        _captureAt = null;
        _sorted.Clear();
        target.Restore();
        if (endRender) EndRender();
    }

    public void Dispose()
    {
        Copies.Dispose();
        _contexts[0]?.Dispose();
        _cachePaint.Dispose();
        DisposeMoving();
        LetGroundGo();
    }

    /// <summary>The live canvases in drawing order (back to front), in a list of the renderer's that the next call, a draw or the frame's end empties.</summary>
    public List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        var n = _loop.Canvases.CopyTo(ref _canvasBuffer);
        for (var i = 0; i < n; i++)
        {
            var c = _canvasBuffer[i];
            _canvasBuffer[i] = null!;
            if (c.IsAlive && c.ActiveInTree) _sorted.Add(c);
        }
        // Insertion sort keeps equal keys in their order: stable, and the lists are short.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var item = _sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(_sorted[j], item) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
        return _sorted;
    }

    static int Compare(Canvas a, Canvas b)
    {
        var c = a.Depth.CompareTo(b.Depth);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        return (a.Scene?.LoadOrder ?? 0).CompareTo(b.Scene?.LoadOrder ?? 0);
    }

    /// <summary>Canvas units (Y up, origin at the centre) to device pixels.</summary>
    public static Matrix3x2 CanvasToDevice(Canvas canvas, Viewport v) =>
        Matrix3x2.CreateScale(canvas.UnitScale)
        * Matrix3x2.CreateTranslation(Canvas.LayoutWidth / 2, Canvas.LayoutHeight / 2)
        * Matrix3x2.CreateScale(v.Scale, -v.Scale)
        * Matrix3x2.CreateTranslation(v.OffsetX, v.OffsetY + Canvas.LayoutHeight * v.Scale);

    /// <summary>
    /// Draws a node, then its children. A node whose own drawing stays within its rectangle (and overhang) is not
    /// drawn where that box misses <paramref name="clip"/>, the device area still drawn into: a long list costs
    /// about what its visible rows cost. Its children are still visited, since they may lie elsewhere, unless the node
    /// clips them to a rectangle that misses the area.
    /// </summary>
    void DrawNode(DrawContext context, Node node, Matrix3x2 worldToDevice, float alpha, float pixelsPerUnit, SKRect clip, bool isCanvas = false)
    {
        if (!node.Active || !node.IsAlive) return;
        if (!isCanvas && node is Canvas) return; // nested canvases draw as roots of their own
        if (node == _captureAt && _occluder == null) KeepGround(context, node);
        // Before the hiding node, only the way down to it is walked: its ancestors' clips, none of their looks.
        var hidden = false;
        var hides = false;
        if (_occluder != null)
        {
            if (node == _occluder)
            {
                _occluder = null;
                hides = true;
            }
            else if (!_occluder.IsDescendantOf(node))
            {
                KeepHidden(node);
                return;
            }
            else hidden = true;
        }
        if (!isCanvas) alpha *= node.GroupAlpha;
        if (alpha <= 0.001f) { node.LastDrawn = SKRect.Empty; return; }
        if (node.CacheDrawing && !isCanvas && !_inMovingCopy
            && (_recordingAhead ? RecordKept(context, node, worldToDevice, alpha) : DrawCached(context, node, worldToDevice, alpha, pixelsPerUnit, clip, hidden, hides))) return;
        if (node.CopiedOnce && !_inMovingCopy && !_recordingAhead && DrawCopiedOnce(context, node, worldToDevice, alpha)) return;
        if (node.CacheMovingDrawing && !isCanvas && !hidden && !hides && !_inMovingCopy && DrawMoving(context, node, worldToDevice, alpha, pixelsPerUnit)) return;
        DrawNodeAndChildren(context, node, worldToDevice, alpha, pixelsPerUnit, clip, hidden, hides);
    }

    void DrawNodeAndChildren(DrawContext context, Node node, Matrix3x2 worldToDevice, float alpha, float pixelsPerUnit, SKRect clip, bool hidden, bool hides)
    {
        var canvas = context.Canvas;
        var nodeToDevice = node.WorldMatrix * worldToDevice;
        var rect = node.Rect;
        // Local Y-up rectangle to a Y-down box whose origin is the rectangle's top-left.
        var local = new Matrix3x2(1, 0, 0, -1, rect.X, rect.YMax) * nodeToDevice;
        if (node.Enabled && !hidden)
        {
            var bounds = DeviceBounds(node.DrawnRect, nodeToDevice, node.Overhang);
            if (!node.RepaintsWithinRect || bounds.IntersectsWith(clip))
            {
                canvas.Save();
                canvas.SetMatrix(ToSkia(local));
                context.Alpha = alpha;
                context.Size = rect.Size;
                context.PixelsPerUnit = pixelsPerUnit * MathF.Sqrt(MathF.Abs(node.WorldMatrix.GetDeterminant()));
                // The area under it holds the cleared background, which opaque copies are made over.
                context.HidesAllBehind = hides && Background == Color.Black;
                var timed = DrawTimed;
                var started = timed != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                try { node.Draw(context); }
                catch (Exception e) { _loop.World.Log.Error("engine", e); }
                timed?.Invoke(node, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                context.HidesAllBehind = false;
                canvas.Restore();
            }
            else node.KeepDrawing(Copies);
            node.LastDrawn = bounds;
        }
        else if (hidden && node.Enabled) node.KeepDrawing(Copies);
        if (node.ChildCount == 0) return;
        // A rectangle or rounded clip keeps the whole subtree inside the node's rectangle.
        if (node.Clip is ClipMode.Rect or ClipMode.Rounded && !DeviceBounds(rect, nodeToDevice, 0).IntersectsWith(clip))
        {
            var inside = node.Children;
            for (var i = 0; i < inside.Count; i++) KeepHidden(inside[i]);
            return;
        }
        var saved = false;
        if (node.Clip != ClipMode.None)
        {
            canvas.Save();
            saved = true;
            canvas.SetMatrix(ToSkia(local));
            var r = SKRect.Create(0, 0, rect.Width, rect.Height);
            var radius = MathF.Min(node.ClipRadius, MathF.Min(r.Width, r.Height) / 2);
            switch (node.Clip)
            {
                case ClipMode.Rect: canvas.ClipRect(r, antialias: false); break;
                case ClipMode.Rounded: canvas.ClipRoundRect(new SKRoundRect(r, radius), antialias: true); break;
                case ClipMode.CutOut: canvas.ClipRoundRect(new SKRoundRect(r, radius), SKClipOperation.Difference, antialias: true); break;
            }
            canvas.ResetMatrix();
            clip = canvas.DeviceClipBounds;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(context, children[i], worldToDevice, alpha, pixelsPerUnit, clip);
        if (saved) canvas.Restore();
    }

    /// <summary>
    /// Shows a <see cref="Node.CacheDrawing"/> subtree from its copy, drawing the copy first when it is stale; false when
    /// the node stands turned or slanted, or no copy could be made, and it is to be drawn as usual. The copy is drawn at
    /// full opacity with the same device matrices, so the nodes in it remember where they were drawn as usual; a node in
    /// it that hides all before it has been passed once the copy is shown.
    /// </summary>
    bool DrawCached(DrawContext context, Node node, Matrix3x2 worldToDevice, float alpha, float pixelsPerUnit, SKRect clip, bool hidden, bool hides)
    {
        var nodeToDevice = node.WorldMatrix * worldToDevice;
        if (MathF.Abs(nodeToDevice.M12) > 1e-4f || MathF.Abs(nodeToDevice.M21) > 1e-4f || _pixelWidth <= 0 || _pixelHeight <= 0) return false;
        var canvas = context.Canvas;
        var gpu = canvas.Context as GRContext;
        var cache = node.DrawingCache ??= new DrawingCache();
        var painting = false;
        if (!cache.Fits(nodeToDevice, _pixelWidth, _pixelHeight, gpu != null)
            && (gpu != null || !cache.TakeAhead(nodeToDevice, _pixelWidth, _pixelHeight, out painting) && !cache.TakeSwapped(nodeToDevice, _pixelWidth, _pixelHeight)))
        {
            // In software a stale copy that hides all behind it is not redrawn in the frame that shows the change (a
            // new painting under the carousel, which repaints the whole screen anyway): the subtree is drawn as usual,
            // which blends the same pixels as its copy would, and its new copy is painted on a worker from a recording
            // and taken in a later frame. A see-through copy blends its layers in another order, and is redrawn here.
            if (gpu == null && alpha >= 1 && _occluder != null && _occluder.IsDescendantOf(node))
            {
                var occluder = _occluder;
                DrawNodeAndChildren(context, node, worldToDevice, alpha, pixelsPerUnit, clip, hidden, hides);
                // Recorded after it was drawn, the nested copies it made (its veil) are recorded as they stand.
                if (!painting)
                {
                    var passed = _occluder;
                    _occluder = occluder;
                    PaintAhead(node, worldToDevice, nodeToDevice, pixelsPerUnit, _pixelWidth, _pixelHeight, hidden, hides);
                    _occluder = passed;
                }
                return true;
            }
            var info = new SKImageInfo(_pixelWidth, _pixelHeight, Texture.PixelLayout, SKAlphaType.Premul);
            var whole = SKRect.Create(0, 0, _pixelWidth, _pixelHeight);
            // Pictures in it take their scaled copies as usual: a ground that goes back to a painting it showed a
            // moment ago (a carousel turned to and fro) copies it in rather than filtering it afresh.
            if (gpu == null)
            {
                // In software the copy is drawn into the last one's pixels, which it replaces.
                using var into = new SKCanvas(cache.Pixels(info));
                using var copy = new DrawContext(into) { Copies = context.Copies, Screen = context.Screen };
                DrawNodeAndChildren(copy, node, worldToDevice, 1f, pixelsPerUnit, whole, hidden, hides);
                into.Flush();
                cache.StorePixels(nodeToDevice);
            }
            else
            {
                using var surface = SKSurface.Create(gpu, true, info);
                if (surface == null) return false;
                surface.Canvas.Clear(SKColors.Transparent);
                using var copy = new DrawContext(surface.Canvas) { Copies = context.Copies, Screen = context.Screen };
                DrawNodeAndChildren(copy, node, worldToDevice, 1f, pixelsPerUnit, whole, hidden, hides);
                cache.Store(surface.Snapshot(), nodeToDevice, _pixelWidth, _pixelHeight, true);
            }
        }
        DrawCopy(canvas, node, cache, alpha);
        return true;
    }

    void DrawCopy(SKCanvas canvas, Node node, DrawingCache cache, float alpha)
    {
        // A copy that holds the node hiding all before it is opaque wherever it is drawn: it is copied in, not blended.
        var opaque = _occluder != null && _occluder.IsDescendantOf(node) && alpha >= 1;
        if (_occluder != null && _occluder.IsDescendantOf(node)) _occluder = null;
        var timed = DrawTimed;
        var started = timed != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        canvas.Save();
        canvas.ResetMatrix();
        _cachePaint.Color = new SKColor(255, 255, 255, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        _cachePaint.BlendMode = opaque ? SKBlendMode.Src : SKBlendMode.SrcOver;
        canvas.DrawImage(cache.Image!, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), _cachePaint);
        _cachePaint.BlendMode = SKBlendMode.SrcOver;
        canvas.Restore();
        // The copy shown stands for the subtree's drawing, and is told as the node's own.
        timed?.Invoke(node, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    readonly SKPaint _cachePaint = new();

    /// <summary>
    /// Shows the copy <see cref="Node.PaintAheadOnce"/> painted while it still shows the subtree where it stands; else
    /// lets it go, and false: the subtree is drawn as usual, now and from then on.
    /// </summary>
    bool DrawCopiedOnce(DrawContext context, Node node, Matrix3x2 worldToDevice, float alpha)
    {
        var nodeToDevice = node.WorldMatrix * worldToDevice;
        var cache = node.DrawingCache;
        if (cache == null || context.Canvas.Context is GRContext
            || !(cache.Fits(nodeToDevice, _pixelWidth, _pixelHeight, gpu: false) || cache.TakeAhead(nodeToDevice, _pixelWidth, _pixelHeight, out _)))
        {
            node.LetCopyGo();
            return false;
        }
        DrawCopy(context.Canvas, node, cache, alpha);
        return true;
    }

    /// <summary>Nodes a render visits at most to keep the copies of what it leaves out.</summary>
    const int KeepBudget = 4000;

    int _keepBudget;

    /// <summary>
    /// Keeps the scaled copies of a subtree that still shows but is not drawn in this render (outside the area redrawn,
    /// or hidden behind an opaque layer), so that the screen under a story, or a picture away from the line being typed,
    /// is not filtered afresh when it is drawn again. Shown nodes only: what is inactive or faded out lets its copies go.
    /// </summary>
    void KeepHidden(Node node)
    {
        if (--_keepBudget < 0 || !node.Active || !node.IsAlive || node.GroupAlpha <= 0.001f) return;
        if (node.Enabled) node.KeepDrawing(Copies);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is not Canvas) KeepHidden(children[i]);
    }

    static SKRect DeviceBounds(Rect r, Matrix3x2 m, float overhang)
    {
        var a = Vector2.Transform(new Vector2(r.X - overhang, r.Y - overhang), m);
        var b = Vector2.Transform(new Vector2(r.XMax + overhang, r.YMax + overhang), m);
        var c = Vector2.Transform(new Vector2(r.X - overhang, r.YMax + overhang), m);
        var d = Vector2.Transform(new Vector2(r.XMax + overhang, r.Y - overhang), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new SKRect(MathF.Floor(min.X) - 1, MathF.Floor(min.Y) - 1, MathF.Ceiling(max.X) + 1, MathF.Ceiling(max.Y) + 1);
    }

    /// <summary>
    /// The matrix for the drawing library. A turn that is only float rounding (a parent's turn undone through its
    /// inverse) is dropped: off an upright matrix the library leaves its fast paths for pictures, gradients and shadows,
    /// and an upright card drew ten times slower.
    /// </summary>
    static SKMatrix ToSkia(Matrix3x2 m)
    {
        var (skewY, skewX) = (m.M12, m.M21);
        var scale = MathF.Max(MathF.Abs(m.M11), MathF.Abs(m.M22));
        if (MathF.Abs(skewY) <= 1e-6f * scale && MathF.Abs(skewX) <= 1e-6f * scale) skewY = skewX = 0;
        return new(m.M11, skewX, m.M31, skewY, m.M22, m.M32, 0, 0, 1);
    }
}
