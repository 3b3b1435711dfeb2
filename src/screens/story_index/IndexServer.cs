using Sorvell.Engine;
using Sorvell.Protocol;
using Sorvell.Shell.Controllers;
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
        if (LocalAnswers.Of(screen.World).Answer is { } answer)
        {
            var map = answer(request.RequestPath, request.QueryDictionary ?? []);
            if (map == null)
            {
                onFailure?.Invoke();
                return;
            }
            var response = new T();
            response.Initialize(map, 200);
            onSuccess(response);
            return;
        }
        screen.CommunicateServer<T>(request, LoadingView.LoadingViewType.Default, onSuccess, _ => onFailure?.Invoke());
    }
}

/// <summary>A local stand-in for the game server's story answers, one per world; unset, requests go to the server.</summary>
public sealed class LocalAnswers
{
    public static LocalAnswers Of(World world) => world.Service(() => new LocalAnswers());

    /// <summary>(path, parameters) → the answer's map, or null for a failure.</summary>
    public Func<string, IReadOnlyDictionary<string, object?>, IDictionary<string, object?>?>? Answer { get; set; }
}
