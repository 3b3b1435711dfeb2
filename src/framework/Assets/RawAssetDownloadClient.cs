using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Storage;
using Vantor.Tasks;
using Vantor.Transport;

namespace Vantor.Assets;

/// <summary>
/// A raw picture or sound by address, through the raw-file cache: one file per address, named by the SHA-256 of the
/// address. Only a body that decoded is cached, written to a scratch name and renamed, so a failed or half-done write
/// never counts as cached. A cached file that no longer decodes is deleted and fetched again.
/// </summary>
public abstract class RawAssetDownloadClient : DownloadClient
{
    public const string CacheFolderName = "images";

    public static string GetCacheDirectoryPath() => Path.Combine(World.Current.Paths.Cache, CacheFolderName);

    /// <summary>The cache file of an address: 32 upper-case hex pairs of its SHA-256 joined by "-".</summary>
    public static string GetCacheFilePath(string url) =>
        Path.Combine(GetCacheDirectoryPath(), BitConverter.ToString(SHA256.HashData(Encoding.UTF8.GetBytes(url.Replace("\0", "", StringComparison.Ordinal)))));

    /// <summary>Empties the raw-file cache and makes its folder again.</summary>
    public static void DestroyAllCacheFiles()
    {
        var world = World.Current;
        var folder = GetCacheDirectoryPath();
        if (!Directory.Exists(folder))
            return;
        FileWriter.WhileNoneWrites(world, () =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Warning("assets", "the raw-file cache could not be emptied: " + e.GetType().Name);
            }
        });
    }

    /// <summary>Objects delivered whose file is still being written, by kind and address; answered from memory meanwhile.</summary>
    internal sealed class Writing
    {
        readonly Dictionary<(Type, string), object> _objects = [];

        public static Writing Of(World world) => world.Service(() => new Writing());

        public bool TryGet(Type kind, string url, out object? item)
        {
            var found = _objects.TryGetValue((kind, url), out var value);
            item = value;
            return found;
        }

        public void Add(Type kind, string url, object item) => _objects[(kind, url)] = item;

        public void Remove(Type kind, string url) => _objects.Remove((kind, url));

        public bool Contains(Type kind, string url) => _objects.ContainsKey((kind, url));
    }
}

/// <summary>The one implementation of the picture and sound clients; they differ only in the kind they decode.</summary>
public abstract class RawAssetDownloadClient<T>(string url) : RawAssetDownloadClient where T : class
{
    bool _refetched;

    public string Url { get; } = url;

    protected T? Result { get; private set; }

    public override ClientPriority Priority => ClientPriority.Lowest;

    public override object? DownloadedObject => Result;

