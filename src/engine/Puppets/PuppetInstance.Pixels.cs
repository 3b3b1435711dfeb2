using System.Numerics;
using SkiaSharp;
using Sorvell.Engine.Rendering;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// Drawing straight into a frame's pixels: the drawables are taken to device pixels once (<see cref="PrepareInto"/>),
/// then blended by the engine's own sampler (<see cref="DrawInto"/>), which may run on several threads at once, each
/// within its own rows. It filters as the drawing library does with its linear filter, at a fraction of its cost for
/// turned and warped shapes, which is most of what a model draws.
/// </summary>
public sealed partial class PuppetInstance
{
    /// <summary>The texels of each texture and of its half-size copy, looked up on first use; null where they cannot be read straight.</summary>
    SKPixmap?[]? _texels;
    SKPixmap?[]? _halfTexels;

    /// <summary>Per drawable as last prepared: whether it is drawn, its opacity of 255, the texels it reads and the piece of them it shows, its corners in device pixels, and its maps onto the texels (one, or one a triangle).</summary>
    bool[]? _intoShown;
    int[]? _intoAlpha;
    Texels[]? _intoSource;
    SKRect[]? _intoTexels;
    Vector2[][]? _intoPoints;
    Matrix3x2[][]? _intoMaps;

    /// <summary>Per drawable as last prepared: the device box round its points, so that runs of rows it does not reach pass it over.</summary>
    SKRect[]? _intoBounds;

    void ForgetTexels(int index)
    {
        if (_texels is not null)
        {
            _texels[index]?.Dispose();
            _texels[index] = null;
        }
        if (_halfTexels is not null)
        {
            _halfTexels[index]?.Dispose();
            _halfTexels[index] = null;
        }
    }

    Texels? TexelsOf(int texture, bool half, SKColorType layout)
    {
        var cache = half ? _halfTexels ??= new SKPixmap?[_textures.Length] : _texels ??= new SKPixmap?[_textures.Length];
        var pixmap = cache[texture] ??= (half ? HalfTexture(texture) : _textures[texture]!).PeekPixels();
        return Texels.Of(pixmap, layout);
    }

