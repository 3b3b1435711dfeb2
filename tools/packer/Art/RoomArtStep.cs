/*
 * Makes the album's rule pages and, for each student, a set of dress cards. The rule pages are
 * always planned and need no content file: RulePageArt lays out the text and calls back into Cards
 * for the drawing. The dress cards are planned as one item per cast member, and each item's
 * BuildDresses goes through the whole dress list, recolouring the student's art where the dress
 * type asks for it. Card then draws the result at two densities for a picture bundle.
 */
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
/// the student's id times 100 plus the dress's number, as the stand-in server counts). The album's three rule pages.
/// </summary>
public sealed class RoomArtStep : IPackStep
{
    const int Version = 2;
    /// <summary>
    /// The side of a card at density 1; the denser picture in the bundle is twice this.
    /// </summary>
    public const int DressSide = 256;

    /// <summary>From the waist up: the part of the 800×1200 art a dress card shows.</summary>
    static readonly SKRect s_bust = new(140, 120, 660, 640);

    /// <summary>The whole figure, for a mini dress.</summary>
    static readonly SKRect s_whole = new(-100, 40, 900, 1040);

    public string Name => "room pictures";

    static readonly SKColor[] s_frames = [new(0x8C, 0x8C, 0xA8), new(0xB0, 0x70, 0x4C), new(0x5C, 0x90, 0xD0), new(0xD8, 0x9C, 0x38), new(0x9C, 0x60, 0xE0)];

    /// <summary>The album's three rule pages, web "images/tutorial/album/1.jpg" to "3.jpg" (880×500).</summary>
    static readonly RulePage[] s_albumPages =
    [
        new("アルバムってなに？", ["出会ったカードは<アルバム>に", "記録されるよ。", "まだ出会っていないカードは", "白い枠のままだよ。"], (canvas, fonts, area) => Cards(canvas, area, blank: 2, stored: -1, chosen: -1)),
        new("保管中のカード", ["カードボックスに入らない分は", "<保管中>になるよ。", "アルバムの<保管中>タブで", "まとめて見られるよ。"], (canvas, fonts, area) => Cards(canvas, area, blank: -1, stored: 1, chosen: -1)),
        new("カードを取り出そう", ["保管中のカードを<タップ>して", "選んだら「<取り出し>」で", "カードボックスへもどせるよ。", "<長押し>でカードの詳細も見られるよ。"], (canvas, fonts, area) => Cards(canvas, area, blank: -1, stored: 1, chosen: 1)),
    ];

