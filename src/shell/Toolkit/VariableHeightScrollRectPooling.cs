using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// One column of items of their own heights, which may change while shown: the pooled list with per-item heights. An
/// item holds a cell while its test point lies in the margin rectangle. Every frame visits every item: it serves lists
/// of tens of items.
/// </summary>
public sealed class VariableHeightScrollRectPooling(ScrollView scrollRect, Node showMargin, Func<Node>? itemTemplate)
    : PooledList(scrollRect, itemTemplate)
{
    float _contentY;
    float _marginY;
    float _marginHeight;
    Rect _margin;

    public Node ShowMargin { get; set; } = showMargin;

    /// <summary>
    /// Shows one item per height; the list object is kept and <see cref="PooledList.SetItemHeight"/> writes into it. A
    /// list already initialised keeps its first callbacks.
    /// </summary>
    public void Initialize<T>(List<float> itemHeights, Action<int, T, float>? showItem, Action<int, T, float>? updateHeight) where T : class
    {
        if (!IsBound)
            Bind<T>(showItem == null ? null : (i, c) => showItem(i, (T)c, ItemHeight(i)),
                updateHeight == null ? null : (i, c, h) => updateHeight(i, (T)c, h));
        Heights = HeightSource.PerItem(itemHeights);
        Layout(itemHeights.Count);
        if (ScrollRect.VerticalScrollbar is { } bar) bar.Value = 1;
        else ScrollRect.VerticalNormalizedPosition = 1;
        ViewUpdate();
    }

    protected override Probe SizeProbe => Probe.None;

    protected override bool FixedPool => true;

    protected override void AnchorContent(Node content)
    {
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.Width = ShowMargin.Width;
    }

    protected override void BeginUpdate()
    {
        _contentY = ScrollRect.Content.AnchoredPosition.Y;
        _marginY = ShowMargin.LocalPosition.Y;
        _marginHeight = ShowMargin.Height;
        _margin = ShowMargin.Rect;
    }

    protected override (int Start, int End) Candidates() => (0, Count);

    // The test point: the item's top measured down from the margin's lower edge, at the padding's left.
    protected override bool Shows(int index)
    {
        var p = new Vector2(Padding.Left, _marginY - _marginHeight + (ItemTop(index) - _contentY));
        return p.X >= _margin.X && p.X < _margin.XMax && p.Y >= _margin.Y && p.Y < _margin.YMax;
    }
}
