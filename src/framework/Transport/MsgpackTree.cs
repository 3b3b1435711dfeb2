using System.Buffers;
using System.Collections;
using System.Globalization;
using MessagePack;
using Vantor.Utilities;

namespace Vantor.Transport;

/// <summary>
/// MessagePack to and from the decoded-tree shape used everywhere: maps are string-keyed
/// <see cref="OrderedDictionary{TKey,TValue}"/>s, arrays are lists of objects, and the leaves are texts,
/// integers as long (ulong past its range), floating-point numbers as double, booleans, byte arrays and null,
/// the same shapes as <see cref="JsonTree"/> gives.
/// Reading stops after the first complete value, so a deciphered buffer's zero tail is ignored, but anything else
/// after it fails the read: an answer deciphered under the wrong key passes the padding check now and then and would
/// otherwise be taken for the tree its first bytes happen to spell. Depth and claimed lengths are bounded by limits
/// and by the bytes actually present.
/// </summary>
public static class MsgpackTree
{
    public const int MaxDepth = 64;

    /// <summary>Throws <see cref="InvalidDataException"/> for malformed input.</summary>
    public static object? Read(byte[] bytes)
    {
        var reader = new MessagePackReader(new ReadOnlyMemory<byte>(bytes));
        var budget = (long)bytes.Length;
        try
        {
            var value = ReadValue(ref reader, 0, ref budget);
            foreach (var b in bytes.AsSpan((int)reader.Consumed))
                if (b != 0)
                    throw new InvalidDataException("bytes other than the zero tail follow the MessagePack value");
            return value;
        }
        catch (Exception e) when (e is EndOfStreamException or OverflowException or MessagePackSerializationException)
        {
            throw new InvalidDataException("malformed MessagePack", e);
        }
    }

    static object? ReadValue(ref MessagePackReader reader, int depth, ref long budget)
    {
        if (depth > MaxDepth)
            throw new InvalidDataException("MessagePack nested deeper than " + MaxDepth);
        if (--budget < 0)
            throw new InvalidDataException("more MessagePack values than bytes");
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return reader.ReadBoolean();
            case MessagePackType.Integer:
                if (reader.NextCode == MessagePackCode.UInt64)
                {
                    var unsigned = reader.ReadUInt64();
                    return unsigned <= long.MaxValue ? (long)unsigned : unsigned;
                }
                return reader.ReadInt64();
            case MessagePackType.Float:
                return reader.ReadDouble();
            case MessagePackType.String:
                return ReadText(ref reader);
            case MessagePackType.Binary:
                return reader.ReadBytes()?.ToArray();
            case MessagePackType.Array:
                {
                    var count = reader.ReadArrayHeader();
                    Claim(count, reader.Sequence.Length - reader.Consumed);
                    var list = new List<object?>(count);
                    for (var i = 0; i < count; i++)
                        list.Add(ReadValue(ref reader, depth + 1, ref budget));
                    return list;
                }
            case MessagePackType.Map:
                {
                    var count = reader.ReadMapHeader();
                    Claim(count * 2L, reader.Sequence.Length - reader.Consumed);
                    var map = new OrderedDictionary<string, object?>(count);
                    for (var i = 0; i < count; i++)
                    {
                        var key = ReadValue(ref reader, depth + 1, ref budget) switch
                        {
                            string text => text,
                            long number => number.ToString(CultureInfo.InvariantCulture),
                            _ => throw new InvalidDataException("a MessagePack map key is not a text"),
                        };
                        if (!map.TryAdd(key, ReadValue(ref reader, depth + 1, ref budget)))
                            throw new InvalidDataException("a MessagePack map repeats a key");
                    }
                    return map;
                }
            default:
                throw new InvalidDataException("unsupported MessagePack type " + reader.NextMessagePackType);
        }
    }

    static readonly System.Text.UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A text must be well-formed UTF-8: noise is not read as a text with replacement characters in it.</summary>
    static string? ReadText(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        var bytes = reader.ReadStringSequence();
        try
        {
            return bytes is { } sequence ? s_strict.GetString(sequence.IsSingleSegment ? sequence.FirstSpan : sequence.ToArray()) : null;
        }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new InvalidDataException("a MessagePack text is not UTF-8", e);
        }
    }

    static void Claim(long count, long remaining)
    {
        if (count > remaining)
            throw new InvalidDataException("a MessagePack header claims more elements than there are bytes");
    }

    /// <summary>Packs a tree of maps, lists and leaves. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static byte[] Write(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        WriteValue(ref writer, value, 0);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    static void WriteValue(ref MessagePackWriter writer, object? value, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidDataException("the tree is nested deeper than " + MaxDepth);
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case string text: writer.Write(text); break;
            case bool flag: writer.Write(flag); break;
            case int number: writer.Write(number); break;
            case long number: writer.Write(number); break;
            case short number: writer.Write(number); break;
            case byte number: writer.Write(number); break;
            case sbyte number: writer.Write(number); break;
            case ushort number: writer.Write(number); break;
            case uint number: writer.Write(number); break;
            case ulong number: writer.Write(number); break;
            case float number: writer.Write(number); break;
            case double number: writer.Write(number); break;
            case Enum kind: writer.Write(Convert.ToInt64(kind, CultureInfo.InvariantCulture)); break;
            case byte[] bytes: writer.Write(bytes); break;
            case DateTimeOffset time: writer.Write(time.ToString("o", CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                writer.WriteMapHeader(map.Count);
                foreach (DictionaryEntry entry in map)
                {
                    writer.Write(Convert.ToString(entry.Key, CultureInfo.InvariantCulture));
                    WriteValue(ref writer, entry.Value, depth + 1);
                }
                break;
            case IEnumerable items:
                var list = items.Cast<object?>().ToList();
                writer.WriteArrayHeader(list.Count);
                foreach (var item in list)
                    WriteValue(ref writer, item, depth + 1);
                break;
            default:
                throw new InvalidDataException("cannot pack a " + value.GetType().Name);
        }
    }
}
