using System.Text.Json;
using Sorvell.Engine.Storage;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// Spring physics for hair and other things that swing: each setting is a damped angular spring whose anchor
/// is moved and tilted by input parameters, and whose angle drives an output parameter.
/// </summary>
/// <remarks>
/// <para>File format (JSON, UTF-8):</para>
/// <code>
/// { "format": "sorvell-puppet-physics", "version": 1,
///   "settings": [
///     { "id": "hair_back", "output": "PARAM_HAIR_BACK", "scale": 1.0,  // output = angle / range * scale, clamped
///       "range": 30,                      // degrees of swing that make the output 1
///       "frequency": 1.6, "damping": 0.25, // hertz and damping ratio of the spring
///       "inertia": 4,                     // seconds: how hard a change of sideways speed kicks the swing
///       "inputs": [
///         { "param": "PARAM_ANGLE_X", "weight": 0.6, "kind": "x" },       // moves the anchor sideways
///         { "param": "PARAM_ANGLE_Z", "weight": 0.8, "kind": "angle" } ] } ] }  // tilts it
/// </code>
/// <para>An input's value is taken relative to its parameter's range (-1..1 over min..max, 0 at the middle), times its
/// weight. Sideways motion pushes the spring the other way (inertia); a tilt moves its rest angle against the tilt
/// (the hair keeps hanging down). The spring is integrated in fixed steps of 1/120 s, whatever the frame rate.</para>
/// </remarks>
public sealed class PuppetPhysics
{
    public const string FormatName = "sorvell-puppet-physics";
    const double Step = 1.0 / 120;

    public sealed class Input(string parameter, float weight, bool isAngle)
    {
        public string Parameter { get; } = parameter;
        public float Weight { get; } = weight;
        public bool IsAngle { get; } = isAngle;
    }

    public sealed class Setting
    {
        public required string Id { get; init; }
        public required string Output { get; init; }
        public float Scale { get; init; } = 1f;
        public float Range { get; init; } = 30f;
        public float Frequency { get; init; } = 1.5f;
        public float Damping { get; init; } = 0.3f;
        public float Inertia { get; init; } = 4f;
        public required Input[] Inputs { get; init; }

        // Live state: the swing angle (degrees), its velocity and the anchor's last sideways position.
        internal double Angle, Velocity, AnchorX, AnchorVelocity;
        internal bool Started;
    }

    PuppetPhysics(Setting[] settings) => Settings = settings;

    public IReadOnlyList<Setting> Settings { get; }

    /// <summary>Reads the file; a text that is not such a file, whatever it holds, raises <see cref="FormatException"/>.</summary>
    public static PuppetPhysics Parse(string json) => JsonFile.Read(json, "puppet physics", Read);

    static PuppetPhysics Read(JsonElement root)
    {
        if (root.TryGetProperty("format", out var f) && f.GetString() != FormatName)
            throw new FormatException($"puppet physics: format is \"{f.GetString()}\", not \"{FormatName}\"");
        var settings = new List<Setting>();
        if (root.TryGetProperty("settings", out var list))
            foreach (var s in list.EnumerateArray())
            {
                var id = s.TryGetProperty("id", out var i) ? i.GetString() ?? "" : "";
                var setting = new Setting
                {
                    Id = id,
                    Output = s.GetProperty("output").GetString() ?? "",
                    Scale = s.TryGetProperty("scale", out var sc) ? sc.GetSingle() : 1f,
                    Range = s.TryGetProperty("range", out var r) ? r.GetSingle() : 30f,
                    Frequency = s.TryGetProperty("frequency", out var fr) ? fr.GetSingle() : 1.5f,
                    Damping = s.TryGetProperty("damping", out var d) ? d.GetSingle() : 0.3f,
                    Inertia = s.TryGetProperty("inertia", out var inertia) ? inertia.GetSingle() : 4f,
                    Inputs = s.TryGetProperty("inputs", out var ins)
                        ? [.. ins.EnumerateArray().Select(x => new Input(
                            x.GetProperty("param").GetString() ?? "",
                            x.TryGetProperty("weight", out var w) ? w.GetSingle() : 1f,
                            x.TryGetProperty("kind", out var k) && k.GetString() == "angle"))]
                        : [],
                };
                if (setting.Frequency <= 0 || setting.Frequency > 20 || setting.Damping < 0 || setting.Range <= 0)
                    throw new FormatException($"puppet physics: setting \"{id}\" needs a frequency in 0..20 Hz, a damping of 0 or more and a positive range");
                settings.Add(setting);
            }
        return new PuppetPhysics([.. settings]);
    }

    /// <summary>Reads the inputs, advances every spring by <paramref name="seconds"/> and writes the outputs.</summary>
    public void Update(PuppetInstance puppet, double seconds)
    {
        var dtTotal = Math.Clamp(seconds, 0, 0.25);
        foreach (var s in Settings)
        {
            double x = 0, tilt = 0;
            foreach (var input in s.Inputs)
            {
                var index = puppet.Rig.ParameterIndex(input.Parameter);
                if (index < 0)
                    continue;
                var p = puppet.Rig.Parameters[index];
                var mid = (p.Min + p.Max) / 2;
                var half = (p.Max - p.Min) / 2;
                var normal = half > 0 ? (puppet.GetParameter(index) - mid) / half : 0;
                if (input.IsAngle) tilt += normal * input.Weight;
                else x += normal * input.Weight;
            }
            var omega = 2 * Math.PI * s.Frequency;
            var rest = -tilt * s.Range;
            if (!s.Started)
            {
                s.Started = true;
                s.AnchorX = x;
                s.Angle = rest;
                s.Velocity = 0;
                s.AnchorVelocity = 0;
            }
            var steps = (int)Math.Ceiling(dtTotal / Step - 1e-9);
            if (steps > 0)
            {
                var dt = dtTotal / steps;
                // A change of the anchor's sideways speed kicks the swing the other way: the hair lags behind.
                var anchorVelocity = (x - s.AnchorX) / dtTotal;
                s.Velocity -= s.Inertia * s.Range * (anchorVelocity - s.AnchorVelocity);
                s.AnchorVelocity = anchorVelocity;
                for (var i = 0; i < steps; i++)
                {
                    var accel = -omega * omega * (s.Angle - rest) - 2 * s.Damping * omega * s.Velocity;
                    s.Velocity += accel * dt;
                    s.Angle += s.Velocity * dt;
                }
                var limit = s.Range * 1.5;
                if (Math.Abs(s.Angle) > limit)
                {
                    s.Angle = Math.Sign(s.Angle) * limit;
                    s.Velocity = 0;
                }
                s.AnchorX = x;
            }
            puppet.SetParameter(s.Output, (float)(s.Angle / s.Range * s.Scale));
        }
    }

    /// <summary>Puts every spring back at rest.</summary>
    public void Reset()
    {
        foreach (var s in Settings)
            s.Started = false;
    }
}
