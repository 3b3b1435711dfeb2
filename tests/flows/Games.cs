using Sorvell.Pilot;
using Sorvell.Sandbox;
using Sorvell.Shell;

namespace Sorvell.Flows.Tests;

/// <summary>Starts the game with a sandbox of its own on loopback serving the pack (and an API when given).</summary>
public static class Games
{
    public static Pilot.Pilot Start(IApiHandler? api = null, bool online = false, bool developer = false, string? screen = null,
        Action<SandboxServer>? withServer = null)
    {
        var pack = PackLocator.Find();
        var dataDir = Path.Combine(Path.GetTempPath(), "sorvell-sandbox-" + Guid.NewGuid().ToString("N")[..8]);
        var server = SandboxServer.StartAsync(new SandboxOptions
        {
            PackDir = pack,
            DataDir = dataDir,
            Api = api,
        }).GetAwaiter().GetResult();
        withServer?.Invoke(server);
        try
        {
            var game = Pilot.Pilot.Start(new PilotOptions
            {
                Client = new ClientOptions { ContentDir = pack, Sandbox = new Uri(server.BaseUrl), Online = online, Developer = developer, Screen = screen },
            });
            game.OnDispose(() =>
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
                Directory.Delete(dataDir, recursive: true);
            });
            return game;
        }
        catch
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
    }
}
