using System.Collections;
using Sorvell.Data.Settings;
using Sorvell.Engine;
using Vantor;

namespace Sorvell.Data;

/// <summary>
/// Where data-asset texts come from: the built-in copy and the data-asset server. The asset manager plugs in
/// the real one; the default has neither, so every load ends with nothing.
/// </summary>
public interface IDataAssetSource
{
    /// <summary>The built-in resource's text, or null. A stopped load never reports.</summary>
    AsyncTask LoadLocal(string resourcePath, Action<string?> completion);

    /// <summary>
    /// The downloaded bundle's main text, or null. <paramref name="cached"/> downloads through the download cache
    /// by the data-assets version; otherwise every load is fresh and bypasses every cache, the object cache too.
    /// </summary>
    AsyncTask LoadRemote(string url, bool cached, Action<string?> completion);
}

/// <summary>
/// Loads data assets: the built-in copy under "OfflineData/" first, the data-asset server second. Completions
/// run on the main thread; a stopped load never completes.
/// </summary>
public static class DataAssetLoader
{
    public const string OsDirName = "Android";

    sealed class Setup
    {
        public IDataAssetSource Source = new NoSource();
        public Func<string, Action<object?>, AsyncTask> Parse = ParseAtOnce;
    }

    static Setup S => World.Current.Service(() => new Setup());

    public static IDataAssetSource Source { get => S.Source; set => S.Source = value; }

    /// <summary>True until the host installs where data assets come from.</summary>
    public static bool HasNoSource => S.Source is NoSource;

    /// <summary>
    /// How JSON texts are parsed: at once by default; <see cref="ParseOnWorkerThread"/> moves it off the main thread.
    /// The completion gets the tree, or null for a text that is not valid JSON.
    /// </summary>
    public static Func<string, Action<object?>, AsyncTask> Parse { get => S.Parse; set => S.Parse = value; }

    public static string ConvertLocalPath(string path) => "OfflineData/" + WithoutExtension(path);

    public static string ConvertRemoteURL(string path) =>
        AppConfig.Config.DataAssetBaseURL.TrimEnd('/') + "/" + OsDirName + "/data-assets/" + path + AssetCodes.BundleSuffix;

    static string WithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') ? path[..dot] : path;
    }

    /// <summary>The text of a data asset: the built-in copy, else a cached download.</summary>
    public static AsyncTask LoadAsset(string path, Action<string?> completion)
    {
        AsyncTask? current = null;
        var handle = new AsyncTask(() => current?.Stop());
        current = Source.LoadLocal(ConvertLocalPath(path), local =>
        {
            if (local is not null)
            {
                handle.Dispose();
                completion(local);
                return;
            }
            current = Source.LoadRemote(ConvertRemoteURL(path), cached: true, remote =>
            {
                handle.Dispose();
                completion(remote);
            });
        });
        return handle;
    }

    /// <summary>The text of a data asset fresh from the server, never from a copy or a cache.</summary>
    public static AsyncTask LoadInitializeAsset(string path, Action<string?> completion) =>
        Source.LoadRemote(ConvertRemoteURL(path), cached: false, completion);

    static AsyncTask ParseAtOnce(string text, Action<object?> completion)
    {
        completion(JsonTree.TryParse(text, out var tree) ? tree : null);
        return new AsyncTask(null);
    }

    /// <summary>Parses on the pool through the task runner; the completion comes back on the main thread.</summary>
    public static AsyncTask ParseOnWorkerThread(string text, Action<object?> completion)
    {
        var result = new object?[1];
        return AsyncTaskRunner.RunCoroutine(ParseRoutine(text, result), () => completion(result[0]));
    }

    static IEnumerator ParseRoutine(string text, object?[] result)
    {
        result[0] = JsonTree.TryParse(text, out var tree) ? tree : null;
        yield break;
    }

    sealed class NoSource : IDataAssetSource
    {
        public AsyncTask LoadLocal(string resourcePath, Action<string?> completion)
        {
            completion(null);
            return new AsyncTask(null);
        }

        public AsyncTask LoadRemote(string url, bool cached, Action<string?> completion)
        {
            completion(null);
            return new AsyncTask(null);
        }
    }
}

