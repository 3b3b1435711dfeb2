/*
 * Covers the path search over weighted graphs, built from a cost grid or link by link, and the
 * weighted draw. ComputeDistancesFrom yields a map with the shortest distances and, for each node,
 * its equally good predecessors; ComputeRouteTo then draws one route from these. Tests that search
 * for routes enter a World first, because the choice between ties is random.
 */
using Sorvell.Engine.Core;
using Vantor.Utilities;

namespace Vantor.Tests.Utilities;

public class GraphTests
{
    static World NewWorld() => new(new WorldOptions { Seed = 1 });

    [Fact]
    public void Grid_costs_become_edge_weights_and_walls_are_never_entered()
    {
        using var world = NewWorld();
        using var _ = World.Enter(world);
        // The first number of a point is the row. An edge costs what the cell it enters costs, so
        // reaching row 2 costs 5 + 1 = 6 and the start's own cost is not counted. The way back
        // from row 1 to row 0 weighs 1, so the two directions differ.
        var graph = GraphUtil.ConvertToGraph(new[,] { { 1 }, { 5 }, { 1 } });
        var map = graph.ComputeDistancesFrom(new Point2(0, 0));
        Assert.Equal(5, map.distanceMap[new Point2(1, 0)]);
        Assert.Equal(6, map.distanceMap[new Point2(2, 0)]);
        Assert.Equal([new(0, 0), new(1, 0), new(2, 0)], map.ComputeRouteTo(new Point2(2, 0))!);
        Assert.Equal(1, graph.edgeWeights[new Point2(1, 0)][new Point2(0, 0)]);
        // The start has no route to itself: the result is null, not a list of one point.
        Assert.Null(map.ComputeRouteTo(new Point2(0, 0)));

        // A cost of 0 marks a wall, and here it cuts off the last row.
        var walled = GraphUtil.ConvertToGraph(new[,] { { 1 }, { 0 }, { 1 } }).ComputeDistancesFrom(new Point2(0, 0));
        Assert.Null(walled.ComputeRouteTo(new Point2(2, 0)));
    }

    [Fact]
    public void Equal_routes_are_both_drawn()
    {
        using var world = NewWorld();
        using var _ = World.Enter(world);
        var map = GraphUtil.ConvertToGraph(new[,] { { 1, 1 }, { 1, 1 } }).ComputeDistancesFrom(new Point2(0, 0));
        Assert.Equal([new(1, 0), new(0, 1)], map.routes[new Point2(1, 1)]);
        // Index 1 is the middle one of three points, where the two routes differ.
        var seen = Enumerable.Range(0, 40).Select(_ => map.ComputeRouteTo(new Point2(1, 1))![1]).ToHashSet();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Zero_weight_edges_neither_loop_nor_crash_the_route_walk()
    {
        using var world = NewWorld();
        using var _ = World.Enter(world);
        var g = new Graph<string>();
        g.Link("p", "a", 1);
        // a and b are both at distance 1 and joined by free edges in both directions, so each
        // could pass as the other's predecessor. A walk back from c that followed such ties could
        // circle between them without end.
        g.Link("p", "b", 1);
        g.Link("a", "b", 0);
        g.Link("b", "a", 0);
        g.Link("a", "a", 0);
        g.Link("b", "c", 0);
        g.Link("c", "b", 0);
        var map = g.ComputeDistancesFrom("p");
        Assert.Equal(1, map.distanceMap["c"]);
        for (var i = 0; i < 50; i++)
        {
            var route = map.ComputeRouteTo("c")!;
            Assert.Equal("p", route[0]);
            Assert.Equal("c", route[^1]);
            // Equal counts show that no node appears twice in the route.
            Assert.Equal(route.Count, route.Distinct().Count());
        }
        // Linking a pair a second time throws and leaves the first weight in place.
        Assert.Throws<ArgumentException>(() => g.Link("p", "a", 3));
        Assert.Equal(1, g.edgeWeights["p"]["a"]);
    }

    [Fact]
    public void Removing_a_node_drops_it_from_its_neighbours()
    {
        var g = GraphUtil.ConvertToGraph(new[,] { { 1, 1 }, { 1, 1 } });
        g.Remove(new Point2(0, 0));
        Assert.False(g.edgeWeights.ContainsKey(new Point2(0, 0)));
        // Edges that lead to the removed node go as well, not just its own entry.
        Assert.False(g.edgeWeights[new Point2(1, 0)].ContainsKey(new Point2(0, 0)));
    }

    [Fact]
    public void Weighted_draws_follow_the_running_totals()
    {
        var draw = new WeightedRandom<string>();
        draw.Add(1, "A");
        draw.Add(0, "Z");
        draw.Add(3, "B");
        // The weights total 4: position 0 falls to A and positions 1 to 3 to B. Z has weight 0, so
        // no position reaches it.
        Assert.Equal(["A", "B", "B", "B"], Enumerable.Range(0, 4).Select(draw.SelectAt));
        Assert.Equal(0.75f, draw.Probability("B"));
        // With nothing added the total is 0, and the probability is 0 rather than the result of a
        // division by zero.
        Assert.Equal(0f, new WeightedRandom<string>().Probability("A"));
    }
}
