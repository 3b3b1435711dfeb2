using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Utilities;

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

    BundleRegistry _bundles = new(0);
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

    /// <summary>Every registered bundle, in the order registered (each made an object now, if it was not yet).</summary>
    public IReadOnlyCollection<AssetBundleVariantAsset> VariantAssets => _bundles.AllVariants();

    /// <summary>The asset code of every registered bundle, in the order first registered.</summary>
    public IReadOnlyCollection<string> AssetBundleNames => _bundles.Codes();

    public static bool IsAssetBundle(string? assetCode) => assetCode != null && assetCode.EndsWith(AssetPath.BundleSuffix, StringComparison.Ordinal);

    /// <summary>
    /// The code lower-cased when its extension is the bundle suffix, else unchanged. The suffix itself is compared as
    /// written, so "pic.RESPACK" is no bundle code; the path before it may be in any letter case.
    /// </summary>
    public static string ConvertLowerAssetCodeIfAssetBundle(string assetCode) =>
        AssetPath.ExtensionOf(assetCode).Equals(AssetPath.BundleSuffix, StringComparison.Ordinal)
            ? assetCode.ToLowerInvariant()
            : assetCode;

    public Asset GetAsset(string? assetCode)
    {
        var code = ConvertLowerAssetCodeIfAssetBundle(assetCode ?? "");
        if (IsAssetBundle(code))
            return _bundles.Asset(code) ?? CreateLocalAsset(code);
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

    public Asset? TryGetAssetBundleAsset(string assetCode) => _bundles.Asset(ConvertLowerAssetCodeIfAssetBundle(assetCode));

    public AssetBundleVariantAsset? TryGetVariantAssetBundle(string assetBundleName) => _bundles.Variant(assetBundleName);

    public void SetCapacity(int capacity) => _bundles = new BundleRegistry(Math.Max(0, capacity));

    /// <summary>Registers one bundle of the manifest. A name registered twice, or one that could leave the bundle folder, is refused.</summary>
    public void CreateVariantAssetBundle(ReadOnlySpan<char> assetBundleName, ReadOnlySpan<char> assetBundleNameWithoutVariant, int? variantIndex)
    {
        if (!AssetPath.IsSafeRelative(assetBundleName) || !AssetPath.IsSafeRelative(assetBundleNameWithoutVariant))
            return;
        _bundles.Register(assetBundleName, assetBundleNameWithoutVariant, variantIndex);
    }

    /// <summary>Releases every registered bundle with the objects taken from it and empties all tables.</summary>
    public void Clear()
    {
        _bundles.ForceReleaseAll();
        _bundles = new BundleRegistry(0);
        ExpireAllCache();
    }

    /// <summary>Forgets the shared web and resource assets and drops dead entries of the object cache (every screen switch).</summary>
    public void ExpireAllCache()
    {
        _cacheAssets = new Dictionary<string, WeakReference<Asset>>(StringComparer.Ordinal);
        VariantAsset.TrimCache();
    }

    /// <summary>
    /// The bundle table. A long-running game registers tens of thousands of bundles at every set-up and uses a few
    /// hundred of them in a session, so the table holds names and codes in <see cref="StringTable"/>s and numbers in
    /// arrays, and makes a bundle's <see cref="Asset"/> and variant objects (all the variants of its code together) the
    /// first time it is asked for: the set-up leaves the collector a few large arrays to look at, not five objects a bundle.
    /// Registration runs on the set-up's worker while nothing else uses the table; objects may be asked for from any thread.
    /// </summary>
    sealed class BundleRegistry
    {
        readonly StringTable _rawNames;
        readonly StringTable _codes;
        readonly Lock _making = new();
        int[] _codeOfRow;
        int[] _variantOfRow;
        int[] _nextRowOfCode;
        int[] _firstRowOfCode;
        int[] _lastRowOfCode;
        AssetBundleVariantAsset?[] _variants;
        Asset?[] _assets;

        public BundleRegistry(int capacity)
        {
            capacity = Math.Max(capacity, 4);
            _rawNames = new StringTable(capacity, 64);
            _codes = new StringTable(capacity, 48);
            (_codeOfRow, _variantOfRow, _nextRowOfCode) = (new int[capacity], new int[capacity], new int[capacity]);
            (_firstRowOfCode, _lastRowOfCode) = (new int[capacity], new int[capacity]);
            _variants = new AssetBundleVariantAsset?[capacity];
            _assets = new Asset?[capacity];
        }

        /// <summary>Adds a bundle as a variant of its code's asset; a raw name registered before is passed over.</summary>
        public void Register(ReadOnlySpan<char> rawName, ReadOnlySpan<char> code, int? variantIndex)
        {
            var (row, added) = _rawNames.Add(rawName);
            if (!added) return;
            if (row == _codeOfRow.Length)
            {
                Array.Resize(ref _codeOfRow, row * 2);
                Array.Resize(ref _variantOfRow, row * 2);
                Array.Resize(ref _nextRowOfCode, row * 2);
                Array.Resize(ref _variants, row * 2);
            }
            var (group, first) = _codes.Add(code);
            if (group == _firstRowOfCode.Length)
            {
                Array.Resize(ref _firstRowOfCode, group * 2);
                Array.Resize(ref _lastRowOfCode, group * 2);
                Array.Resize(ref _assets, group * 2);
            }
            _codeOfRow[row] = group;
            _variantOfRow[row] = variantIndex ?? -1;
            _nextRowOfCode[row] = -1;
            if (first) _firstRowOfCode[group] = row;
            else _nextRowOfCode[_lastRowOfCode[group]] = row;
            _lastRowOfCode[group] = row;
            lock (_making)
                if (_assets[group] is { } made) Make(row, made, _variants[_firstRowOfCode[group]]!.AssetBundleNameWithoutVariant);
        }

        public Asset? Asset(string code) => _codes.IndexOf(code) is var group and >= 0 ? AssetOf(group) : null;

        public AssetBundleVariantAsset? Variant(string rawName)
        {
            var row = _rawNames.IndexOf(rawName);
            if (row < 0) return null;
            AssetOf(_codeOfRow[row]);
            return _variants[row];
        }

        public List<AssetBundleVariantAsset> AllVariants()
        {
            var all = new List<AssetBundleVariantAsset>(_rawNames.Count);
            for (var group = 0; group < _codes.Count; group++) AssetOf(group);
            for (var row = 0; row < _rawNames.Count; row++) all.Add(_variants[row]!);
            return all;
        }

        public List<string> Codes()
        {
            var all = new List<string>(_codes.Count);
            for (var group = 0; group < _codes.Count; group++) all.Add(_codes.StringAt(group));
            return all;
        }

        /// <summary>Releases the bundles that were made objects; the others never held anything.</summary>
        public void ForceReleaseAll()
        {
            for (var row = 0; row < _rawNames.Count; row++) _variants[row]?.ForceRelease();
        }

        Asset AssetOf(int group)
        {
            if (Volatile.Read(ref _assets[group]) is { } made) return made;
            lock (_making)
            {
                if (_assets[group] is { } again) return again;
                var asset = new Asset();
                var code = _codes.StringAt(group);
                for (var row = _firstRowOfCode[group]; row >= 0; row = _nextRowOfCode[row]) Make(row, asset, code);
                Volatile.Write(ref _assets[group], asset);
                return asset;
            }
        }

        /// <summary>The variant object of a row, added to its code's asset; the variants of one code share its string.</summary>
        void Make(int row, Asset asset, string code)
        {
            var variant = _variantOfRow[row];
            var made = AssetBundleVariantAsset.CreateAssetBundle(_rawNames.StringAt(row), code, variant < 0 ? null : variant);
            _variants[row] = made;
            asset.AddVariant(made);
        }
    }
}
