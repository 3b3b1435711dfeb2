/*
 * Checks that Raycast, which skips branches of the tree by their reach, finds the right node.
 * Everywhere is a plain search of the same tree that visits nodes without that shortcut and serves
 * as the answer to compare with. One test makes random changes and compares the two at many
 * points; the other two set up single cases of clipping, hiding, moving and reparenting. Many
 * checks run straight after a change with no frame between, so a reach kept from before the change
 * would give a wrong answer.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

public class HitTests
{
    /// <summary>The answer of a search through every node, front to back, which the pruned search must give too.</summary>
    static Node? Everywhere(Node node, Vector2 world, bool isRoot = false)
    {
        if (!node.Active || !node.BlocksInput || !node.IsAlive) return null;
        // A nested canvas is left out with all below it; isRoot lets through the canvas the search
        // starts from.
        if (!isRoot && node is Canvas) return null;
        var local = node.WorldToLocal(world);
        // The two modes form one pattern, so the rectangle check applies to both: a point outside
        // a clipping node rules out its children too.
        if (node.Clip is ClipMode.Rect or ClipMode.Rounded && !node.Rect.Contains(local)) return null;
        // A cut-out works the other way round: inside the hole the children are skipped, though
        // the node itself may still be hit.
        var inHole = node.Clip == ClipMode.CutOut && node.Rect.Contains(local) && InsideCorners(node.Rect, node.ClipRadius, local);
        // Later children lie in front, so they are asked first, and the node itself comes after
        // all of them.
        if (!inHole)
            for (var i = node.ChildCount - 1; i >= 0; i--)
                if (Everywhere(node.Children[i], world) is { } hit) return hit;
        return node.Rect.Contains(local) && node.HitTest(local) ? node : null;
    }

    /// <summary>
    /// Moves the point to the nearest place in the rectangle shrunk by the radius and measures how
    /// far it went. With a 200 by 200 rectangle and radius 20, a point 2 in from both sides of a
    /// corner goes to 20, 20: 18² + 18² is 648, more than 400, so it is outside.
    /// </summary>
    static bool InsideCorners(Rect r, float radius, Vector2 p)
    {
        // Held to half the shorter side, as Math.Clamp throws when its lower bound is above its
        // upper one. A width of 10 with radius 12 gives 5.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        var c = new Vector2(Math.Clamp(p.X, r.X + radius, r.XMax - radius), Math.Clamp(p.Y, r.Y + radius, r.YMax - radius));
        return Vector2.DistanceSquared(p, c) <= radius * radius;
    }

    [Fact]
    public void The_pruned_search_finds_what_a_search_of_every_node_finds_while_the_tree_moves_and_changes()
    {
        // The fixed seed makes a failing round come out the same on the next run.
        using var w = new TestWorld(seed: 7);
        var random = w.World.Random;
        var nodes = new List<Node> { w.Canvas };
        // Every fourth node clips, by turns: 3 and 11 by rectangle, 7 and 15 by cut-out.
        Node Make(int i) => (i % 4) switch
        {
            0 => new Box("box" + i),
            1 => new Button("button" + i),
            2 => new Node("group" + i),
            _ => new Box("clip" + i) { Clip = i % 8 == 3 ? ClipMode.Rect : ClipMode.CutOut, ClipRadius = 12, RaycastTarget = i % 3 == 0 },
        };
        for (var i = 0; i < 120; i++)
        {
            // The parent may be any node made so far, so the tree gets both deep and wide.
            var node = nodes[random.Next(nodes.Count)].AddChild(Make(i));
            if (i % 5 == 0) node.Fill(random.Next(20), random.Next(20), random.Next(20), random.Next(20));
            else node.Place(random.Next(-50, 500), random.Next(-50, 300), random.Next(10, 300), random.Next(10, 200));
            nodes.Add(node);
        }
        w.Frames();
        var hits = 0;
        for (var round = 0; round < 60; round++)
        {
            // A few changes of every kind the tree sees: moves, turns, sizes (stretching children with them), shows and hides, moves to another parent.
            for (var k = 0; k < 4; k++)
            {
                // Starts from 1 to leave the canvas itself unchanged.
                var node = nodes[1 + random.Next(nodes.Count - 1)];
                switch (random.Next(6))
                {
                    case 0: node.AnchoredPosition += new Vector2(random.Next(-40, 40), random.Next(-40, 40)); break;
                    case 1: node.Rotation = random.Next(-30, 30); break;
                    case 2: node.SizeDelta += new Vector2(random.Next(-30, 60), random.Next(-30, 60)); break;
                    case 3: node.Active = !node.Active; break;
                    // One number for both axes, from 0.5 up to 1.5, so the scale does not reach
                    // zero and points can be turned back into local ones.
                    case 4: node.Scale = new Vector2(0.5f + (float)random.NextDouble()); break;
                    default:
                        var parent = nodes[random.Next(nodes.Count)];
                        // A node cannot go under itself or its own descendants, which would make a
                        // loop; such a pick is dropped and the round has one change fewer.
                        if (parent != node && !parent.IsDescendantOf(node)) node.SetParent(parent);
                        break;
                }
            }
            // Two rounds of three search with no frame after the changes, so the reach must be
            // right without one.
            if (round % 3 == 0) w.Frames();
            for (var p = 0; p < 40; p++)
            {
                var screen = new Vector2(random.Next(0, 1136), random.Next(0, 640));
                var expected = Everywhere(w.Canvas, w.Canvas.LocalToWorld(w.Canvas.FromScreen(screen)), isRoot: true);
                Assert.Same(expected, w.Loop.Input.Raycast(screen));
                if (expected != null) hits++;
            }
        }
        // Of 60 × 40 = 2400 points more than 300 must hit, or the comparison would mostly be null
        // with null.
        Assert.True(hits > 300, $"only {hits} points hit anything");
    }

    [Fact]
    public void A_hidden_or_cut_out_subtree_takes_no_pointer()
    {
        using var w = new TestWorld();
        var spot = w.Canvas.AddChild(new Node("spot") { Clip = ClipMode.CutOut, ClipRadius = 20 });
        spot.Place(100, 100, 200, 200);
        var under = spot.AddChild(new Box("under"));
        under.Fill();
        var masked = w.Canvas.AddChild(new Node("masked") { Clip = ClipMode.Rect });
        masked.Place(400, 100, 100, 100);
        var spill = masked.AddChild(new Box("spill"));
        spill.Place(0, 0, 300, 100);
        w.Frames();

        Assert.Null(w.Loop.Input.Raycast(Pointer.CenterOf(spot)));
        // 2 in from the corner is inside the rectangle but outside the rounding of 20, so the hole
        // does not cover it and the child is found.
        Assert.Same(under, w.Loop.Input.Raycast(InputSystem.LocalToScreen(spot, spot.Rect.Min + new Vector2(2, 2))));
        Assert.Same(spill, w.Loop.Input.Raycast(InputSystem.LocalToScreen(masked, masked.Rect.Center)));
        // 150 right of the middle is still on the 300 wide child, but 100 past the right edge of
        // the clipping parent.
        Assert.Null(w.Loop.Input.Raycast(InputSystem.LocalToScreen(masked, masked.Rect.Center + new Vector2(150, 0))));
        under.Active = false;
        Assert.Null(w.Loop.Input.Raycast(InputSystem.LocalToScreen(spot, spot.Rect.Min + new Vector2(2, 2))));
    }

    [Fact]
    public void What_is_shown_moved_stretched_or_carried_elsewhere_outside_its_parent_is_found_at_its_new_place()
    {
        using var w = new TestWorld();
        var group = w.Canvas.AddChild(new Node("group"));
        group.Place(100, 100, 100, 100);
        var outside = group.AddChild(new Box("outside"));
        outside.Place(300, 0, 50, 50); // right of the group's rectangle
        var panel = w.Canvas.AddChild(new Node("panel"));
        panel.Place(100, 400, 100, 100);
        var stretched = panel.AddChild(new Node("stretched"));
        stretched.Fill();
        var mark = stretched.AddChild(new Box("mark")).Sized(10, 10);
        var inner = stretched.AddChild(new Node("inner"));
        inner.Fill();
        var edge = inner.AddChild(new Box("edge"));
        edge.At(1, 0.5f, 20, 0); // just past the right edge of whatever stretches
        edge.Sized(20, 20);
        var other = w.Canvas.AddChild(new Node("other"));
        other.Place(800, 100, 50, 50);
        w.Frames();
        // Works out the centre afresh at each call, so it follows the node; outsideAt below stays
        // at the first place.
        Vector2 At(Node n) => Pointer.CenterOf(n);
        var outsideAt = At(outside);
        Assert.Same(outside, w.Loop.Input.Raycast(outsideAt));

        // Hidden, and the group's reach taken again meanwhile (a sibling moved): showing it must widen it again.
        var sibling = group.AddChild(new Box("sibling")).Sized(10, 10);
        outside.Active = false;
        sibling.AnchoredPosition += new Vector2(5, 5);
        Assert.Null(w.Loop.Input.Raycast(outsideAt));
        outside.Active = true;
        Assert.Same(outside, w.Loop.Input.Raycast(outsideAt));

        outside.AnchoredPosition += new Vector2(0, -200);
        Assert.Same(outside, w.Loop.Input.Raycast(At(outside)));

        Assert.Same(edge, w.Loop.Input.Raycast(At(edge)));
        mark.AnchoredPosition += new Vector2(1, 0); // forgets the reach above the mark, not the inner node's
        // Widening from 100 to 400 carries the edge box 300 to the right although nothing was set
        // on it or on the inner node.
        panel.Width = 400; // the stretched nodes and the edge box go along
        Assert.Same(edge, w.Loop.Input.Raycast(At(edge)));

        outside.SetParent(other);
        Assert.Same(outside, w.Loop.Input.Raycast(At(outside)));
        group.Clip = ClipMode.Rect;
        other.Clip = ClipMode.Rect;
        outside.AnchoredPosition += new Vector2(1, 0);
        // The box lies outside the rectangle of its new parent, which now clips it away.
        Assert.Null(w.Loop.Input.Raycast(At(outside)));
        other.Clip = ClipMode.None;
        // The old parent still clips, so finding the box shows that the new parent alone counts.
        Assert.Same(outside, w.Loop.Input.Raycast(At(outside)));
    }
}
