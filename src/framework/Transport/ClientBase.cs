using System.Collections;
using Sorvell.Engine.Core;
using Sorvell.Engine.Web;
using Vantor.Tasks;

namespace Vantor.Transport;

/// <summary>A more urgent client has a higher value.</summary>
public enum ClientPriority
{
    Lowest = -2,
    BelowNormal = -1,
    Normal = 0,
}

/// <summary>
/// Runs one engine transfer to its end as a main-thread run of the task runner: looks at it once a frame, cuts it
/// after a real-time time-out (status 408) and maps its outcome to an HTTP status. The completion runs once, in a
/// later frame, unless the client is stopped or every run is destroyed.
/// </summary>
public abstract class ClientBase
{
    Transfer? _transfer;
    AsyncTask? _run;
    Action? _destroyed;

    public int? StatusCode { get; protected set; }

    public abstract ClientPriority Priority { get; }

    /// <summary>1 once finished; else the running transfer's own progress.</summary>
    public float Progress => StatusCode.HasValue ? 1f : _transfer?.Progress ?? 0f;

    /// <summary>
    /// Starts <paramref name="request"/> and calls <paramref name="completion"/> with the finished transfer,
    /// or with null after a time-out. The transfer is disposed after the completion returns, so take what is
    /// needed inside it; a completion may start the client's next transfer.
    /// </summary>
    protected void RunNonRx(WebRequest request, Action<Transfer?> completion, float timeoutInterval)
    {
        var clock = TransportClock.Of(World.Current);
        var transfer = request.Start();
        _transfer = transfer;
        Action? destroyed = null;
        destroyed = () => Abandon(transfer, destroyed!);
        _destroyed = destroyed;
        AsyncTaskRunner.OnDestroyAll(destroyed);
        _run = AsyncTaskRunner.RunMainThreadCoroutine(Poll(transfer, completion, timeoutInterval, clock.RealTime(), clock, destroyed));
    }

    IEnumerator Poll(Transfer transfer, Action<Transfer?> completion, float timeoutInterval, double started, TransportClock clock, Action destroyed)
    {
        while (true)
        {
            yield return null;
            if (transfer.IsDone)
            {
                StatusCode = WWWUtil.GetHttpStatusCode(transfer);
                End(completion, transfer, transfer, destroyed);
                yield break;
            }
            if (clock.RealTime() - started > timeoutInterval)
            {
                StatusCode = 408;
                transfer.Abort();
                End(completion, null, transfer, destroyed);
                yield break;
            }
        }
    }

    /// <summary>
    /// Only the transfer that finished is disposed afterwards: a transfer the completion started on this client
    /// is the client's current one and runs on.
    /// </summary>
    void End(Action<Transfer?> completion, Transfer? given, Transfer finished, Action destroyed)
    {
        _run = null;
        AsyncTaskRunner.RemoveOnDestroyAll(destroyed);
        if (ReferenceEquals(_destroyed, destroyed))
            _destroyed = null;
        try
        {
            completion(given);
        }
        finally
        {
            finished.Dispose();
            if (ReferenceEquals(_transfer, finished))
                _transfer = null;
        }
    }

    /// <summary>Every run was destroyed (a relaunch): the transfer is given up with it.</summary>
    void Abandon(Transfer transfer, Action destroyed)
    {
        AsyncTaskRunner.RemoveOnDestroyAll(destroyed);
        transfer.Abort();
        transfer.Dispose();
        if (ReferenceEquals(_transfer, transfer))
        {
            _transfer = null;
            _run = null;
            _destroyed = null;
        }
    }

    /// <summary>Abandons the transfer: it is aborted, its completion never runs, and the status is cleared.</summary>
    public virtual void Stop()
    {
        _run?.Stop();
        _run = null;
        if (_destroyed is { } destroyed)
            AsyncTaskRunner.RemoveOnDestroyAll(destroyed);
        _destroyed = null;
        _transfer?.Abort();
        _transfer = null;
        StatusCode = null;
    }
}
