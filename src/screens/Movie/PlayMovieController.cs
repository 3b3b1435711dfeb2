using System.Collections;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Scheduling;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Tutorials;
using Sorvell.Screens.Title;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Movie;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Movie;

/// <summary>
/// Plays one movie and then returns to the title; during the first-run tutorial it reports the end of the opening
/// to the server instead, whose answer names the next screen. A touch or the back key offers to skip.
/// </summary>
public sealed class PlayMovieController : AppSceneController
{
    public const string SkipCaption = "確認";
    public const string SkipMessage = "オープニングをスキップしますか？";

    readonly MovieManager _movie = new();
    string? _movieFileName;
    bool _ended;
    bool _holdsOverlay;

    public PlayMovieController() : base("PlayMovieController")
    {
        Add(new Canvas("PlayMovie").Add(_movie));
    }

    public static new string SceneName => "PlayMovie";

    public override BgmType BGM => BgmType.None;

    public MovieManager Movie => _movie;

    public static ControllerParameter GenerateParameter(string movieFileName) => new() { ["movie_file_name"] = movieFileName };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        if (parameter.Count > 0) _movieFileName = parameter.GetValueOrDefault("movie_file_name") as string;
        completion(ControllerTransitionStatus.Completed);
    }

    protected override void onAppear()
    {
        CommonAudioPlayer.StopBGM();
        StartRoutine(Begin());
    }

    IEnumerator Begin()
    {
        LoadingView.Show(LoadingView.LoadingViewType.FullScreen);
        _holdsOverlay = true;
        yield return Wait.Seconds(1);
        if (_ended) yield break;
        _movie.InitAndPlay(_movieFileName, OnMovieCompletion, OnClickedBackButton, OnClickedBackButton, ReleaseOverlay);
    }

    /// <summary>The full-screen overlay of the movie's preparation is given back once: when it is ready, or when the
    /// movie ends or the screen goes before that.</summary>
    void ReleaseOverlay()
    {
        if (!_holdsOverlay) return;
        _holdsOverlay = false;
        LoadingView.Hide();
    }

    protected override void OnDestroy()
    {
        ReleaseOverlay();
        base.OnDestroy();
    }

    public override void OnClickedBackButton()
    {
        if (_ended || _movie.Player?.Plugin is not { IsPlaying: true }) return;
        _movie.Pause();
        _movie.DisplayDialog(SkipCaption, SkipMessage, "スキップ", "キャンセル", OnMovieCompletion, _movie.Resume);
    }

    public void OnMovieCompletion()
    {
        if (_ended) return;
        _ended = true;
        ReleaseOverlay();
        _movie.DestroyMovie();
        var user = UserService.SharedInstance.User;
        if (user == null || !user.GameStatus.IsTutorial() || user.CurrentTutorialId > 1)
        {
            ToTitle();
            return;
        }
        CommunicateServer<EmptyResponse>(new SetParamForEndMovieRequest(), LoadingView.LoadingViewType.Default,
            response =>
            {
                if (EndAnswerLeavesPlayerHere(response)) ToTitle();
            },
            response =>
            {
                if (EndAnswerLeavesPlayerHere(response)) ToTitle();
            });
    }

    /// <summary>
    /// Whether an answer to the end of the opening (success or failure) would leave the player on this finished screen:
    /// only an answer the shell redirects (a named screen, maintenance, an update, an asset reset) leads on by itself.
    /// The others go to the title, where starting again resumes the tutorial.
    /// </summary>
    public static bool EndAnswerLeavesPlayerHere(ServerResponse? response) =>
        response == null || !(response.MustInitializeAssetBundle
            || response.AppStatusCode is AppStatus.Code.Maintenance or AppStatus.Code.ClientUpdateRequired or AppStatus.Code.ReplaceController);

    static void ToTitle() => AppApplication.SwitchController<TitleController>(null);
}
