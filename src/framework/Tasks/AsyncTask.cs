namespace Vantor.Tasks;

/// <summary>
/// The stop handle of an asynchronous operation. Stopping cancels the work and drops its completion: a stopped
/// operation never reports. Disposing only lets go of the handle; the work goes on and still reports.
/// </summary>
public sealed class AsyncTask : IDisposable
{
    Action? _stopAction;

    public AsyncTask(Action? stopAction) => _stopAction = stopAction;

    /// <summary>True once the handle stops nothing any more: stopped, disposed, or the run has ended.</summary>
    public bool Disposed => _stopAction == null;

    /// <summary>Runs the stop action once; later calls do nothing.</summary>
    public void Stop()
    {
        var stop = _stopAction;
        _stopAction = null;
        stop?.Invoke();
    }

    /// <summary>Forgets the stop action without running it.</summary>
    public void Dispose() => _stopAction = null;

    /// <summary>Called by the owner of the work when it has ended on its own.</summary>
    internal void Release() => _stopAction = null;
}
