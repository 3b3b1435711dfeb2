using System.Text;
using System.Text.Json;
using Vantor.Utilities;

namespace Vantor.Assets;

/// <summary>
/// The list of every bundle of one asset version: its content hash and the bundles it depends on, directly or
/// not. It is the object "assetbundlemanifest" of the manifest bundle, a JSON text:
/// <c>{"bundles":[{"name":"…","hash":"32 hex digits","dependencies":["…"]}]}</c>. Names that could leave the bundle
/// folder are dropped. A name that carries a variant ends with "." and the variant's name after the bundle suffix.
/// </summary>
public sealed class AssetBundleManifest : IBundleNames
{
    public const string ObjectName = "assetbundlemanifest";

    /// <summary>About how many bytes of the text a bundle's entry takes (name, hash, keys and punctuation), to size the tables.</summary>
    const int BytesPerEntry = 150;

    // The names, their hashes and their dependency lists by entry number: a long-running game lists tens of thousands of
    // bundles, and these few arrays are all the collector meets of them, where a string and a record each would be the
    // bulk of what the first collection after the set-up has to copy.
    readonly StringTable _names;
    readonly StringTable _hashes;
    int[] _hashOf;
    string[]?[] _dependencies;

    /// <summary>An empty manifest with room for about <paramref name="expected"/> bundles.</summary>
    AssetBundleManifest(int expected)
    {
        // A text mostly of other members must not size the tables past what any game lists.
        expected = Math.Clamp(expected, 16, 1 << 18);
        (_names, _hashes) = (new StringTable(expected, 64), new StringTable(expected, 32));
        (_hashOf, _dependencies) = (new int[expected], new string[expected][]);
    }

    /// <summary>The names in the manifest's order, each made a string when it is read.</summary>
    public IReadOnlyList<string> Names => new NameList(this);

    /// <summary>How many bundles the manifest lists.</summary>
    public int Count => _names.Count;

    /// <summary>The name of the bundle at <paramref name="index"/> in the manifest's order, without making a string of it.</summary>
    public ReadOnlySpan<char> NameAt(int index) => _names[index];

    /// <summary>No manifest's names.</summary>
    public static IBundleNames None { get; } = Parse("""{"bundles":[]}""")!;

    /// <summary>The name of the bundle at <paramref name="index"/> as a new string.</summary>
    public string NameStringAt(int index) => _names.StringAt(index);

