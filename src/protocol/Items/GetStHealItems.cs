/*
 * Builds a GET to /items/get_st_heal_items that sets no parameters itself.
 */
namespace Sorvell.Protocol.Items;

public sealed class GetStHealItemsRequest : ServerRequest
{
    public GetStHealItemsRequest()
        : base(MethodType.GET, "/items/get_st_heal_items")
    {
    }
}
