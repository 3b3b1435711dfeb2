using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sorvell.Packer.Data;

/// <summary>How the pack writes JSON: compact, Japanese kept as it stands, keys in the order they were added.</summary>
public static class Json
{
    static readonly JsonSerializerOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = false };

    public static string Text(JsonNode? node) => node?.ToJsonString(s_options) ?? "null";

    public static byte[] Bytes(JsonNode? node) => System.Text.Encoding.UTF8.GetBytes(Text(node));

    public static string Id(JsonNode? node) => ((int?)node ?? throw new InvalidDataException("a record without an integer id")).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static JsonArray Array(JsonNode? node, string file) =>
        node as JsonArray ?? throw new InvalidDataException($"{file}: the root must be a list of records");
}
