using Sorvell.Shell.Social;
using Sorvell.Shell.Tests.Toolkit;

namespace Sorvell.Shell.Tests.Social;

public sealed class GamesServiceTests
{
    [Fact]
    public void A_second_sign_in_during_the_first_hears_false_at_once_and_the_first_gets_the_real_answer()
    {
        using var w = new ToolkitWorld();
        var answers = new List<string>();
        GameSocial.SharedInstance.AuthenticateAsync(ok => answers.Add("first " + ok));
        GameSocial.SharedInstance.AuthenticateAsync(ok => answers.Add("second " + ok));
        Assert.Equal(["second False"], answers);
        w.Frames(2);
        Assert.Equal(["second False", "first True"], answers);
        Assert.Equal(0, GameSocial.SharedInstance.ProcessingCount);
    }

    [Fact]
    public void Reports_skip_what_the_service_already_holds_as_completed_and_nothing_is_reported_while_signed_out()
    {
        using var w = new ToolkitWorld();
        var service = (LocalGamesService)GamesService.Of(w.World);
        GameSocial.SharedInstance.ReportAchievement("early", 100);
        Assert.Empty(service.Progress);
        GameSocial.SharedInstance.AuthenticateAsync(null);
        w.Frames(2);
        GameSocial.SharedInstance.ReportAchievement("done", 100);
        GameSocial.SharedInstance.ReportAchievements(new Dictionary<string, double> { ["done"] = 5, ["new"] = 40 });
        w.Frames(2);
        Assert.Equal(100, service.Progress["done"]);
        Assert.Equal(40, service.Progress["new"]);
    }

    [Fact]
    public void The_global_id_is_made_once_kept_in_the_saved_game_and_a_failed_read_writes_no_new_id()
    {
        using var w = new ToolkitWorld();
        var service = (LocalGamesService)GamesService.Of(w.World);
        string? first = "unset", second = "unset", failed = "unset";

        service.NextSavedGameStatus = 7;
        GamePlatform.GetGlobalId(id => failed = id);
        w.Frames(4);
        Assert.Null(failed);

        GamePlatform.GetGlobalId(id => first = id);
        w.Frames(4);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);

        // A read that fails after an id exists gives null; the stored id survives it.
        service.NextSavedGameStatus = 3;
        GamePlatform.GetGlobalId(id => failed = id);
        w.Frames(4);
        Assert.Null(failed);
        GamePlatform.GetGlobalId(id => second = id);
        w.Frames(4);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_account_link_reads_as_off_offline_whatever_is_stored()
    {
        using var w = new ToolkitWorld();
        Vantor.Transport.KeyResource.Install(w.World, Vantor.Transport.KeyResource.Layout(Vantor.Tests.Transport.TransportWorld.Key, Vantor.Tests.Transport.TransportWorld.Iv));
        GamePlatform.SetAccountConnected(true);
        Sorvell.Data.Settings.ServerConsts.IsOfflineMode = true;
        Assert.False(GamePlatform.IsAccountConnected());
        Sorvell.Data.Settings.ServerConsts.IsOfflineMode = false;
        Assert.True(GamePlatform.IsAccountConnected());
        GamePlatform.SetAccountConnected(false);
        Assert.False(GamePlatform.IsAccountConnected());
    }

    [Fact]
    public void The_second_save_keeps_its_bytes_and_the_email_is_asked_for_only_while_signed_in_and_then_kept()
    {
        using var w = new ToolkitWorld();
        var service = (LocalGamesService)GamesService.Of(w.World);
        int saved = 0, loaded = 0;
        byte[]? bytes = null;
        PlayGames.Instance.SaveGameData([1, 2, 3], status => saved = status);
        w.Frames(4);
        PlayGames.Instance.LoadGameData((status, b) => (loaded, bytes) = (status, b));
        w.Frames(4);
        Assert.Equal((IGamesService.Success, IGamesService.Success), (saved, loaded));
        Assert.Equal([1, 2, 3], bytes);

        string? email = null;
        PlayGames.Instance.GetUserEmail(e => email = e);
        Assert.Equal("", email);

        GameSocial.SharedInstance.AuthenticateAsync(null);
        w.Frames(2);
        email = null;
        PlayGames.Instance.GetUserEmail(e => email = e);
        w.Frames(3);
        Assert.Null(email);
        service.UserEmail = "rin@example.com";
        w.Frames(3);
        Assert.Equal("rin@example.com", email);
        service.UserEmail = "";
        PlayGames.Instance.GetUserEmail(e => email = "again " + e);
        w.Frames(2);
        Assert.Equal("again rin@example.com", email);
    }
}
