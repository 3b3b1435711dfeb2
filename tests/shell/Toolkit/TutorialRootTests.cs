/*
 * Checks the service that lays tutorial aids over a screen: messages, spotlights, fingers, arrows
 * and hooks that let taps through to one control. Stage builds the screen with two buttons and
 * puts the service's canvas over it; a test then asks for aids, sends taps and runs frames. Target
 * is the control an aid points at, and Other shows whether input leaks past it. Pointers get their
 * place in the frame after the call, so a test that reads positions must run a frame first.
 */
using System.Numerics;
using SkiaSharp;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Toolkit;
using Sorvell.Shell.Toolkit.Tutorial;

namespace Sorvell.Shell.Tests.Toolkit;

public sealed class TutorialRootTests
{
    /// <summary>A screen canvas with two buttons placed by their top-left corners, and the tutorial service over it.</summary>
    sealed class Stage : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written, so the shell world exists before the canvas
        /// and the buttons are made.
        /// </summary>
        public readonly ShellWorld W = new();
        public readonly Canvas Ui = new("Ui");
        public readonly TutorialRoot Tutorial;
        public readonly Button Target = new("Target");
        public readonly Button Other = new("Other");
        /// <summary>
        /// Raised by the click handlers below; tests compare both to see that a tap reached the
        /// right button and no other.
        /// </summary>
        public int TargetClicks, OtherClicks;

        /// <summary>
        /// A null status leaves the stage without a player. A tutorialHalfHeight of 320 lets the
        /// service provide its own canvas; another value passes in a canvas of that half height.
        /// </summary>
        public Stage(GameStatus? status = GameStatus.tutorial, float tutorialHalfHeight = 320)
        {
            if (status is { } s) W.Player(s);
            Tutorial = new TutorialRoot(Ui, tutorialHalfHeight == 320 ? null : new Canvas("TutorialCanvas") { HalfHeight = tutorialHalfHeight, SortingOrder = 50 });
            Target.Place(100, 100, 200, 80);
            Other.Place(600, 300, 200, 80);
            Target.OnClick.Add(() => TargetClicks++);
            Other.OnClick.Add(() => OtherClicks++);
            var scene = W.Loop.Scenes.CreateNow("t");
            scene.Add(Ui.Add(Target, Other));
            scene.Add(Tutorial);
            // A canvas that already has a parent must not be added a second time.
            if (Tutorial.TutorialCanvas.Parent == null) scene.Add(Tutorial.TutorialCanvas);
            // Runs one frame before the tests turn button rectangles into screen points.
            W.Frame();
        }

        /// <summary>
        /// Counts the direct children of the tutorial canvas, which is where the service puts what
        /// it makes.
        /// </summary>
        public int Made => Tutorial.TutorialCanvas.ChildCount;

        /// <summary>A screen point inside a button, near its bottom-right corner (far from its top-left pivot).</summary>
        public static Vector2 NearCorner(Button b) => InputSystem.LocalToScreen(b, new Vector2(b.Rect.XMax - 10, b.Rect.Y + 10));

        /// <summary>
        /// Uses the centre of the rectangle, because the buttons have their pivot in a corner and
        /// the local origin would give that corner.
        /// </summary>
        public static Vector2 Centre(Node n) => InputSystem.LocalToScreen(n, n.Rect.Center);

