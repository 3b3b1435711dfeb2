using Sorvell.Engine;
using Sorvell.Screens.Mailpages;
using Sorvell.Screens.Title;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Flows.Tests;

public sealed class InquiryFlowTests
{
    static MailpageController? Page(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(MailpageController.SceneName)?.Roots.OfType<MailpageController>().SingleOrDefault();

    [Fact]
    public void Offline_the_inquiry_page_shows_its_local_forms_without_a_failure_dialog_and_a_form_opens_a_mail()
    {
        using var game = Pilot.Pilot.Start();
        game.Until("はじめる").UntilScreen<TitleController>().Wait(1);
        game.Tap("お問い合わせ").Until("その他のお問い合わせ");
        Assert.Empty(ModalDialog.Instances);
        Assert.Equal(MailpageController.OfflineForms.Select(f => f.Button), Page(game)!.MainView.Rows.Select(r => ((MailpageItem)r).Text));
        game.State();
        game.Tap("不具合報告").Wait(0.5);
        Assert.Contains(game.State().Opened, o => o.StartsWith("mailto:", StringComparison.Ordinal) && o.Contains(Uri.EscapeDataString("不具合報告"), StringComparison.Ordinal));
        game.Key(Key.Escape).Wait(1);
        Assert.Null(Page(game));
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
}
