using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Rendering;

namespace Sorvell.Engine.Graphics;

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
    SKColorFilter? _tint;
    Color _tintColor;
    SKSizeI _drawnSize;
    SKPoint _drawnPlace;
    object? _copy;
    ColorPacking _packing;
    Sprite? _unpacked; // the plain sprite of a packed one, and the sprite it was made from
    Sprite? _unpackedFrom;

    /// <summary>Bytes from which a picture on the move makes no new copies (a quarter of a 1136×640 screen).</summary>
    const float LargeCopy = 1136 * 640;

    public Picture(Sprite? sprite = null, string? name = null) : base(name ?? "Picture") => _sprite = sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            _drawnSize = default;
            _copy = null;
            SwappingSprite = true;
            try { Invalidate(); }
            finally { SwappingSprite = false; }
            MarkLayoutDirty();
        }
    }

    /// <summary>
    /// How the sprite's texture stores its transparency: a packed one is drawn unpacked, at the width it shows (its
    /// preferred size too). Setting <see cref="ColorPacking.None"/> draws the texture as it is.
    /// </summary>
    public ColorPacking Packing
    {
        get => _packing;
        set
        {
            if (_packing == value) return;
            _packing = value;
            _drawnSize = default;
            _copy = null;
            Invalidate();
            MarkLayoutDirty();
        }
    }

    /// <summary>The sprite as it is drawn: unpacked when the picture is packed.</summary>
    Sprite? Shown(Sprite? sprite)
    {
        if (_packing == ColorPacking.None || sprite == null || sprite.Texture.IsDisposed) return sprite;
        if (ReferenceEquals(sprite, _unpackedFrom) && _unpacked is { Texture.IsDisposed: false }) return _unpacked;
        var plain = sprite.Texture.Unpacked(_packing);
        _unpackedFrom = sprite;
        return _unpacked = ReferenceEquals(plain, sprite.Texture) ? sprite : new Sprite(plain, name: sprite.Name);
    }

    /// <summary>While the change being marked is a swap of the sprite and nothing else.</summary>
    internal bool SwappingSprite { get; private set; }

    public PictureMode Mode { get => _mode; set { if (_mode != value) { _mode = value; Invalidate(); } } }

    /// <summary>Fits the sprite inside the rectangle with its proportions kept, centred.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; Invalidate(); } } }

    public float FillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0, 1); if (_fillAmount != value) { _fillAmount = value; Invalidate(); } } }

    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; Invalidate(); } } }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, clockwise.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; Invalidate(); } } }

    public override Vector2 PreferredSize => ShownSize;

    Vector2 ShownSize => _sprite == null ? Vector2.Zero
        : _packing == ColorPacking.None ? _sprite.Size
        : new Vector2(_packing.ShownWidth(_sprite.Region.Width) / _sprite.Texture.Density, _sprite.Size.Y);

    /// <summary>Sizes the rectangle to the sprite's own size (a packed one's shown width).</summary>
    public Picture NativeSize()
    {
        if (_sprite != null) Size = ShownSize;
        return this;
    }

    protected internal override void Draw(DrawContext context)
    {
        _copy = null;
        var sprite = Shown(context.Swapped == this ? context.SwappedSprite : _sprite);
        if (sprite == null || sprite.Texture.IsDisposed) return;
        var alpha = Color.A * context.Alpha;
        if (alpha <= 0) return;
        var canvas = context.Canvas;
        var paint = context.Scratch();
        paint.Color = new Color(1, 1, 1, alpha).ToSkia();
        paint.ColorFilter = Tint();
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
                DrawSliced(canvas, sprite, dest, paint);
                break;
            case PictureMode.Filled when _fillAmount < 1:
                if (_fillAmount <= 0) return;
                canvas.Save();
                using (var clip = FillClip(dest)) canvas.ClipPath(clip, antialias: true);
                canvas.DrawImage(sprite.Texture.Image, src, dest, sampling, paint);
                canvas.Restore();
                break;
            default:
                if (!DrawScaledCopy(context, sprite, dest, paint))
                    canvas.DrawImage(sprite.Texture.Image, src, dest, sampling, paint);
                break;
        }
    }

    protected internal override void KeepDrawing(ScaledCopies copies) => copies.Keep(_copy);

    protected override void OnDestroy()
    {
        _tint?.Dispose();
        _tint = null;
    }

    /// <summary>A picture is sampled pixel by pixel wherever it is cut; only a part filled behind a curved edge is not.</summary>
    protected internal override bool CutUnevenly => _mode == PictureMode.Filled && _fillAmount is > 0 and < 1;

    /// <summary>An opaque picture stretched over its whole rectangle hides what lies behind it.</summary>
    protected internal override bool PaintsOpaquely =>
        _packing == ColorPacking.None && _sprite is { Texture: { IsDisposed: false, IsOpaque: true } } && Color.A >= 1 && !_preserveAspect
        && (_mode == PictureMode.Simple || (_mode == PictureMode.Filled && _fillAmount >= 1));

    /// <summary>The tint's colour filter, kept while the colour stays; null for white.</summary>
    SKColorFilter? Tint()
    {
        var color = Color.WithAlpha(1);
        if (color.R >= 1 && color.G >= 1 && color.B >= 1) return null;
        if (_tint == null || _tintColor != color)
        {
            _tint?.Dispose();
            _tint = SKColorFilter.CreateBlendMode(color.ToSkia(), SKBlendMode.Modulate);
            _tintColor = color;
        }
        return _tint;
    }

    /// <summary>
    /// Draws a picture from a copy scaled to the size and place it shows at on the device (see <see cref="ScaledCopies"/>).
    /// Only an upright picture takes a copy, when its sprite is drawn for the first time or kept its size since it was
    /// last drawn: one that is turning, mirrored or changing size (a zoom) is filtered from its pixels each time, as
    /// a copy would be made for nothing.
    /// </summary>
    bool DrawScaledCopy(DrawContext context, Sprite sprite, SKRect dest, SKPaint paint)
    {
        var copies = context.Copies;
        if (copies == null && !context.PlacesAsCopies) return false;
        var canvas = context.Canvas;
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.ScaleX <= 0 || m.ScaleY <= 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1) return false;
        var device = m.MapRect(dest);
        var region = sprite.Region;
        if (device.Width < 0.5f || device.Height < 0.5f) return false;
        // At its own size on whole pixels the picture is copied as it is; scaled either way, or between pixels, it is filtered.
        if (MathF.Abs(device.Width - region.Width) < 0.01f && MathF.Abs(device.Height - region.Height) < 0.01f
            && MathF.Abs(device.Left - MathF.Round(device.Left)) < 0.01f && MathF.Abs(device.Top - MathF.Round(device.Top)) < 0.01f) return false;
        // The first drawing of a sprite takes a copy at once; later, one at a new size waits to see the size hold.
        var size = new SKSizeI((int)MathF.Round(device.Width * ScaledCopies.Steps), (int)MathF.Round(device.Height * ScaledCopies.Steps));
        var first = _drawnSize == default;
        var steady = size == _drawnSize || first;
        var moved = !first && device.Location != _drawnPlace;
        if (copies == null)
        {
            // Recorded for painting elsewhere: set where its copy would set it, and nothing kept of this drawing.
            if (!steady) return false;
            DrawWhereCopied(canvas, sprite, device, paint);
            return true;
        }
        _drawnSize = size;
        _drawnPlace = device.Location;
        if (!steady) return false;
        var overBlack = context.HidesAllBehind && sprite.Texture.IsOpaque && context.Alpha * Color.A >= 1 && paint.ColorFilter == null;
        // A large picture on the move (a shaking background) is set from a copy it has, to the nearest pixel, rather
        // than take a new one for every place it passes; at rest it takes its own again.
        SKImage? copy = null;
        var at = default(SKPointI);
        if (moved && device.Width * device.Height * 4 > LargeCopy)
            copy = copies.Nearest(sprite.Texture, region, device, overBlack, out at);
        copy ??= copies.Get(sprite.Texture, region, device, overBlack, moved ? default : context.Screen, out at);
        if (copy == null) return false;
        _copy = copies.Handed;
        ScaledCopies.DrawAtDevice(canvas, copy, at, paint);
        return true;
    }

    /// <summary>
    /// Starts making ahead the copy <see cref="DrawScaledCopy"/> would take with <paramref name="local"/> as the canvas's
    /// matrix (the rectangle's top-left, Y down, to the device): for a stretched picture only, which is all that takes one.
    /// </summary>
    internal void MakeCopyAhead(ScaledCopies copies, SKMatrix local)
    {
        if (Shown(_sprite) is not { } sprite || sprite.Texture.IsDisposed || _mode != PictureMode.Simple || _preserveAspect) return;
        if (local.SkewX != 0 || local.SkewY != 0 || local.ScaleX <= 0 || local.ScaleY <= 0) return;
        var device = local.MapRect(SKRect.Create(0, 0, Width, Height));
        var region = sprite.Region;
        if (device.Width < 0.5f || device.Height < 0.5f) return;
        if (MathF.Abs(device.Width - region.Width) < 0.01f && MathF.Abs(device.Height - region.Height) < 0.01f
            && MathF.Abs(device.Left - MathF.Round(device.Left)) < 0.01f && MathF.Abs(device.Top - MathF.Round(device.Top)) < 0.01f) return;
        copies.MakeAhead(sprite.Texture, region, device, false);
    }

    /// <summary>The picture filtered straight to the place and size to which <see cref="ScaledCopies.Get(Texture, SKRectI, SKRect, out SKPointI)"/> rounds its copy.</summary>
    static void DrawWhereCopied(SKCanvas canvas, Sprite sprite, SKRect device, SKPaint paint)
    {
        const float steps = ScaledCopies.Steps;
        var left = MathF.Floor(device.Left);
        var top = MathF.Floor(device.Top);
        var place = SKRect.Create(left + MathF.Round((device.Left - left) * steps) / steps, top + MathF.Round((device.Top - top) * steps) / steps,
            MathF.Round(device.Width * steps) / steps, MathF.Round(device.Height * steps) / steps);
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(sprite.Texture.Image, sprite.Region, place, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Nearest), paint);
        canvas.Restore();
    }

    void DrawSliced(SKCanvas canvas, Sprite sprite, SKRect dest, SKPaint paint)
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
        canvas.DrawImageLattice(sub ?? sprite.Texture.Image, lattice, target, SKFilterMode.Linear, paint);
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
