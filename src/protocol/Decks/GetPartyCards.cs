namespace Sorvell.Protocol.Decks;

public sealed class GetPartyCardsRequest : ServerRequest
{
    /// <summary>An empty deck is sent as one empty text, never as an empty list.</summary>
    public GetPartyCardsRequest(int[] deckCardIds)
        : base(MethodType.GET, "decks/get_party_cards") =>
        Parameter.Set("deck_card_ids", deckCardIds.Length == 0 ? new object[] { "" } : deckCardIds);
}
