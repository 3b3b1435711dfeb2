using System.Text.Json;
using Sorvell.Engine.Storage;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// Groups of parts of which one is shown at a time (the six faces, say). Each frame the part asked for most
/// (highest opacity, the earlier on a tie) fades in over the fade time and the others fade out.
/// </summary>
/// <remarks>
/// <para>File format (JSON, UTF-8):</para>
/// <code>
/// { "format": "sorvell-puppet-pose", "version": 1, "fade": 0.1,
///   "groups": [ ["face_normal", "face_smile", "face_angry", "face_sad", "face_surprised", "face_shy"] ] }
/// </code>
/// </remarks>
public sealed class PuppetPose
{
    public const string FormatName = "sorvell-puppet-pose";

    readonly string[][] _groups;
    PuppetRig? _boundRig;
    int[][] _indices = [];
    float[][] _shown = [];

    PuppetPose(string[][] groups, float fade)
    {
        _groups = groups;
        Fade = fade;
    }

    public float Fade { get; }

    public IReadOnlyList<IReadOnlyList<string>> Groups => _groups;

    /// <summary>Reads the file; a text that is not such a file, whatever it holds, raises <see cref="FormatException"/>.</summary>
    public static PuppetPose Parse(string json) => JsonFile.Read(json, "puppet pose", Read);

    static PuppetPose Read(JsonElement root)
    {
        if (root.TryGetProperty("format", out var f) && f.GetString() != FormatName)
            throw new FormatException($"puppet pose: format is \"{f.GetString()}\", not \"{FormatName}\"");
        var groups = root.TryGetProperty("groups", out var g)
            ? g.EnumerateArray().Select(a => a.EnumerateArray().Select(x => x.GetString() ?? "").ToArray()).ToArray()
            : [];
        return new PuppetPose(groups, root.TryGetProperty("fade", out var fade) ? Math.Max(fade.GetSingle(), 0f) : 0.1f);
    }

    public void Update(PuppetInstance puppet, double seconds)
    {
        if (!ReferenceEquals(_boundRig, puppet.Rig))
        {
            _indices = [.. _groups.Select(g => g.Select(puppet.Rig.PartIndex).Where(i => i >= 0).ToArray())];
            // The first update shows the chosen part at once: nothing fades in when a puppet appears.
            _shown = [.. _indices.Select(g => g.Select(_ => float.NaN).ToArray())];
            _boundRig = puppet.Rig;
        }
        var step = Fade <= 0 ? 1f : (float)(Math.Max(seconds, 0) / Fade);
        for (var g = 0; g < _indices.Length; g++)
        {
            var parts = _indices[g];
            if (parts.Length == 0)
                continue;
            var chosen = 0;
            for (var i = 1; i < parts.Length; i++)
                if (puppet.GetPartOpacity(parts[i]) > puppet.GetPartOpacity(parts[chosen]))
                    chosen = i;
            var shown = _shown[g];
            for (var i = 0; i < parts.Length; i++)
            {
                var target = i == chosen ? 1f : 0f;
                shown[i] = float.IsNaN(shown[i]) ? target
                    : shown[i] < target ? Math.Min(target, shown[i] + step)
                    : Math.Max(target, shown[i] - step);
            }
            // While the chosen part fades in over the others, they fade out only as fast as it covers them.
            for (var i = 0; i < parts.Length; i++)
                puppet.SetPoseOpacity(parts[i], i == chosen ? shown[i] : Math.Min(shown[i], 1f - shown[chosen] * 0.5f));
        }
    }
}
