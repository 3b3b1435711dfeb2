/*
 * Shows, edits and recommends the player's decks; loading, saving and ranking are left to Decks,
 * and the limits to CardRules. The two edits load a deck, check the whole request and only then
 * change and save it, so a refusal leaves the deck as it was. ViewDeck shapes the deck for both
 * the list and the single-deck answers. Recommended saves nothing: its cards reach a deck only
 * through an update request.
 */
using System.Globalization;
using Sorvell.Sandbox.Api.Cards;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// Decks: five of them, each always five different cards from the hand; the deck of a running quest cannot change.
/// The candidate cards carry their powers after the day's advantage (one school year and two abilities).
/// </summary>
public sealed class DeckEditing : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("decks", c => c.Answer["view_decks"] = Decks.All(c).Select(d => (object?)ViewDeck(c, d)).ToList());
        for (var id = 1; id <= CardRules.MaxDecks; id++)
        {
            // The handler needs its own copy, because a for loop has one variable shared by all
            // its lambdas. Without it, every deck route would ask for the id one past MaxDecks.
            var deckId = id;
            routes.Add("decks/" + deckId.ToString(CultureInfo.InvariantCulture), c => Show(c, deckId));
        }
        routes.Add("decks/get_party_cards", PartyCards);
        routes.Add("decks/get_view_card_battle", c =>
        {
            var card = OwnedCards.Get(c, c.Int("card_id"));
            c.Answer["card"] = CardWire.ViewCardBattle(c, card);
        });
        routes.Add("decks/update_deck_cards", UpdateCards);
        routes.Add("tutorials/update_deck_cards", UpdateCards);
        routes.Add("decks/update_deck_name", UpdateName);
        routes.Add("decks/get_recommended_deck", Recommended);
    }

    /// <summary>
    /// Cards that are no longer found drop out of view_cards but stay in card_ids, so the first
    /// list can be shorter than the second.
    /// </summary>
    static OrderedDictionary<string, object?> ViewDeck(ApiContext c, Deck deck)
    {
        var cards = deck.CardIds.Select(id => OwnedCards.Find(c, id)).OfType<OwnedCard>().Select(o => (object?)CardWire.ViewCardBattle(c, o)).ToList();
        return new()
        {
            ["user_deck"] = new OrderedDictionary<string, object?>
            {
                ["user_id"] = c.Account.PublicId,
                ["deck_id"] = deck.DeckId,
                ["name"] = deck.Name,
                ["card_ids"] = deck.CardIds.Select(i => (object?)i).ToList(),
                ["updated_at"] = deck.UpdatedAt,
                ["created_at"] = deck.CreatedAt,
            },
            ["synchronize_skill_name"] = "",
            ["synchronize_character_ids"] = new List<object?>(),
            ["view_cards"] = cards,
        };
    }

    static void Show(ApiContext c, int deckId)
    {
        c.Answer["view_deck"] = ViewDeck(c, Decks.Get(c, deckId));
        c.Answer["current_quest_deck_id"] = Decks.QuestDeckId(c);
        c.Answer["max_deck_id"] = CardRules.MaxDecks;
        c.Answer["max_name_size"] = CardRules.MaxDeckNameLength;
        c.Answer["slot_count"] = CardRules.DeckSlots;
    }

    /// <summary>
    /// Leaves out cards stored in the album, since UpdateCards would refuse them. The maximum card
    /// count is only reported; the list is not cut to it.
    /// </summary>
    static void PartyCards(ApiContext c)
    {
        var advantage = CardRules.Advantage(c.Master, c.Now);
        c.Answer["view_cards"] = OwnedCards.All(c).Where(o => !o.Stored).Select(o => (object?)CardWire.ViewCardAdvantage(c, o)).ToList();
        c.Answer["advantage_year_type_id"] = advantage.YearTypeId;
        c.Answer["advantage_card_abilities"] = advantage.AbilityIds.Select(id => (object?)CardWire.Ability(c, id)).ToList();
        c.Answer["advantage_will_change_time"] = advantage.ChangesAt;
        c.Answer["max_party_card_count"] = CardRules.MaxPartyCards;
    }

    /// <summary>
    /// Serves both the normal and the tutorial route, so a changed rule affects both.
    /// </summary>
    static void UpdateCards(ApiContext c)
    {
        var deck = Decks.Get(c, c.Int("deck_id"));
        if (deck.InQuest)
            throw ApiContext.Refuse("クエスト中のデッキは変更できません");
        var ids = c.Params.IdList("card_ids");
        // Refusing empty entries here is what lets the next step read each Value without failing.
        if (ids.Count != CardRules.DeckSlots || ids.Any(i => i is null))
            throw ApiContext.Refuse($"デッキには{CardRules.DeckSlots}枚のカードを編成してください");
        var cards = ids.Select(i => i!.Value).ToList();
        // Compares card ids: 4, 9, 4, 7, 8 has five entries but four distinct ones, so it is
        // refused.
        if (cards.Distinct().Count() != cards.Count)
            throw ApiContext.Refuse("同じカードは1枚しか編成できません");
        foreach (var id in cards)
            if (OwnedCards.Get(c, id).Stored)
                throw ApiContext.Refuse("アルバムに保存中のカードは編成できません");
        // Replaces the whole list and keeps the order in which the cards were sent.
        deck.CardIds = cards;
        Decks.Save(c, deck);
        c.Answer["user_modification"] = c.Grants.Report();
    }

    /// <summary>
    /// Trimming comes first, so a name of spaces counts as empty and outer spaces do not use up the
    /// length. InQuest is not checked here, so a deck can be renamed during its quest.
    /// </summary>
    static void UpdateName(ApiContext c)
    {
        var deck = Decks.Get(c, c.Int("deck_id"));
        var name = c.Text("name").Trim();
        if (name.Length == 0)
            throw ApiContext.Refuse("デッキ名を入力してください");
        // Counted in UTF-16 units, as the name field cuts it.
        if (name.Length > CardRules.MaxDeckNameLength || name.Any(char.IsControl))
            throw ApiContext.Refuse($"デッキ名は{CardRules.MaxDeckNameLength}文字以内で入力してください");
        deck.Name = name;
        Decks.Save(c, deck);
    }

    /// <summary>
    /// Takes the first cards of Decks.Strongest for the chosen power type, 1 to 3. A player with
    /// too few cards gets a shorter list, which UpdateCards would not accept as a full deck.
    /// </summary>
    static void Recommended(ApiContext c)
    {
        var powerType = c.Int("power_type_id");
        if (powerType is < 1 or > 3)
            throw ApiContext.Refuse("おすすめの種類が正しくありません");
        var best = Decks.Strongest(c, powerType).Take(CardRules.DeckSlots);
        c.Answer["view_cards"] = best.Select(id => (object?)CardWire.ViewCardBattle(c, OwnedCards.Get(c, id))).ToList();
    }
}
