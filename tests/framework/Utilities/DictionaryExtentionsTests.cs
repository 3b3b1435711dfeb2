/*
 * Checks how loosely typed tree values turn into the type a caller asks for, and how the
 * dictionary helpers treat absent, null and unsuitable entries. Two data tables feed
 * ValueConversion.Convert directly. Most of the facts instead go through the extension methods,
 * usually on a tree that JsonTree parses from a short literal. The last fact draws random elements
 * and therefore enters a World first, while the culture fact changes the current culture and has
 * to put it back.
 */
using System.Globalization;
using Sorvell.Engine.Core;
using Vantor.Utilities;

namespace Vantor.Tests.Utilities;

public class DictionaryExtentionsTests
{
    enum Rare { N = 1, R = 2, SR = 3 }

    static OrderedDictionary<string, object?> Tree(string json) => JsonTree.ParseObject(json);

    /// <summary>
    /// Rows hold the input, the target type and the expected result. A fraction that lies halfway
    /// goes to the even neighbour: 2.5 and 1.5f both give 2, 3.5 gives 4 and -2.5 gives -2. Blanks
    /// around text are ignored, and null becomes the default of the target: 0 for int, null for
    /// string and int?.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { "12", typeof(int), 12 },
        { " -7 ", typeof(int), -7 },
        { (byte)5, typeof(int), 5 },
        { (ushort)5, typeof(long), 5L },
        { 4_000_000_000u, typeof(long), 4_000_000_000L },
        { 2.5, typeof(int), 2 },
        { 3.5, typeof(int), 4 },
        { -2.5, typeof(int), -2 },
        { 1.5f, typeof(int), 2 },
        { true, typeof(int), 1 },
        { 7L, typeof(double), 7.0 },
        { "2.5", typeof(double), 2.5 },
        { "2.5", typeof(float), 2.5f },
        { "true", typeof(bool), true },
        { " FALSE ", typeof(bool), false },
        { 1L, typeof(bool), true },
        { 0.0, typeof(bool), false },
        { 5L, typeof(string), "5" },
        { 2.5, typeof(string), "2.5" },
        { true, typeof(string), "True" },
        { 3L, typeof(Rare), Rare.SR },
        { "2", typeof(Rare), Rare.R },
        { (byte)1, typeof(Rare), Rare.N },
        { Rare.SR, typeof(int), 3 },
        { Rare.SR, typeof(long), 3L },
        { null, typeof(int), 0 },
        { null, typeof(string), null },
        { 4L, typeof(int?), 4 },
        { null, typeof(int?), null },
    };

    [Theory, MemberData(nameof(Conversions))]
    public void Values_convert_to_the_type_asked_for(object? value, Type target, object? expected)
    {
        Assert.Equal(expected, ValueConversion.Convert(value, target));
    }

    /// <summary>
    /// The error type tells the cause. OverflowException means a number outside the target's range,
    /// NaN included; FormatException means text that does not parse; InvalidCastException means a
    /// pair of types with no conversion. Text is stricter than numbers: 2.5 converts to an int but
    /// "2.5" does not, and 1L converts to a bool but "1" does not. Enums accept the digits "2" but
    /// not the member name "SR".
    /// </summary>
    public static TheoryData<object?, Type, Type> Failures => new()
    {
        { 4_000_000_000u, typeof(int), typeof(OverflowException) },
        { ulong.MaxValue, typeof(long), typeof(OverflowException) },
        { -1L, typeof(uint), typeof(OverflowException) },
        { 1e20, typeof(int), typeof(OverflowException) },
        { double.NaN, typeof(long), typeof(OverflowException) },
        { "abc", typeof(int), typeof(FormatException) },
        { "2.5", typeof(int), typeof(FormatException) },
        { "1", typeof(bool), typeof(FormatException) },
        { "yesterday", typeof(DateTimeOffset), typeof(FormatException) },
        { 5L, typeof(DateTimeOffset), typeof(InvalidCastException) },
        { new List<object?> { 1L }, typeof(string), typeof(InvalidCastException) },
        { new OrderedDictionary<string, object?>(), typeof(int), typeof(InvalidCastException) },
        { new List<object?>(), typeof(List<int>), typeof(InvalidCastException) },
        { "SR", typeof(Rare), typeof(FormatException) },
        { 2.0, typeof(Rare), typeof(InvalidCastException) },
    };

    [Theory, MemberData(nameof(Failures))]
    public void Values_that_do_not_fit_raise_the_stated_error(object? value, Type target, Type error)
    {
        // Assert.Throws with a type demands exactly that type, so a derived exception would fail
        // the row.
        Assert.Throws(error, () => ValueConversion.Convert(value, target));
    }

    [Fact]
    public void Numbers_and_dates_read_the_same_under_any_device_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a comma for the decimal point and a point between thousands, so a
            // parse bound to the culture would misread "2.5", and 1.25 would be written as "1,25".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var tree = Tree("""{"rate":"2.5","at":"2024-03-01T12:00:00+09:00","n":1.25}""");
            Assert.Equal(2.5, tree.GetValue<double>("rate"));
            Assert.Equal("1.25", tree.GetValue<string>("n"));
            // 12:00 at +09:00 is 03:00 UTC. DateTimeOffset equality compares instants, so the
            // offset of the value read plays no part here.
            Assert.Equal(new DateTimeOffset(2024, 3, 1, 3, 0, 0, TimeSpan.Zero), tree.GetValue<DateTimeOffset>("at"));
        }
        finally
        {
            // Restored even when an assertion fails, so that later code on this thread does not
            // run under the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    public static TheoryData<string, DateTimeOffset?> DateTexts => new()
    {
        // The text, and the instant it names (none: a local time as written).
        { "2026-05-14T15:00:00+09:00", new DateTimeOffset(2026, 5, 14, 6, 0, 0, TimeSpan.Zero) },
        { "2026-05-14T06:00:00Z", new DateTimeOffset(2026, 5, 14, 6, 0, 0, TimeSpan.Zero) },
        { "2026-05-14T15:00:00", null },
    };

    [Theory]
    [MemberData(nameof(DateTexts))]
    public void A_date_with_an_offset_reads_in_the_devices_local_time_and_one_without_as_written(string text, DateTimeOffset? instant)
    {
        var read = Tree($$"""{"at":"{{text}}"}""").GetValue<DateTimeOffset>("at");
        // Equality of DateTimeOffset ignores the offset, so it is checked separately. The expected
        // offset comes from the machine's own zone at that instant, which lets the test hold in
        // any zone.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(read), read.Offset);
        if (instant is { } at) Assert.Equal(at, read);
        else Assert.Equal(new DateTime(2026, 5, 14, 15, 0, 0), read.DateTime);
        // Moving this instant to a zone behind UTC would land before year 1, which DateTimeOffset
        // cannot hold, so the smallest date needs to survive the change to local time.
        Assert.Equal(DateTimeOffset.MinValue, Tree("""{"at":"0001-01-01T00:00:00+00:00"}""").GetValue<DateTimeOffset>("at"));
    }

    [Fact]
    public void Absent_and_null_keys_give_defaults()
    {
        var tree = Tree("""{"n":null}""");
        Assert.Equal(0, tree.GetValue<int>("n"));
        Assert.Equal(0, tree.GetValue<int>("missing"));
        // The fallback given to GetValue covers both a missing key and a key that holds null.
        Assert.Equal(9, tree.GetValue("n", 9));
        Assert.Equal(9, tree.GetValue("missing", 9));
        Assert.Null(tree.GetValue<string>("missing"));
        Assert.Equal(DateTimeOffset.MinValue, tree.GetValue<DateTimeOffset>("updated_at"));
        Assert.Equal(DateTime.MinValue, tree.GetValue<DateTime>("updated_at"));
        // GetValueOrDefault differs from GetValue: a key that is present with null returns that
        // null, and the fallback "d" is used for the absent key "x".
        Assert.Null(DictionaryExtentions.GetValueOrDefault(tree, "n", (object?)"d"));
        Assert.Equal("d", DictionaryExtentions.GetValueOrDefault(tree, "x", (object?)"d"));
    }

    [Fact]
    public void Values_of_the_system_stored_in_parameters_read_back_unchanged()
    {
        var when = new DateTimeOffset(2024, 1, 2, 3, 4, 5, TimeSpan.FromHours(9));
        var list = new List<int> { 1, 2 };
        var p = new OrderedDictionary<string, object?> { ["when"] = when, ["list"] = list, ["rare"] = Rare.R };
        Assert.Equal(when, p.GetValue<DateTimeOffset>("when"));
        // A value that already fits the requested type comes back as the same instance, also when
        // asked for through an interface it implements. GetValue does not convert items, so the
        // List<int> is refused as a List<long>.
        Assert.Same(list, p.GetValue<List<int>>("list"));
        Assert.Same(list, p.GetValue<IReadOnlyList<int>>("list"));
        Assert.Throws<InvalidCastException>(() => p.GetValue<List<long>>("list"));
        Assert.Equal(Rare.R, p.GetValue<Rare>("rare"));
        Assert.Equal(2, p.GetValue<int>("rare"));
    }

    [Fact]
    public void List_reads_convert_item_by_item_and_take_a_non_list_as_no_list()
    {
        var tree = Tree("""{"ids":[1,"2",3.0],"one":5,"text":"abc","map":{"a":1},"bad":[1,"x"],"nul":null}""");
        // The items arrive as a long, a string and a double, and each is converted to int on its
        // own.
        Assert.Equal([1, 2, 3], tree.GetList<int>("ids"));
        // Every read of a missing key builds a new list, so a caller that adds to one does not
        // change what another caller got.
        Assert.NotSame(tree.GetList<int>("missing"), tree.GetList<int>("missing"));
        // Null, a number, text and a map count as no list, the text too although it can be
        // enumerated. TryGetList reports that with null, GetList with an empty list.
        foreach (var key in new[] { "missing", "nul", "one", "text", "map" })
        {
            Assert.Null(tree.TryGetList<int>(key));
            Assert.Empty(tree.GetList<int>(key));
        }
        // One item that cannot convert fails the whole read; the good items before it are not
        // returned.
        Assert.Throws<FormatException>(() => tree.GetList<int>("bad"));

        // ConvertToList takes the value itself and is stricter than GetList: null still gives an
        // empty list, but a number or a map throws.
        Assert.Equal([1, 2, 3], DictionaryExtentions.ConvertToList<int>(tree["ids"]));
        Assert.Empty(DictionaryExtentions.ConvertToList<int>(null));
        Assert.Throws<InvalidCastException>(() => DictionaryExtentions.ConvertToList<int>(tree["one"]));
        Assert.Throws<InvalidCastException>(() => DictionaryExtentions.ConvertToList<int>(tree["map"]));
    }

    [Fact]
    public void Dictionary_conversion_keeps_order_and_refuses_keys_that_collide()
    {
        var map = Tree("""{"3":"4","1":2}""").ConvertToDictionary<int, int>();
        // Pairs keep the order of the text, so key 3 stays ahead of key 1.
        Assert.Equal([new(3, 4), new(1, 2)], map.ToList());
        // "1" and "01" are different keys in the text but both become the int 1. The clash throws,
        // so neither value silently replaces the other.
        Assert.Throws<ArgumentException>(() => Tree("""{"1":1,"01":2}""").ConvertToDictionary<int, int>());
        Assert.Equal(0.5f, Tree("""{"0.5":"x"}""").ConvertToDictionary<float, string>().Keys.Single());
    }

    [Fact]
    public void Merge_adds_only_missing_keys_and_random_elements_come_from_the_world()
    {
        var a = new OrderedDictionary<string, int> { ["a"] = 1 };
        a.Merge("a", 5);
        a.Merge(new OrderedDictionary<string, int> { ["a"] = 7, ["b"] = 2 });
        // The existing "a" keeps 1 against both the 5 and the 7; the second merge contributes only
        // "b".
        Assert.Equal([new("a", 1), new("b", 2)], a.ToList());

        using var world = new World(new WorldOptions { Seed = 1 });
        // Declared after the world, so it is disposed first: the world is left before it is
        // destroyed.
        using var _ = World.Enter(world);
        // If both values are equally likely, 50 draws miss one of them with a chance of 2 in 2^50.
        var seen = Enumerable.Range(0, 50).Select(_ => a.ElementAtRandom()).ToHashSet();
        Assert.Equal([1, 2], seen.Order());
    }
}
