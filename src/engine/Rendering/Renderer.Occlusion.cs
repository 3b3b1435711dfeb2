using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Rendering;

/// <summary>What a full-screen picture hides: the canvases under it are not drawn.</summary>
public sealed partial class Renderer
{
    /// <summary>How deep under a canvas, and through how many nodes, the search for a hiding node goes.</summary>
    const int OccluderDepth = 6;
    const int OccluderBudget = 200;

    Node? _occluder;

    /// <summary>
    /// Whether the node found to hide all behind it spans the area to within a thousandth of a pixel, so that every pixel
    /// of it is painted opaquely whatever lay there and the area is not cleared first.
    /// </summary>
    bool _occluderCovers;

    /// <summary>
    /// Finds the front-most node that paints the whole area opaquely (a story's background over the title, a
    /// screen's backdrop): nothing drawn before it can show, so canvases behind it are left out and, in its own
    /// canvas, so is everything before it but its ancestors, whose clips still hold. Returns the index of the
    /// first canvas to draw.
    /// </summary>
    int FindOccluder(List<Canvas> canvases, Viewport viewport, SKRect cover)
    {
        _occluder = null;
        _occluderCovers = false;
        if (cover.IsEmpty) return 0;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.Visible || canvas.GroupAlpha < 1) continue;
            Matrix3x2.Invert(canvas.WorldMatrix, out var canvasInverse);
            var budget = OccluderBudget;
            var worldToDevice = canvasInverse * CanvasToDevice(canvas, viewport);
            _occluder = Occluder(canvas, worldToDevice, cover, 0, ref budget);
            if (_occluder == null) continue;
            _occluderCovers = Covers(_occluder, worldToDevice, cover, slack: 1e-3f);
            return i;
        }
        return 0;
    }

    static Node? Occluder(Node node, Matrix3x2 worldToDevice, SKRect cover, int depth, ref int budget)
    {
        if (--budget < 0 || !node.Active || !node.IsAlive || (depth > 0 && node is Canvas)) return null;
        if (depth > 0 && node.GroupAlpha < 1) return null;
        // In reverse drawing order: the children (front first), then the node itself. Children under a clip that
        // does not itself span the area, or that cuts a hole, cannot cover it.
        var clipped = node.Clip switch
        {
            ClipMode.None => false,
            ClipMode.Rect => !Covers(node, worldToDevice, cover),
            _ => true,
        };
        if (depth < OccluderDepth && !clipped)
        {
            var children = node.Children;
            for (var i = children.Count - 1; i >= 0; i--)
                if (Occluder(children[i], worldToDevice, cover, depth + 1, ref budget) is { } found) return found;
        }
        return depth > 0 && node.Enabled && node.PaintsOpaquely && Covers(node, worldToDevice, cover) ? node : null;
    }

    /// <summary>Whether an upright node's rectangle spans the whole area on the device.</summary>
    static bool Covers(Node node, Matrix3x2 worldToDevice, SKRect cover, float slack = 0.01f)
    {
        var m = node.WorldMatrix * worldToDevice;
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f) return false;
        var r = node.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        return MathF.Min(a.X, b.X) <= cover.Left + slack && MathF.Max(a.X, b.X) >= cover.Right - slack
            && MathF.Min(a.Y, b.Y) <= cover.Top + slack && MathF.Max(a.Y, b.Y) >= cover.Bottom - slack;
    }
}
