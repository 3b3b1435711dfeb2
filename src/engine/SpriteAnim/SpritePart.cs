using SkiaSharp;

namespace Sorvell.Engine.SpriteAnim;

/// <summary>
/// One part of a playing sprite animation: what it shows at the frame on show. The scale set from code
/// multiplies the animated one, so it survives every motion.
/// </summary>
public sealed class SpritePart
{
    readonly SpriteAnimPlayer _player;
    SKPoint _codeScale = new(1, 1);

    internal SpritePart(SpriteAnimPlayer player, SpritePartDef def)
    {
        _player = player;
        Def = def;
    }

    public SpritePartDef Def { get; }

    public string Name => Def.Name;

    SKPoint _position, _scale;
    float _rotation, _opacity;
    bool _hidden;
    int _slot;
    SKMatrix _world = SKMatrix.Identity;

    /// <summary>Position relative to the parent, in units, at the frame on show.</summary>
    public SKPoint Position => Fresh()._position;

    /// <summary>The animated scale times <see cref="CodeScale"/>.</summary>
    public SKPoint Scale => Fresh()._scale;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation => Fresh()._rotation;

    /// <summary>Opacity including the parents'.</summary>
    public float Opacity => Fresh()._opacity;

    /// <summary>Hidden by its own key or by a parent's.</summary>
    public bool Hidden => Fresh()._hidden;

    public int Slot => Fresh()._slot;

    /// <summary>From the part's space to the animation's (units, Y up).</summary>
    public SKMatrix World => Fresh()._world;

    public SKPoint WorldPosition
    {
        get
        {
            var w = World;
            return new SKPoint(w.TransX, w.TransY);
        }
    }

    /// <summary>A scale applied on top of the animation's, kept across motions.</summary>
    public SKPoint CodeScale
    {
        get => _codeScale;
        set
        {
            _codeScale = value;
            _player.MarkDirty();
        }
    }

    SpritePart Fresh()
    {
        _player.Evaluate();
        return this;
    }

    // Read by the player's draw loop after one Evaluate, without re-checking.
    internal bool HiddenNow => _hidden;
    internal float OpacityNow => _opacity;
    internal int SlotNow => _slot;
    internal SKMatrix WorldNow => _world;

    static SKMatrix Local(float x, float y, float degrees, float sx, float sy) =>
        SKMatrix.CreateTranslation(x, y).PreConcat(SKMatrix.CreateRotationDegrees(degrees)).PreConcat(SKMatrix.CreateScale(sx, sy));

    /// <summary>The part's matrix relative to its parent at another frame of <paramref name="tracks"/>' motion, the pose on show left as it is.</summary>
    internal SKMatrix LocalAt(PartTracks? tracks, float frame)
    {
        var d = Def;
        return Local(tracks?.X?.Sample(frame) ?? d.X, tracks?.Y?.Sample(frame) ?? d.Y, tracks?.Rotation?.Sample(frame) ?? d.Rotation,
            (tracks?.ScaleX?.Sample(frame) ?? d.ScaleX) * _codeScale.X, (tracks?.ScaleY?.Sample(frame) ?? d.ScaleY) * _codeScale.Y);
    }

    SKImage? _tintedFrom, _tinted;

    /// <summary>
    /// The picture multiplied by the part's colour once, kept while the part shows that picture: the drawing library
    /// tints each drawn pixel on its slow general path, several times the cost of blending a plain picture.
    /// </summary>
    internal SKImage Tinted(SKImage image)
    {
        if (Def.Tint is not { } tint) return image;
        if (ReferenceEquals(image, _tintedFrom) && _tinted != null) return _tinted;
        var info = new SKImageInfo(image.Width, image.Height, Graphics.Texture.PixelLayout, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface == null) return image;
        using (var paint = new SKPaint { ColorFilter = tint, BlendMode = SKBlendMode.Src })
            surface.Canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default, paint);
        _tinted?.Dispose();
        (_tintedFrom, _tinted) = (image, surface.Snapshot());
        return _tinted;
    }

    /// <summary>The picture the drawing being made shows for this part: its own, or its tinted one.</summary>
    internal SKImage? Shown;

    /// <summary>The scaled copy this part is drawn from in the drawing being made, and the device pixel its corner is set on; null to filter its picture.</summary>
    internal SKImage? Copy;

    /// <summary>The bordered copy this part is drawn from through the engine's sampler in the drawing being made; null when it is not.</summary>
    internal SKImage? Sampled;

    /// <summary>The device pixels the sampled copy may land on, and the map from them (counted from its corner) to the copy's pixels.</summary>
    internal SKRectI SampledRegion;

    /// <summary>Where the sampled copy is clear, which the sampler passes over.</summary>
    internal Rendering.ClearTiles? SampledTiles;
    internal System.Numerics.Matrix3x2 SampledMap;

    SKImage? _pixelsOf;
    SKPixmap? _pixels;

    /// <summary>The pixels of <paramref name="copy"/>, kept while the part is drawn from that copy.</summary>
    internal SKPixmap SampledPixels(SKImage copy)
    {
        if (!ReferenceEquals(copy, _pixelsOf) || _pixels == null)
        {
            _pixels?.Dispose();
            _pixels = copy.PeekPixels() ?? throw new InvalidOperationException("A sampled copy holds no pixels of its own.");
            _pixelsOf = copy;
        }
        return _pixels;
    }

    /// <summary>Device pixels this part filters in the drawing being made (none when it is blended from its copy).</summary>
    internal float Filtered;
    internal SKPointI CopyAt;
    internal object? CopyToken;

    internal void Evaluate(PartTracks? tracks, float frame, SpritePart? parent)
    {
        var d = Def;
        var x = tracks?.X?.Sample(frame) ?? d.X;
        var y = tracks?.Y?.Sample(frame) ?? d.Y;
        var sx = (tracks?.ScaleX?.Sample(frame) ?? d.ScaleX) * _codeScale.X;
        var sy = (tracks?.ScaleY?.Sample(frame) ?? d.ScaleY) * _codeScale.Y;
        var rot = tracks?.Rotation?.Sample(frame) ?? d.Rotation;
        var alpha = Math.Clamp(tracks?.Alpha?.Sample(frame) ?? d.Alpha, 0f, 1f);
        var hide = tracks?.Hide is { } h ? h.Sample(frame) >= 0.5f : d.Hidden;
        _position = new SKPoint(x, y);
        _scale = new SKPoint(sx, sy);
        _rotation = rot;
        _slot = tracks?.Slot is { } s ? (int)MathF.Round(s.Sample(frame)) : d.Slot;
        var local = Local(x, y, rot, sx, sy);
        if (parent is null)
        {
            _world = local;
            _opacity = alpha;
            _hidden = hide;
        }
        else
        {
            _world = parent._world.PreConcat(local);
            _opacity = parent._opacity * alpha;
            _hidden = parent._hidden || hide;
        }
    }
}
