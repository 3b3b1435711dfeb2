/*
 * Checks how the download cache drops files by total size and by time since last use. The
 * constructor builds a World on a hand-moved clock, enters it and takes that world's cache, so
 * ages change only through Advance. Store and Has wrap the cache with a shared address prefix and
 * key.
 */
using Sorvell.Engine;
using Vantor.Assets;

namespace Vantor.Tests.Assets;

public sealed class DownloadCacheTests : IDisposable
{
    readonly ManualWallClock _clock = new(new DateTimeOffset(2024, 4, 1, 9, 0, 0, TimeSpan.FromHours(9)));
    readonly World _world;
    readonly IDisposable _entered;
    readonly DownloadCache _cache;

    public DownloadCacheTests()
    {
        _world = new World(new WorldOptions { Seed = 1, Wall = _clock });
        _entered = World.Enter(_world);
        _cache = DownloadCache.Of(_world);
    }

    public void Dispose()
    {
        // The world is left before it is disposed, the reverse of the order in the constructor.
        _entered.Dispose();
        _world.Dispose();
    }

    void Store(string name, int size)
    {
        _cache.Store("http://127.0.0.1/bundles/" + name, "k", new byte[size]);
        // The minute between stores gives every file its own time of use; without it the least
        // recently used one would not be defined.
        _clock.Advance(TimeSpan.FromMinutes(1));
    }

    bool Has(string name) => _cache.IsCached("http://127.0.0.1/bundles/" + name, "k");

    [Fact]
    public void Past_the_size_cap_the_least_recently_used_files_go_first_and_the_new_one_stays()
    {
        _cache.SizeCap = 300;
        Store("a", 100);
        Store("b", 100);
        Store("c", 100);
        _cache.Touch("http://127.0.0.1/bundles/a", "k"); // a was used after b and c

        // A fourth file makes 400 against the cap of 300. The touch made a newer than b and c, so
        // b is the one to go.
        Store("d", 100);
        Assert.Equal((true, false, true, true), (Has("a"), Has("b"), Has("c"), Has("d")));

        // 500 exceeds the cap on its own, so the others are all removed, yet the file just stored
        // stays.
        Store("big", 500);
        Assert.Equal((false, false, false, true), (Has("a"), Has("c"), Has("d"), Has("big")));
    }

    [Fact]
    public void A_file_unused_past_the_expiry_counts_as_absent_and_is_removed()
    {
        _cache.Expiry = TimeSpan.FromDays(30);
        Store("old", 10);
        Store("used", 10);
        _clock.Advance(TimeSpan.FromDays(20));
        _cache.Touch("http://127.0.0.1/bundles/used", "k");
        // 20 + 11 days put "old" past the 30-day expiry, while "used" was touched 11 days ago.
        _clock.Advance(TimeSpan.FromDays(11));

        // The path is taken first because the query through Has itself deletes the expired file,
        // as the two File.Exists checks show.
        var oldFile = _cache.PathOf("http://127.0.0.1/bundles/old", "k");
        Assert.True(File.Exists(oldFile));
        Assert.False(Has("old"));
        Assert.False(File.Exists(oldFile));
        Assert.True(Has("used"));

        // A store sweeps the expired files of other addresses too.
        _clock.Advance(TimeSpan.FromDays(30));
        // By now "used" was last touched 11 + 30 = 41 days ago. It is not queried before the
        // store, so its removal comes from storing "new".
        var usedFile = _cache.PathOf("http://127.0.0.1/bundles/used", "k");
        Store("new", 10);
        Assert.False(File.Exists(usedFile));
        Assert.True(Has("new"));
    }
}
