using System.CommandLine;
using System.Globalization;
using Sorvell.Pilot;

namespace Sorvell.Dev;

/// <summary>
/// `./dev monkey [--inputs N] [--seed S] [--online]` (hidden): the random player over the whole game, headless, with
/// one transfer in ten spoilt. On a failure it writes the pilot script that repeats it and says how to play it.
/// </summary>
public static class MonkeyVerb
{
    public static Command Create()
    {
        var inputs = new Option<int>("--inputs") { DefaultValueFactory = _ => 100_000 };
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var online = new Option<bool>("--online");
        var content = new Option<string?>("--content");
        var command = new Command("monkey", "Random inputs with spoilt transfers; prints a script that repeats a failure.") { inputs, seed, online, content };
        command.Hidden = true;
        command.SetAction(parsed =>
        {
            var options = new MonkeyOptions
            {
                Seed = parsed.GetValue(seed),
                Inputs = Math.Max(1, parsed.GetValue(inputs)),
                Online = parsed.GetValue(online),
                ContentDir = Path.GetFullPath(parsed.GetValue(content) ?? Repo.DefaultPack),
            };
            var result = Monkey.Run(options);
            var mode = options.Online ? "online" : "offline";
            if (result.Failure == null)
            {
                Console.WriteLine($"monkey: {result.Steps} inputs {mode}, {result.Faults} spoilt transfers, {result.Probes} still screens probed, nothing found (seed {options.Seed}); "
                    + "screens seen: " + string.Join(", ", result.ScreensSeen));
                return 0;
            }
            var file = Path.Combine(Path.GetTempPath(), $"sorvell-monkey-{options.Seed.ToString(CultureInfo.InvariantCulture)}-{mode}.pilot");
            File.WriteAllText(file, result.ScriptText);
            Console.Error.WriteLine($"monkey: input {result.Steps} (seed {options.Seed}, {mode}): {result.Failure}");
            Console.Error.WriteLine($"monkey: repeat with ./dev play --seed {options.Seed}{(options.Online ? " --online" : "")} {file}");
            return 1;
        });
        return command;
    }
}
