using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;

namespace Sorvell.Pilot;

/// <summary>The player's road from the title's start online to the home screen at rest, shared by the flows and the bench.</summary>
public static class OnlineRoad
{
    /// <summary>
    /// From the title's start online to the home screen at rest, by a player's taps: the day's login bonus (a tap starts
    /// the wheel, one after the result closes it) and the notices that open by themselves are seen through.
    /// </summary>
    public static Pilot StartHome(Pilot game)
    {
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<MypageController>();
        for (var i = 0; i < 60 && AppApplication.IsLoadedController<LoginBonusAnimationController>(); i++)
            game.TapAt(568, 400).Wait(1);
        return SeeHomeThrough(game);
    }

    /// <summary>Home's appear chain to its end, with the notices that open by themselves closed.</summary>
    public static Pilot SeeHomeThrough(Pilot game)
    {
        game.UntilTrue(() => Home(game).ChainStep == "done", "the home screen's appear chain");
        if (AppApplication.IsLoadedController<InfosController>())
            game.Until("閉じる").Tap("閉じる").UntilTrue(() => !AppApplication.IsLoadedController<InfosController>(), "the notices closed");
        return game;
    }

    public static MypageController Home(Pilot game) =>
        game.World.Loop.Scenes.Find(MypageController.SceneName)!.Roots.OfType<MypageController>().Single();
}
