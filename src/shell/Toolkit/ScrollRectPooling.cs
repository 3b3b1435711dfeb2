using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// A long list of same-sized items in rows of <see cref="ConstraintCount"/> columns inside a vertical scroll view.
/// Only <see cref="PoolingItemCount"/> cells ever exist; as the view scrolls they are handed from items that left a
/// window around the scroll position to items that entered it, and the fill callback runs only on such a hand-over.
/// Attach it to any node (usually the scroll view); it updates the window every frame.
/// </summary>
public sealed class ScrollRectPooling(ScrollView scrollRect, Func<Node>? itemTemplate) : Behaviour
{
    readonly ScrollRectPoolingOperator _pooling = new();

    public ScrollView ScrollRect { get; } = scrollRect;

    public Func<Node>? ItemTemplate { get; set; } = itemTemplate;

    public Padding Padding { get; set; }

    public Vector2 Spacing { get; set; } = new(12, 12);

    public int ConstraintCount { get; set; } = 1;

    public int PoolingItemCount { get; set; } = 30;

    public PoolingAlign Align { get; set; } = PoolingAlign.UpperLeft;

    /// <summary>Shows <paramref name="listDataCount"/> items from the top. A list already initialised keeps its first callback.</summary>
    public void Initialize<T>(int listDataCount, Action<int, T>? showItem) where T : class
    {
        ScrollRect.VerticalNormalizedPosition = 1;
        _pooling.Initialize(listDataCount, ConstraintCount, PoolingItemCount, ItemTemplate, showItem, ScrollRect, Padding, Spacing,
            reset: false, Align);
    }

    /// <summary>Takes a new item count and refills every shown cell; the scroll position stays.</summary>
    public void Reload(int listDataCount) => _pooling.Reload(listDataCount);

    /// <summary>Destroys the cells; a later <see cref="Initialize{T}"/> builds them again.</summary>
    public void FinalizeList() => _pooling.FinalizeList();

    /// <summary>The item at the centre of the cell window, or −1 before the first <see cref="Initialize{T}"/>.</summary>
    public int CenterViewIndex() => _pooling.CenterViewIndex();

    protected override void Update() => _pooling.ViewUpdate();

    protected override void OnDestroy() => FinalizeList();
}
