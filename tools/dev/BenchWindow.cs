using System.Globalization;
using System.Text.RegularExpressions;

namespace Sorvell.Dev;

/// <summary>
/// The figures of the published build in a real window on a virtual X screen, drawing in software: launch times
/// (read from the marks the game logs, in milliseconds since its process began), processor use from /proc, and the
/// loadings of the archive and of a story (see <see cref="BenchLoading"/>).
/// </summary>
public static partial class BenchWindow
{
    public static void Run(BenchFigures figures, int launches)
    {
        using var session = WindowSession.Open(out var problem);
        if (session == null)
        {
            BenchFigures.NotMeasured("launch", problem!);
            return;
        }
        var titles = new List<double>();
        var keyVisuals = new List<double>();
        var starts = new List<double>();
        // The first start is the warm-up: it fills the disk cache and the profile's download cache.
        for (var i = 0; i <= launches; i++)
        {
            var game = session.Start(frameLog: false);
            double? title = null, keyVisual = null, start = null;
            PublishVerb.Eventually(() =>
            {
                title ??= Mark(session.Logs, "title drawn");
                keyVisual ??= Mark(session.Logs, "key visual drawn");
                start ??= Mark(session.Logs, "start usable");
                return game.HasExited || (title != null && keyVisual != null && start != null);
            }, TimeSpan.FromSeconds(90));
            if (title == null || keyVisual == null || start == null)
            {
                // The published build ran and did not reach its title: the launch budgets, and those measured after, are missed.
                figures.Unmet("launch", "the title's marks did not appear" + (game.HasExited ? $" (it ended with {game.ExitCode})" : ""));
                return;
            }
            if (i > 0)
            {
                titles.Add(title.Value / 1000);
                keyVisuals.Add(keyVisual.Value / 1000);
                starts.Add(start.Value / 1000);
            }
            if (i == launches) Processor(figures, session);
            session.StopGame();
        }
        StillArchive(figures, session);
        BenchLoading.Run(figures, session, launches);
        figures.PrintRepeated("launch.title_drawn_s", titles, 0.7, " s");
        // The title is drawn before its pictures have been decoded: the frame that shows them is held to the same budget.
        figures.PrintRepeated("launch.key_visual_drawn_s", keyVisuals, 0.7, " s");
        figures.PrintRepeated("launch.start_usable_s", starts, 0.5, " s");
    }

    /// <summary>Parts of one core over ten seconds on the still title, then minimised, then on the title again once restored.</summary>
    static void Processor(BenchFigures figures, WindowSession session)
    {
        WindowSession.Pause(3);
        var (title, titleThreads) = session.CoreShareByThread(10);
        figures.Print("cpu.still_title_percent", title * 100, 2, " %", titleThreads);
        if (session.Minimise(out var problem))
        {
            WindowSession.Pause(2);
            var (minimised, threads) = session.CoreShareByThread(10);
            figures.Print("cpu.minimised_percent", minimised * 100, 0.5, " %", threads);
            session.Restore();
            WindowSession.Pause(3);
            // Back from the pause, the title is still the game's: it draws again and stands still as before.
            var (restored, restoredThreads) = session.CoreShareByThread(10);
            figures.Print("cpu.still_title_after_restore_percent", restored * 100, 2, " %", restoredThreads);
            return;
        }
        // A window only hidden is not told it is minimised, so its figure is not the budget's: it is shown apart.
        BenchFigures.NotMeasured("cpu.minimised_percent", "the window could not be minimised: " + problem);
        session.Unmap();
        WindowSession.Pause(2);
        figures.Print("cpu.hidden_percent", session.CoreShare(10) * 100, null, " %", "unmapped, not minimised");
    }

