/*
 * Renders the entries of the gallery table to PNG files through headless pilots and reports the
 * ones that went wrong. Create builds the command; its action walks the table and gives each entry
 * a fresh pilot per picture size, so no state passes from one picture to the next. When a step is
 * asked for, Strip opens one more pilot and lays that entry's frames out on a single sheet. A
 * failure in drawing is printed and counted, the walk goes on, and the count decides the exit code
 * at the end.
 */
using System.CommandLine;
using System.Globalization;
using SkiaSharp;
using Sorvell.Shell.App;

namespace Sorvell.Dev;

/// <summary>
/// `./dev gallery DIR`: draws every screen and panel of the gallery table to PNGs, at 1136x640 and 2272x1280; with
/// `--strip SECONDS` also each entry's frames at that step up to its set time, side by side in one picture, to look at
/// an animation as it plays.
/// </summary>
public static class GalleryVerb
{
    public static Command Create()
    {
        var dir = new Argument<string>("dir") { Description = "Where the pictures go." };
        var only = new Option<string?>("--only") { Description = "Draw only entries whose name contains this." };
        var strip = new Option<double?>("--strip") { Description = "Also draw each entry's frames at this step (seconds) up to its set time into NAME-strip.png." };
        var command = new Command("gallery", "Draw every screen to a PNG.") { dir, only, strip };
        command.SetAction(parsed =>
        {
            var outDir = Path.GetFullPath(parsed.GetValue(dir)!);
            Directory.CreateDirectory(outDir);
            var filter = parsed.GetValue(only);
            var failed = 0;
            foreach (var entry in Sorvell.Screens.GalleryTable.Entries)
            {
                // Ordinal matching makes the filter case-sensitive: with `--only menu`, an entry
                // named `MainMenu` is skipped.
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
                        // Errors the pilot has gathered do not arrive as exceptions, so they are
                        // looked at separately. The check follows the shot, which leaves the
                        // picture on disk to show what the faulty entry looked like.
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
                // The pattern skips the strip when the option is absent, zero or negative. Strip
                // depends on that: with a step of zero its loop would never advance.
                if (parsed.GetValue(strip) is > 0 and var step)
                {
                    try
                    {
                        Strip(entry, step, Path.Combine(outDir, entry.Name + "-strip.png"));
                    }
                    catch (Exception e)
                    {
                        failed++;
                        Console.Error.WriteLine($"{entry.Name} (strip): {e.Message}");
                    }
                }
                Console.WriteLine(entry.Name);
            }
            return failed == 0 ? 0 : 1;
        });
        return command;
    }

    const int StripColumns = 4;

    /// <summary>The entry's frames every <paramref name="step"/> seconds from its opening to its set time, at half size in rows of four, each with its time.</summary>
    static void Strip(GalleryEntry entry, double step, string file)
    {
        // A pilot of its own starts the entry from its opening again; those used for the single
        // pictures have already been played to the set time.
        using var pilot = Sorvell.Pilot.Pilot.Empty(new Sorvell.Pilot.PilotOptions { Width = 1136, Height = 640, Client = entry.Options(Repo.DefaultPack) });
        entry.Build(new GalleryContext(pilot.World, entry.Options(Repo.DefaultPack), new Sorvell.Pilot.PilotGalleryHost(pilot, Repo.CastFace)));
        var frames = new List<(double Time, SKBitmap Frame)>();
        try
        {
            // The first frame is at one step, not at zero. The small tolerance keeps the last
            // frame despite rounding: with a step of 0.1 and a set time of 0.3, the third sum is
            // 0.30000000000000004, which a plain comparison would drop.
            for (var t = step; t <= entry.Seconds + 1e-6; t += step)
            {
                pilot.Wait(step).Shot(file, encode: false);
                // The copy belongs to this list, so it stays as it is while the pilot draws on;
                // the finally block releases it.
                frames.Add((t, pilot.Shown.Copy()));
            }
            // A step longer than the set time gives no frames, and then no strip file is written.
            if (frames.Count == 0) return;
            const int w = 568, h = 320, gap = 8;
            // Rounds up so that a part-filled row still gets its space: 5 frames give (5 + 3) / 4
            // = 2 rows, and a sheet of 2312 by 664 pixels with the gaps.
            var rows = (frames.Count + StripColumns - 1) / StripColumns;
            using var sheet = new SKBitmap(StripColumns * (w + gap) + gap, rows * (h + gap) + gap);
            using var canvas = new SKCanvas(sheet);
            canvas.Clear(new SKColor(0x20, 0x20, 0x28));
            using var font = new SKFont(SKTypeface.Default, 20);
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var shade = new SKPaint { Color = new SKColor(0, 0, 0, 0xb0) };
            for (var i = 0; i < frames.Count; i++)
            {
                // Fills rows from left to right. Frame 5 lands in column 1 of row 1, at x = 8 +
                // 576 = 584 and y = 8 + 328 = 336.
                var (x, y) = (gap + i % StripColumns * (w + gap), gap + i / StripColumns * (h + gap));
                using var image = SKImage.FromBitmap(frames[i].Frame);
                canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear));
                canvas.DrawRect(x, y, 84, 28, shade);
                canvas.DrawText(frames[i].Time.ToString("0.00 's'", CultureInfo.InvariantCulture), x + 8, y + 21, SKTextAlign.Left, font, ink);
            }
            using var data = SKImage.FromBitmap(sheet).Encode(SKEncodedImageFormat.Png, 100);
            using var output = File.Create(file);
            data.SaveTo(output);
        }
        finally
        {
            foreach (var (_, frame) in frames) frame.Dispose();
        }
    }
}
