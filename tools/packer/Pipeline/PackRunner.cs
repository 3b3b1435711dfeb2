/*
 * Plans, builds and records an incremental pack. Run collects the items of each step, hashes the
 * content files they name, then takes the phases in order and builds the items of one phase in
 * parallel. Key turns what an item depends on into one hash; a match with the saved state, plus
 * untouched outputs, lets the item be skipped. Workers share the concurrent collections and the
 * counters, while the record list grows between phases on the calling thread. Sweep and the save
 * come last, since both need the finished state.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Sorvell.Packer.Pipeline;

/// <summary>Progress of a run: items finished (built or skipped) of all items.</summary>
public readonly record struct PackProgress(int Done, int Total, string? Current);

/// <summary>The outcome of a run.</summary>
public sealed class PackResult
{
    public int Built { get; init; }
    public int Skipped { get; init; }
    /// <summary>
    /// Counts files, not the empty folders deleted with them; it stays 0 when the run had errors.
    /// </summary>
    public int Removed { get; init; }
    public TimeSpan Elapsed { get; init; }
    public required IReadOnlyList<string> Errors { get; init; }
    /// <summary>Every record of the run, of built and skipped items alike, ordered by kind and key.</summary>
    public required IReadOnlyList<PackRecord> Records { get; init; }
    /// <summary>The items built in this run with their build times, slowest first.</summary>
    public IReadOnlyList<(string Id, TimeSpan Time)> Timings { get; init; } = [];
    public bool Ok => Errors.Count == 0;
}

/// <summary>Plans every step, builds the items whose key changed, and sweeps what no item wrote.</summary>
public static class PackRunner
{
    public static PackResult Run(PackOptions options, Action<PackProgress>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(options.OutDir);
        // With Rebuild the old state is empty, so no key can match and no stored file hash is
        // reused.
        var state = options.Rebuild ? new PackState() : PackState.Load(options.OutDir);
        var errors = new ConcurrentQueue<string>();
        var plan = new PlanContext(options);
        var items = new List<PackItem>();
        foreach (var step in options.Steps ?? PackSteps.All())
        {
            // A failing step is noted and the loop goes on, so one run reports the planning errors
            // of all steps.
            try
            {
                items.AddRange(step.Plan(plan));
            }
            catch (Exception e)
            {
                errors.Enqueue($"{step.Name}: planning failed: {e.Message}");
            }
        }
        // Ids key the results and the saved state, so two items with one id would overwrite each
        // other. Ids a, b, a give one error, for a.
        var duplicates = items.GroupBy(i => i.Id, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        foreach (var id in duplicates)
            errors.Enqueue($"{id}: two items have this id");
        // Stopping here leaves the pack and its state untouched. With an incomplete plan, the
        // sweep would take the files of a failed step for leftovers.
        if (!errors.IsEmpty)
            return new PackResult { Errors = errors.ToList(), Records = [], Elapsed = clock.Elapsed };

        // A file named by several items is hashed once. A missing file adds an error but does not
        // stop the run, so items that don't need it still build.
        var fileHashes = HashInputs(options.ContentDir, items.SelectMany(i => i.Inputs).Distinct(StringComparer.Ordinal), state, errors);
        var shared = new RunShared(options);
        var next = new PackState();
        foreach (var (path, hash) in fileHashes)
            next.Files[path] = hash;
        var records = new List<PackRecord>();
        var timings = new ConcurrentBag<(string, TimeSpan)>();
        int built = 0, skipped = 0, done = 0;
        progress?.Invoke(new PackProgress(0, items.Count, null));

        foreach (var phase in items.Select(i => i.Phase).Distinct().Order())
        {
            // Taken before the phase starts, so its items cannot see each other's records. Sorting
            // by key keeps the text that Key hashes the same from run to run.
            var visible = records
                .GroupBy(r => r.Kind, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => (IReadOnlyList<PackRecord>)g.OrderBy(r => r.Key, StringComparer.Ordinal).ToList(), StringComparer.Ordinal);
            var phaseItems = items.Where(i => i.Phase == phase).OrderByDescending(i => i.Weight).ToList();
            var results = new ConcurrentDictionary<string, PackState.ItemState>(StringComparer.Ordinal);
            // Handed out one at a time in this order, so the heaviest items start first on every worker; a list
            // would be cut into ranges, one per worker, and the heavy head would all fall to the first.
            Parallel.ForEach(
                Partitioner.Create(phaseItems, EnumerablePartitionerOptions.NoBuffering),
                new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.MaxParallelism) },
                item =>
                {
                    try
                    {
                        var key = Key(item, fileHashes, visible);
                        // The disk is checked last, and just for items whose key matches. An entry
                        // kept from a failed run has an empty key, which no computed hash equals,
                        // so that item builds again.
                        if (state.Items.TryGetValue(item.Id, out var old) && old.Key == key && OutputsIntact(options.OutDir, old))
                        {
                            foreach (var output in old.Outputs)
                                shared.ClaimKept(output.Path, item.Id);
                            results[item.Id] = old;
                            Interlocked.Increment(ref skipped);
                        }
                        else
                        {
                            var context = new ItemContext(item, shared, visible);
                            var itemClock = Stopwatch.StartNew();
                            item.Build(context);
                            timings.Add((item.Id, itemClock.Elapsed));
                            // Sizes and times are read after Build returns, so they describe the
                            // finished files. A listed file that does not exist makes Length
                            // throw, and the item then counts as failed.
                            results[item.Id] = new PackState.ItemState
                            {
                                Key = key,
                                Outputs = context.Written.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).Select(p =>
                                {
                                    var info = new FileInfo(Path.Combine(options.OutDir, p));
                                    return new PackState.OutputState { Path = p, Size = info.Length, Ticks = info.LastWriteTimeUtc.Ticks };
                                }).ToList(),
                                Records = context.Published.ToList(),
                            };
                            Interlocked.Increment(ref built);
                        }
                    }
                    catch (Exception e)
                    {
                        // The item gets no entry in results, so it publishes no records; the other
                        // items and the later phases still run.
                        errors.Enqueue($"{item.Id}: {e.Message}");
                    }
                    // Outside the try, so failed items count too and Done reaches Total. The
                    // callback runs on worker threads, possibly several at once, and may see the
                    // counts out of order.
                    progress?.Invoke(new PackProgress(Interlocked.Increment(ref done), items.Count, item.Id));
                });
            // Merged by id and not by order of completion: records with equal keys then keep the
            // same order in each run, and the keys of later phases do not change by chance.
            foreach (var item in phaseItems.OrderBy(i => i.Id, StringComparer.Ordinal))
            {
                if (!results.TryGetValue(item.Id, out var result))
                    continue;
                next.Items[item.Id] = result;
                records.AddRange(result.Records);
            }
        }

        var removed = errors.IsEmpty ? Sweep(options.OutDir, next) : 0;
        // After a failure the old entries of failed items are kept, so their files are not swept and rebuild next time.
        if (!errors.IsEmpty)
            foreach (var (id, old) in state.Items)
                next.Items.TryAdd(id, new PackState.ItemState { Key = "", Outputs = old.Outputs, Records = old.Records });
        // Saved after failures too, so what did succeed can be skipped next time. Entries of items
        // no longer planned also survive a failed run; the next clean run drops them and sweeps
        // their files.
        next.Save(options.OutDir);
        return new PackResult
        {
            Built = built,
            Skipped = skipped,
            Removed = removed,
            Errors = errors.Order(StringComparer.Ordinal).ToList(),
            Records = records.OrderBy(r => r.Kind, StringComparer.Ordinal).ThenBy(r => r.Key, StringComparer.Ordinal).ToList(),
            Elapsed = clock.Elapsed,
            Timings = timings.OrderByDescending(t => t.Item2).ToList(),
        };
    }

    /// <summary>
    /// Gives each input its hash, reusing the stored one when size and write time both match, so
    /// just new or changed files are read. A missing input gets no entry, and Key later throws for
    /// each item that names it.
    /// </summary>
    static Dictionary<string, PackState.FileHash> HashInputs(string contentDir, IEnumerable<string> inputs, PackState state, ConcurrentQueue<string> errors)
    {
        var result = new ConcurrentDictionary<string, PackState.FileHash>(StringComparer.Ordinal);
        Parallel.ForEach(inputs, input =>
        {
            var info = new FileInfo(Path.Combine(contentDir, input));
            if (!info.Exists)
            {
                errors.Enqueue($"{input}: input file is missing");
                return;
            }
            var ticks = info.LastWriteTimeUtc.Ticks;
            if (state.Files.TryGetValue(input, out var known) && known.Size == info.Length && known.Ticks == ticks)
            {
                result[input] = known;
                return;
            }
            using var stream = info.OpenRead();
            result[input] = new PackState.FileHash { Size = info.Length, Ticks = ticks, Sha256 = Convert.ToHexStringLower(SHA256.HashData(stream)) };
        });
        return result.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Hashes a text of one line per fact, in the order the item lists them, so reordering its
    /// inputs changes the key too. An input x.json adds the line "x.json=" followed by its hash.
    /// </summary>
    static string Key(PackItem item, IReadOnlyDictionary<string, PackState.FileHash> hashes, IReadOnlyDictionary<string, IReadOnlyList<PackRecord>> visible)
    {
        var text = new StringBuilder();
        text.Append(item.Id).Append('\n').Append(item.Version).Append('\n').Append(item.Phase).Append('\n').Append(item.Parameters).Append('\n');
        foreach (var input in item.Inputs)
            text.Append(input).Append('=').Append(hashes.TryGetValue(input, out var h) ? h.Sha256 : throw new FileNotFoundException($"missing input {input}")).Append('\n');
        foreach (var kind in item.Reads)
        {
            // Record values count, not whether their producer ran: if a producer is rebuilt and
            // publishes the same records, its readers can still be skipped.
            text.Append('[').Append(kind).Append("]\n");
            if (visible.TryGetValue(kind, out var list))
                foreach (var r in list)
                    text.Append(r.Key).Append('=').Append(r.Value?.ToJsonString() ?? "null").Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// Compares size and time without reading the content. An item with no outputs passes, as All
    /// is true for an empty list.
    /// </summary>
    static bool OutputsIntact(string outDir, PackState.ItemState old) =>
        old.Outputs.All(o =>
        {
            var info = new FileInfo(Path.Combine(outDir, o.Path));
            return info.Exists && info.Length == o.Size && info.LastWriteTimeUtc.Ticks == o.Ticks;
        });

    /// <summary>Deletes every file under builtin/ and www/ that no item of this run owns, and empty folders.</summary>
    static int Sweep(string outDir, PackState next)
    {
        var owned = new HashSet<string>(next.Items.Values.SelectMany(i => i.Outputs).Select(o => o.Path), StringComparer.Ordinal);
        var removed = 0;
        foreach (var root in new[] { PackPaths.Builtin, PackPaths.Www })
        {
            var dir = Path.Combine(outDir, root);
            if (!Directory.Exists(dir))
                continue;
            // Listed in full first, because the loop deletes from the folder it walks.
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToList())
            {
                // Made relative to the pack folder, not to the root being walked, and written with
                // "/", to match recorded paths such as www/a/b.png.
                var rel = Path.GetRelativePath(outDir, file).Replace('\\', '/');
                if (owned.Contains(rel))
                    continue;
                File.Delete(file);
                removed++;
            }
            // Longest path first puts a folder before its parent: once www/a/b is deleted, www/a
            // is found empty and goes too. The roots themselves stay.
            foreach (var sub in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
                if (!Directory.EnumerateFileSystemEntries(sub).Any())
                    Directory.Delete(sub);
        }
        return removed;
    }
}
