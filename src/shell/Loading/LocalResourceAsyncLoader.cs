using System.Collections;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Vantor.Tasks;

namespace Sorvell.Shell.Loading;

/// <summary>
/// Loads a built-in resource of the pack in the background (read and decoded off the main thread) and hands it to the
/// completion on the main thread: none when it is missing, unreadable or of another type than asked.
/// </summary>
public static class LocalResourceAsyncLoader
{
    public static AsyncTask Load<T>(string path, Action<T?> completion) where T : class => Load(path, 1f, completion);

    /// <summary>Pictures are decoded at <paramref name="density"/> pixels a layout unit.</summary>
    public static AsyncTask Load<T>(string path, float density, Action<T?> completion) where T : class
    {
        T? result = null;
        return AsyncTaskRunner.RunMainThreadCoroutine(Run(path, density, r => result = r as T, Vantor.Assets.AssetDecoders.Of(World.Current).ScreenPixelsPerUnit),
            () => completion(result));
    }

    /// <summary>
    /// The same as a routine of <paramref name="owner"/>: it ends with the owner and is not one of the task runner's
    /// runs, so stopping every task (the title's set-up does) leaves a view's own pictures loading.
    /// </summary>
    public static Routine Load<T>(Node owner, string path, float density, Action<T?> completion) where T : class =>
        Load(owner, path, density, false, completion);

    /// <summary>As above; with <paramref name="atScreenDensity"/>, a picture with fewer pixels than the screen shows it with is grown to them where it is decoded.</summary>
    public static Routine Load<T>(Node owner, string path, float density, bool atScreenDensity, Action<T?> completion) where T : class
    {
        T? result = null;
        var screen = Vantor.Assets.AssetDecoders.Of(World.Current).ScreenPixelsPerUnit;
        return owner.StartRoutine(Then(Run(path, density, r => result = r as T, screen, atScreenDensity), () => completion(result)));
    }

    static IEnumerator Then(IEnumerator body, Action after)
    {
        yield return body;
        after();
    }

    /// <summary>
    /// Pictures with twice the pixels the <paramref name="screen"/> shows them with or more are kept at half, as bundle
    /// pictures are (see <see cref="Texture.HalvedFor"/>); with <paramref name="grow"/>, ones with fewer are grown to it.
    /// </summary>
    static IEnumerator Run(string path, float density, Action<object?> into, float screen = float.PositiveInfinity, bool grow = false)
    {
        var file = Resolve(path);
        if (file == null)
        {
            into(null);
            yield break;
        }
        var world = World.Current;
        var sounds = Vantor.Assets.AssetDecoders.Of(world).SoundFolder;
        var task = BackgroundWork.Of(world).Track(Task.Run(() => Read(file, density, screen, grow, sounds)));
        yield return Wait.For(task);
        if (task.IsFaulted) world.Log.Warning("shell", "a built-in resource could not be read: " + path);
        into(task.IsCompletedSuccessfully ? task.ResultOfDone() : null);
    }

    /// <summary>The file of a resource path (its extension may be left out), or null; a path that leaves the folder is refused.</summary>
    static string? Resolve(string path) => Vantor.Assets.BuiltinResources.Of(World.Current).FindFile(path);

    static object? Read(string file, float density, float screen, bool grow, string? sounds)
    {
        var bytes = File.ReadAllBytes(file);
        return Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".wav" or ".mp3" => AudioDecoder.Decode(bytes, Path.GetFileNameWithoutExtension(file)).Streamed(sounds),
            ".png" or ".jpg" => Texture.Decode(bytes, density, Path.GetFileNameWithoutExtension(file)) is { } picture
                ? grow ? picture.GrownFor(screen) : picture.HalvedFor(screen)
                : null,
            _ => bytes,
        };
    }
}
