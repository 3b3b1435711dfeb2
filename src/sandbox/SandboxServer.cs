namespace Sorvell.Sandbox;

/// <summary>
/// The local stand-in host on 127.0.0.1: www/ of the pack as files (true 404s, nothing outside www/), the game
/// settings with this host's own address, the plain pages under /api/, and a seam for the game API. With the game API
/// it also serves the movie sample's movie, the debug model storage and the stand-in social service's authorisation
/// page. Serving files only (offline, no API hook), it
/// runs on a small host of its own (<see cref="LoopbackFileHost"/>), without the web framework.
/// </summary>
public sealed class SandboxServer : IAsyncDisposable
{
    ISandboxHost _host = null!;

    SandboxServer(PackFiles files, IApiHandler? api)
    {
        Files = files;
        Api = api;
    }

    internal PackFiles Files { get; }

    internal IApiHandler? Api { get; }

    /// <summary>The game API when it runs (online), for tests and tools: its faults, database and clock.</summary>
    public Api.GameApi? Game { get; private init; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; private set; } = "";

    public static async Task<SandboxServer> StartAsync(SandboxOptions options, CancellationToken cancel = default)
    {
        var www = Path.Combine(options.PackDir, "www");
        if (!Directory.Exists(www))
            throw new DirectoryNotFoundException($"no pack at {options.PackDir} (run ./dev pack)");
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(options.DataDir);
        else
            Directory.CreateDirectory(options.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        if (options.Api is null && !options.Online)
        {
            var files = new SandboxServer(new PackFiles(www), null);
            var host = LoopbackFileHost.Start(files, options.Port);
            files._host = host;
            files.BaseUrl = "http://127.0.0.1:" + host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return files;
        }
        var game = options.Api is null
            ? new Api.GameApi(www, options.DataDir, options.KeyFile ?? DeploymentKeyFile.MakeIfMissing(Path.Combine(options.DataDir, DeploymentKeyFile.Name)), options.Time, options.Log)
            : null;
        var server = new SandboxServer(new PackFiles(www), options.Api ?? game) { Game = game };
        var (web, baseUrl) = await WebFrameworkHost.StartAsync(server, options.Port, cancel);
        server._host = web;
        server.BaseUrl = baseUrl;
        if (game is not null)
        {
            game.BaseUrl = server.BaseUrl;
            game.FirstRunTutorial = options.FirstRunTutorial;
        }
        return server;
    }

    public async Task StopAsync() => await _host.StopAsync();

    public async ValueTask DisposeAsync() => await _host.DisposeAsync();
}
