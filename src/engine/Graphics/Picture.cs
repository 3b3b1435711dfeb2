using System.Numerics;
using SkiaSharp;

namespace Sorvell.Engine;

public enum PictureMode
{
    Simple,
    Sliced,
    Filled,
    Tiled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Draws a sprite in the node's rectangle: stretched, nine-sliced, partly filled, or with its aspect kept.
/// With no sprite it draws nothing.
/// </summary>
public class Picture : Graphic
{
    Sprite? _sprite;
    PictureMode _mode;
    bool _preserveAspect;
    float _fillAmount = 1f;
    FillMethod _fillMethod;
    int _fillOrigin;
    readonly SKPaint _paint = new() { IsAntialias = true };

    public Picture(Sprite? sprite = null, string? name = null) : base(name ?? "Picture") => _sprite = sprite;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; Invalidate(); MarkLayoutDirty(); } } }

    public PictureMode Mode { get => _mode; set { if (_mode != value) { _mode = value; Invalidate(); } } }

    /// <summary>Fits the sprite inside the rectangle with its proportions kept, centred.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; Invalidate(); } } }

    public float FillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0, 1); if (_fillAmount != value) { _fillAmount = value; Invalidate(); } } }

    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; Invalidate(); } } }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, clockwise.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; Invalidate(); } } }

    public override Vector2 PreferredSize => _sprite?.Size ?? Vector2.Zero;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public Picture NativeSize()
    {
        if (_sprite != null) Size = _sprite.Size;
        return this;
    }

    protected internal override void Draw(DrawContext context)
    {
        var sprite = _sprite;
        if (sprite == null || sprite.Texture.IsDisposed) return;
        var alpha = Color.A * context.Alpha;
        if (alpha <= 0) return;
        var canvas = context.Canvas;
        _paint.Color = new Color(1, 1, 1, alpha).ToSkia();
        _paint.ColorFilter = Color.R < 1 || Color.G < 1 || Color.B < 1
            ? SKColorFilter.CreateBlendMode(Color.WithAlpha(1).ToSkia(), SKBlendMode.Modulate)
            : null;
        var dest = context.Bounds;
        var src = (SKRect)sprite.Region;
        // The nearest mip level, filtered: blending two levels costs about ten times as much in software, for a
        // difference hard to see (an "hd" picture at the layout size sits exactly on a level).
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Nearest);
        if (_preserveAspect && _mode == PictureMode.Simple)
        {
            var s = MathF.Min(dest.Width / src.Width, dest.Height / src.Height);
            var w = src.Width * s;
            var h = src.Height * s;
            dest = SKRect.Create(dest.MidX - w / 2, dest.MidY - h / 2, w, h);
        }
        switch (_mode)
        {
            case PictureMode.Sliced when !sprite.Border.IsEmpty:
                DrawSliced(canvas, sprite, dest);
                break;
            case PictureMode.Filled when _fillAmount < 1:
                if (_fillAmount <= 0) return;
                canvas.Save();
                using (var clip = FillClip(dest)) canvas.ClipPath(clip, antialias: true);
                canvas.DrawImage(sprite.Texture.Image, src, dest, sampling, _paint);
                canvas.Restore();
                break;
            default:
                canvas.DrawImage(sprite.Texture.Image, src, dest, sampling, _paint);
                break;
        }
    }

    void DrawSliced(SKCanvas canvas, Sprite sprite, SKRect dest)
    {
        var d = sprite.Texture.Density;
        var b = sprite.Border;
        var r = sprite.Region;
        // Borders keep their layout size; the centre stretches.
        var center = new SKRectI(r.Left + b.Left, r.Top + b.Top, r.Right - b.Right, r.Bottom - b.Bottom);
        var scale = MathF.Min(1f, MathF.Min(dest.Width / ((b.Left + b.Right) / d + 0.001f), dest.Height / ((b.Top + b.Bottom) / d + 0.001f)));
        var lattice = new SKLattice
        {
            XDivs = [center.Left - r.Left, center.Right - r.Left],
            YDivs = [center.Top - r.Top, center.Bottom - r.Top],
        };
        canvas.Save();
        canvas.Translate(dest.Left, dest.Top);
        var k = scale / d;
        canvas.Scale(k);
        var target = SKRect.Create(0, 0, dest.Width / k, dest.Height / k);
        using var sub = r.Left == 0 && r.Top == 0 && r.Width == sprite.Texture.PixelWidth && r.Height == sprite.Texture.PixelHeight
            ? null
            : sprite.Texture.Image.Subset(r);
        canvas.DrawImageLattice(sub ?? sprite.Texture.Image, lattice, target, SKFilterMode.Linear, _paint);
        canvas.Restore();
    }

    SKPath FillClip(SKRect dest)
    {
        using var path = new SKPathBuilder();
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                var w = dest.Width * _fillAmount;
                path.AddRect(_fillOrigin == 0 ? SKRect.Create(dest.Left, dest.Top, w, dest.Height) : SKRect.Create(dest.Right - w, dest.Top, w, dest.Height));
                break;
            case FillMethod.Vertical:
                var h = dest.Height * _fillAmount;
                path.AddRect(_fillOrigin == 0 ? SKRect.Create(dest.Left, dest.Bottom - h, dest.Width, h) : SKRect.Create(dest.Left, dest.Top, dest.Width, h));
                break;
            default:
                var radius = MathF.Sqrt(dest.Width * dest.Width + dest.Height * dest.Height);
                path.MoveTo(dest.MidX, dest.MidY);
                path.ArcTo(SKRect.Create(dest.MidX - radius, dest.MidY - radius, radius * 2, radius * 2), -90, 360 * _fillAmount, false);
                path.Close();
                break;
        }
        return path.Detach();
    }
}
