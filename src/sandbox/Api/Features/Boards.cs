/*
 * Keeps posts, follows and pending bot answers in SQLite and turns them into the dictionaries a
 * client reads. Every handler but GetStamps starts with Ensure, so even a plain read may insert
 * posts: it seeds an empty table, then turns due bot_answers rows into posts. New posts go through
 * Insert, which gives them the board's next order number; posts are read back through Query, which
 * adds the author and blanks removed text. Clients name a post by text id while paging works on
 * order numbers, so OrderOf translates. The boards themselves are the fixed table s_boards, not
 * rows.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The community boards: a fixed set of boards, each post with a rising order number and a text id, pages of
/// <see cref="PageSize"/> before or after a post, soft removal of one's own posts, and following. The chat board is
/// filled once with more than four hundred posts of the bots and one board stays empty until someone writes; a bot
/// answers a player's post after <see cref="TalkUsers.AnswerDelay"/>, seen by the next request that reads the board.
/// </summary>
public sealed class Boards : IApiFeature
{
    public const int PageSize = 30;

    /// <summary>The most posts a post's answer carries: everything after the last post the player had, up to the client's window.</summary>
    public const int PostAnswerMax = 300;

    /// <summary>
    /// Both ids must stay in step with s_boards: Seed gives board 1 its 420 posts and passes over
    /// board 6.
    /// </summary>
    public const int CrowdedBoard = 1, CrowdedPosts = 420, EmptyBoard = 6;

    /// <summary>
    /// Used wherever there is no stored date: as the creation date of boards and stamps, and as the
    /// update date of a board without posts.
    /// </summary>
    static readonly DateTimeOffset s_opened = new(2026, 4, 1, 9, 0, 0, TimeSpan.FromHours(9));

    /// <summary>Each board: its id, title, description and character (0 for a board with its own icon).</summary>
    static readonly (int Id, string Title, string Description, int CharacterId)[] s_boards =
    [
        (1, "宵凪学院 ざつだん広場", "なんでも気軽に話そう！学院のみんなの広場です", 0),
        (2, "みのはの応援掲示板", "みのはのお話、好きな場面を語ろう", 1),
        (3, "図書室の本の話", "澄玲さんおすすめの本や、読んだ本の感想をどうぞ", 2),
        (4, "部活動なかま募集", "クエストの相談や、一緒に遊ぶなかまを探そう", 0),
        (5, "イベント攻略Q&A", "イベントの進め方をみんなで教え合おう", 0),
        (6, "屋上のひみつ基地", "まだだれも書きこんでいません", 0),
    ];

    public void Register(ApiRoutes routes)
    {
        routes.Add("communities/", Index);
        routes.Add("communities/get_following_communities", Following);
        routes.Add("communities/follow", Follow);
        routes.Add("communities/unfollow", Unfollow);
        routes.Add("communities/get_responses", Responses);
        routes.Add("communities/get_last_responses", LastResponses);
        routes.Add("communities/post", Post);
        routes.Add("communities/remove_response", Remove);
        routes.Add("communities/get_stamps", GetStamps);
    }

    static void Index(ApiContext c)
    {
        Ensure(c);
        c.Answer["communities"] = s_boards.Select(b => BoardWire(c, b)).ToList();
        c.Answer["unchecked_friend_message_exists"] = Chats.UncheckedExists(c);
        var followed = FollowedIds(c);
        c.Answer["following_communities"] = followed.Select(id => new OrderedDictionary<string, object?>
        {
            ["user_id"] = c.Account.PublicId,
            ["community_id"] = id.Board,
            ["updated_at"] = id.Since,
            ["created_at"] = id.Since,
        }).ToList();
        // A followed board without a visible post gives null and is dropped, so this list can be
        // shorter than following_communities and must be matched by community_id, not by position.
        c.Answer["last_responses"] = followed.Select(f => LastPost(c, f.Board)).Where(p => p is not null).Select(p => p!.Response).ToList();
    }

    static void Following(ApiContext c)
    {
        Ensure(c);
        c.Answer["following_communities"] = FollowedIds(c).Select(f =>
        {
            // Board refuses an id that is not in s_boards, so taking a board out of that table
            // while someone follows it would make this whole request fail. Index only passes the
            // stored id on.
            var board = Board(f.Board);
            var last = LastPost(c, f.Board);
            return new OrderedDictionary<string, object?>
            {
                ["community"] = BoardWire(c, board),
                ["last_response"] = last?.Response,
                ["last_message"] = last?.Message,
            };
        }).ToList();
    }

    static void Follow(ApiContext c)
    {
        Ensure(c);
        var board = Board(c.Int("community_id"));
        // OR IGNORE lets a repeated follow pass without an error: a row that conflicts with an
        // existing one is skipped, and the existing row keeps its created_at, which FollowedIds
        // sorts by.
        SandboxDb.Exec(c.Db, c.Tx, "INSERT OR IGNORE INTO board_follows (user_id, community_id, created_at) VALUES ($u, $b, $t)",
            ("$u", c.Account.Id), ("$b", board.Id), ("$t", Dates.Format(c.Now)));
        Achievements.Count(c, "follow");
        c.Changed();
    }

    static void Unfollow(ApiContext c)
    {
        Ensure(c);
        var board = Board(c.Int("community_id"));
        // Deleting a follow that does not exist touches no row, so unfollowing twice is accepted;
        // only an unknown board is refused.
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM board_follows WHERE user_id = $u AND community_id = $b", ("$u", c.Account.Id), ("$b", board.Id));
        c.Changed();
    }

    /// <summary>A page: the newest posts, or those just before "before", or just after "after" (the oldest of them first).</summary>
    static void Responses(ApiContext c)
    {
        Ensure(c);
        var board = Board(c.Int("community_id"));
        var before = c.Text("before");
        var after = c.Text("after");
        List<BoardPost> posts;
        // "after" wins when both cursors are sent. On a board with order numbers 1 to 420, no
        // cursor gives 391 to 420, "before" the post numbered 391 gives 361 to 390, and "after"
        // the post numbered 420 gives an empty page. Removed posts take up places in a page too.
        if (after.Length > 0)
            posts = Query(c, "community_id = $b AND order_num > $o ORDER BY order_num LIMIT $n", board.Id, OrderOf(c, board.Id, after), PageSize);
        else if (before.Length > 0)
            posts = Query(c, "community_id = $b AND order_num < $o ORDER BY order_num DESC LIMIT $n", board.Id, OrderOf(c, board.Id, before), PageSize);
        else
            posts = Query(c, "community_id = $b ORDER BY order_num DESC LIMIT $n", board.Id, 0, PageSize);
        // Two of the three queries run downwards so that LIMIT keeps the posts nearest the cursor;
        // sorting here makes every page rise by order number.
        c.Answer["responses"] = posts.OrderBy(p => p.OrderNum).Select(p => p.Wire).ToList();
    }

    static void LastResponses(ApiContext c)
    {
        Ensure(c);
        // Entries of the list that are null are skipped, and a board that is unknown or has no
        // visible post is left out rather than refused. An id sent twice is answered twice.
        c.Answer["responses"] = c.Params.IdList("community_ids").OfType<int>().Select(id => LastPost(c, id)?.Response).Where(p => p is not null).ToList();
    }

    /// <summary>A text or a stamp; the answer holds every post after "last_response_id", the new one among them.</summary>
    static void Post(ApiContext c)
    {
        Ensure(c);
        var board = Board(c.Int("community_id"));
        // A stamp excludes a text: with a stamp above 0 the message is stored empty and whatever
        // text came along is not even checked.
        var stamp = c.Params.Has("stamp_id") ? TalkUsers.CheckedStamp(c) : 0;
        var message = stamp > 0 ? "" : TalkUsers.CheckedMessage(c);
        var last = c.Text("last_response_id");
        // Looked up before the insert, so an id that is not on this board refuses the request
        // before the post is written. Without an id, 0 lies below every order number and the
        // answer starts from the newest posts.
        var since = last.Length > 0 ? OrderOf(c, board.Id, last) : 0;
        Insert(c, board.Id, c.Account.Id, message, stamp, c.Now);
        Achievements.Count(c, "post");
        // A bot answers a while later, on a board that someone other than a bot has written to.
        var bots = BotIds(c);
        // The check also keeps the remainder below from dividing by zero. NextOrder already counts
        // the post just inserted: if that post got number 8 and there are 5 bots, 9 % 5 picks
        // bots[4].
        if (bots.Count > 0)
            SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO bot_answers (place, bot_id, due_at) VALUES ($p, $b, $t)",
                ("$p", Place(board.Id)), ("$b", bots[(int)(NextOrder(c, board.Id) % bots.Count)]), ("$t", Dates.Format(c.Now + TalkUsers.AnswerDelay)));
        // Taken downwards so that the limit drops the oldest posts and the new one is always
        // included. A player last at 100 whose post becomes 450 gets 151 to 450, not 101 to 400.
        var posts = Query(c, "community_id = $b AND order_num > $o ORDER BY order_num DESC LIMIT $n", board.Id, since, PostAnswerMax);
        c.Answer["new_responses"] = posts.OrderBy(p => p.OrderNum).Select(p => p.Wire).ToList();
        c.Changed();
    }

    /// <summary>Soft removal: the post stays with its order number and reads as removed.</summary>
    static void Remove(ApiContext c)
    {
        Ensure(c);
        var board = Board(c.Int("community_id"));
        // The $o of this clause is a row id, not an order number. A malformed text id becomes -1,
        // finds no row and ends in the same refusal as a post of another board.
        var post = Query(c, "community_id = $b AND id = $o LIMIT $n", board.Id, RowOf(c.Text("response_id")), 1).FirstOrDefault()
            ?? throw ApiContext.Refuse("投稿が見つかりません");
        if (post.UserId != c.Account.Id)
            throw ApiContext.Refuse("自分の投稿だけ削除できます");
        // The text stays in the table; Query is what blanks it. The new updated_at also moves the
        // board's own update date, which BoardWire takes from all posts.
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE board_posts SET removed = 1, updated_at = $t WHERE id = $i", ("$i", post.Row), ("$t", Dates.Format(c.Now)));
        // Read again because the post fetched above was built before the update and still shows
        // its text.
        c.Answer["response"] = Query(c, "community_id = $b AND id = $o LIMIT $n", board.Id, post.Row, 1)[0].Wire;
        c.Changed();
    }

    static void GetStamps(ApiContext c)
    {
        // The stamps come from a fixed catalogue and touch no board table, so this handler has no
        // need of Ensure.
        c.Answer["stamps"] = Stamps.All.Select(s => new OrderedDictionary<string, object?>
        {
            ["id"] = s.Id,
            ["display_name"] = s.Name,
            ["locked"] = false,
            ["group_id"] = s.GroupId,
            ["began_at"] = s_opened,
            ["created_at"] = s_opened,
            ["updated_at"] = s_opened,
        }).ToList();
        // A group's order_num is its position in Stamps.Groups counted from 1, so reordering that
        // list reorders the groups for the client.
        c.Answer["stamp_groups"] = Stamps.Groups.Select((g, i) => new OrderedDictionary<string, object?>
        {
            ["id"] = g.Id,
            ["order_num"] = i + 1,
            ["image_asset_code"] = g.Code,
            ["began_at"] = s_opened,
            ["ended_at"] = s_opened.AddYears(10),
            ["created_at"] = s_opened,
            ["updated_at"] = s_opened,
        }).ToList();
    }

    /// <summary>The bots, the crowded board's posts once for the server, and the bots' answers that have come due.</summary>
    static void Ensure(ApiContext c)
    {
        // Must come first: seeding and the choice of an answering bot both read the bots from
        // user_profiles.
        Profiles.Ensure(c);
        // Removal only marks posts, so once a single post exists this query finds a row and
        // seeding does not run again.
        if (SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM board_posts LIMIT 1") is null)
            Seed(c);
        // The prefix leaves rows for other places alone. Rows are taken in id order, so answers
        // due together get their order numbers in the order they were queued.
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT id, place, bot_id, due_at FROM bot_answers WHERE place LIKE 'board:%' ORDER BY id");
        var due = new List<(long Id, int Board, long Bot, DateTimeOffset At)>();
        // Due rows are collected first and the reader is closed before the loop below writes to
        // the same table.
        using (var r = command.ExecuteReader())
        {
            while (r.Read())
            {
                // The due date is compared as a parsed date, not as text in SQL. A place such as
                // "board:3" then gives board 3, the reverse of Place.
                var at = Dates.Parse(r.GetString(3));
                if (at <= c.Now)
                    due.Add((r.GetInt64(0), int.Parse(r.GetString(1)["board:".Length..], CultureInfo.InvariantCulture), r.GetInt64(2), at));
            }
        }
        foreach (var (id, board, bot, at) in due)
        {
            // The answer is chosen by a number made from the row and the bot, so row 12 of bot 5
            // asks for answer 17; nothing about it had to be stored in advance.
            var (message, stamp) = TalkUsers.BotAnswer(id + bot);
            // Dated when it fell due, not when it was noticed: an answer due at 10:00 and first
            // seen at 12:00 carries 10:00. Its order number is given only now, so it goes behind
            // all posts already on the board.
            Insert(c, board, bot, message, stamp, at);
            // Deleting the row is what keeps the next request from posting the same answer again.
            SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM bot_answers WHERE id = $i", ("$i", id));
        }
    }

    /// <summary>
    /// Seeded dates all lie in the past: the crowded board runs from three days ago in steps of ten
    /// minutes, so its last post is 4190 minutes after the start, a little over two hours before
    /// now. Its posts whose order number divides by 37 are then marked removed, 37, 74 and so on up
    /// to 407, eleven in all.
    /// </summary>
    static void Seed(ApiContext c)
    {
        var bots = BotIds(c);
        // Without bots nothing is written, so the table stays empty and the next request tries
        // again.
        if (bots.Count == 0)
            return;
        var start = c.Now - TimeSpan.FromDays(3);
        for (var i = 0; i < CrowdedPosts; i++)
        {
            var (message, stamp) = TalkUsers.BotAnswer(i * 7 + 1);
            // The running number tells repeated texts apart. It equals the order number, since
            // this board is empty when seeding starts: i = 0 is post 1.
            Insert(c, CrowdedBoard, bots[i % bots.Count], stamp > 0 ? "" : $"{message}（{i + 1}）", stamp, start + TimeSpan.FromMinutes(i * 10));
        }
        // Every third post of the crowded board's middle was taken back by its author.
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE board_posts SET removed = 1 WHERE community_id = $b AND order_num % 37 = 0", ("$b", CrowdedBoard));
        // Boards 2 to 5 get 6, 7, 8 and 9 posts, an hour apart. Board 2 starts 10 hours after the
        // start and board 5 ends 33 hours after it, well before now.
        foreach (var board in s_boards.Where(b => b.Id != CrowdedBoard && b.Id != EmptyBoard))
            for (var i = 0; i < 4 + board.Id; i++)
            {
                var (message, stamp) = TalkUsers.BotAnswer(board.Id * 11 + i);
                Insert(c, board.Id, bots[(board.Id + i) % bots.Count], message, stamp, start + TimeSpan.FromHours(board.Id * 5 + i));
            }
    }

    static void Insert(ApiContext c, int board, long user, string message, int stamp, DateTimeOffset at) =>
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO board_posts (community_id, order_num, user_id, message, stamp_id, removed, updated_at)
            VALUES ($b, $o, $u, $m, $s, 0, $t)
            """, ("$b", board), ("$o", NextOrder(c, board)), ("$u", user), ("$m", message), ("$s", stamp), ("$t", Dates.Format(at)));

    /// <summary>
    /// Starts at 1 on an empty board. Removed posts count as well, so a number is not given out
    /// twice and cursors held by clients keep their meaning. It only reads the number, so it must
    /// be asked again after each insert.
    /// </summary>
    static long NextOrder(ApiContext c, int board) =>
        (long)SandboxDb.Scalar(c.Db, c.Tx, "SELECT COALESCE(MAX(order_num), 0) + 1 FROM board_posts WHERE community_id = $b", ("$b", board))!;

    static string Place(int board) => "board:" + board.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The fixed order makes a position in this list mean the same bot for as long as the set of
    /// bots is unchanged.
    /// </summary>
    static List<long> BotIds(ApiContext c)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT user_id FROM user_profiles WHERE bot = 1 ORDER BY user_id");
        using var r = command.ExecuteReader();
        var ids = new List<long>();
        while (r.Read())
            ids.Add(r.GetInt64(0));
        return ids;
    }

    /// <summary>
    /// FirstOrDefault on tuples gives an all-default tuple, not null, when nothing matches, so Id
    /// &gt; 0 is the test for a hit. Board ids must therefore start at 1.
    /// </summary>
    static (int Id, string Title, string Description, int CharacterId) Board(int id) =>
        s_boards.FirstOrDefault(b => b.Id == id) is { Id: > 0 } board ? board : throw ApiContext.Refuse("コミュニティが見つかりません");

    static OrderedDictionary<string, object?> BoardWire(ApiContext c, (int Id, string Title, string Description, int CharacterId) board)
    {
        var count = (long)SandboxDb.Scalar(c.Db, c.Tx, "SELECT COUNT(*) FROM board_posts WHERE community_id = $b AND removed = 0", ("$b", board.Id))!;
        // Unlike the count, this includes removed posts. MAX compares the stored text, so the form
        // written by Dates.Format has to sort in time order.
        var last = SandboxDb.Scalar(c.Db, c.Tx, "SELECT MAX(updated_at) FROM board_posts WHERE community_id = $b", ("$b", board.Id)) as string;
        return new()
        {
            ["id"] = board.Id,
            ["title"] = board.Title,
            ["type_id"] = 1,
            ["character_id"] = board.CharacterId,
            ["response_count"] = count,
            ["description"] = board.Description,
            ["created_at"] = s_opened,
            ["updated_at"] = last is null ? s_opened : Dates.Parse(last),
        };
    }

    static List<(int Board, DateTimeOffset Since)> FollowedIds(ApiContext c)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT community_id, created_at FROM board_follows WHERE user_id = $u ORDER BY created_at, community_id", ("$u", c.Account.Id));
        using var r = command.ExecuteReader();
        var ids = new List<(int, DateTimeOffset)>();
        while (r.Read())
            ids.Add((r.GetInt32(0), Dates.Parse(r.GetString(1))));
        return ids;
    }

    /// <summary>A board's newest post that is not removed.</summary>
    static BoardPost? LastPost(ApiContext c, int board) =>
        Query(c, "community_id = $b AND removed = 0 ORDER BY order_num DESC LIMIT $n", board, 0, 1).FirstOrDefault();

    /// <summary>A post's order number on its board; an id that is not one of its posts is refused.</summary>
    static long OrderOf(ApiContext c, int board, string id) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT order_num FROM board_posts WHERE community_id = $b AND id = $i", ("$b", board), ("$i", RowOf(id))) as long?
            ?? throw ApiContext.Refuse("投稿が見つかりません");

    /// <summary>The row of a post's text id ("p" and its row), or -1 for anything else.</summary>
    static long RowOf(string id) =>
        id.Length > 1 && id[0] == 'p' && long.TryParse(id.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var row) ? row : -1;

    /// <summary>
    /// One post in the three shapes the handlers need: plain values for checks and sorting,
    /// Response for lists of bare posts, and Wire with the author and text added.
    /// </summary>
    sealed class BoardPost
    {
        public long Row { get; init; }
        public long OrderNum { get; init; }
        public long UserId { get; init; }
        public required OrderedDictionary<string, object?> Response { get; init; }
        public required string Message { get; init; }
        public required OrderedDictionary<string, object?> Wire { get; init; }
    }

    /// <summary>
    /// The where text is pasted into the statement, so it must stay a literal in the code, with
    /// request values passed as parameters. It also carries the ordering and LIMIT $n; $o means
    /// whatever the clause compares it with, and is a mere filler where the clause does not use it.
    /// </summary>
    static List<BoardPost> Query(ApiContext c, string where, long board, long value, int limit)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx,
            "SELECT id, order_num, user_id, message, stamp_id, removed, updated_at FROM board_posts WHERE " + where,
            ("$b", board), ("$o", value), ("$n", limit));
        var rows = new List<(long Row, long Order, long User, string Message, int Stamp, bool Removed, string At)>();
        // All rows are read and the reader closed before the authors are loaded, which needs
        // further work on the same context.
        using (var r = command.ExecuteReader())
        {
            while (r.Read())
                rows.Add((r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetInt32(4), r.GetInt64(5) != 0, r.GetString(6)));
        }
        // Loads each author once per call, which matters on a page where a few bots wrote most
        // posts.
        var users = new Dictionary<long, Account>();
        return rows.Select(row =>
        {
            if (!users.TryGetValue(row.User, out var author))
                users[row.User] = author = TalkUsers.Load(c, row.User);
            var (card, evolved, special) = TalkUsers.Icon(c, row.User);
            var response = new OrderedDictionary<string, object?>
            {
                ["community_id"] = (int)board,
                ["id"] = "p" + row.Row.ToString(CultureInfo.InvariantCulture),
                ["order_num"] = row.Order,
                ["user_id"] = author.PublicId,
                ["stamp_id"] = row.Stamp,
                ["remove_type_id"] = row.Removed ? 1 : 0,
                ["updated_at"] = Dates.Parse(row.At),
            };
            // The one place where a removed post loses its text; both Message and Wire take it
            // from here.
            var message = row.Removed ? "" : row.Message;
            return new BoardPost
            {
                Row = row.Row,
                OrderNum = row.Order,
                UserId = row.User,
                Response = response,
                Message = message,
                Wire = new()
                {
                    ["response"] = response,
                    ["author_user_name"] = author.Name,
                    ["icon_card_id"] = card,
                    ["icon_card_evolved"] = evolved,
                    ["icon_card_special"] = special,
                    ["message"] = message,
                },
            };
        }).ToList();
    }
}
