using System.Collections;
using Sorvell.Data.Entities;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Data.Assets;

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
        public Func<Func<object?>, Action<object?>, AsyncTask> Decode = DecodeAtOnce;
    }

    static Setup S => World.Current.Service(() => new Setup());

    public static IDataAssetSource Source { get => S.Source; set => S.Source = value; }

    /// <summary>True until the host installs where data assets come from.</summary>
    public static bool HasNoSource => S.Source is NoSource;

    /// <summary>
    /// How a loaded text becomes what its caller asked for (a tree, or a record made from it): the work runs at once by
    /// default; <see cref="DecodeOnWorkerThread"/> runs it on the pool and the completion back on the main thread, which
    /// the client does, since a master table of thousands of rows takes longer to read than a frame lasts.
    /// </summary>
    public static Func<Func<object?>, Action<object?>, AsyncTask> Decode { get => S.Decode; set => S.Decode = value; }

    public static string ConvertLocalPath(string path) => "OfflineData/" + WithoutExtension(path);

    public static string ConvertRemoteURL(string path) =>
        AppConfig.Config.DataAssetBaseURL.TrimEnd('/') + "/" + OsDirName + "/data-assets/" + path + AssetCodes.BundleSuffix;

    static string WithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') ? path[..dot] : path;
    }

    /// <summary>The text of a data asset: the built-in copy, else a cached download.</summary>
    public static AsyncTask LoadAsset(string path, Action<string?> completion) => LoadAsset(path, (text, _) => completion(text));

    /// <summary>
    /// The text of a data asset: the built-in copy, else a cached download; <paramref name="completion"/> is also told
    /// whether the text is the built-in copy, so that a reader can fetch a built-in copy that does not read.
    /// </summary>
    public static AsyncTask LoadAsset(string path, Action<string?, bool> completion)
    {
        AsyncTask? current = null;
        var handle = new AsyncTask(() => current?.Stop());
        var local = Source.LoadLocal(ConvertLocalPath(path), text =>
        {
            if (text is not null)
            {
                handle.Dispose();
                completion(text, true);
                return;
            }
            current = LoadRemoteAsset(path, remote =>
            {
                handle.Dispose();
                completion(remote, false);
            });
        });
        // A source that answered inside the call has moved on to the next stage already: that stage is the one to stop.
        current ??= local;
        return handle;
    }

    /// <summary>The text of a data asset from the server, through the download cache, whatever the built-in copy holds.</summary>
    public static AsyncTask LoadRemoteAsset(string path, Action<string?> completion) =>
        Source.LoadRemote(ConvertRemoteURL(path), cached: true, completion);

    /// <summary>The text of a data asset fresh from the server, never from a copy or a cache.</summary>
    public static AsyncTask LoadInitializeAsset(string path, Action<string?> completion) =>
        Source.LoadRemote(ConvertRemoteURL(path), cached: false, completion);

    static AsyncTask DecodeAtOnce(Func<object?> work, Action<object?> completion)
    {
        completion(work());
        return new AsyncTask(null);
    }

    /// <summary>
    /// Runs the work on the pool through the task runner; the completion comes back on the main thread. Work that fails
    /// is logged and gives nothing, so the completion still runs.
    /// </summary>
    public static AsyncTask DecodeOnWorkerThread(Func<object?> work, Action<object?> completion)
    {
        var result = new object?[1];
        return AsyncTaskRunner.RunCoroutine(DecodeRoutine(work, result), () => completion(result[0]));
    }

    static IEnumerator DecodeRoutine(Func<object?> work, object?[] result)
    {
        try
        {
            result[0] = work();
        }
        catch (Exception e)
        {
            World.Current.Log.Error("data", e);
        }
        yield break;
    }

    /// <summary>The tree of a JSON text, or null for a text that is not valid JSON.</summary>
    internal static object? ParseTree(string text) => JsonTree.TryParse(text, out var tree) ? tree : null;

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
        ReadBuiltinFirst("json/" + path + ".json", FromTree(map => map), tree => completion(tree as IDictionary<string, object?>));

    public static AsyncTask Load<T>(string path, Action<T?> completion) where T : Entity, new() =>
        ReadBuiltinFirst("json/" + path + ".json", FromTree(map => Convert<T>(path, map)), record => completion(record as T));

    /// <summary>Fresh from the server: the game settings, which must never be stale.</summary>
    public static AsyncTask LoadInitializeData(string path, Action<IDictionary<string, object?>?> completion) =>
        Read(DataAssetLoader.LoadInitializeAsset, "json/" + path + ".json", completion);

    public static AsyncTask LoadInitializeData<T>(string path, Action<T?> completion) where T : Entity, new() =>
        Read(DataAssetLoader.LoadInitializeAsset, "json/" + path + ".json", FromTree(map => Convert<T>(path, map)), record => completion(record as T));

    internal static AsyncTask Read(Func<string, Action<string?>, AsyncTask> load, string path, Action<IDictionary<string, object?>?> completion) =>
        Read(load, path, FromTree(map => map), tree => completion(tree as IDictionary<string, object?>));

    /// <summary>A text's decoding that makes <paramref name="make"/>'s result of its map (null when the text is not an object).</summary>
    internal static Func<string, object?> FromTree(Func<IDictionary<string, object?>?, object?> make) =>
        text => make(DataAssetLoader.ParseTree(text) as IDictionary<string, object?>);

    /// <summary>Loads the text, then makes <paramref name="decode"/>'s result of it (null when the text is
    /// not an object) through <see cref="DataAssetLoader.Decode"/>.</summary>
    internal static AsyncTask Read(Func<string, Action<string?>, AsyncTask> load, string path, Func<string, object?> decode,
        Action<object?> completion)
    {
        AsyncTask? current = null;
        var handle = new AsyncTask(() => current?.Stop());
        var loading = load(path, text =>
        {
            if (string.IsNullOrEmpty(text))
            {
                handle.Dispose();
                completion(null);
                return;
            }
            current = DataAssetLoader.Decode(() => decode(text), made =>
            {
                handle.Dispose();
                completion(made);
            });
        });
        // A text that came inside the call is being decoded already: stopping stops the decoding.
        current ??= loading;
        return handle;
    }

    /// <summary>
    /// Reads the built-in copy, else the server's. A built-in copy that gives nothing (cut short, spoilt, or a record
    /// that does not convert) is reported and the server's copy is read in its place, as when there is no built-in
    /// copy: a damaged installation reads on from the server rather than failing that asset for ever.
    /// </summary>
    internal static AsyncTask ReadBuiltinFirst(string path, Func<string, object?> decode, Action<object?> completion)
    {
        AsyncTask? current = null;
        var handle = new AsyncTask(() => current?.Stop());
        var builtin = false;
        var loading = Read((p, done) => DataAssetLoader.LoadAsset(p, (text, local) =>
        {
            builtin = local;
            done(text);
        }), path, decode, made =>
        {
            if (made != null || !builtin)
            {
                handle.Dispose();
                completion(made);
                return;
            }
            World.Current.Log.Warning("data", path + ": the built-in copy does not read; reading the server's");
            current = Read(DataAssetLoader.LoadRemoteAsset, path, decode, remote =>
            {
                handle.Dispose();
                completion(remote);
            });
        });
        // A first read that ended inside the call has handed over to the server's already: that one is the one to stop.
        current ??= loading;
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
        JsonDataLoader.ReadBuiltinFirst("scriptableobject/" + path + ".asset", Decoding<T>(path), record => completion(record as T));

    public static AsyncTask LoadInitializeData<T>(string path, Action<T?> completion) where T : Entity, new() =>
        JsonDataLoader.Read(DataAssetLoader.LoadInitializeAsset, "scriptableobject/" + path + ".asset", Decoding<T>(path), record => completion(record as T));

    /// <summary>How a table's text becomes its record: a <see cref="ITextReadEntity"/> reads the text itself, any other from its tree.</summary>
    static Func<string, object?> Decoding<T>(string path) where T : Entity, new() =>
        typeof(ITextReadEntity).IsAssignableFrom(typeof(T))
            ? text => FromText<T>(path, text)
            : JsonDataLoader.FromTree(map => JsonDataLoader.Convert<T>(path, map));

    /// <summary>The record read from its text; null (and an error told, for one that does not convert) when it does not read.</summary>
    static T? FromText<T>(string path, string text) where T : Entity, new()
    {
        var record = new T();
        try
        {
            return ((ITextReadEntity)record).ReadText(text) ? record : null;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            World.Current.Log.Error("data", path + " does not read as " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }
}

/// <summary>
/// A table that reads its own JSON text as it streams by, where a tree of the whole text would be thousands of objects
/// alive at once (the story list of a long-running game): the serialized-table loader hands it the text instead of a tree.
/// It reads as <see cref="Entity.Initialize"/> would read the tree of the same text.
/// </summary>
public interface ITextReadEntity
{
    /// <summary>Reads the table; false for a text that is not a well-formed JSON object. A record that does not convert raises, as from a tree.</summary>
    bool ReadText(string text);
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
