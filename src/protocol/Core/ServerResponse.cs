using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Core;

/// <summary>
/// The answer to one request: the part every answer may carry (status, message, a screen to open, maintenance,
/// minimum asset version, the current player) and the endpoint's own keys, read only for status OK. An answer
/// that cannot be read as the endpoint describes ends as <see cref="AppStatus.Code.UnknownError"/>; reading never
/// raises an error past the response.
/// </summary>
public abstract class ServerResponse
{
    public static class ValueKey
    {
        public const string AppStatusCode = "app_status_code";
        public const string AppMessage = "app_message";
        public const string AppControllerName = "app_controller_name";
        public const string AppControllerParams = "app_controller_params";
        public const string Maintenance = "maintenance";
        public const string MinAssetBundleVersion = "min_asset_bundle_version";
        public const string User = "user";
        public const string UserCredit = "user_credit";
        public const string UserMaxSt = "user_max_st";
    }

    public AppStatus.Code AppStatusCode { get; private set; } = AppStatus.Code.OK;

    public int HttpStatusCode { get; private set; }

    public string? AppMessage { get; private set; }

    /// <summary>The screen the server asks for (status 2000); the shell opens it only when it is one of its own.</summary>
    public string? AppControllerName { get; private set; }

    /// <summary>The maintenance notice of a status 1000 answer.</summary>
    public AdminMaintenance? Maintenance { get; private set; }

    public IDictionary<string, object?>? AppControllerParams { get; private set; }

    public long MinAssetBundleVersion { get; private set; }

    public bool IsSuccess => AppStatusCode == AppStatus.Code.OK;

    public bool MustInitializeAssetBundle => ServerConsts.AssetBundleVersion is { } local && local < MinAssetBundleVersion;

    /// <summary>Reads the endpoint's keys of a local answer; the base reads it like a server answer.</summary>
    protected virtual void AfterInitializeOffline(IDictionary<string, object?> map) => AfterInitialize(map);

    /// <summary>Reads the endpoint's keys of a server answer.</summary>
    protected abstract void AfterInitialize(IDictionary<string, object?> map);

    /// <summary>From a server answer: <paramref name="data"/> is the decoded body, null when there was none.</summary>
    public void Initialize(IDictionary<string, object?>? data, int? httpStatusCode)
    {
        if (data is not null)
            Read(() =>
            {
                SetCommonInfos(data);
                SetUserInfo(data);
                if (AppStatusCode == AppStatus.Code.OK)
                    AfterInitialize(data);
            });
        else
            AppStatusCode = AppStatus.Code.UnknownError;
        HttpStatusCode = httpStatusCode ?? 500;
    }

    /// <summary>From the request's local answer. The first local answer of a run makes the local player.</summary>
    public void InitializeOffLine(ServerRequest request)
    {
        AppStatusCode = request.OfflineAppStatusCode;
        HttpStatusCode = 200;
        Read(() =>
        {
            if (UserService.SharedInstance.User is null)
                UserService.SharedInstance.InitializeOffLine();
            SetCommonInfos(request.OfflineResult);
            if (AppStatusCode == AppStatus.Code.OK)
                AfterInitializeOffline(request.OfflineResult);
        });
    }

    void Read(Action read)
    {
        try
        {
            read();
        }
        catch (Exception e)
        {
            AppStatusCode = AppStatus.Code.UnknownError;
            World.Current.Log.Warning("protocol", GetType().FullName + " could not read its answer: " + e.GetType().Name);
        }
    }

