/*
 * Keeps each player's decks as rows of user_decks and ranks the cards they are first filled with.
 * All is the way in: it reads the rows and, when there are none, fills them from Strongest through
 * Save; Get goes through it too. QuestDeckId only reads, so it creates nothing. Everything runs in
 * the request's transaction, so a refusal also undoes decks just made.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Cards;

/// <summary>One of the player's decks: always five cards, five different ones.</summary>
public sealed class Deck
{
    public required int DeckId { get; init; }
    public required string Name { get; set; }
    /// <summary>
    /// The order is kept: Save joins the ids in list order and Row splits them the same way.
    /// </summary>
    public required List<int> CardIds { get; set; }

    /// <summary>The running quest plays with this deck, so it cannot change until the quest ends.</summary>
    public bool InQuest { get; set; }
    public DateTimeOffset CreatedAt { get; init; }
    /// <summary>
    /// Save overwrites this with the request's time.
    /// </summary>
    public DateTimeOffset UpdatedAt { get; set; }
}

/// <summary>The decks of a player: numbers 1 to 5, made all at once from the strongest cards once five are held.</summary>
public static class Decks
{
    /// <summary>
    /// With fewer than five usable cards in hand the list stays empty and nothing is written, so a
    /// later call tries again.
    /// </summary>
    public static List<Deck> All(ApiContext c)
    {
        var decks = Read(c);
        if (decks.Count > 0)
            return decks;
        // Power type 3 ranks by attack and defence together.
        var best = Strongest(c, 3);
        if (best.Count < CardRules.DeckSlots)
            return decks;
        // The five decks start out with the same five cards, each in a list of its own.
        for (var id = 1; id <= CardRules.MaxDecks; id++)
            Save(c, new Deck { DeckId = id, Name = DefaultName(id), CardIds = [.. best.Take(CardRules.DeckSlots)], CreatedAt = c.Now });
        return Read(c);
    }

    /// <summary>
    /// Also refuses when the player has no decks yet for want of cards.
    /// </summary>
    public static Deck Get(ApiContext c, int deckId) =>
        All(c).FirstOrDefault(d => d.DeckId == deckId) ?? throw ApiContext.Refuse("デッキが見つかりません");

    public static string DefaultName(int deckId) => "デッキ" + deckId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Inserts or updates by player and deck number. The update leaves created_at alone, so the
    /// first time stands; a deck without one gets the current time.
    /// </summary>
    public static void Save(ApiContext c, Deck deck)
    {
        deck.UpdatedAt = c.Now;
        SandboxDb.Exec(c.Db, c.Tx, """
            INSERT INTO user_decks (user_id, deck_id, name, card_ids, in_quest, created_at, updated_at) VALUES ($u, $d, $n, $ids, $q, $ca, $ua)
            ON CONFLICT DO UPDATE SET name = $n, card_ids = $ids, in_quest = $q, updated_at = $ua
            """, ("$u", c.Account.Id), ("$d", deck.DeckId), ("$n", deck.Name),
            ("$ids", string.Join(",", deck.CardIds.Select(i => i.ToString(CultureInfo.InvariantCulture)))), ("$q", deck.InQuest ? 1 : 0),
            ("$ca", Dates.Format(deck.CreatedAt == default ? c.Now : deck.CreatedAt)), ("$ua", Dates.Format(deck.UpdatedAt)));
    }

    /// <summary>The deck a running quest plays with, or 0.</summary>
    public static int QuestDeckId(ApiContext c) => Read(c).FirstOrDefault(d => d.InQuest)?.DeckId ?? 0;

    /// <summary>The player's cards in hand, strongest first by a power type (offense 1, defense 2, total 3) after the day's advantage.</summary>
    public static List<int> Strongest(ApiContext c, int powerType)
    {
        var advantage = CardRules.Advantage(c.Master, c.Now);
        // Cards missing from the master data are dropped here, because CardWire.Powers would
        // refuse the whole request over them. The sort is stable: equal powers keep the order of
        // OwnedCards.All.
        return OwnedCards.All(c).Where(o => !o.Stored && c.Master.Cards.ContainsKey(o.CardId))
            .Select(o => (o.CardId, Power: CardWire.Powers(c, o, advantage)))
            .OrderByDescending(p => powerType switch { 1 => p.Power.At, 2 => p.Power.Df, _ => p.Power.At + p.Power.Df })
            .Select(p => p.CardId)
            .ToList();
    }

    static List<Deck> Read(ApiContext c)
    {
        var result = new List<Deck>();
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT * FROM user_decks WHERE user_id = $u ORDER BY deck_id", ("$u", c.Account.Id));
        using var r = command.ExecuteReader();
        while (r.Read())
            result.Add(Row(r));
        return result;
    }

    /// <summary>
    /// Card ids are stored as text: "3,17,42" becomes 3, 17, 42 and empty text an empty list.
    /// NumberStyles.None takes digits only, so a sign or space throws.
    /// </summary>
    static Deck Row(SqliteDataReader r) => new()
    {
        DeckId = r.GetInt32(r.GetOrdinal("deck_id")),
        Name = r.GetString(r.GetOrdinal("name")),
        CardIds = r.GetString(r.GetOrdinal("card_ids")).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => int.Parse(t, NumberStyles.None, CultureInfo.InvariantCulture)).ToList(),
        InQuest = r.GetInt32(r.GetOrdinal("in_quest")) != 0,
        CreatedAt = Dates.Parse(r.GetString(r.GetOrdinal("created_at"))),
        UpdatedAt = Dates.Parse(r.GetString(r.GetOrdinal("updated_at"))),
    };
}
