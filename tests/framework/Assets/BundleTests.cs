/*
 * Drives the asset manifest, the bundle registry and the download cache end to end against a
 * loopback server whose answers come from a dictionary of paths. The constructor publishes a story
 * bundle, an empty one and a manifest naming both. A test calls LoadManifest first, because that
 * is what registers the two names LoadText then looks up. Loads complete only as frames are
 * stepped, so each helper starts a load and steps until its callback has run.
 */
using Sorvell.Engine.Tests.Web;
using Vantor.Assets;

namespace Vantor.Tests.Assets;

public sealed class BundleTests : IDisposable
{
    readonly Frames _frames = new();
    readonly LoopbackServer _server;
    /// <summary>
    /// Read when a request arrives, not when the server is made, so a test can swap or remove a
    /// body between loads. A path that is absent answers 404.
    /// </summary>
    readonly Dictionary<string, byte[]> _files = [];

    public BundleTests()
    {
        _frames.World.Paths.EnsureExist();
        _server = new LoopbackServer(request =>
            _files.TryGetValue(request.Path, out var body) ? new Answer { Body = body } : new Answer { Status = 404 });
        // Entry order matters: story.json comes first and so is the main asset, while extra.txt is
        // reached only by name.
        var story = Fixtures.Bundle(("story.json", Fixtures.Text("{\"id\":1}")), ("extra.txt", Fixtures.Text("extra")));
        var empty = Fixtures.Bundle();
        _files["/bundles/android/story.respack"] = story;
        _files["/bundles/android/empty.respack"] = empty;
        // Built after the bundles because it holds a hash of their bytes. The 7 must match the
        // version LoadManifest asks for, or the fetch gets a 404.
        _files["/bundles/android/android_7"] = Fixtures.Manifest(("story.respack", story, []), ("empty.respack", empty, []));
    }

    public void Dispose()
    {
        _server.Dispose();
        _frames.Dispose();
    }

    /// <summary>
    /// Returns the outcome the manifest load reported, after registering each listed name as its
    /// own asset code with no variant level. Calling it twice is harmless to the registry, since a
    /// name already registered is not added again.
    /// </summary>
    bool LoadManifest()
    {
        var manifest = AssetBundleManifestManager.SharedInstance;
        manifest.BaseURL = _server.Url("/bundles");
        // Null means not reported yet, so a load that reports false also ends the wait.
        bool? ready = null;
        var progress = new List<float>();
        manifest.LoadManifestAsync(AssetBundleManifestManager.ManifestUrl(manifest.BaseURL, 7), progress.Add, ok => ready = ok);
        _frames.StepUntil(() => ready != null);
        // Compares each progress value with the next: 0, 0.5, 1 gives the pairs (0, 0.5) and (0.5,
        // 1). Equal neighbours pass, and so does a list of one value or none.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        foreach (var name in manifest.AllAssetBundles)
            AssetManager.SharedInstance.CreateVariantAssetBundle(name, name, null);
        return ready!.Value;
    }

    /// <summary>
    /// Loads the main asset when no name is given, else the named object. A load may rightly
    /// deliver null, so a separate flag marks the end of the wait rather than the text itself.
    /// </summary>
    string? LoadText(string code, string? name = null)
    {
        var reported = false;
        TextAsset? text = null;
        var asset = AssetManager.SharedInstance.GetAsset(code);
        if (name == null) asset.GetMainAssetAsync<TextAsset>(t => { text = t; reported = true; });
        else asset.GetObjectAsync<TextAsset>(name, t => { text = t; reported = true; });
        _frames.StepUntil(() => reported);
        return text?.Text;
    }

    [Fact]
    public void The_manifest_is_fetched_every_time_and_never_stored()
    {
        Assert.True(LoadManifest());
        Assert.True(LoadManifest());
        Assert.Equal(2, _server.Seen.Count(r => r.Path.EndsWith("android_7", StringComparison.Ordinal)));
        // No bundle has been asked for yet, so a folder here could only come from storing the
        // manifest.
        Assert.False(Directory.Exists(DownloadCache.Of(_frames.World).Folder));
        Assert.Equal(["story.respack", "empty.respack"], AssetBundleManifestManager.SharedInstance.AllAssetBundles);
    }

