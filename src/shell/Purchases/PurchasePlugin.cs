using System.Collections;
using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Sorvell.Shell.Purchases;

/// <summary>
/// The bridge to the store: at most one store operation is open at a time; it opens with a purchase or a listing and
/// closes only with <see cref="Finish"/>. The store's answers go to the receiver given at construction.
/// </summary>
public sealed class PurchasePlugin(IStoreReceiver receiver, IPurchaseStore store)
{
    IStoreOperation? _purchase;

    public bool IsOpen => _purchase != null;

    public bool Purchase(string productId, string userId) => Start(operation => operation.Purchase(productId, userId));

    public bool UnpaidList() => Start(operation => operation.UnpaidList());

    // A start the store refuses is closed again at once: kept open, it would refuse every later start.
    bool Start(Func<IStoreOperation, bool> start)
    {
        if (_purchase != null) return false;
        _purchase = store.Open(receiver);
        if (start(_purchase)) return true;
        Finish();
        return false;
    }

    /// <summary>
    /// Consumes on the store's own turn, a frame later: the operation open by then is the one asked, and its answer is
    /// not waited for here. False when no operation is open.
    /// </summary>
    public bool Consume(string productId)
    {
        if (_purchase == null) return false;
        ConsumeHost.SharedInstance.StartRoutine(Later(() => _purchase?.Consume(productId)));
        return true;
    }

    public void Finish()
    {
        _purchase?.Finish();
        _purchase = null;
    }

    sealed class ConsumeHost : Service<ConsumeHost>;

    static IEnumerator Later(Action job)
    {
        yield return null;
        job();
    }
}
