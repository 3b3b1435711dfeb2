using System.Text.Json.Nodes;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Formats;

/// <summary>
/// Record kinds that the steps share. "bundle": key the raw name; value code, variant, hash, dependencies.
/// "picture": key the bundle code of a picture; value its width and height in layout units (the sd size).
/// "asset": key an address the client may ask for, in the form the checker resolves (see <see cref="AssetKey"/>).
/// "data": key a data-asset path with extension; value its hash, for the data-asset version.
/// </summary>
public static class RecordKinds
{
    public const string Bundle = "bundle";
    public const string Picture = "picture";
    public const string Asset = "asset";
    public const string Data = "data";
    public const string Face = "face";
}

/// <summary>The keys of "asset" records, one form per way the client names a thing.</summary>
public static class AssetKey
{
    /// <summary>A bundle asset code, as the client spells it (lower case, with the suffix).</summary>
    public static string BundleCode(string code) => code.ToLowerInvariant();

    /// <summary>A web resource under the web-resource base URL.</summary>
    public static string Web(string path) => "res:" + path;

    /// <summary>A raw voice or sound under the voice base URL ("web:" codes).</summary>
    public static string Raw(string path) => "web:" + path;

    /// <summary>A built-in resource path (without extension).</summary>
    public static string Builtin(string path) => "builtin:" + path;
}

public static class ItemContextExtensions
{
    /// <summary>Writes one bundle (or one variant of it) and publishes it for the manifest.</summary>
    public static string WriteBundle(this ItemContext context, string code, string? variant, IReadOnlyList<BundleObject> objects, IReadOnlyList<string>? dependencies = null)
    {
        if (!code.EndsWith(Bundle.Suffix, StringComparison.Ordinal) || code != code.ToLowerInvariant())
            throw new ArgumentException($"a bundle code is lower case and ends with {Bundle.Suffix}: '{code}'", nameof(code));
        var bytes = Bundle.Write(objects);
        var hash = Bundle.Hash(bytes);
        var raw = Bundle.RawName(code, hash, variant);
        context.Write(PackAddress.BundleFile(raw), bytes);
        context.Publish(RecordKinds.Bundle, raw, new JsonObject
        {
            ["code"] = code,
            ["variant"] = variant,
            ["hash"] = hash,
            ["dependencies"] = new JsonArray((dependencies ?? []).Select(d => (JsonNode)d).ToArray()),
        });
        context.Publish(RecordKinds.Asset, AssetKey.BundleCode(code) + (variant is null ? "" : "#" + variant), null);
        return raw;
    }

    /// <summary>Writes a picture bundle in both densities: <paramref name="sd"/> at one pixel a unit, <paramref name="hd"/> at two.</summary>
    public static void WritePictureBundle(this ItemContext context, string code, byte[] sd, byte[] hd, int width, int height)
    {
        var name = Path.GetFileName(code[..^Bundle.Suffix.Length]);
        context.WriteBundle(code, "sd", [new BundleObject(name, sd)]);
        context.WriteBundle(code, "hd", [new BundleObject(name, hd)]);
        context.Publish(RecordKinds.Picture, code, new JsonObject { ["width"] = width, ["height"] = height });
    }
}
