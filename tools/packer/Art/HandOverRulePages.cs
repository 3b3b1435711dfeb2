/*
 * Draws the help pictures for handing cards in and packs them as numbered web JPEGs. Item
 * describes the pack item, and its Build walks the page table in order: RulePageArt.Draw gets each
 * page's words together with its drawing method, and the image is then encoded, written and
 * published under one path. The drawing methods place everything relative to the area they are
 * given and share the colours below. Rarity colours, amounts and costs are repeated as literals
 * between them, so a change on one page has to be carried to the others.
 */
using System.Globalization;
using SkiaSharp;
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Art;

/// <summary>
/// The card hand-over's three rule pages, web "images/tutorial/mixer_gacha/1.jpg" to "3.jpg" (880×500): cards handed
/// to the newspaper club, the points each rarity gathers, and the reward card once a rarity's points reach its cost.
/// </summary>
public static class HandOverRulePages
{
    static readonly SKColor s_ink = new(0x2E, 0x2C, 0x54);
    static readonly SKColor s_grey = new(0x72, 0x6D, 0x94);
    static readonly SKColor s_coral = new(0xDE, 0x4F, 0x78);
    static readonly SKColor s_gold = new(0xF3, 0xC6, 0x6B);
    static readonly SKColor s_indigo = new(0x34, 0x3A, 0x73);
    static readonly SKColor s_mist = new(0xE9, 0xE4, 0xF4);
    /// <summary>
    /// Ordered by rarity like the rows in Points: N, R, HR, SR, UR. Reward and HandedOver pick by
    /// index, so 3 is the SR colour and 4 the UR one.
    /// </summary>
    static readonly SKColor[] s_frames = [new(0x8C, 0x8C, 0xA8), new(0xB0, 0x70, 0x4C), new(0x5C, 0x90, 0xD0), new(0xD8, 0x9C, 0x38), new(0x9C, 0x60, 0xE0)];

    /// <summary>
    /// The order here is the page order: Build takes page number and file name from the position,
    /// so a page inserted first would become 1.jpg and push the others on by one.
    /// </summary>
    static readonly RulePage[] s_pages =
    [
        new("新聞部にカードを渡そう", ["使わないカードを<新聞部>に", "受け渡すことができるよ。", "一度に<10枚>まで選べるよ。", "デッキのカードと<ロック>中の", "カードは選べないよ。"], HandedOver),
        new("ポイントがたまる", ["渡したカードは、そのレア度の", "<ポイント>になるよ。", "限界突破したカードは、", "重ねた枚数ぶんの", "ポイントになるよ。"], Points),
        new("報酬カードをもらおう", ["ポイントが<必要数>に届くと、", "そのレア度<以上>のカードが", "1枚もらえるよ。", "「<pt確認>」で、いまの", "ポイントを確かめられるよ。"], Reward),
    ];

    const int Version = 2;

    public static PackItem Item() => new() { Id = "gacha/hand-over-rules", Version = Version, Weight = 2, Build = Build };

    static void Build(ItemContext c)
    {
        var fonts = c.Shared<Fonts>();
        for (var i = 0; i < s_pages.Length; i++)
        {
            using var image = RulePageArt.Draw(fonts, s_pages[i], i + 1, s_pages.Length);
            var path = $"images/tutorial/mixer_gacha/{i + 1}.jpg";
            c.Write(PackAddress.WebResource(path), Raster.Jpeg(image));
            c.Publish(RecordKinds.Asset, AssetKey.Web(path), null);
        }
    }

