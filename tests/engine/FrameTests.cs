/*
 * Checks what a frame costs and what it shows: a screen at rest neither allocates nor asks to be
 * drawn, a small change repaints a small area, and drawing that is kept or hidden is skipped
 * without changing the picture. The tests build their screens in a TestWorld, step them with
 * Frames, and draw through a HeadlessTarget or a Renderer of their own. Skipped drawing is seen
 * through Counted nodes, and pictures are compared byte by byte, either exactly or within a
 * tolerance. Where repainting is tested the order matters: step, ask for the changed areas,
 * render, then MarkDrawn.
 */
using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests;

public class FrameTests
{
    /// <summary>A small screen of everyday parts: a panel, a label, a button and a list.</summary>
    static (TestWorld World, Box Badge, Node Card, Label Line) StillScreen()
    {
        // The caller takes over this world and has to dispose it.
        var w = new TestWorld();
        var panel = w.Canvas.AddChild(new Box("panel") { Color = Color.Hex("#f4f1ea"), Radius = 12 });
        panel.Place(40, 40, 600, 400);
        var line = panel.AddChild(new Label("屋上の古い鐘が鳴る", new TextFormat { Size = 24, OutlineWidth = 2, OutlineColor = Color.Hex("#343a73") }));
        line.Place(20, 20, 400, 40);
        panel.AddChild(new Button("read")).Place(20, 300, 160, 60);
        var list = panel.AddChild(new ScrollView());
        list.Place(300, 80, 260, 200);
        // Taller than the 200 high view, so the list has something to scroll.
        list.Content.Height = 600;
        var badge = w.Canvas.AddChild(new Box("badge") { Color = Color.Hex("#de4f78"), Radius = 8 });
        badge.Place(900, 500, 40, 40);
        var card = w.Canvas.AddChild(new Box("card") { Color = Color.Hex("#343a73") });
        card.Place(700, 80, 120, 80);
        card.AddChild(new Box("mark") { Color = Color.Hex("#f3c66b") }).Place(10, 10, 30, 30);
        // Steps the new screen but draws nothing, so a test that needs a screen at rest must still
        // draw it once itself.
        w.Frames(3);
        return (w, badge, card, line);
    }

    [Fact]
    public void A_still_screen_allocates_nothing_and_draws_nothing()
    {
        var (w, _, _, _) = StillScreen();
        // A deconstructed variable can't be declared with using, so this second name is what
        // disposes the world at the end of the test.
        using var _w = w;
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        // Building the screen leaves a draw outstanding. This one settles it, so NeedsDraw can be
        // expected to stay false through the ten frames that follow.
        target.Draw();
        w.Frames(10);
        Assert.False(w.Loop.NeedsDraw);

        SteadyAllocation.AssertNone(() => w.Frames(), 120);
        // Asked again because the measured frames must not have requested a draw either.
        Assert.False(w.Loop.NeedsDraw);
    }

    /// <summary>Asks the world for a service in every frame, as a screen's shared instances do, and waits in routines.</summary>
    sealed class Watcher : Node
    {
        /// <summary>
        /// An operation that is never done, which keeps a routine parked at its yield for the whole
        /// test.
        /// </summary>
        sealed class Never : IYieldOperation
        {
            public bool IsDone => false;
        }

        public int Frames;

        /// <summary>
        /// The factory captures nothing, so C# can reuse one delegate for it. What is measured is
        /// then the lookup of the service, not a closure made in each frame.
        /// </summary>
        protected override void Update() => World.Current.Service(() => new List<int>());

        public System.Collections.IEnumerator EveryFrame()
        {
            while (true)
            {
                // Counted before the yield, so the number is one ahead of the frames waited for.
                Frames++;
                yield return null;
            }
        }

        public System.Collections.IEnumerator OnWork()
        {
            // Allocated once, when the routine reaches this line, and so before the measuring
            // starts.
            yield return new Never();
        }
    }

