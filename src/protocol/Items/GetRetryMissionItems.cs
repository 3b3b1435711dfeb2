using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Items;

public sealed class GetRetryMissionItemsRequest : ServerRequest
{
    public GetRetryMissionItemsRequest()
        : base(MethodType.GET, "/items/get_retry_mission_items")
    {
    }
}

public sealed class GetRetryMissionItemsResponse : ServerResponse
{
    /// <summary>Each offered item with the player's stock of it, or null when the player holds none.</summary>
    public OrderedDictionary<Item, UserItem?> ItemMap { get; private set; } = [];

    /// <summary>The most of each item the player may use now.</summary>
    public OrderedDictionary<Item, int> ItemMaxUsableAmountMap { get; private set; } = [];

    /// <summary>The premium-credit amounts that may be paid instead of an item.</summary>
    public List<int> UsableCreditAmounts { get; private set; } = [];

    public string? CreditDescription { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        (ItemMap, ItemMaxUsableAmountMap) = UsableItems.Read(map);
        UsableCreditAmounts = map.GetList<int>("usable_credit_amounts");
        CreditDescription = map.GetValue<string?>("credit_description");
    }
}
