/*
 * Drives VTHttpClient, and once the plain HttpClient, from request to completion, mostly against a
 * local server, to fix how requests are keyed, how answers become trees and how failures are
 * reported. A TransportWorld is created first and its frames pumped, since completions run during
 * those frames. Server handlers record what they saw in captured locals and the tests check them
 * after the pump. The account is shared state: its client id, or the secret once stored, keys both
 * the request and its answer.
 */
using System.Globalization;
using Sorvell.Engine.Tests.Web;
using Sorvell.Engine.Web;
using Vantor.Tasks;
using Vantor.Transport;

namespace Vantor.Tests.Transport;

public sealed class VTHttpClientTests
{
    /// <summary>
    /// Mixes a text, a null, a number and an array, so one request covers several kinds of value.
    /// Each call builds a new map.
    /// </summary>
    static OrderedDictionary<string, object?> Parameters() => new()
    {
        ["request_id"] = "r-1",
        ["android_id"] = null,
        ["story_id"] = 11,
        ["card_ids[]"] = new[] { 3, 5 },
    };

    /// <summary>Sends and pumps until the completion; returns the client and how often the completion ran.</summary>
    static (VTHttpClient Client, int Calls) Send(TransportWorld w, string url, bool post = false, object? data = null)
    {
        var client = new VTHttpClient(url);
        var calls = 0;
        if (post)
            client.POSTNonRx(data ?? Parameters(), _ => calls++, 30f);
        else
            client.GETNonRx(data ?? Parameters(), _ => calls++, 30f);
        w.PumpUntil(() => calls > 0);
        // Runs on after the first completion, so that a second, unwanted one would be counted in
        // calls.
        w.Drain();
        return (client, calls);
    }

    [Fact]
    public void A_first_get_is_keyed_by_the_client_id_and_its_answer_comes_back_as_a_tree()
    {
        using var w = new TransportWorld();
        // Creating the account before sending gives the test the id that the request will be keyed
        // by; no secret is stored yet.
        var clientId = AccountService.SharedInstance.GetOrCreateAccount();
        Dictionary<object, object?>? received = null;
        using var server = new FakeGameServer(e =>
        {
            received = e.Parameters(e.ClientId);
            return FakeGameServer.Reply(new Dictionary<string, object> { ["app_status_code"] = 0, ["title"] = "鐘のうわさ" }, e.ClientId);
        });

        var (client, calls) = Send(w, server.Url("/api/stories/read_script"));

        Assert.Equal(1, calls);
        Assert.Equal(200, client.StatusCode);
        var tree = Assert.IsType<OrderedDictionary<string, object?>>(client.Response);
        Assert.Equal("鐘のうわさ", tree["title"]);
        var seen = server.Seen.Single();
        Assert.Equal("GET", seen.Method);
        Assert.Single(seen.Target, '?');
        var envelope = Envelope.Of(seen);
        // The order of the fields is part of the check. The ck field is present because the client
        // id is the key; the post keyed by a secret goes without it.
        Assert.Equal(["ec", "ep", "ua", "format", "bundle_version", "version", "ck"], envelope.Fields.Select(f => f.Key));
        Assert.Equal(clientId, envelope.ClientId);
        Assert.Equal(("Android", "mpac", "true"), (envelope["ua"], envelope["format"], envelope["ck"]));
        // The test's unpacker may give a small number a narrow type, as the bytes in the next
        // check show, so the value is converted before comparing.
        Assert.Equal(11, Convert.ToInt32(received!["story_id"], CultureInfo.InvariantCulture));
        Assert.Equal(new object[] { (byte)3, (byte)5 }, (object[])received["card_ids[]"]!);
    }

    [Fact]
    public void Once_a_secret_is_stored_a_post_is_keyed_by_it_without_ck_and_the_answer_by_the_key_it_was_sent_with()
    {
        using var w = new TransportWorld();
        AccountService.SharedInstance.GetOrCreateAccount();
        AccountService.SharedInstance.SecretKey = "issued-secret";
        object? storyId = null;
        using var server = new FakeGameServer(e =>
        {
            // A failure to decipher is stored in place of the id, so it surfaces in the test's own
            // assertion, where Convert.ToInt32 rejects the exception object, instead of being lost
            // in the server's handler.
            try { storyId = e.Parameters("issued-secret")["story_id"]; }
            catch (Exception x) { storyId = x; }
            return FakeGameServer.Reply(new Dictionary<string, object> { ["ok"] = true }, "issued-secret");
        });
        var client = new VTHttpClient(server.Url("/api/stories/read_script"));
        var calls = 0;
        client.POSTNonRx(Parameters(), _ => calls++, 30f);
        // The secret may change only after the server has seen the request. The answer is
        // enciphered with "issued-secret", so reading it proves that the client kept the key it
        // sent with and did not look up the current one.
        w.PumpUntil(() => server.Seen.Count == 1);
        AccountService.SharedInstance.SecretKey = "rotated-while-in-flight";

        w.PumpUntil(() => calls > 0);

        Assert.Equal(11, Convert.ToInt32(storyId, CultureInfo.InvariantCulture));
        Assert.Equal(true, ((OrderedDictionary<string, object?>)client.Response!)["ok"]);
        var envelope = Envelope.Of(server.Seen.Single());
        Assert.Equal("POST", envelope.Request.Method);
        Assert.Equal(["ec", "ep", "ua", "format", "bundle_version", "version"], envelope.Fields.Select(f => f.Key));
    }

