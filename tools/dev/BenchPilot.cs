using System.Diagnostics;
using Sorvell.Data.Assets;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Story;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;
using StoryRecord = Sorvell.Data.Records.Story;

namespace Sorvell.Dev;

/// <summary>
/// The figures taken headless through the pilot: a frame's cost is its step plus its drawing (when anything
/// changed), in real time on this machine; the game clock moves 1/60 s a frame as a paced window's would.
/// </summary>
public static class BenchPilot
{
    /// <summary>Stories read in a row that the memory budget is set for (within 10% of what it was after 20).</summary>
    public const int InARowBudgeted = 200;

    /// <summary>
    /// One frame as a window runs it: the step (input, updates, routines, animation), then the drawing of what changed,
    /// as the window repaints only that. Real milliseconds; the pilot's wait for transfers and workers before the
    /// step is not counted, as a window does not wait for them.
    /// </summary>
    internal static double Frame(Pilot.Pilot pilot)
    {
        pilot.Frame();
        var cost = pilot.LastStep.TotalMilliseconds;
        var started = Stopwatch.GetTimestamp();
        pilot.DrawChanged();
        return cost + Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>The game on the story archive, where a player opens stories from, with the story table loaded.</summary>
    internal static (Pilot.Pilot game, List<StoryRecord> stories) AtArchive(int width, int height)
    {
        var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Width = width, Height = height, Client = new ClientOptions { ContentDir = Repo.DefaultPack } });
        game.UntilScreen<TitleController>();
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => view.AssetBundleIsReady, "the asset set-up");
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<Sorvell.Screens.StoryArchive.StoryListController>().Until("全3話");
        StoryList? list = null;
        StoryList.Load(l => list = l);
        game.UntilTrue(() => list != null, "the story table");
        return (game, [.. list!.GetDictionary().Values.OrderBy(s => s.Id)]);
    }

    internal static Func<bool> Open(StoryRecord story)
    {
        var closed = false;
        var parameter = SubSceneStoryController.GenerateParameter("", story, null, typeof(TitleController), null, false, StoryView.AutoPlay.none);
        AppApplication.AddSubController<SubSceneStoryController>(parameter, c => c.OnClosed = () => closed = true, LoadingView.LoadingViewType.FullScreen);
        return () => closed;
    }

    /// <summary>
    /// Opens the story as the archive's own rows do: the archive's canvas is put away while the story plays, and on the
    /// close the archive comes back under the full-screen overlay, as a player sees it.
    /// </summary>
    static Func<bool> OpenFromArchive(Pilot.Pilot game, StoryRecord story)
    {
        var archive = game.World.Loop.Scenes.Find(Sorvell.Screens.StoryArchive.StoryListController.SceneName)!.Roots.OfType<Sorvell.Screens.StoryArchive.StoryListController>().Single();
        archive.ReadStory(null, story, []);
        var opened = false;
        return () =>
        {
            var open = SceneControllerActivator.SharedInstance.SubControllers.OfType<SubSceneStoryController>().Any();
            opened |= open;
            return opened && !open;
        };
    }

    static string Seen(Pilot.Pilot game) => string.Join("\n", game.Texts());

    /// <summary>
    /// Reads stories by taps: the first as a reader would, opened from the archive as its rows open stories, for the frame costs: every frame from the moment it is opened
    /// over the archive (the archive giving way, the title card) to its close and the archive again is timed; each line
    /// is let finish and waited on, and at each line the time from a tap to the first frame that shows a change is taken
    /// (half a frame's wait for the frame to begin, the frames before, and the changing frame's cost), with now and then
    /// the processor time over a second of waiting. The slowest frames are printed with what they drew. Then, at the
    /// small size, <paramref name="count"/> stories in a row read quickly (a tap, a few frames, one of them drawn) for
    /// the memory figures: the resident size after 20 and after all of them.
    /// </summary>
    public static void Stories(BenchFigures figures, int count)
    {
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            var (game, stories) = AtArchive(w, h);
            using var _ = game;
            var log = new FrameLog(game, w, h);
            var clicks = new List<double>();
            var waiting = new List<double>();
            // The archive as the window last showed it, so that the first frame timed draws only what the story changes.
            game.DrawChanged();
            // A whole story, its quake too.
            ReadTimed(game, OpenFromArchive(game, stories[0]), 100, log, clicks, waiting);
            figures.Print($"frame.story.{w}x{h}.p99_ms", BenchFigures.Percentile(log.Costs, 0.99), budget, " ms");
            figures.Print($"frame.story.{w}x{h}.median_ms", BenchFigures.Median(log.Costs), null, " ms");
            // A single slow frame is a hitch a reader sees, however rare: the tail beside the percentile.
            figures.Print($"frame.story.{w}x{h}.p99_9_ms", BenchFigures.Percentile(log.Costs, 0.999), null, " ms");
            figures.Print($"frame.story.{w}x{h}.max_ms", log.Costs.Max(), null, " ms", $"{log.Costs.Count} frames");
            // The story's opening over the archive (the overlay, the title card) and its close back to it.
            figures.Print($"frame.story.{w}x{h}.opening_max_ms", log.Slowest("opening"), null, " ms");
            figures.Print($"frame.story.{w}x{h}.closing_max_ms", log.Slowest("closing"), null, " ms");
            figures.Print($"frame.story.{w}x{h}.drawn_p99_ms", BenchFigures.Percentile(log.DrawnCosts, 0.99), null, " ms", $"{log.DrawnCosts.Count} of {log.Costs.Count} frames drew");
            log.PrintSlowest(figures, $"frame.story.{w}x{h}", 8);
            if (w != 1136) continue;
            figures.Print("click_to_next_line.pilot_median_ms", BenchFigures.Median(clicks), 35, " ms");
            // Processor seconds over a second's frames at the game's rate: parts of one core.
            figures.Print("cpu.story_waiting_line.pilot_percent", BenchFigures.Median(waiting) * 100, 5, " %");

            double? after20 = null;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < count; i++)
            {
                ReadQuickly(game, Open(stories[(i + 1) % stories.Count]));
                if (i + 1 == 20) after20 = Resident();
            }
            var last = Resident();
            figures.Print($"memory.pilot_resident_after_{count}_stories_mb", last, null, " MB");
            if (after20 is { } a && count > 20)
            {
                figures.Print("memory.pilot_resident_after_20_stories_mb", a, null, " MB");
                // A trend only: this process also holds the pilot and the bench's own records, and its collector keeps
                // what it likes; the budget is the published game's own growth, which the reading part measures.
                figures.Print($"memory.pilot_growth_20_to_{count}_stories_percent", (last - a) / a * 100, null, " %",
                    "the budget is held by the reading part's published game");
            }
            Console.WriteLine(Invariant.Text($"memory: {count} stories read headless in {watch.Elapsed.TotalSeconds:0} s"));
        }
    }

    /// <summary>The line on show has been typed to its end and waits for a tap.</summary>
    internal static bool LineWaits() =>
        SceneControllerActivator.SharedInstance.SubControllers.OfType<SubSceneStoryController>().FirstOrDefault()?.Player.StoryView is { WaitingForTap: true } view
        && view.TalkWindow.Finished;

    /// <summary>A press and release at the middle of the screen, each in a frame of its own, timed.</summary>
    static void Tap(FrameLog log, Pilot.Pilot game)
    {
        var at = Pilot.Pilot.FromTopLeft(568, 300);
        game.Loop.Input.PostMove(at);
        game.Loop.Input.PostDown(at);
        log.Frame();
        game.Loop.Input.PostUp(at);
        log.Frame();
    }

    /// <summary>
    /// Reads <paramref name="lines"/> lines as a reader would (each typed to its end, then waited on for a moment)
    /// while timing every frame, then the rest of the story quickly; when the story was read to its end, the frames
    /// of its close are timed too.
    /// </summary>
    static void ReadTimed(Pilot.Pilot game, Func<bool> closed, int lines, FrameLog log, List<double> clicks, List<double>? waiting)
    {
        log.Phase = "opening";
        for (var f = 0; f < 3600 && game.FindLabel("written by") == null; f++) log.Frame();
        // The title card holds until a tap.
        log.Phase = "title card";
        for (var f = 0; f < 60; f++) log.Frame();
        Tap(log, game);
        var line = 0;
        for (; line < lines && !closed(); line++)
        {
            log.Phase = line == 0 ? "title card to first line" : "line " + line.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (var f = 0; f < 600 && !closed() && !LineWaits(); f++) log.Frame();
            for (var f = 0; f < 10 && !closed(); f++) log.Frame();
            if (closed()) break;
            // A window paces its frames at the game's rate, 30 a second at the default quality, not at the pilot's 60.
            var frameRate = game.World.Time.TargetFrameRate;
            var frameMs = 1000.0 / frameRate;
            if (waiting != null && line % 4 == 1)
            {
                // A second of game time: the pilot's frames move it by its own step, so that the waiting effect changes,
                // and the music is mixed, as often as over a second in a window. Its steps come twice as often as a
                // window's at the default quality, so their still part counts twice (the figure is a ceiling).
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                for (var f = 0; f < Math.Max(frameRate, (int)Math.Round(1 / Pilot.Pilot.FrameTime)); f++) Frame(game);
                waiting.Add((Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds);
            }
            var before = Seen(game);
            var at = Pilot.Pilot.FromTopLeft(568, 300);
            game.Loop.Input.PostMove(at);
            game.Loop.Input.PostDown(at);
            log.Frame();
            // A click is its release: the time runs from there.
            game.Loop.Input.PostUp(at);
            var latency = frameMs / 2;
            var changed = false;
            for (var f = 0; f < 30 && !closed(); f++)
            {
                var cost = log.Frame();
                if (Seen(game) != before) { latency += cost; changed = true; break; }
                latency += Math.Max(cost, frameMs);
            }
            if (changed && !closed()) clicks.Add(latency);
        }
        if (closed())
        {
            // Back on the archive: its return, until it stands still.
            log.Phase = "closing";
            for (var f = 0; f < 120; f++) log.Frame();
            return;
        }
        ReadQuickly(game, closed, titleCard: false);
    }

    /// <summary>A tap, then a few frames of which the last is drawn: a typed line is finished by one tap and left by the next.</summary>
    static void ReadQuickly(Pilot.Pilot game, Func<bool> closed, bool titleCard = true)
    {
        if (titleCard) game.Until("written by");
        for (var taps = 0; taps < 600 && !closed(); taps++)
        {
            game.TapAt(568, 300).Frames(3);
            game.DrawChanged();
        }
        game.UntilTrue(closed, "the story's end", 5);
    }

    internal static double Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// A pooled list of 10,000 rows (a student's row: a photo, kana over a name, the year's ribbon), as the game's
    /// lists are made, wheeled down and up and then dragged in flicks that coast; and a carousel turned page by page.
    /// </summary>
    public static void ListAndCarousel(BenchFigures figures)
    {
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            using (var pilot = Pilot.Pilot.Empty(new Pilot.PilotOptions { Width = w, Height = h }))
            {
                var stage = new GalleryContext(pilot.World, new ClientOptions { ContentDir = Repo.DefaultPack }, new Sorvell.Pilot.PilotGalleryHost(pilot)).Stage("list");
                var photos = Photos();
                var list = stage.AddChild(new Node("List"));
                list.Place(248, 60, 640, 520);
                var view = list.AddChild(new ScrollView());
                view.Fill(0, 0, 18, 0);
                var bar = list.AddChild(KitScrollbar.Create(520));
                bar.At(1, 0.5f, -3, 0);
                view.VerticalScrollbar = bar;
                var pooling = view.Attach(new ScrollRectPooling(view, () => Ui.StudentCell(620))
                {
                    Spacing = new System.Numerics.Vector2(0, Space.S),
                    PoolingItemCount = 16,
                });
                pooling.Initialize<StudentCell>(10_000, (i, cell) =>
                    cell.Show("せいと", "生徒 " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 1 + i % 3, Photo(photos, i)));
                for (var f = 0; f < 10; f++) Frame(pilot);
                var frames = new List<double>();
                var centre = Pilot.Pilot.FromTopLeft(568, 320);
                for (var f = 0; f < 240; f++)
                {
                    pilot.Loop.Input.PostWheel(centre, new System.Numerics.Vector2(0, f < 120 ? -3 : 3));
                    frames.Add(Frame(pilot));
                }
                // Flicks: a press, 12 frames of moving up 30 units a frame, a release, then coasting.
                for (var flick = 0; flick < 8; flick++)
                {
                    var at = Pilot.Pilot.FromTopLeft(568, 520);
                    pilot.Loop.Input.PostMove(at);
                    pilot.Loop.Input.PostDown(at);
                    frames.Add(Frame(pilot));
                    for (var step = 1; step <= 12; step++)
                    {
                        pilot.Loop.Input.PostMove(at + new System.Numerics.Vector2(0, 30 * step));
                        frames.Add(Frame(pilot));
                    }
                    pilot.Loop.Input.PostUp(at + new System.Numerics.Vector2(0, 360));
                    for (var f = 0; f < 30; f++) frames.Add(Frame(pilot));
                }
                figures.Print($"frame.list_10000.{w}x{h}.p99_ms", BenchFigures.Percentile(frames, 0.99), budget, " ms");
                figures.Print($"frame.list_10000.{w}x{h}.median_ms", BenchFigures.Median(frames), null, " ms");
                BenchIdle.Print(figures, $"list.{w}x{h}", BenchIdle.Measure(pilot));
                foreach (var photo in photos) photo.Dispose();
            }
            using (var pilot = Pilot.Pilot.Empty(new Pilot.PilotOptions { Width = w, Height = h }))
            {
                var stage = new GalleryContext(pilot.World, new ClientOptions { ContentDir = Repo.DefaultPack }, new Sorvell.Pilot.PilotGalleryHost(pilot)).Stage("carousel");
                var carousel = new Carousel(
                    () => new Box("Card") { Radius = Sizes.PanelRadius, Gradient = Palette.PaperPanel, Shadows = Shadows.Panel }
                        .Add(new Label("", TextStyles.Format(TextStyle.Title, TextTone.Ink)).Fill()),
                    (cell, index) => cell.FindAll<Label>().First().Text = "第" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "章",
                    pitch: 360)
                { Count = 12, Loop = true };
                stage.AddChild(carousel).Place(68, 120, 1000, 400);
                for (var f = 0; f < 10; f++) Frame(pilot);
                var frames = new List<double>();
                for (var f = 0; f < 240; f++)
                {
                    if (f % 30 == 0) carousel.Next();
                    frames.Add(Frame(pilot));
                }
                figures.Print($"frame.carousel.{w}x{h}.p99_ms", BenchFigures.Percentile(frames, 0.99), budget, " ms");
                figures.Print($"frame.carousel.{w}x{h}.median_ms", BenchFigures.Median(frames), null, " ms");
            }
        }
    }

    /// <summary>
    /// The archive's chapter carousel as a player turns it: by its arrow, one chapter at a time, and by the month row, several
    /// at once. Every frame of a turn is timed, from the tap to the one after the cards came to rest, so a picture that
    /// arrives mid-turn or a costly card shows; the first round of turns, cold, only by its slowest frame.
    /// </summary>
    public static void ArchiveCarousel(BenchFigures figures)
    {
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            var (game, _) = AtArchive(w, h);
            using var _1 = game;
            game.Wait(1);
            var carousel = game.World.Loop.Scenes.Find(Sorvell.Screens.StoryArchive.StoryListController.SceneName)!.Roots
                .OfType<Sorvell.Screens.StoryArchive.StoryListController>().Single().scrollView.Carousel;
            var cold = new FrameLog(game, w, h);
            var log = cold;
            // The archive as the window last showed it, so that the first frame timed draws only what the turn changes.
            game.DrawChanged();
            void Turn(string name)
            {
                game.TapNamed(name);
                for (var f = 0; f < 120 && carousel.IsMoving; f++)
                {
                    log.Phase = $"{name}, frame {f}";
                    log.Frame();
                }
                log.Phase = $"{name}, at rest";
                log.Frame();
                // Half a second at rest, as a window spends it: each frame drawn if anything changed, and one that
                // draws nothing making ahead what the next turn will want.
                for (var f = 0; f < 30; f++)
                {
                    game.Frame();
                    game.DrawChanged();
                }
            }
            // The budgets are for a warm game: the first round (code not yet compiled to its optimised form, first copies of
            // every card and painting) is timed apart, and the three after it are what the budget is held to.
            for (var round = 0; round < 4; round++)
            {
                if (round == 1) log = new FrameLog(game, w, h);
                Turn("Next");
                Turn("Next");
                Turn("Month:4月");
                Turn("Month:7月");
                Turn("Month:5月");
            }
            figures.Print($"frame.archive_carousel.{w}x{h}.first_round_max_ms", cold.Costs.Max(), null, " ms");
            figures.Print($"frame.archive_carousel.{w}x{h}.p99_ms", BenchFigures.Percentile(log.Costs, 0.99), budget, " ms");
            figures.Print($"frame.archive_carousel.{w}x{h}.median_ms", BenchFigures.Median(log.Costs), null, " ms");
            // The frame of the tap, which shows the target's painting, month and pager at once and so repaints the screen.
            var taps = log.CostsOf(p => p.EndsWith(", frame 0", StringComparison.Ordinal));
            figures.Print($"frame.archive_carousel.{w}x{h}.tap_median_ms", BenchFigures.Median(taps), null, " ms", Invariant.Text($"max {taps.DefaultIfEmpty(double.NaN).Max():0.00} ms over {taps.Count}"));
            var arrows = log.CostsOf(p => p == "Next, frame 0");
            figures.Print($"frame.archive_carousel.{w}x{h}.arrow_tap_median_ms", BenchFigures.Median(arrows), null, " ms", Invariant.Text($"max {arrows.DefaultIfEmpty(double.NaN).Max():0.00} ms over {arrows.Count}"));
            log.PrintWaiting(figures, $"frame.archive_carousel.{w}x{h}");
            log.PrintSlowest(figures, $"frame.archive_carousel.{w}x{h}", 6);
        }
    }

    /// <summary>
    /// Row <paramref name="index"/>'s photo: a part of one of the photos that no other row of the first thousand shows,
    /// as a real list shows a picture of its own in each row, so that no row draws from another's scaled copy.
    /// </summary>
    static Sprite? Photo(List<Texture> photos, int index)
    {
        if (photos.Count == 0) return null;
        var texture = photos[index % photos.Count];
        var x = index / photos.Count % 100;
        var width = texture.PixelWidth - 100;
        return new Sprite(texture, new SkiaSharp.SKRectI(x, 0, x + width, texture.PixelHeight));
    }

    /// <summary>The pack's chapter photos (768×432, drawn far smaller in a row's portrait), or none without a pack.</summary>
    static List<Texture> Photos()
    {
        var folder = Path.Combine(Repo.DefaultPack, "www", "res", "images", "story", "chapter-photo");
        if (!Directory.Exists(folder)) return [];
        var photos = new List<Texture>();
        foreach (var file in Directory.GetFiles(folder, "*.jpg").Order(StringComparer.Ordinal))
            if (Texture.Decode(File.ReadAllBytes(file), 1f, Path.GetFileName(file)) is { } texture) photos.Add(texture);
        return photos;
    }
}
