/*
 * Checks helpers around a scroll view: one keeps the view on the same rows when content grows
 * above, one tells items when they enter or leave a margin, and one measures how far the content
 * is pulled past an end. The view is 600 units long and rows are 100, so positions can be worked
 * out by hand. Normalized position is 1 at the top and 0 at the end. Frames run between steps
 * because the keeper and the deactivator act during them.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public class ScrollHelperTests
{
    /// <summary>A content of <paramref name="rows"/> rows of 100 units, the first row named "first".</summary>
    static void Rows(ScrollView view, int rows)
    {
        view.Content.DestroyChildren();
        for (var i = 0; i < rows; i++)
        {
            var row = view.Content.AddChild(new Node(i == 0 ? "first" : "row"));
            row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0, 1);
            row.Sized(400, 100);
            row.AnchoredPosition = new Vector2(0, -100 * i);
        }
        view.Content.Height = 100 * rows;
    }

    /// <summary>Puts <paramref name="added"/> rows above the content's rows, as older posts loading above.</summary>
    static void Prepend(ScrollView view, int added)
    {
        // No nodes are added: the rows move down and the content grows by the same amount, leaving
        // the space new rows would fill.
        foreach (var row in view.Content.Children) row.AnchoredPosition -= new Vector2(0, 100 * added);
        view.Content.Height += 100 * added;
    }

    [Theory]
    [InlineData(16, 0.5f, 10, 0.25f)] // 500 units above the end before and after
    [InlineData(16, 0f, 10, 0f)]
    [InlineData(4, 1f, 1, 1f)]        // still shorter than the view
    public void Content_added_at_the_top_keeps_the_view_on_what_it_showed(int rows, float at, int added, float expected)
    {
        using var w = new ToolkitWorld();
        Rows(w.View, rows);
        w.View.Attach(new ScrollPositionKeeper(w.View));
        w.Frames();
        w.View.VerticalNormalizedPosition = at;
        w.Frames();
        Prepend(w.View, added);
        w.Frames();
        // 16 rows leave 1600 - 600 = 1000 to scroll, so 0.5 is 500 above the end. With 26 rows the
        // range is 2000, and 500 / 2000 = 0.25.
        Assert.Equal(expected, w.View.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_content_shrunk_to_the_views_length_shows_its_top()
    {
        using var w = new ToolkitWorld();
        Rows(w.View, 16);
        var keeper = w.View.Attach(new ScrollPositionKeeper(w.View));
        w.Frames();
        w.View.VerticalNormalizedPosition = 0;
        w.Frames();
        // Ten rows leave at the top: the content is as long as the 600-unit view.
        foreach (var row in w.View.Content.Children) row.AnchoredPosition += new Vector2(0, 1000);
        w.View.Content.Height = 600;
        w.Frames();
        // The range to scroll is now 600 - 600 = 0, where a plain ratio would be 0 / 0, not a
        // number; the top, 1, is expected instead.
        Assert.Equal(1, keeper.ScrollPosition);
        Assert.Equal(1, w.View.VerticalNormalizedPosition);
        Assert.False(float.IsNaN(w.View.Content.AnchoredPosition.Y));
    }

    sealed class Item(string name) : ScrollRectDeactivatorItem(name)
    {
        /// <summary>
        /// Counting the calls, not just keeping the last state, shows up any repeated notice.
        /// </summary>
        public int Activations, Deactivations;
        public override void Activate() => Activations++;
        public override void Deactivate() => Deactivations++;
    }

    [Fact]
    public void Items_are_told_only_when_they_cross_the_margin()
    {
        using var w = new ToolkitWorld();
        Rows(w.View, 0);
        var items = new List<ScrollRectDeactivatorItem>();
        for (var i = 0; i < 20; i++)
        {
            var item = w.View.Content.AddChild(new Item("i" + i));
            item.AnchorMin = item.AnchorMax = item.Pivot = new Vector2(0, 1);
            item.Sized(400, 100);
            item.AnchoredPosition = new Vector2(0, -100 * i);
            items.Add(item);
        }
        w.View.Content.Height = 2000;
        var margin = w.View.AddChild(new Node("margin"));
        // The margin node fills the view, so here the margin is the view's own edge.
        margin.Fill();
        var deactivator = w.View.Attach(new ScrollRectDeactivator(w.View, margin));
        deactivator.CreateList(items);
        // The first pass tells every item its state once: those in view are activated, the rest
        // deactivated.
        w.Frames();
        for (var i = 0; i < 10; i++)
        {
            w.Loop.Input.PostWheel(ToolkitWorld.Centre, new Vector2(0, -1));
            w.Frames();
        }
        var first = (Item)items[0];
        var stays = (Item)items[5];
        var enters = (Item)items[9];
        // The ten wheel steps carry the first item out, so it gets one call of each kind.
        Assert.Equal((1, 1), (first.Activations, first.Deactivations));
        // This item is in view from start to end and hears nothing after its first call.
        Assert.Equal((1, 0), (stays.Activations, stays.Deactivations));
        // It began below the view, so its deactivation came first and its activation on entering.
        Assert.Equal((1, 1), (enters.Activations, enters.Deactivations));
        Assert.Equal((0, 1), (((Item)items[19]).Activations, ((Item)items[19]).Deactivations));
    }

    [Theory]
    [InlineData(6, 0, 0)]
    [InlineData(6, -15, -15)]
    [InlineData(10, 415, 15)]
    [InlineData(2, -30, -30)]
    public void Over_scroll_is_the_pull_past_an_end(int rows, float shift, float expected)
    {
        using var w = new ToolkitWorld();
        Rows(w.View, rows);
        w.Frames();
        w.View.Content.AnchoredPosition = new Vector2(0, shift);
        // No frame runs after the shift, so the raw pull is measured. Ten rows can scroll 1000 -
        // 600 = 400, and 415 is 15 past the end. Six rows or fewer have no range, so any shift
        // counts in full; a negative result is a pull past the top.
        Assert.Equal(new Vector2(0, expected), UIExtensions.GetOverScrollRanges(w.View));
    }
}
