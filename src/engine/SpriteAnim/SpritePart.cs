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
        var local = SKMatrix.CreateTranslation(x, y)
            .PreConcat(SKMatrix.CreateRotationDegrees(rot))
            .PreConcat(SKMatrix.CreateScale(sx, sy));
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
