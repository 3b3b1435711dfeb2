/*
 * Checks how a running SandboxServer answers requests for files, with one set of tests shared by
 * both hosts. The abstract base writes a small pack to a temporary directory and starts a server
 * on it; its tests run once through FrameworkFileHostTests, which supplies an EchoApi, and once
 * through OfflineFileHostTests, which leaves Api null. Those two classes add cases for their own
 * host. HttpClient is used where an ordinary request will do, and a bare TCP connection where the
 * exact bytes matter. Server is usable only after InitializeAsync, and DisposeAsync stops it
 * before deleting the directory it serves from.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Sorvell.Sandbox.Tests;

/// <summary>
/// The files a sandbox serves, through either of its hosts: the web framework's (with an API hook) and the offline
/// one (files only).
/// </summary>
public abstract class FileHostTests : IAsyncLifetime
{
    /// <summary>
    /// The random part keeps the directories of tests that run at the same time apart.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "sorvell-sandbox-" + Guid.NewGuid().ToString("N"));
    SandboxServer _server = null!;
    readonly HttpClient _http = new();

    /// <summary>
    /// Claims a single path and returns false for the rest, which hands the request back to the
    /// host for its files or a 404. The path arrives without its "/api/" prefix.
    /// </summary>
    sealed class EchoApi : IApiHandler
    {
        public async Task<bool> TryHandleAsync(HttpContext context, string apiPath)
        {
            if (apiPath != "titles/get_title_voice_asset")
                return false;
            await context.Response.WriteAsync("api:" + apiPath);
            return true;
        }
    }

    public async Task InitializeAsync()
    {
        // Sits beside www, not in it, so its text in an answer would prove that a request path had
        // climbed out.
        Write("secret.txt", "outside www");
        Write("www/res/images/a.jpg", "jpeg bytes");
        Write("www/.state/hidden.json", "{}");
        Write("www/api/web_browser/helps/terms", "<p>規約</p>");
        using (var memory = new MemoryStream())
        {
            // The archive's list of entries is written only when the archive is disposed, so this
            // block has to end before the bytes are copied out below. The entry's writer, declared
            // last, is closed first.
            using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            using (var entry = new StreamWriter(zip.CreateEntry("game_settings.json").Open()))
                entry.Write("""{"asset_bundle_base_url":"/bundles","web_resource_base_url":"/res/","web_voice_resource_base_url":"/","asset_bundle_version":42}""");
            Directory.CreateDirectory(Path.Combine(_root, "pack/www/data/Android/data-assets/json/settings"));
            // The leading slash is trimmed because Path.Combine drops what comes before a rooted
            // part, which would put the file outside the temporary directory.
            File.WriteAllBytes(Path.Combine(_root, "pack/www", GameSettingsFile.RequestPath.TrimStart('/')), memory.ToArray());
        }
        _server = await SandboxServer.StartAsync(new SandboxOptions { PackDir = Path.Combine(_root, "pack"), DataDir = Path.Combine(_root, "data"), Api = WithApi ? new EchoApi() : null });
    }

    protected abstract bool WithApi { get; }

    protected SandboxServer Server => _server;

    protected HttpClient Http => _http;

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Paths are relative to the pack directory, not to www, so callers name www themselves.
    /// </summary>
    void Write(string path, string text)
    {
        var full = Path.Combine(_root, "pack", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Sends the request line exactly as written, so no client tidies the path first.</summary>
    protected async Task<(int Status, string Body)> Raw(string target, string request = "")
    {
        var uri = new Uri(_server.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, uri.Port);
        await using var stream = tcp.GetStream();
        // Asks the server to close, because the read below ends only when the connection does. A
        // caller that passes its own request must likewise send one after which the server closes.
        if (request.Length == 0) request = $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The status is the second word of the answer: "HTTP/1.1 404 Not Found" gives 404. An
        // empty answer has no second word and fails the test here.
        var status = int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        // The body starts after the first blank line, whose four characters are skipped.
        return (status, text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    /// <summary>
    /// The rows climb out with plain dots, encoded dots, encoded separators and backslashes, then
    /// try a dot directory, a double slash, a directory and a missing file.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/res/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/res/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/res/..%2f..%2fsecret.txt")]
    [InlineData("/res/..%5c..%5csecret.txt")]
    [InlineData("/res\\..\\..\\secret.txt")]
    [InlineData("/.state/hidden.json")]
    [InlineData("//etc/passwd")]
    [InlineData("/res/images/")]
    [InlineData("/nothing/here.png")]
    public async Task Nothing_outside_www_or_missing_is_served_and_each_is_a_true_404(string target)
    {
        var (status, body) = await Raw(target);
        // Either code passes, since a target may be turned down as malformed before a file is
        // looked for.
        Assert.True(status is 404 or 400, $"{target} answered {status}");
        Assert.DoesNotContain("outside www", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Files_of_www_are_served_with_their_bytes_and_type()
    {
        using var answer = await _http.GetAsync(_server.BaseUrl + "/res/images/a.jpg");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("image/jpeg", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal("jpeg bytes", await answer.Content.ReadAsStringAsync());

        using var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, _server.BaseUrl + "/res/images/a.jpg"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        using var post = await _http.PostAsync(_server.BaseUrl + "/res/images/a.jpg", new StringContent(""));
        // The file exists, so the 405 is about the method and not the path.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    [Fact]
    public async Task The_game_settings_name_the_sandbox_s_own_address()
    {
        var bytes = await _http.GetByteArrayAsync(_server.BaseUrl + GameSettingsFile.RequestPath);
        using var zip = new ZipArchive(new MemoryStream(bytes));
        using var reader = new StreamReader(zip.Entries.Single().Open());
        var settings = JsonNode.Parse(await reader.ReadToEndAsync())!;
        // The base address must have no trailing slash, or the joined addresses would contain two
        // in a row.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", _server.BaseUrl);
        Assert.Equal(_server.BaseUrl + "/bundles", (string?)settings["asset_bundle_base_url"]);
        Assert.Equal(_server.BaseUrl + "/res/", (string?)settings["web_resource_base_url"]);
        Assert.Equal(_server.BaseUrl + "/", (string?)settings["web_voice_resource_base_url"]);
        // A value that is not an address passes through unchanged.
        Assert.Equal(42, (long)settings["asset_bundle_version"]!);
    }

    [Fact]
    public async Task Plain_pages_are_served_with_their_query_and_the_rest_of_api_is_a_404()
    {
        // The bare query must not become part of the file name, and the file has no extension, so
        // its type cannot come from one.
        using var terms = await _http.GetAsync(_server.BaseUrl + "/api/web_browser/helps/terms?20260101120000");
        Assert.Equal(HttpStatusCode.OK, terms.StatusCode);
        Assert.Equal("text/html", terms.Content.Headers.ContentType?.MediaType);
        Assert.Equal("<p>規約</p>", await terms.Content.ReadAsStringAsync());
        // No such file is in the pack and EchoApi does not claim the path, so both hosts come to
        // the same 404.
        using var missing = await _http.GetAsync(_server.BaseUrl + "/api/users/profile");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// "%61" is an encoded "a", so both rows ask for the same file, once plainly and once through
    /// decoding.
    /// </summary>
    [Theory]
    [InlineData("/res/images/a.jpg", "/res/images/a.jpg")]
    [InlineData("/res/images/%61.jpg", "/res/images/a.jpg")]
    public async Task One_connection_carries_requests_in_turn_a_body_sent_with_one_included(string first, string second)
    {
        var uri = new Uri(_server.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, uri.Port);
        await using var stream = tcp.GetStream();
        // All three requests are written at once. If the five bytes of "hello" were left unread,
        // the next request line would begin "helloHEAD" and fail. Only the last request asks for a
        // close, which ends the read below.
        var requests = $"GET {first} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 5\r\n\r\nhello"
            + $"HEAD {second} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"
            + $"GET {second} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(requests));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // Three answers, the HEAD's without its body: the file's bytes come twice.
        Assert.Equal(3, text.Split("HTTP/1.1 200 OK").Length - 1);
        // Splitting gives one piece more than there are matches, so two bodies make three pieces.
        Assert.Equal(2, text.Split("jpeg bytes").Length - 1);
    }
}

public sealed class FrameworkFileHostTests : FileHostTests
{
    protected override bool WithApi => true;

    [Fact]
    public async Task The_api_hook_answers_first_and_plain_pages_and_404s_remain_for_the_rest()
    {
        Assert.Equal("api:titles/get_title_voice_asset", await Http.GetStringAsync(Server.BaseUrl + "/api/titles/get_title_voice_asset"));
        using var missing = await Http.GetAsync(Server.BaseUrl + "/api/users/profile");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// Calls the check directly, without a server. Apart from the one good path, the rows cover dot
    /// segments, an empty segment, an encoded slash, a backslash, a colon, the bare root and a path
    /// with no leading slash.
    /// </summary>
    [Theory]
    [InlineData("/res/a.jpg", true)]
    [InlineData("/res/../a", false)]
    [InlineData("/res/./a", false)]
    [InlineData("/res//a", false)]
    [InlineData("/res/a%2f..", false)]
    [InlineData("/res/a\\b", false)]
    [InlineData("/res/c:x", false)]
    [InlineData("/", false)]
    [InlineData("res/a", false)]
    public void Unsafe_paths_are_refused_before_the_file_system(string path, bool safe) =>
        Assert.Equal(safe, PackFiles.IsSafe(path));
}

public sealed class OfflineFileHostTests : FileHostTests
{
    protected override bool WithApi => false;

    /// <summary>
    /// The rows are a method that is not served, a chunked body, a length that is not a number, a
    /// full address as target and a line that is no request. Three of them do not ask for a close,
    /// so Raw returning at all shows that the host closed the connection itself.
    /// </summary>
    [Theory]
    [InlineData("PUT /res/images/a.jpg HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", 405)]
    [InlineData("POST /res/images/a.jpg HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n", 400)]
    [InlineData("GET /res/images/a.jpg HTTP/1.1\r\nHost: x\r\nContent-Length: many\r\n\r\n", 400)]
    [InlineData("GET http://127.0.0.1/res/images/a.jpg HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", 404)]
    [InlineData("NONSENSE\r\n\r\n", 400)]
    public async Task What_the_offline_host_does_not_take_is_refused_and_the_connection_closed(string request, int status)
    {
        // The target is unused when a whole request is given.
        var (answered, body) = await Raw("", request);
        Assert.Equal(status, answered);
        Assert.DoesNotContain("jpeg bytes", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_header_past_its_limit_is_refused()
    {
        // The request is well formed apart from its size, so the 400 comes from the length of the
        // header.
        var (status, _) = await Raw("", "GET /res/images/a.jpg HTTP/1.1\r\nX-Long: " + new string('a', 20_000) + "\r\n\r\n");
        Assert.Equal(400, status);
    }
}
