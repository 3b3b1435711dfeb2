/*
 * Builds a pill button from a face with a centred row of icon and caption above it, and restyles
 * them from the button's state. Look runs once at the end of the constructor, when the parts
 * exist, and again on each LookChanged. It sets every styled property each time, so nothing
 * lingers from the previous state.
 */
using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;

namespace Sorvell.Shell.Skin;

/// <summary>A link on a painted background: night glass with a light edge, an icon and a caption; dimmed while disabled.</summary>
public sealed class GlassChip : SoundingButton
{
    readonly Box _face = new("Face") { Radius = Box.Pill };
    readonly Label _caption;
    readonly IconView? _icon;

    public GlassChip(string text, string? icon, float width, float height) : base(text)
    {
        Size = new Vector2(width, height);
        _caption = new Label(text, TextStyles.Format(TextStyle.Label, TextTone.OnDark, TextAlign.Left).With(valign: TextVAlign.Middle, wrap: false), "Caption");
        Add(_face.Fill());
        var row = new RowLayout(Space.S, "Content") { Justify = Align.Center, CrossAlign = Align.Center };
        // A name that is not on the sheet gives a chip with its caption alone, and _icon stays
        // null.
        if (icon != null && Icons.Exists(icon)) row.Add(_icon = new IconView(icon, Palette.OnDark, 18));
        row.Add(_caption);
        Add(row.Fill());
        LookChanged += _ => Look();
        Look();
    }

    /// <summary>
    /// Changes the caption only; the chip keeps its width, so longer text must still fit.
    /// </summary>
    public string Text
    {
        get => _caption.Text;
        set => _caption.Text = value;
    }

    void Look()
    {
        var state = State;
        var disabled = state == SelectionState.Disabled;
        _face.Color = disabled ? Palette.Night.WithAlpha(0.35f) : state == SelectionState.Pressed ? Palette.Night.WithAlpha(0.82f)
            : state == SelectionState.Hovered ? Palette.IndigoDeep.WithAlpha(0.78f) : Palette.Glass;
        _face.BorderWidth = 1;
        _face.BorderColor = (state == SelectionState.Hovered ? Palette.Gold : Color.White).WithAlpha(disabled ? 0.2f : 0.5f);
        _face.Shadows = state == SelectionState.Hovered ? [Shadows.GoldGlow(0.6f)] : Shadows.Button;
        var ink = disabled ? Palette.DisabledInk : Palette.OnDark;
        _caption.Color = ink;
        if (_icon != null) _icon.Tint = ink;
        // Only the face shifts while pressed; the caption and icon stay put, and any other state
        // returns it to 0.
        _face.AnchoredPosition = new Vector2(0, state == SelectionState.Pressed ? -2 : 0);
    }
}
