/*
 * Builds the pack from the repository's content folder and, if asked, grows a larger synthetic
 * pack out of the result. The action passes the options to PackerCommand.Run, whose exit code
 * becomes the verb's own unless a synthetic pack follows.
 */
using System.CommandLine;
using Sorvell.Packer;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Dev;

/// <summary>./dev pack [--out DIR] [--base-url URL] [--quiet-if-fresh] [--rebuild] [--synthetic DIR [--bundles N] [--stories N]]</summary>
public static class PackVerb
{
    public static Command Create()
    {
        var output = new Option<string>("--out") { Description = "the pack folder (default .pack/)" };
        var baseUrl = new Option<string>("--base-url") { Description = "where www/ will be served from; empty: the sandbox serves it" };
        var quiet = new Option<bool>("--quiet-if-fresh") { Description = "print nothing when the pack is up to date" };
        var rebuild = new Option<bool>("--rebuild") { Description = "build every item again, whatever the last run left" };
        var synthetic = new Option<string?>("--synthetic") { Description = "then write a pack grown from it into this folder (see --bundles, --stories)" };
        var bundles = new Option<int>("--bundles") { Description = "bundles in the grown pack", DefaultValueFactory = _ => 20_000 };
        var stories = new Option<int>("--stories") { Description = "stories in the grown pack", DefaultValueFactory = _ => 5_000 };
        var command = new Command("pack", "builds the pack from content/") { output, baseUrl, quiet, rebuild, synthetic, bundles, stories };
        command.SetAction(parse =>
        {
            var outDir = Path.GetFullPath(parse.GetValue(output) ?? Repo.DefaultPack);
            // Slashes at the end of the base URL are trimmed, so an address typed with or without
            // one gives the same value; a missing option becomes an empty string.
            var code = PackerCommand.Run(
                new PackOptions
                {
                    ContentDir = Repo.Content,
                    OutDir = outDir,
                    BaseUrl = (parse.GetValue(baseUrl) ?? "").TrimEnd('/'),
                    Rebuild = parse.GetValue(rebuild),
                },
                parse.GetValue(quiet));
            // The synthetic pack is read from the folder just built, so a failed build stops here
            // with the packer's code. A successful build without `--synthetic` also ends here,
            // returning 0.
            if (code != 0 || parse.GetValue(synthetic) is not { } grown) return code;
            var made = SyntheticPack.Write(outDir, Path.GetFullPath(grown), parse.GetValue(bundles), parse.GetValue(stories));
            // The invariant culture keeps the decimal point in the seconds whatever the machine's
            // locale.
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"pack: grown pack of {made.Bundles} bundles, {made.Chapters} chapters and {made.Stories} stories in {made.Took.TotalSeconds:0.0} s -> {grown}"));
            return 0;
        });
        return command;
    }
}
