using System.Numerics;
using Sorvell.Engine;
using Sorvell.Shell.Kit;

namespace Sorvell.Screens.Story;

/// <summary>The story player's look pieces: glass plates over the painted scene, round icon buttons, the tap catcher.</summary>
static class StoryLook
{
    public static readonly Color Glass = ShellKit.Night.WithAlpha(0.62f);

    public static TextFormat Dialogue => ShellKit.Text(24, 500, ShellKit.PaperTop).With(lineHeight: 40);

    /// <summary>A round glass button with a glyph, 44 across.</summary>
    public static Button RoundButton(string name, string glyph, float size = 44)
    {
        var button = new Button(name);
        button.Size = new Vector2(size, size);
        var face = new Box("Face") { Radius = Box.Pill, Color = Glass, BorderWidth = 1.5f, BorderColor = ShellKit.PaperTop.WithAlpha(0.7f), Shadows = [ShellKit.Shade(3, 4, 0.3f)] };
        var label = new Label(glyph, ShellKit.Text(size * 0.5f, 700, ShellKit.PaperTop, TextAlign.Center, TextVAlign.Middle), "Glyph");
        button.Add(face.Fill(), label.Fill());
        button.LookChanged += _ => face.Color = button.State switch
        {
            SelectionState.Pressed => ShellKit.Night.WithAlpha(0.85f),
            SelectionState.Hovered => ShellKit.Indigo.WithAlpha(0.8f),
            _ => Glass,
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
