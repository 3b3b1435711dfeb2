using System.Collections;
using Sorvell.Engine.Core;

namespace Vantor.Utilities;

/// <summary>
/// Typed reads of decoded trees (server answers, data assets, scripts) and of controller parameters.
/// An absent key never fails; a present value goes through <see cref="Cast{T}"/>, so integers of any
/// width, numbers sent as text and text sent as numbers all read as the type asked for.
/// </summary>
public static class DictionaryExtentions
{
    /// <summary>The stored value unchanged, or null when the key is absent.</summary>
    public static object? GetValue(this IDictionary<string, object?> dict, string key)
    {
        ArgumentNullException.ThrowIfNull(dict);
        return dict.TryGetValue(key, out var value) ? value : null;
    }

    /// <summary>The default of <typeparamref name="T"/> when the key is absent or null, else the value cast.</summary>
    public static T GetValue<T>(this IDictionary<string, object?> dict, string key) =>
        Cast<T>(dict.GetValue(key));

    /// <summary><paramref name="defaultValue"/> when the key is absent or null, else the value cast.</summary>
    public static T GetValue<T>(this IDictionary<string, object?> dict, string key, T defaultValue)
    {
        var value = dict.GetValue(key);
        return value is null ? defaultValue : Cast<T>(value);
    }

    /// <summary>Whether the key is present with a value other than null.</summary>
    public static bool HasValue(this IDictionary<string, object?> dict, string key) => dict.GetValue(key) is not null;

    /// <summary>The value as a <typeparamref name="T"/>; null gives the default. See <see cref="ValueConversion"/>.</summary>
    public static T Cast<T>(object? obj)
    {
        if (obj is T same)
            return same;
        return (T)ValueConversion.Convert(obj, typeof(T))!;
    }

    /// <summary>
    /// A new list of every item cast, in order; null when the key is absent, null or not a list.
    /// An item that does not convert fails the whole read.
    /// </summary>
    public static List<T>? TryGetList<T>(this IDictionary<string, object?> dict, string key)
    {
        var value = dict.GetValue(key);
        return ValueConversion.IsList(value) ? CastList<T>((IEnumerable)value!) : null;
    }

    /// <summary>As <see cref="TryGetList{T}"/>, with a new empty list where that gives none.</summary>
    public static List<T> GetList<T>(this IDictionary<string, object?> dict, string key) =>
        dict.TryGetList<T>(key) ?? [];

    /// <summary>
    /// A list that must be a list: null gives a new empty list, anything else that is not a list
    /// raises <see cref="InvalidCastException"/>.
    /// </summary>
    public static List<T> ConvertToList<T>(object? value)
    {
        if (value is null)
            return [];
        if (!ValueConversion.IsList(value))
            throw new InvalidCastException($"A {value.GetType().Name} is not a list.");
        return CastList<T>((IEnumerable)value);
    }

    static List<T> CastList<T>(IEnumerable items)
    {
        var list = items is ICollection c ? new List<T>(c.Count) : [];
        foreach (var item in items)
            list.Add(Cast<T>(item));
        return list;
    }

    /// <summary>
    /// A new map with every key text and value cast, in the source's order. Two keys that convert to
    /// one ("1" and "01" as integers) raise <see cref="ArgumentException"/>.
    /// </summary>
    public static OrderedDictionary<TKey, TValue> ConvertToDictionary<TKey, TValue>(this IDictionary<string, object?> dict)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dict);
        var result = new OrderedDictionary<TKey, TValue>(dict.Count);
        foreach (var (key, value) in dict)
            result.Add(Cast<TKey>(key), Cast<TValue>(value));
        return result;
    }

    /// <summary>Adds the pair when the key is absent; an existing value stays.</summary>
    public static void Merge<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value)
    {
        dictionary.TryAdd(key, value);
    }

    /// <summary>Adds the entries of <paramref name="addDictionary"/> whose keys are missing, in its order.</summary>
    public static void Merge<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, IDictionary<TKey, TValue> addDictionary)
    {
        foreach (var (key, value) in addDictionary)
            dictionary.TryAdd(key, value);
    }

    /// <summary>
    /// The stored value when the key is present (a stored null stays null), else <paramref name="defaultValue"/>.
    /// Not an extension, so that it never competes with the class library's own.
    /// </summary>
    public static TValue GetValueOrDefault<TKey, TValue>(IDictionary<TKey, TValue> dict, TKey key, TValue defaultValue) =>
        dict.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>The value of a uniformly drawn entry; the map must not be empty.</summary>
    public static TValue ElementAtRandom<TKey, TValue>(this IDictionary<TKey, TValue> self)
    {
        if (self.Count == 0)
            throw new InvalidOperationException("An empty map has no element to draw.");
        var index = World.Current.Random.Next(0, self.Count);
        return self.ElementAt(index).Value;
    }
}

public static class OrderedDictionaryExtentions
{
    /// <summary>A new map with every key converted, order kept; keys that collide raise <see cref="ArgumentException"/>.</summary>
    public static OrderedDictionary<TNew, TValue> ConvertKeys<TKey, TValue, TNew>(this OrderedDictionary<TKey, TValue> map, Func<TKey, TNew> convert)
        where TKey : notnull where TNew : notnull
    {
        var result = new OrderedDictionary<TNew, TValue>(map.Count);
        foreach (var (key, value) in map)
            result.Add(convert(key), value);
        return result;
    }

    /// <summary>A new map with every value converted, keys and order kept.</summary>
    public static OrderedDictionary<TKey, TNew> ConvertValues<TKey, TValue, TNew>(this OrderedDictionary<TKey, TValue> map, Func<TValue, TNew> convert)
        where TKey : notnull
    {
        var result = new OrderedDictionary<TKey, TNew>(map.Count);
        foreach (var (key, value) in map)
            result.Add(key, convert(value));
        return result;
    }
}
