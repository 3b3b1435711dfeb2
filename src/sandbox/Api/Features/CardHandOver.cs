using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The card hand-over: cards below MR given to the newspaper club add their copies as points to the balance of their
/// rarity; each time a balance reaches the rarity's cost, the cost is taken and a card of that rarity or rarer comes
/// back, as a draw's result. Locked cards, cards in a deck and cards not held are refused, so is an empty or too
/// long list; the album of the first card is always sent, so the client sees what became of it.
/// </summary>
public sealed class CardHandOver : IApiFeature
{
    public const int MaxExchangeCards = 10;

    /// <summary>The points one reward costs per rarity, N to UR; every cost is above 0.</summary>
    public static readonly OrderedDictionary<int, int> Costs = new() { [1] = 10, [2] = 8, [3] = 6, [4] = 4, [5] = 2 };

    public void Register(ApiRoutes routes)
    {
        routes.Add("mixer_gachas/get_cards", Cards);
        routes.Add("mixer_gachas/get_mixer_gachas", Balances);
        routes.Add("mixer_gachas/before_exchange_confirm", Confirm);
        routes.Add("mixer_gachas/exchange", Exchange);
    }

    static OrderedDictionary<string, object?> CostMap() =>
        new(Costs.Select(p => KeyValuePair.Create(p.Key.ToString(CultureInfo.InvariantCulture), (object?)p.Value)));

    static HashSet<int> DeckCards(ApiContext c) => [.. Decks.All(c).SelectMany(d => d.CardIds).Where(id => id > 0)];

    static void Cards(ApiContext c)
    {
        c.Answer["view_cards_less_than_mr"] = OwnedCards.All(c).Where(o => !o.Stored && OwnedCards.Rarity(c, o.CardId) < 6)
            .Select(o => (object?)CardWire.ViewCard(c, o)).ToList();
        c.Answer["max_card_count"] = CardRules.MaxPartyCards;
        c.Answer["deck_card_ids"] = DeckCards(c).Select(id => (object?)id).ToList();
        c.Answer["max_exchange_card_count"] = MaxExchangeCards;
        c.Answer["max_party_card_count"] = CardRules.MaxPartyCards;
    }

