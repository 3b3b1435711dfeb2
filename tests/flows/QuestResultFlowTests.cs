using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Protocol.Core;
using Sorvell.Screens.QuestIndex;
using Sorvell.Screens.QuestResult;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>
/// From home through the quest index and departure into the quest screen, the session then played on to its end on the
/// stand-in server, and the result screens there: the clear's pages counting up, its tasks, rewards and follow-up; a lost last mission retried
/// with a retry item.
/// </summary>
public sealed class QuestResultFlowTests
{
    static T Screen<T>(Pilot.Pilot game, string scene) where T : QuestResultScreen =>
        game.World.Loop.Scenes.Find(scene)!.Roots.OfType<T>().Single(c => c.IsAlive);

    static Pilot.Pilot Depart(Pilot.Pilot game, string quest, string stage)
    {
        game.Tap("クエスト").UntilScreen<QuestIndexController>().Until(quest).Tap(quest).Until(stage);
        var index = game.World.Loop.Scenes.Find(QuestIndexController.SceneName)!.Roots.OfType<QuestIndexController>().Single(c => c.IsAlive);
        if (index.StageList.Items.FirstOrDefault(i => i.TitleText == stage) is { } row && !row.IsCurrent) game.Tap(stage);
        game.Tap("このステージへ").Until("出発する").Tap("出発する").UntilScreen<Screens.Quest.QuestController>();
        return PlayOn(game);
    }

    /// <summary>The session the quest screen shows, played on to its end on the server, which opens the result screen.</summary>
    static Pilot.Pilot PlayOn(Pilot.Pilot game)
    {
        game.Wait(1);
        QuestAutoplay.Run(new Protocol.Quests.ResumeSessionRequest());
        return game;
    }

