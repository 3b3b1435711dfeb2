using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Sandbox;
using Sorvell.Screens.Home;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Two profiles against one stand-in server in the test's process, on its own key file, and one games-service
/// folder they may share, as two devices signed in to one service. Every log line of the server and of the games
/// goes to <see cref="Log"/>. Disposing stops the server and removes the profiles.
/// </summary>
sealed class TwoDevices : IDisposable
{
    readonly ScratchProfile _serverData = new();
    readonly ScratchProfile _first = new();
    readonly ScratchProfile _second = new();
    readonly Served _server;

    public TwoDevices()
    {
        var data = Path.Combine(_serverData.Paths.Data, "served");
        KeyFile = DeploymentKeyFile.MakeIfMissing(Path.Combine(data, DeploymentKeyFile.Name));
        _server = Served.InProcess(data, KeyFile, Log);
        GamesService = Path.Combine(_serverData.Paths.Temp, "games-service");
    }

    public List<string> Log { get; } = [];

    public string KeyFile { get; }

    /// <summary>The games-service folder, for profiles that share it (see <see cref="WorldPaths.WithGamesService"/>).</summary>
    public string GamesService { get; }

    public WorldPaths First => _first.Paths;

    public WorldPaths Second => _second.Paths;

    /// <summary>The game online against the server, in <paramref name="paths"/>; at its title.</summary>
    public Pilot.Pilot Open(WorldPaths paths) => Pilot.Pilot.Start(new PilotOptions
    {
        Paths = paths,
        Client = new ClientOptions { ContentDir = PackLocator.Find(), Online = true, Server = new Uri(_server.BaseUrl), KeyFile = KeyFile },
        Log = e => { lock (Log) Log.Add(e.Area + ": " + e.Message + " " + e.Exception); },
    });

    /// <summary>From the title home at rest, the notices that open by themselves closed.</summary>
    public static void Home(Pilot.Pilot game)
    {
        Games.StartHome(game).Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
    }

    public void Dispose()
    {
        _server.Dispose();
        _second.Dispose();
        _first.Dispose();
        _serverData.Dispose();
    }
}
