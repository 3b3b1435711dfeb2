/*
 * Plays the creation event's top screen in two states against the local server. The first test
 * goes in by the banner, crafts three pieces and follows the numbers from the panel through the
 * animation back to the top, then visits the points, the rankings and the achievements. The second
 * replaces the server's answer for the top with that of an ended event and opens the screen
 * directly. Both wait for the top's chain to reach its done step before reading the view, since
 * the values are only settled then.
 */
using Sorvell.Engine.Input;
using Sorvell.Engine.Storage;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Events;
using Sorvell.Screens.Events.CreationEvent;
using Sorvell.Screens.Events.EventRankings;
using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The creation event from home's banner by a player's input: materials crafted with the animation, the top drawn again from the craft's answer.</summary>
public sealed class CreationEventFlowTests
{
    /// <summary>
    /// Finds the scene by the name derived from the controller type and gives null when it is not
    /// loaded or has no living root, so callers can ask whether a screen stands as well as fetch
    /// it.
    /// </summary>
    static T? Live<T>(Pilot.Pilot game) where T : AppSceneController =>
        game.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(c => c.IsAlive);

    [Fact]
    public void Materials_are_crafted_with_the_animation_and_the_top_is_drawn_again_from_the_answer()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        // The banners turn back from the first to the last, the creation event's.
        var banners = Games.Home(game).MainView.BannerList;
        // The current banner is read only once the strip rests; during the slide it could still be
        // another one.
        game.Drag(60, 248, 300, 248).UntilTrue(() => !banners.Strip.IsMoving, "the banners resting");
        Assert.Equal(5, banners.CurrentBanner!.Banner!.Id);
        game.Wait(0.5).TapAt(184, 248).UntilScreen<CreationEventController>().Until("イベントルール");
        game.TapNamed("Close").Wait(0.5);
        var top = Live<CreationEventController>(game)!;
        game.UntilTrue(() => top.Chain.Step == "done", "the first visit's chain");
        Assert.Equal(["30", "24", "16", "8"], top.Materials.Amounts);
        // With the amounts above, this recipe allows 30/1, 24/2 and 16/1 pieces, so the second
        // material sets the limit of 12.
        Assert.Equal(["1", "2", "1"], top.CreationItemButtons[1].RecipeAmounts);
        Assert.All(top.CreationItemButtons, b => Assert.True(b.Craftable));
        // No points yet: no phase, so no crest.
        Assert.False(top.View.RankButton.Active);

        // The candle: 30 shells, 24 sea glasses and 16 driftwoods make 12 at most; the panel opens there.
        game.Tap("潮風のキャンドル").Until("潮風のキャンドル製作").Wait(0.3);
        var panel = top.CreationView;
        // Each piece is worth 80 points: 12 give 960, and the 3 crafted below give 240.
        Assert.Equal(("12/12", "960pt"), (panel.AmountText, panel.TotalPointText));
        Assert.False(panel.PlusButton.Interactable);
        // A held minus steps by one nine times, then by ten, never below one.
        game.Hold(425, 370, 3).Wait(0.2);
        // Nine single steps lead from 12 to 3; the next step of ten would pass below zero and is
        // held at 1.
        Assert.Equal("1/12", panel.AmountText);
        Assert.False(panel.MinusButton.Interactable);
        game.TapNamed("Plus").TapNamed("Plus").Wait(0.2);
        Assert.Equal(("3/12", "240pt"), (panel.AmountText, panel.TotalPointText));
        Assert.Equal(["3", "6", "3"], panel.Materials.Select(m => m.Usage));

