/*
 * Tests the credit shop by posting receipts to purchase/finish and checking the state, credit and
 * packs that come back. Receipts are built here in two store formats and name their buyer by a
 * hash of the client id. A settlement that fails is still a successful request, so the outcome is
 * read from state: 0 for settled, 2 for a repeat and -1 for failed. Asking for packs also declares
 * the age bracket that later settlements are checked against, so the order of Prices and Finish
 * calls matters.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The credit shop over the wire: packs by age bracket and month, receipts settled once, paid and free credit.</summary>
public sealed class PurchaseApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("purchase", clocked: false);
        _client = _sandbox.Client;
        // Starting at zero lets the tests compare credit with exact totals.
        _sandbox.Sql("UPDATE users SET credit = 0");
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    /// <summary>
    /// The lowercase hex SHA-256 of the client id, 64 characters long. The wrong buyer used in the
    /// tests has the same length, so it differs in value and not in form.
    /// </summary>
    string Buyer => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(_client.ClientId)));

    /// <summary>A receipt as the store writes it: the signed data names the product, the order and the buyer.</summary>
    static string Receipt(string product, string order, string buyer, int state = 0) => new JsonObject
    {
        ["itemType"] = "inapp",
        ["originalJson"] = new JsonObject
        {
            ["productId"] = product,
            ["orderId"] = order,
            ["obfuscatedAccountId"] = buyer,
            ["purchaseState"] = state,
        }.ToJsonString(),
        ["signature"] = "",
        ["isRetry"] = false,
    }.ToJsonString();

    /// <summary>
    /// Checks the request's status only; a receipt that could not be settled passes here and is
    /// told apart by its state.
    /// </summary>
    async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(answer["app_status_code"]!.GetValue<int>() == 0, answer["app_message"]?.ToString());
        return answer;
    }

    Task<JsonObject> Finish(string receipt) => Ok(_client.Post("purchase/finish", ("receipt", receipt)));

    /// <summary>
    /// Has a side effect: the age given becomes the declared bracket for settlements that follow,
    /// so some tests call it without using the result.
    /// </summary>
    async Task<List<int>> Prices(string age) =>
        [.. (await Ok(_client.Get("purchase/get_buyable_coins", ("age", age))))["coins"]!.AsArray().Select(c => c!["price"]!.GetValue<int>())];

    /// <summary>
    /// Splits the credit into paid and free parts, in that order; credit added by SQL without a
    /// receipt counts as free.
    /// </summary>
    async Task<(int Paid, int Free)> Balance()
    {
        var answer = await Ok(_client.Get("purchase/get_remaining_coin"));
        return (answer["purchase_coin"]!.GetValue<int>(), answer["not_purchase_coin"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_receipt_settles_once_and_its_repeat_answers_state_two_granting_nothing()
    {
        var receipt = Receipt("sorvell.credit.300", "order-1", Buyer);
        var first = await Finish(receipt);
        Assert.Equal((0, 300), (first["state"]!.GetValue<int>(), first["user_credit"]!.GetValue<int>()));
        Assert.Equal("order-1", first["purchase_history"]!["order_id"]!.GetValue<string>());
        // The very same receipt text is sent again. State 2 with credit still at 300 shows that
        // the order was recognised and not granted twice.
        var again = await Finish(receipt);
        Assert.Equal((2, 300), (again["state"]!.GetValue<int>(), again["user_credit"]!.GetValue<int>()));
        Assert.Equal((300, 0), await Balance());
    }

    [Theory]
    [InlineData("not a receipt")]
    [InlineData("{\"originalJson\":\"[1]\"}")]
    [InlineData("unknown product")]
    [InlineData("another buyer")]
    [InlineData("not paid")]
    public async Task A_receipt_that_cannot_be_settled_answers_failed_and_grants_nothing(string kind)
    {
        // The three named kinds each differ from a good receipt in one point: product, buyer or
        // purchase state. The other two rows are sent as they stand, one not JSON at all and one
        // whose signed data is an array instead of an object.
        var receipt = kind switch
        {
            "unknown product" => Receipt("sorvell.credit.999999", "order-x", Buyer),
            "another buyer" => Receipt("sorvell.credit.300", "order-x", new string('0', 64)),
            "not paid" => Receipt("sorvell.credit.300", "order-x", Buyer, state: 1),
            _ => kind,
        };
        var answer = await Finish(receipt);
        Assert.Equal((-1, 0), (answer["state"]!.GetValue<int>(), answer["user_credit"]!.GetValue<int>()));
    }

    [Fact]
    public async Task A_second_store_receipt_settles_once_by_its_receipt_id_and_a_cancelled_one_not_at_all()
    {
        // Builds the other store's format, where the buyer is userData.userId, the product is sku,
        // and receiptId takes the place of the order id. A cancelDate other than 0 marks a
        // cancelled purchase.
        string Answer(string receiptId, long cancelDate, string buyer) => new JsonObject
        {
            ["status"] = "SUCCESSFUL",
            ["userData"] = new JsonObject { ["userId"] = buyer, ["marketplace"] = "JP" },
            ["receipt"] = new JsonObject { ["receiptId"] = receiptId, ["sku"] = "sorvell.credit.300", ["itemType"] = "CONSUMABLE", ["purchaseDate"] = 1, ["cancelDate"] = cancelDate },
        }.ToJsonString();
        // (receipt, state, credit after)
        (string, int, int)[] cases =
        [
            (Answer("r-1", 0, Buyer), 0, 300),
            (Answer("r-1", 0, Buyer), 2, 300),
            (Answer("r-2", 5, Buyer), -1, 300),
            (Answer("r-3", 0, new string('0', 64)), -1, 300),
            (Answer("", 0, Buyer), -1, 300),
        ];
        // The cases share one account and must run in this order: the second is a repeat only
        // because the first settled r-1. Credit then stays at 300 through the cancelled receipt,
        // the wrong buyer and the empty receipt id.
        foreach (var (receipt, state, credit) in cases)
        {
            var answer = await Finish(receipt);
            Assert.Equal((state, credit), (answer["state"]!.GetValue<int>(), answer["user_credit"]!.GetValue<int>()));
        }
    }

    [Fact]
    public async Task The_month_limit_of_the_age_bracket_decides_which_packs_are_offered()
    {
        // The limit under sixteen is 5,000 yen, which leaves out the 7,800 pack; under twenty it
        // is 10,000, which still admits it.
        Assert.Equal([120, 600, 1200, 3000], await Prices("u16"));
        Assert.Equal([120, 600, 1200, 3000, 7800], await Prices("u20"));
        Assert.Equal([120, 600, 1200, 3000, 7800], await Prices("o20"));
        // The bracket asked for last was o20, which has no limit, so both receipts settle: 3,000 +
        // 1,200 yen.
        await Finish(Receipt("sorvell.credit.1700", "order-big", Buyer));
        await Finish(Receipt("sorvell.credit.650", "order-mid", Buyer));
        // 4,200 yen settled: 800 left under sixteen, 5,800 under twenty, no limit above.
        Assert.Equal([120, 600], await Prices("u16"));
        Assert.Equal([120, 600, 1200, 3000], await Prices("u20"));
        Assert.Equal(5, (await Prices("o20")).Count);
        var limited = await Ok(_client.Get("purchase/get_buyable_coins", ("age", "u16")));
        // 5,000 - 4,200 = 800, the same remainder that cut the offer to the 120 and 600 packs.
        Assert.Equal(800, limited["remaining_purchasable_price"]!.GetValue<int>());
        // A bracket name outside the known ones is refused, not treated as unlimited.
        Assert.Equal(1, (await _client.Get("purchase/get_buyable_coins", ("age", "adult")))["app_status_code"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_daily_pack_draws_once_and_free_credit_is_spent_before_paid_credit()
    {
        // The product identifier is taken from the server's answer and reused in the receipt, so
        // the test does not depend on its name.
        var coin = (await Ok(_client.Get("purchase/get_daily_gacha_coin", ("age", "u16"))))["daily_gacha_coin"]!;
        var answer = await Finish(Receipt(coin["identifier"]!.GetValue<string>(), "order-daily", Buyer));
        Assert.Single(answer["gacha_result"]!["cards"]!.AsArray());
        Assert.Equal(60, answer["paid_credit_amount"]!.GetValue<int>());
        Assert.Equal((60, 0), await Balance());
        // Raises the credit with no receipt behind it, so the balance must report the 100 as free.
        _sandbox.Sql("UPDATE users SET credit = credit + 100");
        Assert.Equal((60, 100), await Balance());
        // Draws of 50 from 160: the free 100 goes first, then the paid.
        await Ok(_client.Post("gachas/execute", ("gacha_id", 1), ("execute_count", 1), ("by_ticket", false)));
        Assert.Equal((60, 50), await Balance());
        // From (60, 50) the first of these two draws uses up the free 50, and the second takes 50
        // of the paid 60, leaving (10, 0).
        await Ok(_client.Post("gachas/execute", ("gacha_id", 1), ("execute_count", 1), ("by_ticket", false)));
        await Ok(_client.Post("gachas/execute", ("gacha_id", 1), ("execute_count", 1), ("by_ticket", false)));
        Assert.Equal((10, 0), await Balance());
    }

    [Fact]
    public async Task The_month_limit_is_checked_again_at_settlement_against_the_bracket_declared_last()
    {
        // Called to declare the bracket; the prices are not needed.
        await Prices("u16");
        await Finish(Receipt("sorvell.credit.1700", "order-big", Buyer));
        await Finish(Receipt("sorvell.credit.650", "order-mid", Buyer));
        // 4,200 yen settled under sixteen: a 1,200 yen pack bought meanwhile no longer fits, grants nothing, and stays unsettled.
        var late = Receipt("sorvell.credit.650", "order-late", Buyer);
        var refused = await Finish(late);
        // 4,200 + 1,200 = 5,400 yen would pass the 5,000 limit, so the credit stays at 1,700 + 650
        // = 2,350.
        Assert.Equal((-1, 2350), (refused["state"]!.GetValue<int>(), refused["user_credit"]!.GetValue<int>()));
        // The player declares twenty and over: the same receipt settles on the next check.
        await Prices("o20");
        // State 0 and not 2 shows that the failed attempt did not record the order as settled;
        // 2,350 + 650 = 3,000.
        var settled = await Finish(late);
        Assert.Equal((0, 3000), (settled["state"]!.GetValue<int>(), settled["user_credit"]!.GetValue<int>()));
    }

    [Fact]
    public async Task The_daily_gacha_sells_its_pack_once_a_day_and_counts_the_month_s_packs_for_its_bonus()
    {
        // Picks gacha 5, the daily one, out of the index; Single fails the test if it is missing
        // or listed twice.
        static JsonNode Daily(JsonObject index) => index["view_gachas"]!.AsArray().Single(g => g!["gacha"]!["id"]!.GetValue<int>() == 5)!;
        var before = Daily(await Ok(_client.Get("gachas")));
        Assert.Equal((true, "120円", 0), (before["daily_purchase_button"]!["enabled"]!.GetValue<bool>(), before["daily_purchase_button"]!["cost_text"]!.GetValue<string>(),
            before["cycle_executed_count"]!.GetValue<int>()));
        Assert.False(before["multi_button"]!["visible"]!.GetValue<bool>());
        Assert.Equal("今月あと5回の購入でNのしおり", before["count_bonus_top_text"]!.GetValue<string>());

        var coin = (await Ok(_client.Get("purchase/get_daily_gacha_coin", ("age", "u20"))))["daily_gacha_coin"]!;
        var first = await Finish(Receipt(coin["identifier"]!.GetValue<string>(), "order-day-1", Buyer));
        // The answer carries the gacha with its count already raised to 1, so the purchase is
        // counted before the answer is built.
        Assert.Equal((5, 1), (first["gacha"]!["gacha"]!["id"]!.GetValue<int>(), first["gacha"]!["cycle_executed_count"]!.GetValue<int>()));
        Assert.Empty(first["gacha_result"]!["additional_contents"]!.AsArray());
        var after = Daily(await Ok(_client.Get("gachas")));
        Assert.False(after["daily_purchase_button"]!["enabled"]!.GetValue<bool>());
        // Sold out for today: the pack is not offered again before the store is even asked.
        Assert.Equal(1, (await _client.Get("purchase/get_daily_gacha_coin", ("age", "u20")))["app_status_code"]!.GetValue<int>());

        // Four packs of this month settled: the fifth earns the bonus, with its draw only.
        _sandbox.Sql("UPDATE purchase_receipts SET order_id = 'order-day-0' WHERE order_id = 'order-day-1'");
        // Copies the settled row under new order ids, keeping its settlement time and so its
        // month. With the renamed order-day-0 and copies 2 to 4, four packs are on record.
        for (var i = 2; i <= 4; i++)
            _sandbox.Sql($"INSERT INTO purchase_receipts SELECT 'order-day-{i}', user_id, pack_id, price, settled_at FROM purchase_receipts WHERE order_id = 'order-day-0'");
        // Reuses the identifier fetched before the pack sold out, since asking for it again today
        // is refused. Settlement still accepts the receipt, and as the fifth of the month it
        // brings one additional content.
        var fifth = await Finish(Receipt(coin["identifier"]!.GetValue<string>(), "order-day-5", Buyer));
        Assert.Single(fifth["gacha_result"]!["additional_contents"]!.AsArray());
        // Its credit draws count for nothing.
        var drawn = await Ok(_client.Post("gachas/execute", ("gacha_id", 5), ("execute_count", 1), ("by_ticket", false)));
        Assert.Empty(drawn["gacha_result"]!["additional_contents"]!.AsArray());
    }
}
