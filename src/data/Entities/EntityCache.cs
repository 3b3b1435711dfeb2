using Sorvell.Engine.Core;

namespace Sorvell.Data.Entities;

/// <summary>
/// The world's shared cachable records, by record class and id. A record leaves only when a newer one of
/// the same class and id replaces it; holders of the replaced record keep it unchanged. Tables are read on worker
/// threads while answers are read on the main thread, so every use takes the cache's lock.
/// </summary>
public sealed class EntityCache
{
    readonly Lock _lock = new();
    Dictionary<(Type, int), ICachableEntity> _dictionary = [];

    public static EntityCache SharedInstance => World.Current.Service(() => new EntityCache());

    public void Set(ICachableEntity entity)
    {
        lock (_lock) _dictionary[(entity.GetType(), entity.Id)] = entity;
    }

    public T? TryGet<T>(int id) where T : class
    {
        lock (_lock) return _dictionary.TryGetValue((typeof(T), id), out var found) ? found as T : null;
    }

    public T? Get<T>(int id) where T : class => TryGet<T>(id);

    /// <summary>A text naming the class and id, unique per pair; for logs.</summary>
    public static string GetCacheKey(Type type, int id) => type.FullName + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int Count
    {
        get { lock (_lock) return _dictionary.Count; }
    }

    /// <summary>Forgets every record.</summary>
    public void Expire()
    {
        lock (_lock) _dictionary = [];
    }
}
