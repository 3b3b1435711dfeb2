using System.Globalization;
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The card pictures. Each card of content/master/cards.json has two paintings in content/art/cards.json, its
/// "default" and its "evolved" form (<see cref="CardPainting"/>); each form is drawn plain and special (with the
/// special form's halo and confetti). E is "default/" or "evolved/", S "normal/" or "special/":
/// <list type="bullet">
/// <item>web "images/card/fullsize/no_frame/E S id.jpg" and ".../frame/...", 640×900; "images/card/halfsize/(no_)frame/E S id.jpg", 320×450;</item>
/// <item>web "images/card/blur/no_frame/E normal/id.jpg": the plain painting blurred (sigma 12), 640×900;</item>
/// <item>bundle "image/card/square/frame/content/E S id.png", 100×100: the face, framed; "image/card/rect/frame/E S id.png", 140×196: the upper body, framed;</item>
/// <item>bundle "image/card/fullsize/transparent/E id.png": the student alone, 400×600 as shown, packed (type 2 of the
/// colour-pack table, the engine's transparent packing): the picture at the left two fifths of a texture 1000 wide,
/// its alpha as grey stretched across the other three fifths.</item>
/// </list>
/// </summary>
public sealed class CardStep : IPackStep
{
    const int Version = 5;
    public const string CardsFile = "master/cards.json";
    public const string ArtFile = "art/cards.json";
    public const int HalfWidth = CardPainting.Width / 2;
    public const int HalfHeight = CardPainting.Height / 2;
    public const int SquareSize = 100;
    public const int RectWidth = 140;
    public const int RectHeight = 196;
    public const int TransparentWidth = 400;
    public const int TransparentHeight = 600;
    public const float BlurSigma = 12;

