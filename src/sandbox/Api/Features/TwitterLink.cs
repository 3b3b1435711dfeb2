using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The outside social account, as a local stand-in: the game asks for an authorisation, the player signs in to the
/// stand-in service on its own page (<see cref="AuthorizationPages"/>) in the browser, and the service links its
/// screen name to the game account, or hands the game account linked to it over to the client that asked.
/// An authorisation is a random one-time token, kept only as its fingerprint, bound to the client and account that
/// asked, and good for a few minutes.
/// </summary>
public sealed class TwitterLink : IApiFeature
{
    /// <summary>The authorisation page's path on the stand-in host.</summary>
    public const string PagePath = "/link/authorize";

    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    /// <summary>Wrong passwords an authorisation takes before it is spent.</summary>
    public const int MaxFailures = 5;

    public enum Kind
    {
        Link = 1,
        TakeOver = 2,
    }

    public void Register(ApiRoutes routes)
    {
        routes.Add("twitter/start_authorization", c => c.Answer["authorize_url"] = Begin(c, Kind.Link));
        routes.Add("take_overs/take_over_with_twitter", c => c.Answer["authorize_url"] = Begin(c, Kind.TakeOver));
        routes.Add("twitter/destroy_setting", c =>
        {
            Ensure(c.Db, c.Tx);
            SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM twitter_links WHERE user_id = $u", ("$u", c.Account.Id));
        });
        routes.Add("settings/get_twitter_screen_name", c => c.Answer["twitter_screen_name"] = ScreenName(c.Db, c.Tx, c.Account.Id));
    }

    public static void Ensure(SqliteConnection db, SqliteTransaction tx) => SandboxDb.Exec(db, tx, """
        CREATE TABLE IF NOT EXISTS twitter_accounts (
            screen_name TEXT PRIMARY KEY COLLATE NOCASE,
            password_hash TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS twitter_links (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            screen_name TEXT NOT NULL UNIQUE COLLATE NOCASE);
        CREATE TABLE IF NOT EXISTS twitter_authorizations (
            token TEXT PRIMARY KEY,
            kind INTEGER NOT NULL,
            client TEXT NOT NULL,
            user_id INTEGER NOT NULL,
            expires_at TEXT NOT NULL,
            failures INTEGER NOT NULL DEFAULT 0);
        """);

    /// <summary>The screen name linked to the account, or null.</summary>
    public static string? ScreenName(SqliteConnection db, SqliteTransaction tx, long userId)
    {
        Ensure(db, tx);
        return SandboxDb.Scalar(db, tx, "SELECT screen_name FROM twitter_links WHERE user_id = $u", ("$u", userId)) as string;
    }

    /// <summary>A new authorisation for the asking client; the answer is the page's address with its token.</summary>
    static string Begin(ApiContext c, Kind kind)
    {
        Ensure(c.Db, c.Tx);
        // Spent and stale authorisations go; a client keeps only its newest one.
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM twitter_authorizations WHERE expires_at <= $now OR client = $c",
            ("$now", Stamp(c.Now)), ("$c", c.Client));
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO twitter_authorizations (token, kind, client, user_id, expires_at) VALUES ($t, $k, $c, $u, $e)",
            ("$t", WireCipher.Fingerprint(token)), ("$k", (int)kind), ("$c", c.Client), ("$u", c.Account.Id), ("$e", Stamp(c.Now + Lifetime)));
        return c.BaseUrl + PagePath + "?state=" + token;
    }

    public static string Stamp(DateTimeOffset time) => time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>A pending authorisation by its token.</summary>
    public sealed class Pending(string key, Kind kind, string client, long userId, int failures)
    {
        public string Key { get; } = key;
        public Kind Kind { get; } = kind;
        public string Client { get; } = client;
        public long UserId { get; } = userId;
        public int Failures { get; } = failures;
    }

    public static Pending? Find(SqliteConnection db, SqliteTransaction tx, string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 100)
            return null;
        Ensure(db, tx);
        var key = WireCipher.Fingerprint(token);
        using var command = SandboxDb.Command(db, tx, "SELECT kind, client, user_id, failures FROM twitter_authorizations WHERE token = $t AND expires_at > $now",
            ("$t", key), ("$now", Stamp(now)));
        using var r = command.ExecuteReader();
        return r.Read() ? new Pending(key, (Kind)r.GetInt32(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3)) : null;
    }

    public static void Spend(SqliteConnection db, SqliteTransaction tx, Pending pending) =>
        SandboxDb.Exec(db, tx, "DELETE FROM twitter_authorizations WHERE token = $t", ("$t", pending.Key));

    /// <summary>Counts a wrong password; the authorisation is spent at the last one allowed.</summary>
    public static void Fail(SqliteConnection db, SqliteTransaction tx, Pending pending)
    {
        if (pending.Failures + 1 >= MaxFailures)
            Spend(db, tx, pending);
        else
            SandboxDb.Exec(db, tx, "UPDATE twitter_authorizations SET failures = failures + 1 WHERE token = $t", ("$t", pending.Key));
    }

    /// <summary>The stand-in service's sign-in: an existing name needs its password; a new name is made with it.</summary>
    public static bool SignIn(SqliteConnection db, SqliteTransaction tx, string screenName, string password, bool mayCreate)
    {
        var stored = SandboxDb.Scalar(db, tx, "SELECT password_hash FROM twitter_accounts WHERE screen_name = $n", ("$n", screenName)) as string;
        if (stored is not null)
            return PasswordHash.Verify(password, stored);
        if (!mayCreate)
            return false;
        SandboxDb.Exec(db, tx, "INSERT INTO twitter_accounts (screen_name, password_hash) VALUES ($n, $h)", ("$n", screenName), ("$h", PasswordHash.Hash(password)));
        return true;
    }

    /// <summary>Links the name to the account; a name links one account at a time, and an account one name.</summary>
    public static void Link(SqliteConnection db, SqliteTransaction tx, long userId, string screenName)
    {
        SandboxDb.Exec(db, tx, "DELETE FROM twitter_links WHERE user_id = $u OR screen_name = $n", ("$u", userId), ("$n", screenName));
        SandboxDb.Exec(db, tx, "INSERT INTO twitter_links (user_id, screen_name) VALUES ($u, $n)", ("$u", userId), ("$n", screenName));
    }

    public static long? LinkedAccount(SqliteConnection db, SqliteTransaction tx, string screenName) =>
        SandboxDb.Scalar(db, tx, "SELECT user_id FROM twitter_links WHERE screen_name = $n", ("$n", screenName)) as long?;
}
