/*
 * Drives buttons and other controls with the pointer gestures of the Pointer helpers and checks
 * clicks, states, looks and swapped sprites. Each test builds a TestWorld, places its controls,
 * runs a frame and then works them. Two ways of switching a control off are kept apart: with
 * Interactable off it reads Disabled and shows that, while with Enabled off it reacts to nothing,
 * keeps its normal look and still stops the pointer from reaching what lies under it.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

public class ButtonTests
{
    public enum Gesture { Tap, DisableMidPress, ReleaseOutside, DragTakenByScrollView, ClickFromCodeWhileDisabled }

    [Theory]
    [InlineData(Gesture.Tap, 1)]
    [InlineData(Gesture.DisableMidPress, 0)]
    [InlineData(Gesture.ReleaseOutside, 0)]
    [InlineData(Gesture.DragTakenByScrollView, 0)]
    [InlineData(Gesture.ClickFromCodeWhileDisabled, 0)]
    public void A_click_needs_a_press_and_release_on_an_interactable_button(Gesture gesture, int clicks)
    {
        using var w = new TestWorld();
        var list = w.Canvas.AddChild(new ScrollView());
        list.Place(100, 100, 300, 300);
        // Content of 900 in a view of 300 leaves room to scroll, which the drag case needs for the
        // view to take the pointer.
        list.Content.Height = 900;
        var button = list.Content.AddChild(new Button());
        button.Place(50, 50, 200, 60);
        var count = 0;
        button.OnClick.Add(() => count++);
        w.Frames();
        var at = Pointer.CenterOf(button);

        switch (gesture)
        {
            case Gesture.Tap:
                w.Tap(button);
                break;
            case Gesture.DisableMidPress:
                w.Press(at);
                Assert.Equal(SelectionState.Pressed, button.State);
                // Switched off between down and up, so the press was good and the release alone
                // must fail to click.
                button.Interactable = false;
                w.Release(at);
                // The up still reaches it, so it does not stay pressed.
                Assert.False(button.IsPressed);
                Assert.Equal(SelectionState.Disabled, button.State);
                break;
            case Gesture.ReleaseOutside:
                w.Press(at);
                // This point is clear of the button and of the list, so the up has no button under
                // it.
                w.Release(new Vector2(1000, 50));
                break;
            case Gesture.DragTakenByScrollView:
                // Left unreleased so the state can be read while the pointer is still down; the
                // release that follows must not click either.
                w.Drag(at, new Vector2(0, 40), release: false);
                Assert.False(button.IsPressed); // the up came when the scroll view took the drag
                w.Release(at + new Vector2(0, 40));
                break;
            case Gesture.ClickFromCodeWhileDisabled:
                button.Interactable = false;
                // Click obeys Interactable too, so code cannot get round a disabled button.
                button.Click();
                break;
        }
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void States_follow_hover_press_and_interactable()
    {
        using var w = new TestWorld();
        var button = w.Canvas.AddChild(new Button());
        button.Place(100, 100, 100, 50);
        var looks = 0;
        button.LookChanged += _ => looks++;
        w.Frames();
        // The order of the steps matters: each state is reached from the one before, and the count
        // of looks at the end adds up over all of them.
        w.MoveTo(Pointer.CenterOf(button));
        Assert.Equal(SelectionState.Hovered, button.State);
        w.Press(Pointer.CenterOf(button));
        Assert.Equal(SelectionState.Pressed, button.State);
        w.MoveTo(new Vector2(1000, 20));
        Assert.Equal(SelectionState.Hovered, button.State); // still held, pointer away: not shown pressed
        w.Release(new Vector2(1000, 20));
        Assert.Equal(SelectionState.Normal, button.State);
        // Set on the canvas, not on the button: an ancestor that is not interactable disables what
        // is below it.
        w.Canvas.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.False(button.IsSelected); // the press selected it; greyed out, it is no longer
        Assert.Equal(6, looks); // hover, press (and the selection it made), held away, release, greyed out (and deselected)
    }

    /// <summary>A control as the table sees it: how a player works it, and what it shows for that.</summary>
    public sealed record DeadCase(string Name, Func<Node> Make, Action<TestWorld, Node> Work, Func<Node, string> Reading)
    {
        /// <summary>
        /// Gives the test row a short name in place of the record's own text, which would list the
        /// delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Work has to change Reading when the control is alive, or the last check of the test fails.
    /// That is why the toggle is tapped once: a second tap would bring it back to where it began.
    /// The button is tried by three routes, a tap, a call to Click and a click delivered straight
    /// to the node, and the press gesture by a tap and a delivered down, because a dead control
    /// must refuse input that skips the pointer search as well.
    /// </summary>
    public static TheoryData<DeadCase> Controls => new()
    {
        new DeadCase("button", () => new CountingButton(), (w, n) => { w.Tap(n); ((Button)n).Click(); w.Loop.Input.DeliverClick(n); },
            n => ((CountingButton)n).Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new DeadCase("toggle", () => new Toggle(), (w, n) => w.Tap(n), n => ((Toggle)n).IsOn ? "on" : "off"),
        new DeadCase("slider", () => new Slider { MaxValue = 10 }, (w, n) => w.Drag(Pointer.CenterOf(n), new Vector2(60, 0)),
            n => ((Slider)n).Value.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new DeadCase("scroll view", () => { var v = new ScrollView(); v.Content.Height = 900; return v; },
            (w, n) => { w.Drag(Pointer.CenterOf(n), new Vector2(0, 60)); w.Wheel(Pointer.CenterOf(n), -2); },
            n => ((ScrollView)n).Content.AnchoredPosition.ToString()),
        new DeadCase("node that takes clicks itself", () => new ClickedNode(), (w, n) => w.Tap(n),
            n => ((ClickedNode)n).Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        // A long press or a hold that repeats is a behaviour on the button: it is dead with the button.
        new DeadCase("button with a press gesture", () => { var b = new Button(); b.Attach(new PressGesture()); return b; },
            (w, n) => { w.Tap(n); w.Loop.Input.DeliverDown(n); w.Loop.Input.DeliverUp(n); },
            n => n.Get<PressGesture>()!.Downs.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_control_with_Enabled_off_is_dead_and_looks_as_it_did_and_still_blocks(DeadCase c)
    {
        using var w = new TestWorld();
        var under = w.Canvas.AddChild(new Button("Under"));
        // Same rectangle as the control, which is added later and so lies in front; a gesture that
        // fell through would be counted here.
        under.Place(100, 100, 300, 100);
        var underClicks = 0;
        under.OnClick.Add(() => underClicks++);
        var control = w.Canvas.AddChild(c.Make());
        control.Place(100, 100, 300, 100);
        w.Frames();
        var before = c.Reading(control);
        control.Enabled = false;
        // Puts the pointer over the dead control, so the check for Normal below also shows that it
        // does not take the hover state.
        w.MoveTo(Pointer.CenterOf(control));

        c.Work(w, control);

        Assert.Equal(before, c.Reading(control));
        Assert.Equal(0, underClicks);
        if (control is Selectable selectable)
        {
            // Normal and yet not interactable: this is where Enabled off differs from Interactable
            // off, which would read Disabled.
            Assert.Equal(SelectionState.Normal, selectable.State);
            Assert.False(selectable.IsInteractable);
        }
        // Switched on again, the same gesture works.
        control.Enabled = true;
        w.Frames();
        // Proves that the gesture does work on this control, without which the unchanged reading
        // above would mean nothing.
        c.Work(w, control);
        Assert.NotEqual(before, c.Reading(control));
    }

    /// <summary>A surface that is no control but takes clicks (a movie's, a story's catcher).</summary>
    sealed class ClickedNode : Node, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        /// <summary>
        /// A plain Node is not hit by the pointer, so the whole rectangle is claimed here;
        /// otherwise the tap would go to the button underneath.
        /// </summary>
        protected internal override bool HitTest(Vector2 local) => Rect.Contains(local);

        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    sealed class PressGesture : Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// Counts downs that reach the behaviour, which is attached to a button and gets them by
        /// way of that node.
        /// </summary>
        public int Downs { get; private set; }

        public void OnPointerDown(PointerEvent e) => Downs++;
    }

    sealed class CountingButton : Button
    {
        /// <summary>
        /// Counts through OnClick, so a tap, Click and a delivered click add up in one number.
        /// </summary>
        public CountingButton() => OnClick.Add(() => Clicks++);

        public int Clicks { get; private set; }
    }

    public enum Moment { AtRest, Hovered, Pressed, HeldAway, Released, PressedElsewhere, NotInteractable, Dead, NormalSetFromCodeWhilePressed }

    // Every sprite but the highlighted one is set, so a hovered button shows its normal sprite.
    [Theory]
    [InlineData(Moment.AtRest, "normal")]
    [InlineData(Moment.Hovered, "normal")]
    [InlineData(Moment.Pressed, "pressed")]
    [InlineData(Moment.HeldAway, "selected")] // the press chose it; away from it, it no longer shows pressed
    [InlineData(Moment.Released, "selected")]
    [InlineData(Moment.PressedElsewhere, "normal")]
    [InlineData(Moment.NotInteractable, "disabled")]
    [InlineData(Moment.Dead, "normal")]
    [InlineData(Moment.NormalSetFromCodeWhilePressed, "new")]
    public void A_target_picture_swaps_to_the_sprite_of_the_buttons_state(Moment moment, string shown)
    {
        using var w = new TestWorld();
        // 16 bytes are 2 by 2 pixels of 4 bytes. The pixels do not matter, since the test tells
        // sprites apart by name.
        static Sprite Named(string name) => new(Texture.FromRgba(new byte[16], 2, 2, name: name));
        var button = w.Canvas.AddChild(new Button());
        button.Place(100, 100, 200, 60);
        var face = button.AddChild(new Picture(Named("normal")));
        face.Fill();
        // The sprite the picture already holds serves as the normal one, so StateSprites gets just
        // the other three.
        button.TargetPicture = face;
        button.StateSprites.Pressed = Named("pressed");
        button.StateSprites.Selected = Named("selected");
        button.StateSprites.Disabled = Named("disabled");
        var elsewhere = w.Canvas.AddChild(new Button("Elsewhere"));
        elsewhere.Place(600, 100, 200, 60);
        w.Frames();
        var at = Pointer.CenterOf(button);
        switch (moment)
        {
            case Moment.Hovered: w.MoveTo(at); break;
            case Moment.Pressed: w.Press(at); break;
            case Moment.HeldAway: w.Press(at); w.MoveTo(new Vector2(1000, 20)); break;
            case Moment.Released: w.Tap(button); break;
            // The second tap moves the selection to the other button. Without it this one would
            // show its selected sprite, as in the Released case.
            case Moment.PressedElsewhere: w.Tap(button); w.Tap(elsewhere); break;
            case Moment.NotInteractable: button.Interactable = false; break;
            // The press comes after switching off and must leave the sprite alone.
            case Moment.Dead: button.Enabled = false; w.Press(at); break;
            case Moment.NormalSetFromCodeWhilePressed:
                w.Press(at);
                // A sprite set from code while the pressed one shows replaces the normal sprite,
                // not the pressed one.
                face.Sprite = Named("new");
                w.Release(new Vector2(1000, 20));
                w.Tap(elsewhere); // back at rest, it shows the normal sprite set while it was pressed
                break;
        }
        Assert.Equal(shown, face.Sprite?.Name);
    }
}
