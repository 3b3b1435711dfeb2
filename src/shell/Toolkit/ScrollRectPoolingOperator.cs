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
/// Binds a pooled list's operations to one implementation object. The first <see cref="Initialize{T}"/> (or one with
/// reset) fixes the template, fill callback and settings; later calls without reset only take the new item count.
/// </summary>
public sealed class ScrollRectPoolingOperator
{
    Action<int>? _initialize;
    Action<int>? _reload;
    Action? _viewUpdate;
    Action? _onDestory;
    Func<int>? _centerViewIndex;
    Action? _reloadUsedItems;

    public void Initialize<T>(int listDataCount, int constraintCount, int poolingItemCount, Func<Node>? template,
        Action<int, T>? showItem, ScrollView scrollRect, Padding padding, Vector2 spacing, bool reset, PoolingAlign align)
        where T : class
    {
        if (_initialize != null && !reset)
        {
            _initialize(listDataCount);
            return;
        }
        _onDestory?.Invoke();
        var impl = new ScrollRectPoolingImplementation<T>();
        _initialize = count => impl.Initialize(template, scrollRect, count, showItem, spacing, padding, constraintCount, poolingItemCount, align);
        _reload = impl.Reload;
        _initialize(listDataCount);
        _viewUpdate = impl.ShowUpdate;
        _onDestory = impl.Destory;
        _centerViewIndex = impl.CenterIndex;
        _reloadUsedItems = impl.ReloadUsedItems;
    }

    public void Reload(int listDataCount) => _reload?.Invoke(listDataCount);

    public void ReloadUsedItems() => _reloadUsedItems?.Invoke();

    public void ViewUpdate() => _viewUpdate?.Invoke();

    public void FinalizeList() => _onDestory?.Invoke();

    public int CenterViewIndex() => _centerViewIndex?.Invoke() ?? -1;

    /// <summary>Owns a fixed pool of cells and hands them to the items of a window around the scroll position.</summary>
    sealed class ScrollRectPoolingImplementation<T> where T : class
    {
        readonly List<T> _resources = [];
        readonly OrderedDictionary<int, T> _usedItems = [];
        readonly List<int> _keys = [];
        Vector2 _spacing;
        Padding _padding;
        int _constraintCount = 1;
        int _poolingItemCount;
        int _poolingItemCountHalf;
        int _centerFirstIndex;
        int _centerLastIndex;
        ScrollView? _scrollRect;
        Action<int, T>? _showItem;
        int _listDataCount;
        Vector2 _itemRect;
        bool _hasTemplate;

        public void Initialize(Func<Node>? template, ScrollView scrollRect, int count, Action<int, T>? showItem, Vector2 spacing,
            Padding padding, int columns, int pool, PoolingAlign align)
        {
            _scrollRect = scrollRect;
            _listDataCount = count;
            _showItem = showItem;
            _spacing = spacing;
            _padding = padding;
            _constraintCount = Math.Max(1, columns);
            _poolingItemCount = pool;
            _poolingItemCountHalf = pool / 2;
            _centerFirstIndex = pool / 4;
            _centerLastIndex = count - pool / 4;
            if (template == null) return;

            var content = scrollRect.Content;
            T? probe = null;
            if (!_hasTemplate)
            {
                // The cell size is read from a first copy, which then joins the pool.
                var node = template();
                node.SetParent(content);
                probe = node.Get<T>();
                if (probe == null) { node.Destroy(); return; }
                _itemRect = node.Size;
                _hasTemplate = true;
            }

            if (align == PoolingAlign.UpperCenter)
            {
                content.AnchorMin = new Vector2(0, 1);
                content.AnchorMax = new Vector2(1, 1);
                content.Pivot = new Vector2(0.5f, 1);
            }
            else
            {
                content.AnchorMin = new Vector2(0, 1);
                content.AnchorMax = new Vector2(0, 1);
                content.Pivot = new Vector2(0, 1);
                content.Width = ContentWidth();
            }
            content.Height = ContentHeight();

            foreach (var cell in _usedItems.Values) _resources.Add(cell);
            _usedItems.Clear();
            if (probe != null) Adopt(probe, content);
            while (_resources.Count < _poolingItemCount)
            {
                var node = template();
                node.SetParent(content);
                var cell = node.Get<T>();
                if (cell == null) { node.Destroy(); break; }
                Adopt(cell, content);
            }
            foreach (var cell in _resources) NodeOf(cell).Active = false;
            ShowUpdate();
        }

