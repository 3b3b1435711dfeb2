/*
 * Fetches the interchange contents along with the interchange items and the player's stocks, then
 * joins items to stocks by item id.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Items;

public sealed class GetInterchangeContentsRequest : ServerRequest
{
    public GetInterchangeContentsRequest()
        : base(MethodType.GET, "/items/get_interchange_contents")
    {
    }
}

public sealed class GetInterchangeContentsResponse : ServerResponse
{
    public List<ViewInterchangeContent> InterchangeContents { get; private set; } = [];

    /// <summary>Each interchange item with the player's amount of it (0 for none).</summary>
    public OrderedDictionary<Item, int> InterchangeItemAmountMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        InterchangeContents = Records<ViewInterchangeContent>(map, "interchange_contents");
        // Stocks arrive as a list of their own, so they are indexed by item id before the items
        // are looked up. With one stock of 3 for item 5, items 5 and 7 map to 3 and 0.
        var owned = IndexBy(Records<UserItem>(map, "user_interchange_items"), item => item.ItemId);
        InterchangeItemAmountMap = ByRecord(Records<Item>(map, "interchange_items"), item => item.Id,
            item => owned.TryGetValue(item.Id, out var stock) ? stock.Amount : 0);
    }
}
