/*
 * Follows the opening movie from the title to its end: playing, pausing at the skip question,
 * failing to load, and what happens after the tutorial's last frame. The flows first wait in
 * TitleReady until the title's set-up is done, then open the movie by a button or by switching the
 * controller, and expect to land on the title again if it is skipped or cannot play. Two tables
 * check the rules behind this without a running game: which names may reach the movie cache, and
 * which server answers need a return to the title.
 */
using Sorvell.Engine.Audio;
using Sorvell.Screens.Movie;
using Sorvell.Screens.Title;
using Sorvell.Shell.Movie;

namespace Sorvell.Flows.Tests;

public sealed class MovieFlowTests
{
    [Fact]
    public void The_opening_plays_its_pictures_and_sound_and_a_touch_offers_to_skip_back_to_the_title()
    {
        using var game = Games.Start();
        TitleReady(game);
        game.Tap("オープニング").UntilScreen<PlayMovieController>();
        var screen = game.World.Loop.Scenes.Find("PlayMovie")!.Roots.OfType<PlayMovieController>().Single();
        // Player and its Plugin can still be null just after the screen opens, hence the
        // null-tolerant wait. The two seconds that follow leave half a second of slack for the
        // check that Time is past 1.5.
        game.UntilTrue(() => screen.Movie.Player?.Plugin is { IsPlaying: true }, "the movie to start").Wait(2);
        var surface = screen.Movie.Player!.Plugin!;
        Assert.True(surface.ShownFrame > 0, "frames advance");
        Assert.True(surface.Time > 1.5);
        var sound = Assert.IsType<AudioSource>(surface.Sound);
        Assert.True(sound.IsPlaying);
        Assert.Contains(AudioMixer.Current.Sources, s => s == sound);
        // The mixer hears the theme, not silence.
        Assert.True(sound.GetLevel(0.5) > 0.001f, "the movie's sound reaches the mixer");
        game.Shot("/tmp/movie-playing.png");

        // A touch on the picture brings up the skip question, and the movie stays paused while it
        // is open.
        game.TapAt(568, 320).Until(PlayMovieController.SkipMessage);
        Assert.True(surface.IsPaused);
        var pausedAt = surface.Time;
        game.Tap("キャンセル").Wait(0.5);
        Assert.True(surface.IsPlaying && surface.Time > pausedAt, "cancel plays on from where it stopped");

        game.TapAt(568, 320).Until(PlayMovieController.SkipMessage).Wait(0.6).Shot("/tmp/movie-skip.png");
        game.Tap("スキップ").UntilScreen<TitleController>().Until("はじめる");
        // The source was fetched while the movie played, so it can still be asked here, after the
        // movie screen has been left.
        Assert.False(sound.IsPlaying);
        game.AssertNoUnexpectedErrors();
    }

    [Theory]
    [InlineData("set-up")]
    [InlineData("cache clearing")]
    public void Opening_the_movie_while_the_title_holds_the_overlay_leaves_none_behind(string holder)
    {
        using var game = Games.Start();
        TitleReady(game);
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        if (holder == "cache clearing")
        {
            // Clearing the cache asks first. The dialog is submitted by a direct call, not a tap,
            // so that no frame passes between the overlay going up and the opening being chosen.
            view.OnClickedClearCacheButton();
            game.UntilTrue(() => Sorvell.Shell.Dialogs.ModalDialog.TopDialog?.Message == TitleTopView.ClearCacheMessage, "the question").Wait(0.5);
            Sorvell.Shell.Dialogs.ModalDialog.TopDialog!.OnClickedSubmitButton();
        }
        else
            view.StartSetUp();
        // The opening chosen in the same frame, as a fast second tap does.
        Assert.True(Sorvell.Shell.Loading.Loading.LoadingViewExists(), "the title holds the overlay");
        view.OnClickedOpeningButton();
        game.UntilScreen<PlayMovieController>();
        var screen = game.World.Loop.Scenes.Find("PlayMovie")!.Roots.OfType<PlayMovieController>().Single();
        game.UntilTrue(() => screen.Movie.Player?.Plugin is { IsPlaying: true }, "the movie to start").Wait(0.5);
        // Holds on the overlay are counted, so one that the title took and did not give back on
        // leaving would keep this above zero.
        Assert.Equal(0, Sorvell.Shell.Loading.Loading.SharedInstance.NestCount);
    }

