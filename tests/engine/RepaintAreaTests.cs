using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests;

public class RepaintAreaTests
{
    [Fact]
    public void A_change_off_the_screen_draws_nothing_and_one_across_its_edge_repaints_only_what_shows()
    {
        using var w = new TestWorld();
        var below = w.Canvas.AddChild(new Box("below") { Color = Color.Hex("#f3c66b") });
        below.Place(500, 700, 60, 60);
        var edge = w.Canvas.AddChild(new Box("edge") { Color = Color.Hex("#3fb8c0") });
        edge.Place(1100, 300, 80, 40);
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        var renderer = w.World.Service(() => new Renderer(w.Loop));
        var viewport = Viewport.For(1136, 640);

        below.AnchoredPosition += new Vector2(0, 4);
        w.Frames();
        Assert.True(w.Loop.NeedsDraw);
        Assert.Empty(renderer.ChangedAreas(viewport)!);
        Assert.False(target.DrawChanged(), "a change below the screen's edge was drawn");

        edge.Color = Color.Hex("#de4f78");
        w.Frames();
        var area = renderer.ChangedArea(viewport)!.Value;
        Assert.True(area.Right <= 1136 && area.Left <= 1100 && area.Top <= 300 && area.Bottom >= 340, $"{area}");
        Assert.True(target.DrawChanged());
        Assert.Equal(Color.Hex("#de4f78").ToSkia(), target.Bitmap.GetPixel(1120, 320));
    }

    [Fact]
    public void A_row_built_apart_asks_for_no_frame_until_it_is_put_on_the_screen()
    {
        using var w = new TestWorld();
        w.Canvas.AddChild(new Box("ground") { Color = Color.Hex("#c8beb4") }).Place(0, 0, 1136, 640);
        var hidden = w.Canvas.AddChild(new Node("hidden") { Active = false });
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        w.Loop.MarkDrawn();

        // A reward row made while its list is still away: its children are added, it is clipped and given a copy of its own.
        var row = new Node("row") { Clip = ClipMode.Rounded, ClipRadius = 8 };
        row.AddChild(new Box("photo") { Color = Color.Hex("#3fb8c0") }).Place(0, 0, 40, 40);
        row.CacheMovingDrawing = true;
        var inside = hidden.AddChild(new Box("inside") { Color = Color.Hex("#343a73") });
        inside.Clip = ClipMode.Rect;
        inside.SetParent(row);
        inside.Place(0, 0, 10, 10);
        Assert.False(w.Loop.NeedsDraw, "building a row off the screen asked for a frame");

        row.SetParent(w.Canvas);
        row.Place(200, 200, 40, 40);
        w.Frames();
        Assert.True(target.DrawChanged());
        Assert.Equal(Color.Hex("#3fb8c0").ToSkia(), target.Bitmap.GetPixel(225, 225));
    }

    [Fact]
    public void A_card_brought_forward_a_swelling_glow_and_many_fading_parts_under_a_moving_card_repaint_their_own_area()
    {
        using var w = new TestWorld();
        var far = w.Canvas.AddChild(new Box("far") { Color = Color.Hex("#343a73") });
        far.Place(1000, 560, 60, 40);
        var card = w.Canvas.AddChild(new Node("card"));
        card.Place(100, 100, 300, 200);
        var parts = new List<Box>();
        for (var i = 0; i < 70; i++)
        {
            var part = card.AddChild(new Box("part" + i) { Color = Color.Hex("#f3c66b") });
            part.Place(i % 10 * 30, i / 10 * 28, 24, 24);
            parts.Add(part);
        }
        var neighbour = w.Canvas.AddChild(new Box("neighbour") { Color = Color.Hex("#de4f78"), Radius = 12 });
        neighbour.Place(350, 150, 200, 150);
        var button = w.Canvas.AddChild(new Box("button") { Color = Color.Hex("#3fb8c0"), Radius = 22, Shadows = [new(0, 2, 3, Color.Black.WithAlpha(0.3f))] });
        button.Place(700, 400, 44, 44);
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        var renderer = w.World.Service(() => new Renderer(w.Loop));
        var viewport = Viewport.For(1136, 640);

        SKRect Changed(Action change)
        {
            change();
            w.Frames();
            var area = renderer.ChangedArea(viewport);
            Assert.NotNull(area);
            target.DrawChanged();
            Assert.False(area!.Value.Contains(1020, 580), "the far box, which nothing changed over, is repainted");
            return area.Value;
        }

        // The neighbour goes under the card: only where it stands can the order show.
        var reordered = Changed(() => neighbour.SetAsFirstSibling());
        Assert.True(reordered.Contains(SKRect.Create(350, 150, 200, 150)));
        // The button's glow swells: its old reach and its new one.
        var glowing = Changed(() => button.Shadows = [new(0, 0, 8, Color.Hex("#f3c66b"), 2)]);
        Assert.True(glowing.Contains(SKRect.Create(700 - 26, 400 - 26, 44 + 52, 44 + 52)));
        // The card moves and seventy parts under it fade: the card's area, old and new, however many changed.
        var moved = Changed(() =>
        {
            card.AnchoredPosition += new Vector2(40, 0);
            foreach (var part in parts) part.GroupAlpha = 0.5f;
        });
        Assert.True(moved.Contains(SKRect.Create(100, 100, 340, 200)));
    }

