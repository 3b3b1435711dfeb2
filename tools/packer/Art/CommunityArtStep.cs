/*
 * Draws the talk hub's stamps, group tabs, board icons and rule pages from tables held in the
 * class. Plan yields up to three items, depending on which student art and whether the icon sheet
 * exist, and each item's Build method loops over its table. Stamp and Medallion are drawn in units
 * scaled to the requested size, so the same code serves the sd and hd bundles and the
 * illustrations on the rule pages. BuildRules hands RulePageArt a drawing callback per page; the
 * callbacks end in Balloons, Boards, Stamps or Promise. Bundles are written as sd and hd pairs,
 * the rule pages as web JPEGs with a published asset record.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The talk hub's pictures:
/// <list type="bullet">
/// <item>the stamps ("image/community/stamp/default/&lt;id&gt;.png", 128×128): a student's face in a round sticker
/// with a word on a ribbon, in two groups whose tabs are "image/community/stamp_group/&lt;group&gt;.png" (128×56);</item>
/// <item>the icons of the boards without a student of their own ("image/community/icon/&lt;id&gt;.png", 96×96): a
/// symbol of the icon sheet on a night medallion;</item>
/// <item>the four rule pages of the hub (web "images/tutorial/community/1.jpg" to "4.jpg").</item>
/// </list>
/// </summary>
public sealed class CommunityArtStep : IPackStep
{
    /// <summary>
    /// Shared by the three items, so raising it changes the version of stamps, icons and rules
    /// together.
    /// </summary>
    const int Version = 2;

    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_night = new(0x1C, 0x1D, 0x4A);
    static readonly SKColor s_indigo = new(0x34, 0x3A, 0x73);
    static readonly SKColor s_ink = new(0x2E, 0x2C, 0x54);
    static readonly SKColor s_paper = new(0xFD, 0xF9, 0xF3);
    static readonly SKColor s_coral = new(0xDE, 0x4F, 0x78);
    static readonly SKColor s_coralLight = new(0xFF, 0x9C, 0x7C);
    static readonly SKColor s_sea = new(0x3F, 0xB8, 0xC0);
    static readonly SKColor s_violet = new(0x6A, 0x5C, 0xAE);
    static readonly SKColor s_mist = new(0xE9, 0xE4, 0xF4);

    /// <summary>Each stamp: its id, group, student art, face, word and the colour of its ground.</summary>
    static readonly (int Id, int Group, string Art, string Face, string Word, SKColor Ground)[] s_stamps =
    [
        (1, 1, "minoha", "smile", "おはよう", s_coralLight),
        (2, 1, "sumire", "smile", "ありがとう", s_violet),
        (3, 1, "himachi", "smile", "よろしく", s_sea),
        (4, 1, "isana", "normal", "おつかれさま", s_indigo),
        (5, 1, "itoha", "smile", "がんばろう", s_coral),
        (6, 1, "himachi", "surprised", "すごい！", s_gold),
        (7, 1, "itoha", "sad", "ごめんね", s_violet),
        (8, 1, "sumire", "normal", "おやすみ", s_night),
        (9, 1, "minoha", "smile", "またね", s_sea),
        (10, 1, "isana", "smile", "いいね！", s_coral),
        (11, 2, "himachi", "smile", "やったー", s_gold),
        (12, 2, "minoha", "shy", "えへへ", s_coralLight),
        (13, 2, "itoha", "normal", "なるほど", s_sea),
        (14, 2, "isana", "surprised", "びっくり", s_violet),
        (15, 2, "minoha", "sad", "しょんぼり", s_indigo),
        (16, 2, "isana", "angry", "ファイト", s_coral),
        (17, 2, "sumire", "normal", "了解です", s_indigo),
        (18, 2, "itoha", "shy", "うれしい", s_coralLight),
        (19, 2, "himachi", "sad", "おなかすいた", s_gold),
        (20, 2, "sumire", "smile", "はーい", s_violet),
    ];

    /// <summary>
    /// Each group id needs at least one row in s_stamps, because BuildStamps takes the tab's face
    /// and colour from the group's first stamp and First throws when there is none.
    /// </summary>
    static readonly (int Id, string Name)[] s_groups = [(1, "いつもの"), (2, "きもち")];

    /// <summary>The boards drawn with a symbol: id, symbol, medallion colour.</summary>
    static readonly (int Id, string Icon, SKColor Colour)[] s_boardIcons =
    [
        (1, "icon_talk", s_coral), (2, "icon_heart", s_coralLight), (3, "icon_story", s_violet),
        (4, "icon_quest", s_sea), (5, "icon_crest", s_indigo), (6, "icon_place", s_violet),
    ];

    public string Name => "community art";

    static string Art(string slug) => "art/cast/" + slug + ".svg";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        // Many stamps reuse a student, so the twenty rows reduce to five art files.
        var arts = s_stamps.Select(s => Art(s.Art)).Distinct().ToList();
        // All or nothing: a single missing student withholds the whole stamp item, tabs included.
        if (arts.All(context.Exists))
            yield return new PackItem { Id = "community/stamps", Version = Version, Inputs = arts, Weight = 4, Build = BuildStamps };
        if (context.Exists(TitleStep.IconsFile))
        {
            yield return new PackItem { Id = "community/icons", Version = Version, Inputs = [TitleStep.IconsFile], Build = BuildIcons };
            // Unlike the stamps, the rule pages can be built without student art, so only the
            // files that exist are listed as inputs.
            string[] rules = [TitleStep.IconsFile, .. arts.Where(context.Exists)];
            yield return new PackItem { Id = "community/rules", Version = Version, Inputs = rules, Weight = 2, Build = BuildRules };
        }
    }

    static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The picture comes from the shared SvgSource and the callers here do not dispose it, unlike
    /// the symbols from RewardPicturesStep.Icon, which they do.
    /// </summary>
    static SKPicture Face(ItemContext c, string art, string face) =>
        c.Shared<SvgSource>().Picture(c.ContentPath(Art(art)), CastArt.WithFace(face));

    static void BuildStamps(ItemContext c)
    {
        var fonts = c.Shared<Fonts>();
        foreach (var stamp in s_stamps)
        {
            var face = Face(c, stamp.Art, stamp.Face);
            // Both densities are drawn from the vector picture, so hd is a true 256 pixel drawing;
            // the bundle's layout size stays 128×128.
            using var sd = Stamp(fonts, face, stamp.Word, stamp.Ground, 128);
            using var hd = Stamp(fonts, face, stamp.Word, stamp.Ground, 256);
            c.WritePictureBundle($"image/community/stamp/default/{Dec(stamp.Id)}.png{Bundle.Suffix}", Raster.Png(sd), Raster.Png(hd), 128, 128);
        }
        foreach (var (id, name) in s_groups)
        {
            // Table order matters here: stamp 1 gives group 1 its tab face and colour, stamp 11
            // does so for group 2. Reordering the rows changes the tabs.
            var first = s_stamps.First(s => s.Group == id);
            var face = Face(c, first.Art, first.Face);
            using var sd = Tab(fonts, face, name, first.Ground, 1);
            using var hd = Tab(fonts, face, name, first.Ground, 2);
            c.WritePictureBundle($"image/community/stamp_group/{Dec(id)}.png{Bundle.Suffix}", Raster.Png(sd), Raster.Png(hd), 128, 56);
        }
    }

    /// <summary>A round sticker: the face in a ring on a soft ground, and the word on a ribbon across the bottom.</summary>
    public static SKImage Stamp(Fonts fonts, SKPicture face, string word, SKColor ground, int size)
    {
        using var surface = Raster.Surface(size, size);
        var canvas = surface.Canvas;
        // The layout is written for a 256 unit square, so k is 0.5 at 128 pixels, 1 at 256 and
        // about 0.66 for the 170 pixel stamps of the rule page.
        var k = size / 256f;
        // The disc sits 16 units above the middle to leave room for the ribbon: it spans 12 to 212
        // vertically, and the ribbon 186 to 242.
        var centre = new SKPoint(128 * k, 112 * k);
        var radius = 100 * k;
        using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5 * k) })
            canvas.DrawCircle(centre.X, centre.Y + 5 * k, radius + 6 * k, shadow);
        using (var ring = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawCircle(centre, radius + 7 * k, ring);
        // The light starts 30 units above the centre and reaches 130 units, which is exactly the
        // distance to the disc's lowest point, so the ground colour is fully reached only there.
        using (var light = SKShader.CreateRadialGradient(new SKPoint(centre.X, centre.Y - 30 * k), radius * 1.3f, [SKColors.White, ground.WithAlpha(0xB0)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = light })
            canvas.DrawCircle(centre, radius, fill);
        canvas.Save();
        // A rounded rectangle with side 200 and corner radius 100 is a circle, so this clips the
        // square crop to the disc.
        canvas.ClipRoundRect(new SKRoundRect(SKRect.Create(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), radius), antialias: true);
        // The face is 216 units wide against a disc of 200, so it overshoots by 8 on each side and
        // the clip trims it.
        Raster.Draw(canvas, face, CastArt.IconSource, SKRect.Create(centre.X - radius * 1.08f, centre.Y - radius * 0.98f, radius * 2.16f, radius * 2.16f));
        // The clip must be lifted first: the edge runs at radius 107, outside the clipped radius
        // of 100, and the ribbon also reaches below the disc.
        canvas.Restore();
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 * k, Color = ground })
            canvas.DrawCircle(centre, radius + 7 * k, edge);
        // The ribbon: a pill of the ground's colour with the word in white, outlined in night.
        var fontSize = (word.Length > 5 ? 30 : 38) * k;
        using var font = new SKFont(fonts.Face(800), fontSize);
        // The cap keeps 8 units free on each side of the square. It limits only the pill: a word
        // wider than that would not be shrunk.
        var width = Math.Min(240 * k, font.MeasureText(word) + 36 * k);
        var ribbon = SKRect.Create(128 * k - width / 2, 186 * k, width, 56 * k);
        using (var pill = new SKPaint { IsAntialias = true, Color = ground })
            canvas.DrawRoundRect(ribbon, 28 * k, 28 * k, pill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 * k, Color = SKColors.White })
            canvas.DrawRoundRect(ribbon, 28 * k, 28 * k, rim);
        // DrawText places the baseline, not the middle, so the text is lowered by about a third of
        // its size to look centred. At size 38 that is 13.7 units below the ribbon's middle.
        var baseline = ribbon.MidY + fontSize * 0.36f;
        // The outline goes first because a stroke covers both sides of the glyph edge; the white
        // fill then hides its inner half and keeps the letters at full weight.
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 * k, StrokeJoin = SKStrokeJoin.Round, Color = s_night })
            canvas.DrawText(word, ribbon.MidX, baseline, SKTextAlign.Center, font, outline);
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawText(word, ribbon.MidX, baseline, SKTextAlign.Center, font, white);
        return surface.Snapshot();
    }

    static SKImage Tab(Fonts fonts, SKPicture face, string name, SKColor ground, int scale)
    {
        using var surface = Raster.Surface(128 * scale, 56 * scale);
        var canvas = surface.Canvas;
        // From here on coordinates are in 128×56 layout units, whatever the density.
        canvas.Scale(scale);
        var centre = new SKPoint(28, 28);
        // A disc of radius 24 under a white one of radius 21 leaves a band 3 units wide in the
        // group's colour.
        using (var ring = new SKPaint { IsAntialias = true, Color = ground })
            canvas.DrawCircle(centre, 24, ring);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(SKRect.Create(centre.X - 21, centre.Y - 21, 42, 42), 21), antialias: true);
        using (var paper = new SKPaint { Color = SKColors.White })
            canvas.DrawCircle(centre, 21, paper);
        // The crop is drawn at 46 units, larger than the 42 unit clip circle, so its square sides
        // do not show.
        Raster.Draw(canvas, face, CastArt.IconSource, SKRect.Create(centre.X - 23, centre.Y - 21, 46, 46));
        canvas.Restore();
        using var font = new SKFont(fonts.Face(800), 17);
        using var ink = new SKPaint { IsAntialias = true, Color = s_ink };
        // The text starts 6 units right of the ring, whose edge is at 52. Its width is not
        // measured, so a longer group name could run past the tab's edge at 128.
        canvas.DrawText(name, 58, 34, SKTextAlign.Left, font, ink);
        return surface.Snapshot();
    }

    static void BuildIcons(ItemContext c)
    {
        var icons = XDocument.Parse(c.ReadText(TitleStep.IconsFile));
        foreach (var (id, iconName, colour) in s_boardIcons)
        {
            // One white symbol picture serves both densities and is disposed at the end of each
            // pass.
            using var icon = RewardPicturesStep.Icon(icons, iconName, "#FFFFFF");
            using var sd = Medallion(icon, colour, 96);
            using var hd = Medallion(icon, colour, 192);
            c.WritePictureBundle($"image/community/icon/{Dec(id)}.png{Bundle.Suffix}", Raster.Png(sd), Raster.Png(hd), 96, 96);
        }
    }

    static SKImage Medallion(SKPicture icon, SKColor colour, int size)
    {
        using var surface = Raster.Surface(size, size);
        var canvas = surface.Canvas;
        // The unit here is a 96 pixel medallion: radius 44 leaves a margin of 4 on each side. The
        // rule pages also ask for 56 and 170 pixels.
        var k = size / 96f;
        var r = 44 * k;
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [colour, s_night], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
            canvas.DrawCircle(size / 2f, size / 2f, r, fill);
        // The ring's middle is at 42 and it is 2.5 wide, so it ends at 43.25 and stays inside the
        // disc's edge.
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f * k, Color = s_gold })
            canvas.DrawCircle(size / 2f, size / 2f, r - 2 * k, ring);
        var side = 46 * k;
        // The symbol is read from a 24×24 square and centred at 46 units, which is 25 to 71 on a
        // 96 pixel medallion.
        Raster.Draw(canvas, icon, new SKRect(0, 0, 24, 24), SKRect.Create((size - side) / 2, (size - side) / 2, side, side));
        return surface.Snapshot();
    }

    static void BuildRules(ItemContext c)
    {
        var fonts = c.Shared<Fonts>();
        var icons = XDocument.Parse(c.ReadText(TitleStep.IconsFile));
        // Both students are required: with only one of them, both pictures stay null and the stamp
        // page falls back to balloons.
        var hasArt = File.Exists(c.ContentPath(Art("minoha"))) && File.Exists(c.ContentPath(Art("himachi")));
        SKPicture? minoha = hasArt ? Face(c, "minoha", "smile") : null;
        SKPicture? himachi = hasArt ? Face(c, "himachi", "smile") : null;
        // The order of this array sets the page number and the file name, so the first entry
        // becomes page 1 and "1.jpg". The callbacks run only when RulePageArt.Draw uses them,
        // after the pictures and icons they capture are ready.
        RulePage[] pages =
        [
            new("ソルトークへようこそ", ["<ソルトーク>は、学院のみんなと", "おしゃべりできる場所だよ。", "上の<タブ>で、コミュニティと", "フレンドを切りかえよう。"],
                (canvas, f, area) => Balloons(canvas, f, area)),
            new("コミュニティで話そう", ["好きな<コミュニティ>を選んで", "書きこんでみよう。", "<フォロー>したコミュニティに", "新しい投稿があると<NEW>が付くよ。"],
                (canvas, f, area) => Boards(canvas, f, area, icons)),
            new("スタンプで伝えよう", ["<フレンド>とは<チャット>で", "おしゃべりできるよ。", "<スタンプ>を送って", "気持ちを伝えることもできるよ。"],
                (canvas, f, area) => Stamps(canvas, f, area, minoha, himachi)),
            new("みんなで楽しく使おう", ["ほかの人がいやな気持ちに", "なることは書かないでね。", "<本名>や<住所>などの", "個人情報は書きこまないでね。"],
                (canvas, f, area) => Promise(canvas, f, area, icons)),
        ];
        for (var i = 0; i < pages.Length; i++)
        {
            using var image = RulePageArt.Draw(fonts, pages[i], i + 1, pages.Length);
            var path = $"images/tutorial/community/{Dec(i + 1)}.jpg";
            c.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
            // The record's key is built from the same path as the file written above, so the two
            // must change together.
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
    }

    /// <summary>
    /// Gives a new paint each time; the caller owns it and must dispose it.
    /// </summary>
    static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Color = colour };

    static void Balloon(SKCanvas canvas, Fonts fonts, SKRect box, string text, SKColor colour, bool tailLeft)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x38), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            canvas.DrawRoundRect(SKRect.Create(box.Left, box.Top + 5, box.Width, box.Height), 24, 24, shadow);
        using var fill = Fill(colour);
        canvas.DrawRoundRect(box, 24, 24, fill);
        using (var tail = new SKPathBuilder())
        {
            var x = tailLeft ? box.Left + 34 : box.Right - 34;
            // The tail's base starts 2 units inside the box and uses the same fill, so no seam
            // shows between the two. The tip lies 22 units below the box, leaning outward to the
            // side chosen by tailLeft.
            tail.MoveTo(x - 12, box.Bottom - 2);
            tail.LineTo(x + (tailLeft ? -18 : 18), box.Bottom + 22);
            tail.LineTo(x + 12, box.Bottom - 2);
            tail.Close();
            using var path = tail.Detach();
            canvas.DrawPath(path, fill);
        }
        using var font = new SKFont(fonts.Face(800), 24);
        // White or paper grounds get dark ink, other colours white text, so the words stay
        // readable.
        using var ink = Fill(colour == s_paper || colour == SKColors.White ? s_ink : SKColors.White);
        canvas.DrawText(text, box.MidX, box.MidY + 9, SKTextAlign.Center, font, ink);
    }

    static void Balloons(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        // Offsets are fixed for an area of at least 330×336. Each tail ends 18 units above the
        // next balloon: the first box ends at 100, its tip at 122, and the second box starts at
        // 140.
        Balloon(canvas, fonts, SKRect.Create(area.Left + 10, area.Top + 30, 230, 70), "おはよう！", SKColors.White, tailLeft: true);
        Balloon(canvas, fonts, SKRect.Create(area.Left + 100, area.Top + 140, 230, 70), "今日もよろしく", s_coral, tailLeft: false);
        Balloon(canvas, fonts, SKRect.Create(area.Left + 20, area.Top + 250, 200, 64), "またね！", s_violet, tailLeft: true);
    }

    static void Boards(SKCanvas canvas, Fonts fonts, SKRect area, XDocument icons)
    {
        string[] titles = ["ざつだん広場", "図書室の本の話", "部活動なかま募集"];
        // The three arrays are read with the same index, so a new board needs an entry in each.
        string[] symbols = ["icon_talk", "icon_story", "icon_quest"];
        SKColor[] colours = [s_coral, s_violet, s_sea];
        using var font = new SKFont(fonts.Face(800), 20);
        using var small = new SKFont(fonts.Face(800), 14);
        for (var i = 0; i < titles.Length; i++)
        {
            // Rows are 80 high at a pitch of 100, so tops fall at 20, 120 and 220 with gaps of 20.
            var row = SKRect.Create(area.Left + 10, area.Top + 20 + i * 100, 320, 80);
            using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x30), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
                canvas.DrawRoundRect(SKRect.Create(row.Left, row.Top + 3, row.Width, row.Height), 14, 14, shadow);
            using (var white = Fill(SKColors.White))
                canvas.DrawRoundRect(row, 14, 14, white);
            using (var icon = RewardPicturesStep.Icon(icons, symbols[i], "#FFFFFF"))
            using (var medal = Medallion(icon, colours[i], 56))
                canvas.DrawImage(medal, row.Left + 12, row.Top + 12, SKSamplingOptions.Default);
            using (var ink = Fill(s_ink))
                canvas.DrawText(titles[i], row.Left + 80, row.MidY + 7, SKTextAlign.Left, font, ink);
            // Only the first board carries the badge, as the example for the page's sentence about
            // new posts.
            if (i == 0)
            {
                var badge = SKRect.Create(row.Right - 66, row.Top + 10, 54, 24);
                using (var coral = Fill(new SKColor(0xE8, 0x56, 0x6F)))
                    canvas.DrawRoundRect(badge, 12, 12, coral);
                using var white = Fill(SKColors.White);
                canvas.DrawText("NEW", badge.MidX, badge.MidY + 5, SKTextAlign.Center, small, white);
            }
        }
    }

    static void Stamps(SKCanvas canvas, Fonts fonts, SKRect area, SKPicture? first, SKPicture? second)
    {
        // Without student art the page still needs a picture, so it shows the balloons of the
        // first page.
        if (first is null || second is null)
        {
            Balloons(canvas, fonts, area);
            return;
        }
        using (var one = Stamp(fonts, first, "おはよう", s_coralLight, 170))
            canvas.DrawImage(one, area.Left + 10, area.Top + 20, SKSamplingOptions.Default);
        // Drawn second, so it lies on top where the two 170 pixel images overlap, a corner 20 wide
        // and 40 high.
        using (var two = Stamp(fonts, second, "やったー", s_gold, 170))
            canvas.DrawImage(two, area.Left + 160, area.Top + 150, SKSamplingOptions.Default);
    }

    static void Promise(SKCanvas canvas, Fonts fonts, SKRect area, XDocument icons)
    {
        var centre = new SKPoint(area.MidX, area.Top + 130);
        // The outer stop is the same gold at zero alpha, so the glow fades out exactly at the
        // circle's edge and no rim is visible.
        using (var glow = SKShader.CreateRadialGradient(centre, 130, [s_gold.WithAlpha(0x70), s_gold.WithAlpha(0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = glow })
            canvas.DrawCircle(centre, 130, paint);
        using (var icon = RewardPicturesStep.Icon(icons, "icon_heart", "#FFFFFF"))
        using (var medal = Medallion(icon, s_coral, 170))
            canvas.DrawImage(medal, centre.X - 85, centre.Y - 85, SKSamplingOptions.Default);
        using var font = new SKFont(fonts.Face(800), 24);
        using var ink = Fill(s_ink);
        canvas.DrawText("思いやりを大切に", centre.X, area.Top + 290, SKTextAlign.Center, font, ink);
        // DrawLine strokes whatever the paint's style, so setting the width is enough.
        using var rule = new SKPaint { IsAntialias = true, Color = s_mist, StrokeWidth = 3 };
        canvas.DrawLine(centre.X - 120, area.Top + 306, centre.X + 120, area.Top + 306, rule);
    }
}
