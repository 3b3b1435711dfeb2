/*
 * Reads and writes three kinds of per-player progress: story states, item amounts and cleared
 * achievements. Every query is keyed by the account of the ApiContext and runs on its connection
 * and transaction. Nothing is cached, and the single lookups take a missing row as 0 or as not
 * cleared.
 */
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Store;

/// <summary>Story states: Locked 0 (no row), UnlockedAndUnread 1, Read 2.</summary>
public static class StoryStates
{
    public const int Locked = 0;
    public const int Unread = 1;
    public const int Read = 2;

    /// <summary>
    /// Holds only stories that have a row, so a story without one is an absent key; look it up with
    /// Locked as the default.
    /// </summary>
    public static Dictionary<int, int> All(ApiContext c)
    {
        var result = new Dictionary<int, int>();
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT story_id, status FROM story_states WHERE user_id = $u", ("$u", c.Account.Id));
        using var r = command.ExecuteReader();
        while (r.Read())
            result[r.GetInt32(0)] = r.GetInt32(1);
        return result;
    }

    /// <summary>
    /// SQLite integers arrive as long, hence the 0L fallback and the conversion, which throws if
    /// the value does not fit an int.
    /// </summary>
    public static int Get(ApiContext c, int storyId) =>
        Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT status FROM story_states WHERE user_id = $u AND story_id = $s", ("$u", c.Account.Id), ("$s", storyId)) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    public static void Set(ApiContext c, int storyId, int status) =>
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO story_states (user_id, story_id, status) VALUES ($u, $s, $v) ON CONFLICT DO UPDATE SET status = $v",
            ("$u", c.Account.Id), ("$s", storyId), ("$v", status));
}

/// <summary>Owned items: an amount per item, with the times the client shows.</summary>
public static class UserItems
{
    public static int Amount(ApiContext c, int itemId) =>
        Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT amount FROM user_items WHERE user_id = $u AND item_id = $i", ("$u", c.Account.Id), ("$i", itemId)) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    public static void Add(ApiContext c, int itemId, int amount)
    {
        var now = Dates.Format(c.Now);
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_items (user_id, item_id, amount, created_at, updated_at) VALUES ($u, $i, $a, $now, $now)
            ON CONFLICT DO UPDATE SET amount = amount + $a, updated_at = $now
            """, ("$u", c.Account.Id), ("$i", itemId), ("$a", amount), ("$now", now));
        // The change is written before the check, so a refusal must be followed by a rollback or
        // the negative amount would stay: holding 3 and adding -5 stores -2, then throws.
        if (Amount(c, itemId) < 0)
            throw ApiContext.Refuse("アイテムが足りません");
    }

    /// <summary>The owned-item record ("user_id", "item_id", "amount", ...), also for an item never owned (amount 0).</summary>
    public static OrderedDictionary<string, object?> ToWire(ApiContext c, int itemId) => new()
    {
        ["user_id"] = c.Account.PublicId,
        ["item_id"] = itemId,
        ["amount"] = Amount(c, itemId),
        ["used_amount"] = 0,
        ["expired_at"] = null,
        ["updated_at"] = c.Now,
        ["created_at"] = c.Account.CreatedAt,
    };
}

/// <summary>Cleared achievements, once each.</summary>
public static class UserAchievements
{
    public static bool Has(ApiContext c, int id) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM user_achievements WHERE user_id = $u AND achievement_id = $a", ("$u", c.Account.Id), ("$a", id)) is not null;

    /// <summary>
    /// A plain insert: a second one for the same player and id breaks the primary key and throws,
    /// so ask Has first.
    /// </summary>
    public static void Add(ApiContext c, int id) =>
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_achievements (user_id, achievement_id, cleared_at) VALUES ($u, $a, $now)",
            ("$u", c.Account.Id), ("$a", id), ("$now", Dates.Format(c.Now)));
}