    /// <summary>Three cards on their way into the club's box, a deck card and a locked one left behind.</summary>
    static void HandedOver(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        var box = SKRect.Create(area.Left + 190, area.Top + 150, 140, 110);
        // Each card steps 56 right and 26 down, less than its 80×112 size, so they overlap like a
        // fan. The third spans 122 to 202 across and 72 to 184 down, reaching 12 into the box; the
        // box is painted later and hides that corner.
        for (var i = 0; i < 3; i++)
            CardKitStep.MiniCard(canvas, SKRect.Create(area.Left + 10 + i * 56, area.Top + 20 + i * 26, 80, 112), s_frames[i], i == 2);
        Arrow(canvas, new SKPoint(area.Left + 214, area.Top + 96), new SKPoint(box.MidX, box.Top - 12));
        using (var fill = new SKPaint { IsAntialias = true, Color = s_indigo })
            canvas.DrawRoundRect(box, 12, 12, fill);
        using (var rule = new SKPaint { IsAntialias = true, Color = s_gold, StrokeWidth = 3 })
            canvas.DrawLine(box.Left + 14, box.Top + 30, box.Right - 14, box.Top + 30, rule);
        using (var font = new SKFont(fonts.Face(800), 24))
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawText("新聞部", box.MidX, box.Bottom - 32, SKTextAlign.Center, font, white);
        // Left behind: a deck card and a locked card, greyed.
        using var small = new SKFont(fonts.Face(700), 18);
        using var grey = new SKPaint { IsAntialias = true, Color = s_grey };
        string[] marks = ["デッキ", "ロック"];
        for (var i = 0; i < 2; i++)
        {
            var r = SKRect.Create(area.Left + 10 + i * 86, area.Top + 210, 70, 98);
            CardKitStep.MiniCard(canvas, r, s_frames[3 + i], false);
            // Painted after the card at alpha 0xA0, about 63%, so the card is dulled but its frame
            // still shows through.
            using (var veil = new SKPaint { IsAntialias = true, Color = new SKColor(0x80, 0x80, 0x90, 0xA0) })
                canvas.DrawRoundRect(r, 8, 8, veil);
            canvas.DrawText(marks[i], r.MidX, r.Bottom + 24, SKTextAlign.Center, small, grey);
        }
    }

