/*
 * Checks how a SpriteAnimPlayer turns elapsed seconds into frames, how part poses come from
 * tracks, parents and code, which picture fills a slot, and which faulty templates are refused.
 * Playback tests parse the shared JSON into a new player, start a motion with Play, push time
 * through Update, then read the frame and part state. The two drawing tests need neither Play nor
 * Update: they render onto a bitmap and probe single pixels. Players are built inside each test,
 * so no playback state passes between them.
 */
using SkiaSharp;
using Sorvell.Engine.SpriteAnim;

namespace Sorvell.Engine.Tests.SpriteAnim;

public class SpriteAnimPlayerTests
{
    // "slide" moves the card from x 0 at frame 0 to x 90 at frame 9; "pulse" scales it.
    const string Json = """
    {
      "format": "sorvell-sprite-anim", "version": 1,
      "parts": [
        { "name": "root" },
        { "name": "card", "parent": "root", "slot": 3, "size": [100, 50], "pivot": [0, 0] },
        { "name": "badge", "parent": "card", "y": 10, "alpha": 0.5 }
      ],
      "motions": [
        { "name": "slide", "frames": 10,
          "tracks": { "card": { "x": [[0, 0], [9, 90]], "hide": [[0, false], [5, true], [6, false]] } } },
        { "name": "pulse", "frames": 4, "tracks": { "card": { "sx": [[0, 2], [3, 2]] } } }
      ]
    }
    """;

