using System.Collections;
using Sorvell.Engine;
using Sorvell.Engine.Audio;
using Vantor;

namespace Sorvell.Shell.Loading;

/// <summary>
/// Loads a built-in resource of the pack in the background (read and decoded off the main thread) and hands it to the
/// completion on the main thread: none when it is missing, unreadable or of another type than asked.
/// </summary>
public static class LocalResourceAsyncLoader
{
    public static AsyncTask Load<T>(string path, Action<T?> completion) where T : class
    {
        T? result = null;
        return AsyncTaskRunner.RunMainThreadCoroutine(Run(path, r => result = r as T), () => completion(result));
    }

    static IEnumerator Run(string path, Action<object?> into)
    {
        var file = Resolve(path);
        if (file == null)
        {
            into(null);
            yield break;
        }
        var world = World.Current;
        var task = BackgroundWork.Of(world).Track(Task.Run(() => Read(file)));
        while (!task.IsCompleted) yield return null;
        if (task.IsFaulted) world.Log.Warning("shell", "a built-in resource could not be read: " + path);
        into(task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : null);
    }

    /// <summary>The file of a resource path inside builtin/, or null; a path that leaves the folder is refused.</summary>
    static string? Resolve(string path)
    {
        var root = Path.GetFullPath(ShellEnvironment.Current.BuiltinDir);
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    static object? Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        return Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".wav" or ".mp3" => AudioDecoder.Decode(bytes, Path.GetFileNameWithoutExtension(file)),
            ".png" or ".jpg" => Texture.Decode(bytes, 1, Path.GetFileNameWithoutExtension(file)),
            _ => bytes,
        };
    }
}
