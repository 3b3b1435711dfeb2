using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Tells whether a node's rectangle (grown by a margin) overlaps the mask it is drawn under: the nearest shaped
/// (rounded) clip above it, else the nearest rectangular clip. Rectangles are compared in the root canvas's
/// normalised space (0 to 1 across the screen).
/// </summary>
public sealed class MaskChecker : Behaviour
{
    Canvas? _canvas;
    Node? _maskRectTransform;

    Canvas? RootCanvas
    {
        get
        {
            if (_canvas is { IsAlive: true }) return _canvas;
            var canvas = Node.FindAncestor<Canvas>(includeSelf: true);
            while (canvas?.Parent?.FindAncestor<Canvas>(includeSelf: true) is { } above) canvas = above;
            return _canvas = canvas;
        }
    }

    /// <summary>The mask rectangle above the checker, or null when it is drawn under none.</summary>
    public Node? Mask
    {
        get
        {
            if (_maskRectTransform is { IsAlive: true }) return _maskRectTransform;
            Node? rect = null;
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                if (n.Clip == ClipMode.Rounded) return _maskRectTransform = n;
                if (n.Clip == ClipMode.Rect) rect ??= n;
            }
            return _maskRectTransform = rect;
        }
    }

    /// <summary>
    /// True when the mask's rectangle and the checker's own rectangle grown by <paramref name="margin"/> share an
    /// area of non-zero size (touching edges do not count). A checker under no mask overlaps nothing.
    /// </summary>
    public bool OverlapsMask(float margin)
    {
        if (Mask is not { } mask) return false;
        FrameLoop.Of(World.CurrentOrNull)?.SettleLayout();
        return ComputeViewRect(mask, 0).Overlaps(ComputeViewRect(Node, margin));
    }

    /// <summary>
    /// The smallest normalised rectangle holding the node's corners: its world corners at margin 0, else the
    /// corners of the checker's own rectangle moved outward by <paramref name="margin"/>.
    /// </summary>
    public Rect ComputeViewRect(Node transform, float margin)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        if (margin == 0) transform.GetWorldCorners(corners);
        else
        {
            var r = Node.Rect.Inflate(margin);
            corners[0] = Node.LocalToWorld(new Vector2(r.X, r.Y));
            corners[1] = Node.LocalToWorld(new Vector2(r.X, r.YMax));
            corners[2] = Node.LocalToWorld(new Vector2(r.XMax, r.YMax));
            corners[3] = Node.LocalToWorld(new Vector2(r.XMax, r.Y));
        }
        var canvas = RootCanvas;
        var view = canvas?.Rect ?? new Rect(0, 0, 1, 1);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = canvas != null ? canvas.WorldToLocal(corner) : corner;
            var p = new Vector2((local.X - view.X) / view.Width, (local.Y - view.Y) / view.Height);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }
}

/// <summary>What <see cref="MaskedImageDeactivator"/> needs of a picture loader: enabling loads, disabling unloads.</summary>
public interface IMaskedImageLoader
{
    /// <summary>Enabled, the loader shows (or loads) its requested picture; disabled, it unloads it and keeps the request.</summary>
    bool Enabled { get; set; }

    /// <summary>A picture is shown or requested.</summary>
    bool HasAsset { get; }
}

/// <summary>
/// Unloads a picture while it lies more than <see cref="UnloadMargin"/> outside its mask and loads it again when it
/// comes within <see cref="Margin"/>; the two margins keep a picture at the edge from flickering. Checks at most five
/// times a second, and waits a full second after a switch.
/// </summary>
public sealed class MaskedImageDeactivator(IMaskedImageLoader loader, MaskChecker checker) : Behaviour
{
    double _willCheckTime;

    public int Margin { get; set; }

    public int UnloadMargin { get; set; } = 300;

    protected override void Update()
    {
        var now = FrameLoop.Current.Time.Time;
        if (now < _willCheckTime) return;
        _willCheckTime = now + 0.2;
        if (!loader.HasAsset) return;
        if (loader.Enabled)
        {
            if (checker.OverlapsMask(UnloadMargin)) return;
            loader.Enabled = false;
            _willCheckTime = now + 1.0;
        }
        else if (checker.OverlapsMask(Margin))
        {
            loader.Enabled = true;
            _willCheckTime = now + 1.0;
        }
    }
}
