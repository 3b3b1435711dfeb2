using System.Diagnostics;
using System.Globalization;
using Sorvell.Engine.Core;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.StoryArchive;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Dev;

/// <summary>
/// The figures of a pack grown to 20,000 bundles and 5,000 stories (<see cref="SyntheticPack"/>, written into a
/// temporary folder from the real pack). The game runs headless, but its frames run as a window runs them while the
/// game loads: back to back, each moving the game on by the real time since the one before, each costing its step
/// and its drawing. The profile's download cache holds a file for every bundle, as a player's does after years.
/// </summary>
public static class BenchScale
{
    const int Bundles = 20_000;
    const int Stories = 5_000;
    const int BulkLoad = 8_000;
    const double HalfFrameMs = 1000 / 60.0 / 2;

    public static void Run(BenchFigures figures, int runs, double slowFrames = 0)
    {
        if (!Directory.Exists(Path.Combine(Repo.DefaultPack, "www")))
        {
            BenchFigures.NotMeasured("scale", "no pack: run ./dev pack first");
            return;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "sorvell-bench-scale-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var pack = Path.Combine(scratch, "pack");
            var made = SyntheticPack.Write(Repo.DefaultPack, pack, Bundles, Stories);
            Console.WriteLine($"scale.pack: {made.Bundles} bundles, {made.Chapters} chapters, {made.Stories} stories");
            figures.Print("scale.pack.manifest_mb", made.ManifestBytes / 1e6, null, " MB");
            figures.Print("scale.pack.made_s", made.Took.TotalSeconds, null, " s");
            var root = Path.Combine(scratch, "profile");
            var paths = new WorldPaths(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "temp"));
            paths.EnsureExist();
            FillDownloadCache(paths, made.Bundles);

            var taken = new List<Taken>();
            // The collector as the game's window sets it: full blocking collections only under memory pressure.
            var latency = System.Runtime.GCSettings.LatencyMode;
            System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
            // The first run is the warm-up: the code is compiled and the files are in the disk cache.
            for (var i = 0; i <= runs; i++)
            {
                var one = Once(pack, paths, slowFrames);
                if (i > 0) taken.Add(one);
            }
            System.Runtime.GCSettings.LatencyMode = latency;
            Longest(figures, "scale.setup.longest_frame_ms", [.. taken.Select(t => t.SetUpLongest)], 50);
            figures.PrintRepeated("scale.setup.frames_over_16ms", [.. taken.Select(t => (double)t.SetUpOver16)], null);
            figures.PrintRepeated("scale.setup_s", [.. taken.Select(t => t.SetUp / 1000)], null, " s");
            figures.PrintRepeated("scale.title.first_frame_ms", [.. taken.Select(t => t.TitleFrame)], null, " ms");
            figures.PrintRepeated($"scale.bulk_load_{BulkLoad}_s", [.. taken.Select(t => t.Bulk / 1000)], null, " s");
            Longest(figures, $"scale.bulk_load_{BulkLoad}.longest_frame_ms", [.. taken.Select(t => t.BulkLongest)], null);
            figures.PrintRepeated("scale.archive.open_s", [.. taken.Select(t => t.ArchiveOpen / 1000)], 0.5, " s");
            Longest(figures, "scale.archive.longest_frame_ms", [.. taken.Select(t => t.ArchiveLongest)], 50);
            figures.PrintRepeated("scale.search.story_ms", [.. taken.Select(t => t.StorySearch)], 50, " ms");
            figures.PrintRepeated("scale.search.chapter_ms", [.. taken.Select(t => t.ChapterSearch)], 50, " ms");
            Console.WriteLine($"scale.search.story_results: {taken[^1].StoryResults}");
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    sealed record Taken(double TitleFrame, double SetUp, FrameCost SetUpLongest, int SetUpOver16, double ArchiveOpen, FrameCost ArchiveLongest,
        double StorySearch, double ChapterSearch, int StoryResults, double Bulk, FrameCost BulkLongest);

    /// <summary>
    /// The longest single frame of all the runs against the budget (no frame may pass it, so no median), with each
    /// run's longest and the collector's part of the worst beside it.
    /// </summary>
    static void Longest(BenchFigures figures, string name, IReadOnlyList<FrameCost> perRun, double? budget)
    {
        var worst = perRun.MaxBy(f => f.Ms);
        figures.Print(name, worst.Ms, budget, " ms", string.Create(CultureInfo.InvariantCulture,
            $"the longest of {perRun.Count} runs: {string.Join(", ", perRun.Select(f => f.Ms.ToString("0.0", CultureInfo.InvariantCulture)))} ms; the collector {worst.PausedMs:0.0} ms of it"));
    }

    /// <summary>One file for every bundle in the download cache's folder, named as the cache names its files.</summary>
    static void FillDownloadCache(WorldPaths paths, int count)
    {
        var folder = Path.Combine(paths.Cache, "bundles");
        Directory.CreateDirectory(folder);
        var body = new byte[256];
        for (var i = 0; i < count; i++)
        {
            var name = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i)))[..32];
            File.WriteAllBytes(Path.Combine(folder, name + "_" + name), body);
        }
    }

    static Taken Once(string pack, WorldPaths paths, double slowFrames)
    {
        // What the runs before left behind is collected now, not during this run's frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Paths = paths, Client = new ClientOptions { ContentDir = pack } });
        var frames = new FrameRunner(game) { KeepOver = slowFrames };

        TitleTopView? view = null;
        frames.Until(() => (view = game.World.Loop.Scenes.Find("Title")?.Roots.OfType<TitleController>().FirstOrDefault()?.TopView) is { SetUpRuns: > 0 }, "the title");
        var titleFrame = frames.Last;
        frames.Reset();
        frames.Until(() => view!.AssetBundleIsReady, "the asset set-up");
        var (setUp, setUpLongest, setUpOver16) = (frames.Elapsed, frames.Longest, frames.Over16);
        Slow("set-up", frames);

        // Bundles fetched in bulk, as a first download of the whole collection would: each once, through the cache.
        var codes = Vantor.Assets.AssetManager.SharedInstance.AssetBundleNames.Where(n => n.StartsWith("synthetic/", StringComparison.Ordinal)).Take(BulkLoad).ToList();
        var loader = new Vantor.Assets.ResourceLoader { ForCache = true };
        var loaded = false;
        frames.Reset();
        loader.Load(codes.Select(c => Vantor.Assets.AssetManager.SharedInstance.GetAsset(c)).ToList(), _ => loaded = true);
        frames.Until(() => loaded, "the bulk load", 300);
        var (bulk, bulkLongest) = (frames.Elapsed, frames.Longest);
        Slow("bulk", frames);
        if (loader.IsErrorOccurred) throw new InvalidOperationException("the bulk load failed");

        // The start, tapped: the archive is open at its first frame with the overlay gone.
        frames.For(30);
        frames.Reset();
        frames.Tap(view!.FindAll<Node>().First(n => n.Name == "Start"));
        StoryListController? archive = null;
        frames.Until(() => (archive = SceneControllerActivatorRoot(game)) != null && !AppApplication.IsLoading && frames.LastDrew, "the archive");
        var (archiveOpen, archiveLongest) = (frames.SinceRelease + HalfFrameMs, frames.Longest);
        Slow("archive", frames);

        // The search panel, opened as its menu entry opens it.
        var search = archive!.searchListView;
        search.Show();
        frames.For(60);
        var storySearch = Search(frames, search, "StoryKind", "屋上");
        var storyResults = search.ResultCount;
        var chapterSearch = Search(frames, search, "ChapterKind", "図書室");
        return new Taken(titleFrame, setUp, setUpLongest, setUpOver16, archiveOpen, archiveLongest, storySearch, chapterSearch, storyResults, bulk, bulkLongest);
    }

    /// <summary>The frames of a phase over the bench's threshold, when one was asked for.</summary>
    static void Slow(string phase, FrameRunner frames)
    {
        if (frames.KeepOver <= 0) return;
        foreach (var (cost, collection) in frames.Slow) Console.WriteLine($"  {phase}: {cost} {collection}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {phase}: {frames.Count} frames, {frames.Allocated / 1e6:0.0} MB allocated"));
    }

    static StoryListController? SceneControllerActivatorRoot(Pilot.Pilot game) =>
        Vantor.Controllers.SceneControllerActivator.SharedInstance.CurrentRootController as StoryListController;

    /// <summary>From the search tap's release to the end of the first frame that shows the results, plus half a frame's wait for that frame to begin.</summary>
    static double Search(FrameRunner frames, SearchListView search, string kind, string text)
    {
        frames.Tap(search.FindAll<Node>().First(n => n.Name == kind));
        frames.For(10);
        search.Text = text;
        var button = search.FindAll<TextBox>().First().Action!;
        frames.Reset();
        frames.Tap(button);
        var counted = search.FindAll<Label>().First(l => l.Name == "ResultCount");
        frames.Until(() => counted.Text.Length > 0 && frames.LastDrew, "the search's results");
        return frames.SinceRelease + HalfFrameMs;
    }

    /// <summary>One frame's real time and its step's, the collector's pauses within it and the collections it began, by generation.</summary>
    readonly record struct FrameCost(double Ms, double StepMs, double PausedMs, int Gen0, int Gen1, int Gen2)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Ms:0.0} ms (step {StepMs:0.0}), collector {PausedMs:0.0} ms ({Gen0}/{Gen1}/{Gen2})");
    }

    /// <summary>Runs frames as the window does while loading, and keeps their costs.</summary>
    sealed class FrameRunner(Pilot.Pilot game)
    {
        readonly List<(FrameCost Cost, string Collection)> _slow = [];
        FrameCost _longest;
        int _count, _over16;
        long _last = Stopwatch.GetTimestamp();
        long _started = Stopwatch.GetTimestamp();
        long _released;
        long _allocatedAtReset = GC.GetTotalAllocatedBytes();

        /// <summary>Frames over this many milliseconds are kept with the collection they met (none: 0).</summary>
        public double KeepOver { get; init; }

        public double Last { get; private set; }
        public bool LastDrew { get; private set; }
        public double Elapsed => Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        public double SinceRelease => Stopwatch.GetElapsedTime(_released).TotalMilliseconds;

        /// <summary>The costliest frame since the reset, with the collector's share of it.</summary>
        public FrameCost Longest => _longest;

        public int Count => _count;

        public int Over16 => _over16;

        /// <summary>The frames over <see cref="KeepOver"/> since the reset, in order, with the last collection of each that met one.</summary>
        public IReadOnlyList<(FrameCost Cost, string Collection)> Slow => _slow;

        /// <summary>Bytes allocated by the whole process since the reset.</summary>
        public long Allocated => GC.GetTotalAllocatedBytes() - _allocatedAtReset;

        public void Reset()
        {
            _slow.Clear();
            (_longest, _count, _over16) = (default, 0, 0);
            _allocatedAtReset = GC.GetTotalAllocatedBytes();
            _started = Stopwatch.GetTimestamp();
        }

        // Nothing is kept per frame but the few slow ones: a load runs millions of empty frames back to back, and a list
        // of them all would itself be the large allocations that stop the frames being timed.
        public void Frame()
        {
            var paused = GC.GetTotalPauseDuration();
            var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var now = Stopwatch.GetTimestamp();
            // Real time, as the window gives it: the game's time-outs run on it.
            var delta = Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
            _last = now;
            var loop = game.Loop;
            loop.Step(delta);
            game.World.Service(() => new Sorvell.Engine.Audio.AudioMixer()).Advance(delta);
            var stepped = Stopwatch.GetTimestamp();
            LastDrew = loop.NeedsDraw;
            if (LastDrew) LastDrew = game.DrawChanged();
            loop.EndFrame();
            Last = Stopwatch.GetElapsedTime(now).TotalMilliseconds;
            _count++;
            if (Last > 16) _over16++;
            if (Last <= _longest.Ms && (KeepOver <= 0 || Last <= KeepOver)) return;
            var cost = new FrameCost(Last, Stopwatch.GetElapsedTime(now, stepped).TotalMilliseconds, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds,
                GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
            if (Last > _longest.Ms) _longest = cost;
            if (KeepOver <= 0 || Last <= KeepOver) return;
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            _slow.Add((cost, cost.Gen0 == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
                $"[the last: gen{info.Generation}, {info.PromotedBytes / 1e6:0.0} MB promoted, heap {info.HeapSizeBytes / 1e6:0.0} MB, {info.PauseDurations[0].TotalMilliseconds:0.0} ms]")));
        }

        public void For(int count)
        {
            for (var i = 0; i < count; i++) Frame();
        }

        public void Until(Func<bool> condition, string what, double seconds = 60)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > seconds)
                    throw new TimeoutException(what + " did not come within " + seconds + " s; on screen: " + string.Join(" / ", game.Texts()));
                Frame();
            }
        }

        /// <summary>A press and, a frame later, the release at the node's middle; the release's time is kept.</summary>
        public void Tap(Node node)
        {
            var at = Pilot.Pilot.ScreenCenter(node);
            game.Loop.Input.PostMove(at);
            game.Loop.Input.PostDown(at);
            Frame();
            game.Loop.Input.PostUp(at);
            _released = Stopwatch.GetTimestamp();
        }
    }
}
