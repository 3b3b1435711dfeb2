using Sorvell.Data;
using Vantor;
using Vantor.Assets;

namespace Sorvell.Shell.Assets;

/// <summary>
/// Data-asset texts over the framework: the built-in resources for the local copy, the asset manager's data-asset
/// download (version-keyed through the download cache, or fresh) for the server's.
/// </summary>
public sealed class FrameworkDataAssetSource : IDataAssetSource
{
    public AsyncTask LoadLocal(string resourcePath, Action<string?> completion) =>
        AssetManager.SharedInstance.CreateLocalAsset(resourcePath).GetMainAssetAsync<TextAsset>(text => completion(text?.Text));

    public AsyncTask LoadRemote(string url, bool cached, Action<string?> completion) =>
        AssetManager.SharedInstance.CreateDataAsset(url, cached).GetMainAssetAsync<TextAsset>(text => completion(text?.Text));
}
