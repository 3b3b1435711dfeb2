namespace Sorvell.Protocol.Cards;

public sealed class GetCardDetailRequest : ServerRequest
{
    public GetCardDetailRequest(int cardId)
        : base(MethodType.GET, "/cards/get_card_detail") =>
        Parameter.Set("card_id", cardId);
}