    [Fact]
    public void A_frame_drawn_by_areas_that_cut_rounded_shapes_and_a_turned_card_equals_it_drawn_whole()
    {
        using var w = new TestWorld();
        w.Canvas.AddChild(new Box("ground") { Color = Color.Hex("#c8beb4") }).Place(0, 0, 1136, 640);
        // Drawn before the shapes, so that its area is repainted under them with its edge through their corners.
        var band = w.Canvas.AddChild(new Box("band") { Color = Color.Hex("#343a73") });
        band.Place(100, 300.4f, 900, 200);
        w.Canvas.AddChild(new Box("pill") { Color = Color.Hex("#3a3c74"), Radius = 17 }).Place(200.3f, 280.6f, 140, 34);
        w.Canvas.AddChild(new Box("disc") { Color = Color.Hex("#f3c66b"), Radius = 40 }).Place(500.2f, 270.3f, 80, 80);
        w.Canvas.AddChild(new Box("ring") { Color = Color.Clear, Radius = 12, BorderWidth = 2, BorderColor = Color.White }).Place(80.6f, 240.2f, 90, 120);
        var straight = w.Canvas.AddChild(new Box("long") { Color = Color.Hex("#de4f78"), Radius = 10 });
        straight.Place(380.5f, 150.2f, 60, 400);
        var card = w.Canvas.AddChild(new Node("card") { CacheMovingDrawing = true, Rotation = 3.5f });
        card.Place(700.5f, 250.2f, 200, 150);
        card.AddChild(new Box("paper") { Color = Color.Hex("#f7f2ea"), Radius = 16 }).Fill();
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        w.Loop.MarkDrawn();
        var seams = new List<string>();
        // The band's top edge moves through the shapes' corners a fraction of a pixel at a time, and its left edge cuts the
        // border's straight foot; the long box's straight sides are cut too, which is no harm.
        for (var f = 0; f < 12; f++)
        {
            band.Color = f % 2 == 0 ? Color.Hex("#3fb8c0") : Color.Hex("#343a73");
            band.AnchoredPosition += new Vector2(0, 0.37f);
            w.Frames();
            var off = ChangedOffWhole(target);
            if (off > 0) seams.Add($"frame {f}: {off} bytes");
        }
        Assert.True(seams.Count == 0, string.Join(", ", seams));
    }

