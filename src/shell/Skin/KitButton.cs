using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Audio;

namespace Sorvell.Shell.Skin;

/// <summary>The kinds of pill button.</summary>
public enum ButtonKind
{
    /// <summary>The one main action: coral with sparkles.</summary>
    Primary,
    /// <summary>Paper with a lilac edge: back, cancel, "no".</summary>
    Secondary,
    /// <summary>Indigo, small: the search field's button, actions on paper.</summary>
    Dark,
}

/// <summary>The sounds of the kit's buttons, played as a click lands and before its listeners run.</summary>
public static class ButtonSounds
{
    public const string Tap = "tap";
    public const string Back = "back";
    public const string Ok = "ok";
    public const string Alert = "alert";

    public static void Play(string? sound)
    {
        if (sound != null) CommonAudioPlayer.PlaySE(sound);
    }

    /// <summary>Makes the button sound <paramref name="sound"/> on each click: <c>.Sounding(ButtonSounds.Back)</c> (a button says "tap" without it).</summary>
    public static T Sounding<T>(this T button, string? sound = Tap) where T : SoundingButton
    {
        button.Sound = sound;
        return button;
    }

    /// <summary>
    /// Makes the button click without a sound, for an action that chooses its sound itself as it runs (a page that
    /// may not turn, a dialog's answer) or makes none.
    /// </summary>
    public static T Silent<T>(this T button) where T : SoundingButton
    {
        button.Sound = null;
        return button;
    }
}

/// <summary>
/// A button that plays its click sound as the click lands, from the pointer or the back key, before its listeners run:
/// "tap" unless it says otherwise. Its handlers never play the click's sound themselves. The kit's buttons are ones; a
/// screen's own button (a card, a row) derives from it, or is one with a face of children.
/// </summary>
public class SoundingButton(string name) : Button(name)
{
    /// <summary>The sound a click makes (<see cref="ButtonSounds"/>); none when null.</summary>
    public string? Sound { get; set; } = ButtonSounds.Tap;

    protected override void OnClicking() => ButtonSounds.Play(Sound);
}

/// <summary>
/// A pill button of the kit. Hovering lightens it with a gold glow (120 ms); pressing darkens it and sinks it
/// 2 units (80 ms); disabled it turns grey and flat. It is as wide as its caption needs, at least <see cref="MinWidth"/>.
/// </summary>
public class KitButton : SoundingButton
{
    readonly Node _face;
    readonly Box _fill;
    readonly Box _ring;
    readonly Sparkle? _left;
    readonly Sparkle? _right;
    readonly Label _label;
    readonly Blend _hover;
    readonly Blend _press;
    readonly Blend _disabled;
    SelectionState? _shown;

    public KitButton(string text, ButtonKind kind = ButtonKind.Primary, float height = Sizes.Button, float minWidth = 120) : base("Button:" + text)
    {
        Kind = kind;
        MinWidth = minWidth;
        _hover = new Blend(this, ApplyLook);
        _press = new Blend(this, ApplyLook);
        _disabled = new Blend(this, ApplyLook);
        _face = AddChild(new Node("Face"));
        _face.Fill();
        _fill = _face.AddChild(new Decoration("Fill") { Radius = Box.Pill });
        _fill.Fill();
        _ring = _face.AddChild(new Decoration("Ring") { Radius = Box.Pill, Color = Color.Clear, BorderWidth = 1.2f });
        _ring.Fill(3, 3, 3, 3);
        if (kind == ButtonKind.Primary)
        {
            _left = _face.AddChild(new Sparkle(Color.White, 10));
            _left.At(0, 0.5f, 18, 0);
            _right = _face.AddChild(new Sparkle(Color.White, 10));
            _right.At(1, 0.5f, -18, 0);
        }
        // The caption is set in white and tinted, so state changes never set the text again.
        var format = TextStyles.Format(TextStyle.Button, TextTone.OnDark);
        if (height >= Sizes.ButtonLarge - 2) format = format.With(size: 20);
        _label = _face.AddChild(new Label(text, format, "Caption"));
        _label.Fill(12, 0, 12, 0);
        Size = new Vector2(minWidth, height);
        FitCaption();
        LookChanged += instant => Follow(instant);
        ApplyLook();
    }

