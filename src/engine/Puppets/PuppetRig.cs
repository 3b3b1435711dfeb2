using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using Sorvell.Engine.Storage;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// The model data of a puppet: parameters, parts, deformers and drawables. Read once and shared by every
/// <see cref="PuppetInstance"/> of the model. The whole cast uses one rig; only the drawables' rectangles and
/// texture coordinates differ from student to student.
/// </summary>
/// <remarks>
/// <para>File format (JSON, UTF-8; named by the settings' "model" key, stored as "&lt;model&gt;.bytes"):</para>
/// <code>
/// {
///   "format": "sorvell-puppet", "version": 1,
///   "canvas": [-200, 0, 1200, 1200],        // the model-pixel rectangle that canvas -1..1 covers (x, y, w, h; y down)
///   "parameters": [ { "id": "PARAM_ANGLE_Z", "min": -30, "max": 30, "default": 0 } ],
///   "parts": [ { "id": "face_smile", "parent": "face", "opacity": 0 } ],            // opacity groups
///   "deformers": [                          // a parent comes before its children
///     { "id": "head", "parent": "shoulders", "pivot": [400, 430],
///       "rotate": [ { "param": "PARAM_ANGLE_Z", "keys": [[-30, -10], [30, 10]] } ],   // degrees, counter-clockwise
///       "move_x": [...], "move_y": [...],   // model pixels, y down
///       "scale_x": [...], "scale_y": [...], // added to 1
///       "warp": { "toward": "down", "length": 500 },     // optional: makes bend and lift grow with distance
///       "bend": [...], "lift": [...] }      // degrees and pixels at the warp's full length
///   ],
///   "drawables": [                          // draw order
///     { "id": "normal_eyes", "deformer": "eyes", "part": "face_normal",
///       "texture": 0, "uv": [x, y, w, h],   // texture pixels; texture -1 draws nothing (a reference rectangle)
///       "rect": [x, y, w, h],               // model pixels at rest
///       "grid": [2, 8],                     // columns and rows of the mesh (warped deformers need more than 1)
///       "opacity": [ { "param": "PARAM_EYE_L_OPEN", "keys": [[0.25, 0], [0.3, 1]] } ] }  // multiplied
///   ]
/// }
/// </code>
/// <para>Several curves on one property add up (opacity curves multiply). A deformer's own transform is: warp
/// (bend about the pivot, then lift up), then scale, rotate about the pivot and move; then its parent's. The
/// amount of a warp is 0 at the pivot and 1 at <c>length</c> pixels from it, below it ("down") or above it ("up").</para>
/// </remarks>
public sealed class PuppetRig
{
    public const string FormatName = "sorvell-puppet";

    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _partIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _drawableIndex = new(StringComparer.Ordinal);

    PuppetRig() { }

    /// <summary>The model-pixel rectangle that the canvas (-1..1 both ways) covers.</summary>
    public SKRect Canvas { get; private set; }

    public IReadOnlyList<RigParameter> Parameters { get; private set; } = [];
    public IReadOnlyList<RigPart> Parts { get; private set; } = [];
    public IReadOnlyList<RigDeformer> Deformers { get; private set; } = [];
    public IReadOnlyList<RigDrawable> Drawables { get; private set; } = [];

    /// <summary>One more than the highest texture index a drawable names.</summary>
    public int TextureCount { get; private set; }

    public int ParameterIndex(string id) => _parameterIndex.TryGetValue(id, out var i) ? i : -1;

    public int PartIndex(string id) => _partIndex.TryGetValue(id, out var i) ? i : -1;

    public int DrawableIndex(string id) => _drawableIndex.TryGetValue(id, out var i) ? i : -1;

    /// <summary>From model pixels (y down) to canvas coordinates (-1..1, y up).</summary>
    public SKMatrix ModelToCanvas =>
        SKMatrix.CreateTranslation(-Canvas.Left, -Canvas.Top)
            .PostConcat(SKMatrix.CreateScale(2f / Canvas.Width, -2f / Canvas.Height))
            .PostConcat(SKMatrix.CreateTranslation(-1, 1));

    /// <summary>Reads the file; a text that is not such a file, whatever it holds, raises <see cref="FormatException"/>.</summary>
    public static PuppetRig Parse(string json) => JsonFile.Read(json, "puppet", Read);