        /// <summary>
        /// Press and release go into separate frames, so the press is handled before the release
        /// arrives.
        /// </summary>
        public void Tap(Vector2 at)
        {
            W.Loop.Input.PostDown(at);
            W.Frame();
            W.Loop.Input.PostUp(at);
            W.Frame();
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Makes nine calls that add one child each when they are allowed, which is where the 9 in the
    /// test below comes from. The absolute flag affects the message alone.
    /// </summary>
    static void EveryCall(TutorialRoot t, Stage s, bool absolute)
    {
        t.DisplayTutorialMessage(null, "ようこそ", TutorialMessagePositionType.CENTER, TutorialMessageCharacterExpressionType.JOY, null, absolute);
        t.DisplayTutorialStencil(new Vector3(0, 0, 0), new Vector3(100, 100, 0));
        t.DisplayTutorialStencil(s.Target);
        t.DisplayTutorialFinger(s.Target, TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1);
        t.DisplayTutorialFingerLongPush(s.Target, TutorialFingerType.UP, Vector3.Zero, 1);
        t.DisplayTutorialArrow(s.Target, TutorialArrowType.LEFT, Vector3.Zero);
        t.CreateTutorialButton(s.Target);
        t.CreateTutorialButton(new Toggle());
        t.CreateTutorialButtonLongPress(s.Other.Attach(new LongPress()));
    }

    [Theory]
    [InlineData(GameStatus.init, false, 9)]
    [InlineData(GameStatus.tutorial, false, 9)]
    [InlineData(GameStatus.play, false, 0)]
    [InlineData(GameStatus.abort, false, 0)]
    [InlineData(null, false, 0)]
    // Past the tutorial only an absolute message still shows.
    [InlineData(GameStatus.play, true, 1)]
    [InlineData(null, true, 1)]
    public void Every_call_does_nothing_outside_the_tutorial_but_an_absolute_message(GameStatus? status, bool absolute, int made)
    {
        using var s = new Stage(status);
        EveryCall(s.Tutorial, s, absolute);
        // In init and tutorial all nine calls count. In play, in abort or without a player none
        // does, unless the message is absolute, which leaves 1.
        Assert.Equal(made, s.Made);
        if (made == 1) Assert.NotNull(s.Tutorial.TutorialCanvas.FindNode<TutorialMessageWindow>());
    }

    [Fact]
    public void Without_a_UI_canvas_only_the_hooks_are_made()
    {
        using var w = new ShellWorld();
        w.Player(GameStatus.tutorial);
        var tutorial = new TutorialRoot(null);
        var button = new Button();
        // Even an absolute message needs the UI canvas, and here there is none.
        tutorial.DisplayTutorialMessage(null, "x", TutorialMessagePositionType.UP, TutorialMessageCharacterExpressionType.DEFAULT, null, absolute: true);
        tutorial.DisplayTutorialFinger(button, TutorialFingerType.DOWN, Vector3.Zero, 1);
        tutorial.DisplayTutorialStencil(button);
        Assert.Equal(0, tutorial.TutorialCanvas.ChildCount);
        tutorial.CreateTutorialButton(button);
        // A hook is made without a UI canvas as well, so it is the first child to appear.
        Assert.Equal(1, tutorial.TutorialCanvas.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hook_passes_taps_on_its_button_only(bool once)
    {
        using var s = new Stage();
        var hook = s.Tutorial.CreateTutorialButton(s.Target, once)!;
        s.Tap(Stage.Centre(s.Other));
        // This point lies outside both buttons, so the tap checks that a miss on empty screen does
        // not use up the hook.
        s.Tap(new Vector2(1000, 600));
        Assert.Equal((0, 0), (s.TargetClicks, s.OtherClicks));
        Assert.True(hook.IsAlive);
        // Inside the button but far from its top-left pivot: the button's own rectangle is what counts.
        s.Tap(Stage.NearCorner(s.Target));
        Assert.Equal(1, s.TargetClicks);
        // A hook made with once goes after its first hit; the two misses before it did not count.
        Assert.Equal(!once, hook.IsAlive);
        s.Tap(Stage.NearCorner(s.Target));
        Assert.Equal(2, s.TargetClicks); // through the hook that stayed, or straight, the hook being gone
        s.Tap(Stage.Centre(s.Other));
        // While the hook stays it still swallows taps elsewhere; once it is gone, Other gets its
        // tap directly.
        Assert.Equal(once ? 1 : 0, s.OtherClicks);
    }

    [Fact]
    public void A_toggle_hook_flips_only_its_toggle_and_goes_with_DestroyAll()
    {
        using var s = new Stage();
        var toggle = s.Ui.AddChild(new Toggle("Toggle"));
        toggle.Place(400, 100, 100, 60);
        s.W.Frame();
        // With once set to false the hook survives its own tap, so that DestroyAll is what removes
        // it below.
        var hook = s.Tutorial.CreateTutorialButton(toggle, once: false)!;
        s.Tap(Stage.Centre(s.Target));
        Assert.False(toggle.IsOn);
        s.Tap(Stage.Centre(toggle));
        Assert.True(toggle.IsOn);
        Assert.Equal(0, s.TargetClicks);
        s.Tutorial.DestroyAll();
        Assert.False(hook.IsAlive);
    }

    [Fact]
    public void A_long_press_hook_hands_the_press_to_its_control_only()
    {
        using var s = new Stage();
        // Both controls need 0.2 seconds, so holding for 0.5 is long enough to fire.
        var press = s.Target.Attach(new LongPress { Interval = 0.2f });
        var otherPress = s.Other.Attach(new LongPress { Interval = 0.2f });
        int longPresses = 0, otherLongPresses = 0;
        press.OnLongPress.Add(() => longPresses++);
        otherPress.OnLongPress.Add(() => otherLongPresses++);
        var hook = s.Tutorial.CreateTutorialButtonLongPress(press)!;

        // Without releaseAt the pointer is held for the given time and then released. With it, the
        // pointer slides away and is released at once, and the time passes afterwards, so a long
        // press firing late would still be counted.
        void Hold(Vector2 at, double seconds, Vector2? releaseAt = null)
        {
            s.W.Loop.Input.PostDown(at);
            s.W.Frame();
            if (releaseAt is { } away)
            {
                s.W.Loop.Input.PostMove(away);
                s.W.Frame();
                s.W.Loop.Input.PostUp(away);
                s.W.Frame();
            }
            s.W.Seconds(seconds);
            if (releaseAt == null)
            {
                s.W.Loop.Input.PostUp(at);
                s.W.Frame();
            }
        }

        Hold(Stage.Centre(s.Other), 0.5);
        // Other has a long press of its own, so its zero shows that the hook kept the press from
        // it.
        Assert.Equal((0, 0), (longPresses, otherLongPresses));
        Hold(Stage.NearCorner(s.Target), 0.5);
        Assert.Equal(1, longPresses);
        // A press that slides off the control and ends there ends for the control too: no long press fires later.
        Hold(Stage.Centre(s.Target), 0.5, releaseAt: new Vector2(1000, 600));
        Assert.Equal(1, longPresses);
        // A quick tap passes its down and up but clicks nothing.
        s.Tap(Stage.Centre(s.Target));
        // None of the presses so far, long or short, may have come through as a click.
        Assert.Equal(0, s.TargetClicks);
        s.Tutorial.DestroyAll();
        // Unlike a toggle hook, a long press hook is left alone by DestroyAll.
        Assert.True(hook.IsAlive);
    }

    [Fact]
    public void DestroyAll_removes_pointers_spotlights_and_toggle_hooks_and_leaves_messages_and_button_hooks()
    {
        using var s = new Stage();
        s.Tutorial.DestroyAll(); // nothing tracked: nothing happens
        EveryCall(s.Tutorial, s, absolute: false);
        // Destroyed before its placement: the queued placement is skipped.
        s.Tutorial.DestroyAll();
        s.W.Frames(2);
        var left = s.Tutorial.TutorialCanvas.Children.Select(c => c.GetType().Name).Order().ToArray();
        // Of the nine children, two spotlights, two fingers, the arrow and the toggle hook go. The
        // button hook and the long press hook are of the same type, hence the name twice.
        Assert.Equal(["TutorialHookButton", "TutorialHookButton", "TutorialMessageWindow"], left);
        Assert.Empty(s.Tutorial.TutorialObjects);
        // A queued placement that ran on a destroyed pointer would show up as an error in the log.
        Assert.Empty(s.W.World.Log.Errors);
    }

    [Fact]
    public void Pointers_are_placed_over_their_target_at_the_next_frame_and_stay()
    {
        using var s = new Stage();
        var finger = s.Tutorial.DisplayTutorialFinger(s.Target, TutorialFingerType.RIGHT, new Vector3(0, 50, 0), 1)!;
        var twin = s.Tutorial.DisplayTutorialFinger(s.Target, TutorialFingerType.RIGHT, new Vector3(0, 50, 0), 1)!;
        var arrow = s.Tutorial.DisplayTutorialArrow(s.Target, TutorialArrowType.UP, Vector3.Zero)!;
        // The pointer's parent stays inactive until the placement, so the pointer is not seen at a
        // wrong place in the meantime.
        Assert.False(finger.Parent!.Active);
        // Two equal calls give two separate pointers, each under a parent of its own.
        Assert.NotSame(finger.Parent, twin.Parent);
        s.W.Frame();
        Assert.True(finger.Parent.Active);
        var centre = Stage.Centre(s.Target);
        Assert.Equal(centre, InputSystem.LocalToScreen(arrow, Vector2.Zero), new Vec2Comparer());
        // The offset is measured from the centre of the target with Y up, so 50 puts the finger
        // above it.
        Assert.Equal(centre + new Vector2(0, 50), InputSystem.LocalToScreen(finger, Vector2.Zero), new Vec2Comparer());
        Assert.Equal((90f, 135f), (finger.Pointer.Rotation, arrow.Rotation));
        // The tip reaches toward the target (less the first frame of its bob).
        Assert.InRange(Vector2.Distance(centre + new Vector2(TutorialFinger.Reach, 50), InputSystem.LocalToScreen(finger.Tip, Vector2.Zero)), 0, 3);
        s.Target.AnchoredPosition += new Vector2(300, 0);
        s.W.Frames(3);
        // The place is taken once: the target has moved 300 units, yet the arrow stays at the old
        // centre.
        Assert.Equal(centre, InputSystem.LocalToScreen(arrow, Vector2.Zero), new Vec2Comparer());
    }

    // Offsets the screens give their fingers: half a finger's length off the control, on the side it comes from.
    [Theory]
    [InlineData(TutorialFingerType.DOWN, 0, 50)]
    [InlineData(TutorialFingerType.DOWN, 0, 73)]
    [InlineData(TutorialFingerType.UP, 0, -50)]
    [InlineData(TutorialFingerType.RIGHT, -80, 0)]
    public void A_finger_at_rest_touches_its_control(TutorialFingerType type, float x, float y)
    {
        using var s = new Stage();
        // A distance of 0 switches the bob off, so the tip can be checked at its resting place.
        var finger = s.Tutorial.DisplayTutorialFinger(s.Target, type, new Vector3(x, y, 0), 0)!;
        s.W.Frame();
        // Target is 80 high, so its top edge is 40 above the centre. A finger 73 above must reach
        // at least 33 down to touch it, and one 50 above must not reach past 90, or it would leave
        // at the lower edge.
        Assert.True(TutorialHookButton.Inside(s.Target, InputSystem.LocalToScreen(finger.Tip, Vector2.Zero)));
    }

    [Fact]
    public void The_bob_is_scaled_by_the_two_canvases_and_runs_along_the_finger()
    {
        using var s = new Stage(tutorialHalfHeight: 640);
        var finger = s.Tutorial.DisplayTutorialFinger(s.Target, TutorialFingerType.DOWN, new Vector3(0, 50, 0), 1)!;
        s.W.Frame();
        // The tutorial canvas has half height 640 against 320 for the UI, so a distance of 1
        // becomes 640 / 320 = 2.
        Assert.Equal(2, finger.Y);
        var start = finger.Pointer.AnchoredPosition;
        var offsets = new List<Vector2>();
        for (var i = 0; i < 80; i++)
        {
            // Offsets are taken from the place after the first frame; 80 more frames cover the way
            // up and the way back.
            s.W.Frame();
            offsets.Add(finger.Pointer.AnchoredPosition - start);
        }
        // Up away from the tip by the whole distance and back, along the finger only.
        Assert.All(offsets, o => Assert.Equal(0, o.X, 3));
        // The turn may fall between two frames: the highest frame is within a frame's travel of the top.
        Assert.InRange(offsets.Max(o => o.Y), 2 * TutorialRoot.LayoutUnitsPerWorldUnit * 29 / 30 - 0.01f, 2 * TutorialRoot.LayoutUnitsPerWorldUnit + 0.01f);
        // Skipping the first 40 frames leaves out the start of the climb, where the offset is
        // small anyway, so a low value here means that the finger came back.
        Assert.True(offsets.Skip(40).Min(o => o.Y) < 5);
    }

    [Fact]
    public void A_message_closes_on_a_tap_with_its_sound_destroyed_with_a_callback_and_hidden_without()
    {
        using var s = new Stage();
        var calls = 0;
        var first = s.Tutorial.DisplayTutorialMessage(null, "一つめ", TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.DEFAULT, null)!;
        // The first message has no callback and the second has one; that is the difference which
        // decides between hiding and destroying.
        var second = s.Tutorial.DisplayTutorialMessage(null, "二つめ", TutorialMessagePositionType.UP, TutorialMessageCharacterExpressionType.SHY, () => calls++)!;
        // The newer is drawn beneath the older.
        Assert.Equal([second, first], s.Tutorial.TutorialCanvas.Children.Cast<TutorialMessageWindow>());
        // The result is dropped, so that the call at the end can be compared with the sounds of
        // the two taps.
        s.W.Observed();
        s.Tap(new Vector2(568, 320));
        // The tap reaches the older window because it is on top. It is hidden but stays alive.
        Assert.False(first.Active);
        Assert.True(first.IsAlive);
        // The same point now meets the second window, which runs its callback once and is
        // destroyed.
        s.Tap(new Vector2(568, 320));
        Assert.Equal(1, calls);
        Assert.False(second.IsAlive);
        Assert.Equal(["sound/se/tap.wav.respack", "sound/se/tap.wav.respack"], s.W.Observed().Sounds);
    }

    [Fact]
    public void The_guides_window_hides_what_lies_beneath_it()
    {
        using var s = new Stage();
        // A bright band under the lower window, where a talk window's line often stands.
        var under = s.Ui.AddChild(new Box("Under") { Color = Color.White });
        // The band spans 400 to 600 from the top, so the pixel row at 540 runs through it.
        under.Place(0, 400, 1136, 200);
        // The text is empty, so the sampled row shows the window's own surface.
        s.Tutorial.DisplayTutorialMessage(null, "", TutorialMessagePositionType.DOWN, TutorialMessageCharacterExpressionType.DEFAULT, null);
        using var target = new HeadlessTarget(s.W.Loop);
        SKColor[] Row()
        {
            // A frame must run before drawing, so that the change of under.Active is in the
            // picture.
            s.W.Frame();
            var bitmap = target.DrawWhole();
            return [.. Enumerable.Range(150, 400).Select(x => bitmap.GetPixel(x, 540))];
        }
        var over = Row();
        under.Active = false;
        // The row has to look the same with and without the white band; a window that let anything
        // through would differ.
        Assert.Equal(Row(), over);
    }

    /// <summary>
    /// UP and DOWN stand 176 units either side of the middle; a value outside the known ones falls
    /// back to the middle, as CENTER does.
    /// </summary>
    [Theory]
    [InlineData(TutorialMessagePositionType.UP, 176)]
    [InlineData(TutorialMessagePositionType.DOWN, -176)]
    [InlineData(TutorialMessagePositionType.CENTER, 0)]
    [InlineData((TutorialMessagePositionType)9, 0)]
    public void The_window_stands_by_its_position(TutorialMessagePositionType position, float y)
    {
        using var s = new Stage();
        var window = s.Tutorial.DisplayTutorialMessage(null, "x", position, TutorialMessageCharacterExpressionType.DEFAULT, null)!;
        Assert.Equal(y, window.WindowY);
    }

    [Fact]
    public void Faces_follow_the_expression_and_joy_and_sorrow_take_turns()
    {
        var shown = new List<string?>();
        string? face = null;
        foreach (var e in new[] { TutorialMessageCharacterExpressionType.JOY, TutorialMessageCharacterExpressionType.JOY, TutorialMessageCharacterExpressionType.JOY,
                     TutorialMessageCharacterExpressionType.SAD, TutorialMessageCharacterExpressionType.SAD, TutorialMessageCharacterExpressionType.SERIOUS,
                     TutorialMessageCharacterExpressionType.SURPRISE, TutorialMessageCharacterExpressionType.SHY, TutorialMessageCharacterExpressionType.VERY_JOY,
                     TutorialMessageCharacterExpressionType.DEFAULT })
        {
            // A null result means no change, so the face shown before is kept; this is how DEFAULT
            // at the end repeats deformation.
            face = TutorialMessageWindow.NextFace(e, face) ?? face;
            shown.Add(face);
        }
        // JOY depends on the face before it: from none it gives joy_2, then joy_1, then joy_2
        // again. SAD gives sorrow_2 both after joy_2 and after itself.
        Assert.Equal(["joy_2", "joy_1", "joy_2", "sorrow_2", "sorrow_2", "earnest_1", "surprise", "shy", "deformation", "deformation"], shown);
        using var s = new Stage();
        var window = s.Tutorial.DisplayTutorialMessage(null, "x", TutorialMessagePositionType.UP, TutorialMessageCharacterExpressionType.SAD, null)!;
        Assert.Equal("sorrow_2", window.FaceName);
        window.Set(null, "y", TutorialMessagePositionType.UP, TutorialMessageCharacterExpressionType.DEFAULT, null);
        // On the window itself a later Set with DEFAULT clears the face and does not keep the one
        // SAD had shown.
        Assert.Null(window.FaceName);
    }

    [Fact]
    public void The_spotlight_over_a_control_takes_its_rectangle_as_the_screen_shows_it()
    {
        using var s = new Stage();
        var inner = s.Target.AddChild(new Node("Inner"));
        // The inner node is off its parent's corner, so a spotlight that ignored the parent's
        // place or took the parent's size would miss it.
        inner.Place(20, 10, 40, 30);
        s.W.Frame();
        var stencil = s.Tutorial.DisplayTutorialStencil(inner)!;
        var centre = s.Tutorial.TutorialCanvas.FromScreen(Stage.Centre(inner));
        // The 40 by 30 rectangle begins half its size before the centre, 20 across and 15 down, in
        // the tutorial canvas's own units.
        Assert.Equal(new Rect(centre.X - 20, centre.Y - 15, 40, 30), stencil.Window);
        // A tap in the light reaches the screen; one on the glass does not.
        s.Tap(Stage.Centre(inner));
        s.Tap(Stage.Centre(s.Other));
        // Inner lies within Target and has no click handler of its own, so the tap in the light
        // counts for Target.
        Assert.Equal((1, 0), (s.TargetClicks, s.OtherClicks));
    }

    /// <summary>
    /// Allows 0.01 units of difference, since positions turned from one canvas to another carry
    /// rounding errors.
    /// </summary>
    sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Vectors that count as equal must have equal hashes, and with a tolerance a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
