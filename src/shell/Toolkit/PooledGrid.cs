using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>Where a pooled grid is laid out from inside its content.</summary>
public enum PoolingAlign
{
    UpperLeft = 0,
    UpperCenter = 1,
}

/// <summary>
/// The pooled list as a grid of same-sized cells with a pool that never grows: the cells go to a window of the pool's
/// size whose centre runs from a quarter of the pool at the top to the count less a quarter at the bottom, as the scroll
/// position goes, and a cell is filled before it shows.
/// </summary>
public abstract class PooledGrid(ScrollView scrollRect, Func<Node>? itemTemplate) : PooledList(scrollRect, itemTemplate, HeightSource.Fixed())
{
    int _centre;
    int _half;

    public PoolingAlign Align { get; set; } = PoolingAlign.UpperLeft;

    /// <summary>The item at the centre of the cell window, or −1 before the list was first shown.</summary>
    public int CenterViewIndex() => IsBound ? CentreIndex() : -1;

    protected override bool FixedPool => true;

    protected override bool FillsBeforeShowing => true;

    protected override void AnchorContent(Node content)
    {
        if (Align == PoolingAlign.UpperCenter)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            return;
        }
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.Width = GridWidth();
    }

    protected override void BeginUpdate()
    {
        _centre = CentreIndex();
        _half = PoolingItemCount / 2;
    }

    protected override (int Start, int End) Candidates() => (_centre - _half, _centre + _half);

    protected override bool Shows(int index) => index >= _centre - _half && index < _centre + _half;

    int CentreIndex()
    {
        var first = PoolingItemCount / 4;
        var last = Count - PoolingItemCount / 4;
        var t = Math.Clamp(1 - ScrollRect.VerticalNormalizedPosition, 0, 1);
        return (int)MathF.Floor(first + (last - first) * t);
    }
}
