/*
 * Loads the card list screen's data through a GET without parameters: the cards, the ids placed in
 * decks, ability ids and two size limits. AfterInitialize fills them from one answer, so the ids
 * and the cards describe the same moment.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Cards;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/cards/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    public List<ViewCard> Cards { get; private set; } = [];

    /// <summary>Every card id placed in a deck.</summary>
    public List<int> AllDeckCardIds { get; private set; } = [];

    public List<int> AdvantageCardAbilityIds { get; private set; } = [];

    public int MaxSaveCardCount { get; private set; }

    public int MaxPartyCardCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Cards = Records<ViewCard>(map, "cards");
        // Kept as a list, so the order is retained and a lookup by id scans it.
        AllDeckCardIds = map.GetList<int>("all_deck_card_ids");
        AdvantageCardAbilityIds = map.GetList<int>("advantage_card_ability_ids");
        MaxSaveCardCount = map.GetValue<int>("max_save_card_count");
        MaxPartyCardCount = map.GetValue<int>("max_party_card_count");
    }
}
