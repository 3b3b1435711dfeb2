using System.Text.Json;
using Sorvell.Engine.Storage;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// A facial expression: changes to parameters and part opacities held until another expression replaces it.
/// </summary>
/// <remarks>
/// <para>File format (JSON, UTF-8; stored as "&lt;name&gt;.exp.json"):</para>
/// <code>
/// { "format": "sorvell-puppet-expression", "version": 1, "fade_in": 0.15, "fade_out": 0.15,
///   "params": [ { "id": "PARAM_ANGLE_Y", "value": -4, "blend": "add" } ],   // "add" (default), "multiply" or "set"
///   "parts":  [ { "id": "face_normal", "value": 0 }, { "id": "face_smile", "value": 1 } ] }
/// </code>
/// <para>The cast's faces are parts of one pose group; an expression names the face to show at 1 and the others at 0.</para>
/// </remarks>
public sealed class PuppetExpression : PuppetAnimation
{
    public const string FormatName = "sorvell-puppet-expression";

    enum Blend { Add, Multiply, Set }

    readonly (string id, float value, Blend blend)[] _params;
    readonly (string id, float value)[] _parts;
    PuppetRig? _boundRig;
    int[] _paramIndex = [], _partIndex = [];

    PuppetExpression((string, float, Blend)[] parameters, (string, float)[] parts)
    {
        _params = parameters;
        _parts = parts;
    }

    public override float Duration => float.PositiveInfinity;
    public override bool Loop => true;

    /// <summary>Reads the file; a text that is not such a file, whatever it holds, raises <see cref="FormatException"/>.</summary>
    public static PuppetExpression Parse(string json) => JsonFile.Read(json, "puppet expression", Read);

    static PuppetExpression Read(JsonElement root)
    {
        if (root.TryGetProperty("format", out var f) && f.GetString() != FormatName)
            throw new FormatException($"puppet expression: format is \"{f.GetString()}\", not \"{FormatName}\"");
        var parameters = new List<(string, float, Blend)>();
        if (root.TryGetProperty("params", out var ps))
            foreach (var p in ps.EnumerateArray())
            {
                var blend = p.TryGetProperty("blend", out var b) ? b.GetString() switch
                {
                    "add" => Blend.Add,
                    "multiply" => Blend.Multiply,
                    "set" => Blend.Set,
                    var other => throw new FormatException($"puppet expression: unknown blend \"{other}\""),
                } : Blend.Add;
                parameters.Add((p.GetProperty("id").GetString() ?? "", p.GetProperty("value").GetSingle(), blend));
            }
        var parts = new List<(string, float)>();
        if (root.TryGetProperty("parts", out var pt))
            foreach (var p in pt.EnumerateArray())
                parts.Add((p.GetProperty("id").GetString() ?? "", p.GetProperty("value").GetSingle()));
        return new PuppetExpression([.. parameters], [.. parts])
        {
            FadeIn = root.TryGetProperty("fade_in", out var fi) ? fi.GetSingle() : 0.15f,
            FadeOut = root.TryGetProperty("fade_out", out var fo) ? fo.GetSingle() : 0.15f,
        };
    }

    public override void Apply(PuppetInstance puppet, float time, float weight)
    {
        if (!ReferenceEquals(_boundRig, puppet.Rig))
        {
            _paramIndex = [.. _params.Select(p => puppet.Rig.ParameterIndex(p.id))];
            _partIndex = [.. _parts.Select(p => puppet.Rig.PartIndex(p.id))];
            _boundRig = puppet.Rig;
        }
        for (var i = 0; i < _params.Length; i++)
        {
            var (_, value, blend) = _params[i];
            switch (blend)
            {
                case Blend.Add: puppet.AddParameter(_paramIndex[i], value, weight); break;
                case Blend.Multiply: puppet.MultiplyParameter(_paramIndex[i], value, weight); break;
                default: puppet.SetParameter(_paramIndex[i], value, weight); break;
            }
        }
        for (var i = 0; i < _parts.Length; i++)
        {
            var index = _partIndex[i];
            if (index >= 0)
                puppet.SetPartOpacity(index, puppet.GetPartOpacity(index) + (_parts[i].value - puppet.GetPartOpacity(index)) * weight);
        }
    }
}
