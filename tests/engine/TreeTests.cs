/*
 * Pins down the life of nodes in the tree: the order of their hooks, when they update, where a
 * moved node stands, and how routines, scenes and hidden layouts advance. Each test that needs
 * time to pass steps a TestWorld by hand with Frames, by default one frame of a sixtieth of a
 * second. Enable and disable hooks, a routine's first step and a scene's unloading happen inside
 * the call that causes them, while starts, updates and scene loads wait for a frame. Several tests
 * write to a list in order and clear it between acts, so that a check sees only what came of the
 * last one.
 */
using System.Collections;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests;

public class TreeTests
{
    /// <summary>
    /// Writes each hook with the node's name into a list shared by several probes, so that the
    /// order between parent and child can be read as well as the order within one node.
    /// </summary>
    sealed class Probe(List<string> log, string name) : Node(name)
    {
        protected override void OnEnable() => log.Add(Name + ":enable");
        protected override void OnDisable() => log.Add(Name + ":disable");
        protected override void OnDestroy() => log.Add(Name + ":destroy");
        protected override void Start() => log.Add(Name + ":start");
        protected override void Update() => log.Add(Name + ":update");
    }

    [Fact]
    public void Hooks_follow_ancestors_and_disable_precedes_destroy()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = new Probe(log, "p");
        var child = new Probe(log, "c");
        parent.Add(child);
        Assert.Empty(log); // detached trees are not live
        w.Canvas.Add(parent);
        Assert.Equal(["p:enable", "c:enable"], log);
        log.Clear();
        // Both starts come before either update, so a node's first update can count on the other
        // having started.
        w.Frames();
        Assert.Equal(["p:start", "c:start", "p:update", "c:update"], log);
        log.Clear();
        parent.Active = false;
        // Disabling goes from the child up, the reverse of enabling, so a child is told while its
        // parent is still enabled.
        Assert.Equal(["c:disable", "p:disable"], log);
        // Active is the node's own switch and is left alone by its parent's. ActiveInTree also
        // takes the ancestors into account.
        Assert.True(child.Active);
        Assert.False(child.ActiveInTree);
        log.Clear();
        parent.Active = true;
        // Destroying a live tree first disables all of it and only then destroys it, each time the
        // child before the parent.
        parent.Destroy();
        Assert.Equal(["p:enable", "c:enable", "c:disable", "p:disable", "c:destroy", "p:destroy"], log);
        Assert.False(child.IsAlive);
        Assert.Empty(w.Canvas.Children);
        child.Active = true; // harmless
        child.Add(new Node());
    }

    [Fact]
    public void Enabled_stops_only_own_update()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = new Probe(log, "p");
        parent.Add(new Probe(log, "c"));
        w.Canvas.Add(parent);
        w.Frames();
        log.Clear();
        // Unlike Active, this does not reach down: the parent gets its disable hook and no more
        // updates, while the child goes on.
        parent.Enabled = false;
        w.Frames();
        Assert.Equal(["p:disable", "c:update"], log);
    }

    [Fact]
    public void Find_by_path_includes_inactive_nodes()
    {
        var root = new Node("root").Add(new Node("a").Add(new Node("b") { Active = false }.Add(new Label("x", name: "c"))));
        Assert.IsType<Label>(root.Find("a/b/c"));
        Assert.Null(root.Find("a/x"));
        // The only label lies under the inactive node, so the search by type must go through
        // inactive nodes too.
        Assert.NotNull(root.FindNode<Label>());
    }

    /// <summary>
    /// Leaves a mark at each step: 0 inside the starting call, 1 on the next frame, 2 once a tenth
    /// of a second has passed after that.
    /// </summary>
    static IEnumerator Counter(List<string> log, string name)
    {
        log.Add(name + "0");
        yield return null;
        log.Add(name + "1");
        yield return Wait.Seconds(0.1);
        log.Add(name + "2");
    }

    [Fact]
    public void A_node_moved_under_another_parent_stands_where_its_new_parent_puts_it_at_once()
    {
        using var w = new TestWorld();
        var left = w.Canvas.AddChild(new Node("left"));
        left.Place(10, 10, 200, 80);
        var right = w.Canvas.AddChild(new Node("right"));
        right.Place(600, 300, 200, 80);
        var text = left.AddChild(new Node("text"));
        text.Place(10, 10, 120, 30);
        var mark = text.AddChild(new Node("mark"));
        mark.Place(4, 4, 8, 8);
        w.Frames();
        // Reading the positions here has them worked out under the old parent, so there is
        // something out of date to be caught after the move.
        var (textWas, markWas) = (text.WorldPosition, mark.WorldPosition);
        // A moved node keeps its local position, so it and its child shift by just the distance
        // between the two parents.
        var by = right.WorldPosition - left.WorldPosition;

        // Nothing else in the process moves between the two reads: the world matrix kept from before the move must
        // not be taken for the new one, for the node nor its children.
        text.SetParent(right);
        Assert.Equal(textWas + by, text.WorldPosition);
        Assert.Equal(markWas + by, mark.WorldPosition);
        // With no parent there is nothing to add, and the local position is the world position.
        text.SetParent(null);
        Assert.Equal(text.LocalPosition, text.WorldPosition);
    }

    [Fact]
    public void Routine_runs_first_step_inside_the_call_and_ends_with_its_owner()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var owner = w.Canvas.AddChild(new Node("owner"));
        var r = owner.StartRoutine(Counter(log, "a"));
        Assert.Equal(["a0"], log);
        w.Frames();
        Assert.Equal(["a0", "a1"], log);
        w.Frames(5); // 5/60 s < 0.1 s
        Assert.Equal(2, log.Count);
        // Seven frames after the second step 7/60 s, about 0.117, have passed, which is over the
        // 0.1 waited for.
        w.Frames(2);
        Assert.Equal(["a0", "a1", "a2"], log);
        Assert.True(r.IsDone);

        log.Clear();
        var second = owner.StartRoutine(Counter(log, "b"));
        // Switching the owner off ends the routine for good. Switching it on again does not take
        // it up where it stood, so only the first mark is ever written.
        owner.Active = false;
        Assert.True(second.IsDone);
        owner.Active = true;
        w.Frames(10);
        Assert.Equal(["b0"], log);
    }

    [Fact]
    public void A_wait_of_one_frame_time_is_one_frame_at_thirty()
    {
        using var w = new TestWorld();
        var steps = 0;
        IEnumerator Body() { yield return Wait.Seconds(1 / 30.0); steps++; }
        w.Canvas.StartRoutine(Body());
        // The wait is exactly as long as the frame, so it must count as over when the time is
        // equal. Needing more than that would cost a second frame.
        w.Frames(1, 1 / 30.0);
        Assert.Equal(1, steps);
    }

    [Fact]
    public void Nested_routines_and_exceptions_end_only_their_call()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        // The throw comes on the frame after the first step. It ends Inner alone: Outer goes on as
        // if Inner had finished, and the exception is logged once.
        IEnumerator Inner() { log.Add("in"); yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Outer() { yield return Inner(); log.Add("after"); }
        w.Canvas.StartRoutine(Outer());
        w.Frames(3);
        Assert.Equal(["in", "after"], log);
        Assert.Single(w.World.Log.Errors);
    }

    [Fact]
    public void Scene_load_takes_a_frame_and_unload_is_immediate()
    {
        using var w = new TestWorld();
        w.Loop.Scenes.Register("menu", s => s.Add(new Canvas("menu-canvas")));
        // The scene is only asked for here. It is built by the registered function and marked done
        // when the next frame runs, and Scene can be read after that.
        var load = w.Loop.Scenes.LoadAdditive("menu");
        Assert.False(load.IsDone);
        w.Frames();
        Assert.True(load.IsDone);
        var scene = load.Scene!;
        var canvas = scene.Roots[0];
        Assert.True(canvas.ActiveInTree);
        // No frame is stepped after this, so the nodes must be dead by the time the call returns.
        w.Loop.Scenes.Unload(scene);
        Assert.False(canvas.IsAlive);
        Assert.False(scene.IsLoaded);
    }
}

/// <summary>
/// Guards against a container that misses the children it was given while hidden, and so shows them
/// piled on one another.
/// </summary>
public class HiddenLayoutTests
{
    [Fact]
    public void A_container_filled_while_hidden_is_laid_out_when_it_is_shown()
    {
        using var w = new TestWorld();
        var column = new ColumnLayout(8) { Active = false };
        w.Canvas.Add(column.Place(0, 0, 200, 400));
        w.Frames();
        var a = new Box().Sized(200, 50);
        var b = new Box().Sized(200, 50);
        // Added while the column is hidden, with a frame run before it is shown, so the need for a
        // layout has to outlast that frame.
        column.Add(a, b);
        w.Frames();
        column.Active = true;
        w.Frames();
        // Neither box was placed by hand, so they can differ in height only if the column has laid
        // them out.
        Assert.NotEqual(a.LocalPosition.Y, b.LocalPosition.Y);
    }
}
