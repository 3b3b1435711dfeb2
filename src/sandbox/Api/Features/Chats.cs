/*
 * Keeps chat messages in chat_messages, each player's read mark in chat_reads and pending bot
 * replies in bot_answers. The handlers that open, poll or post to a room go through Room, which
 * runs Ensure before checking the friendship; Remove, PostAll and UncheckedExists call Ensure
 * themselves. That order matters, because Ensure gives due bot messages their order numbers before
 * the request reads or adds anything. Insert writes the messages and Query turns them into
 * answers, so numbering and the blanking of removed text each sit in one place.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The friend chats: one room for each two friends, named by both ids, with rising order numbers and text ids, newer
/// messages after a given one, soft removal of one's own, and a message to every friend at once. A bot friend answers
/// after <see cref="TalkUsers.AnswerDelay"/>; the answer is written by the first request that reads the room after it is due.
/// What the player has read of a room is kept, so that the talk hub can tell of a message not yet seen.
/// </summary>
public sealed class Chats : IApiFeature
{
    /// <summary>The most messages a room's opening carries.</summary>
    public const int OpeningMax = 60;

    /// <summary>
    /// Limit for get_messages only; a post's answer is cut at Boards.PostAnswerMax instead.
    /// </summary>
    public const int PageSize = 50;

    public void Register(ApiRoutes routes)
    {
        routes.Add("chats/", Index);
        routes.Add("chats/get_messages", Messages);
        routes.Add("chats/post", Post);
        routes.Add("chats/remove_response", Remove);
        routes.Add("chats/post_all_friends", PostAll);
    }

    /// <summary>
    /// Takes the newest messages by sorting downwards, then reverses them so the answer runs oldest
    /// first. Sorting upwards with the same limit would return the room's oldest messages instead.
    /// </summary>
    static void Index(ApiContext c)
    {
        var (room, _) = Room(c);
        var messages = Query(c, room, "order_num > 0 ORDER BY order_num DESC LIMIT $n", 0, OpeningMax);
        messages.Reverse();
        c.Answer["responses"] = messages.Select(m => (object?)m).ToList();
        c.Answer["max_message_length"] = TalkUsers.MaxMessageLength;
        MarkRead(c, room);
    }

    static void Messages(ApiContext c)
    {
        var (room, _) = Room(c);
        c.Answer["responses"] = After(c, room, c.Text("last_response_id"), PageSize);
        MarkRead(c, room);
    }

    /// <summary>
    /// A stamp above 0 is stored with an empty text; without one the text must pass CheckedMessage.
    /// A bot's reply is only queued here, due after the delay, so it shows up once a later request
    /// runs Ensure.
    /// </summary>
    static void Post(ApiContext c)
    {
        var (room, friend) = Room(c);
        var stamp = c.Params.Has("stamp_id") ? TalkUsers.CheckedStamp(c) : 0;
        var message = stamp > 0 ? "" : TalkUsers.CheckedMessage(c);
        Insert(c, room, c.Account.Id, message, stamp, c.Now);
        if (TalkUsers.IsBot(c, friend.Id))
            SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO bot_answers (place, bot_id, due_at) VALUES ($p, $b, $t)",
                ("$p", "chat:" + room), ("$b", friend.Id), ("$t", Dates.Format(c.Now + TalkUsers.AnswerDelay)));
        c.Answer["responses"] = After(c, room, c.Text("last_response_id"), Boards.PostAnswerMax);
        MarkRead(c, room);
        c.Changed();
    }

    /// <summary>
    /// The room id comes from the request, so the message must lie in that room and the player's
    /// public id must be part of its name. Membership is enough here: unlike Room, this does not
    /// ask whether the two are still friends. The row is only flagged, so it keeps its order number
    /// and can still be returned, with its text blanked by Query.
    /// </summary>
    static void Remove(ApiContext c)
    {
        Ensure(c);
        var room = c.Text("room_id");
        var row = RowOf(c.Text("response_id"));
        var found = SandboxDb.Scalar(c.Db, c.Tx, "SELECT author_id FROM chat_messages WHERE room_id = $r AND id = $i", ("$r", room), ("$i", row)) as long?;
        if (found is null || !RoomMembers(room).Contains(c.Account.PublicId))
            throw ApiContext.Refuse("メッセージが見つかりません");
        if (found != c.Account.Id)
            throw ApiContext.Refuse("自分のメッセージだけ削除できます");
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE chat_messages SET removed = 1, updated_at = $t WHERE id = $i", ("$i", row), ("$t", Dates.Format(c.Now)));
        c.Answer["response"] = Query(c, room, "id = $o LIMIT $n", row, 1)[0];
        c.Changed();
    }

    /// <summary>
    /// Sends text only, with stamp 0, and queues no bot replies, unlike Post. The message is
    /// checked once, before the first insert, so a refused text reaches no room.
    /// </summary>
    static void PostAll(ApiContext c)
    {
        Ensure(c);
        var message = TalkUsers.CheckedMessage(c);
        foreach (var friend in FriendLists.FriendIds(c))
            Insert(c, RoomId(c.Account.PublicId, TalkUsers.Load(c, friend).PublicId), c.Account.Id, message, 0, c.Now);
        c.Changed();
    }

    /// <summary>Whether a friend has written a message in any of the player's rooms that the player has not opened since.</summary>
    public static bool UncheckedExists(ApiContext c)
    {
        Ensure(c);
        foreach (var friend in FriendLists.FriendIds(c))
        {
            var room = RoomId(c.Account.PublicId, TalkUsers.Load(c, friend).PublicId);
            // A room never opened has no mark and counts as read up to 0, below the first order
            // number, 1. With a mark of 4, a friend's message numbered 5 is unread; the player's
            // own messages and removed ones do not count.
            var read = SandboxDb.Scalar(c.Db, c.Tx, "SELECT order_num FROM chat_reads WHERE user_id = $u AND room_id = $r", ("$u", c.Account.Id), ("$r", room)) as long? ?? 0;
            if (SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM chat_messages WHERE room_id = $r AND author_id = $a AND removed = 0 AND order_num > $o LIMIT 1",
                    ("$r", room), ("$a", friend), ("$o", read)) is not null)
                return true;
        }
        return false;
    }

    /// <summary>A friend's last message to the player, written by that friend; null when they have written none.</summary>
    public static OrderedDictionary<string, object?>? LastFrom(ApiContext c, Account friend)
    {
        var room = RoomId(c.Account.PublicId, friend.PublicId);
        return Query(c, room, "author_id = $o AND removed = 0 ORDER BY order_num DESC LIMIT $n", friend.Id, 1).FirstOrDefault();
    }

    /// <summary>The bots' greetings for their new friends, once, and the answers that have come due.</summary>
    public static void Ensure(ApiContext c)
    {
        Profiles.Ensure(c);
        var friends = FriendLists.FriendIds(c);
        for (var i = 0; i < friends.Count; i++)
        {
            // Every third place in the friend list (i = 2, 5, 8) gets no greeting even when a bot
            // holds it, so those rooms stay empty until someone writes.
            if (!TalkUsers.IsBot(c, friends[i]) || i % 3 == 2)
                continue;
            var room = RoomId(c.Account.PublicId, TalkUsers.Load(c, friends[i]).PublicId);
            // Any row stops the greeting, including a removed one or the player's own, which is
            // what keeps it from being written twice.
            if (SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM chat_messages WHERE room_id = $r LIMIT 1", ("$r", room)) is null)
            {
                // A greeting is always text: when the pick is a stamp, the fixed thank-you line
                // replaces it. Its time is set back by place in the list, 30 minutes for i = 0, 77
                // for i = 1 and 171 for i = 3.
                var (message, stamp) = TalkUsers.BotAnswer(friends[i] * 5 + 1);
                Insert(c, room, friends[i], stamp > 0 ? "フレンドになってくれてありがとう！" : message, 0, c.Now - TimeSpan.FromMinutes(30 + i * 47));
            }
        }
        // Not limited to this player: due replies for all chat rooms are written here. The "chat:"
        // prefix separates them from other places in the table, and the id order keeps replies in
        // the order they were queued.
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT id, place, bot_id, due_at FROM bot_answers WHERE place LIKE 'chat:%' ORDER BY id");
        var due = new List<(long Id, string Room, long Bot, DateTimeOffset At)>();
        using (var r = command.ExecuteReader())
        {
            while (r.Read())
            {
                var at = Dates.Parse(r.GetString(3));
                if (at <= c.Now)
                    due.Add((r.GetInt64(0), r.GetString(1)["chat:".Length..], r.GetInt64(2), at));
            }
        }
        // Works from the list after the reader is closed, as the loop writes to the table it was
        // read from. Each reply carries its due time, not the present one, and its queue row is
        // deleted after the insert so that it is written only once.
        foreach (var (id, room, bot, at) in due)
        {
            var (message, stamp) = TalkUsers.BotAnswer(id + bot);
            Insert(c, room, bot, message, stamp, at);
            SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM bot_answers WHERE id = $i", ("$i", id));
        }
    }

    /// <summary>The room with the friend named by "target_user_id"; refused for anyone who is not a friend.</summary>
    static (string Room, Account Friend) Room(ApiContext c)
    {
        Ensure(c);
        var friend = Profiles.Find(c, c.Text("target_user_id"));
        if (Profiles.State(c, c.Account.Id, friend.Id) != Profiles.FriendState)
            throw ApiContext.Refuse("フレンドではありません");
        return (RoomId(c.Account.PublicId, friend.PublicId), friend);
    }

    /// <summary>A room's id: both players' ids, the smaller first.</summary>
    public static string RoomId(string a, string b) => string.CompareOrdinal(a, b) < 0 ? "room_" + a + "_" + b : "room_" + b + "_" + a;

    /// <summary>
    /// Undoes RoomId: "room_a1_b2" gives "a1" and "b2". This relies on public ids holding no
    /// underscore. Any other prefix gives an empty list, so nobody is a member.
    /// </summary>
    static string[] RoomMembers(string room) => room.StartsWith("room_", StringComparison.Ordinal) ? room["room_".Length..].Split('_') : [];

    /// <summary>
    /// Moves the mark to the room's highest order number, whatever part of the room was answered,
    /// or to 0 for an empty room. Call it after reading or inserting, so that the player's own new
    /// message is covered.
    /// </summary>
    static void MarkRead(ApiContext c, string room) =>
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO chat_reads (user_id, room_id, order_num) VALUES ($u, $r, (SELECT COALESCE(MAX(order_num), 0) FROM chat_messages WHERE room_id = $r))
            ON CONFLICT DO UPDATE SET order_num = excluded.order_num
            """, ("$u", c.Account.Id), ("$r", room));

    /// <summary>
    /// An empty lastId starts at the room's oldest message; an id not found in this room is
    /// refused. A removed message still works as the starting point because its row remains. After
    /// order number 7 with a limit of 50, the answer holds at most 8 to 57.
    /// </summary>
    static List<object?> After(ApiContext c, string room, string lastId, int limit)
    {
        var since = 0L;
        if (lastId.Length > 0)
            since = SandboxDb.Scalar(c.Db, c.Tx, "SELECT order_num FROM chat_messages WHERE room_id = $r AND id = $i", ("$r", room), ("$i", RowOf(lastId))) as long?
                ?? throw ApiContext.Refuse("メッセージが見つかりません");
        return Query(c, room, "order_num > $o ORDER BY order_num LIMIT $n", since, limit).Select(m => (object?)m).ToList();
    }

    /// <summary>
    /// The number is the room's highest plus one, starting at 1, and removed rows still count, so
    /// no number is given twice. Reading order follows this number, not the time, which may lie in
    /// the past for bot messages.
    /// </summary>
    static void Insert(ApiContext c, string room, long author, string message, int stamp, DateTimeOffset at) =>
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO chat_messages (room_id, order_num, author_id, message, stamp_id, removed, updated_at)
            VALUES ($r, (SELECT COALESCE(MAX(order_num), 0) + 1 FROM chat_messages WHERE room_id = $r), $a, $m, $s, 0, $t)
            """, ("$r", room), ("$a", author), ("$m", message), ("$s", stamp), ("$t", Dates.Format(at)));

    /// <summary>
    /// Reads the "m" ids that Query writes: "m12" gives 12, while "12", "m" and "m-3" give -1, as
    /// signs and spaces are not accepted. The callers look up -1 like any other row, so a malformed
    /// id ends in the same refusal as an unknown message.
    /// </summary>
    static long RowOf(string id) =>
        id.Length > 1 && id[0] == 'm' && long.TryParse(id.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var row) ? row : -1;

    /// <summary>
    /// The where text is joined into the SQL, so it must be fixed text from the code; request
    /// values go in through $o and $n. What $o means depends on the caller: an order number, a row
    /// id or an author id.
    /// </summary>
    static List<OrderedDictionary<string, object?>> Query(ApiContext c, string room, string where, long value, int limit)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx,
            "SELECT id, order_num, author_id, message, stamp_id, removed, updated_at FROM chat_messages WHERE room_id = $r AND " + where,
            ("$r", room), ("$o", value), ("$n", limit));
        // Rows are copied out and the reader closed before authors and icons are looked up for
        // each of them.
        var rows = new List<(long Row, long Order, long Author, string Message, int Stamp, bool Removed, string At)>();
        using (var r = command.ExecuteReader())
        {
            while (r.Read())
                rows.Add((r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetInt32(4), r.GetInt64(5) != 0, r.GetString(6)));
        }
        return rows.Select(row =>
        {
            var author = TalkUsers.Load(c, row.Author);
            var (card, evolved, special) = TalkUsers.Icon(c, row.Author);
            return new OrderedDictionary<string, object?>
            {
                ["response"] = new OrderedDictionary<string, object?>
                {
                    ["room_id"] = room,
                    ["id"] = "m" + row.Row.ToString(CultureInfo.InvariantCulture),
                    ["order_num"] = row.Order,
                    ["author_user_id"] = author.PublicId,
                    ["stamp_id"] = row.Stamp,
                    ["remove_type_id"] = row.Removed ? 1 : 0,
                    ["updated_at"] = Dates.Parse(row.At),
                },
                ["author_user_name"] = author.Name,
                ["icon_card_id"] = card,
                ["icon_card_evolved"] = evolved,
                ["icon_card_special"] = special,
                ["message"] = row.Removed ? "" : row.Message,
            };
        }).ToList();
    }
}
