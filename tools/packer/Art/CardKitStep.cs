/*
 * Draws small card-screen pictures and the deck tutorial pages, all from code: colours, geometry
 * and texts live here, and the symbols come from one icons file. Plan offers two independent
 * items. BuildIcons sends each picture through Write, which runs a drawing callback at two
 * densities, so the icon drawers multiply their measures by the density they are given. BuildRules
 * instead hands each entry of a page table to RulePageArt, with a callback that draws in plain
 * page pixels inside a given area. The tables are ordered: an entry's position becomes its file
 * number.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The small pictures of the card screens, all bundles in sd and hd:
/// <list type="bullet">
/// <item>"image/icon/power/N.png" (40×40), N the power type: 1 offense ("体力", coral heart), 2 defense ("知力", indigo book), 3 total ("創造力", gold star);</item>
/// <item>"image/icon/quest_skill/N.png" (48×48), N the quest-skill kind 1 to 7;</item>
/// <item>"image/icon/advantage/N.png" (48×48), N the advantage boost step 1 to 3 (one to three chevrons);</item>
/// <item>"image/icon/digits/D.png" (28×40), D 0 to 9, "plus", "minus" and "slash": gold numerals edged in night;</item>
/// </list>
/// and the deck screen's four rule pages, web "images/tutorial/deck/1.jpg" to "4.jpg" (880×500).
/// </summary>
public sealed class CardKitStep : IPackStep
{
    /// <summary>
    /// Both planned items carry this number, so changing it for the icons also changes it for the
    /// rule pages.
    /// </summary>
    const int Version = 2;

    /// <summary>
    /// The colours must stay above the tables that use them. Static fields are initialised in
    /// textual order, so s_powers would copy an unset, fully transparent colour if s_coral were
    /// declared after it.
    /// </summary>
    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_night = new(0x1C, 0x1D, 0x4A);
    static readonly SKColor s_indigo = new(0x34, 0x3A, 0x73);
    static readonly SKColor s_ink = new(0x2E, 0x2C, 0x54);
    static readonly SKColor s_paper = new(0xFD, 0xF9, 0xF3);
    static readonly SKColor s_coral = new(0xDE, 0x4F, 0x78);
    static readonly SKColor s_sea = new(0x3F, 0xB8, 0xC0);
    static readonly SKColor s_violet = new(0x6A, 0x5C, 0xAE);

    /// <summary>Power types: icon symbol and badge colour.</summary>
    static readonly (string Icon, SKColor Colour)[] s_powers = [("icon_heart", s_coral), ("icon_story", s_indigo), ("icon_crest", new SKColor(0xD8, 0x9C, 0x38))];

    /// <summary>Quest-skill kinds 1 to 7: tension, guts, card exp, player exp, love, request rate, BP recovery.</summary>
    static readonly (string Icon, SKColor Colour)[] s_questSkills =
    [
        ("icon_crest", new SKColor(0xFF, 0x9C, 0x7C)), ("icon_ap", new SKColor(0xE0, 0x6A, 0x4C)), ("icon_card", s_violet), ("icon_student", s_indigo),
        ("icon_heart", s_coral), ("icon_talk", s_sea), ("icon_bp", new SKColor(0x5C, 0x90, 0xD0)),
    ];

    public string Name => "card kit";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        // The whole icon item depends on this file. Without it the digits and advantage marks are
        // left out too, although they use no symbol from it, because BuildIcons parses the file
        // before drawing anything.
        if (context.Exists(TitleStep.IconsFile))
            yield return new PackItem { Id = "cards/kit", Version = Version, Inputs = [TitleStep.IconsFile], Build = BuildIcons };
        // No inputs are listed because BuildRules reads no content file; the page texts are in
        // s_deckPages.
        yield return new PackItem { Id = "cards/rules", Version = Version, Weight = 2, Build = BuildRules };
    }

    static void BuildIcons(ItemContext c)
    {
        var icons = XDocument.Parse(c.ReadText(TitleStep.IconsFile));
        // Files count from 1 while the array counts from 0: s_powers[0], the heart, becomes 1.png.
        // Reordering either table therefore changes which number shows which symbol.
        for (var i = 0; i < s_powers.Length; i++)
            Badge(c, $"image/icon/power/{i + 1}.png", 40, icons, s_powers[i].Icon, s_powers[i].Colour);
        for (var i = 0; i < s_questSkills.Length; i++)
            Badge(c, $"image/icon/quest_skill/{i + 1}.png", 48, icons, s_questSkills[i].Icon, s_questSkills[i].Colour);
        for (var step = 1; step <= 3; step++)
        {
            // A for variable is shared by the lambdas that capture it, so this copy gives each
            // drawing its own step, whenever it runs.
            var s = step;
            Write(c, $"image/icon/advantage/{step}.png", 48, 48, (canvas, k) => Advantage(canvas, k, s));
        }
        var fonts = c.Shared<Fonts>();
        // Each pair is a file name and the text drawn. The signs get words as names because "/"
        // would split the path; the invariant culture keeps the digit names independent of the
        // machine's settings.
        foreach (var (name, text) in Enumerable.Range(0, 10).Select(d => (d.ToString(CultureInfo.InvariantCulture), d.ToString(CultureInfo.InvariantCulture)))
                     .Concat([("plus", "+"), ("minus", "-"), ("slash", "/")]))
            Write(c, $"image/icon/digits/{name}.png", 28, 40, (canvas, k) => Digit(canvas, k, fonts, text));
    }

    /// <summary>
    /// The callback runs twice before this returns, first with k = 1 and then with k = 2. Width and
    /// height are the size at density 1, so a 28×40 digit is drawn on surfaces of 28×40 and 56×80.
    /// A callback that forgets to multiply by k would fill just a quarter of the larger one.
    /// </summary>
    static void Write(ItemContext c, string path, int width, int height, Action<SKCanvas, float> draw)
    {
        byte[] Draw(int density)
        {
            using var surface = Raster.Surface(width * density, height * density);
            draw(surface.Canvas, density);
            return Raster.Png(surface);
        }
        c.WritePictureBundle(path + Formats.Bundle.Suffix, Draw(1), Draw(2), width, height);
    }

    /// <summary>A round badge in a colour, lit from the top, edged in paper, with a white symbol.</summary>
    static void Badge(ItemContext c, string path, int size, XDocument icons, string icon, SKColor colour)
    {
        // One picture serves both densities. It may be disposed at the end of this method because
        // Write has finished drawing by then; deferred drawing would meet a disposed picture.
        using var picture = RewardPicturesStep.Icon(icons, icon, "#FFFFFF");
        Write(c, path, size, size, (canvas, k) =>
        {
            // The radius r - 2k leaves room for the ring and the shadow. For size 40 at k = 1 the
            // disc has radius 18 and the 2-pixel ring, centred on its edge, reaches 19 of the 20
            // available.
            var r = size * k / 2f;
            using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, k) })
                canvas.DrawCircle(r, r + k, r - 2 * k, shadow);
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size * k), [Lighten(colour), colour], SKShaderTileMode.Clamp))
            using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
                canvas.DrawCircle(r, r, r - 2 * k, fill);
            using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * k, Color = s_paper })
                canvas.DrawCircle(r, r, r - 2 * k, ring);
            // At 56% the symbol's square fits inside the ring even at its corners: for size 40 it
            // is 22.4 wide with a diagonal of about 31.7, against 34 between the ring's inner
            // edges.
            var inner = size * k * 0.56f;
            Raster.Draw(canvas, picture, new SKRect(0, 0, 24, 24), SKRect.Create(r - inner / 2, r - inner / 2, inner, inner));
        });
    }

    /// <summary>
    /// Moves each channel a third of the way to white, in whole numbers: 0x4F (79) becomes 79 + 176
    /// / 3 = 137. The result cannot pass 255, so the byte casts do not wrap. The new colour is
    /// opaque whatever the alpha of the old.
    /// </summary>
    static SKColor Lighten(SKColor c) => new((byte)(c.Red + (255 - c.Red) / 3), (byte)(c.Green + (255 - c.Green) / 3), (byte)(c.Blue + (255 - c.Blue) / 3));

    /// <summary>The advantage mark: a gold-edged shield with one to three rising chevrons.</summary>
    static void Advantage(SKCanvas canvas, float k, int step)
    {
        // Step 3 takes the default arm, as would any number other than 1 and 2.
        var colour = step switch { 1 => s_sea, 2 => new SKColor(0xD8, 0x9C, 0x38), _ => s_coral };
        var rect = SKRect.Create(4 * k, 4 * k, 40 * k, 40 * k);
        using (var fill = new SKPaint { IsAntialias = true, Color = colour })
            canvas.DrawRoundRect(rect, 10 * k, 10 * k, fill);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f * k, Color = s_gold })
            canvas.DrawRoundRect(rect, 10 * k, 10 * k, ring);
        using var chevron = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 * k, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        // Starting 5 higher for each extra chevron, at a spacing of 10, keeps the group centred on
        // 24: step 1 gives 24, step 2 gives 19 and 29, step 3 gives 14, 24 and 34.
        var top = 24f - (step - 1) * 5f;
        for (var i = 0; i < step; i++)
        {
            var y = (top + i * 10) * k;
            // The two strokes are separate lines meeting at the apex (24, y - 3); their round caps
            // close the joint.
            canvas.DrawLine(14 * k, y + 6 * k, 24 * k, y - 3 * k, chevron);
            canvas.DrawLine(24 * k, y - 3 * k, 34 * k, y + 6 * k, chevron);
        }
    }

    static void Digit(SKCanvas canvas, float k, Fonts fonts, string text)
    {
        using var font = new SKFont(fonts.Face(800), 36 * k);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 * k, StrokeJoin = SKStrokeJoin.Round, Color = s_night };
        // The three colours are spread evenly, so plain gold falls at 21k, halfway between the two
        // ends.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 6 * k), new SKPoint(0, 36 * k), [new SKColor(0xFF, 0xF0, 0xC0), s_gold, new SKColor(0xC8, 0x8A, 0x2E)], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = shader };
        // The edge goes first. Its stroke is centred on the outline, so the fill then covers the
        // inner half and leaves 2.5k of night showing outside the numeral.
        canvas.DrawText(text, 14 * k, 34 * k, SKTextAlign.Center, font, edge);
        canvas.DrawText(text, 14 * k, 34 * k, SKTextAlign.Center, font, fill);
    }

    /// <summary>
    /// Order sets the page number. The last number given to Slots is the index of the marked card:
    /// 0 marks the first without a pointer, 2 marks the third with one. The lambdas may use
    /// s_frames, declared further down, because they run when a page is drawn and not during
    /// initialisation.
    /// </summary>
    static readonly RulePage[] s_deckPages =
    [
        new("デッキってなに？", ["お願いには、5枚のカードで", "組んだ<デッキ>で挑戦するよ。", "カードの体力・知力・創造力の", "合計がデッキの強さになるよ。"], (canvas, fonts, area) => Slots(canvas, fonts, area, 0)),
        new("カードを入れかえよう", ["枠を<タップ>すると、手持ちの", "カードから選んで入れられるよ。", "<長押し>でカードの詳細も", "見られるよ。", "最後に「保存」を忘れずに！"], (canvas, fonts, area) => Slots(canvas, fonts, area, 2)),
        new("有利属性", ["毎日かわる<学年>と", "<2つの得意分野>に合うカードは、", "ひとつ合うごとに能力が<20%>", "上がるよ。日付がかわると", "組み合わせも変わるよ。"], Advantages),
        new("おすすめ編成とデッキ名", ["<体力・知力・創造力>の3タイプ", "から、おすすめのデッキを", "組めるよ。デッキは5つまで。", "左右の矢印で切りかえて、", "名前は<10文字>まで変えられるよ。"], Recommended),
    ];

    static void BuildRules(ItemContext c)
    {
        var fonts = c.Shared<Fonts>();
        for (var i = 0; i < s_deckPages.Length; i++)
        {
            using var image = RulePageArt.Draw(fonts, s_deckPages[i], i + 1, s_deckPages.Length);
            // One path serves both the written file and the published asset key, so the record
            // names the file that was written.
            var path = $"images/tutorial/deck/{i + 1}.jpg";
            c.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
    }

    /// <summary>
    /// Slots reads indexes 0 to 4 and Advantages reads index 3, so five colours are the minimum.
    /// </summary>
    static readonly SKColor[] s_frames = [new(0x8C, 0x8C, 0xA8), new(0xB0, 0x70, 0x4C), new(0x5C, 0x90, 0xD0), new(0xD8, 0x9C, 0x38), new(0x9C, 0x60, 0xE0)];

    /// <summary>A card as the pages draw it: a framed rectangle with a student's silhouette and a star.</summary>
    internal static void MiniCard(SKCanvas canvas, SKRect r, SKColor frame, bool highlight)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = s_night.WithAlpha(0x40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            canvas.DrawRoundRect(SKRect.Create(r.Left, r.Top + 3, r.Width, r.Height), 8, 8, shadow);
        using (var edge = new SKPaint { IsAntialias = true, Color = frame })
            canvas.DrawRoundRect(r, 8, 8, edge);
        // The inset of 4 on each side is what leaves the frame colour visible as a border.
        var inner = SKRect.Create(r.Left + 4, r.Top + 4, r.Width - 8, r.Height - 8);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom), [new SKColor(0xC9, 0xD1, 0xEB), new SKColor(0x6A, 0x5C, 0xAE)], SKShaderTileMode.Clamp))
        using (var sky = new SKPaint { IsAntialias = true, Shader = shader })
            canvas.DrawRoundRect(inner, 5, 5, sky);
        using (var figure = new SKPaint { IsAntialias = true, Color = s_paper.WithAlpha(0xE0) })
        {
            // The figure is measured from the inner rectangle, so it follows the card's size: a
            // card 110 wide has an inner width of 102 and a head of radius 20.4.
            canvas.DrawCircle(inner.MidX, inner.Top + inner.Height * 0.36f, inner.Width * 0.2f, figure);
            canvas.DrawRoundRect(SKRect.Create(inner.MidX - inner.Width * 0.3f, inner.Top + inner.Height * 0.58f, inner.Width * 0.6f, inner.Height * 0.5f), 12, 12, figure);
        }
        // The ring covers from 2 to 6 pixels outside the card, which fits in the 10-pixel gap
        // Slots leaves between neighbours.
        if (highlight)
            using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = s_coral })
                canvas.DrawRoundRect(SKRect.Create(r.Left - 4, r.Top - 4, r.Width + 8, r.Height + 8), 10, 10, ring);
    }

    static void Slots(SKCanvas canvas, Fonts fonts, SKRect area, int highlighted)
    {
        // Five cards and four gaps of 10 fill the area exactly: a width of 340 gives cards 60 wide
        // and, at 1.4, 84 tall.
        var w = (area.Width - 4 * 10) / 5;
        for (var i = 0; i < 5; i++)
            MiniCard(canvas, SKRect.Create(area.Left + i * (w + 10), area.Top + 60, w, w * 1.4f), s_frames[i], i == highlighted);
        using var font = new SKFont(fonts.Face(800), 22);
        using var ink = new SKPaint { IsAntialias = true, Color = s_ink };
        // The baseline of the labels. At 70 below the cards, their dots start 51 below, clear of
        // the pointer, which ends 30 below.
        var totals = area.Top + 60 + w * 1.4f + 70;
        string[] labels = ["体力", "知力", "創造力"];
        for (var i = 0; i < 3; i++)
        {
            // The labels share their order with s_powers, from which the dots take their colours.
            using var icon = new SKPaint { IsAntialias = true, Color = s_powers[i].Colour };
            var x = area.Left + i * 118;
            canvas.DrawCircle(x + 12, totals - 8, 11, icon);
            canvas.DrawText(labels[i], x + 30, totals, SKTextAlign.Left, font, ink);
        }
        if (highlighted > 0)
        {
            using var finger = new SKPaint { IsAntialias = true, Color = s_coral };
            // The middle of the marked card: with cards 60 wide, index 2 gives 2 × 70 + 30 = 170.
            // The tip sits 8 below the card, just past the highlight ring.
            var x = area.Left + highlighted * (w + 10) + w / 2;
            var y = area.Top + 60 + w * 1.4f + 8;
            using var builder = new SKPathBuilder();
            builder.MoveTo(x, y);
            builder.LineTo(x - 12, y + 22);
            builder.LineTo(x + 12, y + 22);
            builder.Close();
            using var path = builder.Detach();
            canvas.DrawPath(path, finger);
        }
    }

    /// <summary>
    /// Uses fixed offsets from the area's corner and ignores its size; the card, the rightmost
    /// shape, ends 330 from the left.
    /// </summary>
    static void Advantages(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        using var font = new SKFont(fonts.Face(800), 22);
        string[] chips = ["2年生", "ひらめき", "元気"];
        var y = area.Top + 30;
        for (var i = 0; i < chips.Length; i++)
        {
            // A radius of 20 on a height of 40 makes the ends half circles, and the step of 52
            // leaves 12 between chips.
            var chip = SKRect.Create(area.Left + 10, y + i * 52, 170, 40);
            using (var fill = new SKPaint { IsAntialias = true, Color = i == 0 ? new SKColor(0xC9, 0xD1, 0xEB) : new SKColor(0xE9, 0xE4, 0xF4) })
                canvas.DrawRoundRect(chip, 20, 20, fill);
            using (var ink = new SKPaint { IsAntialias = true, Color = s_ink })
                canvas.DrawText(chips[i], chip.MidX, chip.Bottom - 12, SKTextAlign.Center, font, ink);
        }
        MiniCard(canvas, SKRect.Create(area.Left + 220, area.Top + 20, 110, 154), s_frames[3], false);
        using var big = new SKFont(fonts.Face(800), 40);
        using var coral = new SKPaint { IsAntialias = true, Color = s_coral };
        // 275 is the card's centre line, 220 + 110 / 2, so moving the card means moving both
        // texts.
        canvas.DrawText("+20%", area.Left + 275, area.Top + 230, SKTextAlign.Center, big, coral);
        using var small = new SKFont(fonts.Face(700), 18);
        using var grey = new SKPaint { IsAntialias = true, Color = new SKColor(0x72, 0x6D, 0x94) };
        canvas.DrawText("ひとつ合うごとに", area.Left + 275, area.Top + 264, SKTextAlign.Center, small, grey);
    }

    static void Recommended(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        using var font = new SKFont(fonts.Face(800), 24);
        string[] types = ["体力重視", "知力重視", "創造力重視"];
        for (var i = 0; i < 3; i++)
        {
            // The third button ends 192 below the area's top, 38 above the name box.
            var button = SKRect.Create(area.Left + 20, area.Top + 20 + i * 62, 300, 48);
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, button.Top), new SKPoint(0, button.Bottom), [new SKColor(0xFF, 0x9C, 0x7C), s_coral], SKShaderTileMode.Clamp))
            using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
                canvas.DrawRoundRect(button, 24, 24, fill);
            using (var icon = new SKPaint { IsAntialias = true, Color = SKColors.White })
                canvas.DrawCircle(button.Left + 30, button.MidY, 10, icon);
            // The label is centred 10 to the right of the middle to make room for the dot at the
            // left.
            using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
                canvas.DrawText(types[i], button.MidX + 10, button.Bottom - 15, SKTextAlign.Center, font, white);
        }
        var nameBox = SKRect.Create(area.Left + 20, area.Top + 230, 300, 52);
        using (var fill = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawRoundRect(nameBox, 12, 12, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xE2, 0xDC, 0xEF) })
            canvas.DrawRoundRect(nameBox, 12, 12, edge);
        using var ink = new SKPaint { IsAntialias = true, Color = s_ink };
        canvas.DrawText("放課後デッキ", nameBox.Left + 18, nameBox.Bottom - 16, SKTextAlign.Left, font, ink);
        using var count = new SKFont(fonts.Face(700), 18);
        using var grey = new SKPaint { IsAntialias = true, Color = new SKColor(0x72, 0x6D, 0x94) };
        // Counts the six characters of the sample name against the limit of ten stated in the
        // page's text. It is a fixed string, so change it together with the name.
        canvas.DrawText("6/10", nameBox.Right - 16, nameBox.Bottom - 18, SKTextAlign.Right, count, grey);
    }
}
