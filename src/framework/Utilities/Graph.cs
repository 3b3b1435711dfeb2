using Sorvell.Engine.Core;

namespace Vantor.Utilities;

/// <summary>A weighted directed graph over any node type, compared by the nodes' own equality.</summary>
public sealed class Graph<T> where T : notnull
{
    public readonly Dictionary<T, Dictionary<T, int>> edgeWeights = [];

    /// <summary>Adds the edge; linking a pair twice raises <see cref="ArgumentException"/> and keeps the first weight.</summary>
    public void Link(T from, T to, int weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(weight);
        if (!edgeWeights.TryGetValue(from, out var table))
            edgeWeights[from] = table = [];
        table.Add(to, weight);
    }

    public void Unlink(T a, T b)
    {
        if (edgeWeights.TryGetValue(a, out var table))
            table.Remove(b);
    }

    public void DoubleOrderedUnlink(T a, T b)
    {
        Unlink(a, b);
        Unlink(b, a);
    }

    /// <summary>Drops the node's own edges and the edges back to it from the nodes it points at.</summary>
    public void Remove(T t)
    {
        if (!edgeWeights.TryGetValue(t, out var table))
            return;
        foreach (var k in table.Keys)
            if (edgeWeights.TryGetValue(k, out var back))
                back.Remove(t);
        edgeWeights.Remove(t);
    }

    public Graph<T> Clone()
    {
        var copy = new Graph<T>();
        foreach (var (node, table) in edgeWeights)
            copy.edgeWeights[node] = new Dictionary<T, int>(table);
        return copy;
    }

    /// <summary>
    /// Shortest distances from <paramref name="pivot"/> with the predecessors of every shortest route. Each node
    /// is settled once, at its final distance, so edges of weight zero neither loop nor double a route's chance.
    /// </summary>
    public DistanceMap<T> ComputeDistancesFrom(T pivot)
    {
        var map = new DistanceMap<T>(pivot);
        map.distanceMap[pivot] = 0;
        var queue = new SortedDictionary<int, Queue<T>> { [0] = new Queue<T>([pivot]) };
        var settled = new HashSet<T>();
        while (queue.Count > 0)
        {
            var (distance, bucket) = queue.First();
            var n = bucket.Dequeue();
            if (bucket.Count == 0)
                queue.Remove(distance);
            // A node queued again after its distance improved is settled at its first, smallest entry.
            if (distance != map.distanceMap[n] || !settled.Add(n))
                continue;
            if (!edgeWeights.TryGetValue(n, out var table))
                continue;
            foreach (var (m, w) in table)
            {
                // A settled node already has its final distance; it gains no predecessor settled after it,
                // so every predecessor is settled before its node and the route walk always ends.
                if (settled.Contains(m))
                    continue;
                var key = distance + w;
                if (map.distanceMap.TryGetValue(m, out var current))
                {
                    if (key == current)
                    {
                        map.routes[m].Add(n);
                        continue;
                    }
                    if (key > current)
                        continue;
                }
                map.routes[m] = [n];
                map.distanceMap[m] = key;
                if (!queue.TryGetValue(key, out var next))
                    queue[key] = next = new Queue<T>();
                next.Enqueue(m);
            }
        }
        return map;
    }
}

/// <summary>The result of a search: distances from the pivot and the predecessors on shortest routes.</summary>
public sealed class DistanceMap<T>(T pivot) where T : notnull
{
    public readonly Dictionary<T, int> distanceMap = [];
    public readonly Dictionary<T, List<T>> routes = [];
    public readonly T pivot = pivot;

    /// <summary>
    /// One of the shortest routes from the pivot to <paramref name="start"/>, both included, drawn at random;
    /// null for the pivot and for nodes the search never reached.
    /// </summary>
    public List<T>? ComputeRouteTo(T start)
    {
        if (!routes.ContainsKey(start))
            return null;
        var random = World.Current.Random;
        var route = new List<T> { start };
        var seen = new HashSet<T> { start };
        var current = start;
        while (routes.TryGetValue(current, out var predecessors) && predecessors.Count > 0)
        {
            current = predecessors[random.Next(0, predecessors.Count)];
            // Predecessors always lie strictly closer or were settled earlier; a repeat would mean a cycle.
            if (!seen.Add(current))
                return null;
            route.Add(current);
        }
        route.Reverse();
        return route;
    }
}

public static class GraphUtil
{
    /// <summary>A graph of a grid [x, y]: an edge into every cell of weight 1 or more, weighing that cell's weight times the direction's cost.</summary>
    public static Graph<Point2> ConvertToGraph(int[,] cellWeights, IEnumerable<KeyValuePair<Point2, int>> directionCosts)
    {
        var graph = new Graph<Point2>();
        int w = cellWeights.GetLength(0), h = cellWeights.GetLength(1);
        var costs = directionCosts.ToList();
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
            {
                var cell = new Point2(x, y);
                graph.edgeWeights[cell] = [];
                foreach (var (d, c) in costs)
                {
                    var n = cell + d;
                    if (n.x < 0 || n.y < 0 || n.x >= w || n.y >= h || cellWeights[n.x, n.y] < 1)
                        continue;
                    graph.edgeWeights[cell][n] = cellWeights[n.x, n.y] * c;
                }
            }
        return graph;
    }

    public static Graph<Point2> ConvertToGraph(int[,] cellWeights, IEnumerable<Point2> directions) =>
        ConvertToGraph(cellWeights, directions.Select(d => new KeyValuePair<Point2, int>(d, 1)));

    public static Graph<Point2> ConvertToGraph(int[,] cellWeights) => ConvertToGraph(cellWeights, Point2.directions);
}

/// <summary>A weighted draw: item i is chosen with probability weight_i / total.</summary>
public sealed class WeightedRandom<T>
{
    readonly List<int> _maxKeys;
    readonly List<T> _items;

    public WeightedRandom() : this(0) { }

    public WeightedRandom(int capacity)
    {
        _maxKeys = new List<int>(capacity);
        _items = new List<T>(capacity);
    }

    public WeightedRandom(IEnumerable<KeyValuePair<T, int>> table) : this(0)
    {
        foreach (var (item, weight) in table)
            Add(weight, item);
    }

    public int Total => _maxKeys.Count == 0 ? 0 : _maxKeys[^1];

    public void Add(int weight, T item)
    {
        if (weight <= 0)
            return;
        _maxKeys.Add(checked(Total + weight));
        _items.Add(item);
    }

    /// <summary>A drawn item; an empty set raises <see cref="InvalidOperationException"/>.</summary>
    public T Select()
    {
        if (Total <= 0)
            throw new InvalidOperationException("Nothing to draw from.");
        return SelectAt(World.Current.Random.Next(0, Total));
    }

    /// <summary>The item a draw of <paramref name="r"/> in [0, total) gives: the first whose running total reaches r + 1.</summary>
    public T SelectAt(int r)
    {
        int lo = 0, hi = _maxKeys.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_maxKeys[mid] >= r + 1)
                hi = mid;
            else
                lo = mid + 1;
        }
        return _items[lo];
    }

    /// <summary>The share of all weight held by entries equal to <paramref name="t"/>; 0 for an empty set.</summary>
    public float Probability(T t)
    {
        if (Total <= 0)
            return 0f;
        long sum = 0;
        for (var i = 0; i < _items.Count; i++)
            if (EqualityComparer<T>.Default.Equals(_items[i], t))
                sum += _maxKeys[i] - (i == 0 ? 0 : _maxKeys[i - 1]);
        return (float)((double)sum / Total);
    }
}
