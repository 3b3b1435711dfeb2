namespace Sorvell.Sandbox.Api;

/// <summary>A feature's handlers; each feature is one small file that names its paths.</summary>
public interface IApiFeature
{
    void Register(ApiRoutes routes);
}

/// <summary>The endpoint table: a normalised path (no leading or trailing "/") to its handler.</summary>
public sealed class ApiRoutes
{
    readonly Dictionary<string, Action<ApiContext>> _handlers = new(StringComparer.Ordinal);

    public void Add(string path, Action<ApiContext> handler) => _handlers.Add(Normalise(path), handler);

    public Action<ApiContext>? Find(string path) => _handlers.GetValueOrDefault(Normalise(path));

    public IEnumerable<string> Paths => _handlers.Keys;

    public static string Normalise(string path) => path.Trim('/');
}
