using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

// Copies of still subtrees painted off the main thread before they first show (Node.PaintAhead).
public sealed partial class Renderer
{
    Viewport _lastViewport;
    bool _lastOnGpu;
    bool _recordingAhead;

    /// <summary>
    /// At the frame's end, after layout: each subtree asked for is recorded as it stands (a list of drawing commands,
    /// cheap), and the recording is painted into its copy on a worker. Requests wait for the first frame drawn, which
    /// gives the target's size; on graphics hardware the copies are the device's and are made as usual.
    /// </summary>
    void PaintRequestedAhead()
    {
        var requests = _loop.PaintAheadRequests;
        if (requests.Count == 0 || _lastViewport.PixelWidth <= 0) return;
        if (_lastOnGpu)
        {
            requests.Clear();
            return;
        }
        var viewport = _lastViewport;
        for (var i = 0; i < requests.Count; i++)
        {
            var node = requests[i];
            if (!node.IsAlive || CanvasOf(node) is not { } canvas) continue;
            if (node.CacheDrawing || node.CopiedOnce) PaintAhead(node, canvas, viewport);
            else if (node is Box box) PaintSharedLook(box, canvas, viewport);
        }
        requests.Clear();
    }

    /// <summary>
    /// Starts making, on a worker, the scaled copy <paramref name="picture"/> will be drawn from when it shows upright
    /// with <paramref name="from"/> (one of its ancestors) standing where <paramref name="to"/> stands now, or where it
    /// stands itself when they are null: for a picture known to come to rest in a known place soon (a turned card landing
    /// in the middle), so that the frame it lands in copies the picture in rather than filter it. Nothing is made for a
    /// picture drawn otherwise, before the first frame, or on graphics hardware.
    /// </summary>
    public void MakeCopyAhead(Picture picture, Node? from = null, Node? to = null)
    {
        if (_lastOnGpu || _lastViewport.PixelWidth <= 0 || !picture.IsAlive || CanvasOf(to ?? picture) is not { } canvas) return;
        _loop.SettleLayout();
        Matrix3x2.Invert(canvas.WorldMatrix, out var canvasInverse);
        var worldToDevice = canvasInverse * CanvasToDevice(canvas, _lastViewport);
        var placed = picture.WorldMatrix;
        if (from != null && to != null && Matrix3x2.Invert(from.WorldMatrix, out var fromInverse)) placed = placed * fromInverse * to.WorldMatrix;
        var rect = picture.Rect;
        var local = new Matrix3x2(1, 0, 0, -1, rect.X, rect.YMax) * (placed * worldToDevice);
        picture.MakeCopyAhead(Copies, ToSkia(local));
    }

