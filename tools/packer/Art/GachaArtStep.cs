/*
 * Plans and paints the draw pictures and, for each student of the cast, a name plate and a message
 * card. Plan yields one item per picture, then the hand-over rule pages, then one item per
 * student; the drawing happens in the items' Build callbacks. A thumbnail is cut from a full
 * scene, darkened at the left and lettered, once for each of two densities. A name plate is also
 * drawn at both densities, but passes through Packed, which puts its transparency beside its
 * colours in one wider image. The message card is drawn once and written as a JPEG web resource.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The gacha's pictures (content/art/gachas.json). Each gacha picture is a band of a composed <see cref="Scene"/> with
/// its heading, title and line on a night veil, clear of the students (<see cref="BannerWords"/>), as the bundle "image/gacha/thumbnail/&lt;code&gt;.png" (900×340). Per
/// student: the name plate of the draw, packed with its transparency ("image/gacha/character_name/&lt;id&gt;.png",
/// 400×96 shown), and the card of the student's line ("images/gacha/character_message/&lt;id&gt;.jpg", 560×120) with the
/// line of content/voices.json's "gacha". The card hand-over's rule pages (<see cref="HandOverRulePages"/>).
/// </summary>
public sealed class GachaArtStep : IPackStep
{
    const int Version = 2;
    public const string GachasFile = "art/gachas.json";
    public const int ThumbnailWidth = 900;
    public const int ThumbnailHeight = 340;
    public const int MessageWidth = 560;
    public const int MessageHeight = 120;

    /// <summary>
    /// Measured in the thumbnail's 900×340 units, not in pixels or scene units, because Thumbnail
    /// scales the canvas before these words are drawn.
    /// </summary>
    static readonly BannerWords s_words = new()
    {
        Left = 36,
        PillTop = 56,
        TitleSize = 56,
        TitleBaseline = 176,
        NoteSize = 24,
        NoteBaseline = 228,
        RuleY = 252,
        RuleLength = 222,
    };

    public string Name => "gacha pictures";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        // Without either file the whole step plans nothing, including the students' items and the
        // rule pages.
        if (!context.Exists(GachasFile) || !context.Exists(CastStep.CastFile))
            yield break;
        var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
        foreach (var node in context.ReadJson(GachasFile)?["pictures"]?.AsArray() ?? [])
        {
            var picture = node!;
            var code = (string?)picture["code"] ?? throw new InvalidDataException($"{GachasFile}: a picture without \"code\"");
            var scene = Scene.Read(picture["scene"] ?? throw new InvalidDataException($"{GachasFile}: {code} without \"scene\""), GachasFile);
            yield return new PackItem
            {
                Id = "gacha/" + code,
                Version = Version,
                Inputs = [GachasFile, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                Weight = 6,
                Build = c => BuildThumbnail(c, code, picture, scene, cast),
            };
        }
        // Stands outside the loop, so it is planned once, even when the list of pictures is empty.
        yield return HandOverRulePages.Item();
        foreach (var id in cast.Ids)
            yield return new PackItem
            {
                Id = "gacha/student/" + id,
                Version = Version,
                Inputs = [GachasFile, CastStep.CastFile, CastStep.CharactersFile, "voices.json"],
                Build = c => BuildStudent(c, id),
            };
    }

    static void BuildThumbnail(ItemContext c, string code, JsonNode picture, Scene scene, CastDirectory cast)
    {
        // Counted in scene units from the scene's top, before density is applied.
        var top = (float?)picture["crop_top"] ?? 60;
        c.WritePictureBundle($"image/gacha/thumbnail/{code}.png{Bundle.Suffix}", Raster.Png(Thumbnail(c, picture, scene, cast, top, 1)),
            Raster.Png(Thumbnail(c, picture, scene, cast, top, 2)), ThumbnailWidth, ThumbnailHeight);
    }

    static SKImage Thumbnail(ItemContext c, JsonNode picture, Scene scene, CastDirectory cast, float top, int density)
    {
        using var full = scene.Draw(c, cast, density);
        // The band takes the scene's full width and the height that keeps the thumbnail's
        // proportions, so nothing is stretched. For a scene 1136 wide that is 1136 × 340 / 900,
        // about 429; with the default top of 60 the band runs from 60 to about 489.
        var bandHeight = PlaceStep.Width * ThumbnailHeight / (float)ThumbnailWidth;
        using var surface = Raster.Surface(ThumbnailWidth * density, ThumbnailHeight * density);
        var canvas = surface.Canvas;
        // Both rectangles are in pixels and already include the density, so this must come before
        // canvas.Scale, which would otherwise enlarge the target a second time.
        canvas.DrawImage(full, new SKRect(0, top * density, PlaceStep.Width * density, (top + bandHeight) * density), SKRect.Create(ThumbnailWidth * density, ThumbnailHeight * density),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        canvas.Scale(density);
        var accent = (string?)picture["accent"] switch
        {
            "coral" => new SKColor(0xDE, 0x4F, 0x78),
            "sea" => new SKColor(0x3F, 0xB8, 0xC0),
            "gold" => new SKColor(0xE2, 0xA9, 0x4A),
            _ => new SKColor(0x6A, 0x5C, 0xAE),
        };
        // The three stops share one colour and differ only in opacity: strong at the left edge,
        // weaker at about x 327, gone at 594. Clamp keeps the rest of the picture clear. It goes
        // over the scene and under the words.
        using (var veil = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(ThumbnailWidth * 0.66f, 0),
                [new SKColor(0x1C, 0x1D, 0x4A, 0xE8), new SKColor(0x1C, 0x1D, 0x4A, 0x90), new SKColor(0x1C, 0x1D, 0x4A, 0)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(SKRect.Create(ThumbnailWidth, ThumbnailHeight), veil);
        // The crop's top and the ratio of scene to thumbnail let a place in the words be matched
        // to the scene. With a top of 60 and a ratio of 1136 / 900, the title's baseline at 176
        // lies at about 282 in the scene.
        using (var ink = scene.DrawCastInk(c, cast))
            s_words.Draw(canvas, c.Shared<Fonts>(), ink, top, PlaceStep.Width / (float)ThumbnailWidth, $"{GachasFile}: {(string?)picture["code"]}",
                (string?)picture["label"] ?? "", (string?)picture["title"] ?? "", (string?)picture["note"] ?? "", accent);
        return surface.Snapshot();
    }

    static void BuildStudent(ItemContext c, int id)
    {
        var fonts = c.Shared<Fonts>();
        var info = CastInfo.Read(c, id, hasCharacters: true);
        var (w, h) = NamePlate.Size;
        using (var sdPlate = NamePlate.Draw(fonts, info, 1))
        using (var hdPlate = NamePlate.Draw(fonts, info, 2))
        using (var sd = Packed(sdPlate))
        using (var hd = Packed(hdPlate))
        {
            var code = $"image/gacha/character_name/{id}.png{Bundle.Suffix}";
            c.WriteBundle(code, "sd", [new BundleObject(id + ".png", Raster.Png(sd))]);
            c.WriteBundle(code, "hd", [new BundleObject(id + ".png", Raster.Png(hd))]);
            // One record serves both densities, so it holds the size at density 1. The width is
            // that of the packed image: a plate 400 wide is recorded as 1000.
            c.Publish(RecordKinds.Picture, code, new JsonObject { ["width"] = w * 5 / 2, ["height"] = h, ["type"] = PictureWidth.TransparentColorPack });
        }
        // The first entry with this student's id wins. Without an entry, or without a text in it,
        // the card shows the student's name in place of the line.
        var line = c.ReadJson("voices.json")?["gacha"]?.AsArray().FirstOrDefault(l => (int?)l?["character_id"] == id)?["text"]?.GetValue<string>() ?? info.Name;
        using var message = Message(fonts, info, line);
        var path = $"images/gacha/character_message/{id}.jpg";
        c.Write(PackAddress.WebResource(path), Raster.Jpeg(message, 90));
        c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
    }

    /// <summary>The engine's packed form: the colours at the left, the coverage as white on black beside them.</summary>
    static SKImage Packed(SKImage picture)
    {
        // These are pixel sizes, with the density already in them, so the canvas is not scaled
        // here.
        var (w, h) = (picture.Width, picture.Height);
        using var surface = Raster.Surface(w * 5 / 2, h);
        var canvas = surface.Canvas;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        canvas.DrawImage(picture, SKRect.Create(0, 0, w, h), sampling);
        // The coverage is stretched to one and a half times the picture's width at the same
        // height. For a plate 400 wide the colours fill 0 to 400 and the coverage 400 to 1000. An
        // even width keeps both integer divisions exact, so the two parts fill the surface.
        var alpha = SKRect.Create(w, 0, w * 3 / 2, h);
        using (var black = new SKPaint { Color = SKColors.Black })
            canvas.DrawRect(alpha, black);
        // SrcIn replaces each pixel's colour with white and keeps its alpha. Over the black laid
        // down first, alpha becomes brightness: an opaque pixel turns white, a half transparent
        // one mid grey, an empty one stays black.
        using (var white = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn) })
            canvas.DrawImage(picture, alpha, sampling, white);
        return surface.Snapshot();
    }

    /// <summary>The student's line on a paper card with a coral edge and the name in violet.</summary>
    static SKImage Message(Fonts fonts, CastInfo info, string line)
    {
        using var surface = Raster.Surface(MessageWidth, MessageHeight);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xFD, 0xF9, 0xF3));
        using (var wash = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, MessageHeight), [new SKColor(0xFD, 0xF9, 0xF3), new SKColor(0xF1, 0xEC, 0xF6)], SKShaderTileMode.Clamp) })
            canvas.DrawRect(SKRect.Create(MessageWidth, MessageHeight), wash);
        using (var coral = new SKPaint { Color = new SKColor(0xDE, 0x4F, 0x78), IsAntialias = true })
            canvas.DrawRect(SKRect.Create(0, 0, 10, MessageHeight), coral);
        // A stroke is centred on its path, so the inset of 1.5 keeps all 3 units of the frame
        // inside the card. Drawn after the coral strip, it covers that strip's outer 3 units.
        using (var gold = new SKPaint { Color = new SKColor(0xF3, 0xC6, 0x6B), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
            canvas.DrawRect(SKRect.Create(1.5f, 1.5f, MessageWidth - 3, MessageHeight - 3), gold);
        using (var font = new SKFont(fonts.Face(800), 18) { Subpixel = true, Edging = SKFontEdging.Antialias })
        using (var violet = new SKPaint { Color = new SKColor(0x6A, 0x5C, 0xAE), IsAntialias = true })
            canvas.DrawText(info.Name, 32, 38, SKTextAlign.Left, font, violet);
        using (var font = new SKFont(fonts.Face(700), 22) { Subpixel = true, Edging = SKFontEdging.Antialias })
        using (var ink = new SKPaint { Color = new SKColor(0x2E, 0x2C, 0x54), IsAntialias = true })
        {
            var size = 22f;
            while (size > 14 && font.MeasureText(line) > MessageWidth - 60)
                font.Size = size -= 1;
            canvas.DrawText(line, 32, 84, SKTextAlign.Left, font, ink);
        }
        return surface.Snapshot();
    }
}
