using Sorvell.Engine.Input;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Events;
using Sorvell.Screens.Events.RaidMissions;
using Sorvell.Screens.Quest;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>A raid mission online: found, entered from the event top, attacked through the battle, helped by friends.</summary>
public sealed class RaidMissionFlowTests
{
    internal static T? Live<T>(Pilot.Pilot game) where T : Vantor.Controllers.SceneController =>
        game.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault(c => c.IsAlive);

    internal static void Spawn(Pilot.Pilot game)
    {
        var done = false;
        ServerRequests.Communicate<SpawnRaidMissionResponse>(new SpawnRaidMissionRequest(), LoadingView.LoadingViewType.Default, _ => done = true, _ => done = true);
        game.UntilTrue(() => done, "a raid found");
    }

    /// <summary>Every text, button and row a popup shows lies across the width of its window's body, none past its sides.</summary>
    static void AssertFitsItsWindow(Engine.Tree.Node popup)
    {
        var body = popup.FindNode<Shell.Skin.Window>()!.Body.WorldBounds;
        foreach (var node in popup.FindAll<Engine.Tree.Node>(includeInactive: false).Where(n => n is Engine.Text.Label { Text.Length: > 0 } or Shell.Skin.KitButton or SupportedFriendItem))
        {
            var bounds = node.WorldBounds;
            Assert.True(bounds.X >= body.X - 0.5f && bounds.XMax <= body.XMax + 0.5f, $"{node.Name} spans {bounds.X}..{bounds.XMax}, the window's body {body.X}..{body.XMax}");
        }
    }

    /// <summary>Plays the battle overlay through: the skip, then the tap that ends its result.</summary>
    internal static void Battle(Pilot.Pilot game)
    {
        game.UntilTrue(() => Live<MissionAnimationSubController>(game) != null, "the battle");
        var battle = Live<MissionAnimationSubController>(game)!;
        game.Wait(1).Tap("スキップ");
        game.UntilTrue(() => battle.CurrentMotion?.EndsWith("_loop", StringComparison.Ordinal) == true || !battle.IsAlive, "the battle's result loop");
        game.TapAt(568, 320).UntilTrue(() => !battle.IsAlive, "the battle over").Wait(0.5);
    }

    [Theory]
    [InlineData(-5, "残り\u30000分")]
    [InlineData(0, "残り\u30000分")]
    [InlineData(3599, "残り\u300059分")]
    [InlineData(3600, "残り\u30001時間0分")]
    [InlineData(25 * 3600 + 60, "残り\u300025時間1分")]
    public void The_time_left_drops_days_into_hours_and_never_goes_below_zero(int seconds, string text) =>
        Assert.Equal(text, BeforeRaidMissionView.RemainingTime(seconds));

    [Theory]
    [InlineData("[限定]しおかぜラムネ", "[限定]\nしおかぜラムネ")]
    [InlineData("しおかぜラムネ", "しおかぜラムネ")]
    [InlineData("[限定]", "[限定]\n")]
    public void A_reward_with_a_bracketed_tag_goes_on_two_lines(string name, string shown) =>
        Assert.Equal(shown, EventUtil.SplitMark(name));

    [Fact]
    public void A_raids_reward_list_breaks_a_name_after_its_tag_and_a_stab_missions_shows_it_as_sent()
    {
        using var game = Games.Start();
        var reward = new Data.Views.ViewContent { DisplayName = "[限定]しおかぜラムネ", AmountWithSuffix = "×2" };
        var raid = new RaidMissionRewardView();
        var stabScreen = new Sorvell.Screens.Events.StabMissions.StabMissionController();
        var stab = stabScreen.RewardView;
        raid.Show([reward]);
        stab.Show([reward]);
        Assert.Equal("[限定]\nしおかぜラムネ", raid.Rows.Single().NameText);
        Assert.Equal(("[限定]しおかぜラムネ", "×2"), (stab.Rows.Single().NameText, stab.Rows.Single().AmountText));
        raid.Destroy();
        stabScreen.Destroy();
    }

