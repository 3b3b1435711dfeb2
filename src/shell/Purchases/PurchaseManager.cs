using System.Text.Json;
using System.Text.Json.Nodes;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Sorvell.Shell.Purchases;

/// <summary>
/// The one place that talks to the store about premium-credit purchases. It runs one store transaction at a time (a
/// purchase, or a check for purchases paid and never settled), turns each answer of the store into a
/// <see cref="PurchaseResult"/> for the purchase flow, consumes a purchase once the game server has settled it, and
/// keeps the queue of unprocessed receipts that a check returns. It knows nothing of prices, screens or the server.
/// Neither receipts nor the buyer's name are ever logged.
/// </summary>
public sealed class PurchaseManager : Service<PurchaseManager>, IStoreReceiver
{
    PurchasePlugin? _plugin;
    Action<PurchaseResult>? _onFailed;
    Action<PurchaseResult>? _onSucceeded;
    Action? _onCompleted;
    bool _isConsumeFinish;
    readonly List<string> _retryReceipts = [];

    public bool IsProcessing { get; set; }

    /// <summary>Whether the manager has been set up (its bridge made, or the second store's build chosen).</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>The second store's build keeps no bridge to the maker's store.</summary>
    public bool HasBridge => _plugin != null;

    public int QueuedReceiptCount => _retryReceipts.Count;

    /// <summary>Made once at start, before the first check reaches the manager.</summary>
    public static void SetUp() => SharedInstance.SetUp(PurchaseStores.Of(World.Current), LocalConfig.Amazon);

    public void SetUp(IPurchaseStore store, bool secondStore)
    {
        IsProcessing = false;
        _plugin = secondStore ? null : new PurchasePlugin(this, store);
        IsSetUp = true;
    }

    PurchasePlugin? Plugin
    {
        get
        {
            if (!IsSetUp) SetUp();
            return _plugin;
        }
    }

    public bool TryPurchase(string productId, string userId, Action<PurchaseResult>? onFailed, Action<PurchaseResult>? onSucceeded)
    {
        if (IsProcessing || Plugin is not { } plugin || !plugin.Purchase(productId, userId)) return false;
        _onFailed = onFailed;
        _onSucceeded = onSucceeded;
        IsProcessing = true;
        return true;
    }

    public bool CheckUnprocessedReceipt(Action<PurchaseResult>? onFailed, Action<PurchaseResult>? onSucceeded, Action? onCompleted)
    {
        if (IsProcessing || Plugin is not { } plugin || !plugin.UnpaidList()) return false;
        _onFailed = onFailed;
        _onSucceeded = onSucceeded;
        _onCompleted = onCompleted;
        IsProcessing = true;
        return true;
    }

    public void ConsumeAndFinish(PurchaseReceipt receipt) => Consume(receipt, true);

    public void Consume(PurchaseReceipt receipt, bool isFinish)
    {
        _isConsumeFinish = isFinish;
        if (Plugin is { } plugin && receipt.ProductId is { } product)
            plugin.Consume(product);
    }

    /// <summary>Delivers the next queued receipt to the check's success callback, or ends the check.</summary>
    public void RetryUnprocessedReceipt()
    {
        if (ShiftRetryReceipt() is { } next)
        {
            _onSucceeded?.Invoke(PurchaseResult.Create(PurchaseResultType.Succeeded, next));
            return;
        }
        var completed = _onCompleted;
        _onFailed = null;
        _onSucceeded = null;
        _onCompleted = null;
        IsProcessing = false;
        _plugin?.Finish();
        completed?.Invoke();
    }

    public string? ShiftRetryReceipt()
    {
        if (_retryReceipts.Count == 0) return null;
        var first = _retryReceipts[0];
        _retryReceipts.RemoveAt(0);
        return first;
    }

    /// <summary>Ends the running transaction at once; the queue and the check's end callback are left as they are.</summary>
    public void ForceFinish() => Reset();

    // The second store's build has no bridge, so a reset finishes only what there is.
    void Reset()
    {
        IsProcessing = false;
        _onFailed = null;
        _onSucceeded = null;
        _plugin?.Finish();
    }

    public void OnFailedSetUp(string reason)
    {
        _onFailed?.Invoke(PurchaseResult.Create(PurchaseResultType.FailedSetUp, reason));
        Reset();
    }

    public void OnFailedQueryInventory(string reason)
    {
        _onFailed?.Invoke(PurchaseResult.Create(PurchaseResultType.FailedQueryInventory, reason));
        Reset();
    }

    public void OnFailedPurchase(string text)
    {
        var result = PurchaseResult.Create(PurchaseResultType.FailedPurchase, text);
        _onFailed?.Invoke(result);
        if (result.Receipt is { } receipt)
        {
            _onFailed = null;
            _onSucceeded = null;
            Consume(receipt, true);
        }
        else
            Reset();
    }

    public void OnSucceededPurchase(string receipt)
    {
        var result = PurchaseResult.Create(PurchaseResultType.Succeeded, receipt);
        var succeeded = _onSucceeded;
        _onFailed = null;
        _onSucceeded = null;
        succeeded?.Invoke(result);
    }

    public void OnFailedConsume(string text)
    {
        IsProcessing = false;
        _plugin?.Finish();
    }

    public void OnSucceededConsume(string text)
    {
        if (!_isConsumeFinish) return;
        IsProcessing = false;
        _plugin?.Finish();
    }

    /// <summary>
    /// The store's list of purchases not consumed. A text that is no list ends the check as an empty list would: the
    /// manager must not stay busy for the rest of the process.
    /// </summary>
    public void OnUnpaidComplete(string receipts)
    {
        _retryReceipts.Clear();
        try
        {
            if (JsonNode.Parse(receipts) is JsonArray list)
                foreach (var item in list)
                    if (item is JsonValue value && value.TryGetValue<string>(out var text))
                        _retryReceipts.Add(text);
                    else if (item != null)
                        _retryReceipts.Add(item.ToJsonString());
        }
        catch (JsonException)
        {
            _retryReceipts.Clear();
        }
        RetryUnprocessedReceipt();
    }
}
