using Sorvell.Data.Records;
using Sorvell.Engine.Storage;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Events;
using Sorvell.Screens.Events.EventRankings;
using Sorvell.Screens.Events.EventTops;
using Sorvell.Screens.Gacha;
using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The event top online, reached from home by a player's taps, with its chain of popups on the stand-in server.</summary>
public sealed class EventTopFlowTests
{
    static T? Live<T>(Pilot.Pilot game) where T : AppSceneController =>
        game.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(c => c.IsAlive);

    static Pilot.Pilot Home(Pilot.Pilot game) => EventRoad.Home(game);

    /// <summary>A reward's amount ("×180") stands inside its row with room to spare, not against the frame's edge.</summary>
    static void AssertAmountsClearOfTheEdge(IEnumerable<EventRewardItem> rows)
    {
        foreach (var row in rows)
        {
            var (frame, amount) = (row.WorldBounds, row.AmountLabel.WorldBounds);
            Assert.True(amount.X >= frame.X && frame.XMax - amount.XMax >= 12,
                $"{row.AmountText} spans {amount.X:0}..{amount.XMax:0} in a row of {frame.X:0}..{frame.XMax:0}");
        }
    }

    [Fact]
    public void A_player_who_has_not_cleared_the_guide_stage_is_told_so_and_stays_home()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game).Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        game.Tap("イベント").Until("イベント参加にはチュートリアルと").Tap("OK").Wait(0.3);
        Assert.False(AppApplication.IsLoadedController<EventTopController>());
    }

    [Fact]
    public void The_first_visit_shows_the_rules_the_promotion_and_the_rewards_once_and_the_rewards_wait_in_the_present_box()
    {
        using var game = Games.Start(online: true);
        Home(game).Tap("イベント").UntilScreen<EventTopController>().Until("イベントルール").Wait(0.3);
        var top = Live<EventTopController>(game)!;
        Assert.EndsWith("位", top.View.RankText, StringComparison.Ordinal);
        Assert.Equal("12,400pt", top.View.ScoreText);
        Assert.Equal("Aランクまであと7,600pt", top.View.NextPhaseText);
        Assert.Equal(3, top.View.ShownPhase);
        Assert.Equal(1, Preferences.Of(game.World).GetInt("FirstHelpInEvent4"));

        // The rules page round; the close hands on to the promotion, whose tap hands on to the interim reward.
        var rules = Live<EventRuleController>(game)!;
        game.TapNamed("RuleBack").Wait(0.2);
        Assert.Equal(2, rules.View.CurrentIndex);
        game.State();
        game.TapNamed("Detail").Wait(0.2);
        Assert.Contains(game.State().Opened, a => a.EndsWith("web_browser/events/helps?event_id=4", StringComparison.Ordinal));
        game.TapNamed("Close").UntilScreen<EventRankUpAnimationController>();
        var rankUp = Live<EventRankUpAnimationController>(game)!;
        Assert.Equal((1, 3), (rankUp.BeforePhaseId, rankUp.AfterPhaseId));
        game.UntilTrue(() => rankUp.CurrentMotion == "anime_1", "the promotion playing").TapAt(568, 320)
            .Until("中間ランキング報酬").Wait(0.3);
        Assert.Contains(game.State().Sounds, s => s.Contains("level_up_card", StringComparison.Ordinal));
        Assert.Equal("half", top.Chain.Step);
        Assert.Equal(3, top.RankingRewardView.ShownPhase);
        Assert.All(top.RankingRewardView.Rows, r => Assert.Equal("Bランクのランキング報酬です", r.MessageText));
        AssertAmountsClearOfTheEdge(top.RankingRewardView.Rows);
        game.Tap("閉じる").Until("ポイント報酬獲得").Wait(0.3);
        Assert.Equal(4, top.ScoreRewardView.Rows.Count);
        AssertAmountsClearOfTheEdge(top.ScoreRewardView.Rows);
        // The back key closes the last popup as its button does, and the chain ends.
        game.Key(Engine.Input.Key.Escape).UntilTrue(() => top.Chain.Step == "done" && !top.ScoreRewardView.Active, "the chain's end");

        // A second visit shows nothing: the server reported everything once, and the rules were seen.
        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>().Wait(0.5);
        game.Tap("イベント").UntilScreen<EventTopController>().Wait(1);
        top = Live<EventTopController>(game)!;
        game.UntilTrue(() => top.Chain.Step == "done", "the chain's end");
        Assert.False(AppApplication.IsLoadedController<EventRuleController>());
        Assert.False(top.RankingRewardView.Active || top.ScoreRewardView.Active);

        // The phase's crest leads to the rankings, which come back here; the event's achievements open on their tab.
        game.TapNamed("RankButton").UntilScreen<EventRankingController>().Wait(0.5);
        game.Key(Engine.Input.Key.Escape).UntilScreen<EventTopController>().Wait(0.5);
        EventRoad.Achievements(game.Tap("イベント課題"));

        // The rewards wait in the present box.
        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>().Wait(0.5);
        game.TapNamed("Menu").Wait(0.3).Tap("プレゼント").UntilScreen<PresentController>().Until("プレゼントボックス").Wait(0.5);
        var box = Live<PresentController>(game)!;
        Assert.Contains(box.Rows, r => r.Present?.UserPresent?.Message?.Contains("中間ランキング報酬", StringComparison.Ordinal) == true);
        Assert.Contains(box.Rows, r => r.Present?.UserPresent?.Message?.Contains("pt達成報酬", StringComparison.Ordinal) == true);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_promotion_hands_the_chain_on_and_an_answer_without_a_first_half_leaves_its_line_empty()
    {
        using var game = Games.Start(online: true);
        Home(game);
        Preferences.Of(game.World).SetInt("FirstHelpInEvent9", 1);
        var reward = new Dictionary<string, object?> { ["image_asset"] = null, ["display_name"] = "ジュエル", ["amount"] = 10, ["amount_with_suffix"] = "×10", ["description"] = "" };
        LocalAnswers.Of(game.World).Answer("event/tops/", new Dictionary<string, object?>
        {
            ["event"] = new Dictionary<string, object?> { ["id"] = 9, ["type_id"] = 1, ["ended_at"] = "2027-01-05T22:00:00+09:00" },
            ["event_score"] = 500,
            ["event_rank"] = 0,
            ["event_ranking_phase_id"] = 9,
            ["showable_phase_up"] = true,
            ["phase_up_previous_phase_id"] = 0,
            ["event_score_contents"] = new List<object?> { reward },
        });
        game.Tap("イベント").UntilScreen<EventTopController>();
        var top = Live<EventTopController>(game)!;
        // A promotion from phase 0 plays nothing and goes at once, and the score rewards after it still come.
        game.UntilTrue(() => top.Chain.Step == "score" && top.ScoreRewardView.Active, "the score rewards after the promotion");
        Assert.Equal(("", "順位なし", 0), (top.View.FirstHalfEndedText, top.View.RankText, top.View.ShownPhase));
        game.AssertNoUnexpectedErrors();
    }
}
