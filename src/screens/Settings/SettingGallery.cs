/*
 * Lists gallery entries that bring the settings screen up and then drive it into one state each.
 * Entry holds the shared steps: start the client, switch to the screen, wait until it is ready.
 * The drive action runs after that wait, so it can use the screen's tabs and views directly.
 */
using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Settings;

/// <summary>The settings screen in the gallery, online over the stand-in server: the three tabs and the name and password windows.</summary>
public static class SettingGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry("settings-application", _ => { }),
        Entry("settings-user", s => s.Tabs.Selected = 1),
        Entry("settings-link", s => s.Tabs.Selected = 2),
        Entry("settings-link-twitter", s =>
        {
            // A linked Twitter account, as the server names it when the player comes back from the browser.
            LocalAnswers.Of(s.World).Answer("settings/get_twitter_screen_name",
                new OrderedDictionary<string, object?> { ["twitter_screen_name"] = "sorvell_rin" });
            s.Tabs.Selected = 2;
            // Acts as the return from the browser: the link view asks for the name again, so the
            // answer above must already be in place.
            s.LinkView.OnApplicationPause(false);
        }),
        Entry("settings-nickname", s =>
        {
            s.Tabs.Selected = 1;
            s.UserView.OnClickOpenUpdateNickNameView();
        }),
        Entry("settings-password", s =>
        {
            s.Tabs.Selected = 1;
            s.UserView.OnClickedOpenTakeOverPasswordView();
        }),
    ];

    /// <summary>
    /// Gives null until the scene and its controller exist, which keeps the wait in Entry going.
    /// </summary>
    static SettingController? Find(GalleryContext c) =>
        c.World.Loop.Scenes.Find(SettingController.SceneName)?.Roots.OfType<SettingController>().FirstOrDefault();

    static GalleryEntry Entry(string name, Action<SettingController> drive) => new(name, context =>
    {
        context.StartClient();
        AppApplication.SwitchController(typeof(SettingController), null, null, null, LoadingView.LoadingViewType.FullScreen);
        SettingController? screen = null;
        context.Until(() =>
        {
            // Submits whatever dialog is on top at each check, so that a dialog at start-up does
            // not hold up the wait.
            ModalDialog.TopDialog?.OnClickedSubmitButton();
            return (screen = Find(context)) is { } s && s.ApplicationView.Initialized && Observations.Of(context.World).Overlays() == 0;
        }, "the settings");
        drive(screen!);
    }, 1.0, online: true);
}
