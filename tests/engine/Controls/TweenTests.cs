/*
 * Checks tweens over simulated time and the easing functions they can use. A tween starts on
 * creation and moves on as the world runs frames, sixty to a second, so the frame counts decide
 * whether it is still delayed, running or finished. The tests then look at the node's state and at
 * whether the tween still plays.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

public class TweenTests
{
    [Theory]
    [InlineData(false, 30f)]  // stopped halfway: stays where it was
    [InlineData(true, 100f)]  // stopped with completion: jumps to the end
    public void A_stopped_tween_stays_put_or_finishes(bool complete, float expectedX)
    {
        using var w = new TestWorld();
        var node = w.Canvas.AddChild(new Node());
        var done = 0;
        var tween = Tween.Position(node, new Vector2(100, 0), 1f, Ease.Linear).Then(() => done++);
        // 0.3 of a one-second linear move to 100 gives 30. The 60 frames after Stop would finish
        // the move if it were still running.
        w.Frames(18); // 0.3 s
        tween.Stop(complete);
        w.Frames(60);
        Assert.Equal(expectedX, node.AnchoredPosition.X, 0);
        Assert.Equal(complete ? 1 : 0, done);
        Assert.False(tween.IsPlaying);
    }

    [Theory]
    [InlineData(30)]   // stopped while shaking
    [InlineData(200)]  // left to finish
    public void A_shake_always_returns_home(int frames)
    {
        using var w = new TestWorld();
        var node = w.Canvas.AddChild(new Node());
        // Set before the shake begins, as this is the position it must return to.
        node.AnchoredPosition = new Vector2(10, 20);
        var shake = Tween.Shake(node, 12, 1f);
        w.Frames(5);
        Assert.NotEqual(new Vector2(10, 20), node.AnchoredPosition);
        // With the first 5 frames, 30 makes 35 and stops inside the one-second shake; 200 runs
        // well past its end, so Stop then meets a finished tween and must leave the node at home.
        w.Frames(frames);
        shake.Stop();
        Assert.Equal(new Vector2(10, 20), node.AnchoredPosition);
    }

    [Fact]
    public void A_shake_by_steps_moves_only_by_whole_steps_and_ends_home()
    {
        using var w = new TestWorld();
        var node = w.Canvas.AddChild(new Node());
        node.AnchoredPosition = new Vector2(10, 20);
        const float step = 1 / 1.6875f;
        Tween.Shake(node, 12, 0.5f, step: step);
        var offsets = new HashSet<Vector2>();
        for (var f = 0; f < 40; f++)
        {
            w.Frames();
            // Dividing by the step turns the offset into a number of steps, so each axis must come
            // out whole. Forty frames outlast the half-second shake, and the last position must be
            // home.
            var offset = (node.AnchoredPosition - new Vector2(10, 20)) / step;
            Assert.Equal(MathF.Round(offset.X), offset.X, 3);
            Assert.Equal(MathF.Round(offset.Y), offset.Y, 3);
            offsets.Add(offset);
        }
        Assert.True(offsets.Count > 5, "the node hardly moved");
        Assert.Equal(new Vector2(10, 20), node.AnchoredPosition);
    }

    [Fact]
    public void A_tween_ends_with_its_node_and_waits_out_its_delay()
    {
        using var w = new TestWorld();
        var node = w.Canvas.AddChild(new Box());
        var fade = Tween.Alpha(node, 0, 0.5f).SetDelay(0.5f);
        // A third of a second is still inside the delay of 0.5, so the alpha has not begun to
        // change when the node is destroyed.
        w.Frames(20);
        Assert.Equal(1, node.GroupAlpha);
        node.Destroy();
        w.Frames();
        Assert.False(fade.IsPlaying);
    }

    [Theory]
    [InlineData("in-out-quint", Ease.InOutQuint)]
    [InlineData("out-cubic", Ease.OutCubic)]
    [InlineData("out-quart", Ease.OutQuart)]
    [InlineData("Linear", Ease.Linear)]
    public void Easings_are_found_by_their_written_names_and_run_from_0_to_1(string name, Ease ease)
    {
        Assert.Equal(ease, Easing.Parse(name));
        Assert.Equal(0, Easing.Apply(ease, 0), 4);
        Assert.Equal(1, Easing.Apply(ease, 1), 4);
        Assert.False(Easing.TryParse("in-out-nothing", out _));
    }
}
