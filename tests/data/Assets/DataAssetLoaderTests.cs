
/*
 * Drives the data loaders against an in-memory source and checks which copy is used, how often a
 * load completes and with what. A load test opens a TestWorld, installs the fake, fills its Local
 * and Remote tables, starts the load, then compares the callback's result and the Asked list. The
 * fake answers inside the call unless told to hold, so such checks can follow the load directly;
 * only the worker-thread test has to pump frames. The story list comparison, the colour pack and
 * the background tests need no source.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Sorvell.Data.Tests.Assets;

public class DataAssetLoaderTests
{
    /// <summary>A source of texts by address; records what was asked for.</summary>
    sealed class FakeSource : IDataAssetSource
    {
        /// <summary>
        /// Keyed by the path without its extension, such as "OfflineData/json/a"; a key that is
        /// absent answers null, which stands for no built-in copy.
        /// </summary>
        public readonly Dictionary<string, string> Local = [];
        /// <summary>
        /// Keyed by the full URL, so fill it through the Remote helper below.
        /// </summary>
        public readonly Dictionary<string, string> Remote = [];
        /// <summary>
        /// Requests in the order they came, prefixed "local:", "cached:" or "fresh:", so a test can
        /// check both the order and the cache flag.
        /// </summary>
        public readonly List<string> Asked = [];
        /// <summary>
        /// One release action per held answer; a test runs it to let that answer arrive late.
        /// </summary>
        public readonly List<Action> Held = [];
        public bool Hold;
        /// <summary>
        /// Holds the server's answer alone, so a load passes its built-in stage at once and waits
        /// in the second.
        /// </summary>
        public bool HoldRemote;

        public AsyncTask LoadLocal(string resourcePath, Action<string?> completion) => Answer("local:" + resourcePath, Local.GetValueOrDefault(resourcePath), completion, Hold);

        public AsyncTask LoadRemote(string url, bool cached, Action<string?> completion) =>
            Answer((cached ? "cached:" : "fresh:") + url, Remote.GetValueOrDefault(url), completion, Hold || HoldRemote);

        /// <summary>
        /// The caller has already looked the text up, so changing the tables later does not alter a
        /// held answer. Without a hold, completion runs before the task is returned, and Stop then
        /// comes too late to matter.
        /// </summary>
        AsyncTask Answer(string what, string? text, Action<string?> completion, bool hold)
        {
            Asked.Add(what);
            var stopped = false;
            if (hold)
                Held.Add(() => { if (!stopped) completion(text); });
            else
                completion(text);
            return new AsyncTask(() => stopped = true);
        }
    }

    static FakeSource Install()
    {
        // The source is static on the loader, so it must be in place before a load starts; its
        // tables may still be filled afterwards, as they are read at each request.
        var source = new FakeSource();
        DataAssetLoader.Source = source;
        return source;
    }

    /// <summary>
    /// Uses the loader's own conversion, so the tests hold no server address and follow any change
    /// to it.
    /// </summary>
    static string Remote(string path) => DataAssetLoader.ConvertRemoteURL(path);

    [Fact]
    public void The_built_in_copy_is_served_first_and_the_server_second()
    {
        using var _ = new TestWorld();
        var source = Install();
        source.Local["OfflineData/json/a"] = """{"x":1}""";
        source.Remote[Remote("json/b.json")] = """{"x":2}""";
        var got = new List<object?>();
        JsonDataLoader.Load("a", m => got.Add(m?.GetValue<int>("x")));
        JsonDataLoader.Load("b", m => got.Add(m?.GetValue<int>("x")));
        JsonDataLoader.Load("c", m => got.Add(m));
        Assert.Equal([1, 2, null], got);
        // "a" asks once (local) and "b" twice (local, then cached), so index 2 is the server
        // request for "b".
        Assert.Equal("cached:" + Remote("json/b.json"), source.Asked[2]);
        Assert.Equal("OfflineData/json/characters/background_list", DataAssetLoader.ConvertLocalPath("json/characters/background_list.json"));
    }

    [Fact]
    public void Game_settings_always_come_fresh_from_the_server()
    {
        using var _ = new TestWorld();
        var source = Install();
        // A decoy: version 1 would show up in the result if the built-in copy were read, where 7
        // is expected.
        source.Local["OfflineData/json/settings/game_settings"] = """{"data_asset_version":1}""";
        source.Remote[Remote("json/settings/game_settings.json")] = """{"data_asset_version":7,"min_client_version_android":"1.2"}""";
        GameSettings? settings = null;
        GameSettings.Load(s => settings = s);
        Assert.Equal(7, settings!.DataAssetsVersion);
        Assert.Equal("1.2", settings.MinClientVersion);
        Assert.Equal(["fresh:" + Remote("json/settings/game_settings.json")], source.Asked);
    }

    /// <summary>
    /// The server has no copy here, so each text must end in null. The last two rows escape half of
    /// a surrogate pair, once in a name and once in a value.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{broken")]
    [InlineData("")]
    [InlineData("{\"\\uDADA\":1}")]
    [InlineData("{\"a\":\"\\uDC00\"}")]
    public void A_text_that_is_not_an_object_gives_nothing_rather_than_an_empty_record(string text)
    {
        using var w = new TestWorld();
        var source = Install();
        source.Local["OfflineData/json/settings/game_settings"] = text;
        var calls = 0;
        // Starts as a real object, so the null check below proves that the callback passed null.
        GameSettings? settings = new();
        // Loads through JsonDataLoader because GameSettings.Load goes straight to the server and
        // would not see the built-in text.
        JsonDataLoader.Load<GameSettings>("settings/game_settings", s => { calls++; settings = s; });
        Assert.Equal(1, calls);
        Assert.Null(settings);
        Assert.Empty(w.World.Log.Errors);
    }

    /// <summary>
    /// The first three rows are not whole JSON objects; the last one parses but has text where
    /// writerId needs a number. Both kinds must lead on to the server.
    /// </summary>
    [Theory]
    [InlineData("{\"dictonary\":{\"1\":{\"script\":\"cut sh")]
    [InlineData("\u0003\u00ff{garbage")]
    [InlineData("")]
    [InlineData("{\"writerId\":\"many\"}")]
    public void A_built_in_copy_that_does_not_read_is_read_from_the_server_instead(string spoilt)
    {
        using var w = new TestWorld();
        var source = Install();
        source.Local["OfflineData/scriptableobject/stories/story_script/1"] = spoilt;
        source.Remote[Remote("scriptableobject/stories/story_script/1.asset")] = """{"script":"line","writerId":3}""";
        var warnings = new List<string>();
        w.World.Log.AddSink(e => { if (e.Level == Sorvell.Engine.Core.LogLevel.Warning) warnings.Add(e.Message); });
        var calls = 0;
        StoryScript? script = null;
        StoryScript.Load(1, s => { calls++; script = s; });
        Assert.Equal(1, calls);
        Assert.Equal("line", script?.script);
        Assert.Equal(3, script!.writerId);
        Assert.Equal(["local:OfflineData/scriptableobject/stories/story_script/1", "cached:" + Remote("scriptableobject/stories/story_script/1.asset")], source.Asked);
        Assert.Contains(warnings, m => m.Contains("built-in copy does not read", StringComparison.Ordinal));

        // With no good copy anywhere, it completes once with nothing, having asked the server once.
        source.Remote.Clear();
        source.Asked.Clear();
        calls = 0;
        StoryScript.Load(1, s => { calls++; script = s; });
        Assert.Equal(1, calls);
        Assert.Null(script);
        Assert.Equal(2, source.Asked.Count);
    }

    [Fact]
    public void A_record_that_does_not_convert_still_completes_with_nothing()
    {
        using var w = new TestWorld();
        var source = Install();
        // Valid JSON whose version is not a number, so the failure comes in conversion and not in
        // parsing; the callback must still run, once.
        source.Local["OfflineData/json/settings/game_settings"] = """{"data_asset_version":"many"}""";
        var calls = 0;
        JsonDataLoader.Load<GameSettings>("settings/game_settings", s => { calls++; Assert.Null(s); });
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("built-in")]
    [InlineData("server")]
    [InlineData("server after a spoilt built-in copy")]
    public void A_stopped_load_never_completes(string held)
    {
        using var _ = new TestWorld();
        var source = Install();
        // Held: the built-in copy's answer, or the server's (with no built-in copy, or one that does not read, answered at once).
        if (held == "built-in")
        {
            source.Hold = true;
            source.Local["OfflineData/json/a"] = "{}";
        }
        else
        {
            source.HoldRemote = true;
            source.Remote[Remote("json/a.json")] = "{}";
            if (held != "server") source.Local["OfflineData/json/a"] = "{broken";
        }
        var calls = 0;
        // In the server cases the request to the server starts inside the built-in copy's
        // completion, so the task returned by Load must also stop that second request.
        JsonDataLoader.Load("a", _ => calls++).Stop();
        // Runs over a copy, since a release that led to a further held request would add to the
        // list during the loop.
        foreach (var release in source.Held.ToArray())
            release();
        Assert.Equal(0, calls);
        // Shows that the load really was waiting when stopped, and that releasing the answer
        // started no further request.
        Assert.Single(source.Held);
    }

    /// <summary>Runs frames (with real waits between them, for the pool) until <paramref name="done"/> holds, or 5 s.</summary>
    static void Pump(TestWorld w, Func<bool> done)
    {
        // Never set: waiting on it is just a pause of about 1 ms a frame. If the time runs out
        // Pump returns quietly, and the caller's assertions have to report it.
        using var gate = new ManualResetEventSlim();
        for (var i = 0; i < 5000 && !done(); i++)
        {
            w.World.Loop.Step(1 / 60.0);
            w.World.Loop.EndFrame();
            gate.Wait(1);
        }
    }

    [Fact]
    public void Tables_read_on_the_pool_complete_on_the_main_thread_and_a_stopped_or_failed_read_as_before()
    {
        using var w = new TestWorld();
        var source = Install();
        // Switches decoding to the pool, so ChapterList.Load finishes only once frames are pumped.
        DataAssetLoader.Decode = DataAssetLoader.DecodeOnWorkerThread;
        source.Local["OfflineData/scriptableobject/stories/chapter_list"] = """{"dictonary":{"2":{"id":2,"name":"坂道","story_type_id":1}}}""";
        var main = Environment.CurrentManagedThreadId;
        ChapterList? chapters = null;
        var thread = 0;
        ChapterList.Load(c => (chapters, thread) = (c, Environment.CurrentManagedThreadId));
        var stopped = 0;
        using var held = new ManualResetEventSlim();
        // The read blocks on the gate until Stop has been called, so the stop is certain to come
        // before the result.
        DataAssetLoader.DecodeOnWorkerThread(() => held.Wait(5000), _ => stopped++).Stop();
        held.Set();
        // A marker other than null, because null is the result expected from a failed read.
        object? failed = "unset";
        DataAssetLoader.DecodeOnWorkerThread(() => throw new InvalidOperationException("broken table"), r => failed = r);

        Pump(w, () => chapters != null && failed is not "unset");
        Assert.Equal(main, thread);
        Assert.Equal("坂道", chapters!.FindById(2)!.Name);
        Assert.Equal(0, stopped);
        Assert.Null(failed);
        Assert.Contains(w.World.Log.Errors, e => e.Message.Contains("broken table", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows vary what a hand-written reader could treat differently from the tree: repeated
    /// tables and ids, nulls, wrong shapes, unknown members, cut text, an array at the root and
    /// unpaired surrogates. No outcome is written down; the two ways need only agree.
    /// </summary>
    [Theory]
    [InlineData("""{"dictonary":{"1":{"id":1,"title":"a","chapter_id":2},"3":{"id":3,"title":"c"}},"indexByChapterId":{"2":[3,1]},"indexByCharacterId":{"1":[1]}}""")]
    [InlineData("""{"x":{"y":1},"dictonary":{"1":{"id":1,"title":"a"}},"indexByChapterId":{"2":[1]},"after":[{}]}""")]
    [InlineData("""{"dictonary":{"1":{"id":1,"title":"a"}},"indexByChapterId":{"2":[1]},"dictonary":{"2":{"id":2,"title":"b"}}}""")]
    [InlineData("""{"dictonary":{"1":{"id":1,"title":"a"},"2":{"id":2,"title":"b"},"1":{"id":1,"title":"z"}}}""")]
    [InlineData("""{"dictonary":{"1":{"id":1,"title":"a"},"2":{"id":2},"1":null}}""")]
    [InlineData("""{"dictonary":{"1":{"id":1,"title":"a"}},"dictonary":null,"indexByChapterId":{"2":[1]}}""")]
    [InlineData("""{"dictonary":[1,2],"indexByChapterId":{"2":[1]}}""")]
    [InlineData("""{"dictonary":{"1":5}}""")]
    [InlineData("""{"dictonary":{"x":{"id":1}}}""")]
    [InlineData("""{"dictonary":{},"indexByChapterId":[1]}""")]
    [InlineData("""{"dictonary":{"1":{"id":1}}""")]
    [InlineData("""[{"dictonary":{}}]""")]
    [InlineData("""{"dictonary":{"\uDADA":{"id":1}}}""")]
    [InlineData("""{"dictonary":{"1":{"id":1,"title":"\uDADA"}}}""")]
    public void The_story_list_read_from_its_text_story_by_story_is_the_list_its_tree_gives(string text)
    {
        using var _ = new TestWorld();
        // Turns a reading into comparable text: null when it was refused, the exception's type
        // name when it threw one of the four listed kinds, else the titles and both indexes. A
        // listed story that is missing shows as 0.
        static string? Shown(Func<StoryList?> read)
        {
            StoryList? list;
            try { list = read(); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException) { return e.GetType().Name; }
            return list is null ? null : string.Join(";", list.GetDictionary().Select(p => p.Key + "=" + p.Value.Title))
                + " | " + string.Join(",", list.FindAllByChapterId(2).Select(s => s?.Id ?? 0)) + " | " + string.Join(",", list.FindAllByCharacterId(1).Select(s => s?.Id ?? 0));
        }
        var fromTree = Shown(() => JsonTree.TryParse(text, out var tree) && tree is IDictionary<string, object?> map ? Entity.ConvertTo<StoryList>(map) : null);
        // The "is var" pattern always matches; it only names the new list so that ReadText can
        // fill it within the expression.
        var fromText = Shown(() => new StoryList() is var list && list.ReadText(text) ? list : null);
        Assert.Equal(fromTree, fromText);
    }

    [Fact]
    public void A_story_list_that_does_not_convert_is_told_and_gives_nothing()
    {
        using var w = new TestWorld();
        var source = Install();
        source.Local["OfflineData/scriptableobject/stories/story_list_all"] = """{"dictonary":{"1":[1]}}""";
        var loaded = new List<StoryList?>();
        StoryList.Load(loaded.Add);
        // Checks two things at once: one callback, and null as its value.
        Assert.Equal([null], loaded);
        Assert.Contains(w.World.Log.Errors, e => e.Message.Contains("does not read as StoryList", StringComparison.Ordinal));
    }

    [Fact]
    public void The_master_cache_completes_once_and_retries_only_what_failed()
    {
        using var _ = new TestWorld();
        var source = Install();
        source.Local["OfflineData/scriptableobject/characters/character_list"] = """{"dictonary":{"1":{"id":1,"name":"A"}}}""";
        source.Local["OfflineData/scriptableobject/stories/chapter_list"] = """{"dictonary":{"2":{"id":2,"story_type_id":1}}}""";
        var cache = DataCacheService.SharedInstance;
        var done = 0;
        cache.LoadAll(() => done++);
        // The story list has no copy anywhere, yet LoadAll still completes and keeps the lists
        // that did load.
        Assert.Equal(1, done);
        Assert.Null(cache.StoryList);
        Assert.Equal("A", cache.CharacterList!.GetCharacter(1)!.Name);

        source.Local["OfflineData/scriptableobject/stories/story_list_all"] =
            """{"dictonary":{"3":{"id":3},"1":{"id":1}},"indexByChapterId":{"2":[3,999,1]}}""";
        source.Asked.Clear();
        cache.LoadAll(() => done++);
        Assert.Equal(2, done);
        // The two lists already held are not asked for again; the story list is found locally, so
        // one request is enough.
        Assert.Single(source.Asked);
        // The index order is kept and the unknown id 999 stays as a null entry, shown as 0; the
        // count below includes it too.
        Assert.Equal([3, 0, 1], cache.StoryList!.FindAllByChapterId(2).Select(s => s?.Id ?? 0));
        Assert.Equal(3, cache.StoryList.CountByChapterId(2));
        Assert.Empty(cache.ChapterList!.FindAllByTypeId(4));
    }

    /// <summary>
    /// A value that is no object is skipped ("b.png" leaves 1), but in both rows that name "a.png"
    /// twice nothing is kept, even with two well-formed entries.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("[1,2]", 0)]
    [InlineData("\"text\"", 0)]
    [InlineData("{not json", 0)]
    [InlineData("""{"a.png":{"textureType":1,"width":30,"height":20},"b.png":5}""", 1)]
    [InlineData("""{"a.png":{"textureType":1,"width":30,"height":20},"a.png":5}""", 0)]
    [InlineData("""{"a.png":{"textureType":1,"width":9,"height":9},"a.png":{"textureType":1,"width":30,"height":20}}""", 0)]
    public void A_colour_pack_table_that_is_not_an_object_is_empty(string? text, int count)
    {
        using var _ = new TestWorld();
        var colorpack = ColorpackDictionary.SharedInstance;
        var completed = false;
        colorpack.SetUp((code, done) => done(text is null ? null : System.Text.Encoding.UTF8.GetBytes(text)), () => completed = true);
        Assert.True(completed);
        Assert.Equal(count, colorpack.Count);
        if (count > 0)
            Assert.Equal(new Point2(30, 20), colorpack.GetInfo("a.png")!.Value.OriginalSize);
    }

    [Fact]
    public void Backgrounds_fall_back_to_the_daytime_picture_of_the_place()
    {
        using var _ = new TestWorld();
        var registered = AssetCodes.Bundle("image/background/default/5_2.png");
        AssetCodes.IsRegisteredBundle = code => code == registered || code == AssetCodes.Bundle("image/background/default/5_3.png");
        Assert.Equal(AssetCodes.Bundle("image/background/default/5_3.png"), AssetDictionary.GetBackgroundImage("5", "3"));
        // Time "16" has no registered picture for place 5, so the code falls back to 5_2.
        Assert.Equal(registered, AssetDictionary.GetBackgroundImage("5", "16"));
        var bgms = AssetDictionary.SharedInstance;
        Assert.Equal([BgmType.None, BgmType.Title], bgms.Bgms.Keys);
        bgms.AddAssetBundles();
        Assert.Equal(20, bgms.Bgms.Count - 1);
        // The colour pack keeps two thirds of the width, rounded down (1000 gives 666); the
        // transparent one keeps two fifths (1280 gives 512).
        Assert.Equal(1024, TextureType.ColorPack.GetImageWidth(1536));
        Assert.Equal(666, TextureType.ColorPack.GetImageWidth(1000));
        Assert.Equal(512, TextureType.TransparentColorPack.GetImageWidth(1280));
    }
}
