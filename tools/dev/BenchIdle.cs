using System.Diagnostics;
using System.Globalization;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Screens.StoryArchive;
using Sorvell.Screens.StoryIndex;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;

namespace Sorvell.Dev;

/// <summary>
/// What the game's screens allocate in frames in which nothing happens, headless through the pilot: the title, the
/// archive (also just after a turn, while the neighbouring paintings are decoded ahead), a chapter's stories, the
/// students and a student's profile, a story waiting at a line, and online the home screen.
/// </summary>
public static class BenchIdle
{
    /// <summary>The frames of one measurement, classed by what happened in them.</summary>
    public sealed record Figure(bool Rested, int Still, long StillBytes, int StillAllocating, int Drawn, long DrawnBytes, int Work, long WorkBytes,
        List<(string Type, int Ticks)>? Types, double StillMicroseconds)
    {
        /// <summary>The main thread's work in all the measured frames (stepping, drawing and ending each), in microseconds.</summary>
        public double Microseconds { get; init; }
    }

    public static void Run(BenchFigures figures)
    {
        Title(figures);
        foreach (var (w, h) in new[] { (1136, 640), (1920, 1080) })
        {
            var (game, _) = BenchPilot.AtArchive(w, h);
            using var _1 = game;
            Print(figures, $"archive.{w}x{h}", Measure(game));
        }
        Archive(figures);
        Story(figures);
        OnlineHome(figures);
    }

