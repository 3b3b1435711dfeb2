using System.Collections;
using Sorvell.Engine.Audio;
using Sorvell.Engine.Core;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Tree;
using Sorvell.Shell.App;
using Vantor.Assets;

namespace Sorvell.Shell.Movie;

/// <summary>
/// The bridge to the movie surface: copies a movie of the built-in resources into the temporary cache once, opens it
/// and puts a <see cref="MovieSurface"/> over everything. Every call does nothing while no surface exists.
/// </summary>
public sealed class MoviePlayer
{
    MovieSurface? _plugin;

    /// <summary>The playing surface, or none before the start and after <see cref="Destroy"/>.</summary>
    public MovieSurface? Plugin => _plugin;

    /// <summary>Where a movie of that name is kept; null for a name that is not a plain file name.</summary>
    public static string? CachedPath(World world, string? fileName) =>
        IsBareFileName(fileName) ? Path.Combine(world.Paths.Temp, "movies", fileName!) : null;

    /// <summary>A plain file name: no folder, no parent step, no drive, nothing hidden.</summary>
    public static bool IsBareFileName(string? fileName) =>
        !string.IsNullOrWhiteSpace(fileName)
        && fileName.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && fileName[0] != '.'
        && fileName == fileName.Trim();

    /// <summary>
    /// Prepares and starts the movie (a routine of <paramref name="receiver"/>), then runs <paramref name="completion"/>.
    /// A name that is not a plain file name, a movie the package lacks, or a file that is not a playable movie starts
    /// nothing: the receiver hears the movie end at once, and nothing is cached.
    /// </summary>
    public IEnumerator InitAndPlay(Node receiver, IMovieReceiver messages, string? fileName, Action? completion)
    {
        var world = receiver.World;
        var cached = CachedPath(world, fileName);
        Func<Prepared?>? prepare = null;
        if (cached == null) world.Log.Warning("movie", "refused a movie name that is not a plain file name");
        else
        {
            var package = BuiltinResources.Of(world).Root != null ? BuiltinResources.Of(world) : new BuiltinResources { Root = ShellEnvironment.Current.BuiltinDir };
            prepare = () => Prepare(world, package, fileName!, cached);
        }
        return Play(receiver, messages, prepare, completion);
    }

    /// <summary>
    /// Plays a movie file that the caller keeps (a downloaded one in the cache folder), as <see cref="InitAndPlay"/>
    /// does; a file that is missing or not a playable movie starts nothing and the receiver hears the end at once.
    /// </summary>
    public IEnumerator InitAndPlayFile(Node receiver, IMovieReceiver messages, string path, Action? completion) =>
        Play(receiver, messages, () => File.Exists(path) ? Read(path, Path.GetFileName(path)) : null, completion);

    IEnumerator Play(Node receiver, IMovieReceiver messages, Func<Prepared?>? prepare, Action? completion)
    {
        var world = receiver.World;
        var preparing = prepare == null ? null : BackgroundWork.Of(world).Track(Task.Run(prepare));
        if (preparing != null) yield return Wait.For(preparing);
        var prepared = preparing is { IsCompletedSuccessfully: true } ? preparing.ResultOfDone() : null;
        if (preparing is { IsFaulted: true }) world.Log.Warning("movie", "the movie could not be read: " + preparing.Exception?.InnerException?.Message);
        Destroy();
        if (prepared == null)
        {
            completion?.Invoke();
            messages.OnCompletion("");
            yield break;
        }
        // The surface lies over the receiver's screen; dialogs opened on that screen stand above it.
        _plugin = receiver.AddChild(new MovieSurface(prepared.Movie, prepared.Sound, messages));
        _plugin.Play();
        completion?.Invoke();
    }

    sealed class Prepared(Mp4Movie movie, AudioClip? sound)
    {
        public Mp4Movie Movie { get; } = movie;
        public AudioClip? Sound { get; } = sound;
    }

    static Prepared? Prepare(World world, BuiltinResources package, string fileName, string cached)
    {
        if (!File.Exists(cached))
        {
            var source = package.FindFile(fileName);
            if (source == null || !File.Exists(source))
            {
                // Nothing is written: an empty file here would be taken for the movie on every later play.
                world.Log.Warning("movie", "the package holds no movie of that name");
                return null;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
            var partial = cached + ".part";
            File.Copy(source, partial, overwrite: true);
            File.Move(partial, cached, overwrite: true);
        }
        return Read(cached, fileName);
    }

    static Prepared Read(string path, string soundName)
    {
        var movie = Mp4Movie.Read(File.ReadAllBytes(path));
        return new Prepared(movie, MovieSurface.SoundOf(movie, soundName));
    }

    public void DisplayDialog(Node receiver, string title, string message, string yesText, string noText, IMovieReceiver messages)
    {
        if (_plugin == null) return;
        ChoiceDialog.Show(title, message, yesText, noText, yes =>
        {
            if (yes) messages.OnDialogYes("");
            else messages.OnDialogNo("");
        });
    }

    public void Pause() => _plugin?.Pause();

    public void Resume() => _plugin?.Resume();

    public void ApplicationPause() => _plugin?.Pause();

    public void ApplicationResume() => _plugin?.Resume();

    /// <summary>Stops the movie and takes the surface away. The mixer keeps running: no reset of the audio output is needed here.</summary>
    public void Destroy()
    {
        _plugin?.Stop();
        _plugin?.Destroy();
        _plugin = null;
    }
}
