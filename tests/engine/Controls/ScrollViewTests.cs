/*
 * Exercises a scroll view through its normalized position, overscroll, velocity, wheel, dragging
 * and scrollbar. List builds the shared setup, a view of 400 units over a column of 100-unit rows,
 * so the row count alone decides how far it can scroll. Position 1 is the top and 0 the bottom,
 * and a greater y of the content means further down the list. Tests run frames where time matters,
 * for springing back, coasting or pointer input, and read at once where it must not pass.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

public class ScrollViewTests
{
    /// <summary>A 300×400 vertical view whose content is a column of 100-unit rows.</summary>
    static (ScrollView view, ColumnLayout rows) List(TestWorld w, int rows)
    {
        // The column is itself the content, and FitHeight makes it as tall as its rows. The helper
        // returns before a frame has run, so the layout is still pending for the caller.
        var column = new ColumnLayout { FitHeight = true, CrossAlign = Align.Stretch };
        var view = w.Canvas.AddChild(new ScrollView(content: column));
        view.Place(100, 100, 300, 400);
        for (var i = 0; i < rows; i++) column.Add(new Node("row" + i).Sized(300, 100));
        return (view, column);
    }

    [Fact]
    public void Position_one_is_the_top_and_the_content_rises_as_the_list_scrolls_down()
    {
        using var w = new TestWorld();
        var (view, rows) = List(w, 10);
        // Reading settles the layout that the rows just asked for: no frame has run yet.
        Assert.Equal(1, view.VerticalNormalizedPosition, 3);
        Assert.Equal(1000, rows.Height);
        view.VerticalNormalizedPosition = 0;
        // Ten rows are 1000 tall and the view shows 400, so the content travels 600: all of it at
        // position 0, and 300 at 0.5.
        Assert.Equal(600, rows.AnchoredPosition.Y, 2);
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300, rows.AnchoredPosition.Y, 2);
        w.Drag(Pointer.CenterOf(view), new Vector2(0, 100));
        Assert.True(view.VerticalNormalizedPosition < 0.5f);
    }

    /// <summary>
    /// Overscroll is measured from the nearest allowed position. Ten rows allow 0 to 600, so 615
    /// reads as 15 and -15 as -15; two or four rows leave no travel, so the whole offset counts.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 15f, 15f)]     // long list at its bottom, pulled up: positive
    [InlineData(10, 1, -15f, -15f)]   // long list at its top, pulled down: negative
    [InlineData(2, 1, 15f, 15f)]      // short list, pulled up from rest
    [InlineData(2, 1, -15f, -15f)]
    [InlineData(4, 1, 0f, 0f)]        // exactly the viewport's length, at rest
    public void Overscroll_is_how_far_the_content_is_pulled_past_its_end(int rowCount, float position, float pull, float expected)
    {
        using var w = new TestWorld();
        var (view, rows) = List(w, rowCount);
        view.VerticalNormalizedPosition = position;
        // Moves the content directly and reads before any frame, so springing back cannot shrink
        // the value.
        rows.AnchoredPosition += new Vector2(0, pull);
        Assert.Equal(expected, view.Overscroll.Y, 2);
        Assert.Equal(0, view.Overscroll.X, 2);
    }

    [Fact]
    public void Dragging_past_the_end_stretches_less_than_the_pointer_and_springs_back()
    {
        using var w = new TestWorld();
        var (view, _) = List(w, 10);
        w.Drag(Pointer.CenterOf(view), new Vector2(0, -120), release: false);
        var pulled = view.Overscroll.Y;
        // The content follows the pull of 120 in its direction but falls short of it; the bounds
        // allow any amount of resistance that leaves between 20 and 119.
        Assert.InRange(pulled, -119, -20);
        w.Release(Pointer.CenterOf(view) + new Vector2(0, -120));
        w.Frames(60);
        Assert.Equal(0, view.Overscroll.Y, 1);
        Assert.Equal(1, view.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(10, 0f, -1f, 40f)]  // at the bottom, wheel down: pulled up past the end
    [InlineData(10, 1f, 1f, -40f)]  // at the top, wheel up
    [InlineData(2, 1f, -1f, 40f)]   // short list
    public void One_wheel_notch_at_an_end_pulls_past_the_paging_threshold(int rowCount, float position, float notches, float expected)
    {
        using var w = new TestWorld();
        var (view, _) = List(w, rowCount);
        view.VerticalNormalizedPosition = position;
        w.Frames();
        w.Wheel(Pointer.CenterOf(view), notches);
        Assert.Equal(expected, view.Overscroll.Y, 1);
        w.Wheel(Pointer.CenterOf(view), notches);
        // The first notch may have begun to spring back, so the second is held to a range and not
        // to exactly 40; the extra 0.01 is for rounding.
        Assert.InRange(MathF.Abs(view.Overscroll.Y), 20, 40.01f); // capped: notches do not pile up
        w.Frames(60);
        Assert.Equal(0, view.Overscroll.Y, 1);
    }

    [Fact]
    public void A_set_velocity_coasts_and_slows_down()
    {
        using var w = new TestWorld();
        var (view, rows) = List(w, 30);
        w.Frames();
        // Positive y scrolls down the list. Thirty rows leave 2600 units to travel, and ten frames
        // at 1500 a second cover at most 250, so the check for more than 100 allows for slowing.
        view.Velocity = new Vector2(0, 1500);
        w.Frames(10);
        var early = rows.AnchoredPosition.Y;
        Assert.True(early > 100);
        w.Frames(240);
        // After four more seconds the velocity must be exactly zero, not merely small.
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.True(rows.AnchoredPosition.Y > early);
        view.Velocity = new Vector2(0, 1500);
        view.StopMovement();
        var stopped = rows.AnchoredPosition.Y;
        w.Frames(5);
        Assert.Equal(stopped, rows.AnchoredPosition.Y);
    }

    [Fact]
    public void A_cancelled_drag_stops_following_the_pointer()
    {
        using var w = new TestWorld();
        var (view, rows) = List(w, 10);
        w.Frames();
        w.Drag(Pointer.CenterOf(view), new Vector2(0, 60), release: false);
        Assert.True(view.IsDragging);
        view.CancelDrag();
        Assert.False(view.IsDragging);
        var y = rows.AnchoredPosition.Y;
        // The pointer goes on moving after the cancel. The content must ignore both this move and
        // the release, and must not coast on.
        w.MoveTo(Pointer.CenterOf(view) + new Vector2(0, 200));
        w.Release(Pointer.CenterOf(view) + new Vector2(0, 200));
        Assert.Equal(y, rows.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_scrollbar_shows_the_position_and_moves_the_list()
    {
        using var w = new TestWorld();
        var (view, _) = List(w, 10);
        var bar = w.Canvas.AddChild(new Scrollbar());
        bar.Place(420, 100, 10, 400);
        bar.Handle = bar.AddChild(new Node("handle"));
        view.VerticalScrollbar = bar;
        w.Frames();
        // The handle shows the visible share, 400 of 1000. Writing Value below moves the view at
        // once, with no frame needed.
        Assert.Equal(0.4f, bar.HandleSize, 3);
        Assert.Equal(1, bar.Value, 3);
        bar.Value = 0;
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
    }
}
