/*
 * Plays the present box of an online game in two ways: receiving presents until the pages shrink,
 * and receiving after a page failed to load. OpenBox leads from home to the box, and Box fetches
 * the live screen whose rows and page text the tests read. The steps of the first test build on
 * each other, since each receipt changes the pages checked next. The second replaces the answers
 * of two server paths to see which ids are sent.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Sorvell.Screens.Gacha;
using Sorvell.Screens.Home;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>The present box over the stand-in server's welcome presents, from home through the header's menu.</summary>
public sealed class PresentFlowTests
{
    /// <summary>
    /// Throws unless exactly one live present screen exists, so it is called only after OpenBox.
    /// </summary>
    static PresentController Box(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(PresentController.SceneName)!.Roots.OfType<PresentController>().Single(c => c.IsAlive);

    static Pilot.Pilot OpenBox(Pilot.Pilot game)
    {
        Games.StartHome(game).Wait(1);
        // The infos screen may have opened over home; it is closed only if it is there, before the
        // menu is tapped.
        if (AppApplication.IsLoadedController<InfosController>()) game.Tap("閉じる").Wait(0.5);
        return game.TapNamed("Menu").Wait(0.3).Tap("プレゼント").UntilScreen<PresentController>().Until("プレゼントボックス").Wait(0.5);
    }

    [Fact]
    public void Presents_are_received_one_and_a_page_at_a_time_and_the_expired_one_is_refused()
    {
        using var game = Games.Start(online: true);
        OpenBox(game);
        var box = Box(game);
        Assert.Equal(("1/3", 10), (box.PageText, box.Rows.Count));
        var credit = UserService.SharedInstance.Credit;

        // The last page holds a present, a card and the one that ran out: the page is received, that one refused. The
        // card comes as a change of the held card, shown before the result.
        game.Tap("最後").Until("3/3").Wait(0.3);
        Assert.Equal(3, box.Rows.Count);
        Assert.Contains(box.Rows, r => r.ExpiryText == "受け取り期限：あと0秒");
        game.Tap("一括受け取り").UntilTrue(() => AppApplication.IsLoadedController<Screens.Cards.CardModificationAnimationSubController>(), "the card's change");
        // The number of OK taps is not fixed, so up to 20 rounds are made until the screen is
        // gone.
        for (var i = 0; i < 20 && AppApplication.IsLoadedController<Screens.Cards.CardModificationAnimationSubController>(); i++)
        {
            // The button may not be there yet, so a failed tap is ignored and tried again in the
            // next round.
            try { game.Tap("OK"); }
            catch (Pilot.PilotException) { }
            game.Wait(0.5);
        }
        game.Until("2件のプレゼントを受け取りました").Tap("OK")
            .Until("受け取り期限が過ぎたプレゼントは").Tap("OK").Wait(0.5);
        // All three rows are gone, the refused one included, so the third page no longer exists
        // and the box shows the second, which is full.
        Assert.Equal(("2/2", 10), (box.PageText, box.Rows.Count));
        // Neither received present raised the credit, so the 300 gained below come from the single
        // present alone.
        Assert.Equal(credit, UserService.SharedInstance.Credit);

        game.Tap("最初").Until("1/2").TapInRow("はじめのプレゼントです", "受け取る").Until("1件のプレゼントを受け取りました").Tap("OK").Wait(0.5);
        Assert.Equal(credit + 300, UserService.SharedInstance.Credit);
        // One taken from two pages of ten leaves 19, which still makes two pages, with the first
        // filled up again to ten.
        Assert.Equal(("1/2", 10), (box.PageText, box.Rows.Count));
        Assert.DoesNotContain(box.Rows, r => r.Present?.UserPresent?.Message?.Contains("はじめの", StringComparison.Ordinal) == true);

        game.Key(Engine.Input.Key.Escape).UntilScreen<MypageController>();
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_page_whose_fetch_failed_is_not_taken_for_the_shown_one_by_receive_all()
    {
        using var game = Games.Start(online: true);
        OpenBox(game);
        var box = Box(game);
        var firstPage = box.PresentIdsInCurrentPage();
        var answers = LocalAnswers.Of(game.World).Fail("/presents/get_presents");
        game.Tap("次へ").Wait(1);
        if (game.FindNamed("Submit") != null || Shell.Dialogs.ModalDialog.TopDialog != null) game.Tap("OK").Wait(0.5);
        // CurrentPage counts from zero and the text from one, so 0 and "1/3" are the same page:
        // the failed fetch must not have moved either.
        Assert.Equal((0, "1/3"), (box.CurrentPage, box.PageText));
        Assert.Equal(firstPage, box.Rows.Select(r => r.Present!.UserPresent!.Id!));

        answers.Forget("/presents/get_presents");
        string[]? sent = null;
        answers.Answer("/presents/receive", parameters =>
        {
            // The ids may come as a collection or as one value, and both become an array of
            // strings. A string is itself enumerable, so it is excluded or it would be split into
            // characters.
            sent = parameters.FirstOrDefault(p => p.Key.StartsWith("present_ids", StringComparison.Ordinal)).Value switch
            {
                System.Collections.IEnumerable ids and not string => [.. ids.Cast<object?>().Select(i => i?.ToString() ?? "")],
                var other => [other?.ToString() ?? ""],
            };
            return new OrderedDictionary<string, object?> { ["received_count"] = sent.Length, ["additional_presents"] = new List<object?>() };
        });
        game.Tap("一括受け取り").UntilTrue(() => sent != null, "the receipt sent");
        // The ids sent must be those of the page on screen, in the same order.
        Assert.Equal(firstPage, sent);
    }
}
