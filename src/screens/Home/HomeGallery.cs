using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Home;

/// <summary>
/// The home screen's pictures in the gallery, against the local server on a new account: the login bonus at its
/// roulette, its spin and its result, the home with its banners, the notices and a notice's page, the review prompt.
/// </summary>
public static class HomeGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry("home-bonus-roulette", (c, home) => { }, stopAtBonus: true, seconds: 1.5),
        Entry("home-bonus-spin", (c, home) => Spin(c), stopAtBonus: true, seconds: 1.6),
        Entry("home-bonus-result", (c, home) =>
        {
            var bonus = Spin(c);
            c.Until(() => bonus.CurrentMotion == "end" || bonus.WaitsForClosingTap, "the login bonus's result");
        }, stopAtBonus: true, seconds: 3.5),
        Entry("home", (c, home) => { }, seconds: 1.5),
        Entry("home-banner-second", (c, home) => home!.MainView.BannerList.Strip.Next(), seconds: 1.5),
        Entry("home-notices", (c, home) => OpenNotices(c), seconds: 1),
        Entry("home-notice-page", (c, home) =>
        {
            var infos = OpenNotices(c);
            infos.OpenNotice(0);
            c.Until(() => infos.PageLoaded, "the notice's page");
        }, seconds: 1),
        Entry("home-review", (c, home) =>
        {
            Data.Settings.LocalUserSetting.SharedInstance.AppReviewLock = false;
            Data.Settings.LocalUserSetting.SharedInstance.AppReview = true;
            home!.ReviewView.TryShow(home.Panels, null);
        }, seconds: 1),
    ];

    static LoginBonusAnimationController? Bonus(GalleryContext c) =>
        c.World.Loop.Scenes.Find(LoginBonusAnimationController.SceneName)?.Roots.OfType<LoginBonusAnimationController>().FirstOrDefault();

    /// <summary>Taps the roulette once it waits for the tap, which starts the spin.</summary>
    static LoginBonusAnimationController Spin(GalleryContext c)
    {
        var bonus = Bonus(c)!;
        c.Until(() => bonus.CurrentMotion == "02_beginning_loop", "the roulette waiting");
        bonus.OnClickedScreen();
        return bonus;
    }

    static InfosController? Infos(GalleryContext c) =>
        c.World.Loop.Scenes.Find(InfosController.SceneName)?.Roots.OfType<InfosController>().FirstOrDefault();

    static InfosController OpenNotices(GalleryContext c)
    {
        InfosController.Open();
        InfosController? infos = null;
        c.Until(() => (infos = Infos(c)) != null && Observations.Of(c.World).Overlays() == 0, "the notices");
        return infos!;
    }

    /// <summary>
    /// Home entered from the started client. The new account's first entry plays the login bonus: an entry that pictures
    /// it stops there; the others close it, and the notices that open by themselves, to show home at rest.
    /// </summary>
    internal static GalleryEntry Entry(string name, Action<GalleryContext, MypageController?> drive, bool stopAtBonus = false, double seconds = 1.2) => new(name, context =>
    {
        context.StartClient();
        AppApplication.SwitchController(typeof(MypageController), null, null, null, LoadingView.LoadingViewType.FullScreen);
        context.Until(() => Bonus(context) is { CurrentMotion: not null } && Observations.Of(context.World).Overlays() == 0, "the login bonus");
        if (stopAtBonus)
        {
            drive(context, null);
            return;
        }
        Bonus(context)!.OnClickedBackButton();
        MypageController? home = null;
        context.Until(() => (home = Find(context)) is { ChainStep: "done" } && Infos(context) != null && Observations.Of(context.World).Overlays() == 0,
            "home at rest");
        Infos(context)!.OnCanceledInfoController();
        context.Until(() => Infos(context) == null && Observations.Of(context.World).Overlays() == 0, "the notices closed");
        drive(context, home);
    }, seconds, online: true);

    static MypageController? Find(GalleryContext c) =>
        c.World.Loop.Scenes.Find(MypageController.SceneName)?.Roots.OfType<MypageController>().FirstOrDefault();
}
