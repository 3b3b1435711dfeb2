using System.Text;

namespace Sorvell.Engine.Web;

/// <summary>
/// A transfer under way, polled once a frame from the main thread. The worker that runs it
/// writes the outcome and only then raises <see cref="IsDone"/>, so a caller that has seen
/// IsDone reads a complete answer.
/// </summary>
public sealed class Transfer : IDisposable
{
    readonly CancellationTokenSource _cancel = new();
    volatile bool _done;
    long _received;
    long _length = -1;
    int _status;
    byte[] _bytes = [];
    string _error = "";
    Action? _onEnd;

    internal Transfer(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>The HTTP status of the answer; 0 when none arrived (refused, unreachable, aborted).</summary>
    public int StatusCode => _done ? _status : 0;

    /// <summary>Empty when the transfer succeeded; otherwise it starts with the HTTP status when there was one ("404 Not Found").</summary>
    public string Error => _done ? _error : "";

    public byte[] Bytes => _done ? _bytes : [];

    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>0 to 1 while downloading; 1 once done. Stays 0 when the length is not known.</summary>
    public float Progress
    {
        get
        {
            if (_done)
                return 1f;
            var length = Interlocked.Read(ref _length);
            return length > 0 ? Math.Clamp((float)Interlocked.Read(ref _received) / length, 0f, 1f) : 0f;
        }
    }

    public bool Aborted { get; private set; }

    /// <summary>Gives the transfer up: it ends at once with the error "aborted" and no bytes.</summary>
    public void Abort()
    {
        if (_done)
            return;
        Aborted = true;
        _cancel.Cancel();
        Finish(0, [], "aborted");
    }

    public void Dispose() => Abort();

    internal CancellationToken Token => _cancel.Token;

    internal void OnEnd(Action action) => _onEnd = action;

    internal void Report(long received, long length)
    {
        Interlocked.Exchange(ref _received, received);
        Interlocked.Exchange(ref _length, length);
    }

    internal void Finish(int status, byte[] bytes, string error)
    {
        Action? onEnd;
        lock (_cancel)
        {
            if (_done)
                return;
            _status = status;
            _bytes = bytes;
            _error = error;
            _done = true;
            onEnd = _onEnd;
            _onEnd = null;
        }
        onEnd?.Invoke();
    }
}
