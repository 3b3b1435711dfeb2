/*
 * Checks which asset codes, bundle names and addresses are accepted or refused, and what the
 * accepted ones resolve to. The constructor gives each test case its own small resource folder,
 * and LoadText sends a code through the shared AssetManager and steps frames until an answer
 * arrives. The bundle tests register variants on that same manager and then look at the asset
 * objects it hands out. The manifest tests parse text directly, and the last two theories call the
 * path checks alone.
 */
using Vantor.Assets;

namespace Vantor.Tests.Assets;

public sealed class AssetPathTests : IDisposable
{
    readonly Frames _frames = new();
    readonly string _root;

    public AssetPathTests()
    {
        _frames.World.Paths.EnsureExist();
        _root = Path.Combine(_frames.World.Paths.Data, "builtin");
        Directory.CreateDirectory(Path.Combine(_root, "text"));
        File.WriteAllText(Path.Combine(_root, "text", "hello.txt"), "hello");
        // A file beside the resources that no code may reach.
        File.WriteAllText(Path.Combine(_frames.World.Paths.Data, "secret.txt"), "secret");
        // The root is one level below the data folder, so "../secret" would land on the existing
        // secret.txt if climbing were allowed.
        BuiltinResources.Of(_frames.World).Root = _root;
    }

    public void Dispose() => _frames.Dispose();

    /// <summary>
    /// Gives the text, or null when the load answers with nothing. The separate flag is needed
    /// because a null asset is also an answer: waiting on the asset itself would never end for a
    /// refused code.
    /// </summary>
    string? LoadText(string code)
    {
        TextAsset? loaded = null;
        var reported = false;
        AssetManager.SharedInstance.GetAsset(code).GetMainAssetAsync<TextAsset>(t => { loaded = t; reported = true; });
        _frames.StepUntil(() => reported);
        return loaded?.Text;
    }

    /// <summary>
    /// For "../secret" and "text/../../secret" the target exists once ".txt" is added, so null
    /// there means a refusal and not merely a missing file.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("text/../../secret")]
    [InlineData("text\\..\\..\\secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("web:../secret")]
    [InlineData("http://127.0.0.1/a/../../b.png")]
    public void A_code_that_could_leave_the_pack_loads_nothing(string code)
    {
        Assert.Null(LoadText(code));
    }

    [Fact]
    public void A_resource_loads_by_its_path_without_extension_and_a_missing_one_gives_nothing()
    {
        Assert.Equal("hello", LoadText("text/hello"));
        // The same code through the synchronous call, which needs no frames stepped.
        Assert.Equal("hello", AssetManager.SharedInstance.GetAsset("text/hello").GetMainAsset<TextAsset>()?.Text);
        Assert.Null(LoadText("text/missing"));
        Assert.Null(LoadText(""));
        Assert.Null(LoadText(null!));
    }

    /// <summary>
    /// The path's letter case is ignored but the suffix's is not: "Image/PIC.respack" finds
    /// "image/pic.respack", while "pic.RESPACK" is no bundle code.
    /// </summary>
    [Theory]
    [InlineData("pic.respack", true)]
    [InlineData("Image/PIC.respack", true)]
    [InlineData("pic.RESPACK", false)]
    [InlineData("pic.Respack", false)]
    [InlineData("pic.respack.png", false)]
    public void A_code_is_the_registered_bundle_only_when_it_ends_with_the_suffix_as_written(string code, bool registered)
    {
        var manager = AssetManager.SharedInstance;
        manager.CreateVariantAssetBundle("image/pic.respack", "image/pic.respack", null);
        manager.CreateVariantAssetBundle("pic.respack", "pic.respack", null);
        // Picks the registration the code would match, with or without a folder, so a false row
        // proves that a different object came back although the bundle exists.
        var bundle = manager.TryGetAssetBundleAsset(code.Contains('/', StringComparison.Ordinal) ? "image/pic.respack" : "pic.respack");
        Assert.NotNull(bundle);
        Assert.Equal(registered, ReferenceEquals(bundle, manager.GetAsset(code)));
        Assert.Equal(registered, AssetManager.IsAssetBundle(AssetManager.ConvertLowerAssetCodeIfAssetBundle(code)));
    }

    [Fact]
    public void A_manifest_drops_names_that_could_leave_the_bundle_folder()
    {
        var manifest = AssetBundleManifest.Parse(
            """{"bundles":[{"name":"ok.respack","dependencies":["../x.respack","dep.respack"]},{"name":"../evil.respack"},{"name":"a\\b.respack"},{"name":"/root.respack"}]}""")!;
        // Climbing, backslashed and rooted names are dropped one by one; a bad dependency is
        // dropped without losing its bundle.
        Assert.Equal(["ok.respack"], manifest.Names);
        Assert.Equal(["dep.respack"], manifest.GetAllDependencies("ok.respack"));

        var manager = AssetManager.SharedInstance;
        // Registering a climbing name is ignored without an exception. The check after it needs a
        // manager holding no other variants.
        manager.CreateVariantAssetBundle("../up.respack", "../up.respack", null);
        Assert.Empty(manager.VariantAssets);
    }

    /// <summary>
    /// An expected null means the whole text was refused, while "" means a valid manifest with no
    /// bundles. A key repeated within one object refuses everything, but a bundle name repeated
    /// across entries keeps the first hash, "1".
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":[{"name":"a.respack","hash":"h1"},{"name":"b.respack","hash":7}]}""", "a.respack=h1;b.respack=")]
    [InlineData("""{"version":{"x":[1,{"y":2}]},"bundles":[5,"s",{"name":1},{"name":"","hash":"h"},{"hash":"h","name":"c.respack","extra":[{}]}],"after":true}""", "c.respack=h")]
    [InlineData("""{"bundles":[{"name":"d.respack","name":"e.respack","hash":"x","hash":"y"}]}""", null)]
    [InlineData("""{"bundles":[{"name":"d.respack","hash":"x"}],"bundles":[]}""", null)]
    [InlineData("""{"bundles":[{"name":"a.respack","hash":"1"},{"name":"a.respack","hash":"2"}]}""", "a.respack=1")]
    [InlineData("""{"bundles":[]}""", "")]
    [InlineData("""{"bundles":{}}""", null)]
    [InlineData("""{"other":[]}""", null)]
    [InlineData("""[{"bundles":[]}]""", null)]
    [InlineData("""{"bundles":[{"name":"a.respack"}]} x""", null)]
    [InlineData("""{"bundles":[{"name":"a.respack"}],""", null)]
    [InlineData("", null)]
    public void A_manifest_reads_its_entries_and_nothing_of_a_broken_text(string text, string? expected)
    {
        var manifest = AssetBundleManifest.Parse(text);
        // A null hash joins as empty text, so the numeric hash 7 shows as "b.respack=".
        Assert.Equal(expected, manifest == null ? null : string.Join(";", manifest.Names.Select(n => n + "=" + manifest.GetAssetBundleHash(n))));
    }

