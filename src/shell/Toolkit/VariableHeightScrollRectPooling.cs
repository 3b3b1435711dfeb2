using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// One column of items of their own heights, which may change while shown. An item holds a cell while its test
/// point lies in the margin rectangle. Every frame visits every item: it serves lists of tens of items.
/// </summary>
public sealed class VariableHeightScrollRectPooling(ScrollView scrollRect, Node showMargin, Func<Node>? itemTemplate) : Behaviour
{
    Action<List<float>>? _initialize;
    Action? _viewUpdate;
    Action? _onDestory;
    Action<int, float>? _setItemHeight;

    public ScrollView ScrollRect { get; } = scrollRect;

    public Node ShowMargin { get; set; } = showMargin;

    public Func<Node>? ItemTemplate { get; set; } = itemTemplate;

    public Padding Padding { get; set; }

    public Vector2 Spacing { get; set; } = new(12, 12);

    public int PoolingItemCount { get; set; } = 30;

    /// <summary>
    /// Shows one item per height; the list object is kept and <see cref="SetItemHeight"/> writes into it. A list
    /// already initialised keeps its first callbacks.
    /// </summary>
    public void Initialize<T>(List<float> itemHeights, Action<int, T, float>? showItem, Action<int, T, float>? updateHeight) where T : class
    {
        if (_initialize == null)
        {
            var impl = new Implementation<T>(showItem, updateHeight);
            _initialize = heights => impl.Initialize(ItemTemplate, ScrollRect, ShowMargin, heights, Spacing, Padding, PoolingItemCount);
            _viewUpdate = impl.ViewUpdate;
            _onDestory = impl.Destory;
            _setItemHeight = impl.SetItemHeight;
        }
        _initialize(itemHeights);
        if (_viewUpdate == null) return;
        if (ScrollRect.VerticalScrollbar is { } bar) bar.Value = 1;
        else ScrollRect.VerticalNormalizedPosition = 1;
        _viewUpdate();
    }

    public void SetItemHeight(int index, float size) => _setItemHeight?.Invoke(index, size);

    protected override void Update() => _viewUpdate?.Invoke();

    protected override void OnDestroy() => _onDestory?.Invoke();

    sealed class Implementation<T>(Action<int, T, float>? showItem, Action<int, T, float>? updateHeight) where T : class
    {
        readonly List<T> _resources = [];
        readonly OrderedDictionary<int, T> _usedItems = [];
        List<int> _changedIndexs = [];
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
            _listDataCount = heights.Count;
            _changedIndexs = [];
            _itemHeights = heights;
            var content = scrollRect.Content;
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
            content.Width = showMargin.Width;
            ResetContentHeight();
            foreach (var cell in _usedItems.Values) _resources.Add(cell);
            _usedItems.Clear();
            while (template != null && _resources.Count < pool)
            {
                var cell = PooledCell.Create<T>(template, content);
                if (cell == null) break;
                PooledCell.Pin(cell, new Vector2(0, 1));
                _resources.Add(cell);
            }
            foreach (var cell in _resources) PooledCell.NodeOf(cell).Active = false;
        }

        void ResetContentHeight()
        {
            if (_scrollRect == null) return;
            var sum = 0f;
            for (var i = 0; i < _listDataCount; i++) sum += _itemHeights[i];
            _scrollRect.Content.Height = sum + _spacing.Y * _listDataCount - _spacing.Y + _padding.Top + _padding.Bottom;
        }

        public void ViewUpdate()
        {
            if (_scrollRect == null || _showMargin == null) return;
            var c = _scrollRect.Content.AnchoredPosition.Y;
            var m = _showMargin.LocalPosition.Y;
            var h = _showMargin.Height;
            var r = _showMargin.Rect;
            var s = 0f;
            for (var k = 0; k < _listDataCount; k++)
            {
                var inside = PooledCell.HalfOpenContains(r, new Vector2(_padding.Left, m - h + (s - c)));
                var at = new Vector2(_padding.Left, -s - _padding.Top);
                if (_usedItems.TryGetValue(k, out var shown))
                {
                    if (!inside)
                    {
                        _usedItems.Remove(k);
                        _resources.Add(shown);
                        PooledCell.NodeOf(shown).Active = false;
                    }
                    else if (_changedIndexs.Count > 0)
                    {
                        PooledCell.NodeOf(shown).LocalPosition = at;
                        if (_changedIndexs.Contains(k)) updateHeight?.Invoke(k, shown, _itemHeights[k]);
                    }
                }
                else if (inside && _resources.Count > 0)
                {
                    var cell = _resources[0];
                    _usedItems[k] = cell;
                    _resources.RemoveAt(0);
                    var node = PooledCell.NodeOf(cell);
                    node.LocalPosition = at;
                    node.Active = true;
                    showItem?.Invoke(k, cell, _itemHeights[k]);
                }
                s += _itemHeights[k] + _spacing.Y;
            }
            if (_changedIndexs.Count > 0)
            {
                ResetContentHeight();
                _changedIndexs.Clear();
            }
        }

        public void SetItemHeight(int index, float size)
        {
            if (index < 0 || index >= _itemHeights.Count) return;
            _itemHeights[index] = size;
            _changedIndexs.Add(index);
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
