/*
 * Builds gallery entries that each start the client, open the achievements screen on one tab and
 * wait until it has content and no overlays. The entry's action then drives the screen as a tap
 * would, and an optional second wait holds until the result shows.
 */
using Sorvell.Engine.Core;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Achievements;

/// <summary>The achievements screen in the gallery, online over the stand-in server: each tab, a row opened with its hint, the trophy window.</summary>
public static class AchievementGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry("achievements-daily", AchievementListView.FilterType.Daily, _ => { }, null),
        Entry("achievements-normal", AchievementListView.FilterType.Normal, a => a.ListView.ShownRows.First().Row.OnClickAchievement(),
            a => a.ListView.HintY <= AchievementListView.DescriptionShowPos + 0.5f),
        Entry("achievements-event", AchievementListView.FilterType.Event, _ => { }, null),
        Entry("achievements-trophies", AchievementListView.FilterType.Normal, a => a.OnClickedTitleButton(), a => a.TitleList.ActiveInTree && a.TitleList.Icons.Count > 0),
    ];

    /// <summary>
    /// Null while the scene or its controller is absent, which the polling caller takes as not yet
    /// ready.
    /// </summary>
    static AchievementController? Find(GalleryContext c) =>
        c.World.Loop.Scenes.Find(AchievementController.SceneName)?.Roots.OfType<AchievementController>().FirstOrDefault();

    /// <summary>
    /// A null settled skips the second wait, for tabs shown just as they open.
    /// </summary>
    static GalleryEntry Entry(string name, AchievementListView.FilterType tab, Action<AchievementController> drive, Func<AchievementController, bool>? settled) =>
        new(name, context =>
        {
            context.StartClient();
            AppApplication.SwitchController(typeof(AchievementController), AchievementController.GenerateParameter(tab), null, null, LoadingView.LoadingViewType.FullScreen);
            AchievementController? screen = null;
            context.Until(() =>
            {
                // Repeated at every check, so dialogs that appear one after another are each
                // submitted.
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                // Keeps the found controller for the steps after the wait; an event tab without
                // rows passes by its notice.
                return (screen = Find(context)) is { } a && (a.ListView.ShownRows.Any() || a.ListView.EventNoticeShown) && a.ListView.HintAnimation != null && Observations.Of(context.World).Overlays() == 0;
            }, "the achievements");
            drive(screen!);
            if (settled != null)
                context.Until(() => settled(screen!) && Observations.Of(context.World).Overlays() == 0, name);
        }, 1.2, online: true);
}