    [Fact]
    public void A_mark_inside_a_bordered_window_repaints_its_own_area_and_one_that_crosses_the_border_takes_the_outline()
    {
        using var w = new TestWorld();
        w.Canvas.AddChild(new Box("ground") { Color = Color.Hex("#c8beb4") }).Place(0, 0, 1136, 640);
        // A speech window: a rounded gradient fill with a stroked border and shadow, a stroked hairline inside it.
        var window = w.Canvas.AddChild(new Box("window")
        {
            Gradient = Gradient.Vertical(Color.Hex("#343a73"), Color.Hex("#1b1d3a")),
            Radius = 20,
            BorderWidth = 1.5f,
            BorderColor = Color.Hex("#f3c66b"),
            Shadows = [new(0, 8, 12, Color.Black.WithAlpha(0.5f))],
        });
        window.Place(88.3f, 468.2f, 960, 156);
        window.AddChild(new Box("hairline") { Color = Color.Clear, Radius = 15, BorderWidth = 1, BorderColor = Color.White.WithAlpha(0.35f) }).Fill(6, 6, 6, 6);
        var mark = window.AddChild(new Box("mark") { Color = Color.Hex("#f3c66b"), Radius = 13 });
        mark.Place(910.4f, 118.3f, 26, 26);
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        w.Loop.MarkDrawn();
        var renderer = w.World.Service(() => new Renderer(w.Loop));
        var viewport = Viewport.For(1136, 640);
        var outline = SKRect.Create(88, 468, 961, 157);

        (SKRect Area, int Off) Step(Vector2 by)
        {
            mark.AnchoredPosition += by;
            mark.GroupAlpha = mark.GroupAlpha < 1 ? 1 : 0.8f;
            w.Frames();
            var area = renderer.ChangedArea(viewport);
            Assert.NotNull(area);
            return (area!.Value, ChangedOffWhole(target));
        }

        // Bobbing inside, clear of both borders and their corners: the mark's own few pixels, the same as drawn whole.
        for (var f = 0; f < 6; f++)
        {
            var (area, off) = Step(new Vector2(0, f % 2 == 0 ? 0.37f : -0.29f));
            Assert.Equal(0, off);
            Assert.True(area.Width < 40 && area.Height < 40, $"frame {f}: {area} repainted for a mark of 26");
        }
        // Over the hairline and the border at the right: the area takes both outlines whole.
        var (crossing, crossingOff) = Step(new Vector2(20.6f, 0));
        Assert.Equal(0, crossingOff);
        Assert.True(crossing.Contains(outline), $"{crossing} leaves part of the window's outline {outline}");
    }

    // A gauge's track, kept as a picture of itself, and a pill too large for one, which an area takes whole.
    [Theory]
    [InlineData(328f, 12f)]
    [InlineData(900f, 96f)]
    public void A_gauge_filling_along_a_pill_shaped_track_leaves_the_track_as_drawn_whole(float width, float height)
    {
        using var w = new TestWorld();
        w.Canvas.AddChild(new Box("ground") { Color = Color.Hex("#343a73") }).Fill();
        var track = w.Canvas.AddChild(new Box("track") { Color = Color.Hex("#f7f2ea").WithAlpha(0.9f), Radius = Box.Pill });
        track.Place(61.3f, 187.4f, width, height);
        var fill = track.AddChild(new Box("fill") { Color = Color.Hex("#de4f78"), Radius = Box.Pill });
        fill.Place(0, 0, height + 2, height);
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        w.Loop.MarkDrawn();
        var seams = new List<string>();
        // The fill's area cuts the track across its straight middle: the library lays out a pill's round ends from the
        // part the clip lets through, so its far end came out a level apart from the frame drawn whole.
        for (var f = 0; f < 8; f++)
        {
            fill.SizeDelta += new Vector2(3.7f, 0);
            w.Frames();
            var off = ChangedOffWhole(target);
            if (off > 0) seams.Add($"frame {f}: {off} bytes");
        }
        Assert.True(seams.Count == 0, string.Join(", ", seams));
    }

    /// <summary>Draws the frame's changed areas, then the frame whole aside: the bytes in which the two differ.</summary>
    [Fact]
    public void A_row_rebuilt_inside_a_list_viewport_repaints_the_viewport_and_a_change_outside_any_clip_the_whole_frame()
    {
        using var w = new TestWorld();
        w.Canvas.AddChild(new Box("ground") { Color = Color.Hex("#c8beb4") }).Fill();
        var viewport = w.Canvas.AddChild(new Node("viewport") { Clip = ClipMode.Rect, RepaintsWithinClip = true });
        viewport.Place(300, 100, 500, 400);
        var left = viewport.AddChild(new Box("left") { Color = Color.Hex("#f7f2ea"), Radius = 12 });
        left.Place(10, 10, 220, 80);
        var right = viewport.AddChild(new Box("right") { Color = Color.Hex("#3fb8c0"), Radius = 12 });
        right.Place(260, 10, 220, 80);
        var text = left.AddChild(new Box("text") { Color = Color.Hex("#343a73") });
        text.Place(10, 10, 120, 30);
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        w.Loop.MarkDrawn();
        var renderer = w.World.Service(() => new Renderer(w.Loop));
        var screen = Viewport.For(1136, 640);

        // The text moves from one balloon to the other, as a pooled row is bound to a post of the other side.
        text.SetParent(right);
        w.Frames();
        var area = renderer.ChangedArea(screen);
        Assert.NotNull(area);
        Assert.True(SKRect.Inflate(SKRect.Create(300, 100, 500, 400), 2, 2).Contains(area!.Value), $"{area}");
        Assert.Equal(0, ChangedOffWhole(target));
        // It shows in its new balloon, and has gone from the old: a world matrix kept from before the move once drew it
        // where it was until something anywhere in the process moved (a test beside it), and only then where it is.
        Assert.Equal(Color.Hex("#343a73").ToSkia(), target.Bitmap.GetPixel(600, 130));
        Assert.Equal(Color.Hex("#f7f2ea").ToSkia(), target.Bitmap.GetPixel(350, 130));

        // Outside a clip that repaints within itself, the same move still takes the whole frame.
        viewport.RepaintsWithinClip = false;
        text.SetParent(left);
        w.Frames();
        Assert.Null(renderer.ChangedArea(screen));
    }