        game.Tap("製作する").UntilScreen<EventItemCreateAnimationController>();
        var animation = Live<EventItemCreateAnimationController>(game)!;
        // Two touches are needed, one to open the waiting piece and one to leave the result, and
        // each waits for its state, so that neither is spent on a motion still playing.
        game.UntilTrue(() => animation.TouchPromptShown, "the piece waiting").TapAt(568, 320)
            .UntilTrue(() => animation.CurrentMotion is "success_loop_up", "the result held");
        Assert.Equal(3, animation.ShownCount);
        Assert.True(animation.Model is { Active: true });
        game.TapAt(568, 320).UntilTrue(() => !AppApplication.IsLoadedController<EventItemCreateAnimationController>(), "the animation closed").Wait(0.5);
        Assert.False(panel.Active);
        // The recipe times three is taken off: 30-3, 24-6 and 16-3. The fourth material is not
        // part of it and stays at 8.
        Assert.Equal(["27", "18", "13", "8"], top.Materials.Amounts);
        Assert.Equal("240pt", top.View.ScoreText);
        // The 240 points bring the first phase, and with it the crest that was missing on arrival
        // and is tapped further down.
        Assert.Equal(1, top.View.ShownPhase);

        // The points of what the player holds; the rankings come back to the creation top.
        game.Tap("製作ポイント").UntilTrue(() => top.CreationPointView.Active, "the points");
        // The middle entry is the three candles just crafted; the other two kinds are still at
        // zero.
        Assert.Equal(["0枚", "3個", "0個"], top.CreationPointView.AmountTexts);
        Assert.Equal("240pt", top.CreationPointView.TotalText);
        game.Key(Key.Escape).UntilTrue(() => !top.CreationPointView.Active, "the points closed");
        game.Tap("ランキング").UntilScreen<EventRankingController>().Wait(0.5);
        game.Key(Key.Escape).UntilScreen<CreationEventController>().Wait(0.5);
        game.TapNamed("RankButton").UntilScreen<EventRankingController>().Wait(0.5);
        game.Key(Key.Escape).UntilScreen<CreationEventController>().Wait(0.5);
        EventRoad.Achievements(game.Tap("イベント課題"));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void An_ended_creation_event_keeps_its_stories_and_crest_but_offers_no_crafting_and_no_mission_alert()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        // Marks the event's first help as seen. It has to be set before the screen opens, because
        // this test closes no rules popup.
        Preferences.Of(game.World).SetInt("FirstHelpInEvent6", 1);
        // The answer must be in place before the controller is switched, as the top asks for it on
        // opening. Its event id matches the 6 passed to the controller.
        LocalAnswers.Of(game.World).Answer("event/tops/", new Dictionary<string, object?>
        {
            ["event"] = new Dictionary<string, object?> { ["id"] = 6, ["type_id"] = 2, ["ended_at"] = "2026-01-05T22:00:00+09:00" },
            ["event_ended"] = true,
            ["event_score"] = 2_400,
            ["event_rank"] = 12,
            ["event_ranking_phase_id"] = 2,
            ["active_raid_mission_count"] = 3,
            ["limted_story_unlocked_and_unread_count"] = 1,
            ["deliverables"] = new List<object?> { new Dictionary<string, object?> { ["id"] = 1, ["name"] = "貝がらクッキー", ["pt"] = 30, ["materials_map"] = new Dictionary<string, object?>() } },
        });
        AppApplication.SwitchController(typeof(CreationEventController), CreationEventController.GenerateParameter(6), null, null, Sorvell.Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<CreationEventController>();
        var top = Live<CreationEventController>(game)!;
        game.UntilTrue(() => top.Chain.Step == "done", "the chain's end").Wait(0.3);
        Assert.True(top.View.EndMessageShown);
        // Both values come from the answer: the phase from event_ranking_phase_id, the badge from
        // limted_story_unlocked_and_unread_count, whose spelling is part of the key.
        Assert.Equal((2, "1"), (top.View.ShownPhase, top.View.LimitedStoryBadge));
        Assert.True(top.View.LimitedStoryButton.ActiveInTree);
        // The answer still counts three active missions, so it is not a zero count that keeps the
        // alerts away.
        Assert.False(top.View.RaidAlert || top.View.SpecialRaidAlert);
        // One deliverable is still in the answer, yet no button for crafting may show.
        Assert.All(top.CreationItemButtons, b => Assert.False(b.ActiveInTree));
        game.Shot(Path.Combine(Path.GetTempPath(), "creation-top-ended.png"));
        game.AssertNoUnexpectedErrors();
    }
}
