/*
 * Builds in memory the bytes that the asset tests serve. A manifest is itself a bundle with one
 * JSON entry, which gives the content hash of each bundle's real bytes, so bundles are built first
 * and then passed to Manifest.
 */
using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace Vantor.Tests.Assets;

/// <summary>Small files for asset tests: pictures, bundles, manifests.</summary>
static class Fixtures
{
    public static byte[] Png(int width = 2, int height = 2)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.CornflowerBlue);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A bundle: a zip whose entries, in order, are its objects.</summary>
    public static byte[] Bundle(params (string Name, byte[] Bytes)[] objects)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the buffer
        // is copied. With no objects the result is still a valid, empty zip.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in objects)
            {
                // Closed at the end of each pass, since an archive being created allows only one
                // open entry at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(bytes);
            }
        return buffer.ToArray();
    }

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    public static byte[] Manifest(params (string Name, byte[] Bundle, string[] Dependencies)[] bundles)
    {
        // Names and dependencies go into the JSON unescaped, so they must contain no quote or
        // backslash.
        var entries = bundles.Select(b =>
            $"{{\"name\":\"{b.Name}\",\"hash\":\"{Vantor.Assets.DownloadCache.ContentHash(b.Bundle)}\",\"dependencies\":[{string.Join(",", b.Dependencies.Select(d => "\"" + d + "\""))}]}}");
        return Bundle(("assetbundlemanifest", Text("{\"bundles\":[" + string.Join(",", entries) + "]}")));
    }
}
