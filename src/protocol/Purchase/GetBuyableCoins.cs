/*
 * Fetches the coin products a player of the given age group may buy, with the remaining purchase
 * limit and the player's coin record.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Purchase;

public sealed class GetBuyableCoinsRequest : ServerRequest
{
    /// <summary>
    /// The age group is converted by ToParam, so the server receives that method's value and not
    /// the enum itself.
    /// </summary>
    public GetBuyableCoinsRequest(AgeType age)
        : base(MethodType.GET, "/purchase/get_buyable_coins") =>
        Parameter.Set("age", AgeTypeExtentions.ToParam(age));
}

public sealed class GetBuyableCoinsResponse : ServerResponse
{
    /// <summary>
    /// Hides the ValueKey inherited from the base class, so the name means these keys inside this
    /// response.
    /// </summary>
    public static new class ValueKey
    {
        public static readonly string RemainingPurchasablePrice;
        public static readonly string UserCoin;
        public static readonly string Coins;

        static ValueKey()
        {
            RemainingPurchasablePrice = "remaining_purchasable_price";
            UserCoin = "user_coin";
            Coins = "coins";
        }
    }

    /// <summary>The amount the player may still buy; no value when the answer sets no limit.</summary>
    public int? RemainingPurchasablePrice { get; private set; }

    public UserCoin? UserCoin { get; private set; }

    /// <summary>The products on sale.</summary>
    public List<Coin> Coins { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // Presence is tested first to keep two cases apart: a missing limit gives null, meaning no
        // limit, while a limit of 0 stays 0, meaning nothing more may be bought.
        RemainingPurchasablePrice = map.HasValue(ValueKey.RemainingPurchasablePrice) ? map.GetValue<int>(ValueKey.RemainingPurchasablePrice) : null;
        UserCoin = Record<UserCoin>(map, ValueKey.UserCoin);
        Coins = Records<Coin>(map, ValueKey.Coins);
    }
}
