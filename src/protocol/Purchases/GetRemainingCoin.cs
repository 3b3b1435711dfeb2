
/*
 * Fetches the player's remaining coins as two separate counts, purchased and not purchased.
 */
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Purchases;

public sealed class GetRemainingCoinRequest : ServerRequest
{
    public GetRemainingCoinRequest()
        : base(MethodType.GET, "/purchase/get_remaining_coin")
    {
    }
}

public sealed class GetRemainingCoinResponse : ServerResponse
{
    /// <summary>
    /// Holds the purchased part alone; the total is this plus NotPurchaseCoin, so 30 and 12 make
    /// 42.
    /// </summary>
    public int PurchaseCoin { get; private set; }

    public int NotPurchaseCoin { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        PurchaseCoin = map.GetValue<int>("purchase_coin");
        NotPurchaseCoin = map.GetValue<int>("not_purchase_coin");
    }
}
