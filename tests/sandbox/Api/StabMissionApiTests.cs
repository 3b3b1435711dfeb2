/*
 * Plays the stab missions of one event through a sandbox server on a clock the tests move.
 * InitializeAsync makes event 5 current, then a test spawns a mission through a debug call, takes
 * its id from the answer and passes that id to the attacks and the give-up. Show and Attack return
 * the unchecked request, and the caller decides with Ok or Refused which outcome is right. One
 * test follows a mission from spawn to win, the other lets one expire and gives up the next.
 */
using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api;
using static Sorvell.Sandbox.Tests.Api.ClockedSandbox;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The stab missions over the wire: one current mission, its attacks and refusals, the give-up, the win and expiry.</summary>
public sealed class StabMissionApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("stabs");
        _client = _sandbox.Client;
        await Ok(_client.Get("debug/events/current", ("event_id", 5)));
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    Task<JsonObject> Show() => _client.Get("events/stab_missions/show");

    Task<JsonObject> Attack(string id, int cost) =>
        _client.Post("events/stab_missions/attack", ("owner_user_id", ""), ("user_stab_mission_id", id), ("deck_id", 1), ("cost", cost));

    /// <summary>
    /// ToString gives the bare text whether the JSON id is a string or a number.
    /// </summary>
    static string Id(JsonNode mission) => mission["user_event_mission"]!["id"]!.ToString();

    [Fact]
    public async Task The_current_mission_is_fought_with_one_to_three_BP_until_won_and_home_leads_to_it_while_it_runs()
    {
        // A current event alone gives no mission; one has to be spawned first.
        await Refused(Show(), "発生中の依頼はありません");
        await Ok(_client.Get("debug/events/update_event_joinable"));
        await Ok(_client.Get("debug/events/stab_missions/spawn"));
        var shown = await Ok(Show());
        var mission = shown["view_stab_mission"]!;
        var id = Id(mission);
        Assert.True(mission["active"]!.GetValue<bool>());
        Assert.Equal(3 * 3600, Int(mission, "remaining_second_to_expired_at"));
        Assert.Equal(5, shown["view_decks"]!.AsArray().Count);
        // The map is keyed by the BP spent, and deck 1 must grow strictly stronger with each extra
        // point.
        var powers = shown["bp_boost_deck1_total_power_map"]!;
        Assert.True(Int(powers, "3") > Int(powers, "2") && Int(powers, "2") > Int(powers, "1"));

        // Home's mission button names the screen while the mission runs.
        var home = await Ok(_client.Get("my_pages", ("character_id", 0)));
        Assert.Equal("Sorvell.StabMissionController", home["event_mission_controller_type"]!.ToString());
        Assert.Equal(1, Int(home, "active_raid_mission_count"));

        // No zero attack, no other mission's id; the first blow counts, and a struck mission cannot be given up.
        await Refused(Attack(id, 0), "BPの指定");
        await Refused(Attack("999", 1), "終了しています");
        // This BP was read before the two refused attacks, so finding bp - 1 after the first blow
        // shows that they cost nothing. The ten minutes that pass are too short for a point to
        // come back, as BP returns by the half hour.
        var bp = Int(shown["user"], "bp");
        _sandbox.Time.Now += TimeSpan.FromMinutes(10);
        var first = await Ok(Attack(id, 1));
        Assert.NotNull(first["battle_stab_mission"]);
        Assert.Equal(bp - 1, Int(first["user"], "bp"));
        var after = first["view_stab_mission"]!;
        Assert.True(Int(after["user_event_mission"], "total_damage") > 0);
        // The attack's record carries the seconds left as of the attack.
        Assert.Equal(3 * 3600 - 600, Int(after, "remaining_second_to_expired_at"));
        Assert.True(Int(first, "event_score") > 0);
        await Refused(_client.Post("events/stab_missions/give_up", ("user_stab_mission_id", id)), "あきらめられません");

        JsonObject last = first;
        // The limit of 40 blows keeps a mission that cannot be won from looping for ever; the
        // status check after the loop then fails. The clock stands still here, so the mission
        // cannot expire during the fight.
        for (var i = 0; i < 40 && last["view_stab_mission"]!["active"]!.GetValue<bool>(); i++)
        {
            // A blow of 3 needs 3 BP, so the BP is refilled whenever the last answer shows fewer.
            if (Int(last["user"], "bp") < 3)
                await Ok(_client.Post("users/heal_bp_by_credit", ("use_count", 50)));
            last = await Ok(Attack(id, 3));
        }
        var won = last["view_stab_mission"]!;
        // Status 1 is the won state, and Show must still report it further down.
        Assert.Equal(1, Int(won["user_event_mission"], "status"));
        Assert.Equal(2, won["view_contents"]!.AsArray().Count);
        await Refused(Attack(id, 1), "すでに達成");
        // The won mission stays the current one; home no longer leads to it.
        Assert.Equal(1, Int((await Ok(Show()))["view_stab_mission"]!["user_event_mission"], "status"));
        // The indexer gives null both for a missing key and for a JSON null, so either form
        // passes.
        Assert.Null((await Ok(_client.Get("my_pages", ("character_id", 0))))["event_mission_controller_type"]);
    }

    [Fact]
    public async Task A_mission_past_its_time_is_expired_when_next_read_and_one_nobody_struck_may_be_given_up()
    {
        // A lifetime of 120 seconds replaces the three hours of a plain spawn, and the clock then
        // goes one second past it.
        var given = await Ok(_client.Get("debug/events/stab_missions/spawn", ("seconds", 120)));
        var id = Id(given["view_stab_mission"]!);
        _sandbox.Time.Now += TimeSpan.FromSeconds(121);
        // An expired mission is still shown with status 0, unlike the refusal when there is none.
        var shown = (await Ok(Show()))["view_stab_mission"]!;
        Assert.True(shown["expired"]!.GetValue<bool>());
        Assert.False(shown["active"]!.GetValue<bool>());
        // The time left stops at 0 and does not go to 120 - 121 = -1.
        Assert.Equal(0, Int(shown, "remaining_second_to_expired_at"));
        await Refused(Attack(id, 1), "時間切れ");

        // The expired mission does not block a new one, which becomes the current mission and can
        // be given up because no blow has landed.
        var next = Id((await Ok(_client.Get("debug/events/stab_missions/spawn")))["view_stab_mission"]!);
        await Ok(_client.Post("events/stab_missions/give_up", ("user_stab_mission_id", next)));
        // Given up, it is gone: the current mission is the expired one before it.
        Assert.Equal(id, Id((await Ok(Show()))["view_stab_mission"]!));
    }
}
