using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Community;
using Sorvell.Screens.Events;
using Sorvell.Screens.Events.EventRankings;
using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The rankings of the raid event, from its top by a player's taps and the mouse wheel, on the stand-in server.</summary>
public sealed class EventRankingFlowTests
{
    static T? Live<T>(Pilot.Pilot game) where T : AppSceneController =>
        game.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(c => c.IsAlive);

    /// <summary>Home, the event tile, and the top's first-visit chain closed popup by popup.</summary>
    internal static EventTopController OpenTop(Pilot.Pilot game) => SeeFirstVisitThrough(EventRoad.Home(game).Tap("イベント"));

    /// <summary>The event top, its first visit's popups closed one by one.</summary>
    internal static EventTopController SeeFirstVisitThrough(Pilot.Pilot game)
    {
        game.UntilScreen<EventTopController>();
        var top = Live<EventTopController>(game)!;
        game.UntilTrue(() =>
        {
            switch (top.Chain.Step)
            {
                case "done":
                    return !AppApplication.IsLoadedController<EventRankUpAnimationController>();
                case "rules" when Live<EventRuleController>(game) != null:
                    game.TapNamed("Close").Wait(0.3);
                    break;
                case "rank_up" when Live<EventRankUpAnimationController>(game)?.CurrentMotion != null:
                    game.TapAt(568, 320).Wait(0.3);
                    break;
                case "half" or "final" or "score" when game.FindNamed("Button:閉じる") != null:
                    game.Tap("閉じる").Wait(0.3);
                    break;
                default:
                    game.Wait(0.2);
                    break;
            }
            return false;
        }, "the first visit's popups closed");
        return top;
    }

    /// <summary>A wheel over the list: a pull past its bottom (negative) or top (positive) once at rest, then the page's answer and the pause after it.</summary>
    static void Pull(Pilot.Pilot game, RankingView view, int notches)
    {
        game.UntilTrue(() => !view.AdditionalLoading, "the pause after the last page");
        var (start, end) = (view.StartRank, view.EndRank);
        game.Wheel(736, 400, notches).UntilTrue(() => (view.StartRank, view.EndRank) != (start, end), "a page loaded by the wheel");
    }

