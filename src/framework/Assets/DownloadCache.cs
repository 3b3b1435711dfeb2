using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;

namespace Vantor.Assets;

/// <summary>
/// Downloaded bundle files kept on disk, keyed by address and content hash (bundles) or by address and version (data
/// assets): a file is fetched again only when its hash or version changed. A new key for an address replaces the
/// old file. Files are written to a scratch name and renamed, so a half-written file is never found. A file unused for
/// <see cref="Expiry"/> is dropped, and past <see cref="SizeCap"/> the least recently used files go first. The cache is
/// the one writer of its folder while the game runs (the profile is claimed by one game at a time).
/// </summary>
public sealed class DownloadCache
{
    readonly World _world;
    readonly string _folder;
    readonly Lock _trim = new();

    // What the folder holds, by file name: read from the disk once, on the first store, and kept up to date after,
    // so that a store costs the same with twenty files in the cache as with twenty thousand.
    Dictionary<string, FileEntry>? _files;
    long _total;
    DateTime _oldestUse = DateTime.MaxValue;

    sealed class FileEntry(long length, DateTime lastUse)
    {
        public long Length = length;
        public DateTime LastUse = lastUse;
    }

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
                Forgotten(file.Name);
                return false;
            }
            file.LastWriteTimeUtc = now;
            lock (_trim)
                if (_files != null && _files.TryGetValue(file.Name, out var entry)) entry.LastUse = now;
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
    public void Store(string url, string key, byte[] bytes) => FileWriter.Writing(_world, () => StoreFile(url, key, bytes));

    void StoreFile(string url, string key, byte[] bytes)
    {
        var path = PathOf(url, key);
        var scratch = path + "." + Guid.NewGuid().ToString("N") + ".part";
        var stored = false;
        try
        {
            Directory.CreateDirectory(_folder);
            var now = _world.Wall.Now.UtcDateTime;
            File.WriteAllBytes(scratch, bytes);
            File.SetLastWriteTimeUtc(scratch, now);
            File.Move(scratch, path, overwrite: true);
            stored = true;
            WriteRefusals.Of(_world).Report(StoredKind.Downloads, taken: true);
            lock (_trim)
            {
                var files = Files();
                var name = Path.GetFileName(path);
                var prefix = AddressName(url) + "_";
                foreach (var old in files.Keys.Where(n => n != name && n.StartsWith(prefix, StringComparison.Ordinal)).ToList())
                    Delete(old);
                if (files.Remove(name, out var replaced)) _total -= replaced.Length;
                files[name] = new FileEntry(bytes.LongLength, now);
                _total += bytes.LongLength;
                _oldestUse = _oldestUse < now ? _oldestUse : now;
                Trim(name, now);
            }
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

    /// <summary>The folder's files as the disk has them, read on first use (under the lock).</summary>
    Dictionary<string, FileEntry> Files()
    {
        if (_files != null) return _files;
        // Read whole before it is kept: a folder that cannot be read leaves the next store to try again.
        var files = new Dictionary<string, FileEntry>(StringComparer.Ordinal);
        long total = 0;
        var oldest = DateTime.MaxValue;
        foreach (var file in new DirectoryInfo(_folder).EnumerateFiles())
        {
            if (file.Name.EndsWith(".part", StringComparison.Ordinal)) continue;
            files[file.Name] = new FileEntry(file.Length, file.LastWriteTimeUtc);
            total += file.Length;
            if (file.LastWriteTimeUtc < oldest) oldest = file.LastWriteTimeUtc;
        }
        (_files, _total, _oldestUse) = (files, total, oldest);
        return files;
    }

    /// <summary>
    /// Drops expired files, then the least recently used ones until the cache fits its cap; never <paramref name="keep"/>.
    /// Nothing is walked while no file can have expired and the cache fits (under the lock).
    /// </summary>
    void Trim(string keep, DateTime now)
    {
        var files = Files();
        if (now - _oldestUse <= Expiry && _total <= SizeCap) return;
        var oldest = DateTime.MaxValue;
        foreach (var (name, entry) in files.OrderBy(f => f.Value.LastUse).ToList())
        {
            if (name != keep && (entry.LastUse + Expiry < now || _total > SizeCap) && Delete(name)) continue;
            if (entry.LastUse < oldest) oldest = entry.LastUse;
        }
        _oldestUse = oldest;
    }

    /// <summary>Deletes one file of the folder and forgets it; false when it is in use (tried again on a later store).</summary>
    bool Delete(string name)
    {
        try
        {
            File.Delete(Path.Combine(_folder, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (_files != null && _files.Remove(name, out var entry)) _total -= entry.Length;
        return true;
    }

    void Forgotten(string name)
    {
        lock (_trim)
            if (_files != null && _files.Remove(name, out var entry)) _total -= entry.Length;
    }

    /// <summary>Removes a file that turned out to be unreadable, so the next load fetches it again.</summary>
    public void Forget(string url, string key)
    {
        var path = PathOf(url, key);
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Forgotten(Path.GetFileName(path));
    }

    /// <summary>
    /// Empties the cache (the title screen's cache clearing) once the stores under way have ended: a store whose folder
    /// went from under it would be refused, and told to the player as a full disk.
    /// </summary>
    public void Clear() => FileWriter.WhileNoneWrites(_world, () =>
    {
        try
        {
            lock (_trim) _files = null;
            if (Directory.Exists(_folder))
                Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning("assets", "the bundle cache could not be emptied: " + e.GetType().Name);
        }
    });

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
