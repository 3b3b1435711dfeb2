using Sorvell.Screens.StoryArchive;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;

namespace Sorvell.Dev;

/// <summary>
/// The archive's opening on the normal pack: from the tap on the title's start, every frame timed, step and drawing, until
/// the archive stands with the overlay gone. Its first frames draw the whole archive for the first time, the costliest
/// frames of the opening, and are held to the set-up's budget: no frame of any run over it. Each run is a new game; the first is the warm-up.
/// </summary>
public static class BenchArchiveOpen
{
    const int Runs = 3;

    public static void Run(BenchFigures figures)
    {
        foreach (var (w, h) in new[] { (1136, 640), (1920, 1080) })
        {
            var longest = new List<double>();
            FrameLog? worst = null;
            for (var run = 0; run <= Runs; run++)
            {
                var log = Once(w, h);
                if (run == 0) continue;
                longest.Add(log.Costs.Max());
                if (worst == null || log.Costs.Max() > worst.Costs.Max()) worst = log;
            }
            // No frame may pass the budget, so the longest of all the runs is held to it, not their median.
            figures.Print($"archive.open.{w}x{h}.longest_frame_ms", longest.Max(), 50, " ms", string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the longest of {longest.Count} runs: {string.Join(", ", longest.Select(l => l.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms"));
            worst!.PrintSlowest(figures, $"archive.open.{w}x{h}.worst_run", 3);
        }
    }

    static FrameLog Once(int width, int height)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Width = width, Height = height, Client = new ClientOptions { ContentDir = Repo.DefaultPack } });
        game.UntilScreen<TitleController>();
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => view.AssetBundleIsReady, "the asset set-up");
        game.Until("はじめる").Wait(20);
        var log = new FrameLog(game, width, height);
        // The title as the window last showed it, so that the frames timed draw only what the opening changes.
        game.DrawChanged();
        game.Tap("はじめる");
        log.Phase = "opening";
        var settled = 0;
        for (var f = 0; f < 1200 && settled < 30; f++)
        {
            log.Frame();
            var open = Vantor.Controllers.SceneControllerActivator.SharedInstance.CurrentRootController is StoryListController && !AppApplication.IsLoading;
            if (open) log.Phase = "open";
            settled = open ? settled + 1 : 0;
        }
        if (settled < 30) throw new TimeoutException("the archive did not open; on screen: " + string.Join(" / ", game.Texts()));
        return log;
    }
}
