using System.Globalization;
using System.Security.Cryptography;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>One present in the box: premium credit (item 0), an item, or a card, with its message and the time it may be received until.</summary>
public sealed record Present(string Id, int ItemId, int Amount, string Message, DateTimeOffset ExpiredAt, DateTimeOffset UpdatedAt, int CardId = 0);

/// <summary>
/// The present box: presents have text ids; the list is newest first; the index sends the ids of every present and
/// the records of the first page only. A present past its time is listed until a receipt refuses it, which takes it
/// out of the box. What an item's holding
/// cannot take returns to the box as a new present, reported in "additional_presents". A card present gives one copy
/// of its card (a held card gains a limit break), so its receipt reports a card change.
/// </summary>
public static class Presents
{
    public const int CountPerPage = 10;

    /// <summary>The "received" mark of a present refused for its time.</summary>
    public const int Refused = 2;

    /// <summary>The most ids one receipt takes.</summary>
    public const int MaxReceivedAtOnce = 100;

    /// <summary>The most of one item a player may hold.</summary>
    public const int MaxItemAmount = 999;

    public const string OverflowMessage = "所持上限を超えた分をお返しします";

    /// <summary>The card of a new player's welcome presents.</summary>
    public const int WelcomeCardId = 1013;

    public static Present Add(ApiContext c, int itemId, int amount, string message, DateTimeOffset expiredAt, DateTimeOffset? at = null, int cardId = 0)
    {
        var present = new Present(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)), itemId, amount, message, expiredAt, at ?? c.Now, cardId);
        if (cardId > 0)
            SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO present_cards (present_id, card_id) VALUES ($id, $c)", ("$id", present.Id), ("$c", cardId));
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_presents (id, user_id, item_id, amount, message, expired_at, updated_at, received)
            VALUES ($id, $u, $i, $a, $m, $e, $t, 0)
            """, ("$id", present.Id), ("$u", c.Account.Id), ("$i", itemId), ("$a", amount), ("$m", message),
            ("$e", Dates.Format(expiredAt)), ("$t", Dates.Format(present.UpdatedAt)));
        return present;
    }

    /// <summary>The presents not yet received, newest first (then by id, so the order is total).</summary>
    public static List<Present> Waiting(ApiContext c) => Read(c,
        "SELECT p.*, pc.card_id FROM user_presents p LEFT JOIN present_cards pc ON pc.present_id = p.id WHERE p.user_id = $u AND p.received = 0 ORDER BY p.updated_at DESC, p.id");

    static List<Present> Read(ApiContext c, string sql, params (string, object?)[] more)
    {
        var result = new List<Present>();
        using var command = SandboxDb.Command(c.Db, c.Tx, sql, [("$u", c.Account.Id), .. more]);
        using var r = command.ExecuteReader();
        while (r.Read())
            result.Add(new Present(r.GetString(r.GetOrdinal("id")), r.GetInt32(r.GetOrdinal("item_id")), r.GetInt32(r.GetOrdinal("amount")),
                r.GetString(r.GetOrdinal("message")), Dates.Parse(r.GetString(r.GetOrdinal("expired_at"))), Dates.Parse(r.GetString(r.GetOrdinal("updated_at"))),
                r.IsDBNull(r.GetOrdinal("card_id")) ? 0 : r.GetInt32(r.GetOrdinal("card_id"))));
        return result;
    }

    public static OrderedDictionary<string, object?> ToWire(ApiContext c, Present p) => new()
    {
        ["user_present"] = new OrderedDictionary<string, object?>
        {
            ["user_id"] = c.Account.PublicId,
            ["id"] = p.Id,
            ["content_map"] = p.CardId > 0
                ? new OrderedDictionary<string, object?> { ["card_id"] = p.CardId, ["amount"] = 1 }
                : new OrderedDictionary<string, object?> { ["item_id"] = p.ItemId, ["amount"] = p.Amount },
            ["message"] = p.Message,
            ["expired_at"] = p.ExpiredAt,
            ["updated_at"] = p.UpdatedAt,
        },
        ["view_content"] = p.CardId > 0 && c.Master.Cards.ContainsKey(p.CardId) ? Home.CardContent(c, p.CardId) : Home.Content(c, p.ItemId, p.Amount),
    };

    /// <summary>Grants one present; what the item's holding cannot take goes back into the box.</summary>
    public static Present? Grant(ApiContext c, Present p)
    {
        if (p.CardId > 0)
        {
            c.Grants.AddCard(p.CardId);
            return null;
        }
        if (p.ItemId == 0)
        {
            c.Grants.AddCredit(p.Amount);
            return null;
        }
        var room = Math.Max(0, MaxItemAmount - UserItems.Amount(c, p.ItemId));
        var taken = Math.Min(room, p.Amount);
        if (taken > 0)
            c.Grants.AddItem(p.ItemId, taken);
        return taken < p.Amount ? Add(c, p.ItemId, p.Amount - taken, OverflowMessage, p.ExpiredAt) : null;
    }

    /// <summary>A new player's welcome presents: enough to fill three pages, a card, and one that has just run out.</summary>
    public static void Welcome(ApiContext c)
    {
        var until = c.Now.AddDays(30);
        Add(c, 0, 300, "ようこそ宵凪学院へ！　はじめのプレゼントです", until, c.Now.AddMinutes(1));
        int[] items = [101, 111, 102, 112, 201, 202, 203, 301];
        for (var i = 0; i < 20; i++)
        {
            var itemId = items[i % items.Length];
            if (c.Master.Items.ContainsKey(itemId))
                Add(c, itemId, 1 + i % 3, "ログインありがとう！　" + (i + 1).ToString(CultureInfo.InvariantCulture) + "日目のプレゼントです", until.AddHours(-i), c.Now.AddSeconds(-60 * (i + 1)));
        }
        if (c.Master.Cards.ContainsKey(WelcomeCardId))
            Add(c, 0, 1, "入学記念のカードです", until, c.Now.AddMinutes(-30), WelcomeCardId);
        Add(c, 0, 50, "期間限定のお詫びプレゼントです", c.Now.AddSeconds(-1), c.Now.AddDays(-7));
    }
}

/// <summary>The present box's list, its pages and receiving.</summary>
public sealed class PresentBox : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("presents", Index);
        routes.Add("presents/get_presents", GetPresents);
        routes.Add("presents/receive", Receive);
    }

    static void Index(ApiContext c)
    {
        var waiting = Presents.Waiting(c);
        c.Answer["all_present_ids"] = waiting.Select(p => (object?)p.Id).ToList();
        c.Answer["count_per_page"] = Presents.CountPerPage;
        c.Answer["view_presents"] = waiting.Take(Presents.CountPerPage).Select(p => (object?)Presents.ToWire(c, p)).ToList();
    }

    static List<string> Ids(ApiContext c)
    {
        var key = c.Params.Has("present_ids") ? "present_ids" : "present_ids[]";
        var ids = c.Params.Value(key) switch
        {
            null => [],
            List<object?> list => list.Select(v => v as string).OfType<string>().ToList(),
            string one => [one],
            _ => [],
        };
        return ids.Count > Presents.MaxReceivedAtOnce ? throw ApiContext.Refuse("一度に受け取れるのは" + Presents.MaxReceivedAtOnce + "件までです") : [.. ids.Distinct()];
    }

    /// <summary>The records of the asked presents that are still in the box, in the asked order; others are left out.</summary>
    static void GetPresents(ApiContext c)
    {
        var waiting = Presents.Waiting(c).ToDictionary(p => p.Id);
        c.Answer["view_presents"] = Ids(c).Where(waiting.ContainsKey).Select(id => (object?)Presents.ToWire(c, waiting[id])).ToList();
    }

    static void Receive(ApiContext c)
    {
        var waiting = Presents.Waiting(c).ToDictionary(p => p.Id);
        var received = 0;
        var added = new List<object?>();
        foreach (var id in Ids(c))
        {
            // Someone else's or already received: not received.
            if (!waiting.TryGetValue(id, out var present))
                continue;
            // Past its time: refused, and it leaves the box as it leaves the player's list.
            if (present.ExpiredAt <= c.Now)
            {
                SandboxDb.Exec(c.Db, c.Tx, "UPDATE user_presents SET received = $r WHERE user_id = $u AND id = $id", ("$u", c.Account.Id), ("$id", id), ("$r", Presents.Refused));
                continue;
            }
            SandboxDb.Exec(c.Db, c.Tx, "UPDATE user_presents SET received = 1 WHERE user_id = $u AND id = $id", ("$u", c.Account.Id), ("$id", id));
            if (Presents.Grant(c, present) is { } back)
                added.Add(Presents.ToWire(c, back));
            received++;
        }
        c.Answer["user_modification"] = c.Grants.Report();
        c.Answer["received_count"] = received;
        c.Answer["additional_presents"] = added;
    }
}
