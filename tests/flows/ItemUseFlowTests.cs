/*
 * Drives the item-use popup and the item list in a piloted online game, and checks what the
 * screens show as well as what reaches the account or the caller. The screens are looked up by
 * scene name and their rows are read directly, while taps go through the pilot by the text on
 * screen. One flow uses the items the new account really holds. The other two plant a server
 * answer of their own, which has to be in place before the screen opens and asks for it.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Cards;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

public sealed class ItemUseFlowTests
{
    /// <summary>
    /// Gives null once the popup has closed: a missing scene and a root that is no longer alive
    /// both count as absent, which the closing checks rely on.
    /// </summary>
    static ItemUseController? Popup(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(ItemUseController.SceneName)?.Roots.OfType<ItemUseController>().FirstOrDefault(c => c.IsAlive);

    [Fact]
    public void The_headers_ap_plus_heals_by_two_items_chosen_on_the_count_page_and_the_popup_closes_on_its_dialog()
    {
        using var game = Games.Start(online: true);
        Games.StartStoryIndex(game).Until("メインストーリー");
        // Read before the items are used, so that the last check measures the gain alone: two
        // items add 40, that is 20 each.
        var before = UserService.SharedInstance.User!.St;
        game.TapNamed("HealAp");
        game.Until("AP回復").Until("ミニラムネ").Wait(0.5);
        game.TapInRow("ミニラムネ", "使用する").Until("使用後").Wait(0.3).Tap("2個").Wait(0.2);
        // Five of the new account's and two of the first day's login bonus, less the two chosen.
        Assert.Equal("5個", Popup(game)!.ListView.CountPage.AfterUseText);
        game.Tap("使用する").Until("使用しますか").Tap("はい").Until("アイテムを使用しました").Tap("OK").Wait(0.5);
        Assert.Null(Popup(game));
        Assert.Equal(before + 40, UserService.SharedInstance.User!.St);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_row_without_an_owned_record_shows_none_owned_and_cannot_be_used_and_a_single_use_goes_straight_to_the_question()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        // Item 301 is owned four times with a usable maximum of 1, while 302 has no entry in
        // user_items. The popup lists 301, 302 and then the credit row, so the row indexes below
        // depend on this answer.
        LocalAnswers.Of(game.World).Answer("/items/get_retry_mission_items", new OrderedDictionary<string, object?>
        {
            ["items"] = new List<object?>
            {
                new OrderedDictionary<string, object?> { ["id"] = 301, ["name"] = "リトライチケット", ["type"] = "retry_mission" },
                new OrderedDictionary<string, object?> { ["id"] = 302, ["name"] = "きらめきチケット", ["type"] = "retry_mission" },
            },
            ["user_items"] = new List<object?> { new OrderedDictionary<string, object?> { ["item_id"] = 301, ["amount"] = 4 } },
            ["item_max_usable_amount_map"] = new OrderedDictionary<string, object?> { ["301"] = 1, ["302"] = 0 },
            ["usable_credit_amounts"] = new List<object?> { 999999 },
            ["credit_description"] = "ダイヤでも再挑戦できます",
        });
        var chosen = new List<(int Item, int Amount)>();
        AppApplication.AddSubController<ItemUseController>(ItemUseController.GenerateParameter(ItemUseType.RetryMission, (c, item, amount) => chosen.Add((item.Id, amount)), null), null);
        game.Until("きらめきチケット").Wait(0.5);
        var rows = Popup(game)!.ListView.Rows;
        Assert.Equal("所持 0個", rows[1].AmountText);
        Assert.False(rows[1].UseButton.Interactable);
        // Too little credit: the credit row offers the shop in place of its use.
        Assert.False(rows[2].UseButton.Active);
        Assert.True(rows[2].PurchaseButton.Active);

        // A usable maximum of 1 leaves no count to choose, so the question comes without the count
        // page that the flow above passes through.
        game.TapInRow("リトライチケット", "使用する").Until("使用しますか");
        Assert.Contains("1個使用しますか？", string.Join("", game.Texts()), StringComparison.Ordinal);
        game.Tap("はい").Wait(0.3);
        // The callback gets the item's id and the amount. Here the popup stays open after it, and
        // the Escape key is what closes it.
        Assert.Equal([(301, 1)], chosen);
        Assert.NotNull(Popup(game));
        game.Key(Engine.Input.Key.Escape).Wait(0.5);
        Assert.Null(Popup(game));
    }
}

public sealed class ItemListFlowTests
{
    [Fact]
    public void The_header_menu_leads_to_the_item_list_where_expiring_items_show_the_time_left()
    {
        using var game = Games.Start(online: true);
        Games.StartStoryIndex(game).Until("メインストーリー");
        // The expiry times below are offsets from the game's server time, so the time left does
        // not hang on the machine's date.
        var now = Sorvell.Data.Settings.TimeService.SharedInstance.ServerDateTime;
        static OrderedDictionary<string, object?> Item(int id, string name) => new() { ["id"] = id, ["name"] = name, ["description"] = name + "の説明" };
        LocalAnswers.Of(game.World).Answer("/items/", new OrderedDictionary<string, object?>
        {
            ["items"] = new List<object?> { Item(101, "ミニラムネ"), Item(111, "ひとくちキャンディ"), Item(301, "リトライチケット") },
            ["user_items"] = new List<object?>
            {
                new OrderedDictionary<string, object?> { ["item_id"] = 101, ["amount"] = 3, ["expired_at"] = now.AddHours(3).AddMinutes(20).ToString("o", System.Globalization.CultureInfo.InvariantCulture) },
                new OrderedDictionary<string, object?> { ["item_id"] = 111, ["amount"] = 12, ["expired_at"] = now.AddSeconds(40).ToString("o", System.Globalization.CultureInfo.InvariantCulture) },
                new OrderedDictionary<string, object?> { ["item_id"] = 301, ["amount"] = 1 },
            },
        });
        game.Tap("メニュー").Until("アイテム").Tap("アイテム").UntilScreen<ItemController>().Until("リトライチケット");
        var rows = game.World.Loop.Scenes.Find(ItemController.SceneName)!.Roots.OfType<ItemController>().Single().Rows;
        // With 3 hours and 20 minutes to go the text names the hours and drops the minutes.
        Assert.Equal("期限 あと3時間", rows[0].ExpireText);
        // The screen's switch takes a few seconds of the game's clock.
        Assert.Matches("^期限 あと[1-4][0-9]秒$", rows[1].ExpireText);
        // No expired_at was sent for this item, so its text is empty.
        Assert.Equal("", rows[2].ExpireText);
        Assert.Equal(["3個", "12個", "1個"], rows.Select(r => r.AmountText));
        game.AssertNoUnexpectedErrors();
    }
}
