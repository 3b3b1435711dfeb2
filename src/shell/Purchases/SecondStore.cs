using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sorvell.Shell.Purchases;

/// <summary>
/// The second app store's in-app purchasing, as the second store's build uses it: it answers through the listeners
/// registered with it, on the main thread. A purchase is settled by telling the store of its fulfilment; there is no
/// consume to wait for.
/// </summary>
public interface ISecondStore
{
    void AddPurchaseResponseListener(Action<SecondStorePurchaseResponse> listener);

    void AddPurchaseUpdatesResponseListener(Action<SecondStorePurchaseUpdatesResponse> listener);

    void RemovePurchaseUpdatesResponseListener(Action<SecondStorePurchaseUpdatesResponse> listener);

    /// <summary>Asks for the purchases the store holds unfulfilled; the answer goes to the purchase-updates listeners.</summary>
    void GetPurchaseUpdates(bool reset);

    /// <summary>Buys one product; the answer goes to the purchase-response listeners.</summary>
    void Purchase(string sku);

    void NotifyFulfillment(string receiptId, string fulfillmentResult);
}

/// <summary>The store's account of the player.</summary>
public sealed record SecondStoreUserData(string UserId, string Marketplace)
{
    public JsonObject ToJson() => new() { ["userId"] = UserId, ["marketplace"] = Marketplace };

    public static SecondStoreUserData? FromJson(JsonNode? node) =>
        node is JsonObject o && Text(o, "userId") is { Length: > 0 } user ? new SecondStoreUserData(user, Text(o, "marketplace") ?? "") : null;

    internal static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
}

/// <summary>One purchase the store holds: cancelled when its cancel date is set (not 0).</summary>
public sealed record SecondStoreReceipt(string ReceiptId, string Sku, string ProductType, long PurchaseDate, long CancelDate)
{
    public const string Consumable = "CONSUMABLE";

    public bool IsCanceled => CancelDate != 0;

    public JsonObject ToJson() => new()
    {
        ["receiptId"] = ReceiptId,
        ["sku"] = Sku,
        ["itemType"] = ProductType,
        ["purchaseDate"] = PurchaseDate,
        ["cancelDate"] = CancelDate,
    };

    public static SecondStoreReceipt? FromJson(JsonNode? node)
    {
        if (node is not JsonObject o || SecondStoreUserData.Text(o, "receiptId") is not { Length: > 0 } id) return null;
        static long Number(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;
        return new SecondStoreReceipt(id, SecondStoreUserData.Text(o, "sku") ?? "", SecondStoreUserData.Text(o, "itemType") ?? "", Number(o, "purchaseDate"), Number(o, "cancelDate"));
    }
}

/// <summary>The store's answer to a purchase: its status, the player's store account and, when bought or cancelled, the receipt.</summary>
public sealed record SecondStorePurchaseResponse(string Status, SecondStoreUserData? UserData, SecondStoreReceipt? Receipt)
{
    public const string Successful = "SUCCESSFUL";
    public const string Failed = "FAILED";

    /// <summary>The JSON form: what the game server is given to settle.</summary>
    public string ToJson()
    {
        var json = new JsonObject { ["status"] = Status };
        if (UserData != null) json["userData"] = UserData.ToJson();
        if (Receipt != null) json["receipt"] = Receipt.ToJson();
        return json.ToJsonString();
    }

    public static SecondStorePurchaseResponse? FromJson(string? text)
    {
        try
        {
            return text != null && JsonNode.Parse(text) is JsonObject o
                ? new SecondStorePurchaseResponse(SecondStoreUserData.Text(o, "status") ?? "", SecondStoreUserData.FromJson(o["userData"]), SecondStoreReceipt.FromJson(o["receipt"]))
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The store's list of the purchases it holds unfulfilled, with the player's store account.</summary>
public sealed record SecondStorePurchaseUpdatesResponse(SecondStoreUserData? UserData, IReadOnlyList<SecondStoreReceipt> Receipts);

/// <summary>
/// The stand-in of the second store's purchasing: the same local store as the default build's, with its sheet and its
/// file of receipts kept until settled, answering in the second store's forms. The store's account of the player is
/// named by the same fingerprint of the client id the default build gives its store.
/// </summary>
public sealed class LocalSecondStore(LocalPurchaseStore store, Func<string> userId) : ISecondStore
{
    public const string Marketplace = "JP";

    readonly List<Action<SecondStorePurchaseResponse>> _purchaseListeners = [];
    readonly List<Action<SecondStorePurchaseUpdatesResponse>> _updatesListeners = [];

    public LocalPurchaseStore Store => store;

    /// <summary>How many purchase-updates listeners are registered now.</summary>
    public int UpdatesListenerCount => _updatesListeners.Count;

    public void AddPurchaseResponseListener(Action<SecondStorePurchaseResponse> listener) => _purchaseListeners.Add(listener);

    public void AddPurchaseUpdatesResponseListener(Action<SecondStorePurchaseUpdatesResponse> listener) => _updatesListeners.Add(listener);

    public void RemovePurchaseUpdatesResponseListener(Action<SecondStorePurchaseUpdatesResponse> listener) => _updatesListeners.Remove(listener);

    SecondStoreUserData User => new(userId(), Marketplace);

    public void GetPurchaseUpdates(bool reset) => store.Later(() =>
    {
        var held = store.Unconsumed.Select(Read).OfType<SecondStoreReceipt>().ToList();
        var response = new SecondStorePurchaseUpdatesResponse(User, held);
        foreach (var listener in _updatesListeners.ToList())
            listener(response);
    });

    public void Purchase(string sku) => store.Ask(sku, choice => store.Later(() =>
    {
        SecondStorePurchaseResponse response;
        switch (choice)
        {
            case LocalPurchaseStore.Choice.Buy:
                var bought = new SecondStoreReceipt(LocalPurchaseStore.NewOrderId(), sku, SecondStoreReceipt.Consumable, store.Now, 0);
                store.Keep(bought.ToJson().ToJsonString());
                response = new(SecondStorePurchaseResponse.Successful, User, bought);
                break;
            case LocalPurchaseStore.Choice.Cancel:
                response = new(SecondStorePurchaseResponse.Failed, User, new SecondStoreReceipt(LocalPurchaseStore.NewOrderId(), sku, SecondStoreReceipt.Consumable, store.Now, store.Now));
                break;
            default:
                response = new(SecondStorePurchaseResponse.Failed, User, null);
                break;
        }
        foreach (var listener in _purchaseListeners.ToList())
            listener(response);
    }));

    public void NotifyFulfillment(string receiptId, string fulfillmentResult) => store.Drop(r => Read(r)?.ReceiptId == receiptId);

    static SecondStoreReceipt? Read(string text)
    {
        try
        {
            return SecondStoreReceipt.FromJson(JsonNode.Parse(text));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
