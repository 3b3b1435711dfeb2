using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Sandbox;
using Sorvell.Shell.App;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Starts the game with a sandbox on loopback serving the pack: online without an API of the test's, the game's own
/// (keyed by the profile, as a player's start); else one of the test's, with the given API or none. <c>filesOnly</c>
/// leaves the game API out, so that every API request is refused by the file side.
/// </summary>
public static class Games
{
    public static Pilot.Pilot Start(IApiHandler? api = null, bool online = false, bool developer = false, string? screen = null,
        Action<SandboxServer>? withServer = null, Sorvell.Engine.Core.WorldPaths? profile = null, int port = 0, bool filesOnly = false)
    {
        var pack = PackLocator.Find();
        if (online && api is null && !filesOnly && withServer is null && port == 0)
            return Pilot.Pilot.Start(new PilotOptions
            {
                Paths = profile,
                Client = new ClientOptions { ContentDir = pack, Online = true, Developer = developer, Screen = screen },
            });
        var sandboxData = Path.Combine(Path.GetTempPath(), "sorvell-sandbox-" + Guid.NewGuid().ToString("N")[..8]);
        var server = SandboxServer.StartAsync(new SandboxOptions
        {
            PackDir = pack,
            DataDir = sandboxData,
            Api = api,
            Port = port,
        }).WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's start");
        withServer?.Invoke(server);
        try
        {
            var game = Pilot.Pilot.Start(new PilotOptions
            {
                Paths = profile,
                Client = new ClientOptions { ContentDir = pack, Sandbox = new Uri(server.BaseUrl), Online = online, Developer = developer, Screen = screen },
            });
            game.OnDispose(() =>
            {
                server.DisposeAsync().AsTask().WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's stop");
                Directory.Delete(sandboxData, recursive: true);
            });
            return game;
        }
        catch
        {
            server.DisposeAsync().AsTask().WaitWithin(TimeSpan.FromMinutes(1), "the stand-in server's stop");
            throw;
        }
    }

    /// <summary>From the title's start online to the home screen at rest, by a player's taps.</summary>
    public static Pilot.Pilot StartHome(Pilot.Pilot game) => Pilot.OnlineRoad.StartHome(game);

    /// <summary>Home's story entry, as <see cref="StartHome"/> leaves the player.</summary>
    public static Pilot.Pilot StartStoryIndex(Pilot.Pilot game) =>
        StartHome(game).Tap("ストーリー").UntilScreen<Screens.StoryIndex.StoryIndexController>();

    /// <summary>From the story index's top back to the title: its back leads home, and home's back to the title.</summary>
    public static Pilot.Pilot BackToTitle(Pilot.Pilot game)
    {
        game.Key(Engine.Input.Key.Escape).UntilScreen<Screens.Home.MypageController>();
        return Pilot.OnlineRoad.SeeHomeThrough(game).Key(Engine.Input.Key.Escape).Until("はじめる");
    }

    public static Screens.Home.MypageController Home(Pilot.Pilot game) => Pilot.OnlineRoad.Home(game);

    /// <summary>The frame as the pilot's shot draws it, as pixels.</summary>
    public static SkiaSharp.SKBitmap Frame(Pilot.Pilot game)
    {
        var path = Path.Combine(Path.GetTempPath(), "frame-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        try
        {
            game.Shot(path);
            return SkiaSharp.SKBitmap.Decode(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
