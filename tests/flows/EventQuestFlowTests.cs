/*
 * Plays one online session from home to the event's stage list, through an autoplayed quest and
 * its result pages, to the raid screen. One pilot does the tapping and waiting, while `Live`
 * fetches the controller behind a screen so its state can be read. The order matters:
 * `EventRoad.Home` makes events joinable, the first visit's popups must be gone before the quest
 * button is tapped, and the points are noted while their popup is up because they are asserted
 * only after the loop.
 */
using Sorvell.Screens.Events;
using Sorvell.Screens.Events.RaidMissions;
using Sorvell.Screens.Quest;
using Sorvell.Screens.QuestIndex;
using Sorvell.Screens.QuestResult;

namespace Sorvell.Flows.Tests;

/// <summary>The event's quest online: the event top's quest button opens its stage list, and a clear earns the event's points.</summary>
public sealed class EventQuestFlowTests
{
    /// <summary>
    /// Null when the scene is not loaded or holds no living root of that type, so polling code uses
    /// `?.` and code that has just waited for the screen uses `!`.
    /// </summary>
    static T? Live<T>(Pilot.Pilot game) where T : Vantor.Controllers.SceneController =>
        game.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(c => c.IsAlive);

    [Fact]
    public void The_event_tops_quest_button_opens_the_events_stages_and_a_clear_adds_its_points_to_the_event()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        game.Tap("イベント").UntilScreen<EventTopController>();
        var top = Live<EventTopController>(game)!;
        // The condition acts as well as tests: each poll closes whichever popup is up and returns
        // false, so the chain's step is read afresh on the next one.
        game.UntilTrue(() =>
        {
            if (top.Chain.Step == "done") return true;
            // Nothing is pressed while an overlay is counted.
            if (Engine.Core.Observations.Of(game.World).Overlays() != 0) return false;
            Live<EventRuleController>(game)?.OnClickedCloseButton();
            Live<EventRankUpAnimationController>(game)?.OnClickedScreen();
            if (top.RankingRewardView.Active) top.RankingRewardView.CloseButton.Click();
            if (top.ScoreRewardView.Active) top.ScoreRewardView.CloseButton.Click();
            return false;
        }, "the first visit's chain");
        game.Wait(0.5).Tap("イベントクエスト").UntilScreen<QuestIndexController>();
        var index = Live<QuestIndexController>(game)!;
        game.UntilTrue(() => index.EventStageList.Active, "the event's stage list").Until("前夜祭の飾りつけ").Wait(0.5);
        // The player's standing in the event: 12,400 pt at the start.
        Assert.Equal("12,400pt", index.EventStageList.PointText);
        Assert.EndsWith("位", index.EventStageList.RankLabel, StringComparison.Ordinal);
        Assert.Equal(3, index.EventStageList.ShownPhase);
        game.Shot(Path.Combine(Path.GetTempPath(), "event-quest-stages.png"));

        game.Tap("このステージへ").Until("出発する").Tap("出発する").UntilScreen<QuestController>().Wait(1);
        QuestAutoplay.Run(new Protocol.Quests.ResumeSessionRequest());
        game.UntilScreen<QuestResultSucceedController>();
        // Through the result's pages: the event's points are told on the way, then the raid the clear found.
        var told = "";
        // Bounded at 60 rounds with a 0.8 pause each; if the raid never comes, the waits and
        // asserts below fail instead of the loop running on.
        for (var i = 0; i < 60 && Live<RaidMissionController>(game) == null; i++)
        {
            if (Live<EventScoreResultPopupController>(game) is { Shown: true } popup)
                told = popup.GetScoreText;
            var texts = game.Texts();
            if (texts.Contains("OK")) game.Tap("OK");
            else if (texts.Contains("閉じる")) game.Tap("閉じる");
            else if (Live<QuestResultSucceedController>(game) != null) game.TapAt(300, 600);
            game.Wait(0.8);
        }
        Assert.Contains("250", told, StringComparison.Ordinal);
        game.UntilScreen<RaidMissionController>();
        game.AssertNoUnexpectedErrors();
    }
}
