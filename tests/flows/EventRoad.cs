using Sorvell.Protocol.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>The way to the events for a new player: the debug switch that counts the guide stage as cleared, then home.</summary>
static class EventRoad
{
    /// <summary>Home once events are joinable; <paramref name="beforeHome"/> runs on the server's account before home's answer.</summary>
    public static Pilot.Pilot Home(Pilot.Pilot game, Action? beforeHome = null)
    {
        game.Until("はじめる").Wait(20);
        var done = false;
        ServerRequests.Communicate<UpdateEventJoinableResponse>(new UpdateEventJoinableRequest(), LoadingView.LoadingViewType.Default, _ => done = true, _ => done = true);
        game.UntilTrue(() => done, "events made joinable");
        beforeHome?.Invoke();
        Games.StartHome(game).Wait(1);
        CloseNotices(game);
        return game;
    }

    static void CloseNotices(Pilot.Pilot game)
    {
        if (AppApplication.IsLoadedController<InfosController>())
            game.Tap("閉じる").UntilTrue(() => !AppApplication.IsLoadedController<InfosController>(), "the notices closed").Wait(0.3);
    }
}