    [Fact]
    public void A_forbidden_answer_gives_up_the_refused_identity_for_a_new_one_and_keeps_the_first_refused_aside()
    {
        using var w = new TransportWorld();
        var account = AccountService.SharedInstance;
        var old = account.GetOrCreateAccount();
        account.SecretKey = "issued-secret";
        // The handler captures this variable, so assigning it later changes the answers of the
        // running server.
        var status = 503;
        using var server = new FakeGameServer(_ => Answer.Text("", status));

        Send(w, server.Url("/api/x"));
        // A 503 leaves the id and the secret alone; only the later 403 replaces them.
        Assert.Equal((old, "issued-secret"), (account.GetOrCreateAccount(), account.SecretKey));

        status = 403;
        var (client, _) = Send(w, server.Url("/api/x"));
        var fresh = account.GetOrCreateAccount();
        // The caller sees 503 for a 403 answer, so the status alone does not tell a refused
        // identity from a busy server.
        Assert.Equal(503, client.StatusCode);
        Assert.NotEqual(old, fresh);
        Assert.Null(account.SecretKey);
        Assert.Equal((old, "issued-secret"), (PrefUtil.GetString(AccountService.RefusedAccountPrefKey), PrefUtil.GetString(AccountService.RefusedSecretKeyPrefKey)));

        // The next request goes with the new id, keyed by it; refused again, it does not overwrite what was kept.
        Send(w, server.Url("/api/x"));
        Assert.Equal(fresh, Envelope.Of(server.Seen[^1]).ClientId);
        Assert.Equal("true", Envelope.Of(server.Seen[^1])["ck"]);
        Assert.NotEqual(fresh, account.GetOrCreateAccount());
        Assert.Equal(old, PrefUtil.GetString(AccountService.RefusedAccountPrefKey));
    }

