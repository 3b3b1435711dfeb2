/*
 * Sends the outcome of a failed store purchase to the server and reads nothing back from the
 * answer.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Purchase;

/// <summary>Reports a purchase that failed in the store.</summary>
public sealed class FailedRequest : ServerRequest
{
    public FailedRequest(PurchaseResult result)
        : base(MethodType.POST, "/purchase/failed")
    {
        Parameter.Set("type", (int)result.Type);
        Parameter.Set("message", result.Parameter);
        Parameter.Set("canceled", result.IsCanceled);
        // A purchase can fail before a receipt exists, so the parameter is added only when there
        // is one.
        if (result.Receipt is { } receipt)
            Parameter.Set("receipt", receipt.OriginalString);
    }
}

public sealed class FailedResponse : ServerResponse
{
    /// <summary>
    /// Deliberately empty: no field of the answer is used.
    /// </summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
