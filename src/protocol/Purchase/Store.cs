namespace Sorvell.Protocol.Purchase;

/// <summary>How a store operation ended.</summary>
public enum PurchaseResultType
{
    FailedSetUp = 0,
    FailedQueryInventory = 1,
    FailedPurchase = 2,
    Succeeded = 3,
}

/// <summary>A receipt exactly as the store delivered it.</summary>
public sealed class PurchaseReceipt(string originalString)
{
    public string OriginalString { get; } = originalString;
}

/// <summary>The outcome of a store operation: its kind, the store's message, whether the player cancelled, and its receipt.</summary>
public sealed class PurchaseResult(PurchaseResultType type, string? parameter, bool isCanceled, PurchaseReceipt? receipt)
{
    public PurchaseResultType Type { get; } = type;

    public string? Parameter { get; } = parameter;

    public bool IsCanceled { get; } = isCanceled;

    public PurchaseReceipt? Receipt { get; } = receipt;
}
