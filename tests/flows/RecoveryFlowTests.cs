using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Screens.Home;
using Sorvell.Screens.Settings;
using static Sorvell.Flows.Tests.CommunityRoadFlowTests;

namespace Sorvell.Flows.Tests;

/// <summary>AP spent on a quest comes back on the server's clock, and the header shows what the server counted.</summary>
public sealed class RecoveryFlowTests
{
    [Fact]
    public void AP_spent_on_departure_rises_while_the_player_is_away_and_a_nickname_saved_in_between_keeps_its_clock()
    {
        using var game = QuestPlayFlowTests.Depart(Games.Start(online: true));
        game.Tap("メニュー").Until("ホームへ").Tap("ホームへ").UntilScreen<MypageController>().Until("90/100");

        // Seven minutes on, a save of the account that spends nothing: one point is back, the two minutes run towards
        // the next are kept, so three more bring the second.
        game.PassWallTime(TimeSpan.FromMinutes(7));
        game.Tap("設定").UntilScreen<SettingController>();
        var screen = Find<SettingController>(game, SettingController.SceneName);
        game.UntilTrue(() => screen.ApplicationView.Initialized, "the settings").Wait(0.3);
        game.Tap("ユーザー").Wait(0.3).TapInRow("ニックネーム", "変更").UntilTrue(() => screen.UserView.NickNameWindow.ActiveInTree, "the nickname window");
        TapOn(game, screen.UserView.NickNameWindow.Field).Wait(0.2);
        screen.UserView.NickNameWindow.Field.Text = "";
        TypeByIme(game, "りんどう", "りんどう");
        game.Tap("変更する").UntilTrue(() => UserService.SharedInstance.User!.Name == "りんどう", "the nickname saved").Wait(1);
        Assert.Contains("91/100", game.Texts());
        game.PassWallTime(TimeSpan.FromMinutes(3));
        game.Key(Key.Escape).UntilScreen<MypageController>().Until("92/100");
        game.AssertNoUnexpectedErrors();
    }
}
