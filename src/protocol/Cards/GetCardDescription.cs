namespace Sorvell.Protocol.Cards;

public sealed class GetCardDescriptionRequest : ServerRequest
{
    public GetCardDescriptionRequest(int cardId)
        : base(MethodType.GET, "cards/get_card_description") =>
        Parameter.Set("card_id", cardId);
}