    [Fact]
    public void A_registered_bundle_is_one_object_made_when_first_asked_for_with_the_other_variants_of_its_code()
    {
        var manager = AssetManager.SharedInstance;
        // Three variants of two codes are kept below, so this number does not limit how many can
        // be registered.
        manager.SetCapacity(1);
        manager.CreateVariantAssetBundle("pic.respack_1.sd", "pic.respack", 0);
        manager.CreateVariantAssetBundle("text.respack_2", "text.respack", null);
        // The variant name is already taken, so this registration is ignored and its code stays
        // unknown.
        manager.CreateVariantAssetBundle("pic.respack_1.sd", "other.respack", 1);
        Assert.Null(manager.TryGetAssetBundleAsset("other.respack"));

        var sd = manager.TryGetVariantAssetBundle("pic.respack_1.sd")!;
        // The different case is deliberate: codes are looked up without regard to it.
        var asset = manager.GetAsset("PIC.respack");
        Assert.Same(asset, sd.Asset);
        Assert.Same(asset, manager.TryGetAssetBundleAsset("pic.respack"));
        // A variant registered after its code's asset was made joins that asset.
        manager.CreateVariantAssetBundle("pic.respack_1.hd", "pic.respack", 1);
        var hd = manager.TryGetVariantAssetBundle("pic.respack_1.hd")!;
        Assert.Same(asset, hd.Asset);
        Assert.Same(sd.AssetBundleNameWithoutVariant, hd.AssetBundleNameWithoutVariant);
        // The asset must follow the level each time it changes, both up to hd and back to sd,
        // without being made again.
        manager.CurrentVariantLevel = 1;
        Assert.Same(hd, asset.CurrentVariantAsset);
        manager.CurrentVariantLevel = 0;
        Assert.Same(sd, asset.CurrentVariantAsset);

        // Variants keep the order they were registered in, without the ignored duplicate. The code
        // pic.respack is listed once although it has two variants.
        Assert.Equal(["pic.respack_1.sd", "text.respack_2", "pic.respack_1.hd"], manager.VariantAssets.Select(v => v.AssetBundleName));
        Assert.Equal(["pic.respack", "text.respack"], manager.AssetBundleNames);
        Assert.Equal("text.respack", manager.TryGetVariantAssetBundle("text.respack_2")!.AssetCode);
        // A code is not a variant name here: only the .sd and .hd names are registered for it.
        Assert.Null(manager.TryGetVariantAssetBundle("pic.respack"));

        manager.Clear();
        Assert.Empty(manager.VariantAssets);
        Assert.Null(manager.TryGetAssetBundleAsset("pic.respack"));
    }

    [Fact]
    public void A_bundle_is_downloaded_once_and_let_go_after_each_load()
    {
        LoadManifest();
        Assert.Equal("{\"id\":1}", LoadText("story.respack"));
        Assert.Equal("extra", LoadText("story.respack", "extra.txt"));
        var variant = AssetManager.SharedInstance.TryGetVariantAssetBundle("story.respack")!;
        Assert.False(variant.IsLoadedSelf);
        Assert.Equal(0, variant.UseCount);
        // A load can report before its file has been stored, so wait for the file before
        // overwriting it below.
        Frames.Until(() => DownloadCache.Of(_frames.World).IsCached(variant.URL, variant.AssetBundleHash!), "the bundle was not stored");
        Assert.Single(_server.Seen, r => r.Path.EndsWith("story.respack", StringComparison.Ordinal));

        // A stored file that no longer opens is downloaded again.
        File.WriteAllBytes(DownloadCache.Of(_frames.World).PathOf(variant.URL, variant.AssetBundleHash!), [9, 9, 9]);
        // Expire, collect and trim, in that order, clear what memory still holds. Otherwise the
        // next load could be answered from memory and never open the spoilt file.
        AssetManager.SharedInstance.ExpireAllCache();
        GC.Collect();
        VariantAsset.TrimCache();
        Assert.Equal("extra", LoadText("story.respack", "extra.txt"));
    }

