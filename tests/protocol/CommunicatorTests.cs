/*
 * Drives ServerCommunicator through whole requests, online against a loopback server and offline
 * against the device's own answers. A ProtocolWorld supplies the transport, its clock, the host
 * and the recorded dialogs and events; callbacks arrive as the test pumps or steps the transport.
 * Online tests set ApiBaseUrl before loading, and those with a FakeGameServer first create the
 * account whose client id the exchange uses. Initial settings get most of the tests, because their
 * answer also changes shared state in ServerConsts, the account and the asset manager.
 */
using System.Globalization;
using Sorvell.Data.Settings;
using Sorvell.Engine.Tests.Web;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;
using Vantor.Tests.Transport;
using Vantor.Transport;

namespace Sorvell.Protocol.Tests;

public sealed class CommunicatorTests
{
    /// <summary>Loads and pumps until one action ran; returns which ones ran, in order.</summary>
    static List<(string Action, T Response)> Load<T>(ProtocolWorld w, ServerRequest request) where T : ServerResponse, new()
    {
        var calls = new List<(string, T)>();
        ServerCommunicator.Load<T>(request, r => calls.Add(("succeeded", r)), r => calls.Add(("failed", r)), r => calls.Add(("interrupted", r)));
        w.Transport.PumpUntil(() => calls.Count > 0);
        // Pumping on after the first callback gives a second one the chance to show up, which the
        // callers' Assert.Single would then catch.
        w.Transport.Drain();
        return calls;
    }

