/*
 * Checks the download cache's size cap, expiry, key replacement and clearing during stores, using
 * a temporary folder and a clock moved by hand. The constructor enters a world and takes its
 * cache; Dispose leaves the world, disposes it and only then deletes the folder. Asking IsCached
 * counts as using the file, so in these tests a query can change which file is dropped later.
 */
using Sorvell.Engine.Core;
using Vantor.Assets;

namespace Vantor.Tests.Assets;

public sealed class DownloadCacheTests : IDisposable
{
    /// <summary>
    /// Time stands still until a test advances it, which makes ages and order of use exact.
    /// </summary>
    readonly ManualWallClock _wall = new(new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.FromHours(9)));
    readonly World _world;
    readonly IDisposable _entered;
    readonly DownloadCache _cache;

    public DownloadCacheTests()
    {
        _world = new World(new WorldOptions { Seed = 1, Wall = _wall, Paths = WorldPaths.Temporary() });
        _entered = World.Enter(_world);
        _cache = DownloadCache.Of(_world);
    }

    public void Dispose()
    {
        _entered.Dispose();
        _world.Dispose();
        _world.Paths.DeleteTemporary();
    }

    [Fact]
    public void Past_its_cap_the_least_recently_used_files_go_first()
    {
        // Room for two files of 1000 bytes but not three: storing c makes 3000, so a goes and 2000
        // remain.
        _cache.SizeCap = 2500;
        foreach (var name in new[] { "a", "b", "c" })
        {
            _cache.Store("http://127.0.0.1/" + name, "h1", new byte[1000]);
            // Gives each file its own time of use; with equal times there would be no least recent
            // one.
            _wall.Advance(TimeSpan.FromMinutes(1));
        }
        Assert.False(_cache.IsCached("http://127.0.0.1/a", "h1"));
        Assert.True(_cache.IsCached("http://127.0.0.1/b", "h1")); // used now: the newest

        _wall.Advance(TimeSpan.FromMinutes(1));
        // Again 3000 bytes. By now c was last used at minute 2 and b at minute 3, through the
        // query above, so c goes although it was stored after b.
        _cache.Store("http://127.0.0.1/d", "h1", new byte[1000]);

        Assert.True(_cache.IsCached("http://127.0.0.1/b", "h1"));
        Assert.False(_cache.IsCached("http://127.0.0.1/c", "h1"));
        Assert.True(_cache.IsCached("http://127.0.0.1/d", "h1"));
    }

    [Fact]
    public void Files_an_earlier_run_left_count_toward_the_cap_and_a_new_key_replaces_an_address_file()
    {
        _cache.SizeCap = 2500;
        _cache.Store("http://127.0.0.1/a", "h1", new byte[1000]);
        _wall.Advance(TimeSpan.FromMinutes(1));
        _cache.Store("http://127.0.0.1/b", "h1", new byte[1000]);
        _wall.Advance(TimeSpan.FromMinutes(1));

        // The next start: a cache of its own over the same folder.
        using var later = new World(new WorldOptions { Seed = 1, Wall = _wall, Paths = _world.Paths });
        // This world's cache has stored nothing itself, so it must count a and b from the folder.
        // With c the total is 3000, and a, the oldest, goes.
        using (World.Enter(later))
        {
            var cache = DownloadCache.Of(later);
            cache.SizeCap = 2500;
            cache.Store("http://127.0.0.1/c", "h1", new byte[1000]);
            // Looks at the disk directly, because IsCached would count as a use.
            Assert.False(File.Exists(cache.PathOf("http://127.0.0.1/a", "h1")));
            Assert.True(cache.IsCached("http://127.0.0.1/b", "h1"));

            _wall.Advance(TimeSpan.FromMinutes(1));
            // A new key for the same address removes the h1 file. Were it kept, or its size still
            // counted, d would bring the total to 3400 instead of 2400 and push a file out.
            cache.Store("http://127.0.0.1/c", "h2", new byte[400]);
            Assert.False(File.Exists(cache.PathOf("http://127.0.0.1/c", "h1")));
            Assert.True(cache.IsCached("http://127.0.0.1/c", "h2"));
            // 1000 of b and 400 of c: room for another 1000 without letting b go.
            cache.Store("http://127.0.0.1/d", "h1", new byte[1000]);
            Assert.True(cache.IsCached("http://127.0.0.1/b", "h1"));
            Assert.True(cache.IsCached("http://127.0.0.1/d", "h1"));
        }
    }

    [Fact]
    public void A_file_unused_past_its_expiry_is_fetched_again_and_use_keeps_it()
    {
        _cache.Expiry = TimeSpan.FromDays(30);
        _cache.Store("http://127.0.0.1/old", "v1", [1, 2, 3]);
        _cache.Store("http://127.0.0.1/used", "v1", [1, 2, 3]);

        _wall.Advance(TimeSpan.FromDays(20));
        // This query renews the file at day 20. At day 40 it has been unused for 20 days, within
        // the 30, while the other has been unused for 40.
        Assert.True(_cache.IsCached("http://127.0.0.1/used", "v1"));
        _wall.Advance(TimeSpan.FromDays(20));

        Assert.False(_cache.IsCached("http://127.0.0.1/old", "v1"));
        Assert.False(File.Exists(_cache.PathOf("http://127.0.0.1/old", "v1")));
        Assert.True(_cache.IsCached("http://127.0.0.1/used", "v1"));
    }

    [Fact]
    public async Task Clearing_while_downloads_are_being_stored_refuses_none_of_them_and_leaves_only_whole_files()
    {
        // A download that lands in the frame of the title's cache clearing is stored on the pool while the folder goes.
        var warnings = new List<string>();
        _world.Log.AddSink(e =>
        {
            // Stores log from pool threads, and a List does not allow concurrent adds.
            if (e.Level >= LogLevel.Warning) lock (warnings) warnings.Add(e.Message);
        });
        var refusals = 0;
        Sorvell.Engine.Storage.WriteRefusals.Of(_world).Refused += _ => Interlocked.Increment(ref refusals);
        var body = new byte[256 * 1024];
        for (var round = 0; round < 40; round++)
        {
            // The tasks read round when they run, not when they are made. Waiting for all of them
            // before the next round keeps their addresses right.
            var stores = Enumerable.Range(0, 6).Select(i => Task.Run(() =>
            {
                using (World.Enter(_world))
                    _cache.Store($"http://127.0.0.1/{round}/{i}", "h1", body);
            })).ToArray();
            // Runs against the stores without waiting, so it may fall before, during or after any
            // of them; forty rounds vary the timing.
            _cache.Clear();
            await Task.WhenAll(stores);
        }

        Assert.Equal(0, refusals);
        Assert.Empty(warnings);
        // The last clearing may come after every store of its round has ended, when no folder is left: no file either.
        var left = Directory.Exists(_cache.Folder) ? Directory.EnumerateFiles(_cache.Folder) : [];
        // A whole file has 262144 bytes, so a shorter one would be a store cut off half way.
        Assert.All(left, f => Assert.Equal(body.Length, new FileInfo(f).Length));
    }
}
