using System.Collections;
using Vantor.Utilities;

namespace Sorvell.Data.Entities;

/// <summary>
/// A typed record filled from one decoded map. Records compare by reference: the same master record
/// decoded twice is one object only when the entity cache shares it.
/// </summary>
public abstract class Entity
{
    /// <summary>Fills the record from a decoded map. Absent keys leave defaults; unconvertible values raise.</summary>
    public abstract void Initialize(IDictionary<string, object?> dictionary);

    /// <summary>
    /// The record for a decoded map, or null for null. A cachable record with a known id is reused unless
    /// the map's "updated_at" is later than the cached one's; the reused record is not touched.
    /// </summary>
    public static T? ConvertTo<T>(object? obj) where T : Entity, new()
    {
        if (obj is null)
            return null;
        if (obj is not IDictionary<string, object?> map)
            throw new InvalidCastException($"A {obj.GetType().Name} is not a map and cannot become a {typeof(T).Name}.");

        if (CachableOf<T>.Is)
        {
            var cache = EntityCache.SharedInstance;
            var cached = cache.TryGet<T>(map.GetValue<int>("id"));
            if (cached is not null && ((ICachableEntity)cached).UpdatedAt >= map.GetValue<DateTimeOffset>("updated_at"))
                return cached;
        }

        var record = new T();
        record.Initialize(map);
        if (record is ICachableEntity cachable)
            EntityCache.SharedInstance.Set(cachable);
        return record;
    }

    /// <summary>Every item converted in order (null items stay null); null gives a new empty list; a non-list raises.</summary>
    public static List<T?> ConvertToList<T>(object? obj) where T : Entity, new()
    {
        if (obj is null)
            return [];
        if (!ValueConversion.IsList(obj))
            throw new InvalidCastException($"A {obj.GetType().Name} is not a list of {typeof(T).Name}.");
        var items = (IEnumerable)obj;
        var list = items is ICollection c ? new List<T?>(c.Count) : [];
        foreach (var item in items)
            list.Add(ConvertTo<T>(item));
        return list;
    }

    /// <summary>
    /// As <see cref="ConvertToList{T}"/>, leaving out null items: for lists whose readers have no use for holes.
    /// </summary>
    public static List<T> ConvertToListSkippingNulls<T>(object? obj) where T : Entity, new()
    {
        var all = ConvertToList<T>(obj);
        var list = new List<T>(all.Count);
        foreach (var item in all)
            if (item is not null)
                list.Add(item);
        return list;
    }

    /// <summary>Every value converted, keys and order kept; null gives a new empty map; a non-map raises.</summary>
    public static OrderedDictionary<string, T?> ConvertToDictionary<T>(object? obj) where T : Entity, new()
    {
        if (obj is null)
            return [];
        if (obj is not IDictionary<string, object?> map)
            throw new InvalidCastException($"A {obj.GetType().Name} is not a map of {typeof(T).Name}.");
        var result = new OrderedDictionary<string, T?>(map.Count);
        foreach (var (key, value) in map)
            result.Add(key, ConvertTo<T>(value));
        return result;
    }

    /// <summary>A decoded map under <paramref name="key"/> with its keys and values cast; null when absent or null.</summary>
    protected static OrderedDictionary<TKey, TValue>? ReadMap<TKey, TValue>(IDictionary<string, object?> dictionary, string key)
        where TKey : notnull
    {
        var value = dictionary.GetValue(key);
        if (value is null)
            return null;
        if (value is not IDictionary<string, object?> map)
            throw new InvalidCastException($"The value under \"{key}\" is not a map.");
        return map.ConvertToDictionary<TKey, TValue>();
    }

    static class CachableOf<T>
    {
        public static readonly bool Is = typeof(ICachableEntity).IsAssignableFrom(typeof(T));
    }
}

/// <summary>A record shared by id through <see cref="EntityCache"/> while its update time does not rise.</summary>
public interface ICachableEntity
{
    int Id { get; }
    DateTimeOffset UpdatedAt { get; }
}
