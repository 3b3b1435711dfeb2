using System.IO.Compression;

namespace Vantor.Assets;

/// <summary>
/// A loaded bundle: a zip whose entries, in their stored order, are its named objects; the first is the main one.
/// Objects are decoded on the pool when asked for. Unloading can keep the objects already taken from it.
/// </summary>
public sealed class AssetBundle
{
    readonly byte[] _bytes;
    readonly List<string> _names = [];
    readonly HashSet<string> _entries = new(StringComparer.Ordinal);
    readonly List<object> _loaded = [];
    readonly AssetDecoders _decoders;
    bool _unloaded;

    AssetBundle(string name, byte[] bytes, List<string> names, AssetDecoders decoders)
    {
        Name = name;
        _bytes = bytes;
        _decoders = decoders;
        foreach (var entry in names)
            if (_entries.Add(entry))
                _names.Add(entry);
    }

    public string Name { get; }

    /// <summary>Object names in the bundle's order; the first is the main object. Empty for a bundle without objects.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => _names;

    /// <summary>The main object's name, or null when the bundle holds none.</summary>
    public string? MainAssetName => _names.Count > 0 ? _names[0] : null;

    public bool IsUnloaded => _unloaded;

    /// <summary>Reads the bundle's index; null when the bytes are not a bundle.</summary>
    public static AssetBundle? Open(string name, byte[] bytes, AssetDecoders decoders)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var names = new List<string>();
            foreach (var entry in zip.Entries)
                if (entry.FullName.Length > 0 && !entry.FullName.EndsWith('/'))
                    names.Add(entry.FullName);
            return new AssetBundle(name, bytes, names, decoders);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    public bool Contains(string name) => _entries.Contains(name);

    /// <summary>Decodes the object on the calling thread.</summary>
    public object? LoadAsset(string name, Type type)
    {
        var made = Decode(name, type);
        Track(made);
        return made;
    }

    /// <summary>Decodes the object on the pool; the result is taken on the main thread once done.</summary>
    public AssetLoadOperation LoadAssetAsync(string name, Type type)
    {
        if (_unloaded || !_entries.Contains(name))
            return AssetLoadOperation.Done(null);
        return AssetLoadOperation.Run(() => Decode(name, type));
    }

    /// <summary>Records an object taken from an asynchronous load, so that a full unload frees it.</summary>
    internal void Track(object? made)
    {
        if (made != null)
            lock (_loaded) _loaded.Add(made);
    }

    object? Decode(string name, Type type)
    {
        if (_unloaded || !_entries.Contains(name))
            return null;
        byte[] data;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(_bytes, writable: false), ZipArchiveMode.Read);
            var entry = zip.GetEntry(name);
            if (entry == null)
                return null;
            using var stream = entry.Open();
            // One array of the entry's size: growing a stream to it would leave several large ones behind per picture.
            if (entry.Length > Array.MaxLength)
                return null;
            data = new byte[entry.Length];
            stream.ReadExactly(data);
        }
        catch (InvalidDataException)
        {
            return null;
        }
        return _decoders.Decode(type, WithDensity(name), data);
    }

    /// <summary>
    /// An entry named without a density mark takes its bundle's: the pictures of an "hd" bundle have two pixels per
    /// layout unit whatever their entry is called.
    /// </summary>
    string WithDensity(string entry)
    {
        if (entry.EndsWith(".hd", StringComparison.Ordinal) || entry.EndsWith(".sd", StringComparison.Ordinal))
            return entry;
        var bundle = Name;
        var query = bundle.IndexOfAny(['?', '#']);
        if (query >= 0)
            bundle = bundle[..query];
        return bundle.EndsWith(".hd", StringComparison.Ordinal) ? entry + ".hd" : entry;
    }

    /// <summary>Lets go of the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects taken from it are freed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _unloaded = true;
        object[] loaded;
        lock (_loaded) { loaded = [.. _loaded]; _loaded.Clear(); }
        if (unloadAllLoadedObjects)
            foreach (var item in loaded)
                AssetDecoders.Destroy(item);
    }
}
