using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Cards;

/// <summary>One owned card: a row per card master id, however many copies the player holds.</summary>
public sealed class OwnedCard
{
    public required int CardId { get; init; }
    public int Count { get; set; } = 1;
    public int Level { get; set; } = 1;

    /// <summary>Experience within the present level.</summary>
    public int Exp { get; set; }
    public int LimitBrokenCount { get; set; }
    public bool Evolved { get; set; }
    public bool Locked { get; set; }

    /// <summary>In the album's storage rather than in hand.</summary>
    public bool Stored { get; set; }
    public int UsagePt { get; set; }
    public DateTimeOffset StoredAt { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }

    public OwnedCard Clone() => (OwnedCard)MemberwiseClone();
}

/// <summary>The owned cards and the album entries they leave. Every write goes through <see cref="Save"/>, which shows the change report the card as it was.</summary>
public static class OwnedCards
{
    public static OwnedCard? Find(ApiContext c, int cardId)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT * FROM user_cards WHERE user_id = $u AND card_id = $c", ("$u", c.Account.Id), ("$c", cardId));
        using var r = command.ExecuteReader();
        return r.Read() ? Read(r) : null;
    }

    /// <summary>The owned card, or the refusal a player sees for a card not held.</summary>
    public static OwnedCard Get(ApiContext c, int cardId) => Find(c, cardId) ?? throw ApiContext.Refuse("カードが見つかりません");

    /// <summary>Every owned card in the order they were first obtained (then by id).</summary>
    public static List<OwnedCard> All(ApiContext c)
    {
        var result = new List<OwnedCard>();
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT * FROM user_cards WHERE user_id = $u ORDER BY created_at, card_id", ("$u", c.Account.Id));
        using var r = command.ExecuteReader();
        while (r.Read())
            result.Add(Read(r));
        return result;
    }

    public static void Save(ApiContext c, OwnedCard card)
    {
        c.Grants.NoteCard(card.CardId, Find(c, card.CardId));
        card.UpdatedAt = c.Now;
        if (card.CreatedAt == default)
            card.CreatedAt = c.Now;
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_cards (user_id, card_id, count, level, exp, limit_broken_count, evolved, locked, stored, usage_pt, stored_at, created_at, updated_at)
            VALUES ($u, $c, $n, $l, $e, $lb, $ev, $lo, $st, $up, $sa, $ca, $ua)
            ON CONFLICT DO UPDATE SET count = $n, level = $l, exp = $e, limit_broken_count = $lb, evolved = $ev, locked = $lo,
                stored = $st, usage_pt = $up, stored_at = $sa, updated_at = $ua
            """, ("$u", c.Account.Id), ("$c", card.CardId), ("$n", card.Count), ("$l", card.Level), ("$e", card.Exp), ("$lb", card.LimitBrokenCount),
            ("$ev", card.Evolved ? 1 : 0), ("$lo", card.Locked ? 1 : 0), ("$st", card.Stored ? 1 : 0), ("$up", card.UsagePt),
            ("$sa", Dates.Format(card.StoredAt)), ("$ca", Dates.Format(card.CreatedAt)), ("$ua", Dates.Format(card.UpdatedAt)));
        // The album remembers every form the card has shown, even after the copies are gone.
        var special = IsSpecial(c, card);
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_albums (user_id, card_id, evolved, special, evolved_and_special, usage_pt_max, created_at, updated_at)
            VALUES ($u, $c, $ev, $sp, $es, $um, $now, $now)
            ON CONFLICT DO UPDATE SET evolved = MAX(evolved, $ev), special = MAX(special, $sp), evolved_and_special = MAX(evolved_and_special, $es),
                usage_pt_max = MAX(usage_pt_max, $um), updated_at = $now
            """, ("$u", c.Account.Id), ("$c", card.CardId), ("$ev", card.Evolved ? 1 : 0), ("$sp", special ? 1 : 0),
            ("$es", card.Evolved && special ? 1 : 0), ("$um", CardRules.UsagePtMax(card.UsagePt) ? 1 : 0), ("$now", Dates.Format(c.Now)));
    }

    public static bool IsSpecial(ApiContext c, OwnedCard card) => card.Count >= CardRules.CopiesForSpecial(c.Master);

    public static int Rarity(ApiContext c, int cardId) => c.Master.Cards.TryGetValue(cardId, out var m) ? m.Int("rare_type_id") : 1;

    public static int Cap(ApiContext c, OwnedCard card) => CardRules.Cap(Rarity(c, card.CardId), card.LimitBrokenCount);

    /// <summary>The album entry of a card: its flags, all false for a card never held.</summary>
    public static (bool Evolved, bool Special, bool EvolvedAndSpecial, bool UsagePtMax, DateTimeOffset CreatedAt)? Album(ApiContext c, int cardId)
    {
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT evolved, special, evolved_and_special, usage_pt_max, created_at FROM user_albums WHERE user_id = $u AND card_id = $c",
            ("$u", c.Account.Id), ("$c", cardId));
        using var r = command.ExecuteReader();
        return r.Read() ? (r.GetInt32(0) != 0, r.GetInt32(1) != 0, r.GetInt32(2) != 0, r.GetInt32(3) != 0, Dates.Parse(r.GetString(4))) : null;
    }

    /// <summary>
    /// Gives one copy: a new card starts at level 1; a duplicate raises the count and the cap (up to eleven copies),
    /// and its sixth copy makes the card special.
    /// </summary>
    public static OwnedCard AddCopy(ApiContext c, int cardId)
    {
        if (!c.Master.Cards.ContainsKey(cardId))
            throw ApiContext.Refuse("カードが見つかりません");
        var card = Find(c, cardId);
        if (card is null)
            card = new OwnedCard { CardId = cardId };
        else if (card.Count < CardRules.MaxCount)
        {
            card.Count++;
            card.LimitBrokenCount = Math.Min(CardRules.MaxLimitBreaks, card.LimitBrokenCount + 1);
        }
        Save(c, card);
        return card;
    }

    /// <summary>
    /// Spends experience on a card, level by level up to its cap; a card that reaches its evolved level evolves.
    /// Answers the experience used, which is never more than the cap takes.
    /// </summary>
    public static int AddExp(ApiContext c, OwnedCard card, int exp)
    {
        var cap = Cap(c, card);
        var used = 0;
        while (exp > 0 && card.Level < cap)
        {
            var step = Math.Min(exp, CardRules.ExpToNext(card.Level) - card.Exp);
            card.Exp += step;
            exp -= step;
            used += step;
            if (card.Exp >= CardRules.ExpToNext(card.Level))
            {
                card.Level++;
                card.Exp = 0;
            }
        }
        if (card.Level >= CardRules.EvolvedLevel(Rarity(c, card.CardId)))
            card.Evolved = true;
        Save(c, card);
        return used;
    }

    /// <summary>Points that take the card from its present state to each level up to the cap; at the cap, the present level alone at 0.</summary>
    public static OrderedDictionary<int, int> RequiredExp(ApiContext c, OwnedCard card)
    {
        var cap = Cap(c, card);
        var map = new OrderedDictionary<int, int>();
        if (card.Level >= cap)
        {
            map[card.Level] = 0;
            return map;
        }
        var total = -card.Exp;
        for (var level = card.Level; level < cap; level++)
        {
            total += CardRules.ExpToNext(level);
            map[level + 1] = total;
        }
        return map;
    }

    /// <summary>Every card id that sits in one of the player's decks.</summary>
    public static HashSet<int> InDecks(ApiContext c) => [.. Decks.All(c).SelectMany(d => d.CardIds)];

    static OwnedCard Read(SqliteDataReader r) => new()
    {
        CardId = r.GetInt32(r.GetOrdinal("card_id")),
        Count = r.GetInt32(r.GetOrdinal("count")),
        Level = r.GetInt32(r.GetOrdinal("level")),
        Exp = r.GetInt32(r.GetOrdinal("exp")),
        LimitBrokenCount = r.GetInt32(r.GetOrdinal("limit_broken_count")),
        Evolved = r.GetInt32(r.GetOrdinal("evolved")) != 0,
        Locked = r.GetInt32(r.GetOrdinal("locked")) != 0,
        Stored = r.GetInt32(r.GetOrdinal("stored")) != 0,
        UsagePt = r.GetInt32(r.GetOrdinal("usage_pt")),
        StoredAt = Dates.Parse(r.GetString(r.GetOrdinal("stored_at"))),
        CreatedAt = Dates.Parse(r.GetString(r.GetOrdinal("created_at"))),
        UpdatedAt = Dates.Parse(r.GetString(r.GetOrdinal("updated_at"))),
    };
}
