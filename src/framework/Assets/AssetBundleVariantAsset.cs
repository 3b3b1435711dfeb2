using Vantor.Tasks;
using Vantor.Transport;

namespace Vantor.Assets;

/// <summary>
/// One bundle of the collection. It counts the running uses of itself and of the bundles it depends on, so that a
/// bundle stays in memory only while some load uses it; objects taken from it stay usable after it is let go.
/// </summary>
public sealed class AssetBundleVariantAsset : VariantAsset
{
    HashSet<Guid>? _asyncProcessIds;

    AssetBundleVariantAsset(string assetBundleName, string assetBundleNameWithoutVariant, int? variant)
    {
        AssetBundleName = assetBundleName;
        AssetBundleNameWithoutVariant = assetBundleNameWithoutVariant;
        Variant = variant;
    }

    public static AssetBundleVariantAsset CreateAssetBundle(string assetBundleName, string assetBundleNameWithoutVariant, int? variant) =>
        new(assetBundleName, assetBundleNameWithoutVariant, variant);

    /// <summary>The full name as the manifest lists it.</summary>
    public string AssetBundleName { get; }

    /// <summary>The bundle's asset code.</summary>
    public string AssetBundleNameWithoutVariant { get; }

    /// <summary>The bundle in memory, or none.</summary>
    public AssetBundle? AssetBundle { get; internal set; }

    public override bool IsAssetBundle => true;

    public override string AssetCode => AssetBundleNameWithoutVariant;

    public override IDictionary<string, object?> ToDictionary() => new Dictionary<string, object?> { ["asset_bundle_name"] = AssetBundleName };

    public override DownloadClient? CreateClient() => new AssetBundleClient(this);

    public string URL => UrlUtil.Combine(AssetBundleManifestManager.SharedInstance.BaseURL ?? "", AssetBundleManifestManager.PlatformFolder, AssetBundleName);

    public string? AssetBundleHash => AssetBundleManifestManager.SharedInstance.GetHash(AssetBundleName);

    public int UseCount => _asyncProcessIds?.Count ?? 0;

    public bool IsLoadedSelf => AssetBundle != null;

    public bool IsLoadedWithDependences
    {
        get
        {
            if (AssetBundle == null)
                return false;
            var manager = AssetManager.SharedInstance;
            foreach (var dependency in Dependences())
                if (manager.TryGetVariantAssetBundle(dependency) is not { IsLoadedSelf: true })
                    return false;
            return true;
        }
    }

    IEnumerable<string> Dependences()
    {
        var manifest = AssetBundleManifestManager.SharedInstance;
        return manifest.IsReady ? manifest.GetDependences(AssetBundleName) : [];
    }

    IEnumerable<AssetBundleVariantAsset> RegisteredDependences()
    {
        var manager = AssetManager.SharedInstance;
        foreach (var dependency in Dependences())
            if (manager.TryGetVariantAssetBundle(dependency) is { } registered)
                yield return registered;
    }

    // ---- use counting ----------------------------------------------------------------------------------------

    public Guid IncreaseAsyncProcessCountWithAllDependences()
    {
        var id = Guid.NewGuid();
        (_asyncProcessIds ??= []).Add(id);
        foreach (var dependency in RegisteredDependences())
            (dependency._asyncProcessIds ??= []).Add(id);
        return id;
    }

    public void DecreaseAsyncProcessCountWithAllDependences(Guid id)
    {
        _asyncProcessIds?.Remove(id);
        foreach (var dependency in RegisteredDependences())
            dependency._asyncProcessIds?.Remove(id);
    }

    /// <summary>Lets the bundle go unless a running use holds it, keeping the objects taken from it.</summary>
    public bool TryReleaseSingle()
    {
        if (AssetBundle == null)
            return true;
        if (_asyncProcessIds is { Count: > 0 })
            return false;
        AssetBundle.Unload(false);
        AssetBundle = null;
        return true;
    }

    /// <summary>Tries this bundle and every registered dependency; true only when all were let go.</summary>
    public bool TryReleaseWithAllDependences()
    {
        var all = TryReleaseSingle();
        foreach (var dependency in RegisteredDependences())
            all &= dependency.TryReleaseSingle();
        return all;
    }

    /// <summary>Forgets every use and unloads the bundle with every object taken from it.</summary>
    public void ForceRelease()
    {
        _asyncProcessIds?.Clear();
        AssetBundle?.Unload(true);
        AssetBundle = null;
    }

    // ---- loading ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Brings the bundle and its dependencies into memory. When they already are, the completion runs inside the call
    /// and no handle is returned. The outcome is not passed on: the caller looks at <see cref="AssetBundle"/>.
    /// </summary>
    public AsyncTask? LoadAsync(Action completion)
    {
        if (IsLoadedWithDependences)
        {
            completion();
            return null;
        }
        var id = IncreaseAsyncProcessCountWithAllDependences();
        ResourceLoader? loader = new();
        Action? done = completion;
        var handle = new AsyncTask(() =>
        {
            DecreaseAsyncProcessCountWithAllDependences(id);
            loader?.Stop();
            loader = null;
            done = null;
        });
        loader.LoadSingleAsset(this, (_, _) =>
        {
            DecreaseAsyncProcessCountWithAllDependences(id);
            loader = null;
            handle.Release();
            var then = done;
            done = null;
            then?.Invoke();
        });
        return handle;
    }

    /// <summary>Loads one object of the bundle (the main one when no name is given) and reports it with its name.</summary>
    public AsyncTask GetObjectAndNameAsync(Type type, string? name, Action<string?, object?> completion)
    {
        AsyncTask? download = null;
        AsyncTask? objectLoad = null;
        Guid? useId = null;
        Action<string?, object?>? done = completion;
        var outer = new AsyncTask(() =>
        {
            if (useId is { } id)
                DecreaseAsyncProcessCountWithAllDependences(id);
            useId = null;
            TryReleaseWithAllDependences();
            download?.Stop();
            objectLoad?.Stop();
            done = null;
        });
        download = LoadAsync(() =>
        {
            download = null;
            var bundle = AssetBundle;
            // A bundle that failed to load, or one without objects, gives nothing.
            var objectName = name ?? bundle?.MainAssetName;
            if (bundle == null || objectName == null)
            {
                TryReleaseWithAllDependences();
                outer.Release();
                var then = done;
                done = null;
                then?.Invoke(objectName, null);
                return;
            }
            useId = IncreaseAsyncProcessCountWithAllDependences();
            var operation = bundle.LoadAssetAsync(objectName, type);
            objectLoad = AsyncTaskRunner.RunMainThreadCoroutine(RunInternal(operation), () =>
            {
                var item = operation.Result;
                bundle.Track(item);
                if (useId is { } id)
                    DecreaseAsyncProcessCountWithAllDependences(id);
                useId = null;
                TryReleaseWithAllDependences();
                outer.Release();
                var then = done;
                done = null;
                then?.Invoke(objectName, item);
            });
        });
        return outer;
    }

    protected override AsyncTask LoadMainAssetAsync(Type type, Action<string?, object?> completion) =>
        GetObjectAndNameAsync(type, null, completion);

    protected override AsyncTask LoadObjectAsync(Type type, string name, Action<object?> completion) =>
        GetObjectAndNameAsync(type, name, (_, item) => completion(item));

    protected override object? LoadMainAsset(Type type, out string? assetName)
    {
        assetName = AssetBundle?.MainAssetName;
        return assetName == null ? null : AssetBundle!.LoadAsset(assetName, type);
    }
}
