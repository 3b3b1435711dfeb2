using System.Globalization;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The rooms' pictures. For every student and every dress of content/master/rooms.json, the dress's card: the student
/// in it (the uniform recoloured as the dress says) from the waist up on a soft ground, "image/dress/default/&lt;id&gt;.png"
/// for a dress and, whole and small on a sea-green ground, "image/dress/mini/&lt;id&gt;.png" for a mini dress (the id is
/// the student's id times 100 plus the dress's number, as the stand-in server counts).
/// </summary>
public sealed class RoomArtStep : IPackStep
{
    const int Version = 1;
    public const int DressSide = 256;

    /// <summary>From the waist up: the part of the 800×1200 art a dress card shows.</summary>
    static readonly SKRect s_bust = new(140, 120, 660, 640);

    /// <summary>The whole figure, for a mini dress.</summary>
    static readonly SKRect s_whole = new(-100, 40, 900, 1040);

    public string Name => "room pictures";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (context.Exists(DressColours.RoomsFile) && context.Exists(CastStep.CastFile))
        {
            var rooms = context.ReadJson(DressColours.RoomsFile);
            foreach (var member in context.ReadJson(CastStep.CastFile)?["cast"]?.AsArray() ?? [])
            {
                var id = (int?)member?["character_id"] ?? 0;
                var slug = (string?)member?["art"];
                if (id == 0 || slug == null)
                    continue;
                var svg = $"art/cast/{slug}.svg";
                yield return new PackItem
                {
                    Id = "rooms/dresses/" + slug,
                    Version = Version,
                    Inputs = [svg, DressColours.RoomsFile],
                    Weight = 4,
                    Build = c => BuildDresses(c, svg, id, rooms),
                };
            }
        }
    }

    static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    static void BuildDresses(ItemContext c, string svg, int characterId, JsonNode? rooms)
    {
        var source = XDocument.Load(c.ContentPath(svg));
        var recoloured = DressColours.Recoloured(rooms).ToDictionary(d => d.DressType, d => d.Gradients, StringComparer.Ordinal);
        foreach (var dress in rooms?["dresses"]?.AsArray() ?? [])
        {
            var number = (int?)dress?["number"] ?? 0;
            var group = (int?)dress?["group_type_id"] ?? 0;
            var type = (string?)dress?["dress_type"] ?? "default";
            var doc = recoloured.TryGetValue(type, out var gradients) ? DressColours.Apply(source, gradients) : source;
            var picture = SvgSource.PictureOf(doc, CastArt.WithFace(group == 1 ? "smile" : "normal"));
            var mini = group == 1;
            var code = $"image/dress/{(mini ? "mini" : "default")}/{Id(characterId * 100 + number)}.png{Bundle.Suffix}";
            c.WritePictureBundle(code, Raster.Png(Card(picture, mini, 1)), Raster.Png(Card(picture, mini, 2)), DressSide, DressSide);
        }
    }

    static SKImage Card(SKPicture picture, bool mini, int density)
    {
        var side = DressSide * density;
        using var surface = Raster.Surface(side, side);
        var canvas = surface.Canvas;
        var (top, bottom) = mini ? (new SKColor(0xCF, 0xF1, 0xEC), new SKColor(0x7F, 0xDC, 0xD6)) : (new SKColor(0xFD, 0xF9, 0xF3), new SKColor(0xE2, 0xDC, 0xEF));
        using (var ground = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, side), [top, bottom], SKShaderTileMode.Clamp) })
            canvas.DrawRect(SKRect.Create(side, side), ground);
        using (var halo = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(0x90) })
            canvas.DrawCircle(side / 2f, side * 0.42f, side * 0.36f, halo);
        Raster.Draw(canvas, picture, mini ? s_whole : s_bust, SKRect.Create(side, side));
        return surface.Snapshot();
    }
}
