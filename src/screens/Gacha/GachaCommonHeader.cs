using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.BackKey;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// The band over the gacha and draw result screens: back, the premium credit with its paid part, the films and the
/// menu. The balance follows the player's record every frame; the paid part and the films come with the answers.
/// </summary>
public sealed class GachaCommonHeader : Node
{
    // The header's back is the back key, which sounds as the key does.
    readonly BackButton _back = new BackButton().Silent();
    readonly Label _creditLabel = Ui.Text(TextStyle.Number, "0", TextTone.OnDark, TextAlign.Right, "Credit").Middle().OneLine();
    readonly Label _filmLabel = Ui.Text(TextStyle.Number, "0", TextTone.OnDark, TextAlign.Right, "Film").Middle().OneLine();
    readonly MenuButton _menuButton = new();
    readonly Node _menuRoot = new("MenuRoot");
    readonly PlusButton _purchase;
    HeaderMenu? _menuObject;
    int _availableCredit;
    int _purchaseCredit;

    public GachaCommonHeader() : base("GachaCommonHeader")
    {
        Place(0, 0, 1136, Space.HeaderHeight);
        Add(new HeaderBand().Place(0, 0, 1136, Space.HeaderHeight));
        var left = AddChild(new RowLayout(Space.L) { CrossAlign = Align.Center, Justify = Align.Start });
        left.Place(Space.L, 0, 400, Space.HeaderHeight);
        left.Add(_back, Ui.Label(TextStyle.Title, "ガチャ", TextTone.OnDark));
        var right = AddChild(new RowLayout(Space.S) { CrossAlign = Align.Center, Justify = Align.End });
        right.Place(1136 - Space.L - 620, 0, 620, Space.HeaderHeight);
        var credit = Window("gem", _creditLabel, 250);
        _creditLabel.Place(44, 0, 250 - 100, 44);
        _purchase = credit.AddChild(new PlusButton { Name = "PurchaseCredit" });
        _purchase.At(1, 0.5f, -9, 0);
        _purchase.OnClick.Add(() => OnPurchase?.Invoke());
        right.Add(credit, Window("film", _filmLabel, 150), Ui.Gap(Space.XS), _menuButton);
        AddChild(_menuRoot).Place(1136 - Space.L - HeaderMenu.MenuWidth, Space.HeaderHeight + 4, HeaderMenu.MenuWidth, 10);
        _back.OnClick.Add(OnClickedBackButton);
        _menuButton.OnClick.Add(OnClickedMenuButton);
        UpdateCredit(0, -1);
    }

    static Node Window(string icon, Label label, float width)
    {
        var window = new Node("Window:" + icon).Sized(width, 44);
        window.Add(Glass.Pill().Fill(), Ui.Icon(icon, 28, Palette.Gold).Place(10, 8, 28, 28), label.Place(44, 0, width - 60, 44));
        return window;
    }

    public string CreditText => _creditLabel.Text;

    /// <summary>What the credit's plus does: the screen opens the shop with itself as the way back.</summary>
    public Action? OnPurchase { get; set; }

    public PlusButton PurchaseButton => _purchase;

    public MenuButton MenuButton => _menuButton;

    /// <summary>An entry of the open menu by its text; none while the menu is closed.</summary>
    public Button? MenuEntry(string text) =>
        _menuObject is { IsAlive: true } menu ? menu.FindAll<Button>().FirstOrDefault(b => b.Name == "Menu:" + text) : null;

    public string FilmText => _filmLabel.Text;

    public bool MenuOpen => _menuObject is { IsAlive: true };

    /// <summary>The paid part of the balance; it shows when the balance is next drawn.</summary>
    public void SetPurchaseCredit(int paid) => _purchaseCredit = paid;

    public void SetFilmAmount(int films) => _filmLabel.Text = films.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>"12,345(有償678)"; without the paid part when it is below 0.</summary>
    public void UpdateCredit(int available, int paid) =>
        _creditLabel.Text = available.ToString("#,0", CultureInfo.InvariantCulture)
            + (paid >= 0 ? "(有償" + paid.ToString(CultureInfo.InvariantCulture) + ")" : "");

    protected override void Update()
    {
        if (UserService.SharedInstance.User == null) return;
        var credit = UserService.SharedInstance.Credit;
        if (credit == _availableCredit) return;
        _availableCredit = credit;
        UpdateCredit(credit, _purchaseCredit);
    }

    public static void OnClickedBackButton() => BackKeyService.SharedInstance.Press();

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
}
