/*
 * Answers HTTP requests from a handler and keeps each request it has read for tests to look at.
 * The constructor starts listening and sets AcceptLoop going, which gives each connection to Serve
 * on a task of its own. Serve reads one request, records it, calls the handler, waits if the
 * answer is held, then writes it and closes. Handlers may therefore run at the same time, and the
 * list of requests is shared between tasks and guarded by a lock on the list itself. Dispose ends
 * the loop and any held answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sorvell.Engine.Tests.Web;

/// <summary>A request as the loopback server received it.</summary>
public sealed class SeenRequest
{
    public required string Method { get; init; }
    public required string Target { get; init; }
    public required Dictionary<string, string> Headers { get; init; }
    public required byte[] Body { get; init; }

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>
    /// The target up to the first question mark, so "/a?b=c" gives "/a".
    /// </summary>
    public string Path => Target.Split('?')[0];

    /// <summary>
    /// What follows the first question mark, "b=c" for "/a?b=c", or an empty string where there is
    /// none.
    /// </summary>
    public string Query => Target.Contains('?', StringComparison.Ordinal) ? Target[(Target.IndexOf('?', StringComparison.Ordinal) + 1)..] : "";
}

/// <summary>What the loopback server sends back; <see cref="Hold"/> keeps the answer until it is set.</summary>
public sealed class Answer
{
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = [];
    public Dictionary<string, string> Headers { get; init; } = [];
    public TaskCompletionSource? Hold { get; init; }

    public static Answer Text(string text, int status = 200) => new() { Status = status, Body = Encoding.UTF8.GetBytes(text) };
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for tests: one answer per connection, from a handler,
/// so that tests see real sockets and real headers without a web framework.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers can run side by side without clashing.
    /// Port reads back the choice, which is known once the listener has started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<SeenRequest, Answer> _handler;
    readonly CancellationTokenSource _stop = new();
    readonly List<SeenRequest> _seen = [];

    public LoopbackServer(Func<SeenRequest, Answer> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path = "/") => "http://127.0.0.1:" + Port + path;

    public IReadOnlyList<SeenRequest> Seen
    {
        // A copy made under the lock, so a test can go through it while further requests are being
        // added.
        get { lock (_seen) return [.. _seen]; }
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Both the cancelled token and the stopped listener end the wait with an exception,
            // which is how the loop finishes.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited, so a held answer does not keep the next connection waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            // Recorded before the handler and the hold, so a test can wait for the request to show
            // up in Seen while its answer is still kept back.
            lock (_seen) _seen.Add(request);
            var answer = _handler(request);
            if (answer.Hold is not null)
                await answer.Hold.Task.WaitAsync(_stop.Token);
            var head = new StringBuilder();
            head.Append("HTTP/1.1 ").Append(answer.Status).Append(' ').Append((HttpStatusCode)answer.Status).Append("\r\n");
            foreach (var (name, value) in answer.Headers)
                head.Append(name).Append(": ").Append(value).Append("\r\n");
            // A length given by the handler stands, and otherwise the body's own is sent.
            if (!answer.Headers.ContainsKey("Content-Length"))
                head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
            head.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            await stream.WriteAsync(answer.Body);
            await stream.FlushAsync();
        }
        catch
        {
            // The client went away; nothing to answer.
        }
    }

    static async Task<SeenRequest> ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reads up to the blank line that ends the head, one byte at a time, so that no byte of
        // the body is taken with it.
        while (!(bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            // A connection closed within the head throws, which Serve catches, so such a request
            // never appears in Seen.
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("closed");
            bytes.Add(one[0]);
        }
        // Dropping the empty entries removes the closing blank line, and what follows the request
        // line is headers only.
        var lines = Encoding.ASCII.GetString([.. bytes]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        // Header names do not depend on case in HTTP, so tests can look them up in any spelling.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            // Split at the first colon only, so a value with a colon of its own, such as a host
            // with its port, stays whole. A repeated header keeps its last value.
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a length the body is taken to be empty, as for a GET.
        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        var at = 0;
        while (at < length)
        {
            // One read may bring only part of the body, so reading goes on until the stated length
            // is reached or the client closes.
            var read = await stream.ReadAsync(body.AsMemory(at));
            if (read == 0)
                break;
            at += read;
        }
        return new SeenRequest { Method = first[0], Target = first[1], Headers = headers, Body = body };
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
