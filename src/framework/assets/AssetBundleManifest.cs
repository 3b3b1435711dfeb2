using System.Text;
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
    public static AssetBundleManifest? Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Reads the manifest from its UTF-8 bytes; null when it is not a manifest or not well-formed JSON. It is read as it
    /// streams by, with no document or tree of the whole: the manifest of a long-running game lists tens of thousands of
    /// bundles, and what the read would leave behind besides the table is what the collector would have to move.
    /// Where a key repeats, its last value counts.
    /// </summary>
    public static AssetBundleManifest? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            AssetBundleManifest? manifest = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isBundles = reader.ValueTextEquals("bundles"u8);
                reader.Read();
                if (!isBundles) reader.Skip();
                else if (reader.TokenType != JsonTokenType.StartArray)
                {
                    manifest = null;
                    reader.Skip();
                }
                else manifest = ReadBundles(ref reader);
            }
            // The rest must be well formed too: a broken text is no manifest, however much of it read.
            while (reader.Read()) { }
            return manifest;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The entries of the "bundles" array, the reader on its start; it is left on the array's end.</summary>
    static AssetBundleManifest ReadBundles(ref Utf8JsonReader reader)
    {
        var manifest = new AssetBundleManifest();
        List<string>? listed = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            string? name = null;
            var hash = "";
            listed?.Clear();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("name"u8))
                {
                    reader.Read();
                    name = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                    reader.Skip();
                }
                else if (reader.ValueTextEquals("hash"u8))
                {
                    reader.Read();
                    hash = reader.TokenType == JsonTokenType.String ? reader.GetString()! : "";
                    reader.Skip();
                }
                else if (reader.ValueTextEquals("dependencies"u8))
                {
                    reader.Read();
                    listed?.Clear();
                    if (reader.TokenType != JsonTokenType.StartArray)
                    {
                        reader.Skip();
                        continue;
                    }
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType == JsonTokenType.String) (listed ??= []).Add(reader.GetString()!);
                        else reader.Skip();
                    }
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            if (name is not { Length: > 0 } || !AssetPath.IsSafeRelative(name)) continue;
            // Most bundles depend on nothing: they share one empty list.
            List<string>? dependencies = null;
            if (listed != null)
                foreach (var dep in listed)
                    if (dep.Length > 0 && AssetPath.IsSafeRelative(dep) && dep != name && (dependencies == null || !dependencies.Contains(dep)))
                        (dependencies ??= []).Add(dep);
            manifest._bundles.TryAdd(name, (hash, dependencies == null ? [] : [.. dependencies]));
        }
        return manifest;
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
