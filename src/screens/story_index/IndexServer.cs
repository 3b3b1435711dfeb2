using Sorvell.Engine;
using Sorvell.Protocol;
using Sorvell.Shell.Controllers;
using Vantor;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.StoryIndex;

/// <summary>
/// How the index's screens and views send their requests: under the default loading overlay through the screen's
/// request operation, a failure changing nothing but what the caller rolls back. A world may stand a local answerer
/// in for the game server (the gallery and the screen tests): it gets the request's path and parameters and answers
/// with the answer's map, or null for a failed request.
/// </summary>
public sealed class IndexServer(AppSceneController screen)
{
    public void Send<T>(ServerRequest request, Action<T> onSuccess, Action? onFailure = null) where T : ServerResponse, new()
    {
        var local = LocalAnswers.Of(screen.World);
        if (local.Answer is { } answer)
        {
            if (local.Deferred)
                ActionChainManager.NextFrame(() =>
                {
                    if (screen.IsAlive) Answer(answer, request, onSuccess, onFailure);
                });
            else
                Answer(answer, request, onSuccess, onFailure);
            return;
        }
        screen.CommunicateServer<T>(request, LoadingView.LoadingViewType.Default, onSuccess, _ => onFailure?.Invoke());
    }

    static void Answer<T>(LocalAnswers.Answerer answer, ServerRequest request, Action<T> onSuccess, Action? onFailure) where T : ServerResponse, new()
    {
        var map = answer(request.RequestPath, request.QueryDictionary ?? []);
        if (map == null)
        {
            onFailure?.Invoke();
            return;
        }
        var response = new T();
        response.Initialize(map, 200);
        // An answer the response could not read is a failure here as it is from the server.
        if (response.IsSuccess) onSuccess(response);
        else onFailure?.Invoke();
    }
}

/// <summary>A local stand-in for the game server's story answers, one per world; unset, requests go to the server.</summary>
public sealed class LocalAnswers
{
    public static LocalAnswers Of(World world) => world.Service(() => new LocalAnswers());

    /// <summary>(path, parameters) → the answer's map, or null for a failure.</summary>
    public delegate IDictionary<string, object?>? Answerer(string path, IReadOnlyDictionary<string, object?> parameters);

    public Answerer? Answer { get; set; }

    /// <summary>Answers a frame later, as the server does, instead of within the call.</summary>
    public bool Deferred { get; set; }
}
