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
/// Neither receipts nor the buyer's name are ever logged. The second store's build has no bridge: it talks to that
/// store's purchasing through its listeners, and settles a purchase by telling the store of its fulfilment.
/// </summary>
public sealed class PurchaseManager : Service<PurchaseManager>, IStoreReceiver
{
    PurchasePlugin? _plugin;
    ISecondStore? _secondStore;
    string? _currentProductId;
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
    public static void SetUp() => SharedInstance.SetUp(PurchaseStores.Of(World.Current), LocalConfig.Amazon ? PurchaseStores.SecondOf(World.Current) : null);

    /// <summary>With a second store, the second store's build: no bridge, and the manager listens to that store's answers.</summary>
    public void SetUp(IPurchaseStore store, ISecondStore? secondStore)
    {
        IsProcessing = false;
        _secondStore = secondStore;
        _plugin = secondStore == null ? new PurchasePlugin(this, store) : null;
        secondStore?.AddPurchaseResponseListener(OnPurchase);
        IsSetUp = true;
    }

    public bool IsSecondStore => _secondStore != null;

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
        if (!IsSetUp) SetUp();
        if (_secondStore is { } second)
        {
            if (IsProcessing) return false;
            Listen(second, OnGetPurchaseUpdates);
            _currentProductId = productId;
            _onFailed = onFailed;
            _onSucceeded = onSucceeded;
            IsProcessing = true;
            // A purchase the store still holds unfulfilled is settled before anything is bought again.
            second.GetPurchaseUpdates(false);
            return true;
        }
        if (IsProcessing || Plugin is not { } plugin || !plugin.Purchase(productId, userId)) return false;
        _onFailed = onFailed;
        _onSucceeded = onSucceeded;
        IsProcessing = true;
        return true;
    }

    public bool CheckUnprocessedReceipt(Action<PurchaseResult>? onFailed, Action<PurchaseResult>? onSucceeded, Action? onCompleted)
    {
        if (!IsSetUp) SetUp();
        if (_secondStore is { } second)
        {
            if (IsProcessing) return false;
            _onFailed = onFailed;
            _onSucceeded = onSucceeded;
            _onCompleted = onCompleted;
            Listen(second, OnCheckUnprocessedPurchase);
            // The second store's check leaves the manager free: a purchase may start while its receipts are settled.
            second.GetPurchaseUpdates(false);
            return true;
        }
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
        if (_secondStore is { } second)
        {
            // No consume answer comes from this store: the purchase is settled once its fulfilment is told.
            IsProcessing = false;
            if (receipt.ReceiptId is { Length: > 0 } id) second.NotifyFulfillment(id, "FULFILLED");
            return;
        }
        if (Plugin is { } plugin && receipt.ProductId is { } product)
            plugin.Consume(product);
    }

    /// <summary>Delivers the next queued receipt to the check's success callback, or ends the check.</summary>
    public void RetryUnprocessedReceipt()
    {
        if (ShiftRetryReceipt() is { } next)
        {
            _onSucceeded?.Invoke(PurchaseResult.Create(PurchaseResultType.Succeeded, next, IsSecondStore));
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
        _onFailed?.Invoke(PurchaseResult.Create(PurchaseResultType.FailedSetUp, reason, IsSecondStore));
        Reset();
    }

    public void OnFailedQueryInventory(string reason)
    {
        _onFailed?.Invoke(PurchaseResult.Create(PurchaseResultType.FailedQueryInventory, reason, IsSecondStore));
        Reset();
    }

    public void OnFailedPurchase(string text)
    {
        var result = PurchaseResult.Create(PurchaseResultType.FailedPurchase, text, IsSecondStore);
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
        var result = PurchaseResult.Create(PurchaseResultType.Succeeded, receipt, IsSecondStore);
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

    /// <summary>Exactly one of the two purchase-updates listeners is registered: the purchase's or the check's.</summary>
    void Listen(ISecondStore store, Action<SecondStorePurchaseUpdatesResponse> listener)
    {
        store.RemovePurchaseUpdatesResponseListener(OnGetPurchaseUpdates);
        store.RemovePurchaseUpdatesResponseListener(OnCheckUnprocessedPurchase);
        store.AddPurchaseUpdatesResponseListener(listener);
    }

    /// <summary>
    /// Before a purchase: a held receipt of the same product, not cancelled, counts as the purchase; otherwise the store
    /// is asked to buy it.
    /// </summary>
    public void OnGetPurchaseUpdates(SecondStorePurchaseUpdatesResponse response)
    {
        if (response.UserData is not { } user)
        {
            OnFailedPurchase("No Userid found");
            return;
        }
        if (response.Receipts.FirstOrDefault(r => r.Sku == _currentProductId && !r.IsCanceled) is { } held)
        {
            OnSucceededPurchase(new SecondStorePurchaseResponse(SecondStorePurchaseResponse.Successful, user, held).ToJson());
            return;
        }
        if (_currentProductId != null) _secondStore?.Purchase(_currentProductId);
    }

    /// <summary>The store's answer to a purchase: bought, cancelled (a receipt with its cancel date) or failed.</summary>
    public void OnPurchase(SecondStorePurchaseResponse response)
    {
        if (response.Receipt is not { } receipt)
            OnFailedPurchase(response.Status);
        else if (receipt.IsCanceled)
            OnFailedPurchase(response.ToJson());
        else
            OnSucceededPurchase(response.ToJson());
    }

    /// <summary>The check's list: one queued purchase answer for each held receipt not cancelled, in the store's order.</summary>
    public void OnCheckUnprocessedPurchase(SecondStorePurchaseUpdatesResponse response)
    {
        _retryReceipts.Clear();
        if (response.UserData is { } user)
            foreach (var receipt in response.Receipts.Where(r => !r.IsCanceled))
                _retryReceipts.Add(new SecondStorePurchaseResponse(SecondStorePurchaseResponse.Successful, user, receipt).ToJson());
        RetryUnprocessedReceipt();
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
