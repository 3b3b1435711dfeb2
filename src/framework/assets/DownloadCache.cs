using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine;
using Sorvell.Engine.Storage;

namespace Vantor.Assets;

/// <summary>
/// Downloaded bundle files kept on disk, keyed by address and content hash (bundles) or by address and version (data
/// assets): a file is fetched again only when its hash or version changed. A new key for an address replaces the
/// old file. Files are written to a scratch name and renamed, so a half-written file is never found. A file unused for
/// <see cref="Expiry"/> is dropped, and past <see cref="SizeCap"/> the least recently used files go first.
/// </summary>
public sealed class DownloadCache
{
    readonly World _world;
    readonly string _folder;
    readonly Lock _trim = new();

    DownloadCache(World world)
    {
        _world = world;
        _folder = Path.Combine(world.Paths.Cache, "bundles");
    }

    /// <summary>The most bytes the cache keeps on disk; storing past it removes the least recently used files.</summary>
    public long SizeCap { get; set; } = 2L << 30;

    /// <summary>How long a file is kept without being used.</summary>
    public TimeSpan Expiry { get; set; } = TimeSpan.FromDays(150);

    public static DownloadCache Of(World world) => world.Service(() => new DownloadCache(world));

    public string Folder => _folder;

    /// <summary>The file of (<paramref name="url"/>, <paramref name="key"/>), whether or not it exists.</summary>
    public string PathOf(string url, string key) => Path.Combine(_folder, AddressName(url) + "_" + SafeKey(key));

    /// <summary>Whether the file is on disk and not expired; a hit counts as a use.</summary>
    public bool IsCached(string url, string key)
    {
        var path = PathOf(url, key);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return false;
            var now = _world.Wall.Now.UtcDateTime;
            if (file.LastWriteTimeUtc + Expiry < now)
            {
                file.Delete();
                return false;
            }
            file.LastWriteTimeUtc = now;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return File.Exists(path);
        }
    }

    /// <summary>
    /// Stores the bytes under the key and removes the address's files of other keys. A store the disk refuses (full,
    /// read-only) leaves the file to be fetched again next time, and is reported to <see cref="WriteRefusals"/>.
    /// </summary>
    public void Store(string url, string key, byte[] bytes)
    {
        var path = PathOf(url, key);
        var scratch = path + "." + Guid.NewGuid().ToString("N") + ".part";
        var stored = false;
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(scratch, bytes);
            File.SetLastWriteTimeUtc(scratch, _world.Wall.Now.UtcDateTime);
            File.Move(scratch, path, overwrite: true);
            stored = true;
            WriteRefusals.Of(_world).Report(StoredKind.Downloads, taken: true);
            var prefix = AddressName(url) + "_";
            foreach (var old in Directory.GetFiles(_folder, prefix + "*"))
                if (old != path && !old.EndsWith(".part", StringComparison.Ordinal))
                    File.Delete(old);
            Trim(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (stored)
            {
                _world.Log.Warning("assets", "an older copy of a bundle could not be removed: " + e.GetType().Name);
                return;
            }
            // A scratch file cut short by a full disk would hold its space for good: nothing else removes it.
            try { File.Delete(scratch); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            if (WriteRefusals.Of(_world).Report(StoredKind.Downloads, taken: false))
                _world.Log.Warning("assets", "a downloaded bundle could not be stored: " + e.GetType().Name);
            else
                _world.Log.Debug("assets", "a downloaded bundle could not be stored either: " + e.GetType().Name);
        }
    }

    /// <summary>Drops expired files, then the least recently used ones until the cache fits its cap; never <paramref name="keep"/>.</summary>
    void Trim(string keep)
    {
        lock (_trim)
        {
            var now = _world.Wall.Now.UtcDateTime;
            var files = new DirectoryInfo(_folder).GetFiles()
                .Where(f => !f.Name.EndsWith(".part", StringComparison.Ordinal))
                .OrderBy(f => f.LastWriteTimeUtc)
                .ToList();
            var total = files.Sum(f => f.Length);
            foreach (var file in files)
            {
                if (file.FullName == keep) continue;
                if (file.LastWriteTimeUtc + Expiry >= now && total <= SizeCap) continue;
                var length = file.Length;
                try
                {
                    file.Delete();
                    total -= length;
                }
                catch (IOException) { /* in use: try again on the next store */ }
            }
        }
    }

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
            _world.Log.Warning("assets", "the bundle cache could not be emptied: " + e.GetType().Name);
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
