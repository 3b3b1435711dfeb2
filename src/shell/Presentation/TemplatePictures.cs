using System.Collections;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.SpriteAnim;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Presentation;

/// <summary>
/// Gives a loaded template the pictures its "textures" name: PNGs that lie beside the template, in the same bundle or
/// the same built-in folder. The pictures are read and decoded on the pool, all of a template's at once, while the
/// frames go on. A picture that is missing or does not decode leaves its slot empty (a screen may still fill it) and
/// is written to the log. Decoded pictures are kept per world, and a picture asked for while it decodes is decoded
/// once, so a template loaded again (or by two views at the same time) reuses them.
/// </summary>
public static class TemplatePictures
{
    /// <summary>The pictures of a template read from object <paramref name="templateObject"/> of <paramref name="bundle"/>.</summary>
    public static IEnumerator FromBundle(Asset bundle, string templateObject, SpriteAnimTemplate template)
    {
        var folder = FolderOf(templateObject);
        return Fill(template, file => bundle.AssetCode + "|" + folder + file, file => Picture.FromBundle(bundle, folder + file));
    }

    /// <summary>The pictures of a template read from the built-in resource <paramref name="templatePath"/>.</summary>
    public static IEnumerator FromBuiltin(string templatePath, SpriteAnimTemplate template)
    {
        var folder = FolderOf(templatePath);
        var builtins = BuiltinResources.Of(World.Current);
        return Fill(template, file => "builtin|" + folder + file, file => Picture.FromFile(builtins.FindFile(folder + file)));
    }

    static IEnumerator Fill(SpriteAnimTemplate template, Func<string, string> keyOf, Func<string, Picture> load)
    {
        var cache = Cache.Of(World.Current);
        var pending = new List<(int Slot, string Key, Picture Picture)>();
        foreach (var (slot, file) in template.Textures)
        {
            if (file.Length == 0) continue;
            var key = keyOf(file);
            if (!cache.Pictures.TryGetValue(key, out var picture))
                cache.Pictures[key] = picture = load(file);
            pending.Add((slot, key, picture));
        }
        foreach (var (_, _, picture) in pending)
            while (!picture.IsDone) yield return null;
        foreach (var (slot, key, picture) in pending)
        {
            var texture = picture.Result;
            if (texture == null)
            {
                // Not kept: the picture may come with a later download.
                if (cache.Pictures.TryGetValue(key, out var kept) && kept == picture) cache.Pictures.Remove(key);
                World.Current.Log.Warning("presentation", "a sprite animation's picture is missing or unreadable: " + key);
            }
            template.SetTexture(slot, texture?.Image);
        }
    }

    static string FolderOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..(slash + 1)];
    }

    /// <summary>One picture on its way: its bytes are read, then decoded on the pool.</summary>
    sealed class Picture
    {
        static readonly Task<Texture?> s_none = Task.FromResult<Texture?>(null);
        Task<Texture?>? _decode;
        TaskWait? _decoded;
        AsyncTask? _read;

        /// <summary>A bundle hands its object's bytes over on the main thread; a read that is stopped gives none.</summary>
        public static Picture FromBundle(Asset bundle, string name)
        {
            var picture = new Picture();
            picture._read = bundle.GetObjectAsync<byte[]>(name, bytes => picture.Decoding(bytes is { Length: > 0 } ? DecodeOnPool(bytes) : s_none));
            return picture;
        }

        public static Picture FromFile(string? path)
        {
            var picture = new Picture();
            picture.Decoding(path == null ? s_none : WorkerRoutine.RunOnPool(() => Decode(File.ReadAllBytes(path))));
            return picture;
        }

        // A decode on the pool is looked at from the next frame on (see TaskWait), however quick it was.
        void Decoding(Task<Texture?> decode)
        {
            if (_decode != null) return;
            _decode = decode;
            _decoded = decode == s_none ? null : Wait.For(decode);
        }

        static Task<Texture?> DecodeOnPool(byte[] bytes) => WorkerRoutine.RunOnPool(() => Decode(bytes));

        static Texture? Decode(byte[] bytes) => bytes.Length > 0 ? Texture.Decode(bytes) : null;

        public bool IsDone
        {
            get
            {
                if (_decode == null && _read is { Disposed: true }) Decoding(s_none);
                return _decode is { IsCompleted: true } && _decoded?.IsDone != false;
            }
        }

        public Texture? Result => IsDone && _decode!.IsCompletedSuccessfully ? _decode.ResultOfDone() : null;
    }

    sealed class Cache
    {
        public readonly Dictionary<string, Picture> Pictures = new(StringComparer.Ordinal);

        public static Cache Of(World world) => world.Service(() => new Cache());
    }
}
