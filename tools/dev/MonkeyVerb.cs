/*
 * Runs the random player from the command line and turns its result into a report, a script file
 * and an exit code. Create maps the parsed options to MonkeyOptions and hands them to Monkey.Run,
 * which does the playing. Figures then words the statistics for both outcomes, with Share forming
 * the percentages. A clean run reports on standard output and returns 0; a failure goes to
 * standard error with the command that repeats it, and returns 1.
 */
using System.CommandLine;
using System.Globalization;
using Sorvell.Pilot;

namespace Sorvell.Dev;

/// <summary>
/// `./dev monkey [--inputs N] [--seed S] [--online [--played]] [--developer] [--first-run] [--script FILE] [--overlay-bound SECONDS]`
/// (hidden): the random player over the whole game, headless, with one transfer in ten spoilt; online it starts as a
/// new player past the tutorial, or from an account that has played a while. On a failure it writes the pilot script that
/// repeats it and says how to play it; --script writes the script also when nothing was found.
/// </summary>
public static class MonkeyVerb
{
    public static Command Create()
    {
        var inputs = new Option<int>("--inputs") { DefaultValueFactory = _ => 100_000 };
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var online = new Option<bool>("--online");
        var played = new Option<bool>("--played") { Description = "Online: start from an account that has played a while (events open, cards, crystals, items)." };
        var developer = new Option<bool>("--developer") { Description = "The developers' build: the title offers the debug menu and its samples." };
        var firstRun = new Option<bool>("--first-run") { Description = "A new account begins the first-run tutorial." };
        var content = new Option<string?>("--content");
        var scriptFile = new Option<string?>("--script") { Description = "Write the run's pilot script here, found or not." };
        var bound = new Option<double>("--overlay-bound") { Description = "Game seconds the overlay or a switch may stand with no transfer under way.", DefaultValueFactory = _ => 60 };
        var command = new Command("monkey", "Random inputs with spoilt transfers; prints a script that repeats a failure.") { inputs, seed, online, played, developer, firstRun, content, scriptFile, bound };
        // Hidden only keeps the verb out of the help listing; it can still be called by name.
        command.Hidden = true;
        command.SetAction(parsed =>
        {
            // Some values are adjusted on the way in: fewer than one input becomes one, `--played`
            // implies online even without `--online`, and the content folder is made absolute,
            // falling back to the default pack.
            var options = new MonkeyOptions
            {
                Seed = parsed.GetValue(seed),
                Inputs = Math.Max(1, parsed.GetValue(inputs)),
                Online = parsed.GetValue(online) || parsed.GetValue(played),
                Played = parsed.GetValue(played),
                Developer = parsed.GetValue(developer),
                FirstRun = parsed.GetValue(firstRun),
                ContentDir = Path.GetFullPath(parsed.GetValue(content) ?? Repo.DefaultPack),
                OverlayBound = parsed.GetValue(bound),
            };
            var result = Monkey.Run(options);
            // Names the kind of run for the report and also for the default script file, where its
            // spaces become hyphens.
            var mode = (options.Online ? "online" : "offline") + (options.Played ? " played" : "") + (options.Developer ? " developer" : "") + (options.FirstRun ? " first-run" : "");
            // Written before the outcome is looked at, so that a run without a failure leaves its
            // script too.
            if (parsed.GetValue(scriptFile) is { } wanted)
                File.WriteAllText(wanted, result.ScriptText);
            if (result.Failure == null)
            {
                Console.WriteLine($"monkey: {result.Steps} inputs {mode}, {Figures(result)}, nothing found (seed {options.Seed}); "
                    + "screens seen: " + string.Join(", ", result.ScreensSeen));
                return 0;
            }
            // Without `--script` the file goes to the temporary folder under a name made of seed
            // and mode, such as `sorvell-monkey-7-online-played.pilot`. A later failure with the
            // same seed and mode overwrites it.
            var file = parsed.GetValue(scriptFile)
                ?? Path.Combine(Path.GetTempPath(), $"sorvell-monkey-{options.Seed.ToString(CultureInfo.InvariantCulture)}-{mode.Replace(' ', '-')}.pilot");
            File.WriteAllText(file, result.ScriptText);
            Console.Error.WriteLine($"monkey: input {result.Steps} (seed {options.Seed}, {mode}, {Figures(result)}): {result.Failure}");
            Console.Error.WriteLine($"monkey: repeat with ./dev play --seed {options.Seed}{(options.Online ? " --online" : "")}"
                + $"{(options.Developer ? " --developer" : "")}{(options.FirstRun ? " --first-run" : "")} {file}");
            return 1;
        });
        return command;
    }

    /// <summary>
    /// The shares have different bases: those listed per kind of input are taken of that kind's own
    /// count, the others of all the steps. Screens are sorted with the largest figure first.
    /// </summary>
    static string Figures(MonkeyResult result) =>
        $"{result.Faults} spoilt transfers, {result.Probes} screens probed for a way on, longest overlay "
        + result.LongestOverlay.ToString("0.0", CultureInfo.InvariantCulture) + $" s, {result.LateFrames} late frames, "
        + $"{Share(result.Reached, result.Steps)} of inputs met something that takes them and {Share(result.Changed, result.Steps)} changed what is shown ("
        + string.Join("; ", result.Inputs.Select(i => $"{i.Kind} {i.Count}: {Share(i.Reached, i.Count)} met, {Share(i.Changed, i.Count)} changed")) + "), "
        + "inputs by the screen on top: " + string.Join(", ", result.InputsByScreen.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {Share(p.Value, result.Steps)}"))
        + "; times each came on top: " + string.Join(", ", result.Visits.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"));

    /// <summary>
    /// The 100.0 makes the division a floating-point one, so 1 of 8 gives `12.5 %` rather than a
    /// truncated zero. A whole of zero gives `0.0 %` instead of NaN.
    /// </summary>
    static string Share(int part, int whole) =>
        (whole == 0 ? 0 : 100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture) + " %";
}
