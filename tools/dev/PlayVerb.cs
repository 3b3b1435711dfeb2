/*
 * Plays a pilot script without a window and returns the script runner's exit code. Create declares
 * the command line, OptionsOf turns a parsed one into PilotOptions, and ParseSize checks the frame
 * size on the way. The action then opens the script, starts the pilot and lets PilotScript.Run
 * feed one to the other.
 */
using System.CommandLine;
using Sorvell.Pilot;
using Sorvell.Shell.App;

namespace Sorvell.Dev;

/// <summary>`./dev play [options of sorvell] [--size WxH] [--seed N] FILE`: plays a pilot script headless.</summary>
public static class PlayVerb
{
    public static Command Create()
    {
        var file = new Argument<string>("file") { Description = "The script; - reads standard input." };
        var size = new Option<string>("--size") { Description = "Frame size for shots, WxH.", DefaultValueFactory = _ => "1136x640" };
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        var online = new Option<bool>("--online");
        var screen = new Option<string?>("--screen");
        var dataDir = new Option<string?>("--data-dir");
        var content = new Option<string?>("--content");
        var server = new Option<string?>("--server");
        var keyFile = new Option<string?>("--key-file");
        var developer = new Option<bool>("--developer");
        var firstRun = new Option<bool>("--first-run") { Description = "A new account begins the first-run tutorial, as a player's does." };
        var command = new Command("play", "Play a pilot script headless.") { file, size, seed, online, screen, dataDir, content, server, keyFile, developer, firstRun };
        command.SetAction(parsed =>
        {
            var options = OptionsOf(parsed);
            var path = parsed.GetValue(file)!;
            // The script is opened before the pilot starts, so a wrong path fails before any game
            // is set up. Disposal runs in reverse, the pilot first and then the reader.
            using var reader = path == "-" ? Console.In : new StreamReader(path);
            using var pilot = Sorvell.Pilot.Pilot.Start(options);
            return PilotScript.Run(pilot, reader, Console.Out, Console.Error);
        });
        return command;
    }

    /// <summary>The pilot's options from a parsed command line of <see cref="Create"/>; folders are made absolute, as the game makes them.</summary>
    public static PilotOptions OptionsOf(ParseResult parsed)
    {
        // Values are looked up by name rather than through the option objects, so each name and
        // type here must match its declaration in Create; the compiler does not check this.
        var (w, h) = ParseSize(parsed.GetValue<string>("--size")!);
        // An absent `--data-dir` or `--server` stays null, while absent content falls back to the
        // default pack. The server text must be an absolute address, or the Uri constructor
        // throws.
        return new PilotOptions
        {
            Seed = parsed.GetValue<int>("--seed"),
            Width = w,
            Height = h,
            Paths = parsed.GetValue<string?>("--data-dir") is { } data ? Sorvell.Engine.Core.WorldPaths.Under(data) : null,
            FirstRun = parsed.GetValue<bool>("--first-run"),
            Client = new ClientOptions
            {
                Online = parsed.GetValue<bool>("--online"),
                Screen = parsed.GetValue<string?>("--screen"),
                ContentDir = Path.GetFullPath(parsed.GetValue<string?>("--content") ?? Repo.DefaultPack),
                Server = parsed.GetValue<string?>("--server") is { } s ? new Uri(s) : null,
                KeyFile = parsed.GetValue<string?>("--key-file"),
                Developer = parsed.GetValue<bool>("--developer"),
            },
        };
    }

    /// <summary>
    /// Accepts exactly two positive whole numbers around an x of either case: `1136x640` gives
    /// (1136, 640). Text such as `1136`, `0x640` or `1x2x3` ends in the FormatException.
    /// </summary>
    internal static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
            return (w, h);
        throw new FormatException("--size takes WxH, e.g. 1136x640");
    }
}
