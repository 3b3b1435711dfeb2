using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;

namespace Sorvell.Engine.Tree;

/// <summary>
/// The rectangle layout every node carries. Y is up. The node's rectangle is placed in its parent's rectangle by
/// anchors (fractions of the parent's size), a pivot (the fraction of its own size that its position names), a size
/// delta (size beyond the anchors' span) and an anchored position (the pivot's offset from the anchors' reference
/// point). Scale and a z rotation apply around the pivot. Z is carried but does not affect drawing.
/// </summary>
public partial class Node
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100, 100);
    Vector2 _anchoredPosition;
    Vector2 _scale = Vector2.One;
    float _scaleZ = 1f;
    float _rotation;
    float _z;
    long _matrixStamp = -1;
    Matrix3x2 _world;
    bool _layoutDirty = true; // this node's subtree must be laid out again
    bool _layoutBelow;        // a node at or under this one is dirty: the settling pass goes down through it

    public Vector2 AnchorMin { get => _anchorMin; set { if (Set(ref _anchorMin, value)) TransformChanged(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (Set(ref _anchorMax, value)) TransformChanged(); } }
    public Vector2 Pivot { get => _pivot; set { if (Set(ref _pivot, value)) TransformChanged(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (Set(ref _sizeDelta, value)) TransformChanged(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (Set(ref _anchoredPosition, value)) TransformChanged(Relaid.Container); } }
    public Vector2 Scale { get => _scale; set { if (Set(ref _scale, value)) TransformChanged(Relaid.None); } }
    public float ScaleZ { get => _scaleZ; set => _scaleZ = value; }
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; TransformChanged(Relaid.None); } } }
    public float Z { get => _z; set => _z = value; }

    /// <summary>Render layer and culling numbers are kept for the callers that read them; they do not affect drawing.</summary>
    public int Layer { get; set; }

    static bool Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return false;
        field = value;
        return true;
    }

    /// <summary>What a change of the rectangle lays out again.</summary>
    enum Relaid
    {
        /// <summary>Nothing: scale and rotation change no size and no rule reads them.</summary>
        None,
        /// <summary>A row, column, grid or fitter holding the node, which places it; a move elsewhere lays out nothing.</summary>
        Container,
        /// <summary>The node's subtree (its size, and so its descendants' anchored sizes, may have changed) and its container.</summary>
        Subtree,
    }

    void TransformChanged(Relaid relaid = Relaid.Subtree)
    {
        if (_destroyed) return;
        FrameLoop.BumpTransforms();
        if (relaid == Relaid.Subtree)
        {
            MarkLayoutDirty();
            ReachReshaped();
        }
        else
        {
            if (relaid == Relaid.Container) _parent?.ChildLayoutChanged();
            ReachMoved();
        }
        InvalidateSubtree();
    }

    /// <summary>The parent's rectangle size, or zero at a scene root.</summary>
    Vector2 ParentSize => _parent?.Size ?? Vector2.Zero;

    /// <summary>The size of the node's rectangle.</summary>
    public Vector2 Size
    {
        get => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        set => SizeDelta = value - ParentSize * (_anchorMax - _anchorMin);
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }

    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The node's rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position in the parent's space (the parent's pivot is the origin).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            if (_parent == null) return _anchoredPosition;
            var pr = _parent.Rect;
            var anchorRef = Lerp(_anchorMin, _anchorMax, _pivot);
            return new Vector2(pr.X + pr.Width * anchorRef.X, pr.Y + pr.Height * anchorRef.Y) + _anchoredPosition;
        }
        set => AnchoredPosition = _anchoredPosition + (value - LocalPosition);
    }

    static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => new(a.X + (b.X - a.X) * t.X, a.Y + (b.Y - a.Y) * t.Y);

    /// <summary>Maps this node's space into its parent's.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Maps this node's space into its scene's space (the canvas's layout units).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var stamp = FrameLoop.TransformStamp;
            if (_matrixStamp == stamp) return _world;
            _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
            _matrixStamp = stamp;
            return _world;
        }
    }

    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right corners in world space.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the node's rectangle in world space.</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    // ---- placing helpers used when composing views -----------------------------------------------------

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public Node Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>
    /// Places a fixed-size rectangle by its top-left corner at (x, y) from the parent's top-left, in the
    /// top-down numbers that screen mock-ups use.
    /// </summary>
    public Node Place(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = new Vector2(0, 1);
        Pivot = new Vector2(0, 1);
        SizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x, -y);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (fractions, Y up) with an offset.</summary>
    public Node At(float anchorX, float anchorY, float offsetX = 0, float offsetY = 0)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(anchorX, anchorY);
        AnchoredPosition = new Vector2(offsetX, offsetY);
        return this;
    }

    public Node Sized(float width, float height)
    {
        Size = new Vector2(width, height);
        return this;
    }

    // ---- layout pass ------------------------------------------------------------------------------------

    /// <summary>
    /// Asks for this node's subtree to be laid out before the next draw (or before a reader settles it), and for
    /// its container's, since a row, column, grid or fitter reads its children's sizes. Nothing else is laid out.
    /// </summary>
    public void MarkLayoutDirty()
    {
        if (_destroyed) return;
        // A node that was never laid out is dirty from birth; adding it to a live tree must still ask for a pass
        // and lead the pass down to it. Its own mark may be left from a time it was hidden, so the way up is
        // marked from its parent whatever it says.
        FrameLoop.Of(World.CurrentOrNull)?.LayoutPending();
        _layoutBelow = true;
        for (var n = _parent; n != null && !n._layoutBelow; n = n._parent) n._layoutBelow = true;
        if (_layoutDirty) return;
        _layoutDirty = true;
        _parent?.ChildLayoutChanged();
    }

    internal void ChildLayoutChanged()
    {
        if (this is ILayoutContainer) MarkLayoutDirty();
    }

    /// <summary>Preferred size for layout containers; graphics with content (text, pictures) override it.</summary>
    public virtual Vector2 PreferredSize => Size;

    Vector2 _preferredOverride = new(-1, -1);
    Vector2 _minimumLayoutSize;

    /// <summary>
    /// What row, column and fitting layouts take for this node's preferred size in place of its own, per axis; a
    /// negative axis keeps the node's own (the default). A wrapping label given only a width is measured at that width.
    /// </summary>
    public Vector2 PreferredSizeOverride
    {
        get => _preferredOverride;
        set { if (_preferredOverride != value) { _preferredOverride = value; _parent?.ChildLayoutChanged(); } }
    }

    /// <summary>The least size row, column and fitting layouts give this node, per axis, whatever it prefers.</summary>
    public Vector2 MinimumLayoutSize
    {
        get => _minimumLayoutSize;
        set { if (_minimumLayoutSize != value) { _minimumLayoutSize = value; _parent?.ChildLayoutChanged(); } }
    }

    /// <summary>Hidden from row, column and grid layouts even when active.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Extra share of free space along a row or column (0: none).</summary>
    public float Flexible { get; set; }

    /// <summary>
    /// Lays out the dirty subtrees under this node (a scene root): the pass goes down only where a dirty node lies
    /// below, so a frame in which one row changed lays out that row, not the list around it.
    /// </summary>
    internal void SettleLayout()
    {
        if (!_activeSelf) return;
        if (_layoutDirty)
        {
            RunLayout();
            return;
        }
        if (!_layoutBelow) return;
        _layoutBelow = false;
        var children = _children;
        for (var i = 0; i < children.Count; i++) children[i].SettleLayout();
    }

    /// <summary>Measure children first (post-order), then let containers arrange their children top-down.</summary>
    internal void RunLayout()
    {
        Measure(this);
        Arrange(this);
    }

    static void Measure(Node node)
    {
        if (!node._activeSelf) return;
        var children = node._children;
        for (var i = 0; i < children.Count; i++) Measure(children[i]);
        if (node is ILayoutContainer c) c.Measure();
    }

    static void Arrange(Node node)
    {
        if (!node._activeSelf) return;
        node._layoutDirty = false;
        node._layoutBelow = false;
        if (node is ILayoutContainer c) c.Arrange();
        var children = node._children;
        for (var i = 0; i < children.Count; i++) Arrange(children[i]);
    }
}

/// <summary>A node that positions its children: rows, columns, grids, fitters.</summary>
public interface ILayoutContainer
{
    /// <summary>Computes the container's preferred size from its (already measured) children.</summary>
    void Measure();

    /// <summary>Sizes and places the children.</summary>
    void Arrange();
}
