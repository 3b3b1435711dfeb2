/*
 * Checks how a server's answer can take over from the screen that asked: maintenance, a forced
 * update, a named screen, a newer asset bundle, or just an error dialog. Start prepares an online
 * world and a server that gives one fixed answer. Send then makes a request from the home screen,
 * waits for the outcome and reports which callback ran. Each interruption counts as a failure for
 * the caller, even when the status code itself is 0.
 */
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;
using Vantor.Tests.Transport;
using Vantor.Transport;

namespace Sorvell.Shell.Tests;

/// <summary>What an answer may interrupt a screen with, against a fake game server on loopback.</summary>
public sealed class InterruptTests
{
    /// <summary>
    /// Returns with the home screen entered and the API address already pointing at the fake
    /// server. The caller owns the world and the server and must dispose both. The local bundle
    /// version is set to 5 as the mark that min_asset_bundle_version is compared with.
    /// </summary>
    static (ShellWorld World, HomeScreen Home, FakeGameServer Server) Start(Dictionary<string, object> answer)
    {
        var w = new ShellWorld(online: true);
        AccountService.SharedInstance.GetOrCreateAccount();
        var server = new FakeGameServer(e => FakeGameServer.Reply(answer, e.ClientId));
        AppConfig.Config.APIBaseURL = server.Url("/api/");
        ServerConsts.AssetBundleVersion = 5;
        var home = w.Enter<HomeScreen>();
        return (w, home, server);
    }

    /// <summary>Sends one request from the screen; returns which of its actions ran.</summary>
    static List<string> Send(ShellWorld w, HomeScreen home, Func<bool> settled)
    {
        var calls = new List<string>();
        home.CommunicateServer<EmptyResponse>(new Protocol.Settings.IndexRequest(), Loading.Loading.LoadingViewType.Default,
            _ => calls.Add("success"), _ => calls.Add("failure"));
        // The callback alone is not enough to wait for, as the screen or dialog may come after it.
        // The extra frames then let the loading overlay go, so a nest count of 0 shows that the
        // request gave back its hold.
        w.Until(() => calls.Count > 0 && settled(), "the answer and what it leads to");
        w.Frames(3);
        Assert.Equal(0, Loading.Loading.SharedInstance.NestCount);
        return calls;
    }

    [Fact]
    public void Status_1000_opens_the_maintenance_screen_with_the_notice()
    {
        var (w, home, server) = Start(new() { ["app_status_code"] = 1000, ["maintenance"] = new Dictionary<string, object> { ["message"] = "点検中" } });
        using (w) using (server)
        {
            Assert.Equal(["failure"], Send(w, home, () => w.Root is MaintScreen));
            Assert.Equal("点検中", ((MaintScreen)w.Root!).Parameter!["message"]);
        }
    }

    [Fact]
    public void Status_1005_asks_for_the_update_then_opens_the_store_page_and_relaunches()
    {
        var (w, home, server) = Start(new() { ["app_status_code"] = 1005 });
        using (w) using (server)
        {
            Assert.Equal(["failure"], Send(w, home, () => w.Dialog != null));
            Assert.Equal(("アプリアップデート", "最新のアプリにアップデートしてください"), (w.Dialog!.Caption, w.Dialog.Message));
            // Drops what was recorded up to now, so that Opened holds just what the submit button
            // causes.
            w.Observed();
            w.Dialog.OnClickedSubmitButton();
            w.Until(() => w.Root is BootScreen, "the relaunch");
            Assert.Equal(["https://play.google.com/store/apps/details?id=jp.sorvell.client"], w.Observed().Opened);
        }
    }

    /// <summary>
    /// Accepted names are "Sorvell." plus the class name, not the real namespace: OtherScreen opens
    /// by its short form and is refused by its full type name. Null marks a name that must open
    /// nothing.
    /// </summary>
    public static TheoryData<string, Type?> Named => new()
    {
        { "Sorvell.StackedScreen", typeof(StackedScreen) },
        { "Sorvell.OtherScreen", typeof(OtherScreen) },
        { "Sorvell.HiddenScreen", null },
        { "Sorvell.Shell.Tests.OtherScreen", null },
        { "System.Object", null },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Status_2000_opens_only_the_games_own_screens_a_server_may_name(string name, Type? opened)
    {
        var (w, home, server) = Start(new()
        {
            ["app_status_code"] = 2000,
            ["app_controller_name"] = name,
            ["app_controller_params"] = new Dictionary<string, object> { ["story_id"] = 11 },
        });
        using (w) using (server)
        {
            // The named screen may become the root or be stacked over it, so both places are
            // searched.
            var screens = () => (IEnumerable<object>)[w.Root!, .. w.Subs];
            // For a refused name there is nothing to wait for beyond the callback; the frames Send
            // runs afterwards give a wrongly opened screen time to show up.
            Assert.Equal(["failure"], Send(w, home, () => opened == null || screens().Any(s => s.GetType() == opened)));
            if (opened == null)
            {
                Assert.Same(home, w.Root);
                Assert.Empty(w.Subs);
                return;
            }
            var screen = screens().Single(s => s.GetType() == opened);
            // The two screen classes expose their parameters separately, and the number's type
            // after decoding is not fixed, hence the conversion to long.
            Assert.Equal(11L, Convert.ToInt64((screen as StackedScreen)?.Parameter?["story_id"] ?? ((TestScreen)screen).Parameter!["story_id"], System.Globalization.CultureInfo.InvariantCulture));
            // A stacked screen stands over the screen that asked; a root screen replaced it.
            Assert.Equal(opened == typeof(StackedScreen), w.Root == home);
        }
    }

    [Fact]
    public void An_ok_answer_that_raises_the_minimum_bundle_version_clears_the_local_one_and_relaunches()
    {
        // The minimum of 6 is above the local 5, so the local version is cleared to null before
        // the relaunch.
        var (w, home, server) = Start(new() { ["app_status_code"] = 0, ["min_asset_bundle_version"] = 6 });
        using (w) using (server)
        {
            Assert.Equal(["failure"], Send(w, home, () => w.Root is BootScreen));
            Assert.Null(ServerConsts.AssetBundleVersion);
        }
    }

    [Fact]
    public void A_plain_ok_answer_succeeds_and_a_failed_one_shows_the_servers_message()
    {
        // A minimum equal to the local 5 is already met and interrupts nothing.
        var (w, home, server) = Start(new() { ["app_status_code"] = 0, ["min_asset_bundle_version"] = 5 });
        using (w) using (server)
            Assert.Equal(["success"], Send(w, home, () => true));
        var (w2, home2, server2) = Start(new() { ["app_status_code"] = 1, ["app_message"] = "名前が長すぎます" });
        using (w2) using (server2)
        {
            Assert.Equal(["failure"], Send(w2, home2, () => w2.Dialog != null));
            Assert.Equal("名前が長すぎます", w2.Dialog!.Message);
        }
    }
}
