/*
 * Turns the student list into picture bundles and one data table. Plan checks the list and yields
 * an item for the speaker-icon table, then a talk item and a portrait item per student; drawing
 * waits until an item's Build runs. BuildTalk and BuildPortrait take their pictures from the
 * shared SvgSource and their sizes and crops from CastArt, so bodies, overlays and the published
 * face record agree. Bundle paths carry the character id, while the students' item ids carry the
 * art name. CastInfo supplies the name plate's text.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Data;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The students' pictures. content/cast.json lists them ({"character_id": 1, "art": "minoha"}), the art is
/// content/art/cast/&lt;art&gt;.svg, and the name plate takes the name and reading from content/master/characters.json.
/// </summary>
public sealed class CastStep : IPackStep
{
    const int Version = 3;
    public const string CastFile = "cast.json";
    public const string CharactersFile = "master/characters.json";

    public string Name => "cast";

    /// <summary>
    /// As an iterator, this throws for a bad entry only when the enumeration reaches it, after
    /// earlier items were handed out.
    /// </summary>
    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (!context.Exists(CastFile))
            yield break;
        // Yielded whenever the list exists, even if it names no students; the table then holds 72
        // nulls and no icons.
        yield return new PackItem
        {
            Id = "cast/speaker_icons",
            Version = Version,
            Inputs = [CastFile],
            Build = c => DataAssets.WriteTable(c, SpeakerIconsPath, SpeakerIcons(c.ReadJson(CastFile))),
        };
        foreach (var member in context.ReadJson(CastFile)?["cast"]?.AsArray() ?? [])
        {
            var id = (int?)member?["character_id"] ?? throw new InvalidDataException($"{CastFile}: a student without \"character_id\"");
            var slug = (string?)member!["art"] ?? throw new InvalidDataException($"{CastFile}: student {id} without \"art\"");
            var svg = $"art/cast/{slug}.svg";
            // Checked here so that a misspelt art name stops the planning with the student's id in
            // the message, before any drawing.
            if (!context.Exists(svg))
                throw new InvalidDataException($"{CastFile}: student {id} names art '{slug}', but {svg} is missing");
            yield return new PackItem
            {
                Id = $"cast/{slug}/talk",
                Version = Version,
                Inputs = [svg],
                Weight = 8,
                Build = c => BuildTalk(c, svg, id),
            };
            // The length doubles as a flag: two entries mean the characters file exists, and Build
            // passes that on so CastInfo.Read opens the file only when it is a declared input.
            string[] inputs = context.Exists(CharactersFile) ? [svg, CharactersFile] : [svg];
            yield return new PackItem
            {
                Id = $"cast/{slug}/portrait",
                Version = Version,
                Inputs = inputs,
                Weight = 6,
                Build = c => BuildPortrait(c, svg, CastInfo.Read(c, id, inputs.Length > 1)),
            };
        }
    }

    /// <summary>The data asset of the backlog's speaker icons.</summary>
    public const string SpeakerIconsPath = "stories/speaker_icons";

    /// <summary>The number of speaker names the client's speaker-icon table holds.</summary>
    public const int SpeakerIconCapacity = 72;

    /// <summary>
    /// The speaker-icon table: each student's "speaker" name at its "speaker_icon_index" (0 to 71), the other indices
    /// empty, and the student's story-cast icon under the id the client gives that index.
    /// </summary>
    public static JsonObject SpeakerIcons(JsonNode? cast)
    {
        // Slots start as null and stay so for unused indices, so the array keeps its full length
        // and a name's position is its index.
        var speakers = new JsonNode?[SpeakerIconCapacity];
        var icons = new JsonObject();
        foreach (var member in cast?["cast"]?.AsArray() ?? [])
        {
            var id = (int?)member?["character_id"] ?? throw new InvalidDataException($"{CastFile}: a student without \"character_id\"");
            // The index is optional: a student without one is left out, even if "speaker" is
            // given.
            if (member!["speaker_icon_index"] is null)
                continue;
            var index = (int)member["speaker_icon_index"]!;
            var name = (string?)member["speaker"];
            if (index is < 0 or >= SpeakerIconCapacity)
                throw new InvalidDataException($"{CastFile}: student {id} has speaker icon index {index}, outside 0 to {SpeakerIconCapacity - 1}");
            if (string.IsNullOrEmpty(name))
                throw new InvalidDataException($"{CastFile}: student {id} has a speaker icon index but no \"speaker\"");
            // The test is on the table index, not the icon id, because indices 53 and 54 are
            // separate slots that share one icon id.
            if (speakers[index] is not null)
                throw new InvalidDataException($"{CastFile}: student {id} takes speaker icon index {index}, which another student has");
            speakers[index] = name;
            // Index 0 is stored under "1", 53 and 54 both under "54", and 55 under "55". Assigning
            // replaces, so when 53 and 54 are both taken the later entry's path remains.
            icons[IconId(index).ToString(CultureInfo.InvariantCulture)] = $"image/character/story_cast/{Id(id)}.png{Bundle.Suffix}";
        }
        return new JsonObject
        {
            ["speakers"] = new JsonArray(speakers),
            ["icons"] = new JsonObject { ["spriteDictonary"] = icons },
        };
    }

    /// <summary>The icon id the client gives a table index: index + 1 up to 53, 54 for 54 (a second spelling of 53's speaker), the index itself from 55.</summary>
    static int IconId(int index) => index <= 53 ? index + 1 : index == 54 ? 54 : index;

    /// <summary>A talk picture of dress "default": the body is pose "1"; faces are "expression/&lt;face&gt;".</summary>
    public static string Talk(int id, string name) => $"image/character/talk/{Id(id)}/default/{name}.png{Bundle.Suffix}";

    static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The talk body (dress "default", pose "1") and its six faces, cut from one composite per face.</summary>
    static void BuildTalk(ItemContext context, string svg, int id)
    {
        var svgs = context.Shared<SvgSource>();
        var path = context.ContentPath(svg);
        // With scale 0.66 this is left 178, top 138, right 350, bottom 284, so each overlay is
        // 172×146 units.
        var face = CastArt.FaceRect;
        foreach (var name in CastArt.Faces)
        {
            var picture = svgs.Picture(path, CastArt.WithFace(name));
            using var sd = CastArt.Render(picture, CastArt.TalkScale);
            using var hd = CastArt.Render(picture, CastArt.TalkScale * 2);
            // The body is written once, from the composite with the normal face; the other passes
            // only add their overlay.
            if (name == "normal")
                context.WritePictureBundle(Talk(id, "1"), Raster.Png(sd), Raster.Png(hd), CastArt.TalkWidth, CastArt.TalkHeight);
            using var sdFace = CastArt.Cut(sd, face);
            // Doubling the rounded rectangle, not the source one, gives 344×292, exactly twice the
            // sd cut.
            using var hdFace = CastArt.Cut(hd, CastArt.Scale(face, 2));
            context.WritePictureBundle(Talk(id, "expression/" + name), Raster.Png(sdFace), Raster.Png(hdFace), face.Width, face.Height);
        }
        // One record serves all faces of the student, since each was cut with the same rectangle.
        context.Publish(RecordKinds.Face, Id(id), CastArt.FaceRecord());
    }

    /// <summary>Whole body, name plate, story-cast icon and thumbnail.</summary>
    static void BuildPortrait(ItemContext context, string svg, CastInfo info)
    {
        var svgs = context.Shared<SvgSource>();
        var picture = svgs.Picture(context.ContentPath(svg), CastArt.WithFace("normal"));
        var id = Id(info.Id);

        // The layout size is the sd image's own, 800×1200; hd has 1600×2400 pixels for the same
        // layout.
        using (var sd = CastArt.Render(picture, CastArt.WholeBodyScale))
        using (var hd = CastArt.Render(picture, CastArt.WholeBodyScale * 2))
            context.WritePictureBundle($"image/character/whole_body/{id}.png{Bundle.Suffix}", Raster.Png(sd), Raster.Png(hd), sd.Width, sd.Height);

        foreach (var (folder, side) in new[] { ("story_cast", 96), ("thumbnail", 128) })
        {
            // The hd icon is drawn anew from the vector picture at twice the side, not enlarged
            // from sd, while the declared size stays at the sd side.
            context.WritePictureBundle($"image/character/{folder}/{id}.png{Bundle.Suffix}",
                Raster.Png(Icon(picture, side)), Raster.Png(Icon(picture, side * 2)), side, side);
        }

        var fonts = context.Shared<Fonts>();
        var (w, h) = NamePlate.Size;
        context.WritePictureBundle($"image/character/name/{id}.png{Bundle.Suffix}",
            Raster.Png(NamePlate.Draw(fonts, info, 1)), Raster.Png(NamePlate.Draw(fonts, info, 2)), w, h);
    }

    static SKImage Icon(SKPicture picture, int side)
    {
        using var surface = Raster.Surface(side, side);
        // The source crop is 330 square and so is the target, so the face keeps its proportions.
        Raster.Draw(surface.Canvas, picture, CastArt.IconSource, new SKRect(0, 0, side, side));
        return surface.Snapshot();
    }
}

/// <summary>What the name plate shows of a student.</summary>
public sealed class CastInfo
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public string Reading { get; init; } = "";

    public static CastInfo Read(ItemContext context, int id, bool hasCharacters)
    {
        // Takes the first record with this id. No file or no match gives null, and the texts below
        // become empty instead of failing.
        var record = hasCharacters
            ? context.ReadJson(CastStep.CharactersFile)?.AsArray().FirstOrDefault(r => (int?)r?["id"] == id)
            : null;
        return new CastInfo
        {
            Id = id,
            Name = (string?)record?["name"] ?? "",
            Reading = (string?)record?["hiragana_name"] ?? "",
        };
    }
}
