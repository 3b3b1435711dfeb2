using Sorvell.Engine.Core;

namespace Vantor.Assets;

/// <summary>
/// The resources that ship with the program: files under one folder (the pack's builtin/), named by their path
/// without extension. Paths that could leave the folder load nothing.
/// </summary>
public sealed class BuiltinResources
{
    string? _root;

    public static BuiltinResources Of(World world) => world.Service(() => new BuiltinResources());

    /// <summary>The folder of the built-in resources; the host sets it at start-up.</summary>
    public string? Root
    {
        get => _root;
        set => _root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The file of a resource path: the path itself, else the one file whose name without extension it is.</summary>
    public string? FindFile(string path)
    {
        if (_root == null || string.IsNullOrEmpty(path) || !AssetPath.IsSafeRelative(path))
            return null;
        var full = Path.GetFullPath(Path.Combine(_root, path));
        if (!full.StartsWith(_root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (File.Exists(full))
            return full;
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder))
            return null;
        var stem = Path.GetFileName(full);
        var matches = Directory.GetFiles(folder)
            .Where(f => Path.GetFileNameWithoutExtension(f) == stem)
            .Order(StringComparer.Ordinal)
            .ToList();
        return matches.Count > 0 ? matches[0] : null;
    }

    public bool Exists(string path) => FindFile(path) != null;

    /// <summary>Reads and decodes at once; null when there is no such resource of that kind.</summary>
    public object? Load(string path, Type type)
    {
        var file = FindFile(path);
        if (file == null)
            return null;
        try
        {
            return AssetDecoders.Of(World.Current).Decode(type, Path.GetFileName(file), File.ReadAllBytes(file));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Reads and decodes on the pool.</summary>
    public AssetLoadOperation LoadAsync(string path, Type type)
    {
        var file = FindFile(path);
        if (file == null)
            return AssetLoadOperation.Done(null);
        var decoders = AssetDecoders.Of(World.Current);
        return AssetLoadOperation.Run(() =>
        {
            try { return decoders.Decode(type, Path.GetFileName(file), File.ReadAllBytes(file)); }
            catch (IOException) { return null; }
        });
    }
}
