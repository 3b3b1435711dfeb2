using System.Numerics;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Graphics;

/// <summary>A node with a look of its own: a tint and whether it catches the pointer.</summary>
public abstract class Graphic : Node
{
    Color _color = Color.White;

    protected Graphic(string? name = null) : base(name) { }

    /// <summary>Multiplies the graphic's colours.</summary>
    public Color Color { get => _color; set { if (_color != value) { _color = value; LookChanged(); Invalidate(); } } }

    /// <summary>Called when a property that the graphic's drawing reads has changed (its tint, here).</summary>
    protected virtual void LookChanged() { }

    /// <summary>Catches pointer presses over its rectangle, also when fully transparent (an invisible blocker).</summary>
    public bool RaycastTarget { get; set; } = true;

    protected internal override bool HitTest(Vector2 local) => RaycastTarget && Enabled && Rect.Contains(local);
}

/// <summary>An invisible rectangle that catches the pointer: blocks what is under it.</summary>
public sealed class Blocker : Graphic
{
    public Blocker(string? name = null) : base(name ?? "Blocker") => Fill();
}
