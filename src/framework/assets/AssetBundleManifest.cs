using System.Text.Json;

namespace Vantor.Assets;

/// <summary>
/// The list of every bundle of one asset version: its content hash and the bundles it depends on, directly or
/// not. It is the object "assetbundlemanifest" of the manifest bundle, a JSON text:
/// <c>{"bundles":[{"name":"…","hash":"32 hex digits","dependencies":["…"]}]}</c>. Names that could leave the bundle
/// folder are dropped. A name that carries a variant ends with "." and the variant's name after the bundle suffix.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string ObjectName = "assetbundlemanifest";

    readonly OrderedDictionary<string, (string Hash, string[] Dependencies)> _bundles = new(StringComparer.Ordinal);

    AssetBundleManifest() { }

    public IReadOnlyList<string> Names => [.. _bundles.Keys];

    /// <summary>Reads the manifest's text; null when it is not a manifest.</summary>
    public static AssetBundleManifest? Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Array)
                return null;
            var manifest = new AssetBundleManifest();
            foreach (var entry in bundles.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("name", out var nameValue)
                    || nameValue.ValueKind != JsonValueKind.String)
                    continue;
                var name = nameValue.GetString()!;
                if (name.Length == 0 || !AssetPath.IsSafeRelative(name))
                    continue;
                var hash = entry.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString()! : "";
                // Most bundles depend on nothing: they share one empty list.
                List<string>? dependencies = null;
                if (entry.TryGetProperty("dependencies", out var d) && d.ValueKind == JsonValueKind.Array && d.GetArrayLength() > 0)
                    foreach (var dependency in d.EnumerateArray())
                        if (dependency.ValueKind == JsonValueKind.String && dependency.GetString() is { Length: > 0 } dep
                            && AssetPath.IsSafeRelative(dep) && dep != name && (dependencies == null || !dependencies.Contains(dep)))
                            (dependencies ??= []).Add(dep);
                manifest._bundles.TryAdd(name, (hash, dependencies == null ? [] : [.. dependencies]));
            }
            return manifest;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public bool Contains(string name) => _bundles.ContainsKey(name);

    public string? GetAssetBundleHash(string name) => _bundles.TryGetValue(name, out var entry) ? entry.Hash : null;

    public string[] GetAllDependencies(string name) => _bundles.TryGetValue(name, out var entry) ? entry.Dependencies : [];

    public string[] GetAllAssetBundles() => [.. _bundles.Keys];

    public string[] GetAllAssetBundlesWithVariant() => [.. _bundles.Keys.Where(n => SplitVariant(n).Variant != null)];

    /// <summary>A full bundle name split into its asset code and variant name ("a/b.respack.hd" gives "a/b.respack" and "hd").</summary>
    public static (string Code, string? Variant) SplitVariant(string name)
    {
        var at = name.LastIndexOf(AssetPath.BundleSuffix + ".", StringComparison.Ordinal);
        if (at < 0)
            return (name, null);
        var variant = name[(at + AssetPath.BundleSuffix.Length + 1)..];
        return variant.Length == 0 || variant.Contains('/') ? (name, null) : (name[..(at + AssetPath.BundleSuffix.Length)], variant);
    }
}
