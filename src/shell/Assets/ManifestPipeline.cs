/*
 * Downloads the bundle manifest, lists its names and keeps a table from asset code to raw bundle
 * names. LoadManifest runs Load as a coroutine, and Read fills the two name lists from the zipped
 * JSON. The table is filled separately: Configure has to come first because the number of variant
 * names sets the slots per asset, then SetCapacity, which starts an empty table, then
 * CreateVariantAssetBundle for each bundle.
 */
using System.Collections;
using System.IO.Compression;
using System.Text.Json;
using Sorvell.Engine;
using Sorvell.Engine.Web;
using Vantor;

namespace Sorvell.Shell.Assets;

/// <summary>
/// The asset pipeline over the pack's bundle manifest alone: it downloads and reads the manifest and keeps the table of
/// bundles by asset code with their variants. It loads no bundle itself; the asset manager takes over that part.
/// </summary>
public sealed class ManifestPipeline : IAssetPipeline
{
    readonly List<string> _all = [];
    readonly List<string> _withVariant = [];
    Dictionary<string, string?[]> _table = new(StringComparer.Ordinal);
    IReadOnlyList<string> _variantNames = [];

    public string BaseURL { get; private set; } = "";

    public int VariantLevel { get; private set; }

    /// <summary>The registered assets: code to raw bundle names by variant index (one entry when there is no variant).</summary>
    public IReadOnlyDictionary<string, string?[]> Table => _table;

    public void Clear()
    {
        // Read only appends, so without this a second load would list names twice. The base URL,
        // variant names and level stay as configured.
        _all.Clear();
        _withVariant.Clear();
        _table = new Dictionary<string, string?[]>(StringComparer.Ordinal);
    }

    public void Configure(string assetBundleBaseURL, IReadOnlyList<string> variantNames, int variantLevel)
    {
        BaseURL = assetBundleBaseURL;
        _variantNames = variantNames;
        VariantLevel = variantLevel;
    }

    public AsyncTask LoadManifest(string address, Action<float> progress, Action<bool> done)
    {
        // Load hands its transfer out through the started callback, so that stopping the task can
        // abort the request as well as the coroutine. It is null until the coroutine has got that
        // far.
        Transfer? transfer = null;
        var task = AsyncTaskRunner.RunMainThreadCoroutine(Load(address, progress, t => transfer = t, done));
        return new AsyncTask(() =>
        {
            transfer?.Abort();
            task.Stop();
        });
    }

    IEnumerator Load(string address, Action<float> progress, Action<Transfer> started, Action<bool> done)
    {
        var transfer = new WebRequest(WebMethod.GET, address) { TimeoutSeconds = Data.Settings.Consts.DownloadRequestTimeoutSeconds }.Start();
        started(transfer);
        while (!transfer.IsDone)
        {
            progress(transfer.Progress);
            yield return null;
        }
        progress(1);
        // The body is read only on status 200, so a warning that shows 200 means the download
        // arrived but its content was refused.
        var ok = transfer.StatusCode == 200 && Read(transfer.Bytes);
        if (!ok) World.Current.Log.Warning("assets", "the bundle manifest could not be loaded (" + transfer.StatusCode + ")");
        done(ok);
    }

    bool Read(byte[] bundle)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
            var entry = zip.GetEntry("assetbundlemanifest");
            if (entry == null) return false;
            using var stream = entry.Open();
            using var json = JsonDocument.Parse(stream);
            if (!json.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Array) return false;
            foreach (var b in bundles.EnumerateArray())
            {
                if (!b.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) return false;
                _all.Add(name.GetString()!);
                // A bundle with a variant stands in both lists, in manifest order.
                if (b.TryGetProperty("variant", out var v) && v.ValueKind == JsonValueKind.String) _withVariant.Add(name.GetString()!);
            }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException)
        {
            // This empties the table too, so nothing from an earlier load outlives an unreadable
            // manifest.
            Clear();
            return false;
        }
    }

    public IReadOnlyList<string> AllAssetBundles() => [.. _all];

    public IReadOnlyList<string> AllAssetBundlesWithVariant() => [.. _withVariant];

    public void SetCapacity(int count) => _table = new Dictionary<string, string?[]>(count, StringComparer.Ordinal);

    public void CreateVariantAssetBundle(string rawName, string name, int? variantIndex)
    {
        // The first bundle of a name creates its slots. With three variant names, index 2 fills
        // the last of three and the others stay null until registered; with no variant names there
        // is one slot. A null index means slot 0, and registering a slot again replaces its name.
        if (!_table.TryGetValue(name, out var variants))
            _table[name] = variants = new string?[Math.Max(1, _variantNames.Count)];
        variants[variantIndex ?? 0] = rawName;
    }

    public void AddAssetBundlesToDictionary() { }

    public void SetUpColorpack(Action done) => done();

    public AsyncTask? LoadInitialAssets(IReadOnlyList<string> codes, Action<float> progress, Action done)
    {
        // Both callbacks run before this returns, and null tells the caller there is no task to
        // stop.
        progress(1);
        done();
        return null;
    }
}
