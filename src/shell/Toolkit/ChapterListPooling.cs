using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// One column of items of fixed, precomputed heights, shown only while inside an activation band (the margin
/// rectangle's position ± half its height, in the viewport's space). It finds the item nearest the view's middle by
/// binary search and visits only a pool-sized window per frame, so lists can grow page by page.
/// </summary>
public sealed class ChapterListPooling(ScrollView scrollRect, Node showMargin, Func<Node>? itemTemplate) : Behaviour
{
    Action<List<float>>? _initialize;
    Action? _viewUpdate;
    Action? _onDestory;
    Func<int>? _centerIndex;

    public ScrollView ScrollRect { get; } = scrollRect;

    public Node ShowMargin { get; set; } = showMargin;

    public Func<Node>? ItemTemplate { get; set; } = itemTemplate;

    public Padding Padding { get; set; }

    public Vector2 Spacing { get; set; } = new(12, 12);

    public int PoolingItemCount { get; set; } = 30;

    public bool IsInitialized => _initialize != null;

    /// <summary>Lays the list out for <paramref name="itemHeights"/> and returns to the top, every call. The first callback stays.</summary>
    public void Initialize<T>(List<float> itemHeights, Action<int, T>? showItem, bool forceReset = false) where T : class
    {
        ScrollRect.VerticalNormalizedPosition = 1;
        if (_initialize == null)
        {
            var impl = new Implementation<T>(showItem ?? ((_, _) => { }));
            _initialize = heights => impl.Initialize(ItemTemplate, ScrollRect, ShowMargin, heights, Spacing, Padding, PoolingItemCount);
            _viewUpdate = impl.ViewUpdate;
            _onDestory = impl.Destory;
            _centerIndex = impl.CenterIndex;
        }
        _initialize(itemHeights);
        _viewUpdate?.Invoke();
    }

    /// <summary>The item whose lower edge is nearest the view's middle, or −1 (empty or not initialised).</summary>
    public int CenterIndex() => _centerIndex?.Invoke() ?? -1;

    public void ResetScroll() => ScrollRect.VerticalNormalizedPosition = 1;

    protected override void Update() => _viewUpdate?.Invoke();

    protected override void OnDestroy() => _onDestory?.Invoke();

    sealed class Implementation<T>(Action<int, T> showItem) where T : class
    {
        readonly Queue<T> _resources = new();
        readonly OrderedDictionary<int, T> _usedItems = [];
        readonly List<int> _keys = [];
        float[] _itemPositions = [];
        ScrollView? _scrollRect;
        Padding _padding;
        int _poolingItemCount;
        float _showMarginTop;
        float _showMarginBottom;

        public void Initialize(Func<Node>? template, ScrollView scrollRect, Node showMargin, List<float> heights, Vector2 spacing,
            Padding padding, int pool)
        {
            _scrollRect = scrollRect;
            _padding = padding;
            _poolingItemCount = pool;
            var size = PooledCell.SizeOf<T>(template);
            if (template == null || size == null) return;

            _itemPositions = new float[heights.Count];
            var top = padding.Top;
            var sum = 0f;
            for (var k = 0; k < heights.Count; k++)
            {
                _itemPositions[k] = top + heights[k];
                top += heights[k] + spacing.Y;
                sum += heights[k];
            }
            var content = scrollRect.Content;
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
            content.Width = size.Value.X + padding.Left + padding.Right;
            content.Height = spacing.Y * heights.Count + sum - spacing.Y + padding.Top + padding.Bottom;

            FrameLoop.Of(World.CurrentOrNull)?.SettleLayout();
            var y = scrollRect.Viewport.WorldToLocal(showMargin.WorldPosition).Y;
            _showMarginTop = y + showMargin.Height / 2;
            _showMarginBottom = y - showMargin.Height / 2;

            foreach (var cell in _usedItems.Values) Release(cell);
            _usedItems.Clear();
            while (_resources.Count + _usedItems.Count < pool)
            {
                var cell = PooledCell.Create<T>(template, content);
                if (cell == null) break;
                PooledCell.Pin(cell, Vector2.Zero);
                PooledCell.NodeOf(cell).Active = false;
                _resources.Enqueue(cell);
            }
        }

        void Release(T cell)
        {
            PooledCell.NodeOf(cell).Active = false;
            _resources.Enqueue(cell);
        }

        bool Inside(int k, float contentY)
        {
            var v = contentY - _itemPositions[k];
            return v >= _showMarginBottom && v <= _showMarginTop;
        }

        public void ViewUpdate()
        {
            if (_scrollRect == null) return;
            var contentY = _scrollRect.Content.LocalPosition.Y;
            _keys.Clear();
            _keys.AddRange(_usedItems.Keys);
            foreach (var k in _keys)
            {
                if (k < _itemPositions.Length && Inside(k, contentY)) continue;
                Release(_usedItems[k]);
                _usedItems.Remove(k);
            }
            var centre = CenterIndex();
            if (centre < 0) return;
            var start = Math.Max(centre - _poolingItemCount / 2, 0);
            var end = Math.Min(start + _poolingItemCount, _itemPositions.Length);
            for (var k = start; k < end; k++)
            {
                if (_usedItems.ContainsKey(k) || !Inside(k, contentY)) continue;
                // More items in the band than cells: the rest wait for cells to come free.
                if (!_resources.TryDequeue(out var cell)) break;
                _usedItems[k] = cell;
                var node = PooledCell.NodeOf(cell);
                node.LocalPosition = new Vector2(_padding.Left, -_itemPositions[k]);
                node.Active = true;
                showItem(k, cell);
            }
        }

        public int CenterIndex()
        {
            if (_scrollRect == null || _itemPositions.Length == 0) return -1;
            var target = _scrollRect.Viewport.Rect.Center.Y + _scrollRect.Content.LocalPosition.Y;
            int lo = 0, hi = _itemPositions.Length - 1, best = -1;
            var bestDistance = float.MaxValue;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                var d = _itemPositions[mid] - target;
                if (best == -1 || MathF.Abs(d) < bestDistance) { best = mid; bestDistance = MathF.Abs(d); }
                if (d < 0) lo = mid + 1;
                else hi = mid - 1;
            }
            return best;
        }

        public void Destory()
        {
            foreach (var cell in _resources) PooledCell.Destroy(cell);
            foreach (var cell in _usedItems.Values) PooledCell.Destroy(cell);
            _resources.Clear();
            _usedItems.Clear();
        }
    }
}
