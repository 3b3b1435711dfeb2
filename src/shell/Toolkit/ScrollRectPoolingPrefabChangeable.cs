using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// The pooled grid list whose cell template comes with each <see cref="Initialize{T}"/>: one list can show dresses,
/// then backgrounds. With reset the old cells go and a new pool is built from the new template.
/// </summary>
public sealed class ScrollRectPoolingPrefabChangeable(ScrollView scrollRect) : Behaviour
{
    readonly ScrollRectPoolingOperator _pooling = new();

    public ScrollView ScrollRect { get; } = scrollRect;

    public Padding Padding { get; set; }

    public Vector2 Spacing { get; set; } = new(12, 12);

    public int ConstraintCount { get; set; } = 1;

    public int PoolingItemCount { get; set; } = 30;

    public void Initialize<T>(int listDataCount, Func<Node> template, Action<int, T>? showItem, bool reset) where T : class
    {
        if (reset) ScrollRect.VerticalNormalizedPosition = 1;
        _pooling.Initialize(listDataCount, ConstraintCount, PoolingItemCount, template, showItem, ScrollRect, Padding, Spacing, reset,
            PoolingAlign.UpperLeft);
    }

    /// <summary>Refills every shown cell through the fill callback, in place.</summary>
    public void ReloadUsedItems() => _pooling.ReloadUsedItems();

    public int CenterViewIndex() => _pooling.CenterViewIndex();

    protected override void Update() => _pooling.ViewUpdate();

    protected override void OnDestroy() => _pooling.FinalizeList();
}
