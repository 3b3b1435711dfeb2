/*
 * Plans JPEG pictures from scene descriptions: one for each quest or stage thumbnail and one for
 * each event that carries a scene. Plan parses the scenes itself, because each item must list the
 * place, overlay and figure files its scene reads. The parsed scene and the cast directory are
 * then captured by the item's Build delegate, which hands them to BuildPicture to draw, shrink,
 * encode, write and publish.
 */
using System.Text.Json.Nodes;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The quests' pictures: each entry of content/art/quests.json "thumbnails" (a quest's or a stage's id, a
/// <see cref="Scene"/>) becomes the web resource "images/quest/thumbnail/&lt;id&gt;.jpg", 640×360, which the quest
/// list, the stage lists and the last-stage shortcut show; each event of content/art/events.json gets its banner on the
/// quest list, "images/event/banner/&lt;id&gt;.jpg", from the event's own scene.
/// </summary>
public sealed class QuestArtStep : IPackStep
{
    const int Version = 1;
    public const string File = "art/quests.json";
    public const int ThumbnailWidth = 640;
    public const int ThumbnailHeight = 360;

    public string Name => "quests";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        // Leaving here ends the whole plan, so the event banners further down also need both of
        // these files.
        if (!context.Exists(File) || !context.Exists(CastStep.CastFile))
            yield break;
        var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
        var thumbnails = context.ReadJson(File)?["thumbnails"]?.AsObject() ?? new JsonObject();
        foreach (var (id, node) in thumbnails)
        {
            // A scene without "place" throws while planning, and the label passed here puts the
            // file and id in that message.
            var scene = Scene.Read(node!, File + " " + id);
            yield return new PackItem
            {
                Id = "quests/thumbnail/" + id,
                Version = Version,
                Inputs = [File, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                Parameters = id,
                Weight = 5,
                Build = c => BuildPicture(c, $"images/quest/thumbnail/{id}.jpg", scene, cast),
            };
        }
        if (!context.Exists(EventArtStep.EventsFile))
            yield break;
        foreach (var node in context.ReadJson(EventArtStep.EventsFile)?["events"]?.AsArray() ?? [])
        {
            // Events lacking an id or a scene are passed over without an error.
            if (node?["id"] is not { } idNode || node["scene"] is not { } sceneNode)
                continue;
            var id = ((int)idNode).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var scene = Scene.Read(sceneNode, EventArtStep.EventsFile + " " + id);
            yield return new PackItem
            {
                Id = "quests/event-banner/" + id,
                Version = Version,
                Inputs = [EventArtStep.EventsFile, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                Parameters = id,
                Weight = 5,
                Build = c => BuildPicture(c, $"images/event/banner/{id}.jpg", scene, cast),
            };
        }
    }

    static void BuildPicture(ItemContext c, string path, Scene scene, CastDirectory cast)
    {
        // Density 1 draws the 1136×640 layout at one pixel per unit. The resize scales by 0.563
        // across and 0.5625 down, so the stretch is too small to see.
        using var hd = scene.Draw(c, cast, 1);
        using var picture = Scene.Resize(hd, ThumbnailWidth, ThumbnailHeight);
        c.Write(PackAddress.WebResource(path), Raster.Jpeg(picture));
        c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
    }
}
