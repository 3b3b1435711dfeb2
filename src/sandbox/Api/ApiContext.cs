using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api;

/// <summary>A refusal by the game's rules: the answer is status 1 with this message, and nothing the request changed is kept.</summary>
public sealed class ApiRefusal(string message) : Exception(message);

/// <summary>
/// One request as a handler sees it: its parameters, the player's account, and the request's transaction (one per
/// request). A handler fills <see cref="Answer"/> with its own keys; the common part is added after it.
/// </summary>
public sealed class ApiContext
{
    Grants? _grants;

    public required SqliteConnection Db { get; init; }
    public required SqliteTransaction Tx { get; init; }
    public required DateTimeOffset Now { get; init; }
    public required MasterData Master { get; init; }
    public required Tree Params { get; init; }
    public required string BaseUrl { get; init; }

    /// <summary>The client's fingerprint (never the id itself).</summary>
    public required string Client { get; init; }

    /// <summary>True when the body was keyed by the client id (the client holds no secret yet).</summary>
    public required bool KeyedByClientId { get; init; }

    /// <summary>The version the client named in the envelope.</summary>
    public required string ClientVersion { get; init; }

    /// <summary>The store build the envelope names ("ua"): "Android", or "Amazon" for the second store.</summary>
    public required string ClientPlatform { get; init; }

    /// <summary>The player; a handler may replace it (a take-over) and must call <see cref="Changed"/> after editing it.</summary>
    public required Account Account { get; set; }

    public OrderedDictionary<string, object?> Answer { get; } = new();

    public bool AccountChanged { get; private set; }

    /// <summary>Writes that stand even when the request is refused (a failed take-over attempt is counted).</summary>
    public List<Action<SqliteConnection, SqliteTransaction>> EvenOnRefusal { get; } = [];

    public void Changed() => AccountChanged = true;

    /// <summary>The one routine that grants things in this request and reports them as "user_modification".</summary>
    public Grants Grants => _grants ??= new Grants(this);

    public static Exception Refuse(string message) => new ApiRefusal(message);

    public int Int(string key) => Params.Int(key);

    public string Text(string key) => Params.Text(key) ?? "";
}