    /// <summary>Reads the manifest's text; null when it is not a manifest.</summary>
    public static AssetBundleManifest? Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Reads the manifest from its UTF-8 bytes; null when it is not a manifest or not well-formed JSON. It is read as it
    /// streams by, with no document or tree of the whole: the manifest of a long-running game lists tens of thousands of
    /// bundles, and what the read would leave behind besides the table is what the collector would have to move.
    /// One that names a member twice, at its top or in an entry, is no manifest: which of the two was meant is a guess.
    /// </summary>
    public static AssetBundleManifest? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            AssetBundleManifest? manifest = null;
            var sawBundles = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isBundles = reader.ValueTextEquals("bundles"u8);
                if (isBundles && sawBundles) return null;
                sawBundles |= isBundles;
                reader.Read();
                if (!isBundles) reader.Skip();
                else if (reader.TokenType != JsonTokenType.StartArray)
                {
                    manifest = null;
                    reader.Skip();
                }
                else manifest = ReadBundles(ref reader, utf8.Length / BytesPerEntry);
            }
            // The rest must be well formed too: a broken text is no manifest, however much of it read.
            while (reader.Read()) { }
            return manifest;
        }
        // A name escaping half a surrogate pair fails only when it is copied out.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    [Flags]
    enum Member { None = 0, Name = 1, Hash = 2, Dependencies = 4 }

    /// <summary>The entries of the "bundles" array, the reader on its start; it is left on the array's end.</summary>
    static AssetBundleManifest ReadBundles(ref Utf8JsonReader reader, int expected)
    {
        var manifest = new AssetBundleManifest(expected);
        List<string>? listed = null;
        // The name and hash of the entry being read, copied out of the text: no string is made of either.
        var name = new char[128];
        var hash = new char[64];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            var (nameLength, hashLength) = (0, 0);
            var seen = Member.None;
            listed?.Clear();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = reader.ValueTextEquals("name"u8) ? Member.Name
                    : reader.ValueTextEquals("hash"u8) ? Member.Hash
                    : reader.ValueTextEquals("dependencies"u8) ? Member.Dependencies : Member.None;
                if ((seen & member) != 0) throw new JsonException("A bundle names one of its members twice.");
                seen |= member;
                if (member == Member.Name)
                {
                    reader.Read();
                    nameLength = reader.TokenType == JsonTokenType.String ? CopyString(ref reader, ref name) : 0;
                    reader.Skip();
                }
                else if (member == Member.Hash)
                {
                    reader.Read();
                    hashLength = reader.TokenType == JsonTokenType.String ? CopyString(ref reader, ref hash) : 0;
                    reader.Skip();
                }
                else if (member == Member.Dependencies)
                {
                    reader.Read();
                    listed?.Clear();
                    if (reader.TokenType != JsonTokenType.StartArray)
                    {
                        reader.Skip();
                        continue;
                    }
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType == JsonTokenType.String) (listed ??= []).Add(reader.GetString()!);
                        else reader.Skip();
                    }
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            var entryName = name.AsSpan(0, nameLength);
            if (entryName.IsEmpty || !AssetPath.IsSafeRelative(entryName)) continue;
            // Most bundles depend on nothing: they share one empty list.
            List<string>? dependencies = null;
            if (listed != null)
                foreach (var dep in listed)
                    if (dep.Length > 0 && AssetPath.IsSafeRelative(dep) && !entryName.SequenceEqual(dep) && (dependencies == null || !dependencies.Contains(dep)))
                        (dependencies ??= []).Add(dep);
            manifest.Add(entryName, hash.AsSpan(0, hashLength), dependencies);
        }
        return manifest;
    }

    /// <summary>Copies the string token's characters into the buffer, made larger when it must be; their count.</summary>
    static int CopyString(ref Utf8JsonReader reader, ref char[] buffer)
    {
        // A character takes at least one byte of the text, escaped or not.
        var most = reader.HasValueSequence ? checked((int)reader.ValueSequence.Length) : reader.ValueSpan.Length;
        if (buffer.Length < most) buffer = new char[Math.Max(most, buffer.Length * 2)];
        return reader.CopyString(buffer);
    }

    /// <summary>The first entry of a name counts; later ones are passed over.</summary>
    void Add(ReadOnlySpan<char> name, ReadOnlySpan<char> hash, List<string>? dependencies)
    {
        var (index, added) = _names.Add(name);
        if (!added) return;
        if (index == _hashOf.Length)
        {
            Array.Resize(ref _hashOf, index * 2);
            Array.Resize(ref _dependencies, index * 2);
        }
        _hashOf[index] = _hashes.Add(hash).Index;
        _dependencies[index] = dependencies == null ? null : [.. dependencies];
    }

    public bool Contains(string name) => _names.IndexOf(name) >= 0;

    /// <summary>The bundle's hash as the manifest writes it (a new string each time), or null for a bundle it does not list.</summary>
    public string? GetAssetBundleHash(string name) => _names.IndexOf(name) is var i and >= 0 ? _hashes.StringAt(_hashOf[i]) : null;

    public string[] GetAllDependencies(string name) => _names.IndexOf(name) is var i and >= 0 ? _dependencies[i] ?? [] : [];

    /// <summary>Every name as a new string, in the manifest's order.</summary>
    public string[] GetAllAssetBundles()
    {
        var all = new string[_names.Count];
        for (var i = 0; i < all.Length; i++) all[i] = _names.StringAt(i);
        return all;
    }

    sealed class NameList(AssetBundleManifest manifest) : IReadOnlyList<string>
    {
        public int Count => manifest.Count;

        public string this[int index] => manifest.NameStringAt(index);

        public IEnumerator<string> GetEnumerator()
        {
            for (var i = 0; i < manifest.Count; i++) yield return manifest.NameStringAt(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public string[] GetAllAssetBundlesWithVariant() => [.. GetAllAssetBundles().Where(n => SplitVariant(n).Variant != null)];

    /// <summary>A full bundle name split into its asset code and variant name ("a/b.respack.hd" gives "a/b.respack" and "hd").</summary>
    public static (string Code, string? Variant) SplitVariant(string name)
    {
        var at = name.LastIndexOf(AssetPath.BundleSuffix + ".", StringComparison.Ordinal);
        if (at < 0)
            return (name, null);
        var variant = name[(at + AssetPath.BundleSuffix.Length + 1)..];
        return variant.Length == 0 || variant.Contains('/', StringComparison.Ordinal) ? (name, null) : (name[..(at + AssetPath.BundleSuffix.Length)], variant);
    }
}

/// <summary>Bundle names in a list's order, read without a string made of each; they never change once made.</summary>
public interface IBundleNames
{
    int Count { get; }

    ReadOnlySpan<char> NameAt(int index);
}
