using Sorvell.Engine.Core;

namespace Vantor.Utilities;

public static class IEnumerableExtentions
{
    /// <summary>A uniformly drawn item, or the default of an empty sequence.</summary>
    public static T? Random<T>(this IEnumerable<T> source)
    {
        var items = source as IReadOnlyList<T> ?? [.. source];
        return items.Count == 0 ? default : items[World.Current.Random.Next(0, items.Count)];
    }

    /// <summary>Sorts in place keeping the order of equal items.</summary>
    public static void StableSort<T>(this List<T> list, Comparison<T> comparison)
    {
        var sorted = list.Select((item, index) => (item, index))
            .OrderBy(p => p, Comparer<(T item, int index)>.Create((a, b) =>
            {
                var c = comparison(a.item, b.item);
                return c != 0 ? c : a.index.CompareTo(b.index);
            }))
            .Select(p => p.item)
            .ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// <summary>A new list sorted by <paramref name="key"/>, equal keys in their given order.</summary>
    public static List<T> StableSorted<T, TKey>(this IEnumerable<T> source, Func<T, TKey> key, bool descending = false) =>
        descending ? [.. source.OrderByDescending(key)] : [.. source.OrderBy(key)];
}

public static class RandomUtil
{
    /// <summary>For each index, swaps with a uniformly drawn index of the whole list.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var random = World.Current.Random;
        for (var i = 0; i < list.Count; i++)
        {
            var j = random.Next(0, list.Count);
            if (j != i)
                (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

public static class PaginateUtil
{
    public static int GetPageCount(int itemCount, int countPerPage)
    {
        if (itemCount <= 0 || countPerPage <= 0)
            return 1;
        return itemCount / countPerPage + (itemCount % countPerPage > 0 ? 1 : 0);
    }

    /// <summary>The items of page <paramref name="page"/> (from 0); empty past the end.</summary>
    public static List<T> GetItems<T>(IReadOnlyList<T> list, int page, int countPerPage)
    {
        var start = Math.Max(0, page) * Math.Max(0, countPerPage);
        if (start >= list.Count || countPerPage <= 0)
            return [];
        var count = Math.Min(countPerPage, list.Count - start);
        var items = new List<T>(count);
        for (var i = 0; i < count; i++)
            items.Add(list[start + i]);
        return items;
    }
}
