using Sorvell.Engine;
using Vantor.Transport;

namespace Vantor.Assets;

/// <summary>
/// The one queue of asset downloads: at most six transfers, fewer for bulk priorities so that pictures and sounds
/// never crowd out bundles; requests for one asset code share one transfer; each requester can withdraw alone.
/// When every runner is destroyed, the transfers it polled are dead: they are stopped and forgotten with it.
/// </summary>
public sealed class LoadProcessManager : SingletonInstance<LoadProcessManager>
{
    public const int MaxConnectionCount = 6;

    readonly List<DownloadClient> _processingClients = [];
    readonly List<Task> _tasks = [];

    public LoadProcessManager() => AsyncTaskRunner.OnDestroyAll(StopAll);

    public IReadOnlyDictionary<ClientPriority, int> MaxConnectionCountMap { get; } = new Dictionary<ClientPriority, int>
    {
        [ClientPriority.Normal] = 6,
        [ClientPriority.BelowNormal] = 5,
        [ClientPriority.Lowest] = 3,
    };

    public int RunningCount => _processingClients.Count;

    public int QueuedCount => _tasks.Count;

    /// <summary>Queues a download of <paramref name="asset"/>; the callback gets the finished client once, on the main thread.</summary>
    public LoadRequest Start(VariantAsset asset, Action<DownloadClient>? callback, float timeoutInterval)
    {
        var shared = _tasks.FirstOrDefault(t => t.Asset.AssetCode == asset.AssetCode)?.Client;
        var client = shared ?? asset.CreateClient() ?? new NoClient();
        var request = new LoadRequest(client);
        _tasks.Add(new Task(asset, request, client, callback, timeoutInterval));
        TryPushProcess();
        return request;
    }

    /// <summary>Withdraws one request; its callback never runs. A transfer others share goes on for them.</summary>
    public void Stop(LoadRequest request)
    {
        var index = _tasks.FindIndex(t => t.Request == request);
        if (index < 0)
            return;
        var client = _tasks[index].Client;
        _tasks.RemoveAt(index);
        if (_tasks.Any(t => t.Client == client))
            return;
        if (_processingClients.Remove(client))
        {
            client.Stop();
            ActionChainManager.NextFrame(TryPushProcess);
        }
    }

    /// <summary>Forgets every queued and running entry; running transfers go on, and nobody is called back for them.</summary>
    public void Clear()
    {
        _tasks.Clear();
        _processingClients.Clear();
    }

    void StopAll()
    {
        foreach (var client in _processingClients.ToArray())
            client.Stop();
        Clear();
    }

    public int GetIdleConnectionCount(ClientPriority priority) =>
        MaxConnectionCountMap[priority] - _processingClients.Count(c => c.Priority >= priority);

    public void TryPushProcess()
    {
        // Clients not started have progress 0, so waiting tasks start in queue order.
        foreach (var task in _tasks.OrderByDescending(t => t.Client.Progress).ToList())
        {
            if (_processingClients.Count >= MaxConnectionCount)
                return;
            if (_processingClients.Contains(task.Client) || !_tasks.Contains(task))
                continue;
            if (GetIdleConnectionCount(task.Client.Priority) > 0)
            {
                _processingClients.Add(task.Client);
                var client = task.Client;
                client.LoadNonRx(OnCompleted, task.TimeoutInterval);
            }
        }
    }

    /// <summary>
    /// Calls back every task of the finished client. They are taken out of the queue before any callback runs, so a
    /// request that a callback makes for the same code (a retry) gets a transfer of its own and is called back after it.
    /// </summary>
    public void OnCompleted(DownloadClient client)
    {
        _processingClients.Remove(client);
        var finished = _tasks.Where(t => t.Client == client).ToList();
        _tasks.RemoveAll(t => t.Client == client);
        foreach (var task in finished)
        {
            try { task.Callback?.Invoke(client); }
            catch (Exception e) { World.Current.Log.Error("assets", e); }
        }
        TryPushProcess();
    }

    sealed class Task(VariantAsset asset, LoadRequest request, DownloadClient client, Action<DownloadClient>? callback, float timeoutInterval)
    {
        public VariantAsset Asset { get; } = asset;
        public LoadRequest Request { get; } = request;
        public DownloadClient Client { get; } = client;
        public Action<DownloadClient>? Callback { get; } = callback;
        public float TimeoutInterval { get; } = timeoutInterval;
    }

    /// <summary>The client of a form that is never downloaded: it ends at once with nothing.</summary>
    sealed class NoClient : DownloadClient
    {
        public override ClientPriority Priority => ClientPriority.Lowest;

        public override object? DownloadedObject => null;

        public override void LoadNonRx(Action<DownloadClient> completion, float timeoutInterval)
        {
            SetStatus(404);
            After(Nothing(), () => completion(this));
        }
    }
}

/// <summary>A requester's handle on a queued download.</summary>
public sealed class LoadRequest
{
    readonly DownloadClient _client;

    internal LoadRequest(DownloadClient client) => _client = client;

    /// <summary>The transfer's progress, shared by every request of the same client.</summary>
    public float Progress => _client.Progress;
}
