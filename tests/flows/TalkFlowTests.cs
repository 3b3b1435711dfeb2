using Sorvell.Screens.Home;
using Sorvell.Screens.TalkHub;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Flows.Tests;

/// <summary>The talk hub played from home: a board read both ways, posts and stamps, following and searching, a chat with a bot, a request sent and one accepted.</summary>
public sealed class TalkFlowTests
{
    const float ListX = 568, ListY = 360;

    static TalkController Hub(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(TalkController.SceneName)!.Roots.OfType<TalkController>().Single();

    static Pilot.Pilot TapOn(Pilot.Pilot game, Engine.Tree.Node node)
    {
        var centre = Pilot.Pilot.ScreenCenter(node);
        return game.TapAt(centre.X, 640 - centre.Y);
    }

    /// <summary>Japanese typed as an input method does it: the reading composed, then the text committed.</summary>
    static Pilot.Pilot TypeByIme(Pilot.Pilot game, string reading, string text)
    {
        game.World.Loop.Input.PostComposition(reading, reading.Length);
        game.Frames(1);
        game.World.Loop.Input.PostComposition("", 0);
        return game.Type(text);
    }

    static Pilot.Pilot EnterHub(Pilot.Pilot game)
    {
        Games.StartHome(game).Wait(1);
        game.Tap("トーク").UntilScreen<TalkController>().UntilTrue(() => Hub(game).CommunityList.ActiveInTree, "the board list");
        return game;
    }

    [Fact]
    public void A_board_is_read_both_ways_posted_to_with_a_stamp_and_a_removal_then_followed_and_searched()
    {
        using var game = Games.Start(online: true);
        EnterHub(game);
        var hub = Hub(game);
        // The rules show on the first visit and not once closed.
        game.UntilTrue(() => hub.Rules != null, "the rule pages").Wait(0.5);
        Assert.Equal(4, hub.Rules!.PageCount);
        TapOn(game, hub.Rules.Close).Wait(0.5);
        Assert.Null(hub.Rules);

        game.TapInRow("ざつだん広場", "見る").UntilTrue(() => hub.Thread.ActiveInTree && hub.Thread.ShownRows.Count > 0, "the thread").Wait(0.5);
        var thread = hub.Thread;
        // The newest page of thirty holds one post its author took back, which is not shown.
        Assert.Equal(29, thread.Responses.Count);
        var newest = thread.Responses[^1].Response!.OrderNum;
        var bottom = thread.BottomPostID;
        // Wheeled to the top and past it: the older page comes in front, and the rows on show stay where they were.
        game.Wheel(ListX, ListY, 200).Wait(0.2);
        var firstShown = thread.ShownRows[0].MessageText;
        game.UntilTrue(() => thread.Responses.Count > 29, "an older page").Wait(0.5);
        Assert.NotEqual(bottom, thread.BottomPostID);
        Assert.Equal(thread.Responses.Select(p => p.Response!.Id).Distinct().Count(), thread.Responses.Count);
        Assert.Equal(thread.Responses.OrderBy(p => p.Response!.OrderNum).Select(p => p.Response!.Id), thread.Responses.Select(p => p.Response!.Id));
        Assert.Contains(thread.ShownRows, r => r.MessageText == firstShown);

        // A post's icon opens its author's profile over the thread, which is still there when it closes.
        var other = thread.ShownRows.Where(r => !r.IsOwn).MinBy(r => MathF.Abs(640 - Pilot.Pilot.ScreenCenter(r).Y - ListY))!;
        TapOn(game, other.FindAll<Engine.Controls.Button>().First(b => b.Name == "UserIcon" && b.ActiveInTree)).Until("アピールデッキ").Wait(0.3);
        var profile = game.World.Loop.Scenes.Find(Screens.Community.UserProfileController.SceneName)!.Roots.OfType<Screens.Community.UserProfileController>().Single();
        Assert.Equal(other.NameLabel.Text, profile.ProfileWindow.Nickname);
        profile.Close();
        game.UntilTrue(() => !profile.IsAlive, "the profile closed").Wait(0.3);
        Assert.True(thread.ActiveInTree);

        // A post typed in Japanese, then a stamp.
        TapOn(game, thread.Input).Wait(0.2);
        TypeByIme(game, "こんにちは", "こんにちは、はじめまして");
        game.TapNamed("PostButton").UntilTrue(() => thread.Input.Text.Length == 0 && thread.Responses[^1].Message == "こんにちは、はじめまして", "the own post").Wait(0.5);
        Assert.True(thread.ShownRows[^1].IsOwn);
        game.TapNamed("StampButton").UntilTrue(() => hub.Stamps.ActiveInTree && hub.Stamps.ShownCells.Count > 0, "the stamp picker").Wait(0.6);
        Assert.Equal(2, hub.Stamps.Tabs.Count);
        TapOn(game, hub.Stamps.ShownCells[1]).UntilTrue(() => hub.Stamps.PopupShown, "the stamp's confirmation");
        game.Tap("送信する").UntilTrue(() => thread.Responses[^1].Response!.StampId == 2, "the stamp post").Wait(0.5);
        Assert.False(hub.Stamps.ActiveInTree);
        Assert.Equal("こんにちは、はじめまして", thread.Responses[^2].Message);

        // The bots answer a while later; pulling past the newest end fetches them.
        game.Wait(7).Wheel(ListX, ListY, -400).UntilTrue(() => thread.Responses[^1].Response!.OrderNum > newest + 2, "the bots' answers").Wait(2.5);
        Assert.NotEqual(Data.Records.UserService.SharedInstance.User!.Id, thread.Responses[^1].Response!.AuthorUserId);

        // The own text post is taken back.
        var own = thread.Responses.Single(p => p.Message == "こんにちは、はじめまして").Response!.Id;
        game.Wheel(ListX, ListY, 2).Wait(0.3);
        var row = thread.ShownRows.Single(r => r.MessageText == "こんにちは、はじめまして");
        TapOn(game, row.RemoveButton).UntilTrue(() => thread.Responses.All(p => p.Response!.Id != own), "the removal");

        // Back leads to the list it came from, requested anew; a board is followed and found by its title.
        game.Key(Engine.Input.Key.Escape).UntilTrue(() => hub.CommunityList.ActiveInTree, "the board list again").Wait(0.5);
        Assert.Contains(hub.CommunityList.ShowCommunities, b => b.Id == 1 && b.ResponseCount > 409);
        game.TapInRow("図書室の本の話", "フォローする").UntilTrue(() => hub.CommunityList.FollowingCommunityIds.Contains(3), "the follow").Wait(0.3);
        TapOn(game, hub.CommunityList.SearchField).Type("本の").Tap("検索").Wait(0.5);
        Assert.Equal("図書室の本の話", Assert.Single(hub.CommunityList.ShowCommunities).Title);
        Assert.True(Assert.Single(hub.CommunityList.Rows).Followed);
        TapOn(game, hub.UpperMenu.Tabs[1]).UntilTrue(() => hub.FollowCommunityList.ActiveInTree && hub.FollowCommunityList.Rows.Count == 1, "the followed boards").Wait(0.3);
        Assert.True(hub.FollowCommunityList.Rows[0].Unread);
        game.TapInRow("図書室の本の話", "見る").UntilTrue(() => hub.Thread.ActiveInTree, "the followed board's thread").Wait(0.5);
        game.Key(Engine.Input.Key.Escape).UntilTrue(() => hub.FollowCommunityList.ActiveInTree && hub.FollowCommunityList.Rows.Count == 1, "back to the followed boards").Wait(0.3);
        Assert.False(hub.FollowCommunityList.Rows[0].Unread);
        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>();
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_friend_chat_has_a_message_a_stamp_and_the_bots_answer_and_a_friend_is_searched_asked_and_one_accepted()
    {
        using var game = Games.Start(online: true);
        EnterHub(game);
        var hub = Hub(game);
        game.UntilTrue(() => hub.Rules != null, "the rule pages");
        TapOn(game, hub.Rules!.Close).Wait(0.3);
        Assert.True(hub.ChatBadgeShown);

        game.Tap("フレンド").UntilTrue(() => hub.FriendList.ActiveInTree && hub.FriendList.Rows.Count > 0, "the friends").Wait(0.3);
        Assert.False(hub.ChatBadgeShown);
        Assert.Equal(10, hub.FriendList.Friends.Count);
        // Three sort keys in turn, either way; a sort starts from the order shown, so equal keys keep their places.
        Assert.Equal(("発言順", "降順"), (hub.FriendList.SortText, hub.FriendList.OrderText));
        game.TapNamed("Sort").Wait(0.2);
        Assert.Equal("ログイン順", hub.FriendList.SortText);
        Assert.Equal(hub.FriendList.Friends.Select(f => f.Key.User!.LoggedAt).OrderDescending(), hub.FriendList.Friends.Select(f => f.Key.User!.LoggedAt));
        game.TapNamed("Sort").TapNamed("Order").Wait(0.2);
        Assert.Equal(("レベル順", "昇順"), (hub.FriendList.SortText, hub.FriendList.OrderText));
        var byLevel = hub.FriendList.Friends.Select(f => f.Key.User!.Level).ToList();
        Assert.Equal(byLevel.Order(), byLevel);
        game.TapNamed("Sort").TapNamed("Order").Wait(0.2);
        Assert.Equal(("発言順", "降順"), (hub.FriendList.SortText, hub.FriendList.OrderText));
        // Friends who wrote nothing come last, those who wrote most lately first.
        var last = hub.FriendList.Friends.Select(f => f.Value?.Response?.UpdatedAt).ToList();
        Assert.Equal(last.OrderByDescending(t => t ?? DateTimeOffset.MinValue), last);
        var friend = hub.FriendList.Rows[0];
        var name = friend.Title;
        game.TapInRow(name, "チャット").UntilTrue(() => hub.Chat.ActiveInTree, "the chat").Wait(0.5);
        var chat = hub.Chat;
        Assert.Equal(name, chat.RoomTitle);
        TapOn(game, chat.Input).Wait(0.2);
        TypeByIme(game, "よろしく", "よろしくね！");
        game.TapNamed("PostButton").UntilTrue(() => chat.Responses.Count > 0 && chat.Responses[^1].Message == "よろしくね！", "the message");
        game.TapNamed("StampButton").UntilTrue(() => hub.Stamps.ActiveInTree && hub.Stamps.ShownCells.Count > 0, "the stamp picker").Wait(0.6);
        TapOn(game, hub.Stamps.Tabs[1]).UntilTrue(() => hub.Stamps.FilteredStamps.All(s => s.GroupId == 2), "the second group").Wait(0.3);
        TapOn(game, hub.Stamps.ShownCells[0]).UntilTrue(() => hub.Stamps.PopupShown, "the confirmation");
        game.Tap("送信する").UntilTrue(() => chat.Responses[^1].Response!.StampId == 11, "the stamp");
        var sent = chat.Responses[^1].Response!.OrderNum;
        game.Wait(7).Wheel(ListX, ListY, -400).UntilTrue(() => chat.Responses[^1].Response!.OrderNum > sent, "the bot's answer").Wait(2.5);
        Assert.Equal(friend.FriendUserId, chat.Responses[^1].Response!.AuthorUserId);
        // Older messages cannot be fetched: a pull past the top says so once.
        game.Wheel(ListX, ListY, 400).Until("古いメッセージを").Tap("OK").Wait(0.3);
        // The header's back leaves the chat for the friends.
        game.TapNamed("Back").UntilTrue(() => hub.FriendList.ActiveInTree, "the friends again").Wait(0.3);

        game.Tap("フレンド検索").UntilTrue(() => hub.FriendSearch.ActiveInTree && hub.FriendSearch.Rows.Count > 0, "the recommended users").Wait(0.3);
        TapOn(game, hub.FriendSearch.KeyWord).Type("なぎ");
        game.Tap("検索").UntilTrue(() => hub.FriendSearch.ViewUsers.Count == 1, "the search").Wait(0.3);
        game.TapInRow("なぎさ", "申請する").Until("フレンド申請を送りました").Tap("OK").Wait(0.3);
        Assert.False(hub.FriendSearch.Rows[0].ApplyButton.Interactable);

        game.Tap("フレンド申請").UntilTrue(() => hub.ApplyList.ActiveInTree && hub.ApplyList.RequestorRows.Count == 2, "the requests").Wait(0.3);
        Assert.Equal("2", hub.ApplyList.BadgeText);
        var asker = hub.ApplyList.RequestorRows[0].Title;
        game.TapInRow(asker, "承認").Until("フレンドに追加しました").Tap("OK").Wait(0.3);
        Assert.Equal("1", hub.ApplyList.BadgeText);
        Assert.Single(hub.ApplyList.Requestors);
        game.Tap("送った申請").UntilTrue(() => hub.ApplyList.RequesteeRows.Count == 3, "the sent requests");
        Assert.Contains(hub.ApplyList.RequesteeRows, r => r.Title == "なぎさ");
        game.Tap("フレンド").UntilTrue(() => hub.FriendList.Friends.Count == 11, "the new friend");

        // One message to every friend; the back key closes the window as its close button does.
        game.Tap("全員にメッセージ").UntilTrue(() => hub.FriendList.PostAllShown, "the message to all");
        game.Key(Engine.Input.Key.Escape).Wait(0.3);
        Assert.False(hub.FriendList.PostAllShown);
        Assert.True(hub.FriendList.ActiveInTree);
        game.Tap("全員にメッセージ").UntilTrue(() => hub.FriendList.PostAllShown, "the message to all again");
        game.Tap("送信する").Wait(0.3);
        Assert.Null(ModalDialog.TopDialog);
        hub.FriendList.PostAllField.Text = "みんな、いつもありがとう";
        game.Tap("送信する").Until("メッセージを送信しました").Tap("OK").Wait(0.3);
        Assert.False(hub.FriendList.PostAllShown);
        game.AssertNoUnexpectedErrors();
    }
}
