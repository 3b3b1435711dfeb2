using System.Collections;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Vantor.Tasks;

namespace Sorvell.Shell.Assets;

/// <summary>
/// Prepares the asset layer for one asset-bundle version: clears what was registered, loads that version's manifest,
/// builds the bundle table off the main thread, completes the dictionaries and preloads the initial assets, reporting
/// progress 0 to 0.4 (manifest), 0.6, 0.99, then 0.9 to 1 (initial assets). A manifest that does not arrive, or one
/// that lists a bundle whose name cannot be read, fails the set-up with the tables left empty, never half filled.
/// </summary>
public sealed class AssetInitializer
{
    public const string BundleSuffix = ".respack";

    AsyncTask? _setUpProcess;
    AsyncTask? _manifestLoad;
    AsyncTask? _tableBuild;
    AsyncTask? _initialLoad;
    int _run;

    public static AssetInitializer SharedInstance => World.Current.Service(() => new AssetInitializer());

    /// <summary>The asset layer this set-up drives; the start-up sets it.</summary>
    public static IAssetPipeline? Pipeline { get => Holder.Of(World.Current).Pipeline; set => Holder.Of(World.Current).Pipeline = value; }

    public bool IsRunning => _setUpProcess is { Disposed: false };

    /// <summary>
    /// True once a set-up has made every bundle known, until another begins or is stopped: a title shown later reads
    /// it, so a failed set-up (a cache cleared while the settings could not be had) is not taken for a done one.
    /// </summary>
    public bool IsSetUp { get; private set; }

    /// <summary>Raised when a set-up has made every bundle known, before its own completion runs.</summary>
    public event Action? SetUpSucceeded;

