/*
 * Answers the player's friend screens from the friendships table, where a request is one directed
 * row: user_id asked, other_id was asked, and state tells a request from a friendship. Each
 * handler registered here first calls an Ensure method, then reads ids with SQL, loads them as
 * accounts through TalkUsers and puts the views into c.Answer. Accept and Delete instead turn the
 * request id sent by the client back into its two accounts through Request, change the table and
 * then call c.Changed. Ids are read to the end before accounts are loaded, so no reader is open
 * during the loads.
 */
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The friend lists: the friends with each one's last message, users to recommend, a search by id or nickname, the
/// requests received and sent (every listed user with its request), and accepting or withdrawing a request.
/// </summary>
public sealed class FriendLists : IApiFeature
{
    /// <summary>
    /// Both caps cut a list already sorted by latest login, so the users seen longest ago are the
    /// ones dropped.
    /// </summary>
    public const int RecommendCount = 10, SearchMax = 30;

    public void Register(ApiRoutes routes)
    {
        routes.Add("friendships/get_friend_users", FriendUsers);
        routes.Add("friendships/get_recommend_users", Recommend);
        routes.Add("friendships/get_searched_users", Search);
        routes.Add("friendships/get_requestors", Requestors);
        routes.Add("friendships/get_requestees", Requestees);
        routes.Add("friendships/accept_request", Accept);
        routes.Add("friendships/delete_request", Delete);
    }

    static void FriendUsers(ApiContext c)
    {
        Chats.Ensure(c);
        // Loaded once into a list, because both answers below are built from the same accounts.
        var friends = FriendIds(c).Select(id => TalkUsers.Load(c, id)).ToList();
        c.Answer["friend_users"] = friends.Select(f => (object?)TalkUsers.ViewUser(c, f)).ToList();
        // Friends without a message are dropped, so this list may be shorter than "friend_users"
        // and the two can't be matched by position: three friends, one of them silent, give three
        // users and two messages.
        c.Answer["last_responses"] = friends.Select(f => Chats.LastFrom(c, f)).Where(m => m is not null).Select(m => (object?)m).ToList();
    }

    /// <summary>Users the player is not linked with in any way, those seen most lately first.</summary>
    static void Recommend(ApiContext c)
    {
        Profiles.Ensure(c);
        c.Answer["view_users"] = Strangers(c).Take(RecommendCount).Select(u => (object?)TalkUsers.ViewUser(c, u)).ToList();
    }

    /// <summary>An exact search id, or a part of a nickname as written (ordinal); the player is never found.</summary>
    static void Search(ApiContext c)
    {
        Profiles.Ensure(c);
        var keyword = c.Text("keyword");
        // Every nickname contains the empty string, so an empty keyword would match all users.
        if (keyword.Length == 0)
            throw ApiContext.Refuse("キーワードを入力してください");
        var found = new List<Account>();
        using (var command = SandboxDb.Command(c.Db, c.Tx, "SELECT id, public_id, name FROM users WHERE id != $u ORDER BY logged_at DESC, id", ("$u", c.Account.Id)))
        using (var r = command.ExecuteReader())
        {
            var ids = new List<long>();
            // Matching here rather than in SQL keeps it case-sensitive and gives "%" or "_" in the
            // keyword no special meaning.
            while (r.Read())
                if (r.GetString(1) == keyword || r.GetString(2).Contains(keyword, StringComparison.Ordinal))
                    ids.Add(r.GetInt64(0));
            r.Close();
            found.AddRange(ids.Take(SearchMax).Select(id => TalkUsers.Load(c, id)));
        }
        c.Answer["searched_view_users"] = found.Select(u => (object?)TalkUsers.ViewUser(c, u)).ToList();
    }

    static void Requestors(ApiContext c)
    {
        Profiles.Ensure(c);
        // The player is other_id here, so the first column is the asker; the query's column and
        // the asker flag must change together, or the request ids come out reversed.
        Requests(c, "SELECT user_id, since FROM friendships WHERE other_id = $u AND state = $s ORDER BY since DESC, user_id", asker: false);
    }

    static void Requestees(ApiContext c)
    {
        Profiles.Ensure(c);
        Requests(c, "SELECT other_id, since FROM friendships WHERE user_id = $u AND state = $s ORDER BY since DESC, other_id", asker: true);
    }

