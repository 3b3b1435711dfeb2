using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MessagePack;

namespace Sorvell.Sandbox.Api.Wire;

/// <summary>
/// The sandbox's own reading and writing of request and answer bodies as trees: maps are string-keyed ordered maps,
/// arrays are lists, leaves are texts, longs, doubles, booleans and null. MessagePack reading takes exactly one value
/// (bytes after it are refused) and is bounded in depth and by the bytes present; JSON is the other format a client may name.
/// </summary>
public static class WireTree
{
    const int MaxDepth = 32;

    public static object? ReadMsgpack(byte[] bytes)
    {
        var reader = new MessagePackReader(new ReadOnlyMemory<byte>(bytes));
        try
        {
            var value = Read(ref reader, 0);
            // A body deciphered under a wrong key is noise; noise that starts like a value must not pass for one.
            return reader.End ? value : throw new InvalidDataException("bytes after the body");
        }
        catch (Exception e) when (e is EndOfStreamException or OverflowException or MessagePackSerializationException)
        {
            throw new InvalidDataException("malformed MessagePack", e);
        }
    }

    static object? Read(ref MessagePackReader reader, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidDataException("nested too deep");
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return reader.ReadBoolean();
            case MessagePackType.Integer:
                return reader.ReadInt64();
            case MessagePackType.Float:
                return reader.ReadDouble();
            case MessagePackType.String:
                return Text(ref reader);
            case MessagePackType.Binary:
                return reader.ReadBytes()?.ToArray();
            case MessagePackType.Array:
                {
                    var count = reader.ReadArrayHeader();
                    var list = new List<object?>(Math.Min(count, 256));
                    for (var i = 0; i < count; i++)
                        list.Add(Read(ref reader, depth + 1));
                    return list;
                }
            case MessagePackType.Map:
                {
                    var count = reader.ReadMapHeader();
                    var map = new OrderedDictionary<string, object?>();
                    for (var i = 0; i < count; i++)
                    {
                        // A parameter is named by a text (or a number, which clients send for ids); a key of any other kind names nothing.
                        var key = Read(ref reader, depth + 1) switch
                        {
                            string text => text,
                            long number => number.ToString(CultureInfo.InvariantCulture),
                            _ => throw new InvalidDataException("a map key is not a text"),
                        };
                        // Two entries of one name (also a text and a number that read alike) leave it open which was meant.
                        if (!map.TryAdd(key, Read(ref reader, depth + 1)))
                            throw new InvalidDataException("a map key is repeated");
                    }
                    return map;
                }
            default:
                throw new InvalidDataException("unsupported MessagePack type " + reader.NextMessagePackType);
        }
    }

    static readonly UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static string? Text(ref MessagePackReader reader)
    {
        if (reader.ReadStringSequence() is not { } bytes)
            return null;
        try
        {
            return s_strict.GetString(bytes.IsSingleSegment ? bytes.FirstSpan : bytes.ToArray());
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("a text is not UTF-8", e);
        }
    }

    public static byte[] WriteMsgpack(object? tree)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        Write(ref writer, tree, 0);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    static void Write(ref MessagePackWriter writer, object? value, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidDataException("nested too deep");
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case bool b: writer.Write(b); break;
            case string s: writer.Write(s); break;
            case int i: writer.Write(i); break;
            case long l: writer.Write(l); break;
            case double d: writer.Write(d); break;
            case float f: writer.Write(f); break;
            case DateTimeOffset t: writer.Write(Dates.Format(t)); break;
            case byte[] bytes: writer.Write(bytes); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                {
                    var entries = map.ToList();
                    writer.WriteMapHeader(entries.Count);
                    foreach (var (key, item) in entries)
                    {
                        writer.Write(key);
                        Write(ref writer, item, depth + 1);
                    }
                    break;
                }
            case System.Collections.IEnumerable list:
                {
                    var items = list.Cast<object?>().ToList();
                    writer.WriteArrayHeader(items.Count);
                    foreach (var item in items)
                        Write(ref writer, item, depth + 1);
                    break;
                }
            default: throw new InvalidDataException("cannot write a " + value.GetType().Name);
        }
    }

    /// <summary>Throws <see cref="InvalidDataException"/> for a body that is not JSON, whose texts do not decode, or that names a member twice.</summary>
    public static object? ReadJson(byte[] bytes)
    {
        var length = bytes.AsSpan().TrimEnd((byte)0).Length;
        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = MaxDepth, AllowDuplicateProperties = false });
            return FromJson(document.RootElement);
        }
        // The document checks only the syntax; a name or text escaping half a surrogate pair fails when it is decoded.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("malformed JSON", e);
        }
    }

    public static object? FromJson(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().Aggregate(new OrderedDictionary<string, object?>(), (map, p) => { map[p.Name] = FromJson(p.Value); return map; }),
        JsonValueKind.Array => element.EnumerateArray().Select(FromJson).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out var l) ? l : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    public static byte[] WriteJson(object? tree)
    {
        using var memory = new MemoryStream();
        using (var writer = new Utf8JsonWriter(memory))
            WriteJson(writer, tree);
        return memory.ToArray();
    }

    static void WriteJson(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case string s: writer.WriteStringValue(s); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case double d: writer.WriteNumberValue(d); break;
            case DateTimeOffset t: writer.WriteStringValue(Dates.Format(t)); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    WriteJson(writer, item);
                }
                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list)
                    WriteJson(writer, item);
                writer.WriteEndArray();
                break;
            default: throw new InvalidDataException("cannot write a " + value.GetType().Name);
        }
    }
}

/// <summary>Dates on the wire: ISO 8601 with the offset, in the invariant culture.</summary>
public static class Dates
{
    public static string Format(DateTimeOffset t) => t.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    public static DateTimeOffset Parse(string text) => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}
