using System.Globalization;
using System.Text.Json;
using Sorvell.Engine.Core;

namespace Sorvell.Engine.Storage;

/// <summary>
/// The stored preferences of the profile: text values by key, in one JSON file and its backup. A save writes a new
/// file, flushes it to disk and renames it over the old one (which becomes the backup for that moment), then brings
/// the backup up to the same content the same way, so that either file alone holds the latest save. A file that
/// cannot be read is set aside under a name of its own (never overwritten) and the backup is used.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    readonly World _world;
    readonly string _path;
    readonly OrderedDictionary<string, string> _values = new();

    Preferences(World world, string folder)
    {
        _world = world;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public static Preferences Of(World world) => world.Service(() => new Preferences(world, world.Paths.Data));

    public string FilePath => _path;

    string BackupPath => _path + ".bak";

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The keys held, in the order they were first set.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    public string? GetString(string key) => _values.TryGetValue(key, out var value) ? value : null;

    public void SetString(string key, string value) => _values[key] = value;

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes the values to disk: new file, flush, rename over the main file (the old one kept as the backup); then the
    /// same bytes go to the backup by its own new file, flush and rename. A kill at any point leaves at least one whole
    /// copy, the latest or the one before: the old main file stays until the rename puts the new one in its place, and
    /// the backup is only ever replaced by a rename of a flushed file. False when the disk would not take the main file
    /// (full, read-only): the files on disk are then left as they were, the values stay in memory, and the next save
    /// tries again. When the main file was written but the backup was refused, the save is taken and reports true (the
    /// latest values are on disk, and the backup still holds the save before); the refusal is logged at debug level, and
    /// the next save writes the backup again. The folder is flushed after the renames, which are written to it (a folder
    /// that will not be flushed is logged at debug level and the save still counts). Each outcome is reported to <see cref="WriteRefusals"/>, which tells the
    /// first refusal of a run; only that one is logged as a warning.
    /// </summary>
    public bool Save()
    {
        var fresh = _path + ".new";
        byte[] bytes;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            bytes = JsonSerializer.SerializeToUtf8Bytes(_values);
            WriteFlushed(fresh, bytes);
            if (File.Exists(_path))
                File.Replace(fresh, _path, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(fresh, _path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(fresh);
            var message = "the preferences could not be saved: " + e.Message;
            if (WriteRefusals.Of(_world).Report(StoredKind.Preferences, taken: false))
                _world.Log.Warning("preferences", message);
            else
                _world.Log.Debug("preferences", message);
            return false;
        }
        WriteRefusals.Of(_world).Report(StoredKind.Preferences, taken: true);

        var freshBackup = BackupPath + ".new";
        try
        {
            WriteFlushed(freshBackup, bytes);
            File.Move(freshBackup, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(freshBackup);
            _world.Log.Debug("preferences", "the backup of the preferences could not be brought up to date: " + e.Message);
        }
        // The renames are entries of the folder: flushed with it, a power cut cannot bring back the files before them.
        if (!FolderFlush.Run(Path.GetDirectoryName(_path)!))
            _world.Log.Debug("preferences", "the folder of the preferences could not be flushed");
        return true;
    }

    static void WriteFlushed(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(path, options);
        file.Write(bytes);
        file.Flush(true);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
    }

    void Load()
    {
        if (TryRead(_path, out var values) || TryRead(BackupPath, out values))
        {
            foreach (var (key, value) in values)
                _values[key] = value;
        }
    }

    bool TryRead(string path, out OrderedDictionary<string, string> values)
    {
        values = new();
        if (!File.Exists(path))
            return false;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var property in document.RootElement.EnumerateObject())
                values[property.Name] = property.Value.GetString() ?? throw new InvalidDataException();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IOException)
        {
            var aside = path + ".damaged-" + _world.Wall.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            var unique = aside;
            for (var n = 1; File.Exists(unique); n++)
                unique = aside + "-" + n.ToString(CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, unique);
                _world.Log.Warning("preferences", "a damaged preference file was set aside as " + Path.GetFileName(unique));
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // A profile that takes no change (read-only, full) keeps the damaged file where it is; it is not read.
                _world.Log.Warning("preferences", "a damaged preference file could not be set aside: " + again.Message);
            }
            return false;
        }
    }
}
