using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api.Features;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api;

/// <summary>
/// The stand-in game server. It opens the envelope (client id under the deployment key, body under the SHA-256 of the
/// client's secret, or of its id until the issued secret has been used once), runs the endpoint's handler in one
/// transaction, adds the common part with the user to the answer and seals it under the same body key. A request
/// without an envelope is not its business (plain pages under /api/ fall through to the files).
/// </summary>
public sealed class GameApi : IApiHandler
{
    public const string NoHandlerMessage = "この機能はまだ使えません";
    public const string ServerErrorMessage = "サーバーで問題が発生しました。時間をおいてもう一度お試しください";

    /// <summary>Said when the accounts file itself is damaged: trying again later would not help.</summary>
    public const string DamagedDataMessage = "このパソコンのサーバーのデータ（accounts.db）が壊れているため、続けられません。ゲームを閉じてそのファイルを移すと、新しく始められます";

    readonly ApiRoutes _routes = new();
    readonly SemaphoreSlim _gate = new(1, 1);
    readonly DeploymentKey _key;
    readonly TimeProvider _time;
    readonly Action<string> _log;
    readonly AuthorizationPages _pages;

    public GameApi(string wwwRoot, string dataDir, string keyFile, TimeProvider? time = null, Action<string>? log = null)
    {
        Master = new MasterData(wwwRoot);
        Db = new SandboxDb(dataDir);
        _key = new DeploymentKey(keyFile);
        _time = time ?? TimeProvider.System;
        _log = log ?? (_ => { });
        _pages = new AuthorizationPages(Db, () => Now, _log);
        foreach (var feature in ApiFeatures.All)
            feature.Register(_routes);
    }

    public MasterData Master { get; }

    public SandboxDb Db { get; }

    public SandboxFaults Faults { get; } = new();

    /// <summary>New accounts begin the first-run tutorial, as a player's do; tests that walk other roads begin past it.</summary>
    public bool FirstRunTutorial { get; set; }

    /// <summary>The sandbox's own address, set once it listens.</summary>
    public string BaseUrl { get; set; } = "";

    /// <summary>The server's clock, in the game's time zone.</summary>
    public DateTimeOffset Now => _time.GetUtcNow().ToOffset(TimeSpan.FromHours(9));

    /// <summary>Extra endpoints, for tests (a handler that fails, to see the rollback).</summary>
    public void Add(string path, Action<ApiContext> handler) => _routes.Add(path, handler);

    /// <summary>The stand-in social service's authorisation page, served beside the API.</summary>
    public Task HandlePageAsync(HttpContext context) => _pages.HandleAsync(context, _gate);

    public async Task<bool> TryHandleAsync(HttpContext context, string apiPath)
    {
        var request = context.Request;
        IEnumerable<KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues>> fields;
        try
        {
            fields = request.HasFormContentType ? await request.ReadFormAsync(context.RequestAborted) : request.Query;
        }
        // A form past the reader's limits (a value over 4 MiB, too many fields) is no request of a client.
        catch (InvalidDataException e)
        {
            _log($"api {request.Method} /api/{ApiRoutes.Normalise(apiPath)}: the form cannot be read ({e.Message}); refused -> 400");
            context.Response.StatusCode = 400;
            return true;
        }
        var envelope = fields.ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal);
        if (!envelope.ContainsKey("ec"))
            return false;

