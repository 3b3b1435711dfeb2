/*
 * Turns scene descriptions into JPEGs for story stills and chapter photos. Plan first yields an
 * item for each still file, then settles which chapters exist and picks a scene for each one. The
 * matching Build delegate later draws that scene, encodes it, writes the file and publishes an
 * asset record under the same path. Chapter items draw once at density 2 and derive the photo and
 * its blurred version from that one image. Without the cast file nothing is planned, since each
 * scene is drawn with the cast directory.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// Composed pictures. Stills: content/art/stills/&lt;id&gt;.json (a <see cref="Scene"/>) becomes the web resource
/// "images/story/still/&lt;id&gt;.jpg". Chapter photos: each brief in content/places.json "chapters" (place, time,
/// cast), or content/art/chapters/&lt;id&gt;.json when present, becomes "images/story/chapter-photo/&lt;id&gt;.jpg"
/// and "images/story/chapter/&lt;id&gt;.jpg", and its blur (sigma 12) the built-in "images/chapter-blur/&lt;id&gt;".
/// </summary>
public sealed class StillStep : IPackStep
{
    const int Version = 4;
    const string Places = "places.json";
    const string Chapters = "master/chapters.json";
    /// <summary>
    /// SkinPicturesStep uses this size too, for the default story photo, so a change here alters
    /// both.
    /// </summary>
    public const int PhotoWidth = 768;
    public const int PhotoHeight = 432;
    public const float BlurSigma = 12;

    public string Name => "stills";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (!context.Exists(CastStep.CastFile))
            yield break;
        var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
        foreach (var file in context.Files("art/stills", "*.json"))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            var scene = Scene.Read(context.ReadJson(file)!, file);
            yield return new PackItem
            {
                Id = "stills/" + id,
                Version = Version,
                Inputs = [file, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                Weight = 5,
                Build = c => BuildStill(c, id, scene, cast),
            };
        }
        // Every chapter of the chapter table gets a photo: its brief in places.json, its own scene file, or else
        // the first place, empty, so that a new chapter is never without one.
        var briefs = (context.Exists(Places) ? context.ReadJson(Places)?["chapters"]?.AsArray() ?? [] : [])
            .ToDictionary(b => (int)b!["chapter_id"]!, b => b!);
        // The chapter table decides when it exists, and a brief whose id is not in it is ignored.
        // Without the table, the briefs' own ids are used. Two briefs with the same chapter_id
        // make ToDictionary throw.
        var chapterIds = context.Exists(Chapters)
            ? context.ReadJson(Chapters)!.AsArray().Select(c => (int)c!["id"]!).ToList()
            : briefs.Keys.ToList();
        // Null when there are no place files; a chapter with neither its own scene nor a brief is
        // then skipped.
        var firstPlace = context.Files("art/places", "*.json").Select(Path.GetFileNameWithoutExtension).FirstOrDefault();
        foreach (var chapter in chapterIds)
        {
            var id = chapter.ToString(CultureInfo.InvariantCulture);
            var own = $"art/chapters/{id}.json";
            // The first match wins: the chapter's own file, then its brief, then the first place
            // with no cast given. A brief that lacks a place or time falls back to "gate" and "2".
            Scene scene;
            if (context.Exists(own))
                scene = Scene.Read(context.ReadJson(own)!, own);
            else if (briefs.TryGetValue(chapter, out var brief))
                scene = new Scene { Place = (string?)brief["place"] ?? "gate", Time = (string?)brief["time"] ?? "2", Cast = Spread(brief) };
            else if (firstPlace is not null)
                scene = new Scene { Place = firstPlace };
            else
                continue;
            // Only existing files are listed. Places and Chapters are included even when the
            // chapter has its own scene file.
            string[] sources = [.. new[] { own, Places, Chapters }.Where(context.Exists)];
            yield return new PackItem
            {
                Id = "chapters/" + id,
                Version = Version,
                Inputs = [.. sources, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                Weight = 5,
                Build = c => BuildChapter(c, id, scene, cast),
            };
        }
    }

    /// <summary>One or two students fill the photo; three stand a little smaller so that all fit.</summary>
    static IReadOnlyList<Scene.Figure> Spread(JsonNode brief)
    {
        // A brief without a cast gives an empty list, and so a photo of the place alone.
        var ids = (brief["cast"]?.AsArray() ?? []).Select(n => (int)n!).ToList();
        // Two ids give scale 0.8 and 40; three give 0.66 and 70.
        return Scene.Spread(ids, ids.Count > 2 ? 0.66f : 0.8f, ids.Count > 2 ? 70 : 40);
    }

    /// <summary>
    /// Stills are drawn at density 1 only, as no second size is written for them.
    /// </summary>
    static void BuildStill(ItemContext c, string id, Scene scene, CastDirectory cast)
    {
        using var image = scene.Draw(c, cast, 1);
        var path = $"images/story/still/{id}.jpg";
        c.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
        c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
    }

    /// <summary>
    /// The photo is encoded once and the same bytes go to both folders, so the two web files are
    /// identical.
    /// </summary>
    static void BuildChapter(ItemContext c, string id, Scene scene, CastDirectory cast)
    {
        using var hd = scene.Draw(c, cast, 2);
        using var photo = Scene.Resize(hd, PhotoWidth, PhotoHeight);
        var bytes = Raster.Jpeg(photo);
        foreach (var folder in new[] { "chapter-photo", "chapter" })
        {
            var path = $"images/story/{folder}/{id}.jpg";
            c.Write(PackAddress.WebResource(path), bytes);
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
        // The blur runs after resizing, so sigma counts pixels of the PlaceStep size. Blurring the
        // density 2 drawing first would give a different softness.
        using var small = Scene.Resize(hd, PlaceStep.Width, PlaceStep.Height);
        using var blurred = Scene.Blur(small, BlurSigma);
        // The file name ends in .jpg but the published key has no extension. Quality 85 is passed
        // for this picture alone.
        c.Write($"builtin/images/chapter-blur/{id}.jpg", Raster.Jpeg(blurred, 85));
        c.Publish(RecordKinds.Asset, AssetKey.Builtin("images/chapter-blur/" + id), null);
    }
}
