using Sorvell.Engine;
using Sorvell.Engine.Web;

namespace Vantor.Transport;

/// <summary>A more urgent client has a higher value.</summary>
public enum ClientPriority
{
    Lowest = -2,
    BelowNormal = -1,
    Normal = 0,
}

/// <summary>
/// Runs one engine transfer to its end: polls it once a frame, cuts it after a real-time time-out
/// (status 408) and maps its outcome to an HTTP status. The completion runs once, unless the client is stopped.
/// </summary>
public abstract class ClientBase
{
    Transfer? _transfer;
    Action? _stopPoll;

    public int? StatusCode { get; protected set; }

    public abstract ClientPriority Priority { get; }

    /// <summary>1 once finished; else the running transfer's own progress.</summary>
    public float Progress => StatusCode.HasValue ? 1f : _transfer?.Progress ?? 0f;

    /// <summary>
    /// Starts <paramref name="request"/> and calls <paramref name="completion"/> with the finished transfer,
    /// or with null after a time-out. The transfer is disposed after the completion returns, so take what is needed inside it.
    /// </summary>
    protected void RunNonRx(WebRequest request, Action<Transfer?> completion, float timeoutInterval)
    {
        var world = World.Current;
        var loop = TransportLoop.Of(world);
        var transfer = request.Start();
        _transfer = transfer;
        var started = loop.RealTime();
        _stopPoll = loop.Every(() =>
        {
            if (transfer.IsDone)
            {
                StatusCode = WWWUtil.GetHttpStatusCode(transfer);
                End(completion, transfer);
                return true;
            }
            if (loop.RealTime() - started > timeoutInterval)
            {
                StatusCode = 408;
                transfer.Abort();
                End(completion, null);
                return true;
            }
            return false;
        });
    }

    void End(Action<Transfer?> completion, Transfer? transfer)
    {
        _stopPoll = null;
        try
        {
            completion(transfer);
        }
        finally
        {
            _transfer?.Dispose();
            _transfer = null;
        }
    }

    /// <summary>Abandons the transfer: it is aborted, its completion never runs, and the status is cleared.</summary>
    public virtual void Stop()
    {
        _stopPoll?.Invoke();
        _stopPoll = null;
        _transfer?.Abort();
        _transfer = null;
        StatusCode = null;
    }
}