    static void Title(BenchFigures figures)
    {
        using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Client = new ClientOptions { ContentDir = Repo.DefaultPack } });
        game.UntilScreen<TitleController>();
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => view.AssetBundleIsReady, "the asset set-up").Until("はじめる");
        Print(figures, "title.1136x640", Measure(game));
    }

    /// <summary>The archive's other still moments: just after a turn, a chapter's stories, a student's profile.</summary>
    static void Archive(BenchFigures figures)
    {
        var (game, _) = BenchPilot.AtArchive(1136, 640);
        using var _1 = game;
        var carousel = game.World.Loop.Scenes.Find(StoryListController.SceneName)!.Roots.OfType<StoryListController>().Single().scrollView.Carousel;
        game.Wait(2);
        // From the frame the cards come to rest, as a window runs: the paintings beside are decoded a moment later and land
        // while the screen shows nothing new.
        game.TapNamed("Next");
        game.UntilTrue(() => !carousel.IsMoving, "the turn");
        Print(figures, "archive_after_turn.1136x640", Measure(game, rest: false));

        game.Tap("読む").Until("第1話");
        Print(figures, "chapter_stories.1136x640", Measure(game));
        game.Key(Key.Escape).Wait(1);

        game.TapNamed("MenuButton").Tap("生徒一覧").Until("汐路 みのは");
        Print(figures, "students.1136x640", Measure(game));
        game.Tap("汐路 みのは").UntilScreen<CharacterProfileController>();
        Print(figures, "profile.1136x640", Measure(game));
    }

    /// <summary>A story waiting at its first line, typed to its end.</summary>
    static void Story(BenchFigures figures)
    {
        var (game, stories) = BenchPilot.AtArchive(1136, 640);
        using var _1 = game;
        BenchPilot.Open(stories[0]);
        game.Until("written by").Wait(1).TapAt(568, 300);
        game.UntilTrue(BenchPilot.LineWaits, "the first line's end");
        game.Wait(1);
        Print(figures, "story_waiting_line.1136x640", Measure(game));
    }

    static void OnlineHome(BenchFigures figures)
    {
        using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Client = new ClientOptions { ContentDir = Repo.DefaultPack, Online = true } });
        Pilot.OnlineRoad.StartHome(game);
        var home = Measure(game);
        Print(figures, "online_home.1136x640", home);
        // Her breathing keeps the home drawing: the main thread's share of a core for it, here at 60 frames a second
        // (the window's default is 30), as a guide to the window's figure.
        figures.Print("cpu.online_home_frames_percent", home.Microseconds / 2e6 * 100, null, " %",
            $"the main thread's frame work over the 120 frames of two seconds, in this process; {home.Drawn} of them drew");
    }

    /// <summary>
    /// The still frames' allocation against its budget of none, with what the other frames did: drew (something
    /// changed on screen), or worked without drawing (a sound started, work off the main thread begun or landed, a copy
    /// made ahead for a subtree that may move). When still frames allocated, the types that the runtime's allocation ticks
    /// name over many more of them follow. Of a screen that never comes to rest (an animation that goes on) the frames
    /// it draws are reported too, without a budget: something happens in them.
    /// </summary>
    public static void Print(BenchFigures figures, string screen, Figure f)
    {
        var name = $"alloc.idle_frame.{screen}_bytes";
        string Per(long bytes, int frames) => frames == 0 ? "0" : (bytes / (double)frames).ToString("0", CultureInfo.InvariantCulture);
        var others = new List<string>();
        if (f.Drawn > 0) others.Add($"{f.Drawn} drew ({Per(f.DrawnBytes, f.Drawn)} B each)");
        if (f.Work > 0) others.Add($"{f.Work} worked without drawing ({Per(f.WorkBytes, f.Work)} B each)");
        var rest = others.Count > 0 ? "; of the other frames " + string.Join(", ", others) : "";
        if (!f.Rested && f.Drawn > 0) figures.Print($"alloc.drawn_frame.{screen}_bytes", f.DrawnBytes / (double)f.Drawn, null, " B", $"{f.Drawn} of 120 frames drew");
        if (f.Still == 0)
        {
            BenchFigures.NotMeasured(name, $"no frame was still{rest}");
            return;
        }
        var types = f.Types is { Count: > 0 } t ? "; ticks name " + string.Join(", ", t.Take(4).Select(x => $"{x.Type} ({x.Ticks})")) : "";
        var unrested = f.Rested ? "" : "the screen never came to rest; ";
        figures.Print(name, f.StillBytes / (double)f.Still, 0, " B", $"{unrested}{f.StillAllocating} of {f.Still} still frames allocated{rest}{types}");
        figures.Print($"frame.still.{screen}.median_us", f.StillMicroseconds, null, " µs");
    }

    /// <summary>Work begun and ended off the main thread so far: decodes, transfers, worker routines.</summary>
    static (long Begun, long Ended) WorkMarks(Engine.Core.World world)
    {
        var work = BackgroundWork.Of(world);
        var transfers = Engine.Web.WebTransfers.Of(world);
        long begun = work.Started + transfers.Started + Vantor.Tasks.WorkerRoutine.StartedCount(world);
        return (begun, begun - work.Count - transfers.Active - Vantor.Tasks.WorkerRoutine.ActiveCount(world));
    }

    /// <summary>
    /// Bytes the main thread allocates in 120 frames run as a window runs them, paced at 60 a second of real time so
    /// that work off the main thread lands when it would (the step, the mixer on the clock, the drawing of what changed
    /// or, when nothing did, the making ahead of a copy, the end of the frame). First, unless <paramref name="rest"/> is
    /// false, the screen is let come to rest: half a second of frames that draw nothing, within 20 s of game time. A
    /// frame counts as working when a sound started in it, work off the main thread began in it or ended since the
    /// frame before it began (its result lands in the next frame), or a copy was made ahead.
    /// </summary>
    public static Figure Measure(Pilot.Pilot pilot, bool rest = true)
    {
        var rested = true;
        if (rest)
        {
            var still = 0;
            for (var f = 0; f < 1200 && still < 30; f++)
            {
                pilot.Frame();
                still = pilot.Loop.NeedsDraw ? 0 : still + 1;
                pilot.DrawChanged();
            }
            rested = still >= 30;
        }
        var loop = pilot.Loop;
        var world = pilot.World;
        var renderer = world.Service(() => new Renderer(loop));
        var mixer = world.Service(() => new AudioMixer());
        var heard = new (AudioClip? Clip, bool Playing)[64];
        int stillFrames = 0, stillAllocating = 0, drawn = 0, work = 0;
        var total = 0.0;
        long stillBytes = 0, drawnBytes = 0, workBytes = 0;
        var stillCosts = new List<double>(120);
        using var gate = new ManualResetEventSlim();
        var frameTicks = Stopwatch.Frequency / 60;
        var next = Stopwatch.GetTimestamp();
        const int count = 120;
        var frames = new (bool Drew, bool Worked, long Made, double Cost, long Ended)[count + 1];
        frames[0].Ended = WorkMarks(world).Ended;
        for (var f = 0; f < count; f++)
        {
            var wait = (next - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
            if (wait > 0) gate.Wait((int)wait);
            next = Math.Max(next + frameTicks, Stopwatch.GetTimestamp());
            var sources = mixer.Sources;
            var playing = Math.Min(sources.Count, heard.Length);
            for (var i = 0; i < playing; i++) heard[i] = (sources[i].PlayingClip, sources[i].IsPlaying);
            var begun = WorkMarks(world).Begun;
            var started = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            loop.Step(1 / 60.0);
            mixer.Advance(1 / 60.0);
            var drew = loop.NeedsDraw;
            var prepared = drew ? pilot.DrawChanged() : renderer.PrepareIdle();
            loop.EndFrame();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            var cost = Stopwatch.GetElapsedTime(started).TotalMilliseconds * 1000;
            var after = WorkMarks(world);
            var worked = prepared || after.Begun != begun || mixer.Sources.Count != sources.Count;
            for (var i = 0; i < playing && !worked; i++)
                worked = heard[i] != (sources[i].PlayingClip, sources[i].IsPlaying) && sources[i].IsPlaying;
            frames[f] = (drew, worked, made, cost, frames[f].Ended);
            frames[f + 1].Ended = after.Ended;
        }
        for (var f = 0; f < count; f++)
        {
            var (drew, worked, made, cost, _) = frames[f];
            total += cost;
            // Work that ended lands in a later frame; the count of ended work is lowered by a continuation on the pool,
            // which a loaded machine may run a frame late: a change from the frame before to the frame after counts.
            worked |= frames[Math.Max(0, f - 1)].Ended != frames[Math.Min(count, f + 2)].Ended;
            if (drew) { drawn++; drawnBytes += made; }
            else if (worked) { work++; workBytes += made; }
            else
            {
                stillFrames++;
                stillCosts.Add(cost);
                stillBytes += made;
                if (made > 0) stillAllocating++;
            }
        }
        return new Figure(rested, stillFrames, stillBytes, stillAllocating, drawn, drawnBytes, work, workBytes,
            stillAllocating > 0 ? SampleTypes(pilot) : null, BenchFigures.Median(stillCosts))
        {
            Microseconds = total,
        };
    }

    /// <summary>
    /// The types the allocation ticks name over up to 100,000 more frames of the screen (step and end only, five seconds
    /// at most): a few dozen bytes a frame cross the tick's mark a few times. Ticks of other threads count too.
    /// </summary>
    static List<(string Type, int Ticks)> SampleTypes(Pilot.Pilot pilot)
    {
        using var sampler = new AllocationSampler();
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < 100_000 && watch.Elapsed.TotalSeconds < 5; f++)
        {
            pilot.Loop.Step(1 / 60.0);
            pilot.Loop.EndFrame();
        }
        return sampler.Stop();
    }
}