    /// <summary>
    /// Pairs the kind of damage with the status the client must show. A body that cannot be read
    /// keeps 200, because the status describes the transfer and not the decoding; there the missing
    /// tree is the only sign of failure. The 403 row expects 503.
    /// </summary>
    public static TheoryData<string, int> Spoiled() => new()
    {
        { "404", 404 },
        { "500", 500 },
        { "503", 503 },
        { "403", 503 },
        { "not base64", 200 },
        { "wrong key", 200 },
        { "truncated", 200 },
        { "not msgpack", 200 },
        { "nested 10000 deep", 200 },
        { "claims a huge length", 200 },
        { "a map with junk after it", 200 },
        { "a text, not a map", 200 },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_spoiled_answer_completes_once_with_its_status_and_no_tree(string how, int status)
    {
        using var w = new TransportWorld();
        var seed = AccountService.SharedInstance.GetOrCreateAccount();
        var good = FakeGameServer.Reply(new Dictionary<string, object> { ["a"] = 1 }, seed);
        // Uses the right key and the installed IV, so these bodies decipher properly and the
        // failure has to come from reading the plain bytes.
        byte[] Enciphered(byte[] plain) => Openssl.Encrypt(Cipher.CreateSHA256FromString(seed), TransportWorld.Iv, plain);
        // A label without an arm of its own is parsed as a status number, so a new kind of damage
        // needs both a row in Spoiled and an arm here, or the parse throws inside the handler.
        using var server = new FakeGameServer(_ => how switch
        {
            "not base64" => Answer.Text("%%% not base64 %%%"),
            "wrong key" => FakeGameServer.Reply(new Dictionary<string, object> { ["a"] = 1 }, seed, key: new byte[32]),
            "truncated" => new Answer { Body = good.Body[..(good.Body.Length / 2)] },
            "not msgpack" => Answer.Text(Convert.ToBase64String(Enciphered([0xc1, 0xc1]))),
            "nested 10000 deep" => Answer.Text(Convert.ToBase64String(Enciphered([.. Enumerable.Repeat((byte)0x91, 10_000), 0xc0]))),
            "claims a huge length" => Answer.Text(Convert.ToBase64String(Enciphered([0xdf, 0x7f, 0xff, 0xff, 0xff]))),
            // What an answer under another key deciphers to when it happens to pass the padding check.
            "a text, not a map" => Answer.Text(Convert.ToBase64String(Enciphered([0xa2, 0x6f, 0x6b]))),
            "a map with junk after it" => Answer.Text(Convert.ToBase64String(Enciphered([0x81, 0xa1, 0x61, 0x01, 0x37, 0x99, 0x12]))),
            _ => Answer.Text("", int.Parse(how, System.Globalization.CultureInfo.InvariantCulture)),
        });

        var (client, calls) = Send(w, server.Url("/api/x"));

        Assert.Equal(1, calls);
        Assert.Equal(status, client.StatusCode);
        Assert.Null(client.Response);
    }

    [Fact]
    public void A_garbage_answer_completes_once_with_no_tree()
    {
        using var w = new TransportWorld();
        // No server is started here, so the 200 and the unreadable body both come from the fault
        // set on addresses containing "/api/".
        WebTransfers.Of(w.World).Spoil(WebFault.Parse("/api/", "garbage"));

        var (client, calls) = Send(w, "http://127.0.0.1:9/api/x");

        Assert.Equal((1, 200), (calls, client.StatusCode));
        Assert.Null(client.Response);
    }

    [Fact]
    public void A_transfer_still_running_after_the_time_out_is_cut_at_the_next_frame_with_408()
    {
        using var w = new TransportWorld();
        // The server holds its answer until this is completed, which keeps the transfer open for
        // as long as the test needs.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => new Answer { Hold = release });
        var client = new VTHttpClient(server.Url("/api/x"));
        var calls = 0;
        client.GETNonRx(Parameters(), _ => calls++, 30f);
        // Waits with the clock still at 0, so the request is surely under way before time moves.
        w.PumpUntil(() => server.Seen.Count == 1);

        // With a limit of 30 seconds counted from 0, exactly 30.0 is still in time; at 30.02 the
        // next single frame must cut the transfer.
        w.Now = 30.0;
        w.Step();
        Assert.Equal(0, calls);
        w.Now = 30.02;
        w.Step();

        Assert.Equal(1, calls);
        Assert.Equal(408, client.StatusCode);
        Assert.Null(client.Response);
        // Lets the held answer go after the cut, to show that a late answer does not run the
        // completion again.
        release.SetResult();
        w.Drain();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_a_cipher_key_the_request_completes_as_a_failed_transfer_and_nothing_is_sent()
    {
        using var w = new TransportWorld(withKey: false);
        using var server = new LoopbackServer(_ => Answer.Text(""));

        var (client, calls) = Send(w, server.Url("/api/x"));

        Assert.Equal(1, calls);
        // Null means that no answer came at all, unlike 503, which also stands for refused or
        // failing servers. The completion still runs, so a caller is not left waiting.
        Assert.Null(client.StatusCode);
        Assert.Empty(server.Seen);
        Assert.Contains(w.World.Log.Errors, e => e.Message.Contains("enciphered", StringComparison.Ordinal));
    }

    [Fact]
    public void Parameters_that_cannot_be_packed_complete_as_a_failed_transfer()
    {
        using var w = new TransportWorld();
        using var server = new LoopbackServer(_ => Answer.Text(""));

        // A plain object has no packed form, so the failure comes before anything is sent and the
        // server sees no request.
        var (client, calls) = Send(w, server.Url("/api/x"), post: true, data: new Dictionary<string, object> { ["x"] = new object() });

        Assert.Equal(1, calls);
        Assert.Null(client.StatusCode);
        Assert.Empty(server.Seen);
    }

    [Fact]
    public void A_completion_that_starts_the_next_transfer_on_the_same_client_lets_it_run()
    {
        using var w = new TransportWorld();
        using var server = new LoopbackServer(seen => Answer.Text(seen.Target.Contains("first", StringComparison.Ordinal) ? "one" : "two"));
        var client = new Vantor.Transport.HttpClient();
        var answers = new List<(string?, int?)>();

        // The second transfer starts inside the first one's completion, on the same client. If the
        // client cleaned up its current transfer after the completion returned, it would hit the
        // new one and the pump would run out of time.
        client.GETNonRx(server.Url("/first"), null, first =>
        {
            // Copies the values at once, because the same client holds the second answer later.
            answers.Add((first.Response, first.StatusCode));
            first.GETNonRx(server.Url("/second"), null, second => answers.Add((second.Response, second.StatusCode)), 30f);
        }, 30f);
        w.PumpUntil(() => answers.Count == 2);
        w.Drain();

        Assert.Equal([("one", 200), ("two", 200)], answers);
        Assert.Equal(2, server.Seen.Count);
    }

    [Fact]
    public void Destroying_every_run_gives_up_the_transfer_without_its_completion()
    {
        using var w = new TransportWorld();
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => new Answer { Hold = release });
        var client = new VTHttpClient(server.Url("/api/x"));
        var calls = 0;
        client.GETNonRx(Parameters(), _ => calls++, 30f);
        w.PumpUntil(() => server.Seen.Count == 1);

        // Destroys the runs while the answer is still held, then releases it, so that an answer
        // does arrive with nobody left to hand it over.
        AsyncTaskRunner.DestroyAll();
        release.SetResult();
        w.Drain();

        Assert.Equal(0, calls);
        // Giving up this way is not an error, so the log must stay empty as well.
        Assert.Empty(w.World.Log.Errors);
    }
}
