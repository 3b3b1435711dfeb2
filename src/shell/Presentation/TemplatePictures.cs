using System.Collections;
using SkiaSharp;
using Sorvell.Engine;
using Sorvell.Engine.SpriteAnim;
using Vantor;
using Vantor.Assets;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// Gives a loaded template the pictures its "textures" name: PNGs that lie beside the template, in the same bundle or
/// the same built-in folder. A picture that is missing or does not decode leaves its slot empty (a screen may still
/// fill it) and is written to the log. Decoded pictures are kept per world, so a template loaded again reuses them.
/// </summary>
public static class TemplatePictures
{
    /// <summary>The pictures of a template read from object <paramref name="templateObject"/> of <paramref name="bundle"/>.</summary>
    public static IEnumerator FromBundle(Asset bundle, string templateObject, SpriteAnimTemplate template)
    {
        var folder = FolderOf(templateObject);
        var cache = Cache.Of(World.Current);
        foreach (var (slot, file) in template.Textures)
        {
            if (file.Length == 0) continue;
            var key = bundle.AssetCode + "|" + folder + file;
            if (!cache.Images.TryGetValue(key, out var image))
            {
                byte[]? bytes = null;
                var task = bundle.GetObjectAsync<byte[]>(folder + file, b => bytes = b);
                while (!task.Disposed) yield return null;
                image = Decode(bytes, key, cache);
            }
            template.SetTexture(slot, image);
        }
    }

    /// <summary>The pictures of a template read from the built-in resource <paramref name="templatePath"/>.</summary>
    public static IEnumerator FromBuiltin(string templatePath, SpriteAnimTemplate template)
    {
        var folder = FolderOf(templatePath);
        var cache = Cache.Of(World.Current);
        var builtins = BuiltinResources.Of(World.Current);
        foreach (var (slot, file) in template.Textures)
        {
            if (file.Length == 0) continue;
            var key = "builtin|" + folder + file;
            if (!cache.Images.TryGetValue(key, out var image))
            {
                var path = builtins.FindFile(folder + file);
                byte[]? bytes = null;
                if (path != null)
                {
                    var read = BackgroundWork.Of(World.Current).Track(Task.Run(() => File.ReadAllBytes(path)));
                    while (!read.IsCompleted) yield return null;
                    if (read.IsCompletedSuccessfully) bytes = read.GetAwaiter().GetResult();
                }
                image = Decode(bytes, key, cache);
            }
            template.SetTexture(slot, image);
        }
    }

    static string FolderOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..(slash + 1)];
    }

    static SKImage? Decode(byte[]? bytes, string key, Cache cache)
    {
        var image = bytes is { Length: > 0 } ? SKImage.FromEncodedData(bytes) : null;
        if (image == null)
        {
            World.Current.Log.Warning("presentation", "a sprite animation's picture is missing or unreadable: " + key);
            return null;
        }
        cache.Images[key] = image;
        return image;
    }

    sealed class Cache
    {
        public readonly Dictionary<string, SKImage> Images = new(StringComparer.Ordinal);

        public static Cache Of(World world) => world.Service(() => new Cache());
    }
}
