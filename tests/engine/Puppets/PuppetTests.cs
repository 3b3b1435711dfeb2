/*
 * Drives a small puppet rig through parsing, deforming, opacity, motions, poses, physics and
 * blinking, and checks the numbers that come out. Tests of the drawn result set parameters or part
 * opacities, call Evaluate, then read bounds, points or opacities. Motions, expressions, hair
 * physics and blinks write their values through an Update that takes elapsed seconds, so their
 * tests read those values back without Evaluate. The pose stands between the two: its Update runs
 * after the part opacities are set and before Evaluate.
 */
using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Puppets;

namespace Sorvell.Engine.Tests.Puppets;

public class PuppetTests
{
    // A 200x200 model pixel canvas. The head (100x50 at 50,0) turns about (100, 50) with PARAM_ANGLE_Z;
    // the hair hangs under it on a warp that PARAM_HAIR bends.
    internal const string RigJson = """
    {
      "format": "sorvell-puppet", "version": 1,
      "canvas": [0, 0, 200, 200],
      "parameters": [
        { "id": "PARAM_ANGLE_Z", "min": -30, "max": 30 },
        { "id": "PARAM_ANGLE_X", "min": -30, "max": 30 },
        { "id": "PARAM_EYE_L_OPEN", "min": 0, "max": 1, "default": 1 },
        { "id": "PARAM_HAIR", "min": -5, "max": 5 }
      ],
      "parts": [ { "id": "face_a" }, { "id": "face_b", "opacity": 0 } ],
      "deformers": [
        { "id": "head", "pivot": [100, 50], "rotate": [ { "param": "PARAM_ANGLE_Z", "keys": [[-30, -90], [30, 90]] } ] },
        { "id": "hair", "parent": "head", "pivot": [100, 50], "warp": { "toward": "down", "length": 100 },
          "bend": [ { "param": "PARAM_HAIR", "keys": [[-1, -20], [1, 20]] } ] }
      ],
      "drawables": [
        { "id": "D_REF.HEAD", "deformer": "head", "rect": [50, 0, 100, 50] },
        { "id": "hair", "deformer": "hair", "texture": 0, "uv": [0, 0, 4, 4], "rect": [80, 50, 40, 100], "grid": [1, 4] },
        { "id": "eyes", "deformer": "head", "part": "face_a", "texture": 0, "uv": [0, 0, 4, 4], "rect": [80, 20, 40, 10],
          "opacity": [ { "param": "PARAM_EYE_L_OPEN", "keys": [[0.2, 0], [0.3, 1]] } ] }
      ]
    }
    """;

    /// <summary>
    /// Parses the rig anew on each call, so a parameter set in one test cannot reach another.
    /// </summary>
    static PuppetInstance NewInstance() => new(PuppetRig.Parse(RigJson));

    /// <summary>
    /// Both keys hold the same value, so PARAM_ANGLE_X tells which motion is applied whatever the
    /// time within it. The loop flag is spelled out because a C# bool prints as "True", which JSON
    /// does not accept.
    /// </summary>
    static PuppetMotion Motion(float duration, bool loop, float value) => PuppetMotion.Parse($$"""
        { "duration": {{duration}}, "loop": {{(loop ? "true" : "false")}},
          "curves": [ { "param": "PARAM_ANGLE_X", "keys": [[0, {{value}}], [{{duration}}, {{value}}]] } ] }
        """);