    public void SetUp(string assetBundleBaseURL, long assetBundleVersion, int variantLevel, IReadOnlyList<string> initialLoadAssets,
        Action<bool> completion, Action<float>? onProgressCallback)
    {
        var pipeline = Pipeline ?? throw new InvalidOperationException("No asset pipeline was set.");
        var run = ++_run;
        IsSetUp = false;
        bool Current() => run == _run;
        void Report(float p)
        {
            if (Current()) onProgressCallback?.Invoke(p);
        }

        pipeline.Clear();
        pipeline.Configure(assetBundleBaseURL, Consts.Variants, variantLevel);
        var address = Vantor.Transport.UrlUtil.Combine(assetBundleBaseURL, "android", "android_" + assetBundleVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _setUpProcess = new AsyncTask(StopParts);
        _manifestLoad = pipeline.LoadManifest(address, p => Report(0.4f * Math.Clamp(p, 0, 1)), ok =>
        {
            if (!Current()) return;
            _manifestLoad = null;
            World.Current.Log.Debug("assets", ok ? "set-up: the manifest is read" : "set-up: the manifest did not arrive");
            if (!ok)
            {
                Finish(run);
                completion(false);
                return;
            }
            Report(0.6f);
            var table = new BundleTable(pipeline);
            _tableBuild = AsyncTaskRunner.RunCoroutine(table.Build(), () =>
            {
                if (!Current()) return;
                _tableBuild = null;
                if (!table.Succeeded)
                {
                    // A table that could not be read whole is not kept: nothing resolves rather than half of it.
                    pipeline.Clear();
                    Finish(run);
                    completion(false);
                    return;
                }
                Report(0.99f);
                World.Current.Log.Debug("assets", "set-up: the bundle table is built");
                pipeline.AddAssetBundlesToDictionary();
                var observer = new MultiProcessObserver();
                observer.AddListener(() =>
                {
                    if (!Current()) return;
                    World.Current.Log.Debug("assets", "set-up: done");
                    IsSetUp = true;
                    SetUpSucceeded?.Invoke();
                    completion(true);
                });
                observer.IncreaseProcessCount();
                observer.IncreaseProcessCount();
                pipeline.SetUpColorpack(() =>
                {
                    World.Current.Log.Debug("assets", "set-up: the colour-pack table is read");
                    observer.DecreaseProcessCount();
                });
                if (initialLoadAssets.Count > 0)
                {
                    _initialLoad = pipeline.LoadInitialAssets(initialLoadAssets, p => Report(0.9f + 0.1f * Math.Clamp(p, 0, 1)), () =>
                    {
                        if (!Current()) return;
                        _initialLoad = null;
                        Finish(run);
                        observer.DecreaseProcessCount();
                    });
                }
                if (initialLoadAssets.Count == 0 || _initialLoad == null)
                {
                    Finish(run);
                    observer.DecreaseProcessCount();
                }
            });
        });
    }

    void Finish(int run)
    {
        if (run == _run) _setUpProcess?.Dispose();
    }

    /// <summary>Stops a running set-up; it never calls its completion.</summary>
    public void Destroy()
    {
        _run++;
        IsSetUp = false;
        _setUpProcess?.Stop();
        _setUpProcess = null;
    }

    void StopParts()
    {
        _manifestLoad?.Stop();
        _tableBuild?.Stop();
        _initialLoad?.Stop();
        _manifestLoad = _tableBuild = _initialLoad = null;
    }

    /// <summary>
    /// Splits a manifest's raw bundle name, with no string made. With a variant: the variant is the last 2 characters and
    /// the code all but the last 36 ("_", 32 hex digits, ".", variant). Without: the code is all but the last 33 ("_" and 32
    /// hex digits), and ends with the bundle suffix. False for a name that does not have that shape.
    /// </summary>
    public static bool GetAssetBundleNameAndVariant(ReadOnlySpan<char> raw, bool hasVariant, out ReadOnlySpan<char> assetBundleName, out ReadOnlySpan<char> variant)
    {
        assetBundleName = "";
        variant = default;
        if (hasVariant)
        {
            if (raw.Length <= 36 + BundleSuffix.Length || raw[^3] != '.' || raw[^36] != '_' || !IsHex(raw.Slice(raw.Length - 35, 32)))
                return false;
            var name = raw[..^36];
            if (!name.EndsWith(BundleSuffix, StringComparison.Ordinal)) return false;
            assetBundleName = name;
            variant = raw[^2..];
            return true;
        }
        if (raw.Length <= 41 || raw[^33] != '_' || !IsHex(raw[^32..]) || !raw[..^33].EndsWith(BundleSuffix, StringComparison.Ordinal))
            return false;
        assetBundleName = raw[..^33];
        return true;
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// The table of bundles, read from the manifest and written on a worker. Names are read from the manifest's own
    /// characters and no string is made of them here: the manifest of a long-running game lists tens of thousands.
    /// </summary>
    sealed class BundleTable(IAssetPipeline pipeline)
    {
        public bool Succeeded { get; private set; }

        public IEnumerator Build()
        {
            yield return WorkerRoutine.ToMainThread;
            var names = pipeline.BundleNames();
            yield return WorkerRoutine.ToWorkerThread;
            // Every name is checked before the table is touched, so a bad manifest leaves nothing behind.
            var variants = new int[names.Count];
            for (var row = 0; row < variants.Length; row++)
            {
                var raw = names.NameAt(row);
                var hasVariant = pipeline.HasVariant(raw);
                if (!GetAssetBundleNameAndVariant(raw, hasVariant, out _, out var variant)) yield break;
                variants[row] = hasVariant ? VariantIndex(variant) : -1;
                if (hasVariant && variants[row] < 0) yield break;
            }
            pipeline.SetCapacity(variants.Length);
            for (var row = 0; row < variants.Length; row++)
            {
                var raw = names.NameAt(row);
                GetAssetBundleNameAndVariant(raw, variants[row] >= 0, out var name, out _);
                pipeline.CreateVariantAssetBundle(raw, name, variants[row] < 0 ? null : variants[row]);
            }
            Succeeded = true;
        }

        static int VariantIndex(ReadOnlySpan<char> variant)
        {
            for (var i = 0; i < Consts.Variants.Count; i++)
                if (variant.SequenceEqual(Consts.Variants[i])) return i;
            return -1;
        }
    }

    sealed class Holder
    {
        public IAssetPipeline? Pipeline;

        public static Holder Of(World world) => world.Service(() => new Holder());
    }
}
