/*
 * Checks a table that gives each distinct text a number, counted from 0 in order of first adding,
 * and finds it again by content. Add returns the number and whether the text was new; IndexOf
 * gives -1 for an unknown text.
 */
using Vantor.Utilities;

namespace Vantor.Tests.Utilities;

public class StringTableTests
{
    [Fact]
    public void Texts_are_numbered_in_the_order_first_added_and_found_again_by_their_characters()
    {
        var table = new StringTable();
        Assert.Equal((0, true), table.Add("b.respack"));
        Assert.Equal((1, true), table.Add(""));
        Assert.Equal((2, true), table.Add("a.respack"));
        // A text already present returns its first number with false and adds no entry, so Count
        // stays at 3 after four calls.
        Assert.Equal((0, false), table.Add("b.respack".AsSpan()));
        Assert.Equal(3, table.Count);
        // The span starts one character into a longer string, so the match depends on the
        // characters and not on the string object.
        Assert.Equal(2, table.IndexOf("xa.respack".AsSpan(1)));
        Assert.Equal(1, table.IndexOf(""));
        Assert.Equal(-1, table.IndexOf("a.respac"));
        Assert.Equal(-1, table.IndexOf("A.respack"));
        Assert.Equal("a.respack", table.StringAt(2));
        Assert.True(table[0].SequenceEqual("b.respack"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.StringAt(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.StringAt(-1));
    }

    [Fact]
    public void A_table_grown_far_past_its_first_size_keeps_every_text_and_number()
    {
        // The tiny starting sizes force the table to grow many times while 20,000 texts are added.
        var table = new StringTable(capacity: 2, averageLength: 1);
        // The number i makes every text distinct, and the tail of 0 to 6 characters varies the
        // lengths.
        var texts = Enumerable.Range(0, 20_000).Select(i => "image/" + (i % 40) + "/" + i + ".png.respack" + new string('x', i % 7)).ToList();
        foreach (var text in texts) table.Add(text);
        Assert.Equal(texts.Count, table.Count);
        for (var i = 0; i < texts.Count; i++)
        {
            Assert.Equal(i, table.IndexOf(texts[i]));
            Assert.Equal(texts[i], table.StringAt(i));
        }
        // 20000 is one past the last number used, so this text closely resembles stored ones but
        // was never added.
        Assert.Equal(-1, table.IndexOf("image/0/20000.png.respack"));
    }
}