    public ButtonKind Kind { get; }

    public float MinWidth { get; set; }

    public Label Caption => _label;

    public string Text
    {
        get => _label.Text;
        set { _label.Text = value; FitCaption(); }
    }

    /// <summary>Shows a state regardless of the pointer (the kit's page shows hover and pressed side by side); null follows the pointer.</summary>
    public SelectionState? ShowState
    {
        get => _shown;
        set { _shown = value; Follow(instant: true); }
    }

    public override Vector2 PreferredSize => Size;

    void FitCaption()
    {
        var sides = Kind == ButtonKind.Primary ? 44 : 28;
        Width = MathF.Max(MinWidth, _label.PreferredSize.X + sides * 2);
    }

    void Follow(bool instant)
    {
        var state = _shown ?? State;
        _disabled.To(state == SelectionState.Disabled ? 1 : 0, Motion.Hover, instant: instant);
        _hover.To(state is SelectionState.Hovered ? 1 : 0, Motion.Hover, Motion.HoverEase, instant);
        _press.To(state == SelectionState.Pressed ? 1 : 0, Motion.Press, Motion.PressEase, instant);
    }

    void ApplyLook()
    {
        var h = _hover.Value;
        var p = _press.Value;
        var d = _disabled.Value;
        _face.AnchoredPosition = new Vector2(0, -Motion.PressDepth * p);
        Color top, bottom, ring, edge = Color.Clear;
        Shadow[] shadows;
        switch (Kind)
        {
            case ButtonKind.Primary:
                top = Palette.CoralLight;
                bottom = Palette.Coral;
                ring = Color.White.WithAlpha(0.45f + 0.2f * p);
                shadows = [new(0, 3 - 2 * p, 4, Palette.CoralShadow.WithAlpha(0.4f * (1 - 0.5f * p)))];
                break;
            case ButtonKind.Secondary:
                top = Color.White;
                bottom = Color.Hex("#ECE8F6");
                ring = Color.Clear;
                edge = Color.Hex("#D6CFEA");
                shadows = [new(0, 3 - 2 * p, 4, Palette.Night.WithAlpha(0.16f * (1 - 0.5f * p)))];
                break;
            default:
                top = Palette.IndigoLight;
                bottom = Palette.IndigoDeep;
                ring = Color.White.WithAlpha(0.18f);
                shadows = [new(0, 2 - p, 3, Palette.Night.WithAlpha(0.3f))];
                break;
        }
        // Hover lightens, press darkens.
        top = Palette.Darker(Palette.Lighter(top, 0.14f * h), 0.16f * p);
        bottom = Palette.Darker(Palette.Lighter(bottom, 0.14f * h), 0.16f * p);
        if (h > 0) shadows = [.. shadows, Shadows.GoldGlow(h)];
        if (d > 0)
        {
            top = Color.Lerp(top, Palette.Disabled, d);
            bottom = Color.Lerp(bottom, Palette.Disabled, d);
            ring = ring.WithAlpha(ring.A * (1 - d));
            edge = edge.WithAlpha(edge.A * (1 - d));
            shadows = d >= 1 ? [] : [.. shadows.Select(s => s with { Color = s.Color.WithAlpha(s.Color.A * (1 - d)) })];
        }
        _fill.Gradient = Gradient.Vertical(top, bottom);
        _fill.Shadows = shadows;
        _fill.BorderWidth = edge.A > 0 ? 1.5f : 0;
        _fill.BorderColor = edge;
        _ring.BorderColor = ring;
        var ink = TextStyles.Tone(Kind == ButtonKind.Secondary ? TextTone.Ink : TextTone.OnAccent);
        _label.Color = Color.Lerp(ink, Palette.DisabledInk, d);
        if (_left != null) _left.GroupAlpha = 1 - d;
        if (_right != null) _right.GroupAlpha = 1 - d;
    }
}
