using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Input;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Events.CreationEvent;
using Sorvell.Screens.Quest;
using Sorvell.Screens.QuestIndex;
using Sorvell.Screens.QuestResult;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>A creation event's mission: found by a quest clear, shown with the material it brings, fought through the battle.</summary>
public sealed class CreationMissionFlowTests
{
    static T? Live<T>(Pilot.Pilot game) where T : Vantor.Controllers.SceneController => RaidMissionFlowTests.Live<T>(game);

    internal static void MakeCurrent(Pilot.Pilot game, int eventId)
    {
        var done = false;
        ServerRequests.Communicate<SwitchCurrentEventResponse>(new SwitchCurrentEventRequest(eventId), LoadingView.LoadingViewType.Default, _ => done = true, _ => done = true);
        game.UntilTrue(() => done, "the event made current");
    }

    /// <summary>From home to the quest screen on a stage, and the session played on to its end on the server.</summary>
    internal static void Clear(Pilot.Pilot game, string stage)
    {
        game.Tap("クエスト").UntilScreen<QuestIndexController>().Until("春風と放課後").Tap("春風と放課後").Until(stage);
        var index = Live<QuestIndexController>(game)!;
        if (index.StageList.Items.FirstOrDefault(i => i.TitleText == stage) is { } row && !row.IsCurrent) game.Tap(stage);
        game.Tap("このステージへ").Until("出発する").Tap("出発する").UntilScreen<QuestController>().Wait(1);
        QuestAutoplay.Run(new Protocol.Quests.ResumeSessionRequest());
        game.UntilScreen<QuestResultSucceedController>();
    }

    /// <summary>Touches through the result's pages and popups until the screen it names (or the quest index) stands.</summary>
    internal static void ThroughResults(Pilot.Pilot game, Func<bool> arrived)
    {
        for (var i = 0; i < 60 && !arrived(); i++)
        {
            var texts = game.Texts();
            if (texts.Contains("OK")) game.Tap("OK");
            else if (texts.Contains("閉じる")) game.Tap("閉じる");
            else if (Live<QuestResultSucceedController>(game) != null) game.TapAt(300, 600);
            game.Wait(0.8);
        }
        game.UntilTrue(arrived, "the screen the result names");
    }

    [Fact]
    public void A_clear_in_the_creation_event_finds_a_mission_that_shows_its_material_and_is_fought_on_the_raid_rules()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        MakeCurrent(game, 6);
        Clear(game, "1-1 新しい教室");
        ThroughResults(game, () => Live<QuestIndexController>(game) != null);
        game.Key(Key.Escape).UntilScreen<Screens.Home.MypageController>();
        Clear(game, "1-2 放課後の寄り道");
        ThroughResults(game, () => Live<CreationMissionController>(game) != null);

        game.UntilTrue(() => Live<MissionEncounterAnimationController>(game) is { WaitsForTap: true }, "the entrance's loop");
        game.TapAt(568, 320).UntilTrue(() => Live<MissionEncounterAnimationController>(game) == null, "the entrance over").Wait(0.5);
        var screen = Live<CreationMissionController>(game)!;
        var panel = screen.BeforeView;
        Assert.True(panel.Active && panel.MaterialShown);
        Assert.Equal("さくら貝", panel.MaterialName);
        Assert.Contains("クリエイトミッション", game.Texts());
        Assert.True(panel.ZeroChoiceShown && panel.GiveUpButton.Active);
        game.Shot(Path.Combine(Path.GetTempPath(), "creation-mission-open.png"));

        // The raid's rules: a first zero attack through the battle, the redraw from the answer's record.
        var bp = UserService.SharedInstance.User!.Bp;
        game.Tap("挑戦する");
        RaidMissionFlowTests.Battle(game);
        Assert.Equal(bp, UserService.SharedInstance.User!.Bp);
        Assert.InRange(screen.Mission!.Hp, 1, screen.Mission.MaxHp - 1);
        Assert.True(panel.HelpMeButton.Active && !panel.GiveUpButton.Active && panel.MaterialShown);
        // Help ends with its notice; the friends' blows are in the next record.
        game.Tap("救援依頼").Until("救援を求める").Tap("救援を求める").Until("フレンドに救援を求めました").Tap("OK").Wait(0.5);
        Assert.False(panel.HelpMeButton.Interactable);
        Assert.Equal(0, Engine.Core.Observations.Of(game.World).Overlays());

        // A record without a material, or with material id 0, hides the block and shows the deck's caption again.
        var mission = screen.Mission!;
        foreach (var item in new Item?[] { null, new() { Id = 0, Name = "なし" } })
        {
            mission.CreationItem = item;
            panel.Show(mission, screen.OnClickedExecuteButton);
            Assert.False(panel.MaterialShown);
            Assert.Contains("出撃するデッキ", game.Texts());
        }

        // Back goes through the missions' list to the creation event's top.
        game.Key(Key.Escape).UntilScreen<Screens.Events.RaidMissions.RaidMissionIndexController>().Until("自分のミッション").Wait(0.3);
        game.Key(Key.Escape).UntilScreen<CreationEventController>();
        game.AssertNoUnexpectedErrors();
    }
}
