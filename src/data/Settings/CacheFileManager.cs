using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Vantor.Utilities;

namespace Sorvell.Data.Settings;

/// <summary>
/// Versioned files in the world's cache folder, their versions kept in the settings. A file counts as cached only
/// when its version is recorded and the file still exists. Files are written to a new name and renamed over.
/// </summary>
public sealed class CacheFileManager
{
    const string VersionsKey = "CacheFileVesions";

    readonly OrderedDictionary<string, int> _versions = [];
    readonly string _folder;
    readonly ISettingsStore _store;

    public CacheFileManager(string folder, ISettingsStore store)
    {
        _folder = folder;
        _store = store;
        if (_store.Get(VersionsKey) is { Length: > 0 } text && JsonTree.TryParse(text, out var tree) && tree is IDictionary<string, object?> map)
            foreach (var (name, version) in map)
                if (IsPlainName(name))
                    _versions[name] = DictionaryExtentions.Cast<int>(version);
    }

    public static CacheFileManager SharedInstance =>
        World.Current.Service(() => new CacheFileManager(World.Current.Paths.Cache, SettingsStores.Current.Protected));

    /// <summary>A cache file's name must stay in the cache folder: no separators, no "..".</summary>
    static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0 && !Path.IsPathRooted(name);

    public string GetPath(string name) =>
        IsPlainName(name) ? Path.Combine(_folder, name) : throw new ArgumentException("A cache file name may not name a folder.", nameof(name));

    public bool Exists(string name) => IsPlainName(name) && File.Exists(GetPath(name));

    /// <summary>
    /// Writes the file and records its version. A write that fails (a full disk, a folder taken away) leaves the old
    /// file and version as they were, answers false (the file is simply not cached) and is reported to
    /// <see cref="WriteRefusals"/>, which tells the first refusal of a run; only that one is logged as a warning.
    /// </summary>
    public bool WriteAllBytes(string name, byte[] bytes, int version)
    {
        var path = GetPath(name);
        var temp = path + ".new";
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            if (World.CurrentOrNull is { } world && WriteRefusals.Of(world).Report(StoredKind.Downloads, taken: false))
                world.Log.Warning("cache", "the cache file " + name + " could not be written: " + e.Message);
            return false;
        }
        if (World.CurrentOrNull is { } current) WriteRefusals.Of(current).Report(StoredKind.Downloads, taken: true);
        _versions[name] = version;
        Save();
        return true;
    }

    public bool TryGetVersion(string name, out int version) => _versions.TryGetValue(name, out version) && Exists(name);

    public bool IsVersionCached(string name, int version) => TryGetVersion(name, out var v) && v == version;

    public void CleanCache()
    {
        foreach (var name in _versions.Keys)
            if (Exists(name))
                File.Delete(GetPath(name));
        _versions.Clear();
        Save();
    }

    void Save()
    {
        var tree = new OrderedDictionary<string, object?>();
        foreach (var (name, version) in _versions)
            tree[name] = version;
        _store.Set(VersionsKey, JsonTree.Write(tree));
    }
}
