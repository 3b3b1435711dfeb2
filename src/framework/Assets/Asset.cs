using Vantor.Tasks;

namespace Vantor.Assets;

/// <summary>
/// The handle through which screens load an asset's objects. It holds one variant, or one per variant level, and
/// always loads through the variant of the level chosen at set-up (read at each call).
/// </summary>
public sealed class Asset
{
    VariantAsset?[]? _variantAssets;
    VariantAsset? _singleAsset;

    public void AddVariant(VariantAsset variantAsset)
    {
        variantAsset.Asset = this;
        if (variantAsset.Variant is { } level)
        {
            _variantAssets ??= new VariantAsset?[AssetManager.SharedInstance.MaxVariantLevel + 1];
            if (level >= 0 && level < _variantAssets.Length)
                _variantAssets[level] = variantAsset;
        }
        else
        {
            _singleAsset = variantAsset;
        }
    }

    public VariantAsset? CurrentVariantAsset
    {
        get
        {
            if (_singleAsset != null)
                return _singleAsset;
            var level = AssetManager.SharedInstance.CurrentVariantLevel;
            return _variantAssets != null && level >= 0 && level < _variantAssets.Length ? _variantAssets[level] : null;
        }
    }

    public string? AssetCode => CurrentVariantAsset?.AssetCode;

    public bool IsAssetBundle => CurrentVariantAsset?.IsAssetBundle ?? false;

    /// <summary>Loads the main object; the completion gets null when there is none. Stopping the handle drops the completion.</summary>
    public AsyncTask GetMainAssetAsync(Type type, Action<object?>? completion)
    {
        var variant = CurrentVariantAsset;
        if (variant == null)
            return ActionChainManager.NextFrame(() => completion?.Invoke(null));
        return variant.GetMainAssetAsync(completion, type);
    }

    public AsyncTask GetMainAssetAsync<T>(Action<T?>? completion) where T : class =>
        GetMainAssetAsync(typeof(T), item => completion?.Invoke(item as T));

    public AsyncTask GetObjectAsync<T>(string name, Action<T?>? completion) where T : class
    {
        var variant = CurrentVariantAsset;
        if (variant == null)
            return ActionChainManager.NextFrame(() => completion?.Invoke(null));
        return variant.GetObjectAsync(name, completion);
    }

    public T? GetMainAsset<T>() where T : class => CurrentVariantAsset?.GetMainAsset<T>();

    public T? TryGetMainAssetCache<T>() where T : class => CurrentVariantAsset?.TryGetMainAssetCache<T>();

    public override string ToString() => "Asset " + AssetCode;
}
