/*
 * Measures the card list in a fresh game for each window size and prints the figures against their
 * budgets. Run goes from the title to the card menu, puts Hand's made-up answer in place of the
 * server's, and only then starts the clock and switches to the list. Once the list stands, wheel
 * and flick input is posted frame by frame while one FrameLog collects the costs behind the frame
 * figures.
 */
using System.Diagnostics;
using System.Globalization;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Cards;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Dev;

/// <summary>
/// The owned-card list with 500 cards in hand: how long it takes from the card menu's switch to the list on show, and
/// the frames of wheeling it down and up and of flicks that coast.
/// </summary>
public static class BenchCards
{
    public static void Run(BenchFigures figures)
    {
        // The budget is the 99th percentile's limit in milliseconds: 8 at the smaller size, 16 at
        // the larger.
        foreach (var (w, h, budget) in new[] { (1136, 640, 8.0), (1920, 1080, 16.0) })
        {
            using var game = Pilot.Pilot.Start(new Pilot.PilotOptions { Width = w, Height = h, Client = new ClientOptions { ContentDir = Repo.DefaultPack, Online = true } });
            game.Until("はじめる").Wait(20);
            // The list opens from the card menu, whose music it keeps playing: its first download is the menu's.
            AppApplication.SwitchController(typeof(CardMenuController), null, null, null, LoadingView.LoadingViewType.FullScreen);
            game.UntilScreen<CardMenuController>().Wait(2);
            // Must be in place before the switch below, which asks for the cards. The hand is
            // built when the answer is asked for, not here.
            LocalAnswers.Of(game.World).Answer("/cards/", _ => Hand(500));
            var started = Stopwatch.GetTimestamp();
            AppApplication.SwitchController(typeof(CardController), null, null, null, LoadingView.LoadingViewType.FullScreen);
            // The scene may not exist yet, hence the null checks. Waiting for the loading view to
            // go as well keeps the clock running until the list can be seen.
            game.UntilTrue(() => game.World.Loop.Scenes.Find(CardController.SceneName)?.Roots.OfType<CardController>().FirstOrDefault() is { } c
                && c.ListView.SortedCards.Count == 500 && !LoadingView.LoadingViewExists(), "the list of 500 cards");
            figures.Print($"cards.open_500.{w}x{h}_s", Stopwatch.GetElapsedTime(started).TotalSeconds, 0.3, " s");
            // These frames run before the log exists, so what is left of the opening stays out of
            // the scrolling figures.
            for (var f = 0; f < 20; f++) BenchPilot.Frame(game);
            var log = new FrameLog(game, w, h);
            var centre = Pilot.Pilot.FromTopLeft(568, 340);
            for (var f = 0; f < 240; f++)
            {
                log.Phase = f < 120 ? "wheel down" : "wheel up";
                // 120 frames at -3 and 120 at 3 cancel out, so the wheel turns back as far as it
                // went.
                game.Loop.Input.PostWheel(centre, new System.Numerics.Vector2(0, f < 120 ? -3 : 3));
                log.Frame();
            }
            // Even flicks drag by +30 a step and odd ones by -30, so the list is thrown both ways
            // by turns.
            for (var flick = 0; flick < 6; flick++)
            {
                log.Phase = "flick " + flick.ToString(CultureInfo.InvariantCulture);
                var at = Pilot.Pilot.FromTopLeft(568, 560);
                game.Loop.Input.PostMove(at);
                game.Loop.Input.PostDown(at);
                log.Frame();
                for (var step = 1; step <= 12; step++)
                {
                    // Each position is counted from the press point, not from the last move: step
                    // 3 of an even flick is at +90.
                    game.Loop.Input.PostMove(at + new System.Numerics.Vector2(0, (flick % 2 == 0 ? 30 : -30) * step));
                    log.Frame();
                }
                // Released where the last move ended, 12 steps of 30 being 360; change the steps
                // and this must change too, or the release jumps.
                game.Loop.Input.PostUp(at + new System.Numerics.Vector2(0, flick % 2 == 0 ? 360 : -360));
                log.Phase = "coasting " + flick.ToString(CultureInfo.InvariantCulture);
                for (var f = 0; f < 30; f++) log.Frame();
            }
            // Taken over wheel, drags and coasting together: 240 + 6 × (1 + 12 + 30) = 498 logged
            // frames.
            figures.Print($"frame.cards_500.{w}x{h}.p99_ms", BenchFigures.Percentile(log.Costs, 0.99), budget, " ms");
            figures.Print($"frame.cards_500.{w}x{h}.median_ms", BenchFigures.Median(log.Costs), null, " ms");
            log.PrintWaiting(figures, $"frame.cards_500.{w}x{h}");
            log.PrintSlowest(figures, $"frame.cards_500.{w}x{h}", 4);
        }
    }

    /// <summary>An owned-card answer of <paramref name="count"/> cards over the pack's thirty, in every level and power.</summary>
    static OrderedDictionary<string, object?> Hand(int count)
    {
        var cards = new List<object?>();
        for (var i = 0; i < count; i++)
        {
            // Ids run from 1001 to 1030 and start again, so card 30 has the id of card 0.
            var id = 1001 + i % 30;
            // The rarity reads as 1 + ((i % 30) / 6), from 1 to 5, so a repeated id keeps its
            // rarity. Levels run from 1 to 40 and never pass the maximum given.
            cards.Add(new OrderedDictionary<string, object?>
            {
                ["user_card"] = new OrderedDictionary<string, object?>
                {
                    ["card_id"] = id,
                    ["level"] = 1 + i % 40,
                    ["current_max_level"] = 40,
                    ["rare_type_id"] = 1 + i % 30 / 6,
                    ["year_type_id"] = 1 + i % 3,
                    ["quest_skill_type_id"] = i % 8,
                    ["count"] = 1,
                    ["created_at"] = DateTimeOffset.UnixEpoch.AddMinutes(i).ToString("o", CultureInfo.InvariantCulture),
                },
                ["base_offense_power"] = 1000 + i * 7 % 900,
                ["base_defense_power"] = 900 + i * 11 % 800,
                ["base_total_power"] = 1900 + i * 13 % 1500,
            });
        }
        // The party limit equals the 500 cards Run asks for, and both deck ids belong to the first
        // two cards made.
        return new()
        {
            ["cards"] = cards,
            ["all_deck_card_ids"] = new List<object?> { 1001, 1002 },
            ["advantage_card_ability_ids"] = new List<object?> { 1, 2 },
            ["max_save_card_count"] = 20,
            ["max_party_card_count"] = 500,
        };
    }
}
