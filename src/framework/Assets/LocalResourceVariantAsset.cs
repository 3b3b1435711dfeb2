/*
 * Loads a resource through the current world's BuiltinResources, directly or as an operation
 * followed by a main-thread coroutine, and reports it under an empty asset name either way.
 */
using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Vantor.Assets;

/// <summary>A built-in resource by path. It is never downloaded and holds no named objects.</summary>
public sealed class LocalResourceVariantAsset : VariantAsset
{
    LocalResourceVariantAsset(string localPath) => LocalPath = localPath;

    public static LocalResourceVariantAsset CreateLocalResource(string localPath) => new(localPath);

    public string LocalPath { get; }

    public override bool IsAssetBundle => false;

    public override string AssetCode => LocalPath;

    public override IDictionary<string, object?> ToDictionary() => new Dictionary<string, object?> { ["local_path"] = LocalPath };

    /// <summary>
    /// Given null, LoadProcessManager.Start substitutes its NoClient, which ends with status 404
    /// and no object, so a queued request still gets its callback.
    /// </summary>
    public override DownloadClient? CreateClient() => null;

    protected override object? LoadMainAsset(Type type, out string? assetName)
    {
        assetName = "";
        return BuiltinResources.Of(World.Current).Load(LocalPath, type);
    }

    protected override AsyncTask LoadMainAssetAsync(Type type, Action<string?, object?> completion)
    {
        // A null or empty path never reaches the resource lookup; the completion gets null through
        // NextFrame.
        if (string.IsNullOrEmpty(LocalPath))
            return ActionChainManager.NextFrame(() => completion("", null));
        var operation = BuiltinResources.Of(World.Current).LoadAsync(LocalPath, type);
        // The result is read inside the callback, after the coroutine ends, not when the load
        // starts.
        return AsyncTaskRunner.RunMainThreadCoroutine(RunInternal(operation), () => completion("", operation.Result));
    }

    protected override AsyncTask LoadObjectAsync(Type type, string name, Action<object?> completion) =>
        ActionChainManager.NextFrame(() => completion(null));
}
