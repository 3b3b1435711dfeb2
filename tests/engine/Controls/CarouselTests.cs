/*
 * Checks that a Carousel snaps to whole items and shows long lists with a handful of reused cells.
 * The two callbacks it is given, one making a cell and one binding it to an item, count or record
 * their calls, so the tests can see how much work a scroll causes.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

public class CarouselTests
{
    [Theory]
    [InlineData(false, -200f, 1)]  // a drag of most of a page goes one on
    [InlineData(false, 200f, 0)]   // dragging back from the first item springs back
    [InlineData(true, 200f, 9)]    // looped, the first is preceded by the last
    public void A_drag_snaps_to_a_neighbour_with_few_cells(bool loop, float dx, int expected)
    {
        using var w = new TestWorld();
        var made = 0;
        var binds = 0;
        var carousel = w.Canvas.AddChild(new Carousel(() => { made++; return new Node("cell").Sized(300, 200); }, (_, _) => binds++, pitch: 320) { Loop = loop });
        carousel.Place(100, 100, 600, 300);
        carousel.Count = 10;
        w.Frames();
        var bindsAtStart = binds;
        // 200 of a pitch of 320 is 0.625 of a page, past the middle, so the nearest item is a
        // neighbour: 0 + 1 gives 1, and 0 - 1 wraps to 9 when looped.
        w.Drag(Pointer.CenterOf(carousel), new Vector2(dx, 0));
        w.Frames(30);
        Assert.Equal(expected, carousel.Index);
        Assert.False(carousel.IsMoving);
        Assert.Equal(5, made);
        // At most 3 of the 5 cells may be bound again, so a drag of one page must not refresh them
        // all.
        Assert.InRange(binds - bindsAtStart, 0, 3);
    }

    [Fact]
    public void Scrolling_far_rebinds_cells_without_making_new_ones()
    {
        using var w = new TestWorld();
        var made = 0;
        // Keyed by cell, so a rebound cell overwrites its old item and the values are what is on
        // show now.
        var shown = new Dictionary<Node, int>();
        var carousel = w.Canvas.AddChild(new Carousel(() => { made++; return new Node(); }, (cell, i) => shown[cell] = i, pitch: 100));
        carousel.Place(0, 0, 300, 100);
        carousel.Count = 10_000;
        carousel.ScrollTo(5_000, animate: false);
        w.Frames();
        Assert.Equal(5, made);
        Assert.Contains(5_000, shown.Values);
        Assert.Equal(5_000, carousel.Index);
    }

    [Fact]
    public void A_scroll_to_the_item_on_show_is_no_scroll_and_a_drag_reads_as_the_players()
    {
        using var w = new TestWorld();
        var carousel = w.Canvas.AddChild(new Carousel(() => new Node("cell").Sized(300, 200), (_, _) => { }, pitch: 320));
        carousel.Place(100, 100, 600, 300);
        carousel.Count = 5;
        carousel.ScrollTo(2, animate: false);
        w.Frames();
        carousel.ScrollTo(2);
        Assert.False(carousel.IsMoving);
        carousel.ScrollTo(3);
        // Read before any frame runs: the scroll counts as moving from the call on.
        Assert.True(carousel.IsMoving);
        Assert.False(carousel.IsDragging);
        w.Frames(30);
        // Compared without tolerance, so the scroll has to end exactly on the item.
        Assert.Equal(3, carousel.Position);
        Assert.False(carousel.IsMoving);
    }
}