    static PuppetRig Read(JsonElement root)
    {
        if (root.TryGetProperty("format", out var format) && format.GetString() != FormatName)
            throw new FormatException($"puppet: format is \"{format.GetString()}\", not \"{FormatName}\"");
        if (root.TryGetProperty("version", out var version) && version.GetInt32() != 1)
            throw new FormatException($"puppet: version {version.GetInt32()} is not readable here");

        var rig = new PuppetRig();
        rig.Canvas = root.TryGetProperty("canvas", out var canvas) ? ReadRect(canvas) : SKRect.Create(0, 0, 1000, 1000);
        if (rig.Canvas.Width <= 0 || rig.Canvas.Height <= 0)
            throw new FormatException("puppet: the canvas is empty");

        rig.Parameters = ReadParameters(root, rig);
        Func<string, int> param = rig.ParameterIndex;
        rig.Parts = ReadParts(root, rig);
        var deformerIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var deformers = ReadDeformers(root, param, deformerIndex);
        rig.Deformers = deformers;
        var drawables = ReadDrawables(root, rig, param, deformerIndex);
        rig.Drawables = drawables;
        rig.TextureCount = drawables.Count == 0 ? 0 : drawables.Max(d => d.Texture) + 1;
        foreach (var d in drawables)
            d.Warped = IsWarped(deformers, d.Deformer);
        return rig;
    }

    static List<RigParameter> ReadParameters(JsonElement root, PuppetRig rig)
    {
        var parameters = new List<RigParameter>();
        foreach (var p in Items(root, "parameters"))
        {
            var id = Id(p, "parameter");
            var min = p.TryGetProperty("min", out var mn) ? mn.GetSingle() : 0f;
            var max = p.TryGetProperty("max", out var mx) ? mx.GetSingle() : 1f;
            if (max < min)
                throw new FormatException($"puppet: parameter \"{id}\" has max below min");
            var def = p.TryGetProperty("default", out var d) ? d.GetSingle() : Math.Clamp(0f, min, max);
            if (!rig._parameterIndex.TryAdd(id, parameters.Count))
                throw new FormatException($"puppet: parameter \"{id}\" appears twice");
            parameters.Add(new RigParameter(id, min, max, Math.Clamp(def, min, max)));
        }
        return parameters;
    }

    static List<RigPart> ReadParts(JsonElement root, PuppetRig rig)
    {
        var parts = new List<RigPart>();
        foreach (var p in Items(root, "parts"))
        {
            var id = Id(p, "part");
            var parent = Reference(p, "parent", rig._partIndex, $"part \"{id}\"");
            if (!rig._partIndex.TryAdd(id, parts.Count))
                throw new FormatException($"puppet: part \"{id}\" appears twice");
            parts.Add(new RigPart(id, parent, p.TryGetProperty("opacity", out var o) ? o.GetSingle() : 1f));
        }
        return parts;
    }

    static List<RigDeformer> ReadDeformers(JsonElement root, Func<string, int> param, Dictionary<string, int> deformerIndex)
    {
        var deformers = new List<RigDeformer>();
        foreach (var p in Items(root, "deformers"))
        {
            var id = Id(p, "deformer");
            var where = $"puppet: deformer \"{id}\"";
            var parent = Reference(p, "parent", deformerIndex, $"deformer \"{id}\"");
            var warpDown = true;
            var warpLength = 0f;
            if (p.TryGetProperty("warp", out var warp))
            {
                warpDown = warp.TryGetProperty("toward", out var toward) ? toward.GetString() switch
                {
                    "down" => true,
                    "up" => false,
                    var other => throw new FormatException($"{where}: warp toward \"{other}\" is neither \"up\" nor \"down\""),
                } : true;
                warpLength = warp.GetProperty("length").GetSingle();
                if (warpLength <= 0)
                    throw new FormatException($"{where}: a warp needs a positive length");
            }
            if (!deformerIndex.TryAdd(id, deformers.Count))
                throw new FormatException($"{where}: appears twice");
            deformers.Add(new RigDeformer
            {
                Id = id,
                Parent = parent,
                Pivot = p.TryGetProperty("pivot", out var pv) ? new SKPoint(pv[0].GetSingle(), pv[1].GetSingle()) : SKPoint.Empty,
                Rotate = ParamCurve.ReadList(p, "rotate", param, where),
                MoveX = ParamCurve.ReadList(p, "move_x", param, where),
                MoveY = ParamCurve.ReadList(p, "move_y", param, where),
                ScaleX = ParamCurve.ReadList(p, "scale_x", param, where),
                ScaleY = ParamCurve.ReadList(p, "scale_y", param, where),
                Bend = ParamCurve.ReadList(p, "bend", param, where),
                Lift = ParamCurve.ReadList(p, "lift", param, where),
                WarpDown = warpDown,
                WarpLength = warpLength,
            });
            if (warpLength == 0 && (deformers[^1].Bend.Length > 0 || deformers[^1].Lift.Length > 0))
                throw new FormatException($"{where}: bend and lift need a \"warp\"");
        }
        return deformers;
    }