    /// <summary>
    /// Parses the JSON again on each call, so a test gets a template of its own as well as a
    /// player.
    /// </summary>
    static SpriteAnimPlayer NewPlayer() => new(SpriteAnimTemplate.Parse(Json));

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(0.1)]
    public void Frames_follow_thirty_a_second_whatever_the_step(double step)
    {
        // Looping without end (loops 0) lets 0.9 seconds, or 27 frames, run through the ten-frame
        // motion more than twice, so wrapping is checked at each step size too.
        var player = NewPlayer();
        player.Play("slide", loops: 0);
        var time = 0.0;
        while (time < 0.9)
        {
            player.Update(step);
            time += step;
            // The small addend keeps a sum of steps that lands a hair under a frame boundary from
            // flooring to the frame before. With a step of 0.1, four updates make 0.4 seconds,
            // which is twelve frames: frame 2 of the second pass, with the card at x 20.
            var expected = (int)Math.Floor(time * 30 + 1e-6) % 10;
            Assert.Equal(expected, player.CurrentFrame);
            Assert.Equal(expected * 10f, player.FindPart("card")!.Position.X, 3);
        }
    }

    [Fact]
    public void Playing_starts_at_once_and_the_last_frame_is_reported_then_held()
    {
        var player = NewPlayer();
        player.Play("slide");
        Assert.True(player.IsPlaying);
        Assert.Equal(0, player.CurrentFrame);

        // The handler stores the frame it sees when called, so the list proves both that the event
        // came once and that the player already stood on the last frame by then.
        var seen = new List<int>();
        player.Finished += p => seen.Add(p.CurrentFrame);
        player.Update(0.1);          // frame 3
        player.Update(5.0);          // far past the end in one step
        Assert.False(player.IsPlaying);
        Assert.Equal([9], seen);
        Assert.Equal(9, player.CurrentFrame);
        Assert.Equal(90f, player.FindPart("card")!.Position.X, 3);

        // Time passed after the end must neither move the held frame nor raise Finished again.
        player.Update(1.0);
        Assert.Equal(9, player.CurrentFrame);
        Assert.Equal([9], seen);
    }

    [Fact]
    public void A_play_lasts_its_frames_times_its_count()
    {
        var player = NewPlayer();
        player.Play("slide", loops: 2);
        // Two plays of ten frames last twenty steps. After nineteen the second play is on its
        // frame 9 and still running; only the twentieth step, which uses up that frame's own time,
        // ends it.
        for (var i = 0; i < 19; i++)
            player.Update(1.0 / 30);
        Assert.True(player.IsPlaying);
        Assert.Equal(9, player.CurrentFrame);
        player.Update(1.0 / 30);
        Assert.False(player.IsPlaying);
        Assert.Equal(2, player.PlayCount);
    }

    /// <summary>
    /// A negative end counts back from the frame count: 6 - 10 is -4, and 10 - 4 gives frame 6.
    /// Results outside 0..9 are pulled to the nearer end, and an initial frame past the last one is
    /// pulled back to it, as 9 becomes 7 when the end is -3.
    /// </summary>
    [Theory]
    // start offset, end offset, initial frame -> first frame shown, last frame reached
    [InlineData(int.MinValue, int.MaxValue, null, 0, 9)]
    [InlineData(3, 6 - 10, null, 3, 6)]
    [InlineData(-5, -100, null, 0, 0)]
    [InlineData(20, 0, null, 9, 9)]
    [InlineData(2, -3, 5, 5, 7)]
    [InlineData(2, -3, 9, 7, 7)]
    public void Offsets_are_clamped_into_the_motion(int start, int end, int? initial, int firstShown, int last)
    {
        var player = NewPlayer();
        player.Play(player.MotionIndex("slide"), 1, initial, start, end);
        Assert.Equal(firstShown, player.CurrentFrame);
        player.Update(10);
        Assert.Equal(last, player.CurrentFrame);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Looping_between_offsets_wraps_to_the_first_frame()
    {
        var player = NewPlayer();
        player.Play(player.MotionIndex("slide"), 0, null, 4, 6 - 10);
        var frames = new List<int>();
        // Each frame is noted before its update, so the first entry is what Play itself shows.
        // Seven entries cover the three-frame range 4..6 twice and the start of a third pass.
        for (var i = 0; i < 7; i++)
        {
            frames.Add(player.CurrentFrame);
            player.Update(1.0 / 30);
        }
        Assert.Equal([4, 5, 6, 4, 5, 6, 4], frames);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Parts_report_position_scale_opacity_and_hiddenness_with_their_parents()
    {
        var player = NewPlayer();
        player.Play("slide");
        // Frame 5 is the only one on which the card is hidden. The badge has no tracks, so its
        // hiddenness and its world x of 50 come from the card, while y 10 and opacity 0.5 are its
        // own.
        player.Update(5.0 / 30);
        var card = player.FindPart("card")!;
        var badge = player.FindPart("badge")!;
        Assert.True(card.Hidden);
        Assert.True(badge.Hidden);
        Assert.Equal(0.5f, badge.Opacity);
        Assert.Equal(50f, badge.WorldPosition.X, 3);
        Assert.Equal(10f, badge.WorldPosition.Y, 3);
        player.Update(1.0 / 30);
        Assert.False(badge.Hidden);
        Assert.Null(player.FindPart("nothing"));
        Assert.Equal(-1, player.MotionIndex("nothing"));
        // An unknown name gives index -1, and Play answers that index with false instead of
        // throwing, so a lookup can be passed straight on.
        Assert.False(player.Play(-1));
    }

    [Fact]
    public void A_scale_set_from_code_survives_the_animation()
    {
        var player = NewPlayer();
        var card = player.FindPart("card")!;
        card.CodeScale = new SKPoint(0.5f, 3f);
        player.Play("pulse");
        // The track's scale multiplies the one set from code: 2 times 0.5 is 1 across, and 3 stays
        // as it is because "pulse" has no "sy" track. Play alone applies the first frame, without
        // an Update.
        Assert.Equal(new SKPoint(1f, 3f), card.Scale);
        player.Play("slide");
        player.Update(0.2);
        // "slide" has no scale tracks, so the factor 2 left by "pulse" must be gone and the code's
        // scale stand alone.
        Assert.Equal(new SKPoint(0.5f, 3f), card.Scale);
        Assert.Equal(new SKPoint(0.5f, 3f), card.CodeScale);
    }

    [Fact]
    public void A_replaced_slot_keeps_the_parts_authored_size_and_touches_no_other_instance()
    {
        var template = SpriteAnimTemplate.Parse(Json);
        var a = new SpriteAnimPlayer(template);
        var b = new SpriteAnimPlayer(template);
        using var small = Solid(10, 10, SKColors.Red);
        using var large = Solid(400, 37, SKColors.Blue);
        a.SetTexture(3, small);
        b.SetTexture(3, large);

        // The card is 100x50 units, pivot at its bottom left, at the origin; one unit is one pixel, Y up.
        var transform = SKMatrix.CreateScale(1, -1).PostConcat(SKMatrix.CreateTranslation(0, 200));
        // The flip comes before the shift, so the card covers columns 0 to 100 and rows 150 to
        // 200. Two probes lie inside, one near the far corner; the other two lie just past the
        // right and top edges. Pictures of 10x10 and 400x37 must both fill exactly that area.
        foreach (var (player, colour) in new[] { (a, SKColors.Red), (b, SKColors.Blue) })
        {
            using var bitmap = new SKBitmap(200, 200);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                player.Draw(canvas, transform);
            }
            Assert.Equal(colour, bitmap.GetPixel(50, 175));
            Assert.Equal(colour, bitmap.GetPixel(98, 152));
            Assert.Equal(0, bitmap.GetPixel(102, 175).Alpha);
            Assert.Equal(0, bitmap.GetPixel(50, 148).Alpha);
        }
    }

    [Fact]
    public void The_templates_own_picture_fills_a_slot_the_instance_left_empty_and_the_instances_own_wins()
    {
        var template = SpriteAnimTemplate.Parse(Json);
        using var own = Solid(8, 8, SKColors.Green);
        using var instance = Solid(8, 8, SKColors.Blue);
        var before = new SpriteAnimPlayer(template);   // made before the loader gave the template its picture
        template.SetTexture(3, own);
        var overridden = new SpriteAnimPlayer(template);
        overridden.SetTexture(3, instance);
        // Setting null takes away the instance's own picture, which uncovers the template's
        // instead of leaving the slot empty.
        var cleared = new SpriteAnimPlayer(template);
        cleared.SetTexture(3, instance);
        cleared.SetTexture(3, null);

        var transform = SKMatrix.CreateScale(1, -1).PostConcat(SKMatrix.CreateTranslation(0, 200));
        foreach (var (player, colour) in new[] { (before, SKColors.Green), (overridden, SKColors.Blue), (cleared, SKColors.Green) })
        {
            using var bitmap = new SKBitmap(200, 200);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                player.Draw(canvas, transform);
            }
            Assert.Equal(colour, bitmap.GetPixel(50, 175));
        }
        // Slot 4 has a picture neither in the instance nor in the template, so the fallback ends
        // in null.
        Assert.Null(before.GetTexture(4));
    }

    /// <summary>
    /// Each row breaks one rule: a slot without a size, a parent that is not there, a track for an
    /// unknown part, a motion of no frames, a foreign format name. The second value must appear in
    /// the message, case included, so that the refusal is known to come from that fault and not
    /// another.
    /// </summary>
    [Theory]
    [InlineData("""{ "parts": [ { "name": "a", "slot": 1 } ] }""", "size")]
    [InlineData("""{ "parts": [ { "name": "a", "parent": "b" } ] }""", "parent")]
    [InlineData("""{ "parts": [ { "name": "a" } ], "motions": [ { "name": "m", "frames": 2, "tracks": { "b": {} } } ] }""", "\"b\"")]
    [InlineData("""{ "motions": [ { "name": "m", "frames": 0 } ] }""", "frame")]
    [InlineData("""{ "format": "other" }""", "format")]
    public void A_faulty_file_is_refused_with_its_cause(string json, string cause)
    {
        var e = Assert.Throws<FormatException>(() => SpriteAnimTemplate.Parse(json));
        Assert.Contains(cause, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The image stays usable after the bitmap is disposed here; the caller has to dispose the
    /// image.
    /// </summary>
    static SKImage Solid(int w, int h, SKColor colour)
    {
        using var bitmap = new SKBitmap(w, h);
        bitmap.Erase(colour);
        return SKImage.FromBitmap(bitmap);
    }
}
