using System.Numerics;
using Sorvell.Engine.Graphics;

namespace Sorvell.Shell.Skin;

/// <summary>
/// A box drawn for its look alone (a paper, a rule, a glow, a chip's fill): it never takes the pointer, so a press
/// goes to what lies under it or to the button it decorates. Set it up like any box:
/// <c>new Decoration("Rule") { Color = Palette.CellEdge }.Place(0, 43, 244, 1)</c>.
/// </summary>
public class Decoration : Box
{
    public Decoration(string? name = null) : base(name ?? "Decoration") => RaycastTarget = false;

    protected override bool HitTest(Vector2 local) => false;
}

/// <summary>A picture drawn for its look alone: it never takes the pointer.</summary>
public class DecorationPicture : Picture
{
    public DecorationPicture(Sprite? sprite = null, string? name = null) : base(sprite, name ?? "Picture") => RaycastTarget = false;

    protected override bool HitTest(Vector2 local) => false;
}
