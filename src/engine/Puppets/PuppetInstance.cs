using SkiaSharp;
using Sorvell.Engine.Graphics;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// A live puppet: parameter values and part opacities over a shared <see cref="PuppetRig"/>, and the meshes they
/// give. Change parameters, call <see cref="Evaluate"/> (once a frame), then draw or ask for bounds.
/// Unknown parameter and part ids are ignored, since callers drive ids that a rig may lack.
/// </summary>
public sealed partial class PuppetInstance
{
    readonly float[] _values;
    readonly float[] _saved;
    readonly float[] _partOpacity;
    readonly float[] _poseOpacity;     // NaN where no pose group decides
    readonly float[] _effectivePart;
    readonly float[] _drawableOpacity;
    readonly SKPoint[][] _vertices;    // model pixels, per drawable, (columns + 1) x (rows + 1)
    readonly SKPoint[][] _uvs;
    readonly ushort[][] _indices;
    readonly SKMatrix[] _deformerMatrix;
    readonly float[] _bend, _lift;
    readonly SKImage?[] _textures;
    readonly HalfCopy?[] _halfCopies;   // sampled instead when the puppet is drawn at under 0.7 of its size

    public PuppetInstance(PuppetRig rig)
    {
        Rig = rig;
        _values = [.. rig.Parameters.Select(p => p.Default)];
        _saved = [.. _values];
        _partOpacity = [.. rig.Parts.Select(p => p.Opacity)];
        _poseOpacity = [.. rig.Parts.Select(_ => float.NaN)];
        _effectivePart = new float[rig.Parts.Count];
        _drawableOpacity = new float[rig.Drawables.Count];
        _deformerMatrix = new SKMatrix[rig.Deformers.Count];
        _bend = new float[rig.Deformers.Count];
        _lift = new float[rig.Deformers.Count];
        _textures = new SKImage?[Math.Max(rig.TextureCount, 1)];
        _halfCopies = new HalfCopy?[_textures.Length];
        _vertices = new SKPoint[rig.Drawables.Count][];
        _uvs = new SKPoint[rig.Drawables.Count][];
        _indices = new ushort[rig.Drawables.Count][];
        for (var i = 0; i < rig.Drawables.Count; i++)
            BuildMesh(rig.Drawables[i], i);
        Evaluate();
    }

    public PuppetRig Rig { get; }

    // ---- parameters ----

    public float GetParameter(string id) => GetParameter(Rig.ParameterIndex(id));

    public float GetParameter(int index) => index >= 0 ? _values[index] : 0f;

    /// <summary>Moves the parameter towards <paramref name="value"/> by <paramref name="weight"/> (1: sets it).</summary>
    public void SetParameter(string id, float value, float weight = 1f) => SetParameter(Rig.ParameterIndex(id), value, weight);

    public void SetParameter(int index, float value, float weight = 1f)
    {
        if (index < 0)
            return;
        var v = weight >= 1f ? value : _values[index] + (value - _values[index]) * weight;
        _values[index] = Clamp(index, v);
    }

    /// <summary>Adds <paramref name="value"/> times <paramref name="weight"/>.</summary>
    public void AddParameter(string id, float value, float weight = 1f) => AddParameter(Rig.ParameterIndex(id), value, weight);

    public void AddParameter(int index, float value, float weight = 1f)
    {
        if (index >= 0)
            _values[index] = Clamp(index, _values[index] + value * weight);
    }

    /// <summary>Multiplies by <paramref name="value"/>, blended by <paramref name="weight"/>.</summary>
    public void MultiplyParameter(int index, float value, float weight = 1f)
    {
        if (index >= 0)
            _values[index] = Clamp(index, _values[index] * (1f + (value - 1f) * weight));
    }

    /// <summary>Keeps the current values; <see cref="LoadParameters"/> brings them back.</summary>
    public void SaveParameters() => Array.Copy(_values, _saved, _values.Length);

    public void LoadParameters() => Array.Copy(_saved, _values, _values.Length);

    float Clamp(int index, float v)
    {
        var p = Rig.Parameters[index];
        return float.IsFinite(v) ? Math.Clamp(v, p.Min, p.Max) : p.Default;
    }

