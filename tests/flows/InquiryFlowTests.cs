/*
 * Follows the inquiry page from the title screen, both offline and online, to see which forms it
 * lists and what tapping one does. Every test starts a game, waits for the title and taps its
 * inquiry entry; the rows are then read from the page's controller, found through its scene.
 * Offline, or when the request fails, the page falls back on its local forms without a dialog. A
 * dialog is expected only where the system refuses to open a mail.
 */
using Sorvell.Engine.Input;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Mailpages;
using Sorvell.Screens.Title;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Flows.Tests;

public sealed class InquiryFlowTests
{
    /// <summary>
    /// Null when the scene is gone or holds no such controller, which is how the tests tell that
    /// the page has closed. Two controllers in one scene would throw.
    /// </summary>
    static MailpageController? Page(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(MailpageController.SceneName)?.Roots.OfType<MailpageController>().SingleOrDefault();

    [Fact]
    public void Offline_the_inquiry_page_shows_its_local_forms_without_a_failure_dialog_and_a_form_opens_a_mail()
    {
        using var game = Pilot.Pilot.Start();
        game.Until("はじめる").UntilScreen<TitleController>().Wait(1);
        game.Tap("お問い合わせ").Until("その他のお問い合わせ");
        Assert.Empty(ModalDialog.Instances);
        // Compares order as well as content: one row for each local form, in the same sequence.
        Assert.Equal(MailpageController.OfflineForms.Select(f => f.Button), Page(game)!.MainView.Rows.Select(r => ((MailpageItem)r).Text));
        game.State();
        game.Tap("不具合報告").Wait(0.5);
        // The form's name is looked for percent-encoded, because Japanese text cannot stand raw in
        // a mailto address.
        Assert.Contains(game.State().Opened, o => o.StartsWith("mailto:", StringComparison.Ordinal) && o.Contains(Uri.EscapeDataString("不具合報告"), StringComparison.Ordinal));
        game.Key(Key.Escape).Wait(1);
        Assert.Null(Page(game));
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>A system with nothing to open mail with.</summary>
    sealed class NoMailProgram : Vantor.Transport.INativePlatform
    {
        /// <summary>
        /// Refuses mail addresses alone and reports any other as opened, so the dialog can be
        /// traced to the mail.
        /// </summary>
        public bool OpenUrl(string url) => !url.StartsWith("mailto:", StringComparison.Ordinal);

        public void SetClipboard(string text) { }
    }

    [Fact]
    public void A_mail_that_cannot_open_is_told_in_a_dialog_with_the_address_and_the_page_stays()
    {
        using var game = Pilot.Pilot.Start();
        // Replaces the platform of this game's world before the form is tapped, so the tap meets
        // the refusal.
        Vantor.Transport.NativeUtil.Use(game.World, new NoMailProgram());
        game.Until("はじめる").UntilScreen<TitleController>().Wait(1);
        game.Tap("お問い合わせ").Until("その他のお問い合わせ");
        game.Tap("アプリへのご要望").Until(MailpageItem.NoMailCaption);
        var dialog = Assert.Single(ModalDialog.Instances);
        Assert.Contains(Sorvell.Data.Settings.AppConfig.Config.InquiryMailAddress, dialog.Message, StringComparison.Ordinal);
        game.Tap("OK").Wait(0.5);
        Assert.Empty(ModalDialog.Instances);
        Assert.NotNull(Page(game));
        // An address that is no plain one is not offered to be written to.
        Assert.Equal(MailpageItem.NoMailMessage, MailpageItem.NoMailText("help@example.org?cc=all@example.org"));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Online_the_inquiry_page_shows_the_servers_forms()
    {
        using var game = Games.Start(online: true);
        game.Until("はじめる").UntilScreen<TitleController>().Wait(1);
        game.Tap("お問い合わせ").Until("ご意見・ご要望");
        Assert.Empty(ModalDialog.Instances);
        Assert.Equal(3, Page(game)!.MainView.Rows.Count);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Online_the_inquiry_page_shows_the_forms_a_test_answers_by_path_and_its_local_forms_when_that_answer_fails()
    {
        using var game = Games.Start(online: true);
        var answers = LocalAnswers.Of(game.World);
        answers.Deferred = true;
        // The answer maps a key to each form's button and subject. With the single key 1, the page
        // should list exactly one row, labelled by its button text.
        answers.Answer("inquiry/get_mail_text", new Dictionary<string, object?>
        {
            ["address"] = "help@example.org",
            ["text_map"] = new Dictionary<string, object?> { ["1"] = new Dictionary<string, object?> { ["button"] = "カードについて", ["subject"] = "カード" } },
        });
        game.Until("はじめる").UntilScreen<TitleController>().Wait(1);
        game.Tap("お問い合わせ").Until("カードについて");
        // Equality of the whole list shows that the answered form takes the place of the local
        // ones and is not added to them.
        Assert.Equal(["カードについて"], Page(game)!.MainView.Rows.Select(r => ((MailpageItem)r).Text));

        // A request that reaches no server leaves the page with its own forms, and no dialog.
        answers.Fail("inquiry/get_mail_text");
        // The page must be gone before the next tap, so that it is opened anew and its request
        // meets the failure set above.
        game.Key(Key.Escape).UntilTrue(() => Page(game) == null, "the page closing");
        game.Tap("お問い合わせ").Until("その他のお問い合わせ");
        Assert.Empty(ModalDialog.Instances);
        game.AssertNoUnexpectedErrors();
    }
}
