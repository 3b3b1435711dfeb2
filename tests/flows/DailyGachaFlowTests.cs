using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Screens.Gacha;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The daily gacha from home: its own panel, the age check, the day's pack bought from the test store and its draw.</summary>
public sealed class DailyGachaFlowTests
{
    static GachaController Gacha(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(GachaController.SceneName)!.Roots.OfType<GachaController>().Single(c => c.IsAlive);

    static GachaController OpenGacha(Pilot.Pilot game)
    {
        Games.StartHome(game).Wait(0.5);
        game.Tap("ガチャ").UntilScreen<GachaController>().Until("10回引く").Wait(0.3);
        return Gacha(game);
    }

    [Fact]
    public void The_daily_pack_is_bought_once_after_the_age_check_and_plays_its_draw()
    {
        using var game = Games.Start(online: true);
        var gacha = OpenGacha(game);
        game.Tap("デイリー").UntilTrue(() => gacha.CurrentGacha?.Gacha?.Id == 5, "the daily gacha").Wait(0.5);
        var daily = gacha.DailyPanel!;
        Assert.True(daily.Active);
        Assert.False(gacha.NormalPanel!.Active);
        Assert.Equal(("1日1回 購入する", "120円", true), (daily.DailyExecuteButton.Title, daily.DailyExecuteButton.CostText, daily.DailyExecuteButton.Button.Interactable));
        Assert.Equal((true, false), (daily.SingleExecuteButton.Active, daily.MultiExecuteButton.Active));
        Assert.StartsWith("120円でプレミアガチャ1回", daily.DailySummary, StringComparison.Ordinal);
        Assert.Equal("今月あと5回の購入でSRのしおり", daily.CountBonusText);

        // The help page of the gacha on the server, named by its id.
        game.Tap("ヘルプ");
        var help = Assert.Single(game.State().Opened);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/api/web_browser/gachas/help\?id=5&\d{14}$", help);
        using (var http = new HttpClient())
            Assert.Contains("デイリーガチャ", http.GetStringAsync(help).WaitWithin(TimeSpan.FromSeconds(30), "the page"), StringComparison.Ordinal);

        // Under sixteen without a parent's leave: the check goes, the gacha screen stays, and the back key works again.
        game.Tap("1日1回 購入する").Until("年齢確認");
        game.Key(Engine.Input.Key.Escape).Wait(0.3);
        Assert.True(gacha.VerifyAgeView.Active);
        game.Tap("16歳未満").Until("おゆるしはもらっていますか").Tap("いいえ").Until("必ず保護者の方に").Tap("OK").Wait(0.5);
        Assert.False(gacha.VerifyAgeView.Active);
        Assert.True(AppApplication.IsLoadedController<GachaController>());

        var credit = UserService.SharedInstance.Credit;
        game.Tap("1日1回 購入する").Until("年齢確認").Tap("20歳以上").Until("テスト用ストア").Wait(0.3).Tap("購入する");
        game.Until("購入ありがとうございました").Tap("OK").UntilScreen<GachaAnimationController>();
        game.Wait(0.5).Tap("スキップ").UntilScreen<GachaResultController>();
        Assert.Equal(credit + 60, UserService.SharedInstance.Credit);

        // Back on the gacha top (past the result's list of changed cards) the pack is sold out for the day.
        var result = game.World.Loop.Scenes.Find(GachaResultController.SceneName)!.Roots.OfType<GachaResultController>().Single(c => c.IsAlive);
        game.UntilTrue(() => result.Ready, "the result's pictures");
        Assert.Single(result.CardResultPanel.Items);
        for (var i = 0; i < 20 && AppApplication.IsLoadedController<Screens.Cards.CardModificationAnimationSubController>(); i++)
        {
            try { game.Tap("OK"); }
            catch (Pilot.PilotException) { }
            game.Wait(0.5);
        }
        game.Tap("ガチャトップへ");
        // The top opens on the gacha drawn: the daily one.
        game.UntilScreen<GachaController>().Until("本日は購入済み").Wait(0.3);
        gacha = Gacha(game);
        Assert.Equal(5, gacha.CurrentGacha!.Gacha!.Id);
        Assert.Equal(("本日は購入済み", false), (gacha.DailyPanel!.DailyExecuteButton.Title, gacha.DailyPanel.DailyExecuteButton.Button.Interactable));
        Assert.Equal("今月あと4回の購入でSRのしおり", gacha.DailyPanel.CountBonusText);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_last_tab_tapped_wins_across_the_two_panels()
    {
        using var game = Games.Start(online: true);
        var gacha = OpenGacha(game);
        game.Tap("デイリー").UntilTrue(() => gacha.CurrentGacha?.Gacha?.Id == 5, "the daily gacha").Wait(0.5);
        game.Tap("プレミア").UntilTrue(() => gacha.CurrentGacha?.Gacha?.Id == 1, "the premium gacha").Wait(0.5);
        // In one frame: the pickup gacha, whose picture is still to be read, then the daily one, whose picture is at hand.
        gacha.Tabs[2].Click();
        gacha.Tabs[5].Click();
        game.Wait(2);
        Assert.Equal(5, gacha.CurrentGacha?.Gacha?.Id);
        Assert.Equal((true, false), (gacha.DailyPanel!.Active, gacha.NormalPanel!.Active));
        Assert.Equal([5], gacha.Tabs.Where(t => t.Value.IsCurrent).Select(t => t.Key));
        game.AssertNoUnexpectedErrors();
    }
}
