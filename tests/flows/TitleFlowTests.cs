/*
 * Brings the client up to the title through the pilot and checks the asset set-up behind its bar:
 * finished, interrupted, failed, repeated, and fed from the download cache. Tests that need a
 * finished title go through Ready, then read the live view through View. Faults are placed before
 * the request they are meant to spoil, and the overlay count is read afterwards to see that a run
 * gave back what it took. The title's own buttons, the bars around its picture and the table of
 * screen names are checked from the same kind of start.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Input;
using Sorvell.Screens.Title;
using Sorvell.Shell.Controllers;

namespace Sorvell.Flows.Tests;

/// <summary>
/// Shared singletons such as ScreenTable and AudioPlayService are read here only after the test's
/// own game has reached the title.
/// </summary>
public sealed class TitleFlowTests
{
    /// <summary>
    /// Looked up afresh on each call, because a relaunch or the opening brings a new title with a
    /// new view; a view kept from before would go on telling of the old one.
    /// </summary>
    static TitleTopView View(Pilot.Pilot game) => game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;

    /// <summary>
    /// Returns the game it was given, so a test can wrap Games.Start in it, and can call it again
    /// after a retry to wait for the next set-up.
    /// </summary>
    static Pilot.Pilot Ready(Pilot.Pilot game)
    {
        game.Until("はじめる").UntilScreen<TitleController>();
        game.UntilTrue(() => View(game).AssetBundleIsReady, "the asset set-up");
        return game;
    }

    [Fact]
    public void An_empty_profile_sets_up_the_assets_behind_the_bar_with_the_title_music_and_a_title_voice()
    {
        using var game = Games.Start();
        game.Until("はじめる").UntilScreen<TitleController>();
        // Sees the bar while it runs: Ready alone would also pass if no percentage had ever been
        // shown.
        game.Until("%");
        Ready(game);
        var state = game.State();
        Assert.Equal(0, state.Overlay);
        Assert.Contains("sound/bgm/title", state.Sounds);
        // The part between the two ends is left open, so the voice of any character will do.
        Assert.Contains(state.Sounds, s => s.StartsWith("web:voice/character/", StringComparison.Ordinal) && s.EndsWith("/appli_title-1.wav", StringComparison.Ordinal));
        Assert.False(View(game).DownloadWindowShown);
        // The music's clip is decoded on the pool; on a busy machine it may start a few frames after the title is ready.
        game.UntilTrue(() => Sorvell.Shell.Audio.AudioPlayService.SharedInstance.BGM.Source is { IsPlaying: true, Loop: true, PlayingClip.Length: > 10 },
            "the title music plays, looping", 5);
        game.UntilTrue(() => Sorvell.Shell.Audio.AudioPlayService.SharedInstance.IsPlaying(Sorvell.Shell.Audio.AudioPlayService.AudioLayerType.Voice), "a title voice", 5);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Start_during_the_set_up_begins_it_again_from_zero_and_gives_back_the_stopped_runs_overlay()
    {
        using var game = Games.Start();
        // The colour-pack table never answers, so the first set-up stands still near its end.
        game.Fault("colorpack.json.respack", "stall");
        game.Until("はじめる");
        game.UntilTrue(() => View(game).CurrentProgress >= 0.99f, "most of the set-up");
        Assert.False(View(game).AssetBundleIsReady);
        game.Tap("はじめる");
        // Read straight after the tap with no wait between, so both the progress and the bar as
        // drawn must drop to zero at once.
        Assert.Equal((0f, 0f), (View(game).CurrentProgress, View(game).BarValue));
        Ready(game);
        // Two runs were begun and only the second came to its end, so zero here means that the
        // stopped one gave its overlay back too.
        Assert.Equal(0, game.State().Overlay);
        game.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// Once the manifest is missing and once it arrives unreadable; both must end in the same
    /// message.
    /// </summary>
    [Theory]
    [InlineData("404")]
    [InlineData("garbage")]
    public void A_manifest_that_cannot_be_had_says_so_leaves_no_overlay_and_start_tries_again(string fault)
    {
        using var game = Games.Start();
        game.Fault("/bundles/android/android_", fault);
        game.Until("ファイルダウンロード中にエラーが発生しました");
        game.Tap("OK");
        Assert.Equal(0, game.State().Overlay);
        Assert.False(View(game).AssetBundleIsReady);
        // Nothing lifts the fault before this tap, so the retry relies on the failed run having
        // used it up.
        game.Tap("はじめる");
        Ready(game);
        Assert.Equal(0, game.State().Overlay);
    }

    [Fact]
    public void With_the_asset_host_down_the_failure_dialog_shows_and_start_succeeds_once_it_is_back()
    {
        using var game = Games.Start();
        game.Fault("game_settings", "503");
        game.Until("確認");
        Assert.False(View(game).DownloadWindowShown);
        game.Tap("OK");
        Assert.Equal(0, game.State().Overlay);
        game.Tap("はじめる");
        Ready(game);
    }

    [Fact]
    public void A_title_shown_again_after_a_failed_set_up_sets_up_before_it_starts()
    {
        // The cache cleared while the settings cannot be had: the set-up fails and says so.
        using var game = Ready(Games.Start());
        // Placed after the first set-up has ended, so that it strikes the one the cleared cache
        // sets off.
        game.Fault("game_settings", "503");
        game.Tap("キャッシュ削除").Until("キャッシュを削除してよろしいですか？").Tap("はい");
        // An open dialog alone proves nothing, as the question just answered may still be closing.
        // It has no OK to wait for, the failure does.
        game.UntilTrue(() => Sorvell.Shell.Dialogs.ModalDialog.AnyOpen && game.Texts().Contains("OK"), "the failure told").Tap("OK");
        Assert.False(View(game).AssetBundleIsReady);
        // The opening, skipped, brings a title of its own: its start sets the assets up, rather than opening the game
        // without them (the pictures of every screen after it stayed blank).
        game.Tap("オープニング").UntilScreen<Screens.Movie.PlayMovieController>().Wait(1);
        game.TapAt(568, 320).Until(Screens.Movie.PlayMovieController.SkipMessage).Wait(0.5).Tap("スキップ").UntilScreen<TitleController>().Until("はじめる");
        Assert.False(View(game).AssetBundleIsReady);
        game.Tap("はじめる");
        // Each view counts its own runs: 1 is the run this tap began, without those of the title
        // before.
        Assert.Equal(1, View(game).SetUpRuns);
        Ready(game);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Clearing_the_cache_asks_first_then_sets_everything_up_again()
    {
        using var game = Ready(Games.Start());
        game.Tap("キャッシュ削除").Until("キャッシュを削除してよろしいですか？");
        var runs = View(game).SetUpRuns;
        game.Tap("いいえ");
        Assert.True(View(game).AssetBundleIsReady);
        game.Tap("キャッシュ削除").Until("キャッシュを削除してよろしいですか？").Tap("はい");
        // The ready flag may still stand from the earlier set-up just after the yes, and Ready
        // would then pass at once. The higher count shows that the new run has begun.
        game.UntilTrue(() => View(game).SetUpRuns == runs + 1, "the set-up starting again");
        Ready(game);
        // The set-up gives its overlay back in the frame it ends, and nothing else stands over the title: a download
        // stored while the cache was cleared used to be refused and told as a full disk.
        var state = game.State();
        Assert.True(state.Overlay == 0, "over the title: " + string.Join(" | ", state.Texts));
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_back_key_asks_before_quitting_and_no_keeps_the_title()
    {
        using var game = Ready(Games.Start());
        game.Key(Key.Escape).Until("アプリケーションを終了しますか？");
        game.Tap("いいえ");
        Assert.False(Sorvell.Screens.ClientStart.QuitRequested(game.World));
        game.Key(Key.Escape).Until("アプリケーションを終了しますか？").Tap("はい");
        // Quitting is a request noted for the world, so the test can read it while the game is
        // still at hand.
        Assert.True(Sorvell.Screens.ClientStart.QuitRequested(game.World));
    }

    [Fact]
    public void The_terms_open_in_the_browser_and_the_tutorial_reset_shows_only_for_developers()
    {
        using var game = Ready(Games.Start());
        // Empties the list of opened links, so that Single below counts only the one from the tap.
        game.State();
        game.Tap("利用規約");
        var opened = Assert.Single(game.State().Opened);
        // The port may be any number, but the rest is fixed, down to a query of exactly fourteen
        // digits.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/api/web_browser/helps/terms\?\d{14}$", opened);
        Assert.Null(game.FindLabel("チュートリアルリセット"));
        using var developer = Games.Start(developer: true);
        developer.Until("チュートリアルリセット");
    }

    /// <summary>
    /// Each point lies inside a bar. A picture of 1136 by 640 in the middle of a window 1400 wide
    /// leaves (1400 - 1136) / 2 = 132 on each side, so x = 8 is night; in one 800 high it leaves 80
    /// above and below, so y = 8 is.
    /// </summary>
    [Theory]
    [InlineData(1400, 640, 8, 320)]
    [InlineData(1136, 800, 568, 8)]
    public void A_window_of_another_shape_shows_night_bars_around_the_screen(int width, int height, int x, int y)
    {
        using var game = Ready(Games.Start());
        game.Resize(width, height);
        using var frame = Games.Frame(game);
        var night = Sorvell.Shell.Skin.Palette.Night;
        var bar = frame.GetPixel(x, y);
        // Adding 0.5 before the cast rounds to the nearest byte: 0.25 gives 63.75 and so 64, where
        // the bare cast would cut it to 63.
        Assert.Equal(((byte)(night.R * 255 + 0.5f), (byte)(night.G * 255 + 0.5f), (byte)(night.B * 255 + 0.5f)), (bar.Red, bar.Green, bar.Blue));
    }

    [Fact]
    public void Terms_and_help_that_no_browser_opens_say_so_with_their_address()
    {
        using var game = Ready(Games.Start());
        // Answering false stands for a system on which no browser took the address.
        Sorvell.Shell.App.ShellEnvironment.Current.OpenUrlAction = _ => false;
        game.Tap("利用規約").Until(Sorvell.Shell.Dialogs.BrowserOpening.NotOpenedCaption);
        Assert.Contains(game.State().Texts, t => t.Contains("/api/web_browser/helps/terms?", StringComparison.Ordinal));
        // The first dialog has to be gone, or the wait for the same caption below would find it
        // still standing.
        game.Tap("OK").Wait(0.5);

        // The menu is made by hand and belongs to no screen here, so the test calls its handler
        // directly and destroys it at the end.
        var menu = new Sorvell.Screens.Header.HeaderMenu();
        menu.OnClickedHelpButton();
        game.Until(Sorvell.Shell.Dialogs.BrowserOpening.NotOpenedCaption);
        Assert.Contains(game.State().Texts, t => t.Contains("/api/help/index.html?", StringComparison.Ordinal));
        menu.Destroy();
    }

    [Fact]
    public void A_relaunch_from_the_maintenance_screen_passes_the_boot_screen_and_sets_up_the_title_again()
    {
        using var game = Ready(Games.Start());
        var before = View(game);
        Sorvell.Shell.Controllers.AppApplication.Redirect(typeof(MaintenanceController), MaintenanceController.GenerateParameter((Sorvell.Data.Records.AdminMaintenance?)null));
        game.Until("再読み込み").Tap("再読み込み");
        game.UntilScreen<TitleController>();
        Ready(game);
        // A new title whose bar went through a set-up of its own.
        Assert.NotSame(before, View(game));
        Assert.True(View(game).CurrentProgress > 0.9f);
        Assert.Equal(0, game.State().Overlay);
        game.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void No_server_can_name_the_test_screen_or_the_boot_screen()
    {
        using var game = Games.Start();
        game.Until("はじめる");
        var table = ScreenTable.SharedInstance;
        Assert.Null(table.FindNamedByServer("Sorvell.TestController"));
        Assert.Null(table.FindNamedByServer("Sorvell.MainController"));
        Assert.NotNull(table.FindNamedByServer("Sorvell.TitleController"));
        // The test screen is in the table all the same, so the null above comes from the narrower
        // lookup for servers and not from a missing entry.
        Assert.NotNull(table.Find("TestController"));
    }

    [Fact]
    public void Every_screen_the_stand_in_server_names_is_one_a_server_may_name()
    {
        using var game = Games.Start();
        game.Until("はじめる");
        // Reads the names by reflection, so one added later is checked without a change here.
        // GetRawConstantValue needs a constant: each public field of ClientScreens has to be a
        // const string.
        var named = typeof(Sorvell.Sandbox.Api.Features.ClientScreens).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Assert.All passes on an empty list, so the list must be shown to hold something first.
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.True(ScreenTable.SharedInstance.FindNamedByServer(n) != null, n + " is no screen a server may name"));
    }

    [Fact]
    public void Each_screen_named_by_data_is_attached_under_its_own_class_and_a_name_declared_ahead_finds_nothing_yet()
    {
        using var game = Games.Start();
        game.Until("はじめる");
        var table = ScreenTable.SharedInstance;
        var names = typeof(ScreenName).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => (ScreenName)f.GetValue(null)!).ToList();
        // Splits the names by whether the table has a screen for them. Those with one must match
        // its class name; the others must find nothing by the server's lookup either.
        var attached = names.Where(n => table.Find(n) != null).ToList();
        Assert.All(attached, n => Assert.Equal(n.Value, "Sorvell." + table.Find(n)!.Type.Name));
        Assert.All(names.Except(attached), n => Assert.Null(table.FindNamedByServer(n.Value)));
        // Offline, where home cannot be entered, the ways home lead to the title.
        Assert.Equal(typeof(TitleController), Sorvell.Screens.ScreenCatalog.Home);
        // Home leading to the title does not make the title answer to the name of the home screen.
        Assert.False(table.Is(typeof(TitleController), ScreenName.Mypage));
    }
}

/// <summary>
/// Starts that depend on more than an empty profile: on the downloads an earlier start left behind,
/// or on a screen asked for at launch.
/// </summary>
public sealed class StartFlowTests
{
    [Fact]
    public void A_second_start_takes_its_bundles_from_the_download_cache()
    {
        // Declared before both games and so disposed after them: the second start needs the files
        // the first one left in this profile.
        using var scratch = new ScratchProfile();
        var profile = scratch.Paths;
        string colorpack;
        var port = 0;
        // The sandbox keeps its port from one start to the next, as the profile does: the cache is keyed by address.
        using (var first = Games.Start(profile: profile, withServer: s => port = new Uri(s.BaseUrl).Port))
        {
            first.Until("はじめる");
            first.UntilTrue(() => first.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView.AssetBundleIsReady, "the set-up");
            // The bundle's full name comes from the manifest and is read while the first game
            // still runs; the second start needs it to spoil exactly that address.
            colorpack = Vantor.Assets.AssetManager.SharedInstance.TryGetAssetBundleAsset("colorpack.json.respack")!.CurrentVariantAsset!.ToDictionary()["asset_bundle_name"]!.ToString()!;
        }
        var host = "";
        // The callback fills host during the start, in time for the fault below.
        using var second = Games.Start(profile: profile, withServer: s => host = s.BaseUrl, port: port);
        // Were the colour-pack table fetched from the host again, this would spoil it; from the cache it arrives whole.
        second.Fault(host + "/bundles/android/" + colorpack, "garbage");
        second.Until("はじめる");
        second.UntilTrue(() => second.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView.AssetBundleIsReady, "the set-up");
        Assert.True(Sorvell.Data.Assets.ColorpackDictionary.SharedInstance.Count > 0);
        second.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_developer_starting_at_a_screen_gets_it_after_the_settings_and_the_asset_set_up()
    {
        using var game = Games.Start(screen: "MaintenanceController");
        game.UntilScreen<MaintenanceController>();
        // Checked on arrival, without a wait: the screen is already up, but its words come only
        // after the set-up.
        Assert.Null(game.FindLabel("ただいまメンテナンス中です"));
        game.Until("ただいまメンテナンス中です");
        Assert.True(Vantor.Assets.AssetBundleManifestManager.SharedInstance.IsReady);
    }
}