    static List<RigDrawable> ReadDrawables(JsonElement root, PuppetRig rig, Func<string, int> param, Dictionary<string, int> deformerIndex)
    {
        var drawables = new List<RigDrawable>();
        foreach (var p in Items(root, "drawables"))
        {
            var id = Id(p, "drawable");
            var where = $"puppet: drawable \"{id}\"";
            var deformer = Reference(p, "deformer", deformerIndex, $"drawable \"{id}\"");
            var part = Reference(p, "part", rig._partIndex, $"drawable \"{id}\"");
            var texture = p.TryGetProperty("texture", out var t) ? t.GetInt32() : -1;
            var cols = 1;
            var rows = 1;
            if (p.TryGetProperty("grid", out var grid))
            {
                cols = grid[0].GetInt32();
                rows = grid[1].GetInt32();
                if (cols < 1 || rows < 1 || cols * rows > 1024)
                    throw new FormatException($"{where}: grid {cols}x{rows} is out of range");
            }
            if (!rig._drawableIndex.TryAdd(id, drawables.Count))
                throw new FormatException($"{where}: appears twice");
            drawables.Add(new RigDrawable
            {
                Id = id,
                Index = drawables.Count,
                Deformer = deformer,
                Part = part,
                Texture = texture,
                Uv = p.TryGetProperty("uv", out var uv) ? ReadRect(uv) : SKRect.Empty,
                Rect = ReadRect(p.GetProperty("rect")),
                Columns = cols,
                Rows = rows,
                Opacity = ParamCurve.ReadList(p, "opacity", param, where),
            });
        }
        return drawables;
    }

    static bool IsWarped(List<RigDeformer> deformers, int index)
    {
        for (var i = index; i >= 0; i = deformers[i].Parent)
            if (deformers[i].WarpLength > 0)
                return true;
        return false;
    }

    static IEnumerable<JsonElement> Items(JsonElement root, string key) =>
        root.TryGetProperty(key, out var list) ? list.EnumerateArray() : [];

    static string Id(JsonElement p, string kind) =>
        p.TryGetProperty("id", out var id) && id.GetString() is { Length: > 0 } s ? s : throw new FormatException($"puppet: a {kind} has no id");

    static int Reference(JsonElement p, string key, Dictionary<string, int> earlier, string where)
    {
        if (!p.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String)
            return -1;
        return earlier.TryGetValue(v.GetString()!, out var i) ? i
            : throw new FormatException($"puppet: {where}: {key} \"{v.GetString()}\" is not declared before it");
    }

    static SKRect ReadRect(JsonElement e) =>
        SKRect.Create(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"puppet rig: {Parameters.Count} parameters, {Deformers.Count} deformers, {Drawables.Count} drawables");
}

public sealed class RigParameter(string id, float min, float max, float defaultValue)
{
    public string Id { get; } = id;
    public float Min { get; } = min;
    public float Max { get; } = max;
    public float Default { get; } = defaultValue;
}

public sealed class RigPart(string id, int parent, float opacity)
{
    public string Id { get; } = id;
    public int Parent { get; } = parent;
    public float Opacity { get; } = opacity;
}

/// <summary>A pivot that moves what hangs under it, driven by parameters.</summary>
public sealed class RigDeformer
{
    public required string Id { get; init; }
    public int Parent { get; init; } = -1;
    public SKPoint Pivot { get; init; }
    public ParamCurve[] Rotate { get; init; } = [];
    public ParamCurve[] MoveX { get; init; } = [];
    public ParamCurve[] MoveY { get; init; } = [];
    public ParamCurve[] ScaleX { get; init; } = [];
    public ParamCurve[] ScaleY { get; init; } = [];
    public ParamCurve[] Bend { get; init; } = [];
    public ParamCurve[] Lift { get; init; } = [];
    public bool WarpDown { get; init; } = true;
    public float WarpLength { get; init; }
}

/// <summary>A textured mesh (or, with no texture, a reference rectangle for hit tests).</summary>
public sealed class RigDrawable
{
    public required string Id { get; init; }
    public int Index { get; init; }
    public int Deformer { get; init; } = -1;
    public int Part { get; init; } = -1;
    public int Texture { get; init; } = -1;
    public SKRect Uv { get; init; }
    public SKRect Rect { get; init; }
    public int Columns { get; init; } = 1;
    public int Rows { get; init; } = 1;
    public ParamCurve[] Opacity { get; init; } = [];

    /// <summary>Whether a warp acts on it somewhere up its deformer chain (it is then drawn as a mesh).</summary>
    public bool Warped { get; internal set; }
}
