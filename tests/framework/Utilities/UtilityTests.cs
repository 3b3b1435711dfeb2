/*
 * Collects short checks of independent helpers: points and bits, curves, impulses, text handling,
 * languages, time labels, paging and pooling. The tests share no state. Those that depend on a
 * world create their own, the language test through Frames and the last one by entering a World
 * directly.
 */
using System.Numerics;
using Sorvell.Engine.Core;
using Sorvell.Engine.Tree;
using Vantor.Utilities;

namespace Vantor.Tests.Utilities;

public class UtilityTests
{
    [Fact]
    public void Points_and_bits()
    {
        Assert.Equal(14, new Point2(2, 3).GetHashCode());
        Assert.Equal("(2, 3)", new Point2(2, 3).ToString());
        Assert.True(Point2.OnOneLine(new(0, 0), new(1, 1), new(3, 3)));
        Assert.False(Point2.OnOneLine(new(0, 0), new(1, 1), new(3, 2)));
        // The distance adds both axes: |1 - 4| + |2 - (-2)| = 3 + 4 = 7.
        Assert.Equal(7, Point2.RectangularDistance(new(1, 2), new(4, -2)));
        // Bits are numbered from 0, so the highest of 0x80000001 is 31 and the lowest is 0. Zero
        // has no set bit and gives -1 for both.
        Assert.Equal((31, 0, -1, -1), (BitUtil.MSB32bit(0x8000_0001), BitUtil.LSB32bit(0x8000_0001), BitUtil.MSB32bit(0), BitUtil.LSB32bit(0)));
    }

    /// <summary>
    /// The part follows the share of the maximum HP lost: 300 to 150 of 300 is half, so 500 of
    /// 1000. Losing 1 of 3 HP from a score of 100 would be 33.3 and yields the whole number 33.
    /// </summary>
    [Theory]
    [InlineData(1000, 300, 300, 150, 500)]
    [InlineData(1000, 300, 150, 0, 500)]
    [InlineData(100, 3, 3, 2, 33)]
    public void Score_is_split_by_the_hp_taken(int score, int max, int from, int to, int part) =>
        Assert.Equal(part, VMath.DevideScore(score, max, from, to));

    [Fact]
    public void Curves_pass_through_their_points()
    {
        Assert.Equal(0.5f, VMath.Ease(0, 1, 1, 0.5f), 4);
        // With exponent 2 the curve slows toward its end: 1 - 0.5^2 = 0.75 at the halfway point.
        Assert.Equal(0.75f, VMath.Ease(0, 1, 2, 0.5f), 4);
        // Velocity is the slope: for x^3 it is 3x^2, so 12 at x = 2.
        Assert.Equal(12f, new CubicFunction { a = 1 }.Velocity(2));
        var p = Parabora.Process3Points(new(0, 0), new(1, 1), new(2, 4));
        // The points lie on y = x^2. Rounding absorbs float error, and adding 0f turns a negative
        // zero into a plain one.
        Assert.Equal((1f, 0f, 0f), (MathF.Round(p.a, 4), MathF.Round(p.b, 4) + 0f, MathF.Round(p.c, 4) + 0f));
        // The curve runs from 1 to 2 and is flat at both ends, so by symmetry it passes 1.5 in the
        // middle.
        var c = CubicFunction.Process2PointsAnd2Velocities(new(0, 1), new(1, 2), new(0, 0), new(1, 0));
        Assert.Equal(1.5f, c.Evaluate(0.5f), 4);
        // Two points share x = 1 with different heights, and no parabola passes through both.
        Assert.Throws<ArgumentException>(() => Parabora.Process3Points(new(1, 0), new(1, 1), new(2, 4)));
    }

    [Fact]
    public void A_turned_body_gets_one_impulse()
    {
        var body = new Body { Velocity = new Vector2(1, 0), Mass = 2 };
        Physics2DUtil.AddVelocityAngle(body, MathF.PI / 2);
        // Turning (1, 0) by a quarter gives (0, 1). The change in velocity is (-1, 1), and mass 2
        // makes the impulse (-2, 2).
        Assert.Equal(-2f, body.Impulse.X, 4);
        Assert.Equal(2f, body.Impulse.Y, 4);
    }

    /// <summary>
    /// Adds up the impulses it receives and leaves Velocity unchanged, so the test can read the
    /// total impulse.
    /// </summary>
    sealed class Body : IBody2D
    {
        public Vector2 Velocity { get; set; }
        public float Mass { get; set; }
        public Vector2 Impulse;
        public void AddImpulse(Vector2 impulse) => Impulse += impulse;
    }

