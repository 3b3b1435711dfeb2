/*
 * Pins down how many downloads run at once, which one starts next and what stopping does. The
 * constructor registers eight bundles, b0 to b7, and gives every path its own hold. A test starts
 * requests, compares the scheduler's counts with the paths the server saw, then releases chosen
 * answers. Releasing only ends a transfer; frames must then be stepped before its callback adds to
 * _called and a waiting request can start.
 */
using System.Collections.Concurrent;
using Sorvell.Engine.Tests.Web;
using Sorvell.Engine.Web;
using Vantor.Assets;
using Vantor.Tasks;

namespace Vantor.Tests.Assets;

/// <summary>The scheduler's limits, against a listener that holds every answer until the test lets it go.</summary>
public sealed class LoadSchedulerTests : IDisposable
{
    /// <summary>
    /// Answers stay held while frames are stepped, so a step must not wait for transfers to end.
    /// </summary>
    readonly Frames _frames = new() { WaitForTransfers = false };
    readonly LoopbackServer _server;
    /// <summary>
    /// One hold for each path, made by whichever asks first, the server or the test. A hold
    /// released before its request arrives lets that request through at once.
    /// </summary>
    readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new();
    readonly List<string> _called = [];
    readonly byte[] _bundle = Fixtures.Bundle(("main.txt", Fixtures.Text("main")));
    readonly LoadProcessManager _scheduler;

    public LoadSchedulerTests()
    {
        _frames.World.Paths.EnsureExist();
        _server = new LoopbackServer(request => new Answer
        {
            Body = request.Path.EndsWith(".png", StringComparison.Ordinal) ? Fixtures.Png() : _bundle,
            Hold = Hold(request.Path),
        });
        var names = Enumerable.Range(0, 8).Select(i => $"b{i}.respack").ToArray();
        // All eight share one hash because they serve the same bytes. The manifest is handed over
        // directly rather than fetched, so the server's list of requests starts empty.
        var manifest = AssetBundleManifest.Parse(
            "{\"bundles\":[" + string.Join(",", names.Select(n => $"{{\"name\":\"{n}\",\"hash\":\"{DownloadCache.ContentHash(_bundle)}\"}}")) + "]}")!;
        AssetBundleManifestManager.SharedInstance.Use(manifest);
        AssetBundleManifestManager.SharedInstance.BaseURL = _server.Url("/bundles");
        foreach (var name in names)
            AssetManager.SharedInstance.CreateVariantAssetBundle(name, name, null);
        _scheduler = LoadProcessManager.SharedInstance;
    }

    public void Dispose()
    {
        // Every held answer is let go first, so that none is still waiting when the server is
        // disposed.
        foreach (var hold in _holds.Values) hold.TrySetResult();
        _server.Dispose();
        _frames.Dispose();
    }

