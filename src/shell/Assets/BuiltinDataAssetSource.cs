using System.Text;
using Sorvell.Data.Assets;
using Sorvell.Shell.App;
using Sorvell.Shell.Loading;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Assets;

/// <summary>
/// Data-asset texts from the pack: the built-in copy (the resource path with the table's or JSON's extension), else the
/// data-asset server through the asset manager.
/// </summary>
public sealed class BuiltinDataAssetSource : IDataAssetSource
{
    static readonly string[] s_extensions = [".asset", ".json", ".txt", ""];

    public AsyncTask LoadLocal(string resourcePath, Action<string?> completion)
    {
        var path = s_extensions.Select(e => resourcePath + e).FirstOrDefault(Exists);
        if (path == null)
        {
            completion(null);
            return new AsyncTask(null);
        }
        return LocalResourceAsyncLoader.Load<byte[]>(path, bytes => completion(bytes == null ? null : Encoding.UTF8.GetString(bytes)));
    }

    static bool Exists(string path)
    {
        var root = Path.GetFullPath(ShellEnvironment.Current.BuiltinDir);
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full);
    }

    /// <summary>A data bundle's object decodes as a text asset (its extension is not a picture's or a sound's).</summary>
    public AsyncTask LoadRemote(string url, bool cached, Action<string?> completion) =>
        AssetManager.SharedInstance.CreateDataAsset(url, cached).GetMainAssetAsync<TextAsset>(text => completion(text?.Text));
}
