using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine.Core;
using Vantor.Transport;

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

    /// <summary>The world's second store: the stand-in over the local store unless a test puts another in.</summary>
    public static ISecondStore SecondOf(World world) =>
        world.Find<ISecondStore>() ?? UseSecond(world, new LocalSecondStore(LocalOf(world), StoreUserId));

    public static ISecondStore UseSecond(World world, ISecondStore store)
    {
        world.Set(store);
        return store;
    }

    static LocalPurchaseStore LocalOf(World world) => Of(world) as LocalPurchaseStore ?? new LocalPurchaseStore(world);

    /// <summary>
    /// The name the store is given for the buyer: the fingerprint of the client id, never the id itself, which is the
    /// account's credential. The server keeps clients by the same fingerprint and checks it on settlement.
    /// </summary>
    public static string StoreUserId() => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(AccountService.SharedInstance.GetOrCreateAccount())));

    public static IPurchaseStore Use(World world, IPurchaseStore store)
    {
        world.Set(store);
        return store;
    }
}