    [Fact]
    public void A_request_goes_over_http_and_its_answer_comes_back_read()
    {
        using var w = new ProtocolWorld();
        var clientId = AccountService.SharedInstance.GetOrCreateAccount();
        // Any path but the expected one gets a 404, so a wrongly built address fails the test
        // instead of being answered.
        using var server = new FakeGameServer(e => e.Request.Path == "/api/settings/"
            ? FakeGameServer.Reply(new Dictionary<string, object>
            {
                ["take_over_code"] = "ABCD1234",
                ["password_exist"] = true,
                ["max_nickname_length"] = 12,
                ["user"] = new Dictionary<string, object> { ["id"] = "u1" },
                ["user_credit"] = 250,
            }, e.ClientId)
            : Answer.Text("", 404));
        // This base address ends with a slash, while the other tests leave it off; both must join
        // to the request's path with exactly one.
        w.ApiBaseUrl = server.Url("/api/");

        var (action, response) = Assert.Single(Load<Settings.IndexResponse>(w, new Settings.IndexRequest()));

        Assert.Equal("succeeded", action);
        Assert.Equal(("ABCD1234", true, 12), (response.TakeOverCode, response.PasswordExist, response.MaxNicknameLength));
        // The user fields reach the host as an event, apart from the typed response. The answer
        // names no max st, so it is reported as 0.
        Assert.Equal(["user u1 with credit 250 and max st 0"], w.Events);
        var envelope = Envelope.Of(server.Seen.Single());
        Assert.Equal("GET", envelope.Request.Method);
        Assert.Equal(clientId, envelope.ClientId);
        // The parameters can be read back only with the client id. Convert accepts whichever
        // number type the decoder chose, where a cast would demand one.
        Assert.Equal(2, Convert.ToInt32(envelope.Parameters(clientId)["game_platform_type_id"], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_post_request_is_posted_and_a_server_failure_shows_its_message()
    {
        using var w = new ProtocolWorld();
        var clientId = AccountService.SharedInstance.GetOrCreateAccount();
        // HTTP itself succeeds here; only app_status_code in the body marks the failure, and the
        // dialog shows the server's own words.
        using var server = new FakeGameServer(e => FakeGameServer.Reply(
            new Dictionary<string, object> { ["app_status_code"] = 1, ["app_message"] = "名前が長すぎます" }, e.ClientId));
        w.ApiBaseUrl = server.Url("/api");

        var (action, response) = Assert.Single(Load<UpdateNicknameResponse>(w, new UpdateNicknameRequest("とても長い名前")));

        Assert.Equal("failed", action);
        Assert.Equal("POST", server.Seen.Single().Method);
        Assert.Equal("/api/settings/update_nickname", server.Seen.Single().Path);
        Assert.Equal(["確認|名前が長すぎます"], w.Dialogs);
        Assert.Equal(AppStatus.Code.Error, response.AppStatusCode);
    }

    [Fact]
    public void A_request_that_times_out_fails_with_408_and_the_transport_dialog()
    {
        using var w = new ProtocolWorld();
        var release = new TaskCompletionSource();
        // The server takes the request but holds its answer until release is set, so the request
        // stays open for as long as the test needs.
        using var server = new LoopbackServer(_ => new Answer { Hold = release });
        w.ApiBaseUrl = server.Url("/api");
        var calls = new List<EmptyResponse>();

        ServerCommunicator.Load<EmptyResponse>(new Chats.PostAllFriendsRequest("やあ"), null, calls.Add, null);
        // The request must have reached the server before the clock moves, so that the timeout
        // strikes one that is under way.
        w.Transport.PumpUntil(() => server.Seen.Count == 1);
        // Moving the world's clock to 30.5 seconds makes the next step declare the timeout without
        // any real waiting.
        w.Transport.Now = 30.5;
        w.Transport.Step();
        // Released before the checks, so a failed assertion does not leave the server holding its
        // answer.
        release.SetResult();

        var failed = Assert.Single(calls);
        // No body arrived, so the response is filled in on the client: UnknownError as its app
        // status and 408 as its HTTP status.
        Assert.Equal((AppStatus.Code.UnknownError, 408), (failed.AppStatusCode, failed.HttpStatusCode));
        Assert.Equal(["確認|通信中に問題が発生しました\nお手数ですがもう一度お試しください\nステータスコード：RequestTimeout"], w.Dialogs);
    }

    [Fact]
    public void Offline_a_request_without_a_local_answer_fails_with_the_offline_message_and_sends_nothing()
    {
        using var w = new ProtocolWorld(offline: true);
        // This server is there only to show that nothing reaches it.
        using var server = new LoopbackServer(_ => Answer.Text(""));
        w.ApiBaseUrl = server.Url("/api");
        var calls = new List<string>();

        ServerCommunicator.Load<Settings.IndexResponse>(new Settings.IndexRequest(), _ => calls.Add("ok"), r => calls.Add("failed " + r.AppMessage + " " + r.HttpStatusCode), _ => calls.Add("interrupted"));

        // The callback has already run when Load returns, without any pumping. The HTTP status is
        // 200, so the failure lies in the app status and the dialog shows the plain message, not
        // the transport one.
        Assert.Equal(["failed データの取得に失敗しました 200"], calls);
        Assert.Equal(["確認|データの取得に失敗しました"], w.Dialogs);
        Assert.Empty(server.Seen);
    }

    /// <summary>
    /// Makes the settings the host would read from its asset. The minimum client version is the
    /// only part that varies; null asks for none.
    /// </summary>
    static GameSettingsValues Settings(string? minimum) => new()
    {
        AssetBundleBaseURL = "http://127.0.0.1:1/bundles/",
        WebResourceBaseURL = "http://127.0.0.1:1/res/",
        WebVoiceResourceBaseUrl = "http://127.0.0.1:1/voice/",
        AssetBundleVersion = 42,
        DataAssetsVersion = 7,
        MinClientVersion = minimum,
    };

    [Fact]
    public void Offline_initial_settings_come_from_the_game_settings_asset()
    {
        using var w = new ProtocolWorld(offline: true);
        // The host answers at once, so the success callback runs inside Load and the test needs no
        // pumping.
        w.Host.LoadGameSettings = done => done(Settings("1.0.0"));
        GetInitialSettingsResponse? ok = null;

        ServerCommunicator.Load<GetInitialSettingsResponse>(new GetInitialSettingsRequest(), r => ok = r, null, null);

        Assert.NotNull(ok);
        Assert.Equal(("http://127.0.0.1:1/bundles/", 1), (ok.AssetBundleBaseURL, ok.VariantLevel));
        Assert.Empty(ok.InitialLoadAssets);
        Assert.Equal((42L, 7), (ServerConsts.AssetBundleVersion, ServerConsts.DataAssetsVersion));
        // Offline there is no server to wait for, so the timeout is set to the longest possible
        // span; the online test below expects 600 seconds.
        Assert.Equal(TimeSpan.MaxValue, ServerConsts.ApplicationTimeoutIntervalDefault);
        Assert.Equal("http://127.0.0.1:1/voice/", Vantor.Assets.AssetManager.SharedInstance.RawAssetBaseUrl);
    }

    [Fact]
    public void A_raised_data_assets_version_fetches_a_new_copy_of_a_cached_data_asset()
    {
        using var w = new ProtocolWorld(offline: true);
        // The server's lambda captures the variable and not its value, so assigning it later
        // changes the next reply; version works the same way for the host.
        var served = "first";
        using var server = new LoopbackServer(_ => new Answer { Body = Bundle(served) });
        var url = server.Url("/data/Android/data-assets/master/stories.respack");
        var version = 3;
        w.Host.LoadGameSettings = done => done(new GameSettingsValues { DataAssetsVersion = version });
        // Loads the initial settings again. A new version takes effect only through this, not when
        // the variable changes.
        void Settle()
        {
            var done = false;
            ServerCommunicator.Load<GetInitialSettingsResponse>(new GetInitialSettingsRequest(), _ => done = true, null, null);
            w.Transport.PumpUntil(() => done);
        }
        string? Text()
        {
            // A separate flag marks the end, because the text is also null when the asset could
            // not be loaded.
            var reported = false;
            string? text = null;
            Vantor.Assets.AssetManager.SharedInstance.CreateDataAsset(url, cached: true).GetMainAssetAsync<Vantor.Assets.TextAsset>(t =>
            {
                text = t?.Text;
                reported = true;
            });
            w.Transport.PumpUntil(() => reported);
            return text;
        }

        Settle();
        Assert.Equal("first", Text());
        // The copy must be stored under v3 before the server's text changes; otherwise the next
        // read could go to the server and fail for the wrong reason.
        w.Transport.PumpUntil(() => Vantor.Assets.DownloadCache.Of(w.Transport.World).IsCached(url, "v3"));
        served = "second";
        // The server would now say second, so first can only come from the cache.
        Assert.Equal("first", Text());
        version = 4;
        Settle();
        Assert.Equal("second", Text());
        // Three reads but two requests: one for version 3 and one for version 4.
        Assert.Equal(2, server.Seen.Count);
    }

    /// <summary>A data-asset bundle whose one object is the text.</summary>
    static byte[] Bundle(string text)
    {
        using var buffer = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block must end before
        // the bytes are taken. The entry's writer closes first, since usings unwind in reverse.
        using (var zip = new System.IO.Compression.ZipArchive(buffer, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        using (var entry = new StreamWriter(zip.CreateEntry("stories.json").Open()))
            entry.Write(text);
        return buffer.ToArray();
    }

    /// <summary>
    /// A minimum of 9.0.0 is above the installed client and interrupts; with null there is nothing
    /// to compare and loading succeeds.
    /// </summary>
    [Theory]
    [InlineData("9.0.0", "interrupted")]
    [InlineData(null, "succeeded")]
    public void Offline_initial_settings_interrupt_for_a_client_update(string? minimum, string expected)
    {
        using var w = new ProtocolWorld(offline: true);
        w.Host.LoadGameSettings = done => done(Settings(minimum));

        var calls = Load<GetInitialSettingsResponse>(w, new GetInitialSettingsRequest());

        Assert.Equal(expected, Assert.Single(calls).Action);
    }

    [Fact]
    public void Offline_initial_settings_without_the_asset_fail_with_the_offline_message()
    {
        // LoadGameSettings is left unset here, which stands for a device without the asset.
        using var w = new ProtocolWorld(offline: true);

        var (action, response) = Assert.Single(Load<GetInitialSettingsResponse>(w, new GetInitialSettingsRequest()));

        Assert.Equal("failed", action);
        Assert.Equal(ServerCommunicator.OfflineFailureMessage, response.AppMessage);
    }

    [Fact]
    public void Online_initial_settings_store_the_secret_and_keep_what_they_do_not_name()
    {
        using var w = new ProtocolWorld();
        var clientId = AccountService.SharedInstance.GetOrCreateAccount();
        // The answer leaves this count out, so the 9 must still be there afterwards.
        ServerConsts.MaxBpCount = 9;
        using var server = new FakeGameServer(e => FakeGameServer.Reply(new Dictionary<string, object>
        {
            ["variant"] = "xhd",
            ["unique_key"] = "issued-secret",
            ["heal_minutes_per_bp"] = 20,
            ["bp_recover_notification_title"] = "満タン",
            ["asset_bundle_version"] = 5,
            ["server_date_time"] = "2016-03-05T15:00:00+09:00",
        }, e.ClientId));
        w.ApiBaseUrl = server.Url("/api");

        var (action, response) = Assert.Single(Load<GetInitialSettingsResponse>(w, new GetInitialSettingsRequest()));

        Assert.Equal("succeeded", action);
        // The client finds no level for xhd, which gives -1, and loads with level 0 instead.
        Assert.Equal((-1, 0), (response.VariantLevel, response.LoadVariantLevel));
        Assert.Equal("issued-secret", AccountService.SharedInstance.SecretKey);
        // Only the bp minutes and title were sent, so the st interval stays at 5 minutes and the
        // st title keeps its built-in text.
        Assert.Equal(TimeSpan.FromMinutes(20), ServerConsts.HealBpInterval);
        Assert.Equal(TimeSpan.FromMinutes(5), ServerConsts.HealStInterval);
        Assert.Equal(9, ServerConsts.MaxBpCount);
        Assert.Equal(("満タン", "APが全快しました"), (ServerConsts.BpRecoverNotificationTitle, ServerConsts.StRecoverNotificationTitle));
        Assert.Equal(TimeSpan.FromSeconds(600), ServerConsts.ApplicationTimeoutIntervalDefault);
        Assert.Equal(5L, ServerConsts.AssetBundleVersion);
        var serverTime = new DateTimeOffset(2016, 3, 5, 15, 0, 0, TimeSpan.FromHours(9));
        // The server clock runs on from the time in the answer, so the check allows up to a minute
        // for the test itself but no step backwards.
        Assert.InRange(TimeService.SharedInstance.ServerDateTime - serverTime, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.True(Envelope.Of(server.Seen.Single()).Has("ck"));
    }

    [Theory]
    [InlineData("1.1.9", "1.2.0", true)]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("2.0.0", "1.1.0", false)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2.0", "1.2.0.5", false)]
    [InlineData("1.2.0", "x.y", false)]
    public void The_client_is_older_only_by_its_first_three_components(string installed, string minimum, bool older) =>
        Assert.Equal(older, GetInitialSettingsRequest.IsOlder(installed, minimum));

    /// <summary>
    /// The limit itself counts as wide: 1136 gives hd, one pixel less gives sd.
    /// </summary>
    [Theory]
    [InlineData(1136, "hd")]
    [InlineData(1135, "sd")]
    public void The_picture_variant_follows_the_screen_width(int width, string variant)
    {
        using var w = new ProtocolWorld();
        w.Host.ScreenWidth = width;

        Assert.Equal(variant, GetInitialSettingsRequest.GetVariant());
    }
}
