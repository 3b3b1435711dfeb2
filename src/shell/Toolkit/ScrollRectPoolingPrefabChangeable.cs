using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// The pooled grid list whose cell template comes with each <see cref="Initialize{T}"/>: one list can show dresses,
/// then backgrounds. With reset the old cells go and a new pool is built from the new template.
/// </summary>
public sealed class ScrollRectPoolingPrefabChangeable(ScrollView scrollRect) : PooledGrid(scrollRect, null)
{
    public void Initialize<T>(int listDataCount, Func<Node> template, Action<int, T>? showItem, bool reset) where T : class
    {
        if (reset) ScrollRect.VerticalNormalizedPosition = 1;
        if (reset || !IsBound)
        {
            FinalizeList();
            ItemTemplate = template;
            Bind<T>(showItem == null ? null : (i, c) => showItem(i, (T)c), null);
        }
        Layout(listDataCount);
        ViewUpdate();
    }
}
