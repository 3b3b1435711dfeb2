using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;

namespace Sorvell.Shell.Skin;

/// <summary>The four-point star of the game's motifs, filled (or outlined) in its colour, with an optional glow.</summary>
public sealed class Sparkle : Graphic
{
    float _glow;
    bool _outline;

    public Sparkle(Color color, float size = 12, string? name = null) : base(name ?? "Sparkle")
    {
        Color = color;
        RaycastTarget = false;
        Size = new System.Numerics.Vector2(size);
    }

    /// <summary>Blur of a soft halo in the same colour (0: none).</summary>
    // Where it was drawn and where it now reaches with the new halo are repainted, as for any change of look.
    public float Glow { get => _glow; set { if (_glow != value) { _glow = value; Invalidate(); } } }

    /// <summary>The halo's blur reaches past the star's rectangle.</summary>
    protected override float Overhang => _glow * 3;

    /// <summary>Draws the star as a thin outline with a light fill, as on card corners.</summary>
    public bool Outline { get => _outline; set { _outline = value; Invalidate(); } }

    public override System.Numerics.Vector2 PreferredSize => Size;

    /// <summary>A four-point star filling <paramref name="r"/>: points on the axes, sides pulled in towards the centre.</summary>
    public static SKPath StarPath(SKRect r, float pinch = 0.16f)
    {
        var cx = r.MidX;
        var cy = r.MidY;
        var rx = r.Width / 2;
        var ry = r.Height / 2;
        var px = rx * pinch;
        var py = ry * pinch;
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy - ry);
        b.QuadTo(cx + px, cy - py, cx + rx, cy);
        b.QuadTo(cx + px, cy + py, cx, cy + ry);
        b.QuadTo(cx - px, cy + py, cx - rx, cy);
        b.QuadTo(cx - px, cy - py, cx, cy - ry);
        b.Close();
        return b.Detach();
    }

    protected override void Draw(DrawContext context)
    {
        using var path = StarPath(context.Bounds);
        var canvas = context.Canvas;
        if (_glow > 0)
        {
            var glow = context.Paint(Color.WithAlpha(Color.A * 0.7f));
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, _glow);
            canvas.DrawPath(path, glow);
            glow.MaskFilter = null;
        }
        if (_outline)
        {
            canvas.DrawPath(path, context.Paint(Color.White.WithAlpha(0.92f * Color.A)));
            var stroke = context.Paint(Color);
            stroke.Style = SKPaintStyle.Stroke;
            stroke.StrokeWidth = MathF.Max(1, context.Size.X / 16);
            stroke.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(path, stroke);
            return;
        }
        canvas.DrawPath(path, context.Paint(Color));
    }
}

/// <summary>A banner hanging from its top edge with a notch cut into its lower end (the year ribbon).</summary>
public sealed class Ribbon : Graphic
{
    public Ribbon(Color color, string? name = null) : base(name ?? "Ribbon")
    {
        Color = color;
        RaycastTarget = false;
    }

    /// <summary>Depth of the notch in layout units.</summary>
    public float Notch { get; set; } = 7;

    protected override void Draw(DrawContext context)
    {
        var s = context.Size;
        using var b = new SKPathBuilder();
        b.MoveTo(0, 0);
        b.LineTo(s.X, 0);
        b.LineTo(s.X, s.Y);
        b.LineTo(s.X / 2, s.Y - Notch);
        b.LineTo(0, s.Y);
        b.Close();
        using var path = b.Detach();
        context.Canvas.DrawPath(path, context.Paint(Color));
    }
}

/// <summary>A gold hairline that fades out at both ends, with a small star at its middle: the dialog's divider.</summary>
public sealed class Hairline : Graphic
{
    public Hairline(Color color, string? name = null) : base(name ?? "Hairline")
    {
        Color = color;
        RaycastTarget = false;
        Size = new System.Numerics.Vector2(300, 10);
    }

    public bool Star { get; set; } = true;