        var path = ApiRoutes.Normalise(apiPath);
        int http;
        string body;
        var fault = Faults.Take(path);
        if (fault is { Delay: var delay } && delay > TimeSpan.Zero)
            await Task.Delay(delay, context.RequestAborted);
        if (fault?.Status is { } forced)
            (http, body) = (forced, "");
        else if (fault?.Garbage == true)
            (http, body) = (200, "garbage: not an answer *&^%");
        else
        {
            await _gate.WaitAsync(context.RequestAborted);
            try
            {
                (http, body) = Handle(envelope, path);
            }
            finally
            {
                _gate.Release();
            }
        }
        context.Response.StatusCode = http;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        _log($"api {request.Method} /api/{path} -> {http.ToString(CultureInfo.InvariantCulture)}");
        await context.Response.WriteAsync(body, context.RequestAborted);
        return true;
    }

    (int Http, string Body) Handle(Dictionary<string, string> envelope, string path)
    {
        byte[] key, iv;
        try
        {
            (key, iv) = _key.Get();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _log("api: no usable deployment key");
            return (503, "");
        }
        string clientId;
        var keyedById = envelope.GetValueOrDefault("ck") == "true";
        var json = envelope.GetValueOrDefault("format") == "json";
        using var db = Db.Open();
        ClientRow? row;
        (byte[] Key, Tree Parameters)? opened;
        try
        {
            clientId = Encoding.UTF8.GetString(WireCipher.Decrypt(key, iv, WireCipher.FromUrlSafe(envelope["ec"]))).Replace("\0", "", StringComparison.Ordinal);
            if (clientId.Length is 0 or > 128)
                return (400, "");
            row = ClientRow.Find(db, WireCipher.Fingerprint(clientId));
            byte[][] keys;
            if (keyedById)
            {
                // The id is a key seed only until the secret issued to it has been used once.
                if (row is { SecretUsed: true })
                    return (403, "");
                keys = [WireCipher.BodyKey(clientId)];
            }
            else if (row?.BodyKey is { } digests)
                // Until one is used, every secret issued to the client is good (several starts may race); the first one used stays.
                keys = [.. digests.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Convert.FromHexString)];
            else
                return (403, "");
            opened = OpenBody(keys, iv, WireCipher.FromUrlSafe(envelope.GetValueOrDefault("ep") ?? ""), json);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return (400, "");
        }
        if (opened is not { } body)
        {
            _log($"api /api/{path}: the body does not open into a parameter map; refused");
            return (400, "");
        }
        var (bodyKey, parameters) = body;
        var usedSecret = keyedById || row is not { SecretUsed: false } ? null : Convert.ToHexStringLower(bodyKey);

        var fingerprint = WireCipher.Fingerprint(clientId);
        var now = Now;
        OrderedDictionary<string, object?> answer;
        try
        {
            answer = Run(db, fingerprint, row, keyedById, usedSecret, parameters, envelope.GetValueOrDefault("version") ?? "", envelope.GetValueOrDefault("ua") ?? "", path, now);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            // The client's binding or the closing read of the player met a damaged page: nothing was kept, and the player is told why.
            answer = Damaged(path, e);
        }
        var packed = json ? WireTree.WriteJson(answer) : WireTree.WriteMsgpack(answer);
        return (200, Convert.ToBase64String(WireCipher.Encrypt(bodyKey, iv, packed)));
    }

    OrderedDictionary<string, object?> Run(SqliteConnection db, string fingerprint, ClientRow? row, bool keyedById, string? usedSecret, Tree parameters, string version, string platform, string path, DateTimeOffset now)
    {
        // The client and its account are settled in a transaction of their own, so a failing handler cannot undo them.
        long userId;
        using (var bind = db.BeginTransaction())
        {
            userId = row?.UserId ?? 0;
            if (userId == 0 || Account.Load(db, bind, userId) is null)
            {
                var created = Account.Create(db, bind, now);
                userId = created.Id;
                var setup = Context(db, bind, created, fingerprint, keyedById, parameters, version, platform, now);
                if (FirstRunTutorial)
                    TutorialRoad.Begin(setup);
                NewAccounts.Start(setup);
                if (setup.AccountChanged)
                    created.Save(db, bind, now);
            }
            ClientRow.Bind(db, bind, fingerprint, userId, usedSecret);
            bind.Commit();
        }

        var answer = new OrderedDictionary<string, object?> { ["app_status_code"] = 0 };
        var handler = _routes.Find(path);
        using (var tx = db.BeginTransaction())
        {
            var player = Account.Load(db, tx, userId)!;
            player.Settle(now);
            var context = Context(db, tx, player, fingerprint, keyedById, parameters, version, platform, now);
            if (handler is null)
            {
                answer["app_status_code"] = 1;
                answer["app_message"] = NoHandlerMessage;
            }
            else
            {
                try
                {
                    handler(context);
                    if (context.AccountChanged)
                        context.Account.Save(db, tx, now);
                    tx.Commit();
                    foreach (var (k, v) in context.Answer)
                        answer[k] = v;
                }
                catch (ApiRefusal refusal)
                {
                    tx.Rollback();
                    if (context.EvenOnRefusal.Count > 0)
                    {
                        using var kept = db.BeginTransaction();
                        foreach (var write in context.EvenOnRefusal)
                            write(db, kept);
                        kept.Commit();
                    }
                    answer["app_status_code"] = 1;
                    answer["app_message"] = refusal.Message;
                }
                catch (SqliteException e) when (IsDamage(e))
                {
                    RollBack(tx);
                    return Damaged(path, e);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    tx.Rollback();
                    _log($"api /api/{path}: the handler failed ({e.GetType().Name}); nothing was kept");
                    answer["app_status_code"] = 1;
                    answer["app_message"] = ServerErrorMessage;
                }
            }
        }
        var current = ClientRow.Find(db, fingerprint)?.UserId ?? userId;
        using (var read = db.BeginTransaction())
        {
            if (Account.Load(db, read, current) is { } account)
            {
                account.Settle(now);
                answer["user"] = account.ToWire();
                answer["user_credit"] = account.Credit;
                answer["user_max_st"] = Account.MaxSt;
            }
        }
        return answer;
    }

    /// <summary>A damaged file (a page that does not read, or no database at all), as against a busy or full one.</summary>
    static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    static void RollBack(SqliteTransaction tx)
    {
        try
        {
            tx.Rollback();
        }
        catch (SqliteException)
        {
            // A damaged file may refuse the rollback too; the transaction ends with the connection, keeping nothing.
        }
    }

    OrderedDictionary<string, object?> Damaged(string path, SqliteException e)
    {
        _log($"api /api/{path}: the accounts file is damaged (SQLite error {e.SqliteErrorCode.ToString(CultureInfo.InvariantCulture)}); nothing was kept: {Db.FilePath}");
        return new OrderedDictionary<string, object?> { ["app_status_code"] = 1, ["app_message"] = DamagedDataMessage };
    }

    /// <summary>
    /// The body under the first of the keys that opens it into a parameter map. The padding check alone would not do:
    /// a wrong key passes it about once in 256 tries, and keeping that key as the client's secret would lock it out.
    /// </summary>
    internal static (byte[] Key, Tree Parameters)? OpenBody(IEnumerable<byte[]> keys, byte[] iv, byte[] ep, bool json)
    {
        foreach (var key in keys)
        {
            try
            {
                var plain = WireCipher.Decrypt(key, iv, ep);
                if ((json ? WireTree.ReadJson(plain) : WireTree.ReadMsgpack(plain)) is OrderedDictionary<string, object?> map)
                    return (key, new Tree(map));
            }
            catch (Exception e) when (e is CryptographicException or InvalidDataException)
            {
            }
        }
        return null;
    }

    ApiContext Context(SqliteConnection db, SqliteTransaction tx, Account account, string fingerprint, bool keyedById, Tree parameters, string version, string platform, DateTimeOffset now) => new()
    {
        Db = db,
        Tx = tx,
        Now = now,
        Master = Master,
        Params = parameters,
        BaseUrl = BaseUrl,
        Client = fingerprint,
        KeyedByClientId = keyedById,
        ClientVersion = version,
        ClientPlatform = platform,
        Account = account,
    };
}
