using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Protocol.Settings;
using Sorvell.Screens.Settings;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Social;
using static Sorvell.Flows.Tests.ServerAnswers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The games-service link from the settings screen's link tab: two profiles against one stand-in server and one
/// games-service folder, as two devices signed in to one service. The first links its account; the second finds it,
/// declines twice (nothing changes), then takes it over and starts again with it.
/// </summary>
public sealed class AccountLinkFlowTests
{
    static Pilot.Pilot Open(TwoDevices devices, Engine.Core.WorldPaths paths)
    {
        var game = devices.Open(paths);
        TwoDevices.Home(game);
        return game;
    }

    static SettingController Screen(Pilot.Pilot game) =>
        game.World.Loop.Scenes.Find(SettingController.SceneName)!.Roots.OfType<SettingController>().Single(c => c.IsAlive);

    static LinkSettingView LinkTab(Pilot.Pilot game)
    {
        game.Tap("設定").UntilScreen<SettingController>().UntilTrue(() => Screen(game).LinkView.Shown, "the settings").Wait(0.3);
        game.Tap("連携").Wait(0.3);
        Assert.True(Screen(game).LinkView.Active);
        return Screen(game).LinkView;
    }

    static void Answer(Pilot.Pilot game, string message, string button)
    {
        game.UntilTrue(() => ModalDialog.TopDialog?.Message == message, message).Wait(0.4);
        // Each line the found message was written in stands whole in the window, none leaving its last characters below.
        if (message == LinkSettingView.FoundMessage)
            Assert.Equal(message.Split('\n'), ModalDialog.TopDialog!.Layout.MessageLabel.Layout.Lines.Select(l => string.Concat(l.Glyphs.Select(g => g.Text))));
        game.Tap(button).Wait(0.4);
    }

    [Fact]
    public void A_second_profile_finds_the_linked_account_declines_without_change_then_takes_it_over()
    {
        using var devices = new TwoDevices();
        var service = devices.GamesService;
        var first = devices.First.WithGamesService(service);
        var second = devices.Second.WithGamesService(service);

        string searchId;
        using (var game = Open(devices, first))
        {
            searchId = Ask<IndexResponse>(game, new IndexRequest()).SearchId!;
            var link = LinkTab(game);
            Assert.False(link.Linked);
            // No account holds the new id yet: the link goes on without a question.
            game.Tap("連携する").UntilTrue(() => link.Linked, "the link on").Wait(0.3);
            Assert.Null(ModalDialog.TopDialog);
            game.AssertNoUnexpectedErrors();
        }
        var saved = Path.Combine(service, SavedGameTask.FileName + ".save");
        Assert.True(File.Exists(saved));
        Assert.False(File.Exists(Path.Combine(first.Data, "games-service", SavedGameTask.FileName + ".save")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(saved));
        var globalId = System.Text.Encoding.Unicode.GetString(File.ReadAllBytes(saved));
        Assert.Equal(36, globalId.Length);

        using (var game = Open(devices, second))
        {
            Assert.NotEqual(searchId, Ask<IndexResponse>(game, new IndexRequest()).SearchId);
            var link = LinkTab(game);
            Assert.False(link.Linked);
            // No, then no again: the link stays off and this account stays this profile's.
            game.Tap("連携する");
            Answer(game, LinkSettingView.FoundMessage, "いいえ");
            Answer(game, LinkSettingView.OverwriteMessage, "いいえ");
            Assert.Null(ModalDialog.TopDialog);
            Assert.False(link.Linked);
            Assert.NotEqual(searchId, Ask<IndexResponse>(game, new IndexRequest()).SearchId);

            // Yes: the first profile's account is taken over and the game starts again with it.
            game.Tap("連携する");
            Answer(game, LinkSettingView.FoundMessage, "はい");
            Answer(game, LinkSettingView.TakenOverMessage, "OK");
            TwoDevices.Home(game);
            var settings = Ask<IndexResponse>(game, new IndexRequest());
            Assert.Equal(searchId, settings.SearchId);
            Assert.True(settings.SocialTakeOverSettingExists);
            Assert.True(GamePlatform.IsAccountConnected());
            game.AssertNoUnexpectedErrors();
        }

        // The id in the saved game takes an account over: it is never logged.
        lock (devices.Log) Assert.DoesNotContain(devices.Log, l => l.Contains(globalId, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_damaged_saved_game_is_told_on_the_second_profile_and_links_nothing_nor_is_written_over()
    {
        using var devices = new TwoDevices();
        var service = devices.GamesService;
        using (var game = Open(devices, devices.First.WithGamesService(service)))
        {
            var link = LinkTab(game);
            game.Tap("連携する").UntilTrue(() => link.Linked, "the link on").Wait(0.3);
        }
        var saved = Path.Combine(service, SavedGameTask.FileName + ".save");
        var spoilt = File.ReadAllBytes(saved)[..^3];
        File.WriteAllBytes(saved, spoilt);

        using (var game = Open(devices, devices.Second.WithGamesService(service)))
        {
            var link = LinkTab(game);
            game.Tap("連携する");
            Answer(game, GamePlatform.DamagedMessage, "OK");
            Assert.Null(ModalDialog.TopDialog);
            Assert.False(link.Linked);
            Assert.False(Ask<IndexResponse>(game, new IndexRequest()).SocialTakeOverSettingExists);
            Assert.False(LoadingView.LoadingViewExists());
        }
        Assert.Equal(spoilt, File.ReadAllBytes(saved));
    }
}
