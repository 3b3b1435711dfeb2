/*
 * Stores a player's dress choices and greeting time per student, and the set of things unlocked in
 * the rooms. RoomState is used as load, change, save: Load returns defaults when there is no row,
 * and Save writes the whole record back, creating the row if needed. RoomUnlocks only adds and
 * lists, with one row per kind and id.
 */
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Store;

/// <summary>
/// What a player keeps of one student's room: the dress and mini dress she wears (0: the first of each) and when she
/// was last greeted (null before the first greeting).
/// </summary>
public sealed class RoomState
{
    /// <summary>
    /// Part of the row's key, so it is fixed at creation; another value would make Save write
    /// another student's row.
    /// </summary>
    public int CharacterId { get; init; }
    public int DressId { get; set; }
    public int MiniDressId { get; set; }
    public DateTimeOffset? GreetedAt { get; set; }

    public static RoomState Load(ApiContext c, int characterId)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx,
            "SELECT dress_id, mini_dress_id, greeted_at FROM user_room_characters WHERE user_id = $u AND character_id = $c",
            ("$u", c.Account.Id), ("$c", characterId));
        using var r = command.ExecuteReader();
        if (!r.Read())
            return new RoomState { CharacterId = characterId };
        // The column greeted_at is NOT NULL, so an empty string stands for no greeting yet; Load
        // and Save must agree on that.
        var greeted = r.GetString(2);
        return new RoomState
        {
            CharacterId = characterId,
            DressId = r.GetInt32(0),
            MiniDressId = r.GetInt32(1),
            GreetedAt = greeted.Length == 0 ? null : Dates.Parse(greeted),
        };
    }

    public void Save(ApiContext c) => SandboxDb.Exec(c.Db, c.Tx, """
        INSERT INTO user_room_characters (user_id, character_id, dress_id, mini_dress_id, greeted_at) VALUES ($u, $c, $d, $m, $g)
        ON CONFLICT DO UPDATE SET dress_id = $d, mini_dress_id = $m, greeted_at = $g
        """, ("$u", c.Account.Id), ("$c", CharacterId), ("$d", DressId), ("$m", MiniDressId), ("$g", GreetedAt is { } t ? Dates.Format(t) : ""));
}

/// <summary>What a player has unlocked in the rooms, by kind ("dress", "voice", "background") and id.</summary>
public static class RoomUnlocks
{
    public const string Dress = "dress";
    public const string Voice = "voice";
    public const string Background = "background";

    public static HashSet<int> All(ApiContext c, string kind)
    {
        var result = new HashSet<int>();
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT thing_id FROM user_room_unlocks WHERE user_id = $u AND kind = $k",
            ("$u", c.Account.Id), ("$k", kind));
        using var r = command.ExecuteReader();
        while (r.Read())
            result.Add(r.GetInt32(0));
        return result;
    }

    /// <summary>
    /// Unlocking twice changes nothing, since the duplicate row is ignored; the same id may exist
    /// once under each kind.
    /// </summary>
    public static void Add(ApiContext c, string kind, int id) =>
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO user_room_unlocks (user_id, kind, thing_id) VALUES ($u, $k, $i) ON CONFLICT DO NOTHING",
            ("$u", c.Account.Id), ("$k", kind), ("$i", id));
}