    /// <summary>"view_users" and "requests", one request for each user listed.</summary>
    static void Requests(ApiContext c, string sql, bool asker)
    {
        var rows = new List<(long Other, DateTimeOffset Since)>();
        using (var command = SandboxDb.Command(c.Db, c.Tx, sql, ("$u", c.Account.Id), ("$s", Profiles.RequestState)))
        using (var r = command.ExecuteReader())
        {
            while (r.Read())
                rows.Add((r.GetInt64(0), Dates.Parse(r.GetString(1))));
        }
        var users = new List<object?>();
        var requests = new List<object?>();
        foreach (var (other, since) in rows)
        {
            var user = TalkUsers.Load(c, other);
            // With asker true the player sent the request and the listed user received it;
            // otherwise the sides swap.
            var (from, to) = asker ? (c.Account, user) : (user, c.Account);
            users.Add(TalkUsers.ViewUser(c, user));
            requests.Add(new OrderedDictionary<string, object?>
            {
                ["requestee_id"] = to.PublicId,
                ["id"] = RequestId(from.PublicId, to.PublicId),
                ["requestor_id"] = from.PublicId,
                ["updated_at"] = since,
                ["created_at"] = since,
            });
        }
        c.Answer["view_users"] = users;
        c.Answer["requests"] = requests;
    }

    static void Accept(ApiContext c)
    {
        Profiles.Ensure(c);
        var (from, to) = Request(c);
        // Only the side that was asked may accept; the sender can only withdraw.
        if (to.Id != c.Account.Id)
            throw ApiContext.Refuse("この申請は承認できません");
        // Both sides are checked before Befriend, since acceptance adds a friend to each; a player
        // exactly at MaxFriends is already refused.
        if (Profiles.FriendCount(c, c.Account.Id) >= Profiles.MaxFriends)
            throw ApiContext.Refuse("フレンド上限に達しているため承認できません");
        if (Profiles.FriendCount(c, from.Id) >= Profiles.MaxFriends)
            throw ApiContext.Refuse("相手のフレンドが上限に達しています");
        Profiles.Befriend(c, from.Id, to.Id);
        Achievements.Count(c, "friend");
        c.Changed();
    }

    /// <summary>Refusing a request received, or withdrawing one sent.</summary>
    static void Delete(ApiContext c)
    {
        Profiles.Ensure(c);
        var (from, to) = Request(c);
        if (from.Id != c.Account.Id && to.Id != c.Account.Id)
            throw ApiContext.Refuse("申請が見つかりません");
        // The state condition limits the delete to a request, so a friendship between the same two
        // users is left alone.
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM friendships WHERE user_id = $a AND other_id = $b AND state = $s",
            ("$a", from.Id), ("$b", to.Id), ("$s", Profiles.RequestState));
        c.Changed();
    }

    /// <summary>The two sides of the request named by "id", which must still stand; "requestee_id" must agree with it.</summary>
    static (Account From, Account To) Request(ApiContext c)
    {
        // "fr-A-B" splits into "fr", "A" and "B"; a public id containing a hyphen would give more
        // than three parts and be refused.
        var parts = c.Text("id").Split('-');
        if (parts.Length != 3 || parts[0] != "fr" || parts[2] != c.Text("requestee_id"))
            throw ApiContext.Refuse("申請が見つかりません");
        var from = Profiles.Find(c, parts[1]);
        var to = Profiles.Find(c, parts[2]);
        // Checked from asker to asked, so a reversed id doesn't pass for the request that stands.
        if (Profiles.State(c, from.Id, to.Id) != Profiles.RequestState)
            throw ApiContext.Refuse("申請が見つかりません");
        return (from, to);
    }

    /// <summary>
    /// Request takes this form apart again, so the prefix, separator and order must stay the same
    /// in both.
    /// </summary>
    static string RequestId(string from, string to) => "fr-" + from + "-" + to;

    /// <summary>The player's friends, in the order they became friends.</summary>
    public static List<long> FriendIds(ApiContext c)
    {
        // Only rows with the player as user_id count, so a friendship stored solely the other way
        // round would not show.
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT other_id FROM friendships WHERE user_id = $u AND state = $s ORDER BY since, other_id",
            ("$u", c.Account.Id), ("$s", Profiles.FriendState));
        using var r = command.ExecuteReader();
        var ids = new List<long>();
        while (r.Read())
            ids.Add(r.GetInt64(0));
        return ids;
    }

    /// <summary>
    /// No state is tested, so a pending request in either direction excludes a user just as a
    /// friendship does. Up to 50 accounts are loaded, from which Recommend takes the first ten.
    /// </summary>
    static List<Account> Strangers(ApiContext c)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, """
            SELECT id FROM users WHERE id != $u AND id NOT IN (SELECT other_id FROM friendships WHERE user_id = $u)
            AND id NOT IN (SELECT user_id FROM friendships WHERE other_id = $u) ORDER BY logged_at DESC, id LIMIT 50
            """, ("$u", c.Account.Id));
        var ids = new List<long>();
        using (var r = command.ExecuteReader())
        {
            while (r.Read())
                ids.Add(r.GetInt64(0));
        }
        return ids.Select(id => TalkUsers.Load(c, id)).ToList();
    }
}
