/*
 * Exercises the gacha lists, draws and present box by sending requests and comparing the balances,
 * cards and presents in the answers. Each test runs on its own sandbox whose credit is set to zero
 * first, so exact balances can be asserted. State that a test needs is built either with Grant,
 * which goes through a debug request, or with SQL on the accounts database. Draw and Receive
 * return the raw answer; wrapping them in Ok demands success, while refusals are read through
 * Status.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The gacha list and draws, and the present box, over the wire, on the test pack (see <see cref="TestPack"/>).</summary>
public sealed class GachaPresentApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("gacha", clocked: false);
        _client = _sandbox.Client;
        // The sample collection's credit aside, each test starts with none.
        _sandbox.Sql("UPDATE users SET credit = 0");
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    static int Status(JsonObject answer) => answer["app_status_code"]!.GetValue<int>();

    static int Credit(JsonObject answer) => answer["user_credit"]!.GetValue<int>();

    static List<int> Ids(JsonNode? list) => list!.AsArray().Select(n => n!.GetValue<int>()).ToList();

    /// <summary>
    /// Keeps the order of the answer and any repeats, so ten draws give ten entries even when a
    /// card comes twice.
    /// </summary>
    static List<int> Drawn(JsonObject answer) => answer["gacha_result"]!["cards"]!.AsArray().Select(c => c!["id"]!.GetValue<int>()).ToList();

    /// <summary>
    /// Hands the answer on only when its status is 0; otherwise the test fails with the server's
    /// own message.
    /// </summary>
    async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(Status(answer) == 0, answer["app_message"]?.ToString());
        return answer;
    }

    /// <summary>
    /// Leaves the status unjudged, so the same helper serves draws that succeed and draws that are
    /// refused.
    /// </summary>
    Task<JsonObject> Draw(int gachaId, int count, bool byTicket = false) =>
        _client.Post("gachas/execute", ("gacha_id", gachaId), ("execute_count", count), ("by_ticket", byTicket));

    /// <summary>
    /// Sends the whole form with one field filled and the rest empty. For card_id the number is the
    /// card's id, not a quantity: Grant("card_id", 11) gives card 11.
    /// </summary>
    Task<JsonObject> Grant(string key, int amount)
    {
        (string, object?)[] fields = [("story_id", ""), ("daia_amount", ""), ("card_exp_pt", ""), ("gacha_film", ""), ("gacha_id", ""), ("item_id", ""), ("card_id", "")];
        // An unknown key gives index -1, so a misspelt one throws here before a request is sent.
        fields[Array.FindIndex(fields, f => f.Item1 == key)] = (key, amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Ok(_client.Get("debug/lists/add_data", fields));
    }

    /// <summary>
    /// A set, so copies of a card count once and two readings compare without regard to order.
    /// </summary>
    async Task<HashSet<int>> Owned() =>
        [.. (await Ok(_client.Get("cards/")))["cards"]!.AsArray().Select(c => c!["user_card"]!["card_id"]!.GetValue<int>())];

    /// <summary>
    /// Throws when the gacha is missing from the list or appears twice.
    /// </summary>
    static JsonNode Listed(JsonObject index, int gachaId) =>
        index["view_gachas"]!.AsArray().Single(g => g!["gacha"]!["id"]!.GetValue<int>() == gachaId)!;

    [Fact]
    public async Task The_list_offers_the_open_gachas_with_buttons_worked_out_for_the_players_balance()
    {
        // Kept as the answer at zero balance, and compared below with the one taken after the
        // grants.
        var broke = await Ok(_client.Get("gachas/"));
        Assert.Equal([1, 2, 5], broke["view_gachas"]!.AsArray().Select(g => g!["gacha"]!["id"]!.GetValue<int>()));
        Assert.Equal(0, broke["gacha_film_amount"]!.GetValue<int>());
        // The key itself must be absent; a null value under it would fail.
        Assert.DoesNotContain("film_cost", Listed(broke, 2)["gacha"]!.AsObject().Select(p => p.Key));

        // 100 credit pays for the single draw at 50 but not the ten at 450; likewise one film pays
        // for one draw but not for ten.
        await Grant("daia_amount", 100);
        await Grant("gacha_film", 1);
        var some = await Ok(_client.Get("gachas/"));
        // (answer, gacha, button, enabled, shop instead, icon, cost text)
        (JsonObject, int, string, bool, bool, int, string)[] cases =
        [
            (broke, 1, "single_button", true, true, 1, "50"),
            (broke, 1, "multi_button", true, true, 1, "450"),
            (broke, 2, "single_button", false, false, 3, "1"),
            (some, 1, "single_button", true, false, 1, "50"),
            (some, 1, "multi_button", true, true, 1, "450"),
            (some, 2, "single_button", true, false, 3, "1"),
            (some, 2, "multi_button", false, false, 3, "10"),
        ];
        // The two currencies fall short differently: without enough credit, gacha 1's button stays
        // enabled and switches to the shop, while without enough films gacha 2's button is
        // disabled and does not switch.
        foreach (var (answer, gacha, key, enabled, shop, icon, cost) in cases)
        {
            var button = Listed(answer, gacha)[key]!;
            // Names the gacha and button in a failure message, since every row runs through the
            // same assertions.
            var what = $"{gacha} {key}";
            Assert.True(enabled == button["enabled"]!.GetValue<bool>(), what);
            Assert.True(shop == button["switch_to_purchase"]!.GetValue<bool>(), what);
            Assert.True(icon == button["icon_type_id"]!.GetValue<int>(), what);
            Assert.True(cost == button["cost_text"]!.GetValue<string>(), what);
            Assert.True(button["visible"]!.GetValue<bool>(), what);
        }
        Assert.Equal(1, some["gacha_film_amount"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_draw_asks_with_its_thousands_grouped_by_commas_whatever_the_culture()
    {
        _sandbox.Sql("UPDATE users SET credit = 12345");
        // The default culture belongs to the whole process, so both values are saved and put back
        // in the finally block even when an assertion fails; otherwise later tests would run under
        // de-DE.
        var before = (CultureInfo.CurrentCulture, CultureInfo.DefaultThreadCurrentCulture);
        try
        {
            // The server's request threads follow the default culture; a comma-decimal one groups thousands with points.
            CultureInfo.CurrentCulture = CultureInfo.DefaultThreadCurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var list = await Ok(_client.Get("gachas/"));
            // Under de-DE the amount would read 12.345; the comma shows that the text does not
            // follow the thread's culture.
            Assert.Equal("ソルヴェルダイヤを450個消費してガチャを10回引きますか？\n（所持数：12,345個）",
                Listed(list, 1)["multi_button"]!["conform_text"]!.GetValue<string>());
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.DefaultThreadCurrentCulture) = before;
        }
    }

    [Fact]
    public async Task A_single_and_a_ten_draw_cost_their_price_give_their_cards_and_mark_new_and_album_cards()
    {
        // Only card 11 is held, and it sits in the album's storage.
        _sandbox.Sql("DELETE FROM user_decks; DELETE FROM user_cards; DELETE FROM user_albums");
        // Granted after the deletes, so the update that follows, which has no condition, marks
        // just this card as stored.
        await Grant("card_id", 11);
        _sandbox.Sql("UPDATE user_cards SET stored = 1");
        // Exactly the price of both draws: 500 - 50 leaves 450, and the ten takes the rest.
        await Grant("daia_amount", 500);

        var single = await Ok(Draw(1, 1));
        Assert.Equal(450, Credit(single));
        Assert.Single(Drawn(single));
        var ten = await Ok(Draw(1, 10));
        Assert.Equal(0, Credit(ten));
        var drawn = Drawn(ten);
        Assert.Equal(10, drawn.Count);
        // The rarity table starts at the first card's id, hence the subtraction. A ten draw must
        // hold at least one card of rarity 4 or more.
        Assert.Contains(drawn, id => TestPack.CardRarities[id - TestPack.FirstCardId] >= 4);
        Assert.Equal(10, ten["gacha_result"]!["specials"]!.AsArray().Count);
        Assert.Equal(10, ten["gacha_result"]!["voice_assets"]!.AsArray().Count);
        // Counts executions, not cards: one single and one ten make 2, not 11.
        Assert.Equal(2, Listed(await Ok(_client.Get("gachas/")), 1)["executed_count"]!.GetValue<int>());

        // What the player had before the ten: card 11 and the single's card, which may be the same
        // one.
        HashSet<int> held = [11, .. Drawn(single)];
        // New cards are listed once each in the order first drawn: with only 11 held, drawing 12,
        // 13, 12 would give 12, 13.
        Assert.Equal(drawn.Where(id => !held.Contains(id)).Distinct(), Ids(ten["gacha_result"]!["new_card_ids"]));
        Assert.Equal(drawn.Where(id => id == 11).Distinct(), Ids(ten["gacha_result"]!["album_card_ids"]));
        var diffs = ten["user_modification"]!["card_diffs"]!.AsArray();
        // A card drawn twice has one diff. Both sides are sorted, so the order of the diffs is
        // left open.
        Assert.Equal(drawn.Distinct().Order(), diffs.Select(d => d!["card"]!["id"]!.GetValue<int>()).Order());
        Assert.All(diffs, d => Assert.Equal(held.Contains(d!["card"]!["id"]!.GetValue<int>()) ? "update" : "new", d!["type"]!.GetValue<string>()));
        // Card 11 was marked stored, so its presence in the card list is not asserted.
        Assert.True((await Owned()).IsSupersetOf(drawn.Where(id => id != 11)));
    }

    /// <summary>
    /// The balance of 40 is below gacha 1's price of 50. Counts other than 1 and 10 are refused as
    /// such, and gachas 4, 9 and 77 share one message, although 9 can be drawn through the tutorial
    /// route.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, "ソルヴェルダイヤが足りません")]
    [InlineData(1, 5, false, "この回数では引けません")]
    [InlineData(1, 0, false, "この回数では引けません")]
    [InlineData(1, 1, true, "チケットが足りません")]
    [InlineData(2, 1, false, "フィルムが足りません")]
    [InlineData(4, 1, false, "このガチャは引けません")]
    [InlineData(9, 10, false, "このガチャは引けません")]
    [InlineData(77, 1, false, "このガチャは引けません")]
    public async Task A_draw_the_player_cannot_make_is_refused_and_takes_and_gives_nothing(int gachaId, int count, bool byTicket, string message)
    {
        await Grant("daia_amount", 40);
        var cards = await Owned();
        var refused = await Draw(gachaId, count, byTicket);
        Assert.Equal(1, Status(refused));
        Assert.Equal(message, refused["app_message"]!.GetValue<string>());
        // A refused answer still carries the balance, which must be what was granted.
        Assert.Equal(40, Credit(refused));
        Assert.Equal(cards, await Owned());
    }

    [Fact]
    public async Task Film_draws_spend_films_and_the_same_seed_draws_the_same_cards_again()
    {
        // Enough for the ten, which leaves 2, and then for the single, which leaves 1.
        await Grant("gacha_film", 12);
        await Ok(_client.Post("debug/gachas/seed", ("seed", 7)));
        var first = await Ok(Draw(2, 10));
        Assert.Equal(2, first["film_amount"]!.GetValue<int>());
        Assert.All(Drawn(first), id => Assert.True(TestPack.CardRarities[id - TestPack.FirstCardId] <= 2));
        Assert.Equal(0, Credit(first));

        // Seeded again because the ten draws have moved the sequence on; the single then repeats
        // the first card of the ten.
        await Ok(_client.Post("debug/gachas/seed", ("seed", 7)));
        var again = await Ok(Draw(2, 1));
        Assert.Equal(Drawn(first)[..1], Drawn(again));
        Assert.Equal(1, (await Ok(_client.Get("gachas/")))["gacha_film_amount"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_tutorial_gacha_draws_ten_once_for_nothing_with_its_card_one_level_below_the_cap_and_the_points_to_train_it()
    {
        // These statements come before the first list is read: they set the player's status and
        // remove card 14 from the held cards and the album, so the draw has to bring it.
        _sandbox.Sql("UPDATE users SET game_status = 1");
        _sandbox.Sql("DELETE FROM user_cards WHERE card_id = 14");
        _sandbox.Sql("DELETE FROM user_albums WHERE card_id = 14");
        var index = await Ok(_client.Get("tutorials/get_gacha_list/"));
        // Read before the draw, so the 430 points are checked as a gain rather than as a fixed
        // total.
        var points = index["user"]!["card_exp_pt"]!.GetValue<int>();
        var tutorial = Assert.Single(index["view_gachas"]!.AsArray())!;
        Assert.Equal(9, tutorial["gacha"]!["id"]!.GetValue<int>());
        Assert.False(tutorial["single_button"]!["visible"]!.GetValue<bool>());
        Assert.True(tutorial["multi_button"]!["enabled"]!.GetValue<bool>());
        Assert.False(tutorial["multi_button"]!["switch_to_purchase"]!.GetValue<bool>());

        // The single button is hidden, but the server must refuse the count by itself, and the
        // refusal must not use up the one draw made next.
        var single = await _client.Post("tutorials/execute_gacha", ("gacha_id", 9), ("execute_count", 1), ("by_ticket", false));
        Assert.Equal(1, Status(single));
        var draw = await Ok(_client.Post("tutorials/execute_gacha", ("gacha_id", 9), ("execute_count", 10), ("by_ticket", false)));
        Assert.Equal(10, Drawn(draw).Count);
        Assert.Contains(14, Drawn(draw));
        var diff = draw["user_modification"]!["card_diffs"]!.AsArray().Single(d => d!["card"]!["id"]!.GetValue<int>() == 14)!;
        // One level below the current cap of 40 leaves exactly one level to train.
        Assert.Equal(39, diff["user_card"]!["level"]!.GetValue<int>());
        Assert.Equal(40, diff["user_card"]!["current_max_level"]!.GetValue<int>());
        Assert.Equal(points + 430, draw["user"]!["card_exp_pt"]!.GetValue<int>());

        Assert.Empty((await Ok(_client.Get("tutorials/get_gacha_list/")))["view_gachas"]!.AsArray());
        var twice = await _client.Post("tutorials/execute_gacha", ("gacha_id", 9), ("execute_count", 10), ("by_ticket", false));
        Assert.Equal("このガチャは引けません", twice["app_message"]!.GetValue<string>());
    }

    static List<string> PresentIds(JsonNode? list) => list!.AsArray().Select(p => p!["user_present"]!["id"]!.GetValue<string>()).ToList();

    Task<JsonObject> Receive(params string[] ids) => _client.Post("presents/receive", ("present_ids", ids));

    [Fact]
    public async Task The_box_sends_every_id_and_the_first_page_and_fetches_other_pages_by_id()
    {
        var index = await Ok(_client.Get("presents/"));
        var all = index["all_present_ids"]!.AsArray().Select(i => i!.GetValue<string>()).ToList();
        Assert.Equal(10, index["count_per_page"]!.GetValue<int>());
        // The slices from index 10 on need a second page to mean anything.
        Assert.True(all.Count > 10, "a new player's box fills more than a page");
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(all[..10], PresentIds(index["view_presents"]));
        var dates = index["view_presents"]!.AsArray().Select(p => DateTimeOffset.Parse(p!["user_present"]!["updated_at"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Newest first; presents with equal dates may stand next to each other.
        Assert.Equal(dates.OrderDescending(), dates);

        // Appending before reversing puts the unknown id first. The answer must follow the order
        // asked for and leave that id out without failing.
        var second = await Ok(_client.Get("presents/get_presents", ("present_ids", all[10..].Append("nobody").Reverse().ToArray())));
        // AsEnumerable picks the LINQ Reverse; the list's own method reverses in place and returns
        // nothing.
        Assert.Equal(all[10..].AsEnumerable().Reverse(), PresentIds(second["view_presents"]));
    }

    [Fact]
    public async Task Receiving_grants_once_refuses_an_expired_present_and_takes_both_out_of_the_box()
    {
        var all = (await Ok(_client.Get("presents/")))["all_present_ids"]!.AsArray().Select(i => i!.GetValue<string>()).ToList();
        var one = await Ok(Receive(all[0]));
        Assert.Equal(1, one["received_count"]!.GetValue<int>());
        Assert.Equal(300, Credit(one));
        // Receiving the same present again is accepted but counts 0 and pays nothing.
        var again = await Ok(Receive(all[0]));
        Assert.Equal(0, again["received_count"]!.GetValue<int>());
        Assert.Equal(300, Credit(again));

        // The last page holds the present that has run out.
        var lastPage = all[10..];
        var page = await Ok(Receive([.. lastPage]));
        // One less than was sent: the expired present is not counted, yet the box read below no
        // longer holds it.
        Assert.Equal(lastPage.Count - 1, page["received_count"]!.GetValue<int>());
        Assert.Equal(300, Credit(page));
        Assert.Empty(page["additional_presents"]!.AsArray());
        // Nine are left, indexes 1 to 9: the first was received and the whole last page is gone.
        Assert.Equal(all[1..10], (await Ok(_client.Get("presents/")))["all_present_ids"]!.AsArray().Select(i => i!.GetValue<string>()));
    }

    [Fact]
    public async Task What_an_items_holding_cannot_take_comes_back_as_a_new_present()
    {
        _sandbox.Sql("DELETE FROM user_presents; DELETE FROM user_items WHERE item_id = 101");
        _sandbox.Sql("INSERT INTO user_items (user_id, item_id, amount, created_at, updated_at) SELECT id, 101, 998, '2026-01-01T00:00:00+09:00', '2026-01-01T00:00:00+09:00' FROM users");
        _sandbox.Sql("INSERT INTO user_presents (id, user_id, item_id, amount, message, expired_at, updated_at, received) SELECT 'x1', id, 101, 3, 'ラムネ', '2099-01-01T00:00:00+09:00', '2026-01-01T00:00:00+09:00', 0 FROM users");
        // 998 held plus 3 is 1,001 against a holding that stops at 999, so one is taken in and two
        // come back.
        var answer = await Ok(Receive("x1"));
        // Counts as received even though only part of it fitted.
        Assert.Equal(1, answer["received_count"]!.GetValue<int>());
        var back = Assert.Single(answer["additional_presents"]!.AsArray())!;
        Assert.Equal(2, back["user_present"]!["content_map"]!["amount"]!.GetValue<int>());
        // The returned present is the only one left in the box, which was emptied before x1 was
        // inserted.
        Assert.Equal(PresentIds(answer["additional_presents"]), (await Ok(_client.Get("presents/")))["all_present_ids"]!.AsArray().Select(i => i!.GetValue<string>()));
        var items = await Ok(_client.Get("items"));
        Assert.Equal(999, items["user_items"]!.AsArray().Single(i => i!["item_id"]!.GetValue<int>() == 101)!["amount"]!.GetValue<int>());
    }
}
