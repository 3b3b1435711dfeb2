/*
 * Provides the pack row, the age question and the balance window of the credit shop. Each builds
 * its layout in its constructor and gets its data or callbacks later, through Set or Show. None of
 * them calls the server: the row and the age question report the player's choice through the
 * callbacks they were given. The age question is one node switched on and off, whereas a balance
 * window is destroyed when its button is pressed.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Purchases;

/// <summary>One pack of the shop: its picture, name, description in lines, price and the button that buys it.</summary>
public sealed class CoinListItem : Node
{
    readonly AsyncTextureLoader _image = new(TextureFit.Cover, "CoinImage");
    readonly Label _name = Ui.Text(TextStyle.Row, name: "Name").OneLine(ellipsis: true);
    readonly Label _description = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Description").Wrapping();
    readonly Label _price = Ui.Text(TextStyle.Number, "", TextTone.Ink, TextAlign.Right, "Price").Middle().OneLine();
    readonly KitButton _purchase = Ui.PrimaryButton("購入", Sizes.ButtonSmall);

    public CoinListItem() : base("CoinListItem")
    {
        this.Sized(800, 96);
        Add(Ui.ItemFrame().Fill());
        // The picture's 80 leaves 8 above and below in the row's 96, and the buy button ends at
        // 648 + 136 = 784, 16 short of the row's 800. A change of the row's size has to be carried
        // into these numbers by hand.
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(12, 8, 80, 80);
        photo.Add(_image.Fill());
        Add(photo, _name.Place(108, 10, 420, 28), _description.Place(108, 40, 420, 48), _price.Place(520, 28, 110, 40), _purchase.Place(648, 28, 136, 40));
    }

    public AsyncTextureLoader AsyncTextureLoader => _image;

    public string NameText => _name.Text;

    public string Description => _description.Text;

    public string Price => _price.Text;

    public KitButton PurchaseButton => _purchase;

    public void Set(Coin coin, Action<Coin> onClicked)
    {
        // The picture comes from a static call that takes nothing from this coin, so it does not
        // tell packs apart.
        _image.Load(Coin.GetFrameImageAsset());
        _name.Text = coin.Name ?? "";
        _description.Text = SlashToNewLineWithTag(coin.Description);
        _price.Text = coin.GetPriceWithUnit();
        // The closure holds the coin itself, so the tap passes on the very pack the row shows,
        // with no index to look up.
        _purchase.OnClick.Set(() => onClicked(coin));
    }

    /// <summary>Every '/' becomes a line break, except one right after '<', which closes a tag.</summary>
    public static string SlashToNewLineWithTag(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var built = new System.Text.StringBuilder(text.Length);
        // For example, "A/B" becomes two lines, while in "<b>A</b>/B" the slash of "</b>" stays
        // and the one after it becomes the break. The test for i == 0 comes first so that text[i -
        // 1] is never read before the start; a leading slash is therefore a break. One character
        // goes in for each one read, so the length stays the same.
        for (var i = 0; i < text.Length; i++)
            built.Append(text[i] == '/' && (i == 0 || text[i - 1] != '<') ? '\n' : text[i]);
        return built.ToString();
    }
}

/// <summary>The age check before any pack is shown: three brackets, and the parental question under sixteen.</summary>
public sealed class VerifyAgeView : Node
{
    readonly KitButton _u16Button = Ui.Button("16歳未満", ButtonKind.Secondary, 172, Sizes.Button);
    readonly KitButton _u20Button = Ui.Button("16〜19歳", ButtonKind.Secondary, 172, Sizes.Button);
    readonly KitButton _o20Button = Ui.Button("20歳以上", ButtonKind.Secondary, 172, Sizes.Button);
    Action<AgeType>? _onClickedU16;
    Action<AgeType>? _onClickedU20;
    Action<AgeType>? _onClickedO20;
    Action? _backCallback;

    public VerifyAgeView() : base("VerifyAgeView")
    {
        Fill();
        Add(Ui.Curtain(),
            Ui.Window("年齢確認", WindowSize.M,
                Ui.Column(Space.L,
                    Ui.Label(TextStyle.Lead, "ご購入の前に、年齢を選んでください"),
                    Ui.Label(TextStyle.Body, "年齢によって、1か月に購入できる金額が決まっています", TextTone.Secondary),
                    Ui.Row(Space.M, _u16Button, _u20Button, _o20Button))));
        // Starts hidden, so its owner can add it to the tree at once and call Show when the
        // question is due.
        Active = false;
    }

    public KitButton U16Button => _u16Button;

    public KitButton U20Button => _u20Button;

    public KitButton O20Button => _o20Button;

    /// <summary>
    /// The buttons are tied to this view's own methods, not to the callbacks, because the parental
    /// question and the hiding happen there. The callbacks are only stored, and a later Show
    /// replaces them.
    /// </summary>
    public void Show(Action<AgeType> onClickedU16, Action<AgeType> onClickedU20, Action<AgeType> onClickedO20, Action? backCallback)
    {
        CommonAudioPlayer.PlaySE("alert");
        Active = true;
        _u16Button.OnClick.Set(OnClickedU16);
        _u20Button.OnClick.Set(OnClickedU20);
        _o20Button.OnClick.Set(OnClickedO20);
        _onClickedU16 = onClickedU16;
        _onClickedU20 = onClickedU20;
        _onClickedO20 = onClickedO20;
        _backCallback = backCallback;
    }

    public void OnClickedU16()
    {
        // Yes reports the bracket and hides the check. No leads to a reminder, and only closing
        // that hides the check and takes the way back. The check stays active behind both dialogs,
        // so an owner that tests Active still sees the question as open.
        ModalDialog.ShowYesNo("未成年の方へ", "購入するには\n保護者の方からのおゆるしが必要です。\nおゆるしはもらっていますか？", yes =>
        {
            if (yes)
            {
                _onClickedU16?.Invoke(AgeType.U16);
                Active = false;
                return;
            }
            ModalDialog.ShowOK("", "必ず保護者の方におゆるしをもらってから\n購入してください", () =>
            {
                Active = false;
                // A caller that gave no way back keeps the player here, with the check gone.
                _backCallback?.Invoke();
            });
        });
    }

    public void OnClickedU20()
    {
        // The callback runs before the check is hidden, so a callback that called Show again at
        // once would have its check hidden by the next line.
        _onClickedU20?.Invoke(AgeType.U20);
        Active = false;
    }

    public void OnClickedO20()
    {
        _onClickedO20?.Invoke(AgeType.O20);
        Active = false;
    }
}

/// <summary>The player's premium credit, paid and free, in a small window that closes by itself.</summary>
public sealed class RemaningCoinView : Node
{
    readonly Label _purchaseCoin = Ui.Text(TextStyle.Number, "0", TextTone.Ink, TextAlign.Right, "PurchaseCoin").OneLine();
    readonly Label _notPurchaseCoin = Ui.Text(TextStyle.Number, "0", TextTone.Ink, TextAlign.Right, "NotPurchaseCoin").OneLine();
    readonly KitButton _close = Ui.SecondaryButton("閉じる").Sounding(ButtonSounds.Back);

    public RemaningCoinView() : base("RemaningCoinView")
    {
        Fill();
        Add(Ui.Curtain(),
            Ui.Window("ソルヴェルダイヤ残高", WindowSize.S,
                Ui.Column(Space.M,
                    Line("有償ダイヤ", _purchaseCoin),
                    Line("無償ダイヤ", _notPurchaseCoin),
                    _close)));
        // Destroys the window instead of hiding it, so each opening needs a new instance.
        _close.OnClick.Add(Destroy);
    }

    /// <summary>
    /// The amount label is the caller's own field, placed here but not copied, so Set can change
    /// its text after the line is built. It is right-aligned and ends at 200 + 130 = 330, just
    /// before the unit at 334, which keeps the digits of both lines flush.
    /// </summary>
    static Node Line(string caption, Label amount)
    {
        var line = new Node("Line:" + caption).Sized(360, 36);
        line.Add(Ui.Icon("gem", 24, Palette.Indigo).Place(0, 6, 24, 24), Ui.Text(TextStyle.Row, caption).Middle().Place(34, 0, 180, 36),
            amount.Middle().Place(200, 0, 130, 36), Ui.Text(TextStyle.Body, "個", TextTone.Secondary).Middle().Place(334, 0, 26, 36));
        return line;
    }

    public string PurchaseCoin => _purchaseCoin.Text;

    public string NotPurchaseCoin => _notPurchaseCoin.Text;

    public KitButton CloseButton => _close;

    public void Set(int purchaseCoin, int notPurchaseCoin)
    {
        // Groups thousands and still prints a digit for zero: 1234567 gives "1,234,567" and 0
        // gives "0". The invariant culture keeps the comma whatever the device's language.
        _purchaseCoin.Text = purchaseCoin.ToString("#,0", CultureInfo.InvariantCulture);
        _notPurchaseCoin.Text = notPurchaseCoin.ToString("#,0", CultureInfo.InvariantCulture);
    }
}
