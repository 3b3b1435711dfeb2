
/*
 * Checks how a speaker's name becomes an icon id and which icon entries survive conversion, using
 * a full table built by Full through Entity.ConvertTo.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;

namespace Sorvell.Data.Tests.Assets;

public sealed class SpeakerIconTableTests
{
    /// <summary>A full table whose name at index i is "n" + i, with "ゆき" and "雪" (two spellings of one speaker) at 53 and 54.</summary>
    static SpeakerIconTable Full()
    {
        var names = Enumerable.Range(0, SpeakerIconTable.Capacity).Select(i => (object?)("n" + i)).ToList();
        names[53] = "ゆき";
        names[54] = "雪";
        var table = Entity.ConvertTo<SpeakerIconTable>(new OrderedDictionary<string, object?>
        {
            ["speakers"] = names,
            ["icons"] = new OrderedDictionary<string, object?> { ["spriteDictonary"] = new OrderedDictionary<string, object?> { ["1"] = "a.png", ["x"] = "b.png", ["2"] = 5 } },
        })!;
        return table;
    }

    /// <summary>
    /// Ids are the index plus one up to index 53. Index 54 is a second spelling and shares id 54,
    /// so from there on the id equals the index: "n55" gives 55. Case matters, and 0 means unknown.
    /// </summary>
    [Theory]
    [InlineData("n0", 1)]
    [InlineData("n1", 2)]
    [InlineData("n52", 53)]
    [InlineData("ゆき", 54)]
    [InlineData("雪", 54)]
    [InlineData("n55", 55)]
    [InlineData("n71", 71)]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("n72", 0)]
    [InlineData("N0", 0)]
    public void A_speaker_name_gives_its_shared_icon_id_and_an_unknown_one_id_0(string? name, int id)
    {
        using var world = new TestWorld();
        Assert.Equal(id, Full().GetIconSpriteId(name));
    }

    [Fact]
    public void The_table_holds_72_names_and_reads_only_pictures_under_numbers()
    {
        using var world = new TestWorld();
        var table = Full();
        Assert.Equal(SpeakerIconTable.Capacity, table.Speakers.Count);
        // Key "x" is not a number and the value under "2" is not text, so only 1 remains.
        Assert.Equal([1], table.Icons.Sprites.Keys);

        var shared = SpeakerIconTable.SharedInstance;
        // Before SetUp the shared table knows no names.
        Assert.Equal(0, shared.GetIconSpriteId("n0"));
        shared.SetUp(table);
        Assert.Equal(1, shared.GetIconSpriteId("n0"));
    }
}
