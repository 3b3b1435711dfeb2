using Sorvell.Screens.Home;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Dev;

/// <summary>
/// The student's room online: the frames of home sliding into her room (her model walking, the painting sliding with
/// her, the balloon following), of a greeting (its effect, her line, the gauge counting up) and of the room at rest, held
/// to the story's frame budgets; and the process's memory after twenty visits to the room, each a new home screen
/// entered at the room, against the second visit.
/// </summary>
public static class BenchRoom
{
    public const int Visits = 20;

    /// <summary>Growth of the resident memory from the second visit to the twentieth that the rooms may take.</summary>
    public const double GrowthBudgetPercent = 10;

    public static void Run(BenchFigures figures)
    {
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Width = w, Height = h, Client = new ClientOptions { ContentDir = Repo.DefaultPack, Online = true } });
            var home = AtHome(game);
            var log = new FrameLog(game, w, h);
            log.Phase = "slide";
            home.OnClickedRoomButton();
            for (var f = 0; f < 90; f++) log.Frame();
            log.Phase = "greeting";
            home.CharacterRoomView.OnClickedGreetButton();
            for (var f = 0; f < 300; f++) log.Frame();
            log.Phase = "rest";
            for (var f = 0; f < 120; f++) log.Frame();
            figures.Print($"frame.room.{w}x{h}.p99_ms", BenchFigures.Percentile(log.Costs, 0.99), budget, " ms");
            figures.Print($"frame.room.{w}x{h}.median_ms", BenchFigures.Median(log.Costs), null, " ms");
            figures.Print($"frame.room.{w}x{h}.slide_max_ms", log.Slowest("slide"), null, " ms");
            figures.Print($"frame.room.{w}x{h}.greeting_max_ms", log.Slowest("greeting"), null, " ms");
            log.PrintWaiting(figures, $"frame.room.{w}x{h}");
            log.PrintSlowest(figures, $"frame.room.{w}x{h}", 5);
            if (w != 1136) continue;

            double second = 0;
            for (var visit = 1; visit <= Visits; visit++)
            {
                AppApplication.SwitchController(typeof(MypageController), MypageController.GenerateParameter(MypageController.ViewType.CharacterRoom, 1 + visit % 6),
                    null, null, LoadingView.LoadingViewType.FullScreen);
                game.UntilTrue(() => Home(game) is { CurrentViewType: MypageController.ViewType.CharacterRoom, CharacterController.IsModelReady: true }
                    && !LoadingView.LoadingViewExists(), "the room");
                for (var f = 0; f < 30; f++) BenchPilot.Frame(game);
                if (visit == 2) second = BenchPilot.Resident();
            }
            var last = BenchPilot.Resident();
            figures.Print("memory.pilot_resident_after_2_room_visits_mb", second, null, " MB");
            figures.Print($"memory.pilot_resident_after_{Visits}_room_visits_mb", last, null, " MB");
            figures.Print($"memory.pilot_growth_2_to_{Visits}_room_visits_percent", (last - second) / second * 100, GrowthBudgetPercent, " %");
        }
    }

    static MypageController? Home(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(MypageController.SceneName)?.Roots.OfType<MypageController>().FirstOrDefault();

    /// <summary>From the title's start to home at rest: the day's login bonus and the notices closed by the back key.</summary>
    static MypageController AtHome(Pilot.Pilot game)
    {
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<MypageController>();
        for (var i = 0; i < 60 && AppApplication.IsLoadedController<LoginBonusAnimationController>(); i++)
            game.TapAt(568, 400).Wait(1);
        game.UntilTrue(() => Home(game)?.ChainStep == "done", "home's appear chain");
        if (AppApplication.IsLoadedController<InfosController>())
            game.Until("閉じる").Tap("閉じる").UntilTrue(() => !AppApplication.IsLoadedController<InfosController>(), "the notices closed");
        game.Wait(1);
        return Home(game)!;
    }
}
