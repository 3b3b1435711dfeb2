using SkiaSharp;
using Sorvell.Engine.Core;
using Sorvell.Engine.Host;
using Sorvell.Engine.Rendering;

namespace Sorvell.Engine.Graphics;

/// <summary>A gradient from the first stop to the last, along <see cref="Angle"/> degrees (90: top to bottom, 0: left to right).</summary>
public sealed class Gradient(float angle, params Color[] stops)
{
    public float Angle { get; } = angle;
    public IReadOnlyList<Color> Stops { get; } = stops;

    public static Gradient Vertical(Color top, Color bottom) => new(90, top, bottom);

    public static Gradient Horizontal(Color left, Color right) => new(0, left, right);

    /// <summary>Whether it runs straight down (<paramref name="down"/>) or straight across, so that it is drawn from a strip of pixels.</summary>
    internal bool AlongAxis(out bool down)
    {
        var rad = Angle * MathF.PI / 180f;
        var (dx, dy) = (MathF.Abs(MathF.Cos(rad)), MathF.Abs(MathF.Sin(rad)));
        down = dx < 1e-4f;
        return down || dy < 1e-4f;
    }

    internal SKShader Shader(SKRect r, float alpha)
    {
        var rad = Angle * MathF.PI / 180f;
        var dx = MathF.Cos(rad);
        var dy = MathF.Sin(rad);
        var half = (MathF.Abs(dx) * r.Width + MathF.Abs(dy) * r.Height) / 2;
        var start = new SKPoint(r.MidX - dx * half, r.MidY - dy * half);
        var end = new SKPoint(r.MidX + dx * half, r.MidY + dy * half);
        var colors = new SKColor[Stops.Count];
        for (var i = 0; i < colors.Length; i++) colors[i] = Stops[i].WithAlpha(Stops[i].A * alpha).ToSkia();
        var gradient = SKShader.CreateLinearGradient(start, end, colors, SKShaderTileMode.Clamp);
        var across = MathF.Abs(dy) < 1e-4f;
        if ((!across && MathF.Abs(dx) >= 1e-4f) || r.Width <= 0 || r.Height <= 0) return gradient;
        using (gradient) return Strip(gradient, r, across);
    }

    /// <summary>
    /// A gradient along an axis as a strip of pixels in the textures' layout, stretched over the rectangle: in software
    /// the gradient's own path costs about ten times as much per pixel as a picture does.
    /// </summary>
    static SKShader Strip(SKShader gradient, SKRect r, bool across)
    {
        // Twice the length in layout units keeps the steps finer than a pixel up to "hd" density.
        var length = Math.Clamp((int)MathF.Ceiling(2 * (across ? r.Width : r.Height)), 2, 4096);
        var (w, h) = across ? (length, 1) : (1, length);
        using var strip = new SKBitmap(new SKImageInfo(w, h, Texture.PixelLayout, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(strip))
        using (var paint = new SKPaint { Shader = gradient, BlendMode = SKBlendMode.Src })
        {
            canvas.Scale(w / r.Width, h / r.Height);
            canvas.Translate(-r.Left, -r.Top);
            canvas.DrawRect(r, paint);
        }
        strip.SetImmutable();
        using var image = SKImage.FromBitmap(strip);
        var place = SKMatrix.CreateScaleTranslation(r.Width / w, r.Height / h, r.Left, r.Top);
        return image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), place);
    }
}

/// <summary>A shadow or glow under a box: offset (y down), blur sigma, colour, spread.</summary>
public readonly record struct Shadow(float X, float Y, float Sigma, Color Color, float Spread = 0);

/// <summary>
/// A vector box: rounded rectangle with a solid or gradient fill, an optional border and shadows. The skin draws
/// every panel, button and chip with it, so it stays sharp at any size.
/// </summary>
public class Box : Graphic
{
    /// <summary>A radius that makes the short sides fully round.</summary>
    public const float Pill = float.PositiveInfinity;

