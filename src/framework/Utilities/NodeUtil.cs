using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Vantor.Utilities;

/// <summary>Searches of the tree: the nearest object, and objects by render layer.</summary>
public static class NodeUtil
{
    /// <summary>The node nearest to <paramref name="pos"/> (world space); the first one enumerated wins a tie.</summary>
    public static Node? FindNearestObject(IEnumerable<Node?> objects, Vector2 pos) => Nearest(objects, pos, static _ => true);

    /// <summary>The same for nodes or attached behaviours, by their node's position.</summary>
    public static T? FindNearestObject<T>(IEnumerable<T?> objects, Vector2 pos) where T : class => Nearest(objects, pos, static _ => true);

    /// <summary>The nearest of those whose position lies inside <paramref name="targetArea"/>.</summary>
    public static T? FindNearestObject<T>(IEnumerable<T?> objects, Vector2 pos, Rect targetArea) where T : class =>
        Nearest(objects, pos, p => targetArea.Contains(p));

    /// <summary>The nearest to the ray's origin among those within <paramref name="maxAngle"/> degrees of its direction.</summary>
    public static T? FindNearestObject<T>(IEnumerable<T?> objects, Vector2 origin, Vector2 direction, float maxAngle) where T : class =>
        Nearest(objects, origin, p => AngleBetween(direction, p - origin) <= maxAngle);

    static T? Nearest<T>(IEnumerable<T?> objects, Vector2 from, Func<Vector2, bool> accept) where T : class
    {
        T? best = null;
        var bestDistance = float.MaxValue;
        foreach (var item in objects)
        {
            if (item == null || PositionOf(item) is not { } position || !accept(position))
                continue;
            var distance = Vector2.DistanceSquared(position, from);
            if (best == null || distance < bestDistance)
            {
                best = item;
                bestDistance = distance;
            }
        }
        return best;
    }

    static Vector2? PositionOf(object item) => item switch
    {
        Node { IsAlive: true } node => node.WorldPosition,
        Behaviour { IsAlive: true } behaviour => behaviour.Node.WorldPosition,
        _ => null,
    };

    static float AngleBetween(Vector2 a, Vector2 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0;
        var cos = Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    static bool InMask(Node node, int layerMask) => node.Layer is >= 0 and < 32 && (layerMask & (1 << node.Layer)) != 0;

    /// <summary><paramref name="parent"/> when its layer is in the mask, else the first match of a depth-first search.</summary>
    public static Node? FindChildWithLayer(Node parent, int layerMask)
    {
        if (InMask(parent, layerMask))
            return parent;
        foreach (var child in parent.Children)
            if (FindChildWithLayer(child, layerMask) is { } found)
                return found;
        return null;
    }

    /// <summary>Every match in pre-order, <paramref name="parent"/> first.</summary>
    public static List<Node> FindChildrenWithLayer(Node parent, int layerMask)
    {
        var found = new List<Node>();
        Collect(parent, layerMask, found);
        return found;
    }

    static void Collect(Node node, int layerMask, List<Node> into)
    {
        if (InMask(node, layerMask))
            into.Add(node);
        foreach (var child in node.Children)
            Collect(child, layerMask, into);
    }

    public static void SetLayerRecursively(Node self, int layer)
    {
        self.Layer = layer;
        foreach (var child in self.Children)
            SetLayerRecursively(child, layer);
    }
}

public static class HierarchyUtil
{
    /// <summary>
    /// Appends the descendants of <paramref name="root"/> from the front-most backward: children last to first, each
    /// after its own subtree. The subtree of an inactive child is skipped unless asked for; the child itself is kept.
    /// </summary>
    public static void ComputeOrderedTransforms(Node root, List<Node> list, bool containsInactive)
    {
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.Children[i];
            if (containsInactive || child.ActiveInTree)
                ComputeOrderedTransforms(child, list, containsInactive);
            list.Add(child);
        }
    }
}

public static class RectUtil
{
    /// <summary>The smallest axis-aligned rectangle around the points; with none, infinite bounds.</summary>
    public static Rect GenerateSmallestRectContains(IEnumerable<Vector2> points)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