    /// <summary>
    /// The start label can be up before the assets are ready, so both are awaited; otherwise the
    /// set-up could still be running when a flow opens the movie.
    /// </summary>
    static void TitleReady(Pilot.Pilot game)
    {
        game.Until("はじめる").UntilScreen<TitleController>();
        var view = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => view.AssetBundleIsReady, "the set-up");
    }

    [Fact]
    public void A_movie_the_package_lacks_is_not_cached_and_returns_to_the_title()
    {
        using var game = Games.Start();
        TitleReady(game);
        Sorvell.Shell.Controllers.AppApplication.SwitchController<PlayMovieController>(PlayMovieController.GenerateParameter("missing.mp4"));
        // The movie screen is awaited first because the game is already on the title: waiting for
        // the title alone could pass before the switch had happened.
        game.UntilScreen<PlayMovieController>().UntilScreen<TitleController>();
        Assert.False(File.Exists(MoviePlayer.CachedPath(game.World, "missing.mp4")), "no empty file stands in for the movie");
    }

    /// <summary>
    /// Refused are names with either kind of slash, a drive prefix, a leading dot or a leading
    /// space, as well as empty and null ones. CachedPath answers null for them, and an accepted
    /// name lands directly in the movies folder under Temp.
    /// </summary>
    [Theory]
    [InlineData("op.mp4", true)]
    [InlineData("../op.mp4", false)]
    [InlineData("movies/op.mp4", false)]
    [InlineData("..\\op.mp4", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:op.mp4", false)]
    [InlineData(".hidden.mp4", false)]
    [InlineData(" op.mp4", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_movie_is_named_by_a_bare_file_name_and_nothing_else_reaches_the_cache(string? name, bool accepted)
    {
        using var world = new Sorvell.Engine.Core.World(new Sorvell.Engine.Core.WorldOptions { Seed = 1 });
        Assert.Equal(accepted, MoviePlayer.IsBareFileName(name));
        var cached = MoviePlayer.CachedPath(world, name);
        Assert.Equal(accepted, cached != null);
        if (cached != null) Assert.Equal(Path.Combine(world.Paths.Temp, "movies"), Path.GetDirectoryName(cached));
    }

    [Fact]
    public void A_movie_name_with_a_folder_plays_nothing_and_returns_to_the_title()
    {
        using var game = Games.Start();
        TitleReady(game);
        Sorvell.Shell.Controllers.AppApplication.SwitchController<PlayMovieController>(PlayMovieController.GenerateParameter("../builtin/op.mp4"));
        game.UntilScreen<PlayMovieController>().UntilScreen<TitleController>();
        // Seen from the movies folder, the name given above points to another folder inside Temp,
        // so the search covers all subfolders.
        Assert.Empty(Directory.EnumerateFiles(game.World.Paths.Temp, "*.mp4", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The expected value is true when the answer does not move the player on, so that the movie
    /// screen has to go to the title itself.
    /// </summary>
    [Theory]
    [InlineData(200, 0L, true)]      // answered, but names no next screen: to the title
    [InlineData(500, null, true)]    // the request failed: to the title, not a dead screen
    [InlineData(200, 1L, true)]      // refused by the server
    [InlineData(200, 2000L, false)]  // the server names the next screen and the shell opens it
    [InlineData(200, 1000L, false)]  // maintenance takes the player away by itself
    public void The_end_of_the_tutorial_opening_never_leaves_the_player_on_the_finished_movie(int status, long? appStatus, bool toTitle)
    {
        using var world = new Sorvell.Engine.Core.World(new Sorvell.Engine.Core.WorldOptions { Seed = 1 });
        using var _ = Sorvell.Engine.Core.World.Enter(world);
        // A null appStatus leaves the code out, and any status but 200 passes no body at all. The
        // next screen's name goes only with code 2000, so 0 stands for an answer that leads
        // nowhere.
        var body = new OrderedDictionary<string, object?>();
        if (appStatus is { } code) body["app_status_code"] = code;
        if (appStatus == 2000L) body["app_controller_name"] = "Sorvell.TitleController";
        var response = new Sorvell.Protocol.Core.EmptyResponse();
        response.Initialize(status == 200 ? body : null, status);
        Assert.Equal(toTitle, PlayMovieController.EndAnswerLeavesPlayerHere(response));
    }
}
