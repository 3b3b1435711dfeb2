using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantor.Utilities;

/// <summary>
/// Reads JSON into the decoded-tree shapes every record reads: <see cref="OrderedDictionary{TKey,TValue}"/>
/// of string to object for objects (source order kept), <see cref="List{T}"/> of object for arrays,
/// and long, double, string, bool or null for leaves. Anything malformed, too deep or too long raises
/// <see cref="FormatException"/>; trailing content after the value, and an object naming a member twice, are malformed too.
/// </summary>
public static class JsonTree
{
    public const int DefaultMaxDepth = 64;
    public const int DefaultMaxBytes = 64 * 1024 * 1024;

    public static object? Parse(string json, int maxDepth = DefaultMaxDepth, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Cheap refusal before encoding: UTF-8 takes at least one byte per char.
        if (json.Length > maxBytes)
            throw TooLong(maxBytes);
        return Parse(Encoding.UTF8.GetBytes(json), maxDepth, maxBytes);
    }

    public static object? Parse(ReadOnlySpan<byte> utf8, int maxDepth = DefaultMaxDepth, int maxBytes = DefaultMaxBytes) =>
        Read(utf8, maxDepth, maxBytes, null, null);

    /// <summary>
    /// Reads a JSON object member by member, handing each member's name and value (as a tree, as <see cref="Parse(ReadOnlySpan{byte},int,int)"/>
    /// makes it) to <paramref name="member"/> as soon as it is read. A table of tens of thousands of entries so never stands whole
    /// as a tree: each entry's tree is gone by the next, and only what the caller keeps outlives the read. A text that is not an
    /// object, or is malformed, too deep or too long anywhere, raises <see cref="FormatException"/>, after the members before the fault were handed over.
    /// </summary>
    public static void ReadMembers(ReadOnlySpan<byte> utf8, Action<string, object?> member, int maxDepth = DefaultMaxDepth, int maxBytes = DefaultMaxBytes) =>
        Read(utf8, maxDepth, maxBytes, member, null);

    /// <summary>
    /// Reads a JSON object two levels down: a member whose value is an object and for whose name <paramref name="streamed"/>
    /// gives a reader has that object's members handed to the reader one by one (each value a tree), as the reading of a root
    /// member by member hands over the root's; every other member goes whole to <paramref name="member"/>. A table stored as one member holding
    /// thousands of records so never stands whole as a tree. The text is checked whole first: one that is not an object, or is
    /// malformed, too deep or too long anywhere, is refused whole before anything is handed over: false. What the
    /// callbacks raise passes through. <paramref name="streamed"/> is asked each time the name occurs.
    /// </summary>
    public static bool ReadMembers(ReadOnlySpan<byte> utf8, Func<string, Action<string, object?>?> streamed, Action<string, object?> member,
        int maxDepth = DefaultMaxDepth, int maxBytes = DefaultMaxBytes)
    {
        if (!IsObject(utf8, maxDepth, maxBytes)) return false;
        Read(utf8, maxDepth, maxBytes, member, streamed);
        return true;
    }