    public void SetCommonInfos(IDictionary<string, object?> map)
    {
        if (map.ContainsKey(ValueKey.AppStatusCode))
            AppStatusCode = (AppStatus.Code)map.GetValue<int>(ValueKey.AppStatusCode);
        if (map.ContainsKey(ValueKey.AppMessage))
            AppMessage = map.GetValue<string?>(ValueKey.AppMessage);
        if (map.ContainsKey(ValueKey.AppControllerName))
        {
            AppControllerName = map.GetValue<string?>(ValueKey.AppControllerName);
            AppControllerParams = Map(map, ValueKey.AppControllerParams);
        }
        if (map.ContainsKey(ValueKey.Maintenance))
            Maintenance = Entity.ConvertTo<AdminMaintenance>(map.GetValue(ValueKey.Maintenance));
        if (map.ContainsKey(ValueKey.MinAssetBundleVersion))
            MinAssetBundleVersion = map.GetValue<long>(ValueKey.MinAssetBundleVersion);
    }

    /// <summary>The credit and AP maximum are stored before the new player record is announced, so listeners see them.</summary>
    public static void SetUserInfo(IDictionary<string, object?> map)
    {
        if (!map.ContainsKey(ValueKey.User))
            return;
        var user = Entity.ConvertTo<User>(Map(map, ValueKey.User));
        int? credit = map.ContainsKey(ValueKey.UserCredit) ? map.GetValue<int>(ValueKey.UserCredit) : null;
        int? maxSt = map.ContainsKey(ValueKey.UserMaxSt) ? map.GetValue<int>(ValueKey.UserMaxSt) : null;
        UserService.SharedInstance.Receive(user, credit, maxSt);
    }

    /// <summary>A map under <paramref name="key"/>; null when absent or null; anything else cannot be read.</summary>
    protected static IDictionary<string, object?>? Map(IDictionary<string, object?> map, string key) =>
        map.GetValue(key) switch
        {
            null => null,
            IDictionary<string, object?> inner => inner,
            _ => throw new InvalidDataException("\"" + key + "\" is not a map"),
        };

    /// <summary>A map the endpoint cannot do without.</summary>
    protected static IDictionary<string, object?> RequiredMap(IDictionary<string, object?> map, string key) =>
        Map(map, key) ?? throw new InvalidDataException("\"" + key + "\" is missing");

    /// <summary>A list under <paramref name="key"/>; null when absent or null; anything else cannot be read.</summary>
    protected static List<object?>? List(IDictionary<string, object?> map, string key) =>
        map.GetValue(key) switch
        {
            null => null,
            List<object?> list => list,
            System.Collections.IEnumerable items and not string => items.Cast<object?>().ToList(),
            _ => throw new InvalidDataException("\"" + key + "\" is not a list"),
        };

    /// <summary>The record under <paramref name="key"/>; null when absent or null.</summary>
    protected static T? Record<T>(IDictionary<string, object?> map, string key) where T : Entity, new() =>
        Entity.ConvertTo<T>(map.GetValue(key));

    /// <summary>A record the endpoint cannot do without.</summary>
    protected static T RequiredRecord<T>(IDictionary<string, object?> map, string key) where T : Entity, new() =>
        Record<T>(map, key) ?? throw new InvalidDataException("\"" + key + "\" is missing");

    /// <summary>The records of a list, in order, null entries left out; absent or null gives an empty list.</summary>
    protected static List<T> Records<T>(IDictionary<string, object?> map, string key) where T : Entity, new() =>
        Entity.ConvertToListSkippingNulls<T>(map.GetValue(key));

    /// <summary>As <see cref="Records{T}"/>, but null when the key is absent or null.</summary>
    protected static List<T>? OptionalRecords<T>(IDictionary<string, object?> map, string key) where T : Entity, new() =>
        map.HasValue(key) ? Records<T>(map, key) : null;

    /// <summary>A list the endpoint cannot do without: absent or null cannot be read.</summary>
    protected static List<T> RequiredRecords<T>(IDictionary<string, object?> map, string key) where T : Entity, new() =>
        map.HasValue(key) ? Records<T>(map, key) : throw new InvalidDataException("\"" + key + "\" is missing");

    /// <summary>The change report under "user_modification"; null when absent.</summary>
    protected static UserModification? Modification(IDictionary<string, object?> map) =>
        Record<UserModification>(map, "user_modification");

