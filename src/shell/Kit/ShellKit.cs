using System.Numerics;
using Sorvell.Engine;

namespace Sorvell.Shell.Kit;

/// <summary>
/// The few look pieces the shell's own scenes need (overlays, dialogs, curtains, the title's buttons), named by role.
/// They follow the style guide's palette and sizes; when the shared skin kit offers the same pieces, these forward to it.
/// </summary>
public static class ShellKit
{
    public static readonly Color Night = Color.Hex("#1C1D4A");
    public static readonly Color Indigo = Color.Hex("#343A73");
    public static readonly Color Violet = Color.Hex("#6A5CAE");
    public static readonly Color PaperTop = Color.Hex("#FDF9F3");
    public static readonly Color PaperBottom = Color.Hex("#F1ECF6");
    public static readonly Color Edge = Color.Hex("#E2DCEF");
    public static readonly Color Mist = Color.Hex("#E9E4F4");
    public static readonly Color Ink = Color.Hex("#2E2C54");
    public static readonly Color InkSecondary = Color.Hex("#726D94");
    public static readonly Color CoralTop = Color.Hex("#FF9C7C");
    public static readonly Color CoralBottom = Color.Hex("#DE4F78");
    public static readonly Color CoralShadow = Color.Hex("#A02C58");
    public static readonly Color Gold = Color.Hex("#F3C66B");
    public static readonly Color Sea = Color.Hex("#3FB8C0");
    public static readonly Color Disabled = Color.Hex("#DCD9E6");
    public static readonly Color DisabledLabel = Color.Hex("#9995B0");

    public static TextFormat Text(float size, int weight, Color color, TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Top) =>
        new() { Size = size, Weight = weight, Color = color, Align = align, VAlign = valign };

    public static readonly TextFormat Title = Text(24, 800, Ink, TextAlign.Center, TextVAlign.Middle);
    public static readonly TextFormat Body = Text(16, 500, Ink, TextAlign.Center, TextVAlign.Middle).With(lineHeight: 28);
    public static readonly TextFormat Label = Text(14, 700, Ink, TextAlign.Center, TextVAlign.Middle);
    public static readonly TextFormat Caption = Text(12, 700, InkSecondary, TextAlign.Center, TextVAlign.Middle);

    /// <summary>A violet shadow (y, sigma, opacity) as the style guide writes them.</summary>
    public static Shadow Shade(float y, float sigma, float opacity, Color? color = null) =>
        new(0, y, sigma, (color ?? Night).WithAlpha(opacity));

    /// <summary>The screen-wide dimming of popups: night at 55 %.</summary>
    public static Box Scrim(float alpha = 0.55f) => (Box)new Box("Scrim") { Color = Night.WithAlpha(alpha) }.Fill();

    /// <summary>The paper panel: 20 radius, gold hairline, panel shadow.</summary>
    public static Box Panel(string name = "Panel") => new(name)
    {
        Gradient = Gradient.Vertical(PaperTop, PaperBottom),
        Radius = 20,
        BorderWidth = 1.5f,
        BorderColor = Gold,
        Shadows = [Shade(8, 12, 0.5f)],
    };

    public enum ButtonKind { Primary, Secondary, Chip }

    /// <summary>A pill button: coral for the main action, paper for the others, a glass chip on painted backgrounds.</summary>
    public static Button Button(string text, ButtonKind kind = ButtonKind.Primary, float width = 200, float height = 48, string? icon = null)
    {
        var button = new Button(text) { };
        button.Size = new Vector2(width, height);
        var face = new Box("Face") { Radius = Box.Pill };
        var caption = new Label(icon == null ? text : icon + "  " + text, kind switch
        {
            ButtonKind.Primary => Text(height >= 56 ? 22 : 18, 800, Color.White, TextAlign.Center, TextVAlign.Middle),
            ButtonKind.Chip => Text(14, 700, PaperTop, TextAlign.Center, TextVAlign.Middle),
            _ => Text(18, 700, Ink, TextAlign.Center, TextVAlign.Middle),
        }, "Caption");
        button.Add(face.Fill(), caption.Fill());
        void Look(bool instant)
        {
            var state = button.State;
            var pressed = state == SelectionState.Pressed;
            var hover = state == SelectionState.Hovered;
            caption.AnchoredPosition = new Vector2(0, pressed ? -2 : 0);
            switch (kind)
            {
                case ButtonKind.Primary when state == SelectionState.Disabled:
                    face.Gradient = null; face.Color = Disabled; face.Shadows = []; face.BorderWidth = 0;
                    caption.Format = caption.Format.With(color: DisabledLabel);
                    break;
                case ButtonKind.Primary:
                    var top = pressed ? Color.Lerp(CoralTop, CoralBottom, 0.5f) : hover ? Color.Lerp(CoralTop, Color.White, 0.15f) : CoralTop;
                    var bottom = pressed ? Color.Lerp(CoralBottom, Night, 0.15f) : hover ? Color.Lerp(CoralBottom, Color.White, 0.1f) : CoralBottom;
                    face.Gradient = Gradient.Vertical(top, bottom);
                    face.BorderWidth = 1.5f;
                    face.BorderColor = Color.White.WithAlpha(0.55f);
                    face.Shadows = hover ? [Shade(3, 4, 0.4f, CoralShadow), new Shadow(0, 0, 10, Gold.WithAlpha(0.6f))] : [Shade(pressed ? 1 : 3, 4, 0.4f, CoralShadow)];
                    caption.Format = caption.Format.With(color: Color.White);
                    break;
                case ButtonKind.Chip:
                    face.Gradient = null;
                    face.Color = (state == SelectionState.Disabled ? Night.WithAlpha(0.35f) : pressed ? Night.WithAlpha(0.8f) : hover ? Indigo.WithAlpha(0.75f) : Night.WithAlpha(0.62f));
                    face.BorderWidth = 1;
                    face.BorderColor = (hover ? Gold : PaperTop).WithAlpha(state == SelectionState.Disabled ? 0.25f : 0.55f);
                    face.Shadows = [Shade(3, 4, 0.2f)];
                    caption.Format = caption.Format.With(color: state == SelectionState.Disabled ? DisabledLabel : PaperTop);
                    break;
                default:
                    face.Gradient = state == SelectionState.Disabled ? null : Gradient.Vertical(Color.White, pressed ? Mist : PaperTop);
                    face.Color = state == SelectionState.Disabled ? Disabled : Color.White;
                    face.BorderWidth = 1.5f;
                    face.BorderColor = hover ? Gold : Edge;
                    face.Shadows = [Shade(pressed ? 1 : 3, 4, 0.2f)];
                    caption.Format = caption.Format.With(color: state == SelectionState.Disabled ? DisabledLabel : Ink);
                    break;
            }
        }
        button.LookChanged += Look;
        Look(true);
        return button;
    }

    /// <summary>The four-point star of the motifs, as a small text glyph in gold.</summary>
    public static Label Star(float size = 14) => new("✦", Text(size, 700, Gold, TextAlign.Center, TextVAlign.Middle), "Star");
}
