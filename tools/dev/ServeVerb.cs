using System.CommandLine;

namespace Sorvell.Dev;

/// <summary>./dev serve --port N --data-dir DIR [--key-file FILE]: runs the sandbox alone.</summary>
public static class ServeVerb
{
    public static Command Create()
    {
        var port = new Option<int>("--port") { Description = "the port on 127.0.0.1", Required = true };
        var dataDir = new Option<string>("--data-dir") { Description = "the sandbox's data folder", Required = true };
        var keyFile = new Option<string>("--key-file") { Description = "two lines of Base64: key and IV" };
        var pack = new Option<string>("--pack") { Description = "the pack folder (default .pack/)" };
        var command = new Command("serve", "runs the sandbox alone") { port, dataDir, keyFile, pack };
        command.SetAction(parse =>
        {
            Console.Error.WriteLine("serve: not built yet");
            return 1;
        });
        return command;
    }
}
