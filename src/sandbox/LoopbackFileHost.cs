using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sorvell.Sandbox;

/// <summary>
/// The offline host: www/ of the pack and the game settings over plain HTTP/1.1 on 127.0.0.1, on the runtime's own
/// sockets. An offline game asks its host for files and nothing else, so it starts and keeps none of the web
/// framework the game API needs (its assemblies, their compiled code and its threads are some 15 MB of a running
/// game). It answers GET and HEAD, keeps connections open between requests, and refuses what it does not take: 405
/// for another method, 400 for a request it cannot read (a header past 16 KB, a body sent in chunks), 404 for a path
/// that is missing or would leave www/.
/// </summary>
sealed class LoopbackFileHost : ISandboxHost
{
    const int MaxHeader = 16 * 1024;
    static readonly byte[] s_headerEnd = "\r\n\r\n"u8.ToArray();

    readonly Socket _listener;
    readonly SandboxServer _server;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<Socket, bool> _open = new();
    readonly Task _accepting;

    LoopbackFileHost(Socket listener, SandboxServer server)
    {
        _listener = listener;
        _server = server;
        _accepting = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

    /// <summary>Listens on 127.0.0.1:<paramref name="port"/> (0: a free one). A port taken by another program is an <see cref="IOException"/> around the socket's error, as the web host reports it.</summary>
    public static LoopbackFileHost Start(SandboxServer server, int port)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
            listener.Listen(64);
        }
        catch (SocketException e)
        {
            listener.Dispose();
            throw new IOException($"127.0.0.1:{port} could not be listened on", e);
        }
        return new LoopbackFileHost(listener, server);
    }

    async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (_stop.IsCancellationRequested) return;
                continue;
            }
            socket.NoDelay = true;
            _open[socket] = true;
            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    /// <summary>Answers the requests of one connection in turn until it closes, asks to, or sends what cannot be read.</summary>
    async Task ServeAsync(Socket socket)
    {
        try
        {
            await using var stream = new NetworkStream(socket, ownsSocket: true);
            var buffer = new byte[MaxHeader];
            var filled = 0;
            while (true)
            {
                int end;
                while ((end = buffer.AsSpan(0, filled).IndexOf(s_headerEnd)) < 0)
                {
                    if (filled == buffer.Length)
                    {
                        await WriteAsync(stream, 400, "text/plain; charset=utf-8", "bad request"u8.ToArray(), head: false);
                        return;
                    }
                    var read = await stream.ReadAsync(buffer.AsMemory(filled), _stop.Token);
                    if (read == 0) return;
                    filled += read;
                }
                var request = Request.Parse(Encoding.Latin1.GetString(buffer, 0, end));
                var rest = end + s_headerEnd.Length;
                buffer.AsSpan(rest, filled - rest).CopyTo(buffer);
                filled -= rest;
                if (request == null || request.Chunked || request.BodyLength < 0)
                {
                    await WriteAsync(stream, 400, "text/plain; charset=utf-8", "bad request"u8.ToArray(), head: false);
                    return;
                }
                // A body this host has no use for is read past, so that the next request starts where it should.
                var body = request.BodyLength;
                var held = (int)Math.Min(body, filled);
                buffer.AsSpan(held, filled - held).CopyTo(buffer);
                filled -= held;
                body -= held;
                while (body > 0)
                {
                    var read = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(body, buffer.Length)), _stop.Token);
                    if (read == 0) return;
                    body -= read;
                }
                await AnswerAsync(stream, request);
                if (!request.KeepAlive) return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The other end went away, or the host stops: the connection ends here.
        }
        finally
        {
            _open.TryRemove(socket, out _);
            socket.Dispose();
        }
    }

    async Task AnswerAsync(NetworkStream stream, Request request)
    {
        var head = request.Method == "HEAD";
        if (!head && request.Method != "GET")
        {
            await WriteAsync(stream, 405, null, [], head: false);
            return;
        }
        var file = request.Path is { } path ? _server.Files.Resolve(path) : null;
        if (file == null)
        {
            await WriteAsync(stream, 404, "text/plain; charset=utf-8", "not found"u8.ToArray(), head);
            return;
        }
        if (request.Path == GameSettingsFile.RequestPath)
        {
            var bytes = GameSettingsFile.Rebase(await File.ReadAllBytesAsync(file, _stop.Token), _server.BaseUrl);
            await WriteAsync(stream, 200, PackFiles.ContentType(file), bytes, head);
            return;
        }
        // Files are sent as they are read: a bundle of many megabytes is not held whole in memory to be served.
        await using var content = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        await stream.WriteAsync(Header(200, PackFiles.ContentType(file), content.Length), _stop.Token);
        if (!head) await content.CopyToAsync(stream, 64 * 1024, _stop.Token);
    }

    async Task WriteAsync(NetworkStream stream, int status, string? type, byte[] body, bool head)
    {
        await stream.WriteAsync(Header(status, type, body.Length), _stop.Token);
        if (!head && body.Length > 0) await stream.WriteAsync(body, _stop.Token);
    }

    static byte[] Header(int status, string? type, long length)
    {
        var reason = status switch { 200 => "OK", 400 => "Bad Request", 404 => "Not Found", 405 => "Method Not Allowed", _ => "" };
        var text = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nCache-Control: no-cache\r\n"));
        if (type != null) text.Append(CultureInfo.InvariantCulture, $"Content-Type: {type}\r\n");
        if (status == 400) text.Append("Connection: close\r\n");
        return Encoding.ASCII.GetBytes(text.Append("\r\n").ToString());
    }

    public async Task StopAsync()
    {
        if (_stop.IsCancellationRequested) return;
        await _stop.CancelAsync();
        _listener.Dispose();
        foreach (var socket in _open.Keys) socket.Dispose();
        await _accepting;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _stop.Dispose();
    }

    /// <summary>
    /// A request's head: its method, its path decoded (null when it is not a path: an absolute address, or an escape
    /// that does not decode), the body length it announces (-1 when unreadable) and whether it sends one in chunks, and
    /// whether the connection stays open after it.
    /// </summary>
    internal sealed class Request
    {
        public required string Method { get; init; }
        public string? Path { get; init; }
        public long BodyLength { get; init; }
        public bool Chunked { get; init; }
        public bool KeepAlive { get; init; }

        public static Request? Parse(string head)
        {
            var lines = head.Split("\r\n");
            if (lines[0].Split(' ') is not [var method, var target, var version] || !version.StartsWith("HTTP/1.", StringComparison.Ordinal))
                return null;
            long length = 0;
            var chunked = false;
            var keepAlive = version == "HTTP/1.1";
            foreach (var line in lines.AsSpan(1))
            {
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon <= 0) return null;
                var name = line[..colon].Trim();
                var value = line[(colon + 1)..].Trim();
                if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    length = long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
                else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
                    chunked = true;
                else if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
                    keepAlive = value.Contains("close", StringComparison.OrdinalIgnoreCase) ? false
                        : value.Contains("keep-alive", StringComparison.OrdinalIgnoreCase) || keepAlive;
            }
            return new Request { Method = method, Path = DecodedPath(target), BodyLength = length, Chunked = chunked, KeepAlive = keepAlive };
        }

        /// <summary>
        /// The target's path without its query, its escapes decoded except an escaped slash, which stays escaped (and so
        /// is refused as unsafe) rather than become a separator; null for what is not a path.
        /// </summary>
        static string? DecodedPath(string target)
        {
            var cut = target.IndexOfAny(['?', '#']);
            var path = cut >= 0 ? target[..cut] : target;
            if (!path.StartsWith('/')) return null;
            if (path.Contains("%2f", StringComparison.OrdinalIgnoreCase)) return path;
            try
            {
                return Uri.UnescapeDataString(path);
            }
            catch (UriFormatException)
            {
                return null;
            }
        }
    }
}
