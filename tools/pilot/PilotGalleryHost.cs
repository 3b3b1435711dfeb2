using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Screens.Title;
using Sorvell.Shell.App;

namespace Sorvell.Pilot;

/// <summary>
/// The gallery's host on a pilot: the client starts as in <see cref="Pilot.Start"/>, on the pilot's clock. Faces of the
/// source art come from <paramref name="castFace"/> when given.
/// </summary>
public sealed class PilotGalleryHost(Pilot pilot, Func<string, Texture?>? castFace = null) : IGalleryHost
{
    public Texture? CastFace(string who) => castFace?.Invoke(who);

    public void StartClient()
    {
        pilot.StartClient();
        pilot.UntilTrue(() => TitleReady(pilot), "the title");
    }

    public void Until(Func<bool> condition, string what) => pilot.UntilTrue(condition, what);

    /// <summary>The title is up, its set-up done and nothing over it.</summary>
    static bool TitleReady(Pilot pilot)
    {
        var observed = Observations.Of(pilot.World);
        if (!observed.Screens().Contains(nameof(TitleController)) || observed.Overlays() > 0) return false;
        var title = pilot.World.Loop.Scenes.Find(TitleController.SceneName)?.Roots.OfType<TitleController>().FirstOrDefault();
        return title is { TopView: { AssetBundleIsReady: true, DownloadWindowShown: false } };
    }
}
