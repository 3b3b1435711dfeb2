using Sorvell.Engine;
using Sorvell.Shell.Movie;
using Sorvell.Shell.Skin;
using Vantor;

namespace Sorvell.Screens.Samples;

/// <summary>The opening movie on its own: play shows it full screen on black; a touch stops it.</summary>
public sealed class MovieSampleController : SampleScreen
{
    readonly MovieManager _movie = new();

    public MovieSampleController() : base("MovieSampleController", "ムービー")
    {
        var play = Ui.PrimaryButton("op.mp4 を再生");
        play.OnClick.Add(OnClickedPlayButton);
        Page.Add(play.At(0.5f, 0.5f), _movie);
    }

    public static new string SceneName => "MovieSample";

    public MovieManager Movie => _movie;

    public void OnClickedPlayButton()
    {
        if (_movie.Player?.Plugin != null) return;
        _movie.InitAndPlay("op.mp4", _movie.DestroyMovie, _movie.DestroyMovie, _movie.DestroyMovie, null);
    }
}
