using Sorvell.Data.Settings;
using Vantor;
using Vantor.Transport;

namespace Sorvell.Protocol;

/// <summary>
/// Turns a request into a classified response and calls exactly one of the caller's three actions with it.
/// Online the request goes through the secure HTTP client; offline only the few requests with a local
/// answer succeed, and every other one fails with the offline failure message. When every run is destroyed (a
/// relaunch, the title starting its set-up again) while the request is under way, the transfer and any packing or
/// unpacking go with it: the request then ends in <c>onAbandoned</c> instead, and no later answer reaches the others.
/// </summary>
public sealed class ServerCommunicator
{
    public const string OfflineFailureMessage = "データの取得に失敗しました";

    /// <summary>Seconds a request may take.</summary>
    public const float RequestTimeout = 30f;

    public static void Load<T>(ServerRequest request, Action<T>? onSucceeded, Action<T>? onFailed, Action<T>? onInterrupted,
        Action? onAbandoned = null)
        where T : ServerResponse, new()
    {
        var ended = false;
        Action? destroyed = null;
        bool End()
        {
            if (ended)
                return false;
            ended = true;
            AsyncTaskRunner.RemoveOnDestroyAll(destroyed!);
            return true;
        }
        destroyed = () =>
        {
            if (End())
                onAbandoned?.Invoke();
        };
        AsyncTaskRunner.OnDestroyAll(destroyed);
        Action<T> Once(Action<T>? action) => response =>
        {
            if (End())
                action?.Invoke(response);
        };
        if (ServerConsts.IsOfflineMode)
        {
            LoadOffline(request, Once(onSucceeded), Once(onFailed), Once(onInterrupted));
            return;
        }
        var client = new VTHttpClient(request.URL);
        var data = (object?)request.QueryDictionary ?? new OrderedDictionary<string, object?>();
        void Completed(VTHttpClient finished)
        {
            if (ended)
                return;
            Dispatch(request.CreateResponseAndInitialize<T>(finished), Once(onSucceeded), Once(onFailed), Once(onInterrupted));
        }
        if (request.MethodType == MethodType.POST)
            client.POSTNonRx(data, Completed, RequestTimeout);
        else
            client.GETNonRx(data, Completed, RequestTimeout);
    }

    public static void LoadOffline<T>(ServerRequest request, Action<T>? onSucceeded, Action<T>? onFailed, Action<T>? onInterrupted)
        where T : ServerResponse, new() =>
        request.CreateOfflineResponseAndInitialize<T>(response => Dispatch(response, onSucceeded, onFailed, onInterrupted));

    static void Dispatch<T>(T response, Action<T>? onSucceeded, Action<T>? onFailed, Action<T>? onInterrupted)
        where T : ServerResponse
    {
        var action = new NetworkErrorHandler().Handle(response) switch
        {
            NetworkErrorHandler.Result.Success => onSucceeded,
            NetworkErrorHandler.Result.Interrupt => onInterrupted,
            _ => onFailed,
        };
        action?.Invoke(response);
    }
}
