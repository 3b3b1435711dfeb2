using Sorvell.Engine;
using Sorvell.Screens.Debugs;
using Sorvell.Shell;
using Sorvell.Shell.Dialogs;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The sample screens in the gallery: the client started on the sample pack and each sample opened by its table name,
/// as the developer menu opens it, then shown once its pictures have arrived.
/// </summary>
public static class SampleGallery
{
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Entry<BackgroundImageSampleController>("sample-background", SampleScreens.BackgroundImage, BackgroundImageSampleController.SceneName,
            s => s.IsImageLoaded),
        Entry<CharacterImageSampleController>("sample-character", SampleScreens.CharacterImage, CharacterImageSampleController.SceneName,
            s => s.IsImageLoaded),
        Entry<PuppetSampleController>("sample-puppet", SampleScreens.Puppet, PuppetSampleController.SceneName,
            s => s.Model is { IsInitialized: true }, seconds: 1.5),
        Entry<SpriteAnimSampleController>("sample-sprite-anim", SampleScreens.SpriteAnim, SpriteAnimSampleController.SceneName,
            s => s.BundleNames.Count > 0),
        // The story and movie samples ask the game server's debug and video endpoints, so they run online against the
        // local server.
        Entry<StorySampleController>("sample-story", SampleScreens.Story, StorySampleController.SceneName,
            s => s.FileRows.Any(), online: true),
        Entry<MovieSampleController>("sample-movie", SampleScreens.Movie, MovieSampleController.SceneName,
            s => s.Video != null, online: true),
    ];

    static GalleryEntry Entry<T>(string name, string tableName, string scene, Func<T, bool> ready, double seconds = 0.8, bool online = false) where T : Node =>
        new(name, context =>
        {
            context.StartClient();
            DebugView.Switch(tableName);
            context.Until(() =>
            {
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                var screen = context.World.Loop.Scenes.Find(scene)?.Roots.OfType<T>().FirstOrDefault();
                return screen != null && Observations.Of(context.World).Screens().Contains(typeof(T).Name)
                    && Observations.Of(context.World).Overlays() == 0 && ready(screen);
            }, name);
        }, seconds, online);
}
