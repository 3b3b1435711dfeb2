
/*
 * Runs short clips through a ClipPlayer and checks what they do to the nodes below it. The tests
 * attach a player to the root of a small tree, step time with w.Frames at 60 frames a second, then
 * read the panel's position and alpha, the player's time and the events it fired.
 */
using Sorvell.Engine.Clips;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests;

public class ClipTests
{
    /// <summary>
    /// The alpha is done at 0.15 s, halfway through, while the move and the event end with the clip
    /// at 0.3 s.
    /// </summary>
    static Clip Slide() => new Clip("in", 0.3f)
        .Track("panel", ClipProperty.X, new Keyframe(0, -300), new Keyframe(0.3f, 0, Ease.OutCubic))
        .Track("panel", ClipProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.15f, 1))
        .Event(0.3f, "shown");

    [Fact]
    public void The_default_state_starts_on_activation_and_events_fire_once()
    {
        using var w = new TestWorld();
        var root = new Node("root").Add(new Node("panel"));
        var player = root.Attach(new ClipPlayer("in", Slide()));
        var events = new List<string>();
        // Subscribed before the root joins the canvas, because joining is what starts the default
        // state.
        player.EventFired += events.Add;
        w.Canvas.Add(root);
        var panel = root.Find("panel")!;
        Assert.Equal(-300, panel.AnchoredPosition.X);
        Assert.Equal(0, panel.GroupAlpha);
        // 30 frames are 0.5 s, well past the 0.3 s clip, so a second firing would show up in the
        // list.
        w.Frames(30);
        Assert.Equal(0, panel.AnchoredPosition.X, 3);
        Assert.Equal(1, panel.GroupAlpha);
        Assert.Equal(["shown"], events);
        Assert.False(player.IsPlaying);

        root.Active = false;
        root.Active = true; // the default state restarts
        Assert.Equal(-300, panel.AnchoredPosition.X);
    }

    [Fact]
    public void Speed_zero_holds_and_minus_one_plays_back()
    {
        using var w = new TestWorld();
        var root = w.Canvas.AddChild(new Node("root").Add(new Node("panel")));
        var player = root.Attach(new ClipPlayer(null, Slide()));
        // Starts at normalized time 1, the end of the clip, so there is something to play back.
        player.Play("in", 1f);
        player.Speed = 0;
        w.Frames(10);
        Assert.Equal(1f, player.NormalizedTime);
        player.Speed = -1;
        w.Frames(30);
        Assert.Equal(0f, player.NormalizedTime, 3);
        Assert.Equal(-300, root.Find("panel")!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_looping_state_reports_unclamped_time_and_each_pass_of_an_event()
    {
        using var w = new TestWorld();
        var root = w.Canvas.AddChild(new Node("root"));
        var clip = new Clip("blink", 0.5f, loop: true).Track("", ClipProperty.Alpha, new Keyframe(0, 1), new Keyframe(0.25f, 0), new Keyframe(0.5f, 1)).Event(0.25f, "closed");
        var player = root.Attach(new ClipPlayer("blink", clip));
        var count = 0;
        player.EventFired += _ => count++;
        w.Frames(80); // 1.33 s: the event at 0.25, 0.75 and 1.25
        // 80 frames are 1.333 s, and 1.333 / 0.5 gives about 2.67 passes.
        Assert.Equal(80 / 60f / 0.5f, player.NormalizedTime, 2);
        Assert.Equal(3, count);
    }
}
