/*
 * Drives sign-in, achievement reports, the saved global id, the account link and the stored email
 * through GameSocial, GamePlatform and PlayGames, with the LocalGamesService of a ToolkitWorld
 * behind them. Answers come through callbacks, so the tests capture them in locals and call
 * w.Frames to let pending work run before asserting. Where an assertion follows a call with no
 * frame between, the immediate answer is itself what is checked. The saved-game tests also work on
 * the service's folder directly, spoiling a file or laying files out before the service is built.
 */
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
        // No frame has run yet, so the second caller was refused inside its own call while the
        // first is still waiting.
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
        // This report comes before sign-in; Progress staying empty shows that it was dropped.
        GameSocial.SharedInstance.ReportAchievement("early", 100);
        Assert.Empty(service.Progress);
        GameSocial.SharedInstance.AuthenticateAsync(null);
        w.Frames(2);
        GameSocial.SharedInstance.ReportAchievement("done", 100);
        // "done" is already held at 100, so the 5 sent here must not lower it, while "new" in the
        // same batch still goes through at 40.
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
        string? first = null, second = null, failed = null;

        // The status applies to one read only: the call after this one succeeds although nothing
        // sets the status back.
        service.NextSavedGameStatus = 7;
        GamePlatform.GetGlobalId(id => first = id, message => failed = message);
        w.Frames(4);
        Assert.Null(first);
        Assert.Equal(GamePlatform.ReadFailedMessage, failed);

        // With no id stored yet and a read that works, this call makes one; the pattern asks for a
        // lowercase hyphenated GUID.
        GamePlatform.GetGlobalId(id => first = id, message => failed = message);
        w.Frames(4);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);

        // A read that fails after an id exists tells so; the stored id survives it.
        failed = null;
        service.NextSavedGameStatus = 3;
        GamePlatform.GetGlobalId(id => second = id, message => failed = message);
        w.Frames(4);
        Assert.Null(second);
        Assert.Equal(GamePlatform.ReadFailedMessage, failed);
        // The read works again and must give the first id, which shows that the failed read did
        // not put a new one in its place.
        GamePlatform.GetGlobalId(id => second = id, message => failed = message);
        w.Frames(4);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("scrambled")]
    [InlineData("cut short")]
    [InlineData("cut to an odd length")]
    public void A_damaged_saved_game_is_told_and_left_as_it_is_never_used_to_link_nor_written_over(string damage)
    {
        using var w = new ToolkitWorld();
        string? id = null, failed = null;
        GamePlatform.GetGlobalId(i => id = i, message => failed = message);
        w.Frames(4);
        Assert.NotNull(id);
        var file = Path.Combine(w.World.Paths.GamesService, SavedGameTask.FileName + ".save");
        var bytes = File.ReadAllBytes(file);
        // The id is UTF-16 text, 36 characters in 72 bytes. Scrambling keeps the length but puts a
        // high surrogate with no partner (D800, then "A") at bytes 10 to 13. Half the file is
        // still valid text, only too short for an id, and dropping one byte leaves half a
        // character at the end. Each case therefore needs a different check to be caught.
        byte[] spoilt = damage switch
        {
            "scrambled" => [.. bytes[..10], 0x00, 0xd8, 0x41, 0x00, .. bytes[14..]],
            "cut short" => bytes[..(bytes.Length / 2)],
            _ => bytes[..^1],
        };
        File.WriteAllBytes(file, spoilt);

        string? read = null;
        GamePlatform.GetGlobalId(i => read = i, message => failed = message);
        w.Frames(4);
        Assert.Null(read);
        Assert.Equal(GamePlatform.DamagedMessage, failed);
        // Comparing with the spoilt bytes shows that the failed read neither repaired the file nor
        // stored a fresh id over it.
        Assert.Equal(spoilt, File.ReadAllBytes(file));
    }

    [Fact]
    public void The_account_link_reads_as_off_offline_whatever_is_stored()
    {
        using var w = new ToolkitWorld();
        Vantor.Transport.KeyResource.Install(w.World, Vantor.Transport.KeyResource.Layout(Vantor.Tests.Transport.TransportWorld.Key, Vantor.Tests.Transport.TransportWorld.Iv));
        GamePlatform.SetAccountConnected(true);
        // Offline mode hides the stored link without clearing it: the value reads true again once
        // the flag is back to false. The flag is static, so the reset also keeps it from outliving
        // this test.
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
        // While signed out the answer is an empty string, given inside the call with no frame
        // needed.
        Assert.Equal("", email);

        GameSocial.SharedInstance.AuthenticateAsync(null);
        w.Frames(2);
        // Clearing the earlier answer lets the next null check prove that the callback has not
        // run, since the signed-out call left an empty string here.
        email = null;
        PlayGames.Instance.GetUserEmail(e => email = e);
        w.Frames(3);
        Assert.Null(email);
        // The request made above is still open and picks up the address by itself; GetUserEmail is
        // not called a second time.
        service.UserEmail = "rin@example.com";
        w.Frames(3);
        Assert.Equal("rin@example.com", email);
        // With the service's address emptied, the next answer can only come from the one kept
        // earlier. The "again" prefix tells this callback's answer from the previous one.
        service.UserEmail = "";
        PlayGames.Instance.GetUserEmail(e => email = "again " + e);
        w.Frames(2);
        Assert.Equal("again rin@example.com", email);
    }

    [Fact]
    public void Files_left_in_the_profile_move_to_the_service_owner_only_and_the_moved_saved_game_keeps_its_id()
    {
        using var w = new ToolkitWorld();
        var paths = w.World.Paths;
        try
        {
            var old = LocalGamesService.ProfileFolder(w.World);
            Directory.CreateDirectory(old);
            Directory.CreateDirectory(paths.GamesService);
            var id = "0a1b2c3d-0000-4000-8000-00000000abcd";
            File.WriteAllBytes(Path.Combine(old, SavedGameTask.FileName + ".save"), System.Text.Encoding.Unicode.GetBytes(id));
            File.WriteAllText(Path.Combine(old, SavedGameTask.FileName + ".description"), "");
            // "a" stands at 50 here and at 80 in the service's own file and must end at 80, while
            // "b" is known only here and must carry over at 100.
            File.WriteAllText(Path.Combine(old, "achievements.json"), """{"a":50,"b":100}""");
            File.WriteAllText(Path.Combine(paths.GamesService, "achievements.json"), """{"a":80}""");
            // The service already holds a game of this name: it stays the service's, and the profile's stays put.
            File.WriteAllText(Path.Combine(old, "other.save"), "profile");
            File.WriteAllText(Path.Combine(paths.GamesService, "other.save"), "service");
            // The link's target lies outside the profile folder, so moving or following the link
            // would bring in a file the profile does not own.
            var outside = Path.Combine(paths.Temp, "outside.save");
            Directory.CreateDirectory(paths.Temp);
            File.WriteAllText(outside, "not the profile's");
            File.CreateSymbolicLink(Path.Combine(old, "linked.save"), outside);

            // All the files must be on disk before this point: the assertions below run without a
            // single frame, so the move is complete once the service is built and put in use.
            var service = new LocalGamesService(w.World);
            GamesService.Use(w.World, service);

            var moved = Path.Combine(paths.GamesService, SavedGameTask.FileName + ".save");
            Assert.False(File.Exists(Path.Combine(old, SavedGameTask.FileName + ".save")));
            Assert.Equal(80, service.Progress["a"]);
            Assert.Equal(100, service.Progress["b"]);
            Assert.False(File.Exists(Path.Combine(old, "achievements.json")));
            Assert.Equal("service", File.ReadAllText(Path.Combine(paths.GamesService, "other.save")));
            Assert.Equal("profile", File.ReadAllText(Path.Combine(old, "other.save")));
            Assert.False(File.Exists(Path.Combine(paths.GamesService, "linked.save")));
            Assert.True(File.Exists(outside));
            if (!OperatingSystem.IsWindows())
            {
                // Both the moved file and the one left behind must be readable and writable by
                // their owner alone. Unix file modes cannot be read on Windows, hence the guard.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(moved));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(old, "other.save")));
            }

            string? read = null;
            // Reading through GamePlatform shows that the moved file is accepted as a saved game
            // and that its id is used instead of a new one.
            GamePlatform.GetGlobalId(i => read = i, _ => { });
            w.Frames(4);
            Assert.Equal(id, read);
        }
        finally
        {
            // Clears the temporary files even when an assertion above fails.
            paths.DeleteTemporary();
        }
    }
}
