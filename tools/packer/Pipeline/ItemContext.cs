using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sorvell.Packer.Pipeline;

/// <summary>
/// What an item's build function may touch: its declared inputs, the pack folder and the records of earlier phases.
/// Reading a file that the item did not declare is an error, because the runner could not know to rebuild it.
/// </summary>
public sealed class ItemContext
{
    readonly PackItem _item;
    readonly HashSet<string> _inputs;
    readonly RunShared _shared;
    readonly IReadOnlyDictionary<string, IReadOnlyList<PackRecord>> _visible;
    internal readonly List<string> Written = [];
    internal readonly List<PackRecord> Published = [];

    internal ItemContext(PackItem item, RunShared shared, IReadOnlyDictionary<string, IReadOnlyList<PackRecord>> visible)
    {
        _item = item;
        _inputs = new HashSet<string>(item.Inputs, StringComparer.Ordinal);
        _shared = shared;
        _visible = visible;
    }

    public PackOptions Options => _shared.Options;

    public string ItemId => _item.Id;

    public string ContentPath(string input)
    {
        if (!_inputs.Contains(input))
            throw new InvalidOperationException($"{_item.Id} reads '{input}' without declaring it as an input");
        return Path.Combine(Options.ContentDir, input);
    }

    public byte[] ReadBytes(string input) => File.ReadAllBytes(ContentPath(input));

    public string ReadText(string input) => File.ReadAllText(ContentPath(input));

    public JsonNode? ReadJson(string input) =>
        JsonNode.Parse(ReadText(input), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    /// <summary>
    /// Writes one file of the pack. <paramref name="packPath"/> is relative to the pack folder and starts with
    /// "builtin/" or "www/"; two items writing one path is an error.
    /// </summary>
    public void Write(string packPath, ReadOnlySpan<byte> bytes)
    {
        PackPaths.Validate(packPath);
        _shared.Claim(packPath, _item.Id);
        var full = Path.Combine(Options.OutDir, packPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp-" + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            stream.Write(bytes);
        File.Move(temp, full, overwrite: true);
        lock (Written)
            Written.Add(packPath);
    }

    /// <summary>Publishes a fact for later phases and for the checker.</summary>
    public void Publish(string kind, string key, JsonNode? value)
    {
        lock (Published)
            Published.Add(new PackRecord(kind, key, value));
    }

    /// <summary>Records of a kind that this item declared in <see cref="PackItem.Reads"/>, ordered by key.</summary>
    public IReadOnlyList<PackRecord> Records(string kind)
    {
        if (!_item.Reads.Contains(kind))
            throw new InvalidOperationException($"{_item.Id} reads records '{kind}' without declaring them");
        return _visible.TryGetValue(kind, out var list) ? list : [];
    }

    /// <summary>
    /// One instance of <typeparamref name="T"/> per run, shared by all items (a cache of parsed SVG documents, a font).
    /// It must be safe to use from several threads.
    /// </summary>
    public T Shared<T>() where T : class, new() => _shared.Get<T>();
}

/// <summary>State shared by the items of one run.</summary>
internal sealed class RunShared
{
    readonly ConcurrentDictionary<Type, Lazy<object>> _services = new();
    readonly ConcurrentDictionary<string, string> _claims = new(StringComparer.Ordinal);

    public RunShared(PackOptions options) => Options = options;

    public PackOptions Options { get; }

    public T Get<T>() where T : class, new() =>
        (T)_services.GetOrAdd(typeof(T), _ => new Lazy<object>(() => new T())).Value;

    public void Claim(string packPath, string itemId)
    {
        var owner = _claims.GetOrAdd(packPath, itemId);
        if (owner != itemId)
            throw new InvalidOperationException($"{itemId} writes '{packPath}', which {owner} already wrote");
    }

    public void ClaimKept(string packPath, string itemId) => Claim(packPath, itemId);
}
