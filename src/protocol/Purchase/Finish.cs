/*
 * Sends a store receipt to the server for settlement and reads how it ended. The response reads
 * the state and the purchase history first, and goes on to the gacha result, player changes and
 * balances only when the answer holds a gacha result. Callers should test SucceededPurchase before
 * they rely on the rest.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Purchase;

/// <summary>Settles a paid receipt with the server.</summary>
public sealed class FinishRequest : ServerRequest
{
    public FinishRequest(PurchaseReceipt receipt)
        : base(MethodType.POST, "/purchase/finish") =>
        Parameter.Set("receipt", receipt.OriginalString);
}

public sealed class FinishResponse : ServerResponse
{
    public enum StateType
    {
        Failed = -1,
        /// <summary>
        /// Zero is also the default of the enum, so an unset State reads as Succeeded; this is why
        /// SucceededPurchase checks IsSuccess too.
        /// </summary>
        Succeeded = 0,
        SucceededRetry = 1,
        AlreadySucceeded = 2,
    }

    public static new class ValueKey
    {
        public static readonly string State;
        public static readonly string PurchaseHistory;

        static ValueKey()
        {
            State = "state";
            PurchaseHistory = "purchase_history";
        }
    }

    public StateType State { get; private set; }

    public PurchaseHistory? PurchaseHistory { get; private set; }

    public Data.Records.Gachas.Result? GachaResult { get; private set; }

    public UserModification? UserModification { get; private set; }

    public ViewGacha? Gacha { get; private set; }

    /// <summary>
    /// Set only along with a gacha result, as is FilmAmount; a 0 without GachaResult means not
    /// given, not an empty balance.
    /// </summary>
    public int PaidCreditAmount { get; private set; }

    public int FilmAmount { get; private set; }

    /// <summary>The purchase is settled: the status is OK and the state is not Failed (a repeat settlement counts).</summary>
    public bool SucceededPurchase => IsSuccess && State != StateType.Failed;

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        State = map.GetValue<StateType>(ValueKey.State);
        PurchaseHistory = Record<PurchaseHistory>(map, ValueKey.PurchaseHistory);
        // A purchase without a gacha ends here, leaving Gacha and UserModification null as well.
        if (!map.HasValue("gacha_result"))
            return;
        GachaResult = Record<Data.Records.Gachas.Result>(map, "gacha_result");
        Gacha = Record<ViewGacha>(map, "gacha");
        UserModification = Modification(map);
        PaidCreditAmount = map.GetValue<int>("paid_credit_amount");
        FilmAmount = map.GetValue<int>("film_amount");
    }
}
