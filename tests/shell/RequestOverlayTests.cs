/*
 * Checks the loading overlay's nest count and the request's callbacks when a transfer fails,
 * stalls or is abandoned. Send builds an online world, plants a fault on the API path, starts one
 * request from the home screen and hands back the list its callbacks write to. Each test then runs
 * frames until the request has ended and reads that list, the shared overlay and the dialog.
 */
using Sorvell.Data.Settings;
using Sorvell.Engine.Web;
using Sorvell.Protocol.Core;
using Vantor.Tasks;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Tests;

/// <summary>A screen's request gives the loading overlay back however its transfer ends, and its screen hears of it once.</summary>
public sealed class RequestOverlayTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static (ShellWorld World, HomeScreen Home, List<string> Calls) Send(string fault)
    {
        var w = new ShellWorld(online: true);
        AccountService.SharedInstance.GetOrCreateAccount();
        AppConfig.Config.APIBaseURL = "http://127.0.0.1:9/api/";
        WebTransfers.Of(w.World).Spoil(WebFault.Parse("/api/", fault));
        var home = w.Enter<HomeScreen>();
        var calls = new List<string>();
        home.CommunicateServer<EmptyResponse>(new Protocol.Settings.IndexRequest(), LoadingView.LoadingViewType.Default,
            _ => calls.Add("success"), r => calls.Add("failure " + r.HttpStatusCode));
        // The overlay is already counted before any frame has run, so a later 0 means it was given
        // back.
        Assert.Equal(1, LoadingView.SharedInstance.NestCount);
        return (w, home, calls);
    }

    [Theory]
    [InlineData("503", "failure 503")]
    [InlineData("stall", "failure 408")]
    public void A_failed_transfer_ends_the_request_once_with_the_dialog_and_takes_the_overlay_away(string fault, string expected)
    {
        var (w, _, calls) = Send(fault);
        using (w)
        {
            // The extra second leaves room for a second callback to show up in the list.
            w.Until(() => calls.Count > 0, "the failure").Seconds(1);

            Assert.Equal([expected], calls);
            Assert.Equal(0, LoadingView.SharedInstance.NestCount);
            Assert.Null(LoadingView.SharedInstance.View);
            Assert.StartsWith("通信中に問題が発生しました", w.Dialog!.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_request_given_up_with_every_run_gives_the_overlay_back_and_fails_once_without_a_dialog()
    {
        var (w, _, calls) = Send("stall");
        using (w)
        {
            w.Frames(3);
            AsyncTaskRunner.DestroyAll();
            // This is 1860 frames with the tasks already destroyed; a late time-out would add a
            // second entry.
            w.Seconds(31);

            Assert.Equal(["failure 0"], calls);
            Assert.Equal(0, LoadingView.SharedInstance.NestCount);
            Assert.Null(w.Dialog);
        }
    }

    [Fact]
    public void A_request_that_began_before_an_overlay_reset_does_not_hide_an_overlay_shown_after_it()
    {
        var (w, _, calls) = Send("stall");
        using (w)
        {
            w.Frames(3);
            LoadingView.Initialize();
            // This overlay alone makes up the final count of 1; a release by the older request
            // would bring it to 0.
            LoadingView.Show(LoadingView.LoadingViewType.Default);
            w.Until(() => calls.Count > 0, "the time-out").Frames(3);

            Assert.Equal(["failure 408"], calls);
            Assert.Equal(1, LoadingView.SharedInstance.NestCount);
            Assert.NotNull(LoadingView.SharedInstance.View);
        }
    }
}
