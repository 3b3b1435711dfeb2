/*
 * Drives the Twitter link and the take-over end to end, with two profiles on one in-process
 * server. Each authorisation takes the same path: a tap leaves the view pending, InBrowser answers
 * the page the game opened while the game is paused, and after the return the test waits for the
 * outcome on screen. The sessions depend on their order, because the second takes over the account
 * that the first leaves linked. Tokens gathered on the way are checked against the shared log at
 * the end.
 */
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;
using Sorvell.Screens.Settings;
using Sorvell.Screens.TakeOvers;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Social;
using static Sorvell.Flows.Tests.ServerAnswers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The Twitter link of the settings screen's link tab and the take-over through it, with the stand-in service's page
/// answered by a plain HTTP client in the browser's place while the game is minimised. One profile links a name,
/// sees a declined authorisation reported once, and links again; a second profile takes the account over from the title.
/// </summary>
public sealed class TwitterLinkFlowTests
{
    const string ScreenName = "sorvell_rin";
    const string Password = "kagayaki2026";
    /// <summary>
    /// Starts with the password and gains one state token per InBrowser call, so the final log
    /// check covers five values after four authorisations.
    /// </summary>
    readonly List<string> _secrets = [Password];

    /// <summary>
    /// Looks the controller up anew on each call and throws unless exactly one is alive, so call it
    /// only once the settings scene is loaded.
    /// </summary>
    static SettingController Screen(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(SettingController.SceneName)!.Roots.OfType<SettingController>().Single(c => c.IsAlive);

    /// <summary>The page the game opened, answered in the browser while the game is minimised, then the return.</summary>
    void InBrowser(Pilot.Pilot game, string decision, string expected)
    {
        var opened = game.State().Opened;
        // Exactly one address must have been opened since the previous State() read. The bare
        // State() calls in the test drop earlier ones; without them this could fail on a stale
        // page.
        var url = Assert.Single(opened);
        Assert.Contains("/link/authorize?state=", url, StringComparison.Ordinal);
        // Takes everything after the six characters of "state=", so the token must be the last
        // query parameter: "state=abc&x=1" would yield "abc&x=1" as the token.
        _secrets.Add(url[(url.IndexOf("state=", StringComparison.Ordinal) + 6)..]);
        ApplicationEntry.NotifyPause(game.World, true);
        game.Wait(0.5);
        using var browser = new HttpClient();
        var page = browser.GetStringAsync(url).WaitWithin(TimeSpan.FromMinutes(1), "the authorisation page");
        Assert.Contains("<form", page, StringComparison.Ordinal);
        // The last secret is the token just added, which ties the form to this authorisation. Name
        // and password go along with a "deny" too.
        using var form = new FormUrlEncodedContent([new("state", _secrets[^1]), new("decision", decision), new("screen_name", ScreenName), new("password", Password)]);
        // The rooted path replaces path and query but keeps scheme, host and port, so the token
        // travels in the form body alone.
        var action = new Uri(new Uri(url), "/link/authorize");
        using var answer = browser.PostAsync(action, form).WaitWithin(TimeSpan.FromMinutes(1), "the authorisation");
        Assert.Contains(expected, answer.Content.ReadAsStringAsync().WaitWithin(TimeSpan.FromMinutes(1), "the page"), StringComparison.Ordinal);
        // The game returns only after the server has answered the decision; callers then wait for
        // its effect.
        ApplicationEntry.NotifyPause(game.World, false);
    }

    /// <summary>
    /// A minimise and return with no page answered, to show that a plain return does not repeat an
    /// earlier result.
    /// </summary>
    static void Resumed(Pilot.Pilot game)
    {
        ApplicationEntry.NotifyPause(game.World, true);
        game.Wait(0.5);
        ApplicationEntry.NotifyPause(game.World, false);
    }

    [Fact]
    public void A_linked_name_is_shown_a_declined_one_is_reported_once_and_a_second_profile_takes_the_account_over_with_it()
    {
        using var devices = new TwoDevices();

        string searchId;
        using (var game = devices.Open(devices.First))
        {
            TwoDevices.Home(game);
            // Kept across both sessions: the second profile must report this same id after the
            // take-over.
            searchId = Ask<IndexResponse>(game, new IndexRequest()).SearchId!;
            game.Tap("設定").UntilScreen<SettingController>().UntilTrue(() => Screen(game).LinkView.Shown, "the settings").Wait(0.3);
            game.Tap("連携").Wait(0.5);
            var link = Screen(game).LinkView;
            Assert.False(link.TwitterLinked);
            game.State();

            game.Tap("Twitterと連携").UntilTrue(() => link.TwitterPending, "the authorisation");
            InBrowser(game, "allow", Sandbox.Api.AuthorizationPages.LinkedMessage);
            game.UntilTrue(() => link.TwitterLinked, "the linked name").Wait(0.5);
            Assert.Equal("@" + ScreenName, link.TwitterScreenName);
            Assert.Contains("@" + ScreenName, game.Texts());
            // A successful link shows in the view alone, without a dialog.
            Assert.Null(ModalDialog.TopDialog);

            // Released, then an authorisation declined in the browser: reported once, and not at the next return.
            game.Tap("連携を解除").UntilTrue(() => !link.TwitterLinked, "the release").Wait(0.3);
            game.Tap("Twitterと連携").UntilTrue(() => link.TwitterPending, "the authorisation");
            InBrowser(game, "deny", Sandbox.Api.AuthorizationPages.DeclinedMessage);
            // OK has to close this dialog first; only then does an empty TopDialog after the next
            // return prove that the failure was not reported again.
            game.UntilTrue(() => ModalDialog.TopDialog?.Message == LinkSettingView.TwitterFailedMessage, "the failure").Wait(0.3).Tap("OK").Wait(0.5);
            Resumed(game);
            game.Wait(1);
            Assert.Null(ModalDialog.TopDialog);
            Assert.False(link.TwitterLinked);

            // Links once more because the decline left the account without a name, and the second
            // profile finds the account through it.
            game.Tap("Twitterと連携").UntilTrue(() => link.TwitterPending, "the authorisation");
            InBrowser(game, "allow", Sandbox.Api.AuthorizationPages.LinkedMessage);
            game.UntilTrue(() => link.TwitterLinked, "the linked name again");
            game.AssertNoUnexpectedErrors();
        }

        using (var game = devices.Open(devices.Second))
        {
            game.Until("はじめる").UntilScreen<TitleController>();
            var title = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
            game.UntilTrue(() => title.AssetBundleIsReady, "the set-up");
            // The volume and the connected flag serve as marks on the second device. Neither may
            // survive the take-over: the flag must end false and the volume must differ from 0.25.
            LocalUserSetting.SharedInstance.BgmVolume = 0.25f;
            GamePlatform.SetAccountConnected(true);
            game.Tap("引き継ぎ").Until("データ引き継ぎ").Wait(0.5);
            game.State();
            var view = game.World.Loop.Scenes.Find("TakeOver")!.Roots.OfType<TakeOverController>().Single().View;
            game.Tap("Twitterで引き継ぐ").UntilTrue(() => view.TwitterPending, "the authorisation");
            InBrowser(game, "allow", Sandbox.Api.AuthorizationPages.TakenOverMessage);
            game.UntilTrue(() => ModalDialog.TopDialog?.Message == TakeOverView.TwitterDoneMessage, "the take-over").Wait(0.3).Tap("OK");
            TwoDevices.Home(game);
            Assert.Equal(searchId, Ask<IndexResponse>(game, new IndexRequest()).SearchId);
            Assert.False(GamePlatform.IsAccountConnected());
            Assert.NotEqual(0.25f, LocalUserSetting.SharedInstance.BgmVolume);
            game.AssertNoUnexpectedErrors();
        }

        // The authorisation tokens and the service's password appear in no log line.
        lock (devices.Log)
            foreach (var secret in _secrets)
                Assert.DoesNotContain(devices.Log, l => l.Contains(secret, StringComparison.Ordinal));
    }
}
