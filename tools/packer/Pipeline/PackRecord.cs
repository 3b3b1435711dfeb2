using System.Text.Json.Nodes;

namespace Sorvell.Packer.Pipeline;

/// <summary>
/// A fact an item publishes for later phases and for the checker, e.g. kind "asset", key the asset code,
/// value where it lives. Records are kept in the build state, so a skipped item still publishes them.
/// </summary>
public sealed class PackRecord
{
    public PackRecord(string kind, string key, JsonNode? value)
    {
        Kind = kind;
        Key = key;
        Value = value;
    }

    public string Kind { get; }
    public string Key { get; }
    public JsonNode? Value { get; }
}