    [Fact]
    public void A_data_asset_fetched_fresh_is_fetched_anew_while_the_copy_before_lives()
    {
        var url = _server.Url("/data/settings.respack");
        TextAsset? Load()
        {
            TextAsset? text = null;
            var reported = false;
            AssetManager.SharedInstance.CreateDataAsset(url, cached: false).GetMainAssetAsync<TextAsset>(t => { text = t; reported = true; });
            _frames.StepUntil(() => reported);
            return text;
        }
        _files["/data/settings.respack"] = Fixtures.Bundle(("settings.json", Fixtures.Text("{\"v\":1}")));
        var first = Load();
        // The address stays the same and only the bytes change, so an answer from any cache would
        // still read 1. The first copy is used again below, which keeps it alive during the second
        // load.
        _files["/data/settings.respack"] = Fixtures.Bundle(("settings.json", Fixtures.Text("{\"v\":2}")));
        Assert.Equal("{\"v\":2}", Load()?.Text);
        Assert.Equal("{\"v\":1}", first?.Text);
    }

    [Fact]
    public void A_bundle_without_objects_or_one_that_fails_gives_nothing()
    {
        // Three ways to get nothing: a bundle with no entries, a file the server lacks, and a code
        // never registered. Each must still call back with null, or LoadText would wait in vain.
        LoadManifest();
        Assert.Null(LoadText("empty.respack"));
        // Removed before the story was ever loaded in this test, so no stored copy can stand in
        // for it.
        _files.Remove("/bundles/android/story.respack");
        Assert.Null(LoadText("story.respack"));
        Assert.Contains(_frames.Errors, e => e.Message.Contains("status code : 404", StringComparison.Ordinal));
        Assert.Null(LoadText("unknown.respack"));
    }

    [Fact]
    public void Loads_of_one_object_asked_for_before_it_arrives_share_one_decode_and_one_object()
    {
        LoadManifest();
        var decodes = 0;
        // Replaces the text decoder before the first load so that decodes are counted. The count
        // is interlocked because decoding may run off the test's thread.
        AssetDecoders.Of(_frames.World).Register<TextAsset>((name, bytes) =>
        {
            Interlocked.Increment(ref decodes);
            return new TextAsset(name, bytes);
        });
        var asset = AssetManager.SharedInstance.GetAsset("story.respack");
        TextAsset? first = null, second = null, third = null;
        var stoppedReported = false;
        asset.GetMainAssetAsync<TextAsset>(t => first = t);
        asset.GetMainAssetAsync<TextAsset>(t => second = t);
        // Stopped before any frame is stepped, so it withdraws from a load the other two callers
        // still need.
        asset.GetMainAssetAsync<TextAsset>(_ => stoppedReported = true).Stop();
        _frames.StepUntil(() => first != null && second != null);
        Assert.Same(first, second);
        Assert.Equal(1, decodes);
        Assert.False(stoppedReported);

        // Asked again once it has arrived, it comes from the cache.
        asset.GetMainAssetAsync<TextAsset>(t => third = t);
        _frames.StepUntil(() => third != null);
        Assert.Same(first, third);
        Assert.Equal(1, decodes);

        // When every caller stops, the load stops and reports to none; the next ask loads afresh.
        GC.KeepAlive(first);
        // These variables would otherwise keep the text alive through the collection below.
        first = second = third = null;
        AssetManager.SharedInstance.ExpireAllCache();
        GC.Collect();
        VariantAsset.TrimCache();
        var reported = false;
        asset.GetObjectAsync<TextAsset>("extra.txt", _ => reported = true).Stop();
        asset.GetObjectAsync<TextAsset>("extra.txt", _ => reported = true).Stop();
        // There is no event to wait for when nothing should happen, so thirty frames give a load
        // that did not stop the chance to report.
        _frames.Step(30);
        Assert.False(reported);
        Assert.Equal("extra", LoadText("story.respack", "extra.txt"));
    }
}
