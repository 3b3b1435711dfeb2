namespace Sorvell.Sandbox.Api;

/// <summary>A feature's handlers; each feature is one small file that names its paths.</summary>
public interface IApiFeature
{
    void Register(ApiRoutes routes);
}

/// <summary>
/// The endpoint table: a normalised path (no leading or trailing "/") to its handler. Another feature may look at a
/// request first (and answer it instead) or act after its handler, in the same transaction: the first-run tutorial
/// follows its own requests that way.
/// </summary>
public sealed class ApiRoutes
{
    readonly Dictionary<string, Action<ApiContext>> _handlers = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Func<ApiContext, bool>>> _before = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Action<ApiContext>>> _after = new(StringComparer.Ordinal);

    public void Add(string path, Action<ApiContext> handler) => _handlers.Add(Normalise(path), handler);

    /// <summary>Runs before the path's handler; true when it answered the request itself, so that the handler is skipped.</summary>
    public void Before(string path, Func<ApiContext, bool> step) => Steps(_before, path).Add(step);

    /// <summary>Runs once the path's handler has succeeded.</summary>
    public void After(string path, Action<ApiContext> step) => Steps(_after, path).Add(step);

    public Action<ApiContext>? Find(string path)
    {
        var key = Normalise(path);
        if (_handlers.GetValueOrDefault(key) is not { } handler)
            return null;
        var before = _before.GetValueOrDefault(key);
        var after = _after.GetValueOrDefault(key);
        if (before is null && after is null)
            return handler;
        return c =>
        {
            if (before?.Any(step => step(c)) == true)
                return;
            handler(c);
            foreach (var step in after ?? [])
                step(c);
        };
    }

    public IEnumerable<string> Paths => _handlers.Keys;

    public static string Normalise(string path) => path.Trim('/');

    static List<T> Steps<T>(Dictionary<string, List<T>> table, string path)
    {
        var key = Normalise(path);
        if (!table.TryGetValue(key, out var list))
            table[key] = list = [];
        return list;
    }
}
