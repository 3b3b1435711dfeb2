using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Movie;

/// <summary>
/// Owns at most one <see cref="MoviePlayer"/> and turns the surface's messages into the actions a screen gave it.
/// The application's pause pauses the movie, and the resume plays it on.
/// </summary>
public sealed class MovieManager : Node, IMovieReceiver
{
    MoviePlayer? _player;
    Action? _onCompletion;
    Action? _onTouch;
    Action? _onBackKey;
    Action? _onDialogYes;
    Action? _onDialogNo;

    public MovieManager() : base("MovieManager") => Fill();

    public MoviePlayer? Player => _player;

    public void InitAndPlay(string? fileName, Action? onMovieCompletion, Action? onTouch, Action? onBackKey, Action? loadCompletion)
    {
        _onCompletion = onMovieCompletion;
        _onTouch = onTouch;
        _onBackKey = onBackKey;
        _player ??= new MoviePlayer();
        StartRoutine(_player.InitAndPlay(this, this, fileName, loadCompletion));
    }

    /// <summary>Plays a movie file kept by the caller (see <see cref="MoviePlayer.InitAndPlayFile"/>).</summary>
    public void InitAndPlayFile(string path, Action? onMovieCompletion, Action? onTouch, Action? onBackKey, Action? loadCompletion)
    {
        _onCompletion = onMovieCompletion;
        _onTouch = onTouch;
        _onBackKey = onBackKey;
        _player ??= new MoviePlayer();
        StartRoutine(_player.InitAndPlayFile(this, this, path, loadCompletion));
    }

    /// <summary>Stops the movie and takes its surface away; the manager itself stays.</summary>
    public void DestroyMovie() => _player?.Destroy();

    public void Pause() => _player?.Pause();

    public void Resume() => _player?.Resume();

    public void DisplayDialog(string title, string message, string yesText, string noText, Action? onYes, Action? onNo)
    {
        if (_player?.Plugin == null) return;
        _onDialogYes = onYes;
        _onDialogNo = onNo;
        _player.DisplayDialog(this, title, message, yesText, noText, this);
    }

    public void OnCompletion(string message) => _onCompletion?.Invoke();

    public void OnDialogYes(string message) => _onDialogYes?.Invoke();

    public void OnDialogNo(string message) => _onDialogNo?.Invoke();

    public void OnBackKey(string message) => _onBackKey?.Invoke();

    public void OnTouch(string message) => _onTouch?.Invoke();

    public void OnKey(string message) { }

    /// <summary>The host's pause and resume notice.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) _player?.ApplicationPause();
        else _player?.ApplicationResume();
    }

    protected override void OnEnable() => Shell.Controllers.ApplicationPauseNotice.Of(World).Changed += OnApplicationPause;

    protected override void OnDisable() => Shell.Controllers.ApplicationPauseNotice.Of(World).Changed -= OnApplicationPause;

    protected override void OnDestroy() => _player?.Destroy();
}
