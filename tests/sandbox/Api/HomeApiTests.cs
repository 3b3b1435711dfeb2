using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The home answer, the login bonus by server day, forced messages and the notices, on a clock the test sets.</summary>
public sealed class HomeApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;

    public async Task InitializeAsync() => _sandbox = await ClockedSandbox.StartAsync("home");

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    static int Int(JsonNode? node, string key) => ClockedSandbox.Int(node, key);

    static Task<JsonObject> Ok(Task<JsonObject> request) => ClockedSandbox.Ok(request);

    /// <summary>The home answer as the home screen asks for it on entry (direct) or when it comes back from the room.</summary>
    Task<JsonObject> Home(bool direct = true) => Ok(_sandbox.Client.Get("my_pages/",
        ("is_direct_transition", direct), ("check_login_bonus", direct), ("check_new_info", direct)));

    async Task<int> HealCount() =>
        Int((await Ok(_sandbox.Client.Get("items/")))["user_items"]!.AsArray().First(i => Int(i, "item_id") == 101), "amount");

    [Fact]
    public async Task The_home_answer_carries_the_favourite_student_in_her_dress_before_her_background_with_a_greeting_and_three_banners()
    {
        var home = await Home();
        Assert.Equal(1, Int(home["character"], "id"));
        Assert.Equal("default", home["dress"]!["dress_type"]!.GetValue<string>());
        Assert.Equal(1, Int(home["dress"], "character_id"));
        Assert.False(string.IsNullOrEmpty(home["background"]!["background_id"]!.GetValue<string>()));
        Assert.False(string.IsNullOrEmpty(home["message"]!["text"]!.GetValue<string>()));
        Assert.Equal(100, Int(home, "required_exp_to_next_level"));
        var banners = home["banners"]!.AsArray();
        Assert.Equal([1, 2, 3, 4, 5, 6], banners.Select(b => Int(b!["banner"], "order_num")));
        // The limited banners (the recommended chapter, the two events) count down to their end; the others never end.
        Assert.Equal([true, false, false, true, false, true], banners.Select(b => b!["limited"]!.GetValue<bool>()));
        Assert.True(Int(banners[0], "remaining_seconds") > 0 && Int(banners[3], "remaining_seconds") > 0 && Int(banners[5], "remaining_seconds") > 0);
        Assert.Equal(2, Int(home["user"], "game_status"));
    }

    [Fact]
    public async Task The_home_answer_counts_the_waiting_presents_and_clears_the_greeting_cooldown_and_a_friends_new_message()
    {
        var home = await Home();
        var presents = (await Ok(_sandbox.Client.Get("presents")))["all_present_ids"]!.AsArray().Count;
        Assert.True(presents > 0);
        // The day's visit is a clear that waits for the achievements list.
        Assert.Equal((presents, 1, 0), (Int(home, "present_count"), Int(home, "unlockable_achievement_count"), Int(home, "remaining_second_to_greetable")));
        // Friends come with the community's first answer; then the bots' greetings wait to be read.
        Assert.False(home["unchecked_friend_message_exists"]!.GetValue<bool>());
        await Ok(_sandbox.Client.Get("communities/"));
        Assert.True((await Home(direct: false))["unchecked_friend_message_exists"]!.GetValue<bool>());

        await Ok(_sandbox.Client.Post("character_rooms/greet", ("character_id", 1)));
        await Ok(_sandbox.Client.Post("achievements/"));
        var after = await Home(direct: false);
        Assert.Equal(0, Int(after, "unlockable_achievement_count"));
        Assert.True(Int(after, "remaining_second_to_greetable") > 0);
    }

    [Fact]
    public async Task The_login_bonus_comes_once_a_server_day_and_only_when_asked_for()
    {
        // Coming back from the room does not ask, and does not use up the day's bonus.
        Assert.Null((await Home(direct: false))["login_bonus_result"]);
        var heals = await HealCount();
        var first = await Home();
        var bonus = first["login_bonus_result"]!;
        Assert.Equal(8, bonus["view_contents"]!.AsArray().Count);
        Assert.Equal(2, bonus["messages"]!.AsArray().Count);
        Assert.Equal(0, Int(bonus, "received_content_index"));
        // The first slot is two AP heals, and they are given.
        Assert.Equal(heals + 2, await HealCount());

        _sandbox.Time.Now = _sandbox.Time.Now.AddHours(11).AddMinutes(59);
        Assert.Null((await Home())["login_bonus_result"]);

        // Midnight at +09:00 starts the next server day, and the roulette stops on the next slot.
        _sandbox.Time.Now = new DateTimeOffset(2026, 12, 30, 0, 0, 1, TimeSpan.FromHours(9));
        var next = await Home();
        Assert.Equal(1, Int(next["login_bonus_result"], "received_content_index"));
        Assert.Null((await Home())["login_bonus_result"]);

        // The debug switch gives the day's bonus again.
        await Ok(_sandbox.Client.Post("debug/login/bonus_reset"));
        Assert.Equal(2, Int((await Home())["login_bonus_result"], "received_content_index"));
    }

    [Fact]
    public async Task Forced_messages_with_a_redirect_come_once_after_the_debug_switch_and_never_a_redirect_alone()
    {
        var plain = await Home();
        Assert.Null(plain["forcibly_messages"]);
        Assert.Null(plain["redirect_controller_name"]);

        await Ok(_sandbox.Client.Post("debug/my_pages/forcibly_messages"));
        // A return from the room is no entry: the messages wait for the next.
        Assert.Null((await Home(direct: false))["forcibly_messages"]);
        var forced = await Home();
        Assert.Equal(2, forced["forcibly_messages"]!.AsArray().Count);
        Assert.Equal("Sorvell.StoryIndexController", forced["redirect_controller_name"]!.GetValue<string>());

        var after = await Home();
        Assert.Null(after["forcibly_messages"]);
        Assert.Null(after["redirect_controller_name"]);
    }

    [Fact]
    public async Task Notices_list_the_published_ones_with_their_pages_and_reading_one_lowers_the_unread_count_once()
    {
        // Notice 5 is published on 2026-09-03; before it the list holds four.
        _sandbox.Time.Now = new DateTimeOffset(2026, 8, 1, 12, 0, 0, TimeSpan.FromHours(9));
        Assert.Equal(4, Int(await Ok(_sandbox.Client.Get("infos/")), "all_infos_count"));
        _sandbox.Time.Now = new DateTimeOffset(2026, 12, 29, 12, 0, 0, TimeSpan.FromHours(9));

        var list = await Ok(_sandbox.Client.Get("infos/"));
        var ids = list["infos"]!.AsArray().Select(i => Int(i, "id")).ToList();
        Assert.Equal([5, 4, 3, 2, 1], ids);
        var urls = list["urls"]!.AsArray().Select(u => u!.GetValue<string>()).ToList();
        Assert.Equal(_sandbox.Server.BaseUrl + "/api/infos/5.html", urls[0]);
        Assert.Empty(list["user_read_ids"]!.AsArray());
        var home = await Home();
        Assert.Equal(5, Int(home, "unread_info_count"));
        Assert.True(home["exist_new_info"]!.GetValue<bool>());
        Assert.False((await Home(direct: false))["exist_new_info"]!.GetValue<bool>());

        await Ok(_sandbox.Client.Post("infos/read", ("info_id", 3)));
        await Ok(_sandbox.Client.Post("infos/read", ("info_id", 3)));
        Assert.Equal([3], (await Ok(_sandbox.Client.Get("infos/")))["user_read_ids"]!.AsArray().Select(i => i!.GetValue<int>()));
        Assert.Equal(4, Int(await Home(), "unread_info_count"));

        var refused = await _sandbox.Client.Post("infos/read", ("info_id", 99));
        Assert.Equal(1, Int(refused, "app_status_code"));
        Assert.Equal([5, 4, 3, 2, 1], (await Ok(_sandbox.Client.Get("infos/get_page", ("page", 1))))["infos"]!.AsArray().Select(i => Int(i, "id")));
        Assert.Empty((await Ok(_sandbox.Client.Get("infos/get_page", ("page", 2))))["infos"]!.AsArray());
    }

    [Fact]
    public async Task The_debug_switch_puts_the_account_into_the_home_tutorial_whose_answer_carries_the_tutorial_lines()
    {
        Assert.Null((await Home())["before_messages"]);
        await Ok(_sandbox.Client.Post("debug/tutorials/start_my_page"));
        var tutorial = await Ok(_sandbox.Client.Get("tutorials/my_page/", ("is_direct_transition", true)));
        Assert.Equal(1, Int(tutorial["user"], "game_status"));
        Assert.Single(tutorial["before_messages"]!.AsArray());
        Assert.Single(tutorial["after_messages"]!.AsArray());
    }
}