    static List<(int Rarity, int Total, int Consumed)> Read(ApiContext c)
    {
        var list = new List<(int, int, int)>();
        using var command = SandboxDb.Command(c.Db, c.Tx, "SELECT rare_type_id, total_amount, consumed_amount FROM user_mixer_gachas WHERE user_id = $u ORDER BY rare_type_id", ("$u", c.Account.Id));
        using var r = command.ExecuteReader();
        while (r.Read())
            list.Add((r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)));
        return list;
    }

    static List<object?> Wire(ApiContext c) => [.. Read(c).Select(b => (object?)new OrderedDictionary<string, object?>
    {
        ["rare_type_id"] = b.Rarity,
        ["total_amount"] = b.Total,
        ["consumed_amount"] = b.Consumed,
    })];

    static void Balances(ApiContext c)
    {
        c.Answer["mixer_gachas"] = Wire(c);
        c.Answer["rare_type_cost_map"] = CostMap();
    }

    /// <summary>The cards asked for, each checked: held, below MR, not locked, not in a deck; at most the limit.</summary>
    static List<OwnedCard> Chosen(ApiContext c)
    {
        var ids = c.Params.IdList("card_ids").Where(id => id is > 0).Select(id => id!.Value).Distinct().ToList();
        if (ids.Count == 0)
            throw ApiContext.Refuse("カードを選択してください");
        if (ids.Count > MaxExchangeCards)
            throw ApiContext.Refuse(string.Create(CultureInfo.InvariantCulture, $"{MaxExchangeCards + 1}枚以上選択できません"));
        var decks = DeckCards(c);
        var cards = new List<OwnedCard>();
        foreach (var id in ids)
        {
            var card = OwnedCards.Get(c, id);
            if (card.Stored || OwnedCards.Rarity(c, id) >= 6)
                throw ApiContext.Refuse("このカードは受け渡せません");
            if (card.Locked)
                throw ApiContext.Refuse("ロック中のカードは受け渡せません");
            if (decks.Contains(id))
                throw ApiContext.Refuse("デッキに編成中のカードは受け渡せません");
            cards.Add(card);
        }
        return cards;
    }

    static OrderedDictionary<int, int> Points(ApiContext c, List<OwnedCard> cards)
    {
        var points = new OrderedDictionary<int, int>();
        foreach (var card in cards)
        {
            var rarity = OwnedCards.Rarity(c, card.CardId);
            points[rarity] = points.GetValueOrDefault(rarity) + card.Count;
        }
        return points;
    }

    static void Confirm(ApiContext c)
    {
        var cards = Chosen(c);
        var points = Points(c, cards);
        c.Answer["mixer_gachas"] = Wire(c);
        c.Answer["rare_type_cost_map"] = CostMap();
        c.Answer["rare_type_will_exchange_count_map"] = new OrderedDictionary<string, object?>(
            points.Select(p => KeyValuePair.Create(p.Key.ToString(CultureInfo.InvariantCulture), (object?)p.Value)));
        var appeal = Profiles.AppealDeck(c, c.Account.Id).Where(s => s is not null).Select(s => s!.Value.CardId).ToHashSet();
        c.Answer["include_appeal_deck"] = cards.Any(card => appeal.Contains(card.CardId));
    }

    static void Exchange(ApiContext c)
    {
        var cards = Chosen(c);
        var points = Points(c, cards);
        foreach (var card in cards)
            SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM user_cards WHERE user_id = $u AND card_id = $c", ("$u", c.Account.Id), ("$c", card.CardId));
        var rewards = new List<int>();
        foreach (var (rarity, added) in points)
        {
            SandboxDb.Exec(c.Db, c.Tx, """
                INSERT INTO user_mixer_gachas (user_id, rare_type_id, total_amount, consumed_amount) VALUES ($u, $r, $a, 0)
                ON CONFLICT DO UPDATE SET total_amount = total_amount + $a
                """, ("$u", c.Account.Id), ("$r", rarity), ("$a", added));
            var (_, total, consumed) = Read(c).First(b => b.Rarity == rarity);
            var cost = Costs.GetValueOrDefault(rarity);
            while (cost > 0 && total - consumed >= cost)
            {
                consumed += cost;
                rewards.Add(Reward(c, rarity, consumed / cost, cards.Select(card => card.CardId).ToHashSet()));
            }
            SandboxDb.Exec(c.Db, c.Tx, "UPDATE user_mixer_gachas SET consumed_amount = $k WHERE user_id = $u AND rare_type_id = $r",
                ("$u", c.Account.Id), ("$r", rarity), ("$k", consumed));
        }
        var newIds = new List<object?>();
        foreach (var id in rewards)
        {
            var fresh = OwnedCards.Find(c, id) is null && OwnedCards.Album(c, id) is null;
            c.Grants.AddCard(id);
            if (fresh && !newIds.Contains(id)) newIds.Add(id);
        }
        c.Answer["gacha_result"] = new OrderedDictionary<string, object?>
        {
            ["cards"] = rewards.Select(id => (object?)CardWire.Card(c, id)).ToList(),
            ["new_card_ids"] = newIds,
            ["album_card_ids"] = new List<object?>(),
            ["voice_assets"] = rewards.Select(_ => (object?)null).ToList(),
            ["time_range"] = GachaDraws.TimeRange(c.Now),
            ["specials"] = rewards.Select(id => (object?)(OwnedCards.Find(c, id) is { } o && OwnedCards.IsSpecial(c, o))).ToList(),
            ["additional_contents"] = new List<object?>(),
        };
        c.Answer["user_modification"] = c.Grants.Report();
        c.Answer["view_album"] = CardWire.ViewAlbum(c, cards[0].CardId);
    }

    /// <summary>
    /// The reward of a rarity's n-th reaching its cost: the cards of that rarity and rarer in turn, so a replay gives
    /// the same; the cards just handed over do not come straight back while there are others.
    /// </summary>
    static int Reward(ApiContext c, int rarity, int nth, HashSet<int> handedOver)
    {
        var all = c.Master.Cards.Values.Where(m => m.Int("rare_type_id") >= rarity).Select(MasterData.Id).Order().ToList();
        var pool = all.Where(id => !handedOver.Contains(id)).ToList() is { Count: > 0 } others ? others : all;
        return pool[(nth - 1) % pool.Count];
    }
}
