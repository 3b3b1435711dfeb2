/*
 * Builds a command whose action, run only when the command is invoked, lets the errors PackChecker
 * returns decide both the closing line and the exit code.
 */
using System.CommandLine;
using Sorvell.Packer.Check;

namespace Sorvell.Dev;

/// <summary>./dev check [--pack DIR]: checks content and pack together; exits 1 on any error.</summary>
public static class CheckVerb
{
    public static Command Create()
    {
        var pack = new Option<string>("--pack") { Description = "the pack folder (default .pack/)" };
        var command = new Command("check", "checks that every named asset resolves and every script is sound") { pack };
        command.SetAction(parse =>
        {
            // Without --pack the value is null and Repo.DefaultPack is taken; a relative path is
            // resolved against the current directory.
            var errors = PackChecker.Run(Repo.Content, Path.GetFullPath(parse.GetValue(pack) ?? Repo.DefaultPack));
            foreach (var error in errors)
                Console.Error.WriteLine("check: " + error);
            Console.WriteLine(errors.Count == 0 ? "check: the pack is sound" : $"check: {errors.Count} errors");
            return errors.Count == 0 ? 0 : 1;
        });
        return command;
    }
}
