using System.Globalization;

namespace Sorvell.Sandbox.Api;

/// <summary>A decoded map (request parameters or a master record) with typed, forgiving reads.</summary>
public sealed class Tree(OrderedDictionary<string, object?> map)
{
    public OrderedDictionary<string, object?> Map { get; } = map;

    public object? Value(string key) => Map.TryGetValue(key, out var v) ? v : null;

    public bool Has(string key) => Map.ContainsKey(key);

    public string? Text(string key) => Value(key) switch
    {
        null => null,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString(),
    };

    /// <summary>An integer, also from decimal text; 0 when absent or unreadable.</summary>
    public int Int(string key) => TryInt(key) ?? 0;

    public int? TryInt(string key) => Value(key) switch
    {
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        int i => i,
        double d when d is >= int.MinValue and <= int.MaxValue && Math.Floor(d) == d => (int)d,
        string s when int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
        _ => null,
    };

    /// <summary>
    /// A list of ids as requests send them: integers or their decimal text, one value alone as a list of one; an
    /// empty text (an empty slot) or anything unreadable is a null entry. Absent, it is an empty list. The client
    /// names a list parameter with "[]" after its key ("card_ids[]"), as a form does; either name is read.
    /// </summary>
    public List<int?> IdList(string key)
    {
        if (!Has(key) && Has(key + "[]")) key += "[]";
        static int? One(object? v) => v switch
        {
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            int i => i,
            string s when int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
            _ => null,
        };
        return Value(key) switch
        {
            null => [],
            List<object?> list => list.Select(One).ToList(),
            var single => [One(single)],
        };
    }

    /// <summary>The request rule for booleans: "1" (or true) is true, null or anything else false.</summary>
    public bool Flag(string key) => Value(key) is true or "1" or 1L or "true" or "True";

    /// <summary>A shallow copy of the record's map, to send.</summary>
    public OrderedDictionary<string, object?> Copy() => new(Map);
}