    /// <summary>A map keyed by decimal ids with integer values, in the server's order; null when absent or null.</summary>
    protected static OrderedDictionary<int, int>? IntMap(IDictionary<string, object?> map, string key) =>
        Map(map, key) is { } inner ? IdMap(inner, value => value is null ? throw new InvalidDataException("a count is null") : DictionaryExtentions.Cast<int>(value)) : null;

    /// <summary>A map keyed by decimal ids with integer values that the endpoint cannot do without.</summary>
    protected static OrderedDictionary<int, int> RequiredIntMap(IDictionary<string, object?> map, string key) =>
        IntMap(map, key) ?? throw new InvalidDataException("\"" + key + "\" is missing");

    /// <summary>A map keyed by decimal ids with values in their text form; required.</summary>
    protected static OrderedDictionary<int, string> RequiredTextMap(IDictionary<string, object?> map, string key) =>
        IdMap(RequiredMap(map, key), value => value is null ? throw new InvalidDataException("a text is null") : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!);

    /// <summary>A map keyed by decimal ids whose values are lists of records; null when absent or null.</summary>
    protected static OrderedDictionary<int, List<T>>? RecordListMap<T>(IDictionary<string, object?> map, string key) where T : Entity, new() =>
        Map(map, key) is { } inner ? IdMap(inner, value => Entity.ConvertToListSkippingNulls<T>(value)) : null;

    /// <summary>A map keyed by records, one entry per record in order. A record whose id came before cannot be read.</summary>
    protected static OrderedDictionary<TRecord, TValue> ByRecord<TRecord, TId, TValue>(IEnumerable<TRecord> records, Func<TRecord, TId> id, Func<TRecord, TValue> value)
        where TRecord : notnull
    {
        var result = new OrderedDictionary<TRecord, TValue>();
        var seen = new HashSet<TId>();
        foreach (var record in records)
        {
            if (!seen.Add(id(record)))
                throw new InvalidDataException(typeof(TRecord).Name + " " + id(record) + " is listed twice");
            result.Add(record, value(record));
        }
        return result;
    }

    /// <summary>Records indexed by a key; a key met twice cannot be read.</summary>
    protected static Dictionary<TKey, TRecord> IndexBy<TKey, TRecord>(IEnumerable<TRecord> records, Func<TRecord, TKey> key) where TKey : notnull
    {
        var index = new Dictionary<TKey, TRecord>();
        foreach (var record in records)
            if (!index.TryAdd(key(record), record))
                throw new InvalidDataException(typeof(TRecord).Name + " " + key(record) + " is listed twice");
        return index;
    }

    /// <summary>The local time <paramref name="seconds"/> from now, for the answers that count down in seconds.</summary>
    protected static DateTimeOffset SecondsFromNow(double seconds) => World.Current.Wall.Now.AddSeconds(seconds);

    /// <summary>A map keyed by decimal ids, its values converted, in the server's order.</summary>
    protected static OrderedDictionary<int, TValue> IdMap<TValue>(IDictionary<string, object?> map, Func<object?, TValue> value)
    {
        var result = new OrderedDictionary<int, TValue>();
        foreach (var (key, raw) in map)
            result.Add(ParseId(key), value(raw));
        return result;
    }

    protected static int ParseId(string key) =>
        int.TryParse(key, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new InvalidDataException("a key is not a decimal number");

    /// <summary>An integer read from its text form, as counts and statuses of keyed maps are.</summary>
    protected static int IntFromText(object? value) =>
        value is null ? throw new InvalidDataException("a count is null") : ParseId(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!);
}

/// <summary>The answer of requests whose answer is only the common part.</summary>
public sealed class EmptyResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}

/// <summary>Reads one text; no request uses it.</summary>
public sealed class TestResponse : ServerResponse
{
    public string? TestParam { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        TestParam = map.ContainsKey("test_param")
            ? Convert.ToString(map["test_param"], System.Globalization.CultureInfo.InvariantCulture)
            : throw new InvalidDataException("\"test_param\" is missing");
}
