using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// One column of items of precomputed heights under a top padding fixed at the first <see cref="Initialize{T}"/>.
/// An item holds a cell while its test point lies in the margin rectangle. The scroll position is left alone.
/// </summary>
public sealed class RankingRewardPooling(ScrollView scrollRect, Node showMargin, Func<Node>? itemTemplate) : Behaviour
{
    Action<List<float>>? _initialize;
    Action? _viewUpdate;
    Action? _onDestory;
    Padding _padding;

    public ScrollView ScrollRect { get; } = scrollRect;

    public Node ShowMargin { get; set; } = showMargin;

    public Func<Node>? ItemTemplate { get; set; } = itemTemplate;

    public Padding Padding { get => _padding; set => _padding = value; }

    public Vector2 Spacing { get; set; } = new(12, 12);

    public int PoolingItemCount { get; set; } = 30;

    public void Initialize<T>(List<float> itemHeights, Action<int, T>? showItem, int paddingTop) where T : class
    {
        if (_initialize == null)
        {
            _padding = _padding with { Top = paddingTop };
            var impl = new Implementation<T>(showItem);
            _initialize = heights => impl.Initialize(ItemTemplate, ScrollRect, ShowMargin, heights, Spacing, _padding, PoolingItemCount);
            _viewUpdate = impl.ViewUpdate;
            _onDestory = impl.Destory;
        }
        _initialize(itemHeights);
        _viewUpdate?.Invoke();
    }

    protected override void Update() => _viewUpdate?.Invoke();

    protected override void OnDestroy() => _onDestory?.Invoke();

    sealed class Implementation<T>(Action<int, T>? showItem) where T : class
    {
        readonly List<T> _resources = [];
        readonly OrderedDictionary<int, T> _usedItems = [];
        List<float> _itemHeights = [];
        ScrollView? _scrollRect;
        Node? _showMargin;
        Vector2 _spacing;
        Padding _padding;
        int _listDataCount;

        public void Initialize(Func<Node>? template, ScrollView scrollRect, Node showMargin, List<float> heights, Vector2 spacing,
            Padding padding, int pool)
        {
            _scrollRect = scrollRect;
            _showMargin = showMargin;
            _spacing = spacing;
            _padding = padding;
            var size = PooledCell.SizeOf<T>(template);
            if (template == null || size == null) return;
            _listDataCount = heights.Count;
            _itemHeights = heights;
            var sum = 0f;
            foreach (var h in heights) sum += h;
            var content = scrollRect.Content;
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
            content.Width = size.Value.X + padding.Left + padding.Right;
            content.Height = sum + heights.Count * spacing.Y - spacing.Y + padding.Top + padding.Bottom;
            foreach (var cell in _usedItems.Values) _resources.Add(cell);
            _usedItems.Clear();
            while (_resources.Count < pool)
            {
                var cell = PooledCell.Create<T>(template, content);
                if (cell == null) break;
                PooledCell.Pin(cell, new Vector2(0, 1));
                _resources.Add(cell);
            }
            foreach (var cell in _resources) PooledCell.NodeOf(cell).Active = false;
        }

        public void ViewUpdate()
        {
            if (_scrollRect == null || _showMargin == null) return;
            var c = _scrollRect.Content.AnchoredPosition.Y;
            var r = _showMargin.Rect;
            var s = 0f;
            for (var k = 0; k < _listDataCount; k++)
            {
                var inside = r.Contains(new Vector2(_padding.Left, c - s));
                if (_usedItems.TryGetValue(k, out var shown))
                {
                    if (!inside)
                    {
                        _usedItems.Remove(k);
                        _resources.Add(shown);
                        PooledCell.NodeOf(shown).Active = false;
                    }
                }
                else if (inside && _resources.Count > 0)
                {
                    var cell = _resources[0];
                    _resources.RemoveAt(0);
                    _usedItems[k] = cell;
                    var node = PooledCell.NodeOf(cell);
                    node.LocalPosition = new Vector2(_padding.Left, -s - _padding.Top);
                    node.Active = true;
                    showItem?.Invoke(k, cell);
                }
                s += _itemHeights[k] + _spacing.Y;
            }
        }

        public void Destory()
        {
            foreach (var cell in _resources) PooledCell.Destroy(cell);
            foreach (var cell in _usedItems.Values) PooledCell.Destroy(cell);
            _resources.Clear();
            _usedItems.Clear();
            _listDataCount = 0;
        }
    }
}
