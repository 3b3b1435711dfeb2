using System.Net;
using System.Net.Http.Headers;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;

namespace Sorvell.Engine.Web;

/// <summary>
/// The world's transfers: the one HTTP client they share, the spoiled answers the pilot has asked
/// for, and the count of transfers under way, by which the pilot's virtual clock knows to wait.
/// </summary>
public sealed class WebTransfers : IDisposable
{
    const int MaxRedirects = 5;

    readonly World _world;
    readonly HttpClient _http;
    readonly List<WebFault> _faults = [];
    int _active;
    int _stalled;
    long _started;

    WebTransfers(World world)
    {
        _world = world;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public static WebTransfers Of(World world) => world.Service(() => new WebTransfers(world));

    /// <summary>Transfers started and not yet done; a stalled transfer does not count, it costs game time only.</summary>
    public int Active => Volatile.Read(ref _active);

    /// <summary>Spoilt transfers that stall: never answered, they wait for a time-out or an abort.</summary>
    public int Stalled => Volatile.Read(ref _stalled);

    /// <summary>Transfers begun so far that run off the main thread (counted in <see cref="Active"/> while they run).</summary>
    public long Started => Interlocked.Read(ref _started);

    /// <summary>Spoils the fault's transfer (the next, or the nth, whose address contains its text). Faults are used once, oldest first.</summary>
    public void Spoil(WebFault fault)
    {
        lock (_faults) _faults.Add(fault);
    }

    /// <summary>Asked about each transfer that no queued fault spoils: a fault for it, or null (a tester's random failures).</summary>
    public Func<string, WebFault?>? Spoiler { get; set; }

    public Transfer Start(WebRequest request)
    {
        var transfer = new Transfer(request.Url);
        var fault = TakeFault(request.Url) ?? Spoiler?.Invoke(request.Url);
        if (fault is not null)
        {
            Spoiled(transfer, fault, request.TimeoutSeconds);
            return transfer;
        }
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri))
        {
            transfer.Finish(0, [], "refused: not an absolute address");
            return transfer;
        }
        var refusal = WebPolicy.Refusal(uri, _world.Paths);
        if (refusal is not null)
        {
            _world.Log.Warning("web", "transfer refused: " + refusal);
            transfer.Finish(0, [], "refused: " + refusal);
            return transfer;
        }
        Interlocked.Increment(ref _started);
        Interlocked.Increment(ref _active);
        transfer.OnEnd(() => Interlocked.Decrement(ref _active));
        _ = Task.Run(() => RunAsync(transfer, request, uri));
        return transfer;
    }

    /// <summary>
    /// The queued fault that spoils this transfer, if any. Every queued fault the address matches counts it, so that
    /// "the 3rd transfer of X from now" holds whatever other faults were queued beside it.
    /// </summary>
    WebFault? TakeFault(string url)
    {
        lock (_faults)
        {
            WebFault? taken = null;
            for (var i = 0; i < _faults.Count; i++)
            {
                var fault = _faults[i];
                if (!url.Contains(fault.UrlText, StringComparison.Ordinal))
                    continue;
                if (--fault.Left > 0 || taken is not null)
                    continue;
                taken = fault;
                _faults.RemoveAt(i--);
            }
            return taken;
        }
    }

    void Spoiled(Transfer transfer, WebFault fault, double timeoutSeconds)
    {
        switch (fault.Kind)
        {
            case WebFaultKind.Stall:
                Interlocked.Increment(ref _stalled);
                transfer.OnEnd(() => Interlocked.Decrement(ref _stalled));
                // The stall is not waited for in real time: its time-out runs on the frame clock.
                if (timeoutSeconds > 0 && FrameLoop.Of(_world) is { } loop)
                    loop.Animators.Add(new StallTimeout(loop, transfer, timeoutSeconds));
                return;
            case WebFaultKind.Garbage:
                var garbage = new byte[64 + _world.Random.Next(192)];
                _world.Random.NextBytes(garbage);
                transfer.Finish(200, garbage, "");
                return;
            default:
                transfer.Finish(fault.Status, [], fault.Status is >= 200 and < 300 ? "" : StatusLine(fault.Status));
                return;
        }
    }

    async Task RunAsync(Transfer transfer, WebRequest request, Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(transfer.Token);
        if (request.TimeoutSeconds > 0)
            timeout.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
        try
        {
            if (uri.IsFile)
            {
                var bytes = await File.ReadAllBytesAsync(uri.LocalPath, timeout.Token).ConfigureAwait(false);
                transfer.Finish(200, bytes, "");
                return;
            }
            var method = request.Method;
            for (var hop = 0; ; hop++)
            {
                using var message = Build(request, method, uri);
                using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                    .ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location && hop < MaxRedirects)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    var refusal = WebPolicy.Refusal(next, null);
                    if (refusal is not null || next.IsFile)
                    {
                        transfer.Finish(status, [], "refused redirect: " + (refusal ?? "local file"));
                        return;
                    }
                    if (status is 301 or 302 or 303)
                        method = WebMethod.GET;
                    uri = next;
                    continue;
                }
                var body = await ReadBody(response, transfer, request.MaxBytes, timeout.Token).ConfigureAwait(false);
                if (body is null)
                {
                    transfer.Finish(status, [], "answer longer than " + request.MaxBytes + " bytes");
                    return;
                }
                transfer.Finish(status, body, status is >= 200 and < 300 ? "" : StatusLine(status, response.ReasonPhrase));
                return;
            }
        }
        catch (OperationCanceledException) when (transfer.Aborted)
        {
            // Abort has already finished the transfer.
        }
        catch (OperationCanceledException)
        {
            transfer.Finish(0, [], "timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException
            or System.Security.Authentication.AuthenticationException)
        {
            transfer.Finish(0, [], "cannot reach the server: " + e.GetType().Name);
        }
        catch (Exception e)
        {
            _world.Log.Error("web", e);
            transfer.Finish(0, [], "transfer failed: " + e.GetType().Name);
        }
    }

    static HttpRequestMessage Build(WebRequest request, WebMethod method, Uri uri)
    {
        var message = new HttpRequestMessage(method == WebMethod.POST ? HttpMethod.Post : HttpMethod.Get, uri);
        if (method == WebMethod.POST)
        {
            if (request.Form is not null)
                message.Content = new StringContent(request.Form.Encode(), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
            else
            {
                message.Content = new ByteArrayContent(request.Body ?? []);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }
        }
        foreach (var (name, value) in request.Headers)
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        return message;
    }

    static async Task<byte[]?> ReadBody(HttpResponseMessage response, Transfer transfer, long maxBytes, CancellationToken token)
    {
        var length = response.Content.Headers.ContentLength ?? -1;
        if (length > maxBytes)
            return null;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = length > 0 ? new MemoryStream((int)length) : new MemoryStream();
        var chunk = new byte[64 * 1024];
        long received = 0;
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            received += read;
            if (received > maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
            transfer.Report(received, length);
        }
        // A body of the announced length fills the stream's own array: no second copy of a large file.
        return buffer.Length == buffer.Capacity && buffer.TryGetBuffer(out var whole) && whole.Offset == 0 && whole.Array is { } array
            ? array
            : buffer.ToArray();
    }

    static string StatusLine(int status, string? reason = null) =>
        status.ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
        + (string.IsNullOrEmpty(reason) ? ((HttpStatusCode)status).ToString() : reason);

    public void Dispose() => _http.Dispose();

    sealed class StallTimeout(FrameLoop loop, Transfer transfer, double seconds) : IAnimated
    {
        double _left = seconds;

        public void Advance(float deltaTime, float unscaledDeltaTime)
        {
            _left -= unscaledDeltaTime;
            if (_left > 0 && !transfer.IsDone) return;
            loop.Animators.Remove(this);
            transfer.Finish(0, [], "timed out");
        }
    }
}
