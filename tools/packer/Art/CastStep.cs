using System.Globalization;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The students' pictures. A student is content/art/cast/&lt;name&gt;.svg with &lt;name&gt;.json beside it
/// ({"id": 1, "name": "汐路 みのは", "reading": "しおじ みのは"}).
/// </summary>
public sealed class CastStep : IPackStep
{
    const int Version = 1;

    public string Name => "cast";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        foreach (var svg in context.Files("art/cast", "*.svg"))
        {
            var json = Path.ChangeExtension(svg, ".json");
            if (!context.Exists(json))
                throw new InvalidDataException($"{svg}: the student needs {json} with its id");
            var slug = Path.GetFileNameWithoutExtension(svg);
            yield return new PackItem
            {
                Id = $"cast/{slug}/talk",
                Version = Version,
                Inputs = [svg, json],
                Weight = 8,
                Build = c => BuildTalk(c, svg, CastInfo.Read(c, json)),
            };
            yield return new PackItem
            {
                Id = $"cast/{slug}/portrait",
                Version = Version,
                Inputs = [svg, json],
                Weight = 6,
                Build = c => BuildPortrait(c, svg, CastInfo.Read(c, json)),
            };
        }
    }

    static string Talk(int id, string name) => $"image/character/talk/{Id(id)}/default/{name}.png{Bundle.Suffix}";

    static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The talk body (dress "default", pose "1") and its six faces, cut from one composite per face.</summary>
    static void BuildTalk(ItemContext context, string svg, CastInfo info)
    {
        var svgs = context.Shared<SvgSource>();
        var path = context.ContentPath(svg);
        var face = CastArt.FaceRect;
        foreach (var name in CastArt.Faces)
        {
            var picture = svgs.Picture(path, CastArt.WithFace(name));
            using var sd = CastArt.Render(picture, CastArt.TalkScale);
            using var hd = CastArt.Render(picture, CastArt.TalkScale * 2);
            if (name == "normal")
                context.WritePictureBundle(Talk(info.Id, "1"), Raster.Png(sd), Raster.Png(hd), CastArt.TalkWidth, CastArt.TalkHeight);
            using var sdFace = CastArt.Cut(sd, face);
            using var hdFace = CastArt.Cut(hd, CastArt.Scale(face, 2));
            context.WritePictureBundle(Talk(info.Id, "1_" + name), Raster.Png(sdFace), Raster.Png(hdFace), face.Width, face.Height);
        }
        context.Publish(RecordKinds.Face, Id(info.Id), CastArt.FaceRecord());
    }

    /// <summary>Whole body, name plate, story-cast icon and thumbnail.</summary>
    static void BuildPortrait(ItemContext context, string svg, CastInfo info)
    {
        var svgs = context.Shared<SvgSource>();
        var picture = svgs.Picture(context.ContentPath(svg), CastArt.WithFace("normal"));
        var id = Id(info.Id);

        using (var sd = CastArt.Render(picture, CastArt.WholeBodyScale))
        using (var hd = CastArt.Render(picture, CastArt.WholeBodyScale * 2))
            context.WritePictureBundle($"image/character/whole_body/{id}.png{Bundle.Suffix}", Raster.Png(sd), Raster.Png(hd), sd.Width, sd.Height);

        foreach (var (folder, side) in new[] { ("story_cast", 96), ("thumbnail", 128) })
        {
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
        Raster.Draw(surface.Canvas, picture, CastArt.IconSource, new SKRect(0, 0, side, side));
        return surface.Snapshot();
    }
}

/// <summary>A student's sidecar file.</summary>
public sealed class CastInfo
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public string Reading { get; init; } = "";

    public static CastInfo Read(ItemContext context, string json)
    {
        var node = context.ReadJson(json) ?? throw new InvalidDataException($"{json}: empty");
        return new CastInfo
        {
            Id = (int?)node["id"] ?? throw new InvalidDataException($"{json}: no \"id\""),
            Name = (string?)node["name"] ?? throw new InvalidDataException($"{json}: no \"name\""),
            Reading = (string?)node["reading"] ?? "",
        };
    }
}
