/*
 * Checks a screen's PanelStack: which views stay drawn as panels open and close, which panel the
 * back key reaches, and what a panel does while its motion runs. The nested Screen sets up a home
 * screen with the back key working and reads the result from the active children of its canvas.
 * HeldMotion freezes a panel halfway in or out until a test calls End, so the state in between can
 * be examined.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Input;
using Sorvell.Engine.Tree;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Shell.Tests;

/// <summary>A screen's panels: what they put away, where back goes, and how a moving panel holds still.</summary>
public sealed class PanelStackTests
{
    sealed class Screen : IDisposable
    {
        /// <summary>
        /// The player is put past the tutorial because the screen's own back does not act before
        /// that, and one test counts it.
        /// </summary>
        public Screen()
        {
            World = new ShellWorld();
            Home = World.Enter<HomeScreen>();
            BackKeyService.Create();
            World.Player(GameStatus.play);
        }

        public ShellWorld World { get; }
        public HomeScreen Home { get; }
        public PanelStack Panels => Home.Panels;

        /// <summary>
        /// The view starts inactive, so it appears in Shown only once a panel has switched it on.
        /// </summary>
        public Node View(string name) => Home.Canvas.AddChild(new Node(name) { Active = false });

        /// <summary>The names of the views drawn, in drawing order.</summary>
        public string[] Shown => [.. Home.Canvas.Children.Where(c => c.Active && c.Name != "HomeButton").Select(c => c.Name)];

        /// <summary>One press of Escape; the sounds it made.</summary>
        public List<string> Escape()
        {
            // Clears earlier sounds first, so the returned list belongs to this press alone.
            World.Observed();
            World.Loop.Input.PostKey(Key.Escape);
            World.Frame();
            return World.Observed().Sounds;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>A motion that ends only when the test says so.</summary>
    sealed class HeldMotion : IPanelMotion
    {
        public Action? Done { get; private set; }

        /// <summary>
        /// The callback is kept rather than called, which leaves the stack believing that the panel
        /// is still moving.
        /// </summary>
        public void In(Action done) => Done = done;

        public void Out(Action done) => Done = done;

        public void End()
        {
            var done = Done;
            // Cleared before the call, because the callback may start another motion and store a
            // new one here, which clearing afterwards would lose.
            Done = null;
            done?.Invoke();
        }
    }

    [Fact]
    public void Pages_put_away_what_they_cover_windows_keep_it_and_back_takes_the_top_one_off_first()
    {
        using var s = new Screen();
        var revealed = new List<string>();
        var list = new Panel(s.View("List")) { Revealed = () => revealed.Add("List") };
        var detail = new Panel(s.View("Detail"), Covering.KeepsBelow);
        var page = new Panel(s.View("Page"));

        s.Panels.Open(list);
        s.Panels.Open(detail);
        Assert.Equal(["List", "Detail"], s.Shown);
        s.Panels.Open(page);
        Assert.Equal(["Page"], s.Shown);
        // Put away is not closed: the covered panel is hidden but keeps its place in the stack.
        Assert.Equal((false, true), (list.IsShown, list.IsOpen));
        Assert.Same(page, s.Panels.Top);

        s.Escape();
        Assert.Equal(["List", "Detail"], s.Shown);
        // Revealed ran when the page left. List had stayed visible under Detail, which keeps what
        // is below it, so that opening did not count as hiding it.
        Assert.Equal(["List"], revealed);
        s.Escape();
        s.Escape();
        Assert.Equal([], s.Shown);
        Assert.Empty(s.Panels.Panels);
        // Three presses took off three panels, and none of them reached the screen.
        Assert.Equal(0, s.Home.Backs);
        // With no panel open, the key is the screen's own again.
        s.Escape();
        Assert.Equal(1, s.Home.Backs);
    }

    [Fact]
    public void An_open_panel_opened_again_comes_to_the_top_and_one_closed_from_under_another_leaves_the_rest_standing()
    {
        using var s = new Screen();
        Panel a = new(s.View("A")), b = new(s.View("B")), c = new(s.View("C"), Covering.KeepsBelow);
        s.Panels.Open(a);
        s.Panels.Open(b);
        s.Panels.Open(c);
        s.Panels.Open(a);
        // Panel a moved from the bottom to the top instead of being listed twice.
        Assert.Equal([b, c, a], s.Panels.Panels);
        Assert.Equal(["A"], s.Shown);

        s.Panels.Close(c);
        Assert.Equal([b, a], s.Panels.Panels);
        s.Panels.Close(a);
        Assert.Equal(["B"], s.Shown);

        // A first page whose answer came late opens under what the player opened meanwhile.
        var first = new Panel(s.View("First")) { OpensUnderneath = true };
        s.Panels.Open(first);
        // OpensUnderneath puts it below b, and since b covers what lies under it, nothing changes
        // on screen.
        Assert.Equal([first, b], s.Panels.Panels);
        Assert.Equal(["B"], s.Shown);
    }

    [Fact]
    public void The_back_key_presses_the_top_panels_close_button_and_a_dialog_takes_the_key_first()
    {
        using var s = new Screen();
        var view = s.View("Window");
        var close = view.AddChild(new Button("Close"));
        var clicks = 0;
        close.OnClick.Add(() => clicks++);
        var window = new Panel(view, Covering.KeepsBelow) { CloseButton = close };
        var back = new List<string>();
        var page = new Panel(s.View("Page")) { Back = () => back.Add("page") };
        s.Panels.Open(page);
        s.Panels.Open(window);

        ModalDialog.ShowOK("確認", "保存しました");
        // The dialog has to be up before the key is pressed, or the window would take the key.
        s.World.Until(() => s.World.Dialog != null, "the dialog");
        s.Escape();
        Assert.True(window.IsOpen, "the key went past the dialog");
        s.World.Until(() => s.World.Dialog == null, "the dialog closing");

        // The button makes the sound of its own press, and the key none over it.
        Assert.Empty(s.Escape());
        // The test's own click handler ran as well, so the panel was closed through its button and
        // not around it.
        Assert.Equal((1, false), (clicks, window.IsOpen));
        // A panel whose back leads elsewhere is not closed by it; the key sounds "back" for it.
        Assert.Equal(["sound/se/back.wav.respack"], s.Escape());
        Assert.Equal(["page"], back);
        // Setting Back replaces the closing, so the page stays until something else closes it.
        Assert.True(page.IsShown);
    }

    [Fact]
    public void A_moving_panel_covers_only_once_in_shows_what_it_covered_as_it_starts_out_and_refuses_to_move_again_meanwhile()
    {
        using var s = new Screen();
        var below = new Panel(s.View("Below"));
        var motion = new HeldMotion();
        var closed = 0;
        var sliding = new Panel(s.View("Sliding")) { Motion = motion, Closed = () => closed++ };
        s.Panels.Open(below);

        s.Panels.Open(sliding);
        // Both are drawn while the panel slides in, as it does not yet hide what is behind it.
        Assert.Equal(["Below", "Sliding"], s.Shown);
        // Refused because the motion in has not ended.
        Assert.False(s.Panels.Close(sliding));
        motion.End();
        Assert.Equal(["Sliding"], s.Shown);

        // True means that the closing has begun; the view stays drawn until the motion out ends.
        Assert.True(s.Panels.Close(sliding));
        Assert.Equal(["Below", "Sliding"], s.Shown);
        Assert.False(s.Panels.Open(sliding));
        // A panel on its way out is no longer the top, although it is still visible.
        Assert.Same(below, s.Panels.Top);
        motion.End();
        Assert.Equal(["Below"], s.Shown);
        Assert.Equal(1, closed);
    }
}
