namespace Sorvell.Protocol.Cards;

public sealed class GetCardPropertiesRequest : ServerRequest
{
    public GetCardPropertiesRequest(int cardId)
        : base(MethodType.GET, "/cards/get_card_properties") =>
        Parameter.Set("card_id", cardId);
}
