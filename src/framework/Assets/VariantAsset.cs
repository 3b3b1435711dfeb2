using System.Collections;
using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Vantor.Assets;

/// <summary>
/// One loadable form of an <see cref="Assets.Asset"/>: a bundle, a built-in resource, a raw web file, a data
/// bundle or a debug file. All kinds share one object cache of weak references, so a loaded object is shared by
/// every screen that asks for it while any of them keeps it alive. Loads never fail to their callers: anything that
/// cannot produce its object reports null.
/// </summary>
public abstract class VariantAsset
{
    public const string MainAssetName = "__main__";

    /// <summary>The variant level of this variant, or none for a form without levels.</summary>
    public int? Variant { get; protected init; }

    public bool HasVariant => Variant.HasValue;

    public Asset? Asset { get; internal set; }

    public abstract bool IsAssetBundle { get; }

    public abstract string AssetCode { get; }

    /// <summary>The describing field under its key.</summary>
    public abstract IDictionary<string, object?> ToDictionary();

    /// <summary>The client that downloads this form, or none for forms that are not downloaded.</summary>
    public abstract DownloadClient? CreateClient();

    protected abstract AsyncTask LoadObjectAsync(Type type, string name, Action<object?> completion);

    protected abstract object? LoadMainAsset(Type type, out string? assetName);

    protected abstract AsyncTask LoadMainAssetAsync(Type type, Action<string?, object?> completion);

    public bool IsValidVariant => !HasVariant || Variant == AssetManager.SharedInstance.CurrentVariantLevel;

    public string GetCacheKey(string? assetName) => AssetCode + ":" + assetName;

    public string MainAssetCacheKey => GetCacheKey(MainAssetName);

    // ---- the object cache ----------------------------------------------------------------------------------

    sealed class ObjectCache
    {
        public readonly Dictionary<string, WeakReference<object>> Entries = new(StringComparer.Ordinal);
    }

    static ObjectCache Cache => World.Current.Service(() => new ObjectCache());

    public object? TryGetCache(Type type, string cacheKey)
    {
        if (!Cache.Entries.TryGetValue(cacheKey, out var weak) || !weak.TryGetTarget(out var item))
            return null;
        return AssetDecoders.IsAlive(item) && type.IsInstanceOfType(item) ? item : null;
    }

    public T? TryGetCache<T>(string cacheKey) where T : class => TryGetCache(typeof(T), cacheKey) as T;

    public T? TryGetMainAssetCache<T>() where T : class => TryGetCache<T>(MainAssetCacheKey);

    /// <summary>Whether loads share objects through the cache; a form fetched fresh at each load does not.</summary>
    protected virtual bool SharesObjects => true;

    static void Store(string key, object item)
    {
        Cache.Entries[key] = new WeakReference<object>(item);
        CacheKeeper.Of(World.Current).Keep(item);
    }

    void StoreMain(string? name, object item)
    {
        CacheKeeper.Of(World.Current).Keep(item);
        var weak = new WeakReference<object>(item);
        Cache.Entries[GetCacheKey(name)] = weak;
        Cache.Entries[MainAssetCacheKey] = weak;
    }

    /// <summary>Drops the entries whose objects have gone; live ones stay. The cache has no size limit.</summary>
    public static void TrimCache()
    {
        var entries = Cache.Entries;
        var dead = entries.Where(e => !e.Value.TryGetTarget(out var item) || !AssetDecoders.IsAlive(item)).Select(e => e.Key).ToList();
        foreach (var key in dead)
            entries.Remove(key);
    }

    // ---- cached loads -----------------------------------------------------------------------------------------

    /// <summary>
    /// The main object, from the cache one frame later, else loaded (or the load already under way joined); the
    /// completion gets null when there is none.
    /// </summary>
    public AsyncTask GetMainAssetAsync(Action<object?>? completion, Type type)
    {
        var cached = SharesObjects ? TryGetCache(type, MainAssetCacheKey) : null;
        if (cached != null)
            return ActionChainManager.NextFrame(() => completion?.Invoke(cached));
        return Join(type, MainAssetCacheKey, item => completion?.Invoke(item), done => LoadMainAssetAsync(type, (name, item) =>
        {
            if (item != null && SharesObjects)
                StoreMain(name, item);
            done(item);
        }));
    }

    public AsyncTask GetObjectAsync<T>(string name, Action<T?>? completion) where T : class
    {
        var key = GetCacheKey(name);
        var cached = TryGetCache<T>(key);
        if (cached != null)
            return ActionChainManager.NextFrame(() => completion?.Invoke(cached));
        return Join(typeof(T), key, item => completion?.Invoke(item as T), done => LoadObjectAsync(typeof(T), name, item =>
        {
            if (item != null)
                Store(key, item);
            done(item);
        }));
    }

    // ---- loads under way ----------------------------------------------------------------------------------

    /// <summary>One load that several callers wait on, each with its own handle.</summary>
    sealed class SharedLoad
    {
        public readonly List<Waiter> Waiting = [];
        public AsyncTask? Work;
    }

    sealed class Waiter(Action<object?> report)
    {
        public Action<object?> Report { get; } = report;
        public AsyncTask Handle { get; set; } = null!;
    }

    // Made at the first load: most of the bundles registered at a set-up are never loaded in a session.
    Dictionary<(Type, string), SharedLoad>? _loading;

    /// <summary>
    /// Joins the load of <paramref name="key"/> as <paramref name="type"/> that is under way, else starts it with
    /// <paramref name="start"/>: screens that ask for one picture before it has arrived (a preload and the command
    /// that shows it) get the one picture, read and decoded once. Each caller's handle stops only its own report;
    /// the load itself stops when every caller has stopped.
    /// </summary>
    AsyncTask Join(Type type, string key, Action<object?> completion, Func<Action<object?>, AsyncTask> start)
    {
        var slot = (type, key);
        var loading = _loading ??= [];
        var starting = !loading.TryGetValue(slot, out var shared);
        if (shared == null)
        {
            shared = new SharedLoad();
            loading[slot] = shared;
        }
        var waiter = new Waiter(completion);
        waiter.Handle = new AsyncTask(() =>
        {
            if (!shared.Waiting.Remove(waiter) || shared.Waiting.Count > 0) return;
            if (loading.GetValueOrDefault(slot) == shared) loading.Remove(slot);
            shared.Work?.Stop();
        });
        shared.Waiting.Add(waiter);
        if (!starting) return waiter.Handle;
        var work = start(item =>
        {
            if (loading.GetValueOrDefault(slot) == shared) loading.Remove(slot);
            var waiting = shared.Waiting.ToArray();
            shared.Waiting.Clear();
            foreach (var each in waiting)
            {
                each.Handle.Release();
                each.Report(item);
            }
        });
        // A load that reported at once has nothing left to stop.
        if (loading.GetValueOrDefault(slot) == shared) shared.Work = work;
        return waiter.Handle;
    }

    public T? GetMainAsset<T>() where T : class
    {
        var cached = TryGetMainAssetCache<T>();
        if (cached != null)
            return cached;
        var item = LoadMainAsset(typeof(T), out var name) as T;
        if (item != null)
            StoreMain(name, item);
        return item;
    }

    /// <summary>A routine that waits once on <paramref name="operation"/> (or one frame for none) and ends.</summary>
    public static IEnumerator RunInternal(object? operation)
    {
        yield return operation;
    }

    public override string ToString() => GetType().Name + " " + AssetCode;
}
