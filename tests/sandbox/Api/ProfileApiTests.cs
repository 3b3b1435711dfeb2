/*
 * Tests profiles, comments and friendships with two clients on one sandbox, so that what one
 * player does can be checked from the other's side. InitializeAsync starts the sandbox first and
 * then asks it for the second client. Requests pass through Ok or Refused, which check the status
 * before a test reads further, and Profile is the usual way to see the resulting state.
 */
using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api.Features;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>Profiles, comments and friendships between two players, with the bots every player starts among.</summary>
public sealed class ProfileApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _a = null!, _b = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("profile", clocked: false);
        _a = _sandbox.Client;
        _b = await _sandbox.NewClient();
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    static int Status(JsonObject answer) => answer["app_status_code"]!.GetValue<int>();

    /// <summary>
    /// Besides status 0 it requires a user object, so each request sent through here also checks
    /// that the answer carries one.
    /// </summary>
    static async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(Status(answer) == 0, answer["app_message"]?.ToString());
        Assert.NotNull(answer["user"]);
        return answer;
    }

    /// <summary>
    /// Matches a fragment of the message, which tells one reason for refusal from another; the
    /// status is 1 for all of them.
    /// </summary>
    static async Task Refused(Task<JsonObject> request, string message)
    {
        var answer = await request;
        Assert.Equal(1, Status(answer));
        Assert.Contains(message, answer["app_message"]!.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null userId asks for the viewer's own profile, which is how the tests learn a player's
    /// search id.
    /// </summary>
    Task<JsonObject> Profile(TestClient viewer, string? userId) => Ok(viewer.Get("users/profile", ("user_id", userId), ("editable", false)));

    [Fact]
    public async Task Two_players_ask_and_become_friends_break_off_once_and_see_each_others_counts()
    {
        var own = await Profile(_a, null);
        Assert.Equal(Profiles.MaxFriends, own["max_friend_count"]!.GetValue<int>());
        // Ten friends exist before any request is made, so the counts of 11 further down mean one
        // new friendship.
        Assert.Equal(10, own["friend_count"]!.GetValue<int>());
        Assert.Equal(Profiles.AppealSlots, own["appeal_deck_cards"]!.AsArray().Count);
        var b = (await Profile(_b, null))["search_id"]!.ToString();
        var a = own["search_id"]!.ToString();
        Assert.Equal(a, own["target_user"]!["id"]!.ToString());

        await Ok(_a.Post("friendships/post_request", ("requestee_id", b)));
        // A request from one side leaves it pending: it is marked as requested, but not yet as a
        // friendship.
        var asked = await Profile(_a, b);
        Assert.True(asked["friend_requested"]!.GetValue<bool>());
        Assert.False(asked["my_friend"]!.GetValue<bool>());
        await Refused(_a.Post("friendships/post_request", ("requestee_id", b)), "すでに申請しています");
        await Refused(_a.Post("friendships/post_request", ("requestee_id", a)), "自分には");

        // Asked by each other: friends at once, on both sides.
        await Ok(_b.Post("friendships/post_request", ("requestee_id", a)));
        var friend = await Profile(_a, b);
        Assert.True(friend["my_friend"]!.GetValue<bool>());
        Assert.Equal(11, friend["friend_count"]!.GetValue<int>());
        // B also began with ten, so 11 here shows that the friendship was added on B's side as
        // well.
        Assert.Equal(11, friend["target_user_friend_count"]!.GetValue<int>());

        await Ok(_b.Post("friendships/break_off", ("friend_id", a)));
        Assert.False((await Profile(_a, b))["my_friend"]!.GetValue<bool>());
        // B's break-off ended it for both, so A has nothing left to break off.
        await Refused(_a.Post("friendships/break_off", ("friend_id", b)), "フレンドではありません");
        await Refused(_a.Get("users/profile", ("user_id", "999"), ("editable", false)), "ユーザーが見つかりません");
    }

    /// <summary>
    /// Markup and a pictograph must come back unchanged, an empty comment is allowed, and a control
    /// character is refused.
    /// </summary>
    [Theory]
    [InlineData("放課後は<b>屋上</b>で🌙", true)]
    [InlineData("", true)]
    [InlineData("改行\u0007", false)]
    public async Task A_comment_is_kept_as_written_within_the_limit_and_refused_when_it_is_malformed(string message, bool kept)
    {
        var answer = await _a.Post("users/update_message", ("message", message));
        Assert.Equal(kept ? 0 : 1, Status(answer));
        if (kept) Assert.Equal(message, (await Profile(_a, null))["target_user_message"]!.ToString());
    }

    [Fact]
    public async Task A_comment_over_the_limit_counts_pictographs_as_one_and_is_refused()
    {
        // The moon is two UTF-16 units, so this string's Length is twice the limit. It is accepted
        // only if the server counts whole characters rather than string length.
        await Ok(_a.Post("users/update_message", ("message", string.Concat(Enumerable.Repeat("🌙", Profiles.MaxMessageLength)))));
        await Refused(_a.Post("users/update_message", ("message", new string('あ', Profiles.MaxMessageLength + 1))), "文字以内");
    }
}