    [Fact]
    public void A_bundles_dependencies_are_its_other_safe_names_once_each()
    {
        // Bytes with a leading byte order mark are accepted. The dependencies stand before the
        // name here, so the bundle's own name among them must still be left out although it is
        // read later.
        var manifest = AssetBundleManifest.Parse(
            "\uFEFF"u8.ToArray().Concat("""{"bundles":[{"dependencies":["x.respack",3,["y.respack"],"x.respack","a.respack","","z.respack"],"name":"a.respack"},{"name":"b.respack","dependencies":"x.respack"}]}"""u8.ToArray()).ToArray())!;
        Assert.Equal(["x.respack", "z.respack"], manifest.GetAllDependencies("a.respack"));
        // Dependencies given as a string instead of an array count as none.
        Assert.Empty(manifest.GetAllDependencies("b.respack"));
    }

    [Fact]
    public void Bundle_codes_ignore_the_letter_case_of_their_path_and_variants_follow_the_current_level()
    {
        var manager = AssetManager.SharedInstance;
        manager.CreateVariantAssetBundle("chara/a.respack.sd", "chara/a.respack", 0);
        manager.CreateVariantAssetBundle("chara/a.respack.hd", "chara/a.respack", 1);
        manager.CreateVariantAssetBundle("sound/ok.respack", "sound/ok.respack", null);
        var asset = manager.GetAsset("Chara/A.respack");
        Assert.Same(asset, manager.GetAsset("chara/a.respack"));
        Assert.Equal("chara/a.respack", asset.AssetCode);
        Assert.Equal(0, asset.CurrentVariantAsset!.Variant);
        // The asset object already handed out follows the level: its current variant goes from 0
        // to 1 without another lookup.
        manager.CurrentVariantLevel = 1;
        Assert.Equal(1, asset.CurrentVariantAsset!.Variant);
        // A bundle registered without a level is still chosen at level 1.
        Assert.Null(manager.GetAsset("sound/ok.respack").CurrentVariantAsset!.Variant);
        // The suffix in the middle of a path makes no bundle code, so this falls to a local
        // resource.
        Assert.IsType<LocalResourceVariantAsset>(manager.GetAsset("in/the/middle.respack/x").CurrentVariantAsset);

        var web = manager.GetAsset("http://127.0.0.1/pictures/card_*.png");
        // At level 1 the star becomes "hd". The asset is kept until the cache is expired, after
        // which the same code gives a new object.
        Assert.Equal("http://127.0.0.1/pictures/card_hd.png", web.AssetCode);
        Assert.Same(web, manager.GetAsset("http://127.0.0.1/pictures/card_*.png"));
        manager.ExpireAllCache();
        Assert.NotSame(web, manager.GetAsset("http://127.0.0.1/pictures/card_*.png"));

        manager.RawAssetBaseUrl = "http://127.0.0.1/voice/";
        // The slash after "web:" is not doubled when joined to a base that already ends in one.
        Assert.Equal("http://127.0.0.1/voice/a/b.wav", manager.GetAsset("web:/a/b.wav").AssetCode);
    }

    /// <summary>
    /// Only a segment that is exactly ".." climbs; "..." and "..b" are ordinary names. A colon is
    /// refused too, and the empty path passes.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("image/a.png.respack", true)]
    [InlineData("a/.../b", true)]
    [InlineData("a/..b/c", true)]
    [InlineData("..", false)]
    [InlineData("a/..", false)]
    [InlineData("a/../b", false)]
    [InlineData("c:a", false)]
    public void A_relative_path_is_safe_only_while_no_segment_climbs_out(string path, bool safe) =>
        Assert.Equal(safe, AssetPath.IsSafeRelative(path));

    /// <summary>
    /// Dots in the query do not count, but percent-encoded ones in the path do: "%2E%2e" is treated
    /// as "..".
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/res/a.jpg", true)]
    [InlineData("http://127.0.0.1/res/a.jpg?from=../b", true)]
    [InlineData("http://127.0.0.1/res/%2E%2e/a.jpg", false)]
    [InlineData("http://127.0.0.1/res/..", false)]
    [InlineData("http://127.0.0.1/res\\a.jpg", false)]
    public void An_address_is_safe_only_while_its_path_does_not_climb(string url, bool safe) =>
        Assert.Equal(safe, AssetPath.IsSafeUrl(url));
}
