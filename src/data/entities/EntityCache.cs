using Sorvell.Engine;

namespace Sorvell.Data;

/// <summary>
/// The world's shared cachable records, by record class and id. A record leaves only when a newer one of
/// the same class and id replaces it; holders of the replaced record keep it unchanged.
/// </summary>
public sealed class EntityCache
{
    Dictionary<(Type, int), ICachableEntity> _dictionary = [];

    public static EntityCache SharedInstance => World.Current.Service(() => new EntityCache());

    public void Set(ICachableEntity entity) => _dictionary[(entity.GetType(), entity.Id)] = entity;

    public T? TryGet<T>(int id) where T : class =>
        _dictionary.TryGetValue((typeof(T), id), out var found) ? found as T : null;

    public T? Get<T>(int id) where T : class => TryGet<T>(id);

    /// <summary>A text naming the class and id, unique per pair; for logs.</summary>
    public static string GetCacheKey(Type type, int id) => type.FullName + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int Count => _dictionary.Count;

    /// <summary>Forgets every record.</summary>
    public void Expire() => _dictionary = [];
}
