/*
 * Builds gallery entries that drive the real client to a chosen state and return once it is
 * reached. Favorite and HomeTutorial each start the client, switch to their screen, wait until it
 * has its content and no overlay is left, then run the entry's own drive step. StartTutorial must
 * come after StartClient and before the screen switch, so that the screen opens with the account
 * already in the tutorial.
 */
using Sorvell.Engine.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Screens.Home;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Tutorials;

/// <summary>
/// The tutorial's screens in the gallery, against the local server: the favourite student's grid with the guide's
/// greeting (the account put in the tutorial by the debug switch), one student's profile and the question before the
/// choice; and home's tutorial, with her first line in the wide balloon, the name's window and the guide's gift word.
/// </summary>
public static class TutorialGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Favorite("favorite-list", (c, screen) => { }, inTutorial: true),
        Favorite("favorite-profile", (c, screen) =>
        {
            // Opens the second profile of the server's list, which must have a Character; the id
            // is passed on because SwitchProfile looks up by id.
            screen.SwitchProfile(screen.CharacterProfileList[1].Character!.Id);
            // The picture loads asynchronously, so the entry waits for the window of the selected
            // index and not for the whole ring.
            c.Until(() => screen.ProfileView.Windows[screen.ProfileView.SelectCharacterIndex].CharacterImage.IsLoaded, "her picture");
        }),
        Favorite("favorite-confirm", (c, screen) =>
        {
            screen.SwitchProfile(screen.CharacterProfileList[0].Character!.Id);
            screen.ProfileView.OnClickedSelectButton();
        }),
        HomeTutorial("home-tutorial-lines", (c, home) => { }),
        HomeTutorial("home-tutorial-name", (c, home) =>
        {
            // Three clicks on the talk button carry home from her first line to the name's window.
            for (var i = 0; i < 3; i++) home.TalkTouchButton.Click();
            c.Until(() => home.NicknameView.Active, "the name's window");
        }),
        HomeTutorial("home-tutorial-gift", (c, home) =>
        {
            for (var i = 0; i < 3; i++) home.TalkTouchButton.Click();
            home.NicknameView.OnClickedOkButton();
            // The window must be gone and the overlay count back to zero before the next three
            // clicks, so that they come after the name has been sent.
            c.Until(() => !home.NicknameView.Active && Observations.Of(c.World).Overlays() == 0, "the name sent");
            for (var i = 0; i < 3; i++) home.TalkTouchButton.Click();
            c.Until(() => home.TutorialRoot.TutorialCanvas.FindNode<Shell.Toolkit.Tutorial.TutorialMessageWindow>() != null, "the guide");
        }),
    ];

    static void StartTutorial(GalleryContext context)
    {
        var done = false;
        // Both callbacks set the same flag, so the wait ends whichever of them is called and the
        // entry goes on.
        ServerRequests.Communicate<Done>(new StartMyPageTutorialRequest(), LoadingView.LoadingViewType.Default, _ => done = true, _ => done = true);
        context.Until(() => done, "the tutorial's debug switch");
    }

    /// <summary>Home entered in the tutorial, past the login bonus, with her first line spoken.</summary>
    static GalleryEntry HomeTutorial(string name, Action<GalleryContext, MypageController> drive) => new(name, context =>
    {
        context.StartClient();
        StartTutorial(context);
        AppApplication.SwitchController(typeof(MypageController), null, null, null, LoadingView.LoadingViewType.FullScreen);
        MypageController? home = null;
        // The condition also assigns home, which stays null until the scene exists. Two states end
        // the wait: the login bonus has been loaded over home, or there is no bonus and home has
        // already reached "greeting".
        context.Until(() => (home = context.World.Loop.Scenes.Find(MypageController.SceneName)?.Roots.OfType<MypageController>().FirstOrDefault()) != null
            && Observations.Of(context.World).Overlays() == 0 && (AppApplication.IsLoadedController<LoginBonusAnimationController>() || home.ChainStep == "greeting"), "home");
        // Runs only if the bonus scene is there; its back button dismisses it so that home can go
        // on to the greeting.
        if (context.World.Loop.Scenes.Find(LoginBonusAnimationController.SceneName)?.Roots.OfType<LoginBonusAnimationController>().FirstOrDefault() is { } bonus)
            bonus.OnClickedBackButton();
        context.Until(() => home!.ChainStep == "greeting" && Observations.Of(context.World).Overlays() == 0, "her first line");
        drive(context, home!);
    }, 1.5, online: true);

    static SelectFavoriteCharacterController? Find(GalleryContext c) =>
        c.World.Loop.Scenes.Find(SelectFavoriteCharacterController.SceneName)?.Roots.OfType<SelectFavoriteCharacterController>().FirstOrDefault();

    /// <summary>
    /// Carries no data: the caller needs to know only that an answer came, so the map is ignored.
    /// </summary>
    sealed class Done : Protocol.Core.ServerResponse
    {
        protected override void AfterInitialize(IDictionary<string, object?> map)
        {
        }
    }

    static GalleryEntry Favorite(string name, Action<GalleryContext, SelectFavoriteCharacterController> drive, bool inTutorial = false) => new(name, context =>
    {
        context.StartClient();
        if (inTutorial) StartTutorial(context);
        AppApplication.SwitchController(typeof(SelectFavoriteCharacterController), null, null, null, LoadingView.LoadingViewType.FullScreen);
        SelectFavoriteCharacterController? screen = null;
        // The pattern fails on a null screen as well as on an empty list, so once the wait
        // succeeds the screen passed to drive is not null.
        context.Until(() => (screen = Find(context)) is { CharacterProfileList.Count: > 0 } && Observations.Of(context.World).Overlays() == 0, "the students");
        drive(context, screen!);
    }, 1.5, online: true);
}