    static Canvas? CanvasOf(Node node)
    {
        if (node is Canvas own && node.CopiedOnce) return own;
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n is Canvas canvas) return canvas;
        return null;
    }

    void PaintSharedLook(Box box, Canvas canvas, Viewport viewport)
    {
        Matrix3x2.Invert(canvas.WorldMatrix, out var canvasInverse);
        var rect = box.Rect;
        // As the box's drawing is set in the frame: its rectangle's top-left, Y down, to the device.
        // Grouped as the frame groups them, so that the place comes out the same to the last bit.
        var worldToDevice = canvasInverse * CanvasToDevice(canvas, viewport);
        var nodeToDevice = box.WorldMatrix * worldToDevice;
        var local = new Matrix3x2(1, 0, 0, -1, rect.X, rect.YMax) * nodeToDevice;
        box.PaintSharedLook(Copies, ToSkia(local));
    }

    void PaintAhead(Node node, Canvas canvas, Viewport viewport)
    {
        Matrix3x2.Invert(canvas.WorldMatrix, out var canvasInverse);
        var worldToDevice = canvasInverse * CanvasToDevice(canvas, viewport);
        var nodeToDevice = node.WorldMatrix * worldToDevice;
        if (MathF.Abs(nodeToDevice.M12) > 1e-4f || MathF.Abs(nodeToDevice.M21) > 1e-4f)
        {
            if (node.CopiedOnce) node.LetCopyGo();
            return;
        }
        var cache = node.DrawingCache ??= new DrawingCache();
        if (cache.Fits(nodeToDevice, viewport.PixelWidth, viewport.PixelHeight, gpu: false)) return;
        PaintAhead(node, worldToDevice, nodeToDevice, viewport.Scale * canvas.UnitScale, viewport.PixelWidth, viewport.PixelHeight, hidden: false, hides: false);
    }

    /// <summary>
    /// Records the subtree as its copy would be drawn now (a list of drawing commands, cheap) and has the recording painted
    /// into the copy on a worker. In the middle of a frame, the recording passes the node that hides all behind it as the
    /// copy drawn then would (its pictures set over black), and the frame then walks on from where it was.
    /// </summary>
    void PaintAhead(Node node, Matrix3x2 worldToDevice, Matrix3x2 nodeToDevice, float pixelsPerUnit, int width, int height, bool hidden, bool hides)
    {
        var cache = node.DrawingCache ??= new DrawingCache();
        cache.PaintAhead(Painted(node, worldToDevice, pixelsPerUnit, width, height, hidden, hides, null, null), nodeToDevice, width, height);
    }

    /// <summary>
    /// Starts painting ahead, on a worker, a copy of the <see cref="Node.CacheDrawing"/> subtree <paramref name="cached"/>
    /// as it stands but with <paramref name="picture"/> (in it) showing the whole of each of <paramref name="textures"/>,
    /// and lets go of the copies painted for textures no longer named: for a still ground whose painting is about to change
    /// to one known (a carousel's neighbouring chapters), so that the frame that shows the change copies the ground in
    /// rather than draw it. A copy is taken only while nothing else in the subtree changed and it stands where it stood.
    /// Nothing is painted on graphics hardware or before the first frame; an empty list lets go of them all.
    /// </summary>
    public void PaintAheadWith(Node cached, Picture picture, IReadOnlyList<Texture> textures)
    {
        var cache = cached.DrawingCache;
        cache?.DropSwapped(t => Contains(textures, t));
        if (textures.Count == 0 || !cached.CacheDrawing || _lastOnGpu || _lastViewport.PixelWidth <= 0
            || !cached.IsAlive || !picture.IsAlive || !picture.IsDescendantOf(cached) || CanvasOf(cached) is not { } canvas) return;
        _loop.SettleLayout();
        var viewport = _lastViewport;
        Matrix3x2.Invert(canvas.WorldMatrix, out var canvasInverse);
        var worldToDevice = canvasInverse * CanvasToDevice(canvas, viewport);
        var nodeToDevice = cached.WorldMatrix * worldToDevice;
        if (MathF.Abs(nodeToDevice.M12) > 1e-4f || MathF.Abs(nodeToDevice.M21) > 1e-4f) return;
        cache = cached.DrawingCache ??= new DrawingCache();
        foreach (var texture in textures)
        {
            if (texture.IsDisposed || cache.HasSwapped(picture, texture)) continue;
            var painting = Painted(cached, worldToDevice, viewport.Scale * canvas.UnitScale, viewport.PixelWidth, viewport.PixelHeight, false, false, picture, texture);
            cache.PaintSwapped(picture, texture, painting, nodeToDevice, viewport.PixelWidth, viewport.PixelHeight);
        }
    }

    static bool Contains(IReadOnlyList<Texture> textures, Texture texture)
    {
        for (var i = 0; i < textures.Count; i++)
            if (textures[i] == texture) return true;
        return false;
    }

    /// <summary>The subtree recorded as its copy would be drawn now (<paramref name="swapped"/> showing <paramref name="texture"/> instead, when given), being painted on a worker.</summary>
    Task<SKImage?> Painted(Node node, Matrix3x2 worldToDevice, float pixelsPerUnit, int width, int height, bool hidden, bool hides, Picture? swapped, Texture? texture)
    {
        var bounds = SKRect.Create(0, 0, width, height);
        SKPicture picture;
        var occluder = _occluder;
        _lent.Clear();
        using (var recorder = new SKPictureRecorder())
        {
            // Drawn as the copy would be drawn in the frame, scaled pictures and all; copies nested in it are not
            // made here but drawn into the recording, since making them is the work to be kept off this thread. A copy
            // shown once makes no scaled copies either: its pictures are filtered on the worker, from the recording. A
            // nested copy that is good (the dusk and waves over a painting) is recorded as it stands.
            using var copy = new DrawContext(recorder.BeginRecording(bounds))
            {
                // Nor does a picture drawn with another's sprite, whose copies and places are the live picture's.
                Copies = node.CopiedOnce || swapped != null ? null : Copies,
                PlacesAsCopies = true,
                Swapped = swapped,
                SwappedSprite = texture is { } t ? new Sprite(t) : null,
            };
            _recordingAhead = true;
            try { DrawNodeAndChildren(copy, node, worldToDevice, 1f, pixelsPerUnit, bounds, hidden, hides); }
            finally
            {
                _recordingAhead = false;
                _occluder = occluder;
            }
            picture = recorder.EndRecording();
        }
        var painting = Task.Run(() =>
        {
            using (picture)
            {
                var info = new SKImageInfo(width, height, Texture.PixelLayout, SKAlphaType.Premul);
                using var surface = SKSurface.Create(info);
                if (surface == null) return null;
                surface.Canvas.Clear(SKColors.Transparent);
                surface.Canvas.DrawPicture(picture);
                return surface.Snapshot();
            }
        });
        foreach (var nested in _lent) nested.Lend(painting);
        _lent.Clear();
        return BackgroundWork.Of(_loop.World).Track(painting);
    }

    readonly List<DrawingCache> _lent = [];

    /// <summary>In a recording, a nested <see cref="Node.CacheDrawing"/> subtree whose copy is good is recorded as that copy; false when it is to be drawn as usual.</summary>
    bool RecordKept(DrawContext context, Node node, Matrix3x2 worldToDevice, float alpha)
    {
        if (node.DrawingCache is not { Image: { } image } cache || !cache.Fits(node.WorldMatrix * worldToDevice, _pixelWidth, _pixelHeight, gpu: false)) return false;
        var canvas = context.Canvas;
        canvas.Save();
        canvas.ResetMatrix();
        _cachePaint.Color = new SKColor(255, 255, 255, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), _cachePaint);
        canvas.Restore();
        _lent.Add(cache);
        return true;
    }
}