    public override System.Numerics.Vector2 PreferredSize => new(Width, 10);

    protected override void Draw(DrawContext context)
    {
        var s = context.Size;
        var mid = s.Y / 2;
        var canvas = context.Canvas;
        var c = Color.WithAlpha(Color.A * context.Alpha).ToSkia();
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s.X, 0),
                [c.WithAlpha(0), c, c, c.WithAlpha(0)], [0, 0.3f, 0.7f, 1], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(SKRect.Create(0, mid - 0.6f, s.X, 1.2f), paint);
        if (!Star) return;
        var r = SKRect.Create(s.X / 2 - 5, mid - 5, 10, 10);
        using var path = Sparkle.StarPath(r);
        canvas.DrawPath(path, context.Paint(Color));
    }
}

/// <summary>The faint wave pattern (rows of overlapping arcs) drawn over night and violet surfaces.</summary>
public static class Waves
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, float), SKPicture> s_tiles = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, float, int), SKImage> s_pixels = new();

    /// <summary>
    /// A decoration for <see cref="Box.Decorate"/>: arcs of <paramref name="radius"/> in white at <paramref name="opacity"/>.
    /// The pattern is one tile repeated by a shader, so a wide band costs no more than a small one. The tile is painted
    /// once per pixel size it is drawn at, in the textures' layout: a shader that replays the vector tile costs a
    /// hundred milliseconds a frame over a full-screen surface in software.
    /// </summary>
    public static Action<SKCanvas, SKRoundRect, float> Pattern(float radius = 14, float opacity = 0.07f) => (canvas, rr, alpha) =>
    {
        var m = canvas.TotalMatrix;
        var scale = MathF.Max(0.25f, MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY));
        var across = Math.Clamp((int)MathF.Round(radius * 2 * scale), 2, 1024);
        var image = s_pixels.GetOrAdd((radius, opacity, across), k => Paint(s_tiles.GetOrAdd((k.Item1, k.Item2), t => Tile(t.Item1, t.Item2)), k.Item3));
        var r = rr.Rect;
        var place = SKMatrix.CreateScaleTranslation(radius * 2 / image.Width, radius / image.Height, r.Left, r.Top);
        using var shader = image.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, new SKSamplingOptions(SKFilterMode.Linear), place);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader, Color = SKColors.White.WithAlpha((byte)(255 * alpha)) };
        canvas.DrawRoundRect(rr, paint);
    };

    /// <summary>The tile painted <paramref name="across"/> pixels wide (and half as high).</summary>
    static SKImage Paint(SKPicture tile, int across)
    {
        var bounds = tile.CullRect;
        var down = Math.Max(1, (int)MathF.Round(across * bounds.Height / bounds.Width));
        using var bitmap = new SKBitmap(new SKImageInfo(across, down, Texture.PixelLayout, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(across / bounds.Width, down / bounds.Height);
            canvas.DrawPicture(tile);
        }
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap);
    }

    /// <summary>One period of the pattern: 2r wide, r high (rows every r/2, every other row shifted by r).</summary>
    static SKPicture Tile(float radius, float opacity)
    {
        var bounds = SKRect.Create(0, 0, radius * 2, radius);
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(bounds);
        canvas.ClipRect(bounds);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = MathF.Max(0.8f, radius / 14),
            Color = SKColors.White.WithAlpha((byte)(255 * opacity)),
        };
        for (var row = 0; row <= 3; row++)
        {
            var y = row * radius / 2;
            var shift = row % 2 == 0 ? 0 : radius;
            for (var m = -1; m <= 1; m++)
            {
                var x = shift + m * radius * 2;
                for (var k = 1; k <= 3; k++)
                {
                    var rad = radius * k / 3f;
                    canvas.DrawArc(SKRect.Create(x - rad, y - rad, rad * 2, rad * 2), 180, 180, false, paint);
                }
            }
        }
        return recorder.EndRecording();
    }
}
