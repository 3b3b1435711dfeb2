using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Assets;

/// <summary>
/// The asset layer as the asset set-up drives it: registries to clear, the bundle manifest to load, the bundle table
/// to fill (on a worker thread, while nothing else uses it), the dictionaries to complete and the initial assets to
/// preload. The asset manager stands behind it.
/// </summary>
public interface IAssetPipeline
{
    /// <summary>Forgets every registered bundle and asset, the manifest, the path registry and queued downloads.</summary>
    void Clear();

    void Configure(string assetBundleBaseURL, IReadOnlyList<string> variantNames, int variantLevel);

    /// <summary>Loads the manifest at <paramref name="address"/>; <paramref name="done"/> tells whether it arrived whole.</summary>
    AsyncTask LoadManifest(string address, Action<float> progress, Action<bool> done);

    /// <summary>The raw names of the manifest's bundles in its order, as they are now (main thread); they may be read on any thread.</summary>
    IBundleNames BundleNames();

    /// <summary>Whether the manifest lists this bundle as one of several variants of its asset.</summary>
    bool HasVariant(ReadOnlySpan<char> rawName);

    /// <summary>A fresh bundle table sized for this many bundles (worker thread).</summary>
    void SetCapacity(int count);

    /// <summary>Registers a bundle under its raw name as a variant (or the only bundle) of the asset named <paramref name="name"/> (worker thread).</summary>
    void CreateVariantAssetBundle(ReadOnlySpan<char> rawName, ReadOnlySpan<char> name, int? variantIndex);

    /// <summary>The music table's bundle entries.</summary>
    void AddAssetBundlesToDictionary();

    /// <summary>The colour-pack dictionary; <paramref name="done"/> runs when it is ready.</summary>
    void SetUpColorpack(Action done);

    /// <summary>Preloads these asset codes into the cache; null when there is nothing to load.</summary>
    AsyncTask? LoadInitialAssets(IReadOnlyList<string> codes, Action<float> progress, Action done);
}
