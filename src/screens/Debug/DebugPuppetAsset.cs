using Sorvell.Data.Assets;
using Sorvell.Data.Scripts;
using Vantor.Assets;

namespace Sorvell.Screens.Debug;

/// <summary>
/// A character model that a developer's storage serves: its code is "debug:" and the address of its settings file, and
/// its rig and textures are read from beside that address rather than from the pack's bundles. A texture is asked for
/// at the current density ("texture_00.png" is fetched as "texture_00.hd.png"). Addresses that could leave the storage
/// are refused by the download itself; the file names a settings file gives are checked by the model loader.
/// </summary>
public sealed class DebugPuppetAsset : PuppetAsset
{
    public const string Prefix = "debug:";

    readonly bool _isAssetBundle;

    DebugPuppetAsset(string assetCode, string? initialMotion) : base(assetCode, initialMotion, null) =>
        _isAssetBundle = AssetManager.IsAssetBundle(assetCode);

    /// <summary>A full-size model with the default physics, pose and hit areas, and no initial expression.</summary>
    public static new DebugPuppetAsset CreateDefault(string assetCode, string? initialMotion, string? initialExpression)
    {
        _ = initialExpression;
        var asset = new DebugPuppetAsset(assetCode, initialMotion);
        asset.InitializeDefaultModel();
        return asset;
    }

    public static bool IsDebugCode(string? code) => code?.StartsWith(Prefix, StringComparison.Ordinal) == true;

    public override Asset GetModelJsonAsset(string assetCode) => AssetManager.SharedInstance.CreateDebugAsset(assetCode);

    /// <summary>The rig beside the settings: a bundle when the settings are one, else the plain file.</summary>
    public override Asset? GetModelBinaryAsset(string assetCode) =>
        AssetManager.SharedInstance.CreateDebugAsset(RestoreScheme(_isAssetBundle ? assetCode : WithoutBundleSuffix(assetCode)));

    /// <summary>A texture at the current density: its name's ".png" becomes ".*.png", the "*" the density's name.</summary>
    public override Asset? GetTextureAsset(string assetCode)
    {
        var slash = assetCode.LastIndexOf('/');
        var named = assetCode[..(slash + 1)] + assetCode[(slash + 1)..].Replace(".png", ".*.png", StringComparison.Ordinal);
        return GetModelBinaryAsset(named);
    }

    static string WithoutBundleSuffix(string code) =>
        code.EndsWith(AssetCodes.BundleSuffix, StringComparison.Ordinal) ? code[..^AssetCodes.BundleSuffix.Length] : code;

    /// <summary>Gives back the second slash of "http:/" or "https:/" that joining paths can take from an address.</summary>
    public static string RestoreScheme(string code)
    {
        var head = IsDebugCode(code) ? Prefix.Length : 0;
        foreach (var scheme in new[] { "http:/", "https:/" })
            if (string.CompareOrdinal(code, head, scheme, 0, scheme.Length) == 0
                && (code.Length == head + scheme.Length || code[head + scheme.Length] != '/'))
                return code.Insert(head + scheme.Length, "/");
        return code;
    }
}
