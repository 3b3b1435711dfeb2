using Microsoft.Data.Sqlite;

namespace Sorvell.Sandbox.Api.Store;

/// <summary>A client (one installation): its fingerprint, the account it plays, and the digest of its issued secret.</summary>
public sealed class ClientRow
{
    public required string Client { get; init; }
    public long? UserId { get; init; }
    public string? BodyKey { get; init; }
    public bool SecretUsed { get; init; }

    public static ClientRow? Find(SqliteConnection db, string client, SqliteTransaction? tx = null)
    {
        using var command = SandboxDb.Command(db, tx, "SELECT user_id, body_key, secret_used FROM clients WHERE client = $c", ("$c", client));
        using var r = command.ExecuteReader();
        if (!r.Read())
            return null;
        return new ClientRow
        {
            Client = client,
            UserId = r.IsDBNull(0) ? null : r.GetInt64(0),
            BodyKey = r.IsDBNull(1) ? null : r.GetString(1),
            SecretUsed = r.GetInt64(2) != 0,
        };
    }

    /// <summary>
    /// Records which account the client plays; <paramref name="usedSecret"/> (the digest of the secret this request was
    /// keyed by, while none was used) becomes its only secret, and the id no longer serves as key seed.
    /// </summary>
    public static void Bind(SqliteConnection db, SqliteTransaction tx, string client, long userId, string? usedSecret) =>
        SandboxDb.Exec(db, tx, """
            INSERT INTO clients (client, user_id, body_key, secret_used) VALUES ($c, $u, NULL, 0)
            ON CONFLICT DO UPDATE SET user_id = $u, body_key = COALESCE($k, body_key), secret_used = CASE WHEN $k IS NULL THEN secret_used ELSE 1 END
            """, ("$c", client), ("$u", userId), ("$k", usedSecret));

    /// <summary>Keeps the digest of a newly issued secret beside the unused ones (the last few); none is used yet.</summary>
    public static void IssueSecret(SqliteConnection db, SqliteTransaction tx, string client, string bodyKeyHex)
    {
        var row = Find(db, client, tx);
        var kept = row is { SecretUsed: false, BodyKey: { } keys } ? keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).TakeLast(MaxUnusedSecrets - 1) : [];
        SandboxDb.Exec(db, tx, "UPDATE clients SET body_key = $k, secret_used = 0 WHERE client = $c", ("$c", client), ("$k", string.Join(' ', kept.Append(bodyKeyHex))));
    }

    public const int MaxUnusedSecrets = 8;

    /// <summary>Moves every client of one account to another (a take-over), or detaches them (they start afresh).</summary>
    public static void Rebind(SqliteConnection db, SqliteTransaction tx, string client, long userId) =>
        SandboxDb.Exec(db, tx, "UPDATE clients SET user_id = $u WHERE client = $c", ("$c", client), ("$u", userId));

    public static void DetachAll(SqliteConnection db, SqliteTransaction tx, long userId, string exceptClient) =>
        SandboxDb.Exec(db, tx, "UPDATE clients SET user_id = NULL WHERE user_id = $u AND client <> $c", ("$u", userId), ("$c", exceptClient));
}
