/*
 * Builds a small reward dialog in two steps. The constructor lays out an empty picture frame and
 * two caption-and-number rows, and CreateAndShow hands Open a setup action that fills them from
 * the item and the counts. The picture is requested last and arrives through its own callback, so
 * the texts never wait for it.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Vantor.Assets;

namespace Sorvell.Shell.Dialogs;

/// <summary>The one-item reward: the item's framed picture, what was gained and what is now held, and one OK.</summary>
public sealed class SingleGetItemDialog : ModalDialog
{
    public const string Template = "Prefabs/Common/ModalDialog/SingleGetItem";

    /// <summary>
    /// Starts without a sprite; the frame stays empty until the item's texture arrives.
    /// </summary>
    readonly Picture _itemImage = new DecorationPicture(null, "ItemImage") { PreserveAspect = true };
    readonly Label _getItemCaption = Row(TextAlign.Left);
    readonly Label _totalItemCaption = Row(TextAlign.Left);
    readonly Label _getItemNum = Row(TextAlign.Right, TextTone.Gold);
    readonly Label _totalItemNum = Row(TextAlign.Right);

    SingleGetItemDialog() : base("SingleGetItemDialog", DialogLayout.Create(withCancel: false))
    {
        // Frame and rows share top 44 and height 92. The frame ends at 40 + 92 = 132, leaving 24
        // before the rows at 156. Captions (170) and numbers (80) fill the 250 width, so change
        // these together.
        var body = Layout.Body;
        body.Add(
            new Box("Frame") { Radius = Skin.Sizes.CardRadius, Color = Palette.Cell, BorderWidth = 1.5f, BorderColor = Palette.CellEdge, Shadows = Shadows.Cell }.Place(40, 44, 92, 92)
                .Add(_itemImage.Fill(4, 4, 4, 4)),
            new Node("Counts").Place(156, 44, 250, 92).Add(
                _getItemCaption.Place(0, 8, 170, 30), _getItemNum.Place(170, 8, 80, 30),
                Ui.Divider(250).Place(0, 45, 250, 1.5f),
                _totalItemCaption.Place(0, 54, 170, 30), _totalItemNum.Place(170, 54, 80, 30)));
        Layout.MessageLabel.Fill(0, 0, 0, 190);
    }

    /// <summary>
    /// Static because field initializers call it. Gold is turned into Ink here, so the gained
    /// number gets the same tone as the held one.
    /// </summary>
    static Label Row(TextAlign align, TextTone tone = TextTone.Ink) =>
        new("", TextStyles.Format(TextStyle.Row, tone == TextTone.Gold ? TextTone.Ink : tone, align).With(valign: TextVAlign.Middle, size: 18));

    /// <summary>
    /// These read the labels directly, so they are empty until the setup action has run.
    /// </summary>
    public string GetItemCaption => _getItemCaption.Text;
    public string TotalItemCaption => _totalItemCaption.Text;
    public string GetItemNum => _getItemNum.Text;
    public string TotalItemNum => _totalItemNum.Text;

    /// <summary>Shows the dialog; <paramref name="callback"/> (may be null) runs when it is closed. It stays in the scene it opened in.</summary>
    public static void CreateAndShow(Item item, string caption, int getNum, int totalNum, Action? callback) =>
        Open(Template, () => new SingleGetItemDialog(), caption, string.Format(CultureInfo.InvariantCulture, "「{0}」を獲得しました", item.Name), _ => callback?.Invoke(),
            SizeType.S, dialog =>
            {
                dialog._getItemCaption.Text = string.Format(CultureInfo.InvariantCulture, "獲得{0}", item.Name);
                dialog._totalItemCaption.Text = string.Format(CultureInfo.InvariantCulture, "{0}合計", item.Name);
                // Invariant formatting adds no group separators: 1200 shows as "1200".
                dialog._getItemNum.Text = getNum.ToString(CultureInfo.InvariantCulture);
                dialog._totalItemNum.Text = totalNum.ToString(CultureInfo.InvariantCulture);
                AssetManager.SharedInstance.GetAsset(item.FrameImageAsset).GetMainAssetAsync<Texture>(texture =>
                {
                    // The load can finish after the dialog is gone, or yield no texture; either
                    // way the result is dropped.
                    if (texture != null && dialog.IsAlive) dialog._itemImage.Sprite = texture;
                });
            }, intoScreenScene: false);
}