    [Fact]
    public void Parameters_set_and_add_at_a_weight_clamp_and_come_back_when_loaded()
    {
        var p = NewInstance();
        p.SetParameter("PARAM_ANGLE_Z", 20);
        // A weight blends from the present value: 20 * 0.75 + 0 * 0.25 = 15. Adding scales only
        // the addend, so the next step gives 15 + 10 * 0.5 = 20.
        p.SetParameter("PARAM_ANGLE_Z", 0, 0.25f);
        Assert.Equal(15f, p.GetParameter("PARAM_ANGLE_Z"));
        p.AddParameter("PARAM_ANGLE_Z", 10, 0.5f);
        Assert.Equal(20f, p.GetParameter("PARAM_ANGLE_Z"));
        // 20 + 100 passes the rig's maximum and stops at 30. The NaN after it must leave 0,
        // neither NaN nor the 30 before it.
        p.AddParameter("PARAM_ANGLE_Z", 100);
        Assert.Equal(30f, p.GetParameter("PARAM_ANGLE_Z"));
        p.SetParameter("PARAM_ANGLE_Z", float.NaN);
        Assert.Equal(0f, p.GetParameter("PARAM_ANGLE_Z"));

        p.SetParameter("PARAM_ANGLE_Z", 12);
        p.SaveParameters();
        p.SetParameter("PARAM_ANGLE_Z", -7);
        // Setting an id the rig lacks must not throw, and the id still reads 0 after the load.
        p.SetParameter("PARAM_NOT_IN_THE_RIG", 3);
        p.LoadParameters();
        Assert.Equal(12f, p.GetParameter("PARAM_ANGLE_Z"));
        Assert.Equal(0f, p.GetParameter("PARAM_NOT_IN_THE_RIG"));
    }

    [Fact]
    public void Hit_tests_use_the_drawables_current_bounds_in_canvas_coordinates()
    {
        var p = NewInstance();
        // At rest the head is model x 50..150, y 0..50: canvas x -0.5..0.5, y 0.5..1.
        var rest = p.GetDrawableBounds("D_REF.HEAD")!.Value;
        Assert.Equal(-0.5f, rest.Left, 4);
        Assert.Equal(0.5f, rest.Right, 4);
        // Canvas y points up, but Top holds the smaller number: model y 50 gives 1 - 50/100 = 0.5,
        // and model y 0 gives 1, which is Bottom.
        Assert.Equal(0.5f, rest.Top, 4);
        Assert.Equal(1f, rest.Bottom, 4);
        Assert.True(p.HitTest("D_REF.HEAD", 0.4f, 0.9f));
        // Canvas (0, 0.4) is model (100, 60), ten pixels under the head's lower edge.
        Assert.False(p.HitTest("D_REF.HEAD", 0f, 0.4f));

        // A quarter turn counter-clockwise about (100, 50) stands the head on its side, to the left of the pivot.
        p.SetParameter("PARAM_ANGLE_Z", 15);
        // The curve runs from -90 at -30 to 90 at 30, so 15 gives 45 degrees. The turned corners
        // then span about x -0.71..0.35 and y 0.15..1.21 on the canvas. So 0.4 lies past the right
        // edge, while (-0.2, 0.2) is within the bounds, though not within the turned rectangle
        // itself.
        p.Evaluate();
        Assert.False(p.HitTest("D_REF.HEAD", 0.4f, 0.9f));
        Assert.True(p.HitTest("D_REF.HEAD", -0.2f, 0.2f));
        // An id without a drawable gives null bounds and a failed hit, not an exception.
        Assert.Null(p.GetDrawableBounds("D_REF.BREAST"));
        Assert.False(p.HitTest("D_REF.BREAST", 0, 0));
    }

    [Fact]
    public void A_warp_bends_more_the_further_from_its_pivot()
    {
        var p = NewInstance();
        // A first pose at 20 degrees, so that the second Evaluate has something to replace: were
        // bends to pile up, the tip would stand at 24 degrees, not 4.
        p.SetParameter("PARAM_HAIR", 1);
        p.Evaluate();
        // Counter-clockwise on screen, so the tip swings right; the turn grows with the distance below the pivot.
        p.SetParameter("PARAM_HAIR", 0.2f);
        p.Evaluate();
        // Index 1 is the hair in the rig's deformers and drawables alike. The point lies the
        // warp's full length of 100 below the pivot and takes the whole 4 degrees, so x is about
        // 106.98. Halfway down it takes 2 degrees, about 101.74, and at the pivot it does not move
        // at all.
        var tip = p.Deform(1, new SKPoint(100, 150));
        Assert.Equal(100 + 100 * MathF.Sin(4 * MathF.PI / 180), tip.X, 2);
        Assert.Equal(p.Deform(1, new SKPoint(100, 50)), new SKPoint(100, 50));
        var half = p.Deform(1, new SKPoint(100, 100));
        Assert.Equal(100 + 50 * MathF.Sin(2 * MathF.PI / 180), half.X, 2);
    }