    [Fact]
    public void Texts_break_cut_and_count()
    {
        Assert.Equal("a\nb\nc", "a/b/c".SlashToNewLine());
        Assert.Equal("a\n", "a/".SlashToNewLine());
        // A slash that belongs to a closing tag stays, while the plain slash becomes a line break.
        Assert.Equal("x\na</b>", "x/a</b>".SlashToNewLineWithTag());
        // The input holds a backslash followed by the letter n, not a real line break.
        Assert.Equal("two\nlines", "two\\nlines".SanitizedNewLineToNewLine());
        // Text over the limit of 8 keeps 7 characters before the dots; the next check shows that
        // text exactly at its limit is left whole.
        Assert.Equal("abcdefg...", StringUtil.CutLongText("abcdefghij", 8));
        Assert.Equal("abcdefghij", StringUtil.CutLongText("abcdefghij", 10));
        // Each emoji takes two UTF-16 units, so the cut keeps one whole emoji instead of splitting
        // a pair.
        Assert.Equal("😀...", StringUtil.CutLongText("😀😀😀", 3));
        Assert.Equal("00ab10", TextUtil.HexStr([0x00, 0xAB, 0x10]));
        Assert.Equal("-1,234", TextUtil.NumberFormat(-1234));
        Assert.Equal(["a", "", "b"], CSVReader.SplitCsvLine("a,,b"));
        Assert.Equal(["x,y", "z"], CSVReader.SplitCsvLine("\"x,y\",z"));
        Assert.Equal("14.04", SystemUtil.SystemVersion("Ubuntu 14.04 LTS"));
        Assert.Equal(33, SystemUtil.AndroidAPILevel("Android OS 13 / API-33"));
    }

    sealed class Texts(string text) : LanguageDictionary
    {
        public string Text { get; } = text;
    }

    [Fact]
    public void A_language_reads_its_text_table_from_the_built_in_resources_at_each_call()
    {
        using var frames = new Frames();
        var root = Path.Combine(frames.World.Paths.Data, "builtin");
        Directory.CreateDirectory(Path.Combine(root, "ja"));
        File.WriteAllText(Path.Combine(root, "ja", "texts.txt"), "一");
        // Points the built-in resources at a folder in this world's data directory. The decoder
        // also has to be registered before the first read, since it turns the file's bytes into
        // the Texts object.
        Vantor.Assets.BuiltinResources.Of(frames.World).Root = root;
        Vantor.Assets.AssetDecoders.Of(frames.World).Register<LanguageDictionary>((_, bytes) => new Texts(System.Text.Encoding.UTF8.GetString(bytes)));
        var language = new Language("ja", "日本語", "Japanese", "ja", "ja/texts");

        Assert.Equal("一", Assert.IsType<Texts>(language.Dictionary).Text);
        // The file changes between two reads of the same Language, so the second result shows that
        // the text is not kept from the first.
        File.WriteAllText(Path.Combine(root, "ja", "texts.txt"), "二");
        Assert.Equal("二", Assert.IsType<Texts>(language.Dictionary).Text);
        // No such file was written for "en", and the dictionary is null rather than an error.
        Assert.Null(new Language("en", "English", "English", "en", "en/texts").Dictionary);
    }

    /// <summary>
    /// Labels use the largest unit that fits and drop the rest: one second short of an hour is
    /// still 59 minutes, and one minute short of a day is 23 hours.
    /// </summary>
    [Theory]
    [InlineData(59 * 60 + 59, "59分")]
    [InlineData(60 * 60, "1時間")]
    [InlineData(24 * 3600 - 60, "23時間")]
    [InlineData(24 * 3600, "1日")]
    [InlineData(0, "0分")]
    public void Time_ago_labels(int seconds, string label)
    {
        var t = new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal(label, t.AddSeconds(seconds).ToFromTimeString(t));
        // Swapping the two times gives the same label, so the order of the arguments does not
        // matter.
        Assert.Equal(label, t.ToFromTimeString(t.AddSeconds(seconds)));
    }

    [Fact]
    public void Pages_unix_time_and_pooled_nodes()
    {
        // There is at least one page, even with no items or a page size of 0. Ten items fill one
        // page of ten, and the eleventh opens a second.
        Assert.Equal((1, 1, 1, 2), (PaginateUtil.GetPageCount(0, 10), PaginateUtil.GetPageCount(5, 0), PaginateUtil.GetPageCount(10, 10), PaginateUtil.GetPageCount(11, 10)));
        // Pages count from 0, so page 1 starts at item 10 and holds the single one left.
        Assert.Equal([10], PaginateUtil.GetItems(Enumerable.Range(0, 11).ToList(), 1, 10));
        Assert.Equal(86400, TimeUtil.GetUnixTime(new DateTime(1970, 1, 2)));
        Assert.Equal(new DateTime(1970, 1, 2), TimeUtil.GetDateTime(86400));

        using var world = new World(new WorldOptions { Seed = 1 });
        using var _ = World.Enter(world);
        Node a = new("a"), b = new("b");
        ObjectPool.Instance.Push("cell", a);
        ObjectPool.Instance.Push("cell", b);
        // b was pushed last but is destroyed while pooled, so Pop passes over it and returns a.
        b.Destroy();
        Assert.Same(a, ObjectPool.Instance.Pop("cell"));
        // A popped node is still inactive, so the caller has to activate it.
        Assert.False(a.Active);
        Assert.Null(ObjectPool.Instance.Pop("cell"));
        Assert.Equal("only", new[] { "only" }.Random());
    }
}