    [Fact]
    public void A_still_screen_whose_code_waits_a_frame_at_a_time_or_on_work_and_asks_for_services_allocates_nothing()
    {
        var (w, _, _, _) = StillScreen();
        using var _w = w;
        var watcher = w.Canvas.AddChild(new Watcher());
        watcher.StartRoutine(watcher.EveryFrame());
        watcher.StartRoutine(watcher.OnWork());
        w.Frames(10);
        // Its first step ran in the starting call.
        Assert.Equal(11, watcher.Frames);

        // Counts the runs actually made, so the check below holds however often AssertNone calls
        // the action.
        var ran = 0;
        SteadyAllocation.AssertNone(() => { w.Frames(); ran++; }, 120);
        Assert.Equal(11 + ran, watcher.Frames);
    }

    [Fact]
    public void A_waiting_sparkle_over_a_kept_box_is_drawn_frame_after_frame_without_allocating()
    {
        var (w, _, _, _) = StillScreen();
        using var _w = w;
        // A box kept as one picture of itself (a gradient of three stops), with the sparkle swinging over it.
        w.Canvas.AddChild(new Box("kept") { Gradient = new Gradient(90, Color.Hex("#f4f1ea"), Color.Hex("#f3c66b"), Color.Hex("#de4f78")), Radius = 10 })
            .Place(260, 460, 200, 120);
        using var gold = new SKBitmap(8, 8);
        gold.Erase(new SKColor(0xF3, 0xC6, 0x6B));
        // Shown by the sparkle in each frame, so it has to live until the last one is drawn; using
        // keeps it to the end of the test.
        using var star = SKImage.FromBitmap(gold);
        var sparkle = w.Canvas.AddChild(new SpriteAnimNode(SpriteAnimTemplate.Parse("""
            { "parts": [ { "name": "star", "slot": 0, "size": [24, 24], "color": "#ffe0a0" } ],
              "motions": [ { "name": "swing", "frames": 20, "tracks": { "star": { "x": [[0, -40], [19, 40]] } } } ] }
            """)));
        sparkle.Place(300, 500, 10, 10);
        sparkle.SetTexture(0, star);
        sparkle.Play("swing", loops: 0);
        using var bitmap = new SKBitmap(new SKImageInfo(1136, 640, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        var renderer = new Renderer(w.Loop);
        var viewport = Viewport.For(1136, 640);
        // One whole repaint cycle. The areas are read after the step that changes them and before
        // MarkDrawn closes the frame; the bitmap keeps what earlier frames painted outside them.
        void Frame()
        {
            w.Frames();
            renderer.Render(canvas, viewport, renderer.ChangedAreas(viewport));
            w.Loop.MarkDrawn();
        }
        // Warm-up: what is set up once, such as the kept picture of the gradient box, should be in
        // place before allocations are counted.
        for (var i = 0; i < 10; i++) Frame();

        SteadyAllocation.AssertNone(Frame, 60);
    }

    [Fact]
    public async Task Two_runs_saving_the_same_picture_at_once_both_succeed_and_leave_one_whole_png()
    {
        // A fresh folder for each run of the test, so that the listing below can only find what
        // these two runs left. Nothing here creates it: SavePng has to.
        var path = Path.Combine(Path.GetTempPath(), "sorvell-shot-" + Guid.NewGuid().ToString("N")[..8], "same.png");
        try
        {
            // ToArray starts both tasks before either is waited for, so their saves can overlap.
            var runs = Enumerable.Range(0, 2).Select(seed => Task.Run(() =>
            {
                // Built inside the task, so each run enters and disposes a world of its own and
                // the path is what they compete for.
                using var w = new TestWorld(seed);
                w.Canvas.AddChild(new Box("panel") { Color = Color.Hex("#343a73") }).Place(0, 0, 400, 300);
                using var target = new HeadlessTarget(w.Loop, 400, 300);
                // Thirty saves each make it likely that the two runs meet in the middle of a
                // write.
                for (var i = 0; i < 30; i++) target.SavePng(path);
            })).ToArray();
            // Rethrows if either run failed, which is how a save that lost to the other would
            // show.
            await Task.WhenAll(runs);

            using var saved = SKBitmap.Decode(path);
            Assert.Equal((400, 300), (saved.Width, saved.Height));
            // The folder must hold the one picture and nothing else, so a temporary file left
            // behind by a save fails here too.
            Assert.Equal(["same.png"], Directory.EnumerateFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// Each value picks one change for the test below: some need extra nodes before the loop, and
    /// the two sparkles move by themselves and need no change inside it.
    /// </summary>
    public enum Motion { Tint, Move, Fade, MoveParent, Typewriter, Sparkle, SpawnedSparkle, Toggle, Destroy, MoveOverflowingText, OverflowingTextChanges }

    /// <summary>
    /// Keeps two pictures of the same frames: one is drawn whole once and then patched only in the
    /// area reported as changed, the other is drawn whole each time. An area that is too small
    /// leaves stale pixels in the first, and one that is too large fails the size limit.
    /// </summary>
    [Theory]
    [InlineData(Motion.Tint)]
    [InlineData(Motion.Move)]
    [InlineData(Motion.Fade)]
    [InlineData(Motion.MoveParent)]
    [InlineData(Motion.Typewriter)]
    [InlineData(Motion.Sparkle)]
    [InlineData(Motion.SpawnedSparkle)]
    [InlineData(Motion.Toggle)]
    [InlineData(Motion.Destroy)]
    [InlineData(Motion.MoveOverflowingText)]
    [InlineData(Motion.OverflowingTextChanges)]
    public void A_small_animation_repaints_only_its_own_area_and_the_picture_stays_right(Motion motion)
    {
        var (w, badge, card, line) = StillScreen();
        using var _w = w;
        using var full = new SKBitmap(new SKImageInfo(1136, 640, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var partial = new SKBitmap(full.Info);
        var renderer = new Renderer(w.Loop);
        var viewport = Viewport.For(1136, 640);
        // A sprite animation (a line's waiting sparkle) whose part swings well outside its small node, every frame;
        // spawned, it stands on a node as large as the screen (a tap's ring), its parts a small box on it.
        using var gold = new SKBitmap(8, 8);
        gold.Erase(new SKColor(0xF3, 0xC6, 0x6B));
        using var star = SKImage.FromBitmap(gold);
        if (motion is Motion.Sparkle or Motion.SpawnedSparkle)
        {
            var sparkle = w.Canvas.AddChild(new SpriteAnimNode(SpriteAnimTemplate.Parse("""
                { "parts": [ { "name": "star", "slot": 0, "size": [24, 24] } ],
                  "motions": [ { "name": "swing", "frames": 20, "tracks": { "star": { "x": [[0, -40], [19, 40]], "rot": [[0, 0], [19, 90]], "sx": [[0, 1], [19, 1.5]] } } } ] }
                """)) { Speed = 2 });
            // The spawned sparkle's node covers 1136 x 640 = 727,040 pixels, twenty times the
            // limit below, so that case passes only if the area follows the moving part and not
            // the node's rectangle.
            if (motion == Motion.Sparkle) sparkle.Place(300, 500, 10, 10);
            else sparkle.Place(0, 0, 1136, 640);
            sparkle.SetTexture(0, star);
            sparkle.Play("swing", loops: 0);
            w.Frames();
        }
        // Small marks that go one by one (a waiting sign taken away when its line is left).
        var marks = new List<Box>();
        // Twenty marks for the twenty frames of the loop, which destroys marks[frame]. The last
        // stands at 4 + 19 * 5 = 99 and is 4 wide, so the row stays inside the 120 wide card.
        if (motion == Motion.Destroy)
            for (var i = 0; i < 20; i++)
            {
                var mark = card.AddChild(new Box("dot" + i) { Color = Color.Hex("#de4f78"), Radius = 3 });
                mark.Place(4 + i * 5, 60, 4, 4);
                marks.Add(mark);
            }
        // Text that reaches past its small rectangle, both ways and centred (a caption taller than its row, a name longer
        // than its plate): what it draws out there moves and changes with it.
        Label? over = null;
        if (motion is Motion.MoveOverflowingText or Motion.OverflowingTextChanges)
        {
            over = card.AddChild(new Label("レベルアップ記念日", new TextFormat { Size = 20, Align = TextAlign.Center, VAlign = TextVAlign.Middle, Wrap = false, Color = Color.Hex("#f3c66b") }));
            over.Place(30, 34, 60, 12);
        }
        w.Frames();
        // The patched picture has to start complete, because later frames only paint over parts of
        // it.
        using (var c = new SKCanvas(partial)) renderer.Render(c, viewport);
        w.Loop.MarkDrawn();

        for (var frame = 0; frame < 20; frame++)
        {
            // Runs from 1/21 to 20/21 and never reaches 0 or 1, so each step is a real change: the
            // fade goes from about 0.95 down to 0.05 without ending fully clear.
            var k = (frame + 1) / 21f;
            switch (motion)
            {
                case Motion.Tint: badge.Color = Color.Hex("#de4f78").WithAlpha(1 - k * 0.8f); break;
                case Motion.Move: badge.AnchoredPosition += new Vector2(2, -1); break;
                case Motion.Fade: badge.GroupAlpha = 1 - k; break;
                case Motion.MoveParent: card.AnchoredPosition += new Vector2(-3, 2); break;
                // The label has nine characters, so 0 to 9 goes from none to the whole text. Frame
                // 10 starts again at 0, which also tests that a full line is erased.
                case Motion.Typewriter: line.MaxVisibleCharacters = frame % 10; break;
                case Motion.Sparkle or Motion.SpawnedSparkle: break;
                // Frame 0 hides the card, which was showing, and frame 1 brings it back, so no
                // frame repeats the state before it.
                case Motion.Toggle: card.Active = frame % 2 == 1; break;
                case Motion.Destroy: marks[frame].Destroy(); break;
                case Motion.MoveOverflowingText: card.AnchoredPosition += new Vector2(-3, 2); break;
                // The text alternates between 2 and 13 characters. Going back to the short one
                // must also clear what the long one drew beyond the 60 wide rectangle. The label
                // exists here because it was made above for this motion.
                case Motion.OverflowingTextChanges: over!.Text = frame % 2 == 0 ? "記念" : "放課後の屋上で会いましょう"; break;
            }
            w.Frames();
            Assert.True(w.Loop.NeedsDraw);
            var area = renderer.ChangedArea(viewport);
            // A null area means a repaint of everything and fails as well. The limit is 727,040 /
            // 20 = 36,352 pixels; the 120 x 80 card covers 9,600, which leaves room for its old
            // and new places together.
            Assert.True(area is { } a && a.Width * a.Height < 1136 * 640 / 20, $"frame {frame}: repainted {area?.ToString() ?? "everything"}");
            // Painted over the previous frames' result, so whatever the area missed stays wrong
            // and is found by the comparison.
            using (var c = new SKCanvas(partial)) renderer.Render(c, viewport, area);
            w.Loop.MarkDrawn();
            using (var c = new SKCanvas(full)) renderer.Render(c, viewport);
            AssertSamePicture(full, partial, frame);
        }
    }

    /// <summary>Anti-aliased edges cut by a repaint area may differ by a shade; a stale or missing shape differs by far more.</summary>
    static void AssertSamePicture(SKBitmap full, SKBitmap partial, int frame)
    {
        var fb = full.Bytes;
        var pb = partial.Bytes;
        var worst = 0;
        // Bytes are widened to int before the subtraction, so 10 - 12 gives -2 and counts as 2
        // instead of wrapping. Both bitmaps share one SKImageInfo, so their arrays have the same
        // length and layout.
        for (var i = 0; i < fb.Length; i++) worst = Math.Max(worst, Math.Abs(fb[i] - pb[i]));
        Assert.True(worst <= 48, $"frame {frame}: the repainted picture differs by {worst}");
    }

    /// <summary>
    /// Two marks must give two areas; nine must be gathered into exactly MaxAreas, so the list
    /// stays bounded however many things move.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, Renderer.MaxAreas)]
    public void Changes_far_apart_repaint_their_own_areas_not_the_span_between_them_and_the_picture_stays_right(int spots, int areas)
    {
        var (w, badge, _, line) = StillScreen();
        using var _w = w;
        using var full = new SKBitmap(new SKImageInfo(1136, 640, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var partial = new SKBitmap(full.Info);
        var renderer = new Renderer(w.Loop);
        var viewport = Viewport.For(1136, 640);
        // Small marks spread over the screen, one in each corner first: a place name at the top left, a sparkle at the bottom right...
        var marks = new List<Box>();
        for (var i = 0; i < spots; i++)
        {
            var mark = w.Canvas.AddChild(new Box("spot" + i) { Color = Color.Hex("#f3c66b"), Radius = 4 });
            // Even marks start from (10, 590) and odd ones from the opposite side: mark 1 is at
            // (1030, 30), mark 2 at (130, 550). Neighbours in the list are therefore far apart on
            // the screen.
            mark.Place(i % 2 == 0 ? 10 + i * 60 : 1090 - i * 60, i % 2 == 0 ? 590 - i * 20 : 10 + i * 20, 30, 30);
            marks.Add(mark);
        }
        w.Frames();
        using (var c = new SKCanvas(partial)) renderer.Render(c, viewport);
        w.Loop.MarkDrawn();

        for (var frame = 0; frame < 6; frame++)
        {
            // The sideways step switches between 3 and -2 and the other is 1, so each mark moves
            // in each frame.
            foreach (var mark in marks) mark.AnchoredPosition += new Vector2(frame % 2 == 0 ? 3 : -2, 1);
            w.Frames();
            var changed = renderer.ChangedAreas(viewport);
            Assert.NotNull(changed);
            Assert.Equal(areas, changed.Count);
            var repainted = changed.Sum(a => a.Width * a.Height);
            // Checked for two marks only. A 30 x 30 mark moved by (3, 1) touches 33 x 31 = 1,023
            // pixels in its old and new places, so the 1,600 allowed for each leaves a few pixels
            // around the edges.
            Assert.True(spots > 2 || repainted < 2 * 40 * 40, $"frame {frame}: repainted {repainted} pixels for two small marks");
            // For nine marks gathered into fewer areas the bound is loose: less than half the
            // screen.
            Assert.True(repainted < 1136 * 640 / 2, $"frame {frame}: repainted {repainted} pixels");
            using (var c = new SKCanvas(partial)) renderer.Render(c, viewport, changed);
            w.Loop.MarkDrawn();
            using (var c = new SKCanvas(full)) renderer.Render(c, viewport);
            AssertSamePicture(full, partial, frame);
        }
        // The single area that spans them all is still there for those that want one rectangle.
        foreach (var mark in marks) mark.AnchoredPosition += Vector2.One;
        w.Frames();
        // The first two marks start at 10 and 1030 and are 30 wide, so one rectangle around both
        // is about 1,050 wide.
        Assert.True(renderer.ChangedArea(viewport) is { Width: > 1000 });
    }

    [Fact]
    public void A_cached_ground_is_drawn_once_under_moving_things_and_again_when_it_changes_looking_as_drawn_plainly()
    {
        // Builds the same scene with or without kept copies. The plain one serves as the reference
        // for the pixels, and the markers count how often the ground and the veil are really
        // drawn.
        static (TestWorld, Node Ground, Counted Marker, Counted VeilMarker, Box Spot, Box Mover) Screen(bool cached)
        {
            var w = new TestWorld();
            var ground = w.Canvas.AddChild(new Node("ground") { CacheDrawing = cached });
            ground.Fill();
            ground.AddChild(new Box("paint") { Gradient = new Gradient(90, Color.Hex("#343a73"), Color.Hex("#f3c66b")) }).Fill();
            // A veil over the painting, kept as a copy of its own inside the ground's.
            var veil = ground.AddChild(new Node("veil") { CacheDrawing = cached }).Fill();
            veil.AddChild(new Box("dusk") { Color = Color.Hex("#1c1d4a").WithAlpha(0.4f), Radius = 40 }).Place(100, 100, 700, 400);
            var veilMarker = veil.AddChild(new Counted("veil marker"));
            veilMarker.Place(0, 0, 10, 10);
            var spot = ground.AddChild(new Box("spot") { Color = Color.Hex("#de4f78"), Radius = 10 });
            spot.Place(200, 200, 60, 60);
            var marker = ground.AddChild(new Counted("marker"));
            marker.Place(0, 0, 10, 10);
            var mover = w.Canvas.AddChild(new Box("mover") { Color = Color.Hex("#3fb8c0"), Radius = 12 });
            mover.Place(0, 300, 200, 120);
            w.Frames(2);
            return (w, ground, marker, veilMarker, spot, mover);
        }
        var (cw, ground, marker, veilMarker, spot, mover) = Screen(cached: true);
        var (pw, _, _, _, plainSpot, plainMover) = Screen(cached: false);
        // Disposed in reverse order, so the world entered last is left first.
        using var _c = cw;
        using var _p = pw;
        var viewport = Viewport.For(1136, 640);
        // In the layout that windows and the headless target draw in, as the kept copy is.
        using var cachedPicture = new SKBitmap(new SKImageInfo(1136, 640, Texture.PixelLayout, SKAlphaType.Premul));
        using var plainPicture = new SKBitmap(cachedPicture.Info);
        var cachedRenderer = new Renderer(cw.Loop);
        var plainRenderer = new Renderer(pw.Loop);

        // The same change to both screens: to the spot on the ground and the box that moves over it.
        void Both(Action<Box, Box> change)
        {
            change(spot, mover);
            change(plainSpot, plainMover);
            // Both worlds step the same number of frames between pictures. The wait that ends this
            // method leaves no copy half made, so the counts checked after a call don't depend on
            // the worker's speed; if it takes longer than ten seconds, the test fails.
            cw.Frames();
            pw.Frames();
            using (var c = new SKCanvas(cachedPicture)) cachedRenderer.Render(c, viewport);
            using (var c = new SKCanvas(plainPicture)) plainRenderer.Render(c, viewport);
            var a = cachedPicture.Bytes;
            var b = plainPicture.Bytes;
            var worst = 0;
            for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
            Assert.True(worst <= 2, $"the cached picture differs by {worst}");
            // The opaque ground's new copy is painted on a worker, as a frame or two of a window give it time to.
            Assert.True(SpinWait.SpinUntil(() => BackgroundWork.Of(cw.World).Count == 0, TimeSpan.FromSeconds(10)));
        }

        // Each change draws the ground twice, once: as usual in the frame that shows it, and into the recording that
        // its new copy is painted from, in which the veil is its kept copy.
        for (var frame = 0; frame < 10; frame++) Both((_, m) => m.AnchoredPosition += new Vector2(40, 0));
        // Both draws belong to the first of the ten frames. The mover is not a child of the
        // ground, so the other nine add none.
        Assert.Equal(2, marker.Draws);
        Both((s, _) => s.Color = Color.Hex("#6a5cae"));
        Assert.Equal(4, marker.Draws);
        // The spot is outside the veil, so changing it leaves the veil's own copy valid and its
        // marker is still at its first draw.
        Assert.Equal(1, veilMarker.Draws);
        // Moved as a whole, the ground is drawn anew where it now stands; no longer covering the screen, it shows through
        // its copy's edges and is drawn straight into its copy, once.
        Both((s, _) => s.Parent!.AnchoredPosition += new Vector2(0, 10));
        // One more, not two: 4 + 1.
        Assert.Equal(5, marker.Draws);
        Both((s, _) => s.Destroy());
        // The ground is still shifted, so taking the spot away also costs a single draw.
        Assert.Equal(6, marker.Draws);
        Both((_, _) => { });
        // With nothing changed the kept copy is shown again and the count stands still.
        Assert.Equal(6, marker.Draws);
    }

    /// <summary>
    /// Counts the calls to Draw and paints nothing, so it can stand in a compared screen without
    /// changing its pixels. The withinRect argument sets what the node reports about staying inside
    /// its rectangle, which decides whether it may be skipped when that rectangle is out of sight.
    /// </summary>
    sealed class Counted(string name, bool withinRect = true) : Node(name)
    {
        public int Draws;
        protected internal override bool RepaintsWithinRect => withinRect;
        protected internal override void Draw(DrawContext context) => Draws++;
    }

    [Fact]
    public void Only_what_can_show_is_drawn_and_what_draws_outside_its_rect_always_is()
    {
        using var w = new TestWorld();
        var list = w.Canvas.AddChild(new ScrollView());
        list.Place(100, 100, 300, 200);
        list.Content.Height = 10 * 100;
        var rows = new List<Counted>();
        for (var i = 0; i < 10; i++)
        {
            var row = list.Content.AddChild(new Counted("row" + i));
            row.Place(0, i * 100, 300, 90);
            rows.Add(row);
        }
        // Far off the screen, but it doesn't promise to stay within its rectangle, so its drawing
        // could still reach the view and must not be skipped.
        var offScreen = w.Canvas.AddChild(new Counted("off", withinRect: false));
        offScreen.Place(-500, -500, 10, 10);
        var inView = w.Canvas.AddChild(new Counted("in"));
        inView.Place(600, 300, 10, 10);
        var clipped = w.Canvas.AddChild(new Node("clipped") { Clip = ClipMode.Rounded });
        clipped.Place(2000, 100, 50, 50);
        var spilling = clipped.AddChild(new Counted("spilling", withinRect: false));
        // Its place works out at 2000 - 1900 = 100, on the screen, but the parent's clip lies
        // wholly outside it, so nothing it draws can show.
        spilling.Place(-1900, 0, 10, 10);
        w.Frames(2);
        using var target = new HeadlessTarget(w.Loop, 1136, 640);
        target.Draw();

        // The view is 200 high. Rows 0 and 1 lie inside it; row 2 begins at 200, exactly on its
        // edge, and is still expected to be drawn, while row 3 at 300 is not.
        Assert.Equal([1, 1, 1, 0, 0, 0, 0, 0, 0, 0], rows.Select(r => r.Draws));
        Assert.Equal(1, offScreen.Draws);
        Assert.Equal(1, inView.Draws);
        Assert.Equal(0, spilling.Draws);
    }

    [Fact]
    public void What_a_full_screen_opaque_backdrop_hides_is_not_drawn_and_the_picture_is_the_same()
    {
        using var w = new TestWorld();
        var title = w.Canvas.AddChild(new Counted("title"));
        title.Place(100, 100, 200, 200);
        // The greater depth puts this canvas over the one with the title, so the backdrop has to
        // hide nodes of another canvas too.
        var story = w.Scene.Add(new Canvas("story") { Depth = 10 });
        var stage = story.AddChild(new Node("stage") { Clip = ClipMode.Rect });
        // Reaches 24 beyond the canvas on each side, and the backdrop's inset of 24 brings it back
        // to exactly the canvas. The clip is therefore wider than the screen and takes nothing off
        // the backdrop.
        stage.Fill(-24, -24, -24, -24);
        var before = stage.AddChild(new Counted("before"));
        before.Place(10, 10, 50, 50);
        var backdrop = stage.AddChild(new Box("backdrop") { Gradient = Gradient.Vertical(Color.Hex("#343a73"), Color.Hex("#1b1d3a")) });
        backdrop.Fill(24, 24, 24, 24);
        var after = stage.AddChild(new Counted("after"));
        after.Place(300, 300, 50, 50);
        var figure = story.AddChild(new Box("figure") { Color = Color.Hex("#f3c66b"), Radius = 20 });
        figure.Place(500, 200, 120, 300);
        var renderer = new Renderer(w.Loop);
        using var hidden = new SKBitmap(new SKImageInfo(1920, 1080, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var shown = new SKBitmap(hidden.Info);
        void Draw(SKBitmap into)
        {
            w.Frames();
            using var c = new SKCanvas(into);
            renderer.Render(c, Viewport.For(1920, 1080));
        }

        Draw(hidden);
        // Only what comes after the backdrop is drawn: the title lies under its canvas and the
        // other node before it in the same stage.
        Assert.Equal((0, 0, 1), (title.Draws, before.Draws, after.Draws));

        // A hair of translucency and everything behind is drawn again; the picture barely changes.
        backdrop.Color = Color.White.WithAlpha(0.999f);
        Draw(shown);
        // The counts add up over both draws, so the node in front is now at 2.
        Assert.Equal((1, 1, 2), (title.Draws, before.Draws, after.Draws));
        var worst = 0;
        var a = hidden.Bytes;
        var b = shown.Bytes;
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        Assert.True(worst <= 2, $"the pictures differ by {worst}");

        // Rounded corners, a clip narrower than the screen, or a turn: none hides the screen.
        backdrop.Color = Color.White;
        // Each one breaks a single condition for hiding: square corners, a clip that spans the
        // screen, and no rotation.
        Action[] changes = [() => backdrop.Radius = 8, () => stage.Fill(40, 0, 0, 0), () => backdrop.Rotation = 1];
        foreach (var change in changes)
        {
            // All three are put back first, so the change under test is the only reason for the
            // title to be drawn.
            backdrop.Radius = 0;
            stage.Fill(-24, -24, -24, -24);
            backdrop.Rotation = 0;
            change();
            // Taken anew in each round because the count keeps growing from one to the next.
            var drawn = title.Draws;
            Draw(shown);
            Assert.Equal(drawn + 1, title.Draws);
        }
    }

    /// <summary>Set in by nothing, by a hair that still spans every pixel, and by one that hides the screen but leaves its edge pixels a shade open.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.0004f)]
    [InlineData(0.004f)]
    public void A_frame_under_a_full_screen_backdrop_shows_the_same_pixels_whatever_the_target_held_and_clears_the_border(float inset)
    {
        using var w = new TestWorld();
        var backdrop = w.Canvas.AddChild(new Box("backdrop") { Gradient = Gradient.Vertical(Color.Hex("#343a73"), Color.Hex("#1b1d3a")) });
        // The screen is scaled by 1080 / 640 = 1.6875 here, so the insets come to 0, about 0.0007
        // and about 0.007 of a pixel.
        backdrop.Fill(inset, inset, inset, inset);
        var figure = w.Canvas.AddChild(new Box("figure") { Color = Color.Hex("#f3c66b").WithAlpha(0.7f), Radius = 20 });
        figure.Place(500, 200, 120, 300);
        w.Frames(2);
        var renderer = new Renderer(w.Loop);
        // 1920x1080 letterboxes the screen by a pixel or two across.
        using var fresh = new SKBitmap(new SKImageInfo(1920, 1080, Texture.PixelLayout, SKAlphaType.Premul));
        using var spoilt = new SKBitmap(fresh.Info);
        // A colour found nowhere in the scene: a pixel the frame fails to write, or blends with
        // what was there, keeps some of it and breaks the comparison.
        spoilt.Erase(SKColors.DeepPink);
        // No frame is stepped between the two draws, so only the earlier contents of the targets
        // differ.
        foreach (var into in new[] { fresh, spoilt })
        {
            using var c = new SKCanvas(into);
            renderer.Render(c, Viewport.For(1920, 1080));
        }
        // Exact, with no tolerance: even a shade let through at the edge pixels counts as a
        // failure.
        Assert.Equal(fresh.Bytes, spoilt.Bytes);
        // The scaled screen is 1136 * 1.6875 = 1917 wide, which leaves 3 of the 1920 columns to
        // the borders. The first and last columns lie outside the backdrop, so they are black only
        // if the frame clears them itself.
        Assert.Equal(SKColors.Black, spoilt.GetPixel(0, 540));
        Assert.Equal(SKColors.Black, spoilt.GetPixel(1919, 540));
        renderer.Dispose();
    }
}
