/*
 * Turns the command line into a ClientOptions and hands control to a DesktopClient, whose result
 * Run returns. Parse errors, help, version and a bad server address are dealt with in that order,
 * and each returns before the client is constructed. A refused command line writes to standard
 * error and gives 2. Without --content, the pack's folder is searched for on disk.
 */
using System.CommandLine;
using Sorvell.Shell.App;

namespace Sorvell.Desktop;

/// <summary>The executable: reads the command line, claims the profile, opens the window and runs the game.</summary>
public static class DesktopMain
{
    public const string Title = "ソルヴェル";

    public static int Run(string[] args)
    {
        var online = new Option<bool>("--online") { Description = "Play the online game (clears the offline flag)." };
        var screen = new Option<string?>("--screen") { Description = "Start at this screen, by its table name." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the profile and caches under this folder." };
        var content = new Option<string?>("--content") { Description = "The pack's folder (builtin/ and www/)." };
        var server = new Option<string?>("--server") { Description = "A server's base URL (API at URL/api, data at URL/data); no sandbox starts." };
        var keyFile = new Option<string?>("--key-file") { Description = "The deployment's key file: two lines of Base64, key and IV." };
        var developer = new Option<bool>("--developer") { Description = "Debug menu, sample screens and a verbose log." };
        // For ./dev bench: the timings it reads from outside (see FrameLog). Not for players, so not in the help.
        var frameLog = new Option<string?>("--frame-log") { Hidden = true };
        // For ./dev bench: a loading's frames paced like the others, to measure what running them back to back gains.
        var paceLoading = new Option<bool>("--pace-loading") { Hidden = true };
        var root = new RootCommand("Sorvell: stories of Yoinagi Academy.") { online, screen, dataDir, content, server, keyFile, developer, frameLog, paceLoading };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) Console.Error.WriteLine("sorvell: " + error.Message);
            Console.Error.WriteLine("Try 'sorvell --help'.");
            return 2;
        }
        if (args.Contains("--help") || args.Contains("-h") || args.Contains("-?"))
            return parsed.Invoke();
        // RootCommand brings its own --version option, so parsing accepts the word; testing the
        // raw arguments here prints this program's own line instead.
        if (args.Contains("--version"))
        {
            Console.WriteLine("sorvell " + Version);
            return 0;
        }

        Uri? serverUri = null;
        var serverText = parsed.GetValue(server);
        // Being absolute is not enough: "localhost:8080" parses as an absolute address whose
        // scheme is "localhost", so the scheme is tested too. Without --server the first test
        // stops the chain and serverUri stays null.
        if (serverText != null && (!Uri.TryCreate(serverText, UriKind.Absolute, out serverUri) || serverUri.Scheme is not ("http" or "https")))
            return Fail("--server needs an http or https address.");
        // A relative --content is resolved against the current directory, while the key file's
        // path is passed on as typed.
        var options = new ClientOptions
        {
            Online = parsed.GetValue(online),
            Screen = parsed.GetValue(screen),
            ContentDir = Path.GetFullPath(parsed.GetValue(content) ?? DefaultContent()),
            Server = serverUri,
            KeyFile = parsed.GetValue(keyFile),
            Developer = parsed.GetValue(developer),
        };
        return new DesktopClient(options, parsed.GetValue(dataDir), parsed.GetValue(frameLog), parsed.GetValue(paceLoading)).Run();
    }

    public static string Version => typeof(DesktopMain).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    static string DefaultContent()
    {
        // A published build keeps its pack beside the executable; a developer build finds the repository's.
        var beside = Path.Combine(AppContext.BaseDirectory, "pack");
        if (Directory.Exists(beside)) return beside;
        // Climbs from the executable's folder to the root, and the nearest .pack wins: from
        // /repo/out/bin, /repo/out is tried before /repo.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, ".pack"))) return Path.Combine(dir.FullName, ".pack");
        // Nothing was found, so this path names a folder that did not exist when checked above.
        return beside;
    }

    /// <summary>
    /// Only reports and hands back the code; the caller must return it to stop.
    /// </summary>
    internal static int Fail(string message, int code = 2)
    {
        Console.Error.WriteLine("sorvell: " + message);
        return code;
    }
}
