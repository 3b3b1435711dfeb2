/*
 * Checks the arithmetic, wording and choices behind the gacha, exchange and hand-over screens by
 * calling their methods directly with small inputs. No game or server is started; gachas, draws
 * and reports are parsed from short JSON texts and turned into the program's own records. The two
 * cases that fill a draw's record or a hand-over row first create a World and enter it, and their
 * using declarations leave it again before it is disposed.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Views;
using Sorvell.Screens.Gacha;
using Vantor.Utilities;

namespace Sorvell.Flows.Tests;

/// <summary>The gacha screens' own rules, away from any screen: the start gacha, the time left, the rows of a result.</summary>
public sealed class GachaRulesTests
{
    /// <summary>
    /// The defaults give an ordinary credit gacha, so a case names only what it changes. With two
    /// dollar signs, double braces hold the values and single braces stay plain JSON.
    /// </summary>
    static ViewGacha Gacha(int id, int order, int costType = 1, bool film = false, int multi = 10) =>
        Entity.ConvertTo<ViewGacha>(JsonTree.ParseObject($$"""
            {"gacha": {"id": {{id}}, "order_num": {{order}}, "cost_type_id": {{costType}}, "max_multi_executable_count_by_cost": {{multi}}},
             "film_only": {{(film ? "true" : "false")}}}
            """))!;

    /// <summary>
    /// Game status 1 is the tutorial and 2 is play. Gacha 9, the one with cost type 2, is the
    /// tutorial's.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]   // nothing wanted: the first credit gacha by order
    [InlineData(7, 2, 1)]   // wanted but not listed
    [InlineData(3, 2, 3)]   // a film gacha wanted
    [InlineData(5, 2, 1)]   // wanted, but ticket-only: it has no tab
    [InlineData(2, 1, 9)]   // in the tutorial the tutorial gacha wins over the wanted one listed before it
    [InlineData(2, 2, 2)]   // in play the tutorial gacha is an ordinary one
    public void The_start_gacha_is_the_last_wanted_one_else_the_first_credit_one(int wanted, int gameStatus, int expected)
    {
        // Given out of order on purpose. Gacha 5 drops out because it cannot be drawn by cost even
        // once (multi 0), and the rest come back by order number: 0, 1, 2, 5 for the ids 3, 1, 2,
        // 9.
        var listed = GachaController.Listed([Gacha(3, 0, film: true), Gacha(2, 2), Gacha(1, 1), Gacha(5, 4, multi: 0), Gacha(9, 5, costType: 2)]);
        Assert.Equal([3, 1, 2, 9], listed.Select(g => g.Gacha!.Id));
        // With nothing wanted, the film gacha 3 heads the list but is passed over, and 1 is the
        // first credit gacha.
        Assert.Equal(expected, GachaController.StartGacha(listed, wanted, gameStatus)!.Gacha!.Id);
    }

    /// <summary>
    /// Seconds left over are dropped, so 3599 reads 59 minutes, but less than a minute still reads
    /// 1 and not 0. From 3600 on the hours appear and the minutes stay even at 0; 7325 seconds are
    /// 2 hours, 2 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(3599, "のこり 59分")]
    [InlineData(30, "のこり 1分")]
    [InlineData(3600, "のこり 1時間0分")]
    [InlineData(7325, "のこり 2時間2分")]
    public void The_time_left_of_a_start_dash_gacha_reads_in_hours_from_an_hour_on(int seconds, string text) =>
        Assert.Equal(text, GachaPanel.RemainingText(seconds));

    /// <summary>
    /// Half is rounded up, so 11 cards put 6 on top. One card would give 1, which is raised to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(10, 5)]
    [InlineData(11, 6)]
    public void The_top_row_of_a_result_holds_half_the_cards_and_at_least_two(int cards, int top) =>
        Assert.Equal(top, CardResultPanel.TopRowCapacity(cards));

    [Fact]
    public void A_drawn_card_shows_the_count_of_its_first_difference_and_one_without_counts_0()
    {
        using var world = new Engine.Core.World(new Engine.Core.WorldOptions { Seed = 1 });
        using var entered = Engine.Core.World.Enter(world);
        var result = new Data.Records.Gachas.Result();
        // Three cards are drawn, the third a repeat of the first, with only one special flag and
        // two voices, so the shorter lists have to be filled up to three.
        result.Initialize(JsonTree.ParseObject("""
            {"cards": [{"id": 1001, "character_id": 1, "rare_type_id": 1}, {"id": 1019, "character_id": 1, "rare_type_id": 4}, {"id": 1001, "character_id": 1, "rare_type_id": 1}],
             "new_card_ids": [1001], "specials": [false], "voice_assets": [null, {"code": "web:voice/character/1/gacha.wav"}], "time_range": "night"}
            """));
        // Only card 1001 has a difference; 1019 has none, which is the case without counts.
        var report = Entity.ConvertTo<Data.Records.UserModification>(JsonTree.ParseObject("""
            {"card_diffs": [{"card": {"id": 1001}, "new_limit_broken_count": 2}]}
            """));
        var animation = GachaDraw.AnimationParameter(result, null, report, 0, 0);
        // The result's parameter travels inside the animation's, ready for the screen that follows
        // it.
        var next = (Vantor.Controllers.ControllerParameter)animation["next_scene_controller_parameter"]!;
        // Counts are looked up by card id for each place in the draw: both copies of 1001 get 2,
        // and 1019 between them gets 0.
        Assert.Equal([2, 0, 2], (int[])next["limit_broken_counts"]!);
        // The per-card lists are as long as the draw, whatever the server left short.
        Assert.Equal([false, false, false], (bool[])animation["special_cards"]!);
        // The first null came from the server; the last one fills the place for which it sent
        // nothing.
        Assert.Equal(new string?[] { null, "web:voice/character/1/gacha.wav", null }, (string?[])animation["voice_asset_codes"]!);
        Assert.Equal(typeof(GachaResultController), animation["next_scene_controller"]);
    }

    /// <summary>
    /// From a day on only the days are told, so 2 days and 3 hours read as 2 days. Below that the
    /// minutes take two digits, and the hour is written even when it is 0.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0, "2日")]
    [InlineData(0, 5, 7, "5:07")]
    [InlineData(0, 0, 45, "0:45")]
    public void A_discount_s_time_left_reads_in_days_else_hours_and_minutes(int days, int hours, int minutes, string text) =>
        Assert.Equal(text, Screens.Exchange.ExchangeItem.LocalizedApproximateTimeSpan(new TimeSpan(days, hours, minutes, 0)));

    /// <summary>
    /// What remains comes before the limit, so 2 left of 5 reads 2/5. An offer without a limit has
    /// nothing to count and gets a word in its place.
    /// </summary>
    [Theory]
    [InlineData(5, 2, "2/5回")]
    [InlineData(null, null, "なし")]
    public void An_offer_s_exchanges_left_read_against_its_limit(int? max, int? remaining, string text) =>
        Assert.Equal(text, Screens.Exchange.ExchangeItem.CountLine(max, remaining));

    /// <summary>
    /// The balance is the current points plus those to come, set against the cost: 7 + 5 gives
    /// 12/10. It may pass the cost and is not cut down to it.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 5, "12/10", "(+5)")]
    [InlineData(3, 10, 0, "3/10", "")]
    public void A_hand_over_row_shows_the_balance_after_it_and_what_it_adds(int current, int cost, int will, string value, string increase)
    {
        using var world = new Engine.Core.World(new Engine.Core.WorldOptions { Seed = 1 });
        using var entered = Engine.Core.World.Enter(world);
        var row = new Screens.HandOver.ExchangeCountViewItem();
        row.Set(Data.Records.RareType.R, cost, current, will);
        Assert.Equal((value, increase), (row.ValueText, row.IncreaseText));
    }

    [Fact]
    public void The_rewards_a_hand_over_brings_are_joined_by_a_middle_dot_and_none_says_nothing()
    {
        // The sentence's ending is written once after the last reward, not after each.
        Assert.Equal("R以上カード1枚・SR以上カード2枚を報酬として受け取れます。", Screens.HandOver.ConfirmExchangeView.ExpectPhrase(["R以上カード1枚", "SR以上カード2枚"]));
        Assert.Equal("", Screens.HandOver.ConfirmExchangeView.ExpectPhrase([]));
    }
}
