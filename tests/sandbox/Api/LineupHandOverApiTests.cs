/*
 * Tests the gacha lineup and the card hand-over by sending requests and reading the JSON answers.
 * xUnit builds a new instance per test case, so InitializeAsync starts a sandbox and sets credit
 * to zero before each one, and DisposeAsync ends it. State that requests cannot easily produce,
 * such as locked cards, decks and copy counts, is written straight into the database with Sql; the
 * rest goes through the client. Ok stops a test at the first refused answer, while refusals that a
 * test expects are read through Status.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>A gacha's lineup and the card hand-over, over the wire, on the test pack (see <see cref="TestPack"/>).</summary>
public sealed class LineupHandOverApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("lineup", clocked: false);
        _client = _sandbox.Client;
        // The sample collection's credit aside, each test starts with none.
        _sandbox.Sql("UPDATE users SET credit = 0");
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    static int Status(JsonObject answer) => answer["app_status_code"]!.GetValue<int>();

    static int Credit(JsonObject answer) => answer["user_credit"]!.GetValue<int>();

    static List<int> Ids(JsonNode? list) => list!.AsArray().Select(n => n!.GetValue<int>()).ToList();

    static List<int> Drawn(JsonObject answer) => answer["gacha_result"]!["cards"]!.AsArray().Select(c => c!["id"]!.GetValue<int>()).ToList();

    /// <summary>
    /// Fails with the server's own app_message when the status is not 0, so a broken setup step
    /// shows its reason instead of a later null error.
    /// </summary>
    async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(Status(answer) == 0, answer["app_message"]?.ToString());
        return answer;
    }

    Task<JsonObject> Draw(int gachaId, int count, bool byTicket = false) =>
        _client.Post("gachas/execute", ("gacha_id", gachaId), ("execute_count", count), ("by_ticket", byTicket));

    /// <summary>
    /// Sends the debug form with its fields blank except the one named by key. For card_id the
    /// amount is the card's id, not a quantity: Grant("card_id", 11) gives card 11. A key missing
    /// from the list makes FindIndex return -1, and the array access throws.
    /// </summary>
    Task<JsonObject> Grant(string key, int amount)
    {
        (string, object?)[] fields = [("story_id", ""), ("daia_amount", ""), ("card_exp_pt", ""), ("gacha_film", ""), ("gacha_id", ""), ("item_id", ""), ("card_id", "")];
        fields[Array.FindIndex(fields, f => f.Item1 == key)] = (key, amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Ok(_client.Get("debug/lists/add_data", fields));
    }

    /// <summary>
    /// Holds distinct card ids, so nine copies of one card count as one entry, and a change in
    /// copies alone does not show here.
    /// </summary>
    async Task<HashSet<int>> Owned() =>
        [.. (await Ok(_client.Get("cards/")))["cards"]!.AsArray().Select(c => c!["user_card"]!["card_id"]!.GetValue<int>())];

    [Fact]
    public async Task The_lineup_has_a_tab_per_rarity_the_rarest_first_with_rates_that_make_the_whole_and_pages_from_1()
    {
        var index = await Ok(_client.Get("gachas/get_ball_cards_index/", ("gacha_id", 1)));
        var normal = index["tab_name_normal_probability_map"]!.AsObject();
        var pickup = index["tab_name_pickup_probability_map"]!.AsObject();
        // Both maps must have the same tabs in the same order, since the next checks read the
        // order from the normal map alone.
        Assert.Equal(normal.Select(p => p.Key), pickup.Select(p => p.Key));
        // Filtering the fixed rarity order by the tabs present lets a rarity be absent, but fails
        // on a wrong order or an unknown tab name.
        Assert.Equal(normal.Select(p => p.Key), ((string[])["MR", "UR", "SR", "HR", "R", "N"]).Where(t => normal.ContainsKey(t)));
        // Normal and pickup rates are shares of one whole, so only their joint sum is 1, compared
        // to three decimals to absorb rounding.
        Assert.Equal(1.0, normal.Sum(p => p.Value!.GetValue<double>()) + pickup.Sum(p => p.Value!.GetValue<double>()), 3);
        Assert.Equal("MR", normal.First().Key);
        Assert.NotEmpty(index["cards"]!.AsArray());
        Assert.Equal(1, index["last_page_index"]!.GetValue<int>());

        var n = await Ok(_client.Get("gachas/get_ball_cards_page/", ("gacha_id", 1), ("tab_name", "N"), ("page", 1)));
        // The ids are sorted first, so the order of cards within the page is left open.
        Assert.Equal([11, 12, 18], n["cards"]!.AsArray().Select(c => c!["card"]!["id"]!.GetValue<int>()).Order());
        Assert.Equal(3, n["card_id_pickedup_map"]!.AsObject().Count);
        // Pages on either side of the single valid one are refused, as is a tab name that the
        // lineup lacks.
        foreach (var (tab, page) in new[] { ("N", 0), ("N", 2), ("XR", 1) })
            Assert.NotEqual(0, Status(await _client.Get("gachas/get_ball_cards_page/", ("gacha_id", 1), ("tab_name", tab), ("page", page))));
    }

    Task<JsonObject> HandOver(params int[] ids) => _client.Post("mixer_gachas/exchange/", ("card_ids", ids));

    [Theory]
    [InlineData("empty")]
    [InlineData("locked")]
    [InlineData("deck")]
    [InlineData("not held")]
    [InlineData("MR")]
    [InlineData("too many")]
    public async Task A_hand_over_of_a_card_that_may_not_go_is_refused_and_changes_nothing(string what)
    {
        // Starts from an empty collection with no decks or balances, so the final check for no
        // balance rows can only fail through the hand-over itself.
        _sandbox.Sql("DELETE FROM user_decks; DELETE FROM user_cards; DELETE FROM user_mixer_gachas");
        // Grants cards 11 to 18; the next two statements then lock 12 and put 13 in a deck.
        foreach (var id in Enumerable.Range(11, 8))
            await Grant("card_id", id);
        _sandbox.Sql("UPDATE user_cards SET locked = 1 WHERE card_id = 12");
        _sandbox.Sql("INSERT INTO user_decks (user_id, deck_id, name, card_ids, created_at, updated_at) SELECT id, 1, 'デッキ1', '13', '2026-04-01T00:00:00+09:00', '2026-04-01T00:00:00+09:00' FROM users");
        // The locked and not held cases include card 11, which may go, so they also show that one
        // bad card refuses the whole request rather than being skipped.
        int[] ids = what switch
        {
            "empty" => [],
            "locked" => [11, 12],
            "deck" => [13],
            "not held" => [11, 99],
            "MR" => [17],
            _ => [.. Enumerable.Range(11, 11)],
        };
        var owned = await Owned();
        var answer = await HandOver(ids);
        Assert.NotEqual(0, Status(answer));
        Assert.Equal(owned, await Owned());
        Assert.Empty((await Ok(_client.Get("mixer_gachas/get_mixer_gachas/")))["mixer_gachas"]!.AsArray());
    }

    [Fact]
    public async Task Handed_over_copies_become_points_and_a_balance_that_reaches_its_cost_brings_a_card()
    {
        _sandbox.Sql("DELETE FROM user_decks; DELETE FROM user_cards; DELETE FROM user_mixer_gachas");
        await Grant("card_id", 11);
        // Sets the copies directly: 9 of card 11 and 1 of card 12 make the 10 expected below.
        _sandbox.Sql("UPDATE user_cards SET count = 9 WHERE card_id = 11");
        await Grant("card_id", 12);
        var before = await Ok(_client.Get("mixer_gachas/before_exchange_confirm/", ("card_ids", new[] { 11, 12 })));
        // The confirmation counts copies, not ids: two ids are sent, and 9 + 1 = 10 is expected
        // under rare type 1.
        Assert.Equal(10, before["rare_type_will_exchange_count_map"]!["1"]!.GetValue<int>());
        Assert.All(before["rare_type_cost_map"]!.AsObject(), p => Assert.True(p.Value!.GetValue<int>() > 0));

        var answer = await Ok(HandOver(11, 12));
        var rewards = answer["gacha_result"]!["cards"]!.AsArray().Select(c => c!["id"]!.GetValue<int>()).ToList();
        Assert.Single(rewards);
        // The album of the first card is sent whether or not a copy is left: here none is.
        Assert.NotNull(answer["view_album"]);
        Assert.Null(answer["view_album"]!["view_card"]);
        var balances = (await Ok(_client.Get("mixer_gachas/get_mixer_gachas/")))["mixer_gachas"]!.AsArray();
        var n = balances.Single(b => b!["rare_type_id"]!.GetValue<int>() == 1)!;
        // Ten copies gave ten points, and the one reward consumed all ten, so nothing is left
        // towards another card.
        Assert.Equal((10, 10), (n["total_amount"]!.GetValue<int>(), n["consumed_amount"]!.GetValue<int>()));
        // Owning exactly the rewards proves that both handed-over cards are gone, with no copies
        // left behind.
        Assert.Equal(rewards.ToHashSet(), (await Owned()).ToHashSet());
    }
}
