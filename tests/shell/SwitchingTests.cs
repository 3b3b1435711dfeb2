/*
 * Checks how the shell changes screens: overlapping switches, redirects, the relaunch after a long
 * pause, and the dialog for a failed switch. Each test enters HomeScreen in a ShellWorld, acts
 * through AppApplication, ApplicationEntry or the error handler, then steps frames until the
 * screen tree settles. The loading overlay, the background music and the open dialogs are shared
 * state, so they are asserted along with the screens.
 */
using Sorvell.Data.Settings;
using Sorvell.Engine.Audio;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;
using L = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Tests;

public sealed class SwitchingTests
{
    [Fact]
    public void A_switch_asked_for_during_another_gives_its_overlay_back_shows_nothing_and_the_first_completes()
    {
        using var w = new ShellWorld();
        w.Enter<HomeScreen>();
        IController? entered = null;
        var completions = 0;
        AppApplication.SwitchController<OtherScreen>(null, c => { entered = c; completions++; }, null, L.LoadingViewType.FullScreen);
        AppApplication.SwitchController<HomeScreen>(null);
        // Both switches have been asked for, yet one overlay is counted: the refused one gave its
        // own back before any frame ran.
        Assert.Equal(1, L.SharedInstance.NestCount);
        w.Until(() => w.Root is OtherScreen);
        w.Frames(3);
        Assert.Equal(1, completions);
        Assert.IsType<OtherScreen>(entered);
        Assert.Equal(0, L.SharedInstance.NestCount);
        Assert.Empty(ModalDialog.Instances);
    }

    [Fact]
    public void Redirect_stacks_a_sub_screen_as_things_are_and_resets_before_replacing_the_root()
    {
        using var w = new ShellWorld();
        w.Enter<HomeScreen>();
        var audio = AudioPlayService.SharedInstance;
        var song = new ClipAsset("song", AudioClip.Silence("song", 30));
        audio.PlayBGM(song);
        w.Frame();
        AppApplication.Redirect(typeof(StackedScreen), new ControllerParameter { ["a"] = 1 });
        w.Until(() => w.Subs.Count == 1);
        Assert.Same(song, audio.CurrentBGM);
        Assert.Equal(1, ((StackedScreen)w.Subs[0]).Parameter!["a"]);
        AppApplication.Redirect(typeof(OtherScreen), null);
        // Checked before any frame: replacing the root stops the music and raises the full-screen
        // overlay within the call, whereas stacking the sub screen left the song playing.
        Assert.Null(audio.CurrentBGM);
        Assert.Equal(L.LoadingViewType.FullScreen, L.SharedInstance.CurrentViewType);
        w.Until(() => w.Root is OtherScreen);
        Assert.Empty(w.Subs);
    }

    /// <summary>
    /// The limit itself does not count as over: 600 seconds away keeps the screen, 601 relaunches.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_pause_longer_than_the_screens_time_out_relaunches(int secondsOver, bool relaunched)
    {
        using var w = new ShellWorld();
        w.Enter<HomeScreen>();
        var entry = new ApplicationEntry();
        ServerConsts.ApplicationTimeoutInterval = TimeSpan.FromSeconds(600);
        entry.OnApplicationPause(true);
        w.AdvanceWall(TimeSpan.FromSeconds(600 + secondsOver));
        entry.OnApplicationPause(false);
        w.Frames(5);
        Assert.Equal(relaunched, w.Root is BootScreen);
    }

    [Fact]
    public void A_failed_switch_with_a_message_shows_it_once()
    {
        using var w = new ShellWorld();
        w.Enter<HomeScreen>();
        var handler = new SwitchSceneErrorHandler();
        handler.Handle(new ControllerTransitionStatus(-1, "見つかりません"));
        handler.Handle(new ControllerTransitionStatus(-1, "見つかりません"));
        // A failure without a message goes to a fresh handler, so its silence cannot come from the
        // first handler having already shown a dialog.
        new SwitchSceneErrorHandler().Handle(ControllerTransitionStatus.Failed);
        w.Frames(3);
        Assert.Equal(["見つかりません"], ModalDialog.Instances.Select(d => d.Message));
    }
}