    public string Name => "cards";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        if (!context.Exists(CardsFile) || !context.Exists(ArtFile) || !context.Exists(CastStep.CastFile))
            yield break;
        var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
        var art = context.ReadJson(ArtFile)!.AsObject();
        foreach (var card in context.ReadJson(CardsFile)!.AsArray())
        {
            var id = ((int)card!["id"]!).ToString(CultureInfo.InvariantCulture);
            var brief = art[id] ?? throw new InvalidDataException($"{ArtFile}: card {id} has no paintings");
            var forms = new[] { "default", "evolved" }
                .Select(f => CardPainting.Read(brief[f] ?? throw new InvalidDataException($"{ArtFile}: card {id} has no \"{f}\""), $"{ArtFile} {id} {f}"))
                .ToArray();
            var student = cast.Svg((int)card["character_id"]!);
            var places = forms.Select(f => Scene.PlaceFile(f.Place)).Distinct().ToList();
            var placeSources = places.SelectMany(p =>
            {
                var place = Art.Place.Read(context.ReadJson(p), p);
                return new[] { place.Source }.Concat(place.Overlays);
            });
            yield return new PackItem
            {
                Id = "cards/" + id,
                Version = Version,
                Inputs = [CardsFile, ArtFile, CastStep.CastFile, student, .. places, .. placeSources.Distinct()],
                Parameters = card.ToJsonString() + brief.ToJsonString(),
                Weight = 8,
                Build = c => Build(c, id, card, forms, student),
            };
        }
    }

    static void Build(ItemContext c, string id, JsonNode card, CardPainting[] forms, string student)
    {
        var fonts = c.Shared<Fonts>();
        var svgs = c.Shared<SvgSource>();
        var rarity = (int)card["rare_type_id"]!;
        var subName = (string?)card["sub_name"] ?? "";
        var name = (string?)card["main_name"] ?? "";
        var year = (int?)card["year_type_id"] ?? 1;
        for (var f = 0; f < forms.Length; f++)
        {
            var form = forms[f];
            var evolved = f == 1;
            var e = Card.EvolvedFolder(evolved);
            var place = Art.Place.Read(c.ReadJson(Scene.PlaceFile(form.Place)), Scene.PlaceFile(form.Place));
            var grade = place.Times.FirstOrDefault(t => t.Time == form.Time).Grade ?? new Grade();
            using var graded = grade.Apply(c.Shared<PlaceImages>().Get(c, place, 2));
            var picture = svgs.Picture(c.ContentPath(student), form.Layers);
            foreach (var special in new[] { false, true })
            {
                var s = Card.SpecialFolder(special);
                using var painting = form.Draw(c, picture, graded, special);
                using var framed = CardFrame.Full(painting, fonts, rarity, subName, name, year, evolved, special);
                Web(c, $"images/card/fullsize/no_frame/{e}{s}{id}.jpg", painting);
                Web(c, $"images/card/fullsize/frame/{e}{s}{id}.jpg", framed);
                using (var half = Scene.Resize(painting, HalfWidth, HalfHeight))
                    Web(c, $"images/card/halfsize/no_frame/{e}{s}{id}.jpg", half);
                using (var half = Scene.Resize(framed, HalfWidth, HalfHeight))
                    Web(c, $"images/card/halfsize/frame/{e}{s}{id}.jpg", half);
                if (!special)
                    using (var blurred = Scene.Blur(painting, BlurSigma))
                        Web(c, $"images/card/blur/no_frame/{e}normal/{id}.jpg", blurred);
                var face = Square(form.FaceSquare);
                Bundle(c, $"image/card/square/frame/content/{e}{s}{id}.png", SquareSize, SquareSize,
                    density => CardFrame.Small(painting, face, SquareSize * density, SquareSize * density, fonts, rarity, evolved, special));
                var upper = Upper(form);
                Bundle(c, $"image/card/rect/frame/{e}{s}{id}.png", RectWidth, RectHeight,
                    density => CardFrame.Small(painting, upper, RectWidth * density, RectHeight * density, fonts, rarity, evolved, special));
            }
            var sd = Packed(picture, 1);
            var hd = Packed(picture, 2);
            var code = $"image/card/fullsize/transparent/{e}{id}.png{Formats.Bundle.Suffix}";
            var objectName = id + ".png";
            c.WriteBundle(code, "sd", [new BundleObject(objectName, Raster.Png(sd))]);
            c.WriteBundle(code, "hd", [new BundleObject(objectName, Raster.Png(hd))]);
            c.Publish(RecordKinds.Picture, code, new JsonObject
            {
                ["width"] = TransparentWidth * 5 / 2,
                ["height"] = TransparentHeight,
                ["type"] = PictureWidth.TransparentColorPack,
            });
            sd.Dispose();
            hd.Dispose();
        }
    }

    static void Web(ItemContext c, string path, SKImage image)
    {
        c.Write(PackAddress.WebResource(path), Raster.Jpeg(image, 88));
        c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
    }

    static void Bundle(ItemContext c, string path, int width, int height, Func<int, SKImage> draw)
    {
        using var sd = draw(1);
        using var hd = draw(2);
        c.WritePictureBundle(path + Formats.Bundle.Suffix, Raster.Png(sd), Raster.Png(hd), width, height);
    }

    /// <summary>The face square, kept inside the card.</summary>
    static SKRect Square(SKRect face)
    {
        var side = Math.Min(face.Width, CardPainting.Width);
        var left = Math.Clamp(face.Left, 0, CardPainting.Width - side);
        var top = Math.Clamp(face.Top, 0, CardPainting.Height - side);
        return SKRect.Create(left, top, side, side);
    }

    /// <summary>The upper body in the deck rectangle's proportion: from a little above the head down, centred on the student.</summary>
    static SKRect Upper(CardPainting form)
    {
        var face = form.FaceSquare;
        var width = Math.Min(CardPainting.Width, face.Width * 1.9f);
        var height = width * RectHeight / RectWidth;
        var left = Math.Clamp(face.MidX - width / 2, 0, CardPainting.Width - width);
        var top = Math.Clamp(face.Top - face.Height * 0.25f, 0, CardPainting.Height - height);
        return SKRect.Create(left, top, width, height);
    }

    /// <summary>
    /// The packed transparent form at a density: the whole student in the form's pose and face (the art at half size
    /// fills 400×600 exactly), then its alpha as grey stretched to one and a half times that width.
    /// </summary>
    static SKImage Packed(SKPicture student, int density)
    {
        var (w, h) = (TransparentWidth * density, TransparentHeight * density);
        using var surface = Raster.Surface(w * 5 / 2, h);
        var canvas = surface.Canvas;
        var source = new SKRect(0, 0, CastArt.SourceWidth, CastArt.SourceHeight);
        Raster.Draw(canvas, student, source, SKRect.Create(0, 0, w, h));
        var alpha = SKRect.Create(w, 0, w * 3 / 2, h);
        using (var black = new SKPaint { Color = SKColors.Black })
            canvas.DrawRect(alpha, black);
        using (var white = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn) })
            Raster.Draw(canvas, student, source, alpha, white);
        return surface.Snapshot();
    }
}

/// <summary>The folder pieces of the card picture codes.</summary>
static class Card
{
    public static string EvolvedFolder(bool evolved) => evolved ? "evolved/" : "default/";

    public static string SpecialFolder(bool special) => special ? "special/" : "normal/";
}
