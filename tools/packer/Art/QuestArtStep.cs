using System.Text.Json.Nodes;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The quests' pictures: each entry of content/art/quests.json "thumbnails" (a quest's or a stage's id, a
/// <see cref="Scene"/>) becomes the web resource "images/quest/thumbnail/&lt;id&gt;.jpg", 640×360, which the quest
/// list, the stage lists and the last-stage shortcut show.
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
        if (!context.Exists(File) || !context.Exists(CastStep.CastFile))
            yield break;
        var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
        var thumbnails = context.ReadJson(File)?["thumbnails"]?.AsObject() ?? new JsonObject();
        foreach (var (id, node) in thumbnails)
        {
            var scene = Scene.Read(node!, File + " " + id);
            yield return new PackItem
            {
                Id = "quests/thumbnail/" + id,
                Version = Version,
                Inputs = [File, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                Parameters = id,
                Weight = 5,
                Build = c => BuildThumbnail(c, id, scene, cast),
            };
        }
    }

    static void BuildThumbnail(ItemContext c, string id, Scene scene, CastDirectory cast)
    {
        using var hd = scene.Draw(c, cast, 1);
        using var picture = Scene.Resize(hd, ThumbnailWidth, ThumbnailHeight);
        var path = $"images/quest/thumbnail/{id}.jpg";
        c.Write(PackAddress.WebResource(path), Raster.Jpeg(picture));
        c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
    }
}