    public override void LoadNonRx(Action<DownloadClient> completion, float timeoutInterval)
    {
        var world = World.Current;
        if (Writing.Of(world).TryGet(typeof(T), Url, out var writing))
        {
            SetStatus(200);
            After(Nothing(), () =>
            {
                Result = writing as T;
                completion(this);
            });
            return;
        }
        var cacheFile = GetCacheFilePath(Url);
        try { Directory.CreateDirectory(GetCacheDirectoryPath()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var fromCache = File.Exists(cacheFile);
        Fetch(fromCache ? new Uri(cacheFile).AbsoluteUri : Url, timeoutInterval, bytes =>
        {
            if (bytes == null)
            {
                completion(this);
                return;
            }
            var decoders = AssetDecoders.Of(world);
            var name = NameOf(Url);
            var decoding = AssetLoadOperation.Run(() => decoders.Decode(typeof(T), name, bytes));
            After(WaitFor(decoding, made => Result = made as T), () => Decoded(bytes, fromCache, cacheFile, completion, timeoutInterval));
        });
    }

    void Decoded(byte[] bytes, bool fromCache, string cacheFile, Action<DownloadClient> completion, float timeoutInterval)
    {
        if (Result == null)
        {
            if (fromCache && !_refetched)
            {
                // The stored copy is spoilt: drop it and fetch the address itself once.
                _refetched = true;
                TryDelete(cacheFile);
                World.Current.Log.Warning("assets", "a cached raw file did not decode and is fetched again");
                StatusCode = null;
                LoadNonRx(completion, timeoutInterval);
                return;
            }
            // A body that does not decode is not a success, and is never cached.
            SetStatus(503);
            completion(this);
            return;
        }
        completion(this);
        if (fromCache)
            return;
        var writing = Writing.Of(World.Current);
        writing.Add(typeof(T), Url, Result);
        FileWriter.WriteAsync(bytes, cacheFile, () => writing.Remove(typeof(T), Url));
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The name objects are decoded under: the address's last segment without its query.</summary>
    static string NameOf(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        var path = end < 0 ? url : url[..end];
        return path[(path.LastIndexOf('/') + 1)..];
    }
}

public sealed class ImageDownloadClient(string url) : RawAssetDownloadClient<Texture>(url)
{
    public Texture? Texture => Result;
}

public sealed class AudioDownloadClient(string url) : RawAssetDownloadClient<AudioClip>(url)
{
    public AudioClip? AudioClip => Result;

    /// <summary>True while the address's file is being written or once it is in the cache.</summary>
    public static bool IsCached(string url) =>
        Writing.Of(World.Current).Contains(typeof(AudioClip), url) || File.Exists(GetCacheFilePath(url));
}

/// <summary>
/// Writes one byte array to one file off the main thread: to a scratch name first, then renamed over the target. Each
/// outcome is reported to <see cref="WriteRefusals"/> as a download kept or refused, as the bundle cache's are.
/// </summary>
public static class FileWriter
{
    // The world's cache writes run side by side, each holding the gate for reading; emptying a cache folder holds it
    // for writing, so that no write finds its folder gone half way and no folder is left half emptied.
    sealed class Gate
    {
        public readonly ReaderWriterLockSlim Lock = new();

        public static Gate Of(World world) => world.Service(() => new Gate());
    }

    /// <summary>Runs one write of the world's caches (on any thread); it never overlaps <see cref="WhileNoneWrites"/>.</summary>
    public static T Writing<T>(World world, Func<T> write)
    {
        var gate = Gate.Of(world).Lock;
        gate.EnterReadLock();
        try { return write(); }
        finally { gate.ExitReadLock(); }
    }

    public static void Writing(World world, Action write) => Writing(world, () =>
    {
        write();
        return true;
    });

    /// <summary>Runs <paramref name="action"/> once the cache writes under way in <paramref name="world"/> have ended, holding off new ones meanwhile.</summary>
    public static void WhileNoneWrites(World world, Action action)
    {
        var gate = Gate.Of(world).Lock;
        gate.EnterWriteLock();
        try { action(); }
        finally { gate.ExitWriteLock(); }
    }

    public static AsyncTask WriteAsync(byte[] bytes, string cachePath, Action? callback)
    {
        var world = World.Current;
        var write = WorkerRoutine.RunOnPool(() => Writing(world, () =>
        {
            var scratch = cachePath + "." + Guid.NewGuid().ToString("N") + ".part";
            try
            {
                using (var file = new FileStream(scratch, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096))
                {
                    file.Write(bytes);
                    file.Flush();
                }
                File.Move(scratch, cachePath, overwrite: true);
                WriteRefusals.Of(world).Report(StoredKind.Downloads, taken: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(scratch); }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
                // The player is told of the first refusal (a disk that stays full turns away every picture after it).
                var message = "a raw file could not be cached: " + e.GetType().Name;
                if (WriteRefusals.Of(world).Report(StoredKind.Downloads, taken: false))
                    world.Log.Warning("assets", message);
                else
                    world.Log.Debug("assets", message);
                return false;
            }
        }));
        return AsyncTaskRunner.RunMainThreadCoroutine(Wait(write), callback);
    }

    static IEnumerator Wait(Task task)
    {
        yield return Sorvell.Engine.Scheduling.Wait.For(task);
    }
}
