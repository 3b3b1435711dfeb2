/*
 * Runs the packer once and turns its result into console output and an exit code, 0 on success and
 * 1 otherwise. The progress bar is fed by a callback handed to PackRunner; errors go to standard
 * error, the summary to standard output.
 */
using Sorvell.Packer.Pipeline;
using Spectre.Console;

namespace Sorvell.Packer;

/// <summary>The pack verb: runs the pipeline with a progress bar and prints what it did.</summary>
public static class PackerCommand
{
    /// <param name="quietIfFresh">Print nothing when every item was up to date.</param>
    public static int Run(PackOptions options, bool quietIfFresh)
    {
        PackResult result;
        if (quietIfFresh || !AnsiConsole.Profile.Capabilities.Interactive)
        {
            result = PackRunner.Run(options);
        }
        else
        {
            // Start returns only after its callback has finished, so result is set before it is
            // read below.
            result = null!;
            AnsiConsole.Progress()
                .AutoClear(true)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask("pack", maxValue: 1);
                    result = PackRunner.Run(options, p =>
                    {
                        task.MaxValue = Math.Max(1, p.Total);
                        task.Value = p.Done;
                        // Shortening comes before escaping, so the cut counts visible characters
                        // and cannot split an escaped bracket.
                        if (p.Current is not null)
                            task.Description = Markup.Escape(Shorten(p.Current));
                    });
                    task.Description = "pack";
                });
        }

        foreach (var error in result.Errors)
            Console.Error.WriteLine("pack: " + error);
        if (!result.Ok)
            return 1;
        // In quiet mode a run that built nothing but removed a file still prints this line.
        if (!(quietIfFresh && result.Built == 0 && result.Removed == 0))
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"pack: {result.Built} built, {result.Skipped} up to date, {result.Removed} removed in {result.Elapsed.TotalSeconds:0.00} s -> {options.OutDir}"));
        if (result.Built > 0 && !quietIfFresh)
            Console.WriteLine("pack: slowest: " + string.Join(", ", result.Timings.Take(3).Select(t =>
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.Id} {t.Time.TotalSeconds:0.0} s"))));
        return 0;
    }

    /// <summary>
    /// Gives 40 characters either way, so the bar does not shift; a long id keeps its last 39,
    /// where the specific part of the path is.
    /// </summary>
    static string Shorten(string id) => id.Length <= 40 ? id.PadRight(40) : "…" + id[^39..];
}
