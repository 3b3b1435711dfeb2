/*
 * Checks the room features through HTTP-style calls to a sandbox server whose clock the tests move
 * by hand. The helpers near the top send one request each. Ok and Refused then take that pending
 * request and settle whether it was accepted, so a test wraps nearly every call in one of them.
 * xUnit builds a new instance for each test and awaits InitializeAsync first, so the numbers in a
 * test start from the state StartAsync gives, such as 0 love points and ten of item 501, and build
 * up from step to step within it.
 */
using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The rooms' rules: greetings and their wait, gifts, love levels and what they unlock, dresses, backgrounds, the index.</summary>
public sealed class RoomApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;

    public async Task InitializeAsync() => _sandbox = await ClockedSandbox.StartAsync("rooms");

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    static int Int(JsonNode? node, string key) => ClockedSandbox.Int(node, key);

    static Task<JsonObject> Ok(Task<JsonObject> request) => ClockedSandbox.Ok(request);

    /// <summary>
    /// Expects status 1 and hands back the message, so the caller compares the whole text and a
    /// change of wording fails the test.
    /// </summary>
    async Task<string?> Refused(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.Equal(1, Int(answer, "app_status_code"));
        return answer["app_message"]?.ToString();
    }

    Task<JsonObject> Room() => Ok(_sandbox.Client.Get("character_rooms/", ("character_id", 1)));

    /// <summary>
    /// Returned without a check, since tests need both the answer and its outcome; the caller wraps
    /// it in Ok.
    /// </summary>
    Task<JsonObject> Greet() => _sandbox.Client.Post("character_rooms/greet", ("character_id", 1));

    Task<JsonObject> Gift(int item, int amount) => _sandbox.Client.Post("character_rooms/use_item", ("character_id", 1), ("item_id", item), ("amount", amount));

    /// <summary>
    /// Single throws unless the answer reports exactly one character, so this suits answers that
    /// changed her. A greeting sent too early has an empty list and must be read directly.
    /// </summary>
    static JsonNode Change(JsonObject answer) => answer["user_modification"]!["character_diffs"]!.AsArray().Single()!;

    [Fact]
    public async Task A_greeting_gives_love_points_and_waits_four_hours_before_the_next()
    {
        var room = await Room();
        Assert.Equal(0, Int(room, "remaining_second_to_greetable"));
        // Level 1 begins at 0 points, so a new player is already on it.
        Assert.Equal(0, Int(room["love_level_total_required_pt_map"], "1"));

        var first = await Ok(Greet());
        Assert.True(first["greetable"]!.GetValue<bool>());
        Assert.Equal(20, Int(Change(first)["user_character"], "love_pt"));
        Assert.Equal("web:voice/character/1/room_greet.wav", first["message"]!["voice_asset_code"]!.GetValue<string>());
        Assert.Equal(4 * 3600, Int(first, "remaining_second_to_greetable"));

        // Three of the four hours pass, which leaves 4 - 3 = 1 hour, or 3600 seconds. The early
        // greeting is still an accepted request with status 0; it says greetable false and carries
        // no character change.
        _sandbox.Time.Now += TimeSpan.FromHours(3);
        var early = await Ok(Greet());
        Assert.False(early["greetable"]!.GetValue<bool>());
        Assert.Equal(3600, Int(early, "remaining_second_to_greetable"));
        Assert.Empty(early["user_modification"]!["character_diffs"]!.AsArray());
        // Reading the room again shows the early try did not restart the wait, which would have
        // put it back to 14400.
        Assert.Equal(3600, Int(await Room(), "remaining_second_to_greetable"));

        _sandbox.Time.Now += TimeSpan.FromHours(1);
        // The wait ends exactly at four hours, not a second after. The second 20 points bring her
        // to 40, which also shows the early greeting added none.
        Assert.Equal(40, Int(Change(await Ok(Greet()))["user_character"], "love_pt"));
    }

    [Fact]
    public async Task Gifts_are_the_items_with_love_points_and_a_level_reached_unlocks_a_dress_a_voice_and_a_story()
    {
        var offer = await Ok(_sandbox.Client.Get("character_rooms/get_usable_items", ("character_id", 1)));
        // Item 501 is the one gift on offer; the refusal test below sends 502 and 101 and is
        // turned down.
        Assert.Equal([501], offer["items"]!.AsArray().Select(i => Int(i, "id")));
        Assert.Equal(10, Int(offer["user_items"]!.AsArray().Single(), "amount"));
        // Level 2 begins at 100 points, the threshold the two gifts below stay under and then
        // cross.
        Assert.Equal(100, Int(offer["love_level_pt_map"], "2"));

        var small = await Ok(Gift(501, 2));
        // Two items take her from 0 to 60, so one is worth 30 points. That is short of 100, so the
        // level stays at 1 and nothing is unlocked.
        Assert.Equal(60, Int(small["user_character"], "love_pt"));
        Assert.Equal(1, Int(Change(small), "previous_love_level"));
        Assert.Empty(Change(small)["view_contents"]!.AsArray());
        Assert.Equal("たくさんありがとう", small["message"]!["text"]!.GetValue<string>());

        // Two more raise her from 60 to 120 points: level 2, with jewels, the casual dress, the second voice and a story.
        var up = await Ok(Gift(501, 2));
        var change = Change(up);
        Assert.Equal(1, Int(change["user_character"], "love_level_upped_count"));
        // The order counts here as well as the names, because the two sequences are compared item
        // by item.
        Assert.Equal(["ジュエル", "私服（ドレス）", "ボイス2", "「放課後」"], change["view_contents"]!.AsArray().Select(v => v!["display_name"]!.GetValue<string>()));
        Assert.Equal([6], up["user_modification"]!["unlocked_stories"]!.AsArray().Select(s => Int(s, "id")));

        var dresses = await Ok(_sandbox.Client.Get("character_rooms/get_dresses", ("character_id", 1)));
        // The list holds dresses she may not wear yet, so what is open to her must be read from
        // unlocked_dress_ids, where the level just reached has put 102.
        Assert.Equal([101, 102, 111], dresses["dresses"]!.AsArray().Select(d => Int(d, "id")));
        Assert.Equal([102], dresses["unlocked_dress_ids"]!.AsArray().Select(i => i!.GetValue<int>()));
        var voices = await Ok(_sandbox.Client.Get("character_rooms/get_playable_voices", ("character_id", 1)));
        Assert.Equal(["101", "102"], voices["user_playable_voice_id_status_map"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public async Task At_the_top_level_a_greeting_still_reports_her_and_gives_nothing_more()
    {
        // One level-up a round makes MaxLoveLevel - 1 rounds from level 1 to the top. The gift of
        // the last round is therefore sent at the top level and must still be accepted. Each round
        // also uses up one of item 501, of which a new player holds ten.
        for (var level = 1; level < Grants.MaxLoveLevel; level++)
        {
            await Ok(_sandbox.Client.Post("debug/character_rooms/love_level_up", ("character_id", 1)));
            await Ok(Gift(501, 1));
        }
        var greet = await Ok(Greet());
        var change = Change(greet);
        Assert.Equal(Grants.MaxLoveLevel, Int(change, "previous_love_level"));
        // The points stand exactly where the top level begins, so neither the last gift nor the
        // greeting has added to them.
        Assert.Equal(Grants.LoveLevelBegins(Grants.MaxLoveLevel), Int(change["user_character"], "love_pt"));
        Assert.Empty(change["view_contents"]!.AsArray());
    }

    [Fact]
    public async Task The_chosen_dress_and_background_stay_in_the_room_and_at_home()
    {
        // The casual dress is not hers yet.
        Assert.Equal("このドレスはまだ着られません", await Refused(_sandbox.Client.Post("character_rooms/update_dress", ("character_id", 1), ("dress_id", 102))));
        // Level 2 is what unlocks dress 102, so this must come before the second update_dress,
        // which repeats the request refused above.
        await Ok(_sandbox.Client.Post("debug/character_rooms/love_level_up", ("character_id", 1)));
        await Ok(Greet());
        await Ok(_sandbox.Client.Post("character_rooms/update_dress", ("character_id", 1), ("dress_id", 102)));
        Assert.Equal("この背景はまだ使えません", await Refused(_sandbox.Client.Post("character_rooms/update_background", ("background_id", 2))));
        await Ok(_sandbox.Client.Post("character_rooms/update_background", ("background_id", 1)));

        // The choices are read back through separate requests, so they must have been stored and
        // not just echoed by the update.
        var room = await Room();
        Assert.Equal(102, Int(room["dress"], "id"));
        Assert.Equal("casual", room["dress"]!["dress_type"]!.GetValue<string>());
        Assert.Equal(102, Int(room["user_character"], "dress_id"));
        // The mini dress is a setting of its own: it stays 111 when the dress changes to 102.
        Assert.Equal(111, Int(room["user_character"], "mini_dress_id"));
        var home = await Ok(_sandbox.Client.Get("my_pages/"));
        Assert.Equal(102, Int(home["dress"], "id"));
        Assert.Equal(1, Int(home["background"], "id"));
    }

    [Fact]
    public async Task Requests_outside_the_rules_are_refused_and_change_nothing()
    {
        Assert.Equal("このアイテムは贈れません", await Refused(Gift(502, 1)));
        Assert.Equal("このアイテムは贈れません", await Refused(Gift(101, 1)));
        // Eleven is one more than the ten in stock. An amount of 0 gets the same refusal as too
        // many.
        Assert.Equal("アイテムが足りません", await Refused(Gift(501, 11)));
        Assert.Equal("アイテムが足りません", await Refused(Gift(501, 0)));
        Assert.Equal("そこには触れられません", await Refused(_sandbox.Client.Get("character_rooms/get_touch_message", ("character_id", 1), ("part", "breast"), ("touch_count", 1))));
        // Any gift let through above would show here as points, at 30 for one of item 501.
        Assert.Equal(0, Int((await Room())["user_character"], "love_pt"));

        // These three parts are accepted, and each has a text of its own.
        foreach (var (part, text) in new[] { ("head", "頭"), ("arm", "腕"), ("body", "体") })
            Assert.Equal(text, (await Ok(_sandbox.Client.Get("character_rooms/get_touch_message", ("character_id", 1), ("part", part), ("touch_count", 1))))["message"]!["text"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_room_index_groups_the_cast_by_relation_from_type_one()
    {
        var index = await Ok(_sandbox.Client.Get("character_room_indices/get_characters"));
        Assert.Equal(["1", "2", "3"], index["relation_type_id_name_map"]!.AsObject().Select(p => p.Key));
        Assert.Equal([1], index["relation_type_id_characters_map"]!["2"]!.AsArray().Select(v => Int(v!["character"], "id")));
        // A relation type without characters keeps its key with an empty list, so a reader of the
        // map need not handle a missing one.
        Assert.Empty(index["relation_type_id_characters_map"]!["1"]!.AsArray());
        Assert.Equal(1, Int(index["relation_type_id_characters_map"]!["2"]![0], "love_level"));

    }
}