    Gradient? _gradient;
    float _radius;
    float _borderWidth;
    Color _borderColor = Color.Clear;
    Gradient? _borderGradient;
    Shadow[] _shadows = [];
    readonly ShaderCache _fillShader = new();
    readonly ShaderCache _borderShader = new();

    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, SKMaskFilter> s_blurs = new();

    /// <summary>Blur filters are immutable and shared: one per sigma.</summary>
    internal static SKMaskFilter Blur(float sigma) => s_blurs.GetOrAdd(MathF.Round(sigma, 2), k => SKMaskFilter.CreateBlur(SKBlurStyle.Normal, k));

    public Box(string? name = null) : base(name ?? "Box") { }

    public Gradient? Gradient { get => _gradient; set { _gradient = value; _fillShader.Clear(); LookChanged(); Invalidate(); } }

    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; LookChanged(); Invalidate(); } } }

    public float BorderWidth { get => _borderWidth; set { if (_borderWidth != value) { _borderWidth = value; LookChanged(); Invalidate(); } } }

    public Color BorderColor { get => _borderColor; set { if (_borderColor != value) { _borderColor = value; LookChanged(); Invalidate(); } } }

    public Gradient? BorderGradient { get => _borderGradient; set { _borderGradient = value; _borderShader.Clear(); LookChanged(); Invalidate(); } }

    /// <summary>
    /// Shadows under the box. A change repaints where the box was drawn, old shadows and all, and where it now reaches:
    /// a button's glow that swells while pressed costs its own area, not a whole frame.
    /// </summary>
    public Shadow[] Shadows { get => _shadows; set { _shadows = value ?? []; LookChanged(); Invalidate(); } }

    /// <summary>Optional fill shader hook (patterns, corner colours); it gets the box's rectangle.</summary>
    public Func<SKRect, SKShader?>? FillShader { get; set; }

    /// <summary>A subtle overlay drawn inside the fill (used for the skin's wave pattern). It must draw the same each time.</summary>
    public Action<SKCanvas, SKRoundRect, float>? Decorate { get => _decorate; set { _decorate = value; LookChanged(); Invalidate(); } }

    Action<SKCanvas, SKRoundRect, float>? _decorate;

    /// <summary>
    /// A name for this box's look, given to boxes that are built alike each time they show (a full-screen backdrop
    /// made with its overlay): one picture of the look is kept under the name at each size for as long as the
    /// renderer lives, and a new box of the name copies it in from its first frame. Boxes of one name must be built
    /// with the same properties; one whose look then changes no longer matches the picture and draws as any box.
    /// </summary>
    public string? SharedLook { get; set; }
    readonly long _owner = ScaledCopies.NewOwner();
    int _look;
    SKRect _drawnAt;
    object? _kept;

    protected override void LookChanged() => _look++;

    float RadiusFor(SKRect r) => float.IsInfinity(_radius) ? MathF.Min(r.Width, r.Height) / 2 : MathF.Min(_radius, MathF.Min(r.Width, r.Height) / 2);

    protected internal override void Draw(DrawContext context)
    {
        var r = context.Bounds;
        if (r.Width <= 0 || r.Height <= 0) return;
        _kept = null;
        var worth = WorthKeeping;
        _fromPicture = (worth || KeptOnTheMove) && DrawKept(context, r, worth);
        if (_fromPicture) return;
        if (DrawStraight(context, r)) return;
        DrawLook(context, context.Canvas, r, context.Alpha);
    }

    /// <summary>Whether the box was last set from a picture of itself, which an area's edge cuts as it cuts any picture.</summary>
    bool _fromPicture;

    /// <summary>Device pixels from which a plain fill is laid over the frame's pixels straight.</summary>
    const long StraightPixels = 16_384;

    /// <summary>
    /// A square-cornered box without border, shadow or overlay, filled with one colour or a gradient straight across or
    /// down it, upright over many of the frame's pixels (a see-through veil over a screen, the dusk over a backdrop): its
    /// colours, shaded once by the library (one a row, one a column, or one), are laid over the pixels through
    /// <see cref="FillBlender"/>, with the library's arithmetic, so the pixels are those it sets. Edges that fall within
    /// pixels are left to the library. False where the frame's pixels are not at hand or the box is not such a box.
    /// </summary>
    bool DrawStraight(DrawContext context, SKRect r)
    {
        if (context.Target is not { } target || FillShader != null || _decorate != null) return false;
        var radius = RadiusFor(r);
        var bordered = _borderWidth > 0 && (_borderColor.A > 0 || _borderGradient != null);
        if (radius > 0 || bordered || _shadows.Length > 0) return DrawMiddleStraight(context, target, r, radius, bordered);
        var canvas = context.Canvas;
        if (!LaysStraight(canvas, r, out var m, out var device, out var byRow)) return false;
        const float Near = 1e-3f;
        var inside = new SKRectI((int)MathF.Ceiling(device.Left - Near), (int)MathF.Ceiling(device.Top - Near), (int)MathF.Floor(device.Right + Near), (int)MathF.Floor(device.Bottom + Near));
        // Chosen by the box's whole size, not by the part an area being repainted lets through: the two ways come out a
        // level apart in places, and a box cut by a breathing student's area would otherwise show both side by side.
        var shown = SKRectI.Intersect(inside, new SKRectI(0, 0, target.Width, target.Height));
        if (shown.IsEmpty || (long)shown.Width * shown.Height < StraightPixels) return false;
        var area = SKRectI.Intersect(shown, canvas.DeviceClipBounds);
        if (area.IsEmpty) return true;
        var alpha = context.Alpha;
        if (_straight is not { } shaded || shaded.Device != device || shaded.Alpha != alpha || shaded.Look != _look || shaded.Inside != inside)
            _straight = shaded = Shade(m, r, device, inside, alpha, byRow);
        FillBlender.Blend(target, area, shaded.Colors, byRow, byRow ? inside.Top : inside.Left, shaded.Under);
        // What the fill covers of the pixels along its edges is the library's to weigh, a band at a time: clipped by
        // a rectangle it weighs them as it does drawing the whole box.
        var round = SKRectI.Ceiling(device, true);
        if (round != inside)
        {
            var clip = canvas.DeviceClipBounds;
            Edge(new SKRectI(round.Left, round.Top, round.Right, inside.Top));
            Edge(new SKRectI(round.Left, inside.Bottom, round.Right, round.Bottom));
            Edge(new SKRectI(round.Left, inside.Top, inside.Left, inside.Bottom));
            Edge(new SKRectI(inside.Right, inside.Top, round.Right, inside.Bottom));

            void Edge(SKRectI band)
            {
                band.Intersect(clip);
                if (band.IsEmpty) return;
                canvas.Save();
                canvas.ResetMatrix();
                canvas.ClipRect(band, antialias: false);
                canvas.SetMatrix(m);
                DrawLook(context, canvas, r, alpha);
                canvas.Restore();
            }
        }
        return true;
    }

    Shaded? _straight;

    /// <summary>
    /// Whether the box can be laid over the frame's pixels straight: a canvas clipped by a rectangle on the processor,
    /// an upright matrix, and a fill that is a colour or a gradient straight across or down. Gives the matrix, the box's
    /// device rectangle and the gradient's direction.
    /// </summary>
    bool LaysStraight(SKCanvas canvas, SKRect r, out SKMatrix m, out SKRect device, out bool byRow)
    {
        m = canvas.TotalMatrix;
        device = default;
        byRow = true;
        if (!canvas.IsClipRect || canvas.Context is GRContext) return false;
        if (m.SkewX != 0 || m.SkewY != 0 || m.ScaleX <= 0 || m.ScaleY <= 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1) return false;
        if (_gradient is { } gradient && !gradient.AlongAxis(out byRow)) return false;
        device = m.MapRect(r);
        return true;
    }

    /// <summary>
    /// A large box with rounded corners, a border or shadows (a window's panel, a sheet's paper), upright, its fill a
    /// colour or a gradient straight across or down it: the middle, clear of the corners' curve and the border's band,
    /// is laid over the frame's pixels straight as <see cref="DrawStraight"/> lays a plain fill, and the library draws the
    /// rest (shadows, corners, edges and border) with the middle cut out of its clip. Under a see-through fill a shadow
    /// would show in the middle too, so such a box with shadows is left to the library whole.
    /// </summary>
    bool DrawMiddleStraight(DrawContext context, SKPixmap target, SKRect r, float radius, bool bordered)
    {
        var alpha = context.Alpha;
        if (_shadows.Length > 0 && !FillIsOpaque(alpha)) return false;
        var canvas = context.Canvas;
        if (!LaysStraight(canvas, r, out var m, out var device, out var byRow)) return false;
        // Past the corners' curve and the border's band by a pixel, where the library's fill covers every pixel whole.
        var inset = MathF.Max(radius, bordered ? _borderWidth : 0);
        var (x, y) = (MathF.Ceiling(inset * m.ScaleX) + 1, MathF.Ceiling(inset * m.ScaleY) + 1);
        var inside = new SKRectI((int)MathF.Ceiling(device.Left + x), (int)MathF.Ceiling(device.Top + y), (int)MathF.Floor(device.Right - x), (int)MathF.Floor(device.Bottom - y));
        // Chosen by the whole middle, not by the part an area repaints, so that an area drawn inside the box (a mark
        // bobbing in a window) sets the pixels the whole frame set there.
        if (inside.Width <= 0 || inside.Height <= 0 || (long)inside.Width * inside.Height < StraightPixels) return false;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.ClipRect(inside, SKClipOperation.Difference, antialias: false);
        canvas.SetMatrix(m);
        DrawLook(context, canvas, r, alpha);
        canvas.Restore();
        var area = SKRectI.Intersect(inside, canvas.DeviceClipBounds);
        area.Intersect(new SKRectI(0, 0, target.Width, target.Height));
        if (area.IsEmpty) return true;
        if (_straight is not { } shaded || shaded.Device != device || shaded.Alpha != alpha || shaded.Look != _look || shaded.Inside != inside)
            _straight = shaded = Shade(m, r, device, inside, alpha, byRow);
        FillBlender.Blend(target, area, shaded.Colors, byRow, byRow ? inside.Top : inside.Left, shaded.Under);
        return true;
    }

    /// <summary>The colours <see cref="DrawStraight"/> lays over the frame, as the library shades them for the box standing at <paramref name="device"/>.</summary>
    sealed class Shaded(SKRect device, SKRectI inside, float alpha, int look, uint[] colors, uint[]? under)
    {
        public SKRect Device { get; } = device;
        public SKRectI Inside { get; } = inside;
        public float Alpha { get; } = alpha;
        public int Look { get; } = look;
        public uint[] Colors { get; } = colors;
        public uint[]? Under { get; } = under;
    }

    Shaded Shade(SKMatrix m, SKRect r, SKRect device, SKRectI inside, float alpha, bool byRow)
    {
        if (_gradient == null)
        {
            // A plain colour is blended premultiplied as the library's blitter rounds it.
            var c = Color.WithAlpha(Color.A * alpha).ToSkia();
            uint Mul(byte v) => (uint)(v * c.Alpha + 127) / 255;
            var (first, third) = Texture.PixelLayout == SKColorType.Rgba8888 ? (Mul(c.Red), Mul(c.Blue)) : (Mul(c.Blue), Mul(c.Red));
            return new Shaded(device, inside, alpha, _look, [(uint)c.Alpha << 24 | third << 16 | Mul(c.Green) << 8 | first], null);
        }
        var (w, h) = byRow ? (1, inside.Height) : (inside.Width, 1);
        var colors = new uint[w * h];
        var info = new SKImageInfo(w, h, Texture.PixelLayout, SKAlphaType.Premul);
        unsafe
        {
            fixed (uint* pixels = colors)
            {
                using var surface = SKSurface.Create(info, (IntPtr)pixels, w * 4);
                if (surface != null)
                {
                    // The pixels at the inner corner of the box, its first column or row: the same samples the frame takes there.
                    surface.Canvas.SetMatrix(SKMatrix.CreateTranslation(-inside.Left, -inside.Top).PreConcat(m));
                    using var paint = new SKPaint { BlendMode = SKBlendMode.Src, Shader = _fillShader.Get(_gradient, r, alpha * Color.A) };
                    surface.Canvas.DrawRect(r, paint);
                    paint.Shader = null;
                }
            }
        }
        return new Shaded(device, inside, alpha, _look, colors, byRow ? null : FillBlender.Under(colors));
    }

    protected internal override void KeepDrawing(ScaledCopies copies) => copies.Keep(_kept);

    /// <summary>
    /// A box whose drawing blends several large layers (a pattern over its fill, or a shadow under a see-through
    /// fill) or shades a gradient of many stops, or a large one at a slant, is kept as one picture of itself and copied
    /// in while it stays where it is; so is a small one with a shadow or a rounded border (a button, a menu's medal, a
    /// badge), whose blurred shadow and stroked outline cost the library several times the copy of its few pixels. A
    /// large opaque box with a shadow draws faster than a copy would blend.
    /// </summary>
    bool WorthKeeping => FillShader == null
        && (_decorate != null || (_shadows.Length > 0 && !FillIsOpaque(1)) || _gradient is { Stops.Count: > 2 }
            || (_gradient is { } slanted && !slanted.AlongAxis(out _) && Size.X * Size.Y >= LargeGradient)
            || (Size.X * Size.Y <= SmallKept && (_shadows.Length > 0 || (_radius > 0 && _borderWidth > 0 && (_borderColor.A > 0 || _borderGradient != null))))
            || (PillShaped && Size.X * Size.Y <= MovingKept));

    /// <summary>Layout units up to which a still box with a shadow or a rounded border is kept as a picture of itself.</summary>
    const float SmallKept = 256 * 128;

    /// <summary>
    /// Whether the corners meet (a pill, a disc): the library lays out such a shape's round ends from the part of it the
    /// clip lets through, so that a gauge's track cut across its straight middle by a repaint area came out a level
    /// apart at its far end. Such a box is kept as a picture of itself, which an area's edge cuts as any picture, up to
    /// the size of those kept on the move; a larger one is taken whole by an area that meets it.
    /// </summary>
    bool PillShaped => _radius > 0 && 2 * RadiusFor(SKRect.Create(0, 0, Size.X, Size.Y)) >= MathF.Min(Size.X, Size.Y) - 0.01f;

    /// <summary>
    /// Layout units from which a gradient at a slant, which the library shades pixel by pixel on its general path, is
    /// kept as a picture: a quarter of the screen (a page's paper).
    /// </summary>
    const float LargeGradient = 1136 * 640 / 4f;

    /// <summary>
    /// Draws the kept picture of the box when it stands still at full opacity, upright, as it stood last time; a
    /// box that moves, turns, fades or changes size draws itself, since a picture would be made for nothing. A box
    /// drawn for the first time is taken to stand still, as most show where they stay: drawn straight, a see-through
    /// look comes out a few levels apart from its picture, and that first drawing would stay on screen until its area
    /// changed. One that shows moving makes a picture for nothing once.
    /// </summary>
    bool DrawKept(DrawContext context, SKRect r, bool worth)
    {
        var copies = context.Copies;
        if (copies == null || context.Alpha < 1) return false;
        var canvas = context.Canvas;
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.ScaleX <= 0 || m.ScaleY <= 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1) return false;
        var outer = r;
        outer.Inflate(Overhang + 1, Overhang + 1);
        var device = m.MapRect(outer);
        // Still or moving is told against where it stood when drawn in the frame before, so that the frame drawn by
        // areas and the same frame drawn whole take the same way; one not drawn in the frame before shows as if first.
        var frame = FrameLoop.CurrentOrNull?.Time.FrameCount ?? 0;
        if (frame != _drawnFrame)
        {
            (_earlierAt, _earlierFrame) = (_drawnAt, _drawnFrame);
            _drawnFrame = frame;
        }
        _drawnAt = device;
        var still = device == _earlierAt;
        var first = _earlierAt.IsEmpty || _earlierFrame != frame - 1;
        if (worth && SharedLook is { } name) return DrawShared(copies, context, r, m, device, still, name);
        SKImage? kept;
        SKPointI at;
        if (still || first)
        {
            if (!worth) return false;
            kept = copies.FindDrawn(_owner, _look, device, out at) ?? Keep(copies, context, r, m, device, out at);
        }
        else
        {
            // On the move it is set from a picture of itself at the nearest quarter of a pixel, as a moving picture
            // is: a sliding menu's rounded, bordered and shaded boxes make four pictures each and then only copy them
            // in, where each frame drew every one of them afresh. Come to rest, it draws itself where it stands.
            SettleNextFrame();
            if (!KeptOnTheMove) return false;
            var (left, top) = (MathF.Floor(device.Left), MathF.Floor(device.Top));
            const float steps = ScaledCopies.Steps;
            var (x, y) = (left + MathF.Round((device.Left - left) * steps) / steps, top + MathF.Round((device.Top - top) * steps) / steps);
            var placed = SKRect.Create(x, y, MathF.Round(device.Width * 64) / 64, MathF.Round(device.Height * 64) / 64);
            var moved = m.PostConcat(SKMatrix.CreateTranslation(x - device.Left, y - device.Top));
            kept = copies.FindDrawn(_owner, _look, placed, out at) ?? Keep(copies, context, r, moved, placed, out at);
        }
        if (kept == null) return false;
        _kept = copies.Handed;
        ScaledCopies.DrawAtDevice(canvas, kept, at, null);
        return true;
    }

    long _drawnFrame = -1, _earlierFrame = -1;
    SKRect _earlierAt;

    /// <summary>
    /// Layout units up to which a box that draws more than a plain fill (rounded, bordered, shaded, patterned) is set
    /// from quarter-pixel pictures of itself while it moves; a larger one draws itself.
    /// </summary>
    const float MovingKept = 256 * 256;

    bool KeptOnTheMove => FillShader == null && Size.X * Size.Y <= MovingKept
        && (_radius > 0 || _borderWidth > 0 || _shadows.Length > 0 || _decorate != null || _gradient is { Stops.Count: > 2 });

    /// <summary>
    /// Asks for the box to be drawn again in the next frame: drawn on the move, it shows its picture at the nearest
    /// quarter pixel (or its look drawn straight, a few levels apart from its kept picture), and would keep that where it
    /// came to rest until something else repainted it there.
    /// </summary>
    void SettleNextFrame()
    {
        if (FrameLoop.CurrentOrNull is { } loop) loop.Animators.Add(_settling ??= new Settling(this));
    }

    Settling? _settling;

    /// <summary>Invalidates its box once, in the frame after the one it was drawn in on the move, and goes.</summary>
    sealed class Settling(Box box) : IAnimated
    {
        public void Advance(float deltaTime, float unscaledDeltaTime)
        {
            FrameLoop.CurrentOrNull?.Animators.Remove(this);
            if (box.IsAlive) box.Invalidate();
        }
    }

    // Apart from DrawKept, so that the closure is made only when a picture is made, not in each frame that finds it.
    SKImage? Keep(ScaledCopies copies, DrawContext context, SKRect r, SKMatrix m, SKRect device, out SKPointI at) =>
        copies.GetDrawn(_owner, _look, device, into =>
        {
            into.SetMatrix(into.TotalMatrix.PreConcat(m));
            DrawLook(context, into, r, 1);
        }, out at);

    /// <summary>
    /// Asks for the picture of this box's <see cref="SharedLook"/> to be painted off the main thread at the end of this frame,
    /// where the box stands, also in a canvas that is not shown: so that the first box of the name to show, built in the
    /// same place, copies it in rather than drawing itself.
    /// </summary>
    public void PaintSharedLookAhead()
    {
        if (SharedLook != null) FrameLoop.Of(World.CurrentOrNull)?.PaintAheadRequests.Add(this);
    }

    /// <summary>
    /// Shows the picture another box of the name left. Without one the box draws itself, and the picture is painted off
    /// the main thread: for the name's first box at once, and anew (another size or place) only for a box that stands still.
    /// </summary>
    bool DrawShared(ScaledCopies copies, DrawContext context, SKRect r, SKMatrix m, SKRect device, bool still, string name)
    {
        var kept = copies.FindNamed(name, _look, device, out var at);
        if (kept == null)
        {
            if (still || !copies.HasNamed(name)) PaintShared(copies, context, r, m, device, name);
            return false;
        }
        ScaledCopies.DrawAtDevice(context.Canvas, kept, at, null);
        return true;
    }

    // Apart from DrawShared, so that the closure is made only when a picture is painted.
    void PaintShared(ScaledCopies copies, DrawContext context, SKRect r, SKMatrix m, SKRect device, string name) =>
        copies.PaintNamedAhead(name, _look, device, into =>
        {
            into.SetMatrix(into.TotalMatrix.PreConcat(m));
            DrawLook(context, into, r, 1);
        });

    /// <summary>Paints the shared look ahead for the box at <paramref name="local"/> (its rectangle's Y-down space to device pixels).</summary>
    internal void PaintSharedLook(ScaledCopies copies, SKMatrix local)
    {
        var r = SKRect.Create(0, 0, Size.X, Size.Y);
        if (SharedLook is not { } name || r.Width <= 0 || r.Height <= 0 || local.SkewX != 0 || local.SkewY != 0 || local.ScaleX <= 0 || local.ScaleY <= 0) return;
        var outer = r;
        outer.Inflate(Overhang + 1, Overhang + 1);
        var device = local.MapRect(outer);
        if (copies.HasNamed(name) && copies.FindNamed(name, _look, device, out _) != null) return;
        using var context = new DrawContext(null!) { Copies = copies };
        copies.PaintNamedAhead(name, _look, device, into =>
        {
            context.Canvas = into;
            into.SetMatrix(into.TotalMatrix.PreConcat(local));
            DrawLook(context, into, r, 1);
        }, startNow: true);
    }

    void DrawLook(DrawContext context, SKCanvas canvas, SKRect r, float alpha)
    {
        var radius = RadiusFor(r);
        SKPaint paint;
        // Under an opaque fill a shadow shows only around it: the middle, which the fill covers, is left out, since
        // blending a large translucent shadow that is then painted over costs more than the rest of the box.
        var covered = _shadows.Length > 0 && FillIsOpaque(alpha) ? Covered(r, radius) : SKRect.Empty;
        if (!covered.IsEmpty)
        {
            canvas.Save();
            canvas.ClipRect(covered, SKClipOperation.Difference, antialias: false);
        }
        foreach (var s in _shadows)
        {
            if (s.Color.A <= 0) continue;
            paint = context.Scratch();
            paint.Color = s.Color.WithAlpha(s.Color.A * alpha * Color.A).ToSkia();
            if (s.Sigma > 0) paint.MaskFilter = Blur(s.Sigma);
            var sr = r;
            sr.Inflate(s.Spread, s.Spread);
            sr.Offset(s.X, s.Y);
            canvas.DrawRoundRect(sr, radius + s.Spread, radius + s.Spread, paint);
        }
        if (!covered.IsEmpty) canvas.Restore();
        paint = context.Scratch();
        var custom = FillShader?.Invoke(r);
        if (custom != null) { paint.Shader = custom; paint.Color = new SKColor(255, 255, 255, (byte)(255 * alpha * Color.A)); }
        else if (_gradient != null) { paint.Shader = _fillShader.Get(_gradient, r, alpha * Color.A); }
        else paint.Color = Color.WithAlpha(Color.A * alpha).ToSkia();
        if (paint.Color.Alpha > 0 || paint.Shader != null)
            canvas.DrawRoundRect(r, radius, radius, paint);
        paint.Shader = null;
        custom?.Dispose();
        if (_decorate != null)
        {
            using var rr = new SKRoundRect(r, radius);
            _decorate(canvas, rr, alpha);
        }
        if (_borderWidth > 0 && (_borderColor.A > 0 || _borderGradient != null))
        {
            paint = context.Scratch();
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = _borderWidth;
            if (_borderGradient != null) paint.Shader = _borderShader.Get(_borderGradient, r, alpha);
            else paint.Color = _borderColor.WithAlpha(_borderColor.A * alpha).ToSkia();
            var inset = r;
            inset.Inflate(-_borderWidth / 2, -_borderWidth / 2);
            var inner = MathF.Max(0, radius - _borderWidth / 2);
            canvas.DrawRoundRect(inset, inner, inner, paint);
            paint.Shader = null;
        }
    }

    /// <summary>A square-cornered box with an opaque fill hides what lies behind it.</summary>
    protected internal override bool PaintsOpaquely => _radius <= 0 && FillIsOpaque(1);

    bool FillIsOpaque(float alpha)
    {
        if (alpha < 1 || Color.A < 1 || FillShader != null) return false;
        if (_gradient == null) return true;
        // By index: the stops are a list, whose enumerator would be made at every drawing.
        var stops = _gradient.Stops;
        for (var i = 0; i < stops.Count; i++)
            if (stops[i].A < 1) return false;
        return true;
    }

    /// <summary>
    /// A rectangle that the rounded fill covers whole: inset from the edges past the corners' curve (0.3 of the radius
    /// reaches inside it) and by a unit more, so that the fill's soft edge still has the shadow under it.
    /// </summary>
    static SKRect Covered(SKRect r, float radius)
    {
        var inset = radius * 0.3f + 1;
        var inner = r;
        inner.Inflate(-inset, -inset);
        return inner.Width > 0 && inner.Height > 0 ? inner : SKRect.Empty;
    }

    /// <summary>Keeps the last shader made for a gradient, a size and an alpha; most boxes draw the same way every frame.</summary>
    sealed class ShaderCache
    {
        SKShader? _shader;
        SKRect _rect;
        float _alpha = -1;

        public SKShader Get(Gradient gradient, SKRect rect, float alpha)
        {
            if (_shader != null && _rect == rect && _alpha == alpha) return _shader;
            _shader?.Dispose();
            _shader = gradient.Shader(rect, alpha);
            _rect = rect;
            _alpha = alpha;
            return _shader;
        }

        public void Clear()
        {
            _shader?.Dispose();
            _shader = null;
        }
    }

    /// <summary>
    /// A rounded fill comes out otherwise only where an area's edge cuts a corner: its straight edges, its pattern and
    /// the blurred shadows (set from a kept nine-part mask) are the same however they are cut. A border is a stroke,
    /// whose outline the library lays out anew wherever the clip cuts it, even a straight part of it; but the stroke lies
    /// within its width inside the rectangle, so an area wholly inside the band it draws cuts none of it.
    /// </summary>
    protected internal override bool CutUnevenly => (_radius > 0 || _borderWidth > 0) && !_fromPicture;

    protected internal override float UnevenCorners => RadiusFor(SKRect.Create(0, 0, Size.X, Size.Y));

    protected internal override float UnevenEdges => _borderWidth;

    /// <summary>Shadows spill past the rectangle; the renderer widens repaint areas by this much.</summary>
    protected internal override float Overhang
    {
        get
        {
            var m = 0f;
            foreach (var s in _shadows) m = MathF.Max(m, MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) + s.Sigma * 3 + s.Spread);
            return m;
        }
    }
}
