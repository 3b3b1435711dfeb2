/*
 * Checks how AssetInitializer reads raw bundle names and how its SetUp turns a manifest into a
 * bundle table. Run installs a FakePipeline, calls SetUp and steps frames until the result
 * arrives; the fake answers at once, or holds the manifest until the test releases it, and records
 * the calls it gets. The pipeline and the initializer are shared statics, so a test must install
 * its own pipeline before calling SetUp.
 */
using Sorvell.Shell.Assets;
using Vantor.Assets;
using Vantor.Tasks;

namespace Sorvell.Shell.Tests;

public sealed class AssetSetUpTests
{
    /// <summary>
    /// Has the 32 hex digits a raw name must carry; the tests cut it to 31 to spoil it.
    /// </summary>
    const string Hash = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// A good raw name is a code ending in ".respack", an underscore, 32 hex digits and, when
    /// hasVariant is set, a dot and the variant. The refused rows have a digit too few, a hyphen
    /// for the underscore, a "g" among the digits, no ".respack", no code or nothing at all.
    /// </summary>
    public static TheoryData<string, bool, string?, string?> Names => new()
    {
        { "image/a.png.respack_" + Hash, false, "image/a.png.respack", null },
        { "image/a.png.respack_" + Hash + ".hd", true, "image/a.png.respack", "hd" },
        { "image/a.png.respack_" + Hash + ".sd", true, "image/a.png.respack", "sd" },
        { "image/a.png.respack_" + Hash[..31] + ".hd", true, null, null },
        { "image/a.png.respack-" + Hash, false, null, null },
        { "image/a.png.respack_" + Hash[..31] + "g", false, null, null },
        { "image/a.png_" + Hash, false, null, null },
        { "_" + Hash, false, null, null },
        { "", false, null, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_raw_bundle_name_splits_into_its_code_and_variant_or_is_refused(string raw, bool hasVariant, string? name, string? variant)
    {
        var ok = AssetInitializer.GetAssetBundleNameAndVariant(raw, hasVariant, out var code, out var v);
        Assert.Equal(name != null, ok);
        // The out values are compared only on success. They are spans, so they become strings
        // first, and an empty variant counts as null.
        if (ok) Assert.Equal((name, variant), (code.ToString(), v.IsEmpty ? null : v.ToString()));
    }

    [Fact]
    public void A_good_manifest_fills_the_table_and_reports_rising_progress()
    {
        using var w = new ShellWorld();
        var pipeline = new FakePipeline("image/a.png.respack_" + Hash + ".sd", "image/a.png.respack_" + Hash + ".hd", "colorpack.json.respack_" + Hash);
        var (result, progress) = Run(w, pipeline, ["image/a.png.respack"]);
        Assert.True(result);
        // Rows keep the manifest's order. The number is the variant's index, sd 0 and hd 1, and
        // "-" marks a bundle with no variant.
        Assert.Equal(["image/a.png.respack 0", "image/a.png.respack 1", "colorpack.json.respack -"], pipeline.Table);
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.99f, 0.95f, 1f], progress);
    }

    /// <summary>
    /// One name has a variant that is not known, the other lacks ".respack".
    /// </summary>
    public static TheoryData<string> BadNames => new() { "image/b.png.respack_" + Hash + ".xx", "image/b.png_" + Hash };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_manifest_with_a_name_that_cannot_be_read_fails_with_no_table_at_all(string bad)
    {
        using var w = new ShellWorld();
        // The bad name stands between two good ones, so the entry before it must not survive the
        // failure.
        var pipeline = new FakePipeline("image/a.png.respack_" + Hash, bad, "image/c.png.respack_" + Hash);
        var (result, _) = Run(w, pipeline, []);
        Assert.False(result);
        Assert.Empty(pipeline.Table);
        // Counts calls to Clear only; SetCapacity also empties the table but does not raise this
        // number.
        Assert.Equal(2, pipeline.Clears);
    }

