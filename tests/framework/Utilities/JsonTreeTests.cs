/*
 * Pins down how JSON text becomes a tree of ordered dictionaries, lists and plain values, and how
 * a tree is written back. Parse and ParseObject build the whole tree, while ReadMembers passes
 * top-level members to a callback. Its simple form throws on a fault, possibly after some members
 * were delivered; the form with a selector returns false and delivers nothing. Limits on depth and
 * length apply to untidy input as well as to large input.
 */
using Vantor.Utilities;

namespace Vantor.Tests.Utilities;

public class JsonTreeTests
{
    [Fact]
    public void Objects_arrays_and_leaves_take_the_tree_shapes()
    {
        // The leading byte order mark is skipped. Numbers split by form: 1 and -3 become long,
        // while 2.5 and 1e300 become double.
        var tree = JsonTree.ParseObject("\uFEFF" + """{"z":1,"a":[2.5,"s",true,null,{"k":-3}],"big":1e300}""");
        Assert.Equal(["z", "a", "big"], tree.Keys);
        Assert.IsType<long>(tree["z"]);
        var list = Assert.IsType<List<object?>>(tree["a"]);
        Assert.Equal(2.5, list[0]);
        Assert.Equal("s", list[1]);
        Assert.Equal(true, list[2]);
        Assert.Null(list[3]);
        Assert.Equal(-3L, Assert.IsType<OrderedDictionary<string, object?>>(list[4])["k"]);
        Assert.IsType<double>(tree["big"]);
    }

    /// <summary>
    /// The cases are empty text, a missing end, text after the value, an unquoted key, a trailing
    /// comma, unpaired surrogates in a value and in a key, a high surrogate followed by an ordinary
    /// letter, and a number too large for a double.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":1} {}")]
    [InlineData("{a:1}")]
    [InlineData("[1,]")]
    [InlineData("[\"\\uDADA\"]")]
    [InlineData("{\"\\uDC00x\":1}")]
    [InlineData("[\"\\uD800\\u0041\"]")]
    [InlineData("[1e400]")]
    public void Malformed_text_is_a_format_error(string json)
    {
        Assert.Throws<FormatException>(() => JsonTree.Parse(json));
        Assert.False(JsonTree.TryParse(json, out _));
    }

    [Fact]
    public void Depth_and_length_are_limited()
    {
        var deep = new string('[', 10_000) + new string(']', 10_000);
        Assert.Throws<FormatException>(() => JsonTree.Parse(deep));
        // The limit is inclusive and counts containers: three nested arrays pass with maxDepth 3,
        // and the number inside adds no level.
        Assert.NotNull(JsonTree.Parse("[[[1]]]", maxDepth: 3));
        Assert.Throws<FormatException>(() => JsonTree.Parse("[[[[1]]]]", maxDepth: 3));
        // With its quotes the text is 102 bytes long, over the limit of 50.
        Assert.Throws<FormatException>(() => JsonTree.Parse("\"" + new string('x', 100) + "\"", maxBytes: 50));
        Assert.Throws<FormatException>(() => JsonTree.ParseObject("[1]"));
    }

    [Fact]
    public void Members_are_handed_over_one_by_one_and_a_fault_later_still_fails_the_read()
    {
        var seen = new List<(string, object?)>();
        JsonTree.ReadMembers("\uFEFF{\"b\":{\"w\":1},\"a\":[2],\"c\":null}"u8.ToArray(), (k, v) => seen.Add((k, v)));
        Assert.Equal(["b", "a", "c"], seen.Select(m => m.Item1));
        Assert.Equal(1L, Assert.IsType<OrderedDictionary<string, object?>>(seen[0].Item2)["w"]);
        Assert.Null(seen[2].Item2);

        // A member named twice, at the top or further in, fails the read as a broken text does.
        foreach (var bad in new[] { "[1]", "", "{\"a\":1,\"b\":}", "{\"a\":1} 2", "{\"a\":1,\"a\":2}", "{\"a\":1,\"b\":{\"x\":1,\"x\":1}}" })
        {
            seen.Clear();
            Assert.Throws<FormatException>(() => JsonTree.ReadMembers(System.Text.Encoding.UTF8.GetBytes(bad), (k, v) => seen.Add((k, v))));
        }
        // The list is cleared for each text, so this looks at the last one: "a" had been handed
        // over before the repeated "x" inside "b" failed the read. A callback must therefore cope
        // with members from a read that later throws.
        Assert.Single(seen);
        // The object and the two arrays make three levels, one more than allowed.
        Assert.Throws<FormatException>(() => JsonTree.ReadMembers("{\"a\":[[1]]}"u8, (_, _) => { }, maxDepth: 2));
    }

    [Fact]
    public void Members_of_a_streamed_member_are_handed_over_one_by_one_and_a_broken_text_hands_over_nothing()
    {
        var seen = new List<string>();
        var asked = new List<string>();
        Action<string, object?>? Streamed(string name)
        {
            asked.Add(name);
            // Returning a callback sends the members inside "t" to it one by one; returning null
            // leaves the member to be handed over whole to the general callback.
            return name == "t" ? (k, v) => seen.Add("t." + k + "=" + JsonTree.Write(v)) : null;
        }
        Assert.True(JsonTree.ReadMembers("""{"t":{"1":{"a":1},"2":[2]},"u":{"x":3},"v":5,"w":{"3":null}}"""u8, Streamed, (k, v) => seen.Add(k + "=" + JsonTree.Write(v))));
        Assert.Equal(["t.1={\"a\":1}", "t.2=[2]", "u={\"x\":3}", "v=5", "w={\"3\":null}"], seen);
        // "v" holds a number and is not asked about, since there are no members inside it to
        // stream.
        Assert.Equal(["t", "u", "w"], asked);

        // Named twice anywhere, in the streamed member, at the top or deeper: nothing is handed over.
        foreach (var bad in new[] { "[1]", "", "{\"t\":{\"1\":1},", "{\"t\":{\"1\":1}} 2", "{\"t\":{\"1\":[[1]]}}", "{\"a\":1,\"t\":{\"1\":\"\\uDADA\"}}",
            "{\"a\":1,\"t\":{\"1\":1,\"1\":2}}", "{\"t\":{\"1\":1},\"t\":{\"2\":2}}", "{\"a\":[{\"x\":1,\"x\":2}],\"t\":{}}" })
        {
            seen.Clear();
            // Some faults come after a complete "t", as in the text ending in 2, so an empty list
            // shows that the whole text is checked before the first handover. With maxDepth 3, two
            // objects and two arrays are one level too many.
            Assert.False(JsonTree.ReadMembers(System.Text.Encoding.UTF8.GetBytes(bad), Streamed, (k, v) => seen.Add(k), maxDepth: 3));
            Assert.Empty(seen);
        }
    }

    [Fact]
    public void Written_trees_read_back_in_order()
    {
        var at = new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.FromHours(9));
        var json = JsonTree.Write(new OrderedDictionary<string, object?>
        {
            ["b"] = 1,
            ["a"] = new[] { 1.5, 2 },
            ["t"] = "語",
            ["at"] = at,
            ["n"] = null,
        });
        // Whole doubles are written without a fraction, characters outside ASCII stay unescaped,
        // and the date keeps seven decimals and its offset.
        Assert.Equal("""{"b":1,"a":[1.5,2],"t":"語","at":"2024-05-06T07:08:09.0000000+09:00","n":null}""", json);
        Assert.Equal(at, JsonTree.ParseObject(json).GetValue<DateTimeOffset>("at"));
    }
}