    [Fact]
    public void A_scrolling_list_copies_back_the_ground_under_it_until_something_drawn_before_it_changes_and_every_frame_equals_it_drawn_whole()
    {
        using var w = new TestWorld();
        w.Canvas.AddChild(new Box("sky") { Gradient = new Gradient(45, [Color.Hex("#e03050"), Color.Hex("#30c060"), Color.Hex("#2040d0")]) }).Fill();
        var star = w.Canvas.AddChild(new Box("star") { Color = Color.Hex("#fff4c0"), Radius = Box.Pill });
        star.Place(500.3f, 300.6f, 9, 9);
        var sheet = w.Canvas.AddChild(new Box("sheet") { Color = Color.Hex("#f7f2ea").WithAlpha(0.8f), Radius = 20, Shadows = [new(0, 4, 10, Color.Black.WithAlpha(0.3f))] });
        sheet.Place(100, 40, 936, 560);
        var list = sheet.AddChild(new Node("viewport") { Clip = ClipMode.Rect, RepaintsWithinClip = true });
        list.Place(20, 20, 896, 520);
        var rows = list.AddChild(new Node("rows"));
        rows.Place(0, 0, 896, 2800);
        for (var i = 0; i < 40; i++)
        {
            var row = rows.AddChild(new Box("row" + i) { Color = Color.Hex(i % 2 == 0 ? "#ffffff" : "#3fb8c0").WithAlpha(0.9f), Radius = 12 });
            row.Place(i % 2 == 0 ? 10 : 300, i * 70 + 5, 580, 58);
            row.AddChild(new Box("text") { Color = Color.Hex("#343a73") }).Place(16, 14, 300 + i * 5 % 200, 28);
        }
        // Drawn after the list and over it: its change leaves the ground as it was.
        var badge = w.Canvas.AddChild(new Box("badge") { Color = Color.Hex("#de4f78"), Radius = Box.Pill });
        badge.Place(980, 60, 30, 30);
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();
        w.Loop.MarkDrawn();
        var renderer = w.World.Service(() => new Renderer(w.Loop));
        var (kept, shown) = (renderer.GroundsKept, renderer.GroundsShown);
        for (var f = 0; f < 24; f++)
        {
            rows.AnchoredPosition += new Vector2(0, 7.3f);
            if (f == 10) badge.Color = Color.Hex("#f3c66b");
            // Under the list: the kept ground no longer holds, and is kept again from this frame.
            if (f == 16) star.Color = Color.Hex("#6a3fc0");
            w.Frames();
            Assert.Equal(0, ChangedOffWhole(target));
        }
        // Kept in the second frame of the scroll and again when the star changed; shown in every other frame.
        Assert.Equal(2, renderer.GroundsKept - kept);
        Assert.Equal(21, renderer.GroundsShown - shown);
        Assert.True(renderer.ChangedArea(Viewport.For(1136, 640)) is { IsEmpty: true });
    }

    static int ChangedOffWhole(HeadlessTarget target)
    {
        Assert.True(target.DrawChanged());
        var shown = target.Bitmap.Bytes;
        var whole = target.DrawWhole().Bytes;
        var off = 0;
        for (var i = 0; i < shown.Length; i++)
            if (shown[i] != whole[i]) off++;
        return off;
    }
}
