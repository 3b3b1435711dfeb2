using System.Collections;
using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Transport;

namespace Vantor.Assets;

/// <summary>
/// Downloads the manifest of an asset version at every title start and answers which bundles exist, what a
/// bundle's hash is (its download-cache key) and which bundles it depends on. The manifest itself is fetched fresh
/// every time and never stored.
/// </summary>
public sealed class AssetBundleManifestManager : SingletonInstance<AssetBundleManifestManager>
{
    /// <summary>The folder under the bundle base address that holds the bundles and the manifests.</summary>
    public const string PlatformFolder = "android";

    AssetBundleManifest? _assetBundleManifest;

    public string? BaseURL { get; set; }

    public bool IsReady => _assetBundleManifest != null;

    /// <summary>The manifest address of a version: base, platform folder, "android_" and the version.</summary>
    public static string ManifestUrl(string baseUrl, long version) =>
        UrlUtil.Combine(baseUrl, PlatformFolder, PlatformFolder + "_" + version.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Downloads and reads the manifest. Progress runs 0 to 0.5 during the download and 0.5 to 1 while the manifest is
    /// read. The completion gets true when the manifest is ready; stopping the handle ends the load without it.
    /// </summary>
    public AsyncTask LoadManifestAsync(string url, Action<float>? onProgress, Action<bool>? completion)
    {
        var query = WWWUtil.CreateQuery([new("ticks", World.Current.Wall.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        AssetBundleManifestClient? client = new(WWWUtil.ConnectUrlAndQuery(url, query));
        AsyncTask? observer = null;
        AsyncTask? reading = null;
        Action<bool>? done = completion;
        var handle = new AsyncTask(() =>
        {
            client?.Stop();
            client = null;
            observer?.Stop();
            reading?.Stop();
            done = null;
        });
        var watched = client;
        observer = AsyncTaskRunner.RunMainThreadCoroutine(Observe(() => 0.5f * watched.Progress, onProgress));
        client.LoadNonRx(_ =>
        {
            var bundle = client?.AssetBundle;
            client = null;
            observer?.Stop();
            if (bundle == null)
            {
                handle.Release();
                Finish(ref done, false);
                return;
            }
            var name = bundle.Contains(AssetBundleManifest.ObjectName) ? AssetBundleManifest.ObjectName : null;
            var operation = name == null ? AssetLoadOperation.Done(null) : bundle.LoadAssetAsync(name, typeof(TextAsset));
            AssetBundleManifest? manifest = null;
            reading = AsyncTaskRunner.RunMainThreadCoroutine(Read(operation, onProgress, read => manifest = read), () =>
            {
                bundle.Unload(false);
                if (manifest != null)
                    _assetBundleManifest = manifest;
                handle.Release();
                Finish(ref done, manifest != null);
            });
        }, AssetManager.SharedInstance.DonwloadTimeoutInterval);
        return handle;
    }

    static void Finish(ref Action<bool>? done, bool ready)
    {
        var then = done;
        done = null;
        then?.Invoke(ready);
    }

    static IEnumerator Observe(Func<float> progress, Action<float>? onProgress)
    {
        yield return null;
        while (true)
        {
            onProgress?.Invoke(progress());
            yield return null;
        }
    }

    static IEnumerator Read(AssetLoadOperation operation, Action<float>? onProgress, Action<AssetBundleManifest?> into)
    {
        while (!operation.IsDone)
        {
            onProgress?.Invoke(0.5f + 0.5f * operation.Progress);
            yield return null;
        }
        if (operation.Result is TextAsset text)
        {
            // The manifest of a long-running game lists tens of thousands of bundles: it is read on the pool, so that
            // no frame waits for it. One that cannot be read is no manifest.
            var parsing = WorkerRoutine.RunOnPool(() => AssetBundleManifest.Parse(text.Bytes));
            while (!parsing.IsCompleted)
                yield return null;
            if (parsing.IsFaulted)
                World.Current.Log.Error("assets", parsing.Exception!.InnerException ?? parsing.Exception);
            into(parsing.IsCompletedSuccessfully ? parsing.ResultOfDone() : null);
        }
        onProgress?.Invoke(1f);
    }

    /// <summary>Uses a manifest read elsewhere (tests, tools, an offline pack).</summary>
    public void Use(AssetBundleManifest manifest) => _assetBundleManifest = manifest;

    public string? GetHash(string assetBundleName) => _assetBundleManifest?.GetAssetBundleHash(assetBundleName);

    public string[] GetDependences(string assetBundleName) => _assetBundleManifest?.GetAllDependencies(assetBundleName) ?? [];

    /// <summary>The manifest in use, or none before one is read.</summary>
    public AssetBundleManifest? Manifest => _assetBundleManifest;

    /// <summary>
    /// Every bundle name of the manifest in its order, each made a string when it is read (none kept: a long-running
    /// game's manifest lists tens of thousands); empty before a manifest is read.
    /// </summary>
    public IReadOnlyList<string> AllAssetBundles => _assetBundleManifest?.Names ?? [];

    public void Clear()
    {
        _assetBundleManifest = null;
        BaseURL = null;
    }
}
