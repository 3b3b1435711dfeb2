using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Events;
using Sorvell.Screens.Events.StabMissions;
using Sorvell.Screens.Quest;
using Sorvell.Screens.QuestIndex;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>The stab mission online: given by a quest clear, fought against its live countdown, ended by its time.</summary>
public sealed class StabMissionFlowTests
{
    static T? Live<T>(Pilot.Pilot game) where T : Vantor.Controllers.SceneController => RaidMissionFlowTests.Live<T>(game);

    [Theory]
    [InlineData(11159, "残り\u30003時間5分")]
    [InlineData(3599, "残り\u300059分")]
    [InlineData(30, "残り\u30000分")]
    [InlineData(0, "残り\u30000分")]
    public void The_countdown_reads_hours_only_from_an_hour_and_minutes_within_the_hour(int seconds, string text) =>
        Assert.Equal(text, StabMissionController.RemainingTime(seconds));

    /// <summary>The seconds the countdown shows are the record's less the moments since it came, within a few seconds.</summary>
    static void AssertCountsFromTheRecord(StabMissionController screen)
    {
        var left = screen.Mission!.RemainingSecondsToExpiredAt;
        Assert.Contains(screen.RemainingTimeText, Enumerable.Range(0, 20).Select(s => StabMissionController.RemainingTime(Math.Max(0, left - s))));
    }

    [Fact]
    public void A_clear_in_the_stab_event_gives_a_mission_whose_entrance_left_by_back_still_draws_it_and_whose_countdown_follows_each_record()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        CreationMissionFlowTests.MakeCurrent(game, 5);
        CreationMissionFlowTests.Clear(game, "1-1 新しい教室");
        CreationMissionFlowTests.ThroughResults(game, () => Live<QuestIndexController>(game) != null);
        game.Key(Key.Escape).UntilScreen<Screens.Home.MypageController>();
        CreationMissionFlowTests.Clear(game, "1-2 放課後の寄り道");
        CreationMissionFlowTests.ThroughResults(game, () => Live<StabMissionController>(game) != null);

        // Back during the entrance ends it, and the mission is drawn all the same.
        game.UntilTrue(() => Live<MissionEncounterAnimationController>(game) is { WaitsForTap: true }, "the entrance's loop");
        game.Key(Key.Escape).UntilTrue(() => Live<MissionEncounterAnimationController>(game) == null, "the entrance left").Wait(0.5);
        var screen = Live<StabMissionController>(game)!;
        Assert.True(screen.BeforeView.Active && screen.RemainingTimeShown && screen.GiveUpShown && screen.BackShown);
        Assert.Equal("残り\u30002時間59分", screen.RemainingTimeText);
        Assert.Equal(1, screen.BeforeView.LitBp);
        Assert.Equal("体力", screen.Marks.DeckTypeText);
        game.Shot(Path.Combine(Path.GetTempPath(), "stab-mission-open.png"));

        // Two minutes on, an attack with 2 BP brings a fresh record: the countdown goes on from it, not from the entry.
        game.Wait(125);
        Assert.Equal("残り\u30002時間57分", screen.RemainingTimeText);
        var plain = screen.TotalPowerText;
        game.Tap("BP2").Wait(0.2);
        Assert.Equal(2, screen.BeforeView.LitBp);
        Assert.NotEqual(plain, screen.TotalPowerText);
        var bp = UserService.SharedInstance.User!.Bp;
        game.Tap("挑戦する");
        RaidMissionFlowTests.Battle(game);
        Assert.Equal(bp - 2, UserService.SharedInstance.User!.Bp);
        Assert.True(screen.Mission!.Attacked && screen.Mission.Active);
        AssertCountsFromTheRecord(screen);
        Assert.Equal("残り\u30002時間57分", screen.RemainingTimeText);
        Assert.False(screen.GiveUpShown);
        // Each showing starts again at 1 BP.
        Assert.Equal(1, screen.BeforeView.SelectedBp);

        // Back reminds where the mission is taken up again, then leads to the event top.
        game.Key(Key.Escape).Until("いつでも再開できます").Tap("OK").UntilScreen<EventTopController>();
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_mission_attacked_late_reaches_zero_on_the_servers_time_and_asks_once_for_how_it_ended()
    {
        using var game = Games.Start(online: true);
        // A mission given before home asks: home's mission button leads to it.
        EventRoad.Home(game, () =>
        {
            CreationMissionFlowTests.MakeCurrent(game, 5);
            var given = false;
            ServerRequests.Communicate<SpawnStabMissionResponse>(new SpawnStabMissionRequest(200), LoadingView.LoadingViewType.Default, _ => given = true, _ => given = true);
            game.UntilTrue(() => given, "a stab mission given");
        });
        game.Tap("お願いが発生中！").UntilScreen<StabMissionController>();
        game.UntilTrue(() => Live<MissionEncounterAnimationController>(game) is { WaitsForTap: true }, "the entrance's loop");
        game.TapAt(568, 320).UntilTrue(() => Live<MissionEncounterAnimationController>(game) == null, "the entrance over").Wait(0.5);
        var screen = Live<StabMissionController>(game)!;
        AssertCountsFromTheRecord(screen);

        // Eighty seconds on, an attack: the record it brings has what is left, which the countdown keeps.
        game.Wait(80);
        game.Tap("挑戦する");
        RaidMissionFlowTests.Battle(game);
        Assert.True(screen.Mission!.Active, "the mission outlived one blow");
        Assert.InRange(screen.Mission.RemainingSecondsToExpiredAt, 30, 115);
        Assert.False(screen.AskedAgain, "the countdown reached zero before the server's time");
        AssertCountsFromTheRecord(screen);

        // At zero the screen asks once and shows the mission as the server ended it.
        game.UntilTrue(() => screen.TimeoutShown, "the mission expired", 120);
        Assert.True(screen.AskedAgain);
        Assert.True(screen.OutcomeButtonsShown && !screen.BackShown && !screen.BeforeView.Active && !screen.EnemyUp);
        game.Shot(Path.Combine(Path.GetTempPath(), "stab-mission-expired.png"));
        // Without a back, the key does nothing; the event top is a button away.
        game.Key(Key.Escape).Wait(0.5);
        Assert.Equal(0, Engine.Core.Observations.Of(game.World).Overlays());
        game.Tap("イベントトップへ").UntilScreen<EventTopController>();
        game.AssertNoUnexpectedErrors();
    }
}
