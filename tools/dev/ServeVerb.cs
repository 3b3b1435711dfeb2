/*
 * Builds the serve command, whose action turns the parsed options into a SandboxOptions, checks
 * the pack and any named key file, then starts the server and waits for cancellation. A refusal
 * prints one line on stderr and returns 2; a stop by cancellation returns 0. StandIn runs this
 * verb as a child process and cuts the address out of the line that begins "serve: http", so that
 * wording must change in both places together.
 */
using System.CommandLine;
using Sorvell.Sandbox;

namespace Sorvell.Dev;

/// <summary>
/// ./dev serve --port N --data-dir DIR [--key-file FILE] [--pack DIR]: runs the sandbox alone until Ctrl+C: the pack's
/// files and the game API. Without a key file it makes one in the data folder; give the same file to the game's --key-file.
/// </summary>
public static class ServeVerb
{
    public static Command Create()
    {
        var port = new Option<int>("--port") { Description = "the port on 127.0.0.1", Required = true };
        var dataDir = new Option<string>("--data-dir") { Description = "the sandbox's data folder", Required = true };
        var keyFile = new Option<string>("--key-file") { Description = "two lines of Base64: key and IV" };
        var pack = new Option<string>("--pack") { Description = "the pack folder (default .pack/)" };
        var firstRun = new Option<bool>("--first-run") { Description = "new accounts begin the first-run tutorial, as a player's do" };
        var command = new Command("serve", "runs the sandbox alone") { port, dataDir, keyFile, pack, firstRun };
        command.SetAction(async (parse, cancel) =>
        {
            var options = new SandboxOptions
            {
                PackDir = Path.GetFullPath(parse.GetValue(pack) ?? Repo.DefaultPack),
                DataDir = Path.GetFullPath(parse.GetValue(dataDir)!),
                Port = parse.GetValue(port),
                KeyFile = parse.GetValue(keyFile),
                Online = true,
                FirstRunTutorial = parse.GetValue(firstRun),
                Log = Console.WriteLine,
            };
            if (!Directory.Exists(Path.Combine(options.PackDir, "www")))
            {
                // Names --out only when --pack was given, so that the suggested command fills the
                // folder that was looked in.
                var make = parse.GetValue(pack) == null ? "./dev pack" : "./dev pack --out " + options.PackDir;
                Console.Error.WriteLine($"serve: no pack at {options.PackDir} (its www/ folder is missing); make it with {make}");
                return 2;
            }
            // No option at all passes here; only a file that was named and is missing is refused.
            if (options.KeyFile is { } named && !File.Exists(named))
            {
                Console.Error.WriteLine("serve: no key file at " + named);
                return 2;
            }
            SandboxServer server;
            try
            {
                server = await SandboxServer.StartAsync(options, cancel);
            }
            catch (SandboxStateException refused)
            {
                Console.Error.WriteLine("serve: " + refused.Message.ReplaceLineEndings(" "));
                return 2;
            }
            // Declared outside the try so that the catch covers the start alone, while disposal
            // still follows the wait below.
            await using var running = server;
            Console.WriteLine($"serve: {server.BaseUrl} (Ctrl+C stops)");
            if (options.KeyFile is null)
                Console.WriteLine("serve: the key file is " + Path.Combine(options.DataDir, DeploymentKeyFile.Name));
            try
            {
                // Only cancellation ends this delay, so its exception is the normal way out.
                await Task.Delay(Timeout.Infinite, cancel);
            }
            catch (OperationCanceledException)
            {
            }
            return 0;
        });
        return command;
    }
}
