using System.Numerics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Controls;

/// <summary>
/// Takes the size its content prefers (the largest preferred size of its laid-out children, plus padding) and
/// centres those children in it. Backgrounds that fill it are set to <see cref="Node.IgnoreLayout"/> and stretch
/// with it through their anchors: a pill that grows with its label.
/// </summary>
public class SizeFitter : LayoutGroup
{
    public SizeFitter(Padding padding = default, string? name = null) : base(name ?? "SizeFitter")
    {
        Padding = padding;
        FitWidth = true;
        FitHeight = true;
    }

    protected override Vector2 MeasureContent(List<Node> children)
    {
        var size = Vector2.Zero;
        foreach (var c in children) size = Vector2.Max(size, PreferredOf(c, float.PositiveInfinity));
        return size;
    }

    protected override void ArrangeContent(List<Node> children, Vector2 inner)
    {
        foreach (var c in children)
        {
            var p = PreferredOf(c, float.PositiveInfinity);
            PlaceChild(c, (inner.X - p.X) / 2, (inner.Y - p.Y) / 2, p.X, p.Y);
        }
    }
}

public enum AspectMode
{
    /// <summary>Keeps the width and sets the height from it.</summary>
    WidthControlsHeight,
    /// <summary>Keeps the height and sets the width from it.</summary>
    HeightControlsWidth,
    /// <summary>As large as fits inside the parent, centred.</summary>
    FitInParent,
    /// <summary>As small as covers the parent, centred.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its rectangle at <see cref="Ratio"/> (width / height), from its own size or its parent's.</summary>
public class AspectFitter : Node, ILayoutContainer
{
    float _ratio;
    AspectMode _mode;

    public AspectFitter(float ratio, AspectMode mode = AspectMode.FitInParent, string? name = null) : base(name ?? "AspectFitter")
    {
        _ratio = ratio;
        _mode = mode;
    }

    public float Ratio { get => _ratio; set { if (value > 0 && _ratio != value) { _ratio = value; MarkLayoutDirty(); } } }

    public AspectMode Mode { get => _mode; set { _mode = value; MarkLayoutDirty(); } }

    void ILayoutContainer.Measure() { }

    void ILayoutContainer.Arrange()
    {
        if (_ratio <= 0) return;
        switch (_mode)
        {
            case AspectMode.WidthControlsHeight:
                Height = Width / _ratio;
                break;
            case AspectMode.HeightControlsWidth:
                Width = Height * _ratio;
                break;
            default:
                var parent = Parent?.Size ?? Size;
                if (parent.X <= 0 || parent.Y <= 0) return;
                var byWidth = new Vector2(parent.X, parent.X / _ratio);
                var byHeight = new Vector2(parent.Y * _ratio, parent.Y);
                var fit = _mode == AspectMode.FitInParent
                    ? (byWidth.Y <= parent.Y ? byWidth : byHeight)
                    : (byWidth.Y >= parent.Y ? byWidth : byHeight);
                AnchorMin = AnchorMax = new Vector2(0.5f, 0.5f);
                SizeDelta = fit;
                AnchoredPosition = new Vector2((Pivot.X - 0.5f) * fit.X, (Pivot.Y - 0.5f) * fit.Y);
                break;
        }
    }
}
