using System.Text.Json;
using Sorvell.Engine.SpriteAnim;
using Sorvell.Engine.Storage;

namespace Sorvell.Engine.Puppets;

using Ease = Sorvell.Engine.SpriteAnim.Ease;

/// <summary>Something a <see cref="MotionManager"/> plays on a puppet: a motion or an expression.</summary>
public abstract class PuppetAnimation
{
    /// <summary>Seconds over which it blends in when started, and out when replaced or at its end.</summary>
    public float FadeIn { get; set; }
    public float FadeOut { get; set; }

    /// <summary>Seconds of one pass; an expression has none (it holds until replaced).</summary>
    public abstract float Duration { get; }

    /// <summary>Whether it starts again at its end. Looping belongs to the animation, not to the caller.</summary>
    public abstract bool Loop { get; }

    /// <summary>Applies the animation at <paramref name="time"/> seconds into its pass, blended by <paramref name="weight"/>.</summary>
    public abstract void Apply(PuppetInstance puppet, float time, float weight);
}

/// <summary>
/// A motion: curves over time on parameters and part opacities.
/// </summary>
/// <remarks>
/// <para>File format (JSON, UTF-8; stored as "&lt;name&gt;.motion.bytes"):</para>
/// <code>
/// { "format": "sorvell-puppet-motion", "version": 1,
///   "duration": 2.0, "loop": false, "fade_in": 0.3, "fade_out": 0.3,
///   "curves": [
///     { "param": "PARAM_ANGLE_Z", "keys": [[0, 0], [1, 9, "inout"], [2, 0]] },   // seconds, value, ease to the next key
///     { "param": "PARAM_ARM_L", "blend": "add", "keys": [[0, 0], [0.5, 20]] },    // "set" (default) or "add"
///     { "part": "face_smile", "keys": [[0, 1]] } ] }                               // part opacity
/// </code>
/// <para>Eases are those of the sprite animations: "linear", "step", "in", "out", "inout", "back".</para>
/// </remarks>
public sealed class PuppetMotion : PuppetAnimation
{
    public const string FormatName = "sorvell-puppet-motion";

    readonly Curve[] _curves;
    readonly float _duration;
    readonly bool _loop;
    PuppetRig? _boundRig;
    int[] _bound = [];

    PuppetMotion(Curve[] curves, float duration, bool loop)
    {
        _curves = curves;
        _duration = duration;
        _loop = loop;
    }

    public override float Duration => _duration;
    public override bool Loop => _loop;

    /// <summary>Reads the file; a text that is not such a file, whatever it holds, raises <see cref="FormatException"/>.</summary>
    public static PuppetMotion Parse(string json) => JsonFile.Read(json, "puppet motion", Read);

    static PuppetMotion Read(JsonElement root)
    {
        if (root.TryGetProperty("format", out var f) && f.GetString() != FormatName)
            throw new FormatException($"puppet motion: format is \"{f.GetString()}\", not \"{FormatName}\"");
        var curves = new List<Curve>();
        if (root.TryGetProperty("curves", out var list))
            foreach (var c in list.EnumerateArray())
                curves.Add(Curve.Read(c));
        var duration = root.TryGetProperty("duration", out var d) ? d.GetSingle()
            : curves.Count == 0 ? 0f : curves.Max(c => c.Times[^1]);
        var motion = new PuppetMotion([.. curves], duration, root.TryGetProperty("loop", out var l) && l.GetBoolean())
        {
            FadeIn = root.TryGetProperty("fade_in", out var fi) ? fi.GetSingle() : 0f,
            FadeOut = root.TryGetProperty("fade_out", out var fo) ? fo.GetSingle() : 0f,
        };
        return motion;
    }

    public override void Apply(PuppetInstance puppet, float time, float weight)
    {
        if (!ReferenceEquals(_boundRig, puppet.Rig))
        {
            // Ids are looked up once per rig, not once a frame.
            _bound = [.. _curves.Select(c => c.IsPart ? puppet.Rig.PartIndex(c.Id) : puppet.Rig.ParameterIndex(c.Id))];
            _boundRig = puppet.Rig;
        }
        for (var i = 0; i < _curves.Length; i++)
        {
            var c = _curves[i];
            var target = _bound[i];
            if (target < 0)
                continue;
            var v = c.Sample(time);
            if (c.IsPart)
                puppet.SetPartOpacity(target, puppet.GetPartOpacity(target) + (v - puppet.GetPartOpacity(target)) * weight);
            else if (c.Add)
                puppet.AddParameter(target, v, weight);
            else
                puppet.SetParameter(target, v, weight);
        }
    }

    sealed class Curve
    {
        public required string Id;
        public bool IsPart, Add;
        public required float[] Times, Values;
        public required Ease[] Eases;

        public float Sample(float t)
        {
            if (t <= Times[0])
                return Values[0];
            var n = Times.Length - 1;
            if (t >= Times[n])
                return Values[n];
            var i = 1;
            while (Times[i] < t)
                i++;
            var u = (t - Times[i - 1]) / (Times[i] - Times[i - 1]);
            return Values[i - 1] + (Values[i] - Values[i - 1]) * KeyTrack.Apply(Eases[i - 1], u);
        }

        public static Curve Read(JsonElement c)
        {
            var isPart = c.TryGetProperty("part", out var part);
            var id = (isPart ? part : c.GetProperty("param")).GetString() ?? "";
            var keys = c.GetProperty("keys").EnumerateArray()
                .Select(k => (t: k[0].GetSingle(), v: k[1].GetSingle(), e: k.GetArrayLength() > 2 ? EaseOf(k[2].GetString()) : Ease.Linear))
                .OrderBy(k => k.t).ToArray();
            if (keys.Length == 0)
                throw new FormatException($"puppet motion: curve \"{id}\" has no keys");
            return new Curve
            {
                Id = id,
                IsPart = isPart,
                Add = c.TryGetProperty("blend", out var b) && b.GetString() == "add",
                Times = [.. keys.Select(k => k.t)],
                Values = [.. keys.Select(k => k.v)],
                Eases = [.. keys.Select(k => k.e)],
            };
        }

        static Ease EaseOf(string? name) => name switch
        {
            "step" => Ease.Step,
            "in" => Ease.In,
            "out" => Ease.Out,
            "inout" => Ease.InOut,
            "back" => Ease.Back,
            "linear" or null => Ease.Linear,
            _ => throw new FormatException($"puppet motion: unknown ease \"{name}\""),
        };
    }
}
