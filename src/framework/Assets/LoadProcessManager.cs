using Sorvell.Engine.Core;
using Vantor.Tasks;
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
    // The queue's members, and the transfer of each code with a request queued: a bulk download queues thousands,
    // and every start and every end looks these up.
    readonly HashSet<Task> _queued = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, DownloadClient> _clientByCode = new(StringComparer.Ordinal);
    readonly Dictionary<ClientPriority, int> _queuedByPriority = [];
    int _version;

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
        var shared = _clientByCode.GetValueOrDefault(asset.AssetCode);
        var client = shared ?? asset.CreateClient() ?? new NoClient();
        var request = new LoadRequest(client);
        var task = new Task(asset, request, client, callback, timeoutInterval);
        _tasks.Add(task);
        Queued(task);
        _clientByCode.TryAdd(asset.AssetCode, client);
        TryPushProcess();
        return request;
    }

    /// <summary>Withdraws one request; its callback never runs. A transfer others share goes on for them.</summary>
    public void Stop(LoadRequest request)
    {
        var index = _tasks.FindIndex(t => t.Request == request);
        if (index < 0)
            return;
        var task = _tasks[index];
        var client = task.Client;
        _tasks.RemoveAt(index);
        Dequeued(task);
        if (_tasks.Any(t => t.Client == client))
            return;
        Forget(task.Asset.AssetCode, client);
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
        _queued.Clear();
        _clientByCode.Clear();
        _queuedByPriority.Clear();
        _processingClients.Clear();
        _version++;
    }

    void Queued(Task task)
    {
        _queued.Add(task);
        _queuedByPriority[task.Client.Priority] = _queuedByPriority.GetValueOrDefault(task.Client.Priority) + 1;
        _version++;
    }

    void Dequeued(Task task)
    {
        if (!_queued.Remove(task)) return;
        _queuedByPriority[task.Client.Priority]--;
        _version++;
    }

    void Forget(string code, DownloadClient client)
    {
        if (_clientByCode.TryGetValue(code, out var mapped) && mapped == client)
            _clientByCode.Remove(code);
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
        // A client that ended inside its own start has changed the queue: it is walked again from the front.
        while (PushWaiting()) { }
    }

    /// <summary>
    /// Starts waiting clients while connections are free. Clients not started have progress 0, so waiting tasks start in
    /// queue order. The walk stops as soon as no priority that still has tasks ahead has a connection free, so a queue of
    /// thousands costs little per call. True when the queue changed under the walk.
    /// </summary>
    bool PushWaiting()
    {
        var ahead = new Dictionary<ClientPriority, int>(_queuedByPriority);
        for (var i = 0; i < _tasks.Count; i++)
        {
            if (_processingClients.Count >= MaxConnectionCount || !AnyCanStart(ahead))
                return false;
            var task = _tasks[i];
            var priority = task.Client.Priority;
            ahead[priority]--;
            if (_processingClients.Contains(task.Client) || GetIdleConnectionCount(priority) <= 0)
                continue;
            _processingClients.Add(task.Client);
            var version = _version;
            task.Client.LoadNonRx(OnCompleted, task.TimeoutInterval);
            if (_version != version)
                return true;
        }
        return false;
    }

    bool AnyCanStart(Dictionary<ClientPriority, int> ahead)
    {
        foreach (var (priority, count) in ahead)
            if (count > 0 && GetIdleConnectionCount(priority) > 0)
                return true;
        return false;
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
            Dequeued(task);
            Forget(task.Asset.AssetCode, client);
        }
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
