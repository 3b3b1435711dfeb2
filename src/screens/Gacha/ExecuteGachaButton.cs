using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// One draw button: its title, and above it a plate with the cost and the cost's icon. A disabled description shows
/// the button unpressable; the button's one action is replaced at every showing.
/// </summary>
public sealed class ExecuteGachaButton : Node
{
    public const float ButtonWidth = 256;
    public const float ButtonHeight = 92;

    readonly KitButton _button;
    readonly Label _cost = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Left, "Cost").Middle().OneLine();
    readonly IconView _costIcon;
    readonly Node _plate = new("CostPlate");

    public ExecuteGachaButton(ButtonKind kind, string name) : base(name)
    {
        this.Sized(ButtonWidth, ButtonHeight);
        _button = Ui.Button("", kind, ButtonWidth, 56);
        _costIcon = Ui.Icon("gem", 24, Palette.Indigo);
        _plate.Add(new Decoration("Plate") { Radius = Box.Pill, Color = Palette.Paper, BorderWidth = 1, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell }.Fill(),
            _costIcon.Place(14, 4, 24, 24), _cost.Place(44, 0, 150, 32));
        Add(_plate.Place(28, 0, 200, 32), _button.Place(0, 36, ButtonWidth, 56));
    }

    public KitButton Button => _button;

    public string Title => _button.Text;

    public string CostText => _cost.Text;

    /// <summary>Which icon the cost shows; null when none.</summary>
    public string? CostIcon { get; private set; }

    public void Show(string? costText, string? title, bool executable, string? costIcon, Action onClicked)
    {
        Active = true;
        _cost.Text = costText ?? "";
        _button.Text = title ?? "";
        _button.OnClick.Set(onClicked);
        _button.Interactable = executable;
        CostIcon = costIcon;
        _costIcon.Active = costIcon != null;
        if (costIcon != null) _costIcon.Icon = costIcon;
        _cost.Place(costIcon != null ? 44 : 16, 0, costIcon != null ? 150 : 178, 32);
    }

    public void Hide() => Active = false;
}

/// <summary>Gives an execute button the look and action its gacha's button description asks for.</summary>
public static class ExecuteGachaButtonSetter
{
    public static void ShowSingle(ExecuteGachaButton button, ViewGacha gacha, Action<ViewGacha, ViewGachaButton> onClicked) =>
        Show(button, gacha, gacha.SingleButton, onClicked);

    public static void ShowMulti(ExecuteGachaButton button, ViewGacha gacha, Action<ViewGacha, ViewGachaButton> onClicked) =>
        Show(button, gacha, gacha.MultiButton, onClicked);

    /// <summary>The daily pack's button: hidden for a gacha without one; a press goes to the daily handler, never to the shop.</summary>
    public static void ShowDaily(ExecuteGachaButton button, ViewGacha gacha, Action<ViewGacha, ViewGachaButton> onClicked)
    {
        if (gacha.DailyPurchaseButton is not { Visible: true } description)
        {
            button.Hide();
            return;
        }
        button.Show(description.CostText, description.Text, description.Enabled, GetIcon(description), () => onClicked(gacha, description));
    }

    static void Show(ExecuteGachaButton button, ViewGacha gacha, ViewGachaButton? description, Action<ViewGacha, ViewGachaButton> onClicked)
    {
        if (description is not { Visible: true })
        {
            button.Hide();
            return;
        }
        button.Show(description.CostText, description.Text, description.Enabled, GetIcon(description), () =>
        {
            if (description.SwitchToPurchase) ConfirmationPurchaseCredit(gacha.Gacha?.Id ?? 0);
            else onClicked(gacha, description);
        });
    }

    /// <summary>The cost's icon: premium credit, ticket or film; none for any other type.</summary>
    public static string? GetIcon(ViewGachaButton description) =>
        description.ByCredit ? "gem" : description.ByTicket ? "tag" : description.ByFilm ? "film" : null;

    /// <summary>A credit draw the balance cannot pay offers the shop, which comes back to this gacha.</summary>
    public static void ConfirmationPurchaseCredit(int gachaId) =>
        ModalDialog.ShowYesNo("確認", "ソルヴェルダイヤ購入画面へ移動しますか？", yes =>
        {
            if (yes)
                Shell.Controllers.AppApplication.SwitchController(typeof(Purchases.PurchaseController),
                    Purchases.PurchaseController.GenerateParameter(typeof(GachaController), GachaController.GenerateParameter(gachaId)),
                    null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        });
}
