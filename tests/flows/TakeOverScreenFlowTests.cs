/*
 * Plays the title's take-over window in a running game and checks separately the rule that tells a
 * finished browser take-over from an idle return. Both flow tests wait until the title's asset
 * bundle is ready before they tap the window open. The first then feeds the view an answer by
 * hand, and the second fills the fields step by step to see which message wins.
 */
using Sorvell.Screens.TakeOvers;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

public sealed class TakeOverScreenFlowTests
{
    [Fact]
    public void The_title_opens_the_take_over_and_a_Twitter_take_over_without_a_current_user_waits_for_the_browser_without_failing()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        var title = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => title.AssetBundleIsReady, "the set-up");
        game.Tap("引き継ぎ").Until("データ引き継ぎ").Wait(0.5).Shot("/tmp/takeover.png");
        var view = game.World.Loop.Scenes.Find("TakeOver")!.Roots.OfType<TakeOverController>().Single().View;

        // The handler is called directly, so no request is sent; with the user cleared first, the
        // view has no account id to remember and must still start waiting.
        Sorvell.Data.Records.UserService.SharedInstance.User = null;
        view.OnTwitterAuthorizeAnswer(new Sorvell.Protocol.TakeOvers.TakeOverWithTwitterResponse());
        Assert.True(view.TwitterPending);
        ApplicationPauseNotice.Of(game.World).Raise(true);
        Assert.True(view.TwitterPending, "a pause does not consume the wait");
        Assert.False(view.SuccessShown);

        game.Tap("キャンセル").Wait(0.5);
        Assert.DoesNotContain("データ引き継ぎ", game.Texts());
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Offline_the_take_over_checks_its_fields_first_and_then_says_it_needs_the_online_game()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        var title = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => title.AssetBundleIsReady, "the set-up");
        game.Tap("引き継ぎ").Until("データ引き継ぎ").Wait(0.5);
        Assert.Contains(game.Texts(), t => t.Contains("オンライン版の設定画面", StringComparison.Ordinal));

        game.Tap("引き継ぐ").Until(TakeOverView.EmptyFieldsMessage).Tap("OK").Wait(0.5);
        // Only the code is filled in here, so the empty-fields message must come again. The
        // online-only message may appear only once the password is in too, which pins the order of
        // the two checks.
        game.TapAt(650, 264).Type("ABCD1234").Tap("引き継ぐ").Until(TakeOverView.EmptyFieldsMessage).Tap("OK").Wait(0.5);
        game.TapAt(650, 322).Type("yoinagi2026").Tap("引き継ぐ").Until("オンライン版のゲームでのみ").Tap("OK").Wait(0.5);
        game.Tap("Twitterで引き継ぐ").Until("オンライン版のゲームでのみ").Tap("OK").Wait(0.5);

        Assert.DoesNotContain(game.Texts(), t => t.Contains("データの取得に失敗しました", StringComparison.Ordinal));
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// An empty id before and null after both mean "no user", so they must count as equal, though a
    /// plain string comparison would call them different.
    /// </summary>
    [Theory]
    [InlineData("", "u1", "u2", false)]      // the authorisation was not completed
    [InlineData("rin", "u1", "u1", false)]   // still the same account
    [InlineData("rin", "", null, false)]     // no current user before or after
    [InlineData("rin", "", "u2", true)]      // started without a user, now one exists
    [InlineData("rin", "u1", "u2", true)]
    public void The_browser_return_counts_as_a_take_over_only_when_the_account_changed(string name, string before, string? now, bool changed) =>
        Assert.Equal(changed, TakeOverView.AccountChanged(name, before, now));
}
