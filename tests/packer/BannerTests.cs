/*
 * Packs banners over the Fixture's student and judges the text layout from the finished pixels.
 * Banner writes two banners with the same scene, one with words and one without, so any pixel that
 * differs between them belongs to the words. A third banner, with a title too long to fit, must
 * make the pack report an error.
 */
using SkiaSharp;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Tests;

public sealed class BannerTests
{
    // The fixture's student is ink from x 230 of her 800: standing at 0.74 at 0.62 her ink begins at 735 of the scene's
    // 1136, 434 pixels into a banner 672 wide.
    const int StudentLeft = 434;

    /// <summary>
    /// The scene and crop are the same for each banner; the comparison of pixels depends on that.
    /// </summary>
    static string Banner(int id, string label, string title, string note) => $$"""
        {"id": {{id}}, "scene": {"place": "room", "cast": [{"character_id": 7, "x": 0.74, "top": 40, "scale": 0.62}]},
         "label": "{{label}}", "title": "{{title}}", "note": "{{note}}", "crop_top": 60}
        """;

    [Fact]
    public void A_banners_words_shrink_to_stay_left_of_the_students_and_words_that_cannot_fail_the_pack()
    {
        using var f = new Fixture();
        // The title is 500 pixels at its full size, the note about 500: both reach the student unless they shrink.
        f.Write("art/banners.json", $$"""
            {"banners": [{{Banner(1, "CRAFT EVENT", "潮風の手作りマルシェ", "材料を集めて作品を作ろう！期間限定の特別なお話")}},
                         {{Banner(2, "", "", "")}}]}
            """);
        var run = PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out(), MaxParallelism = 4 });
        Assert.True(run.Ok, string.Join("\n", run.Errors));
        using var worded = SKBitmap.Decode(Path.Combine(f.Out(), "www/res/images/banner/1.png"));
        using var bare = SKBitmap.Decode(Path.Combine(f.Out(), "www/res/images/banner/2.png"));
        var touched = new List<(int X, int Y)>();
        var wordsReach = 0;
        for (var y = 0; y < worded.Height; y++)
            for (var x = 0; x < worded.Width; x++)
            {
                // Equal pixels are background or student. The rest are words, of which the
                // furthest right is kept, along with any that reach the student.
                if (worded.GetPixel(x, y) == bare.GetPixel(x, y)) continue;
                wordsReach = Math.Max(wordsReach, x);
                if (x >= StudentLeft) touched.Add((x, y));
            }
        Assert.True(touched.Count == 0, $"the words change {touched.Count} pixels over the student, first at {touched.FirstOrDefault()}");
        // The allowed range is 374 to 433. The upper end keeps the words off the student; the
        // lower end catches words that shrank far more than needed or were not drawn at all, which
        // would leave 0.
        Assert.InRange(wordsReach, StudentLeft - 60, StudentLeft - 1);

        // Replaces the banner file and packs to a second folder. This title must still be too wide
        // after shrinking, and the error has to name the banner and the field at fault.
        f.Write("art/banners.json", $$"""{"banners": [{{Banner(3, "EVENT", "宵凪学院の長い長い長い長い夏休み", "")}}]}""");
        var failed = PackRunner.Run(new PackOptions { ContentDir = f.Content, OutDir = f.Out("again"), MaxParallelism = 4 });
        Assert.Contains(failed.Errors, e => e.Contains("banner 3's title", StringComparison.Ordinal) && e.Contains("runs over the students", StringComparison.Ordinal));
    }
}
