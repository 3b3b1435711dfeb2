namespace Sorvell.Protocol.Items;

public sealed class GetCardLimitBreakItemsRequest : ServerRequest
{
    public GetCardLimitBreakItemsRequest(int targetCardId)
        : base(MethodType.GET, "/items/get_card_limit_break_items") =>
        Parameter.Set("target_card_id", targetCardId);
}
