using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Sorvell.Shell;

namespace Sorvell.Dev;

/// <summary>
/// `./dev bench`: measures, and prints one `name: value` line per figure. Each gallery screen is drawn whole many
/// times at both sizes; the figure is the median and the 99th percentile of the drawing time.
/// </summary>
public static class BenchVerb
{
    public static Command Create()
    {
        var only = new Option<string?>("--only") { Description = "Measure only screens whose name contains this." };
        var frames = new Option<int>("--frames") { DefaultValueFactory = _ => 60 };
        var command = new Command("bench", "Measure drawing and frame costs.") { only, frames };
        command.SetAction(parsed =>
        {
            var filter = parsed.GetValue(only);
            var count = Math.Max(5, parsed.GetValue(frames));
            foreach (var entry in Sorvell.Screens.GalleryTable.Entries)
            {
                if (filter != null && !entry.Name.Contains(filter, StringComparison.Ordinal)) continue;
                foreach (var (w, h) in new[] { (1136, 640), (1920, 1080) })
                {
                    using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Width = w, Height = h, Client = new ClientOptions { ContentDir = Repo.DefaultPack } });
                    entry.Build(new GalleryContext(pilot.World, new ClientOptions { ContentDir = Repo.DefaultPack }, new Sorvell.Pilot.PilotGalleryHost(pilot)));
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
                    var sorted = times.OrderBy(t => t).ToList();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"draw.{entry.Name}.{w}x{h}.median_ms: {sorted[sorted.Count / 2]:0.00}"));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"draw.{entry.Name}.{w}x{h}.p99_ms: {sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * 0.99) - 1)]:0.00}"));
                }
            }
            return 0;
        });
        return command;
    }
}
