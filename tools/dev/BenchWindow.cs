using System.Globalization;
using System.Text.RegularExpressions;

namespace Sorvell.Dev;

/// <summary>
/// The figures of the published build in a real window on a virtual X screen, drawing in software: launch times
/// (read from the marks the game logs, in milliseconds since its process began) and processor use from /proc.
/// </summary>
public static partial class BenchWindow
{
    public static void Run(BenchFigures figures, int launches)
    {
        var folder = Path.Combine(Repo.Root, "artifacts", "publish", "linux-x64");
        var executable = Path.Combine(folder, "sorvell");
        if (!File.Exists(executable))
        {
            BenchFigures.NotMeasured("launch", "no published build: run ./dev publish linux-x64 first");
            return;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "sorvell-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(scratch);
        var display = PublishVerb.FreeDisplay();
        using var xvfb = ChildProcess.Start("Xvfb", [display, "-screen", "0", "1280x800x24", "-nolisten", "tcp"]);
        try
        {
            if (!PublishVerb.Eventually(() => File.Exists("/tmp/.X11-unix/X" + display[1..]), TimeSpan.FromSeconds(15)))
            {
                BenchFigures.NotMeasured("launch", "the X server did not start");
                return;
            }
            var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["SDL_AUDIODRIVER"] = "dummy" };
            var profile = Path.Combine(scratch, "profile");
            var logs = Path.Combine(profile, "cache", "logs");
            var titles = new List<double>();
            var starts = new List<double>();
            // The first start is the warm-up: it fills the disk cache and the profile's download cache.
            for (var i = 0; i <= launches; i++)
            {
                if (Directory.Exists(logs)) Directory.Delete(logs, recursive: true);
                using var game = ChildProcess.Start(executable, ["--data-dir", profile], env, workingDir: scratch);
                double? title = null, start = null;
                PublishVerb.Eventually(() =>
                {
                    title ??= Mark(logs, "title drawn");
                    start ??= Mark(logs, "start usable");
                    return game.HasExited || (title != null && start != null);
                }, TimeSpan.FromSeconds(90));
                if (title == null || start == null)
                {
                    BenchFigures.NotMeasured("launch", "the title's marks did not appear" + (game.HasExited ? $" (it ended with {game.ExitCode})" : ""));
                    return;
                }
                if (i > 0)
                {
                    titles.Add(title.Value);
                    starts.Add(start.Value);
                }
                if (i == launches) Processor(figures, game.Id, env);
                game.Kill();
            }
            figures.Print("launch.title_drawn_s", BenchFigures.Median(titles) / 1000, 0.7, " s");
            figures.Print("launch.start_usable_s", BenchFigures.Median(starts) / 1000, 1.0, " s");
        }
        finally
        {
            xvfb.Kill();
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Parts of one core over ten seconds on the still title, then minimised.</summary>
    static void Processor(BenchFigures figures, int pid, Dictionary<string, string> env)
    {
        PublishVerb.Eventually(() => false, TimeSpan.FromSeconds(3));
        figures.Print("cpu.still_title_percent", CoreShare(pid, 10) * 100, 2, " %");
        var ids = ChildProcess.Run("xdotool", ["search", "--class", "sorvell"], env, TimeSpan.FromSeconds(20)).Output
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The bare X screen has no window manager to minimise with; hiding the window is what one does on minimising.
        foreach (var id in ids) ChildProcess.Run("xdotool", ["windowunmap", id], env, TimeSpan.FromSeconds(20));
        PublishVerb.Eventually(() => false, TimeSpan.FromSeconds(2));
        figures.Print("cpu.minimised_percent", CoreShare(pid, 10) * 100, 0.5, " %");
    }

    static double CoreShare(int pid, double seconds)
    {
        var before = Ticks(pid);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        PublishVerb.Eventually(() => false, TimeSpan.FromSeconds(seconds));
        var ticks = Ticks(pid) - before;
        return ticks / 100.0 / watch.Elapsed.TotalSeconds;
    }

    /// <summary>User and system time of a process, in clock ticks (a hundredth of a second on Linux).</summary>
    static long Ticks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, utime field 14 and stime field 15.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    static double? Mark(string logs, string what)
    {
        if (!Directory.Exists(logs)) return null;
        foreach (var file in Directory.EnumerateFiles(logs))
        {
            string text;
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                text = new StreamReader(stream).ReadToEnd();
            }
            catch (IOException) { continue; }
            var match = MarkPattern().Match(text);
            while (match.Success)
            {
                if (match.Groups[1].Value == what) return double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
                match = match.NextMatch();
            }
        }
        return null;
    }

    [GeneratedRegex(@"desktop: (title drawn|start usable) at (\d+) ms")]
    private static partial Regex MarkPattern();
}
