using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit;

/// <summary>One vertex of a graphic's triangle stream: position in the node's rectangle (Y up), 8-bit colour, texture coordinate.</summary>
public struct UIVertex(Vector2 position, SKColor color, Vector2 uv = default)
{
    public Vector2 Position = position;
    public SKColor Color = color;
    public Vector2 Uv = uv;
}

/// <summary>Changes a graphic's triangle stream (three vertices a triangle) each time the graphic builds it.</summary>
public interface IMeshEffect
{
    void ModifyMesh(List<UIVertex> stream);
}

/// <summary>
/// A picture drawn as a triangle stream, so that mesh effects attached to it (gradients, outlines) can change its
/// vertices. A simple quad is six vertices: bottom-left, top-left, top-right, top-right, bottom-right, bottom-left.
/// Without a sprite it draws its colour.
/// </summary>
public class MeshImage(Sprite? sprite = null, string? name = null) : Picture(sprite, name ?? "MeshImage")
{
    readonly List<UIVertex> _stream = [];
    readonly SKPaint _meshPaint = new() { IsAntialias = true };

    /// <summary>The stream as last built, after the effects.</summary>
    public IReadOnlyList<UIVertex> Stream => _stream;

    /// <summary>Builds the stream: the graphic's own mesh, then each enabled mesh effect in attachment order.</summary>
    public IReadOnlyList<UIVertex> BuildMesh()
    {
        _stream.Clear();
        PopulateMesh(_stream);
        foreach (var behaviour in Behaviours)
            if (behaviour is IMeshEffect effect && behaviour.Enabled) effect.ModifyMesh(_stream);
        return _stream;
    }

    /// <summary>The graphic's own triangle stream.</summary>
    protected virtual void PopulateMesh(List<UIVertex> stream)
    {
        var c = Color.ToSkia();
        var (w, h) = (Size.X, Size.Y);
        UIVertex V(float x, float y) => new(new Vector2(x * w, y * h), c, new Vector2(x, y));
        stream.AddRange([V(0, 0), V(0, 1), V(1, 1), V(1, 1), V(1, 0), V(0, 0)]);
    }

    protected override void Draw(DrawContext context)
    {
        var stream = BuildMesh();
        if (stream.Count < 3 || context.Alpha <= 0) return;
        var count = stream.Count - stream.Count % 3;
        var positions = new SKPoint[count];
        var colors = new SKColor[count];
        var uvs = new SKPoint[count];
        var texture = Sprite?.Texture;
        for (var i = 0; i < count; i++)
        {
            var v = stream[i];
            positions[i] = new SKPoint(v.Position.X, Size.Y - v.Position.Y);
            colors[i] = v.Color.WithAlpha((byte)MathF.Round(v.Color.Alpha * context.Alpha));
            if (texture != null) uvs[i] = new SKPoint(v.Uv.X * texture.PixelWidth, (1 - v.Uv.Y) * texture.PixelHeight);
        }
        using var shader = texture is { IsDisposed: false } ? texture.Image.ToShader() : null;
        _meshPaint.Shader = shader;
        context.Canvas.DrawVertices(SKVertexMode.Triangles, positions, shader != null ? uvs : null, colors, SKBlendMode.Modulate, null, _meshPaint);
        _meshPaint.Shader = null;
    }
}

/// <summary>Gives the vertices at the chosen slots of the stream one colour (by default the top-right corner of a quad).</summary>
public sealed class Gradation(Color color, params bool[] targetVertices) : Behaviour, IMeshEffect
{
    readonly bool[] _targets = targetVertices.Length > 0 ? targetVertices : [false, false, true, true];

    public Color Color { get; set; } = color;

    public void ModifyMesh(List<UIVertex> stream)
    {
        var c = Color.ToSkia();
        for (var i = 0; i < stream.Count; i++)
            if (_targets[i % _targets.Length]) stream[i] = stream[i] with { Color = c };
    }
}

/// <summary>Blends every vertex from its own colour towards <see cref="Color"/> along <see cref="Angle"/> (degrees; 90 is upward).</summary>
public sealed class DirectionalGradation(Color color, float angle = 0) : Behaviour, IMeshEffect
{
    public Color Color { get; set; } = color;

    public float Angle { get; set; } = angle;

    public void ModifyMesh(List<UIVertex> stream)
    {
        var d = new Vector2(MathF.Cos(Angle * MathF.PI / 180), MathF.Sin(Angle * MathF.PI / 180));
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var v in stream)
        {
            var p = Vector2.Dot(v.Position, d);
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
        // Projections that differ only by rounding (cos 90° is not quite 0) count as equal.
        if (!(max - min > 1e-3f)) return;
        var to = Color.ToSkia();
        for (var i = 0; i < stream.Count; i++)
        {
            var v = stream[i];
            var t = (Vector2.Dot(v.Position, d) - min) / (max - min);
            stream[i] = v with { Color = Lerp(v.Color, to, t) };
        }
    }

