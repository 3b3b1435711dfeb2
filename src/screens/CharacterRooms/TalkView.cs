using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.CharacterRooms;

/// <summary>The student's speech balloon: paper with a tail toward her, the line wrapping inside; players' own text never reaches it.</summary>
public sealed class TalkView : Node
{
    public const float BalloonWidth = 360;
    public const float BalloonHeight = 118;

    readonly Label _text = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "TalkText").Wrapping();

    public TalkView() : base("TalkView")
    {
        Size = new Vector2(BalloonWidth, BalloonHeight);
        Add(
            new Decoration("Tail") { Color = Palette.Paper, Size = new Vector2(26, 26), Rotation = 45, Shadows = Shadows.Cell }.At(0, 0.5f, 2, -12),
            new Decoration("Paper") { Radius = 24, Gradient = Palette.PaperPanel, BorderWidth = 1.5f, BorderColor = Palette.Gold.WithAlpha(0.55f), Shadows = Shadows.Panel }.Fill(),
            new Decoration("TailFace") { Color = Palette.Paper, Size = new Vector2(22, 22), Rotation = 45 }.At(0, 0.5f, 4, -12),
            new Sparkle(Palette.Gold, 14) { Glow = 1.1f }.At(1, 1, -18, -14),
            _text.Fill(22, 16, 26, 16));
        Active = false;
    }

    public string Text => _text.Text;

    public void Show(string text)
    {
        _text.Text = text;
        Active = true;
    }

    public void SetVisible(bool visible) => Active = visible && _text.Text.Length > 0;
}
