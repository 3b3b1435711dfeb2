using System.Text;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Screens.Gacha;
using Sorvell.Screens.Home;
using Sorvell.Screens.Purchases;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Purchases;

namespace Sorvell.Flows.Tests;

/// <summary>The credit shop from home: the age check, packs bought from the stand-in store and settled once by the server.</summary>
public sealed class PurchaseFlowTests
{
    static PurchaseController Shop(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(PurchaseController.SceneName)!.Roots.OfType<PurchaseController>().Single(c => c.IsAlive);

    static LocalPurchaseStore Store(Pilot.Pilot game) => (LocalPurchaseStore)PurchaseStores.Of(game.World);

    static Pilot.Pilot OpenShop(Pilot.Pilot game) =>
        game.TapNamed("PurchaseCredit").UntilScreen<PurchaseController>().Until("年齢確認").Wait(0.5);

    static Pilot.Pilot Buy(Pilot.Pilot game, string pack) =>
        game.TapInRow(pack, "購入").Until("テスト用ストア").Wait(0.3).Tap("購入する");

    [Fact]
    public void The_shop_asks_the_age_sells_a_pack_from_the_test_store_and_raises_the_balance_once()
    {
        using var game = Games.Start(online: true, developer: true);
        var log = new StringBuilder();
        game.World.Log.MinimumLevel = LogLevel.Debug;
        game.World.Log.AddSink(e => log.AppendLine(e.Message));
        Games.StartHome(game);

        // Under sixteen without a parent's leave: the shop is left for home.
        OpenShop(game).Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.True(Shop(game).AgeCheckShown);
        game.Tap("16歳未満").Until("おゆるしはもらっていますか").Tap("いいえ").Until("必ず保護者の方に").Tap("OK").UntilScreen<MypageController>();

        OpenShop(game).Tap("16〜19歳").Until("ソルヴェルダイヤ 300個").Wait(0.5);
        var shop = Shop(game);
        Assert.Equal(["120円", "600円", "1200円", "3000円", "7800円"], shop.Rows.Select(r => r.Price));
        Assert.Equal("有償ダイヤ300個\n<b>おすすめ</b>", shop.Rows[1].Description);
        // The two disclosure pages open in the browser, from the server that serves them.
        game.State();
        game.Tap("特定商取引法").Tap("資金決済法");
        var opened = game.State().Opened;
        Assert.Equal(2, opened.Count);
        using (var http = new HttpClient())
            foreach (var (address, title) in opened.Zip(["特定商取引法に基づく表記", "資金決済法に基づく表示"]))
            {
                Assert.Matches(@"^http://127\.0\.0\.1:\d+/api/web_browser/helps/\w+\.html\?\d{14}$", address);
                Assert.Contains(title, http.GetStringAsync(address).WaitWithin(TimeSpan.FromSeconds(30), "the page"), StringComparison.Ordinal);
            }

        var credit = UserService.SharedInstance.Credit;
        Buy(game, "ソルヴェルダイヤ 300個").Until("購入ありがとうございました").Tap("OK").Wait(0.5);
        game.UntilTrue(() => Store(game).Unconsumed.Count == 0 && !PurchaseManager.SharedInstance.IsProcessing, "the purchase consumed");
        Assert.Equal(credit + 300, UserService.SharedInstance.Credit);

        // The balance in two parts; two windows open, each closes alone.
        game.Tap("残高").Until("ソルヴェルダイヤ残高").Wait(0.3);
        Assert.Equal(("300", (credit).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture)),
            (shop.RemainingCoinViews.Single().PurchaseCoin, shop.RemainingCoinViews.Single().NotPurchaseCoin));
        game.Tap("閉じる").Wait(0.3);
        Assert.Empty(shop.RemainingCoinViews);

        // The back key on the store's sheet cancels: reported, credited nothing; the next check finds nothing to settle.
        game.TapInRow("ソルヴェルダイヤ 60個", "購入").Until("テスト用ストア").Wait(0.3).Key(Engine.Input.Key.Escape).Until("課金処理に失敗しました").Tap("OK").Wait(0.5);
        Assert.Equal(credit + 300, UserService.SharedInstance.Credit);

        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>();
        Pilot.OnlineRoad.SeeHomeThrough(game);
        Assert.Equal(credit + 300, UserService.SharedInstance.Credit);

        // Neither the account's credential nor a receipt is written to the log or kept in the clear.
        var clientId = Vantor.Transport.AccountService.SharedInstance.GetOrCreateAccount();
        var fileText = File.Exists(Store(game).FilePath) ? Encoding.UTF8.GetString(File.ReadAllBytes(Store(game).FilePath)) : "";
        foreach (var secret in new[] { clientId, Purchase.StoreUserId(), "originalJson", "LOCAL." })
            Assert.DoesNotContain(secret, log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("sorvell.credit", fileText, StringComparison.Ordinal);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_damaged_receipts_file_is_set_aside_beside_an_older_one_and_told_at_homes_check_until_the_player_closes_the_message()
    {
        using var profile = new ScratchProfile();
        var folder = Path.Combine(profile.Paths.Data, "store");
        Directory.CreateDirectory(folder);
        // One left by a start that ended before it was told, and this start's file, both unreadable.
        byte[] older = [.. Enumerable.Range(0, 64).Select(i => (byte)(i * 7))], spoilt = [.. Enumerable.Range(0, 96).Select(i => (byte)(i * 37 + 5))];
        File.WriteAllBytes(Path.Combine(folder, "receipts.bin.damaged"), older);
        File.WriteAllBytes(Path.Combine(folder, "receipts.bin"), spoilt);
        using var game = Games.Start(online: true, profile: profile.Paths);

        // Home's check tells it over the notices that open by themselves.
        game.Until("はじめる").Wait(20).Tap("はじめる").UntilScreen<MypageController>();
        for (var i = 0; i < 60 && AppApplication.IsLoadedController<LoginBonusAnimationController>(); i++)
            game.TapAt(568, 400).Wait(1);
        game.Until("購入の記録が壊れていた").Shot(Path.Combine(Path.GetTempPath(), "receipts-damaged.png"));
        Assert.Equal(LocalPurchaseStore.DamagedMessage, Shell.Dialogs.ModalDialog.TopDialog!.Message);
        Assert.Empty(Store(game).Unconsumed);
        game.Tap("OK").Wait(0.5);
        // Neither copy is written over; both are marked told, and the store keeps no file of its own until it buys.
        Assert.Equal(older, File.ReadAllBytes(Path.Combine(folder, "receipts.bin.damaged" + LocalPurchaseStore.ToldSuffix)));
        Assert.Equal(spoilt, File.ReadAllBytes(Path.Combine(folder, "receipts.bin.damaged.2" + LocalPurchaseStore.ToldSuffix)));
        Assert.Empty(Store(game).UntoldDamage);
        Assert.False(File.Exists(Path.Combine(folder, "receipts.bin")));
        Pilot.OnlineRoad.SeeHomeThrough(game);

        // The shop's own check, and home's again, have nothing more to tell.
        OpenShop(game).Tap("20歳以上").Until("ソルヴェルダイヤ 60個").Wait(0.5);
        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>().Wait(1);
        Assert.Empty(Shell.Dialogs.ModalDialog.Instances);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_purchase_whose_settlement_fails_in_transport_is_settled_on_the_next_shop_entry_and_credited_once()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        game.Tap("ガチャ").UntilScreen<GachaController>().Wait(1);
        game.TapNamed("PurchaseCredit").UntilScreen<PurchaseController>().Until("年齢確認").Tap("20歳以上").Until("ソルヴェルダイヤ 650個").Wait(0.3);
        var credit = UserService.SharedInstance.Credit;
        game.Fault("purchase/finish", "500");
        Buy(game, "ソルヴェルダイヤ 650個").Until("通信中に問題が発生しました").Tap("OK").Wait(0.5);
        Assert.Equal(credit, UserService.SharedInstance.Credit);
        Assert.Single(Store(game).Unconsumed);
        Assert.False(PurchaseManager.SharedInstance.IsProcessing);

        // The shop leads back to the gacha it came from; entered again, it settles what the store still holds.
        game.Key(Engine.Input.Key.Escape).UntilScreen<GachaController>().Wait(1);
        game.TapNamed("PurchaseCredit").UntilScreen<PurchaseController>().Until("未完了の課金処理が完了しました").Tap("OK").Wait(0.5);
        game.UntilTrue(() => Store(game).Unconsumed.Count == 0 && !PurchaseManager.SharedInstance.IsProcessing, "the receipt consumed");
        Assert.Equal(credit + 650, UserService.SharedInstance.Credit);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_check_whose_dialog_goes_with_its_screen_frees_the_manager_and_the_next_purchase_goes_through()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        OpenShop(game).Tap("20歳以上").Until("ソルヴェルダイヤ 60個").Wait(0.3);
        var credit = UserService.SharedInstance.Credit;
        game.Fault("purchase/finish", "500");
        Buy(game, "ソルヴェルダイヤ 60個").Until("通信中に問題が発生しました").Tap("OK").Wait(0.5);
        game.Fault("purchase/finish", "500");
        Buy(game, "ソルヴェルダイヤ 60個").Until("通信中に問題が発生しました").Tap("OK").Wait(0.5);
        Assert.Equal(2, Store(game).Unconsumed.Count);

        // Home's check settles the first; the screen is left before its dialog is answered.
        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>().Until("未完了の課金処理が完了しました");
        AppApplication.SwitchController(typeof(PurchaseController), [], null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<PurchaseController>().Until("年齢確認");

        // The shop's own check on entry is not refused as busy: it settles the second.
        game.Until("未完了の課金処理が完了しました").Tap("OK").Wait(0.5);
        game.UntilTrue(() => Store(game).Unconsumed.Count == 0 && !PurchaseManager.SharedInstance.IsProcessing, "both receipts consumed");
        Assert.Equal(credit + 120, UserService.SharedInstance.Credit);
        game.Tap("20歳以上").Until("ソルヴェルダイヤ 60個").Wait(0.3);
        Buy(game, "ソルヴェルダイヤ 60個").Until("購入ありがとうございました").Tap("OK").Wait(0.5);
        Assert.Equal(credit + 180, UserService.SharedInstance.Credit);
    }

    [Fact]
    public void The_daily_pack_plays_its_draw_only_once_the_thanks_are_closed()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        OpenShop(game).Tap("20歳以上").Until("ソルヴェルダイヤ 60個").Wait(0.3);
        var daily = new Data.Records.Coin();
        daily.Initialize(new Dictionary<string, object?> { ["id"] = 101L, ["identifier"] = "sorvell.daily.gacha", ["name"] = "デイリーガチャパック", ["price"] = 120L, ["amount"] = 60L });
        Store(game).NextChoice = LocalPurchaseStore.Choice.Buy;
        Purchase.TryPurchase(daily, null);
        game.Until("購入ありがとうございました").Wait(1);
        Assert.True(AppApplication.IsLoadedController<PurchaseController>());
        game.Tap("OK").UntilScreen<GachaAnimationController>();
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_second_stores_build_buys_from_the_same_stand_in_and_settles_once()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game);
        var second = (LocalSecondStore)PurchaseStores.SecondOf(game.World);
        PurchaseManager.SharedInstance.SetUp(PurchaseStores.Of(game.World), second);
        OpenShop(game).Tap("20歳以上").Until("ソルヴェルダイヤ 300個").Wait(0.3);
        var credit = UserService.SharedInstance.Credit;
        Buy(game, "ソルヴェルダイヤ 300個").Until("購入ありがとうございました").Tap("OK").Wait(0.5);
        Assert.Equal(credit + 300, UserService.SharedInstance.Credit);
        // Fulfilled once settled: the store holds nothing, and the next entry's check settles nothing again.
        Assert.Empty(second.Store.Unconsumed);
        Assert.False(PurchaseManager.SharedInstance.IsProcessing);
        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>().Wait(0.5);
        OpenShop(game).Wait(1);
        Assert.Equal(credit + 300, UserService.SharedInstance.Credit);
        game.AssertNoUnexpectedErrors();
    }
}
