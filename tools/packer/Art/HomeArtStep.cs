/*
 * Plans and draws two kinds of home screen picture: wide backgrounds and banners cut from composed
 * scenes. Plan yields one item per banner and one per place, each with a closure over what was
 * parsed, so a banner without its id or scene fails while planning. Backgrounds take their
 * paintings from the shared PlaceImages, grade them and then enlarge them. Banners draw a scene,
 * crop a band, darken its left and set the words last.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The home screen's pictures. Banners (content/art/banners.json): a band of a composed <see cref="Scene"/> with a label,
/// a title and a line set on a night veil at its left, clear of the students (<see cref="BannerWords"/>), as the web resource "images/banner/&lt;id&gt;.png" (672×240).
/// Home backgrounds (content/art/home.json): each listed place at each listed time, drawn a quarter larger than the
/// screen so that it can slide with the student, as the bundle "image/background/mypage/&lt;place&gt;_&lt;time&gt;.png"
/// (1420×800 layout units); a time may take another time's grade ("16": "4").
/// </summary>
public sealed class HomeArtStep : IPackStep
{
    const int Version = 2;
    public const string BannersFile = "art/banners.json";
    public const string HomeFile = "art/home.json";
    public const int BannerWidth = 672;
    public const int BannerHeight = 240;
    /// <summary>
    /// Both sides are 1.25 times PlaceStep's 1136×640, so enlarging keeps the proportions.
    /// </summary>
    public const int WideWidth = 1420;
    public const int WideHeight = 800;

    /// <summary>
    /// One layout for all banners, in banner pixels, as BuildBanner hands over its canvas unscaled.
    /// </summary>
    static readonly BannerWords s_words = new()
    {
        Left = 32,
        PillTop = 30,
        TitleSize = 50,
        TitleBaseline = 138,
        NoteSize = 22,
        NoteBaseline = 186,
        RuleY = 206,
        RuleLength = 176,
    };

    public string Name => "home pictures";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        // Without the cast file no banner is planned, even if the banner list is there; the
        // backgrounds below don't depend on it.
        if (context.Exists(BannersFile) && context.Exists(CastStep.CastFile))
        {
            var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
            foreach (var node in context.ReadJson(BannersFile)?["banners"]?.AsArray() ?? [])
            {
                var banner = node!;
                var id = (int?)banner["id"] ?? throw new InvalidDataException($"{BannersFile}: a banner without \"id\"");
                var scene = Scene.Read(banner["scene"] ?? throw new InvalidDataException($"{BannersFile}: banner {id} without \"scene\""), BannersFile);
                yield return new PackItem
                {
                    Id = "banners/" + id,
                    Version = Version,
                    Inputs = [BannersFile, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                    Weight = 4,
                    Build = c => BuildBanner(c, id, banner, scene, cast),
                };
            }
        }
        if (context.Exists(HomeFile))
            foreach (var (placeId, times) in context.ReadJson(HomeFile)?["backgrounds"]?.AsObject() ?? [])
            {
                var file = Scene.PlaceFile(placeId);
                var place = Place.Read(context.ReadJson(file), file);
                // A null grade falls back on the time's own name: "16": "4" gives (16, 4), and
                // "4": null gives (4, 4).
                var grades = times!.AsObject().Select(t => (Time: t.Key, Grade: (string?)t.Value ?? t.Key)).ToList();
                yield return new PackItem
                {
                    Id = "home/" + placeId,
                    Version = Version,
                    Inputs = [HomeFile, file, place.Source, .. place.Overlays],
                    Weight = 10,
                    Build = c => BuildWide(c, place, grades),
                };
            }
    }

    public static string WideCode(string place, string time) => $"image/background/mypage/{place}_{time}.png{Bundle.Suffix}";

    static void BuildWide(ItemContext c, Place place, IReadOnlyList<(string Time, string Grade)> times)
    {
        // Both paintings are fetched once for all times and stay in the PlaceImages cache, which
        // hands the same images to other callers, so they must not be disposed here.
        var sd = c.Shared<PlaceImages>().Get(c, place, 1);
        var hd = c.Shared<PlaceImages>().Get(c, place, 2);
        foreach (var (time, gradeName) in times)
        {
            // A grade name the place doesn't list finds the default tuple, whose Grade is null,
            // and so gets a new Grade() instead of an error. The bundle is named after the time,
            // not the grade.
            var grade = place.Times.FirstOrDefault(t => t.Time == gradeName).Grade ?? new Grade();
            c.WritePictureBundle(WideCode(place.Id, time), Wide(grade, sd, 1), Wide(grade, hd, 2), WideWidth, WideHeight);
        }
    }

    static byte[] Wide(Grade grade, SKImage image, int density)
    {
        using var graded = grade.Apply(image);
        using var wide = Scene.Resize(graded, WideWidth * density, WideHeight * density);
        return Raster.Png(wide);
    }

    static void BuildBanner(ItemContext c, int id, JsonNode banner, Scene scene, CastDirectory cast)
    {
        using var full = scene.Draw(c, cast, 1);
        var top = (float?)banner["crop_top"] ?? 80;
        // The band has the banner's proportions: 1136 × 240 / 672 ≈ 405.7 high, so the default top
        // of 80 ends at about 485.7. Nothing clamps it; a crop_top from 0 to about 234 keeps the
        // band within the scene's 640.
        var bandHeight = PlaceStep.Width * BannerHeight / (float)BannerWidth;
        using var surface = Raster.Surface(BannerWidth, BannerHeight);
        var canvas = surface.Canvas;
        canvas.DrawImage(full, new SKRect(0, top, PlaceStep.Width, top + bandHeight), SKRect.Create(BannerWidth, BannerHeight),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        // An absent or unknown accent takes the last colour rather than failing.
        var accent = (string?)banner["accent"] switch
        {
            "coral" => new SKColor(0xDE, 0x4F, 0x78),
            "sea" => new SKColor(0x3F, 0xB8, 0xC0),
            _ => new SKColor(0x6A, 0x5C, 0xAE),
        };
        // A night veil from the left, so the words read over any painting.
        using (var veil = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(BannerWidth * 0.72f, 0),
                [new SKColor(0x1C, 0x1D, 0x4A, 0xE8), new SKColor(0x1C, 0x1D, 0x4A, 0x90), new SKColor(0x1C, 0x1D, 0x4A, 0)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(SKRect.Create(BannerWidth, BannerHeight), veil);
        // The words come after the veil so that it doesn't dim them. With top and the ratio 1136 /
        // 672 ≈ 1.69 a banner point can be carried into the scene: x 32, y 138 becomes about x 54,
        // y 313.
        using (var ink = scene.DrawCastInk(c, cast))
            s_words.Draw(canvas, c.Shared<Fonts>(), ink, top, PlaceStep.Width / (float)BannerWidth, $"{BannersFile}: banner {id}",
                (string?)banner["label"] ?? "", (string?)banner["title"] ?? "", (string?)banner["note"] ?? "", accent);
        var path = $"images/banner/{id}.png";
        c.Write(PackAddress.WebResource(path), Raster.Png(surface));
        c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
    }
}