    /// <summary>
    /// Takes the drawables to device pixels for <see cref="DrawInto"/>, at <paramref name="canvasToTarget"/> (canvas -1..1,
    /// y up, onto device pixels) and <paramref name="opacity"/>. False when a texture shown cannot be read straight as
    /// pixels of <paramref name="layout"/> (a picture held by the graphics card, or of another layout): draw on a canvas then.
    /// Makes the half-size copies it wants, so call it on the thread that owns the puppet.
    /// </summary>
    public bool PrepareInto(SKMatrix canvasToTarget, float opacity, SKColorType layout)
    {
        if (canvasToTarget.Persp0 != 0 || canvasToTarget.Persp1 != 0 || canvasToTarget.Persp2 != 1)
            return false;
        var count = Rig.Drawables.Count;
        _intoShown ??= new bool[count];
        _intoAlpha ??= new int[count];
        _intoSource ??= new Texels[count];
        _intoTexels ??= new SKRect[count];
        _intoPoints ??= new Vector2[count][];
        _intoMaps ??= new Matrix3x2[count][];
        _intoBounds ??= new SKRect[count];
        var modelToTarget = canvasToTarget.PreConcat(Rig.ModelToCanvas);
        var targetScale = TargetScale(modelToTarget);
        for (var i = 0; i < count; i++)
        {
            var d = Rig.Drawables[i];
            var alpha = (int)Math.Clamp(MathF.Round(_drawableOpacity[i] * opacity * 255f), 0, 255);
            _intoShown[i] = false;
            if (_drawableOpacity[i] * opacity <= 0.002f || alpha == 0 || GetTexture(d.Texture) is null)
                continue;
            var half = UsesHalf(d, targetScale);
            if (TexelsOf(d.Texture, half, layout) is not { } source)
                return false;
            var uvScale = half ? 0.5f : 1f;
            var vertices = _vertices[i];
            var points = _intoPoints[i] ??= new Vector2[vertices.Length];
            var (low, high) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
            for (var k = 0; k < vertices.Length; k++)
            {
                var p = modelToTarget.MapPoint(vertices[k]);
                points[k] = new Vector2(p.X, p.Y);
                low = Vector2.Min(low, points[k]);
                high = Vector2.Max(high, points[k]);
            }
            // A point that is not a number leaves the box unbounded: the sampler itself passes such a shape over.
            _intoBounds[i] = float.IsFinite(low.X + low.Y + high.X + high.Y) ? new SKRect(low.X, low.Y, high.X, high.Y) : SKRect.Create(-1e9f, -1e9f, 2e9f, 2e9f);
            if (!d.Warped)
            {
                // Rigid: the rest rectangle's corners (in the mesh's order top-left, top-right, bottom-left,
                // bottom-right) onto the texture rectangle's.
                var uv = d.Uv;
                var map = MeshSampler.TriangleMap(points[0], points[1], points[2],
                    new Vector2(uv.Left * uvScale, uv.Top * uvScale), new Vector2(uv.Right * uvScale, uv.Top * uvScale), new Vector2(uv.Left * uvScale, uv.Bottom * uvScale));
                if (map is null)
                    continue;
                (_intoMaps[i] ??= new Matrix3x2[1])[0] = map.Value;
            }
            else
            {
                var indices = _indices[i];
                var uvs = _uvs[i];
                var maps = _intoMaps[i] ??= new Matrix3x2[indices.Length / 3];
                for (var t = 0; t < maps.Length; t++)
                {
                    var (a, b, c) = (indices[3 * t], indices[3 * t + 1], indices[3 * t + 2]);
                    // A triangle with no area is left without a map, which the sampler passes over.
                    maps[t] = MeshSampler.TriangleMap(points[a], points[b], points[c],
                        new Vector2(uvs[a].X * uvScale, uvs[a].Y * uvScale), new Vector2(uvs[b].X * uvScale, uvs[b].Y * uvScale), new Vector2(uvs[c].X * uvScale, uvs[c].Y * uvScale))
                        ?? default;
                }
            }
            _intoSource[i] = source;
            _intoTexels[i] = new SKRect(d.Uv.Left * uvScale, d.Uv.Top * uvScale, d.Uv.Right * uvScale, d.Uv.Bottom * uvScale);
            _intoAlpha[i] = alpha;
            _intoShown[i] = true;
        }
        return true;
    }

    /// <summary>
    /// Blends the drawables as <see cref="PrepareInto"/> last took them into <paramref name="target"/>, in their order,
    /// within <paramref name="clip"/> (device pixels). Reads only what the preparation left, so several threads may draw
    /// at once, each within rows of its own.
    /// </summary>
    public void DrawInto(SKPixmap target, SKRectI clip)
    {
        if (_intoShown is null)
            return;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < _intoShown.Length; i++)
        {
            if (!_intoShown[i] || !Reaches(_intoBounds![i], clip))
                continue;
            var points = _intoPoints![i];
            if (!Rig.Drawables[i].Warped)
            {
                // Round the rectangle: top-left, top-right, bottom-right, bottom-left.
                (corners[0], corners[1], corners[2], corners[3]) = (points[0], points[1], points[3], points[2]);
                MeshSampler.Fill(_intoSource![i], target, corners, _intoMaps![i][0], _intoTexels![i], _intoAlpha![i], clip);
            }
            else
                MeshSampler.FillTriangles(_intoSource![i], target, points, _indices[i], _intoMaps![i], _intoTexels![i], _intoAlpha![i], clip);
        }
    }

    /// <summary>
    /// Whether a shape within <paramref name="box"/> may hold a pixel of <paramref name="clip"/>: a pixel is the shape's
    /// when its centre lies inside, so the shape's pixels lie within the box widened by half a pixel.
    /// </summary>
    static bool Reaches(SKRect box, SKRectI clip) =>
        box.Bottom + 0.5f >= clip.Top && box.Top - 0.5f <= clip.Bottom && box.Right + 0.5f >= clip.Left && box.Left - 0.5f <= clip.Right;
}
