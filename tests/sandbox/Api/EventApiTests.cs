/*
 * Drives the event routes through a started client and checks the JSON that comes back. Each test
 * gets a sandbox of its own from InitializeAsync, so scores, reports already shown and materials
 * spent in one test do not reach another. Within a test the order of requests matters, because
 * reading event/tops uses up what it reports and pays rewards out. Ok unwraps an answer and fails
 * on a non-zero status, so requests meant to be refused are awaited without it and their status is
 * compared with 1.
 */
using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api;
using Sorvell.Sandbox.Api.Features;
using static Sorvell.Sandbox.Tests.Api.ClockedSandbox;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The events over the wire: tops and what they report once, rankings, reward lists and crafting.</summary>
public sealed class EventApiTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test method runs,
    /// so the tests use them without null checks.
    /// </summary>
    ClockedSandbox _sandbox = null!;
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        // The server runs on the machine's time here, so setting the sandbox's Time would not move
        // these events.
        _sandbox = await ClockedSandbox.StartAsync("events", clocked: false);
        _client = _sandbox.Client;
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    /// <summary>
    /// Counts the ids of the whole box rather than the presents of one page, so a difference
    /// between two calls is the number of presents paid in.
    /// </summary>
    async Task<int> PresentCount() => (await Ok(_client.Get("presents")))["all_present_ids"]!.AsArray().Count;

    [Fact]
    public async Task A_top_reports_the_promotion_the_interim_reward_and_reached_score_rewards_once_and_pays_them_into_the_present_box()
    {
        // Taken before the first top, because that request itself pays rewards into the box.
        var presents = await PresentCount();
        // Without an event id the top is the current event: the running raid event, its first half over.
        var first = await Ok(_client.Get("event/tops"));
        Assert.Equal((4, 1), (Int(first["event"], "id"), Int(first["event"], "type_id")));
        Assert.NotNull(first["first_half_chapter"]);
        Assert.Equal((12_400, 3), (Int(first, "event_score"), Int(first, "event_ranking_phase_id")));
        Assert.True(Int(first, "event_rank") > 1);
        Assert.True(first["showable_phase_up"]!.GetValue<bool>());
        // The phase went from 1 to 3 with nothing reported for 2: a promotion names the phase last
        // reported, not the one just below.
        Assert.Equal(1, Int(first, "phase_up_previous_phase_id"));
        Assert.NotNull(first["final_first_half_ranking_reward"]);
        // Its length is read from the answer, so the present counts below hold whatever the
        // interim reward contains.
        var interim = first["final_first_half_ranking_reward_view_contents"]!.AsArray();
        Assert.Null(first["final_ranking_reward"]);
        // A score of 12,400 has reached the rewards at 1,000, 3,000, 5,000 and 10,000, which makes
        // four.
        Assert.Equal(4, first["event_score_contents"]!.AsArray().Count);
        Assert.Equal("Aランク", first["next_ranking_phase_name"]!.GetValue<string>());
        Assert.Equal(20_000 - 12_400, Int(first, "remaining_score_to_next_ranking_phase"));
        // Each interim content and each of the four score rewards arrives as one present of its
        // own.
        Assert.Equal(presents + interim.Count + 4, await PresentCount());

        // Naming event 4 reaches the same event as the call without an id, so its reports are
        // already used up and the present count must stand still.
        var again = await Ok(_client.Get("event/tops", ("event_id", 4)));
        Assert.False(again["showable_phase_up"]!.GetValue<bool>());
        Assert.Null(again["final_first_half_ranking_reward"]);
        Assert.Empty(again["event_score_contents"]!.AsArray());
        Assert.Equal(presents + interim.Count + 4, await PresentCount());

        // A score that crosses a phase and two more rewards is reported once more, on the next answer only.
        await Ok(_client.Post("debug/events/add_score", ("score", 10_000)));
        // 12,400 plus 10,000 is 22,400, past the border at 20,000, so the phase moves from 3 to 4.
        // The score request named no event and therefore went to the current one.
        var raised = await Ok(_client.Get("event/tops"));
        Assert.Equal((3, 4), (Int(raised, "phase_up_previous_phase_id"), Int(raised, "event_ranking_phase_id")));
        Assert.True(raised["showable_phase_up"]!.GetValue<bool>());
        // The four rewards up to 10,000 were reported by the first top and are not listed again.
        Assert.Single(raised["event_score_contents"]!.AsArray());

        // The ended event reports its final reward once and promotes nothing; the switch makes another event current.
        var ended = await Ok(_client.Get("event/tops", ("event_id", 3)));
        Assert.True(ended["event_ended"]!.GetValue<bool>());
        Assert.False(ended["showable_phase_up"]!.GetValue<bool>());
        Assert.NotNull(ended["final_ranking_reward"]);
        // The request is made again inside the assertion; the final reward was handed out by the
        // call before, so this one answers null.
        Assert.Null((await Ok(_client.Get("event/tops", ("event_id", 3))))["final_ranking_reward"]);
        await Ok(_client.Post("debug/events/current", ("event_id", 6)));
        var creation = await Ok(_client.Get("event/tops"));
        Assert.Equal((6, 2), (Int(creation["event"], "id"), Int(creation["event"], "type_id")));
        Assert.Equal(3, creation["deliverables"]!.AsArray().Count);
        Assert.Equal(4, creation["creation_items"]!.AsArray().Count);
        Assert.Equal(1, Int(await _client.Get("event/tops", ("event_id", 99)), "app_status_code"));

        // Without an id the switch steps through the running events, round past the last; the ended one is passed over.
        var stepped = new List<(int, string)>();
        // Starts from event 6, made current above, so the first step already wraps round to 4 and
        // the third comes back to 6.
        for (var i = 0; i < 3; i++)
        {
            var step = await Ok(_client.Post("debug/events/current"));
            stepped.Add((Int(step, "event_id"), step["event_name"]!.GetValue<string>()));
        }
        Assert.Equal([(4, "星降る夜の文化祭"), (5, "放課後の影を追え"), (6, "潮風の手作りマルシェ")], stepped);
        Assert.Equal(6, Int((await Ok(_client.Get("event/tops")))["event"], "id"));
    }

    [Fact]
    public async Task An_event_entered_without_a_score_reports_the_first_rank_its_score_reaches_once()
    {
        // The stab event starts at no score: its first top promotes nothing, a score of C is then told once, from D.
        Assert.False((await Ok(_client.Get("event/tops", ("event_id", 5))))["showable_phase_up"]!.GetValue<bool>());
        // Names event 5 because the current event is another one. The top above is read first, so
        // the player has entered at no score and the promotion is measured from there.
        await Ok(_client.Post("debug/events/add_score", ("event_id", 5), ("score", 4_400)));
        var promoted = await Ok(_client.Get("event/tops", ("event_id", 5)));
        Assert.True(promoted["showable_phase_up"]!.GetValue<bool>());
        Assert.Equal((1, 2), (Int(promoted, "phase_up_previous_phase_id"), Int(promoted, "event_ranking_phase_id")));
        Assert.False((await Ok(_client.Get("event/tops", ("event_id", 5))))["showable_phase_up"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Rankings_cross_the_three_hundred_row_window_page_by_twenty_and_carry_a_user_for_every_row()
    {
        var around = await Ok(_client.Get("event/rankings/get_ranking_around_self", ("event_id", 4)));
        var count = Int(around, "ranking_user_count");
        // At twenty rows a page, page 15 ends at row 300. With 350 users or more, pages 16 (301 to
        // 320) and 17 (321 to 340) lie past that window.
        Assert.True(count >= 350, count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((20, 100), (Int(around, "user_count_per_page"), Int(around, "user_count_per_tab")));
        // Ranking rows identify the player by the profile's search_id, which they carry as
        // user_id.
        var me = (await Ok(_client.Get("users/profile")))["search_id"]!.GetValue<string>();
        Assert.Contains(around["score_rankings"]!.AsArray(), r => r!["user_id"]!.GetValue<string>() == me);

        // Carries the lowest score of page 1 over to page 2, to check that the order holds across
        // the page break; null until a page has been read.
        int? last = null;
        foreach (var page in new[] { 1, 2, 16, 17 })
        {
            var answer = await Ok(_client.Get("event/rankings/get_ranking", ("event_id", 4), ("page", page), ("hero", false)));
            var rows = answer["score_rankings"]!.AsArray();
            var users = answer["view_users"]!.AsArray().Select(u => u!["user"]!["id"]!.GetValue<string>()).ToList();
            // Compares the sequences, so a user who is missing, extra or out of step with the rows
            // fails.
            Assert.Equal(rows.Select(r => r!["user_id"]!.GetValue<string>()), users);
            // Ranks run on without gaps or shared places: page 16 starts at 15 * 20 + 1 = 301.
            Assert.Equal(Enumerable.Range((page - 1) * 20 + 1, rows.Count), rows.Select(r => Int(r, "rank")));
            if (page <= 2)
            {
                Assert.Equal(20, rows.Count);
                var points = rows.Select(r => Int(r, "point")).ToList();
                Assert.True(last is null || last >= points[0]);
                // Compared with a sorted copy, so equal scores may stand next to each other.
                Assert.Equal(points.OrderByDescending(p => p), points);
                last = points[^1];
            }
        }
        var heroes = await Ok(_client.Get("event/rankings/get_ranking", ("event_id", 4), ("page", 1), ("hero", true)));
        Assert.All(heroes["score_rankings"]!.AsArray(), r => Assert.Equal(5, Int(r, "phase_id")));
        Assert.True(Int(heroes, "ranking_user_count") is > 20 and < 100);

        var friends = (await Ok(_client.Get("event/rankings/get_friend_ranking", ("event_id", 4))))["score_rankings"]!.AsArray();
        Assert.InRange(friends.Count, 10, 15);
        Assert.Contains(friends, r => r!["user_id"]!.GetValue<string>() == me);
        // Pages count from 1, so page 0 is refused.
        Assert.Equal(1, Int(await _client.Get("event/rankings/get_ranking", ("event_id", 4), ("page", 0), ("hero", false)), "app_status_code"));
    }

    [Fact]
    public async Task The_reward_lists_name_each_bracket_with_its_contents_border_and_phase()
    {
        var rewards = await Ok(_client.Get("event/rankings/get_ranking_rewards", ("event_id", 4), ("first_half", true)));
        var brackets = rewards["ranking_rewards"]!.AsArray();
        Assert.Equal(20, brackets.Count);
        Assert.All(brackets, b =>
        {
            // JSON object keys are text, so the numeric ids are formatted first. Contents and
            // borders are keyed by bracket id, the phases by phase id.
            var id = Int(b, "id").ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.NotEmpty(rewards["view_content_maps"]![id]!.AsArray());
            Assert.NotNull(rewards["border_score_map"]![id]);
            Assert.NotNull(rewards["view_ranking_phase_map"]![Int(b, "phase_id").ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        });
        Assert.True(rewards["first_half_ranking_reward_receivable"]!.GetValue<bool>());
        Assert.Equal(3, Int(rewards, "first_half_ranking_phase_id"));
        var score = await Ok(_client.Get("event/rankings/get_score_rewards", ("event_id", 4)));
        Assert.Equal(EventCatalog.ScoreRewards.Select(r => r.Score), score["view_event_score_rewards"]!.AsArray().Select(r => Int(r, "score")));
        var achieved = await Ok(_client.Get("events/score_rewards", ("event_id", 4)));
        // These are the rewards within the starting score of 12,400, listed although this test has
        // not asked for a top.
        Assert.Equal([1_000, 3_000, 5_000, 10_000], achieved["user_achieved_scores"]!.AsArray().Select(s => s!.GetValue<int>()));
        Assert.Equal(5, (await Ok(_client.Get("event/limited_cards", ("event_id", 4))))["cards"]!.AsArray().Count);
    }

    [Fact]
    public async Task A_craft_checks_and_spends_the_materials_and_answers_the_whole_top_with_every_fifth_a_great_success()
    {
        await Ok(_client.Get("event/tops", ("event_id", 6)));
        // Four of the first deliverable take 8 shells and 4 sea glasses of the 30 and 24 a new player holds.
        JsonObject craft = null!;
        for (var n = 1; n <= 5; n++)
        {
            craft = await Ok(_client.Post("events/creations/create_item", ("deliverable_id", 1), ("amount", 1)));
            Assert.Equal(n == 5 ? 1 : 0, Int(craft, "success_type_id"));
        }
        // The variable holds the fifth answer, the great success: one item asked for plus the
        // bonus for one.
        Assert.Equal(1 + Crafting.Bonus(1), Int(craft, "amount"));
        var shells = craft["user_creation_items"]!.AsArray().First(i => Int(i, "item_id") == 401);
        // Five crafts at two shells each take 10 of the 30; the bonus item costs none.
        Assert.Equal(30 - 10, Int(shells, "amount"));
        // Four plain crafts give four items and the fifth gives two, six in all.
        Assert.Equal(6, Int(craft["user_deliverables"]!.AsArray().First(d => Int(d, "event_deliverables_id") == 1), "amount"));
        // The score counts items made, bonus included: 6 * 30 = 180, not 5 * 30.
        Assert.Equal(6 * 30, Int(craft, "event_score"));
        Assert.Equal(3, Int(craft["creations_character"], "character_id"));
        Assert.NotNull(craft["event"]);

        // An amount of 0 or 101, forty of deliverable 2 and a deliverable 9 are each refused. 101
        // of the first would also need 202 shells, with 20 left.
        foreach (var (id, amount) in new[] { (1, 0), (1, 101), (2, 40), (9, 1) })
        {
            var refused = await _client.Post("events/creations/create_item", ("deliverable_id", id), ("amount", amount));
            Assert.Equal(1, Int(refused, "app_status_code"));
        }
        // Nothing of a refused craft is spent.
        var top = await Ok(_client.Get("event/tops", ("event_id", 6)));
        Assert.Equal(20, Int(top["user_creation_items"]!.AsArray().First(i => Int(i, "item_id") == 401), "amount"));
    }
}
