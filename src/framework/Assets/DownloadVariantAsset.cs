using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Vantor.Assets;

/// <summary>
/// The forms that are downloaded through the load scheduler (raw files, data bundles, debug files). The downloaded
/// object is passed on whatever kind was asked for; they hold no named objects and load nothing synchronously.
/// </summary>
public abstract class DownloadVariantAsset : VariantAsset
{
    protected DownloadVariantAsset(string url) => Url = url;

    public string Url { get; }

    public override bool IsAssetBundle => false;

    public override string AssetCode => Url;

    public override IDictionary<string, object?> ToDictionary() => new Dictionary<string, object?> { ["url"] = Url };

    protected override object? LoadMainAsset(Type type, out string? assetName)
    {
        assetName = null;
        return null;
    }

    protected override AsyncTask LoadObjectAsync(Type type, string name, Action<object?> completion) =>
        ActionChainManager.NextFrame(() => completion(null));

    protected override AsyncTask LoadMainAssetAsync(Type type, Action<string?, object?> completion)
    {
        var scheduler = LoadProcessManager.SharedInstance;
        LoadRequest? request = null;
        Action<string?, object?>? done = completion;
        var handle = new AsyncTask(() =>
        {
            done = null;
            if (request != null)
                scheduler.Stop(request);
            request = null;
        });
        request = scheduler.Start(this, client =>
        {
            request = null;
            handle.Release();
            done?.Invoke("", client.DownloadedObject);
        }, AssetManager.SharedInstance.DonwloadTimeoutInterval);
        return handle;
    }
}

/// <summary>A raw picture or sound under an absolute address.</summary>
public sealed class RawAssetVariantAsset : DownloadVariantAsset
{
    RawAssetVariantAsset(string url) : base(url) { }

    public static RawAssetVariantAsset Create(string url) => new(url);

    /// <summary>A sound client for ".wav" and ".mp3" (exactly so written), a picture client for anything else.</summary>
    public override DownloadClient? CreateClient() =>
        AssetPath.ExtensionOf(PathOf(Url)) is ".wav" or ".mp3" ? new AudioDownloadClient(Url) : new ImageDownloadClient(Url);

    static string PathOf(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        return end < 0 ? url : url[..end];
    }
}

/// <summary>A master-data bundle by address, version-keyed in the download cache when <c>cached</c>.</summary>
public sealed class DataAssetVariantAsset : DownloadVariantAsset
{
    readonly bool _cached;
    readonly long _version;

    DataAssetVariantAsset(string url, bool cached, long version) : base(url) => (_cached, _version) = (cached, version);

    /// <summary>A cached one is of the data-assets version in force when it is made.</summary>
    public static DataAssetVariantAsset Create(string url, bool cached) => new(url, cached, AssetManager.SharedInstance.DataAssetsVersion);

    /// <summary>
    /// A cached copy belongs to its version: its loaded object is shared, and its download joined, only by loads of
    /// the same version, so that a raised version never answers with the object of the one before.
    /// </summary>
    public override string AssetCode => _cached ? Url + "#v" + _version.ToString(System.Globalization.CultureInfo.InvariantCulture) : Url;

    public override IDictionary<string, object?> ToDictionary() => new Dictionary<string, object?> { ["url"] = Url, ["cached"] = _cached };

    /// <summary>One fetched fresh (the game settings) never answers with the object of an earlier load.</summary>
    protected override bool SharesObjects => _cached;

    public override DownloadClient? CreateClient() => new DataAssetClient(Url, _cached, _version);

    protected override object? LoadMainAsset(Type type, out string? assetName)
    {
        World.Current.Log.Warning("assets", "no supported");
        return base.LoadMainAsset(type, out assetName);
    }
}

/// <summary>A bundle by absolute address, for the debug screens.</summary>
public sealed class DebugAssetVariantAsset : DownloadVariantAsset
{
    DebugAssetVariantAsset(string url) : base(url) { }

    public static DebugAssetVariantAsset Create(string url) => new(url);

    public override DownloadClient? CreateClient() => new DebugAssetDownloadClient(Url);
}
