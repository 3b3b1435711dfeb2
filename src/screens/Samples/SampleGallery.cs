using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Debug;
using Sorvell.Shell.App;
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
        // The debug storage is the game server's, so this one runs online; it shows a model loaded from the storage.
        Entry<PuppetSampleController>("sample-puppet-debug", SampleScreens.Puppet, PuppetSampleController.SceneName,
            s => s.Model is { IsInitialized: true }, seconds: 1.5, online: true, then: (context, s) =>
            {
                s.ChooseStorage(PuppetSampleController.DebugStorage);
                context.Until(() => !s.IsListingVersion && s.ModelRows.Any(), "the debug storage's models");
                s.LoadModel(s.ModelRows.Select(r => r.Path).FirstOrDefault(p => p.Contains("/3/default/", StringComparison.Ordinal)) ?? s.ModelRows.First().Path);
                context.Until(() => s.Model is { IsInitialized: true }, "the debug model");
            }),
        Entry<SpriteAnimSampleController>("sample-sprite-anim", SampleScreens.SpriteAnim, SpriteAnimSampleController.SceneName,
            s => s.BundleNames.Count > 0),
        // The story and movie samples ask the game server's debug and video endpoints, so they run online against the
        // local server.
        Entry<StorySampleController>("sample-story", SampleScreens.Story, StorySampleController.SceneName,
            s => s.FileRows.Any(), online: true),
        Entry<MovieSampleController>("sample-movie", SampleScreens.Movie, MovieSampleController.SceneName,
            s => s.Video != null, online: true),
    ];

    static GalleryEntry Entry<T>(string name, ScreenName tableName, string scene, Func<T, bool> ready, double seconds = 0.8, bool online = false,
        Action<GalleryContext, T>? then = null) where T : Node =>
        new(name, context =>
        {
            context.StartClient();
            DebugView.Switch(tableName);
            T? shown = null;
            context.Until(() =>
            {
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                shown = context.World.Loop.Scenes.Find(scene)?.Roots.OfType<T>().FirstOrDefault();
                return shown != null && Observations.Of(context.World).Screens().Contains(typeof(T).Name)
                    && Observations.Of(context.World).Overlays() == 0 && ready(shown);
            }, name);
            then?.Invoke(context, shown!);
        }, seconds, online);
}
