/*
 * Runs the credit shop from the age question to the purchase. onWillAppear reads the way back from
 * the parameter and opens the age check, whose answer reaches OnSelectedAge. The packs the server
 * returns become rows, and a tap on a row passes its coin to Purchase.TryPurchase. Balance windows
 * are added to the same front layer as the age check. Leaving goes through BackExecue, which uses
 * the stored controller and parameter, or home when no controller was stored.
 */
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Purchase;
using Sorvell.Protocol.Purchases;
using Sorvell.Screens.Header;
using Sorvell.Shell.App;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Purchases;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using Vantor.Transport;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Purchases;

/// <summary>
/// The premium-credit shop. Before any pack shows, the player declares an age bracket; the server then lists the
/// packs this player may still buy this month, and a tap on one buys it through the store. The band shows the
/// balance, paid and free, and opens the commerce disclosure. Each showing settles the store's unprocessed receipts.
/// The bracket is not remembered: every entry asks again.
/// </summary>
public sealed class PurchaseController : AppSceneController
{
    readonly PaintedScreen _screen = new(0.25f);
    readonly SheetPanel _sheet = PaintedScreen.Sheet("ソルヴェルダイヤショップ", "gem", 14);
    readonly ColumnLayout _rows;
    readonly Node _frontendLayer = new("FrontendLayer");
    readonly VerifyAgeView _verifyAgeView = new();
    readonly KitButton _remainingButton = Ui.DarkButton("残高");
    readonly KitButton _transactionButton = Ui.DarkButton("特定商取引法");
    readonly KitButton _fundSettlementButton = Ui.DarkButton("資金決済法");
    /// <summary>
    /// The same items that are added to _rows, in the order the server listed them, kept typed for
    /// the Rows property.
    /// </summary>
    readonly List<CoinListItem> _items = [];
    /// <summary>
    /// Null means that leaving the shop goes home.
    /// </summary>
    Type? _backControllerType;
    ControllerParameter? _backControllerParam;

    public PurchaseController() : base("Purchase")
    {
        var notice = Ui.Text(TextStyle.Caption, PurchaseStores.Of(Sorvell.Engine.Core.World.Current).DisplayName + "：" + LocalPurchaseStore.StandInNotice,
            TextTone.Coral, TextAlign.Left, "StoreNotice").OneLine(ellipsis: true);
        // BodyList also hands out the column that OnSelectedAge fills, so it has to run before any
        // pack can be added.
        var list = _sheet.BodyList(out _rows);
        // The three share the strip above the list: the notice ends at x 490, the buttons take 496
        // to 652 and 660 to 796, and their bottom at 34 stays clear of the list, which starts at
        // 42.
        _sheet.Body.Add(notice.Place(4, 6, 486, 24), _transactionButton.Place(496, 0, 156, 34), _fundSettlementButton.Place(660, 0, 136, 34));
        list.Place(0, 42, 820, 430);
        // Placed from the sheet's width, so the button follows a change of it: starting 150 before
        // the right end and 130 wide, it leaves 20.
        _sheet.BandEnd.Add(_remainingButton.Place(_sheet.Width - 150, 10, 130, 36));
        _remainingButton.OnClick.Add(OnClickedRemainingCoinButton);
        _transactionButton.OnClick.Add(OnClickedBusinesTransactionButton);
        _fundSettlementButton.OnClick.Add(OnClickedFundSettlementButton);
        _frontendLayer.Add(_verifyAgeView);
        Add(new Canvas("Purchase").Add(_screen.With(_sheet, _frontendLayer.Fill())));
    }

    public static new string SceneName => "Purchase";

    public override BgmType BGM => BgmType.MyPage2;

    public IReadOnlyList<CoinListItem> Rows => _items;

    public VerifyAgeView VerifyAgeView => _verifyAgeView;

    public bool AgeCheckShown => _verifyAgeView.Active;

    public Type? BackControllerType => _backControllerType;

    /// <summary>
    /// The type travels as a name: the one the screen table has for it, or the full type name when
    /// the table has no entry. onWillAppear looks that name up in the same table, so a way back
    /// works only for a name the table can find.
    /// </summary>
    public static ControllerParameter GenerateParameter(Type backControllerType, ControllerParameter? backControllerParam) => new()
    {
        ["back_controller_type"] = ScreenTable.SharedInstance.Find(backControllerType)?.Name ?? backControllerType.FullName,
        ["back_controller_param"] = backControllerParam,
    };

