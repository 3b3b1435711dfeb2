using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// A puppet in the tree: a plane of 10x10 units around the node's pivot that shows the puppet's canvas
/// (-1..1 both ways). It updates the puppet once a frame on scaled game time and redraws while it lives.
/// On a canvas of half-height 5.4 the plane is the height of the screen times 10/10.8.
/// </summary>
public class PuppetNode : Node, IAnimated
{
    public const float PlaneSize = 10f;

    Puppet? _puppet;

    public PuppetNode(Puppet? puppet = null, string? name = null) : base(name ?? "Puppet")
    {
        Size = new Vector2(PlaneSize, PlaneSize);
        _puppet = puppet;
    }

    /// <summary>The puppet shown; none while its files load (the node then draws nothing).</summary>
    public Puppet? Puppet
    {
        get => _puppet;
        set
        {
            _puppet = value;
            Invalidate();
        }
    }

    /// <summary>Read once a frame for the mouth: the current voice's output level, or null when none plays.</summary>
    public Func<float?>? VoiceLevel { get; set; }

    /// <summary>Hidden puppets are neither updated nor drawn, but keep their state.</summary>
    public bool IsVisible
    {
        get => _visible;
        set
        {
            if (_visible == value)
                return;
            _visible = value;
            Invalidate();
        }
    }

    bool _visible = true;

    protected override void OnEnable() => FrameLoop.Current.Animators.Add(this);

    protected override void OnDisable() => FrameLoop.CurrentOrNull?.Animators.Remove(this);

    // A shown puppet breathes and sways in every frame.
    bool IAnimated.AtRest => _puppet is null || !IsVisible;

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_puppet is null || !IsVisible)
            return;
        if (VoiceLevel is { } level)
            _puppet.VoiceLevel = level();
        _puppet.Update(deltaTime);
        Invalidate();
    }

    /// <summary>The puppet-canvas point (-1..1, y up) under a world point.</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var local = WorldToLocal(world);
        return new Vector2(local.X / (PlaneSize / 2), local.Y / (PlaneSize / 2));
    }

    public Vector2 CanvasToWorld(Vector2 canvas) => LocalToWorld(canvas * (PlaneSize / 2));

    /// <summary>The first hit area under a world point, in the settings' order, or null.</summary>
    public string? HitAreaAt(Vector2 world)
    {
        if (_puppet is null)
            return null;
        var c = WorldToCanvas(world);
        return _puppet.FindHitArea(c.X, c.Y);
    }

    /// <summary>Turns the eyes and head towards a world point.</summary>
    public void LookAt(Vector2 world)
    {
        var c = WorldToCanvas(world);
        _puppet?.Drag.Set(c.X, c.Y);
    }

    /// <summary>A drawable's bounds in world space, for markers that sit on the puppet's head or arms.</summary>
    public Rect? DrawableWorldBounds(string id)
    {
        if (_puppet?.Instance.GetDrawableBounds(id) is not { } b)
            return null;
        var a = CanvasToWorld(new Vector2(b.Left, b.Top));
        var z = CanvasToWorld(new Vector2(b.Right, b.Bottom));
        return Rect.FromMinMax(Vector2.Min(a, z), Vector2.Max(a, z));
    }

    // Deformed drawables may reach past the plane a little (a swaying arm, hair on the spring), and most of the plane is
    // clear around her: a frame repaints the box of the meshes shown, where they were and where they are now, not the
    // plane nor the whole frame (the room's painting and menu around her stay as they are).
    protected internal override bool RepaintsWithinRect => true;

    protected internal override Rect DrawnRect
    {
        get
        {
            if (_puppet is null || !IsVisible || _puppet.Instance.GetShownBounds() is not { } b)
                return new Rect(0, 0, 0, 0);
            const float half = PlaneSize / 2;
            return Rect.FromMinMax(new Vector2(b.Left * half, b.Top * half), new Vector2(b.Right * half, b.Bottom * half));
        }
    }

    /// <summary>The fringe that filtering leaves past a mesh's edge.</summary>
    protected internal override float Overhang => PlaneSize * 0.005f;

    /// <summary>How far past the plane, in canvas units (the plane is -1..1), the rows a frame blends may reach.</summary>
    const float Reach = 1.4f;

    protected internal override void Draw(DrawContext context)
    {
        if (_puppet is null || !IsVisible)
            return;
        var r = Rect;
        // Canvas -1..1 (y up) onto the plane around the pivot, then onto the context's top-left, y-down space.
        var half = PlaneSize / 2;
        var canvasToContext = new SKMatrix(half, 0, -r.X, 0, -half, r.YMax, 0, 0, 1);
        var canvas = context.Canvas;
        var canvasToDevice = canvas.TotalMatrix.PreConcat(canvasToContext);
        // Where the frame's own pixels are at hand and the clip is a rectangle (the area repainted), the engine's sampler
        // blends the drawables into them straight; a large puppet by runs of rows that helpers share.
        if (context.Target is { } target && canvas.IsClipRect && canvas.Context is not GRContext
            && _puppet.Instance.PrepareInto(canvasToDevice, context.Alpha, target.ColorType))
        {
            var rows = canvas.DeviceClipBounds;
            rows.Intersect(SKRectI.Ceiling(canvasToDevice.MapRect(new SKRect(-Reach, -Reach, Reach, Reach)), true));
            rows.Intersect(new SKRectI(0, 0, target.Width, target.Height));
            _drawnStraight = true;
            if (rows.IsEmpty)
                return;
            if ((long)rows.Width * rows.Height >= RowsParallelPixels && Environment.ProcessorCount >= 4)
                DrawInRows(_puppet.Instance, target, rows);
            else
                _puppet.Instance.DrawInto(target, rows);
            return;
        }
        _drawnStraight = false;
        _puppet.Draw(canvas, canvasToDevice, context.Alpha);
    }

    /// <summary>Whether she was last drawn by the engine's own sampler, whose pixels come out the same however an area cuts her.</summary>
    bool _drawnStraight;

    // The sampler blends each pixel by its centre alone, so an area's edge across her leaves her pixels as the whole frame
    // has them; the library's path lays out its anti-aliased edges from what the clip lets through.
    protected internal override bool CutUnevenly => !_drawnStraight;

    /// <summary>Pixels from which a puppet's drawing is shared with helper threads, how many help at most, and the rows of a run.</summary>
    const long RowsParallelPixels = 60_000;
    const int Helpers = 3;
    const int RunRows = 24;

    // Apart, so that the frames drawn on one thread make no closure.
    static void DrawInRows(PuppetInstance puppet, SKPixmap target, SKRectI rows) =>
        Core.RowRuns.Paint(rows.Top, rows.Bottom, RunRows, Helpers, (first, end) => puppet.DrawInto(target, new SKRectI(rows.Left, first, rows.Right, end)));
}
