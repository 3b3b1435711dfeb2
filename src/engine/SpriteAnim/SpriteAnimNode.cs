using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.SpriteAnim;

/// <summary>
/// A sprite animation in the tree. It advances its player once a frame on scaled game time (after routines)
/// and draws the parts around its pivot, in layout units, Y up. A new frame repaints the area its parts cover.
/// </summary>
public class SpriteAnimNode : Node, IAnimated
{
    public SpriteAnimNode(SpriteAnimTemplate template, string? name = null) : base(name ?? "SpriteAnim")
    {
        Player = new SpriteAnimPlayer(template);
        Player.Finished += _ => Finished?.Invoke(this);
    }

    public SpriteAnimPlayer Player { get; }

    /// <summary>Multiplies the scaled time given to the player; 0 pauses it.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advances on unscaled time instead (effects that must run while the game is paused).</summary>
    public bool Unscaled { get; set; }

    /// <summary>
    /// Frames a second of its own, below the loop's: the pose changes only that often (its timing unchanged), and between
    /// its frames the loop may rest. 0, the default, advances it in every frame of the loop.
    /// </summary>
    public int FrameRate { get; set; }

    // The clock when the player was last given time, for an animation of its own frame rate; NaN until its first advance.
    double _advancedAt = double.NaN;

    /// <summary>Raised when a finite play ends, after its last frame has been set.</summary>
    public event Action<SpriteAnimNode>? Finished;

    /// <summary>Raised after every advance, once the frame on show is known (frame hooks listen here).</summary>
    public event Action<SpriteAnimNode>? Advanced;

    public bool Play(string motion, int loops = 1) => Play(Player.MotionIndex(motion), loops);

    /// <summary>See <see cref="SpriteAnimPlayer.Play(int, int, int?, int, int)"/>; the first frame shows in this frame's drawing.</summary>
    public bool Play(int motion, int loops = 1, int? initialFrame = null, int startOffset = int.MinValue, int endOffset = int.MaxValue)
    {
        var ok = Player.Play(motion, loops, initialFrame, startOffset, endOffset);
        Invalidate();
        return ok;
    }

    /// <summary>See <see cref="SpriteAnimPlayer.SetTexture"/>.</summary>
    public void SetTexture(int slot, SKImage? image, ColorPacking packing = ColorPacking.None)
    {
        Player.SetTexture(slot, image, packing);
        Invalidate();
    }

    public SpritePart? FindPart(string name) => Player.FindPart(name);

    /// <summary>Where a part's origin is, in this node's space (pivot origin, Y up); null for an unknown part.</summary>
    public Vector2? PartPosition(string name) => FindPart(name) is { } p ? new Vector2(p.WorldPosition.X, p.WorldPosition.Y) : null;

    /// <summary>Where a part's origin is in world space, for nodes that follow it on other layers.</summary>
    public Vector2? PartWorldPosition(string name) => PartPosition(name) is { } local ? LocalToWorld(local) : null;

    protected override void OnEnable()
    {
        _advancedAt = double.NaN;
        FrameLoop.Current.Animators.Add(this);
    }

    protected override void OnDisable() => FrameLoop.CurrentOrNull?.Animators.Remove(this);

    // Whoever follows the advances may do something in each of them.
    bool IAnimated.AtRest => !Player.IsPlaying && Advanced == null;

    double IAnimated.RestsFor
    {
        get
        {
            if (!Player.IsPlaying && Advanced == null) return double.PositiveInfinity;
            if (FrameRate <= 0 || Advanced != null || Speed <= 0 || double.IsNaN(_advancedAt)) return 0;
            var clock = Clock;
            var scale = Unscaled ? 1 : World.Time.TimeScale;
            if (scale <= 0) return 0;
            // Scaled seconds left to the next frame of its own, as real seconds.
            return Math.Max(0, 1.0 / FrameRate - (clock - _advancedAt) * Speed) / (Speed * scale);
        }
    }

    double Clock => Unscaled ? World.Time.UnscaledTime : World.Time.Time;

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        var before = (Player.CurrentMotion, Player.CurrentFrame, Player.IsPlaying);
        var dt = (Unscaled ? unscaledDeltaTime : deltaTime) * Speed;
        if (FrameRate > 0)
        {
            // Given time by the clock, not the frame's share: a loop that rested to this frame skipped over the rest.
            var clock = Clock;
            if (!double.IsNaN(_advancedAt))
            {
                dt = (float)((clock - _advancedAt) * Speed);
                if (dt < 1f / FrameRate - 1e-4f)
                {
                    Advanced?.Invoke(this);
                    return;
                }
            }
            _advancedAt = clock;
        }
        Player.Update(dt);
        if (before != (Player.CurrentMotion, Player.CurrentFrame, Player.IsPlaying))
            Invalidate();
        Advanced?.Invoke(this);
        // A motion begun (or a picture set) in this frame's update: its copies are made on workers until the drawing asks for them.
        Player.MakeCopiesAhead();
    }

    /// <summary>
    /// Parts stand around the pivot wherever the motion puts them, often on a node that fills the screen: what is
    /// drawn is the box of the parts on show, so a new frame repaints only where they were and are.
    /// </summary>
    protected internal override Rect DrawnRect
    {
        get
        {
            var b = Player.Bounds();
            return b.IsEmpty ? new Rect(0, 0, 0, 0) : new Rect(b.Left, b.Top, b.Width, b.Height);
        }
    }

    readonly List<SKRect> _pieces = [];

    /// <summary>
    /// Each part is a picture drawn on its own: an area that meets a turned one takes that part whole, not the layer, and
    /// upright ones come out the same however they are cut.
    /// </summary>
    protected internal override bool UnevenPieces(List<Rect> into)
    {
        _pieces.Clear();
        Player.TurnedPartBounds(_pieces);
        foreach (var b in _pieces) into.Add(new Rect(b.Left, b.Top, b.Width, b.Height));
        return true;
    }

    protected internal override void Draw(DrawContext context)
    {
        // The context draws from the rectangle's top-left, y down; the animation stands on the pivot, y up.
        var r = Rect;
        var transform = new SKMatrix(1, 0, -r.X, 0, -1, r.YMax, 0, 0, 1);
        var toDevice = context.Canvas.TotalMatrix.PreConcat(transform);
        var canvas = context.Canvas;
        // Copies are made here, on the frame's thread, before any helper draws.
        var target = context.Target != null && canvas.IsClipRect && canvas.Context is not GRContext ? context.Target : null;
        Player.Prepare(context.Copies, toDevice, canvas.DeviceClipBounds, context.Alpha, target);
        // One that filters many pixels is drawn over the parts on show by rows that helpers share.
        if (Player.FilteredPixels >= SharedFrom && Player.Bounds() is { IsEmpty: false } bounds
            && context.SharesRows(SKRect.Inflate(toDevice.MapRect(bounds), 1, 1), out var rows))
        {
            DrawInRows(context, rows);
            return;
        }
        Player.DrawPrepared(canvas);
    }

    /// <summary>Filtered pixels from which a drawing is shared out: about a millisecond's filtering on one thread.</summary>
    const float SharedFrom = 80_000;

    protected internal override void KeepDrawing(ScaledCopies copies) => Player.KeepCopies(copies);

    // Apart, so that the frames drawn on the canvas alone make no closure.
    void DrawInRows(DrawContext context, SKRectI rows)
    {
        var player = Player;
        context.DrawInRows(rows, player.DrawPreparedInRows);
    }
}
