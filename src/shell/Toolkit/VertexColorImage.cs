using System.Numerics;
using Sorvell.Engine.Graphics;

namespace Sorvell.Shell.Toolkit;

/// <summary>
/// A picture whose simple quad has one colour per corner; its own tint is not applied. With Y up, the corner names read
/// as drawn: <see cref="ColorLT"/> at the bottom left, <see cref="ColorLB"/> at the top left, <see cref="ColorRB"/> at
/// the top right and <see cref="ColorRT"/> at the bottom right. A sliced, filled or tiled picture with a sprite draws nothing.
/// </summary>
public sealed class VertexColorImage(Sprite? sprite = null, string? name = null) : MeshImage(sprite, name ?? "VertexColorImage")
{
    Color _lt = Color.White, _rt = Color.White, _lb = Color.White, _rb = Color.White;

    public Color ColorLT { get => _lt; set { _lt = value; Invalidate(); } }

    public Color ColorRT { get => _rt; set { _rt = value; Invalidate(); } }

    public Color ColorLB { get => _lb; set { _lb = value; Invalidate(); } }

    public Color ColorRB { get => _rb; set { _rb = value; Invalidate(); } }

    protected override void PopulateMesh(List<UIVertex> stream)
    {
        if (Sprite is not { } sprite)
        {
            base.PopulateMesh(stream);
            return;
        }
        if (Mode != PictureMode.Simple) return;
        var (x, y, w, h) = (0f, 0f, Size.X, Size.Y);
        var s = sprite.Size;
        if (PreserveAspect && s.X > 0 && s.Y > 0)
        {
            var spriteRatio = s.X / s.Y;
            if (spriteRatio > w / h)
            {
                var old = h;
                h = w / spriteRatio;
                y += (old - h) * Pivot.Y;
            }
            else
            {
                var old = w;
                w = h * spriteRatio;
                x += (old - w) * Pivot.X;
            }
        }
        var t = sprite.Texture;
        var (u0, v0) = (sprite.Region.Left / (float)t.PixelWidth, 1 - sprite.Region.Bottom / (float)t.PixelHeight);
        var (u1, v1) = (sprite.Region.Right / (float)t.PixelWidth, 1 - sprite.Region.Top / (float)t.PixelHeight);
        UIVertex V(float px, float py, Color c, float u, float v) => new(new Vector2(px, py), c.ToSkia(), new Vector2(u, v));
        var lt = V(x, y, _lt, u0, v0);
        var lb = V(x, y + h, _lb, u0, v1);
        var rb = V(x + w, y + h, _rb, u1, v1);
        var rt = V(x + w, y, _rt, u1, v0);
        stream.AddRange([lt, lb, rb, rb, rt, lt]);
    }
}
