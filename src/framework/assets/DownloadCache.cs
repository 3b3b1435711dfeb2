using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine;

namespace Vantor.Assets;

/// <summary>
/// Downloaded bundle files kept on disk, keyed by address and content hash (bundles) or by address and version (data
/// assets): a file is fetched again only when its hash or version changed. A new key for an address replaces the
/// old file. Files are written to a scratch name and renamed, so a half-written file is never found.
/// The cache is bounded: a file not used for <see cref="Expiry"/> counts as absent and is removed, and after every store
/// the files used least recently are removed until the cache holds no more than <see cref="SizeCap"/> bytes. A file's
/// time of last use is its modification time, set when it is stored and each time it is served.
/// </summary>
public sealed class DownloadCache
{
    /// <summary>The default bound of the cache's total size: 1 GiB.</summary>
    public const long DefaultSizeCap = 1L << 30;

    readonly string _folder;
    readonly World _world;
    readonly Lock _trimming = new();

    DownloadCache(World world)
    {
        _world = world;
        _folder = Path.Combine(world.Paths.Cache, "bundles");
    }

    /// <summary>The most bytes the cache keeps; the file just stored is kept even when it alone is larger.</summary>
    public long SizeCap { get; set; } = DefaultSizeCap;

    /// <summary>How long a file may go unused before it counts as absent.</summary>
    public TimeSpan Expiry { get; set; } = TimeSpan.FromDays(90);

    public static DownloadCache Of(World world) => world.Service(() => new DownloadCache(world));

    public string Folder => _folder;

    /// <summary>The file of (<paramref name="url"/>, <paramref name="key"/>), whether or not it exists.</summary>
    public string PathOf(string url, string key) => Path.Combine(_folder, AddressName(url) + "_" + SafeKey(key));

    /// <summary>True when the file is stored and has been used within <see cref="Expiry"/>; an expired file is removed.</summary>
    public bool IsCached(string url, string key)
    {
        var path = PathOf(url, key);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
                return false;
            if (file.LastWriteTimeUtc >= ExpiredBefore)
                return true;
            file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }

    /// <summary>Marks a file as used now, so the cache keeps it longest.</summary>
    public void Touch(string url, string key)
    {
        try { File.SetLastWriteTimeUtc(PathOf(url, key), Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Stores the bytes under the key and removes the address's files of other keys.</summary>
    public void Store(string url, string key, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var path = PathOf(url, key);
            var scratch = path + "." + Guid.NewGuid().ToString("N") + ".part";
            File.WriteAllBytes(scratch, bytes);
            File.SetLastWriteTimeUtc(scratch, Now);
            File.Move(scratch, path, overwrite: true);
            var prefix = AddressName(url) + "_";
            foreach (var old in Directory.GetFiles(_folder, prefix + "*"))
                if (old != path && !old.EndsWith(".part", StringComparison.Ordinal))
                    File.Delete(old);
            Trim(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Current.Log.Warning("assets", "a downloaded bundle could not be stored: " + e.GetType().Name);
        }
    }

    /// <summary>
    /// Removes the expired files, then the least recently used ones (the earlier name first on a tie) until the rest fit
    /// under <see cref="SizeCap"/>. <paramref name="keep"/> is never removed. Files being written are not counted.
    /// </summary>
    public void Trim(string? keep = null)
    {
        lock (_trimming)
        {
            if (!Directory.Exists(_folder))
                return;
            var files = new DirectoryInfo(_folder).GetFiles()
                .Where(f => !f.Name.EndsWith(".part", StringComparison.Ordinal))
                .OrderBy(f => f.LastWriteTimeUtc)
                .ThenBy(f => f.Name, StringComparer.Ordinal)
                .ToList();
            var expiredBefore = ExpiredBefore;
            var total = files.Sum(f => f.Length);
            foreach (var file in files)
            {
                if (file.FullName == keep)
                    continue;
                if (file.LastWriteTimeUtc >= expiredBefore && total <= SizeCap)
                    continue;
                var length = file.Length;
                try
                {
                    file.Delete();
                    total -= length;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    DateTime Now => _world.Wall.Now.UtcDateTime;

    DateTime ExpiredBefore => Now - Expiry;

    /// <summary>Removes a file that turned out to be unreadable, so the next load fetches it again.</summary>
    public void Forget(string url, string key)
    {
        try { File.Delete(PathOf(url, key)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Empties the cache (the title screen's cache clearing).</summary>
    public void Clear()
    {
        try
        {
            if (Directory.Exists(_folder))
                Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Current.Log.Warning("assets", "the bundle cache could not be emptied: " + e.GetType().Name);
        }
    }

    static string AddressName(string url) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32];

    static string SafeKey(string key)
    {
        var safe = new StringBuilder(key.Length);
        foreach (var c in key)
            safe.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        return safe.ToString();
    }

    /// <summary>The 128-bit content hash of a bundle file as the manifest writes it: 32 lower-case hex digits of its SHA-256.</summary>
    public static string ContentHash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..32];
}
