namespace Sorvell.Protocol.Cards;

public sealed class GetStoredCardsRequest : ServerRequest
{
    public GetStoredCardsRequest()
        : base(MethodType.GET, "/cards/get_stored_cards")
    {
    }
}