    /// <summary>Whether the text is one well-formed object within the limits; nothing is made.</summary>
    static bool IsObject(ReadOnlySpan<byte> utf8, int maxDepth, int maxBytes)
    {
        if (utf8.Length > maxBytes)
            return false;
        if (utf8.StartsWith("\uFEFF"u8))
            utf8 = utf8[3..];
        // The reader checks UTF-8 only in the texts it decodes, and this check decodes only escaped ones.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
            return false;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = Math.Max(1, maxDepth) });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return false;
            // Skipping would not decode the texts, and an escape that spells no character (a lone surrogate) only shows when one is.
            // The names of each open object are kept, to find one named twice; an array holds a place with no names.
            var open = new Stack<HashSet<string>?>();
            open.Push(new HashSet<string>(StringComparer.Ordinal));
            while (reader.Read())
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: open.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                    case JsonTokenType.PropertyName:
                        if (!open.Peek()!.Add(Text(ref reader))) return false;
                        break;
                    case JsonTokenType.String when reader.ValueIsEscaped: Text(ref reader); break;
                    case JsonTokenType.Number: Number(ref reader); break;
                }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return false;
        }
    }

    /// <summary>The tree of the text; or, given <paramref name="member"/>, its root object handed over member by member (and null).</summary>
    static object? Read(ReadOnlySpan<byte> utf8, int maxDepth, int maxBytes, Action<string, object?>? member, Func<string, Action<string, object?>?>? streamed)
    {
        if (utf8.Length > maxBytes)
            throw TooLong(maxBytes);
        if (utf8.StartsWith("\uFEFF"u8))
            utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = Math.Max(1, maxDepth) });
        try
        {
            if (!reader.Read())
                throw new FormatException("The JSON text is empty.");
            object? value = null;
            if (member == null) value = ReadValue(ref reader);
            else if (reader.TokenType != JsonTokenType.StartObject) throw new FormatException("The JSON text is not an object.");
            else
            {
                var keys = new HashSet<string>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = Text(ref reader);
                    if (!keys.Add(key)) throw Repeated(key);
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.StartObject && streamed?.Invoke(key) is { } inner)
                    {
                        var innerKeys = new HashSet<string>(StringComparer.Ordinal);
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                        {
                            var innerKey = Text(ref reader);
                            if (!innerKeys.Add(innerKey)) throw Repeated(innerKey);
                            reader.Read();
                            inner(innerKey, ReadValue(ref reader));
                        }
                    }
                    else member(key, ReadValue(ref reader));
                }
            }
            if (reader.Read())
                throw new FormatException("The JSON text continues after its value.");
            return value;
        }
        catch (JsonException e)
        {
            throw new FormatException("The JSON text is malformed: " + e.Message, e);
        }
    }

    /// <summary>Parses a JSON object; anything else (an array, a number, null) raises <see cref="FormatException"/>.</summary>
    public static OrderedDictionary<string, object?> ParseObject(string json, int maxDepth = DefaultMaxDepth, int maxBytes = DefaultMaxBytes) =>
        Parse(json, maxDepth, maxBytes) as OrderedDictionary<string, object?>
        ?? throw new FormatException("The JSON text is not an object.");

    /// <summary>Like <see cref="Parse(string,int,int)"/>, false instead of an exception.</summary>
    public static bool TryParse(string json, out object? value, int maxDepth = DefaultMaxDepth, int maxBytes = DefaultMaxBytes)
    {
        try
        {
            value = Parse(json, maxDepth, maxBytes);
            return true;
        }
        catch (FormatException)
        {
            value = null;
            return false;
        }
    }

    static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new OrderedDictionary<string, object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = Text(ref reader);
                    reader.Read();
                    if (!map.TryAdd(key, ReadValue(ref reader)))
                        throw Repeated(key);
                }
                return map;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    list.Add(ReadValue(ref reader));
                return list;
            case JsonTokenType.String:
                return Text(ref reader);
            case JsonTokenType.Number:
                return Number(ref reader);
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new FormatException($"Unexpected JSON token {reader.TokenType}.");
        }
    }

    /// <summary>An object that names one member twice: which of the two values was meant is anybody's guess, so neither is taken.</summary>
    static FormatException Repeated(string key) => new($"The JSON text names the member \"{key}\" twice in one object.");

    /// <summary>
    /// A name or text token's characters. The reader decodes a text only here: bytes that are not UTF-8, or an escaped
    /// surrogate without its partner, spell no character, and such a text is malformed like any other.
    /// </summary>
    static string Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException("The JSON text holds a text that is no characters.", e);
        }
    }

    /// <summary>A number as a long where it is whole and fits, else a double; one past the double's range (1e400) is malformed, not infinite.</summary>
    static object Number(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt64(out var whole))
            return whole;
        var value = reader.GetDouble();
        return double.IsFinite(value) ? value : throw new FormatException("The JSON text holds a number out of range.");
    }

    /// <summary>
    /// Writes a tree (maps, sequences, numbers, texts, truth values, dates as ISO 8601 with offset,
    /// enumerations as their integers) as compact JSON.
    /// </summary>
    public static string Write(object? tree)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteValue(writer, tree, 0);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > DefaultMaxDepth)
            throw new FormatException("The tree is nested too deeply to write.");
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case DateTimeOffset o: w.WriteStringValue(o.ToString("o", CultureInfo.InvariantCulture)); break;
            case DateTime t: w.WriteStringValue(t.ToString("o", CultureInfo.InvariantCulture)); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, entry.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items)
                    WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default:
                throw new FormatException($"A {value.GetType().Name} has no JSON form.");
        }
    }

    static FormatException TooLong(int maxBytes) =>
        new($"The JSON text is longer than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes.");
}
