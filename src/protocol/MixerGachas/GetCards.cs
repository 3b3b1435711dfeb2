/*
 * Fetches the cards that may be handed over together with the numeric limits and deck card ids
 * that go with them.
 */
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.MixerGachas;

public sealed class GetCardsRequest : ServerRequest
{
    public GetCardsRequest()
        : base(MethodType.GET, "mixer_gachas/get_cards/")
    {
    }
}

public sealed class GetCardsResponse : ServerResponse
{
    /// <summary>The cards below rarity MR that may be handed over.</summary>
    public List<ViewCard> ViewCardsLessThanMR { get; private set; } = [];

    public int MaxCardCount { get; private set; }

    /// <summary>
    /// Ids and not card records: to tell whether a listed card is in a deck, compare its id with
    /// this list.
    /// </summary>
    public List<int> DeckCardIds { get; private set; } = [];

    public int MaxExchangeCardCount { get; private set; }

    public int MaxPartyCardCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // The limits are read from the answer and not computed from the list, so they are
        // independent of how many cards it holds.
        ViewCardsLessThanMR = Records<ViewCard>(map, "view_cards_less_than_mr");
        MaxCardCount = map.GetValue<int>("max_card_count");
        DeckCardIds = map.GetList<int>("deck_card_ids");
        MaxExchangeCardCount = map.GetValue<int>("max_exchange_card_count");
        MaxPartyCardCount = map.GetValue<int>("max_party_card_count");
    }
}
