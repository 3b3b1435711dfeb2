namespace Sorvell.Protocol.Items;

public sealed class GetBonusInterchangeItemCardsRequest : ServerRequest
{
    public GetBonusInterchangeItemCardsRequest()
        : base(MethodType.GET, "/items/get_bonus_interchange_item_cards")
    {
    }
}
