using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>
/// The online sandbox on the test pack, on a clock the test sets (29 December 2026, 12:00 +09:00 to begin with) or on
/// the machine's, with a started client; a test class makes one in its set-up and disposes of it after.
/// </summary>
public sealed class ClockedSandbox : IAsyncDisposable
{
    public sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 29, 12, 0, 0, TimeSpan.FromHours(9));

        public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    }

    readonly string _root;
    readonly HttpClient _http = new();
    byte[] _key = [];
    byte[] _iv = [];

    ClockedSandbox(string name) => _root = Path.Combine(Path.GetTempPath(), "sorvell-" + name + "-" + Guid.NewGuid().ToString("N"));

    public Clock Time { get; } = new();
    public SandboxServer Server { get; private set; } = null!;
    public TestClient Client { get; private set; } = null!;

    /// <summary>Starts it; <paramref name="clocked"/> false leaves the server on the machine's time.</summary>
    public static async Task<ClockedSandbox> StartAsync(string name, bool clocked = true, bool firstRunTutorial = false)
    {
        var sandbox = new ClockedSandbox(name);
        TestPack.Write(Path.Combine(sandbox._root, "pack"));
        var key = RandomNumberGenerator.GetBytes(32);
        var iv = RandomNumberGenerator.GetBytes(16);
        var keyFile = Path.Combine(sandbox._root, "deploy.key");
        File.WriteAllText(keyFile, Convert.ToBase64String(key) + "\n" + Convert.ToBase64String(iv) + "\n");
        sandbox.Server = await SandboxServer.StartAsync(new SandboxOptions
        {
            PackDir = Path.Combine(sandbox._root, "pack"),
            DataDir = Path.Combine(sandbox._root, "data"),
            KeyFile = keyFile,
            Online = true,
            Time = clocked ? sandbox.Time : null,
            FirstRunTutorial = firstRunTutorial,
        });
        (sandbox._key, sandbox._iv) = (key, iv);
        sandbox.Client = new TestClient(sandbox._http, sandbox.Server.BaseUrl, key, iv);
        await sandbox.Client.Start();
        return sandbox;
    }

    /// <summary>Another installation, started, with an account of its own.</summary>
    public async Task<TestClient> NewClient()
    {
        var client = new TestClient(_http, Server.BaseUrl, _key, _iv);
        await client.Start();
        return client;
    }

    /// <summary>Runs a statement on the server's accounts database, to set up what no request can.</summary>
    public void Sql(string sql)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(_root, "data", "accounts.db"));
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>The answer of a request the rules accept.</summary>
    public static async Task<JsonObject> Ok(Task<JsonObject> request)
    {
        var answer = await request;
        Assert.True(Int(answer, "app_status_code") == 0, answer["app_message"]?.ToString());
        return answer;
    }

    /// <summary>A request the rules refuse, with a message that says why.</summary>
    public static async Task Refused(Task<JsonObject> request, string message)
    {
        var answer = await request;
        Assert.NotEqual(0, Int(answer, "app_status_code"));
        Assert.Contains(message, answer["app_message"]!.ToString(), StringComparison.Ordinal);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        _http.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }
}
