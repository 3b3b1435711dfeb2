using System.IO.Compression;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Sorvell.Sandbox.Api;

/// <summary>
/// The debug model storage that the model sample's "S3デバッグ" lists: the pack's own character models, offered as one
/// version, "pack", in the layout such a storage has. Under <see cref="Route"/>,
/// "models/VERSION/Android/Android" is a bundle whose object "assetbundlemanifest" names the models' bundles
/// ("puppet_debug/character/ID/NAME/FILE"), and each of them lies beside it under that name. A picture is named once per
/// density ("texture_00.sd.png.respack" and ".hd."), as a developer's storage holds it; both are the pack's one picture
/// unless the pack has one of each. Only the names listed are served; the list is read from the pack at its first use.
/// </summary>
public sealed partial class DebugPuppetStorage
{
    public const string Route = "/debug/puppet";
    public const string DebugPrefix = "puppet_debug/character/";
    const string PackFolder = "puppet/character";
    const string Platform = "Android";
    const string Suffix = ".respack";

    readonly string _bundles;
    readonly Lazy<(OrderedDictionary<string, string> Files, byte[] Manifest)> _listing;

    public DebugPuppetStorage(string wwwRoot)
    {
        _bundles = Path.Combine(wwwRoot, "bundles", "android");
        _listing = new(List);
    }

    /// <summary>The one version the storage holds: the pack's models as the pack has them now.</summary>
    public string Version => "pack";

    /// <summary>The storage's listed names, in order.</summary>
    public IReadOnlyList<string> Names => [.. _listing.Value.Files.Keys];

    /// <summary>The bytes for a request path under <see cref="Route"/>, or null when the storage has nothing there.</summary>
    public byte[]? Read(string requestPath)
    {
        var folder = Route + "/models/" + Version + "/" + Platform + "/";
        if (!requestPath.StartsWith(folder, StringComparison.Ordinal))
            return null;
        var name = requestPath[folder.Length..];
        if (name == Platform)
            return _listing.Value.Manifest;
        return _listing.Value.Files.TryGetValue(name, out var file) && File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    (OrderedDictionary<string, string>, byte[]) List()
    {
        var files = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var root = Path.Combine(_bundles, PackFolder);
        if (Directory.Exists(root))
        {
            var found = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Order(StringComparer.Ordinal);
            foreach (var relative in found)
            {
                var slash = relative.LastIndexOf('/');
                var match = RawName().Match(relative[(slash + 1)..]);
                if (!match.Success)
                    continue;
                var code = DebugPrefix + relative[..(slash + 1)] + match.Groups["code"].Value;
                var full = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
                if (!code.EndsWith(".png" + Suffix, StringComparison.Ordinal))
                {
                    files[code] = full;
                    continue;
                }
                // A picture of one density stands in for that density; one without stands in for both, unless the
                // pack also has that density's own.
                var densities = match.Groups["variant"].Success ? [match.Groups["variant"].Value] : new[] { "sd", "hd" };
                foreach (var density in densities)
                {
                    var named = code[..^(".png" + Suffix).Length] + "." + density + ".png" + Suffix;
                    if (match.Groups["variant"].Success || !files.ContainsKey(named))
                        files[named] = full;
                }
            }
        }
        return (files, ManifestBundle(files.Keys));
    }

    /// <summary>A bundle of one object, "assetbundlemanifest", that lists the names.</summary>
    static byte[] ManifestBundle(IEnumerable<string> names)
    {
        using var json = new MemoryStream();
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("bundles");
            foreach (var name in names)
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                writer.WriteString("hash", "");
                writer.WriteNull("variant");
                writer.WriteStartArray("dependencies");
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry("assetbundlemanifest", CompressionLevel.Optimal);
            entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
            using var stream = entry.Open();
            stream.Write(json.ToArray());
        }
        return memory.ToArray();
    }

    /// <summary>A pack file name: the code's last segment, "_", 32 hex digits, and a density for a picture variant.</summary>
    [GeneratedRegex("^(?<code>[^/]+\\.respack)_[0-9a-f]{32}(\\.(?<variant>sd|hd))?$")]
    private static partial Regex RawName();
}
