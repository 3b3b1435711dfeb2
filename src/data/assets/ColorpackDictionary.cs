using Sorvell.Engine;
using Vantor;

namespace Sorvell.Data;

public enum TextureType
{
    Default = 0,
    ColorPack = 1,
    TransparentColorPack = 2,
}

public static class TextureTypeExtension
{
    /// <summary>How wide a packed picture shows: colour at the left, alpha at the right.</summary>
    public static int GetImageWidth(this TextureType type, int textureWidth) => type switch
    {
        TextureType.ColorPack => 2 * textureWidth / 3,
        TextureType.TransparentColorPack => 2 * textureWidth / 5,
        _ => textureWidth,
    };
}

/// <summary>
/// Which pictures are stored packed, with their unpacked size, from the pack's colour-pack table. A table
/// that is missing, does not parse or is not an object leaves every picture an ordinary texture.
/// </summary>
public sealed class ColorpackDictionary
{
    public const string TableAssetCode = "colorpack.json" + AssetCodes.BundleSuffix;

    public sealed class ColorpackInfo(TextureType type, Point2 originalSize)
    {
        public TextureType Type { get; } = type;
        public Point2 OriginalSize { get; } = originalSize;
    }

    OrderedDictionary<string, ColorpackInfo> _assetBundleInfos = [];

    public static ColorpackDictionary SharedInstance => World.Current.Service(() => new ColorpackDictionary());

    public int Count => _assetBundleInfos.Count;

    public ColorpackInfo? GetInfo(string? assetCode) =>
        assetCode is not null && _assetBundleInfos.TryGetValue(assetCode, out var info) ? info : null;

    /// <summary>
    /// Loads the table through <paramref name="loadText"/> (the asset manager's text load; null when there is
    /// none) and calls <paramref name="completion"/> once the table is in place, whatever it held.
    /// </summary>
    public void SetUp(Action<string, Action<string?>> loadText, Action completion) =>
        loadText(TableAssetCode, text =>
            // The table lists every picture of the pack, tens of thousands in a long-running game: it is read through the
            // data assets' decoding, off the main thread in the client.
            DataAssetLoader.Decode(() => Read(text), infos =>
            {
                _assetBundleInfos = infos as OrderedDictionary<string, ColorpackInfo> ?? [];
                completion();
            }));

    /// <summary>Takes the table from its JSON text. Entries that are not objects are passed over.</summary>
    public void SetUpFromText(string? text) => _assetBundleInfos = Read(text);

    static OrderedDictionary<string, ColorpackInfo> Read(string? text)
    {
        var infos = new OrderedDictionary<string, ColorpackInfo>();
        if (text is not null && JsonTree.TryParse(text, out var root) && root is IDictionary<string, object?> table)
        {
            foreach (var (code, value) in table)
            {
                if (value is not IDictionary<string, object?> entry)
                    continue;
                try
                {
                    infos[code] = new ColorpackInfo((TextureType)entry.GetValue<int>("textureType"),
                        new Point2(entry.GetValue<int>("width"), entry.GetValue<int>("height")));
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
                {
                    // A broken entry leaves that picture an ordinary texture.
                }
            }
        }
        return infos;
    }
}

/// <summary>How an answer names a video: its address and version.</summary>
public sealed class VideoAsset : Entity
{
    public abstract class ValueKey
    {
        public const string Url = "url";
        public const string Version = "version";
    }

    public string? Url { get; set; }
    public int Version { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        Url = dictionary.GetValue<string>(ValueKey.Url);
        Version = dictionary.GetValue<int>(ValueKey.Version);
    }
}
