using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Sorvell.Engine.Storage;
using Sorvell.Pilot;
using Sorvell.Screens.StoryArchive;
using Sorvell.Shell.Dialogs;
using Xunit.Abstractions;

namespace Sorvell.Flows.Tests;

/// <summary>
/// The profile on a disk with no room left: a small file system of its own, filled to the last byte. A first start
/// says that the key cannot be written and names the folder; a profile made before the disk filled goes from the title
/// into a story (what cannot be cached is fetched again) or stops at a dialog with a message, and once there is room
/// again the next start finds every setting and the key as they were. The file system is mounted with the system's own
/// call, which needs root on Linux; elsewhere each case says so and checks nothing, unless SORVELL_FULL_DISK=required
/// (set by ./test when it runs as root) makes that a failure.
/// </summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    [Fact]
    public void A_first_start_on_a_full_disk_says_the_key_cannot_be_written_and_leaves_nothing_behind()
    {
        using var disk = TryMount(1 << 20, output);
        if (disk == null) return;
        var paths = ProfileOn(disk);
        disk.Fill();
        var refused = Assert.Throws<Sorvell.Screens.ProfileException>(() => Pilot.Pilot.Start(new PilotOptions { Paths = paths }).Dispose());
        output.WriteLine(refused.Message);
        Assert.Contains("cannot be written", refused.Message, StringComparison.Ordinal);
        Assert.Contains("No space left", refused.Message, StringComparison.Ordinal);
        Assert.Contains(paths.Data, refused.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFiles(paths.Data));
    }

    [Fact]
    public void A_profile_whose_disk_fills_up_still_reads_a_story_and_keeps_its_settings()
    {
        using var disk = TryMount(32 << 20, output);
        if (disk == null) return;
        var paths = ProfileOn(disk);
        using (var first = Pilot.Pilot.Start(new PilotOptions { Paths = paths }))
        {
            first.Until("はじめる");
            LocalUserSetting.SharedInstance.BgmVolume = 0.25f;
        }
        disk.Fill();
        using (var game = Pilot.Pilot.Start(new PilotOptions { Paths = paths }))
        {
            var messages = new List<string>();
            var finished = DamageTests.Journey(game, messages);
            foreach (var m in messages) output.WriteLine("message: " + m);
            foreach (var e in game.Errors) output.WriteLine("error: " + e.Area + ": " + e.Message);
            Assert.DoesNotContain(game.Errors, e => e.Exception != null);
            Assert.All(messages, m => Assert.True(m.Trim().Length > 1, "a dialog without a message"));
            Assert.True(finished ? game.State().Overlay == 0 : Sorvell.Shell.Dialogs.ModalDialog.Instances.Count > 0);
            // A change the disk will not take is kept for this session only; the file on disk stays as it was.
            LocalUserSetting.SharedInstance.BgmVolume = 0.75f;
            Assert.False(Sorvell.Engine.Storage.Preferences.Of(game.World).Save(), "a save onto a full disk reported success");
        }
        disk.Free();
        using var again = Pilot.Pilot.Start(new PilotOptions { Paths = paths });
        again.Until("はじめる");
        Assert.Equal(0.25f, LocalUserSetting.SharedInstance.BgmVolume);
        Assert.Empty(Directory.EnumerateFiles(paths.Data, "*.damaged-*"));
        Assert.Empty(Directory.EnumerateFiles(paths.Data, "*.new"));
        again.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_setting_changed_on_a_full_disk_is_told_once_and_saved_once_there_is_room()
    {
        using var disk = TryMount(32 << 20, output);
        if (disk == null) return;
        var paths = ProfileOn(disk);
        // The first start downloads and keeps what this road needs, so that the full disk is met by the settings alone.
        using (var first = Pilot.Pilot.Start(new PilotOptions { Paths = paths }))
        {
            ToSettings(first).Key(Key.Escape).Wait(1).Key(Key.Escape).Wait(1).Tap("読む").Until("詳細").Wait(2);
            first.AssertNoUnexpectedErrors();
        }
        disk.Fill();
        float bgm;
        using (var game = Pilot.Pilot.Start(new PilotOptions { Paths = paths }))
        {
            var notice = SaveFailureNotice.SharedInstance;
            // The title's voice is drawn at each start, and one not kept yet cannot be kept now: the player is told of
            // that download first, once, and of the settings apart.
            ToSettings(game, answerDownloads: true);
            var downloads = notice.Shown;
            Assert.True(downloads <= 1, "the refused downloads were told more than once");
            Assert.Empty(ModalDialog.Instances);
            // A drag writes at every step; the disk refuses each one, and the player is told once.
            game.Drag(1000, 160, 790, 160).Until(SaveFailedDialog.CaptionText).Until("ディスクの空き容量を確認してください");
            Assert.Single(ModalDialog.Instances);
            // It stands above every screen, and the back key answers it there as OK does.
            Assert.Same(game.World.Loop.Scenes.Persistent, ModalDialog.TopDialog!.Scene);
            game.Key(Key.Escape).Wait(1);
            Assert.Empty(ModalDialog.Instances);
            game.Tap("低").Drag(950, 160, 850, 160).Wait(2);
            Assert.Empty(ModalDialog.Instances);
            Assert.Equal(downloads + 1, notice.Shown);
            Assert.Equal(QualityType.Low, LocalUserSetting.SharedInstance.Quality);
            bgm = LocalUserSetting.SharedInstance.BgmVolume;
            Assert.NotEqual(0.5f, bgm);

            // With room again, the next change saves, quietly.
            disk.Free();
            game.Tap("高").Wait(1);
            Assert.False(WriteRefusals.Of(game.World).IsRefusing(StoredKind.Preferences));
            Assert.Equal(downloads + 1, notice.Shown);
            Assert.Empty(ModalDialog.Instances);
            // And the game goes on: the menu closes and a chapter opens.
            game.Key(Key.Escape).Wait(1).Key(Key.Escape).Wait(1).Tap("読む").Until("詳細");
            Assert.DoesNotContain(game.Errors, e => e.Exception != null);
            game.AssertNoUnexpectedErrors();
        }
        // Nothing the full disk cut short was left behind to hold its space.
        Assert.Empty(Directory.EnumerateFiles(paths.Cache, "*.part", SearchOption.AllDirectories));
        using var again = Pilot.Pilot.Start(new PilotOptions { Paths = paths });
        again.Until("はじめる");
        Assert.Equal(QualityType.High, LocalUserSetting.SharedInstance.Quality);
        // The volume changed while the disk was full went to disk with the first save that was taken.
        Assert.Equal(bgm, LocalUserSetting.SharedInstance.BgmVolume);
        Assert.Empty(Directory.EnumerateFiles(paths.Data, "*.damaged-*"));
        Assert.Empty(Directory.EnumerateFiles(paths.Data, "*.new"));
        again.AssertNoUnexpectedErrors();
    }

    static Pilot.Pilot ToSettings(Pilot.Pilot game, bool answerDownloads = false)
    {
        game.Until("はじめる").Wait(20);
        if (answerDownloads && ModalDialog.Instances.Count > 0)
            game.Until("ダウンロードしたデータを保存できませんでした").Tap("OK").Wait(1);
        return game.Tap("はじめる").UntilScreen<StoryListController>().Until("全3話")
            .TapNamed("MenuButton").Tap("設定").Until("画質").Wait(1);
    }

    /// <summary>A small disk in the temporary folder for one case, or null (with why) where it cannot be mounted.</summary>
    static SmallDisk? TryMount(long bytes, ITestOutputHelper output)
    {
        if (!OperatingSystem.IsLinux())
            return NotChecked("a small file system is mounted only on Linux", output);
        var disk = SmallDisk.Mount(Path.Combine(Path.GetTempPath(), "sorvell-fulldisk-" + Guid.NewGuid().ToString("N")[..8]), bytes, out var errno);
        return disk ?? NotChecked($"mounting a small file system was refused (errno {errno}; it needs root)", output);
    }

    /// <summary>
    /// A case that cannot be made checks nothing, and says so; where the run is meant to check it (./test as root
    /// sets SORVELL_FULL_DISK=required) that is a failure, so that a passing run always has filled a disk.
    /// </summary>
    static SmallDisk? NotChecked(string why, ITestOutputHelper output)
    {
        if (Environment.GetEnvironmentVariable("SORVELL_FULL_DISK") == "required")
            Assert.Fail($"the full disk was to be checked, but {why} (SORVELL_FULL_DISK=optional runs without it)");
        output.WriteLine("not checked: " + why);
        return null;
    }

    static WorldPaths ProfileOn(SmallDisk disk) =>
        new(Path.Combine(disk.Root, "profile", "data"), Path.Combine(disk.Root, "profile", "cache"), Path.Combine(disk.Root, "profile", "temp"));
}