    static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red, t), L(a.Green, b.Green, t), L(a.Blue, b.Blue, t), L(a.Alpha, b.Alpha, t));
    }
}

/// <summary>
/// Draws offset copies of the graphic behind it in the effect colour: each copy step turns the n vertices into a
/// shifted copy and appends the unshifted ones after it, so the graphic itself stays on top.
/// </summary>
public abstract class ShadowVertexModifier : Behaviour, IMeshEffect
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    public Vector2 EffectDistance { get; set; } = new(1, -1);

    /// <summary>The copy's alpha is the effect's times the vertex's.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public void ModifyMesh(List<UIVertex> stream) => ModifyVertices(stream);

    protected abstract void ModifyVertices(List<UIVertex> vertices);

    /// <summary>Turns the last <paramref name="count"/> vertices into a copy shifted by (x, y) and appends them unshifted after it.</summary>
    protected void ApplyShadow(List<UIVertex> vertices, int count, float x, float y)
    {
        var start = vertices.Count - count;
        var colour = EffectColor.ToSkia();
        for (var i = start; i < start + count; i++)
        {
            var v = vertices[i];
            vertices.Add(v);
            var alpha = UseGraphicAlpha ? (byte)(colour.Alpha * v.Color.Alpha / 255) : colour.Alpha;
            vertices[i] = v with { Position = v.Position + new Vector2(x, y), Color = colour.WithAlpha(alpha) };
        }
    }
}

/// <summary>Eight copies around the graphic, at the corners and sides of the effect distance.</summary>
public sealed class Outline8 : ShadowVertexModifier
{
    protected override void ModifyVertices(List<UIVertex> vertices)
    {
        var n = vertices.Count;
        vertices.Capacity = Math.Max(vertices.Capacity, n * 9);
        for (var i = -1; i <= 1; i++)
            for (var j = -1; j <= 1; j++)
                if (i != 0 || j != 0) ApplyShadow(vertices, n, i * EffectDistance.X, j * EffectDistance.Y);
    }
}

/// <summary>A grid of copies over the box of the effect distance, (2hx + 1) × (2hy + 1) less the centre.</summary>
public sealed class BoxOutline : ShadowVertexModifier
{
    public const int MaxHalfSampleCount = 20;
    int _halfX = 1, _halfY = 1;

    public int HalfSampleCountX { get => _halfX; set => _halfX = Math.Clamp(value, 1, MaxHalfSampleCount); }

    public int HalfSampleCountY { get => _halfY; set => _halfY = Math.Clamp(value, 1, MaxHalfSampleCount); }

    protected override void ModifyVertices(List<UIVertex> vertices)
    {
        var n = vertices.Count;
        vertices.Capacity = Math.Max(vertices.Capacity, (2 * _halfX + 1) * n * (2 * _halfY + 1));
        var (dx, dy) = (EffectDistance.X / _halfX, EffectDistance.Y / _halfY);
        for (var i = -_halfX; i <= _halfX; i++)
            for (var j = -_halfY; j <= _halfY; j++)
                if (i != 0 || j != 0) ApplyShadow(vertices, n, dx * i, dy * j);
    }
}

/// <summary>Copies on rings out to the effect distance: the first ring has <see cref="FirstSample"/> samples, each further one more by the increment.</summary>
public sealed class CircleOutline : ShadowVertexModifier
{
    int _circleCount = 2, _firstSample = 4, _sampleIncrement = 2;

    public int CircleCount { get => _circleCount; set => _circleCount = Math.Max(value, 1); }

    public int FirstSample { get => _firstSample; set => _firstSample = Math.Max(value, 2); }

    public int SampleIncrement { get => _sampleIncrement; set => _sampleIncrement = Math.Max(value, 1); }

    protected override void ModifyVertices(List<UIVertex> vertices)
    {
        var n = vertices.Count;
        var total = (_sampleIncrement * (_circleCount - 1) + _firstSample * 2) * _circleCount / 2 + 1;
        vertices.Capacity = Math.Max(vertices.Capacity, n * total);
        var samples = _firstSample;
        for (var c = 1; c <= _circleCount; c++)
        {
            var rx = EffectDistance.X / _circleCount * c;
            var ry = EffectDistance.Y / _circleCount * c;
            var step = 2 * MathF.PI / samples;
            var a = step * (c % 2) * 0.5f;
            for (var s = 0; s < samples; s++)
            {
                ApplyShadow(vertices, n, rx * MathF.Cos(a), ry * MathF.Sin(a));
                a += step;
            }
            samples += _sampleIncrement;
        }
    }
}
