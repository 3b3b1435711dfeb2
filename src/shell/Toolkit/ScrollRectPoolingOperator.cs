using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// Binds a pooled grid's operations for an owner that drives it itself (calls <see cref="ViewUpdate"/> each frame). The
/// first <see cref="Initialize{T}"/> (or one with reset) fixes the template, fill callback and settings; later calls
/// without reset only take the new item count.
/// </summary>
public sealed class ScrollRectPoolingOperator
{
    Grid? _grid;

    public void Initialize<T>(int listDataCount, int constraintCount, int poolingItemCount, Func<Node>? template,
        Action<int, T>? showItem, ScrollView scrollRect, Padding padding, Vector2 spacing, bool reset, PoolingAlign align)
        where T : class
    {
        if (_grid != null && !reset)
        {
            _grid.Show(listDataCount);
            return;
        }
        _grid?.FinalizeList();
        _grid = new Grid(scrollRect, template)
        {
            ConstraintCount = constraintCount,
            PoolingItemCount = poolingItemCount,
            Padding = padding,
            Spacing = spacing,
            Align = align,
        };
        _grid.Bind(showItem);
        _grid.Show(listDataCount);
    }

    public void Reload(int listDataCount) => _grid?.Reload(listDataCount);

    public void ReloadUsedItems() => _grid?.ReloadUsedItems();

    public void ViewUpdate() => _grid?.Follow();

    public void FinalizeList() => _grid?.FinalizeList();

    public int CenterViewIndex() => _grid?.CenterViewIndex() ?? -1;

    sealed class Grid(ScrollView scrollRect, Func<Node>? template) : PooledGrid(scrollRect, template)
    {
        public void Bind<T>(Action<int, T>? showItem) where T : class =>
            Bind<T>(showItem == null ? null : (i, c) => showItem(i, (T)c), null);

        public void Show(int count)
        {
            Layout(count);
            ViewUpdate();
        }

        public void Follow() => ViewUpdate();
    }
}
