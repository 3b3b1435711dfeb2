using Sorvell.Engine;

namespace Vantor.Assets;

/// <summary>
/// Turns asset codes into <see cref="Asset"/>s: bundle codes resolve through the bundle table built from the
/// manifest at each asset set-up, "web:" codes lie under the raw-file base address, "http" codes are web files,
/// anything else is a built-in resource. A code that could name a file outside the pack, or an address outside its
/// base, gives an asset that loads nothing.
/// </summary>
public sealed class AssetManager : SingletonInstance<AssetManager>
{
    public const string RawAssetPrefix = "web:";

    OrderedDictionary<string, AssetBundleVariantAsset> _variantAssets = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    Dictionary<string, WeakReference<Asset>> _cacheAssets = new(StringComparer.Ordinal);

    /// <summary>The variant every asset uses, as an index into <see cref="VariantNames"/>.</summary>
    public int CurrentVariantLevel { get; set; }

    public string[] VariantNames { get; set; } = ["sd", "hd"];

    public int MaxVariantLevel => VariantNames.Length - 1;

    public string CurrentVariantName => VariantNames[Math.Clamp(CurrentVariantLevel, 0, MaxVariantLevel)];

    /// <summary>Seconds allowed for each asset download.</summary>
    public float DonwloadTimeoutInterval { get; set; } = 40;

    /// <summary>The base address of raw files named by "web:" codes.</summary>
    public string? RawAssetBaseUrl { get; set; }

    /// <summary>The version of the master data; the version-keyed download cache keeps one copy per version.</summary>
    public long DataAssetsVersion { get; set; }

    public IReadOnlyCollection<AssetBundleVariantAsset> VariantAssets => [.. _variantAssets.Values];

    public IReadOnlyCollection<string> AssetBundleNames => [.. _assets.Keys];

    public static bool IsAssetBundle(string? assetCode) => assetCode != null && assetCode.EndsWith(AssetPath.BundleSuffix, StringComparison.Ordinal);

    /// <summary>The code lower-cased when its extension is the bundle suffix in any letter case, else unchanged.</summary>
    public static string ConvertLowerAssetCodeIfAssetBundle(string assetCode) =>
        AssetPath.ExtensionOf(assetCode).Equals(AssetPath.BundleSuffix, StringComparison.OrdinalIgnoreCase)
            ? assetCode.ToLowerInvariant()
            : assetCode;

    public Asset GetAsset(string? assetCode)
    {
        var code = ConvertLowerAssetCodeIfAssetBundle(assetCode ?? "");
        if (IsAssetBundle(code))
            return _assets.TryGetValue(code, out var bundle) ? bundle : CreateLocalAsset(code);
        if (code.StartsWith(RawAssetPrefix, StringComparison.Ordinal))
        {
            var path = code.Replace(RawAssetPrefix, "", StringComparison.Ordinal);
            if (!AssetPath.IsSafeRelative(path.TrimStart('/')))
                return Refused();
            code = Transport.UrlUtil.Combine(RawAssetBaseUrl ?? "", path);
        }
        if (code.StartsWith("http", StringComparison.Ordinal))
            return CreateWebAsset(code);
        return CreateLocalAsset(code);
    }

    /// <summary>An asset that loads nothing, for a code that is not allowed to name what it names.</summary>
    static Asset Refused()
    {
        var asset = new Asset();
        asset.AddVariant(LocalResourceVariantAsset.CreateLocalResource(""));
        return asset;
    }

    public Asset CreateLocalAsset(string localPath)
    {
        if (!AssetPath.IsSafeRelative(localPath))
            return Refused();
        return Shared(localPath, () => LocalResourceVariantAsset.CreateLocalResource(localPath));
    }

    public Asset CreateWebAsset(string url)
    {
        var replaced = url.Replace("*", CurrentVariantName, StringComparison.Ordinal);
        if (!AssetPath.IsSafeUrl(replaced))
            return Refused();
        return Shared(replaced, () => RawAssetVariantAsset.Create(replaced));
    }

    Asset Shared(string key, Func<VariantAsset> make)
    {
        if (_cacheAssets.TryGetValue(key, out var weak) && weak.TryGetTarget(out var live))
            return live;
        var asset = new Asset();
        asset.AddVariant(make());
        _cacheAssets[key] = new WeakReference<Asset>(asset);
        CacheKeeper.Of(World.Current).Keep(asset);
        return asset;
    }

    public Asset CreateDebugAsset(string url)
    {
        var asset = new Asset();
        var address = url.Replace("*", CurrentVariantName, StringComparison.Ordinal).Replace("debug:", "", StringComparison.Ordinal);
        asset.AddVariant(DebugAssetVariantAsset.Create(address));
        return asset;
    }

    public Asset CreateDataAsset(string url, bool cached)
    {
        var asset = new Asset();
        asset.AddVariant(DataAssetVariantAsset.Create(url, cached));
        return asset;
    }

    public Asset? TryGetAssetBundleAsset(string assetCode) =>
        _assets.TryGetValue(ConvertLowerAssetCodeIfAssetBundle(assetCode), out var asset) ? asset : null;

    public AssetBundleVariantAsset? TryGetVariantAssetBundle(string assetBundleName) =>
        _variantAssets.TryGetValue(assetBundleName, out var variant) ? variant : null;

    public void SetCapacity(int capacity) => _variantAssets = new OrderedDictionary<string, AssetBundleVariantAsset>(Math.Max(0, capacity), StringComparer.Ordinal);

    /// <summary>Registers one bundle of the manifest. A name registered twice, or one that could leave the bundle folder, is refused.</summary>
    public void CreateVariantAssetBundle(string assetBundleName, string assetBundleNameWithoutVariant, int? variantIndex)
    {
        if (!AssetPath.IsSafeRelative(assetBundleName) || !AssetPath.IsSafeRelative(assetBundleNameWithoutVariant)
            || _variantAssets.ContainsKey(assetBundleName))
            return;
        var variant = AssetBundleVariantAsset.CreateAssetBundle(assetBundleName, assetBundleNameWithoutVariant, variantIndex);
        _variantAssets.Add(assetBundleName, variant);
        if (!_assets.TryGetValue(assetBundleNameWithoutVariant, out var asset))
        {
            asset = new Asset();
            _assets.Add(assetBundleNameWithoutVariant, asset);
        }
        asset.AddVariant(variant);
    }

    /// <summary>Releases every registered bundle with the objects taken from it and empties all tables.</summary>
    public void Clear()
    {
        foreach (var variant in _variantAssets.Values)
            variant.ForceRelease();
        _variantAssets.Clear();
        _assets.Clear();
        ExpireAllCache();
    }

    /// <summary>Forgets the shared web and resource assets and drops dead entries of the object cache (every screen switch).</summary>
    public void ExpireAllCache()
    {
        _cacheAssets = new Dictionary<string, WeakReference<Asset>>(StringComparer.Ordinal);
        VariantAsset.TrimCache();
    }
}
