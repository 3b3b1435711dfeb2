using System.CommandLine;
using Sorvell.Shell.App;

namespace Sorvell.Dev;

/// <summary>`./dev gallery DIR`: draws every screen and panel of the gallery table to PNGs, at 1136x640 and 2272x1280.</summary>
public static class GalleryVerb
{
    public static Command Create()
    {
        var dir = new Argument<string>("dir") { Description = "Where the pictures go." };
        var only = new Option<string?>("--only") { Description = "Draw only entries whose name contains this." };
        var command = new Command("gallery", "Draw every screen to a PNG.") { dir, only };
        command.SetAction(parsed =>
        {
            var outDir = Path.GetFullPath(parsed.GetValue(dir)!);
            Directory.CreateDirectory(outDir);
            var filter = parsed.GetValue(only);
            var failed = 0;
            foreach (var entry in Sorvell.Screens.GalleryTable.Entries)
            {
                if (filter != null && !entry.Name.Contains(filter, StringComparison.Ordinal)) continue;
                foreach (var (w, h) in new[] { (1136, 640), (2272, 1280) })
                {
                    using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Width = w, Height = h, Client = entry.Options(Repo.DefaultPack) });
                    try
                    {
                        entry.Build(new GalleryContext(pilot.World, entry.Options(Repo.DefaultPack), new Sorvell.Pilot.PilotGalleryHost(pilot, Repo.CastFace)));
                        pilot.Wait(entry.Seconds);
                        var file = Path.Combine(outDir, $"{entry.Name}{(w == 1136 ? "" : "@2x")}.png");
                        pilot.Shot(file);
                        if (pilot.Errors.Count > 0)
                        {
                            failed++;
                            Console.Error.WriteLine($"{entry.Name}: " + string.Join(" | ", pilot.Errors.Select(e => e.Message)));
                        }
                    }
                    catch (Exception e)
                    {
                        failed++;
                        Console.Error.WriteLine($"{entry.Name}: {e.Message}");
                    }
                }
                Console.WriteLine(entry.Name);
            }
            return failed == 0 ? 0 : 1;
        });
        return command;
    }
}
