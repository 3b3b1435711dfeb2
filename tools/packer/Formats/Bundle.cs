using System.IO.Compression;
using System.Security.Cryptography;

namespace Sorvell.Packer.Formats;

/// <summary>
/// The bundle file: a zip whose entries, in order, are the bundle's named objects; the first is the main object.
/// An object's kind follows from its extension (.png/.jpg picture, .wav/.mp3 sound, .json/.txt text,
/// .tmpl template, .asset serialized table written as JSON). Entries carry a fixed time so that equal contents give
/// equal bytes; pictures and sounds are stored, text is deflated.
/// </summary>
public static class Bundle
{
    public const string Suffix = ".respack";

    /// <summary>The time written into every entry: the bytes must not depend on when the pack was built.</summary>
    static readonly DateTimeOffset s_entryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IReadOnlyList<BundleObject> objects)
    {
        if (objects.Count == 0)
            throw new ArgumentException("a bundle holds at least its main object", nameof(objects));
        var names = new HashSet<string>(StringComparer.Ordinal);
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var o in objects)
            {
                if (!names.Add(o.Name))
                    throw new ArgumentException($"two objects named '{o.Name}'", nameof(objects));
                var entry = zip.CreateEntry(o.Name, IsCompressed(o.Name) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                entry.LastWriteTime = s_entryTime;
                using var stream = entry.Open();
                stream.Write(o.Bytes);
            }
        }
        return memory.ToArray();
    }

    /// <summary>The objects of a bundle in their stored order.</summary>
    public static IReadOnlyList<BundleObject> Read(byte[] bytes)
    {
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        return zip.Entries.Select(e =>
        {
            using var stream = e.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return new BundleObject(e.FullName, copy.ToArray());
        }).ToList();
    }

    /// <summary>The bundle's 128-bit hash as 32 lower-case hex digits: the first half of its SHA-256.</summary>
    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes)[..16]);

    /// <summary>The name the manifest lists and the server stores: code, "_", hash, and ".sd"/".hd" for a variant.</summary>
    public static string RawName(string code, string hash, string? variant) =>
        (code + "_" + hash + (variant is null ? "" : "." + variant)).ToLowerInvariant();

    static bool IsCompressed(string name) =>
        name.EndsWith(".png", StringComparison.Ordinal) || name.EndsWith(".jpg", StringComparison.Ordinal)
        || name.EndsWith(".mp3", StringComparison.Ordinal) || name.EndsWith(".mp4", StringComparison.Ordinal);
}

/// <summary>One named object of a bundle.</summary>
public sealed class BundleObject
{
    public BundleObject(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
}
