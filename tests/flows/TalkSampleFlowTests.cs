/*
 * Drives two sample screens of the title's debug menu through the pilot, a chat and a social one.
 * Both tests start a developer client and let Open walk from the title to the sample, which gives
 * back the live controller, so that its state can be read beside what the taps did. The tests then
 * hand data of their own straight to the screen, chat messages built by Message and tweets with
 * odd links, to try what no button there would send.
 */
using Sorvell.Data.Views;
using Sorvell.Screens.Samples;
using Sorvell.Screens.Title;

namespace Sorvell.Flows.Tests;

/// <summary>The chat and social samples of the debug menu, and what they accept from another player or a timeline.</summary>
public sealed class TalkSampleFlowTests
{
    /// <summary>
    /// The scene is searched only after UntilScreen, when the sample's controller is there. The
    /// scene name must belong to T: Single throws unless just one root of that type is found.
    /// </summary>
    static T Open<T>(Pilot.Pilot game, string button, string scene) where T : Shell.Controllers.AppSceneController
    {
        game.Until("はじめる").UntilScreen<TitleController>();
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => view.AssetBundleIsReady, "the set-up");
        game.Tap("DEBUG").Until("デバッグメニュー").Wait(0.3);
        game.Tap(button).UntilScreen<T>().Wait(0.5);
        return game.World.Loop.Scenes.Find(scene)!.Roots.OfType<T>().Single();
    }

    /// <summary>
    /// Room, order and author are the same for each message built here, so the id is what tells two
    /// of them apart.
    /// </summary>
    static ViewChatResponse Message(string id, string text)
    {
        var message = new ViewChatResponse();
        message.Initialize(new OrderedDictionary<string, object?>
        {
            ["response"] = new OrderedDictionary<string, object?> { ["room_id"] = "room_1_2", ["id"] = id, ["order_num"] = 1, ["author_user_id"] = "2" },
            ["message"] = text,
        });
        return message;
    }

    [Fact]
    public void The_chat_sample_sends_a_text_and_a_chosen_picture_and_shows_only_the_choosers_own_pictures_as_pictures()
    {
        using var game = Games.Start(online: true, developer: true);
        var chat = Open<UserChatSampleController>(game, "チャット", UserChatSampleController.SceneName);
        // The log may hold entries already, so later counts are taken from this one: one more
        // after the text, two more after the picture.
        var shown = chat.LogEntries.Count;
        Assert.Equal("0 / 60", chat.TextLength);
        chat.Input.Text = "こんにちは";
        // Five kana count as 5, not as their 15 bytes in UTF-8.
        Assert.Equal("5 / 60", chat.TextLength);
        game.Tap("送信").UntilTrue(() => chat.LogEntries.Count == shown + 1, "the message").Wait(0.3);
        game.Tap("画像").UntilTrue(() => chat.ChooserOpen, "the chooser").Wait(0.5);
        Assert.Equal(60, chat.ChooserCells);
        game.TapNamed("Chooser:7").UntilTrue(() => chat.LogEntries.Count == shown + 2, "the picture");
        Assert.False(chat.ChooserOpen);
        Assert.Equal(UserChatSampleController.PictureOf(7), chat.LogEntries[^1]);

        // What another player sends names no asset but the chooser's own; the rest is text, and one message shows once.
        string[] foreign =
        [
            "asset:http://127.0.0.1:1/steal.png", "asset:../../../etc/passwd", "asset:images/cards/default/61", "asset:images/cards/default/7/../../x",
            "asset:images/cards/default/07", "asset:/images/cards/default/3", "asset:images/cards/default/3\n",
        ];
        var before = chat.LogEntries.Count;
        // Nine messages go in: the seven foreign ones, f0 once more, and a good one. The repeated
        // id is dropped, so the log grows by 7 + 1 = 8.
        chat.AppendLog([.. foreign.Select((text, i) => Message("f" + i, text)), Message("f0", foreign[0]), Message("ok", "asset:images/cards/default/60")]);
        Assert.Equal(before + foreign.Length + 1, chat.LogEntries.Count);
        for (var i = 0; i < foreign.Length; i++)
            Assert.Contains(foreign[i], chat.LogEntries[before + i], StringComparison.Ordinal);
        // 60 is the last of the chooser's 60 cells and still a picture; 61 above is the first
        // number past it.
        Assert.Equal(UserChatSampleController.PictureOf(60), chat.LogEntries[^1]);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_social_sample_reports_its_buttons_and_the_tweet_opens_only_web_links()
    {
        using var game = Games.Start(developer: true);
        var social = Open<SocialSampleController>(game, "ソーシャル", SocialSampleController.SceneName);
        game.UntilTrue(() => social.TweetView.PhotoShown, "the tweet's photo");
        game.Tap("サインイン").UntilTrue(() => social.Lines.Any(l => l.StartsWith("authenticate : ", StringComparison.Ordinal)), "the sign-in's answer");
        // State hands over the links opened since it was last read, which is why the loop below
        // finds none left. This reading clears the list before the two taps.
        game.State();
        game.TapNamed("TextButton").Wait(0.2);
        game.TapNamed("PhotoButton").Wait(0.2);
        Assert.Equal(["https://sorvell.example/tweets/1", "https://sorvell.example/photos/1"], game.State().Opened);

        foreach (var link in new[] { "file:///etc/passwd", "javascript:alert(1)", "mailto:a@b.c", "sorvell://screen", "//host/path", "" })
        {
            // The same link goes into the text's address and the photo's, so both handlers are
            // tried with it.
            social.TweetView.Show(new Data.Records.Tweet { Text = "<b>リンク</b>", URL = link, ProfileImageURL = "", PhotoImageURL = "x", PhotoLinkURL = link });
            social.TweetView.OnClickedText();
            social.TweetView.OnClickedPhoto();
            Assert.Empty(game.State().Opened);
        }
        Assert.Equal("<b>リンク</b>", social.TweetView.Text);
        game.ExpectErrors(game.Errors.Count).AssertNoUnexpectedErrors();
    }
}
