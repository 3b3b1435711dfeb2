/*
 * Fetches the coin product for a daily gacha, sending the player's age group in the form ToParam
 * gives it.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Purchase;

public sealed class GetDailyGachaCoinRequest : ServerRequest
{
    public GetDailyGachaCoinRequest(AgeType age)
        : base(MethodType.GET, "/purchase/get_daily_gacha_coin") =>
        Parameter.Set("age", AgeTypeExtentions.ToParam(age));
}

public sealed class GetDailyGachaCoinResponse : ServerResponse
{
    public static new class ValueKey
    {
        public static readonly string DailyGachaCoin;

        static ValueKey() => DailyGachaCoin = "daily_gacha_coin";
    }

    /// <summary>The product to buy for a daily gacha; null when the month's limit is reached.</summary>
    public Coin? Coin { get; private set; }

    /// <summary>
    /// Record's result is stored as it comes, so callers must test Coin for null before offering
    /// the purchase.
    /// </summary>
    protected override void AfterInitialize(IDictionary<string, object?> map) => Coin = Record<Coin>(map, ValueKey.DailyGachaCoin);
}
