/*
 * Asks the server for the cards that go with a given deck, along with the advantage currently in
 * force. The request sends the deck's card ids as a single parameter. The response copies the
 * decoded answer map into its properties in AfterInitialize, so until that has run they hold empty
 * lists and default values.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Decks;

public sealed class GetPartyCardsRequest : ServerRequest
{
    /// <summary>An empty deck is sent as one empty text, never as an empty list.</summary>
    public GetPartyCardsRequest(int[] deckCardIds)
        : base(MethodType.GET, "decks/get_party_cards") =>
        Parameter.Set("deck_card_ids", deckCardIds.Length == 0 ? new object[] { "" } : deckCardIds);
}

public sealed class GetPartyCardsResponse : ServerResponse
{
    public List<ViewCardAdvantage> ViewCards { get; private set; } = [];

    public int AdvantageYearTypeId { get; private set; }

    public List<CardAbility> AdvantageCardAbilities { get; private set; } = [];

    /// <summary>
    /// Read as a point in time with its offset, so compare it with another DateTimeOffset rather
    /// than a bare local time.
    /// </summary>
    public DateTimeOffset AdvantageWillChangeTime { get; private set; }

    public int MaxPartyCardCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ViewCards = Records<ViewCardAdvantage>(map, "view_cards");
        AdvantageYearTypeId = map.GetValue<int>("advantage_year_type_id");
        AdvantageCardAbilities = Records<CardAbility>(map, "advantage_card_abilities");
        AdvantageWillChangeTime = map.GetValue<DateTimeOffset>("advantage_will_change_time");
        MaxPartyCardCount = map.GetValue<int>("max_party_card_count");
    }
}
