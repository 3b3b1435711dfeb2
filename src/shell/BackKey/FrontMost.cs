using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.BackKey;

/// <summary>
/// Orders nodes as the player sees them: by their canvas (deeper camera first, then the higher sorting order, then the
/// later scene), then within a canvas the node drawn later first (a later sibling, a deeper descendant).
/// The back key and the popup curtains pick the front-most node this way.
/// </summary>
public static class FrontMost
{
    public static T? Pick<T>(IReadOnlyList<T> items, Func<T, Node> node) where T : class => Ordered(items, node).FirstOrDefault();

    /// <summary>Front-most first; nodes that are not live are left out.</summary>
    public static List<T> Ordered<T>(IReadOnlyList<T> items, Func<T, Node> node) where T : class
    {
        if (items.Count == 0) return [];
        var world = World.Current;
        var canvases = world.Service(() => new Renderer(world.Loop)).SortedCanvases();
        var canvasRank = new Dictionary<Canvas, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < canvases.Count; i++) canvasRank[canvases[i]] = i;
        var keyed = new List<(T Item, int Canvas, int Order)>();
        foreach (var item in items)
        {
            var n = node(item);
            if (!n.IsAlive || !n.ActiveInTree) continue;
            var canvas = RootCanvas(n);
            if (canvas == null || !canvasRank.TryGetValue(canvas, out var rank)) continue;
            keyed.Add((item, rank, DrawIndex(canvas, n)));
        }
        return keyed.OrderByDescending(k => k.Canvas).ThenByDescending(k => k.Order).Select(k => k.Item).ToList();
    }

    static Canvas? RootCanvas(Node node)
    {
        Canvas? found = null;
        for (var n = node; n != null; n = n.Parent)
            if (n is Canvas c) found = c;
        return found;
    }

    /// <summary>The node's position in its canvas's drawing order (pre-order: parents before children).</summary>
    static int DrawIndex(Canvas canvas, Node target)
    {
        var index = 0;
        var found = -1;
        void Walk(Node n)
        {
            if (found >= 0) return;
            if (n == target) { found = index; return; }
            index++;
            foreach (var c in n.Children)
                if (c.Active) Walk(c);
        }
        Walk(canvas);
        return found;
    }
}
