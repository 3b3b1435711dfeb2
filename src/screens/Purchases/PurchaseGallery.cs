/*
 * Lists the gallery's views of the credit shop, each tied to the age check being shown; all but
 * the first then drive the screen by calling its own handlers.
 */
using Sorvell.Data.Records;
using Sorvell.Shell.App;
using Sorvell.Shell.Purchases;

namespace Sorvell.Screens.Purchases;

/// <summary>The credit shop in the gallery: the age check, the packs, the balance window and the stand-in store's sheet.</summary>
public static class PurchaseGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Cards.CardGallery.Screen<PurchaseController>("shop-age-check", c => c.AgeCheckShown, seconds: 1.0),
        Cards.CardGallery.Screen<PurchaseController>("shop", c => c.AgeCheckShown, c => c.VerifyAgeView.OnClickedO20(), seconds: 1.5),
        Cards.CardGallery.Screen<PurchaseController>("shop-balance", c => c.AgeCheckShown, c =>
        {
            c.VerifyAgeView.OnClickedU20();
            c.OnClickedRemainingCoinButton();
        }, seconds: 1.5),
        Cards.CardGallery.Screen<PurchaseController>("shop-store-sheet", c => c.AgeCheckShown, c =>
        {
            c.VerifyAgeView.OnClickedO20();
            // Opens the sheet directly, not by a tap on a pack, with a callback that ignores what
            // it is given, so Purchase.TryPurchase is not involved.
            StoreSheet.Show("テスト用ストア", "sorvell.credit.300", _ => { });
        }, seconds: 1.5),
    ];
}
