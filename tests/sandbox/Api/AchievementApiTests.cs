using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>The achievements list: counters fed by the features, per kind, each clear reported once, and the trophies.</summary>
public sealed class AchievementApiTests : IAsyncLifetime
{
    sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 29, 12, 0, 0, TimeSpan.FromHours(9));

        public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    }

    readonly string _root = Path.Combine(Path.GetTempPath(), "sorvell-ach-" + Guid.NewGuid().ToString("N"));
    readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    readonly byte[] _iv = RandomNumberGenerator.GetBytes(16);
    readonly HttpClient _http = new();
    readonly Clock _clock = new();
    SandboxServer _server = null!;
    TestClient _a = null!;

    public async Task InitializeAsync()
    {
        TestPack.Write(Path.Combine(_root, "pack"));
        var keyFile = Path.Combine(_root, "deploy.key");
        File.WriteAllText(keyFile, Convert.ToBase64String(_key) + "\n" + Convert.ToBase64String(_iv) + "\n");
        _server = await SandboxServer.StartAsync(new SandboxOptions
        {
            PackDir = Path.Combine(_root, "pack"),
            DataDir = Path.Combine(_root, "data"),
            KeyFile = keyFile,
            Online = true,
            Time = _clock,
        });
        _a = new TestClient(_http, _server.BaseUrl, _key, _iv);
        await _a.Start();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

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
        _clock.Now = _clock.Now.AddDays(1);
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
}
