using Sorvell.Engine.Core;
using Sorvell.Protocol.Debug;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Tutorials;

/// <summary>
/// The favourite student's choice in the gallery, against the local server: the grid with the guide's greeting (the
/// account put in the tutorial by the debug switch), one student's profile, and the question before the choice.
/// </summary>
public static class TutorialGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Favorite("favorite-list", (c, screen) => { }, inTutorial: true),
        Favorite("favorite-profile", (c, screen) =>
        {
            screen.SwitchProfile(screen.CharacterProfileList[1].Character!.Id);
            c.Until(() => screen.ProfileView.Windows[screen.ProfileView.SelectCharacterIndex].CharacterImage.IsLoaded, "her picture");
        }),
        Favorite("favorite-confirm", (c, screen) =>
        {
            screen.SwitchProfile(screen.CharacterProfileList[0].Character!.Id);
            screen.ProfileView.OnClickedSelectButton();
        }),
    ];

    static SelectFavoriteCharacterController? Find(GalleryContext c) =>
        c.World.Loop.Scenes.Find(SelectFavoriteCharacterController.SceneName)?.Roots.OfType<SelectFavoriteCharacterController>().FirstOrDefault();

    sealed class Done : Protocol.Core.ServerResponse
    {
        protected override void AfterInitialize(IDictionary<string, object?> map)
        {
        }
    }

    static GalleryEntry Favorite(string name, Action<GalleryContext, SelectFavoriteCharacterController> drive, bool inTutorial = false) => new(name, context =>
    {
        context.StartClient();
        if (inTutorial)
        {
            var done = false;
            ServerRequests.Communicate<Done>(new StartMyPageTutorialRequest(), LoadingView.LoadingViewType.Default, _ => done = true, _ => done = true);
            context.Until(() => done, "the tutorial's debug switch");
        }
        AppApplication.SwitchController(typeof(SelectFavoriteCharacterController), null, null, null, LoadingView.LoadingViewType.FullScreen);
        SelectFavoriteCharacterController? screen = null;
        context.Until(() => (screen = Find(context)) is { CharacterProfileList.Count: > 0 } && Observations.Of(context.World).Overlays() == 0, "the students");
        drive(context, screen!);
    }, 1.5, online: true);
}
