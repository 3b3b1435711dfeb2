/*
 * Exercises the profile window for the player's own profile and for another player's. The first
 * test edits the own comment, then reopens the profile by several ways to check that the comment
 * was kept and which buttons each way offers. The second replaces the server's answers with
 * LocalAnswers built by Other, and goes from breaking off a friendship to asking again. Each
 * reopening creates a new controller, so the window must be fetched through Profile again.
 */
using Sorvell.Protocol.Core;
using Sorvell.Screens.Community;
using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Flows.Tests;

public sealed class UserProfileFlowTests
{
    /// <summary>
    /// Gives null when the scene is gone or holds no live controller, which lets a test assert that
    /// the profile has closed.
    /// </summary>
    static UserProfileController? Profile(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(UserProfileController.SceneName)?.Roots.OfType<UserProfileController>().FirstOrDefault(c => c.IsAlive);

    /// <summary>
    /// Builds a profile answer with a limit of 30 friends, so a count of 30 is full and 29 is not.
    /// The message carries a colour tag on purpose, to check that the label does not interpret it.
    /// </summary>
    static OrderedDictionary<string, object?> Other(string nickname, int friendCount, bool myFriend, int targetFriendCount = 3) => new()
    {
        ["target_user"] = new OrderedDictionary<string, object?> { ["id"] = "200000001", ["name"] = nickname, ["level"] = 12 },
        ["target_user_nickname"] = nickname,
        ["target_user_message"] = "<color=#ff0000>赤</color>",
        ["target_user_friend_count"] = targetFriendCount,
        ["friend_count"] = friendCount,
        ["max_friend_count"] = 30,
        ["search_id"] = "200000001",
        ["my_friend"] = myFriend,
        ["friend_requested"] = false,
        ["max_message_length"] = 40,
        ["appeal_deck_cards"] = new List<object?> { null, null, null, null, null },
    };

    [Fact]
    public void The_header_menu_opens_the_own_profile_whose_comment_is_cut_to_the_limit_saved_and_kept_and_its_back_leads_home()
    {
        using var game = Games.Start(online: true);
        Games.StartHome(game).Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        game.TapNamed("Menu").Wait(0.3).Tap("プロフィール").Until("アピールデッキ").Wait(0.5);
        var window = Profile(game)!.ProfileWindow;
        // From the header menu the window has its own background and no close button; opened as
        // from a list, further down, it must have one.
        Assert.True(window.OwnBackground);
        Assert.False(window.CloseButton.Active);
        Assert.False(window.LoggedAtShown);
        Assert.Equal("10/30", window.FriendCountText);
        Assert.False(window.FriendCountHighlighted);

        game.Tap("コメント編集").Until("40文字以内");
        // Thirty-nine letters and an emoji: the cut at forty units would keep half of the emoji.
        var field = window.UpdateMessageView.Field;
        field.Text = new string('あ', 39) + "🌙";
        field.OnEndEdit.Invoke(field.Text);
        // The letters take 39 UTF-16 units and the emoji two, 41 in all. The limit of 40 falls
        // inside the pair, so the whole emoji goes and 39 remain.
        Assert.Equal(new string('あ', 39), field.Text);
        field.Text = "放課後は<b>屋上</b>で🌙";
        game.Tap("更新する").Wait(1);
        Assert.Equal("放課後は<b>屋上</b>で🌙", window.Comment);
        // The comment keeps its tags as typed, and with rich text off they are drawn as
        // characters.
        Assert.False(window.MessageLabel.RichText);
        Assert.False(window.UpdateMessageView.Active);

        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>().Wait(1);
        Assert.Null(Profile(game));
        // Leaving must take the edit controller away along with the profile.
        Assert.False(AppApplication.IsLoadedController<UserProfileEditController>());
        // Notices are looked for only once the home chain has finished, since one that opens later
        // would be missed and could cover the next step.
        game.UntilTrue(() => Games.Home(game).ChainStep == "done", "home again").Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        // A null id stands for the player's own profile; false as the second argument makes it
        // read-only.
        AppApplication.AddSubController<UserProfileController>(UserProfileController.GenerateParameter(null, false, null), null);
        game.Until("アピールデッキ").Wait(0.3);
        window = Profile(game)!.ProfileWindow;
        // Read from a newly opened window, so the comment must have outlived the one it was typed
        // in.
        Assert.Equal("放課後は<b>屋上</b>で🌙", window.Comment);
        Profile(game)!.Close();
        // Home's player card leads to the own profile too.
        game.Wait(0.5).TapNamed("PlayerCard").Until("アピールデッキ").Wait(0.3);
        Assert.True(Profile(game)!.ProfileWindow.MessageEditButton.Active);
        Profile(game)!.Close();
        game.UntilScreen<MypageController>().UntilTrue(() => Games.Home(game).ChainStep == "done", "home again").Wait(1);
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        AppApplication.AddSubController<UserProfileController>(UserProfileController.GenerateParameter(null, false, null), null);
        game.Until("アピールデッキ").Wait(0.3);
        window = Profile(game)!.ProfileWindow;
        // Opened from a list, the player's own profile is read-only: no friend actions, no edit.
        Assert.True(window.CloseButton.Active);
        Assert.False(window.FriendRequestButton.Active || window.FriendBreakOffButton.Active || window.MessageEditButton.Active);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void After_a_break_off_a_player_who_was_full_may_ask_again_and_the_nickname_in_the_question_is_drawn_as_written()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").Wait(20);
        var profiles = 0;
        var posted = 0;
        // The first profile request gets a friend with both counts at 30; later ones get a
        // stranger with both at 29. The window can therefore change only if the game asks for the
        // profile again after the break-off.
        LocalAnswers.Of(game.World)
            .Answer("users/profile", _ => profiles++ == 0 ? Other("<b>ゆずは</b>", 30, true, 30) : Other("<b>ゆずは</b>", 29, false, 29))
            .Answer("friendships/break_off", new OrderedDictionary<string, object?>())
            .Answer("friendships/post_request", _ =>
            {
                posted++;
                return new OrderedDictionary<string, object?>();
            });
        AppApplication.AddSubController<UserProfileController>(UserProfileController.GenerateParameter("200000001", true, null), null);
        game.Until("フレンド解除").Wait(0.3);
        var window = Profile(game)!.ProfileWindow;
        // Editable is honoured only for the player's own id.
        Assert.False(window.MessageEditButton.Active);
        Assert.True(window.LoggedAtShown);
        Assert.False(window.MessageLabel.RichText);
        Assert.True(window.MyFriendCountMax);
        // Her full list reads in the highlight colour with its rim (a list short of it, as the own one above, does not).
        Assert.True(window.FriendCountHighlighted);

        game.Tap("フレンド解除").Until("解除しますか");
        var question = ModalDialog.TopDialog!;
        // The nickname's tags must reach the question unchanged, and its label must have rich text
        // off as well.
        Assert.Equal("<b>ゆずは</b>さんのフレンドを解除しますか？", question.Message);
        Assert.False(question.Layout.MessageLabel.RichText);
        game.Tap("はい").Until("フレンド申請").Wait(0.5);
        Assert.False(window.FriendBreakOffButton.Active);
        // With 29 of 30 the player's list has room again, so the request below may go out.
        Assert.False(window.MyFriendCountMax);

        game.Tap("フレンド申請").Wait(1);
        Assert.Null(ModalDialog.TopDialog);
        // The request is posted exactly once, and no dialog is left on top of the window.
        Assert.Equal(1, posted);
        game.AssertNoUnexpectedErrors();
    }
}
