using Sorvell.Data.Settings;
using Vantor.Transport;

namespace Sorvell.Protocol;

/// <summary>
/// Turns a request into a classified response and calls exactly one of the caller's three actions with it.
/// Online the request goes through the secure HTTP client; offline only the few requests with a local
/// answer succeed, and every other one fails with the offline failure message.
/// </summary>
public sealed class ServerCommunicator
{
    public const string OfflineFailureMessage = "データの取得に失敗しました";

    /// <summary>Seconds a request may take.</summary>
    public const float RequestTimeout = 30f;

    public static void Load<T>(ServerRequest request, Action<T>? onSucceeded, Action<T>? onFailed, Action<T>? onInterrupted)
        where T : ServerResponse, new()
    {
        if (ServerConsts.IsOfflineMode)
        {
            LoadOffline(request, onSucceeded, onFailed, onInterrupted);
            return;
        }
        var client = new VTHttpClient(request.URL);
        var data = (object?)request.QueryDictionary ?? new OrderedDictionary<string, object?>();
        void Completed(VTHttpClient finished) =>
            Dispatch(request.CreateResponseAndInitialize<T>(finished), onSucceeded, onFailed, onInterrupted);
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