    [Fact]
    public void A_raid_found_is_met_with_its_entrance_attacked_with_a_zero_attack_then_help_brings_the_friends_damage()
    {
        using var game = Games.Start(online: true);
        EventRoad.Home(game);
        Spawn(game);
        // The event top's chain of the first visit, then its alert of the raid on foot.
        game.Tap("イベント").UntilScreen<EventTopController>();
        var top = Live<EventTopController>(game)!;
        game.UntilTrue(() =>
        {
            if (top.Chain.Step == "done") return true;
            if (Engine.Core.Observations.Of(game.World).Overlays() != 0) return false;
            Live<EventRuleController>(game)?.OnClickedCloseButton();
            Live<EventRankUpAnimationController>(game)?.OnClickedScreen();
            if (top.RankingRewardView.Active) top.RankingRewardView.CloseButton.Click();
            if (top.ScoreRewardView.Active) top.ScoreRewardView.CloseButton.Click();
            return false;
        }, "the first visit's chain");
        Assert.True(top.View.RaidAlert);
        // The alert leads to the list of raids on foot, where the player's own stands first.
        game.Wait(0.5).Tap("お願いが発生中！").UntilScreen<RaidMissionIndexController>().Until("自分のミッション").Wait(0.3);
        game.TapInRow("自分のミッション", "挑戦する").UntilScreen<RaidMissionController>();

        // Full HP: the boss's entrance plays before the panel can be used.
        game.UntilTrue(() => Live<MissionEncounterAnimationController>(game) is { WaitsForTap: true }, "the entrance's loop");
        game.TapAt(568, 320).UntilTrue(() => Live<MissionEncounterAnimationController>(game) == null, "the entrance over").Wait(0.5);
        var raid = Live<RaidMissionController>(game)!;
        var panel = raid.BeforeView;
        Assert.True(panel.Active);
        Assert.Equal(typeof(RaidMissionIndexController), raid.BackControllerType);
        Assert.True(panel.ZeroChoiceShown && panel.BpButtons[0].On, "a first attack may spend no BP");
        Assert.True(panel.GiveUpButton.Active && !panel.HelpMeButton.Active && !panel.SupportersLeft);
        // Three hours less the moments since the find.
        Assert.Equal("残り\u30002時間59分", panel.RemainingTimeText);
        Assert.Equal(("6,000", "/6,000", "Lv.1"), (raid.HpText, raid.MaxHpText, raid.LevelText));
        Assert.Equal("体力", raid.Marks.DeckTypeText);
        game.Shot(Path.Combine(Path.GetTempPath(), "raid-mission-open.png"));

        // Paging wraps both ways; the power follows the BP chosen.
        game.Tap("▶").Wait(0.5);
        Assert.Equal("デッキ2", panel.DeckName);
        game.Tap("◀").Wait(0.5).Tap("◀").Wait(0.5);
        Assert.Equal("デッキ5", panel.DeckName);
        game.Tap("▶").Wait(0.5);
        Assert.Equal("デッキ1", panel.DeckName);
        var plain = panel.TotalPowerText;
        game.Tap("BP2").Wait(0.2);
        Assert.True(panel.BpButtons[2].On && !panel.BpButtons[0].On);
        Assert.NotEqual(plain, panel.TotalPowerText);
        game.Tap("BP0").Wait(0.2);

        // The zero attack: no BP spent, the battle plays, the screen redraws from the answer's record.
        var bp = Data.Records.UserService.SharedInstance.User!.Bp;
        game.Tap("挑戦する");
        Battle(game);
        Assert.Equal(bp, Data.Records.UserService.SharedInstance.User!.Bp);
        var afterFirst = raid.Mission!.Hp;
        Assert.InRange(afterFirst, 1, 5_999);
        Assert.False(panel.ZeroChoiceShown);
        Assert.True(panel.BpButtons[1].On);
        Assert.True(panel.HelpMeButton.Active && panel.HelpMeButton.Interactable && !panel.GiveUpButton.Active);

        // Help once: the friends strike, and the button stays off.
        game.Tap("救援依頼").Until("救援を求める").Wait(0.5);
        AssertFitsItsWindow(raid.HelpMeConfirmView);
        game.Tap("救援を求める").Until("フレンドに救援を求めました").Tap("OK").Wait(0.3);
        Assert.False(panel.HelpMeButton.Interactable);
        // A second attack with a BP: the friends' damage is in the record it answers with.
        game.Tap("挑戦する");
        Battle(game);
        Assert.True(raid.Mission!.Hp < afterFirst || raid.WonShown);
        Assert.Equal(bp - 1, Data.Records.UserService.SharedInstance.User!.Bp);

        // The supporters are those of the record last received: the player and the friends who came.
        game.Tap("協力者").UntilTrue(() => raid.SupportedFriendsView.Active && raid.SupportedFriendsView.Rows.Count > 1, "the supporters").Wait(0.3);
        var rows = raid.SupportedFriendsView.Rows;
        AssertFitsItsWindow(raid.SupportedFriendsView);
        Assert.All(rows, r => Assert.StartsWith("貢献度 ", r.DamageText, StringComparison.Ordinal));
        var damages = rows.Select(r => int.Parse(r.DamageText[4..].Replace(",", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(damages.OrderByDescending(d => d), damages);
        game.Shot(Path.Combine(Path.GetTempPath(), "raid-mission-supporters.png"));
        game.Key(Key.Escape).UntilTrue(() => !raid.SupportedFriendsView.Active, "the supporters closed");

        // Back leads to the list the raid was opened from, and its back to the top.
        game.Key(Key.Escape).UntilScreen<RaidMissionIndexController>().Until("自分のミッション").Wait(0.3);
        game.Key(Key.Escape).UntilScreen<EventTopController>();
        game.AssertNoUnexpectedErrors();
    }
}
