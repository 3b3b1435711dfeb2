using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Story;

/// <summary>The story player's look pieces: glass plates over the painted scene, round icon buttons, the tap catcher.</summary>
static class StoryLook
{
    public static readonly Color Glass = Palette.Night.WithAlpha(0.62f);

    /// <summary>A round glass button with an icon of the sheet, 44 across; <paramref name="rest"/> tints it at rest.</summary>
    public static SoundingButton RoundButton(string name, string icon, float size = 44, Color? rest = null) =>
        Round(name, icon, size, rest ?? Glass, Palette.Paper.WithAlpha(0.7f), Palette.Paper, Palette.Indigo.WithAlpha(0.8f), Palette.Night.WithAlpha(0.85f));

    /// <summary>A round button for a paper panel: a white disc in a soft ring, with a dark icon (a panel's close button).</summary>
    public static SoundingButton PaperRoundButton(string name, string icon, float size = 36) =>
        Round(name, icon, size, Color.White, Palette.CellEdge, Palette.Ink, Palette.Paper, Palette.PaperCool);

    static SoundingButton Round(string name, string icon, float size, Color rest, Color ring, Color ink, Color hovered, Color pressed)
    {
        var button = new SoundingButton(name);
        button.Size = new Vector2(size, size);
        var face = new Box("Face") { Radius = Box.Pill, Color = rest, BorderWidth = 1.5f, BorderColor = ring, Shadows = [Shadows.Of(3, 4, 0.3f)] };
        var glyph = Ui.Icon(icon, MathF.Round(size * 0.5f), ink);
        glyph.At(0.5f, 0.5f);
        button.Add(face.Fill(), glyph);
        button.LookChanged += _ => face.Color = button.State switch
        {
            SelectionState.Pressed => pressed,
            SelectionState.Hovered => hovered,
            _ => rest,
        };
        return button;
    }
}

/// <summary>A menu row of the story menu: a pill with an icon and a caption, dark indigo for the first choice.</summary>
static class StoryMenuItem
{
    public static Button Make(string text, string icon, bool primary)
    {
        var button = new SoundingButton(text) { Size = new Vector2(160, 48) };
        var ink = primary ? Palette.Paper : Palette.Ink;
        Color Rest() => primary ? Palette.Indigo : Color.White;
        var face = new Box("Face")
        {
            Radius = Box.Pill,
            Color = Rest(),
            BorderWidth = primary ? 2 : 1,
            BorderColor = primary ? Palette.Violet : Palette.CellEdge,
            Shadows = [Shadows.Of(3, 4, 0.2f)],
        };
        var glyph = Ui.Icon(icon, 20, primary ? Palette.Gold : Palette.Indigo);
        glyph.Place(24, 14, 20, 20);
        var caption = Ui.Text(TextStyle.Plate, ink, text, name: "Caption").Middle().OneLine();
        caption.Place(56, 0, 96, 48);
        button.Add(face.Fill(), glyph, caption);
        button.LookChanged += _ => face.Color = button.State switch
        {
            SelectionState.Pressed => primary ? Palette.Night : Palette.Mist,
            SelectionState.Hovered => primary ? Palette.Violet : Palette.PaperCool,
            _ => Rest(),
        };
        return button;
    }
}

/// <summary>An invisible area that takes taps and hands them to one action.</summary>
sealed class ClickCatcher : Box, IPointerClickHandler
{
    public ClickCatcher(string name) : base(name) => Color = Color.Clear;

    public Action? OnClick { get; set; }

    public void OnPointerClick(PointerEvent e) => OnClick?.Invoke();

    protected override bool HitTest(Vector2 local) => Rect.Contains(local);
}
