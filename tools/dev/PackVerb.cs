using System.CommandLine;
using Sorvell.Packer;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Dev;

/// <summary>./dev pack [--out DIR] [--base-url URL] [--quiet-if-fresh] [--rebuild]</summary>
public static class PackVerb
{
    public static Command Create()
    {
        var output = new Option<string>("--out") { Description = "the pack folder (default .pack/)" };
        var baseUrl = new Option<string>("--base-url") { Description = "where www/ will be served from; empty: the sandbox serves it" };
        var quiet = new Option<bool>("--quiet-if-fresh") { Description = "print nothing when the pack is up to date" };
        var rebuild = new Option<bool>("--rebuild") { Description = "build every item again, whatever the last run left" };
        var command = new Command("pack", "builds the pack from content/") { output, baseUrl, quiet, rebuild };
        command.SetAction(parse => PackerCommand.Run(
            new PackOptions
            {
                ContentDir = Repo.Content,
                OutDir = Path.GetFullPath(parse.GetValue(output) ?? Repo.DefaultPack),
                BaseUrl = (parse.GetValue(baseUrl) ?? "").TrimEnd('/'),
                Rebuild = parse.GetValue(rebuild),
            },
            parse.GetValue(quiet)));
        return command;
    }
}
