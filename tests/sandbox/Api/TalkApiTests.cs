/*
 * Exercises the boards, the friend chats and the friend requests with two clients on one sandbox
 * server, _a as the main player and _b as a second one. Posts and messages share one JSON shape,
 * so Posts, Order and Id read both. Tests pass the id of a post they have seen to ask for what
 * comes before or after it. Bots answer once the clock has moved by TalkUsers.AnswerDelay, so a
 * test moves the clock and then reads again.
 */
using System.Text.Json.Nodes;
using Sorvell.Sandbox.Api.Features;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>Boards, friend chats and the friend lists, between two players and the bots, on a clock the test moves.</summary>
public sealed class TalkApiTests : IAsyncLifetime
{
    ClockedSandbox _sandbox = null!;
    TestClient _a = null!, _b = null!;

    public async Task InitializeAsync()
    {
        _sandbox = await ClockedSandbox.StartAsync("talk");
        _a = _sandbox.Client;
        _b = await _sandbox.NewClient();
    }

    public async Task DisposeAsync() => await _sandbox.DisposeAsync();

    /// <summary>
    /// The server's own message becomes the assertion's text, so a failed step says why it was
    /// refused.
    /// </summary>
    static async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(answer["app_status_code"]!.GetValue<int>() == 0, answer["app_message"]?.ToString());
        return answer;
    }

    /// <summary>
    /// Part of the message is enough here, so the expected text can leave out the rest of the
    /// sentence.
    /// </summary>
    static async Task Refused(Task<JsonObject> request, string message)
    {
        var answer = await request;
        Assert.Equal(1, answer["app_status_code"]!.GetValue<int>());
        Assert.Contains(message, answer["app_message"]!.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Chats and board pages use the default key; the answer to a board post needs "new_responses"
    /// instead.
    /// </summary>
    static List<JsonNode> Posts(JsonObject answer, string key = "responses") => [.. answer[key]!.AsArray().Select(p => p!)];

    /// <summary>
    /// The search id doubles as the user id: tests compare it with author_user_id and send it as
    /// target_user_id.
    /// </summary>
    static async Task<string> IdOf(TestClient client) => (await Ok(client.Get("users/profile")))["search_id"]!.GetValue<string>();

    static int Order(JsonNode post) => post["response"]!["order_num"]!.GetValue<int>();

    /// <summary>
    /// GetValue throws if the id is a JSON number, so reading it also checks that ids are sent as
    /// text.
    /// </summary>
    static string Id(JsonNode post) => post["response"]!["id"]!.GetValue<string>();

    [Fact]
    public async Task The_crowded_board_pages_both_ways_by_text_ids_and_the_empty_board_starts_with_the_first_post()
    {
        var index = await Ok(_a.Get("communities/"));
        var boards = index["communities"]!.AsArray();
        Assert.Equal(6, boards.Count);
        Assert.Equal(0, boards.Single(b => b!["id"]!.GetValue<int>() == Boards.EmptyBoard)!["response_count"]!.GetValue<int>());

        // With neither before nor after, the board gives its newest page, oldest post first, so
        // the last entry carries the highest order number.
        var newest = Posts(await Ok(_a.Get("communities/get_responses", ("community_id", Boards.CrowdedBoard))));
        Assert.Equal(Boards.PageSize, newest.Count);
        Assert.Equal(Boards.CrowdedPosts, Order(newest[^1]));
        Assert.Equal(newest.Select(Order).Order(), newest.Select(Order));
        Assert.All(newest, p => Assert.StartsWith("p", Id(p), StringComparison.Ordinal));

        // The post named by before is left out. If the newest page began at order 271, this page
        // would hold 241 to 270.
        var older = Posts(await Ok(_a.Get("communities/get_responses", ("community_id", Boards.CrowdedBoard), ("before", Id(newest[0])))));
        Assert.Equal(Enumerable.Range(Order(newest[0]) - 30, 30), older.Select(Order));
        // The soft-removed posts come with their order number and no text.
        var removed = older.Where(p => p["response"]!["remove_type_id"]!.GetValue<int>() != 0).ToList();
        Assert.All(removed, p => Assert.Equal("", p["message"]!.GetValue<string>()));
        // A run of 30 numbers need not contain a multiple of 37, so this holds because of where
        // the seeded board's page falls. Changing CrowdedPosts or the page size can break it.
        Assert.Contains(older, p => Order(p) % 37 == 0);

        // The post named by after is left out too. Starting from the fifth of the older page, the
        // answer holds that page's other 25 posts and the first 5 of the newest page, so it runs
        // across the page border without a gap.
        var newer = Posts(await Ok(_a.Get("communities/get_responses", ("community_id", Boards.CrowdedBoard), ("after", Id(older[4])))));
        Assert.Equal(Enumerable.Range(Order(older[4]) + 1, 30), newer.Select(Order));

        var empty = Posts(await Ok(_a.Get("communities/get_responses", ("community_id", Boards.EmptyBoard))));
        Assert.Empty(empty);
        var first = Posts(await Ok(_a.Post("communities/post", ("community_id", Boards.EmptyBoard), ("message", "はじめまして"))), "new_responses");
        // Numbering starts at 1 on a board without posts.
        Assert.Equal(1, Order(Assert.Single(first)));
        // An id the board does not know is refused, not answered with an empty page.
        await Refused(_a.Get("communities/get_responses", ("community_id", Boards.EmptyBoard), ("before", "12")), "投稿が見つかりません");
    }

    [Fact]
    public async Task A_post_answer_holds_everything_after_the_last_seen_and_a_bot_answers_later_and_only_ones_own_post_is_removed()
    {
        const int board = 3;
        var shown = Posts(await Ok(_a.Get("communities/get_responses", ("community_id", board))));
        // This is the last post _a has seen. _b posts after it, so the answer to _a's own post has
        // to bring both, in order.
        var top = Id(shown[^1]);
        await Ok(_b.Post("communities/post", ("community_id", board), ("message", "Bの投稿")));
        var answer = Posts(await Ok(_a.Post("communities/post", ("community_id", board), ("last_response_id", top), ("message", "Aの投稿"))), "new_responses");
        Assert.Equal(["Bの投稿", "Aの投稿"], answer.Select(p => p["message"]!.GetValue<string>()));
        Assert.Equal([Order(shown[^1]) + 1, Order(shown[^1]) + 2], answer.Select(Order));

        var mine = answer[1];
        var theirs = answer[0];
        // The refusal has to come from who wrote the post, since the same request with _a's own
        // post succeeds next.
        await Refused(_a.Post("communities/remove_response", ("community_id", board), ("response_id", Id(theirs))), "自分の投稿だけ");
        var gone = await Ok(_a.Post("communities/remove_response", ("community_id", board), ("response_id", Id(mine))));
        Assert.Equal(1, gone["response"]!["response"]!["remove_type_id"]!.GetValue<int>());
        Assert.Equal(Id(mine), gone["response"]!["response"]!["id"]!.GetValue<string>());

        _sandbox.Time.Now += TalkUsers.AnswerDelay;
        // Reading on from _b's post gives _a's removed one and two later posts that came with the
        // delay. A removed post keeps its place and number, so clients that page by id do not lose
        // their position.
        var after = Posts(await Ok(_a.Get("communities/get_responses", ("community_id", board), ("after", Id(theirs)))));
        Assert.Equal(3, after.Count);
        Assert.True(after[0]["response"]!["remove_type_id"]!.GetValue<int>() != 0);
        Assert.True(Order(after[2]) > Order(after[1]));
    }

    /// <summary>
    /// The three cases are text with direction marks, pictographs joined from several code points,
    /// and markup. All must come back character for character, so the server may not strip, escape
    /// or normalise them.
    /// </summary>
    [Theory]
    [InlineData("\u202Eあいう\u202C")]
    [InlineData("👩‍👩‍👧‍👦👍🏽")]
    [InlineData("<b>太字</b><color=#ff0000>赤</color>")]
    public async Task Hostile_text_is_kept_as_written_and_an_overlong_or_controlled_text_is_refused(string text)
    {
        var answer = Posts(await Ok(_a.Post("communities/post", ("community_id", 2), ("message", text))), "new_responses");
        Assert.Equal(text, answer[^1]["message"]!.GetValue<string>());
        // One character over the limit is refused. Length is counted in visible characters, not in
        // UTF-16 units: the thumb with a skin tone used below takes 4 units, so sixty of them are
        // 240 units and still fit.
        await Refused(_a.Post("communities/post", ("community_id", 2), ("message", new string('あ', TalkUsers.MaxMessageLength + 1))), "60文字以内");
        // The control character U+0007 is refused, while the direction marks of the first case are
        // kept.
        await Refused(_a.Post("communities/post", ("community_id", 2), ("message", "a\u0007b")), "使えない文字");
        // Sixty pictographs of several code points each are sixty characters.
        await Ok(_a.Post("communities/post", ("community_id", 2), ("message", string.Concat(Enumerable.Repeat("👍🏽", TalkUsers.MaxMessageLength)))));
    }

    [Fact]
    public async Task Following_lists_the_board_with_its_last_post()
    {
        await Ok(_a.Post("communities/follow", ("community_id", 4)));
        var index = await Ok(_a.Get("communities/"));
        // The index names the followed board by community_id, while get_following_communities
        // below nests the whole board under community.
        Assert.Equal(4, Assert.Single(index["following_communities"]!.AsArray())!["community_id"]!.GetValue<int>());
        Assert.Single(index["last_responses"]!.AsArray());
        var following = Assert.Single((await Ok(_a.Get("communities/get_following_communities")))["following_communities"]!.AsArray())!;
        Assert.Equal(4, following["community"]!["id"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(following["last_message"]?.GetValue<string>()));
        await Ok(_a.Post("communities/unfollow", ("community_id", 4)));
        Assert.Empty((await Ok(_a.Get("communities/get_following_communities")))["following_communities"]!.AsArray());
    }

    [Fact]
    public async Task A_bot_friend_answers_a_chat_after_a_while_and_the_hub_tells_of_it_until_the_room_is_opened()
    {
        var friends = await Ok(_a.Get("friendships/get_friend_users"));
        var users = friends["friend_users"]!.AsArray();
        Assert.Equal(10, users.Count);
        // Each last message is the friend's own.
        foreach (var message in friends["last_responses"]!.AsArray())
            Assert.Contains(users, u => u!["user"]!["id"]!.GetValue<string>() == message!["response"]!["author_user_id"]!.GetValue<string>());
        var friend = users[0]!["user"]!["id"]!.GetValue<string>();
        // Unread messages are waiting from the start, which lets the test see the flag go off and
        // come on again.
        Assert.True((await Ok(_a.Get("communities/")))["unchecked_friend_message_exists"]!.GetValue<bool>());

        var room = await Ok(_a.Get("chats/", ("target_user_id", friend)));
        Assert.Equal(TalkUsers.MaxMessageLength, room["max_message_length"]!.GetValue<int>());
        var opening = Posts(room);
        // A room may have no messages yet; null is then sent as the last one seen.
        var last = opening.Count > 0 ? Id(opening[^1]) : null;
        // The flag covers all friends together, so every other room has to be opened before it
        // goes off. The first friend's room was opened above.
        foreach (var other in users.Skip(1))
            await Ok(_a.Get("chats/", ("target_user_id", other!["user"]!["id"]!.GetValue<string>())));
        Assert.False((await Ok(_a.Get("communities/")))["unchecked_friend_message_exists"]!.GetValue<bool>());

        var sent = Posts(await Ok(_a.Post("chats/post", ("target_user_id", friend), ("message", "こんにちは"), ("last_response_id", last))));
        // Just the new message comes back, since everything up to last was already shown.
        var mine = Assert.Single(sent);
        Assert.Equal(await IdOf(_a), mine["response"]!["author_user_id"]!.GetValue<string>());
        // The clock has not moved, so the bot has not answered yet.
        Assert.Empty(Posts(await Ok(_a.Get("chats/get_messages", ("target_user_id", friend), ("last_response_id", Id(mine))))));

        _sandbox.Time.Now += TalkUsers.AnswerDelay;
        // The answer raises the flag again before the room is read, so the hub can tell of it.
        Assert.True((await Ok(_a.Get("communities/")))["unchecked_friend_message_exists"]!.GetValue<bool>());
        var answer = Assert.Single(Posts(await Ok(_a.Get("chats/get_messages", ("target_user_id", friend), ("last_response_id", Id(mine))))));
        Assert.Equal(friend, answer["response"]!["author_user_id"]!.GetValue<string>());
        Assert.Equal(Order(mine) + 1, Order(answer));

        var removal = await Ok(_a.Post("chats/remove_response", ("room_id", mine["response"]!["room_id"]!.GetValue<string>()), ("response_id", Id(mine))));
        Assert.Equal(1, removal["response"]!["response"]!["remove_type_id"]!.GetValue<int>());
        await Refused(_a.Post("chats/remove_response", ("room_id", answer["response"]!["room_id"]!.GetValue<string>()), ("response_id", Id(answer))), "自分のメッセージだけ");
        // The second player is not among the friends of _a, so opening a chat with _a is refused.
        await Refused(_b.Get("chats/", ("target_user_id", await IdOf(_a))), "フレンドではありません");
    }

    [Fact]
    public async Task Requests_list_each_user_with_its_request_and_are_accepted_refused_or_withdrawn()
    {
        var received = await Ok(_a.Get("friendships/get_requestors"));
        var askers = received["view_users"]!.AsArray();
        var requests = received["requests"]!.AsArray();
        Assert.Equal(2, askers.Count);
        // Users and requests come in two lists, so they are matched by requestor_id and not by
        // position.
        foreach (var user in askers)
            Assert.Contains(requests, r => r!["requestor_id"]!.GetValue<string>() == user!["user"]!["id"]!.GetValue<string>());
        var first = requests[0]!;
        await Ok(_a.Post("friendships/accept_request", ("requestee_id", first["requestee_id"]!.GetValue<string>()), ("id", first["id"]!.GetValue<string>())));
        Assert.Equal(11, (await Ok(_a.Get("friendships/get_friend_users")))["friend_users"]!.AsArray().Count);
        // Accepting uses the request up, so a repeat finds nothing. The friend list above has
        // grown from ten to eleven.
        await Refused(_a.Post("friendships/accept_request", ("requestee_id", first["requestee_id"]!.GetValue<string>()), ("id", first["id"]!.GetValue<string>())), "申請が見つかりません");
        var second = requests[1]!;
        // The same call refuses a request one has received and, further down, withdraws one that
        // _a has sent.
        await Ok(_a.Post("friendships/delete_request", ("requestee_id", second["requestee_id"]!.GetValue<string>()), ("id", second["id"]!.GetValue<string>())));
        Assert.Empty((await Ok(_a.Get("friendships/get_requestors")))["view_users"]!.AsArray());

        var sent = (await Ok(_a.Get("friendships/get_requestees")))["requests"]!.AsArray();
        Assert.Equal(2, sent.Count);
        // The one asked cannot accept for the asker, and a withdrawn request is gone.
        await Refused(_b.Post("friendships/accept_request", ("requestee_id", sent[0]!["requestee_id"]!.GetValue<string>()), ("id", sent[0]!["id"]!.GetValue<string>())), "承認できません");
        await Ok(_a.Post("friendships/delete_request", ("requestee_id", sent[0]!["requestee_id"]!.GetValue<string>()), ("id", sent[0]!["id"]!.GetValue<string>())));
        // One of the two sent requests is left, and the user list shrinks along with the requests.
        Assert.Single((await Ok(_a.Get("friendships/get_requestees")))["view_users"]!.AsArray());
    }

    [Fact]
    public async Task The_search_finds_a_search_id_or_part_of_a_nickname_and_strangers_are_recommended()
    {
        var b = await IdOf(_b);
        // The recommendations hold players and bots alike: _b, who has just joined, and the bot
        // found by name below.
        var recommended = (await Ok(_a.Get("friendships/get_recommend_users")))["view_users"]!.AsArray();
        Assert.Contains(recommended, u => u!["user"]!["id"]!.GetValue<string>() == b);
        Assert.Contains(recommended, u => u!["nickname"]!.GetValue<string>() == "なぎさ");
        var byName = (await Ok(_a.Get("friendships/get_searched_users", ("keyword", "なぎ"))))["searched_view_users"]!.AsArray();
        Assert.Equal("なぎさ", Assert.Single(byName)!["nickname"]!.GetValue<string>());
        // A whole search id finds exactly its owner.
        var byId = (await Ok(_a.Get("friendships/get_searched_users", ("keyword", b))))["searched_view_users"]!.AsArray();
        Assert.Equal(b, Assert.Single(byId)!["user"]!["id"]!.GetValue<string>());
        // Markup as a keyword is an ordinary search without a match: status 0 and an empty list,
        // not a refusal.
        Assert.Empty((await Ok(_a.Get("friendships/get_searched_users", ("keyword", "<b>"))))["searched_view_users"]!.AsArray());
    }
}