/// <summary>
/// JSON data assets ("json/" + path + ".json") into decoded maps or records. A text that does not parse, whose
/// root is not an object, or whose record does not convert gives nothing, never an empty record.
/// </summary>
public static class JsonDataLoader
{
    public static AsyncTask Load(string path, Action<IDictionary<string, object?>?> completion) =>
        Read(DataAssetLoader.LoadAsset, "json/" + path + ".json", completion);

    public static AsyncTask Load<T>(string path, Action<T?> completion) where T : Entity, new() =>
        Load(path, map => completion(Convert<T>(path, map)));

    /// <summary>Fresh from the server: the game settings, which must never be stale.</summary>
    public static AsyncTask LoadInitializeData(string path, Action<IDictionary<string, object?>?> completion) =>
        Read(DataAssetLoader.LoadInitializeAsset, "json/" + path + ".json", completion);

    public static AsyncTask LoadInitializeData<T>(string path, Action<T?> completion) where T : Entity, new() =>
        LoadInitializeData(path, map => completion(Convert<T>(path, map)));

    internal static AsyncTask Read(Func<string, Action<string?>, AsyncTask> load, string path, Action<IDictionary<string, object?>?> completion)
    {
        AsyncTask? current = null;
        var handle = new AsyncTask(() => current?.Stop());
        current = load(path, text =>
        {
            if (string.IsNullOrEmpty(text))
            {
                handle.Dispose();
                completion(null);
                return;
            }
            current = DataAssetLoader.Parse(text, tree =>
            {
                handle.Dispose();
                completion(tree as IDictionary<string, object?>);
            });
        });
        return handle;
    }

    /// <summary>The record of a map; a map that does not convert gives nothing and is logged, so the completion still runs.</summary>
    internal static T? Convert<T>(string path, IDictionary<string, object?>? map) where T : Entity, new()
    {
        if (map is null)
            return null;
        try
        {
            return Entity.ConvertTo<T>(map);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            World.Current.Log.Error("data", path + " does not read as " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }
}

/// <summary>Serialized tables ("scriptableobject/" + path + ".asset"): JSON objects whose members are the table's fields.</summary>
public static class ScriptableDataLoader
{
    public const string PathFormat = "scriptableobject/{0}.asset";

    public static AsyncTask Load<T>(string path, Action<T?> completion) where T : Entity, new() =>
        JsonDataLoader.Read(DataAssetLoader.LoadAsset, "scriptableobject/" + path + ".asset",
            map => completion(JsonDataLoader.Convert<T>(path, map)));

    public static AsyncTask LoadInitializeData<T>(string path, Action<T?> completion) where T : Entity, new() =>
        JsonDataLoader.Read(DataAssetLoader.LoadInitializeAsset, "scriptableobject/" + path + ".asset",
            map => completion(JsonDataLoader.Convert<T>(path, map)));
}

/// <summary>An index stored in a table: id to ids, in stored order; an unknown id has none.</summary>
public sealed class IndexSerializableLookup
{
    readonly OrderedDictionary<int, List<int>> _map;

    public IndexSerializableLookup(OrderedDictionary<int, List<int>> map) => _map = map;

    public static IndexSerializableLookup Read(IDictionary<string, object?> table, string field) =>
        new(table.GetValue<IDictionary<string, object?>>(field) is { } map
            ? map.ConvertToDictionary<int, object?>().ConvertValues(DictionaryExtentions.ConvertToList<int>)
            : []);

    public IReadOnlyList<int> this[int id] => _map.TryGetValue(id, out var ids) ? ids : [];

    public IEnumerable<int> Keys => _map.Keys;
}
