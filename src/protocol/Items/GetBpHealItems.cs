/*
 * Asks for the BP heal items, without any parameters.
 */
namespace Sorvell.Protocol.Items;

public sealed class GetBpHealItemsRequest : ServerRequest
{
    public GetBpHealItemsRequest()
        : base(MethodType.GET, "/items/get_bp_heal_items")
    {
    }
}