    [Fact]
    public void A_manifest_that_does_not_arrive_fails_and_a_stopped_set_up_never_reports()
    {
        using var w = new ShellWorld();
        var (result, _) = Run(w, new FakePipeline { ManifestArrives = false }, []);
        Assert.False(result);
        var held = new FakePipeline("image/a.png.respack_" + Hash) { HoldManifest = true };
        AssetInitializer.Pipeline = held;
        var reports = 0;
        AssetInitializer.SharedInstance.SetUp("http://127.0.0.1/bundles", 7, 0, [], _ => reports++, null);
        AssetInitializer.SharedInstance.Destroy();
        // A late arrival after Destroy. The callback may already have been dropped, hence the null
        // check; if it is still there, calling it must not lead to a report.
        held.ReleaseManifest?.Invoke(true);
        w.Frames(5);
        Assert.Equal(0, reports);
        // The version passed to SetUp, 7, ends the manifest's name.
        Assert.Equal("http://127.0.0.1/bundles/android/android_7", held.ManifestAddress);
    }

    /// <summary>
    /// The result stays null until SetUp reports, which keeps "not finished yet" apart from a
    /// false. Progress is rounded to two places so that float error does not upset the comparison.
    /// </summary>
    static (bool? Result, List<float> Progress) Run(ShellWorld w, FakePipeline pipeline, IReadOnlyList<string> initial)
    {
        AssetInitializer.Pipeline = pipeline;
        bool? result = null;
        var progress = new List<float>();
        AssetInitializer.SharedInstance.SetUp("http://127.0.0.1/bundles", 7, 1, initial, ok => result = ok, progress.Add);
        w.Until(() => result != null, "the set-up");
        return (result, progress.Select(p => MathF.Round(p, 2)).ToList());
    }

    /// <summary>A manifest of the given raw names, variants by their shape, and initial assets that load in two steps.</summary>
    sealed class FakePipeline(params string[] names) : IAssetPipeline
    {
        public bool ManifestArrives { get; init; } = true;
        public bool HoldManifest { get; init; }
        public Action<bool>? ReleaseManifest { get; private set; }
        public string? ManifestAddress { get; private set; }
        public List<string> Table { get; } = [];
        public int Clears { get; private set; }

        public void Clear()
        {
            Clears++;
            Table.Clear();
        }

        public void Configure(string assetBundleBaseURL, IReadOnlyList<string> variantNames, int variantLevel) { }

        /// <summary>
        /// Unless held, calls both callbacks before it returns, so SetUp has to cope with a
        /// finished manifest before it has the task in hand.
        /// </summary>
        public AsyncTask LoadManifest(string address, Action<float> progress, Action<bool> done)
        {
            ManifestAddress = address;
            if (HoldManifest)
            {
                ReleaseManifest = done;
                // Drops the stored callback, after which the test's release does nothing.
                return new AsyncTask(() => ReleaseManifest = null);
            }
            progress(0);
            progress(0.5f);
            progress(1);
            done(ManifestArrives);
            return new AsyncTask(null);
        }

        public IBundleNames BundleNames() => new Names(names);

        sealed class Names(string[] names) : IBundleNames
        {
            public int Count => names.Length;

            public ReadOnlySpan<char> NameAt(int index) => names[index];
        }

        /// <summary>
        /// A dot third from the end marks a two-letter variant such as ".sd"; without one, that
        /// place holds a hash digit. The underscore, hash, dot and variant take 1 + 32 + 1 + 2 = 36
        /// characters, so a longer name has at least one left for its code.
        /// </summary>
        public bool HasVariant(ReadOnlySpan<char> rawName) => rawName.Length > 36 && rawName[^3] == '.';

        public void SetCapacity(int count) => Table.Clear();

        /// <summary>
        /// Writes one line per bundle, such as "image/a.png.respack 0", so that a test can compare
        /// the table as plain text.
        /// </summary>
        public void CreateVariantAssetBundle(ReadOnlySpan<char> rawName, ReadOnlySpan<char> name, int? variantIndex) =>
            Table.Add(name.ToString() + " " + (variantIndex?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"));

        public void AddAssetBundlesToDictionary() { }

        public void SetUpColorpack(Action done) => done();

        public AsyncTask? LoadInitialAssets(IReadOnlyList<string> codes, Action<float> progress, Action done)
        {
            progress(0.5f);
            progress(1);
            done();
            return new AsyncTask(null);
        }
    }
}
