using System.Text.Json;
using Sorvell.Engine.Storage;

namespace Sorvell.Engine.Puppets;

/// <summary>
/// The settings file of one model ("model.json"): which files make it up. Names are relative to the file's folder.
/// </summary>
/// <remarks>
/// <code>
/// { "model": "model.rig",                        // model data; stored as "model.rig.bytes"
///   "textures": ["texture_00.png"],              // texture i of the rig
///   "physics": "physics.json", "pose": "pose.json",                  // optional
///   "hit_areas": [ { "id": "D_REF.HEAD", "name": "head" } ],         // drawable id and the name callers use
///   "init_param": [ { "id": "PARAM_ANGLE_X", "val": 0 } ],           // set when the model is built
///   "init_parts_visible": [ { "id": "face_normal", "val": 1 } ] }    // part opacities set when it is built
/// </code>
/// </remarks>
public sealed class PuppetSettings
{
    public string? Model { get; private init; }
    public IReadOnlyList<string> Textures { get; private init; } = [];
    public string? Physics { get; private init; }
    public string? Pose { get; private init; }
    public IReadOnlyList<(string Id, string Name)> HitAreas { get; private init; } = [];
    public IReadOnlyList<(string Id, float Value)> InitParameters { get; private init; } = [];
    public IReadOnlyList<(string Id, float Value)> InitParts { get; private init; } = [];

    /// <summary>Reads the file; a text that is not such a file, whatever it holds, raises <see cref="FormatException"/>.</summary>
    public static PuppetSettings Parse(string json) => JsonFile.Read(json, "puppet settings", Read);

    static PuppetSettings Read(JsonElement r)
    {
        return new PuppetSettings
        {
            Model = Text(r, "model"),
            Textures = r.TryGetProperty("textures", out var t) ? [.. t.EnumerateArray().Select(x => x.GetString() ?? "")] : [],
            Physics = Text(r, "physics"),
            Pose = Text(r, "pose"),
            HitAreas = r.TryGetProperty("hit_areas", out var h)
                ? [.. h.EnumerateArray().Select(x => (Text(x, "id") ?? "", Text(x, "name") ?? ""))]
                : [],
            InitParameters = Pairs(r, "init_param"),
            InitParts = Pairs(r, "init_parts_visible"),
        };
    }

    static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static (string, float)[] Pairs(JsonElement e, string key) =>
        e.TryGetProperty(key, out var list)
            ? [.. list.EnumerateArray().Select(x => (Text(x, "id") ?? "", x.TryGetProperty("val", out var v) ? v.GetSingle() : 0f))]
            : [];
}
