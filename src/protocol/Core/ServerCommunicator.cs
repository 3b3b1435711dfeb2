using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Transport;

namespace Sorvell.Protocol.Core;

/// <summary>
/// Turns a request into a classified response and calls exactly one of the caller's three actions with it.
/// Online the request goes through the secure HTTP client; offline only the few requests with a local
/// answer succeed, and every other one fails with the offline failure message. When every run is destroyed (a
/// relaunch, the title starting its set-up again) while the request is under way, the transfer and any packing or
/// unpacking go with it: the request then ends in <c>onAbandoned</c> instead, and no later answer reaches the others.
/// A path that the world's <see cref="LocalAnswers"/> lists is answered from there, online or offline, and sorted the
/// same way.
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
        if (LocalAnswers.Of(World.Current) is var local && local.TryFind(request, out var answer))
        {
            if (local.Deferred)
                ActionChainManager.NextFrame(() => AnswerLocally(request, answer, Once(onSucceeded), Once(onFailed), Once(onInterrupted)));
            else
                AnswerLocally(request, answer, Once(onSucceeded), Once(onFailed), Once(onInterrupted));
            return;
        }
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

    static void AnswerLocally<T>(ServerRequest request, LocalAnswers.Answerer answer, Action<T> onSucceeded, Action<T> onFailed,
        Action<T> onInterrupted)
        where T : ServerResponse, new()
    {
        var response = new T();
        var map = answer(request.QueryDictionary ?? []);
        if (map is null)
        {
            // As a request that reached no server: the sender rolls back, and no dialog is shown.
            response.Initialize(null, 0);
            onFailed(response);
            return;
        }
        response.Initialize(map, 200);
        Dispatch(response, onSucceeded, onFailed, onInterrupted);
    }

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
