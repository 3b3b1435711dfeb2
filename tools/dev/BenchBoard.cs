using System.Diagnostics;
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Sorvell.Screens.TalkHub;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Dev;

/// <summary>
/// A board's thread opened on 400 posts (texts of every length, stamps, the player's own with their remove buttons):
/// how long it takes from the tap to the rows on show, and the frames of wheeling it up and down and of flicks that coast.
/// </summary>
public static class BenchBoard
{
    public const int Posts = 400;

    public static void Run(BenchFigures figures)
    {
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Width = w, Height = h, Client = new ClientOptions { ContentDir = Repo.DefaultPack, Online = true } });
            game.Until("はじめる").Wait(20);
            Vantor.Transport.PrefUtil.SetBool(TalkController.RuleReadKey, true);
            AppApplication.SwitchController(typeof(TalkController), null, null, null, LoadingView.LoadingViewType.FullScreen);
            TalkController? hub = null;
            game.UntilTrue(() => (hub = game.World.Loop.Scenes.Find(TalkController.SceneName)?.Roots.OfType<TalkController>().FirstOrDefault()) is { } t
                && t.CommunityList.ActiveInTree && !LoadingView.LoadingViewExists(), "the talk hub");
            var own = UserService.SharedInstance.User?.Id ?? "";
            LocalAnswers.Of(game.World).Answer("communities/get_responses", parameters => parameters.ContainsKey("before") || parameters.ContainsKey("after")
                ? new OrderedDictionary<string, object?> { ["responses"] = new List<object?>() }
                : Board(own));
            var started = Stopwatch.GetTimestamp();
            // Opened by a tap on its row, as a player opens it: the tap's sparkle has played before the board's frames, as on the way to any board.
            // A friend's new message may be told of first; the player closes it.
            if (game.FindLabel("新着メッセージ") != null) game.Tap("閉じる").Wait(1);
            game.TapInRow(hub!.CommunityList.ShowCommunities[0].Title!, "見る");
            game.UntilTrue(() => hub.Thread.Responses.Count == Posts && hub.Thread.ShownRows.Count > 0 && !LoadingView.LoadingViewExists(), "the board of 400 posts");
            figures.Print($"board.open_{Posts}.{w}x{h}_s", Stopwatch.GetElapsedTime(started).TotalSeconds, 0.3, " s");
            for (var f = 0; f < 20; f++) BenchPilot.Frame(game);
            var renderer = game.World.Service(() => new Sorvell.Engine.Rendering.Renderer(game.Loop));
            var (kept, shown) = (renderer.GroundsKept, renderer.GroundsShown);
            var log = new FrameLog(game, w, h) { Phase = "wheel" };
            var centre = Pilot.Pilot.FromTopLeft(568, 340);
            for (var f = 0; f < 240; f++)
            {
                game.Loop.Input.PostWheel(centre, new System.Numerics.Vector2(0, f < 120 ? 3 : -3));
                log.Frame();
            }
            for (var flick = 0; flick < 6; flick++)
            {
                log.Phase = "flick " + (flick + 1).ToString(CultureInfo.InvariantCulture);
                var at = Pilot.Pilot.FromTopLeft(568, 420);
                game.Loop.Input.PostMove(at);
                game.Loop.Input.PostDown(at);
                log.Frame();
                for (var step = 1; step <= 12; step++)
                {
                    game.Loop.Input.PostMove(at + new System.Numerics.Vector2(0, (flick % 2 == 0 ? -24 : 24) * step));
                    log.Frame();
                }
                game.Loop.Input.PostUp(at + new System.Numerics.Vector2(0, flick % 2 == 0 ? -288 : 288));
                for (var f = 0; f < 30; f++) log.Frame();
            }
            figures.Print($"frame.board_{Posts}.{w}x{h}.p99_ms", BenchFigures.Percentile(log.Costs, 0.99), budget, " ms");
            figures.Print($"frame.board_{Posts}.{w}x{h}.median_ms", BenchFigures.Median(log.Costs), null, " ms");
            // Frames that copied back the ground under the list rather than drawing the hub's backdrop and sheet again.
            figures.Print($"frame.board_{Posts}.{w}x{h}.grounds_shown", renderer.GroundsShown - shown, null, string.Create(CultureInfo.InvariantCulture, $" of {log.Costs.Count} frames ({renderer.GroundsKept - kept} kept)"));
            log.PrintWaiting(figures, $"frame.board_{Posts}.{w}x{h}");
            log.PrintSlowest(figures, $"frame.board_{Posts}.{w}x{h}", 5);
        }
    }

    /// <summary>One page of 400 posts by the bots and the player: every fifth a stamp, every seventh the player's own.</summary>
    static OrderedDictionary<string, object?> Board(string own)
    {
        var posts = new List<object?>();
        for (var i = 1; i <= Posts; i++)
        {
            var mine = i % 7 == 0;
            var stamp = i % 5 == 0 ? 1 + i % 20 : 0;
            posts.Add(new OrderedDictionary<string, object?>
            {
                ["response"] = new OrderedDictionary<string, object?>
                {
                    ["community_id"] = 1,
                    ["id"] = "p" + i.ToString(CultureInfo.InvariantCulture),
                    ["order_num"] = i,
                    ["user_id"] = mine ? own : "9" + (i % 13).ToString(CultureInfo.InvariantCulture),
                    ["stamp_id"] = stamp,
                    ["remove_type_id"] = 0,
                    ["updated_at"] = new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.FromHours(9)).AddMinutes(i * 7),
                },
                ["author_user_name"] = mine ? "プレイヤー" : "ことり" + (i % 13).ToString(CultureInfo.InvariantCulture),
                ["icon_card_id"] = 1001 + i % 30,
                ["icon_card_evolved"] = i % 3 == 0,
                ["icon_card_special"] = false,
                ["message"] = stamp > 0 ? "" : string.Concat(Enumerable.Repeat("放課後の図書室で待ってるね！", 1 + i % 4)),
            });
        }
        return new() { ["responses"] = posts };
    }
}
