/*
 * Plans and paints the pictures that go with events. Plan runs first: it parses the events and
 * cast files once, yields one item per event plus a single item for all deliverables, and leaves
 * the drawing to each item's Build callback. Build then draws the scene, a logo for later events
 * and the numbered rule pages, handing the event's accent colour to Logo and Drawing. Bundled
 * pictures are drawn twice, at density 1 and 2, while their recorded size stays that of density 1.
 * Rule pages are drawn once and written as JPEG web resources.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The events' pictures (content/art/events.json): for each event its key picture, a composed <see cref="Scene"/> as the
/// bundle "image/event/top/&lt;id&gt;.jpg" (1136×640); from event 4 on its logo, the event's kind on a pill over its name
/// in large type with a gold star, as the bundle "image/event/toplogo/&lt;id&gt;.png" (440×160); and its rule pages in
/// the rule pages' look, as the web resources "images/tutorial/event/&lt;id&gt;_&lt;page&gt;.jpg" (events 1 and 2 share
/// "images/tutorial/event/&lt;page&gt;.jpg"). The creation event's deliverables are painted from content/art/items/ as
/// "image/event/item/no_frame/content/&lt;id&gt;.png" and, on their card, "images/event/item/frame/content/&lt;id&gt;.jpg".
/// </summary>
public sealed class EventArtStep : IPackStep
{
    const int Version = 1;
    public const string EventsFile = "art/events.json";
    public const int LogoWidth = 440;
    public const int LogoHeight = 160;

    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_night = new(0x1C, 0x1D, 0x4A);
    static readonly SKColor s_ink = new(0x2E, 0x2C, 0x54);
    /// <summary>
    /// Listed from the lowest bar to the highest: Drawing uses the bar's index here, so the order
    /// must rise and there must be five entries.
    /// </summary>
    static readonly string[] s_phaseLetters = ["D", "C", "B", "A", "S"];

    public string Name => "event pictures";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        // Both files are needed: if either is absent nothing is planned, not even the
        // deliverables, which do not use the cast.
        if (!context.Exists(EventsFile) || !context.Exists(CastStep.CastFile))
            yield break;
        var cast = new CastDirectory(context.ReadJson(CastStep.CastFile));
        var root = context.ReadJson(EventsFile)!;
        foreach (var node in root["events"]?.AsArray() ?? [])
        {
            var e = node!;
            var id = (int?)e["id"] ?? throw new InvalidDataException($"{EventsFile}: an event without \"id\"");
            var scene = Scene.Read(e["scene"] ?? throw new InvalidDataException($"{EventsFile}: event {id} without \"scene\""), EventsFile);
            // The callback keeps the node, scene and cast parsed during planning, so it does not
            // parse those files again. They are still listed as inputs because their content
            // decides the picture. Distinct drops paths that the scene names more than once.
            yield return new PackItem
            {
                Id = "events/" + id,
                Version = Version,
                Inputs = [EventsFile, CastStep.CastFile, .. scene.Inputs(context, cast).Distinct()],
                Weight = 6,
                Build = c => Build(c, id, e, scene, cast),
            };
        }
        // Built into a list during planning, so an entry without an id fails here and not halfway
        // through painting. All the drawings are inputs of one item, which paints them together.
        var arts = (root["deliverables"]?.AsArray() ?? []).Select(d => (Id: (int)d!["id"]!, File: "art/items/" + (string)d["art"]! + ".svg")).ToList();
        if (arts.Count > 0)
            yield return new PackItem
            {
                Id = "events/deliverables",
                Version = Version,
                Inputs = [EventsFile, .. arts.Select(a => a.File)],
                Build = c =>
                {
                    foreach (var (id, file) in arts)
                        RewardPicturesStep.Painted(c, file, "#F3C66B", $"images/event/item/frame/content/{id}.jpg", $"image/event/item/no_frame/content/{id}.png");
                },
            };
    }

    /// <summary>
    /// A missing or unknown name gives violet instead of an error, so a misspelt accent shows only
    /// in the picture.
    /// </summary>
    static SKColor Accent(string? name) => name switch
    {
        "coral" => new SKColor(0xDE, 0x4F, 0x78),
        "sea" => new SKColor(0x3F, 0xB8, 0xC0),
        _ => new SKColor(0x6A, 0x5C, 0xAE),
    };

    static void Build(ItemContext c, int id, JsonNode e, Scene scene, CastDirectory cast)
    {
        var accent = Accent((string?)e["accent"]);
        var name = (string?)e["name"] ?? "";
        using (var sd = scene.Draw(c, cast, 1))
        using (var hd = scene.Draw(c, cast, 2))
            c.WritePictureBundle($"image/event/top/{id}.jpg{Bundle.Suffix}", Raster.Png(sd), Raster.Png(hd), PlaceStep.Width, PlaceStep.Height);
        var fonts = c.Shared<Fonts>();
        // The logo starts at event 4 but the id prefix of the rule pages at event 3, so event 3
        // has its own pages and no logo.
        if (id >= 4)
        {
            using var sd = Logo(fonts, name, (string?)e["kind"] ?? "", accent, 1);
            using var hd = Logo(fonts, name, (string?)e["kind"] ?? "", accent, 2);
            c.WritePictureBundle($"image/event/toplogo/{id}.png{Bundle.Suffix}", Raster.Png(sd), Raster.Png(hd), LogoWidth, LogoHeight);
        }
        var rules = (e["rules"]?.AsArray() ?? []).Select(r => (Title: (string?)r!["title"] ?? "", Lines: (r["lines"]?.AsArray() ?? []).Select(l => (string?)l ?? "").ToArray())).ToList();
        for (var p = 0; p < rules.Count; p++)
        {
            // The lambda captures a variable, not a value, and a for loop has one p for all its
            // rounds. The copy ties each drawing to its own page whenever RulePageArt calls it.
            var page = p;
            var rule = new RulePage(rules[p].Title, rules[p].Lines, (canvas, f, area) => Drawing(canvas, f, area, page, accent));
            using var image = RulePageArt.Draw(fonts, rule, p + 1, rules.Count);
            var number = (p + 1).ToString(CultureInfo.InvariantCulture);
            // Pages count from 1 in the path. The second page of event 5 is "5_2.jpg", while that
            // of event 1 or 2 is plain "2.jpg", so those two events write to the same paths.
            var path = "images/tutorial/event/" + (id >= 3 ? id.ToString(CultureInfo.InvariantCulture) + "_" : "") + number + ".jpg";
            c.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
    }

    /// <summary>The logo: the kind on an accent pill, the name in white with a violet shadow and a gold star.</summary>
    static SKImage Logo(Fonts fonts, string name, string kind, SKColor accent, int density)
    {
        using var surface = Raster.Surface(LogoWidth * density, LogoHeight * density);
        var canvas = surface.Canvas;
        // From here on positions are in the 440×160 units of the logo; the scale turns them into
        // pixels, so one set of numbers serves both densities.
        canvas.Scale(density);
        using (var font = new SKFont(fonts.Face(800), 18) { Subpixel = true, Edging = SKFontEdging.Antialias })
        {
            // The 32 extra units are 16 of padding on each side: the pill starts at 8 and the text
            // at 24. A kind 60 wide gives a pill from 8 to 100. An empty kind still draws a pill,
            // 32 by 32 and therefore a circle.
            var width = font.MeasureText(kind) + 32;
            using var pill = new SKPaint { IsAntialias = true, Color = accent };
            canvas.DrawRoundRect(new SKRoundRect(SKRect.Create(8, 12, width, 32), 16), pill);
            using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawText(kind, 24, 34, SKTextAlign.Left, font, white);
        }
        var size = 46f;
        using var title = new SKFont(fonts.Face(800), size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        // Shrinks the name in steps of 2 until it fits 400 units. A name 460 wide at 46 comes down
        // to about 400 at size 40 and stays there. At 24 the shrinking ends even if the name is
        // still wider.
        while (title.MeasureText(name) > LogoWidth - 40 && size > 24)
            title.Size = size -= 2;
        // The outline must come before the fill. Its stroke of 8 is centred on the letters' edges,
        // so the fill covers the inner half and about 4 units remain visible outside. Only the
        // outline carries the shadow, which keeps it behind the white letters.
        using (var shadow = SKImageFilter.CreateDropShadow(0, 3, 4, 4, new SKColor(0x6A, 0x5C, 0xAE, 0xE0)))
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeJoin = SKStrokeJoin.Round, Color = s_night, ImageFilter = shadow })
            canvas.DrawText(name, 10, 104, SKTextAlign.Left, title, outline);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 64), new SKPoint(0, 110), [SKColors.White, new SKColor(0xFD, 0xF0, 0xD6)], SKShaderTileMode.Clamp),
        })
            canvas.DrawText(name, 10, 104, SKTextAlign.Left, title, fill);
        // Measured with the font after shrinking, so the star follows the name as drawn: a name
        // 300 wide puts it at x 328. The widest name that fits, 400, puts it at 428, 12 units
        // short of the right edge.
        using (var star = new SKPaint { IsAntialias = true, Color = s_gold })
            CardEffects.Star(canvas, 10 + title.MeasureText(name) + 18, 70, 12, star);
        // The cap ends the line at x 412 at the latest, even when the name is too wide at the
        // smallest size.
        using (var line = new SKPaint { IsAntialias = true, Color = s_gold, StrokeWidth = 3 })
            canvas.DrawLine(12, 124, 12 + Math.Min(LogoWidth - 40, title.MeasureText(name)), 124, line);
        return surface.Snapshot();
    }

    /// <summary>The drawing of a rule page: the event's star (how it is played), the five phases rising (the ranks), a present (the rewards).</summary>
    static void Drawing(SKCanvas canvas, Fonts fonts, SKRect area, int page, SKColor accent)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The page's index alone chooses the drawing, whatever its title says; the third page and
        // all later ones get the present.
        switch (page)
        {
            case 0:
                // The disc is faint and goes first so that the star stands on it. WithAlpha
                // returns a new colour, so accent itself stays opaque for the small stars below.
                paint.Color = accent.WithAlpha(0x30);
                canvas.DrawCircle(area.MidX, area.MidY, area.Width * 0.42f, paint);
                paint.Color = s_gold;
                CardEffects.Star(canvas, area.MidX, area.MidY, area.Width * 0.26f, paint);
                paint.Color = accent;
                CardEffects.Star(canvas, area.MidX + area.Width * 0.3f, area.MidY - area.Height * 0.3f, area.Width * 0.07f, paint);
                CardEffects.Star(canvas, area.MidX - area.Width * 0.32f, area.MidY + area.Height * 0.26f, area.Width * 0.05f, paint);
                break;
            case 1:
                using (var font = new SKFont(fonts.Face(800), 30))
                    for (var i = 0; i < 5; i++)
                    {
                        // Heights run 50, 100, 150, 200, 250 from a common foot 40 above the
                        // area's bottom. Bars are 52 wide and start 66 apart, leaving gaps of 14,
                        // so the row ends 326 from the area's left edge; these sizes do not scale
                        // with the area.
                        var h = 50 + i * 50f;
                        var x = area.Left + 10 + i * 66;
                        // The first four bars grow more solid, with alpha 0x70, 0x90, 0xB0 and
                        // 0xD0; the last is solid gold and takes a dark letter for contrast.
                        paint.Color = i == 4 ? s_gold : accent.WithAlpha((byte)(0x70 + i * 0x20));
                        canvas.DrawRoundRect(SKRect.Create(x, area.Bottom - 40 - h, 52, h), 10, 10, paint);
                        paint.Color = i == 4 ? s_night : SKColors.White;
                        canvas.DrawText(s_phaseLetters[i], x + 26, area.Bottom - 52, SKTextAlign.Center, font, paint);
                    }
                break;
            default:
                var box = SKRect.Create(area.MidX - 100, area.MidY - 40, 200, 150);
                paint.Color = accent;
                canvas.DrawRoundRect(box, 14, 14, paint);
                paint.Color = accent.WithAlpha(0xC0);
                // The lid reaches 14 past the box on both sides and overlaps its top by 10, so the
                // box's rounded upper corners lie under it.
                canvas.DrawRoundRect(SKRect.Create(box.Left - 14, box.Top - 40, box.Width + 28, 50), 12, 12, paint);
                paint.Color = s_gold;
                // Runs from the lid's top to the box's foot, so it has to be drawn after both.
                canvas.DrawRect(SKRect.Create(area.MidX - 16, box.Top - 40, 32, box.Height + 40), paint);
                // The bow's loops are outlines made with the same paint; the style must return to
                // Fill afterwards, or the shadow below would be drawn as a ring.
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 12;
                canvas.DrawOval(SKRect.Create(area.MidX - 66, box.Top - 92, 60, 56), paint);
                canvas.DrawOval(SKRect.Create(area.MidX + 6, box.Top - 92, 60, 56), paint);
                paint.Style = SKPaintStyle.Fill;
                paint.Color = s_ink.WithAlpha(0x30);
                // Starts 8 below the box, so drawing it last does not darken the present.
                canvas.DrawOval(SKRect.Create(box.Left, box.Bottom + 8, box.Width, 16), paint);
                break;
        }
    }
}