        void Adopt(T cell, Node content)
        {
            var node = NodeOf(cell);
            // Pinned to the content's top, so a content that grows or shrinks leaves the cells in place.
            node.AnchorMin = node.AnchorMax = new Vector2(content.Pivot.X, 1);
            node.Pivot = content.Pivot;
            _resources.Add(cell);
        }

        float ContentWidth() =>
            (_itemRect.X + _spacing.X) * _constraintCount - _spacing.X + _padding.Left + _padding.Right;

        float ContentHeight()
        {
            var rows = (_listDataCount + _constraintCount - 1) / _constraintCount;
            return (_itemRect.Y + _spacing.Y) * rows - _spacing.Y + _padding.Top + _padding.Bottom;
        }

        public void ShowUpdate()
        {
            if (_scrollRect == null || !_hasTemplate) return;
            ViewItemsUpdate(CenterIndex(), _showItem);
        }

        public int CenterIndex()
        {
            if (_scrollRect == null) return -1;
            var t = Math.Clamp(1 - _scrollRect.VerticalNormalizedPosition, 0, 1);
            return (int)MathF.Floor(_centerFirstIndex + (_centerLastIndex - _centerFirstIndex) * t);
        }

        bool InnerViewRange(int centre, int index) =>
            index >= 0 && index < _listDataCount && index >= centre - _poolingItemCountHalf && index < centre + _poolingItemCountHalf;

        void ViewItemsUpdate(int centre, Action<int, T>? show)
        {
            _keys.Clear();
            _keys.AddRange(_usedItems.Keys);
            foreach (var index in _keys)
            {
                if (InnerViewRange(centre, index)) continue;
                var cell = _usedItems[index];
                NodeOf(cell).Active = false;
                _resources.Add(cell);
                _usedItems.Remove(index);
            }
            for (var index = centre - _poolingItemCountHalf; index < centre + _poolingItemCountHalf; index++)
            {
                if (!InnerViewRange(centre, index) || _usedItems.ContainsKey(index)) continue;
                if (_resources.Count == 0) break;
                var cell = _resources[0];
                _resources.RemoveAt(0);
                _usedItems[index] = cell;
                show?.Invoke(index, cell);
                var node = NodeOf(cell);
                var column = index % _constraintCount;
                var row = index / _constraintCount;
                node.LocalPosition = new Vector2(
                    _padding.Left + (_itemRect.X + _spacing.X) * column,
                    -(_itemRect.Y + _spacing.Y) * row - _padding.Top);
                node.Active = true;
            }
            foreach (var cell in _resources)
            {
                var node = NodeOf(cell);
                if (node.ActiveInTree) node.Active = false;
            }
        }

        public void Reload(int count)
        {
            if (_scrollRect == null) return;
            _listDataCount = count;
            _centerLastIndex = count - _poolingItemCount / 4;
            if (!_hasTemplate) return;
            var content = _scrollRect.Content;
            content.Width = ContentWidth();
            content.Height = ContentHeight();
            foreach (var cell in _usedItems.Values) _resources.Add(cell);
            _usedItems.Clear();
            ShowUpdate();
        }

        public void ReloadUsedItems()
        {
            if (_showItem == null) return;
            foreach (var (index, cell) in _usedItems) _showItem(index, cell);
        }

        public void Destory()
        {
            foreach (var cell in _resources) DestroyCell(cell);
            foreach (var cell in _usedItems.Values) DestroyCell(cell);
            _resources.Clear();
            _usedItems.Clear();
            _listDataCount = 0;
            _hasTemplate = false;
            if (_scrollRect is { IsAlive: true } view)
                view.Content.Size = Vector2.Zero;
        }

        static void DestroyCell(T cell)
        {
            var node = NodeOf(cell);
            if (node.IsAlive) node.Destroy();
        }

        static Node NodeOf(T cell) => cell as Node ?? (cell as Behaviour)?.Node
            ?? throw new InvalidOperationException("A pooled cell must be a node or a behaviour.");
    }
}