    // ---- parts ----

    public float GetPartOpacity(string id) => GetPartOpacity(Rig.PartIndex(id));

    public float GetPartOpacity(int index) => index >= 0 ? _partOpacity[index] : 0f;

    public void SetPartOpacity(string id, float opacity) => SetPartOpacity(Rig.PartIndex(id), opacity);

    public void SetPartOpacity(int index, float opacity)
    {
        if (index >= 0)
            _partOpacity[index] = float.IsFinite(opacity) ? Math.Clamp(opacity, 0f, 1f) : 0f;
    }

    /// <summary>Set by the pose for the members of its groups: what is shown, whatever was asked. NaN lets go.</summary>
    internal void SetPoseOpacity(int index, float opacity)
    {
        if (index >= 0)
            _poseOpacity[index] = opacity;
    }

    /// <summary>The part's opacity as drawn, after its pose and its parents.</summary>
    public float GetShownPartOpacity(string id) => Rig.PartIndex(id) is var i and >= 0 ? _effectivePart[i] : 0f;

    // ---- textures ----

    public void SetTexture(int index, SKImage? image)
    {
        if (index >= 0 && index < _textures.Length)
        {
            if (image == _textures[index])
                return;
            _textures[index] = image;
            ForgetTexels(index);
            _halfCopies[index]?.Drop();
            _halfCopies[index] = image is { IsTextureBacked: false } ? new HalfCopy(image) : null;
        }
    }

    public SKImage? GetTexture(int index) => index >= 0 && index < _textures.Length ? _textures[index] : null;

    // ---- evaluation ----

    /// <summary>Brings parts, deformers and meshes to the current parameter values.</summary>
    public void Evaluate()
    {
        var rig = Rig;
        for (var i = 0; i < rig.Parts.Count; i++)
        {
            var own = float.IsNaN(_poseOpacity[i]) ? _partOpacity[i] : _poseOpacity[i];
            var parent = rig.Parts[i].Parent;
            _effectivePart[i] = parent >= 0 ? _effectivePart[parent] * own : own;
        }
        for (var i = 0; i < rig.Deformers.Count; i++)
        {
            var d = rig.Deformers[i];
            var rot = Sum(d.Rotate);
            var mx = Sum(d.MoveX);
            var my = Sum(d.MoveY);
            var sx = 1f + Sum(d.ScaleX);
            var sy = 1f + Sum(d.ScaleY);
            _bend[i] = Sum(d.Bend);
            _lift[i] = Sum(d.Lift);
            // Model pixels run y down, so a counter-clockwise turn on screen is a negative angle here.
            _deformerMatrix[i] = SKMatrix.CreateTranslation(mx, my)
                .PreConcat(SKMatrix.CreateRotationDegrees(-rot, d.Pivot.X, d.Pivot.Y))
                .PreConcat(SKMatrix.CreateScale(sx, sy, d.Pivot.X, d.Pivot.Y));
        }
        for (var i = 0; i < rig.Drawables.Count; i++)
        {
            var dr = rig.Drawables[i];
            var opacity = dr.Part >= 0 ? _effectivePart[dr.Part] : 1f;
            foreach (var c in dr.Opacity)
                opacity *= Math.Clamp(c.Evaluate(_values[c.Parameter]), 0f, 1f);
            _drawableOpacity[i] = opacity;
            DeformMesh(dr, _vertices[i]);
        }
    }

    float Sum(ParamCurve[] curves)
    {
        var s = 0f;
        foreach (var c in curves)
            s += c.Evaluate(_values[c.Parameter]);
        return s;
    }

