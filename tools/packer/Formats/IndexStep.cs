using System.Globalization;
using System.Text.Json.Nodes;
using Sorvell.Packer.Data;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Formats;

/// <summary>
/// What lists the rest of the pack: the colour-pack table (every picture with its layout size, as a plain RGBA
/// texture of type 0 unless it was written packed), the bundle manifest, and the game settings that name the manifest's version and the
/// addresses of www/.
/// </summary>
public sealed class IndexStep : IPackStep
{
    const int Version = 1;
    public const string ColorpackCode = "colorpack.json" + Bundle.Suffix;
    public const string ManifestObject = "assetbundlemanifest";
    public const string GameSettingsPath = "settings/game_settings";

    public string Name => "index";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        yield return new PackItem
        {
            Id = "index/colorpack",
            Version = Version,
            Phase = PackPhase.Bundle,
            Reads = [RecordKinds.Picture],
            Build = BuildColorpack,
        };
        yield return new PackItem
        {
            Id = "index/manifest",
            Version = Version,
            Phase = PackPhase.Index,
            Reads = [RecordKinds.Bundle, RecordKinds.Data],
            Parameters = context.Options.BaseUrl,
            Build = BuildManifest,
        };
    }

    static void BuildColorpack(ItemContext c)
    {
        var table = new JsonObject();
        foreach (var r in c.Records(RecordKinds.Picture))
            table[r.Key] = new JsonObject { ["textureType"] = (int?)r.Value!["type"] ?? PictureWidth.Plain, ["width"] = (int)r.Value["width"]!, ["height"] = (int)r.Value["height"]! };
        c.WriteBundle(ColorpackCode, null, [new BundleObject("colorpack.json", Json.Bytes(table))]);
    }

    static void BuildManifest(ItemContext c)
    {
        var manifest = Manifest(c.Records(RecordKinds.Bundle));
        var bytes = Json.Bytes(manifest);
        var version = VersionOf(Bundle.Hash(bytes));
        c.Write(PackAddress.ManifestFile(version), Bundle.Write([new BundleObject(ManifestObject, bytes)]));
        var dataVersion = VersionOf(Bundle.Hash(System.Text.Encoding.UTF8.GetBytes(
            string.Join("\n", c.Records(RecordKinds.Data).Select(r => r.Key + "=" + (string?)r.Value))))) % int.MaxValue;
        DataAssets.WriteJson(c, GameSettingsPath, GameSettings.Create(c.Options.BaseUrl, version, (int)dataVersion), offline: false);
        c.Publish(RecordKinds.Asset, "manifest", version);
    }

    /// <summary>
    /// {"bundles": [{"name": raw name, "hash": 32 hex, "variant": "sd"|"hd"|null, "dependencies": [raw names]}]},
    /// ordered by name.
    /// </summary>
    public static JsonObject Manifest(IReadOnlyList<PackRecord> bundles) => new()
    {
        ["bundles"] = new JsonArray(bundles.Select(b => (JsonNode)new JsonObject
        {
            ["name"] = b.Key,
            ["hash"] = (string?)b.Value!["hash"],
            ["variant"] = (string?)b.Value["variant"],
            ["dependencies"] = b.Value["dependencies"]?.DeepClone() ?? new JsonArray(),
        }).ToArray()),
    };

    /// <summary>A version number that changes with the content: the first 12 hex digits of a hash.</summary>
    static long VersionOf(string hash) => long.Parse(hash[..12], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}

/// <summary>
/// The game settings record. Its addresses are those of the pack's host; a pack built without a base URL leaves them
/// empty and the sandbox fills in its own when it serves the file.
/// </summary>
public static class GameSettings
{
    public static JsonObject Create(string baseUrl, long assetBundleVersion, int dataAssetVersion) => new()
    {
        ["asset_bundle_base_url"] = baseUrl + "/bundles",
        ["web_resource_base_url"] = baseUrl + "/res/",
        ["web_voice_resource_base_url"] = baseUrl + "/",
        ["asset_bundle_version"] = assetBundleVersion,
        ["data_asset_version"] = dataAssetVersion,
        ["min_client_version_android"] = "1.0.0",
        ["min_client_version_amazon"] = "1.0.0",
    };

    /// <summary>The same settings with the addresses of another host (the sandbox's own).</summary>
    public static JsonObject Rebase(JsonObject settings, string baseUrl)
    {
        var copy = settings.DeepClone().AsObject();
        var fresh = Create(baseUrl.TrimEnd('/'), 0, 0);
        foreach (var key in new[] { "asset_bundle_base_url", "web_resource_base_url", "web_voice_resource_base_url" })
            copy[key] = fresh[key]!.DeepClone();
        return copy;
    }
}
