/*
 * Fetches the items usable on one card for a limit break. UsableItems.Read joins the offered items
 * to the player's stock by item id, then resolves the keys of the amount map to the same items.
 * Both maps are assigned together, so a throw in the reading sets neither.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Items;

public sealed class GetCardLimitBreakItemsRequest : ServerRequest
{
    public GetCardLimitBreakItemsRequest(int targetCardId)
        : base(MethodType.GET, "/items/get_card_limit_break_items") =>
        Parameter.Set("target_card_id", targetCardId);
}

public sealed class GetCardLimitBreakItemsResponse : ServerResponse
{
    /// <summary>Each offered item with the player's stock of it, or null when the player holds none.</summary>
    public OrderedDictionary<Item, UserItem?> ItemMap { get; private set; } = [];

    /// <summary>The most of each item the player may use now.</summary>
    public OrderedDictionary<Item, int> ItemMaxUsableAmountMap { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        (ItemMap, ItemMaxUsableAmountMap) = UsableItems.Read(map);
}

/// <summary>The usable items of the item-use popup: items with the player's stock and the most usable now.</summary>
static class UsableItems
{
    public static (OrderedDictionary<Item, UserItem?>, OrderedDictionary<Item, int>) Read(IDictionary<string, object?> map)
    {
        var items = Entity.ConvertToListSkippingNulls<Item>(map.GetValue("items"));
        var userItems = Entity.ConvertToListSkippingNulls<UserItem>(map.GetValue("user_items"));
        var itemMap = new OrderedDictionary<Item, UserItem?>();
        var seen = new HashSet<int>();
        // A repeated item is kept once, at its first place: ids 3, 5, 3 give two entries. The
        // first stock record for an item wins.
        foreach (var item in items)
            if (seen.Add(item.Id))
                itemMap.Add(item, userItems.FirstOrDefault(owned => owned.ItemId == item.Id));
        var usable = map.GetValue("item_max_usable_amount_map") as IDictionary<string, object?>
            ?? throw new InvalidDataException("\"item_max_usable_amount_map\" is missing or not a map");
        var maxUsable = new OrderedDictionary<Item, int>();
        foreach (var (key, value) in usable)
        {
            var id = int.TryParse(key, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new InvalidDataException("a key is not a decimal number");
            // Finds the first item with the id, the same object that keys the stock map, so either
            // map's keys can be looked up in the other.
            var item = items.FirstOrDefault(i => i.Id == id) ?? throw new InvalidDataException("item " + id + " is not listed");
            // Null is refused before the cast. Keys "5" and "+5" name the same item, so the second
            // Add would throw.
            maxUsable.Add(item, value is null ? throw new InvalidDataException("an amount is null") : Vantor.Utilities.DictionaryExtentions.Cast<int>(value));
        }
        // An item without an amount is only in the first map, so callers should not index the
        // second blindly.
        return (itemMap, maxUsable);
    }
}
