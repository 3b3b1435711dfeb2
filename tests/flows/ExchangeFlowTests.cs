using Sorvell.Data.Views;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Exchange;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The medal exchange from the header's menu over a new player's medals.</summary>
public sealed class ExchangeFlowTests
{
    static ExchangeController Screen(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(ExchangeController.SceneName)!.Roots.OfType<ExchangeController>().Single(c => c.IsAlive);

    [Fact]
    public void An_offer_is_exchanged_for_its_medals_on_the_same_tab_and_a_short_medal_is_told()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        game.TapNamed("Menu").Wait(0.3).Tap("メダル交換").UntilScreen<ExchangeController>().Until("交換").Wait(0.5);
        var list = Screen(game).ListView;
        Assert.Equal(["星のメダル", "波のメダル", "夕陽のメダル"], list.FilterButtons.Select(b => b.MedalName));
        Assert.Equal(("星のメダル", "150"), (list.FilterItem!.Name, list.OwnedText));
        var bookmark = list.Rows.Single(r => r.NameText == "SRのしおり");
        Assert.Equal("交換可能回数：3/3回", bookmark.CountText);
        Assert.Equal("交換期限：なし", bookmark.TimeLimitText);
        // The discounted offer costs its discount price and says how long the discount runs.
        var sale = list.Rows.Single(r => r.NameText == "しおかぜラムネ");
        Assert.Equal(15, sale.Cost);
        Assert.Contains("→<color=#fe4359FF><size=19>15</size>枚</color> (残り2日)", sale.CostText, StringComparison.Ordinal);

        game.TapInRow("SRのしおり", "交換").Until("星のメダル30枚とSRのしおりを交換しますか？").Tap("はい")
            .Until("星のメダルとアイテムを交換しました").Tap("OK").Wait(0.3);
        Assert.Equal((0, "120"), (list.SelectedTab, list.OwnedText));
        Assert.Equal("交換可能回数：2/3回", list.Rows.Single(r => r.NameText == "SRのしおり").CountText);

        // A card offer plays the card's change list before the offers come again.
        game.TapInRow("月夜の朗読会", "交換").Until("を交換しますか？").Tap("はい").UntilTrue(() => AppApplication.IsLoadedController<CardModificationAnimationSubController>(), "the card's change list");
        for (var i = 0; i < 20 && AppApplication.IsLoadedController<CardModificationAnimationSubController>(); i++)
        {
            try { game.Tap("OK"); }
            catch (Pilot.PilotException) { }
            game.Wait(0.5);
        }
        game.Until("星のメダルとアイテムを交換しました").Tap("OK").Wait(0.3);
        Assert.Equal(("交換可能回数：0/1回", "20"), (list.Rows.Single(r => r.NameText.Contains("月夜の朗読会", StringComparison.Ordinal)).CountText, list.OwnedText));

        // The bonus cards: the card just had shows as held, with its detail.
        game.Tap("ボーナスカード").UntilTrue(() => Screen(game).BonusCards.Rows.Any(), "the bonus cards").Wait(0.3);
        var held = Screen(game).BonusCards.Rows.Single(r => r.NameText.Contains("月夜の朗読会", StringComparison.Ordinal));
        Assert.Equal(("所持", true), (held.StatusText, held.DetailShown));
        game.Tap("閉じる").Wait(0.3);

        // No sun medals: the exchange is refused before anything is sent.
        game.TapNamed("MedalFilter:夕陽のメダル").Wait(0.3);
        Assert.Equal(("夕陽のメダル", "0"), (list.FilterItem!.Name, list.OwnedText));
        game.TapInRow("HRのしおり", "交換").Until("夕陽のメダルが足りません").Tap("OK");
        game.Key(Engine.Input.Key.Escape).UntilScreen<Screens.Home.MypageController>();
        game.AssertNoUnexpectedErrors();
    }
}