    /// <summary>
    /// Parts of one core over ten seconds on the archive at rest (from 15 s after it opened), opened from the title by a click: its music playing,
    /// the neighbouring paintings decoded ahead. The frame log, which tells when the archive is up, is on (a line a
    /// second and a look at the screens four times a second).
    /// </summary>
    static void StillArchive(BenchFigures figures, WindowSession session)
    {
        const string name = "cpu.still_archive_percent";
        var game = session.Start(frameLog: true);
        if (!PublishVerb.Eventually(() => game.HasExited || Mark(session.Logs, "start usable") != null, TimeSpan.FromSeconds(90)) || game.HasExited)
        {
            figures.Unmet(name, "the title did not become usable");
            return;
        }
        StillTitle(figures, session);
        session.Click(StartButton.X, StartButton.Y);
        if (!WindowSession.Until(() => session.Screens().Contains("StoryListController", StringComparison.Ordinal), 30))
        {
            figures.Unmet(name, "the archive did not open");
            return;
        }
        // The cards come in, the music changes, the paintings beside are decoded, the collector runs at the rest. In
        // the ten seconds after, the runtime still compiles the code each frame runs to its faster form, on a thread
        // of its own: shown apart, without the budget.
        WindowSession.Pause(5);
        var compiled = session.CompiledMethods();
        var (first, firstThreads) = session.CoreShareByThread(10);
        figures.Print("cpu.archive_first_seconds_percent", first * 100, null, " %", "5 to 15 s after it opened; " + firstThreads);
        var between = session.CompiledMethods();
        var (share, threads) = session.CoreShareByThread(10);
        figures.Print(name, share * 100, 2, " %", "frame log on; " + threads);
        figures.Print("jit.archive_first_seconds_methods_per_second", (between - compiled) / 10, null, "", "5 to 15 s after it opened");
        figures.Print("jit.archive_at_rest_methods_per_second", (session.CompiledMethods() - between) / 10, null, "", "15 to 25 s after it opened");
        session.StopGame();
    }

    /// <summary>
    /// The title at rest, its start usable: the resident memory there (three seconds after it became usable, once its
    /// pictures and music are in), and the methods the runtime still compiles each second over the seconds after.
    /// </summary>
    static void StillTitle(BenchFigures figures, WindowSession session)
    {
        WindowSession.Pause(3);
        var compiled = session.CompiledMethods();
        var memory = session.SampleMemory();
        figures.Print("memory.resident_title_mb", memory.Resident, 130, " MB", string.Create(CultureInfo.InvariantCulture,
            $"anonymous {memory.Anonymous:0.0}, file {memory.File:0.0}, shared {memory.Shared:0.0}; pictures {memory.Pictures:0.0}, sounds {memory.Sounds:0.0}, copies {memory.Copies:0.0}, C allocator {memory.Native:0.0} (free {memory.NativeFree:0.0}); mapped ")
            + string.Join(", ", memory.Mappings.Where(k => k.Value >= 0.5).OrderByDescending(k => k.Value).Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Key} {k.Value:0.0}"))));
        WindowSession.Pause(5);
        figures.Print("jit.title_methods_per_second", (session.CompiledMethods() - compiled) / 6, null, "", "3 to 9 s after the start became usable");
    }

    /// <summary>The title's はじめる, in the 1136×640 window from its top left.</summary>
    internal static readonly (int X, int Y) StartButton = (410, 512);

    /// <summary>The text of each of the game's log files so far (read while the game may still write them).</summary>
    internal static IEnumerable<string> LogTexts(string logs)
    {
        if (!Directory.Exists(logs)) yield break;
        foreach (var file in Directory.EnumerateFiles(logs))
        {
            string text;
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                text = new StreamReader(stream).ReadToEnd();
            }
            catch (IOException) { continue; }
            yield return text;
        }
    }

    internal static double? Mark(string logs, string what)
    {
        foreach (var text in LogTexts(logs))
        {
            var match = MarkPattern().Match(text);
            while (match.Success)
            {
                if (match.Groups[1].Value == what) return double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
                match = match.NextMatch();
            }
        }
        return null;
    }

    [GeneratedRegex(@"desktop: (title drawn|key visual drawn|start usable) at (\d+) ms")]
    private static partial Regex MarkPattern();
}
