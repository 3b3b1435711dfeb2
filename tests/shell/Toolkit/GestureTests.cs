/*
 * Tests press, swipe and pinch behaviours against simulated input. Single-pointer tests post
 * events to the loop's input and step frames, because a posted event takes effect when a frame
 * runs and hold times are counted in frames of 1/60 s. Target and Hold set up the shared case of a
 * finger resting on a centred button. The pinch test skips the input queue and calls the finger
 * methods directly, so it needs no frames.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Shell.Tests.Toolkit;

public class GestureTests
{
    /// <summary>
    /// The button is centred and 200 units wide and high, so presses at ToolkitWorld.Centre land on
    /// it.
    /// </summary>
    static Button Target(ToolkitWorld w)
    {
        var button = w.Canvas.AddChild(new Button());
        button.At(0.5f, 0.5f).Sized(200, 200);
        return button;
    }

    /// <summary>Presses at the centre, holds for <paramref name="frames"/> frames of 1/60 s, and counts the events after each frame.</summary>
    static List<int> Hold(ToolkitWorld w, Signal signal, int frames, int releaseAfter = int.MaxValue)
    {
        var count = 0;
        signal.Add(() => count++);
        var seen = new List<int>();
        w.Loop.Input.PostDown(ToolkitWorld.Centre);
        // This frame delivers the press before counting begins, so seen[n] holds the count after n
        // + 1 further frames: seen[14] belongs to frame 15.
        w.Frames();
        for (var i = 1; i <= frames; i++)
        {
            // The release is posted before the frame is stepped, so it takes effect within frame
            // releaseAfter. The default is never reached, which leaves the finger down.
            if (i == releaseAfter) w.Loop.Input.PostUp(ToolkitWorld.Centre);
            w.Frames();
            seen.Add(count);
        }
        return seen;
    }

    [Fact]
    public void A_long_press_fires_once_after_its_interval()
    {
        using var w = new ToolkitWorld();
        var press = Target(w).Attach(new LongPress { Interval = 0.25f });
        var seen = Hold(w, press.OnLongPress, 60);
        // 15 frames is exactly the interval: not yet.
        Assert.Equal(0, seen[14]);
        Assert.Equal(1, seen[15]);
        // The finger is still down after a full second, four times the interval, and there is no
        // second event.
        Assert.Equal(1, seen[^1]);
        Assert.Equal(ToolkitWorld.Centre, press.PressedPosition);
    }

    [Fact]
    public void A_short_press_raises_nothing()
    {
        using var w = new ToolkitWorld();
        var target = Target(w);
        var press = target.Attach(new LongPress());
        var repeat = target.Attach(new LongPressContinuation());
        var total = 0;
        press.OnLongPress.Add(() => total++);
        // Released on frame 9, about 0.15 s in, the press is too short for the default waits of
        // both behaviours. The remaining frames show that nothing fires late.
        Assert.All(Hold(w, repeat.OnLongPress, 30, releaseAfter: 9), n => Assert.Equal(0, n));
        Assert.Equal(0, total);
    }

    // A cell in a list listens for long presses and holds a button: a quick tap on the button, or a drag that scrolls
    // the list, ends the cell's press too, so it never long-presses afterwards.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_press_on_a_cell_ends_with_a_tap_or_a_scroll_that_starts_on_its_button(bool scrolls)
    {
        using var w = new ToolkitWorld();
        w.View.Content.Height = 1200;
        var cell = w.View.Content.AddChild(new Node("Cell"));
        cell.Place(0, 200, 400, 200);
        var press = cell.Attach(new LongPress());
        var longPresses = 0;
        press.OnLongPress.Add(() => longPresses++);
        var button = cell.AddChild(new Button());
        button.Place(50, 50, 300, 100);
        w.Frames();
        // The button sits inside a cell inside the scrolled content, so its centre has to be
        // converted to screen coordinates before it can be pressed.
        var at = InputSystem.LocalToScreen(button, button.Rect.Center);
        if (scrolls)
        {
            w.Loop.Input.PostDown(at);
            w.Frames();
            // Moves 40 units in four frames and never lifts the finger: only the scroll can end
            // the cell's press here.
            for (var i = 1; i <= 4; i++)
            {
                w.Loop.Input.PostMove(at + new Vector2(0, 10 * i));
                w.Frames();
            }
        }
        else
        {
            w.Loop.Input.PostDown(at);
            w.Frames();
            w.Loop.Input.PostUp(at);
        }
        w.Frames(60);
        Assert.Equal(0, longPresses);
    }

    [Fact]
    public void A_held_press_repeats_after_the_first_wait()
    {
        using var w = new ToolkitWorld();
        var repeat = Target(w).Attach(new LongPressContinuation { WaitingPressInterval = 0.25f, CallbackInterval = 0.1f });
        var seen = Hold(w, repeat.OnLongPress, 40);
        // First event on the first frame past 0.25 s (frame 16), then each first frame past 0.1 s more (every 7th).
        Assert.Equal(0, seen[14]);
        Assert.Equal(1, seen[15]);
        // The wait restarts at the frame that fired. Counted from the start, the second event
        // would be due past 0.35 s, on frame 22 (seen[21]); it comes on frame 23 instead, and the
        // third on frame 30.
        Assert.Equal(1, seen[21]);
        Assert.Equal(2, seen[22]);
        Assert.Equal(3, seen[29]);
    }

    /// <summary>
    /// A step of exactly 10 units in one frame is enough for a swipe, and 9.9 is not.
    /// </summary>
    [Theory]
    [InlineData(-10f, "left")]
    [InlineData(10f, "right")]
    [InlineData(-9.9f, "")]
    public void One_fast_step_swipes_once_per_drag(float step, string expected)
    {
        using var w = new ToolkitWorld();
        var swipe = Target(w).Attach(new Swipe());
        var events = new List<string>();
        swipe.OnSwipeLeft.Add(() => events.Add("left"));
        swipe.OnSwipeRight.Add(() => events.Add("right"));
        var at = ToolkitWorld.Centre;
        w.Loop.Input.PostDown(at);
        w.Frames();
        // Slow steps first: they start the drag and never swipe.
        for (var i = 0; i < 4; i++)
        {
            at += new Vector2(MathF.Sign(step) * 4, 0);
            w.Loop.Input.PostMove(at);
            w.Frames();
        }
        // Both steps are fast enough, but they belong to the same drag, so one event is expected.
        for (var i = 0; i < 2; i++)
        {
            at += new Vector2(step, 0);
            w.Loop.Input.PostMove(at);
            w.Frames();
        }
        w.Loop.Input.PostUp(at);
        w.Frames();
        Assert.Equal(expected == "" ? [] : [expected], events);
    }

    [Fact]
    public void Down_fires_at_the_press()
    {
        using var w = new ToolkitWorld();
        var down = Target(w).Attach(new DownButton());
        var count = 0;
        down.OnDown.Add(() => count++);
        w.Loop.Input.PostDown(ToolkitWorld.Centre);
        w.Frames();
        // The finger has not been lifted, so the event comes from the press and not from a
        // completed click.
        Assert.Equal(1, count);
    }
}

public class PinchTests
{
    /// <summary>
    /// Records what Pinch reports: the change in finger distance for each pinch, and only the
    /// number of drags.
    /// </summary>
    sealed class Zoom : Behaviour, IPinchHandler
    {
        public readonly List<float> Pinches = [];
        public int Drags;
        public void OnPinch(PinchEventData data) => Pinches.Add(data.DeltaFingerDistance);
        public void OnDrag(int pointerId, Vector2 position, Vector2 delta) => Drags++;
    }

    [Fact]
    public void Two_fingers_pinch_and_three_only_drag()
    {
        using var w = new ToolkitWorld();
        var node = w.Canvas.AddChild(new Node("map"));
        var zoom = node.Attach(new Zoom());
        // Nothing hands zoom to the pinch; it reaches the handler through the node they share.
        var pinch = node.Attach(new Pinch());
        pinch.FingerDown(1, new Vector2(100, 100));
        pinch.FingerDown(2, new Vector2(200, 100));
        // The fingers start 100 apart. This move makes it 130, a change of +30; the next brings
        // finger 1 closer, to 120, a change of -10.
        pinch.FingerDrag(2, new Vector2(230, 100), new Vector2(30, 0));
        pinch.FingerDrag(1, new Vector2(110, 100), new Vector2(10, 0));
        Assert.Equal([30f, -10f], zoom.Pinches);

        pinch.FingerDown(3, new Vector2(0, 0));
        pinch.FingerDrag(3, new Vector2(0, 50), new Vector2(0, 50));
        pinch.FingerDrag(1, new Vector2(0, 50), new Vector2(0, 50));
        Assert.Equal(2, zoom.Pinches.Count);
        // The count covers the whole test, so it also shows that the two-finger moves raised no
        // drags.
        Assert.Equal(2, zoom.Drags);
        pinch.FingerUp(3);
        Assert.Equal(2, pinch.FingersCount);
    }
}
