
using Sorvell.Data.Entities;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Vantor.Utilities;

namespace Sorvell.Data.Assets;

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

    /// <summary>How the engine draws a texture of this type: plain, or unpacked from its colour and alpha parts.</summary>
    public static ColorPacking ToPacking(this TextureType type) => type switch
    {
        TextureType.ColorPack => ColorPacking.Opaque,
        TextureType.TransparentColorPack => ColorPacking.Transparent,
        _ => ColorPacking.None,
    };

    /// <summary>The packed type drawn with a packing; null for a plain picture.</summary>
    public static TextureType? ToTextureType(this ColorPacking packing) => packing switch
    {
        ColorPacking.Opaque => TextureType.ColorPack,
        ColorPacking.Transparent => TextureType.TransparentColorPack,
        _ => null,
    };
}

/// <summary>
/// Which pictures are stored packed, with their unpacked size, from the pack's colour-pack table. A table
/// that is missing, does not parse or is not an object leaves every picture an ordinary texture.
/// </summary>
public sealed class ColorpackDictionary
{
    public const string TableAssetCode = "colorpack.json" + AssetCodes.BundleSuffix;

    public readonly record struct ColorpackInfo(TextureType Type, Point2 OriginalSize);

    Table _assetBundleInfos = new();

    public static ColorpackDictionary SharedInstance => World.Current.Service(() => new ColorpackDictionary());

    public int Count => _assetBundleInfos.Count;

    public ColorpackInfo? GetInfo(string? assetCode) => assetCode is null ? null : _assetBundleInfos.Get(assetCode);

    /// <summary>
    /// Loads the table's bytes through <paramref name="loadBytes"/> (the asset manager's load of its text asset; null when
    /// there is none) and calls <paramref name="completion"/> once the table is in place, whatever it held.
    /// </summary>
    public void SetUp(Action<string, Action<byte[]?>> loadBytes, Action completion) =>
        loadBytes(TableAssetCode, bytes =>
            // The table lists every picture of the pack, tens of thousands in a long-running game: it is read through the
            // data assets' decoding, off the main thread in the client, straight from its UTF-8 bytes.
            DataAssetLoader.Decode(() => Read(bytes), infos =>
            {
                _assetBundleInfos = infos as Table ?? new Table();
                completion();
            }));

    /// <summary>Takes the table from its JSON text. Entries that are not objects are passed over.</summary>
    public void SetUpFromText(string? text) => _assetBundleInfos = Read(text is null ? null : System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The table of a JSON object of picture code to entry, read entry by entry: only the entries kept outlive the read,
    /// so the collector moves no tree of the whole table while it runs. A text that is not a JSON object gives an empty table.
    /// </summary>
    static Table Read(byte[]? utf8)
    {
        var infos = new Table();
        if (utf8 is null) return infos;
        try
        {
            // A repeated code takes its later entry, as a map of the text would hold it.
            JsonTree.ReadMembers(utf8, (code, value) => infos.Set(code, Entry(value)));
        }
        catch (FormatException)
        {
            return new Table();
        }
        return infos;
    }

    /// <summary>
    /// The entries by picture code: the codes in one <see cref="StringTable"/> and the entries in an array by its
    /// numbers, so that a table of tens of thousands of pictures is a few large objects for the collector, not two each.
    /// </summary>
    sealed class Table
    {
        readonly StringTable _codes = new(256, 48);
        ColorpackInfo?[] _infos = new ColorpackInfo?[256];

        public int Count { get; private set; }

        public ColorpackInfo? Get(string code) => _codes.IndexOf(code) is var i and >= 0 ? _infos[i] : null;

        /// <summary>Sets the code's entry; none removes it.</summary>
        public void Set(string code, ColorpackInfo? info)
        {
            var at = _codes.IndexOf(code);
            if (at < 0)
            {
                if (info is null) return;
                at = _codes.Add(code).Index;
                if (at == _infos.Length) Array.Resize(ref _infos, at * 2);
            }
            Count += (info is null ? 0 : 1) - (_infos[at] is null ? 0 : 1);
            _infos[at] = info;
        }
    }

    /// <summary>The entry of one picture; null for one that is not an object or does not convert (that picture stays an ordinary texture).</summary>
    static ColorpackInfo? Entry(object? value)
    {
        if (value is not IDictionary<string, object?> entry) return null;
        try
        {
            return new ColorpackInfo((TextureType)entry.GetValue<int>("textureType"),
                new Point2(entry.GetValue<int>("width"), entry.GetValue<int>("height")));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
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
