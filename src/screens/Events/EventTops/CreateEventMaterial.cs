/*
 * Builds a 120 by 150 tile with one material's picture above two captioned counts, held and used.
 * Set loads the picture, writes both counts and keeps the amount one craft takes;
 * UpdateUsageAmount then rewrites the used count alone from that amount, so Set has to run first.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Events.EventTops;

/// <summary>One material of a craft: its picture, how many the player holds and how many the count to craft uses.</summary>
public sealed class CreateEventMaterial : Node
{
    readonly AsyncTextureLoader _textureLoader = new(TextureFit.Contain, "MaterialImage");
    readonly Label _possessionAmountText = Ui.Text(TextStyle.Label, "", TextTone.Secondary, TextAlign.Center, "Possession").Middle().OneLine();
    readonly Label _usageAmountText = Ui.Text(TextStyle.Strong, "", TextTone.Coral, TextAlign.Center, "Usage").Middle().OneLine();
    /// <summary>
    /// Stays 0 until Set runs, and an UpdateUsageAmount before that writes "0".
    /// </summary>
    int _requiredAmountPerOne;

    public CreateEventMaterial() : base("CreateEventMaterial")
    {
        this.Sized(120, 150);
        Add(Ui.ItemFrame().Fill(), _textureLoader.Place(24, 8, 72, 72),
            Ui.Text(TextStyle.Fine, "所持", TextTone.Secondary, TextAlign.Center).Place(0, 82, 120, 14), _possessionAmountText.Place(0, 94, 120, 22),
            Ui.Text(TextStyle.Fine, "使用", TextTone.Secondary, TextAlign.Center).Place(0, 114, 120, 14), _usageAmountText.Place(0, 126, 120, 22));
    }

    public string Possession => _possessionAmountText.Text;

    public string Usage => _usageAmountText.Text;

    /// <summary>
    /// Writes usageAmount as given, without deriving it from requiredAmountPerOne, so the caller
    /// must pass two values that agree.
    /// </summary>
    public void Set(int itemId, int requiredAmountPerOne, int possessionAmount, int usageAmount)
    {
        _textureLoader.Load(Item.GetNoFrameImageAsset(itemId));
        _possessionAmountText.Text = possessionAmount.ToString("N0", CultureInfo.InvariantCulture);
        _usageAmountText.Text = usageAmount.ToString("N0", CultureInfo.InvariantCulture);
        _requiredAmountPerOne = requiredAmountPerOne;
    }

    /// <summary>
    /// With 3 per craft, a count of 400 gives 1200 and reads "1,200".
    /// </summary>
    public void UpdateUsageAmount(int count) => _usageAmountText.Text = (count * _requiredAmountPerOne).ToString("N0", CultureInfo.InvariantCulture);
}
