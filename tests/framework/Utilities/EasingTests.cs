/*
 * Exercises the easing curves, the values and timers driven by them, and helpers that search or
 * order scene nodes. The test runner builds a new instance for each test, so every test has its
 * own Frames, which Dispose releases. Time-based checks advance through Step, where 60 frames
 * amount to one second. Node tests build their scene through the loop of the same Frames.
 */
using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Vantor.Utilities;

namespace Vantor.Tests.Utilities;

public sealed class EasingTests : IDisposable
{
    readonly Frames _frames = new();

    public void Dispose() => _frames.Dispose();

    /// <summary>
    /// Each row gives a curve, its progress and the expected result between 0 and 10. Progress
    /// beyond 1 is held by linear, which gives 10 at 1.5, but not by easeInQuad, which gives 10 *
    /// 1.5 * 1.5 = 22.5. easeInOutCubic at 0.25 gives 10 * 4 * 0.25^3 = 0.625.
    /// </summary>
    public static TheoryData<string, float, float> Curves => new()
    {
        { "linear", 1.5f, 10f },
        { "easeInQuad", 1.5f, 22.5f },
        { "easeOutQuad", 0.5f, 7.5f },
        { "easeInOutCubic", 0.25f, 0.625f },
        { "easeOutBounce", 1f, 10f },
        { "easeInBounce", 0f, 0f },
        { "easeOutElastic", 1f, 10f },
        { "easeInElastic", 0f, 0f },
        { "clerp", 0.5f, 5f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curves_meet_their_known_points(string curve, float value, float expected)
    {
        // The last arm serves "clerp" and any name without an arm, so a new row in Curves needs
        // its own arm here or it is run as clerp.
        EasingUtil.Function f = curve switch
        {
            "linear" => EasingUtil.linear,
            "easeInQuad" => EasingUtil.easeInQuad,
            "easeOutQuad" => EasingUtil.easeOutQuad,
            "easeInOutCubic" => EasingUtil.easeInOutCubic,
            "easeOutBounce" => EasingUtil.easeOutBounce,
            "easeInBounce" => EasingUtil.easeInBounce,
            "easeOutElastic" => EasingUtil.easeOutElastic,
            "easeInElastic" => EasingUtil.easeInElastic,
            _ => EasingUtil.clerp,
        };
        Assert.Equal(expected, f(0, 10, value), 4);
    }

    [Fact]
    public void Clerp_takes_the_short_way_round()
    {
        // From 350 to 10 the short way is 20 degrees forward, so halfway is 360 rather than 180.
        // The way back from 10 is -20 and halfway is 0. The result is not wrapped, hence 360 and
        // not 0.
        Assert.Equal(360f, EasingUtil.clerp(350, 10, 0.5f), 3);
        Assert.Equal(0f, EasingUtil.clerp(10, 350, 0.5f), 3);
    }

    [Fact]
    public void An_eased_value_starts_at_its_first_target_and_continues_from_where_it_is()
    {
        var value = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.linear };
        // With no earlier target there is nothing to ease from, so the value reads 5 at once, yet
        // the easing still takes its full second to complete.
        value.EaseTo(5, 1);
        Assert.Equal(5f, value.Value);
        Assert.False(value.Completed);
        _frames.Step(61);
        Assert.True(value.Completed);

        value.Ease(0, 10, 1);
        // 30 frames are half of the one-second easing, so linear gives about 5; the range leaves
        // room for rounding in the frame steps.
        _frames.Step(30);
        var midway = value.Value;
        Assert.InRange(midway, 4.9f, 5.1f);
        value.EaseTo(0, 1);
        Assert.Equal(midway, value.FromValue);
        Assert.Equal(midway, value.Value, 4);

        // A run-out easing gives the target exactly, whatever the curve would overshoot to.
        value.EasingFunction = EasingUtil.easeOutBack;
        value.Ease(0, 10, 0.5f);
        // 0.5 seconds are 30 frames, so after 40 the easing has run out.
        _frames.Step(40);
        Assert.Equal(10f, value.Value);

        // A duration of zero counts as run out immediately, so the target is read without a frame
        // passing.
        value.Ease(3, 7, 0);
        Assert.Equal(7f, value.Value);
    }

    [Fact]
    public void A_timer_is_only_ever_extended()
    {
        var timer = new RealTimer();
        // A timer that was never enabled reads as finished: all of its time passed and none
        // remaining.
        Assert.False(timer.IsActive());
        Assert.Equal(1f, timer.NormalizedPassedTime);
        Assert.Equal(0f, timer.NormalizedRemainingTime);

        timer.Enable(10);
        _frames.Step(60);
        // One of the 10 seconds has passed, so 9 remain and the request for 2 cannot shorten them.
        // Duration then reads the 9 seconds left, not the first 10.
        timer.Enable(2);
        Assert.Equal(9f, timer.Duration, 3);
        Assert.Equal(9f, timer.RemainingTime, 3);
        // 510 frames are 8.5 of the 9 seconds, so the timer still runs. Another 31 make 541, one
        // past the 540 it needs.
        _frames.Step(60 * 8 + 30);
        Assert.True(timer.IsActive());
        _frames.Step(31);
        Assert.False(timer.IsActive());
    }

    [Fact]
    public void The_hierarchy_is_ordered_from_the_front_backward()
    {
        var scene = _frames.Loop.Scenes.CreateNow("s");
        var root = scene.Add(new Node("root"));
        var a = root.AddChild(new Node("A"));
        a.AddChild(new Node("A1"));
        root.AddChild(new Node("B"));

        var list = new List<Node>();
        HierarchyUtil.ComputeOrderedTransforms(root, list, containsInactive: false);
        // Later siblings come first and children come before their parent, so B leads and A1
        // precedes A. The root itself is not listed.
        Assert.Equal(["B", "A1", "A"], list.Select(n => n.Name));

        a.Active = false;
        list.Clear();
        HierarchyUtil.ComputeOrderedTransforms(root, list, containsInactive: false);
        // The inactive A is still listed; what drops out is its child A1.
        Assert.Equal(["B", "A"], list.Select(n => n.Name));
    }

    [Fact]
    public void The_nearest_object_keeps_the_first_of_a_tie_and_delays_count_frames()
    {
        var scene = _frames.Loop.Scenes.CreateNow("s");
        var left = scene.Add(new Node("left") { AnchoredPosition = new Vector2(-10, 0) });
        var right = scene.Add(new Node("right") { AnchoredPosition = new Vector2(10, 0) });
        var above = scene.Add(new Node("above") { AnchoredPosition = new Vector2(0, 50) });
        _frames.Step();
        var middle = (left.WorldPosition + right.WorldPosition) / 2;
        // Guards the setup: if both nodes had the same world position, the tie below would prove
        // nothing.
        Assert.NotEqual(left.WorldPosition, right.WorldPosition);
        // Left and right are equally far from the middle, and right wins by standing earlier in
        // the list. The null entry is passed over.
        Assert.Same(right, NodeUtil.FindNearestObject([above, null, right, left], middle));
        // The direction rules out the two nearer nodes at the sides, so the farther one above is
        // chosen.
        Assert.Same(above, NodeUtil.FindNearestObject([left, right, above], middle, new Vector2(0, 1), 1f));
        Assert.Null(NodeUtil.FindNearestObject([left, right], middle, new Rect(100, 100, 5, 5)));

        var acted = -1;
        var frames = 0;
        BehaviourUtil.DelayMethod(left, () => acted = frames, 2);
        for (; frames < 4; frames++) _frames.Step();
        // The counter rises after each Step, so a recorded 1 means the action ran during the
        // second Step.
        Assert.Equal(1, acted);
    }
}
