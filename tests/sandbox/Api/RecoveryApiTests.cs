using System.Globalization;
using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api.Store;
using static Sorvell.Sandbox.Tests.Api.ClockedSandbox;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>AP and BP regenerate on the server's clock, and saves of the account that do not spend them keep their clock.</summary>
public sealed class RecoveryApiTests : IAsyncLifetime
{
    static readonly DateTimeOffset s_since = new(2026, 12, 29, 12, 0, 0, TimeSpan.FromHours(9));

    ClockedSandbox _sandbox = null!;

    public async Task InitializeAsync() => _sandbox = await StartAsync("recovery");

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    /// <summary>The expected stamp is the request's time, to the whole second.</summary>
    const int Now = -1;

    public static TheoryData<int, int, int, int> Cases => new()
    {
        // stored, minutes since its stamp, expected value, expected minutes from the old stamp to the new one (cap 100)
        { 100, 90, 100, Now },  // full: nothing to count, the clock starts at the next spend
        { 130, 90, 130, Now },  // over the cap by items: kept as it is, never lowered to the cap
        { 90, 4, 90, 0 },       // less than one interval: no point yet, the stamp stays
        { 90, 12, 92, 10 },     // partial: two points, the two minutes run of the third kept
        { 98, 30, 100, Now },   // more than enough: the cap, and the clock starts at the next spend
        { 90, -7, 90, Now },    // a stamp after now (the clock set back): never fewer, and counted again from now
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_current_value_counts_whole_intervals_from_the_stamp_up_to_the_cap(int stored, int minutes, int value, int stampMoved)
    {
        var now = s_since.AddMinutes(minutes).AddMilliseconds(700);
        var (current, since) = Recovery.Settle(stored, s_since, now, TimeSpan.FromMinutes(5), 100);
        Assert.Equal((value, stampMoved == Now ? now.AddMilliseconds(-700) : s_since.AddMinutes(stampMoved)), (current, since));
    }

    static DateTimeOffset Time(JsonNode? user, string key) => DateTimeOffset.Parse(user![key]!.GetValue<string>(), CultureInfo.InvariantCulture);

    [Fact]
    public async Task AP_spent_on_a_quest_comes_back_one_a_five_minutes_and_a_settings_save_in_between_keeps_its_clock()
    {
        var client = _sandbox.Client;
        var departed = await Ok(client.Post("quests/create_session", ("stage_id", 1001), ("deck_id", 1)));
        Assert.Equal(90, Int(departed["user"], "st"));
        var spentAt = Time(departed["user"], "st_updated_at");
        Assert.Equal(_sandbox.Time.Now, spentAt);

        // A save of the account that touches neither (the nickname) three minutes on, then the rest of the interval.
        _sandbox.Time.Now += TimeSpan.FromMinutes(3);
        var renamed = await Ok(client.Post("settings/update_nickname", ("nickname", "Walker")));
        Assert.Equal((90, spentAt), (Int(renamed["user"], "st"), Time(renamed["user"], "st_updated_at")));
        _sandbox.Time.Now += TimeSpan.FromMinutes(9);
        var later = await Ok(client.Get("items"));
        Assert.Equal((92, spentAt.AddMinutes(10)), (Int(later["user"], "st"), Time(later["user"], "st_updated_at")));

        // Healed past the cap by items, it stays there however long it waits; a spend below the cap starts the clock then.
        var healed = await Ok(client.Post("users/heal_by_item", ("item_id", 101), ("use_count", 2)));
        Assert.Equal(132, Int(healed["user"], "st"));
        _sandbox.Time.Now += TimeSpan.FromHours(2);
        Assert.Equal(132, Int((await Ok(client.Get("items")))["user"], "st"));
    }

    [Fact]
    public async Task BP_kept_with_its_own_stamp_regenerates_by_the_half_hour_to_its_cap_and_the_answer_says_from_when()
    {
        _sandbox.Sql("UPDATE users SET bp = 1");
        _sandbox.Sql("UPDATE user_recovery SET bp_updated_at = '2026-12-29T11:20:00+09:00'");
        var answer = await Ok(_sandbox.Client.Get("items"));
        Assert.Equal((2, new DateTimeOffset(2026, 12, 29, 11, 50, 0, TimeSpan.FromHours(9))), (Int(answer["user"], "bp"), Time(answer["user"], "bp_updated_at")));
        Assert.Equal(100, Int(answer["user"], "st"));

        _sandbox.Time.Now += TimeSpan.FromHours(5);
        var full = await Ok(_sandbox.Client.Get("items"));
        Assert.Equal((5, _sandbox.Time.Now), (Int(full["user"], "bp"), Time(full["user"], "bp_updated_at")));
    }
}
