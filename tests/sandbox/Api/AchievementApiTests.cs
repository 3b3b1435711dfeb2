using System.Text.Json.Nodes;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The achievements list: counters fed by the features, per kind, each clear reported once, and the trophies.</summary>
public sealed class AchievementApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _a = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("achievements");
        _a = _sandbox.Client;
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    static async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(answer["app_status_code"]!.GetValue<int>() == 0, answer["app_message"]?.ToString());
        return answer;
    }

    static JsonNode Row(JsonObject index, string name) =>
        index["view_achievements"]!.AsArray().First(a => a!["achievement"]!["name"]!.GetValue<string>() == name)!;

    static string[] Cleared(JsonObject answer) =>
        [.. answer["user_modification"]!["clear_achievements"]!.AsArray().Select(a => a!["achievement"]!["name"]!.GetValue<string>())];

    [Fact]
    public async Task A_post_clears_its_daily_and_normal_achievements_reported_once_and_the_day_starts_afresh()
    {
        var before = await Ok(_a.Post("achievements/"));
        Assert.Equal(0, Row(before, "はじめての投稿")["progress_value"]!.GetValue<int>());
        Assert.Empty(Cleared(before));

        await Ok(_a.Post("communities/post", ("community_id", 2), ("message", "こんにちは")));
        var after = await Ok(_a.Post("achievements/"));
        Assert.Equal(["今日のひとこと", "はじめての投稿"], Cleared(after));
        var daily = after["user_modification"]!["clear_achievements"]![0]!;
        Assert.True(daily["is_bluk"]!.GetValue<bool>());
        Assert.Equal(2, daily["achievement"]!["category"]!.GetValue<int>());
        Assert.Equal(1, Row(after, "はじめての投稿")["progress_value"]!.GetValue<int>());
        Assert.Equal(1, Row(after, "掲示板の常連")["progress_value"]!.GetValue<int>());
        Assert.Equal("Sorvell.TalkController", Row(after, "はじめての投稿")["link_controller_name"]!.GetValue<string>());
        // Reported once: the next list shows them cleared but reports nothing.
        Assert.Empty(Cleared(await Ok(_a.Post("achievements/"))));

        // A new server day counts the daily one afresh; the normal one stays cleared and is not reported again.
        _sandbox.Time.Now = _sandbox.Time.Now.AddDays(1);
        var nextDay = await Ok(_a.Post("achievements/"));
        Assert.Equal(0, Row(nextDay, "今日のひとこと")["progress_value"]!.GetValue<int>());
        await Ok(_a.Post("communities/post", ("community_id", 2), ("message", "また来たよ")));
        Assert.Equal(["今日のひとこと"], Cleared(await Ok(_a.Post("achievements/"))));
    }

    [Fact]
    public async Task Settings_feed_their_achievements_and_the_trophies_open_with_them()
    {
        var trophies = (await Ok(_a.Get("achievements/get_trophies")))["view_trophies"]!.AsArray();
        var tuner = trophies.First(t => t!["trophy"]!["name"]!.GetValue<string>() == "調律師")!;
        Assert.False(tuner["is_trophy_open"]!.GetValue<bool>());
        Assert.Equal("ちょうどいい音", tuner["next_achievement_name"]!.GetValue<string>());
        // The trophy-only entry is open from the start and has no reward to show.
        var freshman = trophies.First(t => t!["trophy"]!["name"]!.GetValue<string>() == "新入生")!;
        Assert.True(freshman["is_trophy_open"]!.GetValue<bool>());

        await Ok(_a.Post("settings/update_sound_setting"));
        await Ok(_a.Post("settings/update_sound_setting"));
        await Ok(_a.Post("settings/update_take_over_password", ("password", "abcd1234")));
        var index = await Ok(_a.Post("achievements/"));
        Assert.Equal(["ちょうどいい音", "もしものために"], Cleared(index));
        var entrance = Row(index, "入学記念");
        Assert.Null(entrance["content"]);
        Assert.Equal(0, entrance["condition_value"]!.GetValue<int>());
        Assert.True((await Ok(_a.Get("achievements/get_trophies")))["view_trophies"]!.AsArray()
            .First(t => t!["trophy"]!["name"]!.GetValue<string>() == "調律師")!["is_trophy_open"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Event_achievements_count_under_the_players_current_event_and_the_answer_names_its_banner()
    {
        await Ok(_a.Post("debug/events/update_event_joinable"));
        await Ok(_a.Get("event/tops"));
        var raid = await Ok(_a.Post("achievements/"));
        Assert.Equal(["イベントに参加"], Cleared(raid));
        Assert.Equal((4, "images/banner/4.png"), (raid["event"]!["id"]!.GetValue<int>(), raid["event_banner_asset_code"]!.GetValue<string>()));
        Assert.Equal(4, Row(raid, "イベントに参加")["achievement"]!["event_id"]!.GetValue<int>());

        // Another current event starts its event achievements afresh and heads the list with its own banner.
        await Ok(_a.Post("debug/events/current", ("event_id", 6)));
        var creation = await Ok(_a.Post("achievements/"));
        Assert.Equal((6, "images/banner/5.png"), (creation["event"]!["id"]!.GetValue<int>(), creation["event_banner_asset_code"]!.GetValue<string>()));
        var joined = Row(creation, "イベントに参加");
        Assert.Equal((6, 0), (joined["achievement"]!["event_id"]!.GetValue<int>(), joined["progress_value"]!.GetValue<int>()));
        Assert.Equal(0, Row(creation, "はじめての投稿")["achievement"]!["event_id"]!.GetValue<int>());
        await Ok(_a.Get("event/tops"));
        Assert.Equal(["イベントに参加"], Cleared(await Ok(_a.Post("achievements/"))));

        // An event with no home banner shows the picture that heads it on the quest list.
        await Ok(_a.Post("debug/events/current", ("event_id", 5)));
        Assert.Equal("images/event/banner/5.jpg", (await Ok(_a.Post("achievements/")))["event_banner_asset_code"]!.GetValue<string>());
    }
}
