using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Sorvell.Screens.Movie;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>Online against a server that serves files only: every API request is refused, and every one still ends.</summary>
public sealed class NoApiFlowTests
{
    const string TransportFailure = "通信中に問題が発生しました";

    [Fact]
    public void Without_an_api_the_titles_set_up_and_the_openings_end_fail_with_the_dialog_and_lead_on()
    {
        using var game = Games.Start(online: true, filesOnly: true);

        // The title's initial settings are refused: the dialog names the status, the overlay goes, the title waits for a tap.
        game.UntilScreen<TitleController>().Until(TransportFailure).Wait(1);
        Assert.Matches("ステータスコード：(NotFound|MethodNotAllowed)", string.Join("\n", game.Texts()));
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
        game.Tap("OK").Wait(1).Until("はじめる");
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);

        // A player in the tutorial finishes the opening: its end-of-movie request is refused too, and leads to the title.
        UserService.SharedInstance.User = Entity.ConvertTo<User>(new OrderedDictionary<string, object?>
        {
            ["id"] = "p",
            ["game_status"] = (int)GameStatus.tutorial,
            ["current_tutorial_id"] = 1,
        });
        AppApplication.SwitchController<PlayMovieController>(PlayMovieController.GenerateParameter("op.mp4"));
        game.UntilScreen<PlayMovieController>();
        game.World.Loop.Scenes.Find("PlayMovie")!.Roots.OfType<PlayMovieController>().Single().OnMovieCompletion();
        game.Until(TransportFailure).Wait(1);
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
        game.Tap("OK").UntilScreen<TitleController>().Until("はじめる");
        game.UntilTrue(() => !LoadingView.LoadingViewExists(), "the overlay to go");
    }

    [Fact]
    public void Without_an_api_a_developer_starting_at_a_screen_still_gets_it_after_the_dialog()
    {
        using var game = Games.Start(online: true, filesOnly: true, screen: "MaintenanceController");
        game.Until(TransportFailure).UntilScreen<MaintenanceController>().Until("ただいまメンテナンス中です");
        Assert.Equal(0, LoadingView.SharedInstance.NestCount);
    }
}
