using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Data;

/// <summary>
/// Writes one data asset both ways the client reads it: the built-in copy under OfflineData/ (the file keeps its
/// extension; the resource path is the path without it) and the downloadable bundle under www/data/.
/// </summary>
public static class DataAssets
{
    /// <summary>A serialized table, "scriptableobject/&lt;path&gt;.asset", written as JSON with its field names.</summary>
    public static void WriteTable(ItemContext context, string path, JsonNode table) =>
        Write(context, "scriptableobject/" + path + ".asset", Json.Bytes(table), offline: true);

    /// <summary>A JSON record, "json/&lt;path&gt;.json".</summary>
    public static void WriteJson(ItemContext context, string path, JsonNode record, bool offline) =>
        Write(context, "json/" + path + ".json", Json.Bytes(record), offline);

    static void Write(ItemContext context, string pathWithExtension, byte[] bytes, bool offline)
    {
        if (offline)
            context.Write(PackAddress.OfflineFile(pathWithExtension), bytes);
        var bundle = Bundle.Write([new BundleObject(Path.GetFileName(pathWithExtension), bytes)]);
        context.Write(PackAddress.DataFile(pathWithExtension), bundle);
        context.Publish(RecordKinds.Data, pathWithExtension, Convert.ToHexStringLower(SHA256.HashData(bytes)[..8]));
    }

    /// <summary>A map from decimal id to record, in the order of the source list.</summary>
    public static JsonObject ById(IEnumerable<JsonNode?> records, string key = "id")
    {
        var map = new JsonObject();
        foreach (var r in records)
            map[Json.Id(r![key])] = r.DeepClone();
        return map;
    }

    /// <summary>An index from id to ids, keys in first-seen order, ids in the given order.</summary>
    public static JsonObject Index(IEnumerable<(string Key, int Id)> pairs)
    {
        var map = new JsonObject();
        foreach (var (key, id) in pairs)
        {
            if (map[key] is not JsonArray list)
                map[key] = list = new JsonArray();
            list.Add(JsonValue.Create(id));
        }
        return map;
    }
}
