/*
 * Checks two score screens by opening each directly through `AppApplication` once `EventRoad.Home`
 * has reached home. The popup test feeds in a hand-made score and watches when the completion
 * callback runs; the rewards test reads the rows shown under each tab against the server's score.
 * `Live` gives both the controller whose texts and rows are compared.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Input;
using Sorvell.Screens.Events;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The score popup after an action, and the score rewards' own screen that a server's redirect opens.</summary>
public sealed class EventScoreScreensFlowTests
{
    static T? Live<T>(Pilot.Pilot game) where T : AppSceneController =>
        game.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(c => c.IsAlive);

    [Fact]
    public void The_score_popup_runs_its_completion_before_it_goes_and_names_a_next_reward_of_one_with_its_count()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        var completed = false;
        // The figures agree with each other: 13,650 held and 6,350 to go put the next reward at
        // 20,000 pt.
        var score = new ViewCurrentEventScore
        {
            IncreasedEventScore = 1_250,
            CurrentEventScore = 13_650,
            RemainingScoreToNextScoreReward = 6_350,
            NextScoreRewardContent = new ViewContent { DisplayName = "しおかぜラムネ", Amount = 1, AmountWithSuffix = "×1" },
        };
        // The callback stores whether the popup is still loaded, so `completed` ends true only if
        // it ran and ran before the popup was removed; a late call would store false.
        AppApplication.AddSubController<EventScoreResultPopupController>(EventScoreResultPopupController.GenerateParameter(score, () =>
            completed = AppApplication.IsLoadedController<EventScoreResultPopupController>()), null);
        game.Until("イベントポイント獲得").Wait(0.3);
        var popup = Live<EventScoreResultPopupController>(game)!;
        // An amount of 1 still gets its suffix: the name and "×1" are joined.
        Assert.Equal(("1,250pt", "しおかぜラムネ×1", "あと6,350ptで"), (popup.GetScoreText, popup.NextRewardName, popup.NextRewardScore));
        game.Key(Key.Escape).UntilTrue(() => !AppApplication.IsLoadedController<EventScoreResultPopupController>(), "the popup closed");
        Assert.True(completed);
    }

    [Fact]
    public void The_score_rewards_screen_puts_a_reward_reached_exactly_among_the_reached_and_leads_back_to_its_top()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        AppApplication.SwitchController(typeof(EventAchievedScoreRewardController), EventAchievedScoreRewardController.GenerateParameter(EventQuetType.Normal, 3), null, null,
            Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<EventAchievedScoreRewardController>().Wait(0.5);
        var screen = Live<EventAchievedScoreRewardController>(game)!;
        // 23,000 pt in the ended event: 30,000 and above not yet, 20,000 and below reached.
        Assert.Equal([30_000, 50_000, 80_000], screen.Shown.Select(r => r.ScorePt));
        game.Tap("獲得済み").Wait(0.3);
        Assert.Equal([1_000, 3_000, 5_000, 10_000, 20_000], screen.Shown.Select(r => r.ScorePt));
        // The event top was not visited in this test, so reaching it shows that back leads there
        // and not to home, where the screen was opened.
        game.Key(Key.Escape).UntilScreen<EventTopController>();
    }
}
