/*
 * Drives presses and drags through a TestWorld and checks which nodes hear them and in what order.
 * Small behaviours attached to nodes write what they hear into a log or keep the last value, and
 * the test compares that with an expected sequence after the gesture ends. Gestures come either
 * from the pointer helpers of the world or from direct calls on the loop's input, which can also
 * cancel a press or deliver a down, up or click to a chosen node. Clicks are checked apart from
 * ups, since an up can arrive without a click.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

/// <summary>How a press ends for every node that took it: released, taken over by a scroll, cancelled, or delivered from code.</summary>
public class PressTests
{
    /// <summary>Writes the presses its node hears into a shared log, as "name down".</summary>
    sealed class Listener(List<string> log, string name) : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEvent e) => log.Add(name + " down");
        public void OnPointerUp(PointerEvent e) => log.Add(name + " up");
    }

    sealed class DragListener : Behaviour, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Starts as NaN, which equals no expected delta, so a drag whose end is never reported
        /// fails the test instead of passing as zero.
        /// </summary>
        public Vector2 EndDelta { get; private set; } = new(float.NaN);

        public void OnDrag(PointerEvent e) { }
        public void OnEndDrag(PointerEvent e) => EndDelta = e.Delta;
    }

    /// <summary>
    /// Each value is one way for a press to end, or to be delivered, in the test below. The first
    /// four begin with a pointer press; the last two skip the pointer and call the input directly.
    /// </summary>
    public enum Gesture { Tap, ScrollTakesTheDrag, CancelledThenReleased, CancelledDrag, DeliveredFromCode, DeliveredClickOnly }

    // A cell that listens for long presses holds a button, in a list. "|" marks the release (or the delivered up).
    [Theory]
    [InlineData(Gesture.Tap, "button down, cell down, |, button up, cell up", 1)]
    [InlineData(Gesture.ScrollTakesTheDrag, "button down, cell down, button up, cell up, |", 0)]
    [InlineData(Gesture.CancelledThenReleased, "button down, cell down, button up, cell up, |", 0)]
    [InlineData(Gesture.CancelledDrag, "button down, cell down, button up, cell up, |", 0)]
    [InlineData(Gesture.DeliveredFromCode, "button down, cell down, |, button up, cell up", 0)]
    [InlineData(Gesture.DeliveredClickOnly, "|", 1)]
    public void The_up_of_a_press_reaches_every_node_that_took_its_down_and_a_cancel_withholds_the_click(Gesture gesture, string expected, int clicks)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var list = w.Canvas.AddChild(new ScrollView());
        list.Place(100, 100, 300, 300);
        // Content of 900 in a view of 300 gives the list room to scroll, so it has a use for the
        // drag.
        list.Content.Height = 900;
        var cell = list.Content.AddChild(new Node("Cell"));
        cell.Place(20, 20, 260, 100);
        cell.Attach(new Listener(log, "cell"));
        var button = cell.AddChild(new Button());
        button.Place(30, 20, 200, 60);
        button.Attach(new Listener(log, "button"));
        // Clicks are counted outside the log, so the log holds downs, ups and the marker alone.
        var count = 0;
        button.OnClick.Add(() => count++);
        w.Frames();
        var at = Pointer.CenterOf(button);
        var input = w.Loop.Input;

        switch (gesture)
        {
            case Gesture.Tap:
                w.Press(at);
                log.Add("|");
                w.Release(at);
                break;
            case Gesture.ScrollTakesTheDrag:
                // The pointer is still held when the scroll takes over. Both nodes must get their
                // up at that moment, so the ups stand before the marker and the later release adds
                // nothing.
                w.Drag(at, new Vector2(0, 40), release: false);
                Assert.False(button.IsPressed);
                log.Add("|");
                w.Release(at + new Vector2(0, 40));
                break;
            case Gesture.CancelledThenReleased:
                w.Press(at);
                // The cancel itself sends the ups and clears IsPressed. The release that follows
                // must neither repeat them nor count as a click.
                input.CancelPress();
                Assert.False(button.IsPressed);
                log.Add("|");
                w.Release(at);
                break;
            case Gesture.CancelledDrag:
                w.Press(at);
                w.MoveTo(at + new Vector2(3, 0)); // held still enough to be no drag
                input.CancelDrag();               // so cancelling a drag leaves the press alone...
                Assert.True(button.IsPressed);
                input.CancelPress();              // ...and cancelling the press ends it
                log.Add("|");
                w.Release(at);
                break;
            case Gesture.DeliveredFromCode:
                // Delivering to the button also reaches the cell around it, button first, as a
                // real press does. The matching up ends the press without raising a click, so the
                // count stays 0.
                input.DeliverDown(button);
                Assert.True(button.IsPressed);
                log.Add("|");
                input.DeliverUp(button);
                break;
            case Gesture.DeliveredClickOnly:
                log.Add("|");
                // A delivered click runs OnClick with no down or up around it, so the marker is
                // alone in the log.
                input.DeliverClick(button);
                break;
        }
        Assert.Equal(expected, string.Join(", ", log));
        Assert.Equal(clicks, count);
        Assert.False(button.IsPressed);
    }

    /// <summary>An overlay's hook that hands its presses to a control under it, as a guide that lets one control through.</summary>
    sealed class PassOn(Node to) : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Starts a second press from inside the handling of the first. It goes through
        /// FrameLoop.Current, so a loop must be current while the hook is pressed.
        /// </summary>
        public void OnPointerDown(PointerEvent e) => FrameLoop.Current.Input.DeliverDown(to);
        public void OnPointerUp(PointerEvent e) => FrameLoop.Current.Input.DeliverUp(to);
    }

    sealed class TargetSeen(List<string> log) : Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// Logs the target and the used flag as this handler finds them, which would show if a
        /// nested delivery had altered the event of the outer press.
        /// </summary>
        public void OnPointerDown(PointerEvent e) => log.Add(e.Target?.Name + (e.Used ? " used" : ""));
    }

    [Fact]
    public void An_overlay_passes_a_long_press_on_to_the_control_under_it_and_its_own_press_goes_on_unchanged()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var cell = w.Canvas.AddChild(new Node("Cell"));
        cell.Place(100, 100, 300, 100);
        cell.Attach(new Listener(log, "cell"));
        var button = cell.AddChild(new Button());
        button.Fill();
        button.OnClick.Add(() => log.Add("click"));
        var overlay = w.Canvas.AddChild(new Node("Overlay"));
        overlay.Fill();
        overlay.Attach(new TargetSeen(log));
        var hook = overlay.AddChild(new Box("Hook") { Color = Color.Clear });
        hook.Place(100, 100, 300, 100);
        // Must be attached before the TargetSeen below: the expected log has "cell down" ahead of
        // the first "Hook".
        hook.Attach(new PassOn(button));
        hook.Attach(new TargetSeen(log)); // runs after the hook has delivered its down
        w.Frames();

        w.Press(Pointer.CenterOf(hook));
        Assert.True(button.IsPressed);
        // Thirty frames are half a second of holding, with the delivered press still open on the
        // button.
        w.Frames(30);
        w.Release(Pointer.CenterOf(hook));

        Assert.False(button.IsPressed);
        // The hook and then the overlay both see Hook as the target, unused, although a down was
        // delivered to the button in between. No "click" appears, because the delivered up does
        // not raise one.
        Assert.Equal("cell down, Hook, Hook, cell up", string.Join(", ", log));
    }

    public enum Ending { ReleasedWhileMoving, ReleasedAFrameLater, ReleasedAfterResting, Cancelled }

    [Theory]
    [InlineData(Ending.ReleasedWhileMoving, 10)]
    [InlineData(Ending.ReleasedAFrameLater, 10)]
    [InlineData(Ending.ReleasedAfterResting, 0)]
    [InlineData(Ending.Cancelled, 10)]
    public void The_end_of_a_drag_carries_its_last_delta_until_the_pointer_rests(Ending ending, float expected)
    {
        using var w = new TestWorld();
        var pad = w.Canvas.AddChild(new Box("Pad"));
        pad.Place(100, 100, 600, 300);
        var listener = pad.Attach(new DragListener());
        w.Frames();
        // Starts 100 left of the centre, so the whole path of 70 units stays inside the pad.
        var from = Pointer.CenterOf(pad) - new Vector2(100, 0);
        w.Drag(from, new Vector2(60, 0), steps: 3, release: false); // 20 a frame
        var last = from + new Vector2(60, 0);
        switch (ending)
        {
            case Ending.ReleasedWhileMoving:
                // Both events are posted before a frame runs, so one frame handles the last move
                // and the release together.
                w.Loop.Input.PostMove(last + new Vector2(10, 0));
                w.Loop.Input.PostUp(last + new Vector2(10, 0));
                w.Frames();
                break;
            case Ending.ReleasedAFrameLater:
                w.MoveTo(last + new Vector2(10, 0));
                w.Release(last + new Vector2(10, 0));
                break;
            case Ending.ReleasedAfterResting:
                w.MoveTo(last + new Vector2(10, 0));
                // Frames without movement bring the delta down to 0, so this drag ends without a
                // last push.
                w.Frames(3);
                w.Release(last + new Vector2(10, 0));
                break;
            case Ending.Cancelled:
                w.MoveTo(last + new Vector2(10, 0));
                // Cancelling the press ends the drag too, and the end event still carries the last
                // move of 10.
                w.Loop.Input.CancelPress();
                break;
        }
        Assert.Equal(new Vector2(expected, 0), listener.EndDelta);
    }
}
