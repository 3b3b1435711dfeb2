/*
 * Scans a built pack's folders once, in the constructor, into sets of paths with forward slashes.
 * Resolves then picks one set by the code's suffix or prefix and looks the code up there, without
 * touching the disk, so files added after construction are not seen.
 */
using System.Text.RegularExpressions;
using Sorvell.Packer.Formats;

namespace Sorvell.Packer.Check;

/// <summary>What a built pack holds, read from its files: bundle codes, web resources, voices, built-in resources.</summary>
public sealed partial class PackIndex
{
    public HashSet<string> Bundles { get; } = new(StringComparer.Ordinal);
    public HashSet<string> WebResources { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Voices { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Builtins { get; } = new(StringComparer.Ordinal);
    public HashSet<string> RawBundleNames { get; } = new(StringComparer.Ordinal);
    public string PackDir { get; }

    /// <summary>
    /// The hash must be lower-case hex at the end: "a/b_" plus 32 hex digits plus ".hd" gives
    /// "a/b". The .sd and .hd variants collapse into one bundle code.
    /// </summary>
    [GeneratedRegex(@"_[0-9a-f]{32}(\.(sd|hd))?$")]
    private static partial Regex RawSuffix();

    public PackIndex(string packDir)
    {
        PackDir = packDir;
        foreach (var raw in Files(PackAddress.BundleRoot))
        {
            RawBundleNames.Add(raw);
            var m = RawSuffix().Match(raw);
            // A name without the hash stays in RawBundleNames only and cannot resolve.
            if (m.Success)
                Bundles.Add(raw[..m.Index]);
        }
        foreach (var f in Files(PackAddress.WebResourceRoot))
            WebResources.Add(f);
        // Files returns paths below the folder it was given, so "voice/" is put back to match
        // "web:" codes.
        foreach (var f in Files(PackAddress.VoiceRoot + "voice/"))
            Voices.Add("voice/" + f);
        foreach (var f in Files("builtin/"))
        {
            Builtins.Add(f);
            // Cuts the seven characters of ".hd.png"; StripExtension alone would leave "logo.hd"
            // from "logo.hd.png".
            var withoutHd = f.EndsWith(".hd.png", StringComparison.Ordinal) ? f[..^7] : null;
            Builtins.Add(withoutHd ?? StripExtension(f));
        }
    }

    static string StripExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        // A dot in a folder name is no extension: "v1.2/logo" stays whole.
        return dot > slash ? path[..dot] : path;
    }

    IEnumerable<string> Files(string root)
    {
        var dir = Path.Combine(PackDir, root);
        // A missing folder counts as an empty one.
        if (!Directory.Exists(dir))
            return [];
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'));
    }

    /// <summary>
    /// Whether an asset code as a script or table writes it resolves: a bundle code (lower-cased), "web:" + a raw
    /// path, a web resource ("res:" + path) or a built-in resource path.
    /// </summary>
    public bool Resolves(string code)
    {
        // Tested before the prefixes; only lower-case bundle names can match.
        if (code.EndsWith(Bundle.Suffix, StringComparison.OrdinalIgnoreCase))
            return Bundles.Contains(code.ToLowerInvariant());
        if (code.StartsWith("web:", StringComparison.Ordinal))
            return Voices.Contains(code.Replace("web:", "", StringComparison.Ordinal).TrimStart('/'));
        if (code.StartsWith("res:", StringComparison.Ordinal))
            return WebResources.Contains(code[4..]);
        return Builtins.Contains(code);
    }
}