    /// <summary>Opens the shop; without a way back named, it returns home.</summary>
    public static void Open(Type? backControllerType = null, ControllerParameter? backControllerParam = null)
    {
        AppApplication.SwitchController(typeof(PurchaseController), backControllerType == null ? [] : GenerateParameter(backControllerType, backControllerParam),
            null, null, LoadingView.LoadingViewType.FullScreen);
    }

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _screen.Paint("purchase_index");
        // A missing parameter, a value that is not a string or a name the table does not find all
        // skip this block, and the fields stay as they are.
        if (parameter?.GetValueOrDefault("back_controller_type") is string name && ScreenTable.SharedInstance.Find(name) is { } entry)
        {
            _backControllerType = entry.Type;
            _backControllerParam = parameter.GetValueOrDefault("back_controller_param") as ControllerParameter;
        }
        // One handler serves all three brackets because each button passes its own AgeType. The
        // last argument is the way out when the player has no parental permission. The transition
        // is completed straight after, without waiting for an answer.
        _verifyAgeView.Show(OnSelectedAge, OnSelectedAge, OnSelectedAge, BackExecue);
        completion(ControllerTransitionStatus.Completed);
    }

    /// <summary>
    /// False keeps the check's failure dialogs from showing; a receipt that does get settled still
    /// shows its thanks.
    /// </summary>
    protected override void onAppear() => Purchase.CheckUnprocessedReceipt(false, null);

    public override void OnClickedBackButton()
    {
        // Back does nothing while the age question is open. The refusal under sixteen does not
        // pass through here: the view calls BackExecue itself.
        if (_verifyAgeView.Active) return;
        BackExecue();
    }

    public void BackExecue()
    {
        if (_backControllerType != null)
            AppApplication.SwitchController(_backControllerType, _backControllerParam ?? [], null, null, LoadingView.LoadingViewType.FullScreen);
        else
            AppApplication.SwitchController(ScreenCatalog.Home, [], null, null, LoadingView.LoadingViewType.FullScreen);
    }

    /// <summary>
    /// The age check does not wait for this answer; it hides itself as soon as this call returns.
    /// </summary>
    public void OnSelectedAge(AgeType age) =>
        CommunicateServer<GetBuyableCoinsResponse>(new GetBuyableCoinsRequest(age), response =>
        {
            // An empty list is taken to mean that the monthly limit is used up. The player is told
            // so and stays in the shop, with the rows and the count untouched.
            if (response.Coins.Count == 0)
            {
                ModalDialog.ShowOK("確認", "今月の購入限度額を超えています");
                return;
            }
            foreach (var coin in response.Coins)
            {
                var item = _rows.AddChild(new CoinListItem());
                item.Set(coin, OnClickedCoinButton);
                _items.Add(item);
            }
            _sheet.Count = response.Coins.Count.ToString(CultureInfo.InvariantCulture) + "件";
        });

    public void OnClickedCoinButton(Coin coin)
    {
        // Hide is passed as the completion, so the overlay covers the whole purchase, including
        // the settlement with the server. TryPurchase also runs it when the store does not start
        // the purchase, so that case does not leave the overlay up.
        LoadingView.Show(LoadingView.LoadingViewType.Default);
        Purchase.TryPurchase(coin, LoadingView.Hide);
    }

    /// <summary>The commerce disclosure page on the server; the time only makes every address new.</summary>
    public void OnClickedBusinesTransactionButton() =>
        BrowserOpening.OpenOrTell(UrlUtil.Combine(AppConfig.Config.APIBaseURL, "web_browser/helps/busines_transaction.html?")
            + World.Wall.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));

    /// <summary>The disclosure of the premium credit as a means of payment, beside the commerce page.</summary>
    public void OnClickedFundSettlementButton() =>
        BrowserOpening.OpenOrTell(UrlUtil.Combine(AppConfig.Config.APIBaseURL, "web_browser/helps/fund_settlement.html?")
            + World.Wall.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));

    /// <summary>
    /// Asks the server on each tap instead of keeping a balance, so the window shows the amounts of
    /// that answer. The window destroys itself when closed, and nothing has to be removed here.
    /// </summary>
    public void OnClickedRemainingCoinButton() =>
        CommunicateServer<GetRemainingCoinResponse>(new GetRemainingCoinRequest(), response =>
        {
            var view = _frontendLayer.AddChild(new RemaningCoinView());
            view.Set(response.PurchaseCoin, response.NotPurchaseCoin);
        });

    /// <summary>The remaining-credit windows open now, oldest first.</summary>
    public IEnumerable<RemaningCoinView> RemainingCoinViews => _frontendLayer.Children.OfType<RemaningCoinView>().Where(v => v.IsAlive);
}
