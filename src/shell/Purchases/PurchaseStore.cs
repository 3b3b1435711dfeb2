using Sorvell.Engine.Core;

namespace Sorvell.Shell.Purchases;

/// <summary>
/// Where the store's answers go: each store operation ends in one of these messages, on the main thread, with the one
/// text the store sends (a receipt, a failure text, or a JSON array of receipts).
/// </summary>
public interface IStoreReceiver
{
    void OnFailedSetUp(string reason);
    void OnFailedQueryInventory(string reason);
    void OnFailedPurchase(string text);
    void OnSucceededPurchase(string receipt);
    void OnFailedConsume(string text);
    void OnSucceededConsume(string text);
    void OnUnpaidComplete(string receipts);
}

/// <summary>One open store operation: a purchase, or a listing of the purchases not yet consumed, and their consumes.</summary>
public interface IStoreOperation
{
    bool Purchase(string productId, string userId);
    bool UnpaidList();
    bool Consume(string productId);
    void Finish();
}

/// <summary>The platform's in-app store, as the game uses it. The desktop has none, only the local stand-in.</summary>
public interface IPurchaseStore
{
    /// <summary>Shown wherever the store shows itself.</summary>
    string DisplayName { get; }

    IStoreOperation Open(IStoreReceiver receiver);
}

/// <summary>The world's store: the local stand-in unless a test or host puts another in.</summary>
public static class PurchaseStores
{
    public static IPurchaseStore Of(World world) => world.Find<IPurchaseStore>() ?? Use(world, new LocalPurchaseStore(world));

    public static IPurchaseStore Use(World world, IPurchaseStore store)
    {
        world.Set(store);
        return store;
    }
}
