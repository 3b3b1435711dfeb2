using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>
/// The spotlight: night glass over the whole screen but for one rounded window, edged in gold. The glass takes the
/// presses that land on it; a press inside the window goes through to the screen.
/// </summary>
public sealed class TutorialStencilWindow : Node
{
    const float Radius = 14;

    readonly Node _stencil;
    readonly Decoration _ring;

    public TutorialStencilWindow() : base("TutorialStencilPanel")
    {
        Fill();
        _stencil = new Node("Stencil") { Clip = ClipMode.CutOut, ClipRadius = Radius }.At(0.5f, 0.5f);
        // The glass is far larger than any screen, so that it covers everything around the window wherever it stands.
        var glass = new Box("Glass") { Color = Palette.Night.WithAlpha(0.62f) };
        glass.At(0.5f, 0.5f).Sized(6000, 6000);
        _stencil.Add(glass);
        _ring = new Decoration("Ring") { Radius = Radius + 3, Color = Color.Clear, BorderWidth = 3, BorderColor = Palette.Gold, Shadows = [Shadows.Of(0, 10, 0.6f)] };
        _ring.At(0.5f, 0.5f);
        Add(_stencil, _ring);
        Active = false;
    }

    /// <summary>The window's centre on the tutorial canvas (from its centre) and its size.</summary>
    public Rect Window => new(_stencil.AnchoredPosition.X - _stencil.Width / 2, _stencil.AnchoredPosition.Y - _stencil.Height / 2, _stencil.Width, _stencil.Height);

    public void Set(Vector3 position, Vector3 size)
    {
        var window = new Vector2(size.X, size.Y);
        _stencil.AnchoredPosition = new Vector2(position.X, position.Y);
        _stencil.Size = window;
        _stencil.Scale = Vector2.One;
        _ring.AnchoredPosition = _stencil.AnchoredPosition;
        _ring.Size = window + new Vector2(6);
        Active = true;
    }
}
