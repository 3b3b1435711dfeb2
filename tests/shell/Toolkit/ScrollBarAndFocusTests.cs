/*
 * Checks a scroll bar with a minimum handle length and drag events, and a helper that tracks which
 * child of a scroll view is nearest its centre. The bar is built by hand from a track and a
 * handle, and its layout needs a frame before sizes can be read. Focus comes from the scroll
 * position, except while a requested step is still pending.
 */
using System.Numerics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public class ScrollBarAndFocusTests
{
    static (CustomScrollBar bar, Node handle) Bar(ToolkitWorld w, float handleSize)
    {
        var bar = w.Canvas.AddChild(new CustomScrollBar());
        bar.At(0.5f, 0.5f).Sized(30, 400);
        var area = bar.AddChild(new Node("SlidingArea"));
        area.Fill();
        var handle = area.AddChild(new Node("Handle"));
        // With no size of its own, the handle is as long as its share of the track: 0.05 * 400 =
        // 20.
        handle.SizeDelta = Vector2.Zero;
        bar.Track = area;
        bar.Handle = handle;
        bar.HandleSize = handleSize;
        bar.Value = 1;
        return (bar, handle);
    }

    [Theory]
    [InlineData(0.05f, 60, 58, 360)]   // a 20-unit handle grows by 40 (then spans 5% of a 360 track), the track shrinks by 40
    [InlineData(0.5f, 150, 200, 400)]  // already longer than the minimum
    public void A_short_handle_grows_to_the_minimum(float size, float min, float handleHeight, float trackHeight)
    {
        using var w = new ToolkitWorld();
        var (bar, handle) = Bar(w, size);
        // The handle has to be laid out before the limiter is attached, as its length is compared
        // with the minimum.
        w.Frames();
        bar.Attach(new LimitScrollBarSize(bar, min));
        w.Frames();
        Assert.Equal(handleHeight, handle.Height, 2);
        Assert.Equal(trackHeight, handle.Parent!.Height, 2);
    }

    [Fact]
    public void Dragging_the_handle_is_reported_at_its_start_and_end()
    {
        using var w = new ToolkitWorld();
        var (bar, _) = Bar(w, 0.25f);
        var events = new List<string>();
        bar.DragBegan = () => events.Add("begin " + bar.IsDraging);
        bar.DragEnded = () => events.Add("end " + bar.IsDraging);
        w.Frames();
        // The handle is 0.25 * 400 = 100 long and at Value 1 covers 100 to 200 above the bar's
        // centre, so 180 lands on it.
        var top = InputSystem.LocalToScreen(bar, new Vector2(0, 180));
        w.Drag(top, top - new Vector2(0, 150));
        // The flag is already set when the begin callback runs and already cleared when the end
        // callback does.
        Assert.Equal(["begin True", "end False"], events);
        Assert.True(bar.Value < 0.9f);
    }

    [Fact]
    public void Focus_steps_between_children_and_stops_at_the_ends()
    {
        using var w = new ToolkitWorld();
        var focus = w.View.Attach(new ScrollViewFocus(w.View));
        // Without children there is nothing to focus.
        Assert.Null(focus.FocusingItem);
        for (var i = 0; i < 5; i++)
        {
            var child = w.View.Content.AddChild(new Node("c" + i));
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 1);
            child.Sized(400, 200);
            // The child centres lie 300, 500, 700, 900 and 1100 below the content's top.
            child.AnchoredPosition = new Vector2(0, -300 - 200 * i);
        }
        w.View.Content.Height = 1200;
        w.Frames();
        // The viewport's centre is 300 below the content's top: child 0.
        Assert.Equal("c0", focus.FocusingItem!.Name);
        focus.FocusPreviousItem();
        Assert.Equal("c0", focus.FocusingItem!.Name);
        focus.FocusNextItem();
        Assert.Equal("c1", focus.FocusingItem!.Name);
        // The request holds until the focused child is the nearest one.
        w.View.Content.AnchoredPosition = new Vector2(0, 800);
        w.Frames();
        // The view's centre is now at 800 + 300 = 1100, on c4, but the step to c1 is still pending
        // and wins.
        Assert.Equal("c1", focus.FocusingItem!.Name);
        w.View.Content.AnchoredPosition = new Vector2(0, 200);
        w.Frames();
        // At 200 + 300 = 500 the centre reaches c1, which ends the request; from here on the
        // position decides again.
        Assert.Equal("c1", focus.FocusingItem!.Name);
        w.View.Content.AnchoredPosition = new Vector2(0, 800);
        w.Frames();
        Assert.Equal("c4", focus.FocusingItem!.Name);
        focus.FocusNextItem();
        // c4 is the last child, so a further step stays on it.
        Assert.Equal("c4", focus.FocusingItem!.Name);
    }
}