    /// <summary>Page 1 and 2 counted to their ends, then the popups and the follow-up to the quest index; the levels the player's window passed.</summary>
    static int ClearToIndex(Pilot.Pilot game, bool raidFound = false)
    {
        game.UntilScreen<QuestResultSucceedController>();
        var screen = Screen<QuestResultSucceedController>(game, QuestResultSucceedController.SceneName);
        game.UntilTrue(() => screen.Result1.Ready, "page 1 in");
        var exp = screen.Result1.ExpWindow;
        Assert.StartsWith("+", exp.IncreasedText, StringComparison.Ordinal);
        // The count runs for two seconds; a touch meanwhile does not leave the page.
        game.Wait(0.5);
        Assert.False(exp.Completed);
        game.UntilTrue(() => exp.Completed, "the player's count-up");
        // The end shows the player's level and experience as the server now has them.
        Assert.Equal(UserService.SharedInstance.User!.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), exp.LevelText);
        var levelUps = exp.LevelUps;
        // The deck's cards learnt too: each row ends on the level the server gave the card.
        var rows = screen.Result1.CardRows.Where(r => r.Active).ToList();
        Assert.Equal(5, rows.Count);
        Assert.Contains(rows, r => r.IncreasedText.StartsWith("+", StringComparison.Ordinal));
        game.UntilTrue(() => rows.All(r => r.Completed), "the cards' count-ups");
        var diffs = screen.Structure!.QuestResult!.UserModification!.CardDiffs.OfType<CardDiff>().ToList();
        foreach (var row in rows)
            if (diffs.FirstOrDefault(d => d.UserCard?.CardId == row.Card!.UserCard!.CardId) is { } diff)
                Assert.Equal("Lv." + diff.NewLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), row.LevelText);
        game.TapAt(300, 600).UntilTrue(() => screen.Step == "page2" && screen.Result2.Ready, "page 2");
        // One row a student met (a session may meet none).
        var love = screen.Result2.LoveRows.Where(r => r.Active).ToList();
        Assert.Equal(screen.Structure!.QuestResult!.UserModification!.CharacterDiffs.Count, love.Count);
        Assert.Contains("TENSIONボーナス", screen.Result2.TensionBonusText, StringComparison.Ordinal);
        // A touch while the love counts, on the page's paper as anywhere: they jump to their ends; the next touch leaves.
        game.TapAt(800, 300);
        Assert.All(love, r => Assert.True(r.Completed));
        game.TapAt(300, 600).UntilTrue(() => screen.Step is "tasks" or "rewards" or "followup" or "leaving", "past page 2");
        if (screen.Step == "tasks")
        {
            game.Until("課題").Wait(0.5);
            Assert.Contains(2, screen.TaskView.States);
            game.Tap("閉じる");
        }
        game.UntilTrue(() => screen.Step is "rewards" or "followup" or "leaving", "the rewards");
        if (screen.Step == "rewards")
        {
            Assert.Contains(screen.ItemView.Lines, l => l.StartsWith("依頼クリア", StringComparison.Ordinal));
            game.Tap("OK");
        }
        if (raidFound)
            game.UntilScreen<Screens.Events.RaidMissions.RaidMissionController>();
        else
            game.UntilScreen<QuestIndexController>().Until("はじまりの四月");
        return levelUps;
    }

    [Fact]
    public void Two_clears_count_up_to_the_servers_values_with_a_level_up_and_the_second_leads_to_the_raid_it_found()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        var ap = UserService.SharedInstance.User!.St;
        Depart(game, "春風と放課後", "1-1 新しい教室");
        var first = ClearToIndex(game);
        Assert.Equal(ap - 10, UserService.SharedInstance.User!.St);
        // The first clear opened the next stage and set the last-stage shortcut.
        var index = game.World.Loop.Scenes.Find(QuestIndexController.SceneName)!.Roots.OfType<QuestIndexController>().Single(c => c.IsAlive);
        Assert.Equal("1-1 新しい教室", index.QuestList.LastStageTitle);
        // The guide stage cleared, the running event's banner stands on the list.
        Assert.True(index.QuestList.EventBannerShown);
        game.Key(Key.Escape).UntilScreen<Screens.Home.MypageController>();
        Depart(game, "春風と放課後", "1-2 放課後の寄り道");
        // Past the guide, a clear during the raid event finds a raid, and the result leads to it; its back to the raids' list.
        var second = ClearToIndex(game, raidFound: true);
        // Level 1 ends at 100; two clears give at least 60 each.
        Assert.True(first + second >= 1, "no level-up in two clears");
        Assert.True(UserService.SharedInstance.User!.Level >= 2);
        game.UntilTrue(() => game.World.Loop.Scenes.Find(Screens.Quest.MissionEncounterAnimationController.SceneName)?.Roots
            .OfType<Screens.Quest.MissionEncounterAnimationController>().FirstOrDefault(c => c.IsAlive) is { WaitsForTap: true }, "the raid's entrance");
        game.TapAt(568, 320).Wait(1);
        game.Key(Key.Escape).UntilScreen<Screens.Events.RaidMissions.RaidMissionIndexController>().Until("自分のミッション");
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_lost_last_mission_is_retried_with_a_retry_item_and_the_quest_then_clears()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        var done = false;
        ServerRequests.Communicate<EmptyResponse>(new Protocol.Debug.FailNextLastMissionRequest(), Shell.Loading.Loading.LoadingViewType.Default, _ => done = true, null);
        game.UntilTrue(() => done, "the debug switch");
        Depart(game, "春風と放課後", "1-1 新しい教室").UntilScreen<QuestResultFailedController>();
        var screen = Screen<QuestResultFailedController>(game, QuestResultFailedController.SceneName);
        game.UntilTrue(() => screen.Failed1.Ready, "the failure page");
        Assert.Equal("最後の試練", screen.Failed1.MissionName);
        Assert.Equal(1f, screen.Failed1.HpGauge);
        Assert.Contains("リトライ", screen.Failed1.RetryMessage, StringComparison.Ordinal);
        // The back key leaves nothing.
        game.Key(Key.Escape).Wait(0.5);
        Assert.True(screen.IsAlive);

        game.Tap("リトライする").Until("リトライチケット").Wait(0.5);
        game.TapInRow("リトライチケット", "使用する").Until("使用しますか").Tap("はい");
        // The retry goes back into the session, with the popup closed.
        game.UntilScreen<Screens.Quest.QuestController>();
        Assert.False(AppApplication.IsLoadedController<Screens.Cards.ItemUseController>());
        PlayOn(game).UntilScreen<QuestResultSucceedController>();
        ClearToIndex(game);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>A won step as a server would send it, with a result that carries no change report.</summary>
    static Data.Records.Sessions.AfterLastMission WonWithoutReport(string? next) =>
        (Data.Records.Sessions.AfterLastMission)Data.Records.Sessions.Structure.Create(new OrderedDictionary<string, object?>
        {
            ["type"] = "Sorvell.Structures.Quests.AfterLastMission",
            ["succeeded"] = true,
            ["cards"] = new List<object?>(),
            ["card_level_exp_map"] = new OrderedDictionary<string, object?> { ["1"] = 100 },
            ["puppet_character_id"] = "1",
            ["puppet_dress"] = "mini",
            ["tension_bonus"] = 0,
            ["quest_result"] = new OrderedDictionary<string, object?>
            {
                ["tasks"] = new List<object?>(),
                ["cleared_now_task_ids"] = new List<object?>(),
                ["first_clear"] = false,
                ["next_controller_type"] = next,
            },
        });

    [Fact]
    public void A_result_without_a_report_shows_empty_pages_and_a_failed_last_switch_is_tried_again_at_a_touch_then_the_quest_index()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        // The result names the clear screen itself, which is never taken as the next screen.
        AppApplication.SwitchController<QuestResultSucceedController>(QuestResultScreen.GenerateParameter(WonWithoutReport("Sorvell.QuestResultController")));
        game.UntilScreen<QuestResultSucceedController>();
        var screen = Screen<QuestResultSucceedController>(game, QuestResultSucceedController.SceneName);
        Assert.Null(screen.NextControllerType);
        game.UntilTrue(() => screen.Result1.Ready, "page 1 in");
        Assert.All(screen.Result1.CardRows, r => Assert.False(r.Active));
        Assert.Equal("", screen.Result1.ExpWindow.IncreasedText);
        game.TapAt(300, 600).UntilTrue(() => screen.Result2.Ready, "page 2 in");
        Assert.All(screen.Result2.LoveRows, r => Assert.False(r.Active));
        // The quest index does not come the first time: the screen stays and waits for a touch.
        var answers = LocalAnswers.Of(game.World).Fail("quests");
        game.TapAt(300, 600).UntilTrue(() => screen.Step == "switch-failed", "the failed switch");
        Assert.True(screen.IsAlive);
        answers.Forget("quests");
        game.TapAt(300, 600).UntilScreen<QuestIndexController>().Until("はじまりの四月");
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_combined_result_screen_takes_the_road_of_the_steps_outcome()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        var lost = (Data.Records.Sessions.AfterLastMission)Data.Records.Sessions.Structure.Create(new OrderedDictionary<string, object?>
        {
            ["type"] = "Sorvell.Structures.Quests.AfterLastMission",
            ["succeeded"] = false,
            ["mission"] = new OrderedDictionary<string, object?> { ["id"] = 10019, ["name"] = "最後の試練", ["character_id"] = 1, ["hp"] = 400 },
            ["damage"] = 100,
            ["cards"] = new List<object?>(),
            ["card_level_exp_map"] = new OrderedDictionary<string, object?> { ["1"] = 100 },
            ["puppet_character_id"] = "1",
            ["retry_confirm_message"] = "もう一度挑戦できます",
        });
        AppApplication.SwitchController<QuestResultController>(QuestResultScreen.GenerateParameter(lost));
        game.UntilScreen<QuestResultController>();
        var screen = Screen<QuestResultController>(game, QuestResultController.SceneName);
        game.UntilTrue(() => screen.Failed1.Ready, "the failure page");
        Assert.Equal("300/400", screen.Failed1.HpText);
        Assert.Equal(0.75f, screen.Failed1.HpGauge);
        AppApplication.SwitchController<Screens.Home.MypageController>(null);
        game.UntilScreen<Screens.Home.MypageController>();
        AppApplication.SwitchController<QuestResultController>(QuestResultScreen.GenerateParameter(WonWithoutReport(null)));
        game.UntilScreen<QuestResultController>().UntilTrue(() => Screen<QuestResultController>(game, QuestResultController.SceneName) is { Step: "page1", Result1.Ready: true }, "the clear's first page");
    }

    [Fact]
    public void Named_by_data_without_its_step_the_combined_result_screen_refuses_and_the_screen_before_stays()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        AppApplication.SwitchController<QuestResultController>(null);
        game.Wait(2);
        Assert.True(AppApplication.IsLoadedController<Screens.Home.MypageController>());
        Assert.False(AppApplication.IsLoadedController<QuestResultController>());
    }
}
