namespace Sorvell.Packer.Formats;

/// <summary>
/// Where things live in the pack, relative to the pack folder. The client reaches www/ through the game settings:
/// bundles at "{base}/bundles/android/...", web resources at "{base}/res/...", voices at "{base}/voice/...",
/// data assets at "{base}/data/Android/data-assets/...".
/// </summary>
public static class PackAddress
{
    public const string BundleRoot = "www/bundles/android/";
    public const string DataRoot = "www/data/Android/data-assets/";
    public const string WebResourceRoot = "www/res/";
    public const string VoiceRoot = "www/";
    public const string OfflineDataRoot = "builtin/OfflineData/";

    public static string BundleFile(string rawName) => BundleRoot + rawName;

    /// <summary>The manifest's own file: "android_" and the asset-bundle version in decimal.</summary>
    public static string ManifestFile(long version) =>
        BundleRoot + "android_" + version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A data asset's bundle, e.g. "json/characters/character_list.json".</summary>
    public static string DataFile(string pathWithExtension) => DataRoot + pathWithExtension + Bundle.Suffix;

    /// <summary>The built-in copy of a data asset: the path without its extension, stored as a file with it.</summary>
    public static string OfflineFile(string pathWithExtension) => OfflineDataRoot + pathWithExtension;

    /// <summary>A web resource, e.g. "images/story/still/3.jpg".</summary>
    public static string WebResource(string path) => WebResourceRoot + path;

    /// <summary>A raw voice, e.g. "voice/character/3/appli_title-1.wav".</summary>
    public static string Voice(string path) => VoiceRoot + path;
}
