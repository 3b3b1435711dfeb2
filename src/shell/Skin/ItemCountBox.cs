using System.Globalization;
using System.Numerics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>
/// How many of an item the player owns, on night glass: the item's icon, its name, the count and its unit
/// (<c>new ItemCountBox("tag", "解放チケット", "枚")</c>), 220 by 44.
/// </summary>
public sealed class ItemCountBox : Node
{
    readonly Label _amount = Ui.Label(TextStyle.Number, "0", TextTone.OnDark, TextAlign.Right);

    public ItemCountBox(string icon, string caption, string unit, string name = "ItemCount") : base(name)
    {
        Size = new Vector2(220, 44);
        Add(
            Glass.Pill().Fill(),
            Ui.Icon(icon, 22, Palette.Gold).Place(14, 11, 22, 22),
            Ui.Label(TextStyle.Label, caption, TextTone.OnDark).Place(44, 0, 110, 44),
            _amount.Place(120, 0, 60, 44),
            Ui.Label(TextStyle.Label, unit, TextTone.OnDark).Place(186, 0, 24, 44));
        foreach (var label in Children.OfType<Label>())
            label.OneLine().Middle();
    }

    /// <summary>The count as shown.</summary>
    public string AmountText
    {
        get => _amount.Text;
        set => _amount.Text = value;
    }

    public int Amount { set => _amount.Text = value.ToString(CultureInfo.InvariantCulture); }
}
