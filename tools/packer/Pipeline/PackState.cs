/*
 * Holds the memory between runs and its JSON form. PackRunner loads one instance to compare
 * against, fills a second one during the run, and saves that over the first. Load and Save must
 * agree on the property names, or the saved state reads as damaged or incomplete.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sorvell.Packer.Pipeline;

/// <summary>
/// What the last run built: per item its key, outputs (with size and write time, to notice a file changed by
/// hand) and records; per content file its hash, keyed by size and write time so that an unchanged file is not
/// read again. Kept in the pack folder under ".state/", outside builtin/ and www/.
/// </summary>
internal sealed class PackState
{
    /// <summary>
    /// Relative to the pack folder. The sweep walks just builtin/ and www/, so it does not delete
    /// this file.
    /// </summary>
    public const string FileName = ".state/pack-state.json";

    public Dictionary<string, ItemState> Items { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the content-relative path exactly as the items name it.
    /// </summary>
    public Dictionary<string, FileHash> Files { get; } = new(StringComparer.Ordinal);

    internal sealed class ItemState
    {
        /// <summary>
        /// The hash from PackRunner.Key, or empty for an entry kept after a failed run, which
        /// forces a build.
        /// </summary>
        public required string Key { get; init; }
        public required List<OutputState> Outputs { get; init; }
        /// <summary>
        /// Published again when the item is skipped, so later phases see the same records either
        /// way.
        /// </summary>
        public required List<PackRecord> Records { get; init; }
    }

    internal sealed class OutputState
    {
        /// <summary>
        /// Relative to the pack folder; it must use "/" for the sweep to recognise the file as
        /// owned.
        /// </summary>
        public required string Path { get; init; }
        public required long Size { get; init; }
        /// <summary>
        /// Last write time in UTC ticks. It is tested for equality, so an older time counts as a
        /// change as well.
        /// </summary>
        public required long Ticks { get; init; }
    }

    internal sealed class FileHash
    {
        public required long Size { get; init; }
        public required long Ticks { get; init; }
        /// <summary>
        /// Lower-case hex that goes into the item keys as text, so another notation would rebuild
        /// each item that has inputs.
        /// </summary>
        public required string Sha256 { get; init; }
    }

    /// <summary>
    /// Without a file it returns an empty state, so a first run builds everything.
    /// </summary>
    public static PackState Load(string outDir)
    {
        var state = new PackState();
        var path = Path.Combine(outDir, FileName);
        if (!File.Exists(path))
            return state;
        // An exception midway discards the entries read so far, so a half-read state is not used.
        // Broken JSON raises JsonException; a missing "items" object raises
        // NullReferenceException.
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            foreach (var (id, node) in root["items"]!.AsObject())
            {
                var o = node!.AsObject();
                state.Items[id] = new ItemState
                {
                    Key = (string)o["key"]!,
                    Outputs = o["outputs"]!.AsArray().Select(x => new OutputState
                    {
                        Path = (string)x!["path"]!,
                        Size = (long)x["size"]!,
                        Ticks = (long)x["ticks"]!,
                    }).ToList(),
                    Records = o["records"]!.AsArray().Select(x => new PackRecord(
                        (string)x!["kind"]!, (string)x["key"]!, x["value"]?.DeepClone())).ToList(),
                };
            }
            foreach (var (file, node) in root["files"]!.AsObject())
                state.Files[file] = new FileHash
                {
                    Size = (long)node!["size"]!,
                    Ticks = (long)node["ticks"]!,
                    Sha256 = (string)node["sha256"]!,
                };
        }
        catch (Exception e) when (e is JsonException or NullReferenceException or InvalidOperationException or FormatException)
        {
            // A damaged state only costs a full build.
            return new PackState();
        }
        return state;
    }

    /// <summary>
    /// Entries are written in ordinal order, so equal states give equal text whatever order they
    /// were added in.
    /// </summary>
    public void Save(string outDir)
    {
        var items = new JsonObject();
        foreach (var (id, item) in Items.OrderBy(p => p.Key, StringComparer.Ordinal))
            items[id] = new JsonObject
            {
                ["key"] = item.Key,
                ["outputs"] = new JsonArray(item.Outputs.Select(o => (JsonNode)new JsonObject
                {
                    ["path"] = o.Path,
                    ["size"] = o.Size,
                    ["ticks"] = o.Ticks,
                }).ToArray()),
                ["records"] = new JsonArray(item.Records.Select(r => (JsonNode)new JsonObject
                {
                    // A JsonNode can have just one parent, so a clone of the value goes into the
                    // tree and the record keeps its own.
                    ["kind"] = r.Kind,
                    ["key"] = r.Key,
                    ["value"] = r.Value?.DeepClone(),
                }).ToArray()),
            };
        var files = new JsonObject();
        foreach (var (file, hash) in Files.OrderBy(p => p.Key, StringComparer.Ordinal))
            files[file] = new JsonObject { ["size"] = hash.Size, ["ticks"] = hash.Ticks, ["sha256"] = hash.Sha256 };
        var root = new JsonObject { ["items"] = items, ["files"] = files };
        var path = Path.Combine(outDir, FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside the target and then moved over it, so an interrupted write leaves the
        // previous state whole.
        File.WriteAllText(path + ".tmp", root.ToJsonString());
        File.Move(path + ".tmp", path, overwrite: true);
    }
}
