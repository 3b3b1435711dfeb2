using System.Numerics;
using Sorvell.Engine;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Kit;

/// <summary>
/// The shell's own scenes (overlays, dialogs, curtains, the title) composed from the skin kit. What the kit does not
/// offer yet, the glass link chip of the title, is drawn here in the kit's palette and icons.
/// </summary>
public static class ShellKit
{
    public static Color Night => Palette.Night;
    public static Color Indigo => Palette.Indigo;
    public static Color Violet => Palette.Violet;
    public static Color PaperTop => Palette.Paper;
    public static Color PaperBottom => Palette.PaperCool;
    public static Color Edge => Palette.CellEdge;
    public static Color Mist => Palette.Mist;
    public static Color Ink => Palette.Ink;
    public static Color InkSecondary => Palette.InkSecondary;
    public static Color Gold => Palette.Gold;
    public static Color Disabled => Palette.Disabled;
    public static Color DisabledLabel => Palette.DisabledInk;
    public static Color CoralTop => Palette.CoralLight;
    public static Color CoralBottom => Palette.Coral;
    public static Color Sea => Palette.Sea;

    public static TextFormat Title => TextStyles.Format(TextStyle.Title, TextTone.Ink, TextAlign.Center).With(valign: TextVAlign.Middle);

    /// <summary>Night glass over everything behind a panel.</summary>
    public static Box Scrim(float alpha = 0.55f) => (Box)new Box("Scrim") { Color = Night.WithAlpha(alpha) }.Fill();

    public static TextFormat Text(float size, int weight, Color color, TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Top) =>
        new() { Size = size, Weight = weight, Color = color, Align = align, VAlign = valign };

    public static TextFormat Caption => TextStyles.Format(TextStyle.Caption, TextTone.Secondary, TextAlign.Center).With(valign: TextVAlign.Middle);

    /// <summary>A violet shadow (y, sigma, opacity) as the style guide writes them.</summary>
    public static Shadow Shade(float y, float sigma, float opacity, Color? color = null) =>
        new(0, y, sigma, (color ?? Night).WithAlpha(opacity));

    /// <summary>The paper panel with its gold edge.</summary>
    public static Box Panel(string name = "Panel")
    {
        var panel = Ui.Panel();
        panel.Name = name;
        panel.BorderWidth = 2;
        panel.BorderColor = Gold;
        return panel;
    }

    public enum ButtonKind { Primary, Secondary, Chip }

    /// <summary>A pill button of the kit at a fixed size; a chip is the glass link of painted backgrounds, with an icon.</summary>
    public static Button Button(string text, ButtonKind kind = ButtonKind.Primary, float width = 200, float height = 48, string? icon = null)
    {
        if (kind == ButtonKind.Chip) return new GlassChip(text, icon, width, height);
        var button = kind == ButtonKind.Primary ? Ui.PrimaryButton(text, height) : Ui.SecondaryButton(text, height);
        button.MinWidth = width;
        button.Size = new Vector2(width, height);
        return button;
    }

    /// <summary>The four-point star of the motifs.</summary>
    public static Node Star(float size = 14) => new Sparkle(Gold, size) { Glow = 1.2f };

    /// <summary>The title's links: night glass with a light edge, an icon and a caption; dimmed while disabled.</summary>
    sealed class GlassChip : Engine.Button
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
            if (icon != null && Icons.Exists(icon)) row.Add(_icon = new IconView(icon, Palette.OnDark, 18));
            row.Add(_caption);
            Add(row.Fill());
            LookChanged += _ => Look();
            Look();
        }

        void Look()
        {
            var state = State;
            var disabled = state == SelectionState.Disabled;
            _face.Color = disabled ? Night.WithAlpha(0.35f) : state == SelectionState.Pressed ? Night.WithAlpha(0.82f)
                : state == SelectionState.Hovered ? Palette.IndigoDeep.WithAlpha(0.78f) : Palette.Glass;
            _face.BorderWidth = 1;
            _face.BorderColor = (state == SelectionState.Hovered ? Gold : Color.White).WithAlpha(disabled ? 0.2f : 0.5f);
            _face.Shadows = state == SelectionState.Hovered ? [Shadows.GoldGlow(0.6f)] : Shadows.Button;
            var ink = disabled ? Palette.DisabledInk : Palette.OnDark;
            _caption.Color = ink;
            if (_icon != null) _icon.Tint = ink;
            _face.AnchoredPosition = new Vector2(0, state == SelectionState.Pressed ? -2 : 0);
        }
    }
}