    [Fact]
    public void Opacity_follows_parts_and_curves()
    {
        var p = NewInstance();
        Assert.Equal(1f, p.GetDrawableOpacity("eyes"));
        // 0.1 lies before the curve's first key at 0.2, so that key's 0 holds. The default of 1
        // lies past the last key at 0.3, whose 1 holds in the same way.
        p.SetParameter("PARAM_EYE_L_OPEN", 0.1f);
        p.Evaluate();
        Assert.Equal(0f, p.GetDrawableOpacity("eyes"));
        p.SetParameter("PARAM_EYE_L_OPEN", 1f);
        p.SetPartOpacity("face_a", 0.5f);
        p.Evaluate();
        Assert.Equal(0.5f, p.GetDrawableOpacity("eyes"));
    }

    /// <summary>
    /// A start needs a priority strictly above the playing one, so Normal does not replace Normal.
    /// Force is the exception and replaces even Force.
    /// </summary>
    [Theory]
    // playing, asked -> started
    [InlineData(MotionPriority.Idle, MotionPriority.Normal, true)]
    [InlineData(MotionPriority.Normal, MotionPriority.Idle, false)]
    [InlineData(MotionPriority.Normal, MotionPriority.Normal, false)]
    [InlineData(MotionPriority.Force, MotionPriority.Force, true)]
    [InlineData(MotionPriority.Normal, MotionPriority.Force, true)]
    public void A_motion_starts_only_above_what_plays(MotionPriority playing, MotionPriority asked, bool started)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        using var _ = World.Enter(world);
        var puppet = new Puppet(PuppetRig.Parse(RigJson), world.Random);
        Assert.True(puppet.StartMotion(Motion(5, true, 10), playing));
        puppet.Update(0.1);
        var second = Motion(5, false, -10);
        Assert.Equal(started, puppet.StartMotion(second, asked));
        // For a refused start both sides are null, so that case rests on the parameter below,
        // which must still read the first motion's 10.
        Assert.Equal(started ? second : null, started ? puppet.Motions.Current : null);
        puppet.Update(0.1);
        Assert.Equal(started ? -10f : 10f, puppet.Instance.GetParameter("PARAM_ANGLE_X"), 3);
    }

    [Fact]
    public void A_reservation_holds_off_lower_starts_until_the_reserved_motion_starts_and_ends()
    {
        var m = new MotionManager();
        var p = NewInstance();
        Assert.True(m.Reserve(MotionPriority.Normal));
        Assert.False(m.Reserve(MotionPriority.Idle));
        Assert.False(m.Reserve(MotionPriority.Normal));
        // Starting turns the reservation into the playing priority: ReservePriority falls back to
        // None as CurrentPriority becomes Normal.
        m.Start(Motion(0.5f, false, 5), MotionPriority.Normal);
        Assert.Equal(MotionPriority.None, m.ReservePriority);
        Assert.Equal(MotionPriority.Normal, m.CurrentPriority);
        // No reservation is left by now, so this refusal comes from the motion that is playing.
        Assert.False(m.Reserve(MotionPriority.Idle));

        // A motion that does not loop applies its last pose as it ends, then the manager is free.
        Assert.True(m.Update(p, 2.0));
        Assert.Equal(5f, p.GetParameter("PARAM_ANGLE_X"));
        Assert.True(m.IsFinished);
        Assert.Equal(MotionPriority.None, m.CurrentPriority);
        Assert.True(m.Reserve(MotionPriority.Idle));
    }

    [Fact]
    public void A_puppet_returns_to_its_idle_motion_when_a_gesture_ends()
    {
        // The test never starts the idle motion itself: Update does so when nothing else plays.
        var puppet = new Puppet(PuppetRig.Parse(RigJson), new Random(1)) { Idle = Motion(4, true, 3) };
        puppet.Update(0.1);
        Assert.Same(puppet.Idle, puppet.Motions.Current);
        var gesture = Motion(1, false, -8);
        Assert.True(puppet.StartMotion(gesture, MotionPriority.Normal));
        puppet.Update(0.5);
        Assert.Equal(-8f, puppet.Instance.GetParameter("PARAM_ANGLE_X"), 3);
        // 0.5 + 1.0 seconds passes the gesture's end at 1. One more update follows before the
        // checks, by which the idle motion must have taken over.
        puppet.Update(1.0);
        puppet.Update(0.1);
        Assert.Same(puppet.Idle, puppet.Motions.Current);
        Assert.Equal(MotionPriority.Idle, puppet.Motions.CurrentPriority);
        Assert.Equal(3f, puppet.Instance.GetParameter("PARAM_ANGLE_X"), 3);
    }

    [Fact]
    public void A_looping_motion_plays_on_and_an_expression_holds_until_replaced()
    {
        var p = NewInstance();
        var m = new MotionManager();
        m.Start(PuppetMotion.Parse("""{ "duration": 1, "loop": true, "curves": [ { "param": "PARAM_ANGLE_X", "keys": [[0, 0], [1, 10]] } ] }"""));
        // The time wraps at the duration: 2.25 seconds into a one-second loop is 0.25, and a
        // quarter of the way from 0 to 10 is 2.5.
        m.Update(p, 2.25);
        Assert.Equal(2.5f, p.GetParameter("PARAM_ANGLE_X"), 3);
        Assert.False(m.IsFinished);

        var faces = new MotionManager();
        // With a fade_in of 0 the values apply in full at the first update. The same manager plays
        // expressions, but one has no end, so even 100 seconds on it is not finished.
        faces.Start(PuppetExpression.Parse("""{ "fade_in": 0, "parts": [ { "id": "face_a", "value": 0 }, { "id": "face_b", "value": 1 } ] }"""));
        faces.Update(p, 100);
        Assert.Equal(1f, p.GetPartOpacity("face_b"));
        Assert.Equal(0f, p.GetPartOpacity("face_a"));
        Assert.False(faces.IsFinished);
    }

    [Fact]
    public void The_pose_shows_one_part_of_a_group_fading_between_them()
    {
        var p = NewInstance();
        var pose = PuppetPose.Parse("""{ "fade": 0.1, "groups": [["face_a", "face_b"]] }""");
        // The first update takes face_a, the part with the higher opacity, and shows it in full at
        // once without a fade.
        pose.Update(p, 0.016);
        p.Evaluate();
        Assert.Equal(1f, p.GetShownPartOpacity("face_a"));
        Assert.Equal(0f, p.GetShownPartOpacity("face_b"));

        // On a tie the earlier part stays; an expression therefore names every face.
        p.SetPartOpacity("face_b", 1);
        pose.Update(p, 0.05);
        p.Evaluate();
        Assert.Equal(0f, p.GetShownPartOpacity("face_b"));
        // face_b keeps the 1 it was asked for, though the pose has shown it at 0, so lowering
        // face_a is enough to change the choice. Then 0.05 of a 0.1 second fade shows it at 0.5,
        // and the 0.2 after that stops at 1.
        p.SetPartOpacity("face_a", 0);
        pose.Update(p, 0.05);
        p.Evaluate();
        Assert.Equal(0.5f, p.GetShownPartOpacity("face_b"), 3);
        pose.Update(p, 0.2);
        p.Evaluate();
        Assert.Equal(1f, p.GetShownPartOpacity("face_b"));
        Assert.Equal(0f, p.GetShownPartOpacity("face_a"));
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void Hair_physics_stays_bounded_and_settles_at_any_frame_rate(double step)
    {
        var p = NewInstance();
        var physics = PuppetPhysics.Parse("""
            { "settings": [ { "id": "hair", "output": "PARAM_HAIR", "range": 10, "frequency": 1.5, "damping": 0.2, "inertia": 2,
                "inputs": [ { "param": "PARAM_ANGLE_X", "weight": 1, "kind": "x" }, { "param": "PARAM_ANGLE_Z", "weight": 0.5, "kind": "angle" } ] } ] }
            """);
        var peak = 0f;
        // The shake changes sign every 0.2 seconds: at t = 0.1 floor(0.5) is 0 and gives 30, at t
        // = 0.3 floor(1.5) is 1 and gives -30. Ten of the twelve seconds are left for settling.
        for (var t = 0.0; t < 12; t += step)
        {
            // A jerky shake for two seconds, then stillness with the head tilted. The swing never passes 1.5 ranges.
            p.SetParameter("PARAM_ANGLE_X", t < 2 ? (Math.Floor(t * 5) % 2 == 0 ? 30 : -30) : 0);
            // The tilt goes to its full 30; the input's weight of 0.5 is what makes the resting
            // value -0.5.
            p.SetParameter("PARAM_ANGLE_Z", t < 2 ? 0 : 30);
            physics.Update(p, step);
            var hair = p.GetParameter("PARAM_HAIR");
            // The rig lets PARAM_HAIR run from -5 to 5, so its own clamp cannot hide a swing
            // beyond 1.5.
            Assert.InRange(hair, -1.5f, 1.5f);
            peak = Math.Max(peak, Math.Abs(hair));
        }
        Assert.True(peak > 0.3f, "the shake swings the hair");
        // Tilted by half the tilt range, the hair comes to rest half a range the other way.
        Assert.Equal(-0.5f, p.GetParameter("PARAM_HAIR"), 2);
    }

    [Fact]
    public void Blinks_come_every_three_to_five_seconds_and_last_120_ms()
    {
        var p = NewInstance();
        var blink = new EyeBlink(new Random(7));
        // Negative means the eye is open; any time in the loop is zero or more.
        var closedSince = -1.0;
        var starts = new List<double>();
        var lengths = new List<double>();
        const double step = 0.005;
        for (var t = 0.0; t < 30; t += step)
        {
            blink.Update(p, step);
            var open = p.GetParameter("PARAM_EYE_L_OPEN");
            if (open < 1 && closedSince < 0) { closedSince = t; starts.Add(t); }
            // A blink still under way when the loop ends adds a start but no length.
            if (open >= 1 && closedSince >= 0) { lengths.Add(t - closedSince); closedSince = -1; }
        }
        Assert.InRange(starts.Count, 6, 10);
        // Pairs each start with the next; Zip ends with the shorter list, so the last start has no
        // partner. The gap runs from start to start and so may hold the blink too, hence a limit a
        // little above five seconds.
        foreach (var (a, b) in starts.Zip(starts.Skip(1)))
            Assert.InRange(b - a, 3.0, 5.2);
        Assert.All(lengths, l => Assert.InRange(l, 0.1, 0.13));
    }

    /// <summary>
    /// Each rig has one fault: an undeclared parameter, an undeclared parent, a bend without a
    /// warp, a grid with a zero side. They also leave out the format and canvas, so Parse must not
    /// refuse a rig for lacking those first, or the expected cause would be missing from the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("""{ "parameters": [ { "id": "A" } ], "deformers": [ { "id": "d", "rotate": [ { "param": "B", "keys": [[0, 0]] } ] } ] }""", "\"B\"")]
    [InlineData("""{ "deformers": [ { "id": "d", "parent": "e" } ] }""", "\"e\"")]
    [InlineData("""{ "parameters": [ { "id": "A" } ], "deformers": [ { "id": "d", "bend": [ { "param": "A", "keys": [[0, 0]] } ] } ] }""", "warp")]
    [InlineData("""{ "drawables": [ { "id": "x", "rect": [0, 0, 1, 1], "grid": [0, 3] } ] }""", "grid")]
    public void A_faulty_rig_is_refused_with_its_cause(string json, string cause)
    {
        // Assert.Throws accepts only this exact type, so an exception derived from FormatException
        // would fail the test.
        var e = Assert.Throws<FormatException>(() => PuppetRig.Parse(json));
        Assert.Contains(cause, e.Message, StringComparison.Ordinal);
    }
}
