/*
 * Fetches the item list and joins each item to the player's stock record by item id, treating a
 * missing stock as an error.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Items;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "/items/")
    {
    }
}

public sealed class IndexResponse : ServerResponse
{
    /// <summary>Every item with the player's stock of it; every listed item needs its stock.</summary>
    public OrderedDictionary<Item, UserItem> ItemMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        var owned = IndexBy(Records<UserItem>(map, "user_items"), item => item.ItemId);
        // The lookup throws inside the call that builds the map, so one item without a stock stops
        // the reading and ItemMap is not assigned.
        ItemMap = ByRecord(Records<Item>(map, "items"), item => item.Id,
            item => owned.TryGetValue(item.Id, out var stock) ? stock : throw new InvalidDataException("item " + item.Id + " has no stock"));
    }
}
