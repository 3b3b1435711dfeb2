using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// One column of items of fixed, precomputed heights, shown only while inside an activation band (the margin
/// rectangle's position ± half its height, in the viewport's space): the pooled list with per-item heights. It finds
/// the item nearest the view's middle by binary search and visits only a pool-sized window per frame, so lists can
/// grow page by page.
/// </summary>
public sealed class ChapterListPooling(ScrollView scrollRect, Node showMargin, Func<Node>? itemTemplate)
    : PooledList(scrollRect, itemTemplate)
{
    float _bandTop;
    float _bandBottom;
    float _contentY;
    bool _hasBand;

    public Node ShowMargin { get; set; } = showMargin;

    public bool IsInitialized => IsBound;

    /// <summary>Lays the list out for <paramref name="itemHeights"/> and returns to the top, every call. The first callback stays.</summary>
    public void Initialize<T>(List<float> itemHeights, Action<int, T>? showItem, bool forceReset = false) where T : class
    {
        ScrollRect.VerticalNormalizedPosition = 1;
        if (!IsBound) Bind<T>(showItem == null ? null : (i, c) => showItem(i, (T)c), null);
        // The heights are copied: the list's own positions stand until the next call.
        Heights = HeightSource.PerItem([.. itemHeights]);
        Layout(itemHeights.Count);
        ViewUpdate();
    }

    /// <summary>The item whose lower edge is nearest the view's middle, or −1 (empty or not initialised).</summary>
    public int CenterIndex()
    {
        if (!_hasBand || Count == 0) return -1;
        var target = ScrollRect.Viewport.Rect.Center.Y + ScrollRect.Content.LocalPosition.Y;
        int lo = 0, hi = Count - 1, best = -1;
        var bestDistance = float.MaxValue;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var d = LowerEdge(mid) - target;
            if (best == -1 || MathF.Abs(d) < bestDistance) { best = mid; bestDistance = MathF.Abs(d); }
            if (d < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return best;
    }

    public void ResetScroll() => ScrollRect.VerticalNormalizedPosition = 1;

    protected override Probe SizeProbe => Probe.Apart;

    protected override bool FixedPool => true;

    protected override Vector2 CellPivot => Vector2.Zero;

    protected override void OnLaidOut()
    {
        FrameLoop.Of(World.CurrentOrNull)?.SettleLayout();
        var y = ScrollRect.Viewport.WorldToLocal(ShowMargin.WorldPosition).Y;
        _bandTop = y + ShowMargin.Height / 2;
        _bandBottom = y - ShowMargin.Height / 2;
        _hasBand = true;
    }

    protected override void BeginUpdate() => _contentY = ScrollRect.Content.LocalPosition.Y;

    protected override (int Start, int End) Candidates()
    {
        var centre = CenterIndex();
        if (centre < 0) return (0, 0);
        var start = Math.Max(centre - PoolingItemCount / 2, 0);
        return (start, Math.Min(start + PoolingItemCount, Count));
    }

    protected override bool Shows(int index)
    {
        var v = _contentY - LowerEdge(index);
        return v >= _bandBottom && v <= _bandTop;
    }

    float LowerEdge(int index) => Padding.Top + ItemTop(index) + ItemHeight(index);
}
