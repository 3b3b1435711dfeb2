/*
 * Plans one item per entry of the screen table and one item for all group emblems, and holds the
 * code that draws them. Plan reads and parses the scenes at once, while drawing waits in the Build
 * delegates, which receive the scene and cast directory already loaded. Screen pictures are drawn
 * at two densities and bundled, except for one name that becomes a web JPEG. Emblems take their
 * crest from the icon sheet that TitleStep also reads, so both steps depend on the ids in that
 * sheet.
 */
using System.Globalization;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// Pictures that screens name by role: per-screen backgrounds (content/art/screens.json maps a screen name such as
/// "story_index" to a <see cref="Scene"/>; bundle "image/background/function/&lt;name&gt;.png"), the story placeholder
/// "images/story/frame/content/default.jpg", and one emblem per group of master/groups.json ("images/committee/&lt;id&gt;.jpg").
/// </summary>
public sealed class SkinPicturesStep : IPackStep
{
    const int Version = 1;
    public const string ScreensFile = "art/screens.json";
    const string Groups = "master/groups.json";

    public string Name => "skin pictures";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        // Scenes can't be resolved without the cast file, so screens need both files. The emblems
        // below have their own condition and are still planned when either of these is missing.
        if (context.Exists(ScreensFile) && context.Exists(CastStep.CastFile))
        {
            var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
            foreach (var (name, node) in context.ReadJson(ScreensFile)!.AsObject())
            {
                var scene = Scene.Read(node!, ScreensFile);
                yield return new PackItem
                {
                    Id = "screens/" + name,
                    Version = Version,
                    Inputs = [ScreensFile, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                    Weight = 4,
                    Build = c => BuildScreen(c, name, scene, cast),
                };
            }
        }
        if (context.Exists(Groups) && context.Exists(TitleStep.IconsFile))
            yield return new PackItem { Id = "emblems", Version = Version, Inputs = [Groups, TitleStep.IconsFile], Build = BuildEmblems };
    }

    /// <summary>
    /// Density 2 is a second drawing of the scene, not an enlargement of the first, so detail is
    /// kept. The name story_default leaves early with a web JPEG cut from the larger drawing and
    /// writes no bundle.
    /// </summary>
    static void BuildScreen(ItemContext c, string name, Scene scene, CastDirectory cast)
    {
        using var sd = scene.Draw(c, cast, 1);
        using var hd = scene.Draw(c, cast, 2);
        if (name == "story_default")
        {
            using var photo = Scene.Resize(hd, StillStep.PhotoWidth, StillStep.PhotoHeight);
            const string path = "images/story/frame/content/default.jpg";
            c.Write(PackAddress.WebResource(path), Raster.Jpeg(photo));
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
            return;
        }
        // The size passed on is that of the density 1 picture, so it stays in layout units for
        // both pictures.
        c.WritePictureBundle($"image/background/function/{name}.png{Bundle.Suffix}", Raster.Png(sd), Raster.Png(hd), sd.Width, sd.Height);
    }

    /// <summary>A group's emblem: the school crest in gold on night indigo, with the group's name below.</summary>
    static void BuildEmblems(ItemContext c)
    {
        var icons = System.Xml.Linq.XDocument.Parse(c.ReadText(TitleStep.IconsFile));
        // Matching on the local name avoids spelling out the SVG namespace. First throws when the
        // sheet has no symbol with this id, so renaming it there stops the emblems.
        var crest = icons.Descendants().First(e => e.Name.LocalName == "symbol" && (string?)e.Attribute("id") == "icon_crest");
        // A symbol is not painted by itself, so its children are moved into a new root. The color
        // on that root is what currentColor inside the crest resolves to.
        var svg = $"""<svg xmlns="http://www.w3.org/2000/svg" width="24" height="24" viewBox="0 0 24 24" color="#F3C66B">{string.Concat(crest.Nodes().Select(n => n.ToString()))}</svg>""";
        // The SKSvg owns the picture, so it has to live until the loop has drawn the last emblem.
        using var sk = new Svg.Skia.SKSvg();
        var picture = sk.FromSvg(svg) ?? throw new InvalidDataException("icon_crest draws nothing");
        var fonts = c.Shared<Fonts>();
        foreach (var group in c.ReadJson(Groups)!.AsArray())
        {
            var id = ((int)group!["id"]!).ToString(CultureInfo.InvariantCulture);
            var name = (string?)group["name"] ?? "";
            using var surface = Raster.Surface(256, 256);
            var canvas = surface.Canvas;
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256), [new SKColor(0x34, 0x3A, 0x73), new SKColor(0x1C, 0x1D, 0x4A)], SKShaderTileMode.Clamp))
            using (var paint = new SKPaint { Shader = shader })
                canvas.DrawRect(0, 0, 256, 256, paint);
            using (var ring = new SKPaint { Color = new SKColor(0xF3, 0xC6, 0x6B), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
                canvas.DrawCircle(128, 104, 70, ring);
            // The 24-unit crest is scaled to 100 pixels, from (78, 54) to (178, 154). Its centre
            // is (128, 104), the centre of the ring, so the two have to move together.
            Raster.Draw(canvas, picture, new SKRect(0, 0, 24, 24), SKRect.Create(78, 54, 100, 100));
            // Six characters still get size 28; seven or more get 22.
            using var font = new SKFont(fonts.Face(800), name.Length > 6 ? 22 : 28);
            using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawText(name, 128, 220, SKTextAlign.Center, font, text);
            using var image = surface.Snapshot();
            var path = $"images/committee/{id}.jpg";
            c.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
    }
}
