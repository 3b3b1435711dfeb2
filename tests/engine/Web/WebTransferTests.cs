/*
 * Runs web transfers against a LoopbackServer, or against faults planted beforehand, within a
 * world entered for the whole test. A request is started without naming a world, so the
 * constructor enters one before anything is sent. Transfers over a real socket end in the
 * background, and Finished waits for them. Refusals, garbage faults and aborts are over when the
 * call returns, and those tests check at once without waiting. Timeouts of a stalled transfer
 * follow the world's frame loop, which the test steps itself.
 */
using System.Text;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Web;

namespace Sorvell.Engine.Tests.Web;

public sealed class WebTransferTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so planted faults and counts of transfers do not
    /// carry over from one to the next.
    /// </summary>
    readonly World _world = new(new WorldOptions { Seed = 1 });
    readonly IDisposable _entered;

    public WebTransferTests() => _entered = World.Enter(_world);

    public void Dispose()
    {
        // The world is left before it is disposed, the reverse of the order it was set up in.
        _entered.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Waits on the real clock without stepping a frame, and gives up after 20 seconds so that a
    /// hung transfer fails its test. Hands the transfer back so the call can be chained.
    /// </summary>
    static Transfer Finished(Transfer transfer)
    {
        Assert.True(SpinWait.SpinUntil(() => transfer.IsDone, TimeSpan.FromSeconds(20)), "the transfer did not end");
        return transfer;
    }

    [Fact]
    public void A_get_carries_its_headers_and_brings_back_the_answer()
    {
        // The handler puts the header into its answer. Were it missing, the lookup would throw and
        // the connection close without an answer, so the 200 below would fail.
        using var server = new LoopbackServer(r => Answer.Text("hello " + r.Headers["X-Probe"]));
        var request = WebRequest.Get(server.Url("/a?b=c"));
        request.Headers["X-Probe"] = "42";

        var transfer = Finished(request.Start());

        Assert.Equal(200, transfer.StatusCode);
        Assert.Equal("", transfer.Error);
        Assert.Equal("hello 42", transfer.Text);
        Assert.Equal(1f, transfer.Progress);
        Assert.Equal("/a?b=c", server.Seen.Single().Target);
        // A transfer that has ended must no longer be counted.
        Assert.Equal(0, WebTransfers.Of(_world).Active);
    }

    [Fact]
    public void A_post_sends_its_form_fields_in_order_and_form_escaped()
    {
        using var server = new LoopbackServer(_ => Answer.Text("ok"));
        var form = new WebForm().AddField("ep", "a=b+c/").AddField("ua", "ユ ー");

        Finished(WebRequest.Post(server.Url("/api"), form).Start());

        var seen = server.Seen.Single();
        Assert.Equal("POST", seen.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"], StringComparison.Ordinal);
        // The equals sign, plus and slash inside a value are escaped so they cannot be read as
        // part of the form. A space becomes a plus, which is why a real plus has to be %2B. Other
        // characters are escaped as their UTF-8 bytes.
        Assert.Equal("ep=a%3Db%2Bc%2F&ua=%E3%83%A6+%E3%83%BC", seen.BodyText);
    }

    [Fact]
    public void A_post_of_bytes_arrives_unchanged()
    {
        using var server = new LoopbackServer(r => new Answer { Body = r.Body });
        // Zero and 255 would show a detour through text, since 255 never occurs in UTF-8 and would
        // not survive it.
        byte[] body = [0, 1, 2, 255];

        var transfer = Finished(WebRequest.Post(server.Url(), body).Start());

        Assert.Equal(body, transfer.Bytes);
    }

    [Fact]
    public void An_error_status_is_the_start_of_the_error_text_and_keeps_the_body()
    {
        using var server = new LoopbackServer(_ => Answer.Text("gone", 404));

        var transfer = Finished(WebRequest.Get(server.Url()).Start());

        Assert.Equal(404, transfer.StatusCode);
        // An error status fills Error, yet the body stays readable for a caller that wants the
        // server's explanation.
        Assert.StartsWith("404", transfer.Error, StringComparison.Ordinal);
        Assert.Equal("gone", transfer.Text);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/x", true)]
    [InlineData("http://localhost:9/x", true)]
    [InlineData("http://[::1]:9/x", true)]
    [InlineData("https://example.org/x", true)]
    [InlineData("http://example.org/x", false)]
    [InlineData("http://10.0.0.1/x", false)]
    [InlineData("http://127.0.0.1.example.org/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("relative/path", false)]
    public void Plain_http_reaches_this_machine_only(string url, bool allowed)
    {
        // Refusal gives the reason as text, and null when the address is allowed.
        Assert.Equal(allowed, WebPolicy.Refusal(url, _world.Paths) is null);
    }

    [Fact]
    public void A_refused_address_ends_at_once_without_a_status()
    {
        var transfer = WebRequest.Get("http://example.org/api").Start();

        // Checked without waiting, because the refusal is made inside Start. Status 0 means that
        // no answer came.
        Assert.True(transfer.IsDone);
        Assert.Equal(0, transfer.StatusCode);
        Assert.StartsWith("refused", transfer.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_local_file_is_read_only_inside_the_worlds_folders()
    {
        // The folders have to be there before a file can be written into one.
        _world.Paths.EnsureExist();
        var path = Path.Combine(_world.Paths.Cache, "x.bin");
        File.WriteAllBytes(path, [7, 8]);

        // Going through Uri turns the path into a file address, with any characters escaped that
        // need it.
        var transfer = Finished(WebRequest.Get(new Uri(path).AbsoluteUri).Start());

        Assert.Equal([7, 8], transfer.Bytes);
    }

    [Fact]
    public void A_redirect_to_plain_http_elsewhere_is_not_followed()
    {
        using var server = new LoopbackServer(_ => new Answer
        {
            Status = 302,
            Headers = new() { ["Location"] = "http://example.org/steal" },
        });

        var transfer = Finished(WebRequest.Get(server.Url()).Start());

        // The status is that of the redirect itself, as the address it points to was never asked.
        Assert.Equal(302, transfer.StatusCode);
        Assert.StartsWith("refused redirect", transfer.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_redirect_on_this_machine_is_followed()
    {
        // The new location is a bare path, so it has to be resolved against the address that sent
        // it.
        using var server = new LoopbackServer(r => r.Path == "/old"
            ? new Answer { Status = 301, Headers = new() { ["Location"] = "/new" } }
            : Answer.Text("moved here"));

        var transfer = Finished(WebRequest.Get(server.Url("/old")).Start());

        Assert.Equal("moved here", transfer.Text);
    }

    [Fact]
    public void An_answer_longer_than_the_limit_fails()
    {
        // 5000 bytes against a limit of 4096. The transfer fails as a whole, and the part that
        // would have fitted is not handed out.
        using var server = new LoopbackServer(_ => new Answer { Body = new byte[5000] });

        var transfer = Finished(new WebRequest(WebMethod.GET, server.Url()) { MaxBytes = 4096 }.Start());

        Assert.Empty(transfer.Bytes);
        Assert.Contains("longer", transfer.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_transfer_under_way_is_counted_until_it_ends_and_an_abort_ends_it()
    {
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(_ => new Answer { Hold = release, Body = [1] });
        var web = WebTransfers.Of(_world);

        var transfer = WebRequest.Get(server.Url()).Start();
        // The server records a request before it holds the answer, so from here on the transfer is
        // known to be waiting for its reply.
        Assert.True(SpinWait.SpinUntil(() => server.Seen.Count == 1, TimeSpan.FromSeconds(20)));
        Assert.False(transfer.IsDone);
        Assert.Equal(1, web.Active);

        transfer.Abort();

        // No waiting here: the abort has ended the transfer and taken it off the count by the time
        // it returns.
        Assert.True(transfer.IsDone);
        Assert.Equal("aborted", transfer.Error);
        Assert.Empty(transfer.Bytes);
        Assert.Equal(0, web.Active);
        // Lets the server's held task go on. If the client has gone by then, the failed write is
        // swallowed there.
        release.SetResult();
    }

    [Fact]
    public void A_fault_spoils_only_the_next_matching_transfer()
    {
        using var server = new LoopbackServer(_ => Answer.Text("fine"));
        var web = WebTransfers.Of(_world);
        // The fault waits for an address containing "/api/". The request for /data/x passes it by,
        // the first for /api/a uses it up, and the second gets the real answer.
        web.Spoil(WebFault.Parse("/api/", "503"));

        var other = Finished(WebRequest.Get(server.Url("/data/x")).Start());
        var spoiled = Finished(WebRequest.Get(server.Url("/api/a")).Start());
        var after = Finished(WebRequest.Get(server.Url("/api/a")).Start());

        Assert.Equal("fine", other.Text);
        Assert.Equal(503, spoiled.StatusCode);
        Assert.StartsWith("503", spoiled.Error, StringComparison.Ordinal);
        Assert.Equal("fine", after.Text);
        // Three transfers but two requests seen: the spoiled one was answered without reaching the
        // server.
        Assert.Equal(2, server.Seen.Count);
    }

    [Fact]
    public void A_garbage_fault_answers_200_with_meaningless_bytes()
    {
        WebTransfers.Of(_world).Spoil(WebFault.Parse("x", "garbage"));

        // No server is set up for this address. The fault answers inside Start, so no connection
        // is needed.
        var transfer = WebRequest.Get("http://127.0.0.1:9/x").Start();

        Assert.True(transfer.IsDone);
        Assert.Equal(200, transfer.StatusCode);
        Assert.NotEmpty(transfer.Bytes);
    }

    [Fact]
    public void A_stall_never_answers_and_costs_no_waiting()
    {
        var web = WebTransfers.Of(_world);
        web.Spoil(WebFault.Parse("x", "stall"));

        var transfer = WebRequest.Get("http://127.0.0.1:9/x").Start();

        Assert.False(transfer.IsDone);
        // A stalled transfer is left out of the count, so code that waits for the count to fall to
        // 0 is not held up by it.
        Assert.Equal(0, web.Active);
        transfer.Abort();
        Assert.True(transfer.IsDone);
    }

    [Fact]
    public void A_stall_times_out_on_the_frame_clock()
    {
        var loop = FrameLoop.Require(_world);
        WebTransfers.Of(_world).Spoil(WebFault.Parse("x", "stall"));

        var transfer = new WebRequest(WebMethod.GET, "http://127.0.0.1:9/x") { TimeoutSeconds = 1 }.Start();
        // 59 frames of a sixtieth make about 0.983 s, just short of the timeout, and the next
        // frame completes the second. Only stepped frames count, so the test does not wait a real
        // second.
        for (var i = 0; i < 59; i++) loop.Step(1 / 60.0);
        Assert.False(transfer.IsDone);
        loop.Step(1 / 60.0);

        Assert.True(transfer.IsDone);
        Assert.Equal("timed out", transfer.Error);
    }

    /// <summary>
    /// A fault is a stall, garbage, or an HTTP status given as a number. The text to look for in
    /// the address is kept as it was given.
    /// </summary>
    [Theory]
    [InlineData("stall")]
    [InlineData("garbage")]
    [InlineData("404")]
    public void The_pilots_fault_words_are_read(string word) => Assert.Equal("u", WebFault.Parse("u", word).UrlText);

    /// <summary>
    /// The first is no known word. The other two are numbers, but no HTTP status, and are refused
    /// with the same exception.
    /// </summary>
    [Theory]
    [InlineData("slow")]
    [InlineData("-1")]
    [InlineData("20000")]
    public void Other_fault_words_are_refused(string word) =>
        Assert.Throws<FormatException>(() => WebFault.Parse("u", word));

    [Fact]
    public void The_text_of_the_answer_is_utf8()
    {
        // The answer names no character set, so UTF-8 has to be what is assumed without one.
        using var server = new LoopbackServer(_ => new Answer { Body = Encoding.UTF8.GetBytes("データ") });

        Assert.Equal("データ", Finished(WebRequest.Get(server.Url()).Start()).Text);
    }
}
