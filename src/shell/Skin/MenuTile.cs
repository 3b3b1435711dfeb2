using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Skin;

/// <summary>
/// A large entry of a hub screen's menu on a painted background: a gold-ringed medallion with the icon over a glass
/// plate with the caption, and a count at the medallion's shoulder (none at 0). It lifts a little on hover and sinks
/// when pressed; it plays the tap sound as its click lands.
/// </summary>
public sealed class MenuTile : SoundingButton
{
    public const float TileWidth = 112;
    public const float TileHeight = 116;
    const float Medal = 78;

    readonly Decoration _ring;
    readonly Node _body = new("Body");
    Node? _count;

    public MenuTile(string caption, string icon) : base("Tile:" + caption)
    {
        Size = new Vector2(TileWidth, TileHeight);
        _ring = new Decoration("Ring")
        {
            Radius = Box.Pill,
            Gradient = Gradient.Vertical(Palette.IndigoLight, Palette.Night),
            BorderWidth = 2.5f,
            BorderColor = Palette.Gold,
            Shadows = Shadows.Panel,
        };
        _body.Fill();
        _body.Add(
            _ring.At(0.5f, 1, 0, -2).Sized(Medal, Medal),
            new Decoration("Sheen") { Radius = Box.Pill, Gradient = Gradient.Vertical(Color.White.WithAlpha(0.28f), Color.White.WithAlpha(0)) }.At(0.5f, 1, 0, -8).Sized(Medal - 16, Medal / 2 - 4),
            new IconView(icon, Palette.Gold, 36).At(0.5f, 1, 0, -2 - (Medal - 36) / 2),
            new Decoration("Plate") { Radius = Box.Pill, Color = Palette.Glass, BorderWidth = 1, BorderColor = Color.White.WithAlpha(0.4f), Shadows = Shadows.Button }.At(0.5f, 0, 0, 0).Sized(TileWidth, 30),
            Ui.Text(TextStyle.Plate, caption, TextTone.OnDark, TextAlign.Center, name: "Caption").Middle().At(0.5f, 0, 0, 0).Sized(TileWidth, 30));
        Add(_body);
        LookChanged += _ => Look();
        Look();
    }

    /// <summary>Shows the count at the medallion's shoulder; 0 hides it, and above 99 it reads "99+".</summary>
    public void SetCount(int count) =>
        SetBadge(count <= 0 ? null : count > 99 ? "99+" : count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Shows a short mark at the medallion's shoulder (a count as it should read, "NEW"); null or empty hides it.</summary>
    public void SetBadge(string? text)
    {
        if (BadgeText == (string.IsNullOrEmpty(text) ? null : text)) return;
        _count?.Destroy();
        _count = null;
        BadgeText = null;
        if (string.IsNullOrEmpty(text)) return;
        _count = _body.AddChild(Ui.Badge(text));
        _count.At(0.5f, 1, Medal / 2 - 4, -4);
        BadgeText = text;
    }

    /// <summary>The mark at the shoulder, or null when none shows.</summary>
    public string? BadgeText { get; private set; }

    void Look()
    {
        var state = State;
        _ring.Shadows = state == SelectionState.Hovered ? [.. Shadows.Panel, Shadows.GoldGlow(1)] : Shadows.Panel;
        _body.AnchoredPosition = new Vector2(0, state switch
        {
            SelectionState.Pressed => -3,
            SelectionState.Hovered => 2,
            _ => 0,
        });
        _body.Scale = new Vector2(state == SelectionState.Pressed ? 0.97f : 1);
    }
}