    [Fact]
    public void The_rankings_page_around_the_player_by_blocks_and_heroes_with_the_wheel_and_keep_at_most_three_hundred_rows()
    {
        using var game = Games.Start(online: true);
        OpenTop(game);
        game.Tap("ランキング").UntilScreen<EventRankingController>().Wait(0.5);
        var screen = Live<EventRankingController>(game)!;
        var view = screen.RankingView;
        Assert.Equal(ViewType.Ranking, screen.CategoryTabs.Selected);
        Assert.Equal(["ランキング", "最終報酬", "中間報酬\n", "ポイント報酬"], screen.CategoryTabs.Items.Values.Select(t => t.Title));
        Assert.Equal("\n終了しました", screen.CategoryTabs.Items[ViewType.HalfRankingReward].EndedTime);
        // Around the player: the row above, the player's own, the row below, and the list does not scroll.
        Assert.Equal(3, view.Rows.Count);
        Assert.Equal("自分の順位", view.SelectedTab!.Text);
        Assert.False(view.List.Vertical);
        Assert.Equal(screen.RankAndScore.RankText, view.Rows[1].UserEventScoreRanking.Rank + "位");
        Assert.Equal(["自分の順位", "フレンド\nの順位", "学院の\nヒーロー", "1位〜\n 100位", "101位〜\n 200位", "201位〜\n 300位", "301位〜\n 400位"],
            view.Tabs.Select(t => t.Text).Take(7));

        // A block: its first page, then the wheel pulls the next page in past its bottom and the one before past its top.
        game.Tap("101位〜").UntilTrue(() => view.StartRank == 101, "the second block");
        Assert.Equal((101, 121), (view.StartRank, view.EndRank));
        Pull(game, view, -200);
        Assert.Equal((101, 141), (view.StartRank, view.EndRank));
        Assert.Equal(Enumerable.Range(101, 40), view.Rows.Select(r => r.UserEventScoreRanking.Rank));
        Pull(game, view, 200);
        Assert.Equal((81, 141), (view.StartRank, view.EndRank));
        Assert.Equal(Enumerable.Range(81, 60), view.Rows.Select(r => r.UserEventScoreRanking.Rank));

        // From the first block's first page on, fifteen pages more hold 320 rows: the best twenty go.
        game.Tap("1位〜").UntilTrue(() => view.StartRank == 1, "the first block");
        for (var page = 0; page < 15; page++)
            Pull(game, view, -400);
        Assert.Equal((21, 321), (view.StartRank, view.EndRank));
        Assert.Equal(RankingView.RankingItemMax, view.Rows.Count);
        Assert.Equal(Enumerable.Range(21, 300), view.Rows.Select(r => r.UserEventScoreRanking.Rank));

        // The heroes: the top phase only; above the first of them there is nothing to load.
        game.Tap("学院の").UntilTrue(() => view.SelectedTab?.Text == "学院の\nヒーロー", "the heroes");
        Assert.All(view.Rows, r => Assert.Equal(5, r.UserEventScoreRanking.PhaseId));
        game.UntilTrue(() => !view.AdditionalLoading, "the pause").Wheel(736, 400, 5).Wait(1);
        Assert.Equal(1, view.StartRank);

        // Friends are one page; a row opens that player's profile.
        game.Tap("フレンド").UntilTrue(() => view.SelectedTab?.Text == "フレンド\nの順位", "the friends");
        Assert.InRange(view.Rows.Count, 10, 15);
        var other = view.Rows.First(r => r.ViewUser.User?.Id != UserService.SharedInstance.User?.Id).ViewUser;
        game.Tap(other.Nickname!).UntilScreen<UserProfileController>().Wait(0.5);
        game.Key(Key.Escape).UntilTrue(() => !AppApplication.IsLoadedController<UserProfileController>(), "the profile closed");

        // The reward lists and the limited cards; back leads to the top.
        game.Tap("最終報酬").UntilTrue(() => screen.RankingRewardView.Active && !view.Active, "the final rewards");
        Assert.Contains(screen.RankingRewardView.ShownRows, r => r.RankRange == "1位" && r.CaptionShown);
        game.Tap("ポイント報酬").UntilTrue(() => screen.ScoreRewardView.Active && !screen.RankingRewardView.Active, "the score rewards");
        Assert.Equal([20_000, 30_000, 50_000, 80_000], screen.ScoreRewardView.Shown.Select(r => r.Score));
        game.Tap("獲得済み").UntilTrue(() => screen.ScoreRewardView.Shown.Count == 4 && screen.ScoreRewardView.Shown[0].Score == 1_000, "the reached rewards");
        Assert.All(screen.ScoreRewardView.ShownRows, r => Assert.True(r.Received));
        game.Tap("限定カード").UntilScreen<EventLimitedCardListController>().Wait(0.3);
        var cards = Live<EventLimitedCardListController>(game)!;
        Assert.Equal(5, cards.Rows.Count);
        game.Tap("詳細").UntilTrue(() => cards.Detail.Active, "a card's detail");
        game.Key(Key.Escape).UntilTrue(() => !cards.Detail.Active, "the detail closed");
        Assert.True(AppApplication.IsLoadedController<EventLimitedCardListController>());
        game.Key(Key.Escape).UntilTrue(() => !AppApplication.IsLoadedController<EventLimitedCardListController>(), "the cards closed");
        game.Key(Key.Escape).UntilScreen<EventTopController>();
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Counts_of_zero_make_no_blocks_a_running_first_half_names_its_last_day_and_a_failed_first_category_fails_the_entry_once()
    {
        using var game = Games.Start(online: true);
        OpenTop(game);
        var answers = LocalAnswers.Of(game.World);
        answers.Answer("/event/rankings/get_ranking_around_self", new Dictionary<string, object?> { ["ranking_user_count"] = 400 });
        answers.Answer("/event/rankings/get_score_rewards", new Dictionary<string, object?> { ["event_score"] = 100 });
        // A first half that ends in three days by the device's clock, and no phase yet.
        var halfEnd = game.World.Wall.Now.AddDays(3);
        answers.Answer("/event/rankings/", new Dictionary<string, object?>
        {
            ["event_score"] = 100,
            ["event_rank"] = 350,
            ["event_ranking_phase_id"] = 0,
            ["half_ended_at"] = halfEnd.ToString("yyyy-MM-ddTHH:mm:sszzz", System.Globalization.CultureInfo.InvariantCulture),
        });
        game.Tap("ランキング").UntilScreen<EventRankingController>().Wait(0.5);
        var screen = Live<EventRankingController>(game)!;
        Assert.Equal($"\n{halfEnd.ToLocalTime().Month}月{halfEnd.ToLocalTime().Day}日まで", screen.CategoryTabs.Items[ViewType.HalfRankingReward].EndedTime);
        Assert.False(screen.RankAndScore.RankIconShown);
        Assert.Equal("100pt", screen.RankAndScore.ScoreText);
        Assert.Equal(3, screen.RankingView.Tabs.Count);
        Assert.Equal("該当するユーザーが存在しません", screen.RankingView.EmptyText);
        game.Tap("ポイント報酬").UntilTrue(() => screen.ScoreRewardView.Active, "the score rewards");
        Assert.Equal("未獲得の報酬はありません", screen.ScoreRewardView.EmptyText);

        game.Key(Key.Escape).UntilScreen<EventTopController>().Wait(0.5);
        answers.Fail("/event/rankings/get_ranking_around_self");
        game.Tap("ランキング").Wait(2);
        Assert.False(AppApplication.IsLoadedController<EventRankingController>());
        Assert.NotNull(Live<EventTopController>(game));
        Assert.Equal(0, Engine.Core.Observations.Of(game.World).Overlays());
    }
}
