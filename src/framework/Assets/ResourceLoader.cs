using System.Collections;
using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Vantor.Assets;

/// <summary>
/// Brings bundles into memory with every bundle they depend on: each missing one is queued once on the load
/// scheduler, a time-out is retried once, progress is reported every frame, and the completion runs when all are
/// done or the first has failed for good. In cache mode each bundle is let go again as soon as it has arrived.
/// A loader serves one load.
/// </summary>
public sealed class ResourceLoader
{
    public const int MaxRetryCount = 1;

    readonly List<int?> _statusCodes = [];
    AsyncTask? _asyncTask;

    /// <summary>Called once a frame while loading.</summary>
    public Action<ResourceLoader>? OnUpdateLoadingAssets;

    public bool IsErrorOccurred { get; private set; }

    public IReadOnlyCollection<AssetBundleVariantAsset> VariantAssets { get; private set; } = [];

    public List<LoadRequest> ProcessingTasks { get; private set; } = [];

    public bool ForCache { get; set; }

    public IReadOnlyList<int?> StatusCodes => _statusCodes;

    public bool IsFinished => IsErrorOccurred || ProcessingTasks.Count == 0;

    /// <summary>Loads the current variants of the assets that are bundles; other assets are ignored.</summary>
    public void Load(IEnumerable<Asset> assets, Action<ResourceLoader>? completion) =>
        Load(assets.Select(a => a.CurrentVariantAsset).OfType<AssetBundleVariantAsset>().ToList(), completion);

    public void Load(IReadOnlyCollection<AssetBundleVariantAsset> srcAssets, Action<ResourceLoader>? completion)
    {
        VariantAssets = srcAssets;
        _statusCodes.Clear();
        ProcessingTasks = [];
        IsErrorOccurred = false;
        var manager = AssetManager.SharedInstance;
        var manifest = AssetBundleManifestManager.SharedInstance;
        var toLoad = new List<AssetBundleVariantAsset>();
        var listed = new HashSet<AssetBundleVariantAsset>(ReferenceEqualityComparer.Instance);
        foreach (var bundle in srcAssets)
        {
            if (!bundle.IsLoadedSelf && listed.Add(bundle))
                toLoad.Add(bundle);
            foreach (var name in manifest.IsReady ? manifest.GetDependences(bundle.AssetBundleName) : [])
                if (manager.TryGetVariantAssetBundle(name) is { IsLoadedSelf: false } dependency && listed.Add(dependency))
                    toLoad.Add(dependency);
        }
        foreach (var bundle in toLoad)
            LoadAssetBundleAsync(bundle, MaxRetryCount);
        _asyncTask = AsyncTaskRunner.RunMainThreadCoroutine(Progress(), () => completion?.Invoke(this));
    }

    public void LoadSingleAsset(AssetBundleVariantAsset asset, Action<VariantAsset, ResourceLoader>? completion) =>
        Load([asset], loader => completion?.Invoke(asset, loader));

    void LoadAssetBundleAsync(AssetBundleVariantAsset bundle, int retryCount)
    {
        LoadRequest? request = null;
        request = LoadProcessManager.SharedInstance.Start(bundle, client =>
        {
            if (client.StatusCode == 200)
            {
                if (ForCache)
                    bundle.TryReleaseWithAllDependences();
                _statusCodes.Add(200);
                ProcessingTasks.Remove(request!);
            }
            else if (client.StatusCode == 408 && retryCount > 0)
            {
                ProcessingTasks.Remove(request!);
                LoadAssetBundleAsync(bundle, retryCount - 1);
            }
            else
            {
                _statusCodes.Add(client.StatusCode);
                World.Current.Log.Error("assets", $"Resource load failed URL : {bundle.URL} / status code : {client.StatusCode}");
                IsErrorOccurred = true;
            }
        }, AssetManager.SharedInstance.DonwloadTimeoutInterval);
        ProcessingTasks.Add(request);
    }

    IEnumerator Progress()
    {
        while (!IsErrorOccurred && ProcessingTasks.Count > 0)
        {
            yield return null;
            OnUpdateLoadingAssets?.Invoke(this);
        }
        _asyncTask?.Dispose();
        _asyncTask = null;
        OnUpdateLoadingAssets = null;
    }

    /// <summary>Abandons the load: no completion, and every pending request is withdrawn.</summary>
    public void Stop()
    {
        _asyncTask?.Stop();
        _asyncTask = null;
        OnUpdateLoadingAssets = null;
        foreach (var request in ProcessingTasks.ToArray())
            LoadProcessManager.SharedInstance.Stop(request);
        ProcessingTasks.Clear();
    }

    /// <summary>(n − s) / n over the requested bundles; dependencies and retries make it start below 0, so callers clamp it.</summary>
    public float GetProgress()
    {
        var n = VariantAssets.Count;
        if (n == 0)
            return 1;
        var s = ProcessingTasks.Sum(r => 1 - r.Progress);
        return (n - s) / n;
    }

    /// <summary>The first recorded status that is not 200, else 200.</summary>
    public int? StatusCode() => _statusCodes.FirstOrDefault(s => s != 200, 200);
}
