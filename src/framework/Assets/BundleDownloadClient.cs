using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Transport;

namespace Vantor.Assets;

/// <summary>
/// The clients that download a bundle. A bundle is served from the download cache when its file is stored under the
/// same address and key, and otherwise downloaded, checked against its content hash when one is known, and stored.
/// A stored file that does not open is dropped and downloaded again; a download that does not open is a failure.
/// </summary>
public abstract class BundleDownloadClient : DownloadClient
{
    bool _refetched;

    /// <param name="cacheKey">The download-cache key (a hash or a version), or null to bypass the cache.</param>
    /// <param name="expectedHash">The content hash the file must have, or null.</param>
    protected void FetchBundle(string url, string? cacheKey, string? expectedHash, float timeoutInterval, Action<AssetBundle?> completion)
    {
        var world = World.Current;
        var cache = DownloadCache.Of(world);
        var fromCache = cacheKey != null && cache.IsCached(url, cacheKey);
        var address = fromCache ? new Uri(cache.PathOf(url, cacheKey!)).AbsoluteUri : url;
        Fetch(address, timeoutInterval, bytes =>
        {
            if (bytes == null)
            {
                completion(null);
                return;
            }
            var bundle = HashMatches(bytes, expectedHash) ? AssetBundle.Open(url, bytes, AssetDecoders.Of(world)) : null;
            if (bundle == null)
            {
                if (fromCache && !_refetched)
                {
                    _refetched = true;
                    cache.Forget(url, cacheKey!);
                    world.Log.Warning("assets", "a cached bundle was damaged and is downloaded again");
                    StatusCode = null;
                    // Not from inside this transfer's completion: the transfer is let go when the completion returns.
                    After(Nothing(), () => FetchBundle(url, cacheKey, expectedHash, timeoutInterval, completion));
                    return;
                }
                world.Log.Warning("assets", "a downloaded bundle did not open or did not match its hash");
                SetStatus(503);
                completion(null);
                return;
            }
            // A hit from the cache was already counted as a use when it was looked up.
            if (!fromCache && cacheKey != null)
                _ = WorkerRoutine.RunOnPool(() =>
                {
                    cache.Store(url, cacheKey, bytes);
                    return true;
                });
            completion(bundle);
        });
    }

    static bool HashMatches(byte[] bytes, string? expected) =>
        string.IsNullOrEmpty(expected) || expected.Length != 32
        || string.Equals(DownloadCache.ContentHash(bytes), expected, StringComparison.OrdinalIgnoreCase);

    /// <summary>Takes the first object of a bundle and lets the bundle go; a bundle without objects gives nothing.</summary>
    protected static object? TakeFirstObject(AssetBundle? bundle)
    {
        if (bundle?.MainAssetName is not { } first)
        {
            bundle?.Unload(false);
            return null;
        }
        var item = bundle.LoadAsset(first, typeof(object));
        bundle.Unload(false);
        return item;
    }
}

/// <summary>One bundle of the collection, through the download cache keyed by its manifest hash.</summary>
public sealed class AssetBundleClient(AssetBundleVariantAsset asset) : BundleDownloadClient
{
    public AssetBundleVariantAsset Asset { get; } = asset;

    public override ClientPriority Priority => ClientPriority.BelowNormal;

    public override object? DownloadedObject => Asset.AssetBundle;

    public override void LoadNonRx(Action<DownloadClient> completion, float timeoutInterval)
    {
        var hash = Asset.AssetBundleHash;
        FetchBundle(Asset.URL, hash ?? "0", hash, timeoutInterval, bundle =>
        {
            if (bundle != null && StatusCode == 200)
            {
                Asset.AssetBundle?.Unload(false);
                Asset.AssetBundle = bundle;
            }
            completion(this);
        });
    }
}

/// <summary>A master-data bundle: kept in the download cache under its data-assets version, or fetched fresh past every cache.</summary>
public sealed class DataAssetClient(string url, bool cached, long version) : BundleDownloadClient
{
    readonly bool _cached = cached;

    public string Url { get; } = url;

    public object? AssetObject { get; private set; }

    public override ClientPriority Priority => ClientPriority.Lowest;

    public override object? DownloadedObject => AssetObject;

    public override void LoadNonRx(Action<DownloadClient> completion, float timeoutInterval)
    {
        var url = _cached ? Url : WWWUtil.ConnectUrlAndQuery(Url, WWWUtil.CreateQuery([new("ticks", Ticks())]));
        var key = _cached ? "v" + version.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        FetchBundle(url, key, null, timeoutInterval, bundle =>
        {
            AssetObject = TakeFirstObject(bundle);
            completion(this);
        });
    }
}

/// <summary>A bundle by absolute address, for the debug screens; any other address gives nothing.</summary>
public sealed class DebugAssetDownloadClient(string url) : BundleDownloadClient
{
    public string Url { get; } = url;

    public object? AssetObject { get; private set; }

    public override ClientPriority Priority => ClientPriority.Lowest;

    public override object? DownloadedObject => AssetObject;

    public override void LoadNonRx(Action<DownloadClient> completion, float timeoutInterval)
    {
        if (!Url.StartsWith("http", StringComparison.Ordinal))
        {
            After(Nothing(), () => completion(this));
            return;
        }
        FetchBundle(Url, null, null, timeoutInterval, bundle =>
        {
            if (bundle?.MainAssetName is not { } first)
            {
                bundle?.Unload(false);
                completion(this);
                return;
            }
            // A developer's pictures are large: they are decoded on the pool like every other.
            After(WaitFor(bundle.LoadAssetAsync(first, typeof(object)), made => AssetObject = made), () =>
            {
                bundle.Unload(false);
                completion(this);
            });
        });
    }
}

/// <summary>The manifest bundle of one version. It is fetched fresh every time and never stored.</summary>
public sealed class AssetBundleManifestClient(string url) : BundleDownloadClient
{
    public string Url { get; } = url;

    public AssetBundle? AssetBundle { get; private set; }

    public override ClientPriority Priority => ClientPriority.Normal;

    public override object? DownloadedObject => AssetBundle;

    public override void LoadNonRx(Action<DownloadClient> completion, float timeoutInterval) =>
        FetchBundle(Url, null, null, timeoutInterval, bundle =>
        {
            AssetBundle = bundle;
            completion(this);
        });
}
