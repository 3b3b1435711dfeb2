namespace Sorvell.Desktop.Tests;

public sealed class MemoryKeeperTests
{
    const long Mb = 1024 * 1024;

    /// <summary>Frames a thirtieth of a second apart from <paramref name="from"/>, each allocating <paramref name="perFrame"/>; true when one was due.</summary>
    static bool Frames(MemoryKeeper keeper, ref double now, ref long allocated, double seconds, long perFrame, int collections = 0, bool loading = false)
    {
        var due = false;
        for (var end = now + seconds; now < end; now += 1 / 30.0)
        {
            allocated += perFrame;
            due |= keeper.AtRest(now, allocated, collections, loading);
        }
        return due;
    }

    [Fact]
    public void A_collection_is_due_once_the_game_rests_after_allocating_a_good_deal_and_not_again_until_it_allocates_more()
    {
        var keeper = new MemoryKeeper();
        double now = 0;
        long allocated = 0;
        // A story loads: 40 MB in a second, then its first line waits.
        Assert.False(Frames(keeper, ref now, ref allocated, 1, 40 * Mb / 30));
        Assert.False(Frames(keeper, ref now, ref allocated, MemoryKeeper.RestSeconds * 0.8, 0));
        Assert.True(Frames(keeper, ref now, ref allocated, MemoryKeeper.RestSeconds * 0.4, 0));
        // Reading on: resting again with nothing new allocated calls for nothing.
        Assert.False(Frames(keeper, ref now, ref allocated, 5, 0));
        // A few lines, each a small voice: under the mark, so no collection however long the rest.
        Assert.False(Frames(keeper, ref now, ref allocated, 0.3, MemoryKeeper.WorthCollecting / 2 / 9));
        Assert.False(Frames(keeper, ref now, ref allocated, 5, 0));
        Assert.False(Frames(keeper, ref now, ref allocated, 0.3, MemoryKeeper.WorthCollecting / 9));
        Assert.True(Frames(keeper, ref now, ref allocated, 5, 0));
    }

    [Fact]
    public void No_rest_while_loading_or_allocating_and_a_full_collection_of_anyone_else_counts()
    {
        var keeper = new MemoryKeeper();
        double now = 0;
        long allocated = 0;
        Assert.False(Frames(keeper, ref now, ref allocated, 1, 40 * Mb / 30));
        // Still, but under the loading cover: the loading is not over.
        Assert.False(Frames(keeper, ref now, ref allocated, 3, 0, loading: true));
        // An animation that keeps allocating is no rest (the collector's own budgets deal with it).
        Assert.False(Frames(keeper, ref now, ref allocated, 3, MemoryKeeper.RestBytes / 10));
        // The collector ran in full on its own meanwhile: what was allocated before it is gone already.
        Assert.False(Frames(keeper, ref now, ref allocated, 3, 0, collections: 1));
        Assert.False(Frames(keeper, ref now, ref allocated, 1, 20 * Mb / 30, collections: 1));
        Assert.True(Frames(keeper, ref now, ref allocated, 1, 0, collections: 1));
    }
}
