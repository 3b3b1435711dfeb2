/*
 * Checks the paged rule view: its arrows, page marks, pictures, caption, sounds and closing. Each
 * test opens the view in a fresh shell world, shows a family with a number of pages and clicks the
 * buttons directly. The page index counts from 0, while the pictures are numbered from 1.
 */
using Sorvell.Data.Settings;
using Sorvell.Engine.Rendering;
using Sorvell.Shell.Toolkit.Tutorial;

namespace Sorvell.Shell.Tests.Toolkit;

public sealed class RuleViewTests
{
    static (ShellWorld W, RuleView View) Open()
    {
        var w = new ShellWorld();
        // The address is static state, set before the view is built, and names the local machine,
        // so no picture comes from a real server.
        ServerConsts.WebResourceBaseURL = "http://127.0.0.1:9/res/";
        var view = new RuleView();
        w.Loop.Scenes.CreateNow("t").Add(new Canvas()).Add(view);
        w.Frame();
        return (w, view);
    }

    /// <summary>
    /// Single throws unless exactly one mark is on, so each use also checks that.
    /// </summary>
    static int MarkOn(RuleView view) => view.Marks.Select((m, i) => (m, i)).Single(p => p.m.IsOn).i;

    [Fact]
    public void The_arrows_go_round_and_each_press_sounds()
    {
        var (w, view) = Open();
        using var _ = w;
        view.Show(Tutorial.Type.Main, 4);
        w.Frame();
        // Drops what was recorded while opening, so that the later reading holds only the four
        // presses.
        w.Observed();
        var seen = new List<int>();
        view.Back.Click();
        seen.Add(view.CurrentIndex);
        foreach (var _1 in Enumerable.Range(0, 2))
        {
            view.Forward.Click();
            seen.Add(view.CurrentIndex);
        }
        view.Back.Click();
        seen.Add(view.CurrentIndex);
        // With four pages, back from 0 wraps to 3, and forward from 3 wraps to 0.
        Assert.Equal([3, 0, 1, 0], seen);
        Assert.Equal(0, MarkOn(view));
        Assert.Equal(Enumerable.Repeat("sound/se/tap.wav.respack", 4), w.Observed().Sounds);
        // Each page asks for its own picture: back from the first asks for the fourth.
        view.Back.Click();
        // Index 3 asks for picture 4.
        Assert.Same(Tutorial.GetStillImageAsset(Tutorial.Type.Main, 4), view.RequestedPicture);
    }

    [Fact]
    public void Opening_again_leaves_the_new_family_its_own_marks_and_first_page()
    {
        var (w, view) = Open();
        using var _ = w;
        view.Show(Tutorial.Type.Community, 4);
        // Two presses leave the first family on index 2, which must not carry over; nor may its
        // four marks stay beside the new three.
        view.Forward.Click();
        view.Forward.Click();
        view.Show(Tutorial.Type.Event, 3);
        w.Frame();
        Assert.Equal(3, view.Marks.Count);
        Assert.Equal(0, MarkOn(view));
        Assert.Equal("イベントルール", view.Caption);
        // The event family shows the main family's pictures.
        Assert.Same(Tutorial.GetStillImageAsset(Tutorial.Type.Main, 1), view.RequestedPicture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Close_hides_the_view_unless_a_callback_takes_over(bool withCallback)
    {
        var (w, view) = Open();
        using var _ = w;
        var closed = 0;
        view.Show(Tutorial.Type.Album, 3, withCallback ? () => closed++ : null);
        w.Observed();
        view.Close.Click();
        // With a callback the view stays open, and hiding it is up to the caller.
        Assert.Equal(withCallback, view.Active);
        Assert.Equal(withCallback ? 1 : 0, closed);
        Assert.Equal(["sound/se/back.wav.respack"], w.Observed().Sounds);
    }

    [Fact]
    public void Without_pages_the_arrows_do_nothing()
    {
        var (w, view) = Open();
        using var _ = w;
        view.Show(Tutorial.Type.Deck, 0);
        view.Forward.Click();
        view.Back.Click();
        // With no pages there is nothing to wrap to, so the index stays at 0.
        Assert.Equal(0, view.CurrentIndex);
        Assert.Empty(view.Marks);
    }
}
