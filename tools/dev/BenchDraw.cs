/*
 * Times a ten-card draw headless through the pilot, once at each of two screen sizes. Each pass
 * starts a fresh online game, waits on the title, then switches straight to the animation with a
 * result built here. Three stretches are measured in order: the switch until the animation plays,
 * the frames tapped through until the result controller is loaded, and from there until that
 * controller is ready. Opening times go out in seconds and frame costs in milliseconds, both
 * through the shared figures.
 */
using System.Diagnostics;
using System.Globalization;
using Sorvell.Screens.Gacha;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Dev;

/// <summary>
/// A ten-card draw of every rarity, the SR and rarer voiced: how long from the switch to the animation playing (every
/// picture, sound and voice is loaded before it shows), the frames of tapping through it, and the result's opening.
/// </summary>
public static class BenchDraw
{
    /// <summary>
    /// Rarities run from 1 to 6, and the three cards of rarity 4 or more are the ones given a voice
    /// below.
    /// </summary>
    static readonly (int Card, int Character, int Rarity)[] s_cards =
        [(1001, 1, 1), (1008, 2, 2), (1015, 3, 3), (1019, 1, 4), (1002, 2, 1), (1024, 6, 5), (1009, 3, 2), (1028, 4, 6), (1016, 4, 3), (1003, 3, 1)];

    public static void Run(BenchFigures figures)
    {
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Width = w, Height = h, Client = new ClientOptions { ContentDir = Repo.DefaultPack, Online = true } });
            game.Until("はじめる").Wait(20);
            var started = Stopwatch.GetTimestamp();
            AppApplication.SwitchController(typeof(GachaAnimationController), Parameter(), null, null, LoadingView.LoadingViewType.Default);
            GachaAnimationController? shown = null;
            // The condition also stores the controller it finds in shown, which the tapping loop
            // needs; it holds only once Played is set and the loading view is gone.
            game.UntilTrue(() => (shown = game.World.Loop.Scenes.Find(GachaAnimationController.SceneName)?.Roots.OfType<GachaAnimationController>().FirstOrDefault())
                is { Played: not null } && !LoadingView.LoadingViewExists(), "the draw playing");
            figures.Print($"draw.open_10.{w}x{h}_s", Stopwatch.GetElapsedTime(started).TotalSeconds, 1.0, " s");
            var log = new FrameLog(game, w, h);
            // Ends when the result controller is loaded, or after 3000 frames so that a stuck
            // animation cannot loop forever.
            for (var f = 0; f < 3000 && !AppApplication.IsLoadedController<GachaResultController>(); f++)
            {
                // Set before the frame runs, so that its cost is filed under the motion on show,
                // or under "switch" when there is none.
                log.Phase = shown!.Player?.Current?.MotionName ?? "switch";
                // One tap every 45 frames, the first at f = 44 and the next at 89, leaves frames
                // of animation between taps to be timed.
                if (f % 45 == 44) shown.OnClicked();
                log.Frame();
            }
            started = Stopwatch.GetTimestamp();
            game.UntilTrue(() => game.World.Loop.Scenes.Find(GachaResultController.SceneName)?.Roots.OfType<GachaResultController>().FirstOrDefault() is { Ready: true },
                "the result");
            figures.Print($"draw.result_10.{w}x{h}_s", Stopwatch.GetElapsedTime(started).TotalSeconds, 0.5, " s");
            figures.Print($"frame.draw_10.{w}x{h}.p99_ms", BenchFigures.Percentile(log.Costs, 0.99), budget, " ms");
            figures.Print($"frame.draw_10.{w}x{h}.median_ms", BenchFigures.Median(log.Costs), null, " ms");
            figures.Print($"frame.draw_10.{w}x{h}.frames", log.Costs.Count, null, "");
            log.PrintWaiting(figures, $"frame.draw_10.{w}x{h}");
            log.PrintSlowest(figures, $"frame.draw_10.{w}x{h}", 4);
        }
    }

    static Vantor.Controllers.ControllerParameter Parameter()
    {
        var result = new Data.Records.Gachas.Result();
        // The lists run parallel to s_cards, one entry per card in the same order, so an unvoiced
        // card holds a null in voice_assets to keep the positions aligned.
        result.Initialize(new Dictionary<string, object?>
        {
            ["cards"] = s_cards.Select(c => (object?)new Dictionary<string, object?> { ["id"] = (long)c.Card, ["character_id"] = (long)c.Character, ["rare_type_id"] = (long)c.Rarity }).ToList(),
            ["voice_assets"] = s_cards.Select(c => c.Rarity >= 4
                ? (object?)new Dictionary<string, object?> { ["code"] = "web:voice/character/" + c.Character.ToString(CultureInfo.InvariantCulture) + "/gacha.wav" } : null).ToList(),
            ["time_range"] = "night",
            ["specials"] = s_cards.Select(_ => (object?)false).ToList(),
        });
        return GachaDraw.AnimationParameter(result, null, null, 0, 0);
    }
}
