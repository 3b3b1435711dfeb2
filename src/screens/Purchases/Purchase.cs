using Sorvell.Data.Records;
using Sorvell.Protocol.Purchase;
using Sorvell.Screens.Gacha;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Purchases;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Purchases;

/// <summary>
/// Buys premium-credit packs through the store and settles every store purchase with the game server before it is
/// consumed: the receipt goes to the server first, and only a receipt the server accepted is consumed at the store.
/// One the server refused, or whose settlement never arrived, stays unconsumed, and the next check settles it. A check
/// runs each time home or the shop is shown.
/// </summary>
public static class Purchase
{
    /// <summary>The name the store is given for the buyer: the fingerprint of the client id, never the id.</summary>
    public static string StoreUserId() => PurchaseStores.StoreUserId();

    /// <summary>Buys one pack. The completion runs exactly once, when the purchase has ended, whatever the outcome.</summary>
    public static void TryPurchase(Coin coin, Action? completion)
    {
        var manager = PurchaseManager.SharedInstance;
        var started = manager.TryPurchase(coin.Identifier ?? "", StoreUserId(), result =>
        {
            ServerRequests.Communicate<FailedResponse>(new FailedRequest(result), LoadingView.LoadingViewType.Default, _ =>
            {
                ModalDialog.ShowOK("課金失敗", "課金処理に失敗しました");
                completion?.Invoke();
            }, _ => completion?.Invoke());
        }, result =>
        {
            if (result.Receipt is not { } receipt)
            {
                // An unreadable store text cannot be settled: the purchase ends, and the store lists it again later.
                manager.ForceFinish();
                ModalDialog.ShowOK("課金失敗", "決済確認に失敗しました");
                completion?.Invoke();
                return;
            }
            ServerRequests.Communicate<FinishResponse>(new FinishRequest(receipt), LoadingView.LoadingViewType.Default, response =>
            {
                if (response.SucceededPurchase)
                {
                    manager.ConsumeAndFinish(receipt);
                    ModalDialog.ShowOK("購入完了", "購入ありがとうございました", () => SwitchGachaResultIfGachaResultExists(response));
                }
                else
                {
                    manager.ForceFinish();
                    ModalDialog.ShowOK("課金失敗", "決済確認に失敗しました");
                }
                completion?.Invoke();
            }, _ =>
            {
                manager.ForceFinish();
                completion?.Invoke();
            });
        });
        if (!started)
            completion?.Invoke();
    }

    /// <summary>
    /// Settles the store's paid, unsettled purchases one after another: the next receipt is sent only once the player
    /// has closed the dialog of the one before. When that dialog goes away unanswered (its screen was left), the check
    /// ends there, so the manager is free again; the receipts still queued wait for the next check.
    /// </summary>
    public static void CheckUnprocessedReceipt(bool showFailedMessage, Action? completion)
    {
        var manager = PurchaseManager.SharedInstance;
        manager.CheckUnprocessedReceipt(result =>
        {
            if (result.Receipt == null) return;
            ServerRequests.Communicate<FailedResponse>(new FailedRequest(result), LoadingView.LoadingViewType.Default, _ =>
            {
                manager.ForceFinish();
                if (showFailedMessage) ModalDialog.ShowOK("課金失敗", "未済確認に失敗しました");
                completion?.Invoke();
            }, null);
        }, result =>
        {
            if (result.Receipt is not { } receipt)
            {
                manager.ForceFinish();
                completion?.Invoke();
                return;
            }
            ServerRequests.Communicate<FinishResponse>(new FinishRequest(receipt), LoadingView.LoadingViewType.Default, response =>
            {
                if (response.SucceededPurchase)
                {
                    manager.Consume(receipt, false);
                    ModalDialog.ShowOK("購入完了", "未完了の課金処理が完了しました", () =>
                    {
                        manager.RetryUnprocessedReceipt();
                        SwitchGachaResultIfGachaResultExists(response);
                    }, manager.ForceFinish);
                }
                else
                {
                    manager.ForceFinish();
                    if (showFailedMessage) ModalDialog.ShowOK("課金失敗", "決済確認に失敗しました");
                }
                completion?.Invoke();
            }, _ =>
            {
                manager.ForceFinish();
                completion?.Invoke();
            });
        }, null);
    }

    /// <summary>A settlement that drew (the daily gacha's pack) plays its draw once the player has closed the thanks.</summary>
    public static void SwitchGachaResultIfGachaResultExists(FinishResponse response)
    {
        if (response.GachaResult is not { } result) return;
        AppApplication.SwitchController(typeof(GachaAnimationController),
            GachaDraw.AnimationParameter(result, response.Gacha, response.UserModification, response.PaidCreditAmount, response.FilmAmount),
            null, null, LoadingView.LoadingViewType.Default);
    }
}
