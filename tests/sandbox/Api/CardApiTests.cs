using System.Globalization;
using System.Text.Json.Nodes;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The card, deck and item rules over the wire, on a new account's sample collection of the test pack's cards.</summary>
public sealed class CardApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("cards", clocked: false);
        _client = _sandbox.Client;
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    static int Status(JsonObject answer) => answer["app_status_code"]!.GetValue<int>();

    static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    static List<int> Ints(JsonNode? list) => list!.AsArray().Select(n => n!.GetValue<int>()).ToList();

    static OrderedDictionary<int, int> IntMap(JsonNode? map) =>
        new(map!.AsObject().Select(p => KeyValuePair.Create(int.Parse(p.Key, System.Globalization.CultureInfo.InvariantCulture), p.Value!.GetValue<int>())));

    async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(Status(answer) == 0, answer["app_message"]?.ToString());
        return answer;
    }

    async Task Refused(Task<JsonObject> request, string message)
    {
        var answer = await request;
        Assert.Equal(1, Status(answer));
        Assert.Equal(message, answer["app_message"]!.GetValue<string>());
    }

    async Task<JsonNode> OwnedCard(int cardId) =>
        (await Ok(_client.Get("cards/get_card_properties", ("card_id", cardId))))["view_album"]!["view_card"]!["user_card"]!;

    [Fact]
    public async Task A_new_account_holds_a_hand_an_album_five_full_decks_points_and_items_to_try_every_card_screen()
    {
        var index = await Ok(_client.Get("cards/"));
        var hand = index["cards"]!.AsArray().Select(c => Int(c!["user_card"], "card_id")).ToList();
        var stored = (await Ok(_client.Get("cards/get_stored_cards")))["cards"]!.AsArray().Select(c => Int(c!["user_card"], "card_id")).ToList();
        Assert.Equal(Enumerable.Range(11, 8), hand.Concat(stored).Order());
        Assert.Equal(2, stored.Count);
        Assert.Equal(2, Ints(index["advantage_card_ability_ids"]).Count);
        var users = index["cards"]!.AsArray().Select(c => c!["user_card"]!).ToList();
        Assert.Contains(users, u => u["special"]!.GetValue<bool>());
        Assert.Contains(users, u => u["locked"]!.GetValue<bool>());
        Assert.Contains(users, u => Int(u, "level") == Int(u, "current_max_level"));

        var decks = (await Ok(_client.Get("decks/")))["view_decks"]!.AsArray();
        Assert.Equal([1, 2, 3, 4, 5], decks.Select(d => Int(d!["user_deck"], "deck_id")));
        Assert.All(decks, d => Assert.Equal(5, d!["view_cards"]!.AsArray().Count));
        Assert.Equal(Ints(decks[0]!["user_deck"]!["card_ids"]).Order(), Ints(index["all_deck_card_ids"]));
        Assert.All(Ints(index["all_deck_card_ids"]), id => Assert.Contains(id, hand));

        Assert.True(Int(index["user"], "card_exp_pt") > 10000);
        Assert.True(index["user_credit"]!.GetValue<int>() >= 100);
        var items = await Ok(_client.Get("items/"));
        Assert.Equal([101, 111, 201, 207, 301, 501, 901], items["items"]!.AsArray().Select(i => Int(i, "id")));
        Assert.Equal(items["items"]!.AsArray().Select(i => Int(i, "id")), items["user_items"]!.AsArray().Select(i => Int(i, "item_id")));
    }

    [Fact]
    public async Task Training_costs_the_points_from_the_present_state_evolves_at_its_level_and_reports_every_table()
    {
        // Card 16 (UR, three copies: cap 70) is at level 6; first give it some experience within the level.
        var before = await Ok(_client.Get("cards/get_card_properties", ("card_id", 16)));
        var required = IntMap(before["level_required_exp_map"]);
        Assert.Equal(Enumerable.Range(7, 64), required.Keys);
        var points = Int(before["user"], "card_exp_pt");
        await Ok(_client.Post("cards/consume_card_exp_pt", ("card_id", 16), ("exp", 7)));

        var now = await Ok(_client.Get("cards/get_card_properties", ("card_id", 16)));
        var cumulative = IntMap(now["level_required_exp_map"]);
        Assert.Equal(required.Select(r => r.Value - 7), cumulative.Values);
        Assert.Equal(cumulative[7], Int(now, "required_exp_to_next_level"));
        Assert.Equal(cumulative.Keys, IntMap(now["level_at_map"]).Keys);

        var trained = await Ok(_client.Post("cards/consume_card_exp_pt", ("card_id", 16), ("exp", cumulative[9])));
        Assert.Equal(points - 7 - cumulative[9], Int(trained["user"], "card_exp_pt"));
        var report = trained["user_modification"]!;
        var diff = Assert.Single(report["card_diffs"]!.AsArray())!;
        Assert.Equal((6, 7, 9, 0), (Int(diff, "previous_level"), Int(diff, "previous_exp"), Int(diff["user_card"], "level"), Int(diff["user_card"], "exp")));
        Assert.Equal(Int(diff, "previous_amount"), Int(diff, "new_amount"));
        Assert.Equal(Enumerable.Range(0, 102), IntMap(report["user_level_exp_map"]).Keys);

        // Card 11 (N, held once: cap 20) is a level short of its evolved level and its cap.
        var last = IntMap((await Ok(_client.Get("cards/get_card_properties", ("card_id", 11))))["level_required_exp_map"]);
        Assert.Equal([20], last.Keys);
        var evolved = Assert.Single((await Ok(_client.Post("cards/consume_card_exp_pt", ("card_id", 11), ("exp", last[20] + 500))))["user_modification"]!["card_diffs"]!.AsArray())!;
        Assert.Equal((false, true, 20), (evolved["previous_evolved"]!.GetValue<bool>(), evolved["new_evolved"]!.GetValue<bool>(), Int(evolved["user_card"], "level")));
        Assert.True((await Ok(_client.Get("cards/get_card_properties", ("card_id", 11))))["view_album"]!["user_album"]!["evolved"]!.GetValue<bool>());
        Assert.Equal(20, Int(await Ok(_client.Get("cards/get_card_description", ("card_id", 11))), "evolved_level"));

        // At its cap a card's table holds its own level alone, at no cost, and more training is refused; only what the cap took was spent.
        var capped = await Ok(_client.Get("cards/get_card_properties", ("card_id", 11)));
        Assert.Equal(new OrderedDictionary<int, int> { [20] = 0 }, IntMap(capped["level_required_exp_map"]));
        Assert.Equal(0, Int(capped, "required_exp_to_next_level"));
        Assert.Equal(points - 7 - cumulative[9] - last[20], Int(capped["user"], "card_exp_pt"));
        await Refused(_client.Post("cards/consume_card_exp_pt", ("card_id", 11), ("exp", 10)), "これ以上レベルを上げられません");
        await Refused(_client.Post("cards/consume_card_exp_pt", ("card_id", 12), ("exp", points * 2)), "育成ptが足りません");
        await Refused(_client.Post("cards/consume_card_exp_pt", ("card_id", 12), ("exp", 0)), "育成ptを指定してください");
    }

    [Fact]
    public async Task Copies_raise_the_count_and_the_cap_turn_the_card_special_at_six_and_stop_at_eleven()
    {
        // Card 12 is held five times (four limit breaks).
        var card = await OwnedCard(12);
        Assert.Equal((5, false, 20 + 4 * 5), (Int(card, "count"), card["special"]!.GetValue<bool>(), Int(card, "current_max_level")));
        await Ok(_client.Get("debug/lists/add_data", ("card_id", "12")));
        card = await OwnedCard(12);
        Assert.Equal((6, true, 20 + 5 * 5), (Int(card, "count"), card["special"]!.GetValue<bool>(), Int(card, "current_max_level")));
        Assert.True((await Ok(_client.Get("cards/get_card_properties", ("card_id", 12))))["view_album"]!["user_album"]!["special"]!.GetValue<bool>());
        for (var i = 0; i < 8; i++)
            await Ok(_client.Get("debug/lists/add_data", ("card_id", "12")));
        card = await OwnedCard(12);
        Assert.Equal((11, 20 + 10 * 5), (Int(card, "count"), Int(card, "current_max_level")));
    }

    [Fact]
    public async Task A_limit_break_by_item_stands_for_copies_within_what_is_owned_and_the_card_still_takes()
    {
        // Card 11 (N) is held once; both the N item and the any-rarity item fit it, five of each owned.
        var offer = await Ok(_client.Get("items/get_card_limit_break_items", ("target_card_id", 11)));
        Assert.Equal([201, 207], offer["items"]!.AsArray().Select(i => Int(i, "id")));
        Assert.Equal(5, Int(offer["item_max_usable_amount_map"], "201"));
        Assert.Null(offer["usable_credit_amounts"]);
        Assert.Equal([207], (await Ok(_client.Get("items/get_card_limit_break_items", ("target_card_id", 13))))["items"]!.AsArray().Select(i => Int(i, "id")));

        var broken = await Ok(_client.Post("cards/limit_break_by_item", ("use_count", 5), ("card_id", 11), ("item_id", 201)));
        var user = broken["view_album"]!["view_card"]!["user_card"]!;
        Assert.Equal((6, true, 45), (Int(user, "count"), user["special"]!.GetValue<bool>(), Int(user, "current_max_level")));
        Assert.Equal(5, broken["view_album"]!["view_card"]!["limit_broken_count"]!.GetValue<int>());
        Assert.Equal(45, IntMap(broken["level_required_exp_map"]).Keys.Max());
        var diff = Assert.Single(broken["user_modification"]!["card_diffs"]!.AsArray())!;
        Assert.Equal((1, 6, 0, 5), (Int(diff, "previous_amount"), Int(diff, "new_amount"), Int(diff, "previous_limit_broken_count"), Int(diff, "new_limit_broken_count")));
        Assert.Equal(0, Int((await Ok(_client.Get("items/get_card_limit_break_items", ("target_card_id", 11))))["item_max_usable_amount_map"], "201"));

        await Refused(_client.Post("cards/limit_break_by_item", ("use_count", 1), ("card_id", 11), ("item_id", 201)), "これ以上限界突破できません");
        await Refused(_client.Post("cards/limit_break_by_item", ("use_count", 1), ("card_id", 13), ("item_id", 201)), "このカードには使えないアイテムです");
        await Refused(_client.Post("cards/limit_break_by_item", ("use_count", 6), ("card_id", 14), ("item_id", 207)), "これ以上限界突破できません");
    }

    [Fact]
    public async Task Deck_cards_and_locked_cards_stay_out_of_the_album_and_stored_cards_come_back_on_request()
    {
        var index = await Ok(_client.Get("cards/"));
        var deck = Ints(index["all_deck_card_ids"]);
        var users = index["cards"]!.AsArray().Select(c => c!["user_card"]!).ToList();
        var locked = users.Select(u => Int(u, "card_id")).First(id => users.Any(u => Int(u, "card_id") == id && u["locked"]!.GetValue<bool>()));
        var free = users.Select(u => Int(u, "card_id")).First(id => !deck.Contains(id) && id != locked);

        await Refused(_client.Post("cards/unjoin_party", ("card_ids", new[] { free, deck[0] })), "デッキに編成中のカードは保存できません");
        if (!deck.Contains(locked))
            await Refused(_client.Post("cards/unjoin_party", ("card_ids", new[] { locked })), "ロック中のカードは保存できません");
        await Ok(_client.Post("cards/lock", ("card_id", free), ("locked", true)));
        await Refused(_client.Post("cards/unjoin_party", ("card_ids", new[] { free })), "ロック中のカードは保存できません");
        Assert.False((await Ok(_client.Post("cards/lock", ("card_id", free), ("locked", false))))["view_album"]!["view_card"]!["user_card"]!["locked"]!.GetValue<bool>());

        var saved = await Ok(_client.Post("cards/unjoin_party", ("card_ids", new[] { free })));
        Assert.True(saved["view_album"]!["stored"]!.GetValue<bool>());
        Assert.DoesNotContain(free, (await Ok(_client.Get("cards/")))["cards"]!.AsArray().Select(c => Int(c!["user_card"], "card_id")));
        var stored = (await Ok(_client.Get("cards/get_stored_cards")))["cards"]!.AsArray().Select(c => Int(c!["user_card"], "card_id")).ToList();
        Assert.Contains(free, stored);

        var back = await Ok(_client.Post("cards/join_party", ("card_ids", stored.ToArray())));
        Assert.Null(back["view_album"]);
        Assert.Empty((await Ok(_client.Get("cards/get_stored_cards")))["cards"]!.AsArray());
        await Refused(_client.Post("cards/join_party", ("card_ids", new[] { free })), "アルバムに保存されていないカードです");
    }

    [Fact]
    public async Task A_deck_takes_exactly_five_different_cards_from_hand_unless_a_quest_runs_with_it()
    {
        var hand = (await Ok(_client.Get("decks/get_party_cards", ("deck_card_ids", new[] { "" }))))["view_cards"]!.AsArray()
            .Select(c => Int(c!["user_card"], "card_id")).ToList();
        var stored = Int((await Ok(_client.Get("cards/get_stored_cards")))["cards"]![0]!["user_card"], "card_id");
        string[] Deck(params int[] ids) => ids.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var cases = new (string[] Ids, string Message)[]
        {
            (Deck(hand[0], hand[1], hand[2], hand[3]), "デッキには5枚のカードを編成してください"),
            ([.. Deck(hand[0], hand[1], hand[2], hand[3]), ""], "デッキには5枚のカードを編成してください"),
            (Deck(hand[0], hand[1], hand[2], hand[3], hand[0]), "同じカードは1枚しか編成できません"),
            (Deck(hand[0], hand[1], hand[2], hand[3], stored), "アルバムに保存中のカードは編成できません"),
            (Deck(hand[0], hand[1], hand[2], hand[3], 99), "カードが見つかりません"),
        };
        foreach (var (ids, message) in cases)
            await Refused(_client.Post("decks/update_deck_cards", ("deck_id", 2), ("card_ids", ids)), message);

        var chosen = Deck(hand[5], hand[4], hand[3], hand[2], hand[1]);
        await Ok(_client.Post("decks/update_deck_cards", ("deck_id", 2), ("card_ids", chosen)));
        var shown = await Ok(_client.Get("decks/2"));
        Assert.Equal(chosen.Select(c => int.Parse(c, CultureInfo.InvariantCulture)), shown["view_deck"]!["view_cards"]!.AsArray().Select(c => Int(c!["card"], "id")));
        Assert.Equal((0, 5), (Int(shown, "current_quest_deck_id"), Int(shown, "max_deck_id")));

        _sandbox.Sql("UPDATE user_decks SET in_quest = 1 WHERE deck_id = 2");
        Assert.Equal(2, Int(await Ok(_client.Get("decks/2")), "current_quest_deck_id"));
        await Refused(_client.Post("decks/update_deck_cards", ("deck_id", 2), ("card_ids", Deck(hand[0], hand[1], hand[2], hand[3], hand[4]))), "クエスト中のデッキは変更できません");
    }

    [Fact]
    public async Task A_deck_name_holds_ten_text_units()
    {
        var cases = new (string Name, bool Taken)[]
        {
            ("放課後の天文部デッキ", true),
            ("放課後の天文部のデッキ", false),
            ("🌟🌟🌟🌟🌟", true),
            ("🌟🌟🌟🌟🌟🌟", false),
            ("   ", false),
        };
        foreach (var (name, taken) in cases)
            Assert.True(taken == (Status(await _client.Post("decks/update_deck_name", ("deck_id", 3), ("name", name))) == 0), name);
        Assert.Equal("🌟🌟🌟🌟🌟", (await Ok(_client.Get("decks/3")))["view_deck"]!["user_deck"]!["name"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(1, "offense_power")]
    [InlineData(2, "defense_power")]
    [InlineData(3, "total_power")]
    public async Task A_recommended_deck_is_the_five_strongest_cards_in_hand_by_the_power_asked(int powerType, string power)
    {
        var hand = (await Ok(_client.Get("decks/get_party_cards", ("deck_card_ids", new[] { 11 }))))["view_cards"]!.AsArray();
        var strongest = hand.OrderByDescending(c => Int(c, power)).Take(5).Select(c => Int(c!["user_card"], "card_id"));
        var recommended = (await Ok(_client.Get("decks/get_recommended_deck", ("power_type_id", powerType))))["view_cards"]!.AsArray();
        Assert.Equal(strongest, recommended.Select(c => Int(c!["card"], "id")));
    }

    [Fact]
    public async Task The_advantage_is_one_school_year_and_two_abilities_of_twenty_percent_each_until_its_change()
    {
        var party = await Ok(_client.Get("decks/get_party_cards", ("deck_card_ids", new[] { "" })));
        var year = Int(party, "advantage_year_type_id");
        Assert.InRange(year, 1, 3);
        var abilities = party["advantage_card_abilities"]!.AsArray().Select(a => Int(a, "id")).ToList();
        Assert.Equal(2, abilities.Distinct().Count());
        Assert.True(DateTimeOffset.Parse(party["advantage_will_change_time"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture) > DateTimeOffset.UtcNow);
        foreach (var card in party["view_cards"]!.AsArray())
        {
            var user = card!["user_card"]!;
            var matches = (Int(user, "year_type_id") == year ? 1 : 0) + Ints(user["ability_ids"]).Count(abilities.Contains);
            Assert.Equal(matches, Int(card, "advantage_boost_step"));
            Assert.Equal(Int(card, "base_offense_power") * (100 + 20 * matches) / 100, Int(card, "offense_power"));
        }
    }

    [Fact]
    public async Task Heal_lists_offer_every_item_with_its_stock_capped_at_it_and_credit_is_checked_before_it_is_spent()
    {
        var offer = await Ok(_client.Get("items/get_st_heal_items"));
        Assert.Equal([101], offer["items"]!.AsArray().Select(i => Int(i, "id")));
        Assert.Equal(5, Int(offer["user_items"]![0], "amount"));
        Assert.Equal(5, Int(offer["item_max_usable_amount_map"], "101"));
        Assert.Equal([50], Ints(offer["usable_credit_amounts"]));

        var st = Int(offer["user"], "st");
        var healed = await Ok(_client.Post("users/heal_by_item", ("item_id", 101), ("use_count", 2)));
        Assert.Equal(st + 40, Int(healed["user"], "st"));
        Assert.Equal(3, Int((await Ok(_client.Get("items/get_st_heal_items")))["item_max_usable_amount_map"], "101"));
        await Refused(_client.Post("users/heal_by_item", ("item_id", 101), ("use_count", 4)), "アイテムが足りません");
        await Refused(_client.Post("users/heal_by_item", ("item_id", 201), ("use_count", 1)), "このアイテムは回復に使えません");

        var credit = healed["user_credit"]!.GetValue<int>();
        var bp = await Ok(_client.Post("users/heal_bp_by_credit", ("use_count", 30)));
        Assert.Equal((credit - 30, Int(healed["user"], "bp") + 3), (bp["user_credit"]!.GetValue<int>(), Int(bp["user"], "bp")));
        await Refused(_client.Post("users/heal_st_by_credit", ("use_count", 49)), "使用数が正しくありません");
        _sandbox.Sql("UPDATE users SET credit = 49");
        await Refused(_client.Post("users/heal_st_by_credit", ("use_count", 50)), "ソルヴェルダイヤが足りません");
        Assert.Equal(5, Int((await Ok(_client.Get("items/get_bp_heal_items")))["item_max_usable_amount_map"], "111"));
    }

    [Fact]
    public async Task The_album_counts_every_card_and_lists_a_characters_cards_held_in_hand_and_in_storage()
    {
        var characters = await Ok(_client.Get("albums/get_characters"));
        Assert.Equal((8, 8), (Int(characters, "all_card_count"), Int(characters, "album_card_count")));

        // Character 1 has cards 11, 13, 15 and 17 (N, R, SR, MR); 17 is in storage, 13 at its cap and evolved.
        var page = await Ok(_client.Get("albums/get_albums_by_character_id", ("character_id", 1)));
        Assert.Equal([(11, 1), (13, 2), (15, 4), (17, 6)], page["card_id_rare_type_id_map"]!.AsObject()
            .Select(p => (int.Parse(p.Key, System.Globalization.CultureInfo.InvariantCulture), p.Value!.GetValue<int>())));
        Assert.Equal([11, 13, 15, 17], Ints(page["user_card_ids"]).Order());
        Assert.Equal([11, 13, 15], Ints(page["party_card_ids"]).Order());
        Assert.Equal([11, 13, 15, 17], page["albums"]!.AsArray().Select(a => Int(a, "card_id")).Order());
        Assert.True(page["albums"]!.AsArray().Single(a => Int(a, "card_id") == 13)!["evolved"]!.GetValue<bool>());
        await Refused(_client.Get("albums/get_albums_by_character_id", ("character_id", 9)), "キャラクターが見つかりません");
    }
}
