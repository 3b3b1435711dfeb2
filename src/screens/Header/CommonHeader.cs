using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Shell.Audio;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Header;

/// <summary>
/// The status bar at the top of the game's screens: back, AP with its gauge and recovery time, the BP stars, the grow
/// points and the premium credit, and the menu. The windows are drawn when the header first finds a player and again
/// each time an answer replaces the player's record, in the frame's late pass.
/// </summary>
public sealed class CommonHeader : Node
{
    // The header's back is the back key, which sounds as the key does.
    readonly BackButton _back = new BackButton().Silent();
    readonly ApGauge _stWindow = new(276);
    readonly BpStars _bpWindow = new(ServerConsts.MaxBpCount, 232);
    readonly Counter _growPointWindow = new("grow", buyable: false, 168);
    readonly Counter _creditPointWindow = new("gem", buyable: true, 172);
    readonly MenuButton _menu = new();
    readonly Node _menuRoot = new("MenuRoot");
    User? _user;
    HeaderMenu? _menuObject;

    public CommonHeader() : base("CommonHeader")
    {
        Place(0, 0, 1136, Space.HeaderHeight);
        Add(new HeaderBand().Place(0, 0, 1136, Space.HeaderHeight));
        // The status windows stand from the left, the counters and the menu from the right edge.
        var left = AddChild(new RowLayout(Space.L) { CrossAlign = Align.Center, Justify = Align.Start });
        left.Place(Space.L, 0, 700, Space.HeaderHeight);
        left.Add(_back, _stWindow, _bpWindow);
        var right = AddChild(new RowLayout(Space.S) { CrossAlign = Align.Center, Justify = Align.End });
        right.Place(1136 - Space.L - 480, 0, 480, Space.HeaderHeight);
        right.Add(_growPointWindow, _creditPointWindow, Ui.Gap(Space.XS), _menu);
        // The pluses heal AP and BP by item or premium credit.
        _stWindow.Plus.Name = "HealAp";
        _bpWindow.Plus.Name = "HealBp";
        _stWindow.Plus.OnClick.Add(() => OnClickedHealButton(ItemUseType.HealSt));
        _bpWindow.Plus.OnClick.Add(() => OnClickedHealButton(ItemUseType.HealBp));
        // The credit's plus opens the shop, which leads back home.
        _creditPointWindow.Plus!.Name = "PurchaseCredit";
        _creditPointWindow.Plus.OnClick.Add(OnClickedPurchaseButton);
        AddChild(_menuRoot).Place(1136 - Space.L - HeaderMenu.MenuWidth, Space.HeaderHeight + 4, HeaderMenu.MenuWidth, 10);
        _back.OnClick.Add(OnClickedBackButton);
        _menu.OnClick.Add(OnClickedMenuButton);
    }

    public bool MenuOpen => _menuObject is { IsAlive: true };

    /// <summary>The back button, which a screen hides where it offers no way back.</summary>
    public Node BackButton => _back;

    /// <summary>How many BP stars are lit.</summary>
    public int BpLamps => _bpWindow.Lit;

    public void OnClickedBackButton() => BackKeyService.SharedInstance.Press();

    public static void OnClickedHealButton(ItemUseType type) =>
        AppApplication.AddSubController<ItemUseController>(ItemUseController.GenerateParameter(type), null);

    public static void OnClickedPurchaseButton()
    {
        if (ScreenTable.SharedInstance.Find(ScreenName.Purchase) == null || BackKeyService.CurrentSceneController is Purchases.PurchaseController) return;
        Purchases.PurchaseController.Open();
    }

    public void OnClickedMenuButton()
    {
        if (_menuObject is { IsAlive: true })
        {
            _menuObject.Destroy();
            _menuObject = null;
            CommonAudioPlayer.PlaySE("back");
            return;
        }
        _menuObject = _menuRoot.AddChild(new HeaderMenu());
        CommonAudioPlayer.PlaySE("tap");
    }

    protected override void LateUpdate()
    {
        var user = UserService.SharedInstance.User;
        if (user == null || ReferenceEquals(user, _user)) return;
        _user = user;
        var now = TimeService.SharedInstance.ServerDateTime;
        var max = UserService.SharedInstance.MaxSt;
        _stWindow.Show(user.St, max, user.StIsMax ? "MAX" : "あと " + RecoveryText(user.StWillBeMaxTime - now));
        _bpWindow.Show(user.BpIsMax ? ServerConsts.MaxBpCount : user.Bp, user.BpIsMax ? "MAX" : "あと " + RecoveryText(user.BpWillBeMaxTime - now));
        _growPointWindow.Show(user.CardExpPt);
        _creditPointWindow.Show(UserService.SharedInstance.Credit);
    }

    /// <summary>Hours and minutes to full recovery, a started minute counting whole: 1 h 59 min 30 s reads "02:00".</summary>
    public static string RecoveryText(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        var hours = span.Days * 24 + span.Hours;
        var minutes = span.Minutes + (span.Seconds > 0 ? 1 : 0);
        if (minutes >= 60)
        {
            minutes = 0;
            hours++;
        }
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + minutes.ToString("00", CultureInfo.InvariantCulture);
    }
}
