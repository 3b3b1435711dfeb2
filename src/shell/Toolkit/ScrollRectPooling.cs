using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// A long list of same-sized items in rows of <see cref="PooledList.ConstraintCount"/> columns inside a vertical scroll
/// view, on a pool of <see cref="PooledList.PoolingItemCount"/> cells (<see cref="PooledGrid"/>). Attach it to any node
/// (usually the scroll view); it updates the window every frame.
/// </summary>
public sealed class ScrollRectPooling(ScrollView scrollRect, Func<Node>? itemTemplate) : PooledGrid(scrollRect, itemTemplate)
{
    /// <summary>Shows <paramref name="listDataCount"/> items from the top. A list already initialised keeps its first callback.</summary>
    public void Initialize<T>(int listDataCount, Action<int, T>? showItem) where T : class
    {
        ScrollRect.VerticalNormalizedPosition = 1;
        if (!IsBound) Bind<T>(showItem == null ? null : (i, c) => showItem(i, (T)c), null);
        Layout(listDataCount);
        ViewUpdate();
    }
}
