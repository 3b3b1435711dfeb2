namespace Sorvell.Desktop.Tests;

public sealed class MemoryKeeperTests
{
    const long Mb = 1024 * 1024;

    /// <summary>A keeper fed frames a thirtieth of a second apart, starting with a story's loading: 40 MB in a second.</summary>
    sealed class Frames
    {
        readonly MemoryKeeper _keeper = new();
        double _now;
        long _allocated;

        public Frames() => Assert.False(Run(1, 40 * Mb / 30));

        /// <summary>A screen is entered: the keeper is asked for a collection (run at once, as the frame loop would).</summary>
        public void Enter(int collections)
        {
            _keeper.Request();
            Assert.False(_keeper.AtRest(_now, _allocated, collections, loading: true));
        }

        /// <summary>Frames for <paramref name="seconds"/>, each allocating <paramref name="perFrame"/>; true when a collection was due at one.</summary>
        public bool Run(double seconds, long perFrame, int collections = 0, bool loading = false)
        {
            var due = false;
            for (var end = _now + seconds; _now < end; _now += 1 / 30.0)
            {
                _allocated += perFrame;
                due |= _keeper.AtRest(_now, _allocated, collections, loading);
            }
            return due;
        }
    }

    [Fact]
    public void A_collection_is_due_once_the_game_rests_after_allocating_a_good_deal_and_not_again_until_it_allocates_more()
    {
        var frames = new Frames();
        // The story's first line waits.
        Assert.False(frames.Run(MemoryKeeper.RestSeconds * 0.8, 0));
        Assert.True(frames.Run(MemoryKeeper.RestSeconds * 0.4, 0));
        // Reading on: resting again with nothing new allocated calls for nothing.
        Assert.False(frames.Run(5, 0));
        // A few lines, each a small voice: under the mark, so no collection however long the rest.
        Assert.False(frames.Run(0.3, MemoryKeeper.WorthCollecting / 2 / 9));
        Assert.False(frames.Run(5, 0));
        Assert.False(frames.Run(0.3, MemoryKeeper.WorthCollecting / 9));
        Assert.True(frames.Run(5, 0));
    }

    [Fact]
    public void No_rest_while_loading_or_allocating_and_a_full_collection_of_anyone_else_counts()
    {
        var frames = new Frames();
        // Still, but under the loading cover: the loading is not over.
        Assert.False(frames.Run(3, 0, loading: true));
        // An animation that keeps allocating is no rest (the collector's own budgets deal with it).
        Assert.False(frames.Run(3, MemoryKeeper.RestBytes / 10));
        // The collector ran in full on its own meanwhile: what was allocated before it is gone already.
        Assert.False(frames.Run(3, 0, collections: 1));
        Assert.False(frames.Run(1, 20 * Mb / 30, collections: 1));
        Assert.True(frames.Run(1, 0, collections: 1));
    }

    [Fact]
    public void The_first_rest_after_a_screen_was_entered_collects_even_when_the_collector_ran_during_its_loading()
    {
        var frames = new Frames();
        Assert.True(frames.Run(1, 0));
        frames.Enter(collections: 1);
        // The loading: 3 MB, with a run of the collector's own in the middle of it.
        Assert.False(frames.Run(0.5, 3 * Mb / 15, collections: 2, loading: true));
        Assert.True(frames.Run(1, 0, collections: 2));
        // Once only: the next rest follows allocation again.
        Assert.False(frames.Run(5, 0, collections: 2));
        Assert.False(frames.Run(0.3, MemoryKeeper.WorthCollecting / 2 / 9, collections: 2));
        Assert.False(frames.Run(5, 0, collections: 2));
    }

    [Theory]
    // The main thread runs the game's code from 0 to 3 and from 33 to 36, and waits in between (and after 36). A
    // collection wholly within a wait holds it for nothing; one begun before the wait holds it until the wait; one that
    // runs into the next frame holds it there too.
    [InlineData(5, 20, 0)]
    [InlineData(1, 9, 2)]
    [InlineData(30, 35, 2)]
    [InlineData(2, 40, 4)]
    [InlineData(40, 50, 0)]
    public void A_collection_at_rest_holds_the_main_thread_only_where_it_ran_the_game_s_code(long start, long end, long held)
    {
        (long, long)[] main = [(0, 3), (33, 36)];
        Assert.Equal(held, MemoryKeeper.Held(start, end, main));
    }
}
