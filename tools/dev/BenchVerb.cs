using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Sorvell.Shell.App;

namespace Sorvell.Dev;

/// <summary>
/// `./dev bench`: measures, and prints one `name: value` line per figure, beside its budget where it has one.
/// The parts: `draw` (each gallery screen, and a battle's six models and three sprite-animation layers, drawn whole at
/// both sizes, each against the frame's budget: 8 ms at 1136x640, 16 ms at 1920x1080), `battle` (a mission battle's frames: its three sprite layers and card animations over six small models, with where their time goes; and the processor while a session waits on the mission's confirmation and on the battle's result), `window` (the published build's launch and
/// processor use under a virtual X screen), `reading` (the published build reading stories in that window: memory,
/// processor, clicks), `stories` (the same headless: frames, clicks, memory), `list` (the pooled list of 10,000
/// rows and a carousel), `board` (a board's thread of 400 posts wheeled and flicked), `idle` (what still screens allocate in frames in which nothing happens, what a save of the preferences takes, and that still frames save nothing), `scale` (the asset set-up, the archive and its search on a pack grown to 20,000 bundles and
/// 5,000 stories), `archive` (the archive's opening from the title and its carousel's turns), `room` (a student's room: its slide-in, a greeting and rest, and memory over twenty visits), `sound` (a sound effect's delay from its play call to the speaker, and the device's wakes). The in-process parts run in the build of these verbs, debug by default; `--release` runs
/// them from an optimised build, which is what the budgets are for. It ends with 1 when a budget was missed.
/// </summary>
public static class BenchVerb
{
    public static Command Create()
    {
        var only = new Option<string?>("--only") { Description = "Measure only screens whose name contains this." };
        var frames = new Option<int>("--frames") { DefaultValueFactory = _ => 60 };
        var parts = new Option<string[]>("--part") { Description = "draw, battle, window, reading, stories, list, cards, board, room, idle, scale, archive, sound (all when none is named).", AllowMultipleArgumentsPerToken = true };
        var stories = new Option<int>("--stories") { Description = "Stories read in a row for the memory figure.", DefaultValueFactory = _ => 200 };
        var windowStories = new Option<int>("--window-stories") { Description = "Stories read in a row in the real window for its memory figures (several seconds each).", DefaultValueFactory = _ => 200 };
        var launches = new Option<int>("--launches") { Description = "Measured starts of the published build (after one warm-up).", DefaultValueFactory = _ => 3 };
        var runs = new Option<int>("--runs") { Description = "Measured runs of the grown pack (after one warm-up).", DefaultValueFactory = _ => 3 };
        var slowFrames = new Option<double>("--slow-frames") { Description = "Lists every frame of the grown pack's runs that took longer than this many milliseconds, with the collector's part." };
        var release = new Option<bool>("--release") { Description = "Measure an optimised build of the game's code, as players run it, rather than this debug build: builds one, then runs the same bench from it." };
        var gameEnv = new Option<string[]>("--game-env") { Description = "NAME=VALUE set for the published build in the window parts (to try runtime settings).", AllowMultipleArgumentsPerToken = true };
        var command = new Command("bench", "Measure drawing and frame costs.") { only, frames, parts, stories, windowStories, launches, runs, slowFrames, release, gameEnv };
        command.SetAction(parsed =>
        {
            if (parsed.GetValue(release) && !Optimised) return FromReleaseBuild();
            Console.WriteLine("build: " + (Optimised ? "optimised" : "debug (the budgets are for an optimised build: --release)") + "; " + RuntimeSettings + "; " + Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture) + " processors");
            var chosen = parsed.GetValue(parts) is { Length: > 0 } named ? named : ["draw", "battle", "window", "reading", "stories", "list", "cards", "gacha", "board", "room", "idle", "scale", "archive", "sound"];
            var figures = new BenchFigures();
            WindowSession.GameEnvironment = parsed.GetValue(gameEnv) ?? [];
            if (chosen.Contains("window")) BenchWindow.Run(figures, Math.Max(1, parsed.GetValue(launches)));
            if (chosen.Contains("reading")) BenchReading.Run(figures, Math.Max(1, parsed.GetValue(windowStories)));
            if (chosen.Contains("idle"))
            {
                BenchIdle.Run(figures);
                BenchPreferences.Run(figures);
            }
            if (chosen.Contains("stories")) BenchPilot.Stories(figures, Math.Max(1, parsed.GetValue(stories)));
            if (chosen.Contains("list")) BenchPilot.ListAndCarousel(figures);
            if (chosen.Contains("cards")) BenchCards.Run(figures);
            if (chosen.Contains("room")) BenchRoom.Run(figures);
            if (chosen.Contains("gacha")) BenchDraw.Run(figures);
            if (chosen.Contains("board")) BenchBoard.Run(figures);
            if (chosen.Contains("battle")) BenchBattle.Run(figures);
            if (chosen.Contains("scale")) BenchScale.Run(figures, Math.Max(1, parsed.GetValue(runs)), parsed.GetValue(slowFrames));
            if (chosen.Contains("archive"))
            {
                BenchArchiveOpen.Run(figures);
                BenchPilot.ArchiveCarousel(figures);
            }
            if (chosen.Contains("sound")) BenchSound.Run(figures);
            if (chosen.Contains("draw")) Draw(figures, parsed.GetValue(only), Math.Max(5, parsed.GetValue(frames)));
            return figures.Missed > 0 ? 1 : 0;
        });
        return command;
    }

    /// <summary>Whether the game's code runs optimised, as in a release or published build.</summary>
    static bool Optimised =>
        typeof(Sorvell.Engine.Host.FrameLoop).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().All(d => !d.IsJITOptimizerDisabled);

    /// <summary>
    /// Whether this process runs with the settings the game is shipped with (see the desktop's GameRuntime.props): the
    /// headless parts measure the game's code in this process, so a figure taken without them is not the players' runtime.
    /// The environment's settings of the runtime override the build's, so one that names them is taken as not having them.
    /// </summary>
    static string RuntimeSettings =>
        AppContext.GetData("System.Runtime.TieredPGO") is "false" or false && AppContext.GetData("System.GC.ConserveMemory") is not null
        && !new[] { "TieredPGO", "GCConserveMemory" }.Any(n => Environment.GetEnvironmentVariable("DOTNET_" + n) != null || Environment.GetEnvironmentVariable("COMPlus_" + n) != null)
            ? "the game's runtime settings"
            : "not the game's runtime settings (its code is profiled again as it runs, and the collector keeps its free room)";

    /// <summary>Builds these verbs in the release configuration and runs the same bench there, passing its lines on.</summary>
    static int FromReleaseBuild()
    {
        var (built, output) = ChildProcess.Run("dotnet", ["build", Path.Combine(Repo.Root, "tools", "dev"), "-c", "Release", "-v", "q", "-nologo"]);
        if (built != 0)
        {
            Console.Error.WriteLine(output);
            Console.Error.WriteLine("bench: the release build failed");
            return 2;
        }
        var dll = Path.Combine(Repo.Root, "tools", "dev", "bin", "Release", "net10.0", "sorvell-dev.dll");
        var args = Environment.GetCommandLineArgs().Skip(1).Where(a => a != "--release").Prepend(dll);
        using var bench = ChildProcess.Start("dotnet", args, onLine: Console.WriteLine);
        if (!bench.WaitForExit(TimeSpan.FromHours(2))) return 2;
        // 1 is a missed budget; anything else is a failure, whose messages went only to the gathered output.
        if (bench.ExitCode > 1) Console.Error.WriteLine(bench.Output);
        return bench.ExitCode;
    }

    /// <summary>
    /// Each screen of the gallery (and the battle) drawn whole again and again, at both sizes: its median against the
    /// frame's budget, since a screen that opens, turns or swipes draws most of itself in one frame; the slowest beside it.
    /// </summary>
    static void Draw(BenchFigures figures, string? filter, int count)
    {
        // With the screens, what a battle draws at once: six models, its three sprite layers and card animations.
        foreach (var entry in Sorvell.Screens.GalleryTable.Entries.Append(BenchBattle.Entry))
        {
            if (filter != null && !entry.Name.Contains(filter, StringComparison.Ordinal)) continue;
            foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
            {
                using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Width = w, Height = h, Client = entry.Options(Repo.DefaultPack) });
                try
                {
                    entry.Build(new GalleryContext(pilot.World, entry.Options(Repo.DefaultPack), new Sorvell.Pilot.PilotGalleryHost(pilot, Repo.CastFace)));
                }
                catch (Sorvell.Pilot.PilotException e)
                {
                    figures.Unmet($"draw.{entry.Name}.{w}x{h}.median_ms", e.Message.Split('\n')[0]);
                    continue;
                }
                pilot.Wait(entry.Seconds);
                var times = new List<double>();
                for (var i = 0; i < count + 3; i++)
                {
                    pilot.Loop.InvalidateAll();
                    var watch = Stopwatch.StartNew();
                    pilot.Shot(Path.Combine(Path.GetTempPath(), "sorvell-bench.png"), encode: false);
                    watch.Stop();
                    if (i >= 3) times.Add(watch.Elapsed.TotalMilliseconds);
                }
                var median = BenchFigures.Median(times);
                figures.Print($"draw.{entry.Name}.{w}x{h}.median_ms", median, budget, " ms",
                    string.Create(CultureInfo.InvariantCulture, $"p99 {BenchFigures.Percentile(times, 0.99):0.00} ms"));
                if (median > budget) PrintCostliest(pilot, $"draw.{entry.Name}.{w}x{h}");
            }
        }
    }

    /// <summary>
    /// What a screen over its budget spends a whole drawing on, by node name and kind, costliest first: the least of
    /// five drawings for each, so that a drawing kept waiting by the machine's other work does not name the wrong node.
    /// </summary>
    static void PrintCostliest(Sorvell.Pilot.Pilot pilot, string name)
    {
        var renderer = pilot.World.Service(() => new Sorvell.Engine.Rendering.Renderer(pilot.Loop));
        var least = new Dictionary<string, (int Count, double Ms)>(StringComparer.Ordinal);
        // A sprite animation's layers, by part name, summed over the threads that drew them.
        var leastParts = new Dictionary<string, double>(StringComparer.Ordinal);
        for (var i = 0; i < 5; i++)
        {
            var drawn = new List<(Sorvell.Engine.Tree.Node Node, double Ms)>();
            renderer.DrawTimed = (node, ms) => drawn.Add((node, ms));
            var parts = new Dictionary<string, double>(StringComparer.Ordinal);
            Sorvell.Engine.SpriteAnim.SpriteAnimPlayer.PartTimed = (part, ms) =>
            {
                lock (parts) parts[part.Name] = parts.GetValueOrDefault(part.Name) + ms;
            };
            pilot.Loop.InvalidateAll();
            pilot.Shot(Path.Combine(Path.GetTempPath(), "sorvell-bench.png"), encode: false);
            renderer.DrawTimed = null;
            Sorvell.Engine.SpriteAnim.SpriteAnimPlayer.PartTimed = null;
            foreach (var (part, ms) in parts)
                leastParts[part] = leastParts.TryGetValue(part, out var known) && known <= ms ? known : ms;
            foreach (var (group, count, ms) in FrameLog.Grouped(drawn))
                least[group] = least.TryGetValue(group, out var known) && known.Ms <= ms ? known : (count, ms);
        }
        Console.WriteLine($"{name}.costliest: " + string.Join(", ", least.OrderByDescending(g => g.Value.Ms).Take(6)
            .Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key} x{g.Value.Count} {g.Value.Ms:0.00}"))));
        if (leastParts.Count > 0)
            Console.WriteLine($"{name}.costliest_sprite_parts: " + string.Join(", ", leastParts.OrderByDescending(p => p.Value).Take(6)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value:0.00}"))));
    }
}
