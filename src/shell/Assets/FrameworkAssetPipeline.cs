/*
 * Forwards the asset set-up to the framework's shared instances and holds no state of its own.
 * Names read from the loaded manifest come back through CreateVariantAssetBundle into the asset
 * manager's table. SetUpColorpack and LoadInitialAssets look codes up in that same manager, so the
 * bundles have to be registered before either runs.
 */
using Sorvell.Data.Assets;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Assets;

/// <summary>The asset set-up over the framework's asset manager, manifest, load scheduler and resource loader.</summary>
public sealed class FrameworkAssetPipeline : IAssetPipeline
{
    static AssetManager Manager => AssetManager.SharedInstance;
    static AssetBundleManifestManager Manifest => AssetBundleManifestManager.SharedInstance;

    public void Clear()
    {
        // The kept audio objects go together with the bundles, because a code may name another
        // bundle after the next set-up.
        Manager.Clear();
        Manifest.Clear();
        AssetDictionary.SharedInstance.Initialize();
        Audio.AudioAssets.SharedInstance.Forget();
        LoadProcessManager.SharedInstance.Clear();
    }

    public void Configure(string assetBundleBaseURL, IReadOnlyList<string> variantNames, int variantLevel)
    {
        Manager.VariantNames = [.. variantNames];
        Manager.CurrentVariantLevel = variantLevel;
        Manifest.BaseURL = assetBundleBaseURL;
    }

    public AsyncTask LoadManifest(string address, Action<float> progress, Action<bool> done) =>
        Manifest.LoadManifestAsync(address, progress, done);

    /// <summary>
    /// Before a manifest is there the None list stands in, so callers need no null check.
    /// </summary>
    public IBundleNames BundleNames() => Manifest.Manifest ?? AssetBundleManifest.None;

    /// <summary>
    /// A bundle listed with a variant: its raw name ends in "_", 32 hex digits, "." and the variant. (The manifest
    /// reader's own list expects the variant straight after the suffix, which the pack's names never have.)
    /// </summary>
    public bool HasVariant(ReadOnlySpan<char> rawName) => rawName.Length > 36 && rawName[^3] == '.' && rawName[^36] == '_';

    public void SetCapacity(int count) => Manager.SetCapacity(count);

    public void CreateVariantAssetBundle(ReadOnlySpan<char> rawName, ReadOnlySpan<char> name, int? variantIndex) =>
        Manager.CreateVariantAssetBundle(rawName, name, variantIndex);

    public void AddAssetBundlesToDictionary() => AssetDictionary.SharedInstance.AddAssetBundles();

    public void SetUpColorpack(Action done) =>
        ColorpackDictionary.SharedInstance.SetUp((code, give) => Manager.GetAsset(code).GetMainAssetAsync<TextAsset>(t => give(t?.Bytes)), done);

    public AsyncTask? LoadInitialAssets(IReadOnlyList<string> codes, Action<float> progress, Action done)
    {
        var loader = new ResourceLoader { ForCache = true };
        var finished = false;
        // Started before the load, so that ticker is already set if the completion runs inside
        // Load.
        var ticker = AsyncTaskRunner.RunMainThreadCoroutine(Report());
        loader.Load(codes.Select(c => Manager.GetAsset(c)).ToList(), _ =>
        {
            finished = true;
            ticker.Stop();
            done();
        });
        return new AsyncTask(() =>
        {
            // Once the load has finished, stopping the handle does nothing.
            if (finished) return;
            ticker.Stop();
            loader.Stop();
        });

        System.Collections.IEnumerator Report()
        {
            while (!finished)
            {
                progress(loader.GetProgress());
                yield return null;
            }
        }
    }
}