    void BuildMesh(RigDrawable d, int i)
    {
        var cols = d.Warped ? d.Columns : 1;
        var rows = d.Warped ? d.Rows : 1;
        var count = (cols + 1) * (rows + 1);
        _vertices[i] = new SKPoint[count];
        var uvs = new SKPoint[count];
        for (var r = 0; r <= rows; r++)
            for (var c = 0; c <= cols; c++)
                uvs[r * (cols + 1) + c] = new SKPoint(d.Uv.Left + d.Uv.Width * c / cols, d.Uv.Top + d.Uv.Height * r / rows);
        _uvs[i] = uvs;
        var indices = new ushort[cols * rows * 6];
        var k = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var a = (ushort)(r * (cols + 1) + c);
                var b = (ushort)(a + 1);
                var e = (ushort)(a + cols + 1);
                var f = (ushort)(e + 1);
                indices[k++] = a; indices[k++] = b; indices[k++] = f;
                indices[k++] = a; indices[k++] = f; indices[k++] = e;
            }
        _indices[i] = indices;
    }

    void DeformMesh(RigDrawable d, SKPoint[] vertices)
    {
        var cols = d.Warped ? d.Columns : 1;
        var rows = d.Warped ? d.Rows : 1;
        var rect = d.Rect;
        for (var r = 0; r <= rows; r++)
            for (var c = 0; c <= cols; c++)
            {
                var p = new SKPoint(rect.Left + rect.Width * c / cols, rect.Top + rect.Height * r / rows);
                vertices[r * (cols + 1) + c] = Deform(d.Deformer, p);
            }
    }

    /// <summary>Takes a model-pixel point at rest through a deformer and its parents.</summary>
    public SKPoint Deform(int deformer, SKPoint p)
    {
        for (var i = deformer; i >= 0; i = Rig.Deformers[i].Parent)
        {
            var d = Rig.Deformers[i];
            if (d.WarpLength > 0)
            {
                var distance = d.WarpDown ? p.Y - d.Pivot.Y : d.Pivot.Y - p.Y;
                var t = Math.Clamp(distance / d.WarpLength, 0f, 1f);
                if (t > 0f)
                {
                    if (_bend[i] != 0f)
                    {
                        var a = -_bend[i] * t * MathF.PI / 180f;
                        var (sin, cos) = MathF.SinCos(a);
                        var dx = p.X - d.Pivot.X;
                        var dy = p.Y - d.Pivot.Y;
                        p = new SKPoint(d.Pivot.X + dx * cos - dy * sin, d.Pivot.Y + dx * sin + dy * cos);
                    }
                    p.Y -= _lift[i] * t;
                }
            }
            p = _deformerMatrix[i].MapPoint(p);
        }
        return p;
    }

    // ---- bounds and hit tests ----

    /// <summary>The bounds of a drawable's current mesh in canvas coordinates (y up), or null for an unknown id.</summary>
    public SKRect? GetDrawableBounds(string id)
    {
        var i = Rig.DrawableIndex(id);
        if (i < 0)
            return null;
        var toCanvas = Rig.ModelToCanvas;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        Extend(toCanvas, _vertices[i], ref left, ref right, ref bottom, ref top);
        // SKRect keeps Top below Bottom; here Top is the canvas's lower edge and Bottom its upper one.
        return new SKRect(left, bottom, right, top);
    }

    /// <summary>Widens the canvas bounds (y up) to take in a mesh's vertices.</summary>
    static void Extend(SKMatrix toCanvas, SKPoint[] mesh, ref float left, ref float right, ref float bottom, ref float top)
    {
        foreach (var v in mesh)
        {
            var c = toCanvas.MapPoint(v);
            left = Math.Min(left, c.X);
            right = Math.Max(right, c.X);
            bottom = Math.Min(bottom, c.Y);
            top = Math.Max(top, c.Y);
        }
    }

    /// <summary>The bounds of every drawable's current mesh together, in canvas coordinates as above; null for a rig without any.</summary>
    public SKRect? GetBounds()
    {
        SKRect? all = null;
        foreach (var d in Rig.Drawables)
            if (GetDrawableBounds(d.Id) is { } b)
                all = all is { } a ? new SKRect(Math.Min(a.Left, b.Left), Math.Min(a.Top, b.Top), Math.Max(a.Right, b.Right), Math.Max(a.Bottom, b.Bottom)) : b;
        return all;
    }

    /// <summary>
    /// The bounds of the meshes that draw anything now (shown, with a texture), in canvas coordinates as above; null when
    /// none does. What a frame of the puppet changes lies within these and the last frame's.
    /// </summary>
    public SKRect? GetShownBounds()
    {
        var toCanvas = Rig.ModelToCanvas;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (var i = 0; i < Rig.Drawables.Count; i++)
        {
            if (_drawableOpacity[i] <= 0.002f || GetTexture(Rig.Drawables[i].Texture) is null)
                continue;
            Extend(toCanvas, _vertices[i], ref left, ref right, ref bottom, ref top);
        }
        return left <= right ? new SKRect(left, bottom, right, top) : null;
    }

    /// <summary>Whether canvas point (x, y) lies inside the drawable's bounds.</summary>
    public bool HitTest(string id, float x, float y) =>
        GetDrawableBounds(id) is { } b && x >= b.Left && x <= b.Right && y >= b.Top && y <= b.Bottom;

    public float GetDrawableOpacity(string id) => Rig.DrawableIndex(id) is var i and >= 0 ? _drawableOpacity[i] : 0f;

    // ---- drawing ----

    SKImage HalfTexture(int index) => (_halfCopies[index] ??= new HalfCopy(_textures[index]!)).Take();

    /// <summary>
    /// Draws the puppet. <paramref name="canvasToTarget"/> maps canvas coordinates (-1..1, y up) onto <paramref name="canvas"/>.
    /// </summary>
    public void Draw(SKCanvas canvas, SKMatrix canvasToTarget, float opacity = 1f)
    {
        var modelToTarget = canvasToTarget.PreConcat(Rig.ModelToCanvas);
        canvas.Save();
        DrawDrawables(canvas, modelToTarget, TargetScale(modelToTarget), opacity);
        canvas.Restore();
    }

    static float TargetScale(SKMatrix m) => MathF.Sqrt(MathF.Abs(m.ScaleX * m.ScaleY - m.SkewX * m.SkewY));

    // Filtering a large texture down is what costs: at under 0.7 target pixels a texel a half-size copy is sampled
    // instead, which looks as smooth as mipmaps at the price of plain bilinear filtering.
    static bool UsesHalf(RigDrawable d, float targetScale) =>
        d.Rect.Width > 0 && targetScale * d.Rect.Width / Math.Max(d.Uv.Width, 1e-3f) < 0.7f;

    void DrawDrawables(SKCanvas canvas, SKMatrix modelToTarget, float targetScale, float opacity)
    {
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < Rig.Drawables.Count; i++)
        {
            var d = Rig.Drawables[i];
            var alpha = _drawableOpacity[i] * opacity;
            if (alpha <= 0.002f || GetTexture(d.Texture) is null)
                continue;
            var half = UsesHalf(d, targetScale);
            var image = half ? HalfTexture(d.Texture) : _textures[d.Texture]!;
            var uvScale = half ? 0.5f : 1f;
            paint.Color = new SKColor(255, 255, 255, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));
            if (!d.Warped)
            {
                // Rigid: one matrix takes the rest rectangle to where the mesh corners now are.
                var v = _vertices[i];
                var r = d.Rect;
                var ex = v[1] - v[0];
                var ey = v[2] - v[0];
                var place = new SKMatrix(ex.X / r.Width, ey.X / r.Height, v[0].X, ex.Y / r.Width, ey.Y / r.Height, v[0].Y, 0, 0, 1);
                canvas.SetMatrix(modelToTarget.PreConcat(place));
                var uv = SKRect.Create(d.Uv.Left * uvScale, d.Uv.Top * uvScale, d.Uv.Width * uvScale, d.Uv.Height * uvScale);
                canvas.DrawImage(image, uv, SKRect.Create(0, 0, r.Width, r.Height), sampling, paint);
            }
            else
            {
                canvas.SetMatrix(modelToTarget);
                // Texture coordinates stay in full-size pixels; the shader's matrix maps them onto the copy used.
                using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, sampling, SKMatrix.CreateScale(1 / uvScale, 1 / uvScale));
                paint.Shader = shader;
                canvas.DrawVertices(SKVertexMode.Triangles, _vertices[i], _uvs[i], null, _indices[i], paint);
                paint.Shader = null;
            }
        }
    }
}
