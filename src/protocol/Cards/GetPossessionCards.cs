namespace Sorvell.Protocol.Cards;

public sealed class GetPossessionCardsRequest : ServerRequest
{
    public GetPossessionCardsRequest()
        : base(MethodType.GET, "/cards/get_possession_cards")
    {
    }
}
