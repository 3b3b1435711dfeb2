using System.Numerics;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit.UI;

/// <summary>
/// Scales a picture uniformly so that its sprite's height fills its parent's height, while it still spans the
/// parent's width. The picture's anchors should span its parent.
/// </summary>
public sealed class VerticalScaleFitter : Behaviour
{
    protected override void LateUpdate()
    {
        if (Node.Get<Picture>() is not { Sprite: { } sprite } image || image.Parent is not { } parent) return;
        var p = parent.Size;
        var sh = sprite.Size.Y;
        if (sh <= 0 || p.Y <= 0) return;
        var s = p.Y / sh;
        image.Scale = new Vector2(s, s);
        image.ScaleZ = s;
        image.SizeDelta = new Vector2(p.X / s - p.X, sh - p.Y);
    }
}