    /// <summary>
    /// Asynchronous continuations keep the server's answering code from running inside TrySetResult
    /// on the test's thread.
    /// </summary>
    TaskCompletionSource Hold(string path) => _holds.GetOrAdd(path, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    static AssetBundleVariantAsset BundleVariant(int i) => AssetManager.SharedInstance.TryGetVariantAssetBundle($"b{i}.respack")!;

    /// <summary>
    /// Each completion is recorded as name and status, such as "b2 200", so _called shows both
    /// which requests ended and in what order.
    /// </summary>
    LoadRequest StartBundle(int i) => _scheduler.Start(BundleVariant(i), client => _called.Add($"b{i} {client.StatusCode}"), 40);

    LoadRequest StartPicture(string name) =>
        _scheduler.Start(RawAssetVariantAsset.Create(_server.Url("/res/" + name)), client => _called.Add($"{name} {client.StatusCode}"), 40);

    /// <summary>Lets one held answer go and waits until its transfer has ended.</summary>
    void Release(string path)
    {
        var transfers = WebTransfers.Of(_frames.World);
        // Read before the release, since a quick transfer could end before it was counted. With 5
        // active, the wait ends at 4.
        var before = transfers.Active;
        // A path already released, or no active transfer, means the count will not fall on this
        // account, so there is nothing to wait for.
        if (Hold(path).TrySetResult() && before > 0)
            Frames.Until(() => transfers.Active < before, "the released transfer did not end");
    }

    /// <summary>Lets every held bundle answer go and waits until no transfer is under way.</summary>
    void ReleaseAllBundles()
    {
        // Also releases bundles not requested yet, so those that start later are answered without
        // being held.
        for (var i = 0; i < 8; i++) Hold($"/bundles/android/b{i}.respack").TrySetResult();
        Frames.Until(() => WebTransfers.Of(_frames.World).Active == 0, "transfers were still under way");
    }

    void ReleaseBundle(int i) => Release($"/bundles/android/b{i}.respack");

    /// <summary>
    /// Counts all requests since the server began, not since the last call. It returns as soon as
    /// the number matches, so a later extra request needs a check of its own.
    /// </summary>
    void SeenBy(int count) => Frames.Until(() => _server.Seen.Count == count, $"the listener did not see {count} requests");

    [Fact]
    public void Bundles_take_at_most_five_transfers_and_the_next_starts_when_one_ends()
    {
        for (var i = 0; i < 7; i++) StartBundle(i);
        // Of seven requests five run, b0 to b4, while b5 and b6 wait.
        Assert.Equal(5, _scheduler.RunningCount);
        SeenBy(5);

        ReleaseBundle(2);
        _frames.StepUntil(() => _called.Count == 1);
        Assert.Equal(["b2 200"], _called);
        Assert.Equal(5, _scheduler.RunningCount);
        SeenBy(6);
        Assert.Contains(_server.Seen, r => r.Path.EndsWith("b5.respack", StringComparison.Ordinal));

        ReleaseBundle(0);
        _frames.StepUntil(() => _called.Count == 2);
        SeenBy(7);
        // A few more frames would bring out an eighth request if a finished bundle were started
        // again.
        _frames.Step(3);
        Assert.Equal(7, _server.Seen.Count);
    }

    /// <summary>A form whose transfer has the manifest's priority, above the bundles'.</summary>
    sealed class ManifestForm(string url) : VariantAsset
    {
        public override bool IsAssetBundle => false;
        public override string AssetCode => url;
        public override IDictionary<string, object?> ToDictionary() => new Dictionary<string, object?>();
        /// <summary>
        /// Only the client matters to the scheduler here. The loading members return nothing
        /// because the test never loads an object from this form.
        /// </summary>
        public override DownloadClient? CreateClient() => new AssetBundleManifestClient(url);
        protected override AsyncTask LoadObjectAsync(Type type, string name, Action<object?> completion) => new(null);
        protected override object? LoadMainAsset(Type type, out string? assetName) => assetName = null;
        protected override AsyncTask LoadMainAssetAsync(Type type, Action<string?, object?> completion) => new(null);
    }

    [Fact]
    public void A_request_of_a_higher_priority_starts_at_once_behind_bundles_that_wait()
    {
        for (var i = 0; i < 8; i++) StartBundle(i);
        Assert.Equal(5, _scheduler.RunningCount);
        // The queue count includes requests already running: 8 queued, of which 5 run.
        Assert.Equal(8, _scheduler.QueuedCount);

        _scheduler.Start(new ManifestForm(_server.Url("/bundles/android/android_1")), _ => _called.Add("manifest"), 40);
        Assert.Equal(6, _scheduler.RunningCount);
        SeenBy(6);
        Assert.Contains(_server.Seen, r => r.Path.EndsWith("android_1", StringComparison.Ordinal));

        // The manifest holds one of the bundles' five too: two bundles end, and the first that waited takes the one freed.
        ReleaseBundle(1);
        ReleaseBundle(2);
        _frames.StepUntil(() => _called.Contains("b1 200") && _called.Contains("b2 200"));
        SeenBy(7);
        // Six were running, two ended and b5 started: 6 - 2 + 1 = 5. The manifest's transfer is
        // still held, which is why b6 must wait.
        Assert.Equal(5, _scheduler.RunningCount);
        Assert.Contains(_server.Seen, r => r.Path.EndsWith("b5.respack", StringComparison.Ordinal));
        Assert.DoesNotContain(_server.Seen, r => r.Path.EndsWith("b6.respack", StringComparison.Ordinal));
    }

    [Fact]
    public void Pictures_start_only_while_fewer_than_three_transfers_run()
    {
        StartBundle(0);
        StartBundle(1);
        StartPicture("a.png");
        StartPicture("b.png");
        // Picture a started beside two bundles; b then found three running and has to wait.
        Assert.Equal(3, _scheduler.RunningCount);
        SeenBy(3);
        Assert.DoesNotContain(_server.Seen, r => r.Path == "/res/b.png");

        StartBundle(2); // a bundle still fits beside them
        Assert.Equal(4, _scheduler.RunningCount);
        // Goes from four running to three, which is still not fewer than three, so the picture
        // keeps waiting. Only the next release, down to two, lets it start.
        ReleaseBundle(0);
        _frames.StepUntil(() => _called.Count == 1);
        Assert.Equal(3, _scheduler.RunningCount);
        Assert.DoesNotContain(_server.Seen, r => r.Path == "/res/b.png");
        ReleaseBundle(1);
        _frames.StepUntil(() => _called.Count == 2);
        SeenBy(5);
        Assert.Contains(_server.Seen, r => r.Path == "/res/b.png");
    }

    [Fact]
    public void A_stopped_request_never_completes_and_frees_its_transfer_a_frame_later()
    {
        var stopped = new[] { StartBundle(0) };
        for (var i = 1; i < 6; i++) StartBundle(i);
        SeenBy(5);
        _scheduler.Stop(stopped[0]);
        // The count drops at once, but the waiting b5 starts only with the next frame.
        Assert.Equal(4, _scheduler.RunningCount);
        _frames.Step();
        Assert.Equal(5, _scheduler.RunningCount);
        SeenBy(6);

        ReleaseAllBundles();
        // Five callbacks are due, b1 to b5. The frames after them give the stopped b0 a chance to
        // show up wrongly.
        _frames.StepUntil(() => _called.Count == 5);
        _frames.Step(5);
        Assert.DoesNotContain("b0 200", _called);
    }

    [Fact]
    public void Requests_for_one_code_share_one_transfer_and_one_withdraws_alone()
    {
        var first = StartBundle(3);
        StartBundle(3);
        StartBundle(3);
        Assert.Equal(1, _scheduler.RunningCount);
        // The transfer belongs to all three callers, so it goes on for the two that remain and
        // calls each of them once.
        _scheduler.Stop(first);
        Assert.Equal(1, _scheduler.RunningCount);
        SeenBy(1);
        ReleaseBundle(3);
        _frames.StepUntil(() => _called.Count == 2);
        Assert.Equal(["b3 200", "b3 200"], _called);
        Assert.Single(_server.Seen);
    }

    [Fact]
    public void A_stopped_asset_load_never_completes()
    {
        var delivered = new List<string>();
        var asset = AssetManager.SharedInstance.GetAsset("b4.respack");
        var handle = asset.GetMainAssetAsync<TextAsset>(t => delivered.Add(t?.Text ?? "null"));
        asset.GetMainAssetAsync<TextAsset>(t => delivered.Add("kept " + t?.Text));
        SeenBy(1);
        // Stopped while the answer is still held, so the shared load goes on for the second caller
        // only. Afterwards the use count must be back at zero, with the bundle unloaded.
        handle.Stop();
        ReleaseBundle(4);
        _frames.StepUntil(() => delivered.Count == 1);
        _frames.Step(5);
        Assert.Equal(["kept main"], delivered);
        Assert.Equal(0, BundleVariant(4).UseCount);
        Assert.False(BundleVariant(4).IsLoadedSelf);
    }

    [Fact]
    public void DestroyAll_clears_the_dead_transfers_so_the_next_download_starts_at_once()
    {
        for (var i = 0; i < 6; i++) StartBundle(i);
        SeenBy(5);
        AsyncTaskRunner.DestroyAll();
        Assert.Equal(0, _scheduler.RunningCount);
        Assert.Equal(0, _scheduler.QueuedCount);

        StartBundle(7);
        Assert.Equal(1, _scheduler.RunningCount);
        // Five from before and b7. The sixth bundle was still waiting when everything was
        // destroyed and never reached the server.
        SeenBy(6);
        // This also answers the five destroyed requests, whose callbacks must stay silent.
        ReleaseAllBundles();
        _frames.StepUntil(() => _called.Count == 1);
        _frames.Step(5);
        Assert.Equal(["b7 200"], _called);
    }
}
