using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>What the pooled lists share about cells: a cell is a node, or a behaviour on the node it shows.</summary>
static class PooledCell
{
    public static Node NodeOf<T>(T cell) where T : class => cell as Node ?? (cell as Behaviour)?.Node
        ?? throw new InvalidOperationException("A pooled cell must be a node or a behaviour.");

    /// <summary>A copy of the template under <paramref name="content"/> (local layout kept), or null when it lacks a T.</summary>
    public static T? Create<T>(Func<Node> template, Node content) where T : class
    {
        var node = template();
        node.SetParent(content);
        var cell = node.Get<T>();
        if (cell == null) node.Destroy();
        return cell;
    }

    /// <summary>The size of the template's rectangle, or null when it makes no usable cell.</summary>
    public static System.Numerics.Vector2? SizeOf<T>(Func<Node>? template) where T : class
    {
        if (template == null) return null;
        var node = template();
        var size = node.Get<T>() != null ? node.Size : (System.Numerics.Vector2?)null;
        node.Destroy();
        return size;
    }

    /// <summary>Anchors the cell to the content's upper-left corner (so content resizes leave it in place) with the given pivot.</summary>
    public static void Pin<T>(T cell, System.Numerics.Vector2 pivot) where T : class
    {
        var node = NodeOf(cell);
        node.AnchorMin = node.AnchorMax = new System.Numerics.Vector2(0, 1);
        node.Pivot = pivot;
    }

    public static void Destroy<T>(T cell) where T : class
    {
        var node = NodeOf(cell);
        if (node.IsAlive) node.Destroy();
    }

    /// <summary>Inclusive at the lower and left edges, exclusive at the upper and right ones.</summary>
    public static bool HalfOpenContains(Rect r, System.Numerics.Vector2 p) => p.X >= r.X && p.X < r.XMax && p.Y >= r.Y && p.Y < r.YMax;
}
