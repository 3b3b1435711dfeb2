/*
 * Parses JSON into plain trees of ordered maps, lists, strings, numbers, booleans and null, and
 * writes such trees back as UTF-8. Both Read overloads cut trailing NULs, parse a temporary
 * document and let Convert copy it recursively, so the result outlives the document. Write and
 * WriteText share the recursive WriteValue, which accepts more types than Convert produces, so a
 * round trip can change a value's type.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantor.Transport;

/// <summary>JSON to and from the decoded-tree shape (see <see cref="MsgpackTree"/>). Trailing NUL characters are ignored.</summary>
public static class JsonTree
{
    /// <summary>
    /// Bounds nesting both ways, and with it the recursion of Convert and WriteValue. Deeper input
    /// throws JsonException, deeper output InvalidOperationException.
    /// </summary>
    public const int MaxDepth = 64;

    static readonly JsonDocumentOptions s_options = new() { MaxDepth = MaxDepth };

    /// <summary>Throws <see cref="JsonException"/> for malformed input.</summary>
    public static object? Read(string text)
    {
        using var document = JsonDocument.Parse(text.TrimEnd('\0'), s_options);
        return Convert(document.RootElement);
    }

    public static object? Read(byte[] utf8)
    {
        // Zero padding would be a syntax error to the parser. The bytes "1", 0, 0 give end = 1; an
        // empty or all-zero buffer gives 0 and throws JsonException.
        var end = utf8.Length;
        while (end > 0 && utf8[end - 1] == 0)
            end--;
        using var document = JsonDocument.Parse(utf8.AsMemory(0, end), s_options);
        return Convert(document.RootElement);
    }

    static object? Convert(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // Keeps the keys in document order. Names differing only in case are separate
                // keys.
                var map = new OrderedDictionary<string, object?>();
                foreach (var property in element.EnumerateObject())
                    if (!map.TryAdd(property.Name, Convert(property.Value)))
                        throw new JsonException("a JSON object repeats a key");
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray())
                    list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                // The narrowest fit wins, so callers must expect three types: 5 gives an int,
                // 3000000000 a long, 1.5 or 1.0 a double. Integers beyond long also become doubles
                // and may lose digits.
                if (element.TryGetInt32(out var small))
                    return small;
                if (element.TryGetInt64(out var large))
                    return large;
                return element.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    public static byte[] Write(object? value)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so this inner block must end, flushing it, before the stream is
        // read.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { MaxDepth = MaxDepth }))
            WriteValue(writer, value);
        return stream.ToArray();
    }

    public static string WriteText(object? value) => Encoding.UTF8.GetString(Write(value));

    static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        // Order matters: strings and maps are also IEnumerable and must match before that case. A
        // byte array has no case of its own and becomes an array of numbers.
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case int or long or short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong number: writer.WriteNumberValue(number); break;
            // NaN and infinities make the writer throw ArgumentException, here and for double.
            case float number: writer.WriteNumberValue(number); break;
            case double number: writer.WriteNumberValue(number); break;
            case Enum kind: writer.WriteNumberValue(System.Convert.ToInt64(kind, CultureInfo.InvariantCulture)); break;
            // Reads back as a string, not a date.
            case DateTimeOffset time: writer.WriteStringValue(time.ToString("o", CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    // Keys become text, so 7 is written as "7". A map holding both 7 and "7" would
                    // repeat a name, which Convert rejects.
                    writer.WritePropertyName(System.Convert.ToString(entry.Key, CultureInfo.InvariantCulture)!);
                    WriteValue(writer, entry.Value);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                throw new InvalidDataException("cannot write a " + value.GetType().Name + " as JSON");
        }
    }
}