    /// <summary>A coral arrow with its head at <paramref name="to"/>.</summary>
    static void Arrow(SKCanvas canvas, SKPoint from, SKPoint to)
    {
        using var arrow = new SKPaint { IsAntialias = true, Color = s_coral, StrokeWidth = 6, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(from, to, arrow);
        // The angle looks back from the head along the shaft, so adding ±0.5 radian (about 29°)
        // gives two barbs of length 16. An arrow pointing right has the angle π, and its barbs end
        // about 14 left of the head and 7.7 above and below it.
        var angle = MathF.Atan2(from.Y - to.Y, from.X - to.X);
        foreach (var side in new[] { -0.5f, 0.5f })
            canvas.DrawLine(to, new SKPoint(to.X + 16 * MathF.Cos(angle + side), to.Y + 16 * MathF.Sin(angle + side)), arrow);
    }

    /// <summary>The balance of each rarity as a bar against its cost, the R bar gaining from this hand-over.</summary>
    static void Points(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        (string Rarity, int Amount, int Cost, int Added)[] rows = [("N", 4, 10, 0), ("R", 5, 8, 2), ("HR", 1, 6, 0), ("SR", 3, 4, 0), ("UR", 0, 2, 0)];
        using var label = new SKFont(fonts.Face(800), 22);
        using var count = new SKFont(fonts.Face(700), 18);
        using var ink = new SKPaint { IsAntialias = true, Color = s_ink };
        using var grey = new SKPaint { IsAntialias = true, Color = s_grey };
        using var coral = new SKPaint { IsAntialias = true, Color = s_coral };
        for (var i = 0; i < rows.Length; i++)
        {
            // Amount is the balance before the hand-over and added what it brings; the count
            // prints their sum. Nothing clamps them, so a row must keep the sum within a cost
            // above zero to stay on its track.
            var (rarity, amount, cost, added) = rows[i];
            var y = area.Top + 30 + i * 58;
            canvas.DrawText(rarity, area.Left + 10, y + 22, SKTextAlign.Left, label, ink);
            var bar = SKRect.Create(area.Left + 60, y + 4, 200, 22);
            using (var track = new SKPaint { IsAntialias = true, Color = s_mist })
                canvas.DrawRoundRect(bar, 11, 11, track);
            // bar.Width is a float, so nothing is lost to integer division: R fills 200 × 5 / 8 =
            // 125, and its added 2 take the next 50, reaching 175 of 200.
            var filled = SKRect.Create(bar.Left, bar.Top, bar.Width * amount / cost, bar.Height);
            // Math.Min lets further rows reuse the last colour instead of running past the array.
            using (var fill = new SKPaint { IsAntialias = true, Color = s_frames[Math.Min(i, s_frames.Length - 1)] })
                if (amount > 0) canvas.DrawRoundRect(filled, 11, 11, fill);
            if (added > 0)
                canvas.DrawRoundRect(SKRect.Create(filled.Right, bar.Top, bar.Width * added / cost, bar.Height), 11, 11, coral);
            canvas.DrawText((amount + added).ToString(CultureInfo.InvariantCulture) + "/" + cost.ToString(CultureInfo.InvariantCulture),
                bar.Right + 12, y + 22, SKTextAlign.Left, count, added > 0 ? coral : grey);
        }
        // Placed by hand under the R row's count: its baseline of 134 lies between the counts of R
        // at 110 and HR at 168. Text and position are literals, so they must follow any change to
        // that row.
        canvas.DrawText("(+2)", area.Left + 60 + 200 + 12, area.Top + 30 + 58 + 46, SKTextAlign.Left, count, coral);
    }

    /// <summary>A full bar turning into a reward card with its star.</summary>
    static void Reward(SKCanvas canvas, Fonts fonts, SKRect area)
    {
        // Full, so it needs no track behind it. The colour and the 4/4 below repeat the SR row's
        // cost in Points.
        var bar = SKRect.Create(area.Left + 10, area.Top + 40, 150, 24);
        using (var fill = new SKPaint { IsAntialias = true, Color = s_frames[3] })
            canvas.DrawRoundRect(bar, 12, 12, fill);
        using var label = new SKFont(fonts.Face(800), 22);
        using var ink = new SKPaint { IsAntialias = true, Color = s_ink };
        canvas.DrawText("SR  4/4", bar.Left, bar.Top - 10, SKTextAlign.Left, label, ink);
        Arrow(canvas, new SKPoint(bar.Right + 14, bar.MidY), new SKPoint(bar.Right + 60, bar.MidY));
        var card = SKRect.Create(area.Left + 232, area.Top + 10, 100, 140);
        using (var glow = new SKPaint { IsAntialias = true, Color = s_gold.WithAlpha(0x90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) })
            canvas.DrawRoundRect(SKRect.Create(card.Left - 8, card.Top - 8, card.Width + 16, card.Height + 16), 14, 14, glow);
        // Frame 4 is the UR colour although the bar is SR's: the reward may be of a higher rarity,
        // as the note below says.
        CardKitStep.MiniCard(canvas, card, s_frames[4], false);
        using (var star = new SKPaint { IsAntialias = true, Color = s_gold })
            CardEffects.Star(canvas, card.Right - 12, card.Top + 14, 12, star);
        using var note = new SKFont(fonts.Face(800), 22);
        using var coral = new SKPaint { IsAntialias = true, Color = s_coral };
        canvas.DrawText("SR以上カード1枚", card.MidX - 20, card.Bottom + 36, SKTextAlign.Center, note, coral);
        // The balance button of the hand-over screen.
        var button = SKRect.Create(area.Left + 60, area.Top + 230, 190, 48);
        using (var fill = new SKPaint { IsAntialias = true, Color = s_indigo })
            canvas.DrawRoundRect(button, 24, 24, fill);
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawText("pt確認", button.MidX, button.Bottom - 15, SKTextAlign.Center, label, white);
    }
}
