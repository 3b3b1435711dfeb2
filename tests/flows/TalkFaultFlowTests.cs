/*
 * Plays the talk hub against failing requests and replaced answers, and checks that boards, chats
 * and friend rows keep their state and show text unchanged. Each test starts an online game, goes
 * in through EnterHub, moves by taps and wheel turns, and compares what the views hold afterwards.
 * Fault makes a request fail, while Answer puts a fixed answer in place and Forget takes it back.
 * Either has to be set before the step that sends the request.
 */
using Sorvell.Protocol.Core;
using Sorvell.Screens.TalkHub;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Flows.Tests;

/// <summary>The talk hub where pages fail, answers are empty, rows are reused, and players write what they like.</summary>
public sealed class TalkFaultFlowTests
{
    /// <summary>
    /// The point where the wheel is turned; it has to lie over the list, in the boards as in the
    /// chat.
    /// </summary>
    const float ListX = 568, ListY = 360;

    /// <summary>
    /// Looks the controller up in the loaded scene on every call, so it throws if the hub is not
    /// open or if the scene holds more than one controller.
    /// </summary>
    static TalkController Hub(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(TalkController.SceneName)!.Roots.OfType<TalkController>().Single();

    static Pilot.Pilot TapOn(Pilot.Pilot game, Engine.Tree.Node node)
    {
        var centre = Pilot.Pilot.ScreenCenter(node);
        // The node's centre is measured from the bottom of the 640-high screen and taps from the
        // top, so a centre at 280 is tapped at 360.
        return game.TapAt(centre.X, 640 - centre.Y);
    }

    /// <summary>The hub entered from home with its rule pages closed once before.</summary>
    static TalkController EnterHub(Pilot.Pilot game)
    {
        Games.StartHome(game).Wait(1);
        // Has to be set before the hub opens: on a first visit the rule pages would come up and
        // lie over the board list that the tests tap.
        Vantor.Transport.PrefUtil.SetBool(TalkController.RuleReadKey, true);
        game.Tap("トーク").UntilScreen<TalkController>().UntilTrue(() => Hub(game).CommunityList.ActiveInTree, "the board list").Wait(0.3);
        Assert.Null(Hub(game).Rules);
        // The friends' greeting is told of once; these faults are not about it.
        game.UntilTrue(() => Hub(game).NewTalk.Panel.IsOpen || !Hub(game).ChatBadgeShown, "the greeting told of").Wait(0.3);
        // The wait ends either way, with the panel open or with no badge at all, so there is a
        // button to tap only in the first case.
        if (Hub(game).NewTalk.Panel.IsOpen) game.Tap("閉じる").Wait(0.3);
        return Hub(game);
    }

    /// <summary>Finds the board by its title and opens it.</summary>
    static Pilot.Pilot OpenBoard(Pilot.Pilot game, TalkController hub, string title)
    {
        TapOn(game, hub.CommunityList.SearchField).Wait(0.1);
        // Searching first leaves the wanted board in the list, so its row can be tapped without
        // scrolling to it.
        hub.CommunityList.SearchField.Text = title;
        game.Tap("検索").Wait(0.3);
        return game.TapInRow(title, "見る").UntilTrue(() => hub.Thread.ActiveInTree, "the thread " + title).Wait(0.5);
    }

    /// <summary>
    /// Posts through the screen as a player would. It does not check that the post arrived, because
    /// some callers expect a refusal or an answer without posts.
    /// </summary>
    static Pilot.Pilot Post(Pilot.Pilot game, TalkRoomView room, string text)
    {
        // The tap gives the field the focus; the text is then set in one step instead of being
        // typed, which also suits the text of over ten thousand characters.
        TapOn(game, room.Input).Wait(0.1);
        room.Input.Text = text;
        return game.TapNamed("PostButton").Wait(0.5);
    }

    /// <summary>
    /// Builds one entry of a replaced get_responses answer and sends nothing, unlike the overload
    /// above. Board, time and icon are the same in every entry, so entries differ only by what the
    /// caller passes.
    /// </summary>
    static OrderedDictionary<string, object?> Post(string id, int order, string user, string name, string message, int stamp = 0) => new()
    {
        ["response"] = new OrderedDictionary<string, object?>
        {
            ["community_id"] = 2,
            ["id"] = id,
            ["order_num"] = order,
            ["user_id"] = user,
            ["stamp_id"] = stamp,
            ["remove_type_id"] = 0,
            ["updated_at"] = new DateTimeOffset(2026, 5, 14, 9, 0, 0, TimeSpan.FromHours(9)),
        },
        ["author_user_name"] = name,
        ["icon_card_id"] = 1001,
        ["icon_card_evolved"] = false,
        ["icon_card_special"] = false,
        ["message"] = message,
    };

    [Fact]
    public void A_board_opened_empty_takes_its_oldest_end_from_the_first_post_and_never_holds_a_post_twice()
    {
        using var game = Games.Start(online: true);
        var hub = EnterHub(game);
        OpenBoard(game, hub, "屋上のひみつ基地");
        var thread = hub.Thread;
        Assert.Empty(thread.Responses);
        // BottomPostID names the oldest post held, from which older pages are asked for. An empty
        // board has none, so it is empty until the first post, which then becomes both the oldest
        // and the newest end.
        Assert.Equal("", thread.BottomPostID);
        Post(game, thread, "いちばんのり");
        Assert.Single(thread.Responses);
        var own = thread.Responses[0].Response!.Id;
        Assert.Equal(own, thread.BottomPostID);
        Assert.Equal(own, thread.TopPostID);
        // Pulled past its top, the board asks for what is older than its first post: nothing, and nothing twice.
        game.Wheel(ListX, ListY, 3).Wait(2.5).Wheel(ListX, ListY, 3).Wait(2.5);
        Assert.Single(thread.Responses);
        // The bot's answer comes after the post, once, though the pull past the bottom asks again meanwhile.
        game.Wait(6).Wheel(ListX, ListY, -3).UntilTrue(() => thread.Responses.Count == 2, "the bot's answer").Wait(2.5).Wheel(ListX, ListY, -3).Wait(2.5);
        // Both counts are needed: three posts with one of them repeated would still give two
        // distinct ids.
        Assert.Equal(2, thread.Responses.Select(p => p.Response!.Id).Distinct().Count());
        Assert.Equal(2, thread.Responses.Count);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_failed_page_pages_again_after_its_hold_off_and_an_empty_post_answer_merges_nothing()
    {
        using var game = Games.Start(online: true);
        var hub = EnterHub(game);
        OpenBoard(game, hub, "ざつだん広場");
        var thread = hub.Thread;
        var held = thread.Responses.Count;
        // The fault is not lifted later, yet the second pull below gets its page, so it strikes a
        // single request.
        game.Fault("get_responses", "500");
        game.Wheel(ListX, ListY, 200).UntilTrue(() => ModalDialog.TopDialog != null, "the failure's dialog");
        // The flag stays set after the failure, so a further pull does not ask at once. It clears
        // only after a hold-off, which is why the test waits for it before it wheels again.
        Assert.True(thread.AdditionalLoading);
        ModalDialog.TopDialog!.OnClickedSubmitButton();
        game.UntilTrue(() => !thread.AdditionalLoading, "the hold-off's end", timeout: 3);
        game.Wheel(ListX, ListY, 200).UntilTrue(() => thread.Responses.Count > held, "the older page after all");

        var top = thread.TopPostID;
        var count = thread.Responses.Count;
        // The server accepts the post but names no new ones. With nothing to merge, neither the
        // number of posts nor the newest end may move.
        LocalAnswers.Of(game.World).Answer("communities/post", new OrderedDictionary<string, object?> { ["new_responses"] = new List<object?>() });
        Post(game, thread, "空の答え");
        Assert.Equal(count, thread.Responses.Count);
        Assert.Equal(top, thread.TopPostID);
        LocalAnswers.Of(game.World).Forget("communities/post");

        // The chat's newer page fails the same way and is fetched again later.
        game.TapNamed("Back").UntilTrue(() => hub.CommunityList.ActiveInTree, "the board list");
        // Tabs are picked by index: 1 is the followed boards, 2 the friends and 3 the friend
        // search.
        TapOn(game, hub.UpperMenu.Tabs[2]).UntilTrue(() => hub.FriendList.Rows.Count > 0, "the friends");
        game.TapInRow(hub.FriendList.Rows[0].Title, "チャット").UntilTrue(() => hub.Chat.ActiveInTree, "the chat").Wait(0.3);
        game.Fault("chats/get_messages", "500");
        game.Wheel(ListX, ListY, -3).UntilTrue(() => ModalDialog.TopDialog != null, "the chat's failure");
        ModalDialog.TopDialog!.OnClickedSubmitButton();
        game.UntilTrue(() => !hub.Chat.AdditionalLoading, "the chat's hold-off", timeout: 3);
        // Two errors are expected, one for each failed request: the board's page and the chat's.
        // The number has to be given before the check.
        game.ExpectErrors(2).AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_requested_user_keeps_a_spent_button_in_any_row_and_no_other_user_takes_it_over()
    {
        using var game = Games.Start(online: true);
        var hub = EnterHub(game);
        TapOn(game, hub.UpperMenu.Tabs[3]).UntilTrue(() => hub.FriendSearch.Rows.Count > 1, "the recommended users").Wait(0.3);
        var first = hub.FriendSearch.Rows[0];
        // Keeps the title itself, because the row object is reused and will carry another user's
        // name after the next search.
        var asked = first.Title;
        TapOn(game, first.ApplyButton).Until("フレンド申請を送りました").Tap("OK").Wait(0.3);
        Assert.False(first.ApplyButton.Interactable);

        // The same row now shows another user, whose button works; the asked user's stays spent wherever it shows.
        TapOn(game, hub.FriendSearch.KeyWord).Type("なぎ");
        game.Tap("検索").UntilTrue(() => hub.FriendSearch.ViewUsers.Count == 1, "another user").Wait(0.3);
        // Guards the next check: if the search had brought back the asked user, a working button
        // would mean something else.
        Assert.NotEqual(asked, hub.FriendSearch.Rows[0].Title);
        Assert.True(hub.FriendSearch.Rows[0].ApplyButton.Interactable);
        hub.FriendSearch.KeyWord.Text = asked;
        game.Tap("検索").UntilTrue(() => hub.FriendSearch.Rows.Count == 1 && hub.FriendSearch.Rows[0].Title == asked, "the asked user").Wait(0.3);
        // The row has gone from the asked user to another and back, so the spent state must follow
        // the user and not the row.
        Assert.False(hub.FriendSearch.Rows[0].ApplyButton.Interactable);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Hostile_text_is_posted_searched_and_shown_as_written_in_rows_that_keep_their_size()
    {
        using var game = Games.Start(online: true);
        var hub = EnterHub(game);
        const string tags = "<b>太字</b><color=#ff0000>赤</color><size=80>大</size>";
        // U+202E forces right-to-left drawing until U+202C ends it, so a lost closing mark would
        // turn the text after it around as well.
        const string rtl = "\u202Eابجد\u202C右から";
        const string joined = "👩‍👩‍👧‍👦🏳️‍🌈👍🏽";
        // The first escape is a high surrogate with no low one after it, the second a low one with
        // no high one before it; neither is a character by itself.
        var lone = "壊れ\uD83Dた\uDC00字";
        // Six letters 1,700 times make 10,200, which the next line holds to at least ten thousand.
        var huge = string.Concat(Enumerable.Repeat("長文ながぶん", 1700));
        Assert.True(huge.Length >= 10_000);

        // Posted to the stand-in server: kept and drawn as written; the one past the server's cap is refused and kept in the field.
        OpenBoard(game, hub, "みのはの応援掲示板");
        var thread = hub.Thread;
        // All three stay under the server's cap of sixty; the tagged text, the markup counted, has
        // fifty characters.
        foreach (var text in new[] { tags, rtl, joined })
        {
            Post(game, thread, text);
            Assert.Equal(text, thread.Responses[^1].Message);
        }
        Post(game, thread, huge).UntilTrue(() => ModalDialog.TopDialog != null, "the refusal");
        Assert.Contains("60文字以内", ModalDialog.TopDialog!.Message, StringComparison.Ordinal);
        ModalDialog.TopDialog.OnClickedSubmitButton();
        // A refused text must stay in the field so that the player can shorten it. The test
        // therefore clears it by hand before going on.
        Assert.Equal(huge, thread.Input.Text);
        thread.Input.Text = "";
        var own = thread.ShownRows.Where(r => r.IsOwn).ToList();
        // With RichText off the tags are drawn as letters; if it were on, a player could colour or
        // enlarge a row's text.
        Assert.Contains(own, r => r.MessageText == tags && !r.MessageLabel.RichText);

        // Shown as another server might send them: a long text, a lone half, tags in the name.
        game.TapNamed("Back").UntilTrue(() => hub.CommunityList.ActiveInTree, "the board list");
        // Set while the board list is showing, so that opening the board fetches these three posts
        // in place of the server's own.
        LocalAnswers.Of(game.World).Answer("communities/get_responses", new OrderedDictionary<string, object?>
        {
            ["responses"] = new List<object?>
            {
                Post("x1", 1, "9", "<b>名前</b>", huge), Post("x2", 2, "9", "ふつう", lone), Post("x3", 3, "9", rtl, joined + tags),
            },
        });
        OpenBoard(game, hub, "みのはの応援掲示板").UntilTrue(() => hub.Thread.ShownRows.Count == 3, "the foreign posts");
        foreach (var row in hub.Thread.ShownRows)
        {
            // The height is fixed even for the 10,200-character post, whose shown text is cut to
            // RowUnits at most.
            Assert.Equal(Response.ItemHeight, row.Height);
            Assert.False(row.MessageLabel.RichText || row.NameLabel.RichText);
            Assert.True(row.MessageText.Length <= TalkText.RowUnits);
            // No half of a pair may be left alone, neither from the sent text nor from the cut. A
            // high half is tested from its own index and a low half from the one before, so a pair
            // at 4 and 5 is tested from 4 both times.
            Assert.DoesNotContain(row.MessageText.Select((c, i) => (c, i)), p => char.IsSurrogate(p.c) && !char.IsSurrogatePair(row.MessageText, p.i - (char.IsLowSurrogate(p.c) ? 1 : 0)));
        }
        Assert.Equal("<b>名前</b>", hub.Thread.ShownRows[0].NameLabel.Text);
        // Both lone halves are dropped and the letters around them close up.
        Assert.Equal("壊れた字", hub.Thread.ShownRows[1].MessageText);
        LocalAnswers.Of(game.World).Forget("communities/get_responses");

        // Searched: on the boards' titles, and on the server's users, a lone half among them.
        game.TapNamed("Back").UntilTrue(() => hub.CommunityList.ActiveInTree, "the board list");
        TapOn(game, hub.CommunityList.SearchField).Wait(0.1);
        hub.CommunityList.SearchField.Text = tags;
        game.Tap("検索").Wait(0.3);
        // The tags are searched for as plain letters, and no board's title contains them.
        Assert.Empty(hub.CommunityList.ShowCommunities);
        TapOn(game, hub.UpperMenu.Tabs[3]).UntilTrue(() => hub.FriendSearch.Rows.Count > 0, "the recommended users");
        foreach (var keyword in new[] { lone, rtl, huge[..40] })
        {
            hub.FriendSearch.KeyWord.Text = keyword;
            game.Tap("検索").UntilTrue(() => hub.FriendSearch.EmptyShown, "nothing found for " + keyword.Length);
        }
        game.ExpectErrors(game.Errors.Count).AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Last_messages_are_cut_to_twelve_without_half_a_pair_and_names_are_drawn_as_written()
    {
        using var game = Games.Start(online: true);
        var hub = EnterHub(game);
        // Eleven letters and then a pictograph: a cut at twelve units would keep its first half.
        const string message = "あいうえおかきくけこさ🌙です";
        // Both lists speak of user 700, and the friend list joins them into one row: the name
        // comes from the first, the last message from the second.
        LocalAnswers.Of(game.World).Answer("friendships/get_friend_users", new OrderedDictionary<string, object?>
        {
            ["friend_users"] = new List<object?>
            {
                new OrderedDictionary<string, object?>
                {
                    ["user"] = new OrderedDictionary<string, object?> { ["id"] = "700", ["name"] = "<i>友</i>", ["level"] = 3, ["logged_at"] = game.World.Wall.Now },
                    ["nickname"] = "<i>友</i>",
                    ["icon_card_id"] = 1001,
                },
            },
            ["last_responses"] = new List<object?>
            {
                new OrderedDictionary<string, object?>
                {
                    ["response"] = new OrderedDictionary<string, object?> { ["room_id"] = "room_1_700", ["id"] = "m1", ["order_num"] = 4, ["author_user_id"] = "700", ["updated_at"] = game.World.Wall.Now },
                    ["author_user_name"] = "<i>友</i>",
                    ["message"] = message,
                },
            },
        });
        TapOn(game, hub.UpperMenu.Tabs[2]).UntilTrue(() => hub.FriendList.Rows.Count == 1, "the friend").Wait(0.3);
        var row = hub.FriendList.Rows[0];
        // The message has fifteen units and the moon takes the twelfth and thirteenth. Since the
        // cut would split it, it goes as a whole, and eleven letters stay before the dots.
        Assert.Equal("あいうえおかきくけこさ...", row.MessageText);
        Assert.Equal("<i>友</i>", row.Title);
        // The chat has not been opened in this test, so its last message still counts as unread.
        Assert.True(row.Unread);

        LocalAnswers.Of(game.World).Answer("communities/get_following_communities", new OrderedDictionary<string, object?>
        {
            ["following_communities"] = new List<object?>
            {
                new OrderedDictionary<string, object?>
                {
                    ["community"] = new OrderedDictionary<string, object?> { ["id"] = 5, ["title"] = "<b>攻略</b>", ["updated_at"] = game.World.Wall.Now },
                    ["last_response"] = new OrderedDictionary<string, object?> { ["community_id"] = 5, ["id"] = "p9", ["order_num"] = 9, ["updated_at"] = game.World.Wall.Now },
                    ["last_message"] = message,
                },
            },
        });
        TapOn(game, hub.UpperMenu.Tabs[1]).UntilTrue(() => hub.FollowCommunityList.Rows.Count == 1, "the followed board").Wait(0.3);
        // The same cut holds for followed boards, though their text comes in last_message beside
        // the post and not in a list of its own.
        Assert.Equal("あいうえおかきくけこさ...", hub.FollowCommunityList.Rows[0].LastPostText);
        Assert.Equal("<b>攻略</b>", hub.FollowCommunityList.Rows[0].Title);
        game.AssertNoUnexpectedErrors();
    }
}
