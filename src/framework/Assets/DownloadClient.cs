using System.Collections;
using Sorvell.Engine.Core;
using Sorvell.Engine.Web;
using Vantor.Tasks;
using Vantor.Transport;

namespace Vantor.Assets;

/// <summary>
/// A client the load scheduler can run: one transfer, one completion with the client itself, its result set on
/// status 200 and left empty otherwise. Stopping it abandons the transfer and any decoding after it.
/// </summary>
public abstract class DownloadClient : ClientBase
{
    AsyncTask? _after;

    public abstract void LoadNonRx(Action<DownloadClient> completion, float timeoutInterval);

    /// <summary>What the download produced, or null.</summary>
    public abstract object? DownloadedObject { get; }

    public override void Stop()
    {
        base.Stop();
        _after?.Stop();
        _after = null;
    }

    /// <summary>Runs <paramref name="routine"/> on the main thread after the transfer; stopping the client stops it.</summary>
    protected void After(IEnumerator routine, Action completion)
    {
        AsyncTask? task = null;
        task = AsyncTaskRunner.RunMainThreadCoroutine(routine, () =>
        {
            if (_after == task) _after = null;
            completion();
        });
        if (!task.Disposed) _after = task;
    }

    /// <summary>Sets the status by hand (a body that arrived but did not decode counts as a failed transfer).</summary>
    protected void SetStatus(int status) => StatusCode = status;

    /// <summary>A plain GET of <paramref name="url"/>; the completion gets the bytes on status 200, else null.</summary>
    protected void Fetch(string url, float timeoutInterval, Action<byte[]?> completion)
    {
        if (!AssetPath.IsSafeUrl(url))
        {
            SetStatus(404);
            After(Nothing(), () => completion(null));
            return;
        }
        RunNonRx(WebRequest.Get(url), transfer => completion(StatusCode == 200 ? transfer?.Bytes : null), timeoutInterval);
    }

    protected static IEnumerator Nothing()
    {
        yield return null;
    }

    /// <summary>Waits for a pool operation; <paramref name="take"/> then runs on the main thread.</summary>
    protected static IEnumerator WaitFor(AssetLoadOperation operation, Action<object?> take)
    {
        if (!operation.IsDone)
            yield return operation;
        take(operation.Result);
    }

    /// <summary>The current local time in ticks, as a query value that no cache has seen.</summary>
    protected static string Ticks() =>
        World.Current.Wall.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Plain bytes by address, outside the scheduler.</summary>
public sealed class BynaryClient(string url) : DownloadClient
{
    public string Url { get; } = url;

    public byte[]? Response { get; private set; }

    public override ClientPriority Priority => ClientPriority.BelowNormal;

    public override object? DownloadedObject => Response;

    public override void LoadNonRx(Action<DownloadClient> completion, float timeoutInterval) =>
        Fetch(Url, timeoutInterval, bytes =>
        {
            Response = bytes;
            completion(this);
        });
}
