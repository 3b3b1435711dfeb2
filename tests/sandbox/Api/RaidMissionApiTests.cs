/*
 * Checks the raid endpoints of a sandbox server from the find of a raid to its end, through JSON
 * answers. Each test gets its own sandbox and client; Spawn uses a debug endpoint to create a raid
 * and returns the owner and id that later requests need. Attack posts one strike, and tests feed
 * its answer back into a loop until the raid is no longer active. An attack can be turned down
 * inside an answer that still passes Ok, so tests also look at app_message and
 * battle_raid_mission.
 */
using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api;
using static Sorvell.Sandbox.Tests.Api.ClockedSandbox;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The raid missions over the wire: the find, attacks and their refusals, help, giving up and the win.</summary>
public sealed class RaidMissionApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("raids", clocked: false);
        _client = _sandbox.Client;
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    /// <summary>
    /// Adds up what all attackers have dealt, since the map holds one entry per user. An empty map
    /// gives 0, the value for a raid nobody has struck.
    /// </summary>
    static int Damage(JsonNode mission) => mission["user_raid_mission"]!["user_damage_map"]!.AsObject().Sum(p => p.Value!.GetValue<int>());

    /// <summary>
    /// Takes both ids from the answer as text, because a raid is addressed by owner and raid id
    /// together and they are only passed back in requests.
    /// </summary>
    async Task<(string Owner, string Id)> Spawn()
    {
        var found = await Ok(_client.Get("debug/events/raid_missions/spawn"));
        var raid = found["mission"]!["user_raid_mission"]!;
        return (raid["user_id"]!.ToString(), raid["id"]!.ToString());
    }

    /// <summary>
    /// Returns the task unawaited, so the caller wraps it in Ok. A cost of 0 is the zero attack,
    /// which a raid allows the player once.
    /// </summary>
    Task<JsonObject> Attack((string Owner, string Id) raid, int cost, int deck = 1) =>
        _client.Post("event/raid_missions/attack", ("owner_user_id", raid.Owner), ("user_raid_mission_id", raid.Id), ("deck_id", deck), ("cost", cost));

    [Fact]
    public async Task A_raid_takes_one_zero_attack_refuses_in_its_answer_takes_help_once_and_pays_its_win()
    {
        // With empty ids the server looks for the player's own raid, so this must run before the
        // spawn to find none.
        await Refused(_client.Get("event/raid_missions/show", ("owner_user_id", ""), ("user_raid_mission_id", "")), "発生中のミッションはありません");
        var raid = await Spawn();

        // Without ids the show answers the player's own latest raid: full HP, a zero attack allowed, five decks' powers.
        var shown = await Ok(_client.Get("event/raid_missions/show", ("owner_user_id", ""), ("user_raid_mission_id", "")));
        var mission = shown["mission"]!;
        Assert.Equal(raid.Id, mission["user_raid_mission"]!["id"]!.ToString());
        Assert.True(mission["active"]!.GetValue<bool>() && mission["zero_attackable"]!.GetValue<bool>());
        Assert.Equal(0, Damage(mission));
        Assert.Equal(5, shown["view_deck_simples"]!.AsArray().Count);
        var powers = shown["bp_boost_deck1_total_power_map"]!;
        // The total power must rise with the BP spent, here compared at 0, 1 and 3.
        Assert.True(Int(powers, "3") > Int(powers, "1") && Int(powers, "1") > Int(powers, "0"));

        // Help needs a first damage.
        await Refused(_client.Post("event/raid_missions/help_me"), "挑戦してから");

        // The zero attack spends no BP and plays a battle in the quests' format; a second one is refused in the answer.
        var bp = Int(shown["user"], "bp");
        // The player's BP is read beforehand, since the answer to the attack shows only what is
        // left.
        var first = await Ok(Attack(raid, 0));
        Assert.NotNull(first["battle_raid_mission"]);
        var result = first["mission_result"]!;
        // The same rule as in quest battles: the cards' powers add up to the HP the boss lost.
        Assert.Equal(Int(result, "before_hp") - Int(result, "after_hp"), result["card_powers"]!.AsArray().Sum(p => p!.GetValue<int>()));
        Assert.False(first["mission"]!["zero_attackable"]!.GetValue<bool>());
        Assert.Equal(bp, Int(first["user"], "bp"));
        // Passes Ok although it is turned down: the message is set, there is no battle, and the
        // total damage stays as the first attack left it.
        var again = await Ok(Attack(raid, 0));
        Assert.Equal("BPの指定が正しくありません", again["app_message"]!.ToString());
        Assert.Null(again["battle_raid_mission"]);
        Assert.Equal(Damage(first["mission"]!), Damage(again["mission"]!));

        // Once damaged, the raid cannot be given up; help comes once and the friend bots strike.
        await Refused(_client.Post("event/raid_missions/give_up", ("user_raid_mission_id", raid.Id)), "あきらめられません");
        await Ok(_client.Post("event/raid_missions/help_me"));
        await Refused(_client.Post("event/raid_missions/help_me"), "すでに救援");
        var helped = (await Ok(_client.Get("event/raid_missions/show", ("owner_user_id", raid.Owner), ("user_raid_mission_id", raid.Id))))["mission"]!;
        var map = helped["user_raid_mission"]!["user_damage_map"]!;
        // The help has brought the map to four users. Its keys are user ids, which the next
        // request sends to look up the supporters, and each must be found.
        Assert.Equal(4, map.AsObject().Count);
        Assert.True(helped["user_raid_mission"]!["support_rquested"]!.GetValue<bool>());
        var supporters = await Ok(_client.Get("event/raid_missions/get_supported_friends", ("user_ids", map.AsObject().Select(p => p.Key).ToArray())));
        Assert.Equal(4, supporters["view_users"]!.AsArray().Count);

        // Attacks with BP until the boss falls: the win pays its rewards and points, then refuses further attacks.
        JsonObject last = first;
        // Stops as soon as the raid is inactive. The bound of 40 keeps a boss that will not fall
        // from looping forever; the status check after the loop then fails.
        for (var i = 0; i < 40 && last["mission"]!["active"]!.GetValue<bool>(); i++)
        {
            // Each strike costs 3 BP, so the player is healed before falling short; otherwise the
            // attack would be turned down.
            if (Int(last["user"], "bp") < 3)
                await Ok(_client.Post("users/heal_bp_by_credit", ("use_count", 50)));
            last = await Ok(Attack(raid, 3));
            // A refusal would pass Ok, so only a missing message proves that the strike counted.
            Assert.Null(last["app_message"]);
        }
        var won = last["mission"]!;
        Assert.Equal(1, Int(won["user_raid_mission"], "status"));
        Assert.Equal(2, won["view_contents"]!.AsArray().Count);
        Assert.True(Int(last["view_current_event_score"], "increased_event_score") > 500);
        // The raid is already won, so the attack is refused for that reason and no battle is
        // returned.
        var after = await Ok(Attack(raid, 1));
        Assert.Equal("このミッションはすでに達成されています", after["app_message"]!.ToString());
        Assert.Null(after["battle_raid_mission"]);
    }

    [Fact]
    public async Task The_lists_hold_own_and_friends_raids_and_a_friends_raid_refused_leaves_them_but_ones_own_or_a_struck_one_cannot_be()
    {
        var own = await Spawn();
        var open = await Ok(_client.Get("event/raid_missions/"));
        Assert.Equal(4, Int(open["event"], "id"));
        Assert.True(Int(open, "auto_load_interval_seconds") >= 1);
        var rows = open["missions"]!.AsArray();
        // The player's raid and the two open ones the friends found, latest find first.
        Assert.Equal(3, rows.Count);
        Assert.Equal(own.Id, rows[0]!["id"]!.ToString());
        // The first row is the player's own raid, so skipping it leaves the friends' two. The
        // first of them is struck below and the second left untouched, because only an untouched
        // one can be refused.
        var friends = rows.Skip(1).Select(r => (Owner: r!["owner_user_id"]!.ToString(), Id: r["id"]!.ToString())).ToList();
        Assert.All(friends, f => Assert.NotEqual(own.Owner, f.Owner));
        Assert.All(rows, r => Assert.False(r!["attacked"]!.GetValue<bool>()));
        var finished = await Ok(_client.Get("event/raid_missions/get_finished_missions"));
        Assert.Empty(finished["my_missions"]!.AsArray());
        Assert.Single(finished["fried_missions"]!.AsArray());

        await Refused(_client.Post("event/raid_missions/deny_support", ("user_raid_mission_id", own.Id)), "自分のミッション");
        // Even a zero attack counts as taking part: it marks the row as attacked and rules out
        // refusing the raid afterwards.
        await Ok(Attack(friends[0], 0));
        Assert.True((await Ok(_client.Get("event/raid_missions/")))["missions"]!.AsArray().First(r => r!["id"]!.ToString() == friends[0].Id)!["attacked"]!.GetValue<bool>());
        await Refused(_client.Post("event/raid_missions/deny_support", ("user_raid_mission_id", friends[0].Id)), "挑戦したミッション");

        // A refused raid is gone from the list and the counts, and cannot be shown or struck any more.
        await Ok(_client.Post("event/raid_missions/deny_support", ("user_raid_mission_id", friends[1].Id)));
        // Three rows less the refused one leave two, and the count on the event's top page must
        // agree with the list.
        Assert.Equal(2, (await Ok(_client.Get("event/raid_missions/")))["missions"]!.AsArray().Count);
        Assert.Equal(2, Int(await Ok(_client.Get("event/tops/")), "active_raid_mission_count"));
        await Refused(_client.Get("event/raid_missions/show", ("owner_user_id", friends[1].Owner), ("user_raid_mission_id", friends[1].Id)), "見つかりません");

        // Own raids finished go to the player's part of the finished list.
        await Ok(_client.Get("debug/events/raid_missions/finish", ("result", "won")));
        finished = await Ok(_client.Get("event/raid_missions/get_finished_missions"));
        Assert.Equal(own.Id, Assert.Single(finished["my_missions"]!.AsArray())!["id"]!.ToString());
    }

    [Fact]
    public async Task The_current_events_quest_is_offered_once_events_may_be_joined_and_only_for_an_event_that_has_one()
    {
        var index = await Ok(_client.Get("quests"));
        Assert.Empty(index["event_quests"]!.AsArray());
        // Asked before events may be joined, so that the stage being missing from the index and
        // closed to direct requests is shown for the same state.
        await Refused(_client.Get("quests/get_select_deck", ("stage_id", 4001)), "まだ選べません");
        await Ok(_client.Get("debug/events/update_event_joinable"));
        index = await Ok(_client.Get("quests"));
        Assert.Equal(40, Int(Assert.Single(index["event_quests"]!.AsArray()), "id"));
        // The event's stage comes in the shared stage list with an event chapter, while its quest
        // stays out of the main quests.
        Assert.Contains(index["stages"]!.AsArray(), s => Int(s, "id") == 4001 && Int(s, "event_chapter_id") > 0);
        Assert.DoesNotContain(index["main_quests"]!.AsArray(), q => Int(q, "id") == 40);
        var stages = await Ok(_client.Get("quests/get_select_stage", ("quest_id", 40)));
        Assert.Equal(12_400, Int(stages, "event_pt"));
        Assert.True(Int(stages, "event_ranking") > 0 && Int(stages, "event_ranking_phase_id") == 3);
        // The stab event has no quest of its own.
        await Ok(_client.Get("debug/events/current", ("event_id", 5)));
        Assert.Empty((await Ok(_client.Get("quests")))["event_quests"]!.AsArray());
        await Refused(_client.Get("quests/get_select_deck", ("stage_id", 4001)), "まだ選べません");
    }

    [Fact]
    public async Task A_raid_nobody_has_struck_may_be_given_up_and_a_stranger_cannot_see_it()
    {
        var raid = await Spawn();
        // The owner exists but the raid id does not, so the pair must match and not the owner
        // alone.
        await Refused(_client.Get("event/raid_missions/show", ("owner_user_id", raid.Owner), ("user_raid_mission_id", "999999")), "見つかりません");
        // An id that is no number and contains a quote must be answered like an unknown one,
        // without matching the raid that does exist.
        await Refused(_client.Get("event/raid_missions/show", ("owner_user_id", raid.Owner), ("user_raid_mission_id", "x' OR 1=1")), "見つかりません");
        await Ok(_client.Post("event/raid_missions/give_up", ("user_raid_mission_id", raid.Id)));
        // The same ids pointed to a raid a moment ago; giving up removes it from view and does not
        // list it as finished here.
        await Refused(_client.Get("event/raid_missions/show", ("owner_user_id", raid.Owner), ("user_raid_mission_id", raid.Id)), "見つかりません");
    }

    [Fact]
    public async Task A_mission_found_in_the_creation_event_brings_its_material_and_the_win_pays_it()
    {
        // The event has to be switched before the spawn, because the raid takes its material from
        // the event it is found in.
        await Ok(_client.Get("debug/events/current", ("event_id", 6)));
        var raid = await Spawn();
        var shown = (await Ok(_client.Get("event/raid_missions/show", ("owner_user_id", raid.Owner), ("user_raid_mission_id", raid.Id))))["mission"]!;
        Assert.Equal(401, Int(shown["creation_item"], "id"));
        Assert.Equal("さくら貝", shown["creation_item"]!["name"]!.ToString());
        var open = (await Ok(_client.Get("event/raid_missions/")))["missions"]!.AsArray().Count;
        Assert.True(open >= 1);
        // The list and the event's top page must count the open raids alike.
        Assert.Equal(open, Int(await Ok(_client.Get("event/tops", ("event_id", 6))), "active_raid_mission_count"));

        // Reads the stock from the event's top page. First throws when item 401 is not listed, so
        // the page has to list it before the win too.
        async Task<int> Shells() => Int((await Ok(_client.Get("event/tops", ("event_id", 6))))["user_creation_items"]!.AsArray()
            .First(i => Int(i, "item_id") == 401), "amount");
        var before = await Shells();
        JsonObject last = await Ok(Attack(raid, 0));
        // Fights as in the win test: 3 BP a strike, healing when short, and at most 40 rounds.
        for (var i = 0; i < 40 && last["mission"]!["active"]!.GetValue<bool>(); i++)
        {
            if (Int(last["user"], "bp") < 3)
                await Ok(_client.Post("users/heal_bp_by_credit", ("use_count", 50)));
            last = await Ok(Attack(raid, 3));
        }
        var rewards = last["mission"]!["view_contents"]!.AsArray();
        // The material comes third, after two other rewards, so its position is part of what is
        // checked.
        Assert.Equal(3, rewards.Count);
        Assert.Contains("さくら貝", rewards[2]!["display_name"]!.ToString(), StringComparison.Ordinal);
        // The stock was read before the first strike, so the gain must come from this raid: 5
        // shells before would have to be 8 after.
        Assert.Equal(before + 3, await Shells());
    }
}
