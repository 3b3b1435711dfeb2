using Sorvell.Engine.Input;
using Sorvell.Screens.Home;
using Sorvell.Screens.TalkHub;

namespace Sorvell.Flows.Tests;

/// <summary>The hub's new-message popup and the icons of its tabs, from home.</summary>
public sealed class TalkPopupFlowTests
{
    static TalkController Hub(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(TalkController.SceneName)!.Roots.OfType<TalkController>().Single(c => c.IsAlive);

    static TalkController Enter(Pilot.Pilot game)
    {
        game.Tap("トーク").UntilScreen<TalkController>().UntilTrue(() => Hub(game).CommunityList.ActiveInTree, "the board list");
        var hub = Hub(game);
        game.UntilTrue(() => hub.NewTalk.Panel.IsOpen, "the new message told of").Wait(0.5);
        return hub;
    }

    [Fact]
    public void Each_greeting_is_told_of_once_back_puts_the_popup_away_and_its_button_opens_that_friends_chat()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game).Wait(1);
        Vantor.Transport.PrefUtil.SetBool(TalkController.RuleReadKey, true);

        var hub = Enter(game);
        var first = hub.NewTalk.From;
        Assert.EndsWith("さんより\n新着のメッセージがあります", first, StringComparison.Ordinal);
        Assert.NotEqual("", hub.NewTalk.Message);
        // Back closes the popup first and leaves the hub where it was.
        game.Key(Key.Escape).Wait(0.5);
        Assert.False(hub.NewTalk.Panel.IsOpen);
        Assert.True(hub.CommunityList.ActiveInTree);
        Assert.True(hub.HeaderButtons[0].Selected);

        game.Key(Key.Escape).UntilScreen<MypageController>().Wait(1);
        hub = Enter(game);
        // The next friend's greeting, not the one told of already.
        Assert.NotEqual(first, hub.NewTalk.From);
        var friend = hub.NewTalk.From[..hub.NewTalk.From.IndexOf("さんより", StringComparison.Ordinal)];
        game.Tap("チャットを見る").UntilTrue(() => hub.Chat.ActiveInTree && hub.Chat.ShownRows.Count > 0, "the chat").Wait(0.5);
        Assert.False(hub.NewTalk.Panel.IsOpen);
        Assert.Equal(friend, hub.Chat.TargetUser!.Name);

        // Back from the chat leads to the friends, whose tab now shows chosen.
        game.Key(Key.Escape).UntilTrue(() => hub.FriendList.ActiveInTree, "the friends").Wait(0.5);
        Assert.True(hub.HeaderButtons[2].Selected);
        Assert.False(hub.HeaderButtons[0].Selected);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_message_that_arrives_while_the_player_stays_on_a_list_is_told_of_once_but_not_over_her_chat()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game).Wait(1);
        Vantor.Transport.PrefUtil.SetBool(TalkController.RuleReadKey, true);
        var hub = Enter(game);
        game.Tap("閉じる").Wait(0.3);

        game.Tap("フレンド").UntilTrue(() => hub.FriendList.ActiveInTree && hub.FriendList.Rows.Count > 0, "the friends").Wait(0.3);
        var name = hub.FriendList.Rows[0].Title;
        game.TapInRow(name, "チャット").UntilTrue(() => hub.Chat.ActiveInTree, "the chat").Wait(0.3);
        var chat = hub.Chat;
        var centre = Pilot.Pilot.ScreenCenter(chat.Input);
        game.TapAt(centre.X, 640 - centre.Y).Wait(0.2).Type("またね");
        game.TapNamed("PostButton").UntilTrue(() => chat.Responses.Count > 0 && chat.Responses[^1].Message == "またね", "the message");
        // Staying in her chat, the hub asks nothing: her answer is the chat's to show.
        game.Wait(TalkController.ListenInterval * 1.5);
        Assert.False(hub.NewTalk.Panel.IsOpen);

        // Back on the list, her answer that came meanwhile is told of by the hub's next question.
        game.Key(Key.Escape).UntilTrue(() => hub.FriendList.ActiveInTree, "the friends again");
        game.UntilTrue(() => hub.NewTalk.Panel.IsOpen, "her answer told of").Wait(0.3);
        Assert.Equal(name + "さんより\n新着のメッセージがあります", hub.NewTalk.From);
        Assert.NotEqual("", hub.NewTalk.Message);
        // Once: closed, the later questions do not bring it back, and the greetings waiting from before stay untold.
        game.Tap("閉じる").Wait(TalkController.ListenInterval * 3);
        Assert.False(hub.NewTalk.Panel.IsOpen);
        game.AssertNoUnexpectedErrors();
    }
}
