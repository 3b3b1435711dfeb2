using Sorvell.Data.Settings;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Purchases;

/// <summary>
/// The stand-in store's own sheet over the game: it names the product, says that nothing is charged, and offers the
/// three outcomes a real store can have. It stands in the current screen's scene, so the back key reaches it and
/// cancels; a sheet that goes away with its screen unanswered cancels too, so the purchase always ends.
/// </summary>
public sealed class StoreSheet : Canvas
{
    readonly Action<LocalPurchaseStore.Choice> _answer;
    bool _answered;

    StoreSheet(string storeName, string productId, Action<LocalPurchaseStore.Choice> answer) : base("StoreSheet")
    {
        _answer = answer;
        Depth = Consts.DialogCameraDepth;
        SortingOrder = 1000;
        TakesInputWhileShut = true;
        var buy = Ui.PrimaryButton("購入する");
        var fail = Ui.DarkButton("失敗させる");
        var cancel = Ui.SecondaryButton("キャンセル").OnBackKey();
        buy.OnClick.Add(() => Answer(LocalPurchaseStore.Choice.Buy));
        fail.OnClick.Add(() => Answer(LocalPurchaseStore.Choice.Fail));
        cancel.OnClick.Add(() => Answer(LocalPurchaseStore.Choice.Cancel));
        Add(Ui.Curtain(),
            Ui.Window(storeName, WindowSize.M,
                Ui.Column(Space.L,
                    Ui.Label(TextStyle.Lead, LocalPurchaseStore.StandInNotice, TextTone.Coral),
                    Ui.Label(TextStyle.Body, "商品：" + productId, TextTone.Secondary),
                    Ui.Row(Space.M, cancel, fail, buy))));
    }

    public static void Show(string storeName, string productId, Action<LocalPurchaseStore.Choice> answer) =>
        (BackKeyService.CurrentSceneController?.Scene ?? FrameLoop.Current.Scenes.Active).Add(new StoreSheet(storeName, productId, answer));

    protected override void OnDestroy()
    {
        if (_answered) return;
        _answered = true;
        _answer(LocalPurchaseStore.Choice.Cancel);
    }

    void Answer(LocalPurchaseStore.Choice choice)
    {
        if (_answered) return;
        _answered = true;
        Destroy();
        _answer(choice);
    }
}
