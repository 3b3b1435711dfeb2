namespace Vantor.Tasks;

/// <summary>
/// Fires one completion after several parallel operations have ended. Callers add the listener, take one count as
/// a guard, take a count per operation (released by its completion), then release the guard; the completion so
/// fires once, after the last operation, also when every operation ends while it is being started.
/// </summary>
public sealed class MultiProcessObserver
{
    static readonly Action s_none = () => { };

    Action? _completion = s_none;
    int _processCount;

    public bool Completed => _completion == null;

    public int ProcessCount => _processCount;

    public void IncreaseProcessCount() => _processCount++;

    /// <summary>Only the fall from 1 to 0 fires, once; the observer is spent afterwards.</summary>
    public void DecreaseProcessCount()
    {
        var before = _processCount--;
        if (before != 1 || _completion == null)
            return;
        var completion = _completion;
        _completion = null;
        completion();
    }

    /// <summary>Listeners run in the order added; one added after completion runs at once.</summary>
    public void AddListener(Action? callback)
    {
        if (callback == null)
            return;
        if (_completion == null)
            callback();
        else
            _completion += callback;
    }
}
