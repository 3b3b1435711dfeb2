using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

/// <summary>
/// The ground under a scrolling list: while a large list viewport (<see cref="Node.RepaintsWithinClip"/>) scrolls from
/// frame to frame, the pixels everything drawn before it leaves in the area repainted (the screen's backdrop, its dusk, the
/// sheet the list lies on) are kept once, and the frames after copy them back and draw only the list and what lies over
/// it. A change to anything drawn before the list within the kept pixels lets them go; so does a frame drawn whole, a
/// new size, the viewport moved, and half a second without a frame that used them.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>Device pixels of a viewport from which its ground is worth keeping: a board's or a chat's list, not a strip of chips.</summary>
    const float GroundPixels = 160_000;

    /// <summary>Renders without a use after which the kept ground is let go.</summary>
    const int GroundUnused = 30;

    Node? _groundOf;
    SKRectI _groundArea;
    SKRect _groundViewport;
    (int Width, int Height) _groundSize;
    SKBitmap? _ground;
    int _groundIdle;

    /// <summary>The large viewport whose list changed in the last frames, and the frames it did.</summary>
    Node? _scrolling;
    long _scrolledFrame = -1, _scrolledBefore = -1;

    /// <summary>The frame whose changes <see cref="ChangedAreas"/> last told.</summary>
    long _toldFrame = -1;

    /// <summary>During a render: the viewport at which the walk keeps the pixels of <see cref="_captureArea"/>.</summary>
    Node? _captureAt;
    SKRectI _captureArea;
    SKRect _captureViewport;

    /// <summary>Renders of an area that copied a kept ground back rather than drawing what lies under a list (for tests and the bench).</summary>
    public int GroundsShown { get; private set; }

    /// <summary>Grounds kept under a scrolling list (for tests and the bench).</summary>
    public int GroundsKept { get; private set; }

    /// <summary>
    /// Told of each change a frame repaints, with the device area it covers: a change within a large viewport's list
    /// marks the list as scrolling; any other change that the kept ground holds and that is drawn before its list lets it go.
    /// </summary>
    void NoteGroundChange(Node node, SKRect area, Viewport viewport)
    {
        if (ClippingAncestor(node) is { } clip && clip != node && DeviceRect(clip, viewport) is { } rect && rect.Width * rect.Height >= GroundPixels)
        {
            var frame = _loop.Time.FrameCount;
            if (clip != _scrolling) (_scrolling, _scrolledBefore, _scrolledFrame) = (clip, -1, frame);
            else if (frame != _scrolledFrame) (_scrolledBefore, _scrolledFrame) = (_scrolledFrame, frame);
        }
        if (_groundOf is not { } under || area.IsEmpty || node == under || node.IsDescendantOf(under)) return;
        if (!area.IntersectsWith(_groundArea) || DrawnAfter(node, under)) return;
        LetGroundGo();
    }

    /// <summary>Whether <paramref name="node"/> is drawn after every node of <paramref name="list"/>'s subtree: in a later canvas, or after it in its own.</summary>
    /// <remarks>Outside a render, with no <paramref name="canvases"/>, the canvases are sorted afresh and the list emptied after.</remarks>
    bool DrawnAfter(Node node, Node list, List<Canvas>? canvases = null)
    {
        var (a, b) = (node.FindAncestor<Canvas>(includeSelf: true), list.FindAncestor<Canvas>(includeSelf: true));
        if (a == null || b == null) return false;
        if (a != b)
        {
            var sorted = canvases ?? SortedCanvases();
            var (i, j) = (sorted.IndexOf(a), sorted.IndexOf(b));
            if (canvases == null) _sorted.Clear();
            return i >= 0 && j >= 0 && i > j;
        }
        // The child of their nearest shared ancestor on each side: the node's comes later. An ancestor of the list is drawn before it.
        for (var up = node; up != null && up != a; up = up.Parent)
        {
            if (up.Parent is not { } parent) return false;
            if (!list.IsDescendantOf(parent)) continue;
            var side = list;
            while (side.Parent != parent) side = side.Parent!;
            return up.SiblingIndex > side.SiblingIndex;
        }
        return false;
    }

    SKRect? DeviceRect(Node node, Viewport viewport)
    {
        if (!node.IsAlive || !node.ActiveInTree || node.FindAncestor<Canvas>(includeSelf: true) is not { } canvas) return null;
        Matrix3x2.Invert(canvas.WorldMatrix, out var inv);
        var m = node.WorldMatrix * inv * CanvasToDevice(canvas, viewport);
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return null;
        var r = DeviceBounds(node.Rect, m, 0);
        r.Intersect(SKRect.Create(viewport.PixelWidth, viewport.PixelHeight));
        return r.IsEmpty ? null : r;
    }

    /// <summary>
    /// Sets up the render of one area against the kept ground: true when the ground was copied back and the walk is to
    /// start at its list (the canvas index in <paramref name="first"/>); else, when the list scrolls and the area holds
    /// all of it, asks the walk to keep the ground as it passes.
    /// </summary>
    bool UseGround(SKCanvas target, SKPixmap? pixels, Viewport viewport, SKRect? area, List<Canvas> canvases, ref int first)
    {
        _captureAt = null;
        var frame = _loop.Time.FrameCount;
        // A frame drawn whole without its areas asked for passes changes that were never told: what was kept may no longer hold.
        if (area == null && _toldFrame != frame) LetGroundGo();
        if (pixels == null || target.Context is GRContext) return false;
        var cover = area ?? viewport.Area;
        if (_groundOf is { } list && area is { } part)
        {
            var within = SKRectI.Ceiling(part);
            within.Intersect(new SKRectI(0, 0, viewport.PixelWidth, viewport.PixelHeight));
            if (_groundSize != (viewport.PixelWidth, viewport.PixelHeight) || DeviceRect(list, viewport) != _groundViewport || !Unkept(list))
            {
                LetGroundGo();
                return false;
            }
            if (within.IsEmpty || !_groundArea.Contains(within) || !part.IntersectsWith(_groundViewport)) return false;
            var index = canvases.IndexOf(list.FindAncestor<Canvas>(includeSelf: true)!);
            // An opaque layer in front of the list hides it and its ground alike.
            if (index < 0 || (_occluder != null && (first > index || DrawnAfter(_occluder, list, canvases)))) return false;
            CopyRows(_ground!.PeekPixels(), pixels, within, _groundArea.Left, _groundArea.Top, toGround: false);
            (_occluder, _occluderCovers, first) = (list, false, index);
            _groundIdle = 0;
            GroundsShown++;
            return true;
        }
        if (_groundOf == null && _scrolling is { } scrolling && _scrolledFrame == frame && _scrolledBefore == frame - 1 && Unkept(scrolling)
            && DeviceRect(scrolling, viewport) is { } rect && cover.Contains(rect))
        {
            var whole = SKRectI.Ceiling(cover);
            whole.Intersect(new SKRectI(0, 0, viewport.PixelWidth, viewport.PixelHeight));
            (_captureAt, _captureArea, _captureViewport) = (scrolling, whole, rect);
        }
        return false;
    }

    /// <summary>Whether nothing above the list keeps a copy of its drawing, which would show the list as it stood.</summary>
    static bool Unkept(Node list)
    {
        for (var n = list; n != null; n = n.Parent)
            if (n.CacheDrawing || n.CacheMovingDrawing || n.CopiedOnce) return false;
        return true;
    }

    /// <summary>Keeps the pixels the walk has left in the area on reaching the scrolling list: everything drawn before it.</summary>
    void KeepGround(DrawContext context, Node list)
    {
        _captureAt = null;
        if (context.Target is not { } pixels) return;
        var area = _captureArea;
        if (_ground == null || _ground.Width != area.Width || _ground.Height != area.Height)
        {
            _ground?.Dispose();
            _ground = new SKBitmap(new SKImageInfo(area.Width, area.Height, pixels.ColorType, SKAlphaType.Premul));
        }
        CopyRows(_ground.PeekPixels(), pixels, area, area.Left, area.Top, toGround: true);
        (_groundOf, _groundArea, _groundViewport, _groundSize, _groundIdle) = (list, area, _captureViewport, (pixels.Width, pixels.Height), 0);
        GroundsKept++;
    }

    /// <summary>Copies the rows of <paramref name="area"/> (frame pixels) between the frame and the ground, which starts at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    static unsafe void CopyRows(SKPixmap ground, SKPixmap frame, SKRectI area, int left, int top, bool toGround)
    {
        var bytes = area.Width * 4;
        var g = (byte*)ground.GetPixels();
        var f = (byte*)frame.GetPixels();
        for (var y = area.Top; y < area.Bottom; y++)
        {
            var inGround = g + (long)(y - top) * ground.RowBytes + (area.Left - left) * 4;
            var inFrame = f + (long)y * frame.RowBytes + area.Left * 4;
            if (toGround) Buffer.MemoryCopy(inFrame, inGround, bytes, bytes);
            else Buffer.MemoryCopy(inGround, inFrame, bytes, bytes);
        }
    }

    /// <summary>Once a frame's drawing ends: a ground unused for a while goes.</summary>
    void EndGroundRender()
    {
        _captureAt = null;
        if (_groundOf != null && ++_groundIdle > GroundUnused) LetGroundGo();
    }

    void LetGroundGo()
    {
        _groundOf = null;
        _ground?.Dispose();
        _ground = null;
    }
}
