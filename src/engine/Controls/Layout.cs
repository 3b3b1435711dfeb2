using System.Numerics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

/// <summary>Space kept free inside a container's edges.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }

    public Padding(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Where children sit across a row or column, or along it when there is room to spare.</summary>
public enum Align
{
    Start,
    Center,
    End,
    /// <summary>Across only: the child takes the container's whole inner width or height.</summary>
    Stretch,
}

/// <summary>
/// A container that places its children; the base of rows, columns and grids. It skips children that are
/// inactive, destroyed or set to <see cref="Node.IgnoreLayout"/>. Its preferred size is what its children need,
/// and with <see cref="FitWidth"/> or <see cref="FitHeight"/> it takes that size itself.
/// </summary>
public abstract class LayoutGroup : Node, ILayoutContainer
{
    Padding _padding;
    Vector2 _preferred;
    Vector2 _minSize;
    bool _fitWidth;
    bool _fitHeight;

    protected LayoutGroup(string? name) : base(name) { }

    public Padding Padding { get => _padding; set { if (_padding != value) { _padding = value; MarkLayoutDirty(); } } }

    /// <summary>Sets its own width to the preferred width (children's sizes plus padding and spacing).</summary>
    public bool FitWidth { get => _fitWidth; set { _fitWidth = value; MarkLayoutDirty(); } }

    public bool FitHeight { get => _fitHeight; set { _fitHeight = value; MarkLayoutDirty(); } }

    /// <summary>The preferred size never falls below this (a tab bar that is wider than its tabs).</summary>
    public Vector2 MinSize { get => _minSize; set { _minSize = value; MarkLayoutDirty(); } }

    public override Vector2 PreferredSize => _preferred;

    protected override void OnChildrenChanged() => MarkLayoutDirty();

    /// <summary>The children that take part in layout, in order.</summary>
    protected List<Node> LaidOutChildren()
    {
        var list = new List<Node>(ChildCount);
        foreach (var c in Children)
            if (c.Active && c.IsAlive && !c.IgnoreLayout) list.Add(c);
        return list;
    }

    void ILayoutContainer.Measure()
    {
        var content = MeasureContent(LaidOutChildren());
        _preferred = Vector2.Max(content + new Vector2(_padding.Horizontal, _padding.Vertical), _minSize);
        if (_fitWidth && _fitHeight) Size = _preferred;
        else if (_fitWidth) Width = _preferred.X;
        else if (_fitHeight) Height = _preferred.Y;
    }

    void ILayoutContainer.Arrange()
    {
        var size = Size;
        var inner = new Vector2(MathF.Max(0, size.X - _padding.Horizontal), MathF.Max(0, size.Y - _padding.Vertical));
        ArrangeContent(LaidOutChildren(), inner);
    }

    /// <summary>The size the children need, without padding.</summary>
    protected abstract Vector2 MeasureContent(List<Node> children);

    /// <summary>
    /// A child's preferred size when it may be at most <paramref name="maxWidth"/> wide: its override where it has one,
    /// never below its minimum. A label is asked afresh: its one-line width, wrapped at the room there is, so that a label
    /// once narrowed widens again when its text shrinks.
    /// </summary>
    protected static Vector2 PreferredOf(Node child, float maxWidth)
    {
        var wanted = child.PreferredSizeOverride;
        Vector2 own;
        if (wanted.X >= 0 && wanted.Y >= 0) own = wanted;
        else if (child is Label { Format.Wrap: true } wrapped && wanted.X >= 0) own = new Vector2(wanted.X, MathF.Ceiling(wrapped.HeightFor(wanted.X)));
        else
        {
            own = OwnPreferred(child, maxWidth);
            if (wanted.X >= 0) own.X = wanted.X;
            if (wanted.Y >= 0) own.Y = wanted.Y;
        }
        return Vector2.Max(own, child.MinimumLayoutSize);
    }

    static Vector2 OwnPreferred(Node child, float maxWidth)
    {
        if (child is not Label label) return child.PreferredSize;
        var single = label.SingleLine;
        var width = MathF.Ceiling(single.Width);
        if (!label.Format.Wrap || width <= maxWidth) return new Vector2(width, MathF.Ceiling(single.Height));
        return new Vector2(maxWidth, MathF.Ceiling(label.HeightFor(maxWidth)));
    }

    /// <summary>Places the children in the inner area (top-left numbers, after padding).</summary>
    protected abstract void ArrangeContent(List<Node> children, Vector2 inner);

    /// <summary>
    /// Gives a child a rectangle by its top-left corner in this container's inner area (y down). The child's pivot is
    /// kept, so that scaling it (a pressed button) still happens about its own pivot.
    /// </summary>
    protected void PlaceChild(Node child, float x, float y, float width, float height)
    {
        var pivot = child.Pivot;
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(_padding.Left + x + pivot.X * width, -(_padding.Top + y + (1 - pivot.Y) * height));
    }
}

/// <summary>
/// Children one after another along one axis with <see cref="Spacing"/> between them. Free room goes to children by
/// their <see cref="Node.Flexible"/> share; without flexible children <see cref="Justify"/> places the run.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    readonly bool _vertical;
    float _spacing;
    Align _justify;
    Align _crossAlign = Align.Center;

    protected LinearLayout(bool vertical, float spacing, string? name) : base(name)
    {
        _vertical = vertical;
        _spacing = spacing;
    }

    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; MarkLayoutDirty(); } } }

    /// <summary>Where the run sits along the axis when it is shorter than the container.</summary>
    public Align Justify { get => _justify; set { _justify = value; MarkLayoutDirty(); } }

    /// <summary>Where each child sits across the axis.</summary>
    public Align CrossAlign { get => _crossAlign; set { _crossAlign = value; MarkLayoutDirty(); } }

    float Main(Vector2 v) => _vertical ? v.Y : v.X;

    float Cross(Vector2 v) => _vertical ? v.X : v.Y;

    /// <summary>How wide a child may be: a column's inner width; a row does not wrap its labels.</summary>
    float RoomFor(Node child, float innerCross) =>
        _vertical && innerCross > 0 ? innerCross : float.PositiveInfinity;

    protected override Vector2 MeasureContent(List<Node> children)
    {
        float main = 0, cross = 0;
        var inner = _vertical ? Size.X - Padding.Horizontal : Size.Y - Padding.Vertical;
        foreach (var c in children)
        {
            var p = PreferredOf(c, RoomFor(c, inner));
            main += Main(p);
            cross = MathF.Max(cross, Cross(p));
        }
        if (children.Count > 1) main += _spacing * (children.Count - 1);
        return _vertical ? new Vector2(cross, main) : new Vector2(main, cross);
    }

    protected override void ArrangeContent(List<Node> children, Vector2 inner)
    {
        if (children.Count == 0) return;
        var innerMain = Main(inner);
        var innerCross = Cross(inner);
        Span<float> mains = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        float used = _spacing * (children.Count - 1), flexible = 0;
        Span<Vector2> preferred = children.Count <= 64 ? stackalloc Vector2[children.Count] : new Vector2[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            var room = _vertical && _crossAlign == Align.Stretch ? innerCross : RoomFor(children[i], innerCross);
            preferred[i] = PreferredOf(children[i], room);
            mains[i] = Main(preferred[i]);
            used += mains[i];
            flexible += MathF.Max(0, children[i].Flexible);
        }
        var free = innerMain - used;
        if (free > 0 && flexible > 0)
        {
            for (var i = 0; i < children.Count; i++)
                mains[i] += free * MathF.Max(0, children[i].Flexible) / flexible;
            free = 0;
        }
        var at = free <= 0 ? 0 : _justify switch
        {
            Align.Center => free / 2,
            Align.End => free,
            _ => 0,
        };
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var cross = _crossAlign == Align.Stretch ? innerCross
                : _vertical && innerCross > 0 ? MathF.Min(Cross(preferred[i]), innerCross)
                : Cross(preferred[i]);
            var crossAt = _crossAlign switch
            {
                Align.Center => (innerCross - cross) / 2,
                Align.End => innerCross - cross,
                _ => 0,
            };
            if (_vertical) PlaceChild(c, crossAt, at, cross, mains[i]);
            else PlaceChild(c, at, crossAt, mains[i], cross);
            at += mains[i] + _spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public class RowLayout(float spacing = 0, string? name = null) : LinearLayout(vertical: false, spacing, name ?? "Row");

/// <summary>Children top to bottom.</summary>
public class ColumnLayout(float spacing = 0, string? name = null) : LinearLayout(vertical: true, spacing, name ?? "Column");

/// <summary>
/// Cells of one size in rows, left to right and top to bottom. With <see cref="Columns"/> 0, as many columns as fit
/// the container's width.
/// </summary>
public class GridLayout : LayoutGroup
{
    Vector2 _cell = new(100, 100);
    Vector2 _spacing;
    int _columns;
    Align _justify;

    public GridLayout(Vector2 cellSize, Vector2 spacing, int columns = 0, string? name = null) : base(name ?? "Grid")
    {
        _cell = cellSize;
        _spacing = spacing;
        _columns = columns;
    }

    public Vector2 CellSize { get => _cell; set { _cell = value; MarkLayoutDirty(); } }

    public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkLayoutDirty(); } }

    public int Columns { get => _columns; set { _columns = Math.Max(0, value); MarkLayoutDirty(); } }

    /// <summary>Where the block of cells sits across the width when it is narrower than the container.</summary>
    public Align Justify { get => _justify; set { _justify = value; MarkLayoutDirty(); } }

    int ColumnsFor(float innerWidth, int count)
    {
        if (_columns > 0) return _columns;
        var fit = (int)MathF.Floor((innerWidth + _spacing.X) / MathF.Max(1, _cell.X + _spacing.X));
        return Math.Clamp(fit, 1, Math.Max(1, count));
    }

    protected override Vector2 MeasureContent(List<Node> children)
    {
        if (children.Count == 0) return Vector2.Zero;
        var cols = ColumnsFor(Size.X - Padding.Horizontal, children.Count);
        var rows = (children.Count + cols - 1) / cols;
        var shown = Math.Min(cols, children.Count);
        return new Vector2(shown * _cell.X + (shown - 1) * _spacing.X, rows * _cell.Y + (rows - 1) * _spacing.Y);
    }

    protected override void ArrangeContent(List<Node> children, Vector2 inner)
    {
        if (children.Count == 0) return;
        var cols = ColumnsFor(inner.X, children.Count);
        var shown = Math.Min(cols, children.Count);
        var block = shown * _cell.X + (shown - 1) * _spacing.X;
        var x0 = _justify switch
        {
            Align.Center => MathF.Max(0, (inner.X - block) / 2),
            Align.End => MathF.Max(0, inner.X - block),
            _ => 0,
        };
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            PlaceChild(children[i], x0 + col * (_cell.X + _spacing.X), row * (_cell.Y + _spacing.Y), _cell.X, _cell.Y);
        }
    }
}
