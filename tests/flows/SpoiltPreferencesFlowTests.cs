using Sorvell.Engine.Core;
using Sorvell.Engine.Storage;
using Sorvell.Pilot;
using Sorvell.Screens.StoryArchive;
using Sorvell.Screens.StoryIndex;
using Sorvell.Shell.App;
using Sorvell.Shell.Dialogs;
using Vantor.Transport;

namespace Sorvell.Flows.Tests;

/// <summary>
/// A profile whose preferences file is scrambled after a first start: the game reads the backup, keeps the damaged
/// file aside, and goes on. The backup holds the latest save too, so online it has the secret the server issued to the
/// client id: the same account goes on, with no dialog.
/// </summary>
public sealed class SpoiltPreferencesFlowTests
{
    static Pilot.Pilot Start(WorldPaths paths, bool online, List<LogEntry> log) => Pilot.Pilot.Start(new PilotOptions
    {
        Paths = paths,
        Client = new ClientOptions { Online = online },
        Log = e => { lock (log) log.Add(e); },
    });

    /// <summary>Taps the start until the first screen after the title shows; each dialog on the way is noted and answered.</summary>
    static void Enter(Pilot.Pilot game, bool online, List<string> dialogs)
    {
        var screen = online ? nameof(Screens.Home.MypageController) : nameof(StoryListController);
        game.Until("はじめる").Wait(20);
        for (var t = 0.0; t < 120 && !Observations.Of(game.World).Screens().Contains(screen); t += Pilot.Pilot.FrameTime)
        {
            if (ModalDialog.Instances.Count > 0)
            {
                dialogs.Add(ModalDialog.TopDialog!.Caption + ": " + ModalDialog.TopDialog.Message);
                Assert.True(dialogs.Count < 4, "the start keeps failing: " + string.Join(" | ", dialogs));
                game.Tap("OK").Wait(0.5);
                continue;
            }
            if (game.FindLabel("はじめる") != null && game.FindLabel("通信中") == null && t % 5 < Pilot.Pilot.FrameTime)
                game.Tap("はじめる");
            game.Frame();
        }
        game.UntilScreen(screen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scrambled_preferences_file_is_set_aside_and_the_game_starts_on(bool online)
    {
        using var scratch = new ScratchProfile();
        var log = new List<LogEntry>();
        var dialogs = new List<string>();
        string? first;
        using (var game = Start(scratch.Paths, online, log))
        {
            Enter(game, online, dialogs);
            first = PrefUtil.GetString(PrefUtil.PrefKey.AccountPrefKey);
            game.AssertNoUnexpectedErrors();
        }
        Assert.Empty(dialogs);
        var path = Path.Combine(scratch.Paths.Data, Preferences.FileName);
        var kept = File.ReadAllBytes(path);
        var scrambled = kept.Select((b, i) => (byte)(b ^ (i * 37 + 11))).ToArray();
        File.WriteAllBytes(path, scrambled);
        lock (log) log.Clear();

        using (var game = Start(scratch.Paths, online, log))
        {
            Enter(game, online, dialogs);
            game.AssertNoUnexpectedErrors();
            var account = AccountService.SharedInstance;
            Assert.Empty(dialogs);
            if (online)
            {
                Assert.Equal(first, account.GetOrCreateAccount());
                Assert.False(string.IsNullOrEmpty(account.SecretKey));
                Assert.Null(PrefUtil.GetString(AccountService.RefusedAccountPrefKey));
                lock (log) Assert.DoesNotContain(log, e => e.Message.Contains("refused this profile's account", StringComparison.Ordinal));
            }
        }
        lock (log) Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged preference file was set aside", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(scratch.Paths.Data, Preferences.FileName + ".damaged-*"));
        Assert.Equal(scrambled, File.ReadAllBytes(aside));

        // The next start is an ordinary one: no dialog, the same account.
        dialogs.Clear();
        using (var game = Start(scratch.Paths, online, log))
        {
            var now = AccountService.SharedInstance.GetOrCreateAccount();
            Enter(game, online, dialogs);
            Assert.Empty(dialogs);
            Assert.Equal(now, AccountService.SharedInstance.GetOrCreateAccount());
            game.AssertNoUnexpectedErrors();
        }
    }
}