    /// <summary>A row of three cards: one a blank frame, one marked as stored, one chosen (−1: none of that kind).</summary>
    static void Cards(SKCanvas canvas, SKRect area, int blank, int stored, int chosen)
    {
        // The tighter of width and height sets the card size. In the 340×330 area of a rule page,
        // w is 340 / 3.6 ≈ 94, h ≈ 128 and each gap ≈ 14. Dividing by 3.6 rather than 3 keeps the
        // gaps positive.
        var w = Math.Min(area.Width / 3.6f, area.Height * 0.62f);
        var h = w * 1.36f;
        var gap = (area.Width - 3 * w) / 4;
        for (var i = 0; i < 3; i++)
        {
            var r = SKRect.Create(area.Left + gap + i * (w + gap), area.MidY - h / 2, w, h);
            if (i == blank)
            {
                // A blank card skips the marks below, so blank wins if the same index is also
                // stored or chosen.
                using var frame = new SKPaint { IsAntialias = true, Color = SKColors.White };
                canvas.DrawRoundRect(r, 8, 8, frame);
                using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xE2, 0xDC, 0xEF) };
                canvas.DrawRoundRect(r, 8, 8, edge);
                continue;
            }
            // Steps through the frame colours so that neighbours differ: cards 0, 1 and 2 take
            // entries 1, 3 and 0.
            CardKitStep.MiniCard(canvas, r, s_frames[(i * 2 + 1) % s_frames.Length], i == chosen);
            if (i == stored)
            {
                using var plate = new SKPaint { IsAntialias = true, Color = new SKColor(0x1C, 0x1D, 0x4A, 0xC8) };
                canvas.DrawRoundRect(SKRect.Create(r.Left + 6, r.Top + 6, w * 0.6f, 22), 11, 11, plate);
            }
            // Stored and chosen are tested separately, since the third page marks the same card as
            // both. The ring sits 4 pixels outside the card so that its frame stays visible.
            if (i == chosen)
            {
                using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0xDE, 0x4F, 0x78) };
                canvas.DrawRoundRect(SKRect.Create(r.Left - 4, r.Top - 4, r.Width + 8, r.Height + 8), 10, 10, ring);
                using var check = new SKPaint { IsAntialias = true, Color = new SKColor(0xDE, 0x4F, 0x78) };
                canvas.DrawCircle(r.Right - 8, r.Bottom - 8, 16, check);
            }
        }
    }

    static void BuildAlbumRules(ItemContext c)
    {
        var fonts = c.Shared<Fonts>();
        for (var i = 0; i < s_albumPages.Length; i++)
        {
            // File names and printed page numbers count from 1, while the array counts from 0.
            using var image = RulePageArt.Draw(fonts, s_albumPages[i], i + 1, s_albumPages.Length);
            var path = $"images/tutorial/album/{i + 1}.jpg";
            c.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
    }

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        yield return new PackItem { Id = "rooms/album_rules", Version = Version, Inputs = [], Weight = 2, Build = BuildAlbumRules };
        if (context.Exists(DressColours.RoomsFile) && context.Exists(CastStep.CastFile))
        {
            // Read once while planning, then shared by the Build delegates of all the students.
            var rooms = context.ReadJson(DressColours.RoomsFile);
            foreach (var member in context.ReadJson(CastStep.CastFile)?["cast"]?.AsArray() ?? [])
            {
                // A missing id reads as 0, and a member without an id or art is skipped instead of
                // failing the plan.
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
        // Dress types match by exact case, and a type listed twice makes ToDictionary throw.
        var recoloured = DressColours.Recoloured(rooms).ToDictionary(d => d.DressType, d => d.Gradients, StringComparer.Ordinal);
        foreach (var dress in rooms?["dresses"]?.AsArray() ?? [])
        {
            // Missing fields fall back to number 0, group 0 and type "default", so an incomplete
            // dress still gets a card.
            var number = (int?)dress?["number"] ?? 0;
            var group = (int?)dress?["group_type_id"] ?? 0;
            var type = (string?)dress?["dress_type"] ?? "default";
            // A type with no recolouring is drawn from the student's art as loaded.
            var doc = recoloured.TryGetValue(type, out var gradients) ? DressColours.Apply(source, gradients) : source;
            var picture = SvgSource.PictureOf(doc, CastArt.WithFace(group == 1 ? "smile" : "normal"));
            var mini = group == 1;
            // Student 12 with dress 3 gives 1203. Dress numbers must stay below 100: student 1
            // with dress 100 would give 200, the same as student 2 with dress 0.
            var code = $"image/dress/{(mini ? "mini" : "default")}/{Id(characterId * 100 + number)}.png{Bundle.Suffix}";
            // The two drawings are 256 and 512 pixels a side, and the bundle records 256 for both.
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
        // Drawn between ground and figure, so it lights the student from behind; it spans from 6%
        // to 78% of the card's height.
        using (var halo = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(0x90) })
            canvas.DrawCircle(side / 2f, side * 0.42f, side * 0.36f, halo);
        // Both source rectangles are square, so the figure is not stretched, and both centre on x
        // = 400, the middle of the 800-wide art. The bust's 520 units are drawn at about 0.49
        // pixels each at density 1, the whole figure's 1000 at 0.256.
        Raster.Draw(canvas, picture, mini ? s_whole : s_bust, SKRect.Create(side, side));
        return surface.Snapshot();
    }
}
