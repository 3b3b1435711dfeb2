using System.CommandLine;

namespace Sorvell.Dev;

/// <summary>./dev check [--pack DIR]: checks content and pack together.</summary>
public static class CheckVerb
{
    public static Command Create()
    {
        var pack = new Option<string>("--pack") { Description = "the pack folder (default .pack/)" };
        var command = new Command("check", "checks that every named asset resolves and every script is sound") { pack };
        command.SetAction(parse =>
        {
            Console.Error.WriteLine("check: not built yet");
            return 1;
        });
        return command;
    }
}
