using Sorvell.Protocol.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Achievements;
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

    /// <summary>
    /// The achievements screen a top's button opened, past the achievements the visit cleared (the event top's visit
    /// clears one), on its event tab.
    /// </summary>
    public static AchievementController Achievements(Pilot.Pilot game)
    {
        game.UntilScreen<AchievementController>();
        AchievementController? screen = null;
        game.UntilTrue(() =>
        {
            var cleared = game.World.Loop.Scenes.Find(ClearAchievementsAnimationController.SceneName)?.Roots.OfType<ClearAchievementsAnimationController>().Any(o => o.IsAlive) == true;
            // One tap a popup; the daily ones cleared together wait in a list with its own close button.
            if (cleared && !LoadingView.LoadingViewExists())
            {
                if (game.Texts().Contains("まとめて達成した実績"))
                    game.Tap("閉じる").Wait(0.3);
                else
                    game.TapAt(80, 80).Wait(0.3);
            }
            screen = game.World.Loop.Scenes.Find(AchievementController.SceneName)?.Roots.OfType<AchievementController>().FirstOrDefault(a => a.IsAlive);
            return !cleared && screen != null && screen.ListView.ShownRows.Any();
        }, "the achievements");
        Assert.Equal(AchievementListView.FilterType.Event, screen!.ListView.CurrentFilterType);
        Assert.False(screen.ListView.EventNoticeShown);
        game.Shot(Path.Combine(Path.GetTempPath(), "event-achievements.png"));
        return screen;
    }

    static void CloseNotices(Pilot.Pilot game)
    {
        if (AppApplication.IsLoadedController<InfosController>())
            game.Tap("閉じる").UntilTrue(() => !AppApplication.IsLoadedController<InfosController>(), "the notices closed").Wait(0.3);
    }
}
