/*
 * Pins how msgpack and JSON bytes become ordered trees, and how bad input fails. The msgpack tests
 * call MsgpackTree directly and get the result or the exception at once, mostly with Map building
 * the input. The two serializer tests run inside a TransportWorld instead, because a serializer
 * hands its tree to a callback that runs only while frames are pumped, and a failed parse shows
 * there as null.
 */
using System.Text;
using Vantor.Transport;

namespace Vantor.Tests.Transport;

public sealed class SerializerTests
{
    static OrderedDictionary<string, object?> Map(params (string Key, object? Value)[] pairs)
    {
        var map = new OrderedDictionary<string, object?>();
        // Add throws on a key that is already present, so Map cannot build a repeated key; the row
        // that needs one in Malformed spells out its bytes.
        foreach (var (key, value) in pairs)
            map.Add(key, value);
        return map;
    }

    [Fact]
    public void A_tree_packs_and_unpacks_with_its_order_and_leaf_types()
    {
        var tree = Map(("z", 1), ("a", "テキスト"), ("big", 5_000_000_000L), ("f", 2.5), ("ok", true), ("none", null),
            ("list", new List<object?> { 3, "x" }), ("ids[]", new[] { 7, 9 }), ("inner", Map(("k", -1))));

        var back = Assert.IsType<OrderedDictionary<string, object?>>(MsgpackTree.Read(MsgpackTree.Write(tree)));

        Assert.Equal(["z", "a", "big", "f", "ok", "none", "list", "ids[]", "inner"], back.Keys);
        // The int 1 comes back as a long, which is why whole numbers are expected with an L suffix
        // here and inside the list and inner map.
        Assert.Equal(1L, back["z"]);
        Assert.Equal(5_000_000_000L, back["big"]);
        Assert.Equal(2.5, back["f"]);
        Assert.Equal(new List<object?> { 7L, 9L }, back["ids[]"]);
        Assert.Equal(-1L, ((OrderedDictionary<string, object?>)back["inner"]!)["k"]);
    }

    [Fact]
    public void Reading_stops_after_the_first_value_so_a_zero_tail_is_ignored()
    {
        // Only zeros may follow the first value; the Malformed rows with other bytes behind it
        // have to fail.
        var bytes = MsgpackTree.Write(Map(("a", 1))).Concat(new byte[16]).ToArray();

        Assert.Equal(1L, ((OrderedDictionary<string, object?>)MsgpackTree.Read(bytes)!)["a"]);
    }

    /// <summary>
    /// The label names the row in the test report. The truncated row is cut from real writer
    /// output: its two texts alone take nine bytes, so six can never hold the whole map.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed() => new()
    {
        { "empty", [] },
        { "truncated map", MsgpackTree.Write(Map(("abc", "defghi")))[..6] },
        { "array claims four billion", [0xdd, 0xff, 0xff, 0xff, 0xff] },
        { "map claims four billion", [0xdf, 0xff, 0xff, 0xff, 0xff, 0x01] },
        { "string claims four billion", [0xdb, 0xff, 0xff, 0xff, 0xff, 0x41] },
        { "nested 10000 deep", Enumerable.Repeat((byte)0x91, 10_000).Append((byte)0xc0).ToArray() },
        { "map key not a text", [0x81, 0x91, 0x01, 0x01] },
        { "repeated key", [0x82, 0xa1, 0x61, 0x01, 0xa1, 0x61, 0x02] },
        { "reserved byte", [0xc1] },
        { "extension", [0xd4, 0x05, 0x00] },
        { "a map with more after it", [0x81, 0xa1, 0x61, 0x01, 0x37, 0x00] },
        { "a value with a zero, then more", [0x05, 0x00, 0x00, 0x9a] },
        { "a text that is not UTF-8", [0xa2, 0xc3, 0x28] },
        { "a key that is not UTF-8", [0x81, 0xa1, 0xff, 0x01] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_bytes_fail_to_read(string why, byte[] bytes)
    {
        Assert.NotNull(why);
        // Accepts an exception of whatever type. The deeply nested row must also end in an
        // exception, since a stack overflow cannot be caught and would end the test process.
        Assert.ThrowsAny<Exception>(() => MsgpackTree.Read(bytes));
    }

    [Fact]
    public void Random_bytes_never_crash_the_reader()
    {
        // The fixed seed repeats the same 2000 inputs on each run, with lengths 1 to 63 because
        // the upper bound is exclusive.
        var random = new Random(5);
        for (var i = 0; i < 2000; i++)
        {
            var bytes = new byte[random.Next(1, 64)];
            random.NextBytes(bytes);
            // Bytes that happen to form a value are fine. InvalidDataException is the one failure
            // allowed; another type escapes the loop and fails the test.
            try { MsgpackTree.Read(bytes); }
            catch (InvalidDataException) { }
        }
    }

    [Fact]
    public void An_unpackable_value_fails_the_pack()
    {
        Assert.Throws<InvalidDataException>(() => MsgpackTree.Write(Map(("when", new object()))));
    }

    [Fact]
    public void Json_from_a_deciphered_buffer_ignores_its_zero_tail()
    {
        using var w = new TransportWorld();
        var bytes = Encoding.UTF8.GetBytes("{\"b\":[1,2.5,\"x\"],\"a\":null}").Concat(new byte[5]).ToArray();
        object? tree = "unset";

        new VTJsonSerializer().Deserialize(bytes, t => tree = t);
        w.PumpUntil(() => tree is not "unset");

        Assert.Equal(["b", "a"], Assert.IsType<OrderedDictionary<string, object?>>(tree).Keys);
    }

    [Fact]
    public void Serializers_call_back_in_a_pump_and_a_failure_calls_back_with_nothing()
    {
        using var w = new TransportWorld();
        // The text "unset" tells a callback that delivered null from one that has not run yet.
        object? good = "unset", bad = "unset";

        new VTMsgpackSerializer().Deserialize(MsgpackTree.Write(Map(("a", 1))), tree => good = tree);
        new VTJsonSerializer().Deserialize("{oops", tree => bad = tree);
        // Deserialize has already returned, yet nothing may arrive before a frame is pumped.
        Assert.Equal("unset", good);
        w.PumpUntil(() => good is not "unset" && bad is not "unset");

        Assert.IsType<OrderedDictionary<string, object?>>(good);
        Assert.Null(bad);
        Assert.Equal("mpac", new VTMsgpackSerializer().Format);
        Assert.Equal("json", new VTJsonSerializer().Format);
    }
}
